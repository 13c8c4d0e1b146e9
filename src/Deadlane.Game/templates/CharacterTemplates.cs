using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Content;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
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
/// <item>The player's root is carried by an upright dynamic body.</item>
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

    private static IReadOnlyDictionary<string, Mesh>? dogParts;

    public static void Register(AssetCatalog assets, TemplateLibrary templates)
    {
        templates.Register(PlayerRig, () => Dressed(HumanoidRig.Build("Player"), HumanoidColors.Player, assets));
        templates.Register(ZombieRig, () => Dressed(Zombie(HumanoidRig.Build("Zombie", carried: false)), HumanoidColors.Zombie, assets));
        templates.Register(DogRig, () => DressDog(Dog(QuadrupedRig.Build("Dog", carried: false)), assets));
    }

    /// <summary>
    /// An enemy's living capsule reaches a little below its feet: the enemy detector's ray runs at the height of
    /// the character's root, its feet, and must cross every enemy that stands on the road.
    /// </summary>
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

    private static SceneObject Zombie(SceneObject rig)
    {
        var capsule = rig.GetComponent<CapsuleCollider>()!;
        capsule.Center = new Vector3(0f, 0.8f, 0f);
        capsule.Height = 2f;
        return Enemy(rig, "Head", "Spine");
    }

    private static SceneObject Dog(SceneObject rig)
    {
        var capsule = rig.GetComponent<CapsuleCollider>()!;
        capsule.Center = new Vector3(0f, 0.25f, 0.15f);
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
        // A shadow under the dog, which is also what is seen of it while its parts are switched off out of view.
        rig.AddComponent<MeshFilter>().Mesh = assets.Get<Mesh>(PropMeshes.BlobShadow);
        var shadow = rig.AddComponent<MeshRenderer>();
        shadow.SharedMaterial = assets.Get<Material>(GameArt.Shadow);
        shadow.CullingBox = DogBox;
        return rig;
    }

    /// <summary>The box a standing dog (head up, a lunge) stays within, in its root's space.</summary>
    public static readonly Bounds DogBox = new(new Vector3(0f, 0.5f, 0.2f), new Vector3(0.6f, 0.6f, 1f));
}
