namespace Deadlane.Engine.Navigation;

/// <summary>Whether a path reaches its goal.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The corners lead from the start to the goal over the mesh.</summary>
    Complete,

    /// <summary>No path: the start or the goal has no mesh point near it, or they are not connected.</summary>
    Invalid,
}
