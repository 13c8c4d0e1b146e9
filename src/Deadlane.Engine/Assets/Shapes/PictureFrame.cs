using System.Numerics;
using Deadlane.Engine.UI;

namespace Deadlane.Engine.Assets.Shapes;

/// <summary>
/// Where a picture's frame lies on the screen when the picture fills a rectangle: the rectangle less the picture's
/// margin, narrowed to the picture's aspect when it has one, centred. Maps the frame's points and lengths to pixels,
/// and gives the rectangle a <see cref="Nested"/> picture is fitted into. A value; making and using one allocates nothing.
/// </summary>
public readonly struct PictureFrame
{
    private readonly Vector2 center;
    private readonly Vector2 half;

    private PictureFrame(Vector2 center, Vector2 half)
    {
        this.center = center;
        this.half = half;
    }

    /// <summary>The frame of <paramref name="picture"/> drawn into <paramref name="rect"/>.</summary>
    public static PictureFrame Of(Picture picture, PixelRect rect)
    {
        float inset = picture.Margin * MathF.Min(rect.Width, rect.Height) * 0.5f;
        float w = MathF.Max(0f, rect.Width - 2f * inset), h = MathF.Max(0f, rect.Height - 2f * inset);
        if (picture.Aspect > 0f)
        {
            h = MathF.Min(h, w / picture.Aspect);
            w = h * picture.Aspect;
        }
        return new PictureFrame(rect.Center, new Vector2(w * 0.5f, h * 0.5f));
    }

    /// <summary>The frame's box on the screen.</summary>
    public PixelRect Box => new(center.X - half.X, center.Y - half.Y, 2f * half.X, 2f * half.Y);

    /// <summary>Pixels per unit of length: half the box's shorter side.</summary>
    public float Unit => MathF.Min(half.X, half.Y);

    /// <summary>A point of the frame on the screen.</summary>
    public Vector2 At(Vector2 p) => center + p * half;

    /// <summary>A length of the frame (a radius, a width) in pixels.</summary>
    public float Length(float units) => units * Unit;

    /// <summary>The screen rectangle between two corners of the frame, in either order.</summary>
    public PixelRect Rect(Vector2 a, Vector2 b) => PixelRect.FromCorners(At(a), At(b));
}
