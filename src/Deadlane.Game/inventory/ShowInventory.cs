// Channels are declared here before their raisers are built.
#pragma warning disable CS0067

using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Inventory;

/// <summary>
/// The inventory screen and the HUD's counters. They arrive with the inventory; until then it declares the
/// channel on which the attack buttons learn that a special attack is available.
/// </summary>
public sealed class ShowInventory : Component
{
    /// <summary>The player asked for a special attack and special points are available.</summary>
    public static event Action? specialAttack;
}
