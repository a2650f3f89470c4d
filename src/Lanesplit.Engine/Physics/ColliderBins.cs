namespace Lanesplit.Engine;

/// <summary>The physics' colliders filed by where their boxes lie along z (the road), so a ray cast tests only the
/// colliders in the stretch of road it crosses.</summary>
/// <remarks>A collider is filed in every bin its box reaches. A collider whose box is very long, or not finite, is
/// kept in a list that every query tests. A collider whose box may have changed (its object or a parent moved, its
/// box was resized, it joined the physics) waits in a list of movers and is filed again before the next query, so
/// the bins always hold each collider where it is now.</remarks>
internal sealed class ColliderBins
{
    /// <summary>Length along z of one bin: about a car and a half, so a car sits in one or two.</summary>
    public const float BinLength = 8f;

    /// <summary>A box reaching more bins than this is tested by every query instead.</summary>
    private const int MaxBinsPerCollider = 32;

    /// <summary>Beyond this distance from the origin bin numbers would lose their meaning, so boxes there are always tested.</summary>
    private const float Reach = 1e8f;

    private readonly Dictionary<int, List<Collider>> _bins = new();
    private readonly Stack<List<Collider>> _spare = new();
    private readonly List<Collider> _always = new();
    private readonly List<Collider> _movers = new();

    /// <summary>Colliders tested by every query.</summary>
    public List<Collider> Always => _always;

    /// <summary>Takes a collider in; it is filed before the next query.</summary>
    public void Add(Collider c) => Moved(c);

    /// <summary>Takes a collider out of its bins.</summary>
    public void Remove(Collider c)
    {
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

    /// <summary>The colliders filed in one bin, or null for an empty one.</summary>
    public List<Collider>? In(int bin) => _bins.TryGetValue(bin, out var list) ? list : null;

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
        for (int b = first; b <= last; b++)
        {
            if (!_bins.TryGetValue(b, out var list))
            {
                list = _spare.Count > 0 ? _spare.Pop() : new List<Collider>(4);
                _bins[b] = list;
            }
            list.Add(c);
        }
        c.FirstBin = first;
        c.LastBin = last;
        c.InBins = true;
    }

    private void Unfile(Collider c)
    {
        if (c.InAlways)
        {
            _always.Remove(c);
            c.InAlways = false;
        }
        if (!c.InBins) return;
        for (int b = c.FirstBin; b <= c.LastBin; b++)
        {
            if (!_bins.TryGetValue(b, out var list)) continue;
            int at = list.IndexOf(c);
            if (at < 0) continue;
            // Order inside a bin does not matter: a query ranks its hits by distance, then by when they joined.
            list[at] = list[^1];
            list.RemoveAt(list.Count - 1);
            if (list.Count == 0)
            {
                _bins.Remove(b);
                _spare.Push(list);
            }
        }
        c.InBins = false;
    }

    private static bool Finite(Bounds box)
    {
        var min = box.Min;
        var max = box.Max;
        return float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(min.Z)
            && float.IsFinite(max.X) && float.IsFinite(max.Y) && float.IsFinite(max.Z);
    }
}
