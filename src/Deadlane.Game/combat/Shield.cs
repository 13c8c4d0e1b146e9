using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Enemies;

namespace Deadlane.Game.Combat;

/// <summary>
/// The shield's trigger volume: a zombie whose own object touches it is pushed back dead as a ragdoll. Colliders
/// of a zombie's children, and zombies without a ragdoll, are ignored. It raises nothing and pays nothing: its
/// channel <see cref="shieldStrike"/> is declared and never raised.
/// </summary>
public sealed class Shield : Component
{
#pragma warning disable CS0067 // declared with the game's channels; nothing raises or hears it
    public static event Action? shieldStrike;
#pragma warning restore CS0067

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<Zombie>() is null) return;
        other.GetComponent<RagDollManager>()?.EnemyIsPushedBack();
    }
}
