using Deadlane.Engine.SceneModel;
using Deadlane.Game.Core;
using Deadlane.Game.Inventory;

namespace Deadlane.Game.Combat;

/// <summary>
/// Shows the character's shield exactly while it is equipped: as the shield flag stands at the start, and
/// again whenever an item card sets or puts away the shield (the handler re-reads the flag, whichever fired).
/// </summary>
public sealed class ShieldCarrier : Component
{
    public SceneObject? shield;

    protected override void OnEnable()
    {
        InventoryItem.setSh += Follow;
        InventoryItem.putAwaySh += Follow;
    }

    protected override void OnDisable()
    {
        InventoryItem.setSh -= Follow;
        InventoryItem.putAwaySh -= Follow;
    }

    protected override void OnStart() => Follow();

    public void Follow()
    {
        if (shield is not null && shield.ActiveSelf != GameBools.shieldActive) shield.SetActive(GameBools.shieldActive);
    }
}
