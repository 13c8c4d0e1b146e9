// Channels are declared here before their raisers are built.
#pragma warning disable CS0067

using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.World;

/// <summary>
/// The checkpoint keeper on the character. Its checkpoint contact, the stored position and the respawn
/// arrive with the checkpoints; until then it declares the channels that the movement and the screens hear.
/// </summary>
public sealed class SaveSystem : Component
{
    /// <summary>The character touched a checkpoint (raised before the position is stored).</summary>
    public static event Action? chackPoint;

    /// <summary>The checkpoint offers the inventory.</summary>
    public static event Action? inventory;
}
