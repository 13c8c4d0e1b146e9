using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Enemies;

namespace Deadlane.Game.Combat;

/// <summary>
/// The shield's trigger volume: a zombie whose own object touches it is pushed back dead as a ragdoll. Colliders
/// of a zombie's children, and zombies without a ragdoll, are ignored. It raises nothing and pays nothing.
/// </summary>
public sealed class Shield : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<Zombie>() is null) return;
        other.GetComponent<RagDollManager>()?.EnemyIsPushedBack();
    }
}
