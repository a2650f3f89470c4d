using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>A traffic car; for now only the traffic's shared speed values that the rider's speed-up stage raises.</summary>
public class Enemy : Component
{
    public static float minSpeed = 50;
    public static float maxSpeed = 80;
    public static float speedUpStep = 20;
    public static bool enemyTurning = false;

    internal static void Reset()
    {
        minSpeed = 50;
        maxSpeed = 80;
        speedUpStep = 20;
        enemyTurning = false;
    }
}
