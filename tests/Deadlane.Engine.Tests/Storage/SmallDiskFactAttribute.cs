using Xunit.Sdk;

namespace Deadlane.Engine.Tests.Storage;

/// <summary>
/// A test that needs a small disk of its own (see <see cref="SmallDisk"/>): it reports itself skipped, with why, where
/// one cannot be mounted (mounting takes root; CI runs as root).
/// </summary>
[XunitTestCaseDiscoverer("Deadlane.Tests.Shared.SkipReasonDiscoverer", "Deadlane.Engine.Tests")]
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!SmallDisk.CanMount(out string why)) Skip = $"a small disk cannot be mounted here ({why}); run the tests as root to check it";
    }
}
