using System.Runtime.CompilerServices;
using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>What the traffic's part of the game scene holds.</summary>
public sealed record TrafficSceneParts(Spawner Spawner, Enemy[] CarTemplates, GameObject Templates);

/// <summary>Builds the traffic's part of the "Game" scene: the spawner with its car templates (small cars, saloons,
/// vans and lorries in several colours) and the coin template it places.</summary>
/// <remarks>
/// The car templates sit under one inactive holder object, "TrafficTemplates", so they neither drive, nor collide,
/// nor are found by searches, while their copies, made without a parent, are live at once. Each template carries its
/// box collider on its own object, on the cars' physics layer, wide and tall enough to hold the origins of its own
/// forward rays (half of 0.3 lane widths to either side of its centre, one unit up), so a car never sees itself ahead.
/// </remarks>
public static class TrafficSceneBuilder
{
    /// <summary>Physics layer of every traffic car.</summary>
    public const int CarLayer = 9;

    private static readonly Color32 Tyre = new(24, 24, 26);
    private static readonly Color32 Rim = new(170, 172, 180);
    private static readonly Color32 Glass = new(70, 100, 130);
    private static readonly Color32 Trim = new(35, 36, 40);
    private static readonly Color32 Chrome = new(200, 202, 210);
    private static readonly Color32 Plate = new(236, 236, 226);
    private static readonly Color32 Head = new(255, 246, 210);
    private static readonly Color32 Tail = new(230, 24, 24);
    private static readonly Color32 Indicator = new(255, 150, 20);

    private enum Kind
    {
        SmallCar,
        Saloon,
        Van,
        Lorry,
    }

    /// <summary>Builds the spawner and its car templates; <paramref name="coinTemplate"/> is the coin it places.</summary>
    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the scene is built: compiled quickly rather than well
    public static TrafficSceneParts Build(GameHost host, Scene scene, Coin coinTemplate)
    {
        _ = scene; // objects made here go to the scene being built
        var lit = new Material("traffic-lit", new Color32(255, 255, 255));

        var templates = new GameObject(host, "TrafficTemplates");
        templates.SetActive(false);

        // Small cars and saloons are the common traffic; vans and lorries come now and then.
        var cars = new[]
        {
            BuildCar(host, templates.Transform, Kind.SmallCar, "SmallCar Yellow", new Color32(240, 196, 40), lit),
            BuildCar(host, templates.Transform, Kind.SmallCar, "SmallCar Red", new Color32(200, 36, 40), lit),
            BuildCar(host, templates.Transform, Kind.SmallCar, "SmallCar Sky", new Color32(110, 180, 230), lit),
            BuildCar(host, templates.Transform, Kind.Saloon, "Saloon Navy", new Color32(30, 52, 120), lit),
            BuildCar(host, templates.Transform, Kind.Saloon, "Saloon Silver", new Color32(176, 180, 188), lit),
            BuildCar(host, templates.Transform, Kind.Saloon, "Saloon Green", new Color32(36, 110, 70), lit),
            BuildCar(host, templates.Transform, Kind.Van, "Van White", new Color32(232, 232, 236), lit),
            BuildCar(host, templates.Transform, Kind.Van, "Van Orange", new Color32(230, 120, 30), lit),
            BuildCar(host, templates.Transform, Kind.Lorry, "Lorry Blue", new Color32(40, 80, 170), lit),
            BuildCar(host, templates.Transform, Kind.Lorry, "Lorry Red", new Color32(170, 30, 36), lit),
        };

        var obj = new GameObject(host, "Spawner");
        var spawner = obj.AddComponent<Spawner>();
        spawner.enemiesPrefab.AddRange(cars);
        spawner.coinPrefab = coinTemplate;
        // The traffic cruises below every bike's lowest speed, so a rider who does nothing soon catches a car in
        // its lane, and the faster the rider goes the faster and thicker the cars come. It is placed far enough
        // ahead to come out of the haze in time to be ridden round at the top speed.
        spawner.enemyMinSpeed = 70;
        spawner.enemyMaxSpeed = 120;
        spawner.enemySpeedUpStep = 10;
        spawner.minDistanceSpawn = 250;
        spawner.maxDistanceSpawn = 500;
        spawner.maxEnemies = 7;
        return new TrafficSceneParts(spawner, cars, templates);
    }

    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the scene is built: compiled quickly rather than well
    private static Enemy BuildCar(GameHost host, Transform holder, Kind kind, string name, Color32 paint, Material lit)
    {
        var obj = new GameObject(host, name) { Layer = CarLayer };
        obj.Transform.SetParent(holder, false);

        var body = new MeshBuilder();
        var lights = new MeshBuilder();
        Vector3 size = Car(kind, body, lights, paint, far: false);
        // The lamps glow in the body's own mesh: one draw for the car.
        var mesh = body.ToMesh("body", lights);
        // Afar the wheels are drawn with fewer sides: they are a few pixels round out there.
        var farBody = new MeshBuilder();
        var farLights = new MeshBuilder();
        Car(kind, farBody, farLights, paint, far: true);
        mesh.Distant = new DistantStandIn(farBody.ToMesh("body far", farLights), DistantStandIn.AnyEye, FarUnitPixels);
        MeshBuilder.Place(host, "body", obj.Transform, mesh, lit);
        var shadow = new MeshBuilder();
        shadow.GroundShadow(size.X * 0.5f + 0.15f, size.Z * 0.5f + 0.25f, 0.02f, Scenery.ShadowCore, Scenery.ShadowRim);
        shadow.ToObject(host, "shadow", obj.Transform, lit);

        // The box stands on the road and is centred on the car's origin, so it holds the car's own ray origins.
        var box = obj.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.Size = size;
        return obj.AddComponent<Enemy>();
    }

