using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Rendering;

/// <summary>
/// Something drawn in the 3D view: a mesh at its object's pose with a material.
/// Contract: an active renderer (enabled, on an active object) is known to the <see cref="RenderWorld"/>,
/// drawn by the active camera and tested for visibility once per frame; a disabled one is neither drawn
/// nor tested; it is tested by its <see cref="CullingBox"/> when it has one. <see cref="SharedMaterial"/> is the material as authored, possibly shared with other
/// renderers; reading <see cref="Material"/> gives this renderer its own copy the first time (a template copy
/// makes its own, too), so tinting it never changes the shared one. Visibility handlers on the renderer's
/// object are gathered when it is activated and hear changes in the late stage, in renderer order.
/// </summary>
public abstract class Renderer : Component
{
    private Material? shared;
    private Material? own;
    private OwnerMark? ownFor; // names the renderer the own copy was made for; a template copy sees another's
    internal readonly List<IVisibilityHandler> VisibilityHandlers = new(1);
    internal int WorldIndex = -1;
    internal long MatrixFrame = -1;

    /// <summary>The material drawn with: this renderer's own copy once it has one, else the shared one.</summary>
    public Material? SharedMaterial
    {
        get => own is not null ? own : shared;
        set
        {
            shared = value;
            own = null;
            ownFor = null;
        }
    }

    /// <summary>This renderer's own material, copied from the shared one on first read; setting it makes the value its own.</summary>
    public Material Material
    {
        get
        {
            if (own is null || ownFor?.Owner != this)
            {
                own = new Material(own ?? shared ?? new Material("Default"));
                ownFor = new OwnerMark(this);
            }
            return own;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            own = value;
            ownFor = new OwnerMark(this);
        }
    }

    /// <summary>Whether this renderer has made or been given a material of its own.</summary>
    public bool HasOwnMaterial => own is not null && ownFor?.Owner == this;

    // What the last visibility pass found. A renderer nobody listens to is skipped by the pass (a headless run
    // would otherwise work out thousands of matrices nothing reads); reading any of these works its share of
    // that pass out then, against the pass's own camera views, so the answers are the same.
    internal bool isVisible, hasBounds;
    internal Matrix4x4 worldMatrix = Matrix4x4.Identity;
    internal Bounds worldBounds;
    internal RenderWorld? World;
    internal long VisibilityPass = -1;

    /// <summary>Whether at least one active camera saw it in the last visibility pass.</summary>
    public bool IsVisible
    {
        get
        {
            World?.CatchUp(this);
            return isVisible;
        }
    }

    /// <summary>The mesh to draw now, or null for nothing.</summary>
    public abstract Mesh? DrawnMesh { get; }

    /// <summary>
    /// A box in the drawn mesh's space that visibility and culling test instead of the mesh's own box, or null for
    /// the mesh's. A renderer whose object stands for a larger figure (a shadow under a body whose parts may be
    /// switched off) is seen whenever the figure would be; with a box and no mesh it is seen and draws nothing.
    /// </summary>
    public Bounds? CullingBox { get; set; }

    /// <summary>Where the mesh's space sits in the world (row-vector convention); the object's local-to-world by default.</summary>
    public virtual Matrix4x4 ComputeWorldMatrix() => Transform.LocalToWorld;

    /// <summary>The world matrix as the last visibility pass or draw found it (refreshed once per frame).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            World?.CatchUp(this);
            return worldMatrix;
        }
    }

    /// <summary>The world box around the drawn mesh, as the last pass found it.</summary>
    public Bounds WorldBounds
    {
        get
        {
            World?.CatchUp(this);
            return worldBounds;
        }
    }

    /// <summary>Whether the last pass found something to draw.</summary>
    public bool HasBounds
    {
        get
        {
            World?.CatchUp(this);
            return hasBounds;
        }
    }

    protected internal override void OnEnable()
    {
        VisibilityHandlers.Clear();
        SceneObject.GetComponents(VisibilityHandlers);
        Runtime.Get<RenderWorld>()?.Add(this);
    }

    protected internal override void OnDisable() => Runtime.Get<RenderWorld>()?.Remove(this);
}

/// <summary>
/// Remembers which instance something was made for. A template copy gets its fields copied, and a reference to
/// a component of the copied tree would be pointed at the copy; one held inside this mark is left as it is.
/// </summary>
internal sealed class OwnerMark(object owner)
{
    public object Owner { get; } = owner;
}
