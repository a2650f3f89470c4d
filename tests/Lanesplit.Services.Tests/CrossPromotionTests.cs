/*
 * Plays the promotion scene against a test server: it downloads a picture and a link while the
 * game loads behind it, hides the game's canvases, and hands over to the game when it closes.
 * Promo loads the scene and keeps its parts at hand. A test sets the server's answers after
 * building it and before the first step, then steps until the picture is shown or the scene is
 * gone. Most tests end in AssertGameHandedOver, since a tap, a close button or a failed download
 * must all leave the same playable title screen.
 */
using System.Net;
using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Engine.UI;
using Lanesplit.Engine.Web;
using Lanesplit.Gameplay;

namespace Lanesplit.Services.Tests;

[Collection("GameState")]
public sealed class CrossPromotionTests
{
    /// <summary>
    /// Has to be a constant because it is used in InlineData attributes.
    /// </summary>
    private const string Link = "https://ok.example/x";

    /// <summary>The promotion scene loaded as the program launches it, before its first frame.</summary>
    private sealed class Promo : IDisposable
    {
        /// <summary>
        /// loadFrames sets how many frames a background load takes, so a high number keeps the game
        /// away while a test acts. It is set before the scene loads, and no frame has run when the
        /// constructor returns.
        /// </summary>
        public Promo(NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork, int loadFrames = 1)
        {
            W = new ServicesWorld(reachability: reachability);
            W.Host.Scenes.BackgroundFrames = loadFrames;
            W.Host.Scenes.LoadNow(CrossPromotion.SceneName);
            Promotion = W.Host.FindObjectOfType<CrossPromotion>()!;
            Background = Promotion.background!;
            HitArea = Promotion.hitArea!;
            LinkButton = HitArea.GameObject.GetComponent<CrossPromotionOpenURLButton>()!;
            // Looked up now, while the promotion is the only scene. The game's settings menu has a
            // CloseButton too, so a search by name after the game has loaded could find the wrong
            // one.
            Close = W.Named("CloseButton");
            // How the game scene's roots stood when it had just loaded, before the promotion could touch any of them.
            W.Host.FrameEnded += _ =>
            {
                // Takes the picture of the roots once, at the end of the first frame in which the
                // game scene exists. Later frames leave it alone, because by then the promotion
                // has hidden canvases and the record would hold the changed state.
                if (BeforePromotion.Count > 0 || W.GameScene is not { } game) return;
                foreach (var root in game.RootObjects) BeforePromotion[root] = root.ActiveSelf;
            };
        }

        /// <summary>
        /// Each root object of the game scene with its own active flag; empty until the game has
        /// loaded.
        /// </summary>
        public Dictionary<GameObject, bool> BeforePromotion { get; } = new();

        public ServicesWorld W { get; }
        public CrossPromotion Promotion { get; }
        public Image Background { get; }
        public Image HitArea { get; }
        public CrossPromotionOpenURLButton LinkButton { get; }
        public GameObject Close { get; }

        /// <summary>
        /// The background carries no picture until the promotion shows one, so this stays false for
        /// a picture that has been downloaded but is still waiting for the game.
        /// </summary>
        public bool Shown => Background.Picture is not null;
        public bool Gone => !W.IsLoaded(CrossPromotion.SceneName);

        public void UntilShown() => W.StepUntil(() => Shown, "the picture is shown");

        public void UntilGone() => W.StepUntil(() => Gone, "the promotion scene is unloaded");

        /// <summary>A tap in the middle of the screen, where only the promotion's hit area lies.</summary>
        public void TapPicture() => W.TapCanvas(new Vector2(0f, -100f));

