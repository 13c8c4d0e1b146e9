/*
 * Pins down how channels behave when handlers come and go, using the static Alarm event and
 * listener components that subscribe while enabled. Raising and handing over work on the handler
 * list as it stood at that moment, so later changes reach only later calls. The event outlives a
 * test, so tests that subscribe must leave it empty, by reloading the world or removing their
 * handlers. The last two tests cover the trace line and how a channel gets its name.
 */
using Deadlane.Engine.Channels;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Tests.Support;

namespace Deadlane.Engine.Tests.Channels;

/// <summary>
/// Alarm.ring and the run trace are static, and xUnit does not run tests of one collection in
/// parallel, so no other test in it can add handlers or trace lines meanwhile.
/// </summary>
[Collection("Static state")]
public class ChannelTests
{
    private static (TestWorld world, List<string> heard, AlarmListener[] listeners) Listeners(params string[] names)
    {
        var world = new TestWorld();
        var heard = new List<string>();
        var list = names.Select(n =>
        {
            var l = world.Add(n).AddComponent<AlarmListener>();
            // The listeners write to one shared list, so it records the order across components
            // and not just who was called.
            l.Heard = heard;
            return l;
        }).ToArray();
        world.Start();
        return (world, heard, list);
    }

    [Fact]
    public void Handler_that_deactivates_its_own_component_mid_raise_lets_the_rest_run_and_is_gone_after()
    {
        var (world, heard, l) = Listeners("a", "b", "c");
        try
        {
            l[0].StopOnRing = true;
            Alarm.Raise();
            // Listener a disables itself, and so unsubscribes, while the raise is under way. The
            // running raise still reaches b and c; only the second raise is without a.
            Assert.Equal(new[] { "a", "b", "c" }, heard);
            Alarm.Raise();
            Assert.Equal(new[] { "a", "b", "c", "b", "c" }, heard);
        }
        finally { world.Reload(); }
        Assert.Equal(0, Alarm.Count);
    }

    [Fact]
    public void Subscriptions_during_a_raise_change_only_later_raises()
    {
        var heard = new List<string>();
        Action late = () => heard.Add("late");
        Action first = null!;
        first = () => { heard.Add("first"); Alarm.ring += late; };
        Alarm.ring += first;
        try
        {
            Alarm.Raise();
            Assert.Equal(new[] { "first" }, heard);
            // The first handler adds another late each time it runs, so it is removed before the
            // second raise; exactly one late is then subscribed.
            Alarm.ring -= first;
            Alarm.Raise();
            Assert.Equal(new[] { "first", "late" }, heard);
        }
        finally
        {
            Alarm.ring -= first;
            while (Alarm.Count > 0) Alarm.ring -= late;
        }
    }

    [Fact]
    public void Removal_takes_the_last_equal_pair_and_ignores_a_missing_one()
    {
        var heard = new List<string>();
        Action x = () => heard.Add("x");
        Action y = () => heard.Add("y");
        Alarm.ring += x; Alarm.ring += y; Alarm.ring += x;
        try
        {
            Alarm.ring -= x;          // removes the last x, keeps the first
            Alarm.ring -= (() => { }); // not subscribed: nothing changes
            Alarm.Raise();
            Assert.Equal(new[] { "x", "y" }, heard);
        }
        finally { Alarm.ring -= y; Alarm.ring -= x; }
        Assert.Equal(0, Alarm.Count);
    }

    [Fact]
    public void Hand_over_freezes_the_list_and_an_empty_channel_gives_no_callback()
    {
        Assert.Null(Alarm.HandOver());
        var (world, heard, _) = Listeners("early");
        try
        {
            // The callback keeps the list of this moment. The listener added next joins the
            // channel but is not called by it.
            var frozen = Alarm.HandOver();
            var late = world.Add("late").AddComponent<AlarmListener>();
            late.Heard = heard;
            frozen!();
            Assert.Equal(new[] { "early" }, heard);
        }
        finally { world.Reload(); }
    }

    [Fact]
    public void No_handler_of_an_unloaded_scene_is_left_on_the_channel()
    {
        var (world, _, l) = Listeners("a", "b");
        // Deactivating the object already unsubscribes its listener, so the reload has one handler
        // left to remove and must not trip over the missing one.
        l[1].SceneObject.SetActive(false);
        Assert.Equal(1, Alarm.Count);
        world.Reload();
        Assert.Equal(0, Alarm.Count);
    }

    [Fact]
    public void Trace_names_owner_and_field_and_raise_without_subscribers_is_quiet()
    {
        var output = new StringWriter();
        // The delegate supplies the frame and time written to the line. Nobody is subscribed here,
        // yet the raise is still traced, and it does not throw.
        RunTrace.Attach(output, () => (7, 0.125));
        try { Alarm.Raise(); }
        finally { RunTrace.Detach(); }
        Assert.Equal("{\"frame\":7,\"t\":0.125,\"channel\":\"Alarm.ring\"}", output.ToString().Trim());
    }

    [Theory]
    [InlineData("gameOver", "/src/Game/player/PlayerHealth.cs", "PlayerHealth.gameOver")]
    [InlineData("PlayerHealth.gameOver", "/src/Game/flow/GameStatuse.cs", "PlayerHealth.gameOver")]
    [InlineData("this.zombieDie", "C:\\game\\enemies\\RagDollManager.cs", "RagDollManager.zombieDie")]
    [InlineData("Deadlane.Game.Zombie.zombieAttack", "/x/Other.cs", "Zombie.zombieAttack")]
    [InlineData("ring", "/x/Alarm.Channels.cs", "Alarm.ring")]
    public void Channel_names_come_from_the_expression_or_the_owners_file(string expression, string file, string expected) =>
        Assert.Equal(expected, Channel.NameOf(expression, file));
}
