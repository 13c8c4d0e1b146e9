using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Content;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Art;

/// <summary>
/// Makes the game's art known to content: the prop, level and weapon meshes, the materials, the pictures and the
/// particle effects by name (a level writes <c>{"type": "MeshFilter", "Mesh": "Crate"}</c>,
/// <c>{"type": "MeshRenderer", "SharedMaterial": "White"}</c>, <c>{"type": "Image", "Sprite": "Heart"}</c> and
/// <c>{"type": "ParticleEffect", "Kind": "Blood"}</c>), and the art templates: the dressed player and zombie figures, the props and a lane section with its lamps.
/// </summary>
public static class GameArt
{
    public const string White = "White";
    public const string LampGlow = "LampGlow";
    public const string Shadow = "Shadow";
    public const string SpeedTrack = "SpeedTrack";
    public const string GrenadeMark = "GrenadeMark";
    public const string CueMark = "CueMark";

    public const string PlayerModel = "PlayerModel";
    public const string ZombieModel = "ZombieModel";
    public const string LaneSectionTemplate = "LaneSection";
    public const string CrateTemplate = "Crate";
    public const string BarrelTemplate = "Barrel";
    public const string FenceTemplate = "Fence";
    public const string LampTemplate = "Lamp";

    /// <summary>The game's materials, made on first request: vertex colours carry the art, so most are white.</summary>
    public static Material? MakeMaterial(string name) => name switch
    {
        White => new Material(name),
        LampGlow => new Material(name) { Color = new Vector4(1f, 0.92f, 0.7f, 1f), Emission = new Vector3(0.9f, 0.8f, 0.5f) },
        Shadow => new Material(name) { Color = new Vector4(0f, 0f, 0f, 0.32f) },
        SpeedTrack => new Material(name) { Color = new Vector4(1f, 0f, 0f, 1f) },
        GrenadeMark => new Material(name) { Color = new Vector4(1f, 0f, 0f, 1f), Emission = new Vector3(0.2f, 0.2f, 0.2f) },
        // A shape cue's white mark over a coloured one: lit a little from within so it stays white in the shade.
        CueMark => new Material(name) { Emission = new Vector3(0.3f, 0.3f, 0.3f) },
        _ => null,
    };

    /// <summary>Gives <paramref name="assets"/> the meshes, materials, pictures and particle recipes and <paramref name="templates"/> the art templates.</summary>
    public static void Register(AssetCatalog assets, TemplateLibrary templates)
    {
        assets.SetSource<Mesh>(PropMeshes.Build);
        assets.SetSource<Material>(MakeMaterial);
        assets.SetSource<Sprite>(Pictures.MakeSprite);
        assets.SetSource<Texture>(Pictures.MakeTexture);
        assets.SetSource<ParticleRecipe>(ParticleRecipes.Find);
        templates.Register(PlayerModel, () => HumanoidLook.Build("Player", HumanoidColors.Player, assets.Get<Material>(White), assets.Get<Material>(Shadow)));
        templates.Register(ZombieModel, () => HumanoidLook.Build("Zombie", HumanoidColors.Zombie, assets.Get<Material>(White), assets.Get<Material>(Shadow)));
        templates.Register(CrateTemplate, () => Prop("Crate", assets, PropMeshes.Crate));
        templates.Register(BarrelTemplate, () => Prop("Barrel", assets, PropMeshes.Barrel));
        templates.Register(FenceTemplate, () => Prop("Fence", assets, PropMeshes.Fence));
        templates.Register(LampTemplate, () => Lamp(assets));
        templates.Register(LaneSectionTemplate, () => LaneSection(assets));
    }

    private static SceneObject Prop(string name, AssetCatalog assets, string mesh)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<MeshFilter>().Mesh = assets.Get<Mesh>(mesh);
        obj.AddComponent<MeshRenderer>().SharedMaterial = assets.Get<Material>(White);
        return obj;
    }

    /// <summary>A street lamp: the post, and its bulb as a child that glows.</summary>
    private static SceneObject Lamp(AssetCatalog assets)
    {
        var lamp = Prop("Lamp", assets, PropMeshes.LampPost);
        var bulb = Prop("Bulb", assets, PropMeshes.LampBulb);
        bulb.GetComponent<MeshRenderer>()!.SharedMaterial = assets.Get<Material>(LampGlow);
        bulb.Transform.LocalPosition = new Vector3(0.9f, 3.95f, 0f);
        bulb.Transform.SetParent(lamp.Transform, keepWorld: false);
        return lamp;
    }

    /// <summary>40 m of lane from z 0: the street in one mesh and four lamps, two on each side, arms over the road.</summary>
    private static SceneObject LaneSection(AssetCatalog assets)
    {
        var section = Prop("LaneSection", assets, PropMeshes.LaneSection);
        float x = PropMeshes.RoadWidth * 0.5f + 0.5f;
        foreach (var (z, side) in new[] { (5f, -1f), (15f, 1f), (25f, -1f), (35f, 1f) })
        {
            var lamp = Lamp(assets);
            lamp.Transform.LocalPosition = new Vector3(side * x, 0.16f, z);
            // The arm points along +X: turn the lamps on the right round to reach over the road.
            if (side > 0) lamp.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            lamp.Transform.SetParent(section.Transform, keepWorld: false);
        }
        return section;
    }
}
