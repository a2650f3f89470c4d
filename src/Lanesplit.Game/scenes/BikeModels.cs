using System.Runtime.CompilerServices;
using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>The four motorbikes with their riders, as meshes: the game scene rides them and the asset builder paints
/// the market's pictures from the very same triangles.</summary>
/// <remarks>Models stand on the ground at the origin, facing +z, about 2 units long.</remarks>
public static class BikeModels
{
    /// <summary>The direction the sun shines in (world space, +z forward), shared by the 3D view and the market
    /// pictures so both are lit alike.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.35f));

    /// <summary>One drawable part of a model: its name, its mesh, and whether it glows (drawn without shading).</summary>
    public sealed record Part(string Name, Mesh Mesh, bool Unlit);

    /// <summary>Every part of a motorbike with its rider, in the scene's drawing order.</summary>
    public static IReadOnlyList<Part> Parts(MotoEnum kind)
    {
        var parts = new List<Part>
        {
            new("bike", Bike(kind).ToMesh("bike"), false),
            new("rider", Rider(kind).ToMesh("rider"), false),
            new("headlight", Lamps(kind).ToMesh("headlight"), true),
        };
        if (kind == MotoEnum.Police)
        {
            parts.Add(new("lights-red", PoliceLights(red: true).ToMesh("lights-red"), true));
            parts.Add(new("lights-blue", PoliceLights(red: false).ToMesh("lights-blue"), true));
        }
        return parts;
    }

    private static readonly Color32 Black = new(28, 28, 32);
    private static readonly Color32 Leather = new(40, 30, 26);
    private static readonly Color32 Tyre = new(22, 22, 24);
    private static readonly Color32 Rim = new(150, 150, 158);
    private static readonly Color32 Chrome = new(215, 218, 225);
    private static readonly Color32 Steel = new(90, 92, 100);
    private static readonly Color32 Skin = new(224, 172, 128);
    private static readonly Color32 Glass = new(120, 170, 210);
    private static readonly Color32 Lamp = new(255, 244, 200);
    private static readonly Color32 TailLamp = new(235, 24, 24);
    internal static readonly Color32 PoliceRed = new(255, 40, 40);
    internal static readonly Color32 PoliceBlue = new(50, 110, 255);

