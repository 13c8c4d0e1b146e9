using System.Numerics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Rendering;

/// <summary>
/// Merges the meshes of a prop of many parts into one, so it draws as one mesh.
/// Contract of <see cref="Combine"/>: the mesh filters of the root and its active descendants (depth first,
/// the root's own first) each give an entry of their mesh and their object's local-to-world matrix; every
/// part's object other than the root is deactivated; the root's filter (added, with a renderer using the first
/// part's material, when it has none) gets one new mesh of all entries. The combined mesh lies in the root's own
/// space (each part's local-to-world carried back by the root's world-to-local), so drawn at the root's transform
/// the parts show exactly where they stood wherever the root stands; a root at the identity gives the world
/// coordinates themselves. Parts keep their colours through their vertex colours;
/// the root's material draws them all. Call it once, before the prop's first frame.
/// </summary>
public static class MeshMerge
{
    public static Mesh Combine(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var filters = new List<MeshFilter>();
        root.GetComponentsInChildren(filters);
        var parts = new List<CombineInstance>(filters.Count);
        Renderer? firstRenderer = null;
        // Drawing applies the root's transform to the result, so the parts go into the root's space, not the world's.
        var worldToRoot = Matrix4x4.Invert(root.Transform.LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        foreach (var f in filters)
        {
            if (f.Mesh is null) continue;
            parts.Add(new CombineInstance(f.Mesh, f.Transform.LocalToWorld * worldToRoot));
            firstRenderer ??= f.SceneObject.GetComponent<MeshRenderer>();
        }
        foreach (var f in filters)
            if (f.SceneObject != root) f.SceneObject.SetActive(false);

        var combined = new Mesh($"{root.Name} (combined)");
        combined.CombineMeshes(parts);
        var own = root.GetComponent<MeshFilter>() ?? root.AddComponent<MeshFilter>();
        own.Mesh = combined;
        if (root.GetComponent<MeshRenderer>() is null)
        {
            var renderer = root.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = firstRenderer?.SharedMaterial;
        }
        root.SetActive(true);
        return combined;
    }
}