    private static Vector3 Car(Kind kind, MeshBuilder body, MeshBuilder lights, Color32 paint, bool far) => kind switch
    {
        Kind.SmallCar => SmallCar(body, lights, paint, far),
        Kind.Saloon => Saloon(body, lights, paint, far),
        Kind.Van => Van(body, lights, paint, far),
        _ => Lorry(body, lights, paint, far),
    };

    /// <summary>A car's body is drawn as its stand-in once one unit at it spans this many pixels or fewer: some 60
    /// units out in a window 800 pixels tall. Its tyres' eight sides (twelve near) and its rims' six (eight) lie within
    /// a fifteenth of a wheel's radius of the nearer ones, under half a pixel from there on.</summary>
    internal const float FarUnitPixels = 11f;

    /// <summary>A short hatchback with a steep tail; returns the size of its collider.</summary>
    private static Vector3 SmallCar(MeshBuilder m, MeshBuilder lights, Color32 paint, bool far)
    {
        const float w = 2.3f, l = 3.9f;
        Wheels(m, far, w, 0.36f, 0.3f, -1.25f, 1.25f);
        m.Box(new Vector3(0f, 0.58f, 0f), new Vector3(w - 0.1f, 0.56f, l), paint, paint.Scale(0.85f), Trim);
        m.Wedge(new Vector3(0f, 0.9f, 1.45f), new Vector3(w - 0.12f, 0.12f, 1.0f), 0.02f, paint.Scale(1.05f), paint.Scale(0.85f));
        // Cabin: glass all round under a painted roof, with a raked windscreen.
        m.Wedge(new Vector3(0f, 1.14f, 0.6f), new Vector3(w - 0.3f, 0.38f, 0.7f), 0.02f, Glass, Glass);
        m.Box(new Vector3(0f, 1.14f, -0.65f), new Vector3(w - 0.3f, 0.38f, 1.8f), Glass, Glass, Glass);
        m.Box(new Vector3(0f, 1.37f, -0.6f), new Vector3(w - 0.26f, 0.08f, 1.75f), paint.Scale(1.05f), paint.Scale(0.9f), paint.Scale(0.9f));
        Pillars(m, w - 0.28f, 0.95f, 1.33f, -1.5f, 0.2f, paint);
        RearEnd(m, lights, w, l, 0.62f, 0.45f);
        FrontEnd(m, lights, w, l, 0.6f);
        return new Vector3(w, 1.45f, l);
    }

