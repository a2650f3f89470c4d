using Xunit;

namespace Lanesplit.TestSupport;

/// <summary>Tests that touch shared static state (the game's, or a test's own log) run one at a time.</summary>
[CollectionDefinition("GameState", DisableParallelization = true)]
public sealed class GameStateGroup
{
}
