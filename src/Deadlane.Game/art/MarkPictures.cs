using System.Collections.Immutable;
using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Assets.Shapes;
using static Deadlane.Game.Art.Sketch;

namespace Deadlane.Game.Art;

/// <summary>
/// The game's round marks and signs: dots and rings, the crosshair and its held and lost cues, the arrow, the coin,
/// the heart, the star, the padlock and the tick badge. Most sit in a square box centred in the image.
/// </summary>
internal static class MarkPictures
{
    public static readonly Picture Disc = new(new Disc(Vector2.Zero, 1f, Ink.Tint)) { Aspect = 1f, Description = "Disc" };

    /// <summary>A circle's rim <paramref name="rim"/> wide; its face filled at <paramref name="face"/> opacity when above 0.</summary>
    public static Picture Ring(float rim, float face = 0f)
    {
        var ring = new Ring(Vector2.Zero, 1f - rim, 1f, Ink.Tint);
        var shapes = face > 0f ? ImmutableArray.Create<Shape>(new Disc(Vector2.Zero, 1f, Ink.Faded(face)), ring) : ImmutableArray.Create<Shape>(ring);
        return new Picture(shapes) { Aspect = 1f, Description = "Ring" };
    }

    /// <summary>A ring with four ticks that stop short of it, lines <paramref name="line"/> wide.</summary>
    public static Picture Crosshair(float line)
    {
        float h = line * 0.5f;
        return new Picture(
            new Ring(Vector2.Zero, 0.55f, 0.55f + line, Ink.Tint),
            Box(-h, -1f, h, -0.4f, Ink.Tint), Box(-h, 0.4f, h, 1f, Ink.Tint),
            Box(-1f, -h, -0.4f, h, Ink.Tint), Box(0.4f, -h, 1f, h, Ink.Tint)) { Aspect = 1f, Description = "Crosshair" };
    }

    /// <summary><paramref name="inside"/> a little over half size in the middle of a ring at the rim: a mark that is held, in a shape that does not depend on its colour.</summary>
    public static Picture Ringed(Picture inside, float rim) => new(
        new Ring(Vector2.Zero, 1f - rim, 1f, Ink.Tint),
        new Nested(inside, new Vector2(-0.56f), new Vector2(0.56f))) { Aspect = 1f, Description = $"Ringed of {inside}" };

    /// <summary>An X of two round-ended strokes <paramref name="line"/> wide across the middle, over <paramref name="under"/> when there is one: a mark crossed out.</summary>
    public static Picture Crossed(Picture? under, float line)
    {
        const float reach = 0.62f;
        var down = new Polyline(line, Ink.Tint, new Vector2(-reach, -reach), new Vector2(reach, reach));
        var up = new Polyline(line, Ink.Tint, new Vector2(-reach, reach), new Vector2(reach, -reach));
        return under is null
            ? new Picture(down, up) { Aspect = 1f, Description = "Crossed" }
            : new Picture(new Nested(under, Min, Max), down, up) { Aspect = 1f, Description = $"Crossed of {under}" };
    }

    /// <summary>A triangle pointing right, across the whole image.</summary>
    public static readonly Picture Arrow = new(Triangle(new(-1f, -1f), new(-1f, 1f), new(1f, 0f), Ink.Tint)) { Description = "Arrow" };

    /// <summary>A disc with a darker inner rim.</summary>
    public static readonly Picture Coin = new(
        new Disc(Vector2.Zero, 1f, Ink.Tint),
        new Ring(Vector2.Zero, 0.62f, 0.74f, Ink.Own(new Vector4(0f, 0f, 0f, 70f / 255f)))) { Aspect = 1f, Description = "Coin" };

    /// <summary>Two lobes over a point.</summary>
    public static readonly Picture Heart = new(
        new Disc(new Vector2(-0.5f, -0.2f), 0.525f, Ink.Tint),
        new Disc(new Vector2(0.5f, -0.2f), 0.525f, Ink.Tint),
        Triangle(new(-0.98f, -0.05f), new(0f, 0.95f), new(0.98f, -0.05f), Ink.Tint)) { Aspect = 1f, Description = "Heart" };

    /// <summary>A five-pointed star, point up.</summary>
    public static readonly Picture Star = new(StarFan()) { Aspect = 1f, Description = "Star" };

    private static Fan StarFan()
    {
        // Slightly low in the box: a star's weight sits below its centre of points.
        var center = new Vector2(0f, 0.06f);
        Span<Vector2> points = stackalloc Vector2[12];
        points[0] = center;
        for (int k = 0; k <= 10; k++)
            points[k + 1] = center + (k % 2 == 0 ? 1f : 0.42f) * new Vector2(MathF.Sin(k * MathF.PI / 5f), -MathF.Cos(k * MathF.PI / 5f));
        return new Fan(Ink.Tint, points);
    }

    /// <summary>A closed padlock: the shackle's arch over the body, a dark keyhole in the body.</summary>
    public static readonly Picture Padlock = PadlockPicture();

    private static Picture PadlockPicture()
    {
        var dark = Ink.Shade(0.3f, 0.3f, 0.32f);
        var shackle = Ink.Shade(0.78f, 0.78f, 0.8f);
        return new Picture(
            new Ring(new Vector2(0f, -0.36f), 0.44f, 0.66f, shackle, 180f, 360f),
            Box(-0.66f, -0.37f, -0.44f, 0f, shackle),
            Box(0.44f, -0.37f, 0.66f, 0f, shackle),
            Rounded(-0.98f, -0.08f, 0.98f, 0.98f, 0.3f, Ink.Tint),
            new Disc(new Vector2(0f, 0.36f), 0.16f, dark),
            Quad(new(-0.07f, 0.4f), new(0.07f, 0.4f), new(0.12f, 0.72f), new(-0.12f, 0.72f), dark)) { Aspect = 0.8f, Description = "Padlock" };
    }

    /// <summary>The badge and its white tick: one set of shapes for every colour of badge, so they differ only in colour.</summary>
    private static readonly ImmutableArray<Shape> CheckShapes = ImmutableArray.Create<Shape>(
        new Disc(Vector2.Zero, 1f, Ink.Tint),
        new Polyline(0.2f, Ink.Own(Vector4.One), new Vector2(-0.5f, 0.02f), new Vector2(-0.16f, 0.38f), new Vector2(0.52f, -0.34f)));

    /// <summary>A round badge in <paramref name="color"/> with a white tick across it.</summary>
    public static Picture Check(Vector4 color) => new(CheckShapes) { Aspect = 1f, Color = color, Description = "Check" };
}
