using System.Collections.Immutable;
using System.Numerics;
using Deadlane.Engine.Assets;

namespace Deadlane.Game.Art;

/// <summary>
/// The game's pictures by name: what each sprite that content names shows (<c>{"type": "Image", "Sprite": "Heart"}</c>).
/// The catalog asks once per name; a name that is not here is a content fault, so a misspelt icon cannot load.
/// Pictures that are plain shapes take their colour from the image; the signals and heart-rate traces carry
/// their own, since their colour is what they say.
/// </summary>
public static class Pictures
{
    public static readonly Vector4 SignalGreen = Palette.Rgb(64, 200, 96);
    // The colour-blind palette's blue, a shade darker as the green badge is, so that its white tick stands out.
    public static readonly Vector4 SignalBlue = Palette.Rgb(24, 118, 212);
    public static readonly Vector4 PulseGreen = Palette.Rgb(72, 220, 110);
    public static readonly Vector4 PulseYellow = Palette.Rgb(244, 204, 56);
    public static readonly Vector4 PulseRed = Palette.Rgb(236, 64, 52);

    private static readonly Picture Disc = new(PictureKind.Disc);
    private static readonly Picture Crosshair = new(PictureKind.Crosshair) { Thickness = 0.12f };
    private static readonly Picture Pistol = new(PictureKind.Pistol);
    private static readonly Picture Knife = new(PictureKind.Knife);
    private static readonly Picture Bullet = new(PictureKind.Bullet);

    /// <summary>Every picture name, in the order the docs and the picture sheet list them.</summary>
    public static readonly ImmutableArray<(string Name, Picture Picture)> All = ImmutableArray.Create<(string, Picture)>(
        ("Button", new Picture(PictureKind.RoundedRectangle) { Roundness = 0.3f }),
        ("TabButton", new Picture(PictureKind.Tab) { Roundness = 0.6f }),
        ("Dot", Disc),
        ("Circle", Disc),
        ("JoystickKnob", Disc),
        ("JoystickPad", new Picture(PictureKind.Ring) { Thickness = 0.08f, InsideOpacity = 0.45f }),
        ("Ring", new Picture(PictureKind.Ring) { Thickness = 0.2f }),
        ("Crosshair", Crosshair),
        ("DotFound", new Picture(PictureKind.Ringed) { Thickness = 0.16f, Inside = Disc }),
        ("DotLost", new Picture(PictureKind.Crossed) { Thickness = 0.24f }),
        ("CrosshairFound", new Picture(PictureKind.Ringed) { Thickness = 0.12f, Inside = Crosshair }),
        ("CrosshairLost", new Picture(PictureKind.Crossed) { Thickness = 0.16f, Inside = new Picture(PictureKind.Ring) { Thickness = 0.14f } }),
        ("Arrow", new Picture(PictureKind.Arrow)),
        ("Coin", new Picture(PictureKind.Coin)),
        ("Heart", new Picture(PictureKind.Heart)),
        ("Star", new Picture(PictureKind.Star)),
        ("Fist", new Picture(PictureKind.Fist)),
        ("Bullet", Bullet),
        ("Ammo", new Picture(PictureKind.Bullet) { Count = 3 }),
        ("Pistol", Pistol),
        ("PistolIcon", Pistol),
        ("Knife", Knife),
        ("KnifeIcon", Knife),
        ("GrenadeIcon", new Picture(PictureKind.Grenade)),
        ("ShieldIcon", new Picture(PictureKind.Shield) { Thickness = 0.12f }),
        ("Padlock", new Picture(PictureKind.Padlock)),
        ("GreenSignal", new Picture(PictureKind.Check) { Color = SignalGreen }),
        ("BlueSignal", new Picture(PictureKind.Check) { Color = SignalBlue }),
        ("SlotEmpty", Slot(null)),
        ("SlotPistol", Slot(Pistol)),
        ("SlotKnife", Slot(Knife)),
        ("HeartRateGreen", Pulse(PulseGreen, beats: 2, height: 0.85f)),
        ("HeartRateYellow", Pulse(PulseYellow, beats: 3, height: 0.75f)),
        ("HeartRateRed", Pulse(PulseRed, beats: 5, height: 0.95f)),
        ("HeartRateFlat", new Picture(PictureKind.HeartRate) { Color = PulseRed, Thickness = 0.09f, Trace = ImmutableArray.Create(new Vector2(0f, 0f), new Vector2(1f, 0f)) }));

    private static readonly Dictionary<string, Picture> byName = All.ToDictionary(p => p.Name, p => p.Picture, StringComparer.Ordinal);

    /// <summary>The picture of this name (names are case-sensitive), or null.</summary>
    public static Picture? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>The catalog's source of sprites: a sprite showing the named picture, or null for a name the game has no picture for.</summary>
    public static Sprite? MakeSprite(string name) => Find(name) is { } picture ? new Sprite(name, picture) : null;

    /// <summary>The catalog's source of textures: the named picture's shape, to be coloured by the material that carries it, or null.</summary>
    public static Texture? MakeTexture(string name) => Find(name) is { } picture ? new Texture(name, picture) : null;

    /// <summary>A slot frame, with a faint outline of the item it takes.</summary>
    private static Picture Slot(Picture? item) => new(PictureKind.Slot) { Roundness = 0.22f, Thickness = 0.07f, Inside = item, InsideOpacity = 0.28f };

    /// <summary>
    /// A heart-rate trace of <paramref name="beats"/> beats across: each a small bump, the tall spike with its dips on
    /// either side, then a broader bump, on a flat line. More beats read as a faster, more worried pulse.
    /// </summary>
    private static Picture Pulse(Vector4 color, int beats, float height)
    {
        // One beat, x across the beat 0..1, y as a share of the tallest spike.
        ReadOnlySpan<Vector2> beat =
        [
            new(0.00f, 0f), new(0.10f, 0f), new(0.14f, 0.10f), new(0.18f, 0.14f), new(0.22f, 0.10f), new(0.26f, 0f),
            new(0.32f, 0f), new(0.35f, -0.14f), new(0.40f, 1f), new(0.45f, -0.42f), new(0.49f, 0f),
            new(0.58f, 0f), new(0.63f, 0.18f), new(0.68f, 0.24f), new(0.73f, 0.18f), new(0.78f, 0f),
        ];
        var trace = ImmutableArray.CreateBuilder<Vector2>(beats * beat.Length + 1);
        for (int b = 0; b < beats; b++)
            foreach (var p in beat)
                trace.Add(new Vector2((b + p.X) / beats, p.Y * height));
        trace.Add(new Vector2(1f, 0f));
        return new Picture(PictureKind.HeartRate) { Color = color, Thickness = 0.09f, Trace = trace.MoveToImmutable() };
    }
}
