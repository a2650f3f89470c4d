namespace Lanesplit.Services.Tests;

/// <summary>Tests that touch the game's shared static state run one at a time.</summary>
[CollectionDefinition("GameState", DisableParallelization = true)]
public sealed class GameStateCollection
{
}
