using System.Numerics;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Navigation;

/// <summary>
/// A walkable rectangle of the level's navigation mesh. It lies flat at the height of its centre and is
/// axis-aligned in the world: its centre is the object's <c>TransformPoint(Center)</c>, its extent
/// <see cref="Size"/> (X along world x, Y along world z) times the object's scale; the object's rotation does
/// not turn it. Contract: a bad setting is refused by its setter; it joins the runtime's <see cref="NavigationWorld"/> when activated and leaves it
/// when deactivated; either, and a change of its settings, marks the mesh stale. After moving it, call <see cref="NavigationWorld.Invalidate"/>.
/// </summary>
public sealed class NavMeshSurface : Component
{
    private NavigationWorld? world;
    private Vector3 center;
    private Vector2 size = new(10f, 10f);
    private int area;

    /// <summary>Offset of the rectangle's centre from the object, in its local space.</summary>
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

    /// <summary>Width along world x and depth along world z, in metres before the object's scale; both above 0.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && float.IsFinite(value.X) && float.IsFinite(value.Y)))
                throw new ArgumentOutOfRangeException(nameof(Size), value, "the size must be finite and above 0 in both directions");
            size = value;
            world?.Invalidate();
        }
    }

    /// <summary>Area index 0..31; queries select areas with a bit mask.</summary>
    public int Area
    {
        get => area;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(Area), value, "areas are 0..31");
            area = value;
            world?.Invalidate();
        }
    }

    protected internal override void OnEnable()
    {
        world = Runtime.Require<NavigationWorld>();
        world.Add(this);
    }

    protected internal override void OnDisable() => world?.Remove(this);

    internal bool TryGetRect(out SurfaceRect rect)
    {
        Vector3 c = Transform.TransformPoint(Center);
        Vector3 scale = Transform.LossyScale;
        float w = size.X * MathF.Abs(scale.X), d = size.Y * MathF.Abs(scale.Z);
        if (!(w > 0f && d > 0f) || !float.IsFinite(w) || !float.IsFinite(d) || !NavMeshHit.IsFinite(c))
        {
            DebugLog.Warning($"navigation: surface on {MessageText.Quote(Name)} is left out: its scale or position leaves it no finite area ({w} x {d} m at {c})");
            rect = default;
            return false;
        }
        rect = new SurfaceRect(c.X - w / 2f, c.Z - d / 2f, c.X + w / 2f, c.Z + d / 2f, c.Y, area);
        return true;
    }
}
