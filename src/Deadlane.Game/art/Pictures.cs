using System.Collections.Immutable;
using System.Numerics;
using Deadlane.Engine.Assets;

namespace Deadlane.Game.Art;

/// <summary>
/// The game's pictures by name: what each sprite that content names shows (<c>{"type": "Image", "Sprite": "Heart"}</c>).
/// The catalog asks once per name; a name that is not here is a content fault, so a misspelt icon cannot load.
/// Each picture is made here of the engine's shapes (the builders beside this file), so a new icon is a change of
/// the game alone. Pictures that are plain shapes take their colour from the image; the signals and heart-rate
/// traces carry their own, since their colour is what they say.
/// </summary>
public static class Pictures
{
    public static readonly Vector4 SignalGreen = Palette.Rgb(64, 200, 96);
    // The colour-blind palette's blue, a shade darker as the green badge is, so that its white tick stands out.
    public static readonly Vector4 SignalBlue = Palette.Rgb(24, 118, 212);
    public static readonly Vector4 PulseGreen = Palette.Rgb(72, 220, 110);
    public static readonly Vector4 PulseYellow = Palette.Rgb(244, 204, 56);
    public static readonly Vector4 PulseRed = Palette.Rgb(236, 64, 52);

    private static readonly Picture Crosshair = MarkPictures.Crosshair(0.12f);
    private static readonly Picture Pistol = ItemPictures.Pistol;
    private static readonly Picture Knife = ItemPictures.Knife;
    private static readonly Picture Bullet = ItemPictures.Bullet;

    /// <summary>Every picture name, in the order the docs and the picture sheet list them.</summary>
    public static readonly ImmutableArray<(string Name, Picture Picture)> All = ImmutableArray.Create<(string, Picture)>(
        ("Button", PanelPictures.Button(0.3f)),
        ("TabButton", PanelPictures.Tab(0.6f)),
        ("Dot", MarkPictures.Disc),
        ("Circle", MarkPictures.Disc),
        ("JoystickKnob", MarkPictures.Disc),
        ("JoystickPad", MarkPictures.Ring(rim: 0.08f, face: 0.45f)),
        ("Ring", MarkPictures.Ring(rim: 0.2f)),
        ("Crosshair", Crosshair),
        ("DotFound", MarkPictures.Ringed(MarkPictures.Disc, rim: 0.16f)),
        ("DotLost", MarkPictures.Crossed(null, line: 0.24f)),
        ("CrosshairFound", MarkPictures.Ringed(Crosshair, rim: 0.12f)),
        ("CrosshairLost", MarkPictures.Crossed(MarkPictures.Ring(rim: 0.14f), line: 0.16f)),
        ("Arrow", MarkPictures.Arrow),
        ("Coin", MarkPictures.Coin),
        ("Heart", MarkPictures.Heart),
        ("Star", MarkPictures.Star),
        ("Fist", ItemPictures.Fist),
        ("Bullet", Bullet),
        ("Ammo", ItemPictures.Row(Bullet, 3)),
        ("Pistol", Pistol),
        ("PistolIcon", Pistol),
        ("Knife", Knife),
        ("KnifeIcon", Knife),
        ("GrenadeIcon", ItemPictures.Grenade),
        ("ShieldIcon", ItemPictures.Shield(rim: 0.12f)),
        ("Padlock", MarkPictures.Padlock),
        ("GreenSignal", MarkPictures.Check(SignalGreen)),
        ("BlueSignal", MarkPictures.Check(SignalBlue)),
        ("SlotEmpty", PanelPictures.Slot(null)),
        ("SlotPistol", PanelPictures.Slot(Pistol)),
        ("SlotKnife", PanelPictures.Slot(Knife)),
        ("HeartRateGreen", PanelPictures.Pulse(PulseGreen, beats: 2, height: 0.85f)),
        ("HeartRateYellow", PanelPictures.Pulse(PulseYellow, beats: 3, height: 0.75f)),
        ("HeartRateRed", PanelPictures.Pulse(PulseRed, beats: 5, height: 0.95f)),
        ("HeartRateFlat", PanelPictures.Flat(PulseRed)),
        // The points above 3 that the gentler difficulty levels give: one slow tall beat at 4, a rolling wave at 5.
        ("HeartRateSteady", PanelPictures.Pulse(PulseGreen, beats: 1, height: 0.95f)),
        ("HeartRateCalm", PanelPictures.Wave(PulseGreen, waves: 2, height: 0.5f)),
        ("HurtEdge", HurtPictures.Edge(across: 16, down: 9, depthX: 0.07f, depthY: 0.12f)),
        ("HurtLeft", HurtPictures.Pointer(new Vector2(-1f, 0f), "PointerLeft")),
        ("HurtRight", HurtPictures.Pointer(new Vector2(1f, 0f), "PointerRight")),
        ("HurtAhead", HurtPictures.Pointer(new Vector2(0f, -1f), "PointerUp")),
        ("HurtBehind", HurtPictures.Pointer(new Vector2(0f, 1f), "PointerDown")),
        ("SteerAround", SteerPictures.Apart(aspect: 10f)));

    private static readonly Dictionary<string, Picture> byName = All.ToDictionary(p => p.Name, p => p.Picture, StringComparer.Ordinal);

    /// <summary>The picture of this name (names are case-sensitive), or null.</summary>
    public static Picture? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>The catalog's source of sprites: a sprite showing the named picture, or null for a name the game has no picture for.</summary>
    public static Sprite? MakeSprite(string name) => Find(name) is { } picture ? new Sprite(name, picture) : null;

    /// <summary>The catalog's source of textures: the named picture's shape, to be coloured by the material that carries it, or null.</summary>
    public static Texture? MakeTexture(string name) => Find(name) is { } picture ? new Texture(name, picture) : null;
}
