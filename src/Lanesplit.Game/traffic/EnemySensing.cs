using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>One ray a car cast, as the physics was asked and answered.</summary>
internal readonly record struct TrafficRay(Enemy Car, Vector3 Origin, Vector3 Direction, float Length, int Mask, bool Hit);

/// <summary>The car's lane sensing: read-only questions answered on the spot by ray casts against the other cars
/// and the rider.</summary>
public sealed partial class Enemy
{
    private static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>The car's length: the size along z of its spawn box.</summary>
    private float CarLength => bounds.Size.Z;

    private int CarsOrRiderMask => enemiesLayerMask | playerLayerMask;

    public bool can_turn => !enemyTurning && Host.Time.Time - last_turn_at > min_turn_frecuency;

    public bool can_turn_right => Pos != 2 && IsSideClear(SideProbe(1f));

    public bool can_turn_left => Pos != 0 && IsSideClear(SideProbe(-1f));

    public bool is_car_right
    {
        get
        {
            if (Pos == 2) return false;
            var s = SideProbe(1f);
            var forward = Transform.Forward;
            float length = 3f * CarLength + largestEnemy;
            if (Ray(s, -forward, length, enemiesLayerMask)) return true;
            return Ray(s - forward * largestEnemy, forward, length, enemiesLayerMask);
        }
    }

    public Enemy? enemy_ahead_turning
    {
        get
        {
            var q = Transform.Position + Up;
            return LookAhead(new Vector3(Spawner.rails[Pos], q.Y, q.Z));
        }
    }

    public Enemy? enemy_ahead => LookAhead(Transform.Position + Up);

    public Enemy? is_enemy_ahead => enemy_ahead;

    /// <summary>One lane to the side (+1 right, -1 left), one car length ahead and one unit up.</summary>
    private Vector3 SideProbe(float side)
    {
        var t = Transform;
        return t.Position + t.Forward * CarLength + Up + t.Right * (rails_width * side);
    }

    /// <summary>Whether no car and no rider lies within the clearance window behind a side probe point; the window
    /// is swept both ways, so a collider holding the origin of one ray is still found by the other.</summary>
    private bool IsSideClear(Vector3 s)
    {
        var forward = Transform.Forward;
        if (Ray(s, -forward, largestEnemy, CarsOrRiderMask)) return false;
        return !Ray(s - forward * largestEnemy, forward, largestEnemy, CarsOrRiderMask);
    }

    /// <summary>The car found by two forward rays half a collider width to either side of a base point.</summary>
    private Enemy? LookAhead(Vector3 b)
    {
        var t = Transform;
        var forward = t.Forward;
        var offset = t.Right * (collider_width * 0.5f);
        float length = 7f * CarLength;
        if (RayHit(b - offset, forward, length, enemiesLayerMask, out var hit)
            || RayHit(b + offset, forward, length, enemiesLayerMask, out hit))
            return hit.Collider.GameObject.GetComponent<Enemy>();
        return null;
    }

    private bool Ray(Vector3 origin, Vector3 direction, float length, int mask)
    {
        bool found = Host.Physics.Raycast(origin, direction, length, mask);
        GameServices.Current.RayObserver?.Invoke(new TrafficRay(this, origin, direction, length, mask, found));
        return found;
    }

    private bool RayHit(Vector3 origin, Vector3 direction, float length, int mask, out RaycastHit hit)
    {
        bool found = Host.Physics.Raycast(origin, direction, out hit, length, mask);
        GameServices.Current.RayObserver?.Invoke(new TrafficRay(this, origin, direction, length, mask, found));
        return found;
    }
}
