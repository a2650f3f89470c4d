using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Desktop.Rendering;

/// <summary>What of the world one camera's view can take in: the part of space between its eye's near side and its far
/// plane, inside its four side planes, short of the low haze past the fog's end.</summary>
/// <remarks>No GL: set for each view as it is drawn, and by the tests from a camera's place alone.</remarks>
internal sealed class ViewVolume
{
    private Vector3 _forward, _side0, _side1, _side2, _side3;
    private float _far, _hazeEnd, _plainReach;

    /// <summary>Where the eye is.</summary>
    public Vector3 Eye { get; private set; }

    /// <summary>How many of the view's pixels one unit spans at one unit ahead of the eye.</summary>
    public float FocalPixels { get; private set; }

    /// <summary>Sets the view of an eye at <paramref name="eye"/> looking along <paramref name="forward"/>.</summary>
    /// <param name="fieldOfView">The view's height as an angle, in degrees.</param>
    /// <param name="aspect">The view's width over its height.</param>
    /// <param name="heightPixels">The view's height in pixels.</param>
    /// <param name="far">The far plane's distance ahead.</param>
    /// <param name="fogStart">Where the haze starts (no haze unless it ends further out).</param>
    /// <param name="fogEnd">Where it is complete.</param>
    public void Set(Vector3 eye, Vector3 forward, Vector3 up, float fieldOfView, float aspect, float heightPixels, float far, float fogStart, float fogEnd)
    {
        Eye = eye;
        _forward = Vector3.Normalize(forward);
        _far = far;
        // The four side planes of the view, each as the direction out of it: a point is outside a plane when it lies
        // further along that direction than the plane's slope times how far it is ahead. A hair wider than the
        // projection, so nothing at the edge of the picture is ever left out.
        var right = Vector3.Normalize(Vector3.Cross(_forward, up));
        var top = Vector3.Cross(right, _forward);
        float tanV = MathF.Tan(fieldOfView * MathF.PI / 360f) * 1.02f + 1e-3f;
        float tanH = tanV * aspect;
        FocalPixels = heightPixels / (2f * MathF.Tan(fieldOfView * MathF.PI / 360f));
        _side0 = right - tanH * _forward;
        _side1 = -right - tanH * _forward;
        _side2 = top - tanV * _forward;
        _side3 = -top - tanV * _forward;
        bool haze = fogEnd > fogStart;
        _hazeEnd = haze ? fogEnd : float.PositiveInfinity;
        // Nearer than the haze's start the haze adds nothing (the hazed shader gives each pixel its own colour
        // there), so a mesh wholly that near is drawn with the shader that does not work it out. Half a unit short of
        // the start, for the rounding of the distance carried to the pixels.
        _plainReach = haze ? fogStart - 0.5f : float.PositiveInfinity;
    }

    /// <summary>Whether any of a box in a placement can show: it must reach between the eye and the far plane (a cheap
    /// test along the view), lie inside each side plane, and not lie wholly in the low haze past the fog's end, where
    /// it would be drawn in the fog's colour only.</summary>
    /// <param name="depth">How far ahead the box's middle lies, for drawing near things first.</param>
    /// <param name="hazed">Whether any of it may lie as far as the haze.</param>
    public bool InView(in Bounds box, in Matrix4x4 world, out float depth, out bool hazed)
    {
        hazed = true;
        var c = Vector3.Transform(box.Center, world);
        var e = box.Extents;
        // The box's reach along the view direction, through the absolute values of the placement's axes.
        var ax = new Vector3(world.M11, world.M12, world.M13);
        var ay = new Vector3(world.M21, world.M22, world.M23);
        var az = new Vector3(world.M31, world.M32, world.M33);
        float reach = Reach(e, ax, ay, az, _forward);
        var toCentre = c - Eye;
        float d = Vector3.Dot(toCentre, _forward);
        // (A long road piece counts from its middle.)
        depth = d;
        if (d + reach <= 0f || d - reach >= _far) return false;
        // Wholly beside, above or below the view: none of it can reach the picture (most of the land at the sides of
        // a tall window).
        if (Beyond(toCentre, e, ax, ay, az, _side0) || Beyond(toCentre, e, ax, ay, az, _side1)
            || Beyond(toCentre, e, ax, ay, az, _side2) || Beyond(toCentre, e, ax, ay, az, _side3))
            return false;
        // Every point is at least as far from the eye as it is ahead of it, so past the fog's end means in full fog.
        if (d - reach >= _hazeEnd)
        {
            float top = c.Y + e.X * MathF.Abs(ax.Y) + e.Y * MathF.Abs(ay.Y) + e.Z * MathF.Abs(az.Y);
            if (top <= WorldShader.HazeTop) return false;
        }
        // The farthest corner of the box from the eye (distance is greatest at a corner).
        float farthest = 0f;
        for (int k = 0; k < 8; k++)
        {
            var corner = toCentre + ((k & 1) != 0 ? ax : -ax) * e.X + ((k & 2) != 0 ? ay : -ay) * e.Y + ((k & 4) != 0 ? az : -az) * e.Z;
            farthest = MathF.Max(farthest, corner.LengthSquared());
        }
        hazed = !(MathF.Sqrt(farthest) < _plainReach);
        return true;
    }

