using Deadlane.Cli;
using Deadlane.Engine.Diagnostics;
using Deadlane.Hosting;
using Deadlane.Scripting;

namespace Deadlane.Bot;

/// <summary>
/// A run played by the bot: the <see cref="LaneBot"/>, its report (registered on the runtime for the summary's
/// <c>"bot"</c> section), the script it writes (played by the run's scripted input) and what the run started from,
/// captured before the first scene loads, so that <see cref="WriteScript"/> leaves a file that <c>--input</c> replays.
/// </summary>
public sealed class BotRun
{
    private readonly CommandLineOptions options;
    private readonly GameHost host;
    private readonly RunStart start;

    private BotRun(GameHost host, CommandLineOptions options, RunStart start, LaneBot bot)
    {
        this.host = host;
        this.options = options;
        this.start = start;
        Bot = bot;
    }

    public LaneBot Bot { get; }

    /// <summary>Sets the bot up on <paramref name="host"/>; <paramref name="script"/> becomes the bot's own, empty so far.</summary>
    public static BotRun Attach(GameHost host, CommandLineOptions options, GameSettings settings, ref InputScript script)
    {
        // The bot has no finger on an advert's close button: adverts close themselves in its runs.
        var start = RunStart.Capture(options.Scene, options.Seed, settings, options.Ads, host.Store, adsCloseThemselves: true, window: options.Window);
        var report = new BotReport { Seed = options.Seed };
        host.Runtime.Register(report);
        var bot = new LaneBot(host.Runtime, options.Seed, report, options.BotInput);
        script = new InputScript(bot.Actions, "the bot");
        return new BotRun(host, options, start, bot);
    }

    /// <summary>Writes the bot's script when <c>--bot-script</c> asked for it; false after one line on stderr.</summary>
    public bool WriteScript(TextWriter stderr)
    {
        if (options.BotScriptFile is not { } file) return true;
        try
        {
            InputScriptWriter.Write(file, Bot.Actions, start, seconds: host.Runtime.Time.RealTime);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"deadlane: --bot-script {MessageText.Shown(file)} cannot be written ({MessageText.OneLine(e.Message)})");
            return false;
        }
    }
}
