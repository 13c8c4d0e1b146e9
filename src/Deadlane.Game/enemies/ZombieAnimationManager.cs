using Deadlane.Engine.Animation;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Enemies;

/// <summary>Gives a zombie its own clip set, once, before its first frame.</summary>
public sealed class ZombieAnimationManager : Component
{
    public Animator? animator;
    public AnimatorOverrideController[] overrideControllers = Array.Empty<AnimatorOverrideController>();
    public int index;

    protected override void OnStart() => SetAnimationTipe(index);

    private void SetAnimationTipe(int i)
    {
        if (animator is not null && i >= 0 && i < overrideControllers.Length) animator.Controller = overrideControllers[i];
    }
}
