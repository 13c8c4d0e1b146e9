using Xunit.Sdk;

namespace Deadlane.Game.Tests.Headless;

/// <summary>
/// A test that writes to /dev/full, the device on which every write fails for want of space: reported as skipped,
/// never as passed, on a machine that has none.
/// </summary>
[XunitTestCaseDiscoverer("Deadlane.Tests.Shared.SkipReasonDiscoverer", "Deadlane.Game.Tests")]
public sealed class FullDeviceFactAttribute : FactAttribute
{
    public const string Device = "/dev/full";

    public FullDeviceFactAttribute()
    {
        if (!File.Exists(Device)) Skip = $"no {Device} on this machine, the device on which every write fails";
    }
}
