using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Engine.UI;

namespace Lanesplit.Gameplay;

/// <summary>The promotion scene: a full-screen picture that opens its link when tapped, and a close button.</summary>
public static class CrossPromotionSceneBuilder
{
    /// <summary>Above every canvas of the game scene, which are hidden while the promotion is up in any case.</summary>
    public const int SortingOrder = 100;

    /// <summary>Builds the promotion into <paramref name="scene"/>; the promotion loads the game scene itself.</summary>
    public static void Build(GameHost host, Scene scene, GameConfig config)
    {
        _ = scene;
        var canvas = ServiceUi.Canvas(host, CrossPromotion.SceneName, SortingOrder);
        var root = canvas.GameObject;
        var promotion = root.AddComponent<CrossPromotion>();
        promotion.url = config.PromoUrl;

        promotion.background = ServiceUi.Fill(host, root, "Background", new Color32(0, 0, 0, 255), takesTaps: false);
        var hitArea = ServiceUi.Fill(host, root, "HitArea", new Color32(0, 0, 0, 0), takesTaps: false);
        hitArea.GameObject.AddComponent<CrossPromotionOpenURLButton>();
        promotion.hitArea = hitArea;

        // The close button lies over the hit area, and can be used from the first frame on, even on the black screen.
        var close = ServiceUi.Element(host, root, "CloseButton", new Vector2(240f - 40f, 400f - 40f), new Vector2(56f, 56f));
        var face = close.AddComponent<Image>();
        face.Color = new Color32(20, 20, 24, 190);
        ServiceUi.Label(host, close, "Cross", "X", Vector2.Zero, new Vector2(56f, 56f), 32f, ServiceUi.Ink);
        var closer = close.AddComponent<CrossPromotionCloseButton>();
        var opener = hitArea.GameObject.GetComponent<CrossPromotionOpenURLButton>()!;

        // The picture opens its link once it is shown; the close button works from the first frame, as a tap does.
        FocusTables.Register(new FocusTable("promotion", 100, () => root.ActiveInHierarchy, root) { Back = () => CrossPromotion.EnableSceneGame(host) }
            .Add(new FocusItem("OPEN", () => hitArea.RaycastTarget && hitArea.IsActiveAndEnabled,
                (out Rect r) => host.UI.TryGetCanvasRect(hitArea.GameObject, out r), () => opener.OnPointerClick(default)), main: true)
            .Add(new FocusItem("CLOSE", () => closer.IsActiveAndEnabled,
                (out Rect r) => host.UI.TryGetCanvasRect(close, out r), () => closer.OnPointerClick(default)) { Key = "ESC", Pad = PadButton.East }));
        FocusNavigator.Ensure(host);
    }
}
