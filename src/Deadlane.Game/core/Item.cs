using Deadlane.Engine.Assets;
using Deadlane.Engine.Content;

namespace Deadlane.Game.Core;

/// <summary>
/// One kind of inventory item. Users test the four kind flags one after another and act on every flag that
/// is set; an item is authored with exactly one of them, and nothing here enforces it.
/// </summary>
public sealed class Item : DataAsset
{
    /// <summary>Picture of the item on cards and draggable icons.</summary>
    [Required] public Sprite icon = null!;
    public bool pistol;
    public bool knife;
    public bool grenade;
    public bool shield;
}
