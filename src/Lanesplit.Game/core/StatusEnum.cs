namespace Lanesplit.Gameplay;

/// <summary>The game status; the values are fixed.</summary>
public enum StatusEnum
{
    /// <summary>No run: the title screen.</summary>
    None = 0,
    /// <summary>The motorbike shop.</summary>
    Market = 1,
    /// <summary>A run is being played.</summary>
    Play = 2,
    /// <summary>The run is paused.</summary>
    Pause = 3,
    /// <summary>The run is over.</summary>
    End = 4,
}
