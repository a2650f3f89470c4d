using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Engine.UI;

namespace Lanesplit.Gameplay;

/// <summary>The few engine-UI pieces the consent screen, the settings menu and the promotion are laid out with.</summary>
internal static class ServiceUi
{
    public static readonly Color32 Backdrop = new(18, 22, 34, 255);
    public static readonly Color32 Card = new(34, 40, 58, 255);
    public static readonly Color32 Ink = new(240, 240, 232, 255);
    public static readonly Color32 Muted = new(170, 178, 196, 255);
    public static readonly Color32 Accent = new(236, 128, 34, 255);
    public static readonly Color32 Quiet = new(70, 82, 110, 255);
    public static readonly Color32 Danger = new(196, 52, 44, 255);
    private static readonly Color32 Shadow = new(0, 0, 0, 110);

    // Corners as round as the game's own art: cards a little rounder than buttons.
    private const float PanelCorner = 18f;

    private static float ButtonCorner(Vector2 size) => MathF.Min(16f, size.Y * 0.3f);

    /// <summary>A root object with a canvas of the given drawing order.</summary>
    public static Canvas Canvas(GameHost host, string name, int sortingOrder)
    {
        var obj = new GameObject(host, name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element centred at <paramref name="position"/> in its parent, without graphics.</summary>
    public static GameObject Element(GameHost host, GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(host, name);
        obj.Transform.SetParent(parent.Transform, false);
        var rect = obj.AddComponent<UIRect>();
        rect.AnchoredPosition = position;
        rect.Size = size;
        return obj;
    }

    /// <summary>A plain block of colour that fills its parent.</summary>
    public static Image Fill(GameHost host, GameObject parent, string name, Color32 colour, bool takesTaps)
    {
        var obj = new GameObject(host, name);
        obj.Transform.SetParent(parent.Transform, false);
        var image = obj.AddComponent<Image>();
        image.Color = colour;
        image.RaycastTarget = takesTaps;
        return image;
    }

    /// <summary>A panel: a card of colour with a soft shadow under it, taking the taps that land on it.</summary>
    public static GameObject Panel(GameHost host, GameObject parent, string name, Vector2 position, Vector2 size, Color32 colour)
    {
        var obj = Element(host, parent, name, position, size);
        var shadow = Element(host, obj, "Shadow", new Vector2(0f, -6f), size);
        var shade = shadow.AddComponent<Image>();
        shade.Color = Shadow;
        shade.CornerRadius = PanelCorner;
        shade.RaycastTarget = false;
        // Children are drawn in order over their parent, so the shadow and then the card are both children.
        var card = Element(host, obj, "Face", Vector2.Zero, size);
        var cardImage = card.AddComponent<Image>();
        cardImage.Color = colour;
        cardImage.CornerRadius = PanelCorner;
        return obj;
    }

    /// <summary>A line of text centred at <paramref name="position"/>; it lets taps through.</summary>
    public static Text Label(GameHost host, GameObject parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color32 colour)
    {
        var obj = Element(host, parent, name, position, size);
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = colour;
        text.Alignment = TextAnchor.MiddleCenter;
        return text;
    }

    /// <summary>A button with a coloured face over a darker edge and a white caption; a tap calls <paramref name="onClick"/>.</summary>
    public static Button Button(GameHost host, GameObject parent, string name, string caption, Vector2 position, Vector2 size,
        Color32 colour, Action onClick, float fontSize = 24f)
    {
        var obj = Element(host, parent, name, position, size);
        var edge = Element(host, obj, "Edge", new Vector2(0f, -4f), size);
        var edgeImage = edge.AddComponent<Image>();
        edgeImage.Color = colour.Scale(0.6f);
        edgeImage.CornerRadius = ButtonCorner(size);
        edgeImage.RaycastTarget = false;
        var face = Element(host, obj, "Face", Vector2.Zero, size);
        var faceImage = face.AddComponent<Image>();
        faceImage.Color = colour;
        faceImage.CornerRadius = ButtonCorner(size);
        // A lighter band over the upper half gives the face the same gloss as the game's own buttons.
        var shine = Element(host, face, "Shine", new Vector2(0f, size.Y * 0.27f), new Vector2(size.X - 12f, size.Y * 0.3f));
        var shineImage = shine.AddComponent<Image>();
        shineImage.Color = new Color32(255, 255, 255, 26);
        shineImage.CornerRadius = ButtonCorner(size) * 0.7f;
        shineImage.RaycastTarget = false;
        Label(host, face, "Caption", caption, Vector2.Zero, size, fontSize, Ink);
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }
}
