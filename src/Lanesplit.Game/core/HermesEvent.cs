namespace Lanesplit.Gameplay;

/// <summary>The events of the event bus; the value is fixed.</summary>
public enum HermesEvent
{
    /// <summary>int motoIndex: the market chose a motorbike.</summary>
    MotoSelected = 0,
    /// <summary>bool resurected: a run starts afresh (false) or goes on after a rewarded video (true).</summary>
    StartGame = 1,
    /// <summary>No argument: toggle the two cameras.</summary>
    SwitchCamera = 2,
    /// <summary>float distance: move the world back along the road.</summary>
    LoopPointReached = 3,
    /// <summary>Coin coin: the rider touched a coin.</summary>
    GotCoin = 4,
}
