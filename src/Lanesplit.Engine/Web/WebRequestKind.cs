namespace Lanesplit.Engine.Web;

/// <summary>What a web request fetches.</summary>
public enum WebRequestKind
{
    /// <summary>A text body.</summary>
    Text,
    /// <summary>A picture, decoded to pixels.</summary>
    Picture,
}
