/*
 * Drives the title panel and the keyboard-bound buttons through simulated input. The title tests
 * tap fixed canvas points and look at the page, the panel's active state and what the application
 * was asked to do. The key tests count button events while keys go down and up; input set on the
 * host takes effect in the next frame, so each step runs a frame before it is checked.
 */
using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Screens.Tests;

[Collection("GameState")]
public sealed class TitleTests
{
    [Fact]
    public void TappingStartOnThePanelHidesItAndOpensTheMarketAndBackShowsItAgain()
    {
        using var w = new ScreensWorld();
        w.TapCanvas(new Vector2(0f, -60f));
        Assert.Equal(Page_E.MarketPage, w.PageId);
        Assert.Equal(StatusEnum.Market, Game.status);
        // The panel is only deactivated, not destroyed: the static instance stays usable and the
        // same object is active again after Escape.
        Assert.False(StartPageCtl.instance!.GameObject.ActiveSelf);
        w.Key(KeyCode.Escape);
        Assert.Equal(Page_E.StartPage, w.PageId);
        Assert.True(StartPageCtl.instance.GameObject.ActiveSelf);
    }

    [Fact]
    public void RateOpensTheStorePageAndLeavesTheTitleShown()
    {
        using var w = new ScreensWorld();
        w.TapCanvas(new Vector2(0f, -170f));
        Assert.Equal(new[] { w.Config.StoreUrl }, w.Host.App.OpenedAddresses);
        Assert.Equal(Page_E.StartPage, w.PageId);
        Assert.False(w.Host.App.QuitRequested);
    }

    [Fact]
    public void ByDefaultRateOpensTheStoresDetailsPageInSpanish()
    {
        // ScreensWorld loads the scene with its own store address, so the default one from a new
        // GameConfig is put on the panel before the first frame.
        using var w = new ScreensWorld(beforeStart: _ => StartPageCtl.instance!.storeUrl = new GameConfig().StoreUrl);
        w.TapCanvas(new Vector2(0f, -170f));
        var opened = new Uri(Assert.Single(w.Host.App.OpenedAddresses));
        Assert.Equal("https", opened.Scheme);
        Assert.Contains("details", opened.AbsolutePath);
        // Splitting the query lets a whole parameter be matched: "?id=x&hl=es" becomes "id=x" and
        // "hl=es", so the order does not matter and a longer value starting with "es" would not
        // pass.
        var query = opened.Query.TrimStart('?').Split('&');
        Assert.Contains("hl=es", query);
        Assert.Contains(query, q => q.StartsWith("id=", StringComparison.Ordinal));
    }

    [Fact]
    public void ExitEndsTheApplication()
    {
        using var w = new ScreensWorld();
        w.TapCanvas(new Vector2(0f, -265f));
        Assert.True(w.Host.App.QuitRequested);
    }

    [Fact]
    public void ThePanelTakesNoTapWhileAnotherScreenIsShown()
    {
        using var w = new ScreensWorld();
        // The start method is called directly, so the tap below is the only touch in the test and
        // an opened address could come only from it.
        StartPageCtl.instance!.StartButtonClick();
        // Where the panel's rate button was, the market shows its picture only.
        w.TapCanvas(new Vector2(0f, -170f));
        Assert.Empty(w.Host.App.OpenedAddresses);
        Assert.Equal(Page_E.MarketPage, w.PageId);
    }
}

/// <summary>
/// Key buttons raise the same Pressed and Released events as touched ones, and act only while they
/// are on the stage.
/// </summary>
[Collection("GameState")]
public sealed class KeyButtonTests
{
    [Fact]
    public void AKeyPressesAndReleasesThroughTheSamePathAsATouch()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        var page = w.Shown<InGamePage>();
        int pressed = 0, released = 0, outside = 0;
        page.SpeedButton.Pressed += _ => pressed++;
        page.SpeedButton.Released += _ => released++;
        page.SpeedButton.ReleasedOutside += _ => outside++;

        w.Host.PressKey(KeyCode.W);
        w.Frame();
        Assert.Equal((1, 0, 0), (pressed, released, outside));
        Assert.True(w.Player.SpeedPressed);
        // Holding the key for thirty frames must not press again: the count stays at 1 while
        // SpeedPressed stays true.
        w.Frames(30);
        Assert.Equal(1, pressed);
        Assert.True(w.Player.SpeedPressed);
        w.Host.ReleaseKey(KeyCode.W);
        w.Frame();
        Assert.Equal((1, 1, 0), (pressed, released, outside));
        Assert.False(w.Player.SpeedPressed);

        // Tap puts the finger down for one frame and lifts it in the next, so both events have
        // arrived when it returns. The point lies on the speed button, which covers the view, and
        // each count goes from 1 to 2.
        w.Tap(100f, 100f);
        Assert.Equal((2, 2, 0), (pressed, released, outside));
    }

    [Fact]
    public void DownAndUpInOneFrameGiveAPressThenARelease()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        var page = w.Shown<InGamePage>();
        var order = new List<string>();
        page.SpeedButton.Pressed += _ => order.Add("press");
        page.SpeedButton.Released += _ => order.Add("release");
        // Both changes are queued before a single frame. The press must not be lost, and it must
        // come first, or the rider would be left speeding.
        w.Host.PressKey(KeyCode.W);
        w.Host.ReleaseKey(KeyCode.W);
        w.Frame();
        Assert.Equal(new[] { "press", "release" }, order);
        Assert.False(w.Player.SpeedPressed);
    }

    [Fact]
    public void InThePauseScreenOnePressOfCSwitchesTheCameraOnce()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        w.Key(KeyCode.Escape);
        w.Key(KeyCode.C);
        // Camera 2 must still be current five frames later, which shows that the one press was not
        // acted on again.
        Assert.Equal(2, CameraController.CurrentCamera);
        w.Frames(5);
        Assert.Equal(2, CameraController.CurrentCamera);
    }

    [Fact]
    public void AButtonWithoutAClickSoundIsSilent()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        w.Frames(10);
        w.Host.PressKey(KeyCode.W);
        w.Frame();
        // OverlaySounds reports sounds started in the last frame, so the check has to follow the
        // very frame that handles the key.
        Assert.Empty(w.OverlaySounds());
        w.Host.ReleaseKey(KeyCode.W);
        w.Frame();
    }

    [Fact]
    public void AKeyButtonThatIsNotOnTheStageIgnoresItsKey()
    {
        using var w = new ScreensWorld();
        StartPageCtl.instance!.StartButtonClick();
        var market = w.Shown<MarketPage>();
        int buys = 0, starts = 0;
        market.BuyButton.Pressed += _ => buys++;
        market.StartButton.Pressed += _ => starts++;
        // A refused purchase adds 100 and a real one adds 1, so one counter tells them apart: 100
        // after the second B means one refusal and no purchase.
        market.CantBuyButton.Pressed += _ => buys += 100;
        // Harley is owned: the buy slot shows already-bought, and B has no shown button to press.
        w.Key(KeyCode.B);
        Assert.Equal(0, buys);
        w.Key(KeyCode.D);
        w.Key(KeyCode.B);
        Assert.Equal(100, buys);
        // The bike now selected is not owned, so the start button is off the stage and Space
        // neither raises its event nor leaves the market.
        w.Key(KeyCode.Space);
        Assert.Equal(0, starts);
        Assert.Equal(Page_E.MarketPage, w.PageId);
    }
}