        /// <summary>
        /// Gives the outcome of the first log entry for the address. The fallback text makes a
        /// failed comparison readable when no entry exists.
        /// </summary>
        public string OutcomeOf(string address)
        {
            foreach (var entry in W.Host.Web.Log)
                if (entry.Address == address) return entry.Outcome;
            return "never asked for";
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// After the promotion is gone: the game alone, loaded and active, its title panel and settings canvas shown, the
    /// settings menu closed, and every root without a canvas (the inactive template holders too) as it was.
    /// </summary>
    private static void AssertGameHandedOver(Promo p)
    {
        var w = p.W;
        // Takes no steps of its own, so the caller must have run UntilGone before.
        Assert.True(p.Gone);
        Assert.Equal(new[] { GameScenes.Game }, w.LoadedSceneNames());
        Assert.Equal(GameScenes.Game, w.Host.Scenes.ActiveScene?.Name);
        AssertWorldUntouched(p);
        Assert.True(w.Named("TitlePanel").ActiveSelf);
        // The canvas above the menu is shown again, while the IsOpen check below makes sure that
        // the menu itself was not opened with it.
        Assert.True(w.Named("ConfigMenuCanvas").ActiveSelf);
        Assert.Equal(Page_E.StartPage, PageManager.m_page_enum);
        Assert.True(StartPageCtl.instance!.GameObject.ActiveInHierarchy);
        Assert.False(w.Menu().IsOpen);
        // The promotion holds this flag at false while it is up, so it has to be true again
        // afterwards.
        Assert.True(StartPage.enableStartPageBaner);
        Assert.True(p.Promotion.IsDestroyed);
    }

    private static void AssertWorldUntouched(Promo p)
    {
        // An empty record would let the loop below pass without checking anything.
        Assert.NotEmpty(p.BeforePromotion);
        // At least one root must have been inactive from the start. Without it, a promotion that
        // simply switches every root on at its end would go unnoticed.
        Assert.Contains(p.BeforePromotion, e => e.Key.Name == "Templates" && !e.Value);
        // Roots with a canvas are left out, because hiding and showing those is the promotion's
        // job.
        foreach (var (root, active) in p.BeforePromotion)
            if (root.GetComponent<Canvas>() is null) Assert.True(active == root.ActiveSelf, root.Name + " was shown or hidden");
    }

    [Fact]
    public void Picture_and_link_show_the_promotion_over_the_hidden_game_and_a_tap_opens_the_link_once()
    {
        using var p = new Promo();
        var w = p.W;
        // The picture is 3 by 2, so swapped width and height would be noticed.
        w.Server.Serve(ServicesWorld.ImageAddress, PngWriter.Checker(3, 2)).ServeText(ServicesWorld.LinkAddress, Link);

        w.Step();
        // Until the picture comes the screen is solid black, and neither image takes taps.
        Assert.Equal(new Color32(0, 0, 0, 255), p.Background.Color);
        Assert.False(p.HitArea.RaycastTarget);
        Assert.False(p.Background.RaycastTarget);
        p.UntilShown();
        // Picture and link are separate downloads that may finish in either order, so both are
        // waited for.
        w.StepUntil(() => p.LinkButton.Link.Length > 0, "the link arrives");

        Assert.Equal(3, p.Background.Picture!.Width);
        Assert.Equal(2, p.Background.Picture.Height);
        // The black tint has to turn white, or the picture would be drawn black.
        Assert.Equal(new Color32(255, 255, 255, 255), p.Background.Color);
        Assert.True(p.HitArea.RaycastTarget);
        Assert.Equal(GameScenes.Game, w.Host.Scenes.ActiveScene?.Name);
        // Asserting that the title panel is among the canvases also keeps the loop below from
        // running over an empty list.
        var canvases = w.GameCanvasRoots();
        Assert.Contains(StartPageCtl.instance!.GameObject, canvases);
        foreach (var root in canvases) Assert.False(root.ActiveSelf, root.Name + " is shown under the promotion");
        AssertWorldUntouched(p);
        Assert.False(StartPage.enableStartPageBaner);
        Assert.Empty(w.Opened);

        p.TapPicture();
        Assert.Equal(new[] { Link }, w.Opened);
        p.UntilGone();
        // Extra frames give a second opening of the link time to show up before the count is
        // checked again.
        w.Steps(30);

        AssertGameHandedOver(p);
        Assert.Equal(new[] { Link }, w.Opened);
        // One request for the picture and one for the link, with no repeats.
        Assert.Equal(2, w.Host.Web.Log.Count);
        Assert.Equal(WebOutcome.Ok, p.OutcomeOf(ServicesWorld.ImageAddress));
        Assert.Equal(WebOutcome.Ok, p.OutcomeOf(ServicesWorld.LinkAddress));
    }

    /// <summary>
    /// Only http and https addresses open. The row with a trailing line break must be opened with
    /// the break still in it, and the xdg-open row holds a valid address but does not start with
    /// one, so finding an address somewhere in the text is not enough.
    /// </summary>
    [Theory]
    [InlineData(Link, true)]
    [InlineData("http://ok.example/promo?id=7&hl=es", true)]
    [InlineData("https://ok.example/x\n", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("xdg-open https://ok.example/x; rm -rf ~", false)]
    [InlineData("calc.exe", false)]
    [InlineData("", false)]
    public void A_tap_opens_only_a_web_address_exactly_as_downloaded_and_always_closes(string link, bool opened)
    {
        using var p = new Promo();
        var w = p.W;
        w.Server.Serve(ServicesWorld.ImageAddress, PngWriter.Checker(2, 2)).ServeText(ServicesWorld.LinkAddress, link);
        w.Step();
        // Lets the downloads finish, so the comparison below sees the text as served. The tap
        // would otherwise test a link that had not arrived.
        w.Settle();
        p.UntilShown();
        Assert.Equal(link, p.LinkButton.Link);

        p.TapPicture();
        p.UntilGone();

        // Whatever the text was, the promotion has already closed at this point; only the opened
        // address differs between the rows.
        Assert.Equal(opened ? new[] { link } : Array.Empty<string>(), w.Opened);
        AssertGameHandedOver(p);
    }

    /// <summary>
    /// Pairs a failure with the outcome expected in the web log. The first word of the name decides
    /// which download fails, so a new row must start with "picture" or "link" and needs its own
    /// case in the test's switch.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "picture missing", "http 404" },
        { "picture never answers", WebOutcome.Timeout },
        { "picture refused", WebOutcome.Refused },
        { "picture not a picture", WebOutcome.NotAPicture },
        { "picture too large", WebOutcome.TooLarge },
        { "link missing", "http 404" },
        { "link never answers", WebOutcome.Timeout },
        { "link too large", WebOutcome.TooLarge },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_closes_the_promotion_and_opens_nothing(string failure, string outcome)
    {
        using var p = new Promo();
        var w = p.W;
        var picture = PngWriter.Checker(2, 2);
        // Both answers start out good, and the switch then spoils just one, so the closing can be
        // put down to that one failure.
        w.Server.Serve(ServicesWorld.ImageAddress, picture).ServeText(ServicesWorld.LinkAddress, Link);
        bool pictureFails = failure.StartsWith("picture", StringComparison.Ordinal);
        string failing = pictureFails ? ServicesWorld.ImageAddress : ServicesWorld.LinkAddress;
        switch (failure)
        {
            case "picture missing":
            case "link missing":
                w.Server.Status(failing, HttpStatusCode.NotFound);
                break;
            case "picture never answers":
            case "link never answers":
                // A short limit, so that a request left hanging times out without holding up the
                // test run.
                w.Host.Web.Settings.Timeout = TimeSpan.FromMilliseconds(50);
                w.Server.Hang(failing);
                break;
            case "picture refused":
                w.Server.Refuse(failing);
                break;
            case "picture not a picture":
                w.Server.ServeText(failing, "<html>no picture here</html>");
                break;
            case "picture too large":
                // One byte less than the picture's size, the tightest limit that must still refuse
                // it.
                w.Host.Web.Settings.MaxPictureBytes = picture.Length - 1;
                break;
            case "link too large":
                // The link is 20 bytes long, so a limit of 8 cuts it off.
                w.Host.Web.Settings.MaxTextBytes = 8;
                break;
        }

        w.Step();
        w.Settle();
        p.UntilGone();
        w.Steps(10);

        Assert.Equal(outcome, p.OutcomeOf(failing));
        Assert.Empty(w.Opened);
        // Checked for picture failures only. When the link fails, the picture may or may not have
        // been shown first, depending on which answer came sooner.
        if (pictureFails) Assert.Null(p.Background.Picture);
        AssertGameHandedOver(p);
    }

    [Fact]
    public void A_missing_link_closes_the_promotion_even_after_its_picture_was_shown()
    {
        using var p = new Promo();
        var w = p.W;
        w.Server.Serve(ServicesWorld.ImageAddress, PngWriter.Checker(2, 2));
        // Holding the link back fixes the order: the picture is certain to be on screen before the
        // link fails.
        var link = w.Server.Hold(ServicesWorld.LinkAddress);
        w.Step();
        p.UntilShown();
        // A link that is merely late must not close the promotion.
        Assert.False(p.Gone);

        link.Open(Array.Empty<byte>(), HttpStatusCode.NotFound);
        p.UntilGone();

        Assert.Empty(w.Opened);
        AssertGameHandedOver(p);
    }

    [Fact]
    public void A_tap_before_the_link_has_arrived_closes_the_promotion_without_opening_anything()
    {
        using var p = new Promo();
        var w = p.W;
        w.Server.Serve(ServicesWorld.ImageAddress, PngWriter.Checker(2, 2));
        var link = w.Server.Hold(ServicesWorld.LinkAddress);
        w.Step();
        p.UntilShown();

        p.TapPicture();
        p.UntilGone();
        // The link that turns up after the promotion closed is dropped.
        link.OpenText(Link);
        // Gives the late answer time to be handled, so that a link opened after the close would be
        // caught below.
        w.Settle();
        w.Steps(10);

        Assert.Empty(w.Opened);
        // Closing ends the open request, so the log shows it as cancelled and not as Ok, although
        // the server answered in the end.
        Assert.Equal(WebOutcome.Cancelled, p.OutcomeOf(ServicesWorld.LinkAddress));
        AssertGameHandedOver(p);
    }

    [Fact]
    public void The_close_button_ends_a_shown_promotion_without_opening_the_link()
    {
        using var p = new Promo();
        var w = p.W;
        w.Server.Serve(ServicesWorld.ImageAddress, PngWriter.Checker(2, 2)).ServeText(ServicesWorld.LinkAddress, Link);
        w.Step();
        // The link has arrived before the close, so an empty Opened list means that the button
        // ignored it and not that there was nothing to open.
        w.Settle();
        p.UntilShown();

        w.Tap(p.Close);
        p.UntilGone();

        Assert.Empty(w.Opened);
        AssertGameHandedOver(p);
    }

    [Fact]
    public void A_close_while_the_picture_is_on_its_way_ends_the_promotion_for_good()
    {
        // A slow unload leaves the promotion's scene in place for a while after the close.
        using var p = new Promo(loadFrames: 12);
        var w = p.W;
        // The held answer is never released, so the picture stays on its way until the close
        // cancels it.
        w.Server.Hold(ServicesWorld.ImageAddress);
        w.Server.ServeText(ServicesWorld.LinkAddress, Link);
        w.Step();
        // Waiting for IsLoadDone puts the close after the game was hidden; the theory below covers
        // a close before the game has loaded.
        w.StepUntil(() => p.Promotion.IsLoadDone, "the game loads and is hidden");

        w.Tap(p.Close);
        p.UntilGone();
        w.Steps(30);

        Assert.Equal(WebOutcome.Cancelled, p.OutcomeOf(ServicesWorld.ImageAddress));
        Assert.Null(p.Background.Picture);
        Assert.Empty(w.Opened);
        AssertGameHandedOver(p);
    }

    /// <summary>
    /// One row closes through a failed download and the other through the player, both while the
    /// game is still 40 frames from being loaded.
    /// </summary>
    [Theory]
    [InlineData("link missing")]
    [InlineData("close tapped")]
    public void A_close_before_the_game_has_loaded_still_leaves_the_game_loaded_shown_and_active(string close)
    {
        using var p = new Promo(loadFrames: 40);
        var w = p.W;
        w.Server.Serve(ServicesWorld.ImageAddress, PngWriter.Checker(2, 2));
        if (close == "link missing") w.Server.Status(ServicesWorld.LinkAddress, HttpStatusCode.NotFound);
        else w.Server.ServeText(ServicesWorld.LinkAddress, Link);

        w.Step();
        // Settling lets the 404 arrive, and that alone has to close the promotion. The game must
        // still be loading afterwards, which is checked below.
        if (close == "link missing") w.Settle();
        else w.Tap(p.Close);

        // Closing this early happens in two stages. The canvas disappears at once, but the scene
        // stays until the game is there to take over.
        Assert.True(p.Promotion.IsClosed);
        Assert.False(w.IsLoaded(GameScenes.Game));
        Assert.False(p.Promotion.GetComponent<Canvas>()!.IsShown);
        Assert.False(p.Gone);

        p.UntilGone();
        w.Steps(30);

        AssertGameHandedOver(p);
        // The picture was served, yet a closed promotion must not put it on screen.
        Assert.Null(p.Background.Picture);
        Assert.Empty(w.Opened);
    }

    [Fact]
    public void Without_network_nothing_is_downloaded_and_the_promotion_steps_aside_once_the_game_has_loaded()
    {
        using var p = new Promo(NetworkReachability.NotReachable, loadFrames: 20);
        // Watches every frame from the first one on, because a panel hidden for a single frame
        // would be missed by a check at the end.
        var w = p.W;
        // The title panel hides itself until the title screen shows it; after that nothing may hide it again.
        bool titleShown = false, hiddenAgain = false;
        w.Host.FrameEnded += _ =>
        {
            if (StartPageCtl.instance is not { } title) return;
            // Hidden frames count only after a shown one: hidden, shown, shown passes, while
            // hidden, shown, hidden sets hiddenAgain. The |= keeps it set even if the panel comes
            // back later.
            if (title.GameObject.ActiveSelf) titleShown = true;
            else hiddenAgain |= titleShown;
        };

        w.Step();
        // Unlike a promotion with a network, this one leaves the flag on while it waits for the
        // game.
        Assert.True(StartPage.enableStartPageBaner);
        Assert.False(w.IsLoaded(GameScenes.Game));
        p.UntilGone();

        // The client's log and the server's list are both checked, so a request that reached only
        // one of them would still be caught.
        Assert.Empty(w.Host.Web.Log);
        Assert.Empty(w.Server.Requested);
        Assert.Equal(string.Empty, p.LinkButton.Link);
        Assert.Empty(w.Opened);
        Assert.Equal(new[] { GameScenes.Game }, w.LoadedSceneNames());
        Assert.Equal(GameScenes.Game, w.Host.Scenes.ActiveScene?.Name);
        w.Steps(10);
        Assert.True(titleShown);
        Assert.False(hiddenAgain);
        Assert.True(StartPageCtl.instance!.GameObject.ActiveInHierarchy);
        AssertWorldUntouched(p);
    }

    [Fact]
    public void A_picture_that_comes_before_the_game_is_shown_in_the_step_that_hides_the_game()
    {
        using var p = new Promo(loadFrames: 30);
        var w = p.W;
        w.Server.Serve(ServicesWorld.ImageAddress, PngWriter.Checker(2, 2)).ServeText(ServicesWorld.LinkAddress, Link);
        w.Step();
        w.Settle();
        // Picture and link are there, but the game is not, so the screen stays black and takes no
        // taps.
        Assert.False(p.Shown);
        Assert.False(p.HitArea.RaycastTarget);

        w.StepUntil(() => w.IsLoaded(GameScenes.Game), "the game scene loads");
        // The frame that finishes the load does not show the picture yet; the single step after it
        // must show the picture and hide the canvases together.
        Assert.False(p.Shown);
        w.Step();

        Assert.True(p.Shown);
        // When the picture comes first, IsLoadDone is still false in the step that hides the game,
        // so it cannot be used here as the sign that the canvases are hidden.
        Assert.False(p.Promotion.IsLoadDone);
        foreach (var root in w.GameCanvasRoots()) Assert.False(root.ActiveSelf, root.Name + " is shown under the promotion");
        Assert.Equal(GameScenes.Game, w.Host.Scenes.ActiveScene?.Name);
    }

    [Fact]
    public void A_game_that_loads_before_the_picture_is_hidden_at_once_and_the_black_screen_takes_no_taps()
    {
        using var p = new Promo();
        var w = p.W;
        // Held so that the game is sure to finish loading before the picture arrives.
        var picture = w.Server.Hold(ServicesWorld.ImageAddress);
        w.Server.ServeText(ServicesWorld.LinkAddress, Link);
        w.Step();
        w.StepUntil(() => w.IsLoaded(GameScenes.Game), "the game scene loads");
        w.Step();

        Assert.True(p.Promotion.IsLoadDone);
        // Without this the loop below would pass on a scene that has no canvases.
        Assert.NotEmpty(w.GameCanvasRoots());
        foreach (var root in w.GameCanvasRoots()) Assert.False(root.ActiveSelf, root.Name + " is shown under the promotion");
        Assert.Equal(GameScenes.Game, w.Host.Scenes.ActiveScene?.Name);
        // The hit area takes taps only once the picture is shown, so a tap on the black screen
        // neither closes the promotion nor opens the link.
        p.TapPicture();
        Assert.False(p.Gone);
        Assert.Empty(w.Opened);

        picture.Open(PngWriter.Checker(2, 2));
        p.UntilShown();
        Assert.True(p.HitArea.RaycastTarget);
    }

    [Fact]
    public void Closing_shows_again_only_what_the_promotion_hid_and_keeps_the_settings_menu_closed()
    {
        using var p = new Promo();
        var w = p.W;
        w.Server.Serve(ServicesWorld.ImageAddress, PngWriter.Checker(2, 2)).ServeText(ServicesWorld.LinkAddress, Link);
        w.Step();
        w.Settle();
        p.UntilShown();
        // A canvas that another part of the game keeps hidden, and one it keeps shown, both added under the promotion.
        var elsewhere = w.AddGameRoot("HiddenElsewhere");
        elsewhere.AddComponent<Canvas>();
        elsewhere.SetActive(false);
        var late = w.AddGameRoot("ShownLate");
        late.AddComponent<Canvas>();

        w.Tap(p.Close);
        p.UntilGone();

        // Showing every canvas at the end would turn this one on, and flipping every canvas would
        // turn the next one off. Both results hold only if the promotion shows again just the
        // canvases it hid itself.
        Assert.False(elsewhere.ActiveSelf);
        Assert.True(late.ActiveSelf);
        // The two added roots are not in BeforePromotion, which was filled when the game loaded,
        // so this check does not cover them.
        AssertGameHandedOver(p);
    }
}
