using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.UI;

/// <summary>
/// Something a canvas draws in its object's <see cref="UiRect"/> (added when the object has none).
/// A graphic that is active and a <see cref="RaycastTarget"/> catches the pointer over its rectangle,
/// so pointer events go to its object (and up its parents) and not to what lies below.
/// </summary>
public abstract class Graphic : Component
{
    private UiRect? rect;

    /// <summary>Red, green, blue, alpha in 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>The material to draw with; none draws with the backend's default.</summary>
    public Material? Material { get; set; }

    public bool RaycastTarget { get; set; } = true;

    public UiRect Rect => rect ??= GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    protected internal override void OnCreate() => _ = Rect;
}
