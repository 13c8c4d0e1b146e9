namespace Deadlane.Engine.Tests;

/// <summary>Tests that touch process-wide state (channels, log sinks, the run trace) run one at a time.</summary>
[CollectionDefinition("Static state", DisableParallelization = true)]
public sealed class StaticStateCollection { }
