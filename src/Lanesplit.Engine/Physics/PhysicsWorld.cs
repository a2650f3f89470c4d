using System.Numerics;

namespace Lanesplit.Engine;

/// <summary>The physics of one engine instance: bodies, colliders, queries and contact reports.</summary>
/// <remarks>
/// <para>Each step (the frame's physics phase) first moves the free bodies by their velocity and gravity, then
/// looks for pairs of live colliders that touch now or touched at some moment since the last step, and reports
/// the pairs that were not touching at the end of the last step.</para>
/// <para>Detection is swept: every collider's world box at the end of the last step is remembered, and a pair that
/// was apart is tested along the relative motion of its two boxes from their old places to their new ones, so a
/// fast body cannot pass through a thin box between two steps. Objects placed by the game in one go (a run that
/// starts again at the beginning of the road) tell the physics through <see cref="ResetSweep"/>; moves made inside a
/// report are never swept, because the old places are taken after the reports.</para>
/// <para>Who is told, as a real engine does it: a pair is reported only when at least one of its colliders has a
/// rigid body on its object or above it (a kinematic body counts). Two solid colliders make a contact:
/// <c>OnCollisionEnter</c> runs on every enabled component of each collider's object, and of the object of its rigid
/// body when that is a parent, with a <see cref="Collision"/> about the other collider. A pair with a trigger makes a
/// trigger entry: <c>OnTriggerEnter</c> runs on each side's components with the other side's collider. A pair is not
/// reported again while it stays touching; once apart it is armed again. Colliders of one body or one object never
/// pair. Colliders that are disabled, on inactive objects or destroyed take no part; a collider disabled by an
/// earlier report of the same step gets no further reports in it. All physics layers meet all layers.</para>
/// </remarks>
public sealed class PhysicsWorld
{
    private enum PairKind : byte { Contact, Trigger }

    private readonly struct PendingReport
    {
        public PendingReport(Collider a, Collider b, PairKind kind)
        {
            A = a;
            B = b;
            Kind = kind;
        }

        public Collider A { get; }
        public Collider B { get; }
        public PairKind Kind { get; }
    }

    private readonly GameHost _host;
    private readonly List<Collider> _colliders = new();
    private readonly ColliderBins _bins = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<PendingReport> _reports = new();
    private readonly List<Component> _callBuffer = new();
    private HashSet<long> _touching = new();
    private HashSet<long> _nextTouching = new();
    private Collider[] _live = new Collider[32];
    private Bounds[] _now = new Bounds[32];
    private Bounds[] _before = new Bounds[32];
    private Rigidbody?[] _bodyOf = new Rigidbody?[32];
    private int _nextId;

    internal PhysicsWorld(GameHost host)
    {
        _host = host;
        // The library makes its sorter for a type on the first sort of two or more, so that happens here, not mid-ride.
        Array.Sort(new long[2]);
        Array.Sort(new float[2], new int[2]);
    }

    /// <summary>The engine instance this physics belongs to.</summary>
    public GameHost Host => _host;

    /// <summary>Gravity applied to free bodies, world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether ray casts report triggers (the engine's global default: they do).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The colliders known to the physics.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Number of pairs that were touching at the end of the last step.</summary>
    public int TouchingPairCount => _touching.Count;

    /// <summary>Whether queries and contacts look only among the colliders near them (the broad phase) rather than
    /// test every collider and every pair; both give the same answers, and the tests compare them.</summary>
    public bool UseBroadPhase { get; set; } = true;

    internal void Add(Collider c)
    {
        if (c.InPhysics) return;
        c.InPhysics = true;
        c.PhysicsId = ++_nextId;
        c.HasPreviousBounds = false;
        _colliders.Add(c);
        var t = c.Transform;
        c.NextOnTransform = t.FirstPhysicsCollider;
        t.FirstPhysicsCollider = c;
        _bins.Add(c);
    }

