using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Lanesplit.Engine.UI;

namespace Lanesplit.Engine.Web;

/// <summary>
/// The web requests of one engine instance: starting downloads, their limits, the log of every request in order,
/// and the frame's web step that hands finished downloads to the game.
/// </summary>
/// <remarks>
/// Only absolute http and https addresses are requested. Each request has a time-out and a size cap, and pictures
/// are decoded in the background with a cap on their size in pixels. Outcomes become visible to the game only in
/// the frame's web step, on the game thread, so game code never sees a request change under it.
/// </remarks>
public sealed class WebRequests : IDisposable
{

    private readonly ApplicationServices _app;
    private readonly GameTime _time;
    private readonly List<WebLogEntry> _log = new();
    private readonly ConcurrentQueue<Completion> _finished = new();
    private readonly List<Task> _running = new();
    // Requests whose outcome is handed over at a fixed point of game time, in the order they started.
    private readonly Queue<Held> _held = new();
    private double? _answerAfter;
    private HttpMessageHandler? _handler;
    private HttpClient? _client;

    internal WebRequests(ApplicationServices app, GameTime time)
    {
        _app = app;
        _time = time;
    }

    /// <summary>
    /// Null (the default): an outcome reaches the game in the first web step after its download ended. A number of
    /// game seconds: every outcome reaches the game in the first web step that far in game time after its request
    /// started, the step waiting for the download if it has not ended by then, so a fixed-step run sees the outside
    /// world answer at the same frames however fast the network and the machine are. Set before any request starts.
    /// </summary>
    public double? AnswerAfterGameSeconds
    {
        get => _answerAfter;
        set
        {
            if (value is double v && !(double.IsFinite(v) && v >= 0))
                throw new ArgumentOutOfRangeException(nameof(value), "A wait in game seconds is a finite number, 0 or more.");
            _answerAfter = value;
        }
    }

    /// <summary>The time-out, size caps and picture size caps.</summary>
    public WebSettings Settings { get; } = new();

    /// <summary>
    /// What sends the requests: null for the machine's own network stack, or a handler of one's own (tests). It is
    /// not disposed by the engine; requests already started keep the one they began with.
    /// </summary>
    public HttpMessageHandler? Handler
    {
        get => _handler;
        set
        {
            if (ReferenceEquals(_handler, value)) return;
            _handler = value;
            _client = null;
        }
    }

    /// <summary>Every request in the order it was started, with its outcome once that reached the game.</summary>
    public IReadOnlyList<WebLogEntry> Log => _log;

    /// <summary>Starts downloading a text; the body is decoded by the charset the server names (UTF-8 when it names none).</summary>
    public WebRequest GetText(string address) => Start(address, WebRequestKind.Text);

    /// <summary>Starts downloading a picture (PNG, JPEG, BMP, GIF, TGA and the other forms the decoder knows).</summary>
    public WebRequest GetPicture(string address) => Start(address, WebRequestKind.Picture);

    /// <summary>
    /// Blocks until every request started so far has finished in the background (its outcome still reaches the
    /// game only in the next web step); for headless runs and tests.
    /// </summary>
    /// <returns>False when the limit passed first.</returns>
    public bool WaitForBackground(TimeSpan limit)
    {
        _running.RemoveAll(static t => t.IsCompleted);
        return _running.Count == 0 || Task.WaitAll(_running.ToArray(), limit);
    }

    /// <summary>Lets go of the client; downloads still under way are called off, and no frame hears of them any more.</summary>
    public void Dispose()
    {
        _client?.Dispose();
        _client = null;
    }

    /// <summary>Hands the outcomes that finished in the background to their requests (once per frame, on the game thread).</summary>
    internal void Pump()
    {
        while (_finished.TryDequeue(out var done))
            done.Request.Complete(done.Outcome, done.Text, done.Picture);
        double now = _time.TimeAsDouble;
        while (_held.TryPeek(out var held) && held.Due <= now + 1e-9)
        {
            _held.Dequeue();
            // Each request ends by its own time-out; the margin only guards against a download that ignores it.
            // A fixed-step run waits for its answer on purpose, and the result is read only once the wait says it is there.
#pragma warning disable RS0030
            var done = held.Work.Wait(held.Limit + TimeSpan.FromSeconds(5))
                ? held.Work.Result
                : new Completion(held.Request, WebOutcome.Timeout, null, null);
#pragma warning restore RS0030
            done.Request.Complete(done.Outcome, done.Text, done.Picture);
        }
    }

