using Deadlane.Engine.Core;
using Deadlane.Engine.Input;

namespace Deadlane.Engine.Tests.Core;

/// <summary>The current runtime is only ever what a caller made current, and runtimes made side by side do not see each other's.</summary>
public class CurrentRuntimeTests
{
    [Fact]
    public void Making_a_runtime_makes_nothing_current_and_only_the_current_one_can_clear_itself()
    {
        var a = new GameRuntime(seed: 1);
        var b = new GameRuntime(seed: 2);
        Assert.Null(GameRuntime.Current);

        a.MakeCurrent();
        Assert.Same(a, GameRuntime.Current);
        b.ClearCurrent(); // not current: leaves a alone
        Assert.Same(a, GameRuntime.Current);
        b.MakeCurrent();
        Assert.Same(b, GameRuntime.Current);
        a.ClearCurrent();
        Assert.Same(b, GameRuntime.Current);
        b.ClearCurrent();
        Assert.Null(GameRuntime.Current);
    }

    [Fact]
    public async Task Runtimes_made_current_side_by_side_each_see_their_own()
    {
        // Two flows that interleave on purpose: each makes its runtime current, waits for the other to do the same,
        // then looks. A single shared value would show the other flow's runtime to one of them.
        using var bothSet = new Barrier(2);
        (GameRuntime made, GameRuntime? seen) Flow(ulong seed)
        {
            var runtime = new GameRuntime(seed);
            InputSystem.Install(runtime);
            runtime.MakeCurrent();
            Assert.True(bothSet.SignalAndWait(TimeSpan.FromMinutes(1)), "the other flow never made its runtime current");
            var seen = GameRuntime.Current;
            Assert.Same(runtime.Get<InputSystem>(), InputSystem.Current);
            runtime.ClearCurrent();
            return (runtime, seen);
        }
        var flows = await Task.WhenAll(Task.Run(() => Flow(1)), Task.Run(() => Flow(2)));
        foreach (var (made, seen) in flows) Assert.Same(made, seen);
        Assert.Null(GameRuntime.Current);
    }
}
