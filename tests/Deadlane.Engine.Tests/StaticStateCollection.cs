namespace Deadlane.Engine.Tests;

/// <summary>Tests that touch process-wide state (channels, flags, log sinks, the current input system) run one at a time.</summary>
[CollectionDefinition("Static state", DisableParallelization = true)]
public sealed class StaticStateCollection
{
}
