using System.Numerics;

namespace Deadlane.Engine.Assets;

/// <summary>
/// A picture that UI images show. Content names it; the game's art gives the catalog a source that says, once per
/// name, which <see cref="Picture"/> that is, and refuses a name it does not know. Two images showing the same
/// sprite share one instance.
/// </summary>
public sealed partial class Sprite
{
    public Sprite(string name, Texture? texture) : this(name) => Texture = texture;

    public Sprite(string name, Picture picture) : this(name) => Picture = picture ?? throw new ArgumentNullException(nameof(picture));

    /// <summary>The texture the sprite is cut from, when it has one.</summary>
    public Texture? Texture { get; }

    /// <summary>What the sprite shows; one made without a picture (a placeholder) shows <see cref="Picture.Plain"/>.</summary>
    public Picture Picture { get; } = Picture.Plain;
}

/// <summary>
/// A named texture: a picture's shape with none of its own colour, so the material that carries it colours it
/// (a UI image whose material has a main texture shows the texture in the material's tint, not its sprite).
/// Content names textures as it names sprites; the game's art says which picture each name is.
/// </summary>
public sealed class Texture : EngineAsset
{
    public Texture(string name) : base(name) { }

    public Texture(string name, Picture picture) : base(name) => Picture = picture ?? throw new ArgumentNullException(nameof(picture));

    /// <summary>The shape the texture shows; one made without a picture shows <see cref="Picture.Plain"/>.</summary>
    public Picture Picture { get; } = Picture.Plain;
}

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

    /// <summary>Light the surface gives off itself, red, green, blue in 0..1, added after lighting and before fog (lamp bulbs).</summary>
    public Vector3 Emission { get; set; }
}
