// The channel is declared here before its raiser is built.
#pragma warning disable CS0067

using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.World;

/// <summary>
/// A spinning pickup icon of the level. The spin arrives with the world props; until then it declares the channel
/// on which the special points would hear a point picked up. Nothing raises it yet, so no point is ever gained.
/// </summary>
public sealed class AnimateObject : Component
{
    /// <summary>A special point was picked up.</summary>
    public static event Action? getpoint;
}