    /// <summary>A longer car with a bonnet, a boot and a low roof; returns the size of its collider.</summary>
    private static Vector3 Saloon(MeshBuilder m, MeshBuilder lights, Color32 paint, bool far)
    {
        const float w = 2.35f, l = 4.8f;
        Wheels(m, far, w, 0.37f, 0.32f, -1.55f, 1.55f);
        m.Box(new Vector3(0f, 0.56f, 0f), new Vector3(w - 0.1f, 0.52f, l), paint, paint.Scale(0.85f), Trim);
        m.Wedge(new Vector3(0f, 0.87f, 1.75f), new Vector3(w - 0.12f, 0.1f, 1.3f), 0.02f, paint.Scale(1.05f), paint.Scale(0.85f));
        m.Box(new Vector3(0f, 0.87f, -1.9f), new Vector3(w - 0.12f, 0.1f, 1.0f), paint.Scale(1.05f), paint.Scale(0.85f), paint);
        m.Wedge(new Vector3(0f, 1.15f, 0.75f), new Vector3(w - 0.3f, 0.46f, 0.8f), 0.02f, Glass, Glass);
        m.Box(new Vector3(0f, 1.15f, -0.35f), new Vector3(w - 0.3f, 0.46f, 1.4f), Glass, Glass, Glass);
        m.Wedge(new Vector3(0f, 1.15f, -1.3f), new Vector3(w - 0.3f, 0.46f, 0.5f), 0.46f, Glass, Glass);
        m.Box(new Vector3(0f, 1.42f, -0.4f), new Vector3(w - 0.26f, 0.08f, 1.5f), paint.Scale(1.05f), paint.Scale(0.9f), paint.Scale(0.9f));
        Pillars(m, w - 0.28f, 0.92f, 1.38f, -1.15f, 0.35f, paint);
        RearEnd(m, lights, w, l, 0.62f, 0.5f);
        FrontEnd(m, lights, w, l, 0.6f);
        // A chrome strip along each flank reads at a distance.
        m.Box(new Vector3(w * 0.5f - 0.04f, 0.62f, 0f), new Vector3(0.02f, 0.05f, l - 0.6f), Chrome, Chrome, Chrome);
        m.Box(new Vector3(-w * 0.5f + 0.04f, 0.62f, 0f), new Vector3(0.02f, 0.05f, l - 0.6f), Chrome, Chrome, Chrome);
        return new Vector3(w, 1.5f, l);
    }

    /// <summary>A tall delivery van with a short nose and rear doors; returns the size of its collider.</summary>
    private static Vector3 Van(MeshBuilder m, MeshBuilder lights, Color32 paint, bool far)
    {
        const float w = 2.4f, l = 5.6f;
        Wheels(m, far, w, 0.4f, 0.32f, -1.9f, 1.85f);
        m.Box(new Vector3(0f, 0.55f, 0f), new Vector3(w - 0.1f, 0.4f, l), Trim, Trim, Trim);
        m.Box(new Vector3(0f, 1.55f, -0.45f), new Vector3(w - 0.1f, 1.6f, l - 0.9f), paint, paint.Scale(0.88f), paint);
        m.Wedge(new Vector3(0f, 1.0f, 2.35f), new Vector3(w - 0.1f, 0.5f, 0.9f), 0.2f, paint.Scale(1.05f), paint.Scale(0.88f));
        m.Wedge(new Vector3(0f, 1.72f, 2.35f), new Vector3(w - 0.3f, 0.9f, 0.9f), 0.05f, Glass, Glass);
        m.Box(new Vector3(0f, 1.7f, 1.5f), new Vector3(w - 0.06f, 0.5f, 0.8f), Glass, Glass, Glass);
        // Rear doors: a seam, two small windows and handles.
        float back = -l * 0.5f + 0.45f;
        m.Box(new Vector3(0f, 1.55f, back - 0.01f), new Vector3(0.04f, 1.5f, 0.02f), Trim, Trim, Trim);
        m.Box(new Vector3(-0.55f, 1.95f, back - 0.01f), new Vector3(0.8f, 0.4f, 0.02f), Glass, Glass, Glass);
        m.Box(new Vector3(0.55f, 1.95f, back - 0.01f), new Vector3(0.8f, 0.4f, 0.02f), Glass, Glass, Glass);
        m.Box(new Vector3(0f, 0.55f, -l * 0.5f - 0.05f), new Vector3(w, 0.25f, 0.12f), Trim, Trim, Trim);
        m.Box(new Vector3(0f, 0.9f, back - 0.02f), new Vector3(0.5f, 0.14f, 0.02f), Plate, Plate, Plate);
        Lamp(lights, new Vector3(w * 0.5f - 0.18f, 1.0f, back - 0.02f), new Vector3(0.22f, 0.5f, 0.04f), Tail);
        Lamp(lights, new Vector3(-w * 0.5f + 0.18f, 1.0f, back - 0.02f), new Vector3(0.22f, 0.5f, 0.04f), Tail);
        Lamp(lights, new Vector3(w * 0.5f - 0.18f, 1.3f, back - 0.02f), new Vector3(0.22f, 0.1f, 0.04f), Indicator);
        Lamp(lights, new Vector3(-w * 0.5f + 0.18f, 1.3f, back - 0.02f), new Vector3(0.22f, 0.1f, 0.04f), Indicator);
        FrontEnd(m, lights, w, l, 0.85f);
        return new Vector3(w, 2.4f, l);
    }

