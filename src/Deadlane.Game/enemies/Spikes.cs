using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Enemies;

/// <summary>Marks the colliders of a bed of spikes; a <see cref="SpikeHandler"/> body that touches one is pinned there.</summary>
public sealed class Spikes : Component
{
    protected override void OnTriggerEnter(Collider other) { }
}
