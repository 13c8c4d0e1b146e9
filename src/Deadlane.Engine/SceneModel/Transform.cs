using System.Numerics;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Mathematics;

namespace Deadlane.Engine.SceneModel;

/// <summary>
/// Position, rotation and scale of one scene object relative to its parent, and the hierarchy.
/// Contract: world values are those of the parent chain (the parent's world pose composed with the local one);
/// they are kept from the last read and worked out again, from the parent's, only after this transform or one
/// above it changed, so a read costs one step up the chain at most and gives exactly what the chain gives.
/// Setting a world value stores the local value that produces it. Children keep their order of attachment.
/// Re-parenting keeps the world pose unless <c>keepWorld</c> is false, and updates active-in-hierarchy.
/// Every change of a pose, a parent or an object's layer bumps a counter on the root of its tree
/// (<see cref="HierarchyVersion"/>), so that a service mirroring the tree (physics) can skip trees that stood still.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private int hierarchyVersion;
    // The world pose as last worked out; stale while worldStale is set. A stale transform's descendants are all
    // stale too (a fresh one's ancestors are all fresh), so marking stops at the first one already marked.
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private bool worldStale = true, matrixStale = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public TransformChildren Children => new(children);
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; PoseChanged(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); PoseChanged(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; PoseChanged(); } }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set { localRotation = MathX.Euler(value); PoseChanged(); }
    }

    public Vector3 Position
    {
        get
        {
            if (worldStale) Refresh();
            return worldPosition;
        }
        set { localPosition = Parent is null ? value : Parent.InverseTransformPoint(value); PoseChanged(); }
    }

    public Quaternion Rotation
    {
        get
        {
            if (worldStale) Refresh();
            return worldRotation;
        }
        set { localRotation = Quaternion.Normalize(Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value); PoseChanged(); }
    }

    // Works the world pose out from the parent's by the chain's own formulas, so a kept value equals a fresh one.
    private void Refresh()
    {
        var parent = Parent;
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            if (parent.worldStale) parent.Refresh();
            Vector3 parentScale = parent.worldScale;
            Quaternion parentRotation = parent.worldRotation;
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * parentScale, parentRotation);
            worldRotation = Quaternion.Normalize(parentRotation * localRotation);
            worldScale = parentScale * localScale;
        }
        worldStale = false;
    }

    // A pose changed here: this transform's world pose and all below it go stale, and the tree's version moves on.
    private void PoseChanged()
    {
        MarkStale();
        MarkChanged();
    }

    private void MarkStale()
    {
        if (worldStale) return; // everything below is stale already
        worldStale = true;
        matrixStale = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkStale();
    }

    /// <summary>The top of this transform's tree (itself when it has no parent).</summary>
    internal Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is { } p) t = p;
            return t;
        }
    }

    /// <summary>Read on a root: changes whenever a pose, a parent or a layer anywhere in its tree changes.</summary>
    internal int HierarchyVersion => hierarchyVersion;

    internal void MarkChanged() => Root.hierarchyVersion++;

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>Product of the scales up the chain (rotation ignored, as for axis-aligned props).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (worldStale) Refresh();
            return worldScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(MathX.Forward, Rotation);
    public Vector3 Right => Vector3.Transform(MathX.Right, Rotation);
    public Vector3 Up => Vector3.Transform(MathX.Up, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        Vector3 s = LossyScale;
        return new Vector3(Divide(local.X, s.X), Divide(local.Y, s.Y), Divide(local.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>The local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldStale) Refresh();
            if (matrixStale)
            {
                worldMatrix = Matrix4x4.CreateScale(worldScale) * Matrix4x4.CreateFromQuaternion(worldRotation) * Matrix4x4.CreateTranslation(worldPosition);
                matrixStale = false;
            }
            return worldMatrix;
        }
    }

    /// <summary>Rotates by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathX.Euler(eulerDegrees);

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    public Transform? Find(string childName)
    {
        foreach (var child in children)
            if (child.SceneObject.Name == childName) return child;
        return null;
    }

    /// <summary>Moves this transform to the end of its parent's children (UI draws later siblings on top).</summary>
    public void SetAsLastSibling()
    {
        if (Parent is null) return;
        var siblings = Parent.children;
        if (siblings[^1] == this) return;
        siblings.Remove(this);
        siblings.Add(this);
    }

    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"{MessageText.Quote(SceneObject.Name)} cannot become a child of its own descendant {MessageText.Quote(parent.SceneObject.Name)}");
        Vector3 keptPosition = Position;
        Quaternion keptRotation = Rotation;
        MarkChanged(); // the tree it leaves
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        PoseChanged(); // the tree it joins, and a new chain above
        if (keepWorld)
        {
            Position = keptPosition;
            Rotation = keptRotation;
        }
        SceneObject.OnParentChanged();
    }

    private static float Divide(float a, float b) => b == 0f ? 0f : a / b;
}
