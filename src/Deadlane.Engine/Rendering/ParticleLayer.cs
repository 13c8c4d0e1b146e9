using System.Numerics;

namespace Deadlane.Engine.Rendering;

/// <summary>
/// One layer of a <see cref="ParticleRecipe"/>: how many particles it emits and when, and how each one starts, moves
/// and changes. A range (<see cref="Vector2"/>) is drawn afresh for each particle, from X to Y.
/// </summary>
/// <param name="Count">How many particles the layer emits in one play.</param>
/// <param name="EmitOver">Seconds over which the count comes out evenly; 0 sends them all at once.</param>
/// <param name="Direction">Which way they set off.</param>
/// <param name="Spread">How far from the axis of <paramref name="Direction"/> they may stray: 0 is along it, 1 about a half-sphere.</param>
/// <param name="Radius">How far from the object's position they appear, at most.</param>
/// <param name="Speed">Their speed at the start, metres per second.</param>
/// <param name="Lifetime">How long each one lives, seconds.</param>
/// <param name="StartSize">Their size when they appear, metres.</param>
/// <param name="EndSize">Their size when they die, metres.</param>
/// <param name="StartColor">Their colour when they appear (red, green, blue, alpha in 0..1).</param>
/// <param name="EndColor">Their colour when they die.</param>
/// <param name="Gravity">Downward pull in metres per second squared; a negative value lifts them (smoke, fire).</param>
/// <param name="Drag">The share of their speed lost per second.</param>
public sealed record ParticleLayer(
    int Count, float EmitOver, ParticleDirection Direction, float Spread, float Radius,
    Vector2 Speed, Vector2 Lifetime, Vector2 StartSize, Vector2 EndSize,
    Vector4 StartColor, Vector4 EndColor, float Gravity, float Drag);
