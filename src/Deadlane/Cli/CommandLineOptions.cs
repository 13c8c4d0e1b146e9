using System.Globalization;
using Deadlane.Bot;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Diagnostics;

namespace Deadlane.Cli;

/// <summary>
/// The program's options. Every option takes at most one value; an unknown option, a missing or
/// malformed value or a file that does not exist is a <see cref="UsageException"/> with one line.
/// </summary>
public sealed record CommandLineOptions
{
    public const string Usage =
        "usage: deadlane [--headless] [--scene NAME|FILE] [--seconds S] [--seed N] [--input FILE] [--trace FILE] [--screenshot FILE] [--window WxH] [--assets DIR] [--ads ready|after:SECONDS|never|fail] [--fail-on-errors] [--profile] [--startup-report] [--verbose] [--bot] [--bot-input mixed|keys|gamepad] [--bot-script FILE] [--record FILE] [--guide] [--captions] [--difficulty story|gentle|normal]";

    public bool Headless { get; init; }
    public string? Scene { get; init; }
    public double? Seconds { get; init; }
    public ulong Seed { get; init; }
    public string? InputFile { get; init; }
    public string? TraceFile { get; init; }
    public string? ScreenshotFile { get; init; }
    public string? AssetsFolder { get; init; }
    /// <summary>The window's size (and the screenshot's, and the headless screen's); 1280 x 720 when left out.</summary>
    public WindowSize? Window { get; init; }
    /// <summary>The simulated ad network's behaviour for this run, over the settings file's.</summary>
    public AdBehaviour? Ads { get; init; }
    public bool Help { get; init; }
    /// <summary>Print the program's name and version as one line and exit, running nothing.</summary>
    public bool Version { get; init; }
    /// <summary>A run whose log holds an error line exits with code 1 (the summary still counts them as <c>"errors"</c>).</summary>
    public bool FailOnErrors { get; init; }
    /// <summary>The bot plays (see Bot/LaneBot): from the menu through every level, by the input a person uses.</summary>
    public bool Bot { get; init; }
    /// <summary>The devices the bot plays with: the stick and clicks (mixed, the default), the keyboard alone, or the gamepad alone.</summary>
    public BotInput BotInput { get; init; }
    /// <summary>Where the bot writes the input it sent, as an input script that <c>--input</c> replays.</summary>
    public string? BotScriptFile { get; init; }
    /// <summary>Window only: write the session's input, frame lengths and start, for <c>--input</c> to replay headless.</summary>
    public string? RecordFile { get; init; }
    /// <summary>After the run, the mean time of each stage of the frame goes to stderr (see FrameProfile).</summary>
    public bool Profile { get; init; }
    /// <summary>Once the first frame is done, one line on stderr with the times of the start's steps (see StartupReport).</summary>
    public bool StartupReport { get; init; }
    /// <summary>Window only: every log line on the terminal as well as in the log file (headless runs print them all anyway).</summary>
    public bool Verbose { get; init; }
    /// <summary>The run shows the first-run guide, as a window run a person plays does; headless, bot, screenshot and scripted runs go without it otherwise.</summary>
    public bool Guide { get; init; }
    /// <summary>The run plays at this difficulty level, over the settings file's; null keeps the file's.</summary>
    public Game.Flow.Difficulty.DifficultyLevel? Difficulty { get; init; }
    /// <summary>The run shows captions of the sounds that carry information, whatever the player's setting says (which it leaves as it is).</summary>
    public bool Captions { get; init; }

    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{arg} needs a value");
                return args[++i];
            }
            o = arg switch
            {
                "--headless" => o with { Headless = true },
                "--scene" => o with { Scene = Value() },
                "--seconds" => o with { Seconds = ParseSeconds(arg, Value()) },
                "--seed" => o with { Seed = ParseSeed(arg, Value()) },
                "--input" => o with { InputFile = ExistingFile(arg, Value()) },
                "--trace" => o with { TraceFile = WritableFile(arg, Value()) },
                "--screenshot" => o with { ScreenshotFile = WritableFile(arg, Value()) },
                "--window" => o with { Window = ParseWindow(arg, Value()) },
                "--assets" => o with { AssetsFolder = ExistingFolder(arg, Value()) },
                "--ads" => o with { Ads = ParseAds(arg, Value()) },
                "--fail-on-errors" => o with { FailOnErrors = true },
                "--bot" => o with { Bot = true },
                "--bot-input" => o with { BotInput = ParseBotInput(arg, Value()) },
                "--bot-script" => o with { BotScriptFile = WritableFile(arg, Value()) },
                "--record" => o with { RecordFile = WritableFile(arg, Value()) },
                "--profile" => o with { Profile = true },
                "--startup-report" => o with { StartupReport = true },
                "--verbose" => o with { Verbose = true },
                "--guide" => o with { Guide = true },
                "--difficulty" => o with { Difficulty = ParseDifficulty(arg, Value()) },
                "--captions" => o with { Captions = true },
                "--help" or "-h" => o with { Help = true },
                "--version" => o with { Version = true },
                _ => throw new UsageException($"unknown option {MessageText.Quote(arg)}; {Usage}"),
            };
        }
        if (o.ScreenshotFile is not null && o.Headless)
            throw new UsageException("--screenshot needs the window; it cannot be combined with --headless");
        if (o.BotScriptFile is not null && !o.Bot) throw new UsageException("--bot-script writes what the bot sent; it needs --bot");
        if (o.BotInput != BotInput.Mixed && !o.Bot) throw new UsageException("--bot-input chooses the bot's devices; it needs --bot");
        if (o.Bot && o.InputFile is not null) throw new UsageException("--bot plays by itself; it cannot be combined with --input");
        if (o.RecordFile is not null && o.Headless) throw new UsageException("--record records a window session; it cannot be combined with --headless (a headless run repeats from its options and input)");
        if (o.RecordFile is not null && o.ScreenshotFile is not null) throw new UsageException("--record cannot be combined with --screenshot");
        return o;
    }

    private static double ParseSeconds(string option, string text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s >= 0) || double.IsInfinity(s) || s > 86400)
            throw new UsageException($"{option} takes a number of seconds from 0 to 86400, not {MessageText.Quote(text)}");
        return s;
    }

    private static WindowSize ParseWindow(string option, string text)
    {
        if (WindowSize.TryParse(text, out var size)) return size;
        throw new UsageException($"{option} takes {WindowSize.Syntax}, not {MessageText.Quote(text)}");
    }

    private static BotInput ParseBotInput(string option, string text) => text switch
    {
        "mixed" => BotInput.Mixed,
        "keys" => BotInput.Keys,
        "gamepad" => BotInput.Gamepad,
        _ => throw new UsageException($"{option} takes mixed, keys or gamepad, not {MessageText.Quote(text)}"),
    };

    private static AdBehaviour ParseAds(string option, string text)
    {
        if (AdBehaviour.TryParse(text, out var behaviour)) return behaviour;
        throw new UsageException($"{option} takes {AdBehaviour.Syntax} (seconds from 0 to {AdBehaviour.MaxSeconds:0}), not {MessageText.Quote(text)}");
    }

    private static Game.Flow.Difficulty.DifficultyLevel ParseDifficulty(string option, string text)
    {
        var words = Game.Flow.Difficulty.DifficultyTuning.Words;
        for (int i = 0; i < words.Count; i++)
            if (words[i] == text) return (Game.Flow.Difficulty.DifficultyLevel)i;
        throw new UsageException($"{option} takes {string.Join(", ", words.Take(words.Count - 1))} or {words[^1]}, not {MessageText.Quote(text)}");
    }

    private static ulong ParseSeed(string option, string text)
    {
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed)) return seed;
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long signed)) return unchecked((ulong)signed);
        throw new UsageException($"{option} takes a whole number, not {MessageText.Quote(text)}");
    }

    /// <summary>
    /// A path is a name: empty, it would be the current folder to some calls and an argument error to others;
    /// a NUL (possible from a response file or a test, never from a shell) ends it early for the system.
    /// </summary>
    private static string Named(string option, string path)
    {
        if (path.Length == 0) throw new UsageException($"{option} needs a path, not an empty value");
        if (path.Contains('\0')) throw new UsageException($"{option}: a path cannot hold a NUL character");
        return path;
    }

    private static string ExistingFile(string option, string path)
    {
        Named(option, path);
        if (!File.Exists(path)) throw new UsageException($"{option}: file {MessageText.Quote(path)} does not exist");
        return path;
    }

    private static string ExistingFolder(string option, string path)
    {
        Named(option, path);
        if (!Directory.Exists(path)) throw new UsageException($"{option}: folder {MessageText.Quote(path)} does not exist");
        return path;
    }

    private static string WritableFile(string option, string path)
    {
        Named(option, path);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is null || !Directory.Exists(folder)) throw new UsageException($"{option}: folder of {MessageText.Quote(path)} does not exist");
        if (Directory.Exists(path)) throw new UsageException($"{option}: {MessageText.Quote(path)} is a folder, not a file");
        return path;
    }
}
