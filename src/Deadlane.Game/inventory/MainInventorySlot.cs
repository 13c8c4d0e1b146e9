using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Game.Inventory;

/// <summary>
/// A cell of the bag. An empty cell of the right kind takes a dropped icon as where it will rest; it equips
/// nothing. A full cell, or one of another kind, leaves the icon to go back where its drag began.
/// </summary>
public sealed class MainInventorySlot : Component, IDropHandler
{
    public bool pistolSlot;
    public bool knifeSlot;
    /// <summary>Takes the grenade and the shield.</summary>
    public bool equip;

    public void OnDrop(PointerEventData eventData)
    {
        if (Transform.ChildCount > 0) return;
        var icon = eventData.PointerDrag?.GetComponent<DraggableItem>();
        if (icon?.item is not { } item) return;
        if ((pistolSlot && item.pistol) || (knifeSlot && item.knife) || (equip && item.grenade) || (equip && item.shield))
            icon.PlaceIn(SceneObject);
    }
}
