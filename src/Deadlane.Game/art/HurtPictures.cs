using System.Collections.Immutable;
using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Assets.Shapes;
using static Deadlane.Game.Art.Sketch;

namespace Deadlane.Game.Art;

/// <summary>
/// The pictures of a hit: the jagged frame that flashes round the screen, and the pointer at the screen's edge that
/// shows where the biter stands. Both say what they say by their shape (teeth, a barbed pointer), so neither needs
/// its colour to be seen.
/// </summary>
internal static class HurtPictures
{
    /// <summary>
    /// A frame of teeth round the whole image, <paramref name="across"/> along the top and bottom and
    /// <paramref name="down"/> along the sides, on a thin band at the edge. It takes the image's shape.
    /// </summary>
    public static Picture Edge(int across, int down, float depthX, float depthY)
    {
        float bandX = depthX * 0.25f, bandY = depthY * 0.25f;
        var shapes = ImmutableArray.CreateBuilder<Shape>(4 + 2 * (across + down));
        shapes.Add(Box(-1f, -1f, 1f, -1f + bandY, Ink.Tint));
        shapes.Add(Box(-1f, 1f - bandY, 1f, 1f, Ink.Tint));
        shapes.Add(Box(-1f, -1f + bandY, -1f + bandX, 1f - bandY, Ink.Tint));
        shapes.Add(Box(1f - bandX, -1f + bandY, 1f, 1f - bandY, Ink.Tint));
        for (int k = 0; k < across; k++)
        {
            float x0 = -1f + 2f * k / across, x1 = -1f + 2f * (k + 1) / across, mid = (x0 + x1) * 0.5f;
            shapes.Add(Triangle(new(x0, -1f), new(x1, -1f), new(mid, -1f + depthY), Ink.Tint));
            shapes.Add(Triangle(new(x0, 1f), new(mid, 1f - depthY), new(x1, 1f), Ink.Tint));
        }
        for (int k = 0; k < down; k++)
        {
            float y0 = -1f + 2f * k / down, y1 = -1f + 2f * (k + 1) / down, mid = (y0 + y1) * 0.5f;
            shapes.Add(Triangle(new(-1f, y0), new(-1f + depthX, mid), new(-1f, y1), Ink.Tint));
            shapes.Add(Triangle(new(1f, y0), new(1f, y1), new(1f - depthX, mid), Ink.Tint));
        }
        return new Picture(shapes.MoveToImmutable()) { Description = "JaggedEdge" };
    }

    /// <summary>
    /// A barbed pointer toward <paramref name="toward"/> (a unit step in the frame, y down): a solid head with a
    /// chevron behind it, so it reads as "that way" and not as the plain arrow of a button.
    /// </summary>
    public static Picture Pointer(Vector2 toward, string description)
    {
        Vector2 across = new(-toward.Y, toward.X);
        Vector2 At(float along, float side) => along * toward + side * across;
        return new Picture(
            Triangle(At(1f, 0f), At(0.05f, 0.85f), At(0.05f, -0.85f), Ink.Tint),
            new Polyline(0.22f, Ink.Tint, At(-0.85f, 0.75f), At(-0.2f, 0f), At(-0.85f, -0.75f))) { Aspect = 1f, Description = description };
    }
}