    /// <summary>A cab with a long box behind it and three axles; returns the size of its collider.</summary>
    private static Vector3 Lorry(MeshBuilder m, MeshBuilder lights, Color32 paint, bool far)
    {
        const float w = 2.6f, l = 11f, h = 3.8f;
        var box = new Color32(228, 228, 232);
        float half = l * 0.5f;
        Wheels(m, far, w, 0.52f, 0.42f, -3.9f, 3.8f);
        Wheels(m, far, w, 0.52f, 0.42f, -2.7f, -2.7f);
        m.Box(new Vector3(0f, 0.75f, 0f), new Vector3(w - 0.5f, 0.35f, l - 0.2f), Trim, Trim, Trim);
        // The cab at the front.
        m.Box(new Vector3(0f, 1.75f, half - 1.15f), new Vector3(w - 0.1f, 2.3f, 2.2f), paint, paint.Scale(0.85f), Trim);
        m.Box(new Vector3(0f, 2.35f, half - 0.04f), new Vector3(w - 0.4f, 0.8f, 0.04f), Glass, Glass, Glass);
        m.Box(new Vector3(w * 0.5f - 0.04f, 2.35f, half - 0.9f), new Vector3(0.04f, 0.7f, 1.0f), Glass, Glass, Glass);
        m.Box(new Vector3(-w * 0.5f + 0.04f, 2.35f, half - 0.9f), new Vector3(0.04f, 0.7f, 1.0f), Glass, Glass, Glass);
        m.Box(new Vector3(0f, 1.2f, half - 0.02f), new Vector3(w - 0.6f, 0.5f, 0.04f), Chrome, Chrome, Chrome);
        m.Box(new Vector3(0f, 0.65f, half), new Vector3(w, 0.3f, 0.15f), Trim, Trim, Trim);
        Lamp(lights, new Vector3(w * 0.5f - 0.3f, 0.85f, half + 0.01f), new Vector3(0.35f, 0.2f, 0.05f), Head);
        Lamp(lights, new Vector3(-w * 0.5f + 0.3f, 0.85f, half + 0.01f), new Vector3(0.35f, 0.2f, 0.05f), Head);
        // The cargo box behind it, with a band of the cab's colour and the rear doors.
        float boxLength = l - 2.5f;
        float boxZ = -half + boxLength * 0.5f;
        m.Box(new Vector3(0f, 2.35f, boxZ), new Vector3(w, 2.9f, boxLength), box, box.Scale(0.92f), box.Scale(0.8f));
        m.Box(new Vector3(0f, 1.2f, boxZ), new Vector3(w + 0.02f, 0.25f, boxLength), paint, paint.Scale(0.85f), paint);
        m.Box(new Vector3(0f, 2.35f, -half - 0.01f), new Vector3(0.05f, 2.7f, 0.02f), Trim, Trim, Trim);
        m.Box(new Vector3(0f, 0.55f, -half - 0.1f), new Vector3(w - 0.2f, 0.15f, 0.1f), Indicator, Indicator, Indicator);
        m.Box(new Vector3(0f, 0.95f, -half - 0.02f), new Vector3(0.5f, 0.14f, 0.02f), Plate, Plate, Plate);
        Lamp(lights, new Vector3(w * 0.5f - 0.25f, 0.95f, -half - 0.02f), new Vector3(0.3f, 0.16f, 0.04f), Tail);
        Lamp(lights, new Vector3(-w * 0.5f + 0.25f, 0.95f, -half - 0.02f), new Vector3(0.3f, 0.16f, 0.04f), Tail);
        Lamp(lights, new Vector3(w * 0.5f - 0.08f, h - 0.1f, -half - 0.02f), new Vector3(0.1f, 0.1f, 0.04f), Indicator);
        Lamp(lights, new Vector3(-w * 0.5f + 0.08f, h - 0.1f, -half - 0.02f), new Vector3(0.1f, 0.1f, 0.04f), Indicator);
        return new Vector3(w, h, l);
    }

