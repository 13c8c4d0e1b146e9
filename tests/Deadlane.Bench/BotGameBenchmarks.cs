using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Deadlane.Cli;
using Deadlane.Engine.Storage;
using Deadlane.Hosting;

namespace Deadlane.Bench;

/// <summary>
/// The bot's whole game headless, as <c>--headless --bot</c> runs it: New game on the menu, the three streets with
/// their fights, checkpoints and shops, and back to the menu (about 4 minutes of game time, some 14,000 frames),
/// through the real program with a store in memory and the ad network's defaults. <c>WarmProcess</c> plays game after
/// game in one process; <c>FreshProcess</c> plays the first game of new processes, as <c>--headless --bot</c> does.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(id: "WarmProcess")]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, id: "FreshProcess")]
public class BotGameBenchmarks
{
    [Params(1UL)]
    public ulong Seed;

    [Benchmark]
    public int WholeGame()
    {
        Game.Core.GameBools.gameLoaded = false;
        Game.Inventory.ExpManager.exp = 0;
        Game.Combat.ThrowGrenade.grCount = 1;
        var options = CommandLineOptions.Parse(new[] { "--headless", "--bot", "--seed", Seed.ToString(), "--seconds", "900", "--assets", BenchAssets.Locate() });
        int code = HeadlessRunner.Run(options, TextWriter.Null, TextWriter.Null, new InMemoryKeyValueStore(), new GameSettings());
        if (code != 0) throw new InvalidOperationException($"the bot's run ended with exit code {code}");
        return code;
    }
}
