/*
 * Drags item icons between bag cells and player slots and checks that the icon's parent, the
 * GameBools flags, the count of filled slots, the status picture and the raised events all agree.
 * Build lays out the scene and starts it, the tests then attach a recorder and call Drag, which
 * runs a whole lift and drop. Lifting an icon out of a player slot raises its put-away event and
 * settling into one raises its set event, so a move between slots is heard as a pair. The events
 * are static, so each handler added by hand is removed in a finally.
 */
using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Inventory;
using Deadlane.Game.Tests.Combat;

namespace Deadlane.Game.Tests.Inventory;

/// <summary>Dragging item icons between the bag and the player's slots with the real pointer.</summary>
[Collection("Static state")]
public class DragAndDropTests
{
    private sealed class Bag
    {
        /// <summary>
        /// The members are required, so a place or icon added here does not compile until Build
        /// fills it in.
        /// </summary>
        public required MainInventorySlot PistolCell, KnifeCell, GearCell;
        public required PlayerInventorySlot PistolSlot, SecondPistolSlot, KnifeSlot, GearSlot;
        public required DraggableItem Pistol, Knife, Grenade;
        public required PlayerInventory Count;
        public required Image PistolPicture;
    }

    /// <summary>
    /// Call it once for each world, as it also starts the scene. With the default of 0 points a
    /// weapon drop raises no showPopUp, which is why the other tests can expect the set event
    /// alone.
    /// </summary>
    private static Bag Build(InventoryWorld w, int points = 0)
    {
        var bar = w.Root("Bar");
        var count = bar.AddComponent<PlayerInventory>();
        var special = bar.AddComponent<SpecialPoints>();
        // Set before Start because the pop-up depends on the points the level started with.
        special.point = points;
        var pistolCell = w.Cell("PistolCell", new Vector2(100, 150), pistolSlot: true);
        var knifeCell = w.Cell("KnifeCell", new Vector2(250, 150), knifeSlot: true);
        var gearCell = w.Cell("GearCell", new Vector2(400, 150), equip: true);
        var pistolSlot = w.PlayerSlot("PistolSlot", new Vector2(100, 450), pistolSlot: true);
        var secondPistolSlot = w.PlayerSlot("SecondPistolSlot", new Vector2(250, 450), pistolSlot: true);
        var knifeSlot = w.PlayerSlot("KnifeSlot", new Vector2(400, 450), knifeSlot: true, pistolSlot: false);
        // It takes both kinds of weapon but has equip off, which makes it the slot that must
        // refuse the grenade.
        var gearSlot = w.PlayerSlot("GearSlot", new Vector2(550, 450), pistolSlot: true, knifeSlot: true, equip: false);
        var picture = w.Ui("PistolPicture", null, new Vector2(100, 560), new Vector2(40, 40));
        var status = picture.AddComponent<SlotStatuse>();
        status.slot = picture.GetComponent<Image>();
        (status.pistol, status.empty, status.pistolIco, status.knifeIco) = (true, new Sprite("Ring"), new Sprite("Pistol"), new Sprite("Knife"));
        var bag = new Bag
        {
            PistolCell = pistolCell, KnifeCell = knifeCell, GearCell = gearCell,
            PistolSlot = pistolSlot, SecondPistolSlot = secondPistolSlot, KnifeSlot = knifeSlot, GearSlot = gearSlot,
            Pistol = w.Icon(w.Pistol, pistolCell), Knife = w.Icon(w.Knife, knifeCell), Grenade = w.Icon(w.Grenade, gearCell),
            Count = count, PistolPicture = status.slot!,
        };
        // Comes last so that the start hooks find the finished layout. They already write to the
        // log and draw the empty picture, which the first test reads straight after Build.
        w.Start();
        return bag;
    }

    /// <summary>
    /// These are the events of PlayerInventorySlot. InventoryItem has events of the same names for
    /// the cards, and a drag is not expected to be heard there.
    /// </summary>
    private static Heard Slots() => new Heard()
        .On("setPistol", h => PlayerInventorySlot.setPistol += h, h => PlayerInventorySlot.setPistol -= h)
        .On("putAwayPistol", h => PlayerInventorySlot.putAwayPistol += h, h => PlayerInventorySlot.putAwayPistol -= h)
        .On("setKnife", h => PlayerInventorySlot.setKnife += h, h => PlayerInventorySlot.setKnife -= h)
        .On("putAwayKnife", h => PlayerInventorySlot.putAwayKnife += h, h => PlayerInventorySlot.putAwayKnife -= h)
        .On("setGr", h => PlayerInventorySlot.setGr += h, h => PlayerInventorySlot.setGr -= h)
        .On("showPopUp", h => PlayerInventorySlot.showPopUp += h, h => PlayerInventorySlot.showPopUp -= h);

