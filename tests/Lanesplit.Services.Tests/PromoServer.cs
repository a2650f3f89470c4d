/*
 * Stands in for the network beneath an HTTP client. A test first fills the table through Serve,
 * Status, Hang, Refuse or Hold; SendAsync then notes each address and runs the answer stored for
 * it, or replies 404 when there is none. Requests may come from other threads, so the table and
 * the log are concurrent collections and the gate list is locked.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lanesplit.Services.Tests;

/// <summary>The promotion's web server: answers from a table of addresses, and writes down every address asked for.</summary>
internal sealed class PromoServer : HttpMessageHandler
{
    /// <summary>
    /// Holds functions rather than finished responses, so an answer can be made per request and can
    /// watch that request's token. Setting an address again replaces its earlier answer.
    /// </summary>
    private readonly ConcurrentDictionary<string, Func<CancellationToken, Task<HttpResponseMessage>>> _routes = new();
    private readonly List<Gate> _gates = new();

    public ConcurrentQueue<string> Requested { get; } = new();

    public PromoServer Serve(string address, byte[] body, HttpStatusCode status = HttpStatusCode.OK)
    {
        // The reply is built inside the function, so a repeated request gets a new response even
        // if the caller disposed the last one.
        _routes[address] = _ => Task.FromResult(Reply(body, status));
        return this;
    }

    public PromoServer ServeText(string address, string text) => Serve(address, Encoding.UTF8.GetBytes(text));

    public PromoServer Status(string address, HttpStatusCode status) => Serve(address, Array.Empty<byte>(), status);

    /// <summary>Never answers: only the request's own time-out or release ends it.</summary>
    public PromoServer Hang(string address)
    {
        _routes[address] = async token =>
        {
            // Cancelling the token makes this wait throw, which is how the request ends; the line
            // below is not reached.
            await Task.Delay(Timeout.Infinite, token);
            throw new InvalidOperationException("a hung request cannot end by itself");
        };
        return this;
    }

    public PromoServer Refuse(string address)
    {
        // Fails with a socket error inside the request exception, the shape a refused connection
        // has, rather than with a status code.
        _routes[address] = _ => Task.FromException<HttpResponseMessage>(
            new HttpRequestException("refused", new SocketException((int)SocketError.ConnectionRefused)));
        return this;
    }

    /// <summary>Answers only when the test opens the gate.</summary>
    public Gate Hold(string address)
    {
        var gate = new Gate();
        lock (_gates) _gates.Add(gate);
        // Requests for this address share one answer, and WaitAsync lets one of them be cancelled
        // without ending the wait of the others.
        _routes[address] = token => gate.Answer.WaitAsync(token);
        return gate;
    }

    /// <summary>Ends every held request, so nothing is left running after a test.</summary>
    public void CloseGates()
    {
        lock (_gates)
            foreach (var gate in _gates) gate.Cancel();
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Matched as the exact text the address was made from, so a differing case or trailing
        // slash leads to the 404.
        var address = request.RequestUri!.OriginalString;
        Requested.Enqueue(address);
        if (_routes.TryGetValue(address, out var answer)) return answer(cancellationToken);
        return Task.FromResult(Reply(Array.Empty<byte>(), HttpStatusCode.NotFound));
    }

    internal static HttpResponseMessage Reply(byte[] body, HttpStatusCode status) =>
        new(status) { Content = new ByteArrayContent(body) };

    internal sealed class Gate
    {
        /// <summary>
        /// Continuations are queued elsewhere, so the code awaiting the answer does not run inside
        /// the test's call to Open or Cancel.
        /// </summary>
        private readonly TaskCompletionSource<HttpResponseMessage> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task<HttpResponseMessage> Answer => _answer.Task;

        /// <summary>
        /// The first of Open and Cancel wins and later calls do nothing, so CloseGates leaves an
        /// opened gate's answer as it was.
        /// </summary>
        public void Open(byte[] body, HttpStatusCode status = HttpStatusCode.OK) => _answer.TrySetResult(Reply(body, status));

        public void OpenText(string text) => Open(Encoding.UTF8.GetBytes(text));

        public void Cancel() => _answer.TrySetCanceled();
    }
}
