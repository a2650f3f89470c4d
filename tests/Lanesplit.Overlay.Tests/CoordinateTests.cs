/*
 * Pins down how screen pixels, overlay units and engine settings relate. Overlay units have their
 * origin in the middle of the camera's viewport, which spans 480 x 800 of them in the mapping
 * rows, while the stage size is taken from the whole screen at 800 units high. Touches follow the
 * same mapping, so the bars outside the viewport take none. The later tests cover what
 * OverlayHost.Initialize does to a host: frame rate, scene changes, refused orientations and the
 * replacement of an earlier overlay.
 */
using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Overlay.Tests;

public class CoordinateTests
{
    /// <summary>
    /// In the 600 x 800 rows the viewport starts at 0.1 x 600 = 60 and is 480 pixels wide, so pixel
    /// 540 is 480 units in, or 240 from the centre. In the 400 x 800 rows 400 pixels span 480
    /// units, 1.2 units each.
    /// </summary>
    [Theory]
    // screen w, h, viewport x, y, w, h, pixel x, y, overlay x, y
    [InlineData(480, 800, 0f, 0f, 1f, 1f, 240f, 400f, 0f, 0f)]
    [InlineData(480, 800, 0f, 0f, 1f, 1f, 0f, 0f, -240f, -400f)]
    [InlineData(480, 800, 0f, 0f, 1f, 1f, 480f, 800f, 240f, 400f)]
    [InlineData(960, 1600, 0f, 0f, 1f, 1f, 680f, 800f, 100f, 0f)]
    // 600 x 800 cropped to 480 x 800 with bars left and right.
    [InlineData(600, 800, 0.1f, 0f, 0.8f, 1f, 300f, 400f, 0f, 0f)]
    [InlineData(600, 800, 0.1f, 0f, 0.8f, 1f, 540f, 400f, 240f, 0f)]
    [InlineData(600, 800, 0.1f, 0f, 0.8f, 1f, 60f, 0f, -240f, -400f)]
    // 400 x 800 cropped to 400 x 666.7 with bars above and below: the viewport is still 480 x 800 units.
    [InlineData(400, 800, 0f, 1f / 12f, 1f, 5f / 6f, 200f, 400f, 0f, 0f)]
    [InlineData(400, 800, 0f, 1f / 12f, 1f, 5f / 6f, 400f, 400f, 240f, 0f)]
    [InlineData(400, 800, 0f, 1f / 12f, 1f, 5f / 6f, 0f, 800f * 11f / 12f, -240f, 400f)]
    public void Screen_pixels_map_to_overlay_units_through_the_overlay_camera_viewport(
        int sw, int sh, float vx, float vy, float vw, float vh, float px, float py, float ox, float oy)
    {
        var (_, overlay) = Fixtures.Create(sw, sh);
        overlay.Camera.Rect = new Rect(vx, vy, vw, vh);

        var units = overlay.ScreenToOverlay(new Vector2(px, py));
        Assert.Equal(ox, units.X, 3);
        Assert.Equal(oy, units.Y, 3);

        var back = overlay.OverlayToScreen(new Vector2(ox, oy));
        Assert.Equal(px, back.X, 3);
        Assert.Equal(py, back.Y, 3);
    }

    /// <summary>
    /// Width is 800 x screen width / screen height: 1080 x 1920 gives 450.
    /// </summary>
    [Theory]
    [InlineData(480, 800, 480f)]
    [InlineData(600, 800, 600f)]
    [InlineData(400, 800, 400f)]
    [InlineData(1080, 1920, 450f)]
    public void The_stage_reports_the_whole_screen_in_overlay_units_800_high(int sw, int sh, float width)
    {
        var (_, overlay) = Fixtures.Create(sw, sh);
        // The crop is set to show that the stage size ignores the viewport.
        overlay.Camera.Rect = new Rect(0.1f, 0f, 0.8f, 1f);

        Assert.Equal(800f, overlay.Stage.Height);
        Assert.Equal(width, overlay.Stage.Width, 3);
    }

