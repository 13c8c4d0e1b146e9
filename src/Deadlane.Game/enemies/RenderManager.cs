using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Enemies;

/// <summary>
/// Keeps a model's skinned meshes switched off while no camera sees it, so an enemy far down the road or behind
/// the camera costs the frame nothing to draw. The renderer on the model's own object (the figure's shadow, whose
/// culling box covers the whole figure) stays on and drives the notifications; a model nobody has seen yet starts
/// with its meshes off, and the first visibility pass that sees it switches them on before anything is drawn.
/// </summary>
public sealed class RenderManager : Component, IVisibilityHandler
{
    public SkinnedMeshRenderer[] meshes = Array.Empty<SkinnedMeshRenderer>();

    protected override void OnStart()
    {
        var found = new List<SkinnedMeshRenderer>();
        SceneObject.GetComponentsInChildren(found);
        meshes = found.ToArray();
        // Without a renderer of its own nothing would ever report it seen again: then the meshes stay on.
        var driver = GetComponent<Renderer>();
        if (driver is not null && driver is not SkinnedMeshRenderer && !driver.IsVisible) Show(false);
    }

    public void OnBecameVisible() => Show(true);

    public void OnBecameInvisible() => Show(false);

    private void Show(bool on)
    {
        foreach (var mesh in meshes)
            if (mesh is not null && !mesh.IsDestroyed) mesh.Enabled = on;
    }
}
