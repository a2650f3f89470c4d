using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>The rider: carries the chosen motorbike, rides it along the road from the speed button and the tilt,
/// and is built afresh for every run.</summary>
/// <remarks>
/// The contact handling with traffic cars (the crash and the timed death sequence) belongs in its own file of this
/// partial class, beside this one: <c>OnCollisionEnter</c> there sets <c>m_has_hit</c>, copies
/// <c>m_moto.ragdoll</c>, releases the motorbike instance and disables <see cref="m_collider"/>.
/// </remarks>
public sealed partial class Player : Component
{
    /// <summary>The road edges the rider is held between; fixed numbers, not taken from the lane table.</summary>
    private static readonly float RoadLeft = Road.RiderLeft;
    private static readonly float RoadRight = Road.RiderRight;

    public Moto[]? motos;
    public Vector3 startPosition;
    public float minAccelerometerX = -0.3f;
    public float maxAccelerometerX = 0.3f;
    public float xSmoothSpeed = 5;
    public float yawAxisAmount = 5;
    public float rollAxisAmount = 5;
    public float secondsToShowGameOverPage = 40;
    public int countSpeedUpStage = 5;

    private Moto? m_moto;
    private bool m_has_hit;
    private float m_xAxis;
    private float m_minSpeed;
    private float m_maxSpeed;
    private int m_SpeedUpStage;
    private Collider? m_collider;

    // The speed-up step of the motorbike of this run, kept so a stage during the crash wait (when the instance is
    // gone) still raises the limits by it.
    private float m_speedUpStep = 20;

    // The part of a unit of distance not yet counted in the score; carried from frame to frame so the score is the
    // whole distance ridden whatever the frame rate (double, so thousands of small steps add up exactly enough).
    private double m_scoreFraction;

    public bool SpeedPressed { get; set; }

    public float Speed { get; set; }

    public float SpeedFactor => (Speed - m_minSpeed) / (m_maxSpeed - m_minSpeed);

    /// <summary>The current motorbike instance's record, or null before the first set-up and after a crash.</summary>
    internal Moto? CurrentMoto => m_moto is null || m_moto.IsDestroyed || m_moto.GameObject.DestroyRequested ? null : m_moto;

    internal float SteeringValue => m_xAxis;
    internal float MinSpeedLimit => m_minSpeed;
    internal float MaxSpeedLimit => m_maxSpeed;
    internal int SpeedUpStage => m_SpeedUpStage;
    internal bool HasHit => m_has_hit;

    protected override void Awake()
    {
        m_collider = GetComponent<Collider>();
        AudioManager.UseHost(Host);
        Hermes.AddListener<bool>(HermesEvent.StartGame, StartGame);
        Hermes.AddListener<float>(HermesEvent.LoopPointReached, LoopPointReached);
        Hermes.AddListener<int>(HermesEvent.MotoSelected, MotoSelected);
    }

    public void MotoSelected(int motoIndex)
    {
        GamePrefs.SelectedMoto = motoIndex;
        ResetMoto(false);
    }

    public void StartGame(bool resurected) => ResetMoto(resurected);

    public void ResetMoto(bool resurected)
    {
        if (m_collider is not null) m_collider.Enabled = true;
        if (m_moto is not null && !m_moto.IsDestroyed) Host.Destroy(m_moto.GameObject);
        m_moto = null;

        var template = TemplateFor(GamePrefs.SelectedMoto);
        var instance = Host.Instantiate(template.GameObject, Transform.Position, Transform.Rotation);
        instance.SetActive(true);
        instance.Transform.SetParent(Transform, true);
        m_moto = instance.GetComponent<Moto>();

        var position = Transform.Position;
        if (resurected)
        {
            Host.Log.Write(position.Z);
            Transform.Position = new Vector3(startPosition.X, startPosition.Y, position.Z);
        }
        else
        {
            Transform.Position = startPosition;
            // A continued run keeps its uncounted fraction, as it keeps its score.
            m_scoreFraction = 0;
        }
        // The rider is put in place in one go, so the physics must not sweep it along the way back.
        Host.Physics.ResetSweep(GameObject);

        m_xAxis = 0;
        m_has_hit = false;
        m_SpeedUpStage = 0;
        var moto = m_moto!;
        m_minSpeed = moto.minSpeed;
        Speed = moto.minSpeed;
        m_maxSpeed = moto.maxSpeed;
        m_speedUpStep = moto.speedUpStep;
        AudioManager.MotorClip(moto.engineClip);
    }

    protected override void Update()
    {
        var moto = CurrentMoto;
        if (Game.status != StatusEnum.Play || moto is null) return;
        float dt = Host.Time.DeltaTime;

        UpdateSpeed();

        m_scoreFraction += (double)Speed * dt;
        int whole = (int)m_scoreFraction;
        if (whole != 0)
        {
            m_scoreFraction -= whole;
            GamePrefs.Score += whole;
        }

        var angles = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(angles.X, m_xAxis * yawAxisAmount, angles.Z);
        Transform.Translate(new Vector3(0f, 0f, Speed * dt), Space.Self);

        var motoTransform = moto.Transform;
        var lean = motoTransform.EulerAngles;
        motoTransform.EulerAngles = new Vector3(lean.X, lean.Y, -(m_xAxis * rollAxisAmount));

        ConstrainToRoad();

        float t = Math.Clamp((Speed - m_minSpeed) / (m_maxSpeed - m_minSpeed), 0f, 1f);
        AudioManager.MotorPitch(moto.minPitch + (moto.maxPitch - moto.minPitch) * t);
        AudioManager.EnsurePlayMotor(Game.isPlaying);
    }

    protected override void LateUpdate()
    {
        float x = Math.Clamp(Host.Input.Acceleration.X, minAccelerometerX, maxAccelerometerX);
        float t = Math.Clamp(xSmoothSpeed * Host.Time.DeltaTime, 0f, 1f);
        m_xAxis += (x - m_xAxis) * t;
    }

    public void UpdateSpeed()
    {
        var moto = CurrentMoto;
        if (moto is null) return;
        float dt = Host.Time.DeltaTime;
        if (SpeedPressed) Speed += moto.acceleration * dt;
        else Speed -= moto.deAcceleration * dt;
        Speed = Math.Clamp(Speed, m_minSpeed, m_maxSpeed);
    }

    public void ConstrainToRoad()
    {
        var position = Transform.Position;
        if (position.X < RoadLeft)
        {
            Transform.Rotation = Quaternion.Identity;
            position.X = RoadLeft;
        }
        if (position.X > RoadRight)
        {
            Transform.Rotation = Quaternion.Identity;
            position.X = RoadRight;
        }
        Transform.Position = position;
    }

    public void SpeedUp()
    {
        if (m_SpeedUpStage >= countSpeedUpStage) return;
        m_SpeedUpStage += 1;
        m_minSpeed += m_speedUpStep;
        m_maxSpeed += m_speedUpStep;
        Enemy.minSpeed += Enemy.speedUpStep;
        Enemy.maxSpeed += Enemy.speedUpStep;
    }

    public void LoopPointReached(float distance)
    {
        Transform.Position += new Vector3(0f, 0f, -distance);
        Host.Physics.ResetSweep(GameObject);
    }

    /// <summary>The template of a saved selection; one outside the table rides the first motorbike.</summary>
    private Moto TemplateFor(int selected)
    {
        var table = motos ?? throw new InvalidOperationException("The rider has no motorbike templates.");
        if (selected >= 0 && selected < table.Length) return table[selected];
        return table[0];
    }
}