    [Fact]
    public void A_touch_on_a_cropped_screen_reaches_the_button_drawn_under_it_and_not_in_the_bars()
    {
        var (host, overlay) = Fixtures.Create(600, 800);
        overlay.Camera.Rect = new Rect(0.1f, 0f, 0.8f, 1f);
        // A button 100 wide whose right edge is the viewport's right edge at x = 240.
        var full = new OverlayButton("btn/up") { Width = 800, Height = 800 };
        overlay.Stage.AddChild(full);
        var button = new OverlayButton("btn/up") { X = 190 };
        overlay.Stage.AddChild(button);
        var log = new Fixtures.ButtonLog(button, "edge");
        var fullLog = new Fixtures.ButtonLog(full, "full");

        // Pixel 535 is 535 - 60 - 240 = 235 units, inside the button's 140 to 240. The larger
        // button lies there too, but the one added later is on top and takes the press.
        host.TouchDown(535, 400);
        host.Step(1 / 60f);
        Assert.Equal(new[] { "edge:press" }, log.Events);

        // Pixel 580 lies in the right bar: overlay x 280 would be on the full-screen button, but nothing is drawn there.
        host.TouchDown(580, 400, finger: 1);
        host.Step(1 / 60f);
        Assert.Empty(fullLog.Events);
    }

    [Theory]
    [InlineData(0, 60)]
    [InlineData(-1, 60)]
    [InlineData(30, 30)]
    public void The_target_frame_rate_reaches_the_engine_only_when_at_least_1(int setting, int expected)
    {
        var host = new GameHost();
        // Set before the overlay, so the rows that expect 60 show that the engine's own value was
        // left alone.
        host.App.TargetFrameRate = 60;
        OverlayHost.Initialize(host, Fixtures.GameSetup(setting), Fixtures.Assets());
        Assert.Equal(expected, host.App.TargetFrameRate);
    }

    [Fact]
    public void The_overlay_camera_is_an_overlay_camera_and_the_overlay_survives_scene_changes()
    {
        var host = new GameHost();
        host.Scenes.Register("A", (_, _) => { });
        host.Scenes.Register("B", (_, _) => { });
        host.Scenes.LoadNow("A");
        var overlay = OverlayHost.Initialize(host, Fixtures.GameSetup(), Fixtures.Assets());
        Assert.True(overlay.Camera.IsOverlay);
        overlay.Stage.Layer = 5;
        Assert.Equal(5, overlay.GameObject.Layer);

        // The overlay was made while scene A was loaded, so this load shows that its object does
        // not go away with that scene.
        host.Scenes.LoadNow("B");
        host.Step(1 / 60f);
        Assert.False(overlay.GameObject.IsDestroyed);
        Assert.Same(overlay, OverlayHost.Of(host));
    }

    [Fact]
    public void A_set_up_without_portrait_is_refused()
    {
        var setup = Fixtures.GameSetup();
        setup.SupportedOrientations = ScreenOrientations.LandscapeLeft | ScreenOrientations.LandscapeRight;
        Assert.Throws<NotSupportedException>(() => OverlayHost.Initialize(new GameHost(), setup, Fixtures.Assets()));
    }

    [Fact]
    public void Setting_up_again_for_the_same_engine_replaces_the_earlier_overlay()
    {
        var (host, first) = Fixtures.Create();
        var second = OverlayHost.Initialize(host, Fixtures.GameSetup(), Fixtures.Assets());
        // A frame runs before the checks, so they do not tell whether the earlier object is
        // already destroyed when Initialize returns.
        host.Step(1 / 60f);
        Assert.True(first.IsShutDown);
        Assert.True(first.GameObject.IsDestroyed);
        Assert.Same(second, OverlayHost.Of(host));
    }
}
