// Channels are declared here before their raisers are built.
#pragma warning disable CS0067

using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Inventory;

/// <summary>
/// An item card of the inventory screen. Tapping cards, unlocking and the reset on death arrive with the
/// inventory; until then it declares the equipping channels that the animation, crosshair, HUD, grenade
/// points and speed tracks hear. A raiser sets the matching GameBools flag before raising.
/// </summary>
public sealed class InventoryItem : Component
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
}
