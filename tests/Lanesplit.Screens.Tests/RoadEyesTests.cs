using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Screens.Tests;

/// <summary>The road is made without the faces that every eye over it would see from behind (the drawing drops those
/// anyway), and without those that face so far ahead that no eye looking the way the cameras look can see their front:
/// the cameras must never leave the eyes it was made for, nor look further from straight ahead than it was made for,
/// or a face the player could see would be missing.</summary>
[Collection("GameState")]
public sealed class RoadEyesTests
{
    [Fact]
    public void Both_cameras_stay_among_the_road_s_eyes_from_edge_to_edge_of_the_road_and_through_a_crash()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        var cameras = new[] { w.Rig.Camera1!.Transform, w.Rig.Camera2!.Transform };
        var views = new[] { w.Rig.Camera1!, w.Rig.Camera2! };
        float widest = 0f;
        var (left, right) = RideEdgeToEdge(w, frames =>
        {
            foreach (var c in cameras)
                Assert.True(Scenery.RoadEyes.Contains(c.Position), $"frame {frames}: {c.GameObject.Name} at {c.Position}, outside {Scenery.RoadEyes.Min}..{Scenery.RoadEyes.Max}");
            foreach (var v in views)
            {
                float degrees = WidestFromAhead(v.Transform, v.FieldOfView, 16f / 9f);
                widest = MathF.Max(widest, degrees);
                Assert.True(degrees <= Scenery.RoadSightDegrees, $"frame {frames}: {v.GameObject.Name} takes in {degrees:0.0} degrees from straight ahead, over {Scenery.RoadSightDegrees}");
            }
        });
        // The cameras do look down the road (the view's corners reach some 50 degrees or more from straight ahead).
        Assert.True(widest > 45f, $"the views reached only {widest} degrees from straight ahead");
        // The ride really went from one edge of the road to the other.
        Assert.True(left <= Road.RiderLeft + 0.05f, $"the rider got only to x = {left}");
        Assert.True(right >= Road.RiderRight - 0.05f, $"the rider got only to x = {right}");
    }

    [Fact]
    public void The_posts_sides_left_out_further_off_are_slivers_under_half_a_pixel_as_the_cameras_see_them()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        var strips = new List<MeshFilter>();
        w.Host.Objects.FindObjectsOfType(strips);
        strips.RemoveAll(f => !f.GameObject.Name.StartsWith("Roadside", StringComparison.Ordinal));
        Assert.NotEmpty(strips);
        var cameras = new[] { w.Rig.Camera1!, w.Rig.Camera2! };
        float widest = 0f;
        long slivers = 0;
        int frames = 0;
        RideEdgeToEdge(w, frame =>
        {
            frames = frame;
            foreach (var cam in cameras)
                // The game's view is 0.6 as wide as it is tall: a window 800 pixels tall, and one 1920 tall (1800 of
                // it the view's).
                foreach (float height in stackalloc[] { 800f, 1800f })
                    widest = MathF.Max(widest, WidestLeftOut(cam, height, strips, ref slivers));
        });
        Assert.True(slivers > 1000, $"{slivers} faces left out in view over {frames} frames");
        Assert.True(widest < 0.5f, $"a post's face left out is {widest:0.00} pixels wide in the picture");
    }

    /// <summary>Rides tilted all the way to one side until the rider is at the road's edge, then to the other, then
    /// with the other camera, and crashes at the road's edge, which throws both cameras about for a moment;
    /// <paramref name="everyFrame"/> after each frame, with its number. Returns how far left and right the rider got.</summary>
    private static (float Left, float Right) RideEdgeToEdge(ScreensWorld w, Action<int> everyFrame)
    {
        float left = float.MaxValue, right = float.MinValue;
        int frames = 0;
        void Ride(int n)
        {
            for (int i = 0; i < n; i++)
            {
                w.Frame();
                everyFrame(++frames);
                left = MathF.Min(left, w.Player.Transform.Position.X);
                right = MathF.Max(right, w.Player.Transform.Position.X);
            }
        }

        foreach (float tilt in new[] { -1f, 1f })
        {
            w.Tilt(tilt);
            for (int i = 0; i < 60 && (tilt < 0f ? left > Road.RiderLeft + 0.05f : right < Road.RiderRight - 0.05f); i++) Ride(30);
            Ride(30);
        }
        w.Tilt(0f);
        w.Rig.SwitchCamera();
        Ride(30);
        w.Crash();
        Ride(60);
        return (left, right);
    }

    /// <summary>The widest, in pixels, of the faces a camera's view leaves out of the strips' parts of fine detail
    /// (see <see cref="MeshPart.DetailPixels"/>), in a view <paramref name="height"/> pixels tall: twice a face's
    /// area in the picture over its longest side.</summary>
    private static float WidestLeftOut(Camera cam, float height, List<MeshFilter> strips, ref long slivers)
    {
        var t = cam.Transform;
        var (eye, forward, up) = (t.Position, t.Forward, t.Up);
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        float focal = height / (2f * MathF.Tan(cam.FieldOfView * MathF.PI / 360f)), halfW = height * 0.3f, halfH = height * 0.5f;
        float widest = 0f;
        Span<Vector2> p = stackalloc Vector2[3];
        foreach (var f in strips)
        {
            var mesh = f.Mesh!;
            var local = f.Transform.InverseTransformPoint(eye);
            foreach (var part in mesh.Parts ?? [])
            {
                if (part.DetailPixels <= 0f) continue;
                float nearest = Vector3.Distance(local, Vector3.Clamp(local, part.Bounds.Min, part.Bounds.Max));
                // Drawn from here: nothing left out.
                if (focal > part.DetailPixels * nearest) continue;
                for (int tri = part.FirstTriangle; tri < part.FirstTriangle + part.TriangleCount; tri++)
                {
                    bool ahead = true, inside = false;
                    for (int k = 0; k < 3; k++)
                    {
                        var rel = f.Transform.TransformPoint(mesh.Vertices[mesh.Triangles[tri * 3 + k]]) - eye;
                        float z = Vector3.Dot(rel, forward);
                        ahead &= z > 0.5f && z < cam.FarClipPlane;
                        p[k] = new Vector2(focal * Vector3.Dot(rel, right) / z, focal * Vector3.Dot(rel, up) / z);
                        inside |= MathF.Abs(p[k].X) < halfW && MathF.Abs(p[k].Y) < halfH;
                    }
                    if (!ahead || !inside) continue;
                    float area = MathF.Abs((p[1].X - p[0].X) * (p[2].Y - p[0].Y) - (p[2].X - p[0].X) * (p[1].Y - p[0].Y));
                    float longest = MathF.Max(Vector2.Distance(p[0], p[1]), MathF.Max(Vector2.Distance(p[1], p[2]), Vector2.Distance(p[2], p[0])));
                    if (longest > 0f) widest = MathF.Max(widest, area / longest);
                    slivers++;
                }
            }
        }
        return widest;
    }

    /// <summary>How far from straight ahead along the road (+z), in degrees, the corners of a view reach: a view
    /// <paramref name="fieldOfView"/> degrees tall and <paramref name="aspect"/> times as wide, from a camera placed as
    /// <paramref name="camera"/> is.</summary>
    private static float WidestFromAhead(Transform camera, float fieldOfView, float aspect)
    {
        float tanV = MathF.Tan(fieldOfView * MathF.PI / 360f), tanH = tanV * aspect;
        var right = Vector3.Normalize(Vector3.Cross(camera.Up, camera.Forward));
        float widest = 0f;
        foreach (float sx in stackalloc[] { -1f, 1f })
            foreach (float sy in stackalloc[] { -1f, 1f })
            {
                var d = Vector3.Normalize(camera.Forward + right * (tanH * sx) + camera.Up * (tanV * sy));
                widest = MathF.Max(widest, MathF.Acos(Math.Clamp(d.Z, -1f, 1f)) * 180f / MathF.PI);
            }
        return widest;
    }
}
