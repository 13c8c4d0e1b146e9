using System.Numerics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Player;

/// <summary>
/// A view cone on a child of the character: every frame the nearest target within viewRadius, when it lies
/// strictly inside the cone and nothing on the obstacle layers hides it, turns the character toward it.
/// </summary>
public sealed class PlayerView : Component
{
    public float viewAngle = 90f;
    public float viewRadius = 10f;
    public LayerMask targetMask;
    public LayerMask obstacleMask;
    public Transform? playerTransform;

    private readonly List<Collider> targets = new();
    private PhysicsWorld physics = null!;

    protected override void OnStart()
    {
        playerTransform = Transform.Parent;
        physics = PhysicsWorld.Of(Runtime);
    }

    protected override void OnUpdate()
    {
        if (playerTransform is null) return;
        if (physics.OverlapSphere(Transform.Position, viewRadius, targetMask, targets) == 0) return;
        var nearest = GetNearestTarget();
        if (nearest is null) return;
        Vector3 from = playerTransform.Position;
        Vector3 d = MathX.Normalized(nearest.Position - from);
        if (MathX.IsStrictlyWithinCone(nearest.Position - from, playerTransform.Forward, viewAngle / 2f))
        {
            float distance = Vector3.Distance(from, nearest.Position);
            if (!physics.Raycast(from, d, distance, obstacleMask, out _))
                playerTransform.Rotation = MathX.Slerp(playerTransform.Rotation, MathX.LookRotation(d), MathF.Min(5f * Time.DeltaTime, 1f));
        }
    }

    /// <summary>The first of the collected colliders whose object is strictly nearest; earlier ones win ties.</summary>
    public Transform? GetNearestTarget()
    {
        Transform? best = null;
        float bestDistance = float.MaxValue;
        Vector3 from = playerTransform!.Position;
        for (int i = 0; i < targets.Count; i++)
        {
            float distance = Vector3.Distance(from, targets[i].Transform.Position);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = targets[i].Transform;
            }
        }
        return best;
    }
}
