using System.Numerics;

namespace Deadlane.Engine.Assets;

/// <summary>
/// A picture that UI images show. The engine only names it; the desktop backend decides how it is drawn
/// (icons are drawn shapes, looked up by name). Two images showing the same sprite share one instance.
/// </summary>
public sealed partial class Sprite
{
    public Sprite(string name, Texture? texture) : this(name) => Texture = texture;

    /// <summary>The texture the sprite is cut from, when it has one.</summary>
    public Texture? Texture { get; }
}

/// <summary>A named texture; its pixels belong to the backend.</summary>
public sealed class Texture : EngineAsset
{
    public Texture(string name) : base(name) { }
}

/// <summary>
/// A material as the UI sees it: a tint and a main texture. Shared by reference; a component that wants
/// to change one for itself alone makes a copy first, so the shared one stays as authored.
/// </summary>
public sealed class Material
{
    public Material(string name) => Name = name;

    /// <summary>A copy with the same values, to be changed without touching <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
    }

    public string Name { get; set; }

    /// <summary>Tint, red, green, blue, alpha in 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    public Texture? MainTexture { get; set; }

    public override string ToString() => Name;
}
