using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Art;

/// <summary>
/// The box-and-capsule look of a humanoid, one mesh per bone in that bone's own space (the bone's pivot at the
/// origin, limbs hanging along -Y), so that each part follows its bone. Bone names and pivots are those of the
/// shared rig (Pelvis at 1.0 above the root, Spine, Head, UpperArm/LowerArm/UpperLeg/LowerLeg .L and .R).
/// <see cref="Dress"/> puts the parts on any tree with those bone names (a physics rig, say) as skinned mesh
/// renderers on the bones, plus a soft shadow on the root; <see cref="Build"/> makes a bare bone tree and dresses it.
/// The meshes of one look are built once and shared by every figure wearing it.
/// </summary>
public static class HumanoidLook
{
    public static readonly IReadOnlyList<(string bone, string parent, Vector3 pivot)> Bones = new[]
    {
        ("Pelvis", "", new Vector3(0f, 1.0f, 0f)),
        ("Spine", "Pelvis", new Vector3(0f, 0.1f, 0f)),
        ("Head", "Spine", new Vector3(0f, 0.55f, 0f)),
        ("UpperArm.L", "Spine", new Vector3(-0.22f, 0.45f, 0f)),
        ("LowerArm.L", "UpperArm.L", new Vector3(0f, -0.3f, 0f)),
        ("UpperArm.R", "Spine", new Vector3(0.22f, 0.45f, 0f)),
        ("LowerArm.R", "UpperArm.R", new Vector3(0f, -0.3f, 0f)),
        ("UpperLeg.L", "Pelvis", new Vector3(-0.1f, 0f, 0f)),
        ("LowerLeg.L", "UpperLeg.L", new Vector3(0f, -0.45f, 0f)),
        ("UpperLeg.R", "Pelvis", new Vector3(0.1f, 0f, 0f)),
        ("LowerLeg.R", "UpperLeg.R", new Vector3(0f, -0.45f, 0f)),
    };

    private static readonly Dictionary<HumanoidColors, Dictionary<string, Mesh>> meshSets = new();
    private static readonly object gate = new();

    /// <summary>A bare rig of the shared bone names, dressed in <paramref name="colors"/>, standing at the origin facing +Z.</summary>
    public static SceneObject Build(string name, HumanoidColors colors, Material? material = null, Material? shadow = null)
    {
        var root = new SceneObject(name);
        var made = new Dictionary<string, SceneObject>();
        foreach (var (bone, parent, pivot) in Bones)
        {
            var obj = new SceneObject(bone);
            obj.Transform.LocalPosition = pivot;
            obj.Transform.SetParent(parent.Length == 0 ? root.Transform : made[parent].Transform, keepWorld: false);
            made[bone] = obj;
        }
        Dress(root, colors, material, shadow);
        return root;
    }

    /// <summary>
    /// Puts a skinned mesh renderer with this look's part on every bone of <paramref name="root"/>'s tree that has a
    /// bone name, and a shadow renderer on the root (it also gives the figure something that is always drawn, for
    /// visibility). Returns how many bones were dressed.
    /// </summary>
    public static int Dress(SceneObject root, HumanoidColors colors, Material? material = null, Material? shadow = null)
    {
        var parts = MeshesFor(colors);
        int dressed = 0;
        Walk(root);
        if (root.GetComponent<MeshFilter>() is null)
        {
            root.AddComponent<MeshFilter>().Mesh = SharedShadow;
            var under = root.AddComponent<MeshRenderer>();
            under.SharedMaterial = shadow;
            // Seen whenever any part of the standing figure could be, so a model that hides its parts out of view shows them again in time.
            under.CullingBox = FigureBox;
        }
        return dressed;

        void Walk(SceneObject obj)
        {
            if (parts.TryGetValue(obj.Name, out var mesh) && obj.GetComponent<SkinnedMeshRenderer>() is null)
            {
                var r = obj.AddComponent<SkinnedMeshRenderer>();
                r.SharedMesh = mesh;
                r.SharedMaterial = material;
                dressed++;
            }
            foreach (var child in obj.Transform.Children) Walk(child.SceneObject);
        }
    }

    /// <summary>The box a standing figure (arms out, a lunge) stays within, in its root's space: its shadow's culling box.</summary>
    public static readonly Bounds FigureBox = new(new Vector3(0f, 1f, 0f), new Vector3(0.9f, 1.1f, 0.9f));

