using System.Runtime.CompilerServices;
using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Engine.UI;

namespace Lanesplit.Gameplay;

/// <summary>Lays out the settings menu on a canvas of its own and the small button on the title panel that opens it.</summary>
public static class ConfigMenuBuilder
{
    /// <summary>The menu's drawing order: above the title panel, so it covers it and takes its taps while open.</summary>
    public const int SortingOrder = 20;

    private static readonly Vector2 s_settingsButtonSize = new(132f, 44f);

    /// <summary>Builds the menu, closed, into the scene being built (or the active one).</summary>
    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the scene is built: compiled quickly rather than well
    public static ConfigMenu Build(GameHost host, GameConfig config)
    {
        // The canvas itself stays shown: the game scene's canvases are hidden and shown again as a whole by the
        // promotion, and that must not open the menu.
        var canvas = ServiceUi.Canvas(host, "ConfigMenuCanvas", SortingOrder);
        var menuObject = new GameObject(host, "ConfigMenu");
        menuObject.Transform.SetParent(canvas.Transform, false);
        // The menu covers the whole screen, so taps meant for the title panel below do not get through while it is open.
        ServiceUi.Fill(host, menuObject, "Dim", new Color32(8, 10, 18, 200), takesTaps: true);

        var privacy = ServiceUi.Panel(host, menuObject, "PrivacyMenu", new Vector2(0f, 130f), new Vector2(400f, 400f), ServiceUi.Card);
        ServiceUi.Label(host, privacy, "Heading", "SETTINGS", new Vector2(0f, 160f), new Vector2(380f, 44f), 32f, ServiceUi.Ink);
        var revoke = ServiceUi.Panel(host, menuObject, "RevokeMenu", new Vector2(0f, -210f), new Vector2(400f, 260f), ServiceUi.Card);

        var menu = menuObject.AddComponent<ConfigMenu>();
        menu.privacyUrl = config.PrivacyUrl;
        menu.m_privacyMenu = privacy;
        menu.m_revokeMenu = revoke;

        // The game's own options sit above the privacy items, which stay as they were.
        var options = ServiceUi.Button(host, privacy, "OptionsButton", "OPTIONS", new Vector2(0f, 100f), new Vector2(300f, 52f),
            ServiceUi.Accent, static () => OptionsScreen.Instance?.Open(fromPause: false));
        ServiceUi.Label(host, privacy, "Line", "How we use data for ads:", new Vector2(0f, 50f), new Vector2(380f, 30f), 20f, ServiceUi.Muted);
        var policy = ServiceUi.Button(host, privacy, "PolicyButton", "PRIVACY POLICY", new Vector2(0f, 5f), new Vector2(300f, 52f),
            ServiceUi.Quiet, menu.OpenURL);
        var withdraw = ServiceUi.Button(host, privacy, "WithdrawButton", "WITHDRAW CONSENT", new Vector2(0f, -65f), new Vector2(300f, 52f),
            ServiceUi.Danger, menu.OpneRevoke);
        var close = ServiceUi.Button(host, privacy, "CloseButton", "CLOSE", new Vector2(0f, -135f), new Vector2(300f, 52f),
            ServiceUi.Quiet, menu.CloseMenu);

        ServiceUi.Label(host, revoke, "Question", "Withdraw your consent?", new Vector2(0f, 90f), new Vector2(380f, 36f), 26f, ServiceUi.Ink);
        ServiceUi.Label(host, revoke, "Warning", "The game will close now.", new Vector2(0f, 50f), new Vector2(380f, 30f), 20f, ServiceUi.Muted);
        var yes = ServiceUi.Button(host, revoke, "RevokeButton", "YES, WITHDRAW", new Vector2(0f, -15f), new Vector2(300f, 52f),
            ServiceUi.Danger, menu.Revoke);
        var no = ServiceUi.Button(host, revoke, "CancelButton", "NO, KEEP RIDING", new Vector2(0f, -85f), new Vector2(300f, 52f),
            ServiceUi.Quiet, menu.CloseMenu);

        FocusTables.Register(new FocusTable("settings", 50, () => menu.IsOpen && !revoke.ActiveSelf, menuObject) { Back = menu.CloseMenu }
            .Add(FocusItem.Ui("OPTIONS", options), main: true)
            .Add(FocusItem.Ui("PRIVACY POLICY", policy))
            .Add(FocusItem.Ui("WITHDRAW CONSENT", withdraw))
            .Add(FocusItem.Ui("CLOSE", close, "ESC", PadButton.East)));
        // The question starts on the answer that keeps the consent, so a stray press never ends the game.
        FocusTables.Register(new FocusTable("withdraw", 51, () => menu.IsOpen && revoke.ActiveSelf, menuObject) { Back = menu.CloseMenu }
            .Add(FocusItem.Ui("YES, WITHDRAW", yes))
            .Add(FocusItem.Ui("NO, KEEP RIDING", no, "ESC", PadButton.East), main: true));

        // Closed once more now that the sub-menus are known, as the component may have woken before they were set.
        menu.CloseMenu();
        return menu;
    }

    /// <summary>Puts a small settings button into the top-right corner of the title panel; a tap opens <paramref name="menu"/>.</summary>
    public static Button AddSettingsButton(GameHost host, GameObject titlePanel, ConfigMenu menu)
    {
        var area = host.UI.TryGetCanvasRect(titlePanel, out var panelRect) ? panelRect : Canvas.ReferenceRect;
        // The button is placed from the panel's own centre, so a panel of any size keeps it in its corner.
        var corner = new Vector2(area.Width * 0.5f - s_settingsButtonSize.X * 0.5f - 12f, area.Height * 0.5f - s_settingsButtonSize.Y * 0.5f - 12f);
        var button = ServiceUi.Button(host, titlePanel, "SettingsButton", "SETTINGS", corner, s_settingsButtonSize,
            ServiceUi.Quiet, menu.OpenConfig, 20f);

        // The menu must lie over the panel the button sits on, whatever drawing order that panel was given.
        var menuCanvas = FindCanvas(menu.GameObject);
        var panelCanvas = FindCanvas(titlePanel);
        if (menuCanvas is not null && panelCanvas is not null && menuCanvas.SortingOrder <= panelCanvas.SortingOrder)
            menuCanvas.SortingOrder = panelCanvas.SortingOrder + 1;
        return button;
    }

    private static Canvas? FindCanvas(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }
}
