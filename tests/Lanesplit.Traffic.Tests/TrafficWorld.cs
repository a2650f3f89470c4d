using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Traffic.Tests;

/// <summary>The real rider and traffic parts of the game scene in a fresh engine instance, with the game's shared
/// state reset.</summary>
internal sealed class TrafficWorld : GameWorld
{
    private readonly List<TrafficRay> _rays = new();

    public TrafficWorld(int seed = 1)
        : base(seed: seed)
    {
        Seed = seed;
        RiderSceneParts? rider = null;
        TrafficSceneParts? traffic = null;
        Load("Game", (host, scene) =>
        {
            rider = RiderSceneBuilder.Build(host, scene);
            traffic = TrafficSceneBuilder.Build(host, scene, rider.CoinTemplate);
            new GameObject(host, "Game").AddComponent<Game>();
        });
        Rider = rider!;
        Traffic = traffic!;
        UseFreshTuning();
        GameServices.Current.RayObserver = ray => _rays.Add(ray);
    }

    /// <summary>
    /// The traffic rules' worked figures are those of a freshly made spawner, so the spawner is given those values
    /// here; the scene's own traffic tuning is checked by the feel tests.
    /// </summary>
    private void UseFreshTuning()
    {
        var s = Traffic.Spawner;
        s.enemyMinSpeed = 80;
        s.enemyMaxSpeed = 130;
        s.enemySpeedUpStep = 20;
        s.minDistanceSpawn = 150;
        s.maxDistanceSpawn = 300;
        s.maxEnemies = 10;
    }

    public int Seed { get; }
    public RiderSceneParts Rider { get; }
    public TrafficSceneParts Traffic { get; }
    public Spawner Spawner => Traffic.Spawner;
    public Player Player => Rider.Player;

    /// <summary>Every ray the cars cast since the last <see cref="ClearRays"/>.</summary>
    public IReadOnlyList<TrafficRay> Rays => _rays;

    public void ClearRays() => _rays.Clear();

    /// <summary>A generator that draws the same numbers as this world's, for predicting the traffic's draws.</summary>
    public EngineRandom Twin() => new GameHost(seed: Seed).Random;

    /// <summary>Sets the status and steps the first frame, in which the spawner clears the road and sets the limits.</summary>
    public void Begin(StatusEnum status)
    {
        Game.status = status;
        Frame();
    }

    public void Step(int frames = 1, float dt = Dt) => Frames(frames, dt);

    /// <summary>Puts the rider somewhere in one go.</summary>
    public void MoveRider(Vector3 position)
    {
        Player.Transform.Position = position;
        Host.Physics.ResetSweep(Player.GameObject);
    }

    /// <summary>A car template of a given collider size, kept with the scene's inactive car templates.</summary>
    public Enemy MakeTemplate(Vector3 size, string name = "TestCar")
    {
        var obj = new GameObject(Host, name) { Layer = TrafficSceneBuilder.CarLayer };
        obj.Transform.SetParent(Traffic.Templates.Transform, false);
        var box = obj.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.Size = size;
        return obj.AddComponent<Enemy>();
    }

    /// <summary>Places a copy of a template as the spawner places one, but outside the spawner's lists.</summary>
    public Enemy PlaceCar(Enemy template, int lane, float z, float? x = null)
    {
        var at = new Vector3(x ?? Spawner.rails[lane], 0f, z);
        var copy = Host.Instantiate(template.GameObject, at, Quaternion.Identity);
        var car = copy.GetComponent<Enemy>()!;
        var box = copy.GetComponent<BoxCollider>()!;
        car.bounds = new Bounds(new Vector3(Spawner.rails[lane], 0f, z) + box.Center, box.Size);
        car.Pos = lane;
        return car;
    }

    /// <summary>Moves a car somewhere in one go.</summary>
    public void MoveCar(Enemy car, Vector3 position)
    {
        car.Transform.Position = position;
        Host.Physics.ResetSweep(car.GameObject);
    }

    /// <summary>Gives a car a cruising speed between the limits 80 and 130: factor (speed - 80) / 50.</summary>
    public static float FactorFor(float speed) => (speed - 80f) / 50f;
}
