using Deadlane.Cli;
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
/// Exit codes: 0 done, 2 bad input (option, file, content fault of the first scene, script action naming nothing).
/// Settings come from settings.json in the data folder unless given, and changes the game makes are saved there
/// (settings given by a caller keep changes for the run); <c>--ads</c> overrides their ad behaviour,
/// and with no player to press it, an interstitial closes itself when its countdown ends.
/// </summary>
public static class HeadlessRunner
{
    public const double DefaultSeconds = 10;

    public static int Run(CommandLineOptions options, TextWriter stdout, TextWriter stderr, IKeyValueStore? store = null, GameSettings? settings = null)
    {
        if (!TryStart(options, stderr, store, settings, closeAdsAutomatically: true, out var script, out var host)) return 2;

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
            var scripted = new ScriptedInput(script, runtime, host.Input.Devices) { Pointer = host.ScriptPointer };
            runtime.InputSystems.Insert(0, scripted);

            TextWriter? trace = null;
            try
            {
                trace = OpenTrace(options, runtime);

                string? error = LoadFirstScene(host, options.Scene);
                if (error is not null)
                {
                    stderr.WriteLine($"deadlane: {error}");
                    return 2;
                }

                long frames = (long)Math.Round((options.Seconds ?? DefaultSeconds) / GameHost.HeadlessFrame);
                try
                {
                    for (long f = 0; f < frames && !runtime.QuitRequested; f++) runtime.Step(GameHost.HeadlessFrame);
                }
                catch (ScriptException e)
                {
                    stderr.WriteLine($"deadlane: {e.Message}");
                    return 2;
                }
                runtime.Quit();
                stdout.WriteLine(RunSummary.Write(runtime));
                return 0;
            }
            finally
            {
                CloseTrace(trace);
            }
        }
    }

    /// <summary>Reads the input script and builds the host; false after one line on stderr.</summary>
    internal static bool TryStart(CommandLineOptions options, TextWriter stderr, IKeyValueStore? store, GameSettings? settings, bool closeAdsAutomatically,
        out InputScript script, out GameHost host, Engine.Audio.IAudioBackend? audio = null)
    {
        host = null!;
        if (!TryLoadSettings(stderr, ref settings))
        {
            script = InputScript.Empty;
            return false;
        }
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
        try
        {
            host = GameHost.Create(HostSettingsFor(options, settings, store, closeAdsAutomatically, audio));
        }
        catch (Exception e) when (e is ContentException or DirectoryNotFoundException or IOException)
        {
            stderr.WriteLine($"deadlane: {e.Message}");
            return false;
        }
        return true;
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
        Volume = settings.Volume,
        FullScreen = settings.FullScreen,
        SettingsFile = settings.SaveTo,
        Ads = settings.ToAdSettings(options.Ads, closeAdsAutomatically),
    };

    internal static TextWriter? OpenTrace(CommandLineOptions options, Engine.Core.GameRuntime runtime)
    {
        if (options.TraceFile is null) return null;
        var trace = new StreamWriter(options.TraceFile, append: false) { NewLine = "\n" };
        RunTrace.Attach(trace, () => (runtime.Time.FrameCount, runtime.Time.Time));
        return trace;
    }

    internal static void CloseTrace(TextWriter? trace)
    {
        if (trace is null) return;
        RunTrace.Detach();
        trace.Dispose();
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
        else if (File.Exists(scene))
        {
            loaded = scenes.LoadNow(scene);
        }
        else
        {
            return $"--scene: '{scene}' is neither a scene of {host.Content.Root.BuildListFile} nor a level file";
        }
        return loaded ? null : scenes.LastError;
    }
}
