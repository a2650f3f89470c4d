/*
 * Measures where full-screen sprites land in screen pixels and compares that with the overlay's
 * viewport. Each theory builds a ScreensWorld of the given size, drives it to the page in question
 * and hands the sprite to CoversViewport, which takes the pixel edges from OnScreen. The speed
 * button is also tried with touches, whose effect is read from the rider's SpeedPressed.
 */
using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;
using Lanesplit.Overlay;

namespace Lanesplit.Screens.Tests;

/// <summary>The full-screen parts of the screens (the invisible speed button, the grey backgrounds) cover all the
/// overlay draws on, at every shape of screen: narrower than the game (bars above and below), exact, and wider.</summary>
[Collection("GameState")]
public sealed class ScreenRatioTests
{
    /// <summary>
    /// Against the 480 by 800 design, 450 by 1000 leaves a view 750 high with bars of 125 pixels,
    /// 360 by 800 one 600 high with bars of 100, and 1000 by 800 one 480 wide with bars of 260.
    /// </summary>
    public static TheoryData<int, int> Screens => new() { { 450, 1000 }, { 360, 800 }, { 480, 800 }, { 1000, 800 } };

    /// <summary>A sprite's rectangle in screen pixels.</summary>
    private static (float Left, float Right, float Bottom, float Top) OnScreen(ScreensWorld w, Sprite sprite)
    {
        var r = sprite.LocalRect;
        var a = w.ToScreen(sprite.LocalToGlobal(new Vector2(r.X, r.Y)));
        var b = w.ToScreen(sprite.LocalToGlobal(new Vector2(r.X + r.Width, r.Y + r.Height)));
        // Min and Max keep the edges in order if the mapping flips an axis. Two opposite corners
        // are enough only while the sprite is not rotated.
        return (Math.Min(a.X, b.X), Math.Max(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.Y, b.Y));
    }

    private static void CoversViewport(ScreensWorld w, Sprite sprite, string what)
    {
        var vp = w.Overlay.ViewportPixels;
        var (left, right, bottom, top) = OnScreen(w, sprite);
        // Half a pixel of slack absorbs rounding; a sprite may reach past the view but not fall
        // short of it.
        Assert.True(left <= vp.X + 0.5f && right >= vp.X + vp.Width - 0.5f, $"{what}: {left}..{right} across a view of {vp.X}..{vp.X + vp.Width}");
        Assert.True(bottom <= vp.Y + 0.5f && top >= vp.Y + vp.Height - 0.5f, $"{what}: {bottom}..{top} up a view of {vp.Y}..{vp.Y + vp.Height}");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_touch_at_either_edge_of_the_view_holds_the_speed_button(int width, int height)
    {
        using var w = new ScreensWorld(width, height);
        w.StartRide();
        w.Frame();
        var vp = w.Overlay.ViewportPixels;
        foreach (var x in new[] { vp.X + 2f, vp.X + vp.Width - 2f })
        {
            w.Host.TouchDown(x, vp.Y + vp.Height * 0.6f);
            w.Frame();
            Assert.True(w.Player.SpeedPressed, $"a touch at x = {x} of {width} pixels missed the speed button");
            // The finger must be lifted and a frame run before the next edge is tried, or
            // SpeedPressed could still be true from this touch.
            w.Host.TouchUp(x, vp.Y + vp.Height * 0.6f);
            w.Frame();
            Assert.False(w.Player.SpeedPressed);
        }
        CoversViewport(w, w.Shown<InGamePage>().SpeedButton, "speed button");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_grey_backgrounds_of_pause_and_game_over_cover_the_whole_view(int width, int height)
    {
        // This world is disposed before the next is built, because the shown page is held in
        // static members of PageManager.
        using (var paused = new ScreensWorld(width, height))
        {
            paused.StartRide();
            paused.Frames(5);
            paused.Key(KeyCode.Escape);
            CoversViewport(paused, paused.Shown<PausePage>().Background, "pause background");
        }
        using var w = new ScreensWorld(width, height, beforeStart: world => world.Player.secondsToShowGameOverPage = 1f);
        w.StartRide();
        w.Frames(5);
        w.Crash();
        Assert.True(w.Until(() => w.PageId == Page_E.GameOverPage, 3));
        CoversViewport(w, w.Shown<GameOverPage>().Background!, "game-over background");
    }
}
