using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its own object.</summary>
[OnePerObject]
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    public override Mesh? DrawnMesh
    {
        get
        {
            if (filter is null || filter.IsDestroyed || filter.SceneObject != SceneObject) filter = GetComponent<MeshFilter>();
            return filter?.Mesh;
        }
    }
}
