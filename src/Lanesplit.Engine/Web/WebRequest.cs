using System.Collections;
using Lanesplit.Engine.UI;

namespace Lanesplit.Engine.Web;

/// <summary>
/// One download started by the game: it runs in the background, and its outcome and result reach the game on the
/// game thread, in the frame's web step. A routine can wait for it with <c>yield return request;</c>.
/// </summary>
public sealed class WebRequest : IEnumerator, IDisposable
{
    private readonly CancellationTokenSource _cancel = new();
    private bool _released;

    internal WebRequest(string address, WebRequestKind kind, WebLogEntry entry)
    {
        Address = address;
        Kind = kind;
        Entry = entry;
    }

    /// <summary>Starts downloading a text for a component's game; see <see cref="WebRequests.GetText"/>.</summary>
    public static WebRequest GetText(Component requester, string address)
    {
        ArgumentNullException.ThrowIfNull(requester);
        return requester.Host.Web.GetText(address);
    }

    /// <summary>Starts downloading a picture for a component's game; see <see cref="WebRequests.GetPicture"/>.</summary>
    public static WebRequest GetPicture(Component requester, string address)
    {
        ArgumentNullException.ThrowIfNull(requester);
        return requester.Host.Web.GetPicture(address);
    }

    /// <summary>The address exactly as it was given.</summary>
    public string Address { get; }

    /// <summary>Text or picture.</summary>
    public WebRequestKind Kind { get; }

    /// <summary>Whether the outcome has reached the game.</summary>
    public bool IsDone { get; private set; }

    /// <summary><see cref="WebOutcome.Ok"/>, one of the failure texts of <see cref="WebOutcome"/>, or <see cref="WebOutcome.Pending"/>.</summary>
    public string Outcome { get; private set; } = WebOutcome.Pending;

    /// <summary>Whether it finished with its result.</summary>
    public bool IsOk => IsDone && Outcome == WebOutcome.Ok;

    /// <summary>Empty unless it finished without its result; then the outcome text.</summary>
    public string Error => IsDone && !IsOk ? Outcome : "";

    /// <summary>The downloaded text of a successful text request, else null.</summary>
    public string? Text { get; private set; }

    /// <summary>The decoded picture of a successful picture request, else null.</summary>
    public Picture? Picture { get; private set; }

    internal WebLogEntry Entry { get; }

    internal CancellationToken CancellationToken => _cancel.Token;

    /// <summary>Releases the request: one still running is cancelled, and the result is let go.</summary>
    public void Dispose()
    {
        if (_released) return;
        _released = true;
        if (!IsDone) _cancel.Cancel();
        Text = null;
        Picture = null;
    }

    internal void Complete(string outcome, string? text, Picture? picture)
    {
        if (IsDone) return;
        IsDone = true;
        Outcome = outcome;
        Entry.Outcome = outcome;
        if (!_released)
        {
            Text = text;
            Picture = picture;
        }
        _cancel.Dispose();
    }

    object? IEnumerator.Current => null;

    // A routine that yields the request resumes on the first frame after its outcome has arrived.
    bool IEnumerator.MoveNext() => !IsDone;

    void IEnumerator.Reset() => throw new NotSupportedException("A web request cannot be restarted.");

    /// <inheritdoc />
    public override string ToString() => $"{Kind} {Address}: {Outcome}";
}
