/*
 * Runs the promotion scene in the real program and checks that the game takes over however the
 * downloads turn out. Each test sets up a loopback server with a picture at /Image.jpg, a link at
 * /url.txt, or answers that go wrong. RunPromotion then starts the program against that server and
 * returns its report. The tests read from it the download outcomes, the addresses opened and the
 * scenes loaded, and one also counts the requests the server received.
 */
using System.Text;
using System.Text.Json;

namespace Lanesplit.Tests.Desktop;

/// <summary>The promotion scene run by the program against a small web server of the test's own.</summary>
public sealed class CrossPromotionRunTests
{
    /// <summary>A small picture; the promotion's file keeps its ".jpg" name, and the decoder reads what it gets.</summary>
    private static byte[] Png(int w, int h) => PngWriter.Checker(w, h);

    /// <summary>
    /// The server must already be listening, since its port goes into the address the program is
    /// given. A clean exit is demanded in every case, so a failed download may not fail the run.
    /// The caller owns the returned document and disposes it.
    /// </summary>
    private static JsonDocument RunPromotion(LoopbackServer server, TempDir dir)
    {
        var report = dir.File("report.json");
        var r = ChildProcess.Run("Lanesplit.Desktop", "--headless", "--scene", "CrossPromotion", "--promo-url",
            $"http://127.0.0.1:{server.Port}", "--autoplay", "--seconds", "20", "--report", report, "--data-dir", dir.Path);
        Assert.True(r.Exit == 0, r.Err);
        return JsonDocument.Parse(File.ReadAllText(report));
    }

    [Fact]
    public void The_autoplay_taps_the_downloaded_picture_the_link_is_opened_and_the_game_takes_over()
    {
        using var dir = new TempDir();
        using var server = new LoopbackServer(new()
        {
            ["/Image.jpg"] = (200, Png(32, 32)),
            ["/url.txt"] = (200, Encoding.UTF8.GetBytes("https://store.example/other-game")),
        });
        using var doc = RunPromotion(server, dir);
        var root = doc.RootElement;
        // The whole list is compared, so the link must be opened exactly once. The downloads below
        // are looked up by content instead, which leaves their order free.
        Assert.Equal(new[] { "https://store.example/other-game" }, root.GetProperty("openedAddresses").EnumerateArray().Select(e => e.GetString()));
        var downloads = root.GetProperty("downloads").EnumerateArray().Select(e => (e.GetProperty("address").GetString(), e.GetProperty("outcome").GetString())).ToList();
        Assert.Contains(($"http://127.0.0.1:{server.Port}/Image.jpg", "ok"), downloads);
        Assert.Contains(($"http://127.0.0.1:{server.Port}/url.txt", "ok"), downloads);
        Assert.Equal("Game", root.GetProperty("activeScene").GetString());
        // The list names the game alone, so the scene the run started in is not counted and the
        // game is loaded just once.
        Assert.Equal(new[] { "Game" }, root.GetProperty("loadedScenes").EnumerateArray().Select(e => e.GetString()));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("xterm -e rm -rf ~")]
    public void A_link_that_is_not_a_web_address_is_never_opened_and_the_game_still_takes_over(string link)
    {
        using var dir = new TempDir();
        using var server = new LoopbackServer(new()
        {
            ["/Image.jpg"] = (200, Png(16, 16)),
            ["/url.txt"] = (200, Encoding.UTF8.GetBytes(link)),
        });
        using var doc = RunPromotion(server, dir);
        var root = doc.RootElement;
        Assert.Empty(root.GetProperty("openedAddresses").EnumerateArray());
        Assert.Equal("Game", root.GetProperty("activeScene").GetString());
        Assert.Equal(new[] { "Game" }, root.GetProperty("loadedScenes").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void A_missing_picture_closes_the_promotion_and_the_report_says_why()
    {
        using var dir = new TempDir();
        // No picture is listed, so the server answers 404 for it. The link itself is a good web
        // address, which shows that without a picture even a valid link stays unopened.
        using var server = new LoopbackServer(new() { ["/url.txt"] = (200, Encoding.UTF8.GetBytes("https://store.example/x")) });
        using var doc = RunPromotion(server, dir);
        var root = doc.RootElement;
        Assert.Contains(root.GetProperty("downloads").EnumerateArray(), e => e.GetProperty("outcome").GetString() == "http 404");
        Assert.Empty(root.GetProperty("openedAddresses").EnumerateArray());
        Assert.Equal("Game", root.GetProperty("activeScene").GetString());
    }

    [Fact]
    public void A_corrupt_picture_that_starts_like_a_jpeg_is_refused_and_the_promotion_closes()
    {
        using var dir = new TempDir();
        var junk = new byte[1500];
        // The fixed seed gives the same bytes in every run. The two bytes FF D8, which open a
        // JPEG, are set afterwards because filling the array would overwrite them.
        new Random(7).NextBytes(junk);
        junk[0] = 0xFF;
        junk[1] = 0xD8;
        using var server = new LoopbackServer(new()
        {
            ["/Image.jpg"] = (200, junk),
            ["/url.txt"] = (200, Encoding.UTF8.GetBytes("https://store.example/x")),
        });
        using var doc = RunPromotion(server, dir);
        var root = doc.RootElement;
        // The server answered 200, so this outcome comes from decoding the content and not from
        // the transfer.
        Assert.Contains(root.GetProperty("downloads").EnumerateArray(), e => e.GetProperty("outcome").GetString() == "not a picture");
        Assert.Empty(root.GetProperty("openedAddresses").EnumerateArray());
        Assert.Equal(new[] { "Game" }, root.GetProperty("loadedScenes").EnumerateArray().Select(e => e.GetString()));
    }

    [Theory]
    [InlineData("/moved.png", "ok")]
    [InlineData("/loop", "too many redirects")]
    [InlineData("file:///etc/passwd", "bad redirect")]
    public void The_picture_follows_a_redirect_on_the_same_machine_but_no_loop_and_no_other_scheme(string location, string outcome)
    {
        using var dir = new TempDir();
        // The three-part answers carry a redirect target as well as a status and a body. /loop
        // points back to itself, so following it would never end without a limit.
        using var server = new LoopbackServer(new()
        {
            ["/Image.jpg"] = new(302, Array.Empty<byte>(), location),
            ["/loop"] = new(301, Array.Empty<byte>(), "/loop"),
            ["/moved.png"] = (200, Png(16, 16)),
            ["/url.txt"] = (200, Encoding.UTF8.GetBytes("https://store.example/x")),
        });
        using var doc = RunPromotion(server, dir);
        var root = doc.RootElement;
        Assert.Contains(root.GetProperty("downloads").EnumerateArray(), e => e.GetProperty("outcome").GetString() == outcome);
        // Each count includes one request for url.txt. A refused scheme adds only Image.jpg,
        // making 2; /moved.png adds Image.jpg and the target, making 3; the loop adds Image.jpg
        // and five requests for /loop, making 7, so five redirects are followed and the next is
        // refused. As url.txt also ends in "ok", the count of 3 is what shows that the moved
        // picture was fetched.
        Assert.Equal(location == "/loop" ? 7 : location == "/moved.png" ? 3 : 2, server.Requested.Count);
        Assert.Equal(new[] { "Game" }, root.GetProperty("loadedScenes").EnumerateArray().Select(e => e.GetString()));
    }
}
