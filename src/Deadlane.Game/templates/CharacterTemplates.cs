using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Content;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Art;
using Deadlane.Game.Core;
using Deadlane.Game.Enemies;

namespace Deadlane.Game.Templates;

/// <summary>
/// The physical rigs dressed in their looks, for levels and the character templates in assets/templates:
/// "PlayerRig" and "ZombieRig" (humanoids), "DogRig" (the quadruped).
/// <list type="bullet">
/// <item>The player's root is carried by an upright dynamic body; between it and the pelvis sits "Body", the
/// part of the figure that turns toward a target while the root keeps the heading of the run.</item>
/// <item>An enemy's root has no body of its own (its code moves it); its head is tagged "ZombieHead" for the
/// knife, and one body per rig (the zombie's spine, the dog's chest) carries a <see cref="SpikeHandler"/>, so a
/// pinned enemy pays once.</item>
/// </list>
/// </summary>
public static class CharacterTemplates
{
    public const string PlayerRig = "PlayerRig";
    public const string ZombieRig = "ZombieRig";
    public const string DogRig = "DogRig";

    /// <summary>The height of the player's "Body" above its feet: the enemy detector's rays start here.</summary>
    public const float BodyHeight = 0.5f;

    private static IReadOnlyDictionary<string, Mesh>? dogParts;

    public static void Register(AssetCatalog assets, TemplateLibrary templates)
    {
        templates.Register(PlayerRig, () => Dressed(WithBody(HumanoidRig.Build("Player")), HumanoidColors.Player, assets));
        templates.Register(ZombieRig, () => Dressed(Enemy(HumanoidRig.Build("Zombie", carried: false), "Head", "Spine"), HumanoidColors.Zombie, assets));
        templates.Register(DogRig, () => DressDog(Dog(QuadrupedRig.Build("Dog", carried: false)), assets));
    }

    /// <summary>Puts a "Body" pivot between the root and the pelvis, at <see cref="BodyHeight"/>.</summary>
    private static SceneObject WithBody(SceneObject rig)
    {
        var pelvis = rig.Transform.Find("Pelvis")!;
        var body = new SceneObject("Body") { Layer = rig.Layer };
        body.Transform.LocalPosition = new Vector3(0f, BodyHeight, 0f);
        body.Transform.SetParent(rig.Transform, keepWorld: false);
        pelvis.SetParent(body.Transform, keepWorld: true);
        return rig;
    }

    private static SceneObject Enemy(SceneObject rig, string head, string pinned)
    {
        var bones = new List<Rigidbody>();
        rig.GetComponentsInChildren(bones, includeInactive: true);
        foreach (var bone in bones)
        {
            if (bone.SceneObject.Name == head) bone.SceneObject.Tag = GameTags.ZombieHead;
            if (bone.SceneObject.Name == pinned) bone.SceneObject.AddComponent<SpikeHandler>();
        }
        return rig;
    }

    /// <summary>The dog's living capsule is raised and widened a little, so that the detector's ray at the character's body height crosses it.</summary>
    private static SceneObject Dog(SceneObject rig)
    {
        var capsule = rig.GetComponent<CapsuleCollider>()!;
        capsule.Center = new Vector3(0f, 0.42f, 0.15f);
        capsule.Radius = 0.36f;
        return Enemy(rig, "Head", "Chest");
    }

    private static SceneObject Dressed(SceneObject rig, HumanoidColors colors, AssetCatalog assets)
    {
        HumanoidLook.Dress(rig, colors, assets.Get<Material>(GameArt.White), assets.Get<Material>(GameArt.Shadow));
        return rig;
    }

    private static SceneObject DressDog(SceneObject rig, AssetCatalog assets)
    {
        var parts = dogParts ??= LevelMeshes.DogParts();
        var white = assets.Get<Material>(GameArt.White);
        void Walk(SceneObject obj)
        {
            if (parts.TryGetValue(obj.Name, out var mesh))
            {
                var r = obj.AddComponent<SkinnedMeshRenderer>();
                r.SharedMesh = mesh;
                r.SharedMaterial = white;
            }
            foreach (var child in obj.Transform.Children) Walk(child.SceneObject);
        }
        Walk(rig);
        return rig;
    }
}
