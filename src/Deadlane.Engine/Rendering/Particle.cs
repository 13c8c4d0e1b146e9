/*
 * Carries one particle's motion state, which ParticleEffect advances, and derives its size and
 * colour from its age.
 */
using System.Numerics;

namespace Deadlane.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize, EndSize;
    public Vector4 StartColor, EndColor;
    /// <summary>
    /// Subtracted from upward velocity each second, so negative values accelerate the particle
    /// upwards.
    /// </summary>
    public float Gravity;
    public float Drag;

    /// <summary>
    /// Age 1 of lifetime 4 gives 0.25; a non-positive lifetime gives 1, avoiding division by zero.
    /// </summary>
    public readonly float Progress => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
    public readonly float Size => StartSize + (EndSize - StartSize) * Progress;
    public readonly Vector4 Color => Vector4.Lerp(StartColor, EndColor, Progress);
}
