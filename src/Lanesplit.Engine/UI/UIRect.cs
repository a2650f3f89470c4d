using System.Numerics;

namespace Lanesplit.Engine.UI;

/// <summary>
/// Where a UI element sits, in canvas units: its pivot is placed at <see cref="AnchoredPosition"/> from the centre
/// of the parent element (the canvas centre for a direct child of the canvas). An object without one fills its parent.
/// </summary>
public sealed class UIRect : Component
{
    /// <summary>Where the pivot sits, relative to the centre of the parent element, in canvas units (y up).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>The point of the element that <see cref="AnchoredPosition"/> places, as fractions of its size from its bottom-left corner.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The element's rectangle inside a parent rectangle (both in canvas units, corner at the bottom-left).</summary>
    public Rect PlaceIn(in Rect parent)
    {
        float px = parent.X + parent.Width * 0.5f + AnchoredPosition.X;
        float py = parent.Y + parent.Height * 0.5f + AnchoredPosition.Y;
        return new Rect(px - Pivot.X * Size.X, py - Pivot.Y * Size.Y, Size.X, Size.Y);
    }

    /// <inheritdoc />
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var r = (UIRect)source;
        AnchoredPosition = r.AnchoredPosition;
        Size = r.Size;
        Pivot = r.Pivot;
    }
}
