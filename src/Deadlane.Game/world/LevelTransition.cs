// Channels are declared here before their raisers are built.
#pragma warning disable CS0067

using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.World;

/// <summary>
/// The level exit. Its trigger, camera sequence and door arrive with the level exit; until then it declares
/// the channels that the movement, the item cards and the screens hear.
/// </summary>
public sealed class LevelTransition : Component
{
    /// <summary>The character entered the exit: the movement controls are hidden.</summary>
    public static event Action? turnOffCanvas;

    /// <summary>The exit camera sequence ended: the level is complete.</summary>
    public static event Action? levelComplete;
}
