namespace Lanesplit.AdNetwork;

/// <summary>The clock the ad network measures its delays on.</summary>
public interface ITimeSource
{
    /// <summary>Seconds since an arbitrary origin; never goes back.</summary>
    double Now { get; }

    /// <summary>Raised when the time jumped forward by other means than passing (a clock advanced by hand), so waiters look again.</summary>
    event Action? Changed;

    /// <summary>
    /// Whether the network raises what is due only when asked (<see cref="AdsSdk.WaitForDueEvents"/>), so a
    /// fixed-step run hears every answer at the same point of its own time, however busy the machine is.
    /// </summary>
    bool AnswersWhenAsked => false;
}
