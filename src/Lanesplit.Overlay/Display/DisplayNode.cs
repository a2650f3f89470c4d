using System.Numerics;

namespace Lanesplit.Overlay;

/// <summary>
/// A node of the overlay's display tree: a place (of its anchor point), a scale, an alpha and a visible flag,
/// notifications when it is put on the stage and taken off, and per-frame callbacks that run only while it is on
/// the stage.
/// </summary>
public abstract class DisplayNode
{
    private float _alpha = 1f;
    private List<EnterFrameEntry>? _enterFrames;

    internal DisplayContainer? ContainerField;
    internal Stage? StageField;

    /// <summary>X of the node's anchor point in its container's units.</summary>
    public float X { get; set; }

    /// <summary>Y of the node's anchor point in its container's units (y up).</summary>
    public float Y { get; set; }

    /// <summary>The node's anchor point in its container's units.</summary>
    public Vector2 Position
    {
        get => new(X, Y);
        set { X = value.X; Y = value.Y; }
    }

    /// <summary>Horizontal scale; 1 is the natural size.</summary>
    public float ScaleX { get; set; } = 1f;

    /// <summary>Vertical scale; 1 is the natural size.</summary>
    public float ScaleY { get; set; } = 1f;

    /// <summary>Both scales at once; reads the horizontal one.</summary>
    public float Scale
    {
        get => ScaleX;
        set { ScaleX = value; ScaleY = value; }
    }

    /// <summary>Opacity from 0 (invisible) to 1, multiplied with the containers' alpha; values outside are clamped.</summary>
    /// <remarks>A node with alpha 0 is not drawn but still takes touches, so an invisible button still works.</remarks>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = value < 0f ? 0f : value > 1f ? 1f : value;
    }

    /// <summary>Whether the node and its children are drawn and take touches.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>
    /// Where the anchor point lies across the node's size: 0 puts its left edge at the position, 1 its right edge.
    /// Nodes without a size ignore it.
    /// </summary>
    public float AnchorX { get; set; } = 0.5f;

    /// <summary>Where the anchor point lies up the node's size: 0 puts its bottom edge at the position, 1 its top edge.</summary>
    public float AnchorY { get; set; } = 0.5f;

    /// <summary>The container the node was added to, or null.</summary>
    public DisplayContainer? Container => ContainerField;

    /// <summary>The stage the node is on, or null when it is not on one.</summary>
    public Stage? Stage => StageField;

    /// <summary>Whether the node is on the stage (its containers lead up to it).</summary>
    public bool IsOnStage => StageField is not null;

    /// <summary>The overlay the node is shown in, or null while it is not on the stage.</summary>
    public OverlayHost? Overlay => StageField?.Overlay;

    /// <summary>Takes the node out of its container, if it is in one.</summary>
    public void RemoveFromContainer() => ContainerField?.RemoveChild(this);

    /// <summary>
    /// Adds a callback that runs once a frame, with the frame's seconds, while the node is on the stage. Adding the
    /// same callback twice keeps one. A callback added during a frame's dispatch first runs in the next frame.
    /// </summary>
    public void AddEnterFrame(Action<float> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _enterFrames ??= new List<EnterFrameEntry>(1);
        foreach (var e in _enterFrames)
            if (e.Callback.Equals(callback)) return;
        var entry = new EnterFrameEntry(this, callback);
        _enterFrames.Add(entry);
        StageField?.RegisterEnterFrame(entry);
    }

    /// <summary>Removes a per-frame callback; one removed during a dispatch before its turn does not run in that frame.</summary>
    public void RemoveEnterFrame(Action<float> callback)
    {
        if (_enterFrames is null || callback is null) return;
        for (int i = 0; i < _enterFrames.Count; i++)
        {
            var e = _enterFrames[i];
            if (!e.Callback.Equals(callback)) continue;
            _enterFrames.RemoveAt(i);
            StageField?.UnregisterEnterFrame(e);
            return;
        }
    }

    /// <summary>Whether the node has per-frame callbacks.</summary>
    public bool HasEnterFrame => _enterFrames is { Count: > 0 };

    /// <summary>
    /// Called right after the node has been put on the stage. A container passes it on to its children, so an
    /// override in a container should call the base.
    /// </summary>
    protected virtual void HandleAddedToStage() { }

    /// <summary>Called right after the node has been taken off the stage; a container passes it on to its children.</summary>
    protected virtual void HandleRemovedFromStage() { }

    internal void NotifyAddedToStage() => HandleAddedToStage();

    internal void NotifyRemovedFromStage() => HandleRemovedFromStage();

    /// <summary>The node's place on the overlay: position, scale and alpha through all its containers.</summary>
    public NodeTransform GetWorldTransform()
    {
        var local = new NodeTransform(X, Y, ScaleX, ScaleY, _alpha);
        var parent = ContainerField;
        if (parent is null) return local;
        var p = parent.GetWorldTransform();
        return p.Then(local.X, local.Y, local.ScaleX, local.ScaleY, local.Alpha);
    }

    /// <summary>A point in the node's own units as a point of the overlay (or of its topmost container).</summary>
    public Vector2 LocalToGlobal(Vector2 local) => GetWorldTransform().Apply(local);

    /// <summary>An overlay point in the node's own units.</summary>
    public Vector2 GlobalToLocal(Vector2 global) => GetWorldTransform().Invert(global);

    /// <summary>Hands the node to a visitor if it draws something itself.</summary>
    internal virtual void Accept(IOverlayVisitor visitor, in NodeTransform world) { }

    /// <summary>Joins or leaves a stage: the bookkeeping only, before any notification is sent.</summary>
    internal virtual void SetStage(Stage? stage)
    {
        if (StageField == stage) return;
        var old = StageField;
        StageField = stage;
        if (_enterFrames is null) return;
        foreach (var e in _enterFrames)
        {
            old?.UnregisterEnterFrame(e);
            stage?.RegisterEnterFrame(e);
        }
    }
}