    private WebRequest Start(string address, WebRequestKind kind)
    {
        address ??= "";
        var entry = new WebLogEntry(address, kind);
        _log.Add(entry);
        var request = new WebRequest(address, kind, entry);
        if (!ApplicationServices.IsWebAddress(address, out var uri))
        {
            // Not even a look-up is made for an address of another kind (file:, javascript: and the like).
            Finish(new Completion(request, WebOutcome.BadAddress, null, null));
            return request;
        }
        if (_app.InternetReachability == NetworkReachability.NotReachable)
        {
            Finish(new Completion(request, WebOutcome.NotReachable, null, null));
            return request;
        }
        var limits = new Limits(Settings.Timeout,
            kind == WebRequestKind.Text ? Settings.MaxTextBytes : Settings.MaxPictureBytes,
            Settings.MaxPictureWidth, Settings.MaxPictureHeight);
        var client = _client ??= CreateClient(_handler);
        var token = request.CancellationToken;
        if (_answerAfter is double after)
        {
            var work = Task.Run(() => FetchAsync(client, request, uri, kind, limits, token));
            _held.Enqueue(new Held(request, _time.TimeAsDouble + after, work, limits.Timeout));
            Track(work);
            return request;
        }
        var finished = _finished;
        Track(Task.Run(async () => finished.Enqueue(await FetchAsync(client, request, uri, kind, limits, token).ConfigureAwait(false))));
        return request;
    }

    private void Finish(Completion done)
    {
        if (_answerAfter is double after)
            _held.Enqueue(new Held(done.Request, _time.TimeAsDouble + after, Task.FromResult(done), TimeSpan.Zero));
        else
            _finished.Enqueue(done);
    }

    private void Track(Task task)
    {
        _running.RemoveAll(static t => t.IsCompleted);
        _running.Add(task);
    }

    private static HttpClient CreateClient(HttpMessageHandler? handler)
    {
        var inner = handler ?? new SocketsHttpHandler
        {
            // Redirects are followed by the request itself, which checks where each one leads.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectCallback = ConnectAsync,
        };
        // The time-out is each request's own, so the client's is switched off.
        return new HttpClient(inner, disposeHandler: handler is null) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>The most redirects one request follows.</summary>
    public const int MaxRedirects = 5;

    // Set on a request that may reach only the open internet, because a redirect from there led to it.
    private static readonly HttpRequestOptionsKey<bool> PublicOnly = new("lanesplit.publicOnly");
    // Set by the connection on the request it was made for: whether the address it reached is on the open internet.
    private static readonly HttpRequestOptionsKey<bool> ReachedPublic = new("lanesplit.reachedPublic");

    /// <summary>Connects to the first address of the host that answers, skipping those a request may not reach.</summary>
    /// <remarks>Checking here, at the address really connected to, holds even for a name that is made to point at
    /// this machine after it was first looked up.</remarks>
    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var message = context.InitialRequestMessage;
        bool publicOnly = message.Options.TryGetValue(PublicOnly, out var only) && only;
        var host = context.DnsEndPoint.Host;
        var addresses = IPAddress.TryParse(host.Trim('[', ']'), out var literal)
            ? new[] { literal }
            : await Dns.GetHostAddressesAsync(host, token).ConfigureAwait(false);
        Exception? failure = null;
        foreach (var address in addresses)
        {
            bool isPublic = NetworkAddresses.IsPublic(address);
            if (publicOnly && !isPublic)
            {
                failure ??= new PrivateAddressException(host);
                continue;
            }
            var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                await socket.ConnectAsync(new IPEndPoint(address, context.DnsEndPoint.Port), token).ConfigureAwait(false);
                message.Options.Set(ReachedPublic, isPublic);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch (SocketException e)
            {
                socket.Dispose();
                failure = e;
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        }
        throw failure ?? new SocketException((int)SocketError.HostNotFound);
    }

    /// <summary>A redirect from the open internet led to an address on this machine or a private network.</summary>
    private sealed class PrivateAddressException(string host) : Exception($"{host} is not on the open internet");

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>
    /// Sends the request and follows its redirects: at most <see cref="MaxRedirects"/>, only to http and https (never
    /// from https down to http), and never from the open internet to this machine or a private network.
    /// </summary>
    /// <returns>The final response, or the outcome that ended the chain.</returns>
    private static async Task<(HttpResponseMessage? Response, string? Outcome)> SendFollowingAsync(HttpClient client, Uri uri, CancellationToken token)
    {
        bool wasPublic = false;
        bool publicOnly = false;
        for (int hop = 0; ; hop++)
        {
            var message = new HttpRequestMessage(HttpMethod.Get, uri);
            // Every hop gets a connection of its own, so the address check runs for each one.
            message.Headers.ConnectionClose = true;
            if (publicOnly) message.Options.Set(PublicOnly, true);
            HttpResponseMessage response;
            try
            {
                response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            }
            finally
            {
                message.Dispose();
            }
            if (!IsRedirect(response.StatusCode)) return (response, null);
            var location = response.Headers.Location;
            // Where the answer came from: the address really connected to, or, through a handler of one's own, the host.
            bool fromPublic = message.Options.TryGetValue(ReachedPublic, out var reached) ? reached : !NetworkAddresses.IsPrivateHost(uri.Host);
            response.Dispose();
            if (hop >= MaxRedirects) return (null, WebOutcome.TooManyRedirects);
            if (location is null) return (null, WebOutcome.BadRedirect);
            var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
            if (!ApplicationServices.IsWebAddress(next.OriginalString, out next)) return (null, WebOutcome.BadRedirect);
            if (uri.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp) return (null, WebOutcome.BadRedirect);
            wasPublic |= fromPublic;
            if (wasPublic && NetworkAddresses.IsPrivateHost(next.Host)) return (null, WebOutcome.BadRedirect);
            publicOnly = wasPublic;
            uri = next;
        }
    }

    private static async Task<Completion> FetchAsync(HttpClient client, WebRequest request, Uri uri, WebRequestKind kind,
        Limits limits, CancellationToken released)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(released);
        timeout.CancelAfter(limits.Timeout);
        try
        {
            var (sent, refused) = await SendFollowingAsync(client, uri, timeout.Token).ConfigureAwait(false);
            if (sent is null) return new Completion(request, refused!, null, null);
            using var response = sent;
            if (!response.IsSuccessStatusCode)
                return new Completion(request, WebOutcome.HttpStatus((int)response.StatusCode), null, null);
            if (response.Content.Headers.ContentLength is long announced && announced > limits.MaxBytes)
                return new Completion(request, WebOutcome.TooLarge, null, null);
            var body = await ReadCappedAsync(response.Content, limits.MaxBytes, timeout.Token).ConfigureAwait(false);
            if (body is null) return new Completion(request, WebOutcome.TooLarge, null, null);
            if (kind == WebRequestKind.Text)
                return new Completion(request, WebOutcome.Ok, DecodeText(body, response.Content.Headers.ContentType?.CharSet), null);
            var outcome = PictureDecoder.Decode(body, limits.MaxWidth, limits.MaxHeight, out var picture);
            return new Completion(request, outcome, null, picture);
        }
        catch (OperationCanceledException) when (released.IsCancellationRequested)
        {
            return new Completion(request, WebOutcome.Cancelled, null, null);
        }
        catch (OperationCanceledException)
        {
            return new Completion(request, WebOutcome.Timeout, null, null);
        }
        catch (HttpRequestException e)
        {
            return new Completion(request, Classify(e), null, null);
        }
        catch (Exception)
        {
            // Whatever else goes wrong on the way, the request must still end, or the game would wait for it for ever.
            return new Completion(request, WebOutcome.NetworkError, null, null);
        }
    }

