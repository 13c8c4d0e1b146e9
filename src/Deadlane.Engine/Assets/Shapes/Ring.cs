using System.Numerics;

namespace Deadlane.Engine.Assets.Shapes;

/// <summary>
/// The band between two circles of radii <see cref="Inner"/> and <see cref="Outer"/>, from the angle
/// <see cref="From"/> to <see cref="To"/> in degrees (0 along +x, growing clockwise as seen, since y runs down):
/// a rim, or an arch when it does not go all the way round.
/// </summary>
public sealed record Ring(Vector2 Center, float Inner, float Outer, Ink Ink, float From = 0f, float To = 360f) : Shape;
