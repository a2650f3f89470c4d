using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Desktop.Rendering;

/// <summary>Lets the faces of a flat-shaded mesh share their corners.</summary>
/// <remarks>A flat-shaded model gives every face corners of its own, each with the face's normal and colour, so a
/// box has 24 corners where 8 places would do. Drawn with a flat program, a triangle takes its colour and light from
/// one corner only (its last), so the corners at one place can be one corner, provided each triangle's last corner
/// carries its face's normal and colour: each triangle is turned round (its winding kept) so that a corner which
/// can carry its face comes last, and a place gets a second corner only where no corner of the triangle can.</remarks>
internal static class SharedCorners
{
    /// <summary>What one sharing works with, kept for the next (a scene's meshes go up one after another, and the
    /// road's alone have some 100 000 corners: made anew each time it would all be garbage).</summary>
    private sealed class Scratch
    {
        public readonly Dictionary<Vector3, int> FirstAt = new();
        public readonly List<int> NextAt = new();
        public readonly List<(Vector3 Normal, Color32 Color)> Carries = new();
        public readonly List<bool> Carrying = new();
        public readonly List<int> Source = new();
        public int[] Triangles = [];
    }

    [ThreadStatic] private static Scratch? _scratch;

    /// <summary>The shared corners of a mesh whose every triangle has one normal and one colour at its three
    /// corners.</summary>
    /// <param name="positions">The mesh's corners' places.</param>
    /// <param name="triangles">Its triangles, three corner numbers each (all in range).</param>
    /// <param name="face">For a corner number, a key that is the same exactly for corners of the same normal and
    /// colour.</param>
    /// <returns>For each new corner, the old corner whose place, normal and colour it takes; and the triangles over
    /// the new corners, each with the corner that carries its face last.</returns>
    /// <remarks>Both are the calling thread's own, used again by its next call: a mesh's are read (copied to the GPU's
    /// side) before the next mesh is shared, so a scene going up makes no garbage here.</remarks>
    public static (List<int> Source, ArraySegment<int> Triangles) Share(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles, Func<int, (Vector3 Normal, Color32 Color)> face)
    {
        var s = _scratch ??= new Scratch();
        s.FirstAt.Clear();
        s.NextAt.Clear();
        s.Carries.Clear();
        s.Carrying.Clear();
        s.FirstAt.EnsureCapacity(positions.Length);
        var source = s.Source;
        source.Clear();
        int count = triangles.Length - triangles.Length % 3;
        if (s.Triangles.Length < count) s.Triangles = new int[count];
        var result = s.Triangles;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            var key = face(triangles[t]);
            // Which of the three corners comes last, and the new corner that carries the face there.
            int best = -1, bestCorner = -1, bestRank = int.MaxValue;
            for (int k = 0; k < 3; k++)
            {
                int rank, corner = -1;
                if (s.FirstAt.TryGetValue(positions[triangles[t + k]], out int c))
                {
                    rank = 2; // the place's corners all carry other faces: a second one is needed there
                    for (; c >= 0; c = s.NextAt[c])
                    {
                        if (s.Carrying[c] && s.Carries[c] == key) { rank = 0; corner = c; break; }
                        if (!s.Carrying[c] && rank > 1) { rank = 1; corner = c; }
                    }
                }
                else rank = 1; // a new place: its first corner can carry this face
                if (rank < bestRank) { bestRank = rank; best = k; bestCorner = corner; }
            }
            int last = triangles[t + best];
            if (bestCorner < 0) bestCorner = Add(s, source, positions[last], last);
            s.Carries[bestCorner] = key;
            s.Carrying[bestCorner] = true;
            source[bestCorner] = last;
            // The winding is kept: the corners follow each other in the same turn, starting after the last.
            int first = triangles[t + (best + 1) % 3], second = triangles[t + (best + 2) % 3];
            result[t] = Any(s, source, positions[first], first);
            result[t + 1] = Any(s, source, positions[second], second);
            result[t + 2] = bestCorner;
        }
        return (source, new ArraySegment<int>(result, 0, count));
    }

    /// <summary>A new corner at a place, after the place's others.</summary>
    private static int Add(Scratch s, List<int> source, Vector3 place, int old)
    {
        int corner = source.Count;
        source.Add(old);
        s.NextAt.Add(-1);
        s.Carries.Add(default);
        s.Carrying.Add(false);
        if (!s.FirstAt.TryGetValue(place, out int c)) s.FirstAt[place] = corner;
        else
        {
            while (s.NextAt[c] >= 0) c = s.NextAt[c];
            s.NextAt[c] = corner;
        }
        return corner;
    }

    /// <summary>A corner that only lends its place: any corner there will do.</summary>
    private static int Any(Scratch s, List<int> source, Vector3 place, int old) =>
        s.FirstAt.TryGetValue(place, out int c) ? c : Add(s, source, place, old);
}