    /// <summary>The motorbike without its rider; the crash figure flies it too.</summary>
    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the scene is built: compiled quickly rather than well
    internal static MeshBuilder Bike(MotoEnum kind)
    {
        var m = new MeshBuilder();
        switch (kind)
        {
            case MotoEnum.Harley:
            {
                // A long, low cruiser: fat tyres, chrome engine, teardrop tank, raked fork, saddlebags and a sissy bar.
                var paint = new Color32(160, 18, 30);
                Wheel(m, -0.85f, 0.36f, 0.26f);
                Wheel(m, 0.9f, 0.36f, 0.2f);
                m.Box(new Vector3(0f, 0.42f, 0.05f), new Vector3(0.46f, 0.36f, 0.55f), Chrome, Steel, Steel);
                m.Box(new Vector3(0.16f, 0.62f, 0.1f), new Vector3(0.14f, 0.2f, 0.16f), Chrome, Chrome, Chrome);
                m.Box(new Vector3(-0.16f, 0.62f, 0.1f), new Vector3(0.14f, 0.2f, 0.16f), Chrome, Chrome, Chrome);
                m.Box(new Vector3(0f, 0.5f, -0.35f), new Vector3(0.3f, 0.3f, 0.35f), Steel, Black, Black);
                m.Wedge(new Vector3(0f, 0.84f, 0.32f), new Vector3(0.44f, 0.26f, 0.62f), 0.12f, paint, paint.Scale(0.75f));
                m.Box(new Vector3(0f, 0.74f, -0.32f), new Vector3(0.46f, 0.1f, 0.6f), Leather, Leather, Black);
                m.Box(new Vector3(0f, 0.86f, -0.66f), new Vector3(0.32f, 0.2f, 0.08f), Leather, Leather, Leather);
                m.Wedge(new Vector3(0f, 0.66f, -0.86f), new Vector3(0.4f, 0.14f, 0.6f), 0.05f, paint, paint.Scale(0.75f));
                // Leather saddlebags either side of the rear wheel, with chrome studs.
                foreach (float x in stackalloc[] { -0.36f, 0.36f })
                {
                    m.Box(new Vector3(x, 0.6f, -0.62f), new Vector3(0.22f, 0.34f, 0.56f), Leather, Leather.Scale(1.3f), Black);
                    m.Box(new Vector3(x * 1.32f, 0.66f, -0.62f), new Vector3(0.02f, 0.08f, 0.4f), Chrome, Chrome, Chrome);
                }
                // Sissy bar: two chrome uprights and a pad behind the pillion.
                m.Box(new Vector3(0.15f, 1.02f, -0.92f), new Vector3(0.04f, 0.6f, 0.04f), Chrome, Chrome, Chrome);
                m.Box(new Vector3(-0.15f, 1.02f, -0.92f), new Vector3(0.04f, 0.6f, 0.04f), Chrome, Chrome, Chrome);
                m.Box(new Vector3(0f, 1.28f, -0.92f), new Vector3(0.34f, 0.12f, 0.06f), Leather, Leather, Leather);
                // Twin fishtail exhausts, one each side.
                m.Box(new Vector3(0.28f, 0.3f, -0.45f), new Vector3(0.1f, 0.1f, 1.15f), Chrome, Chrome, Steel);
                m.Box(new Vector3(-0.28f, 0.3f, -0.45f), new Vector3(0.1f, 0.1f, 1.15f), Chrome, Chrome, Steel);
                Fork(m, 0.9f, 0.36f, 1.12f, 0.62f, 0.24f);
                // Wide, swept handlebar on risers.
                m.Box(new Vector3(0f, 1.2f, 0.56f), new Vector3(1.0f, 0.06f, 0.06f), Chrome, Chrome, Chrome);
                m.Box(new Vector3(0.46f, 1.2f, 0.5f), new Vector3(0.1f, 0.06f, 0.14f), Black, Black, Black);
                m.Box(new Vector3(-0.46f, 1.2f, 0.5f), new Vector3(0.1f, 0.06f, 0.14f), Black, Black, Black);
                m.Box(new Vector3(0f, 0.95f, 0.82f), new Vector3(0.3f, 0.26f, 0.14f), Chrome, Chrome, Chrome);
                break;
            }
            case MotoEnum.Cross:
            {
                // A tall, thin dirt bike: high fenders, number plates, a slim seat and a cross-braced bar.
                var paint = new Color32(245, 118, 16);
                var white = new Color32(240, 240, 240);
                Wheel(m, -0.75f, 0.4f, 0.18f, knobs: true);
                Wheel(m, 0.8f, 0.42f, 0.14f, knobs: true);
                m.Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.22f, 0.3f, 0.35f), Steel, Black, Black);
                m.Box(new Vector3(0f, 0.72f, 0.05f), new Vector3(0.08f, 0.5f, 0.08f), paint, paint, paint);
                m.Wedge(new Vector3(0f, 0.94f, 0.2f), new Vector3(0.38f, 0.22f, 0.5f), 0.1f, paint, paint.Scale(0.8f));
                m.Box(new Vector3(0f, 1.0f, -0.35f), new Vector3(0.24f, 0.08f, 0.72f), Black, Black, Black);
                // Side number plates under the seat.
                foreach (float x in stackalloc[] { -0.15f, 0.15f })
                {
                    m.Box(new Vector3(x, 0.86f, -0.5f), new Vector3(0.03f, 0.22f, 0.42f), white, white, white);
                    m.Box(new Vector3(x * 1.15f, 0.86f, -0.5f), new Vector3(0.01f, 0.12f, 0.08f), Black, Black, Black);
                }
                m.Wedge(new Vector3(0f, 1.02f, -0.9f), new Vector3(0.22f, 0.06f, 0.5f), 0.02f, paint, paint.Scale(0.8f));
                m.Wedge(new Vector3(0f, 0.96f, 0.98f), new Vector3(0.18f, 0.05f, 0.48f), 0.05f, white, white.Scale(0.8f));
                m.Box(new Vector3(0.14f, 0.7f, -0.55f), new Vector3(0.08f, 0.08f, 0.7f), Steel, Steel, Steel);
                m.Box(new Vector3(0.14f, 0.78f, -0.92f), new Vector3(0.1f, 0.1f, 0.12f), Black, Black, Black);
                Fork(m, 0.8f, 0.42f, 1.24f, 0.58f, 0.18f, paint);
                m.Box(new Vector3(0f, 1.28f, 0.55f), new Vector3(0.8f, 0.05f, 0.05f), Black, Black, Black);
                m.Box(new Vector3(0f, 1.35f, 0.55f), new Vector3(0.3f, 0.04f, 0.04f), paint, paint, paint);
                m.Box(new Vector3(0f, 1.1f, 0.7f), new Vector3(0.32f, 0.28f, 0.04f), white, white, white);
                m.Box(new Vector3(0f, 1.12f, 0.72f), new Vector3(0.1f, 0.16f, 0.01f), Black, Black, Black);
                break;
            }
            case MotoEnum.Police:
            {
                // A white tourer with blue panels, a tall windscreen, side cases, a top box and a light mast.
                var white = new Color32(240, 242, 246);
                var blue = new Color32(22, 60, 170);
                Wheel(m, -0.85f, 0.35f, 0.22f);
                Wheel(m, 0.85f, 0.35f, 0.2f);
                m.Box(new Vector3(0f, 0.45f, 0.05f), new Vector3(0.44f, 0.36f, 0.6f), Steel, Black, Black);
                m.Wedge(new Vector3(0f, 0.86f, 0.3f), new Vector3(0.48f, 0.26f, 0.6f), 0.14f, white, blue);
                m.Box(new Vector3(0f, 0.8f, -0.3f), new Vector3(0.44f, 0.12f, 0.6f), Black, Black, Black);
                foreach (float x in stackalloc[] { -0.37f, 0.37f })
                {
                    m.Box(new Vector3(x, 0.62f, -0.65f), new Vector3(0.26f, 0.36f, 0.52f), white, white, Black);
                    // A blue band round each side case.
                    m.Box(new Vector3(x, 0.6f, -0.65f), new Vector3(0.27f, 0.08f, 0.53f), blue, blue, blue);
                }
                m.Box(new Vector3(0f, 0.95f, -0.8f), new Vector3(0.46f, 0.28f, 0.32f), white, white, Black);
                m.Box(new Vector3(0f, 0.93f, -0.97f), new Vector3(0.3f, 0.06f, 0.02f), blue, blue, blue);
                // The mast behind the top box that carries the rear beacons.
                m.Box(new Vector3(0f, 1.28f, -0.9f), new Vector3(0.04f, 0.4f, 0.04f), Black, Black, Black);
                m.Box(new Vector3(0f, 1.48f, -0.9f), new Vector3(0.5f, 0.05f, 0.06f), Black, Black, Black);
                Fork(m, 0.85f, 0.35f, 1.1f, 0.62f, 0.2f);
                m.Wedge(new Vector3(0f, 1.02f, 0.7f), new Vector3(0.62f, 0.3f, 0.3f), 0.16f, white, blue);
                m.Box(new Vector3(0f, 1.34f, 0.62f), new Vector3(0.52f, 0.36f, 0.04f), Glass, Glass, Glass);
                m.Box(new Vector3(0f, 1.15f, 0.55f), new Vector3(0.8f, 0.05f, 0.05f), Black, Black, Black);
                break;
            }
            default:
            {
                // A sports bike: a full fairing, low screen, tail hump, a wide rear tyre and a high exhaust.
                var paint = new Color32(30, 176, 66);
                var trim = new Color32(250, 214, 40);
                Wheel(m, -0.8f, 0.34f, 0.3f);
                Wheel(m, 0.82f, 0.33f, 0.18f);
                m.Box(new Vector3(0f, 0.42f, 0.05f), new Vector3(0.4f, 0.3f, 0.55f), Steel, Black, Black);
                m.Wedge(new Vector3(0f, 0.62f, 0.55f), new Vector3(0.52f, 0.5f, 0.55f), 0.18f, paint, paint.Scale(0.8f));
                m.Box(new Vector3(0.27f, 0.55f, 0.2f), new Vector3(0.04f, 0.3f, 0.62f), paint.Scale(0.9f), paint.Scale(0.9f), paint);
                m.Box(new Vector3(-0.27f, 0.55f, 0.2f), new Vector3(0.04f, 0.3f, 0.62f), paint.Scale(0.9f), paint.Scale(0.9f), paint);
                m.Box(new Vector3(0.29f, 0.6f, 0.2f), new Vector3(0.02f, 0.06f, 0.56f), trim, trim, trim);
                m.Box(new Vector3(-0.29f, 0.6f, 0.2f), new Vector3(0.02f, 0.06f, 0.56f), trim, trim, trim);
                m.Wedge(new Vector3(0f, 0.86f, 0.15f), new Vector3(0.42f, 0.22f, 0.5f), 0.08f, paint, paint.Scale(0.8f));
                m.Box(new Vector3(0f, 0.86f, -0.3f), new Vector3(0.32f, 0.08f, 0.4f), Black, Black, Black);
                m.Wedge(new Vector3(0f, 0.96f, -0.72f), new Vector3(0.34f, 0.22f, 0.46f), 0.08f, paint, paint.Scale(0.8f));
                m.Box(new Vector3(0f, 1.02f, -0.6f), new Vector3(0.06f, 0.02f, 0.3f), trim, trim, trim);
                m.Box(new Vector3(0f, 1.0f, 0.62f), new Vector3(0.36f, 0.14f, 0.12f), Glass, Glass, Glass);
                // Twin silencers tucked under the tail.
                m.Box(new Vector3(0.1f, 0.78f, -0.88f), new Vector3(0.1f, 0.1f, 0.3f), Chrome, Steel, Steel);
                m.Box(new Vector3(-0.1f, 0.78f, -0.88f), new Vector3(0.1f, 0.1f, 0.3f), Chrome, Steel, Steel);
                m.Box(new Vector3(0f, 0.55f, -0.5f), new Vector3(0.12f, 0.12f, 0.5f), Steel, Steel, Steel);
                Fork(m, 0.82f, 0.33f, 0.98f, 0.6f, 0.18f, trim);
                m.Box(new Vector3(0f, 0.98f, 0.5f), new Vector3(0.6f, 0.05f, 0.05f), Black, Black, Black);
                break;
            }
        }
        return m;
    }

    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the scene is built: compiled quickly rather than well
    private static void Wheel(MeshBuilder m, float z, float radius, float width, bool knobs = false)
    {
        m.CylinderX(new Vector3(0f, radius, z), radius, width, 14, Tyre, Tyre);
        m.CylinderX(new Vector3(0f, radius, z), radius * 0.58f, width + 0.02f, 10, Rim, Rim);
        m.CylinderX(new Vector3(0f, radius, z), radius * 0.18f, width + 0.06f, 6, Chrome, Chrome);
        if (!knobs) return;
        // Knobbly tread: small blocks round the tyre.
        var old = m.Placement;
        for (int i = 0; i < 12; i++)
        {
            float a = MathF.Tau * i / 12f;
            m.Placement = Matrix4x4.CreateRotationX(a) * Matrix4x4.CreateTranslation(0f, radius, z) * old;
            m.Box(new Vector3(0f, radius, 0f), new Vector3(width + 0.02f, 0.05f, 0.08f), Tyre, Tyre, Tyre);
        }
        m.Placement = old;
    }

    /// <summary>Two fork legs from the front axle up to the handlebar, leaning back at the top.</summary>
    private static void Fork(MeshBuilder m, float axleZ, float axleY, float topY, float topZ, float spread, Color32? guard = null)
    {
        var old = m.Placement;
        float dz = axleZ - topZ, dy = topY - axleY;
        float len = MathF.Sqrt(dz * dz + dy * dy);
        float rake = -MathF.Atan2(dz, dy);
        foreach (float x in stackalloc[] { -spread * 0.5f, spread * 0.5f })
        {
            m.Placement = Matrix4x4.CreateRotationX(rake) * Matrix4x4.CreateTranslation(x, axleY, axleZ);
            m.Box(new Vector3(0f, len * 0.5f, 0f), new Vector3(0.05f, len, 0.05f), Chrome, Chrome, Chrome);
            if (guard is { } g) m.Box(new Vector3(0f, len * 0.3f, 0f), new Vector3(0.08f, len * 0.35f, 0.08f), g, g, g);
        }
        m.Placement = old;
    }

    /// <summary>The rider figure in the pose and the kit each motorbike asks for.</summary>
    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the scene is built: compiled quickly rather than well
    internal static MeshBuilder Rider(MotoEnum kind)
    {
        var m = new MeshBuilder();
        (float seatY, float seatZ, float lean, Color32 jacket, Color32 pants, Color32 helmet) = kind switch
        {
            MotoEnum.Harley => (0.8f, -0.3f, 0.05f, new Color32(92, 56, 32), new Color32(40, 52, 96), new Color32(24, 24, 24)),
            MotoEnum.Cross => (1.05f, -0.3f, 0.35f, new Color32(30, 110, 210), new Color32(236, 236, 236), new Color32(245, 118, 16)),
            MotoEnum.Police => (0.86f, -0.3f, 0.12f, new Color32(25, 35, 70), new Color32(25, 35, 70), new Color32(244, 244, 244)),
            _ => (0.9f, -0.3f, 0.75f, new Color32(30, 30, 34), new Color32(30, 30, 34), new Color32(30, 176, 66)),
        };
        // Thighs and shins down to the foot pegs.
        m.Box(new Vector3(0.17f, seatY + 0.08f, seatZ + 0.2f), new Vector3(0.14f, 0.14f, 0.45f), pants, pants, pants);
        m.Box(new Vector3(-0.17f, seatY + 0.08f, seatZ + 0.2f), new Vector3(0.14f, 0.14f, 0.45f), pants, pants, pants);
        m.Box(new Vector3(0.2f, seatY - 0.2f, seatZ + 0.38f), new Vector3(0.12f, 0.45f, 0.13f), pants, pants, pants);
        m.Box(new Vector3(-0.2f, seatY - 0.2f, seatZ + 0.38f), new Vector3(0.12f, 0.45f, 0.13f), pants, pants, pants);
        m.Box(new Vector3(0.2f, seatY - 0.45f, seatZ + 0.45f), new Vector3(0.12f, 0.08f, 0.22f), Black, Black, Black);
        m.Box(new Vector3(-0.2f, seatY - 0.45f, seatZ + 0.45f), new Vector3(0.12f, 0.08f, 0.22f), Black, Black, Black);
        // Torso, arms and head lean forward from the hips.
        var old = m.Placement;
        m.Placement = Matrix4x4.CreateRotationX(lean) * Matrix4x4.CreateTranslation(0f, seatY + 0.08f, seatZ);
        m.Box(new Vector3(0f, 0.3f, 0f), new Vector3(0.44f, 0.56f, 0.27f), jacket, jacket.Scale(0.8f), jacket);
        // What the camera behind sees first: the back of the jacket.
        switch (kind)
        {
            case MotoEnum.Harley:
                // A club patch on the leather.
                m.Box(new Vector3(0f, 0.34f, -0.14f), new Vector3(0.26f, 0.24f, 0.02f), new Color32(230, 150, 40), new Color32(230, 150, 40), new Color32(230, 150, 40));
                m.Box(new Vector3(0f, 0.34f, -0.15f), new Vector3(0.12f, 0.1f, 0.02f), new Color32(160, 18, 30), new Color32(160, 18, 30), new Color32(160, 18, 30));
                break;
            case MotoEnum.Cross:
                // A race number on the jersey.
                m.Box(new Vector3(0f, 0.34f, -0.14f), new Vector3(0.26f, 0.26f, 0.02f), new Color32(245, 245, 245), new Color32(245, 245, 245), new Color32(245, 245, 245));
                m.Box(new Vector3(0f, 0.34f, -0.15f), new Vector3(0.06f, 0.18f, 0.02f), Black, Black, Black);
                break;
            case MotoEnum.Police:
            {
                // A high-visibility vest with a reflective band.
                var vest = new Color32(220, 240, 40);
                m.Box(new Vector3(0f, 0.28f, 0f), new Vector3(0.46f, 0.4f, 0.29f), vest, vest.Scale(0.85f), vest);
                m.Box(new Vector3(0f, 0.3f, 0f), new Vector3(0.47f, 0.06f, 0.3f), new Color32(210, 214, 220), new Color32(210, 214, 220), new Color32(210, 214, 220));
                break;
            }
            default:
                // Racing hump and a stripe down the leathers.
                m.Box(new Vector3(0f, 0.5f, -0.13f), new Vector3(0.22f, 0.16f, 0.08f), helmet, helmet.Scale(0.8f), helmet);
                m.Box(new Vector3(0f, 0.3f, -0.14f), new Vector3(0.08f, 0.5f, 0.02f), helmet, helmet, helmet);
                break;
        }
        m.Box(new Vector3(0f, 0.72f, 0.02f), new Vector3(0.3f, 0.31f, 0.32f), helmet, helmet.Scale(0.85f), helmet);
        m.Box(new Vector3(0f, 0.72f, 0.18f), new Vector3(0.24f, 0.11f, 0.02f), Glass, Glass, Glass);
        if (kind == MotoEnum.Cross) m.Wedge(new Vector3(0f, 0.86f, 0.24f), new Vector3(0.26f, 0.05f, 0.2f), 0.02f, helmet, helmet.Scale(0.8f));
        m.Box(new Vector3(0f, 0.55f, 0.04f), new Vector3(0.12f, 0.06f, 0.12f), Skin, Skin, Skin);
        m.Placement = old;
        // Arms reach from the shoulders to the grips.
        float shoulderY = seatY + 0.08f + 0.5f * MathF.Cos(lean);
        float shoulderZ = seatZ + 0.5f * MathF.Sin(lean);
        float gripY = kind switch { MotoEnum.Cross => 1.28f, MotoEnum.Race => 0.98f, MotoEnum.Harley => 1.2f, _ => 1.15f };
        float gripZ = kind == MotoEnum.Race ? 0.5f : 0.56f;
        float gripX = kind == MotoEnum.Harley ? 0.42f : 0.32f;
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            var from = new Vector3(side * 0.25f, shoulderY, shoulderZ);
            var to = new Vector3(side * gripX, gripY, gripZ);
            var d = to - from;
            float len = d.Length();
            // Turn the arm's up axis onto the shoulder-to-grip direction.
            var axis = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(d));
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, Vector3.Normalize(d)), -1f, 1f));
            var turn = axis.LengthSquared() > 1e-8f ? Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), angle) : Matrix4x4.Identity;
            m.Placement = turn * Matrix4x4.CreateTranslation(from);
            m.Box(new Vector3(0f, len * 0.5f, 0f), new Vector3(0.11f, len, 0.11f), jacket.Scale(0.9f), jacket.Scale(0.8f), jacket);
            m.Placement = old;
            m.Box(to, new Vector3(0.11f, 0.09f, 0.11f), Black, Black, Black);
        }
        return m;
    }

    /// <summary>One colour of the police beacons: on the mast behind the rider and beside the headlight.</summary>
    internal static MeshBuilder PoliceLights(bool red)
    {
        var m = new MeshBuilder();
        float s = red ? -1f : 1f;
        var c = red ? PoliceRed : PoliceBlue;
        m.Box(new Vector3(s * 0.2f, 1.56f, -0.9f), new Vector3(0.14f, 0.14f, 0.14f), c, c.Scale(0.9f), c.Scale(0.5f));
        m.Box(new Vector3(s * 0.16f, 1.14f, -0.97f), new Vector3(0.1f, 0.1f, 0.03f), c, c.Scale(0.9f), c.Scale(0.5f));
        m.Box(new Vector3(s * 0.22f, 1.0f, 0.86f), new Vector3(0.09f, 0.09f, 0.04f), c, c.Scale(0.9f), c.Scale(0.5f));
        return m;
    }

    /// <summary>Head and tail lamps, drawn glowing.</summary>
    internal static MeshBuilder Lamps(MotoEnum kind)
    {
        var m = new MeshBuilder();
        var (y, z) = kind switch
        {
            MotoEnum.Harley => (0.95f, 0.9f),
            MotoEnum.Cross => (1.05f, 0.73f),
            MotoEnum.Police => (0.98f, 0.86f),
            _ => (0.72f, 0.83f),
        };
        m.Box(new Vector3(0f, y, z), new Vector3(0.18f, 0.12f, 0.03f), Lamp, Lamp, Lamp);
        if (kind == MotoEnum.Race)
        {
            m.Box(new Vector3(0.12f, y, z - 0.02f), new Vector3(0.1f, 0.07f, 0.03f), Lamp, Lamp, Lamp);
            m.Box(new Vector3(-0.12f, y, z - 0.02f), new Vector3(0.1f, 0.07f, 0.03f), Lamp, Lamp, Lamp);
        }
        var (ty, tz) = kind switch
        {
            MotoEnum.Race => (0.98f, -0.96f),
            MotoEnum.Cross => (0.98f, -1.16f),
            MotoEnum.Police => (0.8f, -0.97f),
            _ => (0.75f, -1.17f),
        };
        m.Box(new Vector3(0f, ty, tz), new Vector3(0.16f, 0.07f, 0.03f), TailLamp, TailLamp, TailLamp);
        return m;
    }
}
