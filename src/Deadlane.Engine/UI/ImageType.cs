namespace Deadlane.Engine.UI;

public enum ImageType
{
    /// <summary>The whole sprite, stretched over the rectangle.</summary>
    Simple,

    /// <summary>Only <see cref="Image.FillAmount"/> of the sprite, along <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
