// Channels are declared here before their raisers are built.
#pragma warning disable CS0067

using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Combat;

/// <summary>
/// A marked point where the character throws a grenade. Its trigger and marks arrive with the grenades;
/// until then it declares the channel that the movement and the animation hear.
/// </summary>
public sealed class GranadePoint : Component
{
    /// <summary>The character reached a grenade point with a grenade equipped.</summary>
    public static event Action? throwGrenade;
}
