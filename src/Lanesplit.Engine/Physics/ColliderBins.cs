namespace Lanesplit.Engine;

/// <summary>The physics' colliders filed by where their boxes lie along z (the road), so a ray cast tests only the
/// colliders in the stretch of road it crosses.</summary>
/// <remarks>The road is cut into bins of <see cref="BinLength"/>; a collider is filed in every bin its box reaches.
/// Bins share a fixed number of buckets (bin number modulo the bucket count), each a chain of entries drawn from
/// one pool, so filing and unfiling never allocate once the pool is as large as the colliders need; two bins in one
/// bucket only cost a few extra exact tests. A collider whose box is very long, or not finite, is kept in a list
/// that every query tests. A collider whose box may have changed (its object or a parent moved, its box was
/// resized, it joined the physics) waits in a list of movers and is filed again before the next query, so the bins
/// always hold each collider where it is now.</remarks>
internal sealed class ColliderBins
{
    /// <summary>Length along z of one bin: about a car and a half, so a car sits in one or two.</summary>
    public const float BinLength = 8f;

    /// <summary>A box reaching more bins than this is tested by every query instead.</summary>
    private const int MaxBinsPerCollider = 32;

    /// <summary>Entries set aside for each collider that joins, so a moving collider seldom needs more.</summary>
    private const int EntriesPerCollider = 4;

    /// <summary>Beyond this distance from the origin bin numbers would lose their meaning, so boxes there are always tested.</summary>
    private const float Reach = 1e8f;

    private readonly List<Collider> _always = new();
    private readonly List<Collider> _movers = new();

    // Bucket chains: the first entry of each bucket, or -1.
    private int[] _head = NewHeads(64);
    private int _mask = 63;

    // The entry pool: which collider, which bin, the neighbours in the bucket's chain, the next entry of the same collider.
    private Collider?[] _entryCollider = new Collider?[256];
    private int[] _entryBin = new int[256];
    private int[] _entryNext = new int[256];
    private int[] _entryPrev = new int[256];
    private int[] _entryOwnerNext = new int[256];
    private int _entryCount;
    private int _freeEntry = -1;
    private int _known;

    /// <summary>Colliders tested by every query.</summary>
    public List<Collider> Always => _always;

    /// <summary>Number of buckets; a query over more bins than this looks at each bucket once.</summary>
    public int BucketCount => _head.Length;

    /// <summary>Takes a collider in; it is filed before the next query.</summary>
    public void Add(Collider c)
    {
        _known++;
        c.FirstEntry = -1;
        // Room is made when a collider joins, never while one moves on the steady path.
        EnsureEntries(_known * EntriesPerCollider);
        if (_head.Length < 2 * _known) Rehash(NextPowerOfTwo(2 * _known));
        Moved(c);
    }

    /// <summary>Makes room for <paramref name="known"/> colliders in all, and for all of them moving at once.</summary>
    public void Reserve(int known)
    {
        EnsureEntries(known * EntriesPerCollider);
        if (_head.Length < 2 * known) Rehash(NextPowerOfTwo(2 * known));
        _movers.EnsureCapacity(known);
    }

    /// <summary>Takes a collider out of its bins.</summary>
    public void Remove(Collider c)
    {
        _known--;
        Unfile(c);
        // A collider still waiting as a mover is dropped when the movers are filed, as it is no longer known.
    }

    /// <summary>Notes that a collider's box may have changed.</summary>
    public void Moved(Collider c)
    {
        if (c.BinsDirty) return;
        c.BinsDirty = true;
        _movers.Add(c);
    }

    /// <summary>Files every collider that moved since the last query where it is now.</summary>
    public void FileMovers()
    {
        for (int i = 0; i < _movers.Count; i++)
        {
            var c = _movers[i];
            c.BinsDirty = false;
            Unfile(c);
            if (c.InPhysics) File(c);
        }
        _movers.Clear();
    }

    /// <summary>The bin a z value falls in.</summary>
    public static int BinOf(float z) => (int)MathF.Floor(z / BinLength);

    /// <summary>Whether a z range can be looked up by bins (finite, near enough); otherwise every collider is tested.</summary>
    public static bool InReach(float low, float high) => low >= -Reach && high <= Reach && low <= high;

