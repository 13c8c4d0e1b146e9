using System.Numerics;
using Deadlane.Engine.Assets.Shapes;

namespace Deadlane.Game.Art;

/// <summary>Short ways to write the shapes of the game's pictures, in the picture's frame (-1..1 each way, y down).</summary>
internal static class Sketch
{
    /// <summary>A filled rectangle between two corners.</summary>
    public static FilledRect Box(float x0, float y0, float x1, float y1, Ink ink) => new(new Vector2(x0, y0), new Vector2(x1, y1), ink);

    /// <summary>A filled quadrilateral, corners in order round it.</summary>
    public static Fan Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Ink ink) => new(ink, a, b, c, d);

    public static Fan Triangle(Vector2 a, Vector2 b, Vector2 c, Ink ink) => new(ink, a, b, c);

    /// <summary>A rounded rectangle between two corners, roundness 0..1 of its shorter side.</summary>
    public static RoundedRect Rounded(float x0, float y0, float x1, float y1, float roundness, Ink ink) =>
        new(new Vector2(x0, y0), new Vector2(x1, y1), roundness, ink);

    /// <summary>The whole frame, for shapes and pictures that fill it.</summary>
    public static readonly Vector2 Min = -Vector2.One, Max = Vector2.One;

    /// <summary>A white highlight of this alpha (0..255) that keeps its white on any tint.</summary>
    public static Ink Light(int alpha) => Ink.Own(new Vector4(1f, 1f, 1f, alpha / 255f));
}
