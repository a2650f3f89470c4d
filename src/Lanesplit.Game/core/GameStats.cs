namespace Lanesplit.Gameplay;

/// <summary>Counters of what happened in this process, for the run report; they never steer the game.</summary>
internal static class GameStats
{
    public static int runs;
    public static int crashes;
    public static int continues;
    public static int coinsCollected;
    public static int carsSpawned;
    public static int laneChanges;

    public static void Reset()
    {
        runs = crashes = continues = coinsCollected = carsSpawned = laneChanges = 0;
    }
}
