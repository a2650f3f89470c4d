/*
 * Replaces the network under the web tests with an HttpMessageHandler that answers from a table. A
 * test fills the table through chained calls before it makes requests, and SendAsync records the
 * requested address, looks it up and runs the delegate found there with the request's cancellation
 * token. Registering an address again replaces its earlier answer. EndlessContent can be served as
 * a body to check that a reader enforces its own limit.
 */
using System.Collections.Concurrent;
using System.Net;

namespace Lanesplit.Engine.Web.Tests;

/// <summary>Answers requests from a table of addresses, and writes down every address it was asked for.</summary>
internal sealed class FakeServer : HttpMessageHandler
{
    /// <summary>
    /// Holds delegates rather than finished responses, so the work happens once per request. It is
    /// concurrent because requests run in the background while a test may still be adding routes.
    /// </summary>
    private readonly ConcurrentDictionary<string, Func<CancellationToken, Task<HttpResponseMessage>>> _routes = new();

    /// <summary>
    /// Filled before the lookup, so an address with no route is listed here as well as answered
    /// with 404.
    /// </summary>
    public ConcurrentQueue<string> Requested { get; } = new();

    /// <summary>Set when a request's cancellation token fired while the server was waiting on it.</summary>
    public volatile bool SawCancellation;

    public FakeServer Serve(string address, byte[] body, string? contentType = null, HttpStatusCode status = HttpStatusCode.OK)
    {
        // The reply is built inside the delegate, so two requests for one address get separate
        // responses and disposing one leaves the other readable.
        _routes[address] = _ => Task.FromResult(Reply(body, contentType, status));
        return this;
    }

    /// <summary>
    /// Here the single content object is shared by all requests for the address, so use it for one
    /// request: disposing a response also disposes its content.
    /// </summary>
    public FakeServer Serve(string address, HttpContent content)
    {
        _routes[address] = _ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = content });
        return this;
    }

    /// <summary>Answers the address with a redirect to <paramref name="location"/> (as given, relative or absolute).</summary>
    public FakeServer Redirect(string address, string location, HttpStatusCode status = HttpStatusCode.Found)
    {
        _routes[address] = _ =>
        {
            var reply = Reply(Array.Empty<byte>(), null, status);
            // Skipping validation lets relative, odd or forbidden locations reach the client
            // exactly as the test wrote them.
            reply.Headers.TryAddWithoutValidation("Location", location);
            return Task.FromResult(reply);
        };
        return this;
    }

    /// <summary>
    /// Never answers: the request ends only when its token fires, which is recorded and then
    /// rethrown so that the caller sees the cancellation.
    /// </summary>
    public FakeServer Hang(string address)
    {
        _routes[address] = async token =>
        {
            try
            {
                await Task.Delay(Timeout.Infinite, token);
            }
            catch (OperationCanceledException)
            {
                SawCancellation = true;
                throw;
            }
            // An infinite delay can only end by throwing, but the compiler needs this path to
            // return or throw too.
            throw new InvalidOperationException("unreachable");
        };
        return this;
    }

    /// <summary>Serves the text "moto" at the address once the returned gate is released.</summary>
    public SemaphoreSlim Gate(string address)
    {
        // Starts at zero, so a request waits until the test releases it, and one release lets one
        // request through.
        var gate = new SemaphoreSlim(0);
        _routes[address] = async token =>
        {
            await gate.WaitAsync(token);
            return Reply(System.Text.Encoding.UTF8.GetBytes("moto"), "text/plain", HttpStatusCode.OK);
        };
        return gate;
    }

    public FakeServer Fail(string address, Exception error)
    {
        // The error arrives through a faulted task, as a failed send would, and not as a throw
        // from the call itself.
        _routes[address] = _ => Task.FromException<HttpResponseMessage>(error);
        return this;
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Matching is by the address text as given, character for character, so a route must be
        // spelled just like the request.
        var address = request.RequestUri!.OriginalString;
        Requested.Enqueue(address);
        if (_routes.TryGetValue(address, out var answer)) return answer(cancellationToken);
        return Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotFound) { Content = new ByteArrayContent(Array.Empty<byte>()) });
    }

    private static HttpResponseMessage Reply(byte[] body, string? contentType, HttpStatusCode status)
    {
        var content = new ByteArrayContent(body);
        if (contentType is not null) content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        return new HttpResponseMessage(status) { Content = content };
    }
}

/// <summary>A body of unknown length that never ends: a reader must stop of its own accord.</summary>
internal sealed class EndlessContent : HttpContent
{
    public long BytesHandedOut => _stream.Handed;

    private readonly EndlessStream _stream = new();

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        throw new NotSupportedException();

    /// <summary>
    /// Hands over the stream directly. Buffering it through SerializeToStreamAsync could never
    /// finish, so that method throws.
    /// </summary>
    protected override Task<Stream> CreateContentReadStreamAsync() => Task.FromResult<Stream>(_stream);

    /// <summary>
    /// Returning false leaves the response without a Content-Length, so a size cap can only be
    /// enforced by counting bytes as they are read.
    /// </summary>
    protected override bool TryComputeLength(out long length)
    {
        length = 0;
        return false;
    }

    private sealed class EndlessStream : Stream
    {
        private long _handed;

        public long Handed => Interlocked.Read(ref _handed);

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        /// <summary>
        /// Fills the whole requested count and so never returns the 0 that would mark the end for a
        /// reader asking for bytes.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            Array.Fill(buffer, (byte)'a', offset, count);
            Interlocked.Add(ref _handed, count);
            return count;
        }
    }
}
