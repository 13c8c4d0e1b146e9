using System.Collections.Immutable;
using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Assets.Shapes;
using static Deadlane.Game.Art.Sketch;

namespace Deadlane.Game.Art;

/// <summary>
/// The pictures of what the player carries and fights with: the knife, the pistol, the fist, the grenade, the
/// shield and the cartridges, drawn in the image's colour with darker parts and a light or two of their own.
/// </summary>
internal static class ItemPictures
{
    /// <summary>A knife pointing up and right: a dark handle, a cross guard, a blade whose edge rises to the point.</summary>
    public static readonly Picture Knife = KnifePicture();

    private static Picture KnifePicture()
    {
        var dark = Ink.Shade(0.45f, 0.45f, 0.48f);
        // Drawn along the knife (u toward the point, v across it, the edge at v > 0) and laid from the lower left
        // corner to the upper right one, a little larger than the box so the diagonal is used.
        Vector2 D(float u, float v) => 1.3f * MathF.Sqrt(0.5f) * new Vector2(u + v, v - u);
        Fan Q(float u0, float v0, float u1, float v1, Ink ink) => Quad(D(u0, v0), D(u1, v0), D(u1, v1), D(u0, v1), ink);
        return new Picture(
            Q(-1f, -0.11f, -0.4f, 0.11f, dark),
            Q(-0.42f, -0.24f, -0.32f, 0.24f, dark),
            // The spine is straight (v < 0); the edge (v > 0) runs straight and then curves up to the point.
            Q(-0.32f, -0.13f, 0.5f, 0.17f, Ink.Tint),
            Triangle(D(0.5f, -0.13f), D(1f, -0.1f), D(0.5f, 0.17f), Ink.Tint),
            Triangle(D(0.5f, 0.17f), D(1f, -0.1f), D(0.78f, 0.1f), Ink.Tint),
            Q(-0.28f, 0.1f, 0.5f, 0.17f, Light(90))) { Aspect = 1f, Description = "Knife" };
    }

    /// <summary>A handgun facing right: the slide, the raked grip, the trigger guard and a darker muzzle.</summary>
    public static readonly Picture Pistol = PistolPicture();

    private static Picture PistolPicture()
    {
        var dark = Ink.Shade(0.6f, 0.6f, 0.62f);
        return new Picture(
            Box(-0.95f, -0.62f, 0.95f, -0.18f, Ink.Tint),
            Quad(new(-0.82f, -0.2f), new(-0.3f, -0.2f), new(-0.45f, 0.9f), new(-0.98f, 0.84f), Ink.Tint),
            // The trigger guard: a bottom bar and a front bar, open between them, with the trigger inside.
            Box(-0.4f, 0.1f, 0.2f, 0.18f, Ink.Tint),
            Box(0.12f, -0.2f, 0.2f, 0.18f, Ink.Tint),
            Quad(new(-0.16f, -0.2f), new(-0.08f, -0.2f), new(-0.14f, 0.04f), new(-0.2f, 0.04f), Ink.Tint),
            Box(0.85f, -0.52f, 0.95f, -0.36f, dark),
            Box(-0.7f, -0.5f, 0.3f, -0.44f, dark)) { Aspect = 1.3f, Description = "Pistol" };
    }

    /// <summary>A clenched fist seen from the front: four curled fingers over the back of the hand, the thumb across them, the wrist.</summary>
    public static readonly Picture Fist = FistPicture();

    private static Picture FistPicture()
    {
        var seam = Ink.Shade(0.62f, 0.58f, 0.56f);
        var shapes = new List<Shape> { Rounded(-0.62f, -0.5f, 0.66f, 0.5f, 0.45f, Ink.Tint) };
        for (int i = 0; i < 4; i++)
        {
            float x0 = -0.7f + i * 0.35f;
            shapes.Add(Rounded(x0, -0.82f, x0 + 0.33f, 0.1f, 0.9f, Ink.Tint));
            if (i > 0) shapes.Add(Box(x0 - 0.015f, -0.62f, x0 + 0.015f, -0.02f, seam));
        }
        shapes.Add(Rounded(-0.8f, -0.02f, 0.32f, 0.3f, 0.9f, seam));
        shapes.Add(Rounded(-0.77f, 0.02f, 0.29f, 0.26f, 0.9f, Ink.Tint));
        shapes.Add(Box(-0.38f, 0.5f, 0.42f, 0.98f, Ink.Tint));
        shapes.Add(Box(-0.38f, 0.5f, 0.42f, 0.56f, seam));
        return new Picture(shapes.ToImmutableArray()) { Aspect = 1f, Description = "Fist" };
    }

