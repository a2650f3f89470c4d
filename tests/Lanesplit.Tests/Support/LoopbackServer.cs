using System.Net;

namespace Lanesplit.Tests;

/// <summary>A small web server of the test's own on 127.0.0.1: each path answers with a status, a body, maybe a
/// redirect, and maybe after a pause of wall time (a slow network, for the runs that must not notice it).</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, Answer> _files;
    private readonly List<string> _requested = new();

    /// <summary>What a path answers.</summary>
    public sealed record Answer(int Status, byte[] Body, string? Location = null, int DelayMillis = 0)
    {
        public static implicit operator Answer((int Status, byte[] Body) plain) => new(plain.Status, plain.Body);
    }

    public LoopbackServer(Dictionary<string, Answer> files)
    {
        _files = files;
        for (int attempt = 0; ; attempt++)
        {
            Port = Random.Shared.Next(20000, 60000);
            try
            {
                _listener.Prefixes.Clear();
                _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 20)
            {
            }
        }
        _ = Task.Run(Serve);
    }

    public int Port { get; private set; }

    public string Base => $"http://127.0.0.1:{Port}";

    /// <summary>A pause of wall time before every answer, on top of each path's own.</summary>
    public int ExtraDelayMillis { get; set; }

    /// <summary>Every path asked for, in order.</summary>
    public IReadOnlyList<string> Requested
    {
        get { lock (_requested) return _requested.ToArray(); }
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => AnswerAsync(ctx));
        }
    }

    private async Task AnswerAsync(HttpListenerContext ctx)
    {
        try
        {
            var path = ctx.Request.Url!.AbsolutePath;
            lock (_requested) _requested.Add(path);
            var answer = _files.TryGetValue(path, out var f) ? f : new Answer(404, Array.Empty<byte>());
            int delay = answer.DelayMillis + ExtraDelayMillis;
            if (delay > 0) await Task.Delay(delay);
            ctx.Response.StatusCode = answer.Status;
            if (answer.Location is not null) ctx.Response.RedirectLocation = answer.Location;
            ctx.Response.ContentLength64 = answer.Body.Length;
            await ctx.Response.OutputStream.WriteAsync(answer.Body);
            ctx.Response.Close();
        }
        catch (Exception)
        {
            // A client that went away early is no fault of the server's.
        }
    }

    public void Dispose() => _listener.Close();
}
