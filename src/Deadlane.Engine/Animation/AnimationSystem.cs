using Deadlane.Engine.Core;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Timing;

namespace Deadlane.Engine.Animation;

/// <summary>
/// Evaluates every active animator once per frame, in the runtime's late stage (after tweens, which the
/// runtime registers first).
/// Contract: an animator joins the list when it is activated and leaves it when it is deactivated; the
/// frame walks a snapshot of the list, so an animator activated during the walk (by a clip event, say)
/// is first evaluated in the next frame, and one deactivated before its turn is skipped. Each animator
/// that has started is evaluated with the scaled frame time, in the order they were activated: its
/// transitions are checked, its time advanced, its clip events fired and its pose written (see
/// <see cref="Animator"/>). Time scale 0 therefore freezes every animator. Steady-state frames allocate nothing.
/// </summary>
public sealed class AnimationSystem : IFrameSystem, ISceneScoped
{
    private readonly List<Animator> animators = new();
    private bool dirty;

    private AnimationSystem() { }

    /// <summary>
    /// Registers the animation system on <paramref name="runtime"/> (as a service and as a late system) and
    /// returns it; a second call returns the one already there. The host installs it: an animator requires it when
    /// it is activated (on a runtime without one that is an error naming it).
    /// </summary>
    public static AnimationSystem Install(GameRuntime runtime)
    {
        var existing = runtime.Get<AnimationSystem>();
        if (existing is not null) return existing;
        var system = new AnimationSystem();
        runtime.Register(system);
        runtime.Install(FrameSlot.Animation, system);
        return system;
    }

    /// <summary>Animators currently registered (active ones, plus ones deactivated this frame).</summary>
    public int Count => animators.Count;

    internal void Register(Animator animator)
    {
        animator.WantsEvaluation = true;
        if (animator.InSystemList) return;
        animator.InSystemList = true;
        animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        if (!animator.WantsEvaluation) return;
        animator.WantsEvaluation = false;
        dirty = true;
    }

    public void Advance(GameTime time)
    {
        float dt = time.DeltaTime;
        int count = animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = animators[i];
            if (a.WantsEvaluation && a.IsActive && a.IsStarted) a.Evaluate(dt);
        }
        Compact();
    }

    public void OnSceneUnloaded(Scene scene)
    {
        // Every animator of the scene was deactivated before the unload; drop them now.
        Compact();
    }

    private void Compact()
    {
        if (!dirty) return;
        dirty = false;
        int kept = 0;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a.WantsEvaluation) animators[kept++] = a;
            else a.InSystemList = false;
        }
        animators.RemoveRange(kept, animators.Count - kept);
    }
}
