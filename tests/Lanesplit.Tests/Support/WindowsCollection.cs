namespace Lanesplit.Tests;

/// <summary>Tests that play the game in a window run one at a time: each rides in real time, and a window's frames
/// drawn in software take the whole machine, so two at once would change what either one sees.</summary>
[CollectionDefinition("Windows", DisableParallelization = true)]
public sealed class WindowsCollection
{
}