    /// <summary>Two wheels at each of two axles (the same z twice gives one axle); <paramref name="far"/> gives them the
    /// fewer sides of the car's stand-in.</summary>
    private static void Wheels(MeshBuilder m, bool far, float width, float radius, float tread, float rearZ, float frontZ)
    {
        float x = width * 0.5f - tread * 0.5f;
        foreach (float z in rearZ == frontZ ? new[] { rearZ } : new[] { rearZ, frontZ })
        {
            foreach (float side in new[] { -1f, 1f })
            {
                var centre = new Vector3(side * x, radius, z);
                m.CylinderX(centre, radius, tread, far ? 8 : 12, Tyre, Tyre);
                m.CylinderX(centre, radius * 0.55f, tread + 0.02f, far ? 6 : 8, Rim, Rim);
            }
        }
    }

    /// <summary>Painted corner pillars between the waist line and the roof.</summary>
    private static void Pillars(MeshBuilder m, float width, float y0, float y1, float backZ, float frontZ, Color32 paint)
    {
        float h = y1 - y0;
        foreach (float side in new[] { -1f, 1f })
        {
            m.Box(new Vector3(side * width * 0.5f, y0 + h * 0.5f, backZ), new Vector3(0.08f, h, 0.12f), paint, paint.Scale(0.85f), paint);
            m.Box(new Vector3(side * width * 0.5f, y0 + h * 0.5f, frontZ), new Vector3(0.08f, h, 0.12f), paint, paint.Scale(0.85f), paint);
        }
    }

    /// <summary>The back the rider looks at: bumper, number plate, tail lights and indicators.</summary>
    private static void RearEnd(MeshBuilder m, MeshBuilder lights, float w, float l, float lampY, float bumperY)
    {
        float back = -l * 0.5f;
        m.Box(new Vector3(0f, bumperY, back - 0.04f), new Vector3(w, 0.18f, 0.1f), Trim, Trim, Trim);
        m.Box(new Vector3(0f, lampY, back - 0.02f), new Vector3(0.55f, 0.14f, 0.02f), Plate, Plate, Plate);
        Lamp(lights, new Vector3(w * 0.5f - 0.25f, lampY + 0.08f, back - 0.02f), new Vector3(0.36f, 0.16f, 0.04f), Tail);
        Lamp(lights, new Vector3(-w * 0.5f + 0.25f, lampY + 0.08f, back - 0.02f), new Vector3(0.36f, 0.16f, 0.04f), Tail);
        Lamp(lights, new Vector3(w * 0.5f - 0.1f, lampY - 0.06f, back - 0.02f), new Vector3(0.12f, 0.08f, 0.04f), Indicator);
        Lamp(lights, new Vector3(-w * 0.5f + 0.1f, lampY - 0.06f, back - 0.02f), new Vector3(0.12f, 0.08f, 0.04f), Indicator);
    }

    /// <summary>The front: bumper, grille and headlights.</summary>
    private static void FrontEnd(MeshBuilder m, MeshBuilder lights, float w, float l, float lampY)
    {
        float front = l * 0.5f;
        m.Box(new Vector3(0f, lampY - 0.2f, front + 0.04f), new Vector3(w, 0.18f, 0.1f), Trim, Trim, Trim);
        m.Box(new Vector3(0f, lampY, front + 0.01f), new Vector3(w * 0.4f, 0.16f, 0.02f), Trim, Trim, Trim);
        Lamp(lights, new Vector3(w * 0.5f - 0.3f, lampY, front + 0.02f), new Vector3(0.34f, 0.14f, 0.04f), Head);
        Lamp(lights, new Vector3(-w * 0.5f + 0.3f, lampY, front + 0.02f), new Vector3(0.34f, 0.14f, 0.04f), Head);
    }

    private static void Lamp(MeshBuilder lights, Vector3 centre, Vector3 size, Color32 colour) =>
        lights.Box(centre, size, colour, colour, colour);
}
