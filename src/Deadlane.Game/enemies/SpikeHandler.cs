using System.Numerics;
using Deadlane.Engine.Channels;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Enemies;

/// <summary>
/// A ragdoll body that sticks on spikes: at every contact with an object marked <see cref="Spikes"/> it turns
/// kinematic where it is, remembers that pose and announces the pin on <see cref="zombiePind"/>; from then on
/// every physics step holds it there, so the rest of the ragdoll hangs from it.
/// </summary>
public sealed class SpikeHandler : Component
{
    public static event Action? zombiePind;

    public Rigidbody? rb;
    public Vector3 onSpikePos;
    public Quaternion onSpikeRot = Quaternion.Identity;
    public bool pined;

    protected override void OnCreate() => rb = GetComponent<Rigidbody>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (rb is null || other.GetComponent<Spikes>() is null) return;
        rb.IsKinematic = true;
        onSpikePos = rb.Position;
        onSpikeRot = rb.Rotation;
        pined = true;
        Channel.Raise(zombiePind);
    }

    protected override void OnFixedStep()
    {
        if (!pined || rb is null) return;
        rb.MovePosition(onSpikePos);
        rb.MoveRotation(onSpikeRot);
    }
}
