/*
 * Rides in a full ScreensWorld to check that the motor and effects sources sit on the overlay's
 * sound object, and that steady riding with the display shown allocates nothing on the test's
 * thread.
 */
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Screens.Tests;

[Collection("GameState")]
public sealed class SteadyRideTests
{
    [Fact]
    public void TheWorldSoundsPlayFromTheOverlaysSoundObject()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        w.Frame();
        Assert.Same(w.Overlay.Sounds.SoundObject, AudioManager.MotorSource!.GameObject);
        Assert.Same(w.Overlay.Sounds.SoundObject, AudioManager.FxSource!.GameObject);
    }

    [Fact]
    public void RidingWithTheDisplayShownMakesNoGarbage()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        w.Host.PressKey(KeyCode.W);
        w.Seconds(2);
        var page = w.Shown<InGamePage>();
        // Warm: every label has laid out numbers of the lengths this ride shows.
        w.Host.Run(30);
        // The counter covers this thread alone, and both readings come before the assertions,
        // whose own allocations would otherwise be counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.Run(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(Page_E.InGamePage, w.PageId);
        Assert.Equal("150", page.SpeedLabel.Text);
        Assert.Equal(0, allocated);
    }
}
