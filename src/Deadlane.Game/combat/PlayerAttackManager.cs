using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Combat;

/// <summary>A marker on the character that levels may carry; it has no settings and does nothing.</summary>
public sealed class PlayerAttackManager : Component
{
}
