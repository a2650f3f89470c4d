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

    /// <summary>Whether the collider is known to the physics now.</summary>
    internal bool InPhysics { get; set; }

    /// <summary>The next collider on the same object that the physics knows: a chain kept in the colliders
    /// themselves, so a copy from a template's pool joins the physics without allocating.</summary>
    internal Collider? NextOnTransform { get; set; }

    /// <summary>Whether the collider waits to be filed again in the physics' bins.</summary>
    internal bool BinsDirty { get; set; }

    /// <summary>Whether every query tests the collider (a box too long or too far out for the bins).</summary>
    internal bool InAlways { get; set; }

    /// <summary>The first of the collider's entries in the bins, or -1 when it is filed in none.</summary>
    internal int FirstEntry { get; set; } = -1;

    /// <summary>The last query that tested the collider, so one filed in several bins is tested once.</summary>
    internal int QueryStamp { get; set; }

    /// <summary>Whether the physics is told of every change of the collider's box (its transform's and its own), so
    /// it may be filed by place; a collider that cannot promise it is tested by every query.</summary>
    internal virtual bool FileableInBins => false;

    /// <summary>Tells the physics that the collider's box may have changed.</summary>
    internal void BoxMayHaveChanged()
    {
        if (InPhysics) Host.Physics.ColliderMoved(this);
    }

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
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>The box's centre in the object's own frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            BoxMayHaveChanged();
        }
    }

    /// <summary>The box's size in the object's own frame.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            BoxMayHaveChanged();
        }
    }

    /// <inheritdoc />
    internal override bool FileableInBins => true;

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
