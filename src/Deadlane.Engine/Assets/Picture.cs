using System.Collections.Immutable;
using System.Numerics;

namespace Deadlane.Engine.Assets;

/// <summary>
/// What a <see cref="Sprite"/> shows: a kind of drawn shape and the few settings that shape takes. The game's art
/// says which picture each name is, once, when content first names it; the backend then only draws it, in the
/// graphic's colour times <see cref="Color"/>. Settings are shares of the picture's half size, so a picture looks
/// the same at any size. A picture is never changed after it is made; sprites may share one.
/// </summary>
public sealed class Picture
{
    /// <summary>What a sprite without a described picture shows (a placeholder): a plain rounded rectangle.</summary>
    public static readonly Picture Plain = new(PictureKind.RoundedRectangle);

    public Picture(PictureKind kind) => Kind = kind;

    public PictureKind Kind { get; }

    /// <summary>The picture's own colour, red, green, blue, alpha in 0..1; the graphic's colour multiplies it.</summary>
    public Vector4 Color { get; init; } = Vector4.One;

    /// <summary>How round the corners are, 0 (square) .. 1 (half the shorter side).</summary>
    public float Roundness { get; init; } = 0.3f;

    /// <summary>The width of a rim, frame or line, as a share of the half size.</summary>
    public float Thickness { get; init; } = 0.1f;

    /// <summary>How opaque what lies inside an outline is: a ring's face, a slot's item.</summary>
    public float InsideOpacity { get; init; }

    /// <summary>The picture inside a slot, or null for an empty one.</summary>
    public Picture? Inside { get; init; }

    /// <summary>How many of the shape stand side by side (cartridges).</summary>
    public int Count { get; init; } = 1;

    /// <summary>The points of a trace, left to right: x from 0 (left edge) to 1 (right edge), y from -1 (bottom) to 1 (top).</summary>
    public ImmutableArray<Vector2> Trace { get; init; } = ImmutableArray<Vector2>.Empty;

    public override string ToString() => Inside is null ? Kind.ToString() : $"{Kind} of {Inside}";
}
