using System.Numerics;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Navigation;

/// <summary>
/// A box carved out of the navigation mesh, grown by the world's agent radius. Its centre is the object's
/// <c>TransformPoint(Center)</c>, its extents <see cref="Size"/> times the object's scale, and it turns with
/// the object's yaw only (tilt is ignored). Contract: a bad setting is refused by its setter; it joins the runtime's <see cref="NavigationWorld"/>
/// when activated and leaves it when deactivated; either, and a change of its settings, marks the mesh stale. After moving it, call
/// <see cref="NavigationWorld.Invalidate"/>.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    private NavigationWorld? world;
    private Vector3 center;
    private Vector3 size = Vector3.One;

    /// <summary>Offset of the box's centre from the object, in its local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (!NavMeshHit.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(Center), value, "the centre must be finite");
            center = value;
            world?.Invalidate();
        }
    }

    /// <summary>Full extents of the box in local metres, each finite and at least 0.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!NavMeshHit.IsFinite(value) || value.X < 0f || value.Y < 0f || value.Z < 0f)
                throw new ArgumentOutOfRangeException(nameof(Size), value, "the size must be finite and at least 0 in every direction");
            size = value;
            world?.Invalidate();
        }
    }

    protected internal override void OnEnable()
    {
        world = Runtime.Require<NavigationWorld>();
        world.Add(this);
    }

    protected internal override void OnDisable() => world?.Remove(this);

    internal bool TryGetBox(out ObstacleBox box)
    {
        Vector3 c = Transform.TransformPoint(center);
        Vector3 half = Vector3.Abs(size * Transform.LossyScale) / 2f;
        if (!NavMeshHit.IsFinite(c) || !NavMeshHit.IsFinite(half))
        {
            DebugLog.Warning($"navigation: obstacle on {MessageText.Quote(Name)} is left out: its centre or size is not finite");
            box = default;
            return false;
        }
        float yaw = NavigationWorld.YawOf(Transform.Rotation);
        box = new ObstacleBox(c, half, MathF.Cos(yaw), MathF.Sin(yaw));
        return true;
    }
}
