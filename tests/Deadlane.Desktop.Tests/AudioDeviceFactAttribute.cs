using Xunit.Sdk;

namespace Deadlane.Desktop.Tests;

/// <summary>
/// A test that listens to the machine's sound device: reported as skipped, never as passed, when the machine shows
/// no device raylib could open (no sound server socket, no ALSA card). When one shows, the test must open it.
/// </summary>
[XunitTestCaseDiscoverer("Deadlane.Tests.Shared.SkipReasonDiscoverer", "Deadlane.Desktop.Tests")]
public sealed class AudioDeviceFactAttribute : FactAttribute
{
    public AudioDeviceFactAttribute()
    {
        if (!HasDevice) Skip = "no audio device on this machine (no PulseAudio or PipeWire server, no ALSA card); run under a sound server, such as a PulseAudio null sink, to hear the backend";
    }

    /// <summary>What miniaudio, inside raylib, would find: a sound server's socket, or an ALSA card.</summary>
    public static bool HasDevice
    {
        get
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
            string? runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtimeDir) && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
                return true;
            try
            {
                return File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal);
            }
            catch (IOException)
            {
                return false;
            }
        }
    }
}
