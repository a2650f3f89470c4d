/*
 * Tests the application services a game reaches through its host: opening web addresses, asking to
 * quit and reading reachability. A fake platform stands behind the host, so nothing is really
 * opened and the tests can see which calls get through.
 */
using Lanesplit.Engine;

namespace Lanesplit.Engine.Tests;

public sealed class ApplicationServicesTests
{
    private sealed class CountingPlatform : IPlatform
    {
        public readonly List<string> opened = new();
        public NetworkReachability Reachability => NetworkReachability.NotReachable;
        /// <summary>
        /// Always reports success, so a false from OpenUrl can only come from the check made before
        /// the platform is called.
        /// </summary>
        public bool OpenAddress(Uri address) { opened.Add(address.AbsoluteUri); return true; }
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\n--flag", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("https:///nohost", false)]
    public void Only_absolute_web_addresses_reach_the_platform_opener_but_every_request_is_recorded(string? address, bool opened)
    {
        var platform = new CountingPlatform();
        var host = new GameHost(platform: platform);
        Assert.Equal(opened, host.App.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, platform.opened.Count);
        // A refused address is recorded too, and null is recorded as an empty string.
        Assert.Equal(new[] { address ?? "" }, host.App.OpenedAddresses);
    }

    [Fact]
    public void Quit_is_a_request_the_host_reads_and_reachability_comes_from_the_platform()
    {
        var host = new GameHost(platform: new CountingPlatform());
        Assert.False(host.App.QuitRequested);
        host.App.Quit();
        Assert.True(host.App.QuitRequested);
        Assert.Equal(NetworkReachability.NotReachable, host.App.InternetReachability);
    }
}
