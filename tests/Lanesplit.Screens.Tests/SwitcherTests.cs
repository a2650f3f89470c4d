/*
 * Checks how PageManager swaps pages on the overlay's stage and how the cameras are cropped to the
 * design ratio. Tests build a ScreensWorld, whose constructor loads the scene and runs one frame,
 * then switch pages by GoToPage, by the title's start method or by Escape. The outcome is read
 * from the static page and status fields and from the stage itself. Settings that must hold from
 * the first frame go in through beforeStart.
 */
using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Screens.Tests;

/// <summary>
/// The page, the status and the title panel's instance are static, so these tests share one xUnit
/// collection, whose tests do not run in parallel with each other.
/// </summary>
[Collection("GameState")]
public sealed class SwitcherTests
{
    [Fact]
    public void StartUpShowsTheTitlePanelWithStatusNoneAndKeepsTheScreenAwake()
    {
        using var w = new ScreensWorld();
        Assert.Equal(Page_E.StartPage, w.PageId);
        w.Shown<StartPage>();
        Assert.Equal(StatusEnum.None, Game.status);
        Assert.True(StartPageCtl.instance!.GameObject.ActiveSelf);
        Assert.Equal(ApplicationServices.NeverSleep, w.Host.App.SleepTimeout);
        // The ads facade's 60 frames per second stays: the overlay asks for none of its own.
        Assert.Equal(60, w.Host.App.TargetFrameRate);
        var camera = w.Overlay.Camera;
        Assert.False(camera.UseOcclusionCulling);
        Assert.False(camera.AllowHdr);
        Assert.False(camera.AllowMsaa);
        Assert.Equal(w.Manager.GameObject.Layer, PageManager.m_stage!.Layer);
        Assert.Equal(800f, w.Overlay.Stage.Height);
    }

    /// <summary>
    /// Each row is a screen size and the expected view as fractions of it. At 600 by 800 the view
    /// is 800 * 0.6 = 480 wide, so 0.8 of the width with 0.1 on either side. At 400 by 800 it is
    /// 400 / 0.6 = 666.7 high, so 5/6 of the height with 1/12 above and below. The last two sizes
    /// already have the ratio.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float> Crops => new()
    {
        { 600, 800, 0.1f, 0f, 0.8f, 1f },
        { 400, 800, 0f, 1f / 12f, 1f, 5f / 6f },
        { 480, 800, 0f, 0f, 1f, 1f },
        { 960, 1600, 0f, 0f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Crops))]
    public void TheThreeCamerasAreCroppedToTheDesignRatio(int width, int height, float x, float y, float w, float h)
    {
        using var world = new ScreensWorld(width, height);
        var expected = new Rect(x, y, w, h);
        AssertRect(expected, world.Rig.Camera1!.Rect);
        AssertRect(expected, world.Rig.Camera2!.Rect);
        AssertRect(expected, world.Overlay.Camera.Rect);
    }

    [Fact]
    public void WithoutCroppingTheViewportsStayAsTheSceneSetThem()
    {
        var scene = new Rect(0.2f, 0.1f, 0.5f, 0.5f);
        // The callback runs after the scene is loaded but before the first frame, so cropping is
        // already off when frames begin. Only Camera1 gets an odd rectangle; the other two must
        // keep the full one.
        using var w = new ScreensWorld(600, 800, beforeStart: world =>
        {
            world.Manager.cropViewport = false;
            world.Rig.Camera1!.Rect = scene;
        });
        Assert.Equal(scene, w.Rig.Camera1!.Rect);
        Assert.Equal(Rect.Full, w.Rig.Camera2!.Rect);
        Assert.Equal(Rect.Full, w.Overlay.Camera.Rect);
    }

    [Fact]
    public void OnACroppedScreenATouchStillFindsTheButtonWhereItIsDrawn()
    {
        // The view spans pixels 60 to 540 here, so the overlay's origin lies at (300, 400) and the
        // point (192, -106) maps to (492, 294). On a 480 wide screen the same point would be at x
        // = 432.
        using var w = new ScreensWorld(600, 800);
        StartPageCtl.instance!.StartButtonClick();
        var market = w.Shown<MarketPage>();
        // The next button's centre is 60 pixels further right than its overlay x, past the left bar.
        Assert.Equal(new Vector2(300f + 192f, 400f - 106f), w.ToScreen(new Vector2(192f, -106f)));
        w.Tap(market.NextButton);
        Assert.Equal(MotoEnum.Cross, market.SelectedMoto);
    }

    [Fact]
    public void AskingForTheShownScreenNeitherRebuildsNorRestartsIt()
    {
        using var w = new ScreensWorld();
        PageManager.GoToPage(Page_E.MarketPage);
        var market = w.Shown<MarketPage>();
        // The child count would show a second build that added its nodes to the same page object,
        // which the identity check alone would miss.
        int children = market.ChildCount;
        // A screen put on the stage again would set its status again.
        Game.status = StatusEnum.Play;
        PageManager.GoToPage(Page_E.MarketPage);
        Assert.Same(market, w.Page);
        Assert.True(market.IsOnStage);
        Assert.Equal(children, market.ChildCount);
        Assert.Equal(StatusEnum.Play, Game.status);
    }

    [Fact]
    public void EachSwitchReplacesTheScreenOnTheStage()
    {
        using var w = new ScreensWorld();
        var title = w.Page!;
        PageManager.GoToPage(Page_E.MarketPage);
        Assert.False(title.IsOnStage);
        // A count of one shows that the old page was taken off the stage and not merely covered by
        // the new one.
        Assert.Equal(1, w.Overlay.Stage.ChildCount);
        Assert.Same(w.Page, w.Overlay.Stage.GetChildAt(0));
    }

    [Fact]
    public void AScreenWithoutItsOwnStartFailsWithTheBaseMessage()
    {
        using var w = new ScreensWorld();
        // The base Start throws, so a page class that forgets its override fails as soon as it is
        // started instead of showing an empty screen.
        var e = Assert.Throws<NotImplementedException>(() => new Page().Start());
        Assert.Equal("Hay que implementar esta funcion con override", e.Message);
    }

    [Fact]
    public void EscapeGoesFromRidingToPauseToMarketToTitleOneScreenPerPress()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        w.Key(KeyCode.Escape);
        Assert.Equal(Page_E.PausePage, w.PageId);
        // The pause page answers Escape too, so ten frames without a new press show that the first
        // press is not used a second time to move on to the market.
        w.Frames(10);
        Assert.Equal(Page_E.PausePage, w.PageId);
        w.Key(KeyCode.Escape);
        Assert.Equal(Page_E.MarketPage, w.PageId);
        w.Key(KeyCode.Escape);
        Assert.Equal(Page_E.StartPage, w.PageId);
        Assert.Equal(StatusEnum.None, Game.status);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // Five decimals are compared because fractions such as 1/12 and 5/6 have no exact float
        // value.
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
        Assert.Equal(expected.Width, actual.Width, 5);
        Assert.Equal(expected.Height, actual.Height, 5);
    }
}
