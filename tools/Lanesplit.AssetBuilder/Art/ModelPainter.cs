using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;
using SkiaSharp;

namespace Lanesplit.AssetBuilder.Art;

/// <summary>Paints the game's own motorbike models, rider and all, in a three-quarter view, flat-shaded with the
/// game's sun, so the market shows exactly the bike that is ridden.</summary>
/// <remarks>Triangles are projected with a small perspective camera, shaded like the game's shader does, and drawn
/// far to near (the painter's order) with a dark outline round the whole figure.</remarks>
public static class ModelPainter
{
    private readonly record struct Tri(SKPoint A, SKPoint B, SKPoint C, float Depth, int Order, SKColor Color);

    /// <summary>Draws a motorbike standing on the ground line at (0, 0) of the canvas (y down), as large as fits in
    /// <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public static void Draw(SKCanvas c, MotoEnum kind, float width, float height)
    {
        // The camera stands on the bike's left, a little ahead and above, so the bike faces right and shows its front.
        var eye = new Vector3(-7.2f, 2.6f, 3.4f);
        var target = new Vector3(0f, 0.7f, 0.05f);
        var forward = Vector3.Normalize(target - eye);
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        // The sun keeps the place it has relative to the game's camera: from the right, above and behind the viewer.
        var sun = BikeModels.SunDirection;
        var light = Vector3.Normalize(right * sun.X + up * sun.Y + forward * sun.Z);

        var tris = new List<Tri>();
        int order = 0;
        foreach (var part in BikeModels.Parts(kind))
        {
            var mesh = part.Mesh;
            for (int i = 0; i + 2 < mesh.Triangles.Length; i += 3)
            {
                int ia = mesh.Triangles[i], ib = mesh.Triangles[i + 1], ic = mesh.Triangles[i + 2];
                var a = mesh.Vertices[ia];
                var b = mesh.Vertices[ib];
                var d = mesh.Vertices[ic];
                var n = mesh.Normals[ia];
                var centre = (a + b + d) / 3f;
                // Faces are lit on the side the eye sees, as in the game.
                if (Vector3.Dot(n, eye - centre) < 0f) n = -n;
                float shade = 1f;
                if (!part.Unlit)
                {
                    float sunTerm = MathF.Max(Vector3.Dot(n, -light), 0f);
                    float skyTerm = 0.5f + 0.5f * n.Y;
                    shade = 0.42f + 0.18f * skyTerm + 0.62f * sunTerm;
                }
                var col = mesh.Colors[ia];
                tris.Add(new Tri(Project(a), Project(b), Project(d), Vector3.Dot(centre - eye, forward), order++,
                    new SKColor(Channel(col.R, shade), Channel(col.G, shade), Channel(col.B, shade))));
            }
        }
        // Far triangles first; equal depths keep the models' own order, so the picture is the same every build.
        tris.Sort(static (p, q) => p.Depth != q.Depth ? q.Depth.CompareTo(p.Depth) : p.Order.CompareTo(q.Order));

        // Fit: the lowest point on the ground line, centred across, within the box given.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var t in tris)
        {
            foreach (var p in (ReadOnlySpan<SKPoint>)[t.A, t.B, t.C])
            {
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxY = MathF.Max(maxY, p.Y);
            }
        }
        float scale = MathF.Min(width / (maxX - minX), height / (maxY - minY));
        c.Save();
        c.Scale(scale);
        c.Translate(-(minX + maxX) * 0.5f, -maxY);

        using var path = new SKPath();
        using (var outline = new SKPaint { Color = new SKColor(8, 10, 16), IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 5f / scale, StrokeJoin = SKStrokeJoin.Round })
        {
            foreach (var t in tris) AddTriangle(path, t);
            c.DrawPath(path, outline);
        }
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 0.8f / scale, StrokeJoin = SKStrokeJoin.Round };
        foreach (var t in tris)
        {
            // A hairline of the same colour round each triangle closes the seams between neighbours.
            path.Reset();
            AddTriangle(path, t);
            fill.Color = t.Color;
            c.DrawPath(path, fill);
        }
        c.Restore();

        SKPoint Project(Vector3 v)
        {
            var r = v - eye;
            float z = Vector3.Dot(r, forward);
            const float Focal = 8f;
            return new SKPoint(Focal * Vector3.Dot(r, right) / z, -Focal * Vector3.Dot(r, up) / z);
        }
    }

    private static void AddTriangle(SKPath path, Tri t)
    {
        path.MoveTo(t.A);
        path.LineTo(t.B);
        path.LineTo(t.C);
        path.Close();
    }

    private static byte Channel(byte value, float shade) => (byte)Math.Clamp(MathF.Round(value * shade), 0f, 255f);
}
