using System.Numerics;

namespace Deadlane.Engine.Rendering;

/// <summary>
/// The light of the world as drawing uses it: one sun (a direction it shines along and a colour), an
/// ambient colour that lights every surface evenly, and linear fog that thickens from <see cref="FogStart"/>
/// to <see cref="FogEnd"/> metres from the camera, so the far end of the view fades into the sky.
/// </summary>
public sealed class RenderSettings
{
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -0.8f, 0.45f));
    public Vector3 SunColor { get; set; } = new(1f, 0.95f, 0.85f);
    public Vector3 AmbientColor { get; set; } = new(0.38f, 0.42f, 0.5f);
    public bool FogEnabled { get; set; } = true;
    public Vector4 FogColor { get; set; } = new(0.62f, 0.7f, 0.78f, 1f);
    public float FogStart { get; set; } = 25f;
    public float FogEnd { get; set; } = 90f;

    public void CopyFrom(RenderSettings other)
    {
        SunDirection = other.SunDirection;
        SunColor = other.SunColor;
        AmbientColor = other.AmbientColor;
        FogEnabled = other.FogEnabled;
        FogColor = other.FogColor;
        FogStart = other.FogStart;
        FogEnd = other.FogEnd;
    }

    /// <summary>Fog amount at a distance from the camera, 0 (none) to 1 (only fog).</summary>
    public float FogAt(float distance)
    {
        if (!FogEnabled) return 0f;
        if (FogEnd <= FogStart) return distance >= FogEnd ? 1f : 0f;
        return Math.Clamp((distance - FogStart) / (FogEnd - FogStart), 0f, 1f);
    }
}
