using System.Numerics;

namespace Deadlane.Engine.Assets.Shapes;

/// <summary>
/// The rim of a rounded rectangle (<see cref="RoundedRect"/>'s <see cref="Roundness"/>), <see cref="Width"/> wide,
/// lying wholly inside the rectangle between the two corners: a frame drawn round the edge of a picture stays in it.
/// Backends draw it at least a pixel wide.
/// </summary>
public sealed record RoundedOutline(Vector2 Min, Vector2 Max, float Roundness, float Width, Ink Ink) : Shape;
