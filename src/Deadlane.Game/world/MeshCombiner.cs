using System.Numerics;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.World;

/// <summary>
/// Merges a prop built of parts (a bench of planks and legs, a cage of bars) into one mesh on its root when the
/// level starts, so it draws as one. Afterwards every part that had a mesh is inactive and the root is active and
/// draws the merged mesh with its own material (the parts keep their colours in their vertices). The merged mesh is
/// kept in the root's own space, so the prop shows exactly where its parts stood wherever the root stands.
/// </summary>
public sealed class MeshCombiner : Component
{
    protected override void OnStart() => CombineMeshes();

    public void CombineMeshes()
    {
        var filters = new List<MeshFilter>();
        SceneObject.GetComponentsInChildren(filters);
        // Each part is carried into the root's space, not the world's: the root's transform is applied once more
        // when the merged mesh is drawn, and only that once.
        var toWorld = Transform.LocalToWorld;
        var worldToRoot = Matrix4x4.Invert(toWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        var entries = new List<CombineInstance>(filters.Count);
        Deadlane.Engine.Assets.Material? firstMaterial = null;
        foreach (var filter in filters)
        {
            if (filter.Mesh is not null)
            {
                entries.Add(new CombineInstance(filter.Mesh, filter.Transform.LocalToWorld * worldToRoot));
                firstMaterial ??= filter.SceneObject.GetComponent<MeshRenderer>()?.SharedMaterial;
            }
            filter.SceneObject.SetActive(false);
        }

        var own = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        var merged = new Mesh($"{SceneObject.Name} (combined)");
        merged.CombineMeshes(entries);
        own.Mesh = merged;
        if (GetComponent<MeshRenderer>() is null) SceneObject.AddComponent<MeshRenderer>().SharedMaterial = firstMaterial;
        SceneObject.SetActive(true);
    }
}
