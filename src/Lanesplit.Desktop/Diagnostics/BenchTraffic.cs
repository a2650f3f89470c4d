using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Desktop.Diagnostics;

/// <summary>The benchmark's road with a chosen number of cars: the game's lanes and the game's spacing between
/// cars, the stretch of road ahead where cars are placed made as much longer as the number asks.</summary>
internal static class BenchTraffic
{
    /// <summary>Sets the scene's spawner up for <paramref name="cars"/> cars; call it before the scene's first frame,
    /// so the spawner makes its spare copies for them as it starts.</summary>
    public static void Apply(GameHost host, int cars)
    {
        var spawner = host.FindObjectOfType<Spawner>()
            ?? throw new InvalidOperationException("the benchmark's scene has no traffic spawner");
        // The game spreads its cars over the stretch between the nearest and farthest placing distances; that
        // stretch grows with the number of cars, so each car has as much road as in the game.
        float stretch = spawner.maxDistanceSpawn - spawner.minDistanceSpawn;
        float longer = stretch * (cars / (float)spawner.maxEnemies - 1f);
        if (longer > 0f)
        {
            spawner.maxDistanceSpawn += longer;
            spawner.distanceDestroyFarAway += longer;
        }
        spawner.maxEnemies = cars;
    }

    /// <summary>Game seconds of riding before the benchmark counts: the game's warm-up, or longer when the road
    /// needs it to fill (one car is placed a frame at most).</summary>
    public static double WarmupSeconds(int cars, double usual) => Math.Max(usual, cars / 60.0 + 10.0);
}
