/*
 * Tests the host's web requests from address check to delivered text or picture, mostly against a
 * FakeServer set as the handler. Downloads run in the background, but their outcomes reach the
 * game only when the host steps a frame, so most tests start a request, call Settle and then read
 * the outcome. World builds the host and server pair, and the theories take their cases from the
 * static tables beside them. Other tests cover size caps, failures, cancellation, the request log
 * and waiting inside a coroutine.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Lanesplit.Engine.Web;

namespace Lanesplit.Engine.Web.Tests;

public class WebRequestTests
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// An upper bound for waiting on background work; it is used up only when something hangs, so a
    /// passing run does not pay for it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private const string Base = "https://promo.example.test/lanesplit";

    /// <summary>
    /// Without routes the server answers 404 to whatever it is asked, which suits tests that expect
    /// no request to reach it.
    /// </summary>
    private static (GameHost Host, FakeServer Server) World(Action<FakeServer>? routes = null)
    {
        var server = new FakeServer();
        routes?.Invoke(server);
        var host = new GameHost();
        host.Web.Handler = server;
        return (host, server);
    }

    /// <summary>Waits for the background work, then steps one frame so that the outcomes reach the game.</summary>
    private static void Settle(GameHost host)
    {
        Assert.True(host.Web.WaitForBackground(Patience), "the background requests did not finish");
        host.Step(Dt);
    }

    /// <summary>
    /// Builds RGBA bytes row by row from the top, with each channel depending on the position, so
    /// swapped rows, columns or channels show up in a comparison. In a 3 by 2 picture, pixel (2, 1)
    /// starts at byte (1 * 3 + 2) * 4 = 20.
    /// </summary>
    private static byte[] Pixels(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                rgba[i] = (byte)(x * 40);
                rgba[i + 1] = (byte)(y * 70);
                rgba[i + 2] = (byte)(200 - x - y);
                rgba[i + 3] = (byte)(255 - x * 10);
            }
        return rgba;
    }

    /// <summary>
    /// Columns are the reason, the body, the content type and the expected text. In the Latin-1
    /// case the lone byte 0xF1 is not valid UTF-8, so the expected text appears only if the charset
    /// named by the server is used.
    /// </summary>
    public static TheoryData<string, byte[], string?, string> Texts => new()
    {
        { "plain UTF-8 kept exactly, trailing newline and spaces too", Encoding.UTF8.GetBytes(" https://shop.example/app?id=1\n"), "text/plain", " https://shop.example/app?id=1\n" },
        { "no content type reads as UTF-8", Encoding.UTF8.GetBytes("carrera ñ"), null, "carrera ñ" },
        { "a byte-order mark is not part of the text", new byte[] { 0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i' }, "text/plain; charset=utf-8", "hi" },
        { "Latin-1 named by the server", new byte[] { (byte)'a', 0xF1, (byte)'o' }, "text/plain; charset=iso-8859-1", "año" },
        { "an unknown charset reads as UTF-8", Encoding.UTF8.GetBytes("moto"), "text/plain; charset=x-unheard-of", "moto" },
        { "an empty body is an empty text", Array.Empty<byte>(), "text/plain", "" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_arrives_decoded(string because, byte[] body, string? contentType, string expected)
    {
        var (host, _) = World(s => s.Serve(Base + "/url.txt", body, contentType));

        var request = host.Web.GetText(Base + "/url.txt");
        Settle(host);

        // The reason column plays no part in the check; it only tells which case failed.
        Assert.True(request.IsOk, because + ": " + request.Outcome);
        Assert.Equal("", request.Error);
        Assert.Equal(expected, request.Text);
        Assert.Null(request.Picture);
    }

    /// <summary>
    /// With a delay in game time set, an answer must arrive in the frame that reaches that time,
    /// whether the download finished long before, is still running, or was never started because
    /// the address was refused.
    /// </summary>
    [Theory]
    [InlineData("served", WebOutcome.Ok)]
    [InlineData("slow", WebOutcome.Ok)]
    [InlineData("refused address", WebOutcome.BadAddress)]
    public void Answers_held_to_game_time_reach_the_game_exactly_at_their_frame_however_slow_the_server(string how, string outcome)
    {
        var (host, server) = World(s => s.Serve(Base + "/url.txt", Encoding.UTF8.GetBytes("moto")));
        host.Web.AnswerAfterGameSeconds = 0.25;
        // Replaces the immediate answer that World registered for this address, so the slow case
        // stays open until the test releases it.
        var gate = how == "slow" ? server.Gate(Base + "/url.txt") : null;
        // Moves the clock off zero, so the delay has to be counted from the request and not from
        // the start of the game.
        host.Step(Dt);
        var request = host.Web.GetText(how == "refused address" ? "file:///etc/passwd" : Base + "/url.txt");
        double started = host.Time.TimeAsDouble;
        // However long the background takes, nothing reaches the game before its point of game time.
        if (gate is null) Assert.True(host.Web.WaitForBackground(Patience));
        // Steps while the next frame would still fall short of the delay. A quarter second is 15
        // frames of 1/60, so this runs 14 times and leaves the fifteenth for the delivery; the
        // small margin absorbs floating-point rounding.
        while (host.Time.TimeAsDouble + Dt < started + 0.25 - 1e-6)
        {
            host.Step(Dt);
            Assert.False(request.IsDone, "answered early, at " + (host.Time.TimeAsDouble - started));
        }
        // The frame that reaches it waits for a download still on its way.
        gate?.Release();
        host.Step(Dt);
        Assert.True(request.IsDone);
        Assert.Equal(outcome, request.Outcome);
        Assert.Equal(0.25, host.Time.TimeAsDouble - started, 3);
    }

    [Fact]
    public void A_picture_arrives_as_rgba_pixels_with_the_top_row_first()
    {
        var rgba = Pixels(3, 2);
        var (host, _) = World(s => s.Serve(Base + "/Image.jpg", PngWriter.Encode(3, 2, rgba), "image/png"));

        var request = host.Web.GetPicture(Base + "/Image.jpg");
        Settle(host);

        Assert.Equal(WebOutcome.Ok, request.Outcome);
        var picture = request.Picture!;
        Assert.Equal(3, picture.Width);
        Assert.Equal(2, picture.Height);
        Assert.Equal(rgba, picture.Pixels.ToArray());
        // Worked from Pixels at x = 2, y = 1: red 2 * 40 = 80, green 1 * 70 = 70, blue 200 - 2 - 1
        // = 197, alpha 255 - 2 * 10 = 235.
        Assert.Equal(new Color32(80, 70, 197, 235), picture.GetPixel(2, 1));
        Assert.Null(request.Text);
    }

    /// <summary>
    /// The server sends a readable error page with each status, so the null text shows that the
    /// body of a failed answer is not passed on to the game.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.NotFound, "http 404")]
    [InlineData(HttpStatusCode.Forbidden, "http 403")]
    [InlineData(HttpStatusCode.InternalServerError, "http 500")]
    [InlineData(HttpStatusCode.ServiceUnavailable, "http 503")]
    public void An_unsuccessful_status_is_the_outcome(HttpStatusCode status, string outcome)
    {
        var (host, _) = World(s => s.Serve(Base + "/url.txt", Encoding.UTF8.GetBytes("<html>error page</html>"), "text/html", status));

        var text = host.Web.GetText(Base + "/url.txt");
        var picture = host.Web.GetPicture(Base + "/url.txt");
        Settle(host);

        Assert.Equal(outcome, text.Outcome);
        Assert.Equal(outcome, text.Error);
        Assert.Null(text.Text);
        Assert.Equal(outcome, picture.Outcome);
        Assert.Null(picture.Picture);
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        var (host, server) = World(s => s.Hang(Base + "/Image.jpg"));
        // Set before the request is made, because a request keeps the settings it started with.
        host.Web.Settings.Timeout = TimeSpan.FromMilliseconds(50);

        var request = host.Web.GetPicture(Base + "/Image.jpg");
        Settle(host);

        Assert.Equal(WebOutcome.Timeout, request.Outcome);
        // Shows that the timeout really cancelled the download instead of leaving it running
        // behind a finished request.
        Assert.True(server.SawCancellation);
    }

    /// <summary>
    /// Disposing a running request cancels its download but does not erase it: after the next frame
    /// both the request and its log entry read as cancelled.
    /// </summary>
    [Fact]
    public void A_request_released_before_it_ends_is_cancelled()
    {
        var (host, server) = World(s => s.Hang(Base + "/url.txt"));

        var request = host.Web.GetText(Base + "/url.txt");
        request.Dispose();
        Settle(host);

        Assert.True(request.IsDone);
        Assert.Equal(WebOutcome.Cancelled, request.Outcome);
        Assert.True(server.SawCancellation);
        Assert.Equal(WebOutcome.Cancelled, host.Web.Log[0].Outcome);
    }

    /// <summary>
    /// The cap is inclusive: 65,536 bytes of text pass and 65,537 do not. The picture has only the
    /// failing side, since a body of repeated letters would not decode even if it fitted.
    /// </summary>
    [Theory]
    // Body size against the default caps: 64 KiB of text, 8 MiB of picture.
    [InlineData(WebRequestKind.Text, 64 * 1024, true)]
    [InlineData(WebRequestKind.Text, 64 * 1024 + 1, false)]
    [InlineData(WebRequestKind.Picture, 8 * 1024 * 1024 + 1, false)]
    public void A_body_over_the_cap_is_too_large(WebRequestKind kind, int size, bool fits)
    {
        var body = new byte[size];
        Array.Fill(body, (byte)'x');
        var (host, _) = World(s => s.Serve(Base + "/big", body));

        var request = kind == WebRequestKind.Text ? host.Web.GetText(Base + "/big") : host.Web.GetPicture(Base + "/big");
        Settle(host);

        Assert.Equal(fits ? WebOutcome.Ok : WebOutcome.TooLarge, request.Outcome);
        // Each 'x' is one byte in UTF-8, so the text's length equals the body's size. When the
        // body is refused there is no text, and the comparison is null with null.
        Assert.Equal(fits ? size : null, request.Text?.Length);
    }

    /// <summary>
    /// No length is announced, so the cap has to be applied while reading; a reader that first
    /// collected the whole body would never return.
    /// </summary>
    [Theory]
    [InlineData(WebRequestKind.Text)]
    [InlineData(WebRequestKind.Picture)]
    public void An_endless_body_of_unknown_length_is_cut_off_once_past_the_cap(WebRequestKind kind)
    {
        var endless = new EndlessContent();
        var (host, _) = World(s => s.Serve(Base + "/endless", endless));
        host.Web.Settings.MaxTextBytes = 1000;
        host.Web.Settings.MaxPictureBytes = 5000;

        var request = kind == WebRequestKind.Text ? host.Web.GetText(Base + "/endless") : host.Web.GetPicture(Base + "/endless");
        Settle(host);

        Assert.Equal(WebOutcome.TooLarge, request.Outcome);
        // Reading stopped with the first chunk past the cap.
        Assert.InRange(endless.BytesHandedOut, 1001, 5000 + 64 * 1024);
    }

    /// <summary>
    /// Columns are the reason, the body, the width cap, the height cap and the outcome. The 5000 by
    /// 5000 header has no image data, yet the outcome is about size, so the claimed dimensions are
    /// checked first. The cut at 40 bytes keeps the PNG signature and header, 33 bytes together,
    /// and breaks off in the next chunk.
    /// </summary>
    public static TheoryData<string, byte[], int, int, string> Pictures => new()
    {
        { "within the caps", PngWriter.Encode(3, 2, Pixels(3, 2)), 3, 2, WebOutcome.Ok },
        { "wider than allowed", PngWriter.Encode(3, 2, Pixels(3, 2)), 2, 4096, WebOutcome.TooLarge },
        { "taller than allowed", PngWriter.Encode(3, 2, Pixels(3, 2)), 4096, 1, WebOutcome.TooLarge },
        { "a tiny file claiming a huge picture", PngWriter.HeaderOnly(5000, 5000), 4096, 4096, WebOutcome.TooLarge },
        { "text", Encoding.UTF8.GetBytes("https://shop.example/app"), 4096, 4096, WebOutcome.NotAPicture },
        { "an empty body", Array.Empty<byte>(), 4096, 4096, WebOutcome.NotAPicture },
        { "a cut-off picture", PngWriter.Encode(3, 2, Pixels(3, 2))[..40], 4096, 4096, WebOutcome.NotAPicture },
        { "a header with no image data", PngWriter.HeaderOnly(16, 16), 4096, 4096, WebOutcome.NotAPicture },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Pictures_are_decoded_within_their_pixel_caps(string because, byte[] body, int maxWidth, int maxHeight, string outcome)
    {
        // The body is announced as JPEG although the valid case is a PNG, so that case passes only
        // if the format is read from the bytes.
        var (host, _) = World(s => s.Serve(Base + "/Image.jpg", body, "image/jpeg"));
        host.Web.Settings.MaxPictureWidth = maxWidth;
        host.Web.Settings.MaxPictureHeight = maxHeight;

        var request = host.Web.GetPicture(Base + "/Image.jpg");
        Settle(host);

        Assert.True(outcome == request.Outcome, $"{because}: {request.Outcome}");
        Assert.Equal(outcome == WebOutcome.Ok, request.Picture is not null);
    }

    /// <summary>
    /// Besides other schemes, this covers a relative path, a missing host, an empty string, and
    /// http addresses with a raw space or line break, which are refused rather than escaped.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://promo.example.test/Image.jpg")]
    [InlineData("data:text/plain,hello")]
    [InlineData("/Image.jpg")]
    [InlineData("http://")]
    [InlineData("")]
    [InlineData("https://promo.example.test/a b")]
    [InlineData("https://promo.example.test/\nurl.txt")]
    public void An_address_that_is_not_http_or_https_fails_without_reaching_the_network(string address)
    {
        var (host, server) = World();

        var text = host.Web.GetText(address);
        var picture = host.Web.GetPicture(address);
        // The address is refused without any download, yet the outcome still waits for the next
        // frame, so callers see the same order of events as with a real answer.
        Assert.False(text.IsDone);
        host.Step(Dt);

        Assert.Equal(WebOutcome.BadAddress, text.Outcome);
        Assert.Equal(WebOutcome.BadAddress, picture.Outcome);
        Assert.Empty(server.Requested);
        // Refused addresses are logged too, once for the text request and once for the picture.
        Assert.Equal(new[] { address, address }, host.Web.Log.Select(e => e.Address));
    }

    [Fact]
    public void Without_network_nothing_is_requested()
    {
        // The route exists and would answer, so the empty list of requests below shows that the
        // platform's reachability stopped the request beforehand.
        var server = new FakeServer().Serve(Base + "/url.txt", Encoding.UTF8.GetBytes("x"));
        var platform = new RecordingPlatform { Reachability = NetworkReachability.NotReachable };
        var host = new GameHost(platform: platform);
        host.Web.Handler = server;

        var request = host.Web.GetText(Base + "/url.txt");
        host.Step(Dt);

        Assert.Equal(WebOutcome.NotReachable, request.Outcome);
        Assert.Empty(server.Requested);
    }

    /// <summary>
    /// Most cases share one exception type and are told apart by the inner socket error or by the
    /// HttpRequestError. A failure with neither becomes a general network error, and so does an
    /// unrelated exception thrown by the handler.
    /// </summary>
    public static TheoryData<string, Exception, string> Failures => new()
    {
        { "connection refused", new HttpRequestException("refused", new SocketException((int)SocketError.ConnectionRefused)), WebOutcome.Refused },
        { "unknown host", new HttpRequestException("no such host", new SocketException((int)SocketError.HostNotFound)), WebOutcome.NotReachable },
        { "no route", new HttpRequestException("unreachable", new SocketException((int)SocketError.NetworkUnreachable)), WebOutcome.NotReachable },
        { "name resolution", new HttpRequestException(HttpRequestError.NameResolutionError, "dns"), WebOutcome.NotReachable },
        { "secure connection", new HttpRequestException(HttpRequestError.SecureConnectionError, "tls"), WebOutcome.SecureConnectionFailed },
        { "connection reset", new HttpRequestException("reset", new IOException("reset")), WebOutcome.NetworkError },
        { "a fault in the handler", new InvalidOperationException("bug"), WebOutcome.NetworkError },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Connection_failures_are_named(string because, Exception error, string outcome)
    {
        var (host, _) = World(s => s.Fail(Base + "/url.txt", error));

        var request = host.Web.GetText(Base + "/url.txt");
        Settle(host);

        Assert.True(outcome == request.Outcome, $"{because}: {request.Outcome}");
    }

    [Fact]
    public void A_closed_port_on_this_machine_is_refused_by_the_real_network_stack()
    {
        // Port 0 lets the system pick a free port. Stopping the listener again leaves a port
        // number on which nothing is listening.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        // No handler is set here, so the request uses the host's own. The loopback address is
        // reached and refused by the system, which shows that the ban on local addresses seen for
        // redirects does not cover an address the game asks for directly.
        var host = new GameHost();

        var request = host.Web.GetText($"http://127.0.0.1:{port}/url.txt");
        Settle(host);

        Assert.Equal(WebOutcome.Refused, request.Outcome);
    }

    /// <summary>
    /// Keeps the game's view steady within a frame: a finished download changes neither the request
    /// nor the log until the host steps.
    /// </summary>
    [Fact]
    public void Outcomes_reach_the_game_only_in_the_frames_web_step()
    {
        var (host, server) = World(s => s.Serve(Base + "/url.txt", Encoding.UTF8.GetBytes("https://shop.example/")));

        var request = host.Web.GetText(Base + "/url.txt");
        Assert.True(host.Web.WaitForBackground(Patience));

        // Finished in the background, but the game has not been told yet.
        Assert.Single(server.Requested);
        Assert.False(request.IsDone);
        Assert.Equal(WebOutcome.Pending, request.Outcome);
        Assert.Equal("", request.Error);
        Assert.Null(request.Text);
        Assert.Equal(WebOutcome.Pending, host.Web.Log[0].Outcome);

        host.Step(Dt);

        Assert.True(request.IsDone);
        Assert.Equal("https://shop.example/", request.Text);
        Assert.Equal(WebOutcome.Ok, host.Web.Log[0].Outcome);
    }

    [Fact]
    public void The_log_lists_every_request_in_order_with_its_outcome()
    {
        var (host, _) = World(s => s
            .Serve(Base + "/Image.jpg", PngWriter.Encode(1, 1, new byte[] { 1, 2, 3, 4 }))
            .Serve(Base + "/url.txt", Encoding.UTF8.GetBytes("https://shop.example/"))
            .Hang(Base + "/slow"));
        // Short, so that the hanging request ends by timeout and Settle does not have to wait long
        // for it.
        host.Web.Settings.Timeout = TimeSpan.FromMilliseconds(50);

        // The requests end at different times, the slow one only after its timeout, yet the log
        // must keep the order in which they were made. The missing address has no route and gets
        // 404, and the last call asks for a text body as a picture.
        host.Web.GetPicture(Base + "/Image.jpg");
        host.Web.GetText("javascript:void(0)");
        host.Web.GetText(Base + "/slow");
        host.Web.GetText(Base + "/missing.txt");
        host.Web.GetText(Base + "/url.txt");
        host.Web.GetPicture(Base + "/url.txt");
        Settle(host);

        Assert.Equal(new[]
        {
            $"{Base}/Image.jpg -> ok",
            "javascript:void(0) -> bad address",
            $"{Base}/slow -> timeout",
            $"{Base}/missing.txt -> http 404",
            $"{Base}/url.txt -> ok",
            $"{Base}/url.txt -> not a picture",
        }, host.Web.Log.Select(e => e.ToString()));
        Assert.Equal(new[] { WebRequestKind.Picture, WebRequestKind.Text, WebRequestKind.Text, WebRequestKind.Text, WebRequestKind.Text, WebRequestKind.Picture },
            host.Web.Log.Select(e => e.Kind));
    }

    /// <summary>
    /// The cap is raised from 1000 to 4000 while the first request may still be running. Both
    /// bodies are 2000 bytes, so the first must fail and the second pass.
    /// </summary>
    [Fact]
    public void Settings_taken_when_a_request_starts_stay_with_it()
    {
        var body = Encoding.UTF8.GetBytes(new string('x', 2000));
        var (host, _) = World(s => s.Serve(Base + "/a", body).Serve(Base + "/b", body));
        host.Web.Settings.MaxTextBytes = 1000;

        var first = host.Web.GetText(Base + "/a");
        host.Web.Settings.MaxTextBytes = 4000;
        var second = host.Web.GetText(Base + "/b");
        Settle(host);

        Assert.Equal(WebOutcome.TooLarge, first.Outcome);
        Assert.Equal(WebOutcome.Ok, second.Outcome);
    }

    /// <summary>
    /// Makes one request from a coroutine and records what it sees on resuming, then again after
    /// releasing the request.
    /// </summary>
    private sealed class Downloader : Component
    {
        public string Address = "";
        public readonly List<string> Seen = new();
        /// <summary>
        /// Stays at -1 until the routine resumes, so it cannot be mistaken for a real frame number.
        /// </summary>
        public int DoneFrame = -1;

        protected override void Start() => StartCoroutine(Fetch());

        private IEnumerator Fetch()
        {
            var request = WebRequest.GetText(this, Address);
            yield return request;
            DoneFrame = Host.Time.FrameCount;
            Seen.Add(request.Outcome);
            Seen.Add(request.Text ?? "(none)");
            // Outcome and text are read before this call, because disposing drops the text: the
            // next line then records "(released)".
            request.Dispose();
            Seen.Add(request.Text ?? "(released)");
        }
    }

    [Fact]
    public void A_routine_can_wait_for_a_request_by_yielding_it()
    {
        var (host, _) = World(s => s.Serve(Base + "/url.txt", Encoding.UTF8.GetBytes("https://shop.example/")));
        var downloader = new GameObject(host, "promo").AddComponent<Downloader>();
        // Can be set after the component is added because Start, which reads it, does not run
        // until the first step.
        downloader.Address = Base + "/url.txt";

        // This frame runs Start and issues the request, hence the single log entry. The download
        // then finishes in the background, but the routine stays suspended until the second step.
        host.Step(Dt);
        Assert.Single(host.Web.Log);
        Assert.True(host.Web.WaitForBackground(Patience));
        Assert.Empty(downloader.Seen);
        host.Step(Dt);

        // The outcome arrives in the frame's web step, and the routine resumes in the same frame.
        Assert.Equal(new[] { "ok", "https://shop.example/", "(released)" }, downloader.Seen);
        Assert.Equal(host.Time.FrameCount, downloader.DoneFrame);
    }

    /// <summary>
    /// A 2 by 2 picture needs 2 * 2 * 4 = 16 bytes, so 15 are refused. A width of 0 is refused as
    /// out of range even though an empty array would match its size.
    /// </summary>
    [Fact]
    public void Pictures_cannot_be_made_with_the_wrong_number_of_bytes()
    {
        Assert.Throws<ArgumentException>(() => new UI.Picture(2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new UI.Picture(0, 2, Array.Empty<byte>()));
        var picture = new UI.Picture(1, 1, new byte[] { 9, 8, 7, 6 });
        Assert.Equal(new Color32(9, 8, 7, 6), picture.GetPixel(0, 0));
    }
}
