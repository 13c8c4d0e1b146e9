using System.Collections.Immutable;
using System.Numerics;
using Deadlane.Engine.Assets.Shapes;

namespace Deadlane.Engine.Assets;

/// <summary>
/// What a <see cref="Sprite"/> or a <see cref="Texture"/> shows: shapes (<see cref="Shape"/>) drawn in order, the
/// later over the earlier, in the picture's own frame. The frame is the image's rectangle, less <see cref="Margin"/>
/// at every edge, or with an <see cref="Aspect"/> the largest box of that aspect centred in it; so a picture looks
/// the same at any size. The game's art says which picture each name is, once, when content first names it; the
/// backend then only draws the shapes, in the graphic's colour times <see cref="Color"/>, allocating nothing. A
/// picture is never changed after it is made; sprites may share one, and pictures may hold others
/// (<see cref="Nested"/>).
/// </summary>
public sealed class Picture
{
    /// <summary>What a sprite without a described picture shows (a placeholder): a plain rounded rectangle.</summary>
    public static readonly Picture Plain = new(new RoundedRect(-Vector2.One, Vector2.One, 0.3f, Ink.Tint)) { Description = "Plain" };

    private readonly float aspect;
    private readonly float margin;

    public Picture(ImmutableArray<Shape> shapes)
    {
        if (shapes.IsDefaultOrEmpty) throw new ArgumentException("a picture needs at least one shape", nameof(shapes));
        foreach (var s in shapes) ArgumentNullException.ThrowIfNull(s, nameof(shapes));
        Shapes = shapes;
    }

    /// <summary>A picture of a copy of <paramref name="shapes"/>.</summary>
    public Picture(params ReadOnlySpan<Shape> shapes) : this(ImmutableArray.Create(shapes)) { }

    public ImmutableArray<Shape> Shapes { get; }

    /// <summary>0 (the default): the frame spans the whole rectangle; above 0: it is the largest box this wide per unit of height.</summary>
    public float Aspect
    {
        get => aspect;
        init => aspect = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Aspect), value, "an aspect is 0 or above");
    }

    /// <summary>Room left free at every edge of the rectangle, in units of half its shorter side (0 .. below 1): a line along the edge stays whole.</summary>
    public float Margin
    {
        get => margin;
        init => margin = value >= 0f && value < 1f ? value : throw new ArgumentOutOfRangeException(nameof(Margin), value, "a margin is at least 0 and below 1");
    }

    /// <summary>The picture's own colour, red, green, blue, alpha in 0..1; the graphic's colour multiplies it.</summary>
    public Vector4 Color { get; init; } = Vector4.One;

    /// <summary>What the picture shows in a word or two ("Arrow", "Frame of Arrow"), for logs and tests; drawing never reads it.</summary>
    public string Description { get; init; } = "Picture";

    public override string ToString() => Description;
}
