namespace Deadlane.Engine.Assets;

/// <summary>
/// A picture that UI images show. Content names it; the game's art gives the catalog a source that says, once per
/// name, which <see cref="Picture"/> that is, and refuses a name it does not know. Two images showing the same
/// sprite share one instance.
/// </summary>
public sealed class Sprite : EngineAsset
{
    public Sprite(string name) : base(name) { }

    public Sprite(string name, Texture? texture) : this(name) => Texture = texture;

    public Sprite(string name, Picture picture) : this(name) => Picture = picture ?? throw new ArgumentNullException(nameof(picture));

    /// <summary>The texture the sprite is cut from, when it has one.</summary>
    public Texture? Texture { get; }

    /// <summary>What the sprite shows; one made without a picture (a placeholder) shows <see cref="Picture.Plain"/>.</summary>
    public Picture Picture { get; } = Picture.Plain;
}
