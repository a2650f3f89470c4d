using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Overlay;

/// <summary>
/// Offers each new touch to the topmost button under it and keeps the finger with the button that took it, so its
/// moves and its end go to that button only.
/// </summary>
/// <remarks>
/// A touch is offered only where the overlay is drawn (inside the overlay camera's viewport), to visible nodes on the
/// stage; alpha does not matter, so an invisible button still takes touches. A button keeps its finger until the
/// finger is lifted, even if it leaves the stage meanwhile; it then gets release outside unless it is still on the
/// stage and under the finger.
/// </remarks>
internal sealed class TouchDispatcher
{
    private readonly OverlayHost _overlay;
    private readonly Dictionary<int, OverlayButton> _captured = new();

    public TouchDispatcher(OverlayHost overlay)
    {
        _overlay = overlay;
    }

    /// <summary>The button that holds a finger, or null.</summary>
    public OverlayButton? GetCaptured(int fingerId) => _captured.TryGetValue(fingerId, out var b) ? b : null;

    public void Dispatch(IReadOnlyList<Touch> touches)
    {
        for (int i = 0; i < touches.Count; i++) Dispatch(touches[i]);
    }

    public void Dispatch(in Touch touch)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Begin(touch);
                break;
            case TouchPhase.Ended:
                End(touch, cancelled: false);
                break;
            case TouchPhase.Canceled:
                End(touch, cancelled: true);
                break;
            default:
                // Moves change nothing the game sees: the outcome is decided where the finger is lifted.
                break;
        }
    }

    private void Begin(in Touch touch)
    {
        // A finger reported down twice without an end: the first press is given up rather than left hanging.
        if (_captured.Remove(touch.FingerId, out var stale))
        {
            stale.ShowUp();
            stale.ReleaseOutside();
        }
        if (_overlay.TouchesBlocked || !_overlay.IsInViewport(touch.Position)) return;
        var point = _overlay.ScreenToOverlay(touch.Position);
        var stage = _overlay.Stage;
        if (!stage.Visible) return;
        var hit = FindTopmost(stage, point, new NodeTransform(stage.X, stage.Y, stage.ScaleX, stage.ScaleY, stage.Alpha));
        if (hit is null) return;
        _captured[touch.FingerId] = hit;
        hit.Press();
    }

    private void End(in Touch touch, bool cancelled)
    {
        if (!_captured.Remove(touch.FingerId, out var button)) return;
        button.ShowUp();
        bool inside = !cancelled && button.IsOnStage
            && button.HitTest(_overlay.ScreenToOverlay(touch.Position), OverlayButton.ReleaseMargin);
        if (inside) button.Release(); else button.ReleaseOutside();
    }

    private static OverlayButton? FindTopmost(DisplayContainer container, Vector2 point, in NodeTransform world)
    {
        var children = container.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (!child.Visible) continue;
            var w = world.Then(child.X, child.Y, child.ScaleX, child.ScaleY, child.Alpha);
            if (child is DisplayContainer inner)
            {
                var found = FindTopmost(inner, point, w);
                if (found is not null) return found;
            }
            else if (child is OverlayButton button && button.IsTouchable && button.HitTest(point, w))
            {
                return button;
            }
        }
        return null;
    }
}
