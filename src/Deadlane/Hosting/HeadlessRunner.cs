using Deadlane.Cli;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Input;
using Deadlane.Engine.Scenes;
using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;
using Deadlane.Reporting;
using Deadlane.Scripting;

namespace Deadlane.Hosting;

/// <summary>
/// A run without a window: fixed 1/60 s frames as fast as the machine allows, the real-time clock advanced by
/// the same frame, so a scene, seed and input script give the same trace byte for byte. The run lasts the asked
/// number of real seconds or until the game quits, then the quit hooks run and the summary is printed last.
/// Exit codes: 0 done, 2 bad input (option, file, the input map, content fault of the first scene, script action naming nothing).
/// Settings come from settings.json in the data folder unless given, and changes the game makes are saved there
/// (settings given by a caller keep changes for the run); <c>--ads</c> overrides their ad behaviour,
/// and with no player to press it, an interstitial closes itself when its countdown ends.
/// </summary>
public static class HeadlessRunner
{
    public const double DefaultSeconds = 10;

    public static int Run(CommandLineOptions options, TextWriter stdout, TextWriter stderr, IKeyValueStore? store = null, GameSettings? settings = null)
    {
        if (options.StartupReport) StartupReport.Begin();
        if (!TryStart(ref options, stderr, ref store, ref settings, closeAdsAutomatically: true, out var script, out var host)) return 2;
        StartupReport.Mark("host");

        using (host)
        {
            var runtime = host.Runtime;
            // No screen to show the player's notice on: each new line goes to stderr once.
            if (runtime.Get<PlayerNotice>() is { } notice)
            {
                if (notice.Text is { } now) stderr.WriteLine($"deadlane: {now}");
                notice.Changed += line =>
                {
                    if (line is not null) stderr.WriteLine($"deadlane: {line}");
                };
            }
            // The bot writes its actions into a script of its own, which the same scripted input plays.
            var bot = options.Bot ? Bot.BotRun.Attach(host, options, settings, ref script) : null;
            var scripted = new ScriptedInput(script, runtime, host.Input.Devices) { Pointer = host.ScriptPointer };
            if (bot is not null) runtime.Install(FrameSlot.ScriptedInput, bot.Bot);
            runtime.Install(FrameSlot.ScriptedInput, scripted);

            TextWriter? trace = null;
            var errors = new ErrorCount();
            try
            {
                if (!TryOpenTrace(options, runtime, stderr, out trace)) return 2;
                errors.Attach();

                if (LoadFirstScene(host, options.Scene, stderr) is not null) return 2;
                StartupReport.Mark($"scene {runtime.Scenes.ActiveScene?.Name}");

                // A recorded session replays frame for frame; otherwise fixed frames for the asked (or recorded) seconds.
                var lengths = script.Frames;
                long frames = lengths?.Count ?? (long)Math.Round((options.Seconds ?? script.Seconds ?? DefaultSeconds) / GameHost.HeadlessFrame);
                if (options.Profile) runtime.Profile = new FrameProfile(runtime.Stages);
                try
                {
                    for (long f = 0; f < frames && !runtime.QuitRequested && !(bot?.Bot.Done ?? false); f++)
                    {
                        runtime.Step(lengths is null ? GameHost.HeadlessFrame : lengths[(int)f]);
                        if (f == 0 && StartupReport.On)
                        {
                            StartupReport.Mark("first frame");
                            StartupReport.WriteOnce(stderr);
                        }
                        RunTrace.Flush();
                        if (RunTrace.WriteError is { } failed)
                        {
                            stderr.WriteLine($"deadlane: --trace {MessageText.Shown(options.TraceFile)}: writing failed in frame {runtime.Time.FrameCount}: {failed}");
                            return 1;
                        }
                    }
                }
                catch (ScriptException e)
                {
                    stderr.WriteLine($"deadlane: {e.Message}");
                    return 2;
                }
                if (bot is not null && !bot.WriteScript(stderr)) return 1;
                runtime.Quit();
                stdout.WriteLine(RunSummary.Write(runtime, errors.Count));
                if (runtime.Profile is { } profile) stderr.WriteLine(profile.Format());
                if (RunTrace.WriteError is { } lastFailed)
                {
                    stderr.WriteLine($"deadlane: --trace {MessageText.Shown(options.TraceFile)}: writing failed: {lastFailed}");
                    return 1;
                }
                if (options.FailOnErrors && errors.Count > 0)
                {
                    stderr.WriteLine($"deadlane: the run logged {errors.Count} error{(errors.Count == 1 ? "" : "s")}");
                    return 1;
                }
                return 0;
            }
            finally
            {
                errors.Detach();
                CloseTrace(trace);
            }
        }
    }

