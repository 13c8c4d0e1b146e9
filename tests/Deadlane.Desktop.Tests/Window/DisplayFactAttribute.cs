using Xunit.Sdk;

namespace Deadlane.Desktop.Tests.Window;

/// <summary>
/// A test that looks at the real window: without a display (neither DISPLAY nor WAYLAND_DISPLAY is set) it is
/// reported as skipped, never as passed. Run the tests under xvfb-run to look at the pictures.
/// </summary>
[XunitTestCaseDiscoverer("Deadlane.Tests.Shared.SkipReasonDiscoverer", "Deadlane.Desktop.Tests")]
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!HasDisplay) Skip = "no display (DISPLAY and WAYLAND_DISPLAY are unset); run the tests under xvfb-run to check the window's picture";
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
