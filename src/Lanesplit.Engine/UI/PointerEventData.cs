using System.Numerics;

namespace Lanesplit.Engine.UI;

/// <summary>What a tap handler learns about the tap.</summary>
/// <param name="FingerId">The finger that tapped.</param>
/// <param name="ScreenPosition">Where the finger was lifted, in pixels from the bottom-left corner, y up.</param>
/// <param name="CanvasPosition">The same point in canvas units, origin at the canvas centre, y up.</param>
public readonly record struct PointerEventData(int FingerId, Vector2 ScreenPosition, Vector2 CanvasPosition);