    /// <summary>Reads the input script, builds the host and reads its input map; false after one line on stderr.</summary>
    internal static bool TryStart(ref CommandLineOptions options, TextWriter stderr, ref IKeyValueStore? store, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] ref GameSettings? settings,
        bool closeAdsAutomatically, out InputScript script, out GameHost host, Engine.Audio.IAudioBackend? audio = null)
    {
        host = null!;
        if (!TryLoadSettings(stderr, ref settings))
        {
            script = InputScript.Empty;
            return false;
        }
        // --difficulty plays this run at that level, over the settings file's (kept in it only if the run saves a change).
        if (options.Difficulty is { } difficulty) settings = settings with { Game = settings.Game with { Difficulty = difficulty } };
        try
        {
            script = options.InputFile is null ? InputScript.Empty : InputScript.Load(options.InputFile, name => KeyNames.TryParse(name, out _));
        }
        catch (ContentException e)
        {
            stderr.WriteLine($"deadlane: {e.Message}");
            script = InputScript.Empty;
            return false;
        }
        if (script.Start is { } start)
        {
            // A recorded run starts where the recording did: its scene, seed, ads, settings and saved progress,
            // the progress in a store of the replay's own (a caller's store is filled with it instead).
            if (options.Scene is { } asked && start.Scene is { } recorded && asked != recorded)
            {
                stderr.WriteLine($"deadlane: --input {MessageText.Shown(script.File)}: the recording starts in {MessageText.Quote(recorded)}, not the --scene {MessageText.Quote(asked)}");
                return false;
            }
            if (options.Difficulty is { } askedLevel && askedLevel != start.Game.Difficulty)
            {
                stderr.WriteLine($"deadlane: --input {MessageText.Shown(script.File)}: the recording was played at {MessageText.Quote(Game.Flow.Difficulty.DifficultyTuning.WordOf(start.Game.Difficulty))}, not the --difficulty {MessageText.Quote(Game.Flow.Difficulty.DifficultyTuning.WordOf(askedLevel))}");
                return false;
            }
            var recordedWindow = start.Window ?? Cli.WindowSize.Default;
            if (options.Window is { } askedWindow && askedWindow != recordedWindow)
            {
                stderr.WriteLine($"deadlane: --input {script.File}: the recording was drawn at {recordedWindow}, not the --window {askedWindow}");
                return false;
            }
            options = options with { Scene = start.Scene ?? options.Scene, Seed = start.Seed, Ads = start.Ads, Guide = start.Guide, Window = recordedWindow };
            settings = start.Settings;
            closeAdsAutomatically = start.AdsCloseThemselves;
            store ??= new InMemoryKeyValueStore();
            start.Fill(store);
        }
        try
        {
            host = GameHost.Create(HostSettingsFor(options, settings, store, closeAdsAutomatically, audio));
        }
        catch (Exception e) when (e is ContentException or DirectoryNotFoundException or IOException)
        {
            stderr.WriteLine($"deadlane: {e.Message}");
            return false;
        }
        if (options.Window is { } window)
        {
            // The screen the UI is laid out on, as the window would have it (the desktop sets it from the window itself).
            var size = new System.Numerics.Vector2(window.Width, window.Height);
            host.Ui.ScreenSize = size;
            if (host.Runtime.Get<Engine.Rendering.RenderWorld>() is { } world) world.ScreenSize = size;
        }
        if (TryReadInputMap(host, stderr)) return true;
        host.Dispose();
        host = null!;
        return false;
    }

    /// <summary>
    /// Reads the input map from the host's assets as every wrapper of the run will, so that a missing or bad map stops
    /// the start with its one line instead of switching off each component that reads the controls.
    /// </summary>
    private static bool TryReadInputMap(GameHost host, TextWriter stderr)
    {
        try
        {
            Game.GameModule.ReadInputMap(host.Input);
            return true;
        }
        catch (ContentException e)
        {
            stderr.WriteLine($"deadlane: {e.Message}");
            return false;
        }
    }

    /// <summary>Reads settings.json from the data folder unless <paramref name="settings"/> are given; false after one line on stderr.</summary>
    internal static bool TryLoadSettings(TextWriter stderr, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] ref GameSettings? settings)
    {
        try
        {
            settings ??= SettingsFile.LoadDefault();
            return true;
        }
        catch (InvalidOperationException e)
        {
            // No data folder can be found (no HOME and no user profile): the message says which variable to set.
            stderr.WriteLine($"deadlane: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// What a run of <paramref name="options"/> builds its host from: the settings file's values with the command
    /// line's over them (<c>--ads</c> over the file's ad behaviour).
    /// </summary>
    public static HostSettings HostSettingsFor(CommandLineOptions options, GameSettings settings, IKeyValueStore? store, bool closeAdsAutomatically,
        Engine.Audio.IAudioBackend? audio = null) => new()
    {
        Seed = options.Seed,
        AssetsFolder = options.AssetsFolder,
        Store = store,
        AudioBackend = audio,
        Player = settings.Player,
        Game = settings.Game,
        Guide = options.Guide,
        Captions = options.Captions,
        SettingsFile = settings.SaveTo,
        Ads = settings.ToAdSettings(options.Ads, closeAdsAutomatically),
    };

    /// <summary>
    /// Opens the <c>--trace</c> file for the run; false after one line on stderr when it is a folder, the input
    /// script or the scene file itself (which it would overwrite), or a place that cannot be written.
    /// </summary>
    internal static bool TryOpenTrace(CommandLineOptions options, Engine.Core.GameRuntime runtime, TextWriter stderr, out TextWriter? trace)
    {
        trace = null;
        if (options.TraceFile is not { } file) return true;
        string? problem = null;
        if (Directory.Exists(file)) problem = "is a folder";
        else if (options.InputFile is { } input && SameFile(file, input)) problem = "is the input script, which it would overwrite";
        else if (options.Scene is { } scene && File.Exists(scene) && SameFile(file, scene)) problem = "is the scene file, which it would overwrite";
        if (problem is null)
        {
            try
            {
                trace = new StreamWriter(new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.Read), new System.Text.UTF8Encoding(false)) { NewLine = "\n" };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                problem = $"cannot be written ({e.Message})";
            }
        }
        if (problem is not null)
        {
            stderr.WriteLine($"deadlane: --trace {MessageText.Shown(file)} {problem}");
            return false;
        }
        RunTrace.Attach(trace!, () => (runtime.Time.FrameCount, runtime.Time.Time));
        return true;
    }

    private static bool SameFile(string a, string b)
    {
        static string Real(string p)
        {
            string full = Path.GetFullPath(p);
            try { return File.Exists(full) ? new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full : full; }
            catch (IOException) { return full; }
        }
        return string.Equals(Real(a), Real(b), StringComparison.Ordinal);
    }

    internal static void CloseTrace(TextWriter? trace)
    {
        if (trace is null) return;
        RunTrace.Detach();
        try { trace.Dispose(); }
        catch (IOException) { }   // already reported as the trace's write error
    }

    /// <summary>
    /// Loads the scene the run starts with (<see cref="LoadFirstScene"/>); when it fails, the fault is the one line
    /// "deadlane: ..." on <paramref name="stderr"/>, and the scene manager's own log line of it is not echoed again.
    /// Null when it worked.
    /// </summary>
    internal static string? LoadFirstScene(GameHost host, string? scene, TextWriter stderr)
    {
        var held = new List<(LogLevel Level, string Message)>();
        Action<LogLevel, string> hold = (level, message) => held.Add((level, message));
        bool echo = DebugLog.EchoToStandardError;
        DebugLog.EchoToStandardError = false;
        DebugLog.AddSink(hold);
        string? error;
        try { error = LoadFirstScene(host, scene); }
        finally
        {
            DebugLog.RemoveSink(hold);
            DebugLog.EchoToStandardError = echo;
        }
        if (echo)
            foreach (var (level, message) in held)
                if (!(error is not null && level == LogLevel.Error && message == error))
                    Console.Error.WriteLine(level == LogLevel.Info ? message : $"{level.ToString().ToLowerInvariant()}: {message}");
        if (error is not null) stderr.WriteLine($"deadlane: {error}");
        return error;
    }

    /// <summary>Loads the scene the run starts with: a build-list name, a level file, or build index 0. Null when it worked.</summary>
    internal static string? LoadFirstScene(GameHost host, string? scene)
    {
        var scenes = host.Runtime.Scenes;
        try
        {
            _ = host.Content.BuildList;
        }
        catch (ContentException e)
        {
            return e.Message;
        }
        bool loaded;
        if (scene is null)
        {
            var first = scenes.BuildList.StartEntry;
            if (first is null) return $"{host.Content.Root.BuildListFile}: lists no scene";
            loaded = scenes.LoadNow(first.Name);
        }
        else if (scenes.BuildList.ByName(scene) is not null)
        {
            loaded = scenes.LoadNow(scene);
        }
        else if (Directory.Exists(scene))
        {
            return $"--scene: {MessageText.Quote(scene)} is a folder, not a level file";
        }
        else if (File.Exists(scene))
        {
            loaded = scenes.LoadNow(scene);
        }
        else
        {
            string known = string.Join(", ", scenes.BuildList.Entries.Select(e => MessageText.Shown(e.Name)));
            return $"--scene: {MessageText.Quote(scene)} is neither a scene of {MessageText.Shown(host.Content.Root.BuildListFile)} ({known}) nor a level file";
        }
        return loaded ? null : scenes.LastError;
    }
}
