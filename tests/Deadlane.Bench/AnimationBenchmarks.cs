/*
 * Measures the time and memory of stepping a runtime full of animated rigs. Setup, which must run
 * first because it creates the runtime, builds two clips and one controller shared by the rigs,
 * loads the scene and warms it up through Frame. Frame then advances the same runtime, so
 * animation state and the frame counter carry on from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadlane.Engine.Animation;
using Deadlane.Engine.Core;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Bench;

/// <summary>
/// One steady-state frame of 100 humanoid rigs (11 bones each) running a looping clip with a clip event,
/// half a second in every two kicking on a trigger and cross-fading back.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private static readonly string[] Bones =
    {
        "Pelvis", "Spine", "Head", "UpperArm.L", "LowerArm.L", "UpperArm.R", "LowerArm.R",
        "UpperLeg.L", "LowerLeg.L", "UpperLeg.R", "LowerLeg.R",
    };

    private GameRuntime runtime = null!;
    private readonly List<Animator> animators = new();
    private int frame;

    /// <summary>
    /// Gives the run clip's "Step" event a method of that name, on the same object as the Animator.
    /// </summary>
    public sealed class Footsteps : Component
    {
        public int Steps;
        public void Step() => Steps++;
    }

    [GlobalSetup]
    public void Setup()
    {
        var run = new AnimationClip("Run", 0.6f, loop: true).AddEvent(0.3f, "Step");
        var kick = new AnimationClip("Kick", 0.5f);
        for (int b = 0; b < Bones.Length; b++)
        {
            // The index varies the keys per bone: for Head (b = 2) the first angle goes -28, 0,
            // 28.
            run.Rotate(Bones[b], 0f, -30 + b, 0, 0).Rotate(Bones[b], 0.15f, 0, b, 0).Rotate(Bones[b], 0.3f, 30 - b, 0, 0);
            kick.Rotate(Bones[b], 0f, 0, 0, 0).Rotate(Bones[b], 0.25f, -60, 0, b).Rotate(Bones[b], 0.5f, 0, 0, 0);
        }
        run.Move("Pelvis", 0f, Vector3.Zero).Move("Pelvis", 0.15f, new Vector3(0, 0.03f, 0));
        var controller = new AnimatorController("Bench").AddTrigger("Kick");
        controller.AddState("Run", run);
        controller.AddState("Kick", kick);
        controller.AddTransition("Run", "Kick").When("Kick").FadingOver(0.1f);
        controller.AddTransition("Kick", "Run").AtExitTime(0.9f).FadingOver(0.15f);

        runtime = new GameRuntime(seed: 1);
        AnimationSystem.Install(runtime);
        var scene = new Scene("Bench");
        for (int i = 0; i < 100; i++)
        {
            var root = new SceneObject($"rig{i}");
            var animator = root.AddComponent<Animator>();
            root.AddComponent<Footsteps>();
            animator.Controller = controller;
            Transform parent = root.Transform;
            foreach (var bone in Bones)
            {
                var o = new SceneObject(bone);
                // Bones not named here hang from the bone made just before, so the order of the
                // array shapes the rig: LowerLeg.L goes under UpperLeg.L.
                o.Transform.SetParent(bone is "Spine" or "UpperLeg.L" or "UpperLeg.R" ? Find(root, "Pelvis") : bone is "Pelvis" ? root.Transform : parent, keepWorld: false);
                parent = o.Transform;
            }
            scene.Add(root);
            animators.Add(animator);
        }
        runtime.Scenes.LoadNow(scene);
        for (int i = 0; i < 240; i++) Frame(); // past every start, event target lookup and first fade
    }

    /// <summary>
    /// Searches direct children only, so Pelvis must come before the bones attached to it, or this
    /// throws.
    /// </summary>
    private static Transform Find(SceneObject root, string name)
    {
        foreach (var child in root.Transform.Children)
            if (child.SceneObject.Name == name) return child;
        throw new InvalidOperationException(name);
    }

    [Benchmark]
    public void Frame()
    {
        // 120 steps of 1/60 s put kicks 2 s apart; warm-up triggers them at frames 120 and 240.
        if (++frame % 120 == 0)
            foreach (var a in animators) a.SetTrigger("Kick");
        runtime.Step(1f / 60f);
    }
}
