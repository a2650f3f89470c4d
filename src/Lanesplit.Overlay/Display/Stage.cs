namespace Lanesplit.Overlay;

/// <summary>
/// The overlay's root container. Its units are overlay units: origin where the set-up's origin puts it (the screen
/// centre by default), x to the right, y up, the screen's long side spanning the resolution level's length.
/// </summary>
public sealed class Stage : DisplayContainer
{
    private readonly List<EnterFrameEntry> _enterFrames = new();
    private (EnterFrameEntry Entry, int Generation)[] _dispatch = new (EnterFrameEntry, int)[16];
    private int _dispatchCount;

    internal Stage(OverlayHost overlay)
    {
        Overlay = overlay;
        StageField = this;
    }

    /// <summary>The overlay this stage belongs to.</summary>
    public new OverlayHost Overlay { get; }

    /// <summary>Width of the whole device screen in overlay units.</summary>
    public float Width => Overlay.ScreenWidth;

    /// <summary>Height of the whole device screen in overlay units (the long side's length).</summary>
    public float Height => Overlay.ScreenHeight;

    /// <summary>The render layer of the overlay (the layer of the object that carries its camera).</summary>
    public int Layer
    {
        get => Overlay.GameObject.Layer;
        set => Overlay.GameObject.Layer = value;
    }

    /// <summary>Number of per-frame callbacks registered now (those of nodes on the stage).</summary>
    public int EnterFrameCount => _enterFrames.Count;

    /// <summary>
    /// Hands every drawable node that is visible and not fully transparent to <paramref name="visitor"/>, in drawing
    /// order (a container's children in the order they were added), with its place on the overlay.
    /// </summary>
    public void Walk(IOverlayVisitor visitor)
    {
        ArgumentNullException.ThrowIfNull(visitor);
        if (!Visible || Alpha <= 0f) return;
        Accept(visitor, new NodeTransform(X, Y, ScaleX, ScaleY, Alpha));
    }

    internal void RegisterEnterFrame(EnterFrameEntry entry)
    {
        if (entry.Registered) return;
        entry.Registered = true;
        entry.Generation++;
        _enterFrames.Add(entry);
    }

    internal void UnregisterEnterFrame(EnterFrameEntry entry)
    {
        if (!entry.Registered) return;
        entry.Registered = false;
        _enterFrames.Remove(entry);
    }

    /// <summary>Fixes the set of callbacks this frame's dispatch runs.</summary>
    internal void BeginEnterFrame()
    {
        int n = _enterFrames.Count;
        if (_dispatch.Length < n) _dispatch = new (EnterFrameEntry, int)[Math.Max(n, _dispatch.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            var e = _enterFrames[i];
            _dispatch[i] = (e, e.Generation);
        }
        _dispatchCount = n;
    }

    /// <summary>Runs the callbacks fixed by <see cref="BeginEnterFrame"/>, skipping those taken off since.</summary>
    internal void RunEnterFrame(float dt)
    {
        int n = _dispatchCount;
        _dispatchCount = 0;
        for (int i = 0; i < n; i++)
        {
            var (entry, generation) = _dispatch[i];
            _dispatch[i] = default;
            // Taken off (or taken off and put back) since the frame began: its turn is over for this frame.
            if (!entry.Registered || entry.Generation != generation) continue;
            entry.Callback(dt);
        }
    }
}
