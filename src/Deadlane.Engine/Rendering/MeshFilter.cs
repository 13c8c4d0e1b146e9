using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Rendering;

/// <summary>The mesh of a scene object, drawn by the <see cref="MeshRenderer"/> beside it.</summary>
[OnePerObject]
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}
