using System.Numerics;

namespace Deadlane.Engine.Assets.Shapes;

/// <summary>
/// Another picture drawn inside this one, in the rectangle between two corners of this picture's frame, fitted there
/// as it would be into an image of that size, in the drawing colour times its own and at <see cref="Opacity"/>: the
/// sign inside a frame, the mark inside a ring. A picture cannot hold itself: it must exist before it is placed.
/// </summary>
public sealed record Nested : Shape
{
    public Nested(Picture picture, Vector2 min, Vector2 max, float opacity = 1f)
    {
        Picture = picture ?? throw new ArgumentNullException(nameof(picture));
        if (!(opacity >= 0f && opacity <= 1f)) throw new ArgumentOutOfRangeException(nameof(opacity), opacity, "an opacity runs from 0 to 1");
        Min = min;
        Max = max;
        Opacity = opacity;
    }

    public Picture Picture { get; }
    public Vector2 Min { get; }
    public Vector2 Max { get; }
    public float Opacity { get; }

    private protected override string Describe() => $"Nested({Picture})";
}