    internal void Remove(Collider c)
    {
        if (!c.InPhysics) return;
        c.InPhysics = false;
        _colliders.Remove(c);
        var t = c.Transform;
        if (t.FirstPhysicsCollider == c) t.FirstPhysicsCollider = c.NextOnTransform;
        else
        {
            var before = t.FirstPhysicsCollider;
            while (before is not null && before.NextOnTransform != c) before = before.NextOnTransform;
            if (before is not null) before.NextOnTransform = c.NextOnTransform;
        }
        c.NextOnTransform = null;
        _bins.Remove(c);
    }

    /// <summary>A collider's box may have changed: it is filed again before the next query.</summary>
    internal void ColliderMoved(Collider c) => _bins.Moved(c);

    internal void Add(Rigidbody b)
    {
        if (!_bodies.Contains(b)) _bodies.Add(b);
    }

    internal void Remove(Rigidbody b) => _bodies.Remove(b);

    /// <summary>Makes room for <paramref name="colliders"/> more colliders and <paramref name="bodies"/> more bodies
    /// than there are now, in the lists they join and in what every step works through, so their joining and the
    /// steps they take part in grow nothing.</summary>
    internal void Reserve(int colliders, int bodies)
    {
        _colliders.EnsureCapacity(_colliders.Count + colliders);
        _bodies.EnsureCapacity(_bodies.Count + bodies);
        int most = _colliders.Capacity;
        if (_live.Length < most)
        {
            _live = new Collider[most];
            _now = new Bounds[most];
            _before = new Bounds[most];
            _bodyOf = new Rigidbody?[most];
        }
        if (_sweepLow.Length < most)
        {
            _sweepLow = new float[most];
            _sweepOrder = new int[most];
            _sweepMin = new Vector3[most];
            _sweepMax = new Vector3[most];
            if (_candidates.Length < 4 * most) _candidates = new long[4 * most];
        }
        // Each step fills one set of touching pairs while it reads the other; a pair has a body in it, so both get room
        // for a pair a body.
        int pairs = Math.Max(16, _bodies.Capacity);
        _touching.EnsureCapacity(pairs);
        _nextTouching.EnsureCapacity(pairs);
        _reports.EnsureCapacity(pairs);
        _bins.Reserve(_colliders.Capacity);
    }

    /// <summary>Tells the physics that an object and its children were put somewhere in one go, so the way from
    /// their old place to the new one is not swept at the next step (what they overlap there is still found).</summary>
    public void ResetSweep(GameObject obj)
    {
        // Another engine instance's object has no colliders here.
        if (obj.Host == _host) ResetSweepBelow(obj.Transform);
    }

    private static void ResetSweepBelow(Transform t)
    {
        // The colliders on the object and below it: those whose chain of parents reaches it.
        for (var c = t.FirstPhysicsCollider; c is not null; c = c.NextOnTransform) c.HasPreviousBounds = false;
        for (int i = 0; i < t.ChildCount; i++) ResetSweepBelow(t.GetChild(i));
    }

