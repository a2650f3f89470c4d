namespace Lanesplit.Engine.UI;

/// <summary>Receives the shown canvases and their elements in drawing order (what is visited later is drawn on top).</summary>
public interface IUIVisitor
{
    /// <summary>A canvas begins; its elements follow.</summary>
    void BeginCanvas(Canvas canvas);

    /// <summary>An image to draw over <paramref name="rect"/> (canvas units, corner at the bottom-left).</summary>
    void VisitImage(Image image, in Rect rect);

    /// <summary>A text to write inside <paramref name="rect"/> (canvas units, corner at the bottom-left).</summary>
    void VisitText(Text text, in Rect rect);

    /// <summary>The canvas's elements are done.</summary>
    void EndCanvas(Canvas canvas);
}
