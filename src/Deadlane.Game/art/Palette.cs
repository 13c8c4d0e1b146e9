/*
 * Keeps the shared colours as RGBA vectors with components from 0 to 1, all opaque, ready to be
 * used as mesh vertex colours. Most are written as 0 to 255 channels and converted by Rgb once,
 * when the type is initialised. HumanoidColors gathers the player and zombie entries into the sets
 * that dress the figures.
 */
using System.Numerics;

namespace Deadlane.Game.Art;

/// <summary>The game's colours: a few muted tones for the street, warmer ones for what the player must notice.</summary>
public static class Palette
{
    /// <summary>
    /// Divides each channel by 255 and fixes alpha at 1, so 62 becomes about 0.243. Nothing is
    /// clamped: a channel outside 0 to 255 gives a component outside 0 to 1.
    /// </summary>
    public static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    public static readonly Vector4 Asphalt = Rgb(62, 64, 72);
    public static readonly Vector4 LaneLine = Rgb(232, 220, 150);
    public static readonly Vector4 EdgeLine = Rgb(210, 210, 205);
    public static readonly Vector4 Pavement = Rgb(140, 136, 128);
    public static readonly Vector4 Kerb = Rgb(186, 184, 176);
    public static readonly Vector4 Brick = Rgb(146, 82, 64);
    public static readonly Vector4 Plaster = Rgb(118, 112, 126);
    public static readonly Vector4 Trim = Rgb(78, 72, 80);
    public static readonly Vector4 Window = Rgb(40, 46, 60);
    public static readonly Vector4 Metal = Rgb(52, 56, 62);
    public static readonly Vector4 Wood = Rgb(164, 116, 64);
    public static readonly Vector4 WoodDark = Rgb(112, 76, 42);
    public static readonly Vector4 BarrelRed = Rgb(176, 48, 34);
    public static readonly Vector4 Rust = Rgb(92, 62, 48);
    public static readonly Vector4 PlankDark = Rgb(66, 50, 38);

    public static readonly Vector4 Steel = Rgb(158, 164, 172);
    public static readonly Vector4 SteelDark = Rgb(104, 110, 118);
    public static readonly Vector4 SpikeTip = Rgb(150, 34, 24);
    public static readonly Vector4 GunMetal = Rgb(44, 46, 52);
    public static readonly Vector4 GunGrip = Rgb(28, 28, 30);
    public static readonly Vector4 Olive = Rgb(92, 104, 54);
    public static readonly Vector4 OliveDark = Rgb(64, 74, 38);
    public static readonly Vector4 Brass = Rgb(216, 172, 70);
    public static readonly Vector4 Copper = Rgb(184, 104, 58);
    public static readonly Vector4 ShieldBody = Rgb(46, 54, 68);
    public static readonly Vector4 ShieldGlass = Rgb(128, 166, 196);
    public static readonly Vector4 Rubber = Rgb(24, 24, 26);

    /// <summary>
    /// HumanoidLook also derives the shirt's hem from this, at 0.85 of each channel with alpha put
    /// back to 1: 44, 110, 170 becomes about 37, 94, 145.
    /// </summary>
    public static readonly Vector4 PlayerShirt = Rgb(44, 110, 170);
    public static readonly Vector4 PlayerTrousers = Rgb(52, 56, 70);
    public static readonly Vector4 PlayerSkin = Rgb(226, 178, 140);
    public static readonly Vector4 PlayerHair = Rgb(60, 40, 28);
    public static readonly Vector4 Shoe = Rgb(34, 32, 34);

    public static readonly Vector4 ZombieSkin = Rgb(128, 150, 116);
    public static readonly Vector4 ZombieShirt = Rgb(98, 92, 84);
    public static readonly Vector4 ZombieTrousers = Rgb(74, 66, 58);
    public static readonly Vector4 ZombieEyes = Rgb(220, 40, 30);

    /// <summary>
    /// Written directly as fractions, without Rgb; 0.64 is about 163 on the 255 scale.
    /// </summary>
    public static readonly Vector4 Fog = new(0.64f, 0.71f, 0.79f, 1f);
}
