/*
 * Measures how many bytes the bot allocates per frame while it plays a real level in a headless
 * host. A probe takes the bot's place in the scripted input slot, calls it each frame and reads
 * the thread's allocation counter on either side. The test loads a level, steps 180 frames
 * unmeasured, then turns measuring on for 600 more and expects a total of zero bytes. Frames in
 * which the bot added an action are left out of the total.
 */
using Deadlane.Bot;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Core;
using Deadlane.Engine.Storage;
using Deadlane.Engine.Timing;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;
using Deadlane.Scripting;

namespace Deadlane.Game.Tests.Bot;

/// <summary>The bot's decisions in a running level: what it reads is cached at the scene's load, so a frame of it allocates nothing.</summary>
[Collection("Static state")]
public class BotDecisionTests
{
    /// <summary>Runs the bot's frame and counts what it allocated, in frames where it sent nothing.</summary>
    private sealed class Probe(LaneBot bot) : IFrameSystem
    {
        public bool Measuring;
        public long Bytes;
        public int QuietFrames;

        public void Advance(GameTime time)
        {
            int sent = bot.Actions.Count;
            // This counter covers the current thread only, so allocations made on other threads do
            // not show up.
            long before = GC.GetAllocatedBytesForCurrentThread();
            bot.Advance(time);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            // The bot has already advanced by here, so an early return skips only the bookkeeping
            // and the bot still plays through the warm-up.
            if (!Measuring || bot.Actions.Count != sent) return;
            Bytes += used;
            QuietFrames++;
        }
    }

    [Theory]
    [InlineData("Level1", 2UL, BotInput.Mixed)]
    [InlineData("Level3", 9UL, BotInput.Mixed)]
    [InlineData("Level1", 2UL, BotInput.Keys)]
    [InlineData("Level3", 9UL, BotInput.Gamepad)]
    public void While_the_character_runs_the_bots_frames_allocate_nothing(string level, ulong seed, BotInput input)
    {
        Play.PlayWorld.ResetSharedState();
        Inventory.InventoryWorld.ResetInventoryState();
        using var host = GameHost.Create(new HostSettings
        {
            AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore(), Seed = seed, Ads = new AdSettings { AdvertsOff = true },
        });
        try
        {
            var report = new BotReport { Seed = seed };
            host.Runtime.Register(report);
            var bot = new LaneBot(host.Runtime, seed, report, input);
            var probe = new Probe(bot);
            host.Runtime.Install(FrameSlot.ScriptedInput, probe);
            host.Runtime.Install(FrameSlot.ScriptedInput, new ScriptedInput(new InputScript(bot.Actions, "bot"), host.Runtime, host.Input.Devices) { Pointer = host.ScriptPointer });
            Assert.True(host.Runtime.Scenes.LoadNow(level), host.Runtime.Scenes.LastError);
            var player = host.Runtime.Scenes.ActiveScene!.FindWithTag("Player")!;

            // START, and the run gets going: then ten seconds down the street, past obstacles, mines and fights.
            for (int f = 0; f < 180; f++) host.Runtime.Step(GameHost.HeadlessFrame);
            Assert.True(player.Transform.Position.Z > 3f, $"the bot never set the run going: {report.LastStep}");
            probe.Measuring = true;
            for (int f = 0; f < 600; f++) host.Runtime.Step(GameHost.HeadlessFrame);

            // Guards the zero below against passing on too few samples: with actions in 320 of the
            // 600 frames, 280 are quiet and this fails.
            Assert.True(probe.QuietFrames > 300, $"only {probe.QuietFrames} frames without a new action");
            Assert.Equal(0, probe.Bytes);
            if (input == BotInput.Keys) Assert.Contains(bot.Actions, a => a.Kind == ScriptActionKind.Hold);
            else Assert.Contains(bot.Actions, a => a.Kind == ScriptActionKind.Move && a.Stick.X != 0);
        }
        finally
        {
            // The host is disposed only after this block, so it can still swap the level for an
            // empty scene and step once before the static state is reset.
            host.Runtime.Scenes.LoadBuilt(new Engine.SceneModel.Scene("Empty"));
            host.Runtime.Step(GameHost.HeadlessFrame);
            Play.PlayWorld.ResetSharedState();
            Inventory.InventoryWorld.ResetInventoryState();
        }
    }
}
