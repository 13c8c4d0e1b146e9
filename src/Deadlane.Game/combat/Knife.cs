using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Tweens;
using Deadlane.Game.Core;

namespace Deadlane.Game.Combat;

/// <summary>
/// The knife's lunge: the knife button sends the knife out to a zombie's head and back in 0.2 s each way. The
/// head's world position is turned into the knife's parent space first, since the tween moves the local
/// position. With no "ZombieHead" in the scene the button does nothing.
/// </summary>
public sealed class Knife : Component
{
    public SceneObject? knife;

    protected override void OnEnable() => ActionButtonManager.knifelAttack += KnifeAttack;
    protected override void OnDisable() => ActionButtonManager.knifelAttack -= KnifeAttack;

    public void KnifeAttack()
    {
        if (knife is null) return;
        var head = FindWithTag(GameTags.ZombieHead);
        if (head is null) return;
        var parent = knife.Transform.Parent;
        var target = parent is null ? head.Transform.Position : parent.InverseTransformPoint(head.Transform.Position);
        Runtime.Tweens.LocalMoveTo(knife.Transform, target, 0.2f).SetLoops(2, LoopType.Yoyo);
    }
}
