/*
 * Keeps one shared tally for pistols and knives, driven by the slots' static events. Those events
 * outlive a scene object, so the handlers added on enable must be taken off on disable.
 */
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Inventory;

/// <summary>Counts the player's filled pistol and knife slots and notes in the log when none is filled.</summary>
public sealed class PlayerInventory : Component
{
    public int fillSlot;

    protected override void OnEnable()
    {
        PlayerInventorySlot.setPistol += Plus;
        PlayerInventorySlot.putAwayPistol += Minus;
        PlayerInventorySlot.setKnife += Plus;
        PlayerInventorySlot.putAwayKnife += Minus;
    }

    protected override void OnDisable()
    {
        PlayerInventorySlot.setPistol -= Plus;
        PlayerInventorySlot.putAwayPistol -= Minus;
        PlayerInventorySlot.setKnife -= Plus;
        PlayerInventorySlot.putAwayKnife -= Minus;
    }

    protected override void OnStart()
    {
        if (fillSlot == 0) DebugLog.Log("NotArmed!");
    }

    public void Plus() => fillSlot++;

    public void Minus()
    {
        // With a pistol and a knife equipped the count is 2: putting one away leaves 1 and logs
        // nothing.
        fillSlot--;
        if (fillSlot == 0) DebugLog.Log("NotArmed!");
    }
}
