namespace Lanesplit.Gameplay;

/// <summary>What a traffic car is doing.</summary>
public enum EnemyStateEnum
{
    /// <summary>Cruising at its own speed, or following a car ahead.</summary>
    normal = 0,

    /// <summary>The lane on its right has become clear after accelerating: braking before it returns there.</summary>
    slowing_down = 1,

    /// <summary>A car is near it in the lane on its right: speeding up toward the traffic's top speed.</summary>
    accelerating = 2,

    /// <summary>Changing to the lane on its left.</summary>
    turning_left = 3,

    /// <summary>Changing to the lane on its right.</summary>
    turning_right = 4,
}
