namespace Lanesplit.AdNetwork;

/// <summary>What a load asks the network for: optional keywords that describe the app's content.</summary>
public sealed class AdRequest
{
    private static readonly string[] NoKeywords = [];

    /// <summary>Creates a request with the given keywords, or none.</summary>
    public AdRequest(IEnumerable<string>? keywords = null)
    {
        Keywords = keywords is null ? NoKeywords : keywords.ToArray();
    }

    /// <summary>The request's keywords (the stand-in serves the same ads whatever they are).</summary>
    public IReadOnlyList<string> Keywords { get; }

    /// <summary>A request with no keywords, targeting or extras.</summary>
    public static AdRequest CreateDefault() => new();
}
