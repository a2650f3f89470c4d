namespace Lanesplit.Engine.UI;

/// <summary>A UI element that writes a line or lines of text inside its rectangle.</summary>
/// <remarks>A text lets taps through unless told otherwise, so a label never hides the button it sits on.</remarks>
public sealed class Text : Graphic
{
    /// <summary>A black text that lets taps through.</summary>
    public Text()
    {
        Color = new Color32(0, 0, 0, 255);
        RaycastTarget = false;
    }

    /// <summary>The words shown.</summary>
    public string Value { get; set; } = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>The bitmap font to write with, or null for the renderer's own.</summary>
    public string? FontName { get; set; }

    /// <summary>Where the text sits inside the rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <inheritdoc />
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (Text)source;
        CopyGraphic(s);
        Value = s.Value;
        FontSize = s.FontSize;
        FontName = s.FontName;
        Alignment = s.Alignment;
    }
}
