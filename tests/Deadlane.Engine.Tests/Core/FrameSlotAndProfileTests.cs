/*
 * Checks on a GameRuntime that systems run by slot and that a profile counts frames only while it
 * is attached. Recorders write their names into one shared list when advanced, so after a step the
 * list shows the order of calls. For the engine's own services the tests compare the runtime's
 * InputSystems and LateSystems lists instead, without running a step. The profile test attaches a
 * FrameProfile between steps and removes it again, to see which steps it counted.
 */
using Deadlane.Engine.Ads;
using Deadlane.Engine.Animation;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Core;
using Deadlane.Engine.Input;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Timing;
using Deadlane.Engine.UI;

namespace Deadlane.Engine.Tests.Core;

/// <summary>The input and late stages run their systems in slot order, and a profile times every stage.</summary>
public class FrameSlotAndProfileTests
{
    /// <summary>
    /// All recorders of a test share one list, so a name's position in it tells when that system
    /// ran.
    /// </summary>
    private sealed class Recorder(string name, List<string> calls) : IFrameSystem
    {
        public void Advance(GameTime time) => calls.Add(name);
    }

    [Fact]
    public void Systems_run_in_the_order_of_their_slots_whatever_the_order_they_were_installed_in()
    {
        var runtime = new GameRuntime(seed: 1);
        var calls = new List<string>();
        // Installed backwards, and two into one slot, which keep their own order.
        runtime.Install(FrameSlot.Visibility, new Recorder("visibility", calls));
        runtime.Install(FrameSlot.Ads, new Recorder("ads", calls));
        runtime.Install(FrameSlot.Animation, new Recorder("animation", calls));
        runtime.Install(FrameSlot.Actions, new Recorder("actions", calls));
        runtime.Install(FrameSlot.Ui, new Recorder("ui", calls));
        runtime.Install(FrameSlot.Devices, new Recorder("devices", calls));
        runtime.Install(FrameSlot.ScriptedInput, new Recorder("script 1", calls));
        runtime.Install(FrameSlot.ScriptedInput, new Recorder("script 2", calls));
        runtime.Install(FrameSlot.Particles, new Recorder("particles", calls));
        runtime.Install(FrameSlot.Audio, new Recorder("audio", calls));

        runtime.Step(1f / 60f);

        // The two scripts share a slot and stay in the order they were installed; the other names
        // come out in slot order, nearly the reverse of the calls above.
        Assert.Equal(new[] { "script 1", "script 2", "devices", "ui", "actions", "ads", "audio", "animation", "particles", "visibility" }, calls);
        Assert.Same(runtime.Tweens, runtime.LateSystems[0]); // the runtime's own tweens come first in the late stage
        // The six are the two scripts, devices, ui, actions and ads; the other four recorders
        // belong to the late stage.
        Assert.Equal(6, runtime.InputSystems.Count);
    }

    [Fact]
    public void The_engine_services_take_their_slots_when_installed_in_any_order()
    {
        var runtime = new GameRuntime(seed: 1);
        // The order of these calls differs from both expected lists, so a runtime that kept the
        // order of installation would fail.
        var render = RenderWorld.Install(runtime);
        var ads = AdService.Install(runtime);
        var audio = AudioService.Install(runtime);
        var input = InputSystem.Install(runtime);
        var animation = AnimationSystem.Install(runtime);
        var ui = UiSystem.Install(runtime);

        Assert.Equal(new IFrameSystem[] { ui, input, ads }, runtime.InputSystems);
        // The test installs no particle system itself, yet one must stand between animation and
        // rendering.
        Assert.Equal(new IFrameSystem[] { runtime.Tweens, audio, animation, runtime.Require<ParticleSystem>(), render }, runtime.LateSystems);
    }

    [Fact]
    public void A_profile_counts_every_frame_and_gives_each_stage_its_time()
    {
        var runtime = new GameRuntime(seed: 1);
        var scene = new Scene("Profiled");
        scene.Add(new SceneObject("Nothing"));
        runtime.Scenes.LoadNow(scene);
        runtime.Step(1f / 60f); // not measured: no profile yet

        // The profile is built from the runtime's own stages, so its indexes and names follow
        // them.
        var profile = new FrameProfile(runtime.Stages);
        runtime.Profile = profile;
        for (int i = 0; i < 10; i++) runtime.Step(1f / 60f);

        // Eleven steps have run by now, but the first came before the profile was attached.
        Assert.Equal(10, profile.Frames);
        Assert.Equal(new[] { "Input", "FixedSteps", "Start", "Update", "Routines", "Late", "Deferred", "Draw" }, profile.Stages.Select(s => s.Name));
        // A stage with nothing to do may measure as zero, so only the whole frame is required to
        // take more than zero time.
        for (int i = 0; i < profile.Stages.Count; i++) Assert.True(profile.MeanMilliseconds(i) >= 0);
        Assert.True(profile.MeanFrameMilliseconds() > 0, "ten frames took no time at all");
        string report = profile.Format();
        Assert.Contains("over 10 frames", report);
        foreach (var stage in runtime.Stages) Assert.Contains(stage.Name, report);

        // Once detached, the profile must stand still: one more step leaves its count at 10.
        runtime.Profile = null;
        runtime.Step(1f / 60f);
        Assert.Equal(10, profile.Frames);
    }
}
