/*
 * Plays the game's screens with simulated keys and gamepad buttons, and checks which button has
 * the focus, what a press does and where the hints are drawn. A test builds a ScreensWorld, gives
 * it to Hands for one device, and calls Reach, which walks from the title to the wanted screen by
 * pressing buttons. Reach has to start on the title, because its routes begin with title buttons.
 * The Orders table gives each screen's focus order and starting button, and Buttons and Screens
 * build their test cases from it, so a changed screen is described in one place.
 */
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Screens.Tests;

/// <summary>A player with only a keyboard, or only a gamepad, in their hands.</summary>
internal sealed class Hands
{
    /// <summary>
    /// Borrowed from the test, which creates the world and disposes of it; Hands only sends presses
    /// to it and reads back the focus.
    /// </summary>
    private readonly ScreensWorld _w;

    public Hands(ScreensWorld w, bool pad)
    {
        _w = w;
        Pad = pad;
    }

    public bool Pad { get; }

    public void Down() => Do(PadButton.DPadDown, KeyCode.DownArrow);

    public void Up() => Do(PadButton.DPadUp, KeyCode.UpArrow);

    public void Left() => Do(PadButton.DPadLeft, KeyCode.LeftArrow);

    public void Right() => Do(PadButton.DPadRight, KeyCode.RightArrow);

    /// <summary>
    /// Enter rather than Space, because some screens use Space as a key of their own: it starts the
    /// ride in the market and resumes it from pause, whatever has the focus.
    /// </summary>
    public void Press() => Do(PadButton.South, KeyCode.Enter);

    public void Back() => Do(PadButton.East, KeyCode.Escape);

    /// <summary>
    /// On the keyboard this is the same Escape as Back, so what it does depends on the page. On the
    /// gamepad the two are different buttons, Start and East.
    /// </summary>
    public void Pause() => Do(PadButton.Start, KeyCode.Escape);

    /// <summary>Walks the focus down to a button; fails when it never gets there.</summary>
    public void FocusOn(string button)
    {
        // Walking only downwards is enough because the focus wraps from the last button to the
        // first. The longest list in Orders has 17 buttons, so 40 steps cover it twice; the limit
        // turns a missing button into a failed assertion instead of an endless loop.
        for (int i = 0; i < 40 && _w.Focused != button; i++) Down();
        Assert.Equal(button, _w.Focused);
    }

    /// <summary>
    /// FocusOn asserts before Press runs, so a button that can't be reached fails the test and some
    /// other button is not pressed in its place.
    /// </summary>
    public void Choose(string button)
    {
        FocusOn(button);
        Press();
    }

    /// <summary>
    /// Sends one press on the device picked in the constructor. Since every move goes through here,
    /// a test written once with Hands runs on either device.
    /// </summary>
    private void Do(PadButton pad, KeyCode key)
    {
        if (Pad) _w.Pad(pad);
        else _w.Key(key);
    }
}

/// <summary>
/// xUnit does not run classes of the same collection in parallel. That matters here because the
/// tests set and read static state such as GamePrefs, Rides and CameraController.
/// </summary>
[Collection("GameState")]
public sealed class FocusTests
{
    /// <summary>
    /// Shortens the wait between a crash and the game-over page to one second. Reach relies on this
    /// when it allows three seconds for that page to appear.
    /// </summary>
    internal static ScreensWorld World(MemorySettingsStore? store = null) =>
        new(store: store, beforeStart: w => w.Player.secondsToShowGameOverPage = 1f);