    private static Mesh? sharedShadow;
    private static Mesh SharedShadow { get { lock (gate) return sharedShadow ??= PropMeshes.Build(PropMeshes.BlobShadow)!; } }

    /// <summary>The part meshes of a look by bone name, built on first use.</summary>
    public static IReadOnlyDictionary<string, Mesh> MeshesFor(HumanoidColors c)
    {
        lock (gate)
        {
            if (meshSets.TryGetValue(c, out var set)) return set;
            set = new Dictionary<string, Mesh>
            {
                ["Pelvis"] = Part(c, "Pelvis", b => b.WithColor(c.Trousers).Box(new Vector3(0, -0.03f, 0), new Vector3(0.34f, 0.24f, 0.21f))),
                ["Spine"] = Part(c, "Spine", b =>
                {
                    b.WithColor(c.Shirt).Box(new Vector3(0, 0.26f, 0), new Vector3(0.4f, 0.5f, 0.23f));
                    b.WithColor((c.Shirt * 0.85f) with { W = 1f }).Box(new Vector3(0, 0.03f, 0), new Vector3(0.36f, 0.08f, 0.21f));
                    b.WithColor(c.Skin).Cylinder(new Vector3(0, 0.53f, 0), 0.06f, 0.1f, 8);
                }),
                ["Head"] = Part(c, "Head", b =>
                {
                    b.WithColor(c.Skin).Box(new Vector3(0, 0.15f, 0), new Vector3(0.23f, 0.27f, 0.25f));
                    if (c.Hair is { } hair)
                    {
                        b.WithColor(hair).Box(new Vector3(0, 0.3f, -0.01f), new Vector3(0.25f, 0.07f, 0.27f));
                        b.WithColor(hair).Box(new Vector3(0, 0.2f, -0.125f), new Vector3(0.25f, 0.2f, 0.04f));
                    }
                    b.WithColor(c.Eyes);
                    b.Box(new Vector3(-0.055f, 0.17f, 0.126f), new Vector3(0.045f, 0.035f, 0.01f));
                    b.Box(new Vector3(0.055f, 0.17f, 0.126f), new Vector3(0.045f, 0.035f, 0.01f));
                }),
                ["UpperArm.L"] = Limb(c, "UpperArm.L", c.Shirt, 0.3f, 0.062f, null),
                ["UpperArm.R"] = Limb(c, "UpperArm.R", c.Shirt, 0.3f, 0.062f, null),
                ["LowerArm.L"] = Limb(c, "LowerArm.L", c.Skin, 0.28f, 0.05f, c.Skin),
                ["LowerArm.R"] = Limb(c, "LowerArm.R", c.Skin, 0.28f, 0.05f, c.Skin),
                ["UpperLeg.L"] = Limb(c, "UpperLeg.L", c.Trousers, 0.45f, 0.08f, null),
                ["UpperLeg.R"] = Limb(c, "UpperLeg.R", c.Trousers, 0.45f, 0.08f, null),
                ["LowerLeg.L"] = Shin(c, "LowerLeg.L"),
                ["LowerLeg.R"] = Shin(c, "LowerLeg.R"),
            };
            meshSets[c] = set;
            return set;
        }
    }

    private static Mesh Part(HumanoidColors c, string bone, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.ToMesh($"{c.Name}.{bone}");
    }

    private static Mesh Limb(HumanoidColors c, string bone, Vector4 color, float length, float radius, Vector4? hand) => Part(c, bone, b =>
    {
        b.WithColor(color).Capsule(new Vector3(0, -length * 0.5f, 0), radius, length + radius, 8, 4);
        if (hand is { } h) b.WithColor(h).Box(new Vector3(0, -length - 0.02f, 0.01f), new Vector3(0.08f, 0.1f, 0.05f));
    });

    private static Mesh Shin(HumanoidColors c, string bone) => Part(c, bone, b =>
    {
        b.WithColor(c.Trousers).Capsule(new Vector3(0, -0.22f, 0), 0.068f, 0.5f, 8, 4);
        b.WithColor(c.Shoes).Box(new Vector3(0, -0.49f, 0.04f), new Vector3(0.12f, 0.09f, 0.26f));
    });
}
