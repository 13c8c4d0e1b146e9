using Deadlane.Engine.Channels;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.World;

namespace Deadlane.Game.Inventory;

/// <summary>
/// The inventory screen: it comes up when the chest's lid has swung open and goes as the lid starts to close. A
/// weapon dropped into a player slot while special points are available brings up the pop-up, which asks for
/// the special attack or is closed again by the player.
/// </summary>
public sealed class ShowInventory : Component
{
    /// <summary>The player asked for a special attack and special points are available.</summary>
    public static event Action? specialAttack;

    public Canvas? canvas;
    public Canvas? popUp;

    protected override void OnEnable()
    {
        RotateObject.canvasOn += OnCanvas;
        RotateObject.canvasOff += OffCanvas;
        PlayerInventorySlot.showPopUp += PopUpCanvas;
    }

    protected override void OnDisable()
    {
        RotateObject.canvasOn -= OnCanvas;
        RotateObject.canvasOff -= OffCanvas;
        PlayerInventorySlot.showPopUp -= PopUpCanvas;
    }

    public void OnCanvas()
    {
        if (canvas is not null && !canvas.Enabled) canvas.Enabled = true;
    }

    public void OffCanvas()
    {
        if (canvas is not null && canvas.Enabled) canvas.Enabled = false;
    }

    public void PopUpCanvas()
    {
        if (popUp is not null && !popUp.Enabled) popUp.Enabled = true;
    }

    /// <summary>The pop-up's close button.</summary>
    public void ClosePopUp()
    {
        if (popUp is not null && popUp.Enabled) popUp.Enabled = false;
    }

    public void SpesialAttack()
    {
        if (SpecialPoints.pointsAvailable) Channel.Raise(specialAttack);
    }
}
