using System.Numerics;

namespace Deadlane.Engine.Assets;

/// <summary>
/// How a surface is drawn: a tint, a main texture and a glow. UI images and 3D renderers both use it. A
/// material named in content is one shared instance; a component that wants to change one for itself
/// alone makes a copy first (<see cref="Material(Material)"/>, or a renderer's own material), so the
/// shared one stays as authored.
/// </summary>
public sealed class Material : EngineAsset
{
    public Material(string name) : base(name) { }

    /// <summary>A copy with the same values, to be changed without touching <paramref name="source"/>.</summary>
    public Material(Material source) : base(source.Name)
    {
        Color = source.Color;
        MainTexture = source.MainTexture;
        Emission = source.Emission;
    }

    /// <summary>Tint, red, green, blue, alpha in 0..1; it multiplies the vertex colours of a mesh.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    public Texture? MainTexture { get; set; }

    /// <summary>Light the surface gives off itself, red, green, blue in 0..1, added after lighting and before fog (a glowing bulb or sign).</summary>
    public Vector3 Emission { get; set; }
}