    /// <summary>Which of a mesh's parts are drawn: those in view (see <see cref="Mesh.Parts"/>), and of the parts of
    /// fine detail only those near enough (see <see cref="MeshPart.DetailPixels"/>), added to <paramref name="runs"/>
    /// as runs of triangles, one for each row of parts drawn that follow each other in the mesh; false when none is
    /// drawn.</summary>
    /// <param name="hazed">Narrowed to the parts in view: whether any of them may lie as far as the haze.</param>
    public bool PartsInView(MeshPart[] parts, in Matrix4x4 world, List<TriangleRun> runs, ref bool hazed)
    {
        int first = -1, end = -1;
        bool anyHazed = false;
        Vector3? eye = null;
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].DetailPixels > 0f && !DetailShows(parts[i], world, ref eye)) continue;
            if (!InView(parts[i].Bounds, world, out _, out bool partHazed)) continue;
            anyHazed |= partHazed;
            var part = parts[i];
            if (first >= 0 && part.FirstTriangle == end)
            {
                end += part.TriangleCount;
                continue;
            }
            if (first >= 0) runs.Add(new TriangleRun(first, end - first));
            first = part.FirstTriangle;
            end = first + part.TriangleCount;
        }
        if (first < 0) return false;
        runs.Add(new TriangleRun(first, end - first));
        hazed &= anyHazed;
        return true;
    }

    /// <summary>Whether a part of fine detail is near enough to be drawn: one unit at its box's nearest point spans
    /// more than its <see cref="MeshPart.DetailPixels"/>. <paramref name="eye"/> is the eye in the mesh's frame, worked
    /// out at the first part that needs it.</summary>
    private bool DetailShows(in MeshPart part, in Matrix4x4 world, ref Vector3? eye)
    {
        if (eye is null)
        {
            if (!EyeIn(world, out var local)) return true;
            eye = local;
        }
        return !UnitSpansAtMost(part.Bounds, eye.Value, FocalPixels, part.DetailPixels);
    }

    /// <summary>The eye in the frame of a mesh placed by <paramref name="world"/>; false when the placement has no inverse.</summary>
    public bool EyeIn(in Matrix4x4 world, out Vector3 eye)
    {
        eye = Eye;
        if (world.IsIdentity) return true;
        if (!Matrix4x4.Invert(world, out var inverse)) return false;
        eye = Vector3.Transform(Eye, inverse);
        return true;
    }

    /// <summary>Whether one unit at the nearest point of <paramref name="box"/> to <paramref name="eye"/> spans at most
    /// <paramref name="pixels"/> of the view's pixels.</summary>
    /// <param name="focalPixels">How many of the view's pixels one unit spans at one unit from the eye.</param>
    public static bool UnitSpansAtMost(Bounds box, Vector3 eye, float focalPixels, float pixels)
    {
        float nearest = Vector3.Distance(eye, Vector3.Clamp(eye, box.Min, box.Max));
        return focalPixels <= pixels * nearest;
    }

    private static float Reach(Vector3 e, Vector3 ax, Vector3 ay, Vector3 az, Vector3 n) =>
        e.X * MathF.Abs(Vector3.Dot(ax, n)) + e.Y * MathF.Abs(Vector3.Dot(ay, n)) + e.Z * MathF.Abs(Vector3.Dot(az, n));

    private static bool Beyond(Vector3 toCentre, Vector3 e, Vector3 ax, Vector3 ay, Vector3 az, Vector3 n) =>
        Vector3.Dot(toCentre, n) - Reach(e, ax, ay, az, n) > 0f;
}

/// <summary>Triangles of a mesh drawn in one go: <paramref name="Count"/> of them from <paramref name="First"/> on.</summary>
internal readonly record struct TriangleRun(int First, int Count);
