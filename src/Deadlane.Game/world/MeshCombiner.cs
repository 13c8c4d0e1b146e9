using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.World;

/// <summary>
/// Merges a prop built of parts (a bench of planks and legs, a cage of bars) into one mesh on its root when the
/// level starts, so it draws as one. Afterwards every part that had a mesh is inactive and the root is active and
/// draws the merged mesh with its own material (the parts keep their colours in their vertices). The merged mesh is
/// kept in the root's own space, so the prop shows exactly where its parts stood wherever the root stands: the
/// engine's <see cref="MeshMerge"/> does all of it.
/// </summary>
public sealed class MeshCombiner : Component
{
    protected override void OnStart() => CombineMeshes();

    public void CombineMeshes() => MeshMerge.Combine(SceneObject);
}
