/*
 * Tests when components hear their hooks: creation, enabling, start, update, pause, quit,
 * disabling and destruction. HookRecorder writes each one as "name:hook", and all recorders in a
 * test share one list, so a single comparison checks the order across objects. WorldWith leaves
 * the world unstarted, so a test can still add children or deactivate objects before world.Start
 * runs the first hooks. Many tests clear the log after that, to look only at what follows.
 */
using Deadlane.Engine.Core;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Tests.Support;

namespace Deadlane.Engine.Tests.SceneModel;

public class LifecycleTests
{
    /// <summary>
    /// The objects are added in the order of the names, which is the order their hooks are expected
    /// in.
    /// </summary>
    private static (TestWorld world, List<string> log) WorldWith(params string[] names)
    {
        var world = new TestWorld();
        var log = new List<string>();
        foreach (var n in names)
        {
            var r = world.Add(n, typeof(HookRecorder)).GetComponent<HookRecorder>()!;
            r.Log = log;
        }
        return (world, log);
    }

    [Fact]
    public void Scene_load_creates_and_activates_every_component_then_starts_them_all_before_the_first_frame()
    {
        var (world, log) = WorldWith("a", "b");
        world.Start();
        Assert.Equal(new[] { "a:create", "a:enable", "b:create", "b:enable", "a:start", "b:start" }, log);
        world.Step();
        Assert.Equal(new[] { "a:create", "a:enable", "b:create", "b:enable", "a:start", "b:start", "a:update", "b:update" }, log);
    }

    [Fact]
    public void Inactive_object_runs_no_hooks_until_activated_and_then_creates_once()
    {
        var (world, log) = WorldWith("a");
        var a = world.Scene.Objects[0];
        // Deactivated before the world starts, so not even the create hook may run.
        a.SetActive(false);
        world.Start();
        world.Step();
        Assert.Empty(log);
        // Create belongs to the first activation only, while enable and disable follow each
        // switch. Start waits for the next frame and comes just ahead of the first update.
        a.SetActive(true);
        a.SetActive(false);
        a.SetActive(true);
        Assert.Equal(new[] { "a:create", "a:enable", "a:disable", "a:enable" }, log);
        world.Step();
        Assert.Equal("a:start", log[4]);
        Assert.Equal("a:update", log[5]);
    }

    [Fact]
    public void Child_follows_parent_activation_and_disabled_component_stops_only_its_updates()
    {
        var (world, log) = WorldWith("parent");
        var parent = world.Scene.Objects[0];
        var child = new SceneObject("child");
        child.AddComponent<HookRecorder>().Log = log;
        child.Transform.SetParent(parent.Transform);
        world.Start();
        world.Step();
        log.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own switch and stays on. ActiveInHierarchy also takes in the
        // parents, so the child comes back with its parent.
        Assert.True(child.ActiveSelf);
        Assert.Equal(new[] { "parent:disable", "child:disable" }, log);

        parent.SetActive(true);
        log.Clear();
        child.GetComponent<HookRecorder>()!.Enabled = false;
        world.Step();
        Assert.Equal(new[] { "child:disable", "parent:update" }, log);
    }

    /// <summary>
    /// Runs an action once from within the update pass, so that a test can change the scene while
    /// the pass is under way.
    /// </summary>
    private sealed class ActOnFirstUpdate : Component
    {
        public Action? OnFirst;
        protected internal override void OnUpdate()
        {
            OnFirst?.Invoke();
            OnFirst = null;
        }
    }

