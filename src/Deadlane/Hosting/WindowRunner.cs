using Deadlane.Cli;
using Deadlane.Desktop;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Input;
using Deadlane.Engine.Storage;
using Deadlane.Game.Player;
using Deadlane.Reporting;
using Deadlane.Scripting;

namespace Deadlane.Hosting;

/// <summary>
/// A run in the desktop window. With <c>--screenshot FILE</c> it is a repeatable capture: fixed 1/60 s frames for
/// <c>--seconds</c> (2 by default) with only scripted input, drawn at 1280 x 720 (or <c>--window</c>'s size) whatever the window's size, then the
/// last frame is written as a PNG and the run ends like a headless one (summary last on stdout). Otherwise it
/// plays in real time with the window's devices (and the script, if one is given) until the window is closed,
/// the game quits or <c>--seconds</c> have passed. Exit codes as for headless runs; 1 when the window cannot open.
/// </summary>
public static class WindowRunner
{
    public const double DefaultScreenshotSeconds = 2;

    public static int Run(CommandLineOptions options, TextWriter stdout, TextWriter stderr, IKeyValueStore? store = null, GameSettings? settings = null)
    {
        if (options.StartupReport) StartupReport.Begin();
        // A developer's lines go to the log file in the data folder; the terminal shows warnings and errors, each once.
        bool echo = DebugLog.EchoToStandardError;
        using var log = LogFileSink.Open(DataFolder.Resolve, stderr, options.Verbose);
        Action<LogLevel, string> sink = log.Write;
        DebugLog.EchoToStandardError = false;
        DebugLog.AddSink(sink);
        try { return Play(options, stdout, stderr, store, settings, log); }
        finally
        {
            DebugLog.RemoveSink(sink);
            DebugLog.EchoToStandardError = echo;
        }
    }

