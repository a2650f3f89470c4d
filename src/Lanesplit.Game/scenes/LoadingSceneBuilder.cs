/*
 * Builds the consent screen in one pass and holds no consent logic itself. GameScenes registers
 * Build under the Loading scene's name. Build puts a GDPRUI component on the canvas root, lays out
 * the text, and hands both buttons to that component's methods. The same two buttons then go into
 * a focus table.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>The launch scene: the consent screen, which goes on to the game scene once the player has agreed.</summary>
public static class LoadingSceneBuilder
{
    private static readonly string[] s_body =
    {
        "Lanesplit is free to play because",
        "it shows ads. Our ad partner may",
        "use data from this device to",
        "choose them. Please read our",
        "privacy policy, then agree to ride.",
    };

    /// <summary>Builds the consent screen into <paramref name="scene"/>.</summary>
    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the scene is built: compiled quickly rather than well
    public static void Build(GameHost host, Scene scene, GameConfig config)
    {
        _ = scene;
        var canvas = ServiceUi.Canvas(host, "GDPRUI", 0);
        var root = canvas.GameObject;
        // Must come before the buttons, whose handlers are bound to this very instance.
        var gdpr = root.AddComponent<GDPRUI>();
        gdpr.URL_VALUE = config.PrivacyUrl;

        ServiceUi.Fill(host, root, "Backdrop", ServiceUi.Backdrop, takesTaps: true);
        ServiceUi.Label(host, root, "Title", "LANESPLIT", new Vector2(0f, 290f), new Vector2(440f, 70f), 56f, ServiceUi.Accent);

        var card = ServiceUi.Panel(host, root, "Card", new Vector2(0f, 20f), new Vector2(420f, 380f), ServiceUi.Card);
        ServiceUi.Label(host, card, "Heading", "YOUR PRIVACY", new Vector2(0f, 145f), new Vector2(400f, 44f), 32f, ServiceUi.Ink);
        // Rows step down 34 units from y 80, so the five lines sit at 80, 46, 12, -22 and -56; a
        // sixth would land at -90, close to the policy button at -130.
        for (int i = 0; i < s_body.Length; i++)
            ServiceUi.Label(host, card, "Line" + i, s_body[i], new Vector2(0f, 80f - i * 34f), new Vector2(400f, 32f), 20f, ServiceUi.Muted);

        var policy = ServiceUi.Button(host, card, "PolicyButton", "PRIVACY POLICY", new Vector2(0f, -130f), new Vector2(300f, 56f),
            ServiceUi.Quiet, gdpr.URL);
        var agree = ServiceUi.Button(host, root, "ConfirmButton", "I AGREE", new Vector2(0f, -260f), new Vector2(300f, 72f),
            ServiceUi.Accent, gdpr.Confirm, 32f);

        // The lambda is read whenever the table is queried, so it follows the root's current
        // state. Unlike the promotion's table, this one sets no Back action.
        FocusTables.Register(new FocusTable("consent", 10, () => root.ActiveInHierarchy, root)
            .Add(FocusItem.Ui("PRIVACY POLICY", policy))
            .Add(FocusItem.Ui("I AGREE", agree), main: true));
        FocusNavigator.Ensure(host);
    }
}
