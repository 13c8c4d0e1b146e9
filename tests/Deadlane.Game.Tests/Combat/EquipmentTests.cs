/*
 * Checks what the character holds and shows by raising the inventory and button channels through
 * reflection and then looking at the scene objects. Every test spawns the character template in a
 * CombatWorld and steps it, so that the components have started and subscribed before a channel is
 * raised. Flags that are read at the start, such as shieldActive, are set before the character is
 * spawned. The flags are static, which is why the class shares a collection with the other tests
 * that use them.
 */
using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Enemies;
using Deadlane.Game.Inventory;
using Deadlane.Game.Player;

namespace Deadlane.Game.Tests.Combat;

/// <summary>What the character carries, on the shipped character template: weapon models, the shield, the knife's lunge, the crosshair.</summary>
[Collection("Static state")]
public class EquipmentTests
{
    private static SceneObject Pistol(EnemyDetector character) => character.GetComponent<PlayerEquipment>()!.pistolObj!;
    private static SceneObject Knife(EnemyDetector character) => character.GetComponent<PlayerEquipment>()!.knifeObj!;
    private static SceneObject Shield(EnemyDetector character) => character.GetComponent<ShieldCarrier>()!.shield!;

    [Theory]
    [InlineData("setPistol", true, false, true)]
    [InlineData("setKnife", false, true, true)]
    [InlineData("setPistol putAwayPistol", false, false, false)]
    [InlineData("setKnife putAwayPistol", false, true, false)]      // the knife is out, yet the last change hid a model
    [InlineData("setPistol setKnife putAwayKnife", true, false, false)]
    [InlineData("putAwayKnife setPistol", true, false, true)]
    public void The_weapon_models_follow_the_slots_and_armed_follows_the_last_change(string changes, bool pistolShown, bool knifeShown, bool armed)
    {
        // Each word in the row is the name of a static event on PlayerInventorySlot. Raise looks
        // it up by reflection, so a misspelt name throws instead of being passed over.
        using var c = new CombatWorld();
        var character = c.Character();
        c.Step();
        // Both models have to be hidden after the start, or a row that expects one to be hidden
        // would prove nothing.
        Assert.False(Pistol(character).ActiveSelf || Knife(character).ActiveSelf);
        foreach (var change in changes.Split(' ')) CombatWorld.Raise(typeof(PlayerInventorySlot), change);
        Assert.Equal(pistolShown, Pistol(character).ActiveSelf);
        Assert.Equal(knifeShown, Knife(character).ActiveSelf);
        // armed is overwritten by each change and not worked out from the models. In "setPistol
        // setKnife putAwayKnife" it goes true, true, false, although the pistol is still shown.
        Assert.Equal(armed, PlayerEquipment.armed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_shield_is_out_exactly_while_it_is_equipped(bool atStart)
    {
        using var c = new CombatWorld();
        GameBools.shieldActive = atStart;
        var character = c.Character();
        var shield = Shield(character);
        c.Step();
        Assert.Equal(atStart, shield.ActiveSelf);

        GameBools.shieldActive = !atStart;
        c.Step();
        Assert.Equal(atStart, shield.ActiveSelf);          // the flag alone changes nothing until a card says so
        // The channel only tells the carrier to look at the flag. Starting equipped, the flag is
        // now false, so putAwaySh hides the shield, and the setSh that follows leaves it hidden
        // because the flag has not changed.
        CombatWorld.Raise(typeof(InventoryItem), atStart ? nameof(InventoryItem.putAwaySh) : nameof(InventoryItem.setSh));
        Assert.Equal(!atStart, shield.ActiveSelf);
        // Either card re-reads the flag.
        CombatWorld.Raise(typeof(InventoryItem), atStart ? nameof(InventoryItem.setSh) : nameof(InventoryItem.putAwaySh));
        Assert.Equal(!atStart, shield.ActiveSelf);
    }

    /// <summary>
    /// Only the first visitor has both things the push needs: a collider on its own object and a
    /// RagDollManager beside it. ChildColliderOnly carries its collider on a child, and NoRagdoll
    /// lacks the manager.
    /// </summary>
    public enum Visitor { Zombie, ChildColliderOnly, NoRagdoll }

    /// <summary>Something zombie-like walks up to the raised shield, which spans 0.3 to 0.7 ahead of the character.</summary>
    [Theory]
    [InlineData(Visitor.Zombie, true)]
    [InlineData(Visitor.ChildColliderOnly, false)]
    [InlineData(Visitor.NoRagdoll, false)]
    public void The_shield_pushes_a_zombie_that_touches_it_with_its_own_object(Visitor visitor, bool pushed)
    {
        using var c = new CombatWorld();
        // Set before the character is spawned, because the shield is taken out at the start only
        // if the flag is already true.
        GameBools.shieldActive = true;
        var character = c.Character();
        character.Enabled = false;   // the shield alone deals with it
        c.Step();
        EnemyDeathManager death;
        RagDollManager? ragdoll = null;
        SceneObject walker;
        float stop;
        if (visitor == Visitor.Zombie)
        {
            // Its reach (the box on its root) meets the shield first; it stops short of reaching the character.
            ragdoll = c.Zombie(new Vector3(0, 0, 4));
            death = ragdoll.GetComponent<EnemyDeathManager>()!;
            walker = ragdoll.SceneObject;
            stop = 1.6f;
        }
        else
        {
            walker = c.W.Add("Walker", new Vector3(0, 0, 4), GameTags.Enemy, GameLayers.Enemy);
            var zombie = walker.AddComponent<Zombie>();
            death = walker.AddComponent<EnemyDeathManager>();
            // A walker put together by hand has no template to link its components, so the test
            // sets the references itself.
            zombie.deathManager = death;
            var shape = walker;
            if (visitor == Visitor.ChildColliderOnly)
            {
                ragdoll = walker.AddComponent<RagDollManager>();
                ragdoll.deathManager = death;
                shape = new SceneObject("Arm") { Layer = GameLayers.Ragdoll };
                shape.Transform.SetParent(walker.Transform, keepWorld: false);
            }
            // The box sits on the walker or on its arm, depending on the visitor. It reaches 0.3
            // to the front, so at the stop of 0.9 its face is at 0.6, inside the shield's span of
            // 0.3 to 0.7.
            var box = shape.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, 1, 0);
            box.Size = new Vector3(0.6f, 1.6f, 0.6f);
            stop = 0.9f;
        }
        c.Step();
        // The ragdoll switched the arm's collider off at its start, as a living bone's; here it reaches out.
        if (visitor == Visitor.ChildColliderOnly) walker.Transform.Find("Arm")!.SceneObject.GetComponent<BoxCollider>()!.Enabled = true;
        // Without a ragdoll there is no death cry to listen to, so the recorder stays empty and
        // its count of 0 holds by itself. The death flag is what tells in that case.
        using var heard = ragdoll is null ? new Heard() : new Heard().Dies(ragdoll);
        var shieldBox = Shield(character).GetComponent<BoxCollider>()!;
        Assert.True(shieldBox.Enabled);
        // The walker is moved by hand, 0.05 a frame. That is far less than the shield's depth of
        // 0.4, so it cannot jump over the shield between two frames.
        for (float z = 4f; z > stop; z -= 0.05f)
        {
            walker.Transform.Position = new Vector3(0, 0, MathF.Max(z, stop));
            c.Step();
        }
        // A few more frames at the final position give the contact time to be noticed and handled
        // before the results are read.
        c.Step(3);
        Assert.Equal(pushed, death.enemyDeath);
        Assert.Equal(pushed, ragdoll?.IsRagdoll ?? false);
        Assert.Equal(pushed ? 1 : 0, heard.Order.Count);
        // The shield stays in use after a push, and the health is still 3, so the walker did not
        // hurt the character on its way.
        Assert.True(Shield(character).GetComponent<Shield>()!.Enabled);
        Assert.Equal(3, PlayerHealth.playerHealth);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_knife_button_sends_the_knife_to_a_zombies_head_and_back(bool zombieInScene)
    {
        using var c = new CombatWorld();
        var character = c.Character();
        if (zombieInScene) c.Zombie(new Vector3(3, 0, 3));   // off the detector's ray
        c.Step();
        CombatWorld.Raise(typeof(PlayerInventorySlot), nameof(PlayerInventorySlot.setKnife));
        var knife = Knife(character).Transform;
        // The rest position is read only after the knife has been shown for a frame, since every
        // later distance is measured from it.
        c.Step();
        var rest = knife.LocalPosition;
        var arm = knife.Parent!;
        Assert.Equal("LowerArm.L", arm.SceneObject.Name);
        var head = c.Runtime.Scenes.ActiveScene!.FindWithTag(GameTags.ZombieHead);
        // The head is converted into the arm's space before the button is pressed, because the
        // knife moves in its parent's space. With no zombie the target is the rest position, so
        // the checks below then require the knife to stay where it is.
        Vector3 target = head is null ? rest : arm.InverseTransformPoint(head.Transform.Position);

        CombatWorld.Raise(typeof(ActionButtonManager), nameof(ActionButtonManager.knifelAttack));
        c.Step(12);   // 0.2 s: out at the head, in the arm's space as it was when the button was pressed
        Assert.True(Vector3.Distance(target, knife.LocalPosition) < 0.02f, $"the knife is at {knife.LocalPosition}, the head at {target}");
        // The head is more than 2 from the rest position, so a knife that never moved could not
        // have passed the check above.
        if (zombieInScene) Assert.True(Vector3.Distance(target, rest) > 2f);
        c.Step(12);
        Assert.True(Vector3.Distance(rest, knife.LocalPosition) < 0.02f);
        c.Step(30);
        // The comparison is exact here, while the earlier ones allow 0.02: once the lunge is over
        // the knife must be back at precisely its old place, so that repeated attacks cannot make
        // it drift.
        Assert.Equal(rest, knife.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_crosshair_shows_the_weapon_and_whether_the_ray_holds_an_enemy(bool pistol)
    {
        using var c = new CombatWorld();
        GameBools.pistolActive = pistol;
        var point = new Sprite("CrosshairPoint");
        var cross = new Sprite("CrosshairCross");
        var aim = c.W.Add("Crosshair", Vector3.Zero).AddComponent<Image>();
        var crosshair = aim.SceneObject.AddComponent<CrosshairController>();
        // The references are filled in before the first step, so the crosshair has them when it
        // starts.
        crosshair.aim = aim;
        crosshair.point = point;
        crosshair.cross = cross;
        c.Character();
        var zombie = c.Zombie(new Vector3(0, 0, 7));
        c.Step();
        Assert.Same(pistol ? cross : point, aim.Sprite);
        // Green stands for a held enemy and red for none. The colour follows the detector's found
        // and lost reports, while the sprite depends only on the weapon.
        Assert.Equal(new Vector4(0, 1, 0, 1), aim.Color);

        // Four units to the side takes the zombie off the ray, so the next frame reports it lost.
        // Moving it back has to restore the green within one frame too.
        zombie.Transform.Position = new Vector3(4, 0, 7);
        c.Step();
        Assert.Equal(new Vector4(1, 0, 0, 1), aim.Color);
        zombie.Transform.Position = new Vector3(0, 0, 7);
        c.Step();
        Assert.Equal(new Vector4(0, 1, 0, 1), aim.Color);
        c.Wall(5f);   // a wall in front: neither found nor lost, the colour stays
        c.Step(3);
        Assert.Equal(new Vector4(0, 1, 0, 1), aim.Color);

        GameBools.pistolActive = !pistol;
        // No frame is stepped between the raise and the check, so the sprite must change within
        // the channel's handler. The flag is switched first because the raise comes after it in
        // the game's own order of flag and card.
        CombatWorld.Raise(typeof(InventoryItem), pistol ? nameof(InventoryItem.putAwayPistol) : nameof(InventoryItem.setPistol));
        Assert.Same(pistol ? point : cross, aim.Sprite);
    }
}
