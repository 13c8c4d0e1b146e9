using Deadlane.Cli;
using Deadlane.Desktop;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Storage;
using Deadlane.Reporting;
using Deadlane.Scripting;

namespace Deadlane.Hosting;

/// <summary>
/// A run in the desktop window. With <c>--screenshot FILE</c> it is a repeatable capture: fixed 1/60 s frames for
/// <c>--seconds</c> (2 by default) with only scripted input, drawn at 1280 x 720 whatever the window's size, then the
/// last frame is written as a PNG and the run ends like a headless one (summary last on stdout). Otherwise it
/// plays in real time with the window's devices (and the script, if one is given) until the window is closed,
/// the game quits or <c>--seconds</c> have passed. Exit codes as for headless runs; 1 when the window cannot open.
/// </summary>
public static class WindowRunner
{
    public const double DefaultScreenshotSeconds = 2;

    public static int Run(CommandLineOptions options, TextWriter stdout, TextWriter stderr, IKeyValueStore? store = null, GameSettings? settings = null)
    {
        bool capture = options.ScreenshotFile is not null;
        if (!HeadlessRunner.TryLoadSettings(stderr, ref settings)) return 2;
        // A capture is silent; a played run sounds through the default device (silently when there is none).
        using var sound = capture ? null : new Desktop.Audio.RaylibAudioBackend();
        // A capture has no player to press an advert's close button, so the advert closes itself.
        if (!HeadlessRunner.TryStart(options, stderr, store, settings, closeAdsAutomatically: capture, out var script, out var host, sound)) return 2;
        using (host)
        {
            var runtime = host.Runtime;
            DesktopWindow window;
            try
            {
                window = new DesktopWindow(new WindowSettings
                {
                    FixedPictureSize = capture,
                    PauseWhenUnfocused = !capture,
                    Paced = !capture,
                    FullScreen = host.Settings.FullScreen && !capture,
                });
            }
            catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
            {
                stderr.WriteLine($"deadlane: {e.Message}");
                return 1;
            }
            using (window)
            {
                window.Attach(runtime);
                if (!capture)
                {
                    // One full-screen setting: the menu's switch moves the window, and F11 moves the setting.
                    // A capture keeps its fixed picture whatever the setting says.
                    host.Settings.FullScreenHook = window.SetFullScreen;
                    window.FullScreenToggled += on => host.Settings.FullScreen = on;
                    var devices = window.CreateInput(host.Ui, host.Ads);
                    runtime.Install(FrameSlot.Devices, devices);
                    host.Devices = devices;
                }
                var scripted = new ScriptedInput(script, runtime, host.Input.Devices) { Pointer = host.ScriptPointer };
                runtime.Install(FrameSlot.ScriptedInput, scripted);

                TextWriter? trace = null;
                try
                {
                    if (!HeadlessRunner.TryOpenTrace(options, runtime, stderr, out trace)) return 2;
                    if (HeadlessRunner.LoadFirstScene(host, options.Scene, stderr) is not null) return 2;
                    if (options.Profile) runtime.Profile = new FrameProfile(runtime.Stages);
                    try
                    {
                        if (capture)
                        {
                            long frames = Math.Max(1, (long)Math.Round((options.Seconds ?? DefaultScreenshotSeconds) / GameHost.HeadlessFrame));
                            for (long f = 0; f < frames && !runtime.QuitRequested; f++) window.Step(runtime, GameHost.HeadlessFrame);
                            window.Renderer.SaveScreenshot(options.ScreenshotFile!);
                            DebugLog.Log($"window: saved {options.ScreenshotFile}");
                        }
                        else
                        {
                            double limit = options.Seconds ?? double.PositiveInfinity;
                            while (!runtime.QuitRequested && runtime.Time.RealTime < limit)
                            {
                                // A stall (a dragged window) counts as at most a tenth of a second.
                                window.Step(runtime, Math.Clamp(window.FrameSeconds, 0f, 0.1f));
                            }
                        }
                    }
                    catch (ScriptException e)
                    {
                        stderr.WriteLine($"deadlane: {e.Message}");
                        return 2;
                    }
                    catch (IOException e)
                    {
                        stderr.WriteLine($"deadlane: {e.Message}");
                        return 1;
                    }
                    runtime.Quit();
                    stdout.WriteLine(RunSummary.Write(runtime));
                    if (runtime.Profile is { } profile) stderr.WriteLine(profile.Format());
                    return 0;
                }
                finally
                {
                    HeadlessRunner.CloseTrace(trace);
                }
            }
        }
    }
}
