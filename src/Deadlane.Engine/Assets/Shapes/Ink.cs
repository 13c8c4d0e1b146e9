using System.Numerics;

namespace Deadlane.Engine.Assets.Shapes;

/// <summary>
/// The colour of one shape of a picture. Most shapes take the colour the picture is drawn in (the graphic's, times
/// the picture's own), some a shade of it (a darker handle, a faint face); a few keep a colour of their own (a white
/// highlight, a white tick on a coloured badge), and of the drawing colour take only its opacity, so that a picture
/// fading out fades whole.
/// </summary>
public readonly record struct Ink(Vector4 Color, bool OwnColor)
{
    /// <summary>The drawing colour as it is.</summary>
    public static Ink Tint => new(Vector4.One, false);

    /// <summary>The drawing colour times these shares of red, green and blue: a darker or warmer shade of it.</summary>
    public static Ink Shade(float red, float green, float blue) => new(new Vector4(red, green, blue, 1f), false);

    /// <summary>The drawing colour at <paramref name="opacity"/> times its own.</summary>
    public static Ink Faded(float opacity) => new(new Vector4(1f, 1f, 1f, opacity), false);

    /// <summary>A colour of the shape's own (red, green, blue, alpha in 0..1), at the drawing colour's opacity.</summary>
    public static Ink Own(Vector4 color) => new(color, true);

    /// <summary>The colour to draw with, red, green, blue, alpha in 0..1, when the picture is drawn in <paramref name="drawing"/>.</summary>
    public Vector4 On(Vector4 drawing) => OwnColor ? Color with { W = Color.W * drawing.W } : Color * drawing;
}
