using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.World;

/// <summary>Marks a checkpoint: the character's <see cref="SaveSystem"/> stores its position when it touches one.</summary>
public sealed class RespawnManager : Component
{
    /// <summary>Reaching this checkpoint also offers the inventory.</summary>
    public bool inventoryAvailable;
}
