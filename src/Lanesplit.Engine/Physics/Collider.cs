using System.Numerics;

namespace Lanesplit.Engine;

/// <summary>A shape the physics knows: solid (reports contacts) or a trigger (reports entries).</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports entries and stops nothing; a solid collider reports contacts.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The collider's box in the world.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The rigid body on this object or above it, if any.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody>();
                if (rb is not null) return rb;
            }
            return null;
        }
    }

    /// <summary>Whether the collider takes part in physics now.</summary>
    public bool IsLive => IsActiveAndEnabled;

    /// <summary>A number the physics gives the collider, to name its pairs.</summary>
    internal int PhysicsId { get; set; }

    /// <summary>The collider's world box at the end of the last physics step, the start of its next sweep.</summary>
    internal Bounds PreviousBounds { get; set; }

    /// <summary>Whether <see cref="PreviousBounds"/> has been recorded since the collider joined the physics.</summary>
    internal bool HasPreviousBounds { get; set; }

    /// <inheritdoc />
    protected internal override void Awake() => Host.Physics.Add(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => Host.Physics.Remove(this);

    /// <inheritdoc />
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        IsTrigger = ((Collider)source).IsTrigger;
    }
}

/// <summary>A box-shaped collider: a centre and a size in the object's own frame.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>The box's centre in the object's own frame.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The box's size in the object's own frame.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    private Bounds _cachedBounds;
    private int _cachedVersion = -1;
    private Vector3 _cachedCenter, _cachedSize;

    /// <inheritdoc />
    public override Bounds Bounds
    {
        get
        {
            // Worked out once per move: ray casts ask for every collider's box many times a frame.
            var t = Transform;
            if (_cachedVersion == t.Version && _cachedCenter == Center && _cachedSize == Size) return _cachedBounds;
            _cachedBounds = Compute(t);
            _cachedVersion = t.Version;
            _cachedCenter = Center;
            _cachedSize = Size;
            return _cachedBounds;
        }
    }

    private Bounds Compute(Transform t)
    {
        {
            // The world box of a turned box is the box around its eight corners.
            var half = Size * 0.5f;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                var w = t.TransformPoint(Center + corner);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <inheritdoc />
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var b = (BoxCollider)source;
        Center = b.Center;
        Size = b.Size;
    }
}