    /// <summary>Brings up a screen with the hands alone (money is the only thing given).</summary>
    internal static void Reach(ScreensWorld w, Hands h, string screen)
    {
        // Longer routes are built from shorter ones by recursion: "all controls" reaches
        // "options", which reaches "settings", which starts on the title. A name must match what
        // FocusScreen reports, because the check at the end compares the two.
        switch (screen)
        {
            case "title":
                break;
            case "settings":
                h.Choose("SETTINGS");
                break;
            case "withdraw":
                Reach(w, h, "settings");
                h.Choose("WITHDRAW CONSENT");
                break;
            case "options":
                Reach(w, h, "settings");
                h.Choose("OPTIONS");
                break;
            case "all controls":
                Reach(w, h, "options");
                h.Choose("ALL CONTROLS");
                break;
            case "market":
                h.Choose("START");
                break;
            case "stats":
                h.Choose("STATS");
                break;
            case "buy question":
                // Set before the market is entered, and enough for the bike after NEXT, which
                // costs 2199. With too little money there would be no purchase to confirm.
                GamePrefs.Money = 3000;
                Reach(w, h, "market");
                h.Choose("NEXT");
                h.Choose("BUY");
                break;
            case "ride":
                Reach(w, h, "market");
                h.Choose("START");
                // The ride is checked by its page and returns early, skipping the FocusScreen
                // comparison that the menu screens end with.
                Assert.Equal(Page_E.InGamePage, w.PageId);
                return;
            case "pause":
                Reach(w, h, "ride");
                h.Pause();
                break;
            case "offer":
                Reach(w, h, "ride");
                w.Seconds(0.5);
                w.Crash();
                // The page comes one second after the crash, so three seconds leave room without
                // letting a page that never comes hang the test.
                Assert.True(w.Until(() => w.PageId == Page_E.GameOverPage, 3));
                w.Frame();
                break;
            case "results":
                Reach(w, h, "offer");
                // Back declines the video offer. The offer fades before the statistics appear, so
                // the new screen is waited for instead of being expected on the next frame.
                h.Back();
                Assert.True(w.Until(() => w.FocusScreen == "results", 2));
                // The buttons wake once they have faded in.
                w.Seconds(0.5);
                break;
            default:
                throw new ArgumentException(screen);
        }
        Assert.Equal(screen, w.FocusScreen);
    }

    /// <summary>Each screen's buttons in focus order, and the one the focus starts on.</summary>
    public static TheoryData<string, string, string> Orders => new()
    {
        { "title", "START|RATE|EXIT|DAILY|STATS|SETTINGS", "START" },
        { "settings", "OPTIONS|PRIVACY POLICY|WITHDRAW CONSENT|CLOSE", "OPTIONS" },
        { "withdraw", "YES, WITHDRAW|NO, KEEP RIDING", "NO, KEEP RIDING" },
        {
            "options",
            "MASTER VOLUME|EFFECTS VOLUME|STEERING|THROTTLE|STEER LEFT|STEER RIGHT|SPEED UP|PAUSE|ALL CONTROLS|RESET CONTROLS|" +
            "WINDOW|FRAME CAP|VSYNC|REDUCED MOTION|PAUSE ON FOCUS LOSS|GHOST RIDER|BACK",
            "MASTER VOLUME"
        },
        { "all controls", "BACK", "BACK" },
        { "stats", "BACK", "BACK" },
        { "market", "BACK|PREVIOUS|NEXT|BUY|START", "START" },
        { "buy question", "BUY|CANCEL", "BUY" },
        { "pause", "OPTIONS|LEAVE|CAMERA|SOUND|RESUME", "RESUME" },
        { "offer", "WATCH VIDEO|NO THANKS", "WATCH VIDEO" },
        { "results", "TRY AGAIN|EXIT", "TRY AGAIN" },
    };

    /// <summary>
    /// Runs both devices inside one case, each in a fresh world, so nothing the keyboard pass
    /// changed can help the gamepad pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void EachScreenStartsOnItsMainButtonAndWalksItsButtonsInOrder(string screen, string order, string main)
    {
        foreach (bool pad in new[] { false, true })
        {
            using var w = World();
            var h = new Hands(w, pad);
            Reach(w, h, screen);
            // Checked before any direction is pressed: the main button must have the focus, with
            // its ring visible, simply because the screen was opened. It need not be first in the
            // order; on the title it is, in the market it is last.
            Assert.Equal(main, w.Focused);
            Assert.True(w.Navigator.RingShown);
            var names = order.Split('|');
            int start = Array.IndexOf(names, main);
            // Down goes on and wraps round; up comes back the same way.
            for (int i = 1; i <= names.Length; i++)
            {
                h.Down();
                // The remainder carries the walk past the end. In the market START is index 4 of
                // 5, so the first step gives (4 + 1) % 5 = 0, BACK, and the fifth gives 9 % 5 = 4,
                // START again.
                Assert.Equal(names[(start + i) % names.Length], w.Focused);
            }
            for (int i = 1; i <= names.Length; i++)
            {
                h.Up();
                // C# keeps the sign of the left operand in a remainder, so the length is added
                // before the second one. From START on the title, index 0 of 6, the first step up
                // gives -1 % 6 = -1, then (-1 + 6) % 6 = 5, SETTINGS.
                Assert.Equal(names[((start - i) % names.Length + names.Length) % names.Length], w.Focused);
            }
            Assert.Equal(screen, w.FocusScreen);
        }
    }