    /// <summary>
    /// Needs a parent: a component on a root object would throw here.
    /// </summary>
    private static string Under(Component c) => c.Transform.Parent!.SceneObject.Name;

    [Fact]
    public void A_pistol_dropped_into_a_pistol_slot_arms_the_player_and_dragged_back_to_the_bag_disarms()
    {
        using var w = new InventoryWorld();
        var bag = Build(w);
        Assert.Equal("Ring", bag.PistolPicture.Sprite!.Name);
        Assert.Contains("NotArmed!", w.Log);
        using var heard = Slots();
        // The slot hears the drop while the icon is still lifted; the end of the drag settles it there after.
        string? parentAtDrop = null;
        void AtDrop() => parentAtDrop = Under(bag.Pistol);
        PlayerInventorySlot.setPistol += AtDrop;
        try { w.Drag(bag.Pistol.SceneObject, bag.PistolSlot.SceneObject); }
        finally { PlayerInventorySlot.setPistol -= AtDrop; }
        // While lifted, the icon hangs under the Inventory object. Had it been settled before the
        // event was raised, this would already read "PistolSlot".
        Assert.Equal("Inventory", parentAtDrop);
        Assert.Equal("PistolSlot", Under(bag.Pistol));
        Assert.Equal(bag.PistolSlot.GetComponent<UiRect>()!.ScreenRect.Center, bag.Pistol.GetComponent<UiRect>()!.ScreenRect.Center);
        // The icon has to take the pointer again after the drop, or the drag back to the bag below
        // could not pick it up.
        Assert.True(bag.Pistol.image!.RaycastTarget);
        Assert.Equal(new[] { "setPistol" }, heard.Order);
        Assert.True(GameBools.pistolActive);
        Assert.Equal(1, bag.Count.fillSlot);
        Assert.Equal("Pistol", bag.PistolPicture.Sprite!.Name);
        Assert.Contains("Pistol", w.Log);

        // Both are compared in full below, and the log still holds the "NotArmed!" from Build, so
        // earlier entries would break the exact match.
        w.Log.Clear();
        heard.Clear();
        w.Drag(bag.Pistol.SceneObject, bag.PistolCell.SceneObject);
        Assert.Equal("PistolCell", Under(bag.Pistol));
        Assert.Equal(new[] { "putAwayPistol" }, heard.Order);
        Assert.False(GameBools.pistolActive);
        Assert.Equal(0, bag.Count.fillSlot);
        Assert.Equal(new[] { "Empty", "NotArmed!" }, w.Log);
        Assert.Equal("Ring", bag.PistolPicture.Sprite!.Name);
    }

    [Fact]
    public void Dragging_the_pistol_from_one_pistol_slot_to_another_puts_it_away_and_sets_it_again()
    {
        using var w = new InventoryWorld();
        var bag = Build(w);
        w.Drag(bag.Pistol.SceneObject, bag.PistolSlot.SceneObject);
        // Attached after the first drag, so that its setPistol is not part of the expected pair.
        using var heard = Slots();
        var counts = new List<int>();
        void Count() => counts.Add(bag.Count.fillSlot);
        // Handlers run in the order they were added, and Count joins after the ones from Build, so
        // it reads fillSlot once they have updated it. From 1 filled slot the lift gives 0 and the
        // drop gives 1, hence { 0, 1 }.
        PlayerInventorySlot.putAwayPistol += Count;
        PlayerInventorySlot.setPistol += Count;
        try { w.Drag(bag.Pistol.SceneObject, bag.SecondPistolSlot.SceneObject); }
        finally
        {
            PlayerInventorySlot.putAwayPistol -= Count;
            PlayerInventorySlot.setPistol -= Count;
        }
        // The order matters as much as the events: with the put-away last, the flag would end up
        // false while the pistol sits in a slot.
        Assert.Equal(new[] { "putAwayPistol", "setPistol" }, heard.Order);
        Assert.Equal(new[] { 0, 1 }, counts);
        Assert.Equal("SecondPistolSlot", Under(bag.Pistol));
        Assert.True(GameBools.pistolActive);

        // The first slot no longer listens: lifting the icon again frees only the second.
        heard.Clear();
        w.Drag(bag.Pistol.SceneObject, bag.PistolCell.SceneObject);
        Assert.Equal(new[] { "putAwayPistol" }, heard.Order);
        Assert.Equal(0, bag.Count.fillSlot);
    }

