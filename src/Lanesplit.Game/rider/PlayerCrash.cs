using System.Collections;
using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>The rider's crash: a contact with a traffic car throws a crash figure forward, silences the engine and
/// plays the crash sound, and after a wait the game-over page comes.</summary>
public sealed partial class Player
{
    /// <summary>Seconds the crash figure lasts before it destroys itself.</summary>
    private const float CrashFigureSeconds = 5f;

    private static readonly Vector3 MotoLaunch = new(0f, 1f, 40f);
    private static readonly Vector3 PelvisLaunch = new(0f, 1f, 50f);

    // Counts crashes, so a death sequence knows whether its crash is still the rider's latest.
    private int m_crashSerial;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.GetComponent<Enemy>() is null) return;
        if (m_has_hit) return;
        // A rider that has not been set up for a run has no motorbike to crash.
        var moto = m_moto;
        if (moto is null || moto.IsDestroyed) return;
        m_has_hit = true;
        GameStats.crashes++;

        var ragdoll = moto.ragdoll ?? throw new InvalidOperationException($"The motorbike '{moto.GameObject.Name}' has no crash figure.");
        var figure = Host.Instantiate(ragdoll, Transform.Position + new Vector3(0f, 4f, 0f), Transform.Rotation);
        Launch(figure, "moto", MotoLaunch);
        Launch(figure, "pelvis", PelvisLaunch);

        // The crash sound belongs to the motorbike being released, so it is taken first.
        var crashClip = moto.crashClip;
        Host.Destroy(moto.GameObject);
        m_moto = null;
        Host.Destroy(figure, CrashFigureSeconds);
        AudioManager.EnsurePlayMotor(false);
        AudioManager.PlayOneShot(crashClip);
        StartCoroutine(Die());
    }

    private static void Launch(GameObject figure, string part, Vector3 velocity)
    {
        var body = figure.Transform.Find(part)?.GameObject.GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"The crash figure '{figure.Name}' has no child '{part}' with a rigid body.");
        body.Velocity = velocity;
    }

    private IEnumerator Die()
    {
        if (m_collider is not null) m_collider.Enabled = false;
        int crash = ++m_crashSerial;
        yield return new WaitForSeconds(secondsToShowGameOverPage);
        // A run given up meanwhile (the market, the title screen, a new ride) gets no game-over page of an old crash.
        if (crash != m_crashSerial || !m_has_hit) yield break;
        if (Game.status != StatusEnum.Play && Game.status != StatusEnum.Pause) yield break;
        PageManager.GoToPage(Page_E.GameOverPage);
    }
}
