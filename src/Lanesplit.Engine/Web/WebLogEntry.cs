namespace Lanesplit.Engine.Web;

/// <summary>One web request as the host's log keeps it: the address, what was asked for and how it ended.</summary>
public sealed class WebLogEntry
{
    internal WebLogEntry(string address, WebRequestKind kind)
    {
        Address = address;
        Kind = kind;
    }

    /// <summary>The address exactly as the game gave it.</summary>
    public string Address { get; }

    /// <summary>Text or picture.</summary>
    public WebRequestKind Kind { get; }

    /// <summary>The outcome once it reached the game, else <see cref="WebOutcome.Pending"/>.</summary>
    public string Outcome { get; internal set; } = WebOutcome.Pending;

    /// <inheritdoc />
    public override string ToString() => $"{Address} -> {Outcome}";
}
