using System.Numerics;

namespace Deadlane.Engine.Assets.Shapes;

/// <summary>
/// A filled rectangle between two corners of the frame whose <see cref="Round"/> corners are quarter circles,
/// <see cref="Roundness"/> 0 (square) .. 1 (half the rectangle's shorter side) across.
/// </summary>
public sealed record RoundedRect(Vector2 Min, Vector2 Max, float Roundness, Ink Ink, Corners Round = Corners.All) : Shape;
