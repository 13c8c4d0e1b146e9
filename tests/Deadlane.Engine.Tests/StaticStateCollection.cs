namespace Deadlane.Engine.Tests;

/// <summary>Tests that touch process-wide state (channels, shared flags, log sinks) run one after another.</summary>
[CollectionDefinition("Static state", DisableParallelization = true)]
public sealed class StaticStateCollection
{
}
