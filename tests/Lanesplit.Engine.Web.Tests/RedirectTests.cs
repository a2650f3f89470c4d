/*
 * Checks which redirects a picture download follows and which it refuses, using a FakeServer in
 * place of the network. Fetch registers the routes, requests the start address, waits for the
 * background work and steps one frame, then returns the outcome with the addresses that were asked
 * for. The theories compare both, so a refusal must also show that no request went out to the
 * refused target. The last theory tests the address classifier directly, without a host.
 */
using System.Net;
using Lanesplit.Engine.Web;

namespace Lanesplit.Engine.Web.Tests;

/// <summary>Where a download's redirects may lead: a few hops, web addresses only, never from the open internet
/// into this machine or a private network.</summary>
public sealed class RedirectTests
{
    private const string Start = "https://promo.example.test/lanesplit/Image.jpg";

    private static (string Outcome, string[] Asked) Fetch(Action<FakeServer> routes)
    {
        var server = new FakeServer();
        routes(server);
        var host = new GameHost();
        host.Web.Handler = server;
        var request = host.Web.GetPicture(Start);
        Assert.True(host.Web.WaitForBackground(TimeSpan.FromSeconds(20)));
        // The outcome is handed to the request during a frame, so without this step it would still
        // read as pending.
        host.Step(1f / 60f);
        return (request.Outcome, server.Requested.ToArray());
    }

    /// <summary>
    /// The last case names the same host as the first but over plain http, so leaving https is
    /// enough to be refused.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example.test/p.png", WebOutcome.Ok)]
    [InlineData("/lanesplit/moved.png", WebOutcome.Ok)]
    [InlineData("http://127.0.0.1:8080/p.png", WebOutcome.BadRedirect)]
    [InlineData("http://localhost/p.png", WebOutcome.BadRedirect)]
    [InlineData("http://10.1.2.3/p.png", WebOutcome.BadRedirect)]
    [InlineData("http://172.20.0.9/p.png", WebOutcome.BadRedirect)]
    [InlineData("http://192.168.1.1/p.png", WebOutcome.BadRedirect)]
    [InlineData("http://169.254.169.254/latest/meta-data", WebOutcome.BadRedirect)]
    [InlineData("http://[::1]/p.png", WebOutcome.BadRedirect)]
    [InlineData("http://[fd00::5]/p.png", WebOutcome.BadRedirect)]
    [InlineData("http://[::ffff:127.0.0.1]/p.png", WebOutcome.BadRedirect)]
    [InlineData("file:///etc/passwd", WebOutcome.BadRedirect)]
    [InlineData("ftp://cdn.example.test/p.png", WebOutcome.BadRedirect)]
    [InlineData("http://cdn.example.test/p.png", WebOutcome.BadRedirect)]
    public void A_redirect_is_followed_only_to_a_web_address_on_the_open_internet(string location, string outcome)
    {
        // A relative location is resolved against the start address's host, and the route must be
        // registered under that full address to match.
        var target = location.StartsWith('/') ? "https://promo.example.test" + location : location;
        var (got, asked) = Fetch(s => s.Redirect(Start, location).Serve(target, PngWriter.Checker(4, 4), "image/png"));
        Assert.Equal(outcome, got);
        // A refused hop is never even asked for.
        Assert.Equal(outcome == WebOutcome.Ok ? new[] { Start, target } : new[] { Start }, asked);
    }

    /// <summary>
    /// With 5 hops the client asks for the start and five targets, six in all, and gets the
    /// picture. With 6 it also asks for six, then stops before the seventh: min(6, 5) + 1 = 6.
    /// </summary>
    [Theory]
    [InlineData(5, WebOutcome.Ok)]
    [InlineData(6, WebOutcome.TooManyRedirects)]
    public void At_most_five_redirects_are_followed(int hops, string outcome)
    {
        string Hop(int i) => i == 0 ? Start : $"https://cdn{i}.example.test/p.png";
        var (got, asked) = Fetch(s =>
        {
            // Alternates 301 and 307 so that the limit counts both kinds of redirect together.
            for (int i = 0; i < hops; i++) s.Redirect(Hop(i), Hop(i + 1), i % 2 == 0 ? HttpStatusCode.MovedPermanently : HttpStatusCode.TemporaryRedirect);
            s.Serve(Hop(hops), PngWriter.Checker(4, 4), "image/png");
        });
        Assert.Equal(outcome, got);
        Assert.Equal(Math.Min(hops, 5) + 1, asked.Length);
    }

    [Theory]
    [InlineData("93.184.216.34", true)]
    [InlineData("8.8.8.8", true)]
    [InlineData("2606:4700::1111", true)]
    [InlineData("127.0.0.1", false)]
    [InlineData("127.5.6.7", false)]
    [InlineData("0.0.0.0", false)]
    [InlineData("10.0.0.1", false)]
    [InlineData("100.64.0.1", false)]
    [InlineData("172.16.0.1", false)]
    [InlineData("172.31.255.255", false)]
    [InlineData("172.32.0.1", true)]
    [InlineData("192.168.0.1", false)]
    [InlineData("169.254.1.1", false)]
    [InlineData("224.0.0.1", false)]
    [InlineData("::1", false)]
    [InlineData("::", false)]
    [InlineData("fe80::1", false)]
    [InlineData("fc00::1", false)]
    [InlineData("::ffff:10.0.0.1", false)]
    [InlineData("::ffff:8.8.8.8", true)]
    [InlineData("64:ff9b::a00:1", false)]
    public void Addresses_are_told_apart_as_open_internet_or_not(string address, bool isPublic) =>
        Assert.Equal(isPublic, NetworkAddresses.IsPublic(IPAddress.Parse(address)));
}
