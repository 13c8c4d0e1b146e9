using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Assets.Shapes;
using static Deadlane.Game.Art.Sketch;

namespace Deadlane.Game.Art;

/// <summary>
/// The picture of the cue to steer round an obstacle: two barbed arrows at the ends of a wide strip, pointing away
/// from each other, with the middle left empty for the words between them. Like the hurt pointers they say "that
/// way" by their shape (a solid head with a chevron behind it), not by their colour.
/// </summary>
internal static class SteerPictures
{
    /// <summary>
    /// Two arrows pointing left and right at the ends of a strip <paramref name="aspect"/> times as wide as it is
    /// tall, each about as long as the strip is tall.
    /// </summary>
    public static Picture Apart(float aspect)
    {
        // One unit of y spans half the strip's height; the same length along x is 1 / aspect of a unit.
        float unit = 1f / aspect;
        Vector2 At(float sign, float fromEnd, float y) => new(sign * (1f - fromEnd * unit), y);
        Shape Head(float sign) => Triangle(At(sign, 0f, 0f), At(sign, 1.1f, 0.9f), At(sign, 1.1f, -0.9f), Ink.Tint);
        Shape Chevron(float sign) => new Polyline(0.24f, Ink.Tint, At(sign, 2.2f, 0.75f), At(sign, 1.45f, 0f), At(sign, 2.2f, -0.75f));
        return new Picture(Head(-1f), Chevron(-1f), Head(1f), Chevron(1f)) { Aspect = aspect, Description = "SteerApart" };
    }
}
