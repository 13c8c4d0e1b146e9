/*
 * Checks that a reward reaches the running total in ExpManager.exp, the "Exp" key of the store and
 * the HUD label alike. Two tests earn it in a simulated fight; the other two raise the reward
 * event directly, with no fight needed. The total is static and outlives a world, so each test
 * resets it before building one, and stored money is written before the first step, after which
 * the counter has to show it.
 */
using System.Numerics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Enemies;
using Deadlane.Game.Flow;
using Deadlane.Game.Inventory;
using Deadlane.Game.Tests.Combat;

namespace Deadlane.Game.Tests.Inventory;

/// <summary>The money counter in real fights: what a knife kill and a spike pin pay, the label, the store.</summary>
[Collection("Static state")]
public class MoneyTests
{
    private static ExpManager Money(CombatWorld c)
    {
        var hud = c.W.Add("Hud", Vector3.Zero);
        hud.AddComponent<Canvas>();
        var label = new Deadlane.Engine.SceneModel.SceneObject("Money");
        label.Transform.SetParent(hud.Transform, keepWorld: false);
        var money = hud.AddComponent<ExpManager>();
        money.moneyText = label.AddComponent<Text>();
        return money;
    }

    private static IKeyValueStore Store(CombatWorld c) => c.W.Host.Store;

    [Theory]
    [InlineData(false, 0, 2)]
    [InlineData(true, 5, 7)]
    public void A_knife_kill_pays_two_on_the_stored_money_and_the_label_says_so(bool stored, int before, int after)
    {
        InventoryWorld.ResetInventoryState();
        using var c = new CombatWorld();
        // Without this key the counter starts from the reset total of 0; with it, the next step
        // must have loaded 5, so the kill gives 5 + 2 = 7.
        if (stored) Store(c).SetInt("Exp", before);
        var money = Money(c);
        c.Step();
        Assert.Equal(before, ExpManager.exp);
        Assert.Equal($"$ {before}", money.moneyText!.Value);

        GameBools.knifeActive = true;
        c.Character();
        var zombie = c.Zombie(new Vector3(0, 0, 4));
        c.Seconds(1);
        Assert.True(CombatWorld.Dead(zombie));
        Assert.Equal(after, ExpManager.exp);
        Assert.Equal(after, Store(c).GetInt("Exp", -1));
        Assert.Equal($"$ {after}", money.moneyText.Value);
        InventoryWorld.ResetInventoryState();
    }

    [Fact]
    public void A_pushed_zombie_pinned_on_spikes_pays_one_and_a_push_alone_nothing()
    {
        InventoryWorld.ResetInventoryState();
        using var c = new CombatWorld();
        var money = Money(c);
        c.Character();
        var zombie = c.Zombie(new Vector3(0, 0, 4));
        // Centred at z 7.5 and 3 deep, the bed covers z 6 to 9, so the zombie starting at z 4 is
        // outside it and has to be pushed there.
        var bed = c.W.Add("SpikeBed", new Vector3(0, 1, 7.5f));
        var box = bed.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4, 2, 3);
        bed.AddComponent<Spikes>();
        c.Seconds(0.55);   // the push has landed, the body is in the air
        Assert.True(CombatWorld.Dead(zombie));
        // Dead but unpaid: the single point must come from the spikes in the two seconds that
        // follow.
        Assert.Equal(0, ExpManager.exp);
        c.Seconds(2);
        Assert.Equal(1, ExpManager.exp);
        Assert.Equal(1, Store(c).GetInt("Exp", -1));
        Assert.Equal("$ 1", money.moneyText!.Value);
        InventoryWorld.ResetInventoryState();
    }

    [Fact]
    public void Deleting_the_saved_data_clears_the_money_so_the_next_reward_starts_from_nothing()
    {
        InventoryWorld.ResetInventoryState();
        using var c = new CombatWorld();
        Store(c).SetInt("Exp", 9);
        Store(c).SetInt("UnlockKnife", 1);
        var money = Money(c);
        var status = c.W.Add("Status", Vector3.Zero).AddComponent<GameStatuse>();
        status.isLevel = false;
        c.Step();
        Assert.Equal(9, ExpManager.exp);

        status.DelSave();
        Assert.False(Store(c).HasKey("Exp") || Store(c).HasKey("UnlockKnife"));
        // The static total must be cleared along with the keys; if 9 stayed in memory, the reward
        // below would store 11 instead of 2.
        Assert.Equal(0, ExpManager.exp);
        CombatWorld.Raise(typeof(EnemyDetector), nameof(EnemyDetector.knifeReward));
        Assert.Equal(2, ExpManager.exp);
        Assert.Equal(2, Store(c).GetInt("Exp", -1));
        Assert.Equal("$ 2", money.moneyText!.Value);
        InventoryWorld.ResetInventoryState();
    }

    [Fact]
    public void A_scene_without_stored_money_keeps_what_the_run_has_and_a_pistol_kill_would_pay_three()
    {
        InventoryWorld.ResetInventoryState();
        // Set after the reset, which would wipe it, and before the counter exists, like money
        // carried over from an earlier scene.
        ExpManager.exp = 4;
        using var c = new CombatWorld();
        var money = Money(c);
        c.Step();
        Assert.Equal(4, ExpManager.exp);
        Assert.Equal("$ 4", money.moneyText!.Value);
        Assert.False(Store(c).HasKey("Exp"));
        // The reward adds 3 to the kept 4 and makes the first write, 7. Had the missing key been
        // loaded as 0, the result would be 3.
        CombatWorld.Raise(typeof(EnemyDetector), nameof(EnemyDetector.gunReward));
        Assert.Equal(7, Store(c).GetInt("Exp", -1));
        InventoryWorld.ResetInventoryState();
    }
}
