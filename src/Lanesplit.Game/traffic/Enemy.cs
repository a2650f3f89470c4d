using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>A traffic car: the speed values all cars share, the overtaking lock, and one car's own lane, speed
/// and state. Its sensing and its driving are in the other files of this class.</summary>
public sealed partial class Enemy : Component
{
    public static float minSpeed = 50;
    public static float maxSpeed = 80;
    public static float speedUpStep = 20;
    public static bool enemyTurning = false;

    public Vector3 translateDirection;
    // Made with the car (its copy is made ahead of the ride), so registering it never allocates.
    private readonly Callback<float> m_loopListener;

    public Enemy()
    {
        m_loopListener = LoopPointReached;
    }
    public float last_turn_at;
    public Bounds bounds;

    private float acceleration;
    private float deAcceleration;
    private readonly int enemiesLayerMask = 1 << 9;
    private readonly int playerLayerMask = 1 << 8;
    private float rails_width;
    private float collider_width;
    private float min_turn_frecuency;
    private readonly int largestEnemy = 36;

    // Kept so the spawner's overlap test does not search the components of every car on every frame.
    private BoxCollider? m_collider;

    public int Pos { get; set; }

    public float speedFactor { get; set; }

    public EnemyStateEnum state { get; set; }

    public float Speed => minSpeed + speedFactor * (maxSpeed - minSpeed);

    public float SideSpeed => Speed * 0.025f;

    public bool is_turning => state == EnemyStateEnum.turning_left || state == EnemyStateEnum.turning_right;

    /// <summary>The box collider on the car's own object.</summary>
    internal BoxCollider? Collider => m_collider;

    internal float Acceleration => acceleration;
    internal float DeAcceleration => deAcceleration;
    internal float RailsWidth => rails_width;
    internal float ColliderWidth => collider_width;

    internal float MinTurnFrecuency
    {
        get => min_turn_frecuency;
        set => min_turn_frecuency = value;
    }

    internal static void Reset()
    {
        minSpeed = 50;
        maxSpeed = 80;
        speedUpStep = 20;
        enemyTurning = false;
    }

    protected override void Awake()
    {
        m_collider = GetComponent<BoxCollider>();
        var random = Host.Random;
        state = EnemyStateEnum.normal;
        speedFactor = random.Range(0.3f, 0.8f);
        min_turn_frecuency = random.Range(5f, 10f);
        translateDirection.Z = Speed;
        acceleration = random.Range(40f, 60f);
        deAcceleration = acceleration * 0.5f;
        var rails = Spawner.rails;
        rails_width = rails[1] - rails[0];
        collider_width = rails_width * 0.3f;
        Hermes.AddListener(HermesEvent.LoopPointReached, m_loopListener);
    }

    protected override void OnDestroy()
    {
        // A car taken off the road in the middle of a lane change must not hold the lock for ever.
        if (is_turning) enemyTurning = false;
        // A listener from the same object and handler is equal to the one added, so this removes it.
        Hermes.RemoveListener(HermesEvent.LoopPointReached, m_loopListener);
    }

    public void LoopPointReached(float distance)
    {
        Transform.Position += new Vector3(0f, 0f, -distance);
        // The jump back is not a drive, so the physics must not sweep the car along it.
        Host.Physics.ResetSweep(GameObject);
    }
}
