namespace Deadlane.Engine.Assets;

/// <summary>
/// A named texture: a picture's shapes without the picture's own colour, so the material that carries it colours it
/// (a UI image whose material has a main texture shows the texture in the material's tint, not its sprite); a shape
/// with an ink of its own, a white highlight, keeps that.
/// Content names textures as it names sprites; the game's art says which picture each name is.
/// </summary>
public sealed class Texture : EngineAsset
{
    public Texture(string name) : base(name) { }

    public Texture(string name, Picture picture) : base(name) => Picture = picture ?? throw new ArgumentNullException(nameof(picture));

    /// <summary>The shape the texture shows; one made without a picture shows <see cref="Picture.Plain"/>.</summary>
    public Picture Picture { get; } = Picture.Plain;
}
