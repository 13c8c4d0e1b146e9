/*
 * Holds the colours HumanoidLook paints a figure's parts with; as a record it compares by value,
 * so equal sets share one cached group of meshes.
 */
using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Art;

/// <summary>The colours of one humanoid: the player or a zombie.</summary>
public sealed record HumanoidColors(Vector4 Skin, Vector4 Shirt, Vector4 Trousers, Vector4 Shoes, Vector4? Hair, Vector4 Eyes, string Name)
{
    public static readonly HumanoidColors Player = new(Palette.PlayerSkin, Palette.PlayerShirt, Palette.PlayerTrousers, Palette.Shoe, Palette.PlayerHair, Palette.Rgb(30, 30, 40), "Player");
    /// <summary>
    /// Null hair makes the head's builder skip both hair boxes.
    /// </summary>
    public static readonly HumanoidColors Zombie = new(Palette.ZombieSkin, Palette.ZombieShirt, Palette.ZombieTrousers, Palette.Rgb(50, 44, 40), null, Palette.ZombieEyes, "Zombie");
}
