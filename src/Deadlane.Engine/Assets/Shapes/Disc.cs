using System.Numerics;

namespace Deadlane.Engine.Assets.Shapes;

/// <summary>A filled circle, or an ellipse when its two radii differ (across, then up and down), in lengths of the frame.</summary>
public sealed record Disc(Vector2 Center, Vector2 Radii, Ink Ink) : Shape
{
    public Disc(Vector2 center, float radius, Ink ink) : this(center, new Vector2(radius), ink) { }
}