    /// <summary>
    /// Turns each row of Orders into one case per button and device, so each button fails under its
    /// own name. A button added to Orders also needs a branch in the test's switch, whose default
    /// throws.
    /// </summary>
    public static TheoryData<string, string, bool> Buttons()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var row in Orders)
        {
            var screen = (string)row[0];
            // These two are left out of the press test. The walk and hint tests still cover them,
            // since they take their cases from the whole of Orders.
            if (screen is "options" or "all controls") continue;
            foreach (var button in ((string)row[1]).Split('|'))
            {
                data.Add(screen, button, false);
                data.Add(screen, button, true);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void EveryButtonIsPressedByTheFocusAlone(string screen, string button, bool pad)
    {
        using var w = World();
        var h = new Hands(w, pad);
        Reach(w, h, screen);
        h.Choose(button);
        // Some presses take effect only after a fade, such as declining the video offer, so the
        // result is read after 0.4 seconds.
        w.Seconds(0.4);
        var menu = w.Menu();
        // Screen and button are joined because the same label means different things in different
        // places: START opens the market from the title but begins the ride from the market.
        switch (screen + "/" + button)
        {
            case "title/START": Assert.Equal(Page_E.MarketPage, w.PageId); break;
            case "title/RATE":
                Assert.Equal(new[] { w.Config.StoreUrl }, w.Host.App.OpenedAddresses);
                Assert.Equal(Page_E.StartPage, w.PageId);
                break;
            case "title/EXIT": Assert.True(w.Host.App.QuitRequested); break;
            case "title/DAILY":
                Assert.Equal(Page_E.MarketPage, w.PageId);
                Assert.True(Rides.dailyChosen);
                break;
            case "title/STATS": Assert.IsType<StatsPage>(w.Page); break;
            case "stats/BACK": Assert.Equal(Page_E.StartPage, w.PageId); break;
            case "title/SETTINGS": Assert.True(menu.IsOpen); Assert.Equal("settings", w.FocusScreen); break;
            case "settings/OPTIONS": Assert.True(OptionsScreen.Instance!.IsOpen); Assert.Equal("options", w.FocusScreen); break;
            case "settings/PRIVACY POLICY": Assert.Equal(new[] { w.Config.PrivacyUrl }, w.Host.App.OpenedAddresses); break;
            case "settings/WITHDRAW CONSENT": Assert.Equal("withdraw", w.FocusScreen); break;
            case "settings/CLOSE": Assert.False(menu.IsOpen); Assert.Equal("title", w.FocusScreen); break;
            case "withdraw/YES, WITHDRAW":
                Assert.True(w.Host.App.QuitRequested);
                // The fallback of -1 keeps an entry that was never written from passing as the
                // expected 0.
                Assert.Equal(0, w.Store.GetInt("ENABLE_PRIVACY_POLICY", -1));
                break;
            case "withdraw/NO, KEEP RIDING":
                Assert.False(menu.IsOpen);
                Assert.False(w.Host.App.QuitRequested);
                break;
            case "market/BACK": Assert.Equal(Page_E.StartPage, w.PageId); break;
            // The choice of bikes wraps: one step back from the first bike lands on Race, while
            // one step forward lands on Cross.
            case "market/PREVIOUS": Assert.Equal(MotoEnum.Race, w.Shown<MarketPage>().SelectedMoto); break;
            case "market/NEXT": Assert.Equal(MotoEnum.Cross, w.Shown<MarketPage>().SelectedMoto); break;
            case "market/BUY":
                // The first bike is owned: its slot holds the already-bought button, which only says no.
                Assert.False(BuyConfirm.Instance!.IsShown);
                Assert.Equal(0, GamePrefs.Money);
                break;
            case "market/START": Assert.Equal(Page_E.InGamePage, w.PageId); break;
            case "buy question/BUY":
                Assert.True(GamePrefs.GetMotoAvailable(MotoEnum.Cross));
                // Reach gave 3000 and the bike costs 2199, so 801 must be left. Checking the
                // amount as well as the ownership catches a bike that is given away or charged
                // twice.
                Assert.Equal(3000 - 2199, GamePrefs.Money);
                Assert.Equal("market", w.FocusScreen);
                break;
            case "buy question/CANCEL":
                Assert.False(GamePrefs.GetMotoAvailable(MotoEnum.Cross));
                Assert.Equal(3000, GamePrefs.Money);
                Assert.Equal("market", w.FocusScreen);
                break;
            case "pause/LEAVE": Assert.Equal(Page_E.MarketPage, w.PageId); break;
            // A ride starts on camera 1, so a single press leads to 2.
            case "pause/CAMERA": Assert.Equal(2, CameraController.CurrentCamera); break;
            case "pause/SOUND": Assert.True(GamePrefs.isMuted); break;
            case "pause/RESUME": Assert.Equal(Page_E.InGamePage, w.PageId); break;
            case "pause/OPTIONS":
                Assert.True(OptionsScreen.Instance!.IsOpen);
                Assert.Equal("options", w.FocusScreen);
                Assert.Equal(Page_E.PausePage, w.PageId);
                break;
            case "offer/WATCH VIDEO": Assert.True(w.Sdk.Presentation.IsShowing); break;
            case "offer/NO THANKS": Assert.True(w.Shown<GameOverPage>().ShowsStats); break;
            case "results/TRY AGAIN": Assert.Equal(Page_E.InGamePage, w.PageId); break;
            case "results/EXIT": Assert.Equal(Page_E.MarketPage, w.PageId); break;
            default: throw new ArgumentException(screen + "/" + button);
        }
    }

    /// <summary>
    /// Each row gives the screen, the screen expected after one Back, and the device. Back is not
    /// always one step up: "withdraw" goes to the title rather than to settings, "pause" leaves the
    /// ride for the market, and the title stays where it is.
    /// </summary>
    [Theory]
    [InlineData("title", "title", false)]
    [InlineData("settings", "title", false)]
    [InlineData("withdraw", "title", false)]
    [InlineData("options", "settings", false)]
    [InlineData("all controls", "options", false)]
    [InlineData("market", "title", false)]
    [InlineData("stats", "title", false)]
    [InlineData("stats", "title", true)]
    [InlineData("buy question", "market", false)]
    [InlineData("pause", "market", false)]
    [InlineData("offer", "results", false)]
    [InlineData("results", "market", false)]
    [InlineData("title", "title", true)]
    [InlineData("settings", "title", true)]
    [InlineData("withdraw", "title", true)]
    [InlineData("options", "settings", true)]
    [InlineData("all controls", "options", true)]
    [InlineData("market", "title", true)]
    [InlineData("buy question", "market", true)]
    [InlineData("pause", "market", true)]
    [InlineData("offer", "results", true)]
    [InlineData("results", "market", true)]
    public void BackLeadsEachScreenToWhereItCameFrom(string screen, string after, bool pad)
    {
        using var w = World();
        var h = new Hands(w, pad);
        Reach(w, h, screen);
        h.Back();
        // Waits because leaving the offer includes a fade. Arguments are evaluated from left to
        // right, so the message names the screen that was showing when the wait ended.
        Assert.True(w.Until(() => w.FocusScreen == after, 2), $"after back: {w.FocusScreen}");
        // Matters most on the title, where there is nothing further back and Back must not close
        // the game.
        Assert.False(w.Host.App.QuitRequested);
        if (screen == "buy question") Assert.False(GamePrefs.GetMotoAvailable(MotoEnum.Cross));
    }

    [Fact]
    public void BackspaceGoesBackAndSpacePressesTheFocusWhereTheScreenHasNoKeysOfItsOwn()
    {
        using var w = World();
        // The title shows ENTER as its hint and has START in focus, so Space acts as a plain press
        // of the focus and opens the market.
        w.Key(KeyCode.Space);
        Assert.Equal(Page_E.MarketPage, w.PageId);
        w.Key(KeyCode.Backspace);
        Assert.Equal(Page_E.StartPage, w.PageId);
        var h = new Hands(w, pad: false);
        Reach(w, h, "settings");
        w.Key(KeyCode.Backspace);
        Assert.Equal("title", w.FocusScreen);
    }

    [Fact]
    public void AHeldDirectionRepeatsAfterADelayAndTheStickMovesTheFocusToo()
    {
        using var w = World();
        var h = new Hands(w, pad: false);
        Reach(w, h, "options");
        Assert.Equal("MASTER VOLUME", w.Focused);
        // The key goes down here and stays down until ReleaseKey below; the repeat can only be
        // seen while it is held.
        w.Host.PressKey(KeyCode.DownArrow);
        w.Frame();
        Assert.Equal("EFFECTS VOLUME", w.Focused);
        // Held a little less than the delay, it stays; then it walks on once per interval.
        w.Seconds(FocusNavigator.RepeatDelay - 0.05);
        Assert.Equal("EFFECTS VOLUME", w.Focused);
        // This passes the end of the delay and one more interval, which makes two steps: EFFECTS
        // VOLUME to STEERING, then to THROTTLE. The extra 0.01 keeps the second step from falling
        // on the very edge of the wait.
        w.Seconds(0.05 + FocusNavigator.RepeatInterval + 0.01);
        Assert.Equal("THROTTLE", w.Focused);
        w.Host.ReleaseKey(KeyCode.DownArrow);
        w.Frame();

        // Negative Y is down. One push followed by a return to the centre counts as a single step,
        // from THROTTLE to STEER LEFT.
        w.Host.Input.SetLeftStick(new System.Numerics.Vector2(0f, -0.9f));
        w.Frame();
        w.Host.Input.SetLeftStick(System.Numerics.Vector2.Zero);
        w.Frame();
        Assert.Equal("STEER LEFT", w.Focused);
        // A slight lean of the stick is not a push.
        w.Host.Input.SetLeftStick(new System.Numerics.Vector2(0f, -0.3f));
        w.Frames(30);
        Assert.Equal("STEER LEFT", w.Focused);
    }

    /// <summary>
    /// Uses the pad buttons that stand for a screen's own keys, without walking the focus to them,
    /// through the market, the ride and the pause screen in turn.
    /// </summary>
    [Fact]
    public void TheGamepadsOwnButtonsAnswerForTheScreensKeys()
    {
        using var w = World();
        var h = new Hands(w, pad: true);
        GamePrefs.Money = 3000;
        Reach(w, h, "market");
        w.Pad(PadButton.RightShoulder);
        Assert.Equal(MotoEnum.Cross, w.Shown<MarketPage>().SelectedMoto);
        // Two steps left from Cross pass the first bike and wrap round to Race. The two steps
        // right that follow bring Cross back, so that it is the bike bought below.
        w.Pad(PadButton.LeftShoulder);
        w.Pad(PadButton.LeftShoulder);
        Assert.Equal(MotoEnum.Race, w.Shown<MarketPage>().SelectedMoto);
        w.Pad(PadButton.RightShoulder);
        w.Pad(PadButton.RightShoulder);
        // The left face button buys, after asking.
        w.Pad(PadButton.West);
        Assert.True(BuyConfirm.Instance!.IsShown);
        Assert.Equal("Buy CROSS for $ 2199?", BuyConfirm.Instance.QuestionText);
        // The question opens with the focus on BUY, so the lower face button confirms it at once.
        w.Pad(PadButton.South);
        Assert.True(GamePrefs.GetMotoAvailable(MotoEnum.Cross));

        h.Choose("START");
        Assert.Equal(Page_E.InGamePage, w.PageId);
        // The lower face button and the right trigger are the speed button while riding.
        foreach (var speed in new[] { PadButton.South, PadButton.RightTrigger })
        {
            // Held for a few frames instead of tapped, because SpeedPressed has to be seen both
            // true during the hold and false after the release.
            w.Host.PressPad(speed);
            w.Frames(3);
            Assert.True(w.Player.SpeedPressed);
            w.Host.ReleasePad(speed);
            w.Frames(2);
            Assert.False(w.Player.SpeedPressed);
        }
        w.Pad(PadButton.Start);
        var pause = w.Shown<PausePage>();
        w.Pad(PadButton.North);
        Assert.Equal(2, CameraController.CurrentCamera);
        w.Pad(PadButton.LeftShoulder);
        Assert.True(GamePrefs.isMuted);
        Assert.True(pause.Contains(pause.SoundOffButton));
        w.Pad(PadButton.East);
        Assert.Equal(Page_E.MarketPage, w.PageId);
    }

    /// <summary>
    /// Buying through the focus opens the question, while the market's own B key buys without it.
    /// Both are tried on the same bike, with the question cancelled in between so that the bike is
    /// still for sale.
    /// </summary>
    [Fact]
    public void BAndATapStillBuyAtOnceWhileTheFocusAsksFirst()
    {
        using var w = World();
        var h = new Hands(w, pad: false);
        GamePrefs.Money = 3000;
        Reach(w, h, "market");
        w.Key(KeyCode.D);
        h.Choose("BUY");
        Assert.True(BuyConfirm.Instance!.IsShown);
        Assert.Equal("Buy CROSS for $ 2199?", BuyConfirm.Instance.QuestionText);
        // While the question is up the market's own keys wait.
        w.Key(KeyCode.D);
        // If D or B got through to the market, either the selected bike or the money would change,
        // so both are checked.
        w.Key(KeyCode.B);
        Assert.Equal(MotoEnum.Cross, w.Shown<MarketPage>().SelectedMoto);
        Assert.Equal(3000, GamePrefs.Money);
        w.Key(KeyCode.Escape);
        Assert.False(BuyConfirm.Instance.IsShown);
        Assert.Equal(3000, GamePrefs.Money);
        Assert.Equal(Page_E.MarketPage, w.PageId);

        // The same key that was ignored under the question now buys directly: 3000 - 2199 = 801.
        w.Key(KeyCode.B);
        Assert.False(BuyConfirm.Instance.IsShown);
        Assert.True(GamePrefs.GetMotoAvailable(MotoEnum.Cross));
        Assert.Equal(801, GamePrefs.Money);
    }

    [Fact]
    public void TheHintsAreDrawnForTheDeviceUsedLastAndGoWhileTheMouseIsUsed()
    {
        using var w = World();
        Assert.Equal(new[] { "START: ENTER" }, w.Navigator.ShownHints());
        Assert.Equal(InputDevice.Keyboard, w.Navigator.HintDevice);

        // A single pad press both moves the focus from START to RATE and switches the hints to the
        // gamepad.
        w.Host.PressPad(PadButton.DPadDown);
        w.Frame();
        w.Host.ReleasePad(PadButton.DPadDown);
        w.Frame();
        Assert.Equal("RATE", w.Focused);
        Assert.Equal(InputDevice.Gamepad, w.Navigator.HintDevice);
        Assert.Equal(new[] { "RATE: A" }, w.Navigator.ShownHints());

        w.Key(KeyCode.UpArrow);
        new Hands(w, pad: false).Choose("START");
        // The market shows a hint for each button at once, naming the screen's own keys, whereas
        // the title shows only the focused button's. Here A and B are keyboard keys; in the
        // gamepad hints below, the same letters are pad buttons for other actions.
        Assert.Equal(
            new[] { "BACK: ESC", "PREVIOUS: A", "NEXT: D", "BUY: B", "START: SPACE" },
            w.Navigator.ShownHints());
        // Up and then down puts the focus back on START, so the device is all that differs from
        // the keyboard hints above.
        w.Pad(PadButton.DPadUp);
        w.Pad(PadButton.DPadDown);
        Assert.Equal(new[] { "BACK: B", "PREVIOUS: LB", "NEXT: RB", "BUY: X", "START: A" }, w.Navigator.ShownHints());

        // A finger or the mouse hides the focus and the hints; the next push only shows them again.
        w.Host.Input.NotePointerMoved();
        w.Frame();
        Assert.False(w.Navigator.RingShown);
        Assert.Empty(w.Navigator.ShownHints());
        // The first push after the pointer only brings the ring back, still on START. The second
        // one moves, and wraps to BACK.
        w.Key(KeyCode.DownArrow);
        Assert.True(w.Navigator.RingShown);
        Assert.Equal("START", w.Focused);
        w.Key(KeyCode.DownArrow);
        Assert.Equal("BACK", w.Focused);
    }

    public static TheoryData<string, string> Screens()
    {
        var data = new TheoryData<string, string>();
        foreach (var row in Orders) data.Add((string)row[0], (string)row[1]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void NoHintCoversAnotherButtonOrLeavesTheScreen(string screen, string order)
    {
        foreach (bool pad in new[] { false, true })
        {
            using var w = World();
            var h = new Hands(w, pad);
            Reach(w, h, screen);
            // Every button in turn has the focus, so every hint a screen can show is drawn once.
            for (int i = 0; i <= order.Split('|').Length; i++)
            {
                // Read again after each step together with the hint places, so that both belong to
                // the same moment.
                var table = w.Navigator.Table!;
                foreach (var (item, place) in w.Navigator.ShownHintPlaces())
                {
                    item.TryGetRect(out var own);
                    string where = $"{screen} ({(pad ? "pad" : "keys")}): the hint of {item.Name} ({own}) at {place}";
                    // Places are measured from the centre of the screen, which spans -240 to 240
                    // across and -400 to 400 up and down.
                    Assert.True(place.X >= -240f && place.X + place.Width <= 240f, where + " leaves the screen");
                    Assert.True(place.Y >= -400f && place.Y + place.Height <= 400f, where + " leaves the screen");
                    foreach (var other in table.Items)
                    {
                        // The hint's own button is skipped because a hint may touch that one.
                        // Hidden buttons and those without a rectangle can't be covered.
                        if (other == item || !other.IsShown || !other.TryGetRect(out var r)) continue;
                        // Two rectangles meet when they overlap on both axes. The comparisons are
                        // strict, so touching edges pass: a hint from X 0 to 50 does not meet a
                        // button that starts at X 50.
                        bool meets = place.X < r.X + r.Width && r.X < place.X + place.Width && place.Y < r.Y + r.Height && r.Y < place.Y + place.Height;
                        Assert.False(meets, where + " covers " + other.Name);
                    }
                }
                h.Down();
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnTheTitleNoHintCoversItsOwnButtonsLabel(bool pad)
    {
        // The title has room round every button, slim DAILY and STATS side by side at the bottom included.
        using var w = World();
        var h = new Hands(w, pad);
        Reach(w, h, "title");
        // One step more than there are items, so the walk comes back round to where it began.
        for (int i = 0; i <= w.Navigator.Table!.Items.Count; i++)
        {
            foreach (var (item, place) in w.Navigator.ShownHintPlaces())
            {
                Assert.True(item.TryGetRect(out var own));
                // The label is written across the middle half of the button's height.
                float low = own.Y + own.Height * 0.25f, high = own.Y + own.Height * 0.75f;
                // Only the middle half counts. For a button at Y 100 with height 40 the label runs
                // from 110 to 130, so a hint ending at 110 is allowed and one ending at 111 is
                // not.
                bool onLabel = place.X < own.X + own.Width && own.X < place.X + place.Width && place.Y < high && low < place.Y + place.Height;
                Assert.False(onLabel, $"the hint of {item.Name} ({own}) at {place} lies on its label");
            }
            h.Down();
        }
    }

    [Fact]
    public void OnlyTheScreenOnTopTakesTheKeys()
    {
        using var w = World();
        var h = new Hands(w, pad: false);
        Reach(w, h, "pause");
        h.Choose("OPTIONS");
        // Over the pause screen, its own keys and taps wait while the options are up.
        w.Key(KeyCode.C);
        // Space would resume the ride and C would change the camera if the pause screen heard
        // them, so the camera must still be 1 and the page still paused.
        w.Key(KeyCode.Space);
        Assert.Equal(1, CameraController.CurrentCamera);
        Assert.Equal(Page_E.PausePage, w.PageId);
        // Escape closes the options alone. If the pause screen took the same press as well, the
        // game would end up in the market.
        w.Key(KeyCode.Escape);
        Assert.False(OptionsScreen.Instance!.IsOpen);
        Assert.Equal(Page_E.PausePage, w.PageId);
        Assert.Equal("pause", w.FocusScreen);
        // Shows that the pause screen gets its keys back once it is on top again.
        w.Key(KeyCode.Space);
        Assert.Equal(Page_E.InGamePage, w.PageId);
    }
}
