using Deadlane.Engine.SceneModel;
using Deadlane.Game.Core;

namespace Deadlane.Game.Inventory;

/// <summary>
/// The HUD's equipped-item icons (knife, pistol, grenade, shield), each shown exactly while its item is equipped.
/// They follow the item cards; equipping by dragging shows only at the next card change.
/// </summary>
public sealed class EqipIcons : Component
{
    public SceneObject[] icons = Array.Empty<SceneObject>();

    protected override void OnEnable()
    {
        InventoryItem.setKnife += IconsManager;
        InventoryItem.putAwayKnife += IconsManager;
        InventoryItem.setPistol += IconsManager;
        InventoryItem.putAwayPistol += IconsManager;
        InventoryItem.setGr += IconsManager;
        InventoryItem.putAwayGr += IconsManager;
        InventoryItem.setSh += IconsManager;
        InventoryItem.putAwaySh += IconsManager;
    }

    protected override void OnDisable()
    {
        InventoryItem.setKnife -= IconsManager;
        InventoryItem.putAwayKnife -= IconsManager;
        InventoryItem.setPistol -= IconsManager;
        InventoryItem.putAwayPistol -= IconsManager;
        InventoryItem.setGr -= IconsManager;
        InventoryItem.putAwayGr -= IconsManager;
        InventoryItem.setSh -= IconsManager;
        InventoryItem.putAwaySh -= IconsManager;
    }

    protected override void OnStart() => IconsManager();

    public void IconsManager()
    {
        Show(0, GameBools.knifeActive);
        Show(1, GameBools.pistolActive);
        Show(2, GameBools.grenadeActive);
        Show(3, GameBools.shieldActive);
    }

    private void Show(int index, bool shown)
    {
        if (index < icons.Length && icons[index] is { } icon && icon.ActiveSelf != shown) icon.SetActive(shown);
    }
}