    /// <summary>Whether a ray from <paramref name="origin"/> along <paramref name="direction"/> meets a collider on a
    /// layer of <paramref name="layerMask"/> within <paramref name="maxDistance"/>. A collider that contains the
    /// origin is not reported.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Like <see cref="Raycast(Vector3, Vector3, float, int)"/>, reporting the nearest collider hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        float length = direction.Length();
        if (length <= 0f || float.IsNaN(length) || !(maxDistance >= 0f)) return false;
        var dir = direction / length;
        if (!UseBroadPhase || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
            return RaycastEvery(origin, dir, out hit, maxDistance, layerMask);
        // The stretch of road the ray crosses, widened a little so rounding never hides a box it just reaches.
        float end = dir.Z == 0f ? origin.Z : origin.Z + dir.Z * maxDistance;
        float low = MathF.Min(origin.Z, end), high = MathF.Max(origin.Z, end);
        float pad = 1e-3f + 1e-5f * MathF.Max(MathF.Abs(low), MathF.Abs(high));
        low -= pad;
        high += pad;
        if (!ColliderBins.InReach(low, high)) return RaycastEvery(origin, dir, out hit, maxDistance, layerMask);
        int first = ColliderBins.BinOf(low), last = ColliderBins.BinOf(high);

        _bins.FileMovers();
        int stamp = ++_queryStamp;
        float best = float.PositiveInfinity;
        Collider? nearest = null;
        bool unordered = false;
        if (last - first >= _bins.BucketCount)
        {
            // A ray over more bins than there are buckets meets every bucket anyway.
            for (int bucket = 0; bucket < _bins.BucketCount; bucket++)
                for (int e = _bins.FirstInBucket(bucket); e >= 0; e = _bins.Next(e))
                    TestRayOnce(_bins.ColliderAt(e), stamp, origin, dir, maxDistance, layerMask, ref best, ref nearest, ref unordered);
        }
        else
        {
            for (int b = first; b <= last; b++)
                for (int e = _bins.FirstIn(b); e >= 0; e = _bins.Next(e))
                    TestRayOnce(_bins.ColliderAt(e), stamp, origin, dir, maxDistance, layerMask, ref best, ref nearest, ref unordered);
        }
        var always = _bins.Always;
        for (int i = 0; i < always.Count; i++)
            TestRayOnce(always[i], stamp, origin, dir, maxDistance, layerMask, ref best, ref nearest, ref unordered);
        // A distance that is not a number ranks by the order the colliders were met in: only the full scan knows it.
        if (unordered) return RaycastEvery(origin, dir, out hit, maxDistance, layerMask);
        if (nearest is null) return false;
        hit = new RaycastHit { Collider = nearest, Distance = best, Point = origin + dir * best };
        return true;
    }

    private int _queryStamp;

    /// <summary>Tests a collider against a ray unless this query has tested it already (it may be filed in several bins).</summary>
    private void TestRayOnce(Collider c, int stamp, Vector3 origin, Vector3 dir, float maxDistance, int layerMask, ref float best, ref Collider? nearest, ref bool unordered)
    {
        if (c.QueryStamp == stamp) return;
        c.QueryStamp = stamp;
        TestRay(c, origin, dir, maxDistance, layerMask, ref best, ref nearest, ref unordered);
    }

    /// <summary>Tests one collider against a ray; the nearest wins, and of two as near the one that joined first, as
    /// in a scan in joining order.</summary>
    private void TestRay(Collider c, Vector3 origin, Vector3 dir, float maxDistance, int layerMask, ref float best, ref Collider? nearest, ref bool unordered)
    {
        int layer = c.GameObject.Layer;
        if (layer < 0 || layer > 31 || (layerMask & (1 << layer)) == 0) return;
        if (c.IsTrigger && !QueriesHitTriggers) return;
        if (!c.IsLive) return;
        var box = c.Bounds;
        if (box.Contains(origin)) return;
        if (!RayEntry(origin, dir, box, out float t)) return;
        if (float.IsNaN(t)) unordered = true;
        if (t > maxDistance || t > best) return;
        if (t == best && (nearest is null || c.PhysicsId > nearest.PhysicsId)) return;
        best = t;
        nearest = c;
    }

