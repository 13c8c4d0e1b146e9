using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.UI;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Inventory;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Play;

namespace Deadlane.Game.Tests.Inventory;

/// <summary>The indicators that follow the game's state, the inventory's tabs and the chest's camera.</summary>
[Collection("Static state")]
public class IndicatorTests
{
    [Fact]
    public void The_heart_rate_line_goes_green_yellow_red_and_flat_as_the_character_is_bitten_down_to_nothing()
    {
        using var s = new LevelSession();
        s.Step(2);
        var line = s.Find<HeartRateLine>("HeartRate");
        var image = s.Find<Image>("HeartRate");
        var health = s.Scene.FindWithTag("Player")!.GetComponent<PlayerHealth>()!;
        var seen = new List<(Vector4, string)> { (image.Material!.Color, image.Material.MainTexture!.Name) };
        var materials = new List<Material> { image.Material };
        for (int bite = 0; bite < 3; bite++)
        {
            health.TakeDamage();
            s.Step();
            seen.Add((image.Material!.Color, image.Material.MainTexture!.Name));
            materials.Add(image.Material);
        }
        Assert.Equal(new[]
        {
            (HeartRateLine.Green, "HeartRateGreen"),
            (HeartRateLine.Yellow, "HeartRateGreen"),
            (HeartRateLine.Red, "HeartRateRed"),
            (HeartRateLine.Red, "HeartRateFlat"),
        }, seen);
        // Every redraw is on a copy of its own: no two steps share a material.
        Assert.Equal(materials.Count, materials.Distinct().Count());

        // A health outside 0-3 draws nothing new.
        PlayerHealth.playerHealth = 7;
        line.HeartRate();
        Assert.Equal((HeartRateLine.Red, "HeartRateFlat"), (image.Material!.Color, image.Material.MainTexture!.Name));
    }

    [Fact]
    public void A_tab_shows_only_its_own_page_and_its_button_cannot_be_pressed_while_it_is_up()
    {
        using var s = new LevelSession();
        s.ToInventory();
        var tabs = s.Find<InventoryTabs>("InventoryScreen");
        var items = s.Find<Canvas>("ItemsTab");
        var bag = s.Find<Canvas>("BagTab");
        var itemsButton = s.Find<Button>("ItemsTabButton");
        var bagButton = s.Find<Button>("BagTabButton");
        Assert.Equal((true, false, false, true), (items.Enabled, bag.Enabled, itemsButton.Interactable, bagButton.Interactable));

        s.Press("BagTabButton");
        Assert.Equal((false, true, true, false), (items.Enabled, bag.Enabled, itemsButton.Interactable, bagButton.Interactable));
        Assert.Equal(1, tabs.currentTab);

        // The tab already up, chosen again, stays up with its button still not pressable.
        tabs.SelectTab(1);
        Assert.Equal((false, true, true, false), (items.Enabled, bag.Enabled, itemsButton.Interactable, bagButton.Interactable));

        s.Press("ItemsTabButton");
        Assert.Equal((true, false, false, true), (items.Enabled, bag.Enabled, itemsButton.Interactable, bagButton.Interactable));
    }

    [Theory]
    [InlineData(2.99f, true)]
    [InlineData(3f, false)]   // strictly within 3 m
    [InlineData(5f, false)]
    public void A_chests_camera_switches_only_for_a_player_strictly_within_three_metres(float distance, bool switches)
    {
        using var w = new PlayWorld();
        w.Player(new Vector3(0, 0, 0));
        var chest = w.Add("Chest", new Vector3(distance, 0, 0));
        var cam = w.Add("ChestCamera", Vector3.Zero);
        cam.SetActive(false);
        chest.AddComponent<InventoryCam>().cam = cam;
        var near = w.Add("NearChest", new Vector3(0, 0, 1));
        var nearCam = w.Add("NearCamera", Vector3.Zero);
        nearCam.SetActive(false);
        near.AddComponent<InventoryCam>().cam = nearCam;
        w.Start();

        new Deadlane.Game.World.EventManager().InventoryOpen();
        Assert.Equal(switches, cam.ActiveSelf);
        Assert.True(nearCam.ActiveSelf);   // every chest near enough switches, not just one

        new Deadlane.Game.World.EventManager().InventoryClosed();
        Assert.False(cam.ActiveSelf);
        Assert.False(nearCam.ActiveSelf);
    }

    [Fact]
    public void The_grenade_count_is_shown_again_two_scaled_seconds_in_and_the_knife_counter_keeps_its_text_meanwhile()
    {
        using var s = new LevelSession();
        var grenades = s.Find<Text>("GrenadeCount");
        var knife = s.Find<Text>("KnifeCounter");
        Assert.Equal("1", grenades.Value);   // the count of the load, shown from the start
        ThrowGrenade.grCount = 4;            // changed without a throw: only the delayed call shows it
        s.Seconds(1);
        // A pause holds the delay back.
        s.Host.Runtime.Time.TimeScale = 0f;
        s.Seconds(3);
        Assert.Equal("1", grenades.Value);
        s.Host.Runtime.Time.TimeScale = 1f;
        s.Seconds(1.1);
        Assert.Equal("4", grenades.Value);
        Assert.Equal("1", knife.Value);   // the label as the level wrote it, until a knife pays
    }

    [Fact]
    public void The_equipped_icons_follow_the_cards_but_not_the_bag_until_the_next_card_channel()
    {
        using var s = new LevelSession();
        s.ToInventory();
        var pistolIcon = s.Find<EqipIcons>("StatusBar").icons[1];
        s.Press("BagTabButton");
        s.Drag("PistolIcon", "PistolSlot");
        Assert.True(GameBools.pistolActive);
        Assert.False(pistolIcon.ActiveSelf);   // the bag raises channels of its own

        s.Press("ItemsTabButton");
        s.Press("KnifeCard");
        Assert.True(pistolIcon.ActiveSelf);     // the next card channel redraws them all
        Assert.True(s.Find<EqipIcons>("StatusBar").icons[0].ActiveSelf);
    }
}
