using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>What the rider's part of the game scene holds, for the code that wires the rest of the scene to it.</summary>
public sealed record RiderSceneParts(Player Player, Moto[] Motos, Coin CoinTemplate, LoopPoint LoopPoint, GameObject Templates, GameObject Road);

/// <summary>Builds the rider's part of the "Game" scene: the rider, the four motorbike templates with their crash
/// figures, the coin template, the loop point and the road stretch they ride on.</summary>
/// <remarks>
/// Templates (motorbikes, crash figures, the coin) sit under one inactive holder object, "Templates": they take no
/// part in frames or physics and are not found by searches, while their copies, made without a parent, are active
/// at once.
/// </remarks>
public static class RiderSceneBuilder
{
    /// <summary>Physics layer of the rider.</summary>
    public const int RiderLayer = 8;

    /// <summary>Where the loop point stands; the road repeats with this period so the jump back is not seen.</summary>
    public const float LoopZ = 1000f;

    private const float RoadFrom = -200f;
    private const float RoadTo = LoopZ + 400f;
    private const float ChunkLength = 200f;

    private static readonly Color32 Black = new(28, 28, 32);
    private static readonly Color32 Tyre = new(22, 22, 24);
    private static readonly Color32 Rim = new(150, 150, 158);
    private static readonly Color32 Chrome = new(205, 208, 215);
    private static readonly Color32 Steel = new(90, 92, 100);
    private static readonly Color32 Skin = new(224, 172, 128);
    private static readonly Color32 Glass = new(120, 170, 210);
    private static readonly Color32 Lamp = new(255, 244, 200);

    public static RiderSceneParts Build(GameHost host, Scene scene)
    {
        _ = scene; // objects made here go to the scene being built
        var lit = new Material("rider-lit", new Color32(255, 255, 255));
        var glow = new Material("rider-glow", new Color32(255, 255, 255)) { Unlit = true };

        var templates = new GameObject(host, "Templates");
        templates.SetActive(false);

        var engineClips = new[]
        {
            SceneSounds.Engine("engine_harley", 38f, 0.10f),
            SceneSounds.Engine("engine_cross", 70f, 0.22f),
            SceneSounds.Engine("engine_police", 48f, 0.08f),
            SceneSounds.Engine("engine_race", 95f, 0.05f),
        };
        var crashClip = SceneSounds.Crash("crash");
        var motos = new Moto[4];
        for (int i = 0; i < motos.Length; i++)
        {
            var kind = (MotoEnum)i;
            motos[i] = BuildMotoTemplate(host, templates.Transform, kind, lit, glow, engineClips[i], crashClip);
        }

        var rider = new GameObject(host, "Player") { Layer = RiderLayer };
        var start = new Vector3(-1f, 0f, 0f);
        rider.Transform.Position = start;
        var body = rider.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = rider.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.8f, 0f);
        box.Size = new Vector3(1f, 1.6f, 2.4f);
        var player = rider.AddComponent<Player>();
        player.motos = motos;
        player.startPosition = start;
        // Long enough to watch the crash figure tumble, short enough not to keep the player waiting.
        player.secondsToShowGameOverPage = 3f;

        var coin = BuildCoinTemplate(host, templates.Transform, lit);

        var loopObject = new GameObject(host, "LoopPoint");
        loopObject.Transform.Position = new Vector3(-1f, 0f, LoopZ);
        var loopBox = loopObject.AddComponent<BoxCollider>();
        loopBox.IsTrigger = true;
        loopBox.Center = new Vector3(0f, 5f, 0f);
        loopBox.Size = new Vector3(40f, 20f, 2f);
        var loop = loopObject.AddComponent<LoopPoint>();

