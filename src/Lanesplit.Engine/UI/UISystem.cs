using System.Numerics;

namespace Lanesplit.Engine.UI;

/// <summary>
/// The engine UI of one engine instance: its canvases in drawing order, the mapping between screen pixels and canvas
/// units, and the tap dispatch that turns this frame's touches into clicks.
/// </summary>
/// <remarks>
/// The canvas's 480 × 800 reference area is shown as large as the screen allows without cropping and centred on it,
/// so a screen of another shape gets bars on two sides. Pixels and canvas units both run with y up.
/// </remarks>
public sealed class UISystem
{
    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<(int Finger, GameObject? Target)> _presses = new();
    private readonly List<IPointerClickHandler> _handlers = new();
    private readonly HitFinder _hitFinder = new();
    private Canvas[] _ordered = new Canvas[8];
    private int _orderedCount;
    private bool _orderChanged;
    private long _nextSequence;

    internal UISystem(GameHost host)
    {
        _host = host;
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            float w = _host.App.ScreenWidth, h = _host.App.ScreenHeight;
            return MathF.Max(0f, MathF.Min(w / Canvas.ReferenceWidth, h / Canvas.ReferenceHeight));
        }
    }

    /// <summary>Number of canvases that exist (shown or not).</summary>
    public int CanvasCount => _canvases.Count;

    /// <summary>Where the reference area lies on the screen, in pixels from the bottom-left corner.</summary>
    public Rect CanvasScreenRect => CanvasToScreen(Canvas.ReferenceRect);

    /// <summary>A screen point (pixels, origin bottom-left, y up) in canvas units (origin at the canvas centre, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 pixels)
    {
        float s = Scale;
        if (s <= 0f) return new Vector2(float.NaN, float.NaN);
        return new Vector2((pixels.X - _host.App.ScreenWidth * 0.5f) / s, (pixels.Y - _host.App.ScreenHeight * 0.5f) / s);
    }

    /// <summary>A point in canvas units on the screen, in pixels from the bottom-left corner.</summary>
    public Vector2 CanvasToScreen(Vector2 units)
    {
        float s = Scale;
        return new Vector2(_host.App.ScreenWidth * 0.5f + units.X * s, _host.App.ScreenHeight * 0.5f + units.Y * s);
    }

    /// <summary>A rectangle in canvas units on the screen, in pixels from the bottom-left corner.</summary>
    public Rect CanvasToScreen(in Rect units)
    {
        float s = Scale;
        var corner = CanvasToScreen(new Vector2(units.X, units.Y));
        return new Rect(corner.X, corner.Y, units.Width * s, units.Height * s);
    }

    /// <summary>
    /// Walks the shown canvases in drawing order (rising sort order) and, in each, its shown elements: an object's
    /// own graphics, then its children in order, so children are drawn over their parents.
    /// </summary>
    public void Visit(IUIVisitor visitor)
    {
        ArgumentNullException.ThrowIfNull(visitor);
        RefreshOrder();
        for (int i = 0; i < _orderedCount; i++)
        {
            var canvas = _ordered[i];
            if (!canvas.IsActiveAndEnabled) continue;
            visitor.BeginCanvas(canvas);
            VisitObject(canvas.GameObject, Canvas.ReferenceRect, visitor);
            visitor.EndCanvas(canvas);
        }
    }

    /// <summary>The rectangle of an element in canvas units, when the object lies on a canvas.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Asked of an engine instance's UI with its other layout questions.")]
    public bool TryGetCanvasRect(GameObject element, out Rect rect)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (element.GetComponent<Canvas>() is not null)
        {
            rect = Canvas.ReferenceRect;
            return true;
        }
        var parent = element.Transform.Parent;
        if (parent is null || !TryGetCanvasRect(parent.GameObject, out var parentRect))
        {
            rect = default;
            return false;
        }
        var own = element.GetComponent<UIRect>();
        rect = own is null ? parentRect : own.PlaceIn(parentRect);
        return true;
    }

    /// <summary>The topmost shown tap-taking graphic under a screen point (pixels, origin bottom-left), or null.</summary>
    public Graphic? RaycastAt(Vector2 pixels) => Raycast(pixels, out _);

    /// <summary>The object whose tap handlers a tap at a screen point would reach, or null when the tap reaches none.</summary>
    public GameObject? ClickTargetAt(Vector2 pixels) => FindClickTarget(pixels);

    internal void Register(Canvas canvas)
    {
        if (canvas.Registered) return;
        canvas.Registered = true;
        canvas.Sequence = _nextSequence++;
        _canvases.Add(canvas);
        _orderChanged = true;
    }

    internal void Unregister(Canvas canvas)
    {
        if (!canvas.Registered) return;
        canvas.Registered = false;
        _canvases.Remove(canvas);
        _orderChanged = true;
    }

    internal void MarkOrderChanged() => _orderChanged = true;

    /// <summary>Turns this frame's touches into clicks: a finger that comes up on the element it went down on clicks it.</summary>
    internal void DispatchTouches()
    {
        var input = _host.Input;
        int count = input.TouchCount;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var touch = input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    SetPress(touch.FingerId, FindClickTarget(touch.Position));
                    break;
                case TouchPhase.Ended:
                    var pressed = TakePress(touch.FingerId);
                    if (pressed is null) break;
                    // The element is looked for again where the finger came up, as what is under it may have changed.
                    if (ReferenceEquals(FindClickTarget(touch.Position), pressed)) Click(pressed, touch);
                    break;
                case TouchPhase.Canceled:
                    TakePress(touch.FingerId);
                    break;
            }
        }
    }

    private void Click(GameObject target, Touch touch)
    {
        var data = new PointerEventData(touch.FingerId, touch.Position, ScreenToCanvas(touch.Position));
        // The handlers are gathered first, so a handler that adds or removes components does not change the list being called.
        _handlers.Clear();
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IPointerClickHandler h && components[i].IsActiveAndEnabled) _handlers.Add(h);
        try
        {
            for (int i = 0; i < _handlers.Count; i++)
            {
                // A handler that hid or destroyed the element ends the tap for the handlers after it.
                if (((Component)_handlers[i]).IsActiveAndEnabled) _handlers[i].OnPointerClick(data);
            }
        }
        finally
        {
            _handlers.Clear();
        }
    }

    private GameObject? FindClickTarget(Vector2 pixels)
    {
        var hit = Raycast(pixels, out var canvas);
        if (hit is null || canvas is null) return null;
        // A tap on a graphic with no handler of its own goes to the nearest element above it that has one.
        var stop = canvas.GameObject;
        for (var obj = hit.GameObject; ; obj = obj.Transform.Parent!.GameObject)
        {
            if (HasClickHandler(obj)) return obj;
            if (ReferenceEquals(obj, stop) || obj.Transform.Parent is null) return null;
        }
    }

    private static bool HasClickHandler(GameObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IPointerClickHandler && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    private Graphic? Raycast(Vector2 pixels, out Canvas? canvas)
    {
        var point = ScreenToCanvas(pixels);
        _hitFinder.Reset(point);
        // Walked in drawing order: the last graphic under the point is the one drawn on top.
        Visit(_hitFinder);
        canvas = _hitFinder.HitCanvas;
        var hit = _hitFinder.Hit;
        _hitFinder.Reset(default);
        return hit;
    }

    private void SetPress(int finger, GameObject? target)
    {
        for (int i = 0; i < _presses.Count; i++)
        {
            if (_presses[i].Finger != finger) continue;
            _presses[i] = (finger, target);
            return;
        }
        _presses.Add((finger, target));
    }

    private GameObject? TakePress(int finger)
    {
        for (int i = 0; i < _presses.Count; i++)
        {
            if (_presses[i].Finger != finger) continue;
            var target = _presses[i].Target;
            _presses.RemoveAt(i);
            return target;
        }
        return null;
    }

    private void RefreshOrder()
    {
        if (!_orderChanged) return;
        _orderChanged = false;
        if (_ordered.Length < _canvases.Count) _ordered = new Canvas[Math.Max(_canvases.Count, _ordered.Length * 2)];
        Array.Clear(_ordered);
        _orderedCount = _canvases.Count;
        _canvases.CopyTo(_ordered, 0);
        // Insertion sort: stable and without allocation, and there are only ever a handful of canvases.
        for (int i = 1; i < _orderedCount; i++)
        {
            var c = _ordered[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _ordered[j]))
            {
                _ordered[j + 1] = _ordered[j];
                j--;
            }
            _ordered[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.Sequence < b.Sequence);

    private static void VisitObject(GameObject obj, Rect rect, IUIVisitor visitor)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is Image image) visitor.VisitImage(image, rect);
            else if (c is Text text) visitor.VisitText(text, rect);
        }
        var transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (child.IsDestroyed || !child.ActiveSelf) continue;
            // A canvas below another is a layer of its own, drawn in its own turn.
            if (child.GetComponent<Canvas>() is not null) continue;
            var place = child.GetComponent<UIRect>();
            VisitObject(child, place is null ? rect : place.PlaceIn(rect), visitor);
        }
    }

    private sealed class HitFinder : IUIVisitor
    {
        private Vector2 _point;
        private Canvas? _current;

        public Graphic? Hit { get; private set; }

        public Canvas? HitCanvas { get; private set; }

        public void Reset(Vector2 point)
        {
            _point = point;
            _current = null;
            Hit = null;
            HitCanvas = null;
        }

        public void BeginCanvas(Canvas canvas) => _current = canvas;

        public void EndCanvas(Canvas canvas) => _current = null;

        public void VisitImage(Image image, in Rect rect) => Consider(image, rect);

        public void VisitText(Text text, in Rect rect) => Consider(text, rect);

        private void Consider(Graphic graphic, in Rect rect)
        {
            if (!graphic.RaycastTarget || !rect.Contains(_point.X, _point.Y)) return;
            Hit = graphic;
            HitCanvas = _current;
        }
    }
}