    [Fact]
    public void An_icon_lifted_out_of_a_player_slot_and_let_go_over_nothing_goes_back_in_equipped()
    {
        using var w = new InventoryWorld();
        var bag = Build(w);
        // The middle of the bare screen: nothing there takes a drop.
        var spot = w.W.Scene.FindByName("Inventory")!;
        w.Drag(bag.Knife.SceneObject, bag.KnifeSlot.SceneObject);
        using var heard = Slots();
        w.Drag(bag.Knife.SceneObject, spot);
        Assert.Equal("KnifeSlot", Under(bag.Knife));
        // The lift already counts as taking the knife off, so returning it has to set it again.
        // The count goes from 1 to 0 and back to 1.
        Assert.Equal(new[] { "putAwayKnife", "setKnife" }, heard.Order);
        Assert.True(GameBools.knifeActive);
        Assert.Equal(1, bag.Count.fillSlot);
        // It is listened to again, so the next lift takes it off once.
        heard.Clear();
        w.Drag(bag.Knife.SceneObject, bag.KnifeCell.SceneObject);
        Assert.Equal(new[] { "putAwayKnife" }, heard.Order);
        Assert.Equal("KnifeCell", Under(bag.Knife));
    }

    [Theory]
    [InlineData("Grenade", "GearSlot")]        // a slot for weapons only refuses the grenade
    [InlineData("Grenade", "KnifeCell")]       // a bag cell of another kind
    [InlineData("Knife", "GearCell")]
    [InlineData("Pistol", "KnifeSlot")]
    public void A_drop_on_a_place_of_another_kind_sends_the_icon_back_where_it_came_from(string icon, string target)
    {
        using var w = new InventoryWorld();
        var bag = Build(w);
        var dragged = icon switch { "Grenade" => bag.Grenade, "Knife" => bag.Knife, _ => bag.Pistol };
        // Read before the drag, because each icon starts in a different cell.
        string home = Under(dragged);
        using var heard = Slots();
        w.Drag(dragged.SceneObject, w.W.Scene.FindByName(target)!);
        Assert.Equal(home, Under(dragged));
        // The icon starts in a bag cell, so lifting it puts nothing away, and the refused drop
        // sets nothing. Neither half of the drag may be heard.
        Assert.Empty(heard.Order);
        Assert.False(GameBools.pistolActive || GameBools.knifeActive || GameBools.grenadeActive);
    }

    [Fact]
    public void An_icon_that_cannot_be_bought_does_not_move()
    {
        using var w = new InventoryWorld();
        var bag = Build(w);
        // Set after Build has started the scene. There are no cards in this world to change the
        // flag back, so it still holds during the drag.
        bag.Pistol.isBuying = false;
        using var heard = Slots();
        w.Drag(bag.Pistol.SceneObject, bag.PistolSlot.SceneObject);
        Assert.Equal("PistolCell", Under(bag.Pistol));
        Assert.Empty(heard.Order);
        Assert.False(GameBools.pistolActive);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_weapon_dropped_in_brings_up_the_pop_up_only_when_the_level_started_with_special_points(int points, bool popUp)
    {
        using var w = new InventoryWorld();
        var bag = Build(w, points);
        var popUpCanvas = new SceneObject("PopUp");
        var canvas = popUpCanvas.AddComponent<Canvas>();
        // Starts hidden, so that finding it enabled below can only come from the drop.
        canvas.Enabled = false;
        var show = popUpCanvas.AddComponent<ShowInventory>();
        show.popUp = canvas;
        w.W.Scene.Add(popUpCanvas);
        using var heard = Slots();
        w.Drag(bag.Knife.SceneObject, bag.KnifeSlot.SceneObject);
        // The weapon is set first and the pop-up follows. With 0 points the set event comes alone
        // and the canvas stays hidden.
        Assert.Equal(popUp ? new[] { "setKnife", "showPopUp" } : new[] { "setKnife" }, heard.Order);
        Assert.Equal(popUp, canvas.Enabled);
        Assert.Equal(popUp, w.Log.Contains("PopUp"));
    }
}
