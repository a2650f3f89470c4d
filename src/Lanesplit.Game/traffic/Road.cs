namespace Lanesplit.Gameplay;

/// <summary>
/// The road across its width, worked out from the lane table once, so that the rider, the traffic, the checks, the
/// pilot and the painted road can never disagree about where a lane or an edge is.
/// </summary>
public static class Road
{
    /// <summary>Distance between neighbouring lane centres.</summary>
    public static readonly float LaneWidth = Spawner.rails[1] - Spawner.rails[0];

    /// <summary>The rider's left road edge: a third of a lane beyond the left lane's centre (x = -11).</summary>
    public static readonly float RiderLeft = Spawner.rails[0] - LaneWidth / 3f;

    /// <summary>The rider's right road edge: a third of a lane beyond the right lane's centre (x = 9).</summary>
    public static readonly float RiderRight = Spawner.rails[^1] + LaneWidth / 3f;

    /// <summary>The asphalt reaches a bike's width beyond the rider's edges, so the bike never rides off it.</summary>
    public static readonly float AsphaltLeft = RiderLeft - 1.5f;

    /// <inheritdoc cref="AsphaltLeft"/>
    public static readonly float AsphaltRight = RiderRight + 1.5f;

    /// <summary>The middle of the painted line between lane <paramref name="lane"/> and the lane to its right.</summary>
    public static float DividerX(int lane) => (Spawner.rails[lane] + Spawner.rails[lane + 1]) * 0.5f;
}
