using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Rendering;

/// <summary>
/// A renderer that carries its own mesh and follows its object (a character's body part on its bone). Its
/// mesh is moved rigidly by the bone it sits on; the bone's pose is the skin.
/// </summary>
[OnePerObject]
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh { get; set; }

    public override Mesh? DrawnMesh => SharedMesh;
}