    /// <summary>The first entry of the bucket a bin falls in, or -1; walk on with <see cref="Next"/>.</summary>
    public int FirstIn(int bin) => _head[bin & _mask];

    /// <summary>The first entry of a bucket by its number, or -1.</summary>
    public int FirstInBucket(int bucket) => _head[bucket];

    /// <summary>The entry after this one in its bucket, or -1.</summary>
    public int Next(int entry) => _entryNext[entry];

    /// <summary>The collider an entry files.</summary>
    public Collider ColliderAt(int entry) => _entryCollider[entry]!;

    private void File(Collider c)
    {
        var box = c.Bounds;
        float low = box.Min.Z, high = box.Max.Z;
        if (!c.FileableInBins || !InReach(low, high) || !Finite(box))
        {
            _always.Add(c);
            c.InAlways = true;
            return;
        }
        int first = BinOf(low), last = BinOf(high);
        if (last - first >= MaxBinsPerCollider)
        {
            _always.Add(c);
            c.InAlways = true;
            return;
        }
        int owned = -1;
        for (int b = first; b <= last; b++)
        {
            int e = TakeEntry();
            int bucket = b & _mask;
            _entryCollider[e] = c;
            _entryBin[e] = b;
            _entryPrev[e] = -1;
            _entryNext[e] = _head[bucket];
            if (_head[bucket] >= 0) _entryPrev[_head[bucket]] = e;
            _head[bucket] = e;
            _entryOwnerNext[e] = owned;
            owned = e;
        }
        c.FirstEntry = owned;
    }

    private void Unfile(Collider c)
    {
        if (c.InAlways)
        {
            _always.Remove(c);
            c.InAlways = false;
        }
        int e = c.FirstEntry;
        while (e >= 0)
        {
            int next = _entryOwnerNext[e];
            Unlink(e);
            _entryCollider[e] = null;
            _entryNext[e] = _freeEntry;
            _freeEntry = e;
            e = next;
        }
        c.FirstEntry = -1;
    }

    private void Unlink(int e)
    {
        int prev = _entryPrev[e], next = _entryNext[e];
        if (prev >= 0) _entryNext[prev] = next;
        else _head[_entryBin[e] & _mask] = next;
        if (next >= 0) _entryPrev[next] = prev;
    }

    private int TakeEntry()
    {
        if (_freeEntry >= 0)
        {
            int e = _freeEntry;
            _freeEntry = _entryNext[e];
            return e;
        }
        if (_entryCount == _entryCollider.Length) EnsureEntries(_entryCount * 2);
        return _entryCount++;
    }

    private void EnsureEntries(int size)
    {
        if (_entryCollider.Length >= size) return;
        size = Math.Max(size, _entryCollider.Length * 2);
        Array.Resize(ref _entryCollider, size);
        Array.Resize(ref _entryBin, size);
        Array.Resize(ref _entryNext, size);
        Array.Resize(ref _entryPrev, size);
        Array.Resize(ref _entryOwnerNext, size);
    }

    /// <summary>Chains every filed entry again into a larger set of buckets.</summary>
    private void Rehash(int buckets)
    {
        _head = NewHeads(buckets);
        _mask = buckets - 1;
        for (int e = 0; e < _entryCount; e++)
        {
            if (_entryCollider[e] is null) continue;
            int bucket = _entryBin[e] & _mask;
            _entryPrev[e] = -1;
            _entryNext[e] = _head[bucket];
            if (_head[bucket] >= 0) _entryPrev[_head[bucket]] = e;
            _head[bucket] = e;
        }
    }

    private static int[] NewHeads(int count)
    {
        var heads = new int[count];
        Array.Fill(heads, -1);
        return heads;
    }

    private static int NextPowerOfTwo(int n)
    {
        int p = 64;
        while (p < n) p *= 2;
        return p;
    }

    private static bool Finite(Bounds box)
    {
        var min = box.Min;
        var max = box.Max;
        return float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(min.Z)
            && float.IsFinite(max.X) && float.IsFinite(max.Y) && float.IsFinite(max.Z);
    }
}
