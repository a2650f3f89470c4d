using Lanesplit.Engine;

namespace Lanesplit.Overlay.Tests;

/// <summary>Two engine instances with an overlay each live side by side in one process and never see each other's.</summary>
public sealed class TwoHostsTests
{
    private const float Dt = 1 / 60f;

    /// <summary>Builds a sprite from an element's name and plays a click by name in its first frame, as a screen does.</summary>
    private sealed class Screen : Component
    {
        public Sprite? Built;
        public bool Mute;

        protected override void Update()
        {
            if (Built is not null) return;
            Built = new Sprite("small");
            OverlaySoundManager.PlaySound("click");
            if (Mute) OverlaySoundManager.Muted = true;
        }
    }

    // The same art as the fixtures', with the "small" element drawn larger, so it tells which overlay lent it.
    private static MemoryAssetSource LargerSmall() => new MemoryAssetSource()
        .AddText("Atlases/Test.json", Fixtures.AtlasJson.Replace("\"w\":40,\"h\":20", "\"w\":60,\"h\":30", StringComparison.Ordinal))
        .AddText("Atlases/testfont.json", Fixtures.FontJson)
        .Add("Sounds/click.wav", Fixtures.Wav16(new short[] { 0, 1, 2 }))
        .Add("Sounds/buy.wav", Fixtures.Wav16(new short[] { 100, 200 }));

    [Fact]
    public void Each_engine_instance_builds_sounds_mutes_and_takes_touches_with_its_own_overlay()
    {
        var (hostA, overlayA) = Fixtures.Create();
        var (hostB, overlayB) = Fixtures.Create(assets: LargerSmall());
        // Setting up the second overlay leaves the first one's engine instance with its own.
        Assert.False(overlayA.IsShutDown);
        Assert.Same(overlayA, OverlayHost.Of(hostA));
        Assert.Same(overlayB, OverlayHost.Of(hostB));

        var screenA = new GameObject(hostA, "screen").AddComponent<Screen>();
        var screenB = new GameObject(hostB, "screen").AddComponent<Screen>();
        screenB.Mute = true;
        var buttonA = new OverlayButton(overlayA.Assets.GetElement("btn/up"));
        var buttonB = new OverlayButton(overlayB.Assets.GetElement("btn/up"));
        overlayA.Stage.AddChild(buttonA);
        overlayB.Stage.AddChild(buttonB);
        var logA = new Fixtures.ButtonLog(buttonA, "a");
        var logB = new Fixtures.ButtonLog(buttonB, "b");

        // The two are stepped in turn, B's frames between A's, and a finger goes down on B's screen only.
        hostA.Step(Dt);
        Assert.Equal("click", Assert.Single(overlayA.Sounds.Source.OneShots).Clip.Name);
        Fixtures.Touch(hostB, overlayB, TouchPhase.Began, 0, 0);
        hostB.Step(Dt);
        Assert.Equal("click", Assert.Single(overlayB.Sounds.Source.OneShots).Clip.Name);
        hostA.Step(Dt);

        Assert.Equal(40f, screenA.Built!.Element.Width);
        Assert.Equal(60f, screenB.Built!.Element.Width);
        Assert.True(hostB.Audio.Muted);
        Assert.False(hostA.Audio.Muted);
        Assert.Equal(new[] { "b:press" }, logB.Events);
        Assert.Empty(logA.Events);
    }
}
