using Deadlane.Engine.Channels;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.World;

/// <summary>A UI button asks the security camera to show its view.</summary>
public sealed class CamSignal : Component
{
    public static event Action? useCam;

    public void UseCamera() => Channel.Raise(useCam);
}
