using Deadlane.Engine.Assets;
using Deadlane.Engine.Content;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Art;

namespace Deadlane.Game.Templates;

/// <summary>
/// The physical rigs dressed in their looks, for levels and the character templates in assets/templates:
/// "PlayerRig" and "ZombieRig" (humanoids), "DogRig" (the quadruped).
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
        templates.Register(ZombieRig, () => Dressed(HumanoidRig.Build("Zombie"), HumanoidColors.Zombie, assets));
        templates.Register(DogRig, () => DressDog(QuadrupedRig.Build("Dog"), assets));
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
