/*
 * Plays the settings menu with taps and checks which parts are shown, what is stored under the
 * consent key and whether the game asks to quit. Most tests start from TitleScreen, which loads
 * the real game scene with consent already stored, tap buttons by name and compare the three
 * visible states through AssertShown. The last two build the menu directly with ConfigMenuBuilder,
 * to cover a menu made during a scene build and one laid over a panel with a high drawing order.
 */
using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Engine.UI;
using Lanesplit.Gameplay;

namespace Lanesplit.Services.Tests;

/// <summary>
/// The pages keep static state (PageManager.m_page_enum, StartPageCtl.instance), and xUnit does not
/// run classes of one collection in parallel, so a test class that touches this state has to join
/// the same collection.
/// </summary>
[Collection("GameState")]
public sealed class ConfigMenuTests
{
    /// <summary>
    /// The stored consent: agreeing writes 1 here and withdrawing writes 0.
    /// </summary>
    private const string Key = "ENABLE_PRIVACY_POLICY";

    /// <summary>The game scene on the title screen, with the settings menu and its button on the title panel.</summary>
    private static ServicesWorld TitleScreen(ISettingsStore? store = null)
    {
        var w = new ServicesWorld(store);
        // Consent starts as 1, so a test can tell a withdrawal (0) from a menu that wrote nothing
        // (still 1).
        w.Store.SetInt(Key, 1);
        w.Host.Scenes.LoadNow(GameScenes.Game);
        w.CompleteGameScene();
        w.Steps(3);
        // Stops a test early when the title screen did not come up, since the taps that follow
        // would otherwise fail for an unrelated reason.
        Assert.Equal(Page_E.StartPage, PageManager.m_page_enum);
        return w;
    }

    private static void AssertShown(ServicesWorld w, bool menu, bool privacy, bool revoke)
    {
        // Compares ActiveInHierarchy, which is false for both parts whenever the menu above them
        // is off, whatever their own flags say. Tests that care about the parts' own flags check
        // ActiveSelf as well.
        var m = w.Menu();
        Assert.Equal(menu, m.GameObject.ActiveInHierarchy);
        Assert.Equal(privacy, m.m_privacyMenu!.ActiveInHierarchy);
        Assert.Equal(revoke, m.m_revokeMenu!.ActiveInHierarchy);
    }

    [Fact]
    public void The_menu_starts_closed_and_leaves_the_title_panel_to_the_player()
    {
        using var w = TitleScreen();

        AssertShown(w, menu: false, privacy: false, revoke: false);
        // AssertShown would pass with these flags left on under a closed menu, and the next
        // opening would then show the revoke question at once.
        Assert.False(w.Menu().m_privacyMenu!.ActiveSelf);
        Assert.False(w.Menu().m_revokeMenu!.ActiveSelf);
        var settings = w.Named("SettingsButton");
        Assert.Same(StartPageCtl.instance!.GameObject, settings.Transform.Parent!.GameObject);
        Assert.True(settings.ActiveInHierarchy);

        w.Tap("StartButton");
        Assert.Equal(Page_E.MarketPage, PageManager.m_page_enum);
        // The button goes with the panel it sits on.
        Assert.False(settings.ActiveInHierarchy);
    }

    [Fact]
    public void The_settings_button_opens_the_menu_on_its_privacy_part_over_the_title_panel()
    {
        using var w = TitleScreen();

        w.Tap("SettingsButton");

        AssertShown(w, menu: true, privacy: true, revoke: false);
        // The menu object hangs under a canvas of its own, so the drawing order is read from its
        // parent.
        var menuCanvas = w.Menu().Transform.Parent!.GameObject.GetComponent<Canvas>()!;
        var titleCanvas = StartPageCtl.instance!.GameObject.GetComponent<Canvas>()!;
        Assert.True(menuCanvas.SortingOrder > titleCanvas.SortingOrder);

        // While the menu is open the title panel's buttons below it take no taps.
        w.Tap("StartButton");
        // A tap that got through would have moved the page to MarketPage, as it does with the menu
        // closed.
        Assert.Equal(Page_E.StartPage, PageManager.m_page_enum);
        Assert.False(w.Host.App.QuitRequested);
    }

    [Fact]
    public void The_policy_link_opens_the_privacy_page_and_the_menu_stays_open()
    {
        using var w = TitleScreen();
        w.Tap("SettingsButton");

        w.Tap(w.Named(w.Menu().m_privacyMenu!, "PolicyButton"));

        Assert.Equal(new[] { w.Config.PrivacyUrl }, w.Opened);
        AssertShown(w, menu: true, privacy: true, revoke: false);
        Assert.False(w.Host.App.QuitRequested);
    }

    [Fact]
    public void Withdrawing_asks_first_and_changes_nothing_until_the_player_says_yes()
    {
        var store = new SaveRecordingStore();
        using var w = TitleScreen(store);
        // Set only after the world exists, because the callback reads the quit flag from that
        // world's host.
        store.QuitRequested = () => w.Host.App.QuitRequested;
        w.Tap("SettingsButton");

        w.Tap("WithdrawButton");

        // The question appears in addition to the privacy part, which stays shown beneath it.
        AssertShown(w, menu: true, privacy: true, revoke: true);
        Assert.Equal(1, store.GetInt(Key));
        Assert.Empty(store.Saves);
        Assert.False(w.Host.App.QuitRequested);
    }