    /// <summary>The ray tested against every collider in joining order.</summary>
    private bool RaycastEvery(Vector3 origin, Vector3 dir, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        bool found = false;
        float best = float.PositiveInfinity;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // The cheap tests first: the layer, then whether the collider takes part at all.
            int layer = c.GameObject.Layer;
            if (layer < 0 || layer > 31 || (layerMask & (1 << layer)) == 0) continue;
            if (c.IsTrigger && !QueriesHitTriggers) continue;
            if (!c.IsLive) continue;
            var box = c.Bounds;
            if (box.Contains(origin)) continue;
            if (!RayEntry(origin, dir, box, out float t)) continue;
            if (t > maxDistance || t >= best) continue;
            best = t;
            found = true;
            hit = new RaycastHit { Collider = c, Distance = t, Point = origin + dir * t };
        }
        return found;
    }

    /// <summary>Moves the bodies and reports new contacts and trigger entries (the frame's physics phase).</summary>
    internal void Step(float dt)
    {
        // A collider new to the physics (or told of a jump) starts its sweep where it stands before the bodies move.
        foreach (var c in _colliders)
        {
            if (c.HasPreviousBounds || !c.IsLive) continue;
            c.PreviousBounds = c.Bounds;
            c.HasPreviousBounds = true;
        }
        MoveBodies(dt);
        int n = GatherLive();
        FindNewPairs(n);
        Array.Clear(_live, 0, n);
        Array.Clear(_bodyOf, 0, n);
        Deliver();
        // The old places are taken after the reports, so an object that a report moves (the loop point sending
        // everything back) starts its next sweep from where it was put, not from where it was.
        RecordPlaces();
    }

    private void MoveBodies(float dt)
    {
        if (dt <= 0f) return;
        foreach (var b in _bodies)
        {
            if (b.IsKinematic || !b.IsActiveAndEnabled) continue;
            if (b.UseGravity) b.Velocity += Gravity * dt;
            var t = b.Transform;
            t.Position += b.Velocity * dt;
            var spin = b.AngularVelocity;
            if (spin != Vector3.Zero) t.Rotate(spin * dt, Space.World);
        }
    }

    private int GatherLive()
    {
        int count = _colliders.Count;
        if (_live.Length < count)
        {
            int size = Math.Max(count, _live.Length * 2);
            _live = new Collider[size];
            _now = new Bounds[size];
            _before = new Bounds[size];
            _bodyOf = new Rigidbody?[size];
        }
        int n = 0;
        foreach (var c in _colliders)
        {
            if (!c.IsLive) continue;
            var box = c.Bounds;
            _live[n] = c;
            _now[n] = box;
            _before[n] = c.HasPreviousBounds ? c.PreviousBounds : box;
            _bodyOf[n] = c.AttachedRigidbody;
            n++;
        }
        return n;
    }

    private void FindNewPairs(int n)
    {
        _nextTouching.Clear();
        _reports.Clear();
        if (UseBroadPhase) FindNewPairsNear(n);
        else
        {
            for (int i = 0; i < n; i++)
                for (int j = i + 1; j < n; j++) TestPair(i, j);
        }
        (_touching, _nextTouching) = (_nextTouching, _touching);
    }

    /// <summary>Tests one pair of live colliders (i before j in joining order) and notes it if it touches.</summary>
    private void TestPair(int i, int j)
    {
        var a = _live[i];
        var b = _live[j];
        var bodyA = _bodyOf[i];
        var bodyB = _bodyOf[j];
        // Only a pair with a body is reported, and a body's own colliders never meet each other.
        if (bodyA is null && bodyB is null) return;
        if (bodyA is not null && bodyA == bodyB) return;
        if (a.GameObject == b.GameObject) return;
        long key = PairKey(a.PhysicsId, b.PhysicsId);
        bool wasTouching = _touching.Contains(key);
        bool touches = _now[i].Intersects(_now[j])
            || (!wasTouching && SweptOverlap(_before[i], _now[i], _before[j], _now[j]));
        if (!touches) return;
        _nextTouching.Add(key);
        if (!wasTouching)
            _reports.Add(new PendingReport(a, b, a.IsTrigger || b.IsTrigger ? PairKind.Trigger : PairKind.Contact));
    }

    private float[] _sweepLow = new float[32];
    private int[] _sweepOrder = new int[32];
    private Vector3[] _sweepMin = new Vector3[32];
    private Vector3[] _sweepMax = new Vector3[32];
    private long[] _candidates = new long[64];
    private readonly List<int> _unbounded = new();

    /// <summary>Sort and sweep along z over each collider's reach during the step (its old box, its new box and the
    /// way between), so only pairs that can touch are tested; they are tested in the order of the full scan, so the
    /// reports come in the same order.</summary>
    private void FindNewPairsNear(int n)
    {
        if (_sweepLow.Length < n)
        {
            int size = Math.Max(n, _sweepLow.Length * 2);
            _sweepLow = new float[size];
            _sweepOrder = new int[size];
            _sweepMin = new Vector3[size];
            _sweepMax = new Vector3[size];
            // Room for a few neighbours each, made when colliders join rather than on the steady path.
            if (_candidates.Length < 4 * size) _candidates = new long[4 * size];
        }
        _unbounded.Clear();
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            // The sweep test moves each box's centre in a line and keeps its larger half-size all the way.
            var b0 = _before[i];
            var b1 = _now[i];
            var reach = Vector3.Max(b0.Extents, b1.Extents);
            var min = Vector3.Min(b0.Center, b1.Center) - reach;
            var max = Vector3.Max(b0.Center, b1.Center) + reach;
            if (!Finite(min) || !Finite(max))
            {
                _unbounded.Add(i);
                continue;
            }
            // Widened a little, so rounding in the exact tests never finds a pair the sweep left out.
            var pad = new Vector3(1e-3f) + 1e-5f * Vector3.Max(Vector3.Abs(min), Vector3.Abs(max));
            _sweepMin[i] = min - pad;
            _sweepMax[i] = max + pad;
            _sweepLow[m] = _sweepMin[i].Z;
            _sweepOrder[m] = i;
            m++;
        }
        Array.Sort(_sweepLow, _sweepOrder, 0, m);
        int count = 0;
        for (int p = 0; p < m; p++)
        {
            int i = _sweepOrder[p];
            var maxI = _sweepMax[i];
            var minI = _sweepMin[i];
            bool bodyI = _bodyOf[i] is not null;
            for (int q = p + 1; q < m && _sweepLow[q] <= maxI.Z; q++)
            {
                int j = _sweepOrder[q];
                if (!bodyI && _bodyOf[j] is null) continue;
                var minJ = _sweepMin[j];
                var maxJ = _sweepMax[j];
                if (minI.X > maxJ.X || minJ.X > maxI.X || minI.Y > maxJ.Y || minJ.Y > maxI.Y) continue;
                AddCandidate(ref count, i, j);
            }
        }
        // A box that is not finite anywhere is tested against every other, as the full scan does.
        for (int u = 0; u < _unbounded.Count; u++)
        {
            int i = _unbounded[u];
            for (int j = 0; j < n; j++)
                if (j != i && (j > i || !IsUnbounded(j))) AddCandidate(ref count, i, j);
        }
        Array.Sort(_candidates, 0, count);
        for (int k = 0; k < count; k++)
        {
            long key = _candidates[k];
            TestPair((int)(key >> 32), (int)(key & 0xffffffff));
        }
    }

    private bool IsUnbounded(int j)
    {
        for (int u = 0; u < _unbounded.Count; u++)
            if (_unbounded[u] == j) return true;
        return false;
    }

    private void AddCandidate(ref int count, int i, int j)
    {
        if (count == _candidates.Length) Array.Resize(ref _candidates, count * 2);
        _candidates[count++] = i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void Deliver()
    {
        for (int i = 0; i < _reports.Count; i++)
        {
            var r = _reports[i];
            // A report before this one may have switched a collider off (a crash disables the rider's).
            if (!r.A.IsLive || !r.B.IsLive) continue;
            if (r.Kind == PairKind.Contact)
            {
                SendCollision(r.A, r.B);
                if (!r.B.IsLive) continue;
                SendCollision(r.B, r.A);
            }
            else
            {
                SendTrigger(r.A, r.B);
                if (!r.B.IsLive) continue;
                SendTrigger(r.B, r.A);
            }
        }
        _reports.Clear();
    }

    private void SendCollision(Collider self, Collider other)
    {
        var collision = new Collision(other);
        var owner = self.GameObject;
        CallCollision(owner, collision);
        var body = self.AttachedRigidbody;
        if (body is not null && body.GameObject != owner) CallCollision(body.GameObject, collision);
    }

    private void SendTrigger(Collider self, Collider other)
    {
        var owner = self.GameObject;
        CallTrigger(owner, other);
        var body = self.AttachedRigidbody;
        if (body is not null && body.GameObject != owner) CallTrigger(body.GameObject, other);
    }

    private void CallCollision(GameObject obj, Collision collision)
    {
        int start = TakeComponents(obj);
        for (int i = start; i < _callBuffer.Count; i++)
        {
            var c = _callBuffer[i];
            if (c.IsActiveAndEnabled) c.OnCollisionEnter(collision);
        }
        _callBuffer.RemoveRange(start, _callBuffer.Count - start);
    }

    private void CallTrigger(GameObject obj, Collider other)
    {
        int start = TakeComponents(obj);
        for (int i = start; i < _callBuffer.Count; i++)
        {
            var c = _callBuffer[i];
            if (c.IsActiveAndEnabled) c.OnTriggerEnter(other);
        }
        _callBuffer.RemoveRange(start, _callBuffer.Count - start);
    }

    /// <summary>Copies an object's components to the end of the call buffer, so a report may add components.</summary>
    private int TakeComponents(GameObject obj)
    {
        int start = _callBuffer.Count;
        if (obj.IsDestroyed) return start;
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++) _callBuffer.Add(list[i]);
        return start;
    }

    private void RecordPlaces()
    {
        foreach (var c in _colliders)
        {
            if (c.IsDestroyed) continue;
            c.PreviousBounds = c.Bounds;
            c.HasPreviousBounds = true;
        }
    }

    private static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Whether two boxes moving in straight lines from their old places to their new ones touched at some
    /// moment of the move.</summary>
    internal static bool SweptOverlap(Bounds a0, Bounds a1, Bounds b0, Bounds b1)
    {
        if (a1.Intersects(b1)) return true;
        // B stands still and A moves by the relative motion; the reach of the two boxes is taken at its largest.
        var reach = Vector3.Max(a0.Extents, a1.Extents) + Vector3.Max(b0.Extents, b1.Extents);
        var start = a0.Center - b0.Center;
        var move = (a1.Center - b1.Center) - start;
        float enter = 0f, leave = 1f;
        return Slab(start.X, move.X, reach.X, ref enter, ref leave)
            && Slab(start.Y, move.Y, reach.Y, ref enter, ref leave)
            && Slab(start.Z, move.Z, reach.Z, ref enter, ref leave);
    }

    private static bool Slab(float start, float move, float reach, ref float enter, ref float leave)
    {
        if (move == 0f) return MathF.Abs(start) <= reach;
        float t1 = (-reach - start) / move;
        float t2 = (reach - start) / move;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter) enter = t1;
        if (t2 < leave) leave = t2;
        return enter <= leave;
    }

    /// <summary>Distance along a unit ray from an origin outside the box to where it enters the box.</summary>
    private static bool RayEntry(Vector3 origin, Vector3 dir, Bounds box, out float distance)
    {
        var min = box.Min;
        var max = box.Max;
        float enter = 0f, leave = float.PositiveInfinity;
        distance = 0f;
        if (!RaySlab(origin.X, dir.X, min.X, max.X, ref enter, ref leave)) return false;
        if (!RaySlab(origin.Y, dir.Y, min.Y, max.Y, ref enter, ref leave)) return false;
        if (!RaySlab(origin.Z, dir.Z, min.Z, max.Z, ref enter, ref leave)) return false;
        distance = enter;
        return true;
    }

    private static bool RaySlab(float o, float d, float min, float max, ref float enter, ref float leave)
    {
        if (d == 0f) return o >= min && o <= max;
        float t1 = (min - o) / d;
        float t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter) enter = t1;
        if (t2 < leave) leave = t2;
        return enter <= leave;
    }
}
