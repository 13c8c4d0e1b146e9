using System.Collections.Immutable;
using System.Numerics;

namespace Deadlane.Engine.Assets.Shapes;

/// <summary>
/// A filled outline, drawn as a fan of triangles from its first point to each pair of points after it: a triangle,
/// a quadrilateral, any convex outline, or a star given with its centre first and its first tip again at the end.
/// Either winding will do. Two fans of the same points are equal.
/// </summary>
public sealed record Fan : Shape
{
    public Fan(ImmutableArray<Vector2> points, Ink ink)
    {
        if (points.IsDefault || points.Length < 3) throw new ArgumentException($"a fan needs at least 3 points, not {(points.IsDefault ? 0 : points.Length)}", nameof(points));
        Points = points;
        Ink = ink;
    }

    /// <summary>A fan through a copy of <paramref name="points"/>.</summary>
    public Fan(Ink ink, params ReadOnlySpan<Vector2> points) : this(ImmutableArray.Create(points), ink) { }

    public ImmutableArray<Vector2> Points { get; }
    public Ink Ink { get; }

    /// <summary>Equal when of the same points in the same order, whichever arrays hold them.</summary>
    public bool Equals(Fan? other) => other is not null && Ink == other.Ink && Points.AsSpan().SequenceEqual(other.Points.AsSpan());

    public override int GetHashCode() => HashCode.Combine(Points.Length, Ink);
}