    /// <summary>
    /// Both ways out must reset the menu the same way, so the whole sequence runs once for each
    /// button.
    /// </summary>
    [Theory]
    [InlineData("CancelButton")]
    [InlineData("CloseButton")]
    public void Closing_and_opening_again_after_the_question_shows_the_privacy_part_only(string closeWith)
    {
        using var w = TitleScreen();
        w.Tap("SettingsButton");
        w.Tap("WithdrawButton");

        w.Tap(closeWith);
        AssertShown(w, menu: false, privacy: false, revoke: false);
        // The parts must be switched off themselves and not just hidden by the closed menu, or the
        // revoke question would come back at the next opening.
        Assert.False(w.Menu().m_privacyMenu!.ActiveSelf);
        Assert.False(w.Menu().m_revokeMenu!.ActiveSelf);

        w.Tap("SettingsButton");
        AssertShown(w, menu: true, privacy: true, revoke: false);
        Assert.Equal(1, w.Store.GetInt(Key));
        Assert.False(w.Host.App.QuitRequested);
    }

    [Fact]
    public void Saying_yes_stores_zero_and_saves_it_before_the_game_quits()
    {
        var store = new SaveRecordingStore();
        using var w = TitleScreen(store);
        store.QuitRequested = () => w.Host.App.QuitRequested;
        w.Tap("SettingsButton");
        w.Tap("WithdrawButton");

        w.Tap("RevokeButton");

        Assert.True(w.Host.App.QuitRequested);
        Assert.Equal(0, store.GetInt(Key));
        // Each entry pairs the stored value with the quit flag at the moment of the save. Quitting
        // before saving would record (0, true), and saving before writing the zero would record
        // (1, false), so neither wrong order passes.
        Assert.Contains((0, false), store.Saves);
        Assert.Empty(w.Opened);
    }

    [Fact]
    public void A_menu_built_with_its_scene_opens_and_closes_as_one_added_to_a_loaded_scene_does()
    {
        using var w = new ServicesWorld();
        // Everything is made inside the scene build here, so the menu's component wakes only when the menu is first opened.
        w.Host.Scenes.Register("Title", (h, _) =>
        {
            var panel = new GameObject(h, "TitlePanel");
            panel.AddComponent<Canvas>();
            // Build comes first because AddSettingsButton needs the finished menu to connect the
            // button to.
            var built = ConfigMenuBuilder.Build(h, w.Config);
            ConfigMenuBuilder.AddSettingsButton(h, panel, built);
        });
        w.Host.Scenes.LoadNow("Title");
        w.Step();
        AssertShown(w, menu: false, privacy: false, revoke: false);

        w.Tap("SettingsButton");
        AssertShown(w, menu: true, privacy: true, revoke: false);
        w.Tap("WithdrawButton");
        AssertShown(w, menu: true, privacy: true, revoke: true);
        w.Tap("CancelButton");
        AssertShown(w, menu: false, privacy: false, revoke: false);
        w.Tap("SettingsButton");
        AssertShown(w, menu: true, privacy: true, revoke: false);
    }

    [Fact]
    public void The_menu_lies_over_a_title_panel_of_any_drawing_order()
    {
        using var w = new ServicesWorld();
        var panelCanvas = new GameObject(w.Host, "Panel").AddComponent<Canvas>();
        // Seven above the builder's own order, so the menu would lie under this panel if its
        // canvas kept the default.
        panelCanvas.SortingOrder = ConfigMenuBuilder.SortingOrder + 7;
        var menu = ConfigMenuBuilder.Build(w.Host, w.Config);

        var button = ConfigMenuBuilder.AddSettingsButton(w.Host, panelCanvas.GameObject, menu);

        // Build was never given the panel, so the order can only be settled by AddSettingsButton,
        // which receives both.
        Assert.True(menu.Transform.Parent!.GameObject.GetComponent<Canvas>()!.SortingOrder > panelCanvas.SortingOrder);
        // The button sits inside the panel's top-right corner.
        Assert.True(w.Host.UI.TryGetCanvasRect(button.GameObject, out var r));
        // Canvas coordinates have their origin at the centre. Positive X and Y put the rectangle
        // in the top-right quarter, and the half-size limits keep its far edges on the canvas.
        Assert.True(r.X > 0f && r.Y > 0f && r.X + r.Width <= Canvas.ReferenceWidth / 2f && r.Y + r.Height <= Canvas.ReferenceHeight / 2f);
        w.Step();
        w.Tap(button.GameObject);
        Assert.True(menu.IsOpen);
        // Open, the menu covers the whole screen, the panel's corners too.
        var top = w.Host.UI.RaycastAt(w.Host.UI.CanvasToScreen(new Vector2(-230f, -390f)));
        Assert.NotNull(top);
        Assert.Same(menu.GameObject, FindMenu(top!.GameObject));
    }

    private static GameObject? FindMenu(GameObject obj)
    {
        // Starts at the hit object itself and climbs to the root, so a hit on any child of the
        // menu counts. With no menu on the way the result is null and the caller's Assert.Same
        // fails.
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<ConfigMenu>() is not null) return t.GameObject;
        return null;
    }
}
