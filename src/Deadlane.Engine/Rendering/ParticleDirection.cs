namespace Deadlane.Engine.Rendering;

/// <summary>Which way a <see cref="ParticleLayer"/> sends its particles off.</summary>
public enum ParticleDirection
{
    /// <summary>Any way at all, evenly.</summary>
    Sphere,

    /// <summary>Around world up, widened by the layer's spread.</summary>
    Up,

    /// <summary>Around the effect object's forward, widened by the layer's spread.</summary>
    Forward,
}
