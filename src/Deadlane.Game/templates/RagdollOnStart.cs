using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Templates;

/// <summary>Drops its rig as a ragdoll before its first frame, after an optional delay: for showcase scenes of the physics.</summary>
public sealed class RagdollOnStart : Component
{
    public float delay;

    protected override void OnStart() => Invoke(nameof(Drop), delay);

    private void Drop() => RagdollSwitch.SetRagdoll(SceneObject, true);
}
