namespace Lanesplit.Engine.UI;

/// <summary>A UI element that draws something on its rectangle: an image or a text.</summary>
public abstract class Graphic : Component
{
    /// <summary>The colour it is drawn with (the tint of a picture, or the fill of a plain image, or the text colour).</summary>
    public Color32 Color { get; set; } = new(255, 255, 255, 255);

    /// <summary>Whether taps on it are taken (and so do not reach what lies below).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Copies the settings every graphic shares.</summary>
    protected void CopyGraphic(Graphic source)
    {
        Color = source.Color;
        RaycastTarget = source.RaycastTarget;
    }
}
