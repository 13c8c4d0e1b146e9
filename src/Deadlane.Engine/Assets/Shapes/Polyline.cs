using System.Collections.Immutable;
using System.Numerics;

namespace Deadlane.Engine.Assets.Shapes;

/// <summary>
/// A line <see cref="Width"/> wide through its points in order, with round joints and round ends, so that sharp
/// turns stay whole. Backends draw no line thinner than about a pixel and a half, so a small picture keeps it.
/// </summary>
public sealed record Polyline : Shape
{
    public Polyline(ImmutableArray<Vector2> points, float width, Ink ink)
    {
        if (points.IsDefault || points.Length < 2) throw new ArgumentException($"a line needs at least 2 points, not {(points.IsDefault ? 0 : points.Length)}", nameof(points));
        if (!(width > 0f) || !float.IsFinite(width)) throw new ArgumentOutOfRangeException(nameof(width), width, "a line's width must be above 0");
        Points = points;
        Width = width;
        Ink = ink;
    }

    /// <summary>A line through a copy of <paramref name="points"/>.</summary>
    public Polyline(float width, Ink ink, params ReadOnlySpan<Vector2> points) : this(ImmutableArray.Create(points), width, ink) { }

    public ImmutableArray<Vector2> Points { get; }
    public float Width { get; }
    public Ink Ink { get; }

    /// <summary>Equal when of the same points in the same order, whichever arrays hold them.</summary>
    public bool Equals(Polyline? other) => other is not null && Width == other.Width && Ink == other.Ink && Points.AsSpan().SequenceEqual(other.Points.AsSpan());

    public override int GetHashCode() => HashCode.Combine(Points.Length, Width, Ink);
}
