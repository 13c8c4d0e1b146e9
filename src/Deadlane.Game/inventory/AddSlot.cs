using System.Collections;
using System.Globalization;
using Deadlane.Engine.Channels;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Game.Inventory;

/// <summary>
/// The shop of extra equipment slots. Each press of the buy button starts a run that looks at one slot a frame,
/// in order, and buys the first inactive one: it is switched on, the money goes down by the price and the price
/// doubles (1, 2, 4...). A run ends as soon as there is nothing left to buy, and the button goes once every slot
/// is sold. Bought slots last until the scene is loaded again. The label always reads "$" and the next price; a
/// press the money cannot cover says so on the inventory's notice line as well as in the log.
/// </summary>
public sealed class AddSlot : Component
{
    /// <summary>A slot was bought; the money has already been lowered.</summary>
    public static event Action? slotPurchase;

    public int slotPrise = 1;
    public SceneObject[] slot = Array.Empty<SceneObject>();
    public SceneObject? button;
    public Text? slotPrisetext;
    public InventoryNotice? notice;

    public const string SlotBought = "Gear slot bought";

    protected override void OnStart() => ShowPrice();

    private void ShowPrice()
    {
        if (slotPrisetext is not null) slotPrisetext.Value = "$" + slotPrise.ToString(CultureInfo.InvariantCulture);
    }

    public void ByeSlot() => StartRoutine(Slot());

    private IEnumerator Slot()
    {
        int slotIndex = 0;
        bool stop = false;
        while (!stop)
        {
            // With every slot sold (or none to sell) a run would walk the array for ever; it stops here instead.
            if (AllSold())
            {
                HideButton();
                stop = true;
            }
            else if (ExpManager.exp < slotPrise)
            {
                DebugLog.Log("No money!");
                notice?.Show(ItemPrice.NotEnoughMoney);
                stop = true;
                yield return null;
                continue;
            }
            else if (slot[slotIndex].ActiveInHierarchy)
            {
                slotIndex = (slotIndex + 1) % slot.Length;
            }
            else
            {
                slot[slotIndex].SetActive(true);
                ExpManager.exp -= slotPrise;
                slotPrise *= 2;
                ShowPrice();
                Channel.Raise(slotPurchase);
                notice?.Show(SlotBought);
                stop = true;
            }
            if (AllSold()) HideButton();
            yield return null;
        }
    }

    private bool AllSold()
    {
        foreach (var s in slot)
            if (!s.ActiveInHierarchy) return false;
        return true;
    }

    private void HideButton()
    {
        if (button is not null && button.ActiveSelf) button.SetActive(false);
    }
}
