using System.Numerics;

namespace Deadlane.Engine.Assets.Shapes;

/// <summary>A filled rectangle between two corners of the frame, its sides along the frame's.</summary>
public sealed record FilledRect(Vector2 Min, Vector2 Max, Ink Ink) : Shape;
