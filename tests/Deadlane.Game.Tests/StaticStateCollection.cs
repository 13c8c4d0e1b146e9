namespace Deadlane.Game.Tests;

/// <summary>Tests that touch process-wide state (channels, GameBools, log sinks, the current input system) run one at a time.</summary>
[CollectionDefinition("Static state", DisableParallelization = true)]
public sealed class StaticStateCollection
{
}
