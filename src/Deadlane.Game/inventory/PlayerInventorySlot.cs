using Deadlane.Engine.Channels;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Core;

namespace Deadlane.Game.Inventory;

/// <summary>
/// One of the player's equipment slots. An empty slot of the right kind takes a dropped icon whose item can be
/// dragged: the item's flag is set and its set channel raised (the weapon model, the slot picture and the fill
/// count hear the pistol and knife ones), and a weapon dropped in while special points are available brings up
/// the pop-up. The slot then listens to the icon, and the moment the icon is lifted out it takes the item off
/// and stops listening. A raiser sets the matching GameBools flag before raising.
/// </summary>
public sealed class PlayerInventorySlot : Component, IDropHandler
{
    public static event Action? setPistol;
    public static event Action? putAwayPistol;
    public static event Action? setKnife;
    public static event Action? putAwayKnife;
    public static event Action? setGr;
    public static event Action? putAwayGr;
    public static event Action? setSh;
    public static event Action? putAwaySh;
    public static event Action? showPopUp;

    public bool pistolSlot;
    public bool knifeSlot;
    /// <summary>Takes the grenade and the shield.</summary>
    public bool equip;

    public void OnDrop(PointerEventData eventData) => Take(eventData.PointerDrag?.GetComponent<DraggableItem>());

    /// <summary>Equips the icon's item in this slot when the slot is empty and of its kind.</summary>
    public void Take(DraggableItem? icon)
    {
        if (Transform.ChildCount > 0) return;
        if (icon is null || !icon.isBuying || icon.item is not { } item) return;
        if (pistolSlot && item.pistol)
        {
            Attach(icon);
            DebugLog.Log("Pistol");
            GameBools.pistolActive = true;
            Channel.Raise(setPistol);
            PopUp();
        }
        if (knifeSlot && item.knife)
        {
            Attach(icon);
            DebugLog.Log("Knife");
            GameBools.knifeActive = true;
            Channel.Raise(setKnife);
            PopUp();
        }
        if (!equip) return;
        if (item.grenade)
        {
            Attach(icon);
            GameBools.grenadeActive = true;
            Channel.Raise(setGr);
        }
        if (item.shield)
        {
            Attach(icon);
            GameBools.shieldActive = true;
            Channel.Raise(setSh);
        }
    }

    private static void PopUp()
    {
        if (!SpecialPoints.pointsAvailable) return;
        Channel.Raise(showPopUp);
        DebugLog.Log("PopUp");
    }

    private void Attach(DraggableItem icon)
    {
        icon.PlaceIn(SceneObject);
        icon.drag += FreeSlot;
    }

    /// <summary>The icon in this slot is being lifted out: the item comes off.</summary>
    public void FreeSlot()
    {
        if (Transform.ChildCount != 1) return;
        var icon = Transform.GetChild(0).SceneObject.GetComponent<DraggableItem>();
        if (icon is null) return;
        if (icon.item is { } item)
        {
            if (item.pistol)
            {
                DebugLog.Log("Empty");
                GameBools.pistolActive = false;
                Channel.Raise(putAwayPistol);
            }
            if (item.knife)
            {
                DebugLog.Log("Empty");
                GameBools.knifeActive = false;
                Channel.Raise(putAwayKnife);
            }
            if (item.grenade)
            {
                GameBools.grenadeActive = false;
                Channel.Raise(putAwayGr);
            }
            if (item.shield)
            {
                GameBools.shieldActive = false;
                Channel.Raise(putAwaySh);
            }
        }
        icon.drag -= FreeSlot;
    }
}
