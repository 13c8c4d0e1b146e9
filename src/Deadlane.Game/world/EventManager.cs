using Deadlane.Engine.Channels;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.World;

/// <summary>UI buttons reach the level through these channels: the inventory opens or closes, the player sets off again.</summary>
public sealed class EventManager : Component
{
    public static event Action? isOpen;
    public static event Action? isClosed;
    public static event Action? doorOpen;

    public void InventoryOpen() => Channel.Raise(isOpen);
    public void InventoryClosed() => Channel.Raise(isClosed);
    public void OpenDoor() => Channel.Raise(doorOpen);
}
