namespace Lanesplit.Overlay;

/// <summary>
/// Receives the overlay's drawable nodes in drawing order (see <see cref="Stage.Walk"/>), each with its place on the
/// overlay; a renderer implements it once and keeps it, so walking allocates nothing.
/// </summary>
public interface IOverlayVisitor
{
    /// <summary>A sprite (or button) to draw: <see cref="Sprite.Element"/> over <see cref="Sprite.LocalRect"/> placed by <paramref name="world"/>.</summary>
    void VisitSprite(Sprite sprite, in NodeTransform world);

    /// <summary>A label to draw: its glyph quads (<see cref="Label.GetGlyph"/>) placed by <paramref name="world"/>.</summary>
    void VisitLabel(Label label, in NodeTransform world);
}
