using System.Numerics;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Enemies;

namespace Deadlane.Game.Tests.Combat;

/// <summary>The detector's blows and shots carried through to the shipped zombies' deaths.</summary>
[Collection("Static state")]
public class MeleeAndPistolTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_blow_lands_half_a_second_after_the_swing_as_a_stab_with_the_knife_else_a_push(bool knife)
    {
        using var c = new CombatWorld();
        GameBools.knifeActive = knife;
        var detector = c.Character();
        var zombie = c.Zombie(new Vector3(0, 0, 4));
        using var heard = Heard.Detector().Dies(zombie);
        c.Step();
        Assert.Equal(1, heard["meleeAnim"]);
        c.Seconds(0.45);
        Assert.False(CombatWorld.Dead(zombie));
        c.Seconds(0.1);
        Assert.True(CombatWorld.Dead(zombie));
        Assert.Equal(knife ? new[] { "meleeAnim", "knifeReward", "zombieDie" } : new[] { "meleeAnim", "kicking", "zombieDie" },
            heard.Order.Where(n => n is not ("targetFound" or "targetLost")));
        var head = zombie.ragDollRb.Single(rb => rb.CompareTag(GameTags.ZombieHead));
        if (knife)
        {
            // Stabbed: nothing thrown, blood on the head alone.
            Assert.All(zombie.ragDollRb, rb => Assert.Equal(rb == head ? 1 : 0, CombatWorld.BloodOn(rb)));
            Assert.True(zombie.ragDollRb.All(rb => rb.Velocity.Length() < 1f));
        }
        else
        {
            Assert.All(zombie.ragDollRb, rb => Assert.Equal(0, CombatWorld.BloodOn(rb)));
            Assert.True(zombie.ragDollRb.All(rb => rb.Velocity.Z > 0f), "the push throws the zombie away from the character");
        }
        Assert.True(detector.melee);
        c.Seconds(0.5);
        Assert.False(detector.melee);
    }

    [Fact]
    public void The_knife_pays_once_per_enemy_and_never_for_the_fallen()
    {
        using var c = new CombatWorld();
        GameBools.knifeActive = true;
        c.Character();
        var first = c.Zombie(new Vector3(0, 0, 4));
        var second = c.Zombie(new Vector3(-8, 0, 30));
        using var heard = Heard.Detector().Dies(first, "firstDies").Dies(second, "secondDies");
        c.Seconds(3);
        Assert.Equal(1, heard["knifeReward"]);
        Assert.Equal(1, heard["firstDies"]);

        second.Transform.Position = new Vector3(0, 0, 4);   // the next one steps up where the first fell
        c.Seconds(1);
        Assert.Equal(2, heard["knifeReward"]);
        Assert.Equal(1, CombatWorld.BloodOn(second.ragDollRb.Single(rb => rb.CompareTag(GameTags.ZombieHead))));
        c.Seconds(2);
        Assert.Equal(2, heard["knifeReward"]);
        Assert.Equal(2, heard["meleeAnim"]);
        Assert.Equal(1, heard["firstDies"]);
        Assert.Equal(1, heard["secondDies"]);
        Assert.Equal(0, heard["kicking"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_enemy_killed_between_the_swing_and_the_blow_is_neither_stabbed_nor_pushed(bool knife)
    {
        using var c = new CombatWorld();
        GameBools.knifeActive = knife;
        c.Character();
        var zombie = c.Zombie(new Vector3(0, 0, 4));
        using var heard = Heard.Detector().Dies(zombie);
        c.Step();
        Assert.Equal(1, heard["meleeAnim"]);
        zombie.EnemyExpl(new Vector3(0, 0, 6));   // a grenade gets there first
        var head = zombie.ragDollRb.Single(rb => rb.CompareTag(GameTags.ZombieHead));
        c.Seconds(1.2);
        Assert.Equal(0, heard["knifeReward"]);
        Assert.Equal(0, heard["kicking"]);
        Assert.Equal(1, heard["zombieDie"]);
        Assert.Equal(1, CombatWorld.BloodOn(head));     // the blast's blood, none from a stab
    }

    /// <summary>
    /// Zombies wait off the lane; each time the one in the pistol's band has fallen, the next is moved to 9.5 ahead.
    /// The HUD's ammo row and the detector's count follow the five shots; then nothing is shot until the
    /// character touches an ammo pickup.
    /// </summary>
    [Fact]
    public void Five_shots_one_a_second_then_none_until_a_pickup()
    {
        using var c = new CombatWorld();
        GameBools.pistolActive = true;
        var detector = c.Character();
        var zombies = Enumerable.Range(0, 7).Select(i => c.Zombie(new Vector3(-8, 0, 20 + 3 * i))).ToList();
        var icons = Enumerable.Range(0, 5).Select(i => new SceneObject($"Bullet{i}")).ToArray();
        var row = c.W.Add("AmmoRow", Vector3.Zero);
        foreach (var icon in icons) icon.Transform.SetParent(row.Transform, keepWorld: false);
        icons[2].SetActive(false);   // the row shows every icon from its first frame, whatever it showed before
        row.AddComponent<AmmoStat>().ammoIcon = icons;
        var pickup = EnemyDetectorTests.AmmoPickup(c, new Vector3(6, 1, 0));
        using var heard = Heard.Detector();
        foreach (var z in zombies) heard.Dies(z);

        var shotTimes = new List<double>();
        var shown = new List<string>();   // the ammo row after each shot: 'o' shown, '.' hidden
        Action onShot = () => shotTimes.Add(c.Runtime.Time.Time);
        EnemyDetector.gunAnim += onShot;
        int next = 0;
        RagDollManager? inBand = null;
        void Frame()
        {
            // A fresh zombie steps into the band once the last one has fallen and the ray has let it go.
            if ((inBand is null || CombatWorld.Dead(inBand)) && next < zombies.Count && detector.rayLength == detector.gunDistMax)
            {
                inBand = zombies[next++];
                inBand.Transform.Position = new Vector3(0, 0, 9.5f);
            }
            int shots = shotTimes.Count;
            c.Step();
            if (shotTimes.Count > shots) shown.Add(string.Concat(icons.Select(i => i.ActiveSelf ? 'o' : '.')));
        }
        try
        {
            c.Step();
            Assert.All(icons, i => Assert.True(i.ActiveSelf));
            for (int f = 0; f < 8 * 60; f++) Frame();

            Assert.Equal(5, shotTimes.Count);
            Assert.All(shotTimes.Zip(shotTimes.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 1.0, 1.1));
            Assert.Equal(new[] { "oooo.", "ooo..", "oo...", "o....", "....." }, shown);
            Assert.Equal(0, detector.ammoCount);
            Assert.All(zombies.Take(5), z => Assert.True(CombatWorld.Dead(z)));
            Assert.Equal(5, heard["zombieDie"]);
            var waiting = zombies[5];
            Assert.Same(waiting, inBand);
            Assert.False(CombatWorld.Dead(waiting));
            Assert.True(heard["targetFound"] > 180, "the sixth zombie stood in the band, held by the ray");

            pickup.Transform.Position = new Vector3(0, 1, 0);
            for (int f = 0; f < 3; f++) Frame();
            Assert.Equal(1, heard["relodingAmmo"]);
            Assert.Equal(6, shotTimes.Count);
            Assert.True(CombatWorld.Dead(waiting));
            Assert.Equal("oooo.", shown[^1]);   // the pickup filled the row, the sixth shot took one again
            Assert.Equal(4, detector.ammoCount);
        }
        finally { EnemyDetector.gunAnim -= onShot; }
    }
}
