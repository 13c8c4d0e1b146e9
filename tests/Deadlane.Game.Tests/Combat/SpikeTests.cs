/*
 * Checks that meeting the spikes turns the zombie's spine kinematic while its other bodies stay
 * dynamic, and that a fresh contact is announced again. Bed builds the volume with or without
 * Spikes, so the plain run shows that the component does the pinning. Pins listens to a static
 * event and must be disposed to unsubscribe.
 */
using System.Numerics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Enemies;

namespace Deadlane.Game.Tests.Combat;

/// <summary>A pushed zombie thrown onto a bed of spikes behind it.</summary>
[Collection("Static state")]
public class SpikeTests
{
    private static SceneObject Bed(CombatWorld c, bool spikes)
    {
        // Centred at z 7.5 and 3 deep, the bed spans z 6 to 9, so the zombie at z 5 starts short
        // of it.
        var bed = c.W.Add("SpikeBed", new Vector3(0, 1, 7.5f));
        var box = bed.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4, 2, 3);
        if (spikes) bed.AddComponent<Spikes>();
        return bed;
    }

    private static Heard Pins() => new Heard().On("zombiePind", h => SpikeHandler.zombiePind += h, h => SpikeHandler.zombiePind -= h);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // the same volume without spikes only lets the body through
    public void A_pushed_zombie_stays_pinned_where_it_met_the_spikes(bool spikes)
    {
        using var c = new CombatWorld();
        c.W.Player(Vector3.Zero);
        var zombie = c.Zombie(new Vector3(0, 0, 5));
        var bed = Bed(c, spikes);
        c.Step(2);
        // Bodies without a handler yield null, which OfType drops; exactly one must remain.
        var handler = Assert.Single(zombie.ragDollRb.Select(rb => rb.GetComponent<SpikeHandler>()).OfType<SpikeHandler>());
        var spine = handler.rb!;
        Assert.Equal("Spine", spine.Name);
        using var pins = Pins();
        zombie.EnemyIsPushedBack();
        // Stops at the first pin; without spikes it runs all 120 frames, giving the body time to
        // pass.
        for (int f = 0; f < 120 && pins.Order.Count == 0; f++) c.Step();
        if (!spikes)
        {
            Assert.Empty(pins.Order);
            Assert.False(handler.pined || spine.IsKinematic);
            return;
        }
        Assert.Equal(1, pins["zombiePind"]);
        Assert.True(handler.pined && spine.IsKinematic);
        Assert.True(spine.Position.Z > 5.5f, $"pinned at {spine.Position}, short of the spikes");
        var pose = (spine.Position, spine.Rotation);
        Assert.Equal(pose.Position, handler.onSpikePos);
        var others = zombie.ragDollRb.Where(rb => rb != spine).ToArray();
        Assert.All(others, rb => Assert.False(rb.IsKinematic));
        // The dynamic bodies still hang from the spine by their joints, so a weak pin would show
        // as drift.
        for (int f = 0; f < 90; f++)
        {
            c.Step();
            Assert.True(Vector3.Distance(pose.Position, spine.Position) < 1e-4f, $"frame {f}: the spine moved to {spine.Position}");
            Assert.InRange(MathX.Angle(pose.Rotation, spine.Rotation), 0f, 0.01f);
        }

        // Off the spikes and back on: a new contact pins and announces again.
        bed.Transform.Position += new Vector3(20, 0, 0);
        // This step lets physics see the bed leave; without it the two moves would cancel out and
        // no new contact would begin.
        c.Step(2);
        bed.Transform.Position -= new Vector3(20, 0, 0);
        c.Step(2);
        // One from the push and one from the bed's return.
        Assert.Equal(2, pins["zombiePind"]);
        Assert.True(Vector3.Distance(pose.Position, spine.Position) < 1e-4f);
    }
}
