using System.Runtime.CompilerServices;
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

    /// <summary>Starts making the road's meshes on a worker thread for the next game scene built (see
    /// <see cref="Scenery.MakeRoadAhead"/>); the road is most of the scene's building.</summary>
    public static void MakeRoadAhead() => Scenery.MakeRoadAhead(RoadFrom, RoadTo, ChunkLength);

    /// <summary>Starts making the scene's sound clips (the engines, the crash, the coin) on a worker thread for the next
    /// game scene built; after the road, they are the largest part of the scene's building.</summary>
    public static void MakeSoundsAhead() => SceneSounds.MakeAhead();

    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the scene is built: compiled quickly rather than well
    public static RiderSceneParts Build(GameHost host, Scene scene)
    {
        _ = scene; // objects made here go to the scene being built
        var lit = new Material("rider-lit", new Color32(255, 255, 255));
        var glow = new Material("rider-glow", new Color32(255, 255, 255)) { Unlit = true };

        var templates = new GameObject(host, "Templates");
        templates.SetActive(false);

        // The clips are the same whether they were made ahead (see MakeSoundsAhead) or are made now.
        var sounds = SceneSounds.Take();
        var engineClips = sounds.Engines;
        var crashClip = sounds.Crash;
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
        // Full tilt turns the rider far enough to cross a lane in under a second at the slowest speed, while the
        // easing of the tilt keeps a lane change at the top speed from being a twitch.
        player.yawAxisAmount = 22f;
        player.rollAxisAmount = 70f;
        player.xSmoothSpeed = 5f;
        // Long enough to watch the crash figure tumble, short enough not to keep the player waiting.
        player.secondsToShowGameOverPage = 3f;

        var coin = BuildCoinTemplate(host, templates.Transform, glow, sounds.Coin);

        var loopObject = new GameObject(host, "LoopPoint");
        loopObject.Transform.Position = new Vector3(-1f, 0f, LoopZ);
        var loopBox = loopObject.AddComponent<BoxCollider>();
        loopBox.IsTrigger = true;
        loopBox.Center = new Vector3(0f, 5f, 0f);
        loopBox.Size = new Vector3(40f, 20f, 2f);
        var loop = loopObject.AddComponent<LoopPoint>();

        var road = Scenery.BuildRoad(host, lit, RoadFrom, RoadTo, ChunkLength);
        return new RiderSceneParts(player, motos, coin, loop, templates, road);
    }

    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the scene is built: compiled quickly rather than well
    private static Moto BuildMotoTemplate(GameHost host, Transform holder, MotoEnum kind, Material lit, Material glow,
        AudioClip engineClip, AudioClip crashClip)
    {
        var obj = new GameObject(host, kind.ToString());
        obj.Transform.SetParent(holder, false);
        var model = new GameObject(host, "model");
        model.Transform.SetParent(obj.Transform, false);
        BikeModels.Bike(kind).ToObject(host, "bike", model.Transform, lit);
        BikeModels.Rider(kind).ToObject(host, "rider", model.Transform, lit);
        BikeModels.Lamps(kind).ToObject(host, "headlight", model.Transform, glow);
        var shadow = new MeshBuilder();
        shadow.GroundShadow(0.55f, 1.3f, 0.02f, Scenery.ShadowCore, Scenery.ShadowRim);
        shadow.ToObject(host, "shadow", obj.Transform, lit).AddComponent<FlatShadow>();
        if (kind == MotoEnum.Police)
        {
            // Each beacon colour has its own glowing material, which the beacon switches on and off.
            var red = new Material("police-red", new Color32(255, 255, 255)) { Unlit = true };
            var blue = new Material("police-blue", new Color32(255, 255, 255)) { Unlit = true };
            BikeModels.PoliceLights(red: true).ToObject(host, "lights-red", model.Transform, red);
            BikeModels.PoliceLights(red: false).ToObject(host, "lights-blue", model.Transform, blue);
            var beacons = obj.AddComponent<PoliceBeacons>();
            beacons.red = red;
            beacons.blue = blue;
        }

        var ragdoll = new GameObject(host, kind + "Ragdoll");
        ragdoll.Transform.SetParent(holder, false);
        ragdoll.AddComponent<WreckTumble>();
        var motoPart = new GameObject(host, "moto");
        motoPart.Transform.SetParent(ragdoll.Transform, false);
        motoPart.AddComponent<Rigidbody>().AngularVelocity = new Vector3(260f, 40f, 90f);
        BikeModels.Bike(kind).ToObject(host, "bike", motoPart.Transform, lit);
        var pelvis = new GameObject(host, "pelvis");
        pelvis.Transform.SetParent(ragdoll.Transform, false);
        pelvis.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        pelvis.AddComponent<Rigidbody>().AngularVelocity = new Vector3(420f, 0f, 60f);
        BikeModels.Rider(kind).ToObject(host, "figure", pelvis.Transform, lit).Transform.LocalPosition = new Vector3(0f, -0.6f, 0f);

        var moto = obj.AddComponent<Moto>();
        moto.ragdoll = ragdoll;
        moto.engineClip = engineClip;
        moto.crashClip = crashClip;
        // Each stronger bike rides faster at both ends of its range and gains speed quicker; every bike's stages
        // step as the traffic's do, so the traffic keeps coming at an idle rider all run long.
        moto.speedUpStep = 10;
        switch (kind)
        {
            case MotoEnum.Harley:
                moto.minSpeed = 125; moto.maxSpeed = 170; moto.acceleration = 60; moto.deAcceleration = 70;
                moto.minPitch = 0.7f; moto.maxPitch = 2.2f;
                break;
            case MotoEnum.Cross:
                moto.minSpeed = 130; moto.maxSpeed = 185; moto.acceleration = 70; moto.deAcceleration = 75;
                moto.minPitch = 0.8f; moto.maxPitch = 2.6f;
                break;
            case MotoEnum.Police:
                moto.minSpeed = 135; moto.maxSpeed = 200; moto.acceleration = 80; moto.deAcceleration = 80;
                moto.minPitch = 0.8f; moto.maxPitch = 2.6f;
                break;
            case MotoEnum.Race:
                moto.minSpeed = 140; moto.maxSpeed = 215; moto.acceleration = 95; moto.deAcceleration = 90;
                moto.minPitch = 0.9f; moto.maxPitch = 3.0f;
                break;
        }
        return moto;
    }

    // Sides round a coin's rim, near, afar and further off.
    private const int CoinRound = 20, CoinRoundFar = 10, CoinRoundFarther = 6;

    /// <summary>A coin is drawn with fewer sides once one unit at it spans this many pixels or fewer: some 55 units
    /// out in a window 800 pixels tall. A rim of 0.8 with ten sides reaches at most 0.04 less far than one with twenty
    /// (between two of its corners), under half a pixel from there on.</summary>
    internal const float CoinFarUnitPixels = 12f;

    /// <summary>Further off, once one unit spans this many pixels or fewer (some 150 units out in a window 800 pixels
    /// tall), a coin is drawn with six sides: its rim reaches at most 0.11 less far than with twenty, again under half a
    /// pixel.</summary>
    internal const float CoinFartherUnitPixels = 4.5f;

    /// <summary>The coin's model with <paramref name="round"/> sides to its rim.</summary>
    internal static MeshBuilder CoinMesh(int round)
    {
        var m = new MeshBuilder();
        var gold = new Color32(255, 214, 48);
        var rim = new Color32(214, 140, 16);
        var face = new Color32(255, 236, 130);
        // A disc facing along the road: the x-axis cylinder turned a quarter about y.
        m.Placement = Matrix4x4.CreateRotationY(MathF.PI / 2f);
        m.CylinderX(Vector3.Zero, 0.8f, 0.16f, round, rim, gold);
        m.CylinderX(Vector3.Zero, 0.62f, 0.2f, round, gold.Scale(0.92f), face);
        // A raised bar across the middle on both faces, like a stamped value.
        m.Box(Vector3.Zero, new Vector3(0.24f, 0.7f, 0.26f), rim, rim, rim);
        m.Placement = Matrix4x4.Identity;
        return m;
    }

    private static Coin BuildCoinTemplate(GameHost host, Transform holder, Material lit, AudioClip clip)
    {
        var obj = new GameObject(host, "Coin");
        obj.Transform.SetParent(holder, false);
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // The spawner sets the coin object itself at coin height, so the trigger and the model sit on it; the box
        // reaches down to the rider's body.
        box.Center = Vector3.Zero;
        box.Size = new Vector3(2f, 2.2f, 0.6f);

        // The coin glows in baked shades of gold, so it reads as a coin under any light and through the haze.
        var mesh = CoinMesh(CoinRound).ToMesh("model");
        // Afar, where its rim's twenty sides and ten differ by under half a pixel, it is drawn with ten.
        var far = CoinMesh(CoinRoundFar).ToMesh("model far");
        far.Distant = new DistantStandIn(CoinMesh(CoinRoundFarther).ToMesh("model farther"), DistantStandIn.AnyEye, CoinFartherUnitPixels);
        mesh.Distant = new DistantStandIn(far, DistantStandIn.AnyEye, CoinFarUnitPixels);
        var model = MeshBuilder.Place(host, "model", obj.Transform, mesh, lit);
        model.Transform.LocalPosition = Vector3.Zero;

        var coin = obj.AddComponent<Coin>();
        coin.clip = clip;
        coin.rotateSpeed = 120;
        coin.bounceSpeed = 3;
        coin.deltaBounce = 0.25f;
        return coin;
    }
}