    /// <summary>Reads the body up to <paramref name="maxBytes"/>; null as soon as it proves longer.</summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, long maxBytes, CancellationToken token)
    {
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return body.ToArray();
            if (body.Length + n > maxBytes) return null;
            body.Write(chunk, 0, n);
        }
    }

    private static string DecodeText(byte[] body, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim().Trim('"'));
            }
            catch (ArgumentException)
            {
                // A charset this runtime does not know is read as UTF-8, the web's usual text form.
            }
        }
        // A byte-order mark tells how the text is written; it is not part of the text.
        var preamble = encoding.Preamble;
        int skip = preamble.Length > 0 && body.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(body, skip, body.Length - skip);
    }

    private static string Classify(HttpRequestException e)
    {
        for (Exception? inner = e; inner is not null; inner = inner.InnerException)
        {
            if (inner is PrivateAddressException) return WebOutcome.BadRedirect;
            if (inner is SocketException s)
            {
                return s.SocketErrorCode switch
                {
                    SocketError.ConnectionRefused => WebOutcome.Refused,
                    SocketError.TimedOut => WebOutcome.Timeout,
                    SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain or SocketError.HostUnreachable
                        or SocketError.NetworkUnreachable or SocketError.NetworkDown => WebOutcome.NotReachable,
                    _ => WebOutcome.NetworkError,
                };
            }
        }
        return e.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => WebOutcome.NotReachable,
            HttpRequestError.SecureConnectionError => WebOutcome.SecureConnectionFailed,
            _ => WebOutcome.NetworkError,
        };
    }

    private readonly record struct Limits(TimeSpan Timeout, long MaxBytes, int MaxWidth, int MaxHeight);

    private readonly record struct Held(WebRequest Request, double Due, Task<Completion> Work, TimeSpan Limit);

    private readonly record struct Completion(WebRequest Request, string Outcome, string? Text, Picture? Picture);
}
