namespace Deadlane.Desktop.Tests;

/// <summary>Tests that touch process-wide state (raylib's one audio device, log sinks, the environment) run one at a time.</summary>
[CollectionDefinition("Static state", DisableParallelization = true)]
public sealed class StaticStateCollection
{
}
