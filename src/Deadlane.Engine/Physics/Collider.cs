using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Physics;

/// <summary>
/// Base of every collider. A trigger volume reports entry and exit to the components of both objects
/// instead of pushing them apart. The physics service supplies the shapes and the world.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>True for a trigger volume: overlaps are reported, never resolved.</summary>
    public bool IsTrigger { get; set; }
}
