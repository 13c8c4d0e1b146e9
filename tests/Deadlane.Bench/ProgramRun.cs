using Deadlane.Cli;
using Deadlane.Engine.Storage;
using Deadlane.Game.Core;
using Deadlane.Game.Player;
using Deadlane.Hosting;

namespace Deadlane.Bench;

/// <summary>
/// A level played as <c>--headless --scene LEVEL</c> plays it in a fresh process: a new host built from the
/// program's own settings for that command line (its seed, the settings file's defaults, a store in memory), the
/// game's shared state as a process starts with it, the level loaded and stepped from its first frame with no
/// input. Benchmarks measure a fixed window of its frames, <see cref="From"/> to <see cref="To"/> (by default 10 s to 40 s), and load it
/// again for every window, so no window starts from a state the warm-up left behind (a crowd that has run into
/// the character, settled, died or left): the window is the program's own frames, those the difference of a 40 s and a 10 s run measures.
/// A benchmark's <c>FreshLoad</c> job measures the window in a process that has already played it (its code compiled
/// at full speed, the sounds made); its <c>FreshProcess</c> job measures the first window of new processes, as the
/// program's own run has it.
/// </summary>
public sealed class ProgramRun : IDisposable
{
    /// <summary>The default window's first frame: 10 s of play.</summary>
    public const int TenSeconds = 600;

    /// <summary>The frame after the default window's last: 40 s of play.</summary>
    public const int FortySeconds = 2400;

    /// <summary>Frames in the default window, what a benchmark of it divides its time by.</summary>
    public const int DefaultFrames = FortySeconds - TenSeconds;

    private readonly string level;

    public ProgramRun(string level, int from = TenSeconds, int to = FortySeconds)
    {
        this.level = level;
        From = from;
        To = to;
    }

    /// <summary>The window's first frame.</summary>
    public int From { get; }

    /// <summary>The frame after the window's last.</summary>
    public int To { get; }

    public GameHost Host { get; private set; } = null!;

    /// <summary>Builds a new host, loads the level and steps it to the window's first frame.</summary>
    public void Start() => StartAt(From);

    /// <summary>Builds a new host, loads the level and steps it to <paramref name="frame"/>, as a fresh process would.</summary>
    public void StartAt(int frame)
    {
        Host?.Dispose();
        ResetSharedState();
        var options = CommandLineOptions.Parse(new[] { "--headless", "--scene", level, "--assets", BenchAssets.Locate() });
        Host = GameHost.Create(HeadlessRunner.HostSettingsFor(options, new GameSettings(), new InMemoryKeyValueStore(), closeAdsAutomatically: true));
        if (!Host.Runtime.Scenes.LoadNow(level)) throw new InvalidOperationException(Host.Runtime.Scenes.LastError);
        for (int i = 0; i < frame; i++) Step();
    }

    /// <summary>One headless frame, as the program steps it.</summary>
    public void Step() => Host.Runtime.Step(GameHost.HeadlessFrame);

    /// <summary>The window: frames <see cref="From"/> to <see cref="To"/> of the run <see cref="Start"/> began.</summary>
    public void Window()
    {
        for (int i = From; i < To; i++) Step();
    }

    public void Dispose() => Host?.Dispose();

    /// <summary>The game's static state as a new process has it (an earlier run in this one may have changed it).</summary>
    private static void ResetSharedState()
    {
        GameBools.gameLoaded = false;
        GameBools.ResetEquip();
        PlayerMove.isBitten = false;
        PlayerMove.isRuning = false;
        PlayerHealth.playerDead = false;
        Game.Combat.ThrowGrenade.grCount = 1;
        Game.Inventory.ExpManager.exp = 0;
        Game.Combat.PlayerEquipment.armed = false;
        Game.Inventory.SpecialPoints.pointsAvailable = false;
    }
}