    /// <summary>A round grenade: the grooved body with a highlight, the darker fuse head on top, the lever down its right side and the pin's ring on the left.</summary>
    public static readonly Picture Grenade = GrenadePicture();

    private static Picture GrenadePicture()
    {
        var dark = Ink.Shade(0.62f, 0.62f, 0.64f);
        return new Picture(
            new Disc(new Vector2(0f, 0.24f), 0.72f, Ink.Tint),
            new Disc(new Vector2(-0.3f, -0.02f), 0.16f, Light(60)),
            // The grooves: one round the middle, two from top to bottom, each kept inside the body.
            Box(-0.68f, 0.21f, 0.68f, 0.27f, dark),
            Box(-0.33f, -0.36f, -0.27f, 0.84f, dark),
            Box(0.27f, -0.36f, 0.33f, 0.84f, dark),
            Box(-0.26f, -0.7f, 0.26f, -0.4f, dark),
            // The lever leaves the fuse head and lies along the body.
            Quad(new(0.1f, -0.76f), new(0.5f, -0.66f), new(0.5f, -0.56f), new(0.1f, -0.64f), dark),
            Quad(new(0.4f, -0.62f), new(0.5f, -0.62f), new(0.72f, 0f), new(0.62f, 0f), dark),
            new Ring(new Vector2(-0.5f, -0.66f), 0.12f, 0.2f, dark)) { Aspect = 1f, Description = "Grenade" };
    }

    /// <summary>A shield's outline, clockwise from the upper left, in a box of aspect 0.85.</summary>
    private static readonly Vector2[] ShieldOutline =
    [
        new(-1f, -0.92f), new(1f, -0.92f), new(1f, 0.05f), new(0.93f, 0.35f), new(0.74f, 0.62f), new(0.42f, 0.85f), new(0f, 1f),
        new(-0.42f, 0.85f), new(-0.74f, 0.62f), new(-0.93f, 0.35f), new(-1f, 0.05f),
    ];

    /// <summary>A shield, broad at the top and pointed at the bottom: the rim (<paramref name="rim"/> wide) in the colour around a darker face with a light on its upper left.</summary>
    public static Picture Shield(float rim) => new(
        Outline(Vector2.Zero, 1f, Ink.Tint),
        Outline(new Vector2(0f, -0.04f), 1f - rim * 1.6f, Ink.Shade(0.62f, 0.64f, 0.7f)),
        Triangle(new(-0.72f, -0.7f), new(-0.1f, -0.7f), new(-0.72f, 0.3f), Light(45))) { Aspect = 0.85f, Description = "Shield" };

    /// <summary>The shield's outline drawn from <paramref name="center"/>, its points pulled toward it by <paramref name="scale"/>.</summary>
    private static Fan Outline(Vector2 center, float scale, Ink ink)
    {
        var points = new Vector2[ShieldOutline.Length + 2];
        points[0] = center;
        for (int i = 0; i <= ShieldOutline.Length; i++) points[i + 1] = center + (ShieldOutline[i % ShieldOutline.Length] - center) * scale;
        return new Fan(ink, points);
    }

    /// <summary>
    /// One cartridge standing up, about a third as wide as it is tall: the case in the colour, a coppery round nose,
    /// a light down the case and a darker rim a little wider than the case.
    /// </summary>
    public static readonly Picture Bullet = new(
        // The nose: a half ellipse over the shoulder (its lower half is hidden by the block under it).
        new Disc(new Vector2(0f, -0.586f), new Vector2(0.88f, 0.187f * 2f / 0.3f), Ink.Shade(0.86f, 0.56f, 0.4f)),
        Box(-0.88f, -0.586f, 0.88f, -0.28f, Ink.Shade(0.86f, 0.56f, 0.4f)),
        Box(-1f, -0.28f, 1f, 0.84f, Ink.Tint),
        Box(-0.68f, -0.2f, -0.36f, 0.72f, Light(70)),
        Box(-1.12f, 0.8f, 1.12f, 1f, Ink.Shade(0.68f, 0.62f, 0.55f))) { Aspect = 0.3f, Description = "Bullet" };

    /// <summary><paramref name="count"/> of <paramref name="item"/> side by side across the image, with a little room between them.</summary>
    public static Picture Row(Picture item, int count)
    {
        float cell = 2f / count, gap = count > 1 ? cell * 0.12f : 0f;
        var shapes = new Shape[count];
        for (int i = 0; i < count; i++)
        {
            float x0 = -1f + i * cell + gap * 0.5f;
            shapes[i] = new Nested(item, new Vector2(x0, -1f), new Vector2(x0 + cell - gap, 1f));
        }
        return new Picture(shapes) { Description = $"Row of {item}" };
    }
}
