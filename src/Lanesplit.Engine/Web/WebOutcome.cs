namespace Lanesplit.Engine.Web;

/// <summary>The outcome texts of web requests, as the game and the run report see them.</summary>
public static class WebOutcome
{
    /// <summary>The request has not finished (or its result has not reached the game yet).</summary>
    public const string Pending = "pending";

    /// <summary>The body arrived and, for a picture, decoded.</summary>
    public const string Ok = "ok";

    /// <summary>The address is not an absolute http or https address; nothing was requested.</summary>
    public const string BadAddress = "bad address";

    /// <summary>There is no network, or the host could not be found or reached.</summary>
    public const string NotReachable = "not reachable";

    /// <summary>The server turned the connection away.</summary>
    public const string Refused = "refused";

    /// <summary>The request took longer than the time-out.</summary>
    public const string Timeout = "timeout";

    /// <summary>The body is larger than the cap, or the picture has more pixels across or down than allowed.</summary>
    public const string TooLarge = "too large";

    /// <summary>The body of a picture request could not be decoded as a picture.</summary>
    public const string NotAPicture = "not a picture";

    /// <summary>The secure connection could not be set up.</summary>
    public const string SecureConnectionFailed = "secure connection failed";

    /// <summary>The connection failed in some other way.</summary>
    public const string NetworkError = "network error";

    /// <summary>A redirect led somewhere a download may not go: not http or https, from https down to http, or
    /// from the open internet to this machine or a private network.</summary>
    public const string BadRedirect = "bad redirect";

    /// <summary>The server sent more redirects in a row than a request follows.</summary>
    public const string TooManyRedirects = "too many redirects";

    /// <summary>The game released the request before it finished.</summary>
    public const string Cancelled = "cancelled";

    /// <summary>The outcome of a reply with an unsuccessful status, such as "http 404".</summary>
    public static string HttpStatus(int code) => "http " + code.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
