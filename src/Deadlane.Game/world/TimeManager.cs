using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.World;

/// <summary>A marker a level may carry; it has no fields and does nothing.</summary>
public sealed class TimeManager : Component
{
}
