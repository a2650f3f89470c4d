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
    /// <summary>The shared corners of a mesh whose every triangle has one normal and one colour at its three
    /// corners.</summary>
    /// <param name="positions">The mesh's corners' places.</param>
    /// <param name="triangles">Its triangles, three corner numbers each (all in range).</param>
    /// <param name="face">For a corner number, a key that is the same exactly for corners of the same normal and
    /// colour.</param>
    /// <returns>For each new corner, the old corner whose place, normal and colour it takes; and the triangles over
    /// the new corners, each with the corner that carries its face last.</returns>
    public static (List<int> Source, int[] Triangles) Share(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles, Func<int, (Vector3 Normal, Color32 Color)> face)
    {
        var source = new List<int>();
        // The new corners at each place, and the face each carries (null while it carries none yet).
        var atPlace = new Dictionary<Vector3, List<int>>();
        var carries = new List<(Vector3 Normal, Color32 Color)?>();
        var result = new int[triangles.Length - triangles.Length % 3];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            var key = face(triangles[t]);
            // Which of the three corners comes last, and the new corner that carries the face there.
            int best = -1, bestCorner = -1, bestRank = int.MaxValue;
            for (int k = 0; k < 3; k++)
            {
                int old = triangles[t + k];
                int rank = 3, corner = -1;
                if (atPlace.TryGetValue(positions[old], out var list))
                {
                    foreach (int c in list)
                    {
                        if (carries[c] is { } f && f == key) { rank = 0; corner = c; break; }
                        if (carries[c] is null && rank > 1) { rank = 1; corner = c; }
                    }
                    if (corner < 0) rank = 2; // the place has corners, all carrying other faces: a second one is needed
                }
                else rank = 1; // a new place: its first corner can carry this face
                if (rank < bestRank) { bestRank = rank; best = k; bestCorner = corner; }
            }
            int last = triangles[t + best];
            if (bestCorner < 0)
            {
                bestCorner = Add(positions[last], last);
            }
            carries[bestCorner] = key;
            source[bestCorner] = last;
            // The winding is kept: the corners follow each other in the same turn, starting after the last.
            int first = triangles[t + (best + 1) % 3], second = triangles[t + (best + 2) % 3];
            result[t] = Any(positions[first], first);
            result[t + 1] = Any(positions[second], second);
            result[t + 2] = bestCorner;
        }
        return (source, result);

        int Add(Vector3 place, int old)
        {
            if (!atPlace.TryGetValue(place, out var list)) atPlace[place] = list = new List<int>(2);
            list.Add(source.Count);
            source.Add(old);
            carries.Add(null);
            return source.Count - 1;
        }

        // A corner that only lends its place: any corner there will do.
        int Any(Vector3 place, int old) => atPlace.TryGetValue(place, out var list) ? list[0] : Add(place, old);
    }
}
