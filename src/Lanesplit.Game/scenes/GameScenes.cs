using System.Runtime.CompilerServices;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>The scenes of the game, by name, and what each holds.</summary>
public static class GameScenes
{
    /// <summary>The game scene.</summary>
    public const string Game = "Game";

    /// <summary>The launch scene that asks for privacy consent before the game.</summary>
    public const string Loading = "Loading";

    /// <summary>The scene that shows a downloaded promotion while the game loads behind it.</summary>
    public const string CrossPromotion = "CrossPromotion";

    /// <summary>Makes the game's scenes known to an engine instance.</summary>
    public static void RegisterAll(GameHost host, GameConfig config)
    {
        AdsController.Config = config;
        PadKeys.Apply(host.Input);
        host.Scenes.Register(Game, (h, s) => BuildGame(h, s, config));
        host.Scenes.Register(Loading, (h, s) => LoadingSceneBuilder.Build(h, s, config));
        host.Scenes.Register(CrossPromotion, (h, s) => CrossPromotionSceneBuilder.Build(h, s, config));
    }

    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the scene is built: compiled quickly rather than well
    private static void BuildGame(GameHost host, Scene scene, GameConfig config)
    {
        var status = new GameObject(host, "Game");
        status.AddComponent<Game>();
        // The ads facade keeps itself across scenes and stays the only one, whichever scene made it first.
        new GameObject(host, "Ads").AddComponent<AdsController>();
        var rider = RiderSceneBuilder.Build(host, scene);
        TrafficSceneBuilder.Build(host, scene, rider.CoinTemplate);
        BuildCameraRig(host, rider);
        new GameObject(host, "RideTracker").AddComponent<RideTracker>();
        GhostSceneBuilder.Build(host);
        ScreensSceneBuilder.Build(host, scene, config);
        var menu = ConfigMenuBuilder.Build(host, config);
        foreach (var root in scene.RootObjects)
        {
            if (root.Name != "TitlePanel") continue;
            var settings = ConfigMenuBuilder.AddSettingsButton(host, root, menu);
            root.GetComponent<StartPageCtl>()?.focusTable?.Add(FocusItem.Ui("SETTINGS", settings));
            break;
        }
        OptionsSceneBuilder.Build(host);
    }

    /// <summary>The rig rides level with the rider; camera 1 looks from high behind, camera 2 from low and close.</summary>
    private static CameraController BuildCameraRig(GameHost host, RiderSceneParts rider)
    {
        var rig = new GameObject(host, "CameraRig");
        var c1 = MakeCamera(host, rig, "Camera1", new System.Numerics.Vector3(0f, 6f, -12.5f), 16f, enabled: true);
        var c2 = MakeCamera(host, rig, "Camera2", new System.Numerics.Vector3(0f, 3.2f, -8.5f), 10f, enabled: false);
        var ctl = rig.AddComponent<CameraController>();
        ctl.Camera1 = c1;
        ctl.Camera2 = c2;
        rig.AddComponent<CrashShake>().cameras = new Camera?[] { c1, c2 };
        // Faster rides tip the view up a little, so more of the road ahead shows.
        ctl.minRotation1 = 16f;
        ctl.maxRotation1 = 12f;
        ctl.minRotation2 = 10f;
        ctl.maxRotation2 = 7f;
        // The rig follows most of the rider's sideways move, so the rider stays in the picture at either edge of
        // the road.
        ctl.CameraMoveIndex = 0.96f;
        rig.Transform.Position = new System.Numerics.Vector3(rider.Player.startPosition.X * ctl.CameraMoveIndex, 0f, rider.Player.startPosition.Z);
        return ctl;
    }

    private static Camera MakeCamera(GameHost host, GameObject rig, string name, System.Numerics.Vector3 offset, float pitch, bool enabled)
    {
        var obj = new GameObject(host, name);
        obj.Transform.SetParent(rig.Transform, false);
        obj.Transform.LocalPosition = offset;
        obj.Transform.LocalEulerAngles = new System.Numerics.Vector3(pitch, 0f, 0f);
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = 62f;
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 260f;
        cam.BackgroundColor = new Color32(150, 190, 228);
        cam.FogColor = new Color32(176, 204, 232);
        // The fog closes before the spawn distance, so cars and coins appear out of the haze.
        cam.FogStart = 200f;
        cam.FogEnd = 250f;
        // The road and its land (the fields, the lowest of it) reach past the far clip ahead and far out to both sides.
        cam.GroundAhead = cam.FarClipPlane;
        cam.GroundHeight = Scenery.LowestGround;
        cam.Depth = 0f;
        cam.Enabled = enabled;
        return cam;
    }
}