        var road = BuildRoad(host, lit, glow);
        return new RiderSceneParts(player, motos, coin, loop, templates, road);
    }

    private static Moto BuildMotoTemplate(GameHost host, Transform holder, MotoEnum kind, Material lit, Material glow,
        AudioClip engineClip, AudioClip crashClip)
    {
        var obj = new GameObject(host, kind.ToString());
        obj.Transform.SetParent(holder, false);
        var model = new GameObject(host, "model");
        model.Transform.SetParent(obj.Transform, false);
        BikeMesh(kind).ToObject(host, "bike", model.Transform, lit);
        RiderMesh(kind).ToObject(host, "rider", model.Transform, lit);
        if (kind == MotoEnum.Police) PoliceLights().ToObject(host, "lights", model.Transform, glow);
        HeadLight(kind).ToObject(host, "headlight", model.Transform, glow);

        var ragdoll = new GameObject(host, kind + "Ragdoll");
        ragdoll.Transform.SetParent(holder, false);
        var motoPart = new GameObject(host, "moto");
        motoPart.Transform.SetParent(ragdoll.Transform, false);
        motoPart.AddComponent<Rigidbody>().AngularVelocity = new Vector3(260f, 40f, 90f);
        BikeMesh(kind).ToObject(host, "bike", motoPart.Transform, lit);
        var pelvis = new GameObject(host, "pelvis");
        pelvis.Transform.SetParent(ragdoll.Transform, false);
        pelvis.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        pelvis.AddComponent<Rigidbody>().AngularVelocity = new Vector3(420f, 0f, 60f);
        RiderMesh(kind).ToObject(host, "figure", pelvis.Transform, lit).Transform.LocalPosition = new Vector3(0f, -0.6f, 0f);

        var moto = obj.AddComponent<Moto>();
        moto.ragdoll = ragdoll;
        moto.engineClip = engineClip;
        moto.crashClip = crashClip;
        switch (kind)
        {
            case MotoEnum.Harley:
                moto.minPitch = 0.7f; moto.maxPitch = 2.2f;
                break;
            case MotoEnum.Cross:
                moto.minSpeed = 55; moto.maxSpeed = 165; moto.acceleration = 95; moto.deAcceleration = 90;
                moto.minPitch = 0.8f; moto.maxPitch = 2.6f;
                break;
            case MotoEnum.Police:
                moto.minSpeed = 60; moto.maxSpeed = 180; moto.acceleration = 100; moto.deAcceleration = 90;
                moto.minPitch = 0.8f; moto.maxPitch = 2.6f;
                break;
            case MotoEnum.Race:
                moto.minSpeed = 70; moto.maxSpeed = 210; moto.acceleration = 120; moto.deAcceleration = 100;
                moto.minPitch = 0.9f; moto.maxPitch = 3.0f;
                break;
        }
        return moto;
    }

    private static MeshBuilder BikeMesh(MotoEnum kind)
    {
        var m = new MeshBuilder();
        switch (kind)
        {
            case MotoEnum.Harley:
            {
                // A long, low cruiser: fat tyres, chrome engine, teardrop tank and raked fork.
                var paint = new Color32(150, 20, 28);
                Wheel(m, -0.85f, 0.36f, 0.24f);
                Wheel(m, 0.9f, 0.36f, 0.2f);
                m.Box(new Vector3(0f, 0.42f, 0.05f), new Vector3(0.46f, 0.36f, 0.55f), Chrome, Steel, Steel);
                m.Box(new Vector3(0f, 0.5f, -0.35f), new Vector3(0.3f, 0.3f, 0.35f), Steel, Black, Black);
                m.Wedge(new Vector3(0f, 0.82f, 0.32f), new Vector3(0.42f, 0.24f, 0.6f), 0.12f, paint, paint.Scale(0.75f));
                m.Box(new Vector3(0f, 0.74f, -0.32f), new Vector3(0.44f, 0.1f, 0.6f), Black, Black, Black);
                m.Box(new Vector3(0f, 0.86f, -0.66f), new Vector3(0.3f, 0.2f, 0.08f), Black, Black, Black);
                m.Wedge(new Vector3(0f, 0.66f, -0.85f), new Vector3(0.36f, 0.12f, 0.55f), 0.05f, paint, paint.Scale(0.75f));
                m.Box(new Vector3(0.26f, 0.3f, -0.45f), new Vector3(0.1f, 0.1f, 1.1f), Chrome, Chrome, Steel);
                m.Box(new Vector3(-0.26f, 0.3f, -0.45f), new Vector3(0.1f, 0.1f, 1.1f), Chrome, Chrome, Steel);
                Fork(m, 0.9f, 0.36f, 1.12f, 0.62f, 0.22f);
                m.Box(new Vector3(0f, 1.15f, 0.6f), new Vector3(0.95f, 0.06f, 0.06f), Chrome, Chrome, Chrome);
                m.Box(new Vector3(0f, 0.95f, 0.8f), new Vector3(0.26f, 0.22f, 0.14f), Chrome, Chrome, Chrome);
                break;
            }
            case MotoEnum.Cross:
            {
                // A tall, thin dirt bike: knobbly tyres, high fenders and a number plate.
                var paint = new Color32(240, 120, 20);
                var white = new Color32(236, 236, 236);
                Wheel(m, -0.75f, 0.38f, 0.16f);
                Wheel(m, 0.8f, 0.4f, 0.14f);
                m.Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.22f, 0.3f, 0.35f), Steel, Black, Black);
                m.Wedge(new Vector3(0f, 0.92f, 0.2f), new Vector3(0.36f, 0.22f, 0.5f), 0.1f, paint, paint.Scale(0.8f));
                m.Box(new Vector3(0f, 0.98f, -0.35f), new Vector3(0.26f, 0.08f, 0.7f), Black, Black, Black);
                m.Wedge(new Vector3(0f, 1.0f, -0.85f), new Vector3(0.2f, 0.06f, 0.45f), 0.02f, white, white.Scale(0.8f));
                m.Wedge(new Vector3(0f, 0.92f, 0.95f), new Vector3(0.16f, 0.05f, 0.45f), 0.05f, white, white.Scale(0.8f));
                m.Box(new Vector3(0.14f, 0.7f, -0.55f), new Vector3(0.08f, 0.08f, 0.7f), Steel, Steel, Steel);
                Fork(m, 0.8f, 0.4f, 1.22f, 0.58f, 0.16f);
                m.Box(new Vector3(0f, 1.25f, 0.55f), new Vector3(0.75f, 0.05f, 0.05f), Black, Black, Black);
                m.Box(new Vector3(0f, 1.08f, 0.68f), new Vector3(0.3f, 0.26f, 0.04f), white, white, white);
                break;
            }
            case MotoEnum.Police:
            {
                // A white tourer with blue panels, a windscreen and side cases.
                var white = new Color32(238, 240, 244);
                var blue = new Color32(22, 60, 160);
                Wheel(m, -0.85f, 0.35f, 0.22f);
                Wheel(m, 0.85f, 0.35f, 0.2f);
                m.Box(new Vector3(0f, 0.45f, 0.05f), new Vector3(0.44f, 0.36f, 0.6f), Steel, Black, Black);
                m.Wedge(new Vector3(0f, 0.86f, 0.3f), new Vector3(0.46f, 0.26f, 0.6f), 0.14f, white, blue);
                m.Box(new Vector3(0f, 0.8f, -0.3f), new Vector3(0.44f, 0.12f, 0.6f), Black, Black, Black);
                m.Box(new Vector3(0.36f, 0.62f, -0.65f), new Vector3(0.24f, 0.34f, 0.5f), white, blue, Black);
                m.Box(new Vector3(-0.36f, 0.62f, -0.65f), new Vector3(0.24f, 0.34f, 0.5f), white, blue, Black);
                m.Box(new Vector3(0f, 0.95f, -0.8f), new Vector3(0.45f, 0.28f, 0.3f), white, white, Black);
                Fork(m, 0.85f, 0.35f, 1.1f, 0.62f, 0.2f);
                m.Wedge(new Vector3(0f, 1.02f, 0.7f), new Vector3(0.6f, 0.3f, 0.3f), 0.16f, white, blue);
                m.Box(new Vector3(0f, 1.32f, 0.62f), new Vector3(0.5f, 0.32f, 0.04f), Glass, Glass, Glass);
                m.Box(new Vector3(0f, 1.15f, 0.55f), new Vector3(0.8f, 0.05f, 0.05f), Black, Black, Black);
                break;
            }
            default:
            {
                // A sports bike: a full fairing, low screen, tail hump and wide rear tyre.
                var paint = new Color32(40, 170, 70);
                var trim = new Color32(250, 210, 40);
                Wheel(m, -0.8f, 0.33f, 0.26f);
                Wheel(m, 0.82f, 0.33f, 0.18f);
                m.Box(new Vector3(0f, 0.42f, 0.05f), new Vector3(0.4f, 0.3f, 0.55f), Steel, Black, Black);
                m.Wedge(new Vector3(0f, 0.62f, 0.55f), new Vector3(0.5f, 0.5f, 0.55f), 0.18f, paint, paint.Scale(0.8f));
                m.Box(new Vector3(0.26f, 0.55f, 0.2f), new Vector3(0.04f, 0.3f, 0.6f), trim, trim, trim);
                m.Box(new Vector3(-0.26f, 0.55f, 0.2f), new Vector3(0.04f, 0.3f, 0.6f), trim, trim, trim);
                m.Wedge(new Vector3(0f, 0.86f, 0.15f), new Vector3(0.4f, 0.22f, 0.5f), 0.08f, paint, paint.Scale(0.8f));
                m.Box(new Vector3(0f, 0.86f, -0.3f), new Vector3(0.32f, 0.08f, 0.4f), Black, Black, Black);
                m.Wedge(new Vector3(0f, 0.96f, -0.72f), new Vector3(0.3f, 0.2f, 0.45f), 0.08f, paint, paint.Scale(0.8f));
                m.Box(new Vector3(0f, 0.98f, 0.62f), new Vector3(0.34f, 0.12f, 0.12f), Glass, Glass, Glass);
                m.Box(new Vector3(0.18f, 0.45f, -0.7f), new Vector3(0.12f, 0.12f, 0.4f), Chrome, Chrome, Steel);
                Fork(m, 0.82f, 0.33f, 0.98f, 0.6f, 0.18f);
                m.Box(new Vector3(0f, 0.98f, 0.5f), new Vector3(0.6f, 0.05f, 0.05f), Black, Black, Black);
                break;
            }
        }
        return m;
    }

    private static void Wheel(MeshBuilder m, float z, float radius, float width)
    {
        m.CylinderX(new Vector3(0f, radius, z), radius, width, 12, Tyre, Tyre);
        m.CylinderX(new Vector3(0f, radius, z), radius * 0.55f, width + 0.02f, 8, Rim, Rim);
    }

    /// <summary>Two fork legs from the front axle up to the handlebar, leaning back at the top.</summary>
    private static void Fork(MeshBuilder m, float axleZ, float axleY, float topY, float topZ, float spread)
    {
        var old = m.Placement;
        float dz = axleZ - topZ, dy = topY - axleY;
        float len = MathF.Sqrt(dz * dz + dy * dy);
        float rake = -MathF.Atan2(dz, dy);
        foreach (float x in new[] { -spread * 0.5f, spread * 0.5f })
        {
            m.Placement = Matrix4x4.CreateRotationX(rake) * Matrix4x4.CreateTranslation(x, axleY, axleZ);
            m.Box(new Vector3(0f, len * 0.5f, 0f), new Vector3(0.05f, len, 0.05f), Chrome, Chrome, Chrome);
        }
        m.Placement = old;
    }

    /// <summary>The rider figure in the pose each motorbike asks for.</summary>
    private static MeshBuilder RiderMesh(MotoEnum kind)
    {
        var m = new MeshBuilder();
        (float seatY, float seatZ, float lean, Color32 jacket, Color32 pants, Color32 helmet) = kind switch
        {
            MotoEnum.Harley => (0.8f, -0.3f, 0.05f, new Color32(70, 45, 30), new Color32(40, 50, 90), new Color32(20, 20, 20)),
            MotoEnum.Cross => (1.03f, -0.3f, 0.35f, new Color32(30, 110, 200), new Color32(230, 230, 230), new Color32(240, 120, 20)),
            MotoEnum.Police => (0.86f, -0.3f, 0.12f, new Color32(25, 35, 70), new Color32(25, 35, 70), new Color32(240, 240, 240)),
            _ => (0.9f, -0.3f, 0.75f, new Color32(30, 30, 30), new Color32(30, 30, 30), new Color32(40, 170, 70)),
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
        m.Box(new Vector3(0f, 0.3f, 0f), new Vector3(0.42f, 0.55f, 0.26f), jacket, jacket.Scale(0.8f), jacket);
        m.Box(new Vector3(0f, 0.7f, 0.02f), new Vector3(0.28f, 0.3f, 0.3f), helmet, helmet.Scale(0.85f), helmet);
        m.Box(new Vector3(0f, 0.7f, 0.17f), new Vector3(0.22f, 0.1f, 0.02f), Glass, Glass, Glass);
        m.Box(new Vector3(0f, 0.54f, 0.04f), new Vector3(0.12f, 0.06f, 0.12f), Skin, Skin, Skin);
        m.Placement = old;
        // Arms reach from the shoulders to the grips.
        float shoulderY = seatY + 0.08f + 0.5f * MathF.Cos(lean);
        float shoulderZ = seatZ + 0.5f * MathF.Sin(lean);
        float gripY = kind switch { MotoEnum.Cross => 1.25f, MotoEnum.Race => 0.98f, _ => 1.15f };
        float gripZ = kind == MotoEnum.Race ? 0.5f : 0.58f;
        foreach (float x in new[] { -0.25f, 0.25f })
        {
            var from = new Vector3(x, shoulderY, shoulderZ);
            var to = new Vector3(x * 1.3f, gripY, gripZ);
            var d = to - from;
            float len = d.Length();
            float pitch = MathF.Atan2(d.Z, d.Y);
            m.Placement = Matrix4x4.CreateRotationX(pitch) * Matrix4x4.CreateTranslation(from);
            m.Box(new Vector3(0f, len * 0.5f, 0f), new Vector3(0.1f, len, 0.1f), jacket.Scale(0.9f), jacket.Scale(0.8f), jacket);
            m.Placement = old;
            m.Box(to, new Vector3(0.1f, 0.08f, 0.1f), Black, Black, Black);
        }
        return m;
    }

    private static MeshBuilder PoliceLights()
    {
        var m = new MeshBuilder();
        m.Box(new Vector3(-0.16f, 1.16f, -0.82f), new Vector3(0.1f, 0.14f, 0.1f), new(255, 40, 40), new(230, 30, 30), new(120, 20, 20));
        m.Box(new Vector3(0.16f, 1.16f, -0.82f), new Vector3(0.1f, 0.14f, 0.1f), new(60, 110, 255), new(40, 80, 240), new(20, 30, 120));
        m.Box(new Vector3(-0.2f, 1.0f, 0.86f), new Vector3(0.08f, 0.08f, 0.04f), new(255, 40, 40), new(230, 30, 30), new(120, 20, 20));
        m.Box(new Vector3(0.2f, 1.0f, 0.86f), new Vector3(0.08f, 0.08f, 0.04f), new(60, 110, 255), new(40, 80, 240), new(20, 30, 120));
        return m;
    }

    private static MeshBuilder HeadLight(MotoEnum kind)
    {
        var m = new MeshBuilder();
        var (y, z) = kind switch
        {
            MotoEnum.Harley => (0.95f, 0.88f),
            MotoEnum.Cross => (1.05f, 0.71f),
            MotoEnum.Police => (0.98f, 0.86f),
            _ => (0.72f, 0.83f),
        };
        m.Box(new Vector3(0f, y, z), new Vector3(0.16f, 0.1f, 0.03f), Lamp, Lamp, Lamp);
        m.Box(new Vector3(0f, 0.75f, kind == MotoEnum.Race ? -0.96f : -1.05f), new Vector3(0.14f, 0.06f, 0.03f), new(220, 20, 20), new(220, 20, 20), new(220, 20, 20));
        return m;
    }

    private static Coin BuildCoinTemplate(GameHost host, Transform holder, Material lit)
    {
        var obj = new GameObject(host, "Coin");
        obj.Transform.SetParent(holder, false);
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // The spawner sets the coin object itself at coin height, so the trigger and the model sit on it; the box
        // reaches down to the rider's body.
        box.Center = Vector3.Zero;
        box.Size = new Vector3(2f, 2.2f, 0.6f);

        var m = new MeshBuilder();
        var gold = new Color32(250, 200, 40);
        var rim = new Color32(210, 150, 20);
        // A disc facing along the road: the x-axis cylinder turned a quarter about y.
        m.Placement = Matrix4x4.CreateRotationY(MathF.PI / 2f);
        m.CylinderX(Vector3.Zero, 0.8f, 0.18f, 16, rim, gold);
        m.Box(new Vector3(0f, 0f, 0f), new Vector3(0.2f, 0.9f, 0.24f), rim, rim, rim);
        m.Placement = Matrix4x4.Identity;
        var model = m.ToObject(host, "model", obj.Transform, lit);
        model.Transform.LocalPosition = Vector3.Zero;

        var coin = obj.AddComponent<Coin>();
        coin.clip = SceneSounds.Coin("coin");
        coin.rotateSpeed = 120;
        coin.bounceSpeed = 3;
        coin.deltaBounce = 0.25f;
        return coin;
    }

    /// <summary>The road in chunks: three lanes with dashed lines, shoulders, grass, posts and trees. Everything repeats
    /// with the loop period, so the road at z and at z + <see cref="LoopZ"/> looks the same.</summary>
    private static GameObject BuildRoad(GameHost host, Material lit, Material glow)
    {
        var road = new GameObject(host, "Road");
        var asphalt = new Color32(62, 64, 70);
        var paint = new Color32(235, 235, 225);
        var gravel = new Color32(150, 135, 110);
        var grass = new Color32(86, 150, 70);
        var grassDark = new Color32(70, 128, 58);
        var trunk = new Color32(110, 75, 45);
        var post = new Color32(225, 225, 225);
        var reflector = new Color32(255, 140, 20);
        for (float z0 = RoadFrom; z0 < RoadTo; z0 += ChunkLength)
        {
            float z1 = Math.Min(z0 + ChunkLength, RoadTo);
            var m = new MeshBuilder();
            var lights = new MeshBuilder();
            m.Ground(-12.5f, 10.5f, z0, z1, 0f, asphalt);
            m.Ground(-14.5f, -12.5f, z0, z1, 0f, gravel);
            m.Ground(10.5f, 12.5f, z0, z1, 0f, gravel);
            m.Ground(-12.3f, -12.0f, z0, z1, 0.01f, paint);
            m.Ground(10.0f, 10.3f, z0, z1, 0.01f, paint);
            // Grass in bands of 25 units that alternate in shade, so the speed is felt at the edges of the view.
            for (float z = z0; z < z1; z += 25f)
            {
                var g = Wrapped(z) / 25 % 2 == 0 ? grass : grassDark;
                m.Ground(-90f, -14.5f, z, z + 25f, -0.02f, g);
                m.Ground(12.5f, 90f, z, z + 25f, -0.02f, g);
            }
            for (float z = z0; z < z1; z += 10f)
            {
                m.Ground(-4.9f, -4.6f, z, z + 4f, 0.01f, paint);
                m.Ground(2.6f, 2.9f, z, z + 4f, 0.01f, paint);
                // Posts with reflectors at both road edges.
                m.Box(new Vector3(-14f, 0.5f, z), new Vector3(0.18f, 1f, 0.18f), post, post, post);
                m.Box(new Vector3(12f, 0.5f, z), new Vector3(0.18f, 1f, 0.18f), post, post, post);
                lights.Box(new Vector3(-14f, 0.85f, z - 0.1f), new Vector3(0.12f, 0.12f, 0.02f), reflector, reflector, reflector);
                lights.Box(new Vector3(12f, 0.85f, z - 0.1f), new Vector3(0.12f, 0.12f, 0.02f), reflector, reflector, reflector);
            }
            for (float z = z0; z < z1; z += 20f)
            {
                uint h = Hash((uint)Wrapped(z));
                foreach (int side in new[] { -1, 1 })
                {
                    h = Hash(h);
                    float x = side < 0 ? -19f - h % 40 : 17f + h % 40;
                    float zz = z + (h >> 8) % 12;
                    float height = 4f + (h >> 12) % 5;
                    var leaf = new Color32((byte)(40 + (h >> 16) % 30), (byte)(105 + (h >> 20) % 50), (byte)(45 + (h >> 24) % 20));
                    m.CylinderY(new Vector3(x, 0.9f, zz), 0.3f, 1.8f, 6, trunk, trunk);
                    m.Cone(new Vector3(x, 1.4f, zz), 2f, height * 0.6f, 7, leaf);
                    m.Cone(new Vector3(x, 1.4f + height * 0.35f, zz), 1.5f, height * 0.55f, 7, leaf.Scale(1.1f));
                }
            }
            var chunk = m.ToObject(host, $"Road {z0:0}", road.Transform, lit);
            lights.ToObject(host, "reflectors", chunk.Transform, glow);
        }
        return road;
    }

    /// <summary>Brings a road z into the one loop period, so scenery placed from it repeats exactly.</summary>
    private static int Wrapped(float z)
    {
        int period = (int)LoopZ;
        int w = (int)MathF.Round(z) % period;
        return w < 0 ? w + period : w;
    }

    private static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7feb352dU;
        x ^= x >> 15;
        x *= 0x846ca68bU;
        x ^= x >> 16;
        return x;
    }
}
