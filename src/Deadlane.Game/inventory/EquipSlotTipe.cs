using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Inventory;

/// <summary>
/// An equipment slot of the item cards: which kinds it takes. It is empty while nothing hangs under it, so its
/// label and frame are drawn beside it, never inside; a card placed in it becomes its child.
/// </summary>
public sealed class EquipSlotTipe : Component
{
    public bool knife;
    public bool pistol;
    /// <summary>Takes the grenade or the shield, one of them at a time.</summary>
    public bool equip;

    public bool IsEmpty => Transform.ChildCount == 0;
}
