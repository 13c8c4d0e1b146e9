using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Game.Inventory;

/// <summary>The tabs of the inventory screen: one shown at a time, and the button of the shown tab cannot be pressed.</summary>
public sealed class InventoryTabs : Component
{
    public Canvas[] tabs = Array.Empty<Canvas>();
    public Button[] buttons = Array.Empty<Button>();
    public int currentTab;

    protected override void OnStart() => SelectTab(currentTab);

    public void SelectTab(int tab)
    {
        foreach (var t in tabs) t.Enabled = false;
        tabs[tab].Enabled = true;
        currentTab = tab;
        UpdateTabButtons();
    }

    public void UpdateTabButtons()
    {
        for (int j = 0; j < buttons.Length; j++) buttons[j].Interactable = j != currentTab;
    }
}