    [Fact]
    public void Snapshot_skips_component_deactivated_before_it_is_reached_and_new_one_waits()
    {
        var world = new TestWorld();
        var log = new List<string>();
        // Added ahead of "second", so its action runs before the pass reaches that component.
        var first = world.Add("first").AddComponent<ActOnFirstUpdate>();
        var second = world.Add("second", typeof(HookRecorder)).GetComponent<HookRecorder>()!;
        second.Log = log;
        world.Start();
        world.Step();
        log.Clear();
        HookRecorder? added = null;
        first.OnFirst = () =>
        {
            second.Enabled = false;
            var obj = new SceneObject("added");
            added = obj.AddComponent<HookRecorder>();
            added.Log = log;
            world.Scene.Add(obj);
        };
        world.Step();
        // second was deactivated before its turn; added was created and activated at once but updates next frame.
        Assert.Equal(new[] { "second:disable", "added:create", "added:enable" }, log);
        world.Step();
        Assert.Equal(new[] { "second:disable", "added:create", "added:enable", "added:start", "added:update" }, log);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_runs_disable_then_destroy_children_too()
    {
        var (world, log) = WorldWith("a");
        var a = world.Scene.Objects[0];
        var child = new SceneObject("kid");
        child.AddComponent<HookRecorder>().Log = log;
        child.Transform.SetParent(a.Transform);
        world.Start();
        world.Step();
        log.Clear();

        // Only asks for the destruction. Both objects still get their update in the next step and
        // are taken down at its end, disabled from the parent down and destroyed from the child
        // up.
        world.Runtime.Destroy(a);
        Assert.False(a.IsDestroyed);
        Assert.Empty(log);
        world.Step();
        Assert.True(a.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(new[] { "a:update", "kid:update", "a:disable", "kid:disable", "kid:destroy", "a:destroy" }, log);
        Assert.DoesNotContain(a, world.Scene.Objects);
        world.Step();
        // Six lines are already there, so a further frame must add none for the destroyed objects.
        Assert.Equal(6, log.Count);
    }

    [Fact]
    public void Destroy_after_delay_uses_scaled_time()
    {
        var (world, _) = WorldWith("a");
        var a = world.Scene.Objects[0];
        world.Start();
        // Due after 0.5 s of scaled time: 0.4 s is too early, the two seconds at scale zero add
        // nothing, and 0.2 s more makes 0.6 s.
        world.Runtime.Destroy(a, 0.5f);
        world.StepSeconds(0.4f);
        Assert.False(a.IsDestroyed);
        world.Runtime.Time.TimeScale = 0;
        world.StepSeconds(2f);
        Assert.False(a.IsDestroyed);
        world.Runtime.Time.TimeScale = 1;
        world.StepSeconds(0.2f);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void Scene_unload_deactivates_every_component_before_destroying_any()
    {
        var (world, log) = WorldWith("a", "b");
        world.Start();
        world.Step();
        log.Clear();
        world.Reload();
        // Disabling all first means that no component sees another one destroyed while it is still
        // enabled. Updates are filtered out, so a frame run during the reload doesn't matter.
        Assert.Equal(new[] { "a:disable", "b:disable", "a:destroy", "b:destroy" }, log.Where(e => !e.EndsWith(":update")));
        Assert.Equal("Next", world.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Pause_and_quit_reach_active_components_only()
    {
        var (world, log) = WorldWith("a", "b");
        world.Start();
        world.Scene.Objects[1].SetActive(false);
        log.Clear();
        world.Runtime.Pause(true);
        // The pause is already held for the same cause, so the hook must not be heard again.
        world.Runtime.Pause(true);
        world.Runtime.Quit();
        Assert.Equal(new[] { "a:pause True", "a:quit" }, log);
        Assert.True(world.Runtime.QuitRequested);
    }

    [Fact]
    public void The_pause_hook_is_heard_when_the_first_cause_takes_the_pause_and_when_the_last_lets_go()
    {
        var (world, log) = WorldWith("a");
        world.Start();
        log.Clear();
        var runtime = world.Runtime;

        runtime.Pause(true, PauseCause.Advert);
        // Without a cause given, the pause counts as Focus, which the combined flags below show.
        runtime.Pause(true);
        Assert.Equal(PauseCause.Advert | PauseCause.Focus, runtime.PauseCauses);
        // Lets go of Focus only. Advert still holds the pause, so no hook is heard yet.
        runtime.Pause(false);
        Assert.True(runtime.IsPaused);
        Assert.Equal(new[] { "a:pause True" }, log);

        runtime.Pause(false, PauseCause.Advert);
        Assert.False(runtime.IsPaused);
        // Letting go of a cause that isn't held changes nothing and gives no second "pause False".
        runtime.Pause(false, PauseCause.Advert);
        Assert.Equal(new[] { "a:pause True", "a:pause False" }, log);
    }
}