    private static int Play(CommandLineOptions options, TextWriter stdout, TextWriter stderr, IKeyValueStore? store, GameSettings? settings, LogFileSink log)
    {
        bool capture = options.ScreenshotFile is not null;
        // A recorded session draws the fixed picture and never pauses for focus, so its headless replay sees the same screen.
        bool recording = options.RecordFile is not null;
        if (!HeadlessRunner.TryLoadSettings(stderr, ref settings)) return 2;
        // A capture is silent; a played run sounds through the default device (silently when there is none).
        using var sound = capture ? null : new Desktop.Audio.RaylibAudioBackend();
        // A capture has no player to press an advert's close button, so the advert closes itself.
        // So does the bot's run, which steps fixed frames like a headless one.
        bool closeAds = capture || options.Bot;
        // A person playing sees the first-run guide; a capture, the bot or a run of scripted input only with --guide.
        if (!capture && !options.Bot && options.InputFile is null) options = options with { Guide = true };
        if (!HeadlessRunner.TryStart(ref options, stderr, ref store, ref settings, closeAdsAutomatically: closeAds, out var script, out var host, sound)) return 2;
        StartupReport.Mark("host");
        using (host)
        {
            var runtime = host.Runtime;
            DesktopWindow window;
            try
            {
                var size = options.Window ?? Cli.WindowSize.Default;
                window = new DesktopWindow(new WindowSettings
                {
                    Width = size.Width,
                    Height = size.Height,
                    // A bot's run is a headless run shown: the same picture size, and no pause for focus either.
                    FixedPictureSize = capture || recording || options.Bot,
                    PauseWhenUnfocused = !capture && !recording && !options.Bot,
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
                StartupReport.Mark("window");
                window.Attach(runtime);
                SessionRecorder? recorder = null;
                // The player's full-screen action (F11 unless remapped), read after each frame's input stage.
                using var controls = new PlayerInput(host.Input);
                InputAction? fullScreen = null;
                if (!capture && !options.Bot)
                {
                    // One full-screen setting: the menu's switch moves the window, and the action moves the setting.
                    // A capture keeps its fixed picture whatever the setting says.
                    host.Settings.FullScreenHook = window.SetFullScreen;
                    window.FullScreenToggled += on => host.Settings.FullScreen = on;
                    fullScreen = controls.Player.FullScreen;
                    fullScreen.Enable();
                    var devices = window.CreateInput(host.Ui, host.Ads);
                    runtime.Install(FrameSlot.Devices, devices);
                    host.Devices = devices;
                    if (recording) host.Devices = recorder = new SessionRecorder(devices, runtime, devices.Router);
                }
                var start = recording ? RunStart.Capture(options.Scene, options.Seed, settings, options.Ads, host.Store, closeAds, options.Guide, options.Window) : null;
                // The bot is the only input of its run; its actions go through the scripted input, as headless.
                var bot = options.Bot ? Bot.BotRun.Attach(host, options, settings, ref script) : null;
                var scripted = new ScriptedInput(script, runtime, host.Input.Devices) { Pointer = host.ScriptPointer };
                // The bot goes first in the scripted slot: the scripted input plays what it wrote in the same frame.
                if (bot is not null) runtime.Install(FrameSlot.ScriptedInput, bot.Bot);
                runtime.Install(FrameSlot.ScriptedInput, scripted);

                TextWriter? trace = null;
                try
                {
                    if (!HeadlessRunner.TryOpenTrace(options, runtime, stderr, out trace)) return 2;
                    // A first scene that fails is the one line "deadlane: ...", as headless, not that and the log's own line of it.
                    log.HoldTerminal();
                    string? error = HeadlessRunner.LoadFirstScene(host, options.Scene);
                    log.ReleaseTerminal(except: error);
                    if (error is not null)
                    {
                        stderr.WriteLine($"deadlane: {error}");
                        return 2;
                    }
                    StartupReport.Mark($"scene {runtime.Scenes.ActiveScene?.Name}");
                    if (options.Profile) runtime.Profile = new FrameProfile(runtime.Stages);
                    try
                    {
                        if (capture)
                        {
                            long frames = Math.Max(1, (long)Math.Round((options.Seconds ?? DefaultScreenshotSeconds) / GameHost.HeadlessFrame));
                            for (long f = 0; f < frames && !runtime.QuitRequested; f++)
                            {
                                window.Step(runtime, GameHost.HeadlessFrame);
                                if (f == 0) FirstFramePresented(stderr);
                            }
                            window.Renderer.SaveScreenshot(options.ScreenshotFile!);
                            DebugLog.Log($"window: saved {options.ScreenshotFile}");
                        }
                        else
                        {
                            double limit = options.Seconds ?? double.PositiveInfinity;
                            while (!runtime.QuitRequested && runtime.Time.RealTime < limit && !(bot?.Bot.Done ?? false))
                            {
                                // A stall (a dragged window) counts as at most a tenth of a second; a frame as at least
                                // a millisecond, so every recorded frame has a time of its own. The bot steps fixed frames.
                                float frame = bot is not null ? GameHost.HeadlessFrame : Math.Clamp(window.FrameSeconds, 0.001f, 0.1f);
                                recorder?.Frames.Add(frame);
                                window.Step(runtime, frame);
                                FirstFramePresented(stderr);
                                if (fullScreen?.WasPressedThisFrame() == true) window.ToggleFullScreen();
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
                    if (bot is not null && !bot.WriteScript(stderr)) return 1;
                    if (recorder is not null && !WriteRecording(options.RecordFile!, recorder, script, start!, stderr)) return 1;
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

    private static void FirstFramePresented(TextWriter stderr)
    {
        if (!StartupReport.On) return;
        StartupReport.Mark("first frame");
        StartupReport.WriteOnce(stderr);
    }

    /// <summary>
    /// Writes the session: its start, every frame's length and the input, the devices' and the script's presses and
    /// drags (applied by the rule of their times, which the same frame lengths repeat); false after one line on stderr.
    /// </summary>
    private static bool WriteRecording(string file, SessionRecorder recorder, InputScript script, RunStart start, TextWriter stderr)
    {
        // The script's actions come first among equal times: the scripted input applies them before the devices are read.
        var actions = new List<ScriptAction>();
        foreach (var a in script.Actions)
            if (a.Kind is ScriptActionKind.Press or ScriptActionKind.Drag) actions.Add(a);
        actions.AddRange(recorder.Actions);
        var ordered = actions.Select((a, i) => (a, i)).OrderBy(p => p.a.At).ThenBy(p => p.i).Select(p => p.a).ToList();
        try
        {
            InputScriptWriter.Write(file, ordered, start, recorder.Frames);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"deadlane: --record {MessageText.Shown(file)} cannot be written ({MessageText.OneLine(e.Message)})");
            return false;
        }
    }
}
