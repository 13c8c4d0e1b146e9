// Channels are declared here before their raisers are built.
#pragma warning disable CS0067

using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Inventory;

/// <summary>
/// An equipment slot of the inventory screen that takes a dragged item icon. Dropping and taking icons arrive
/// with the inventory; until then it declares the channels that the weapon models, the slot pictures and the
/// fill counter hear. A raiser sets the matching GameBools flag before raising.
/// </summary>
public sealed class PlayerInventorySlot : Component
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
