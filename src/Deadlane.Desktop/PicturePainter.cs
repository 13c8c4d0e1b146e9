using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Assets.Shapes;
using Deadlane.Engine.UI;
using Raylib_cs;

namespace Deadlane.Desktop;

/// <summary>
/// Draws a <see cref="Picture"/> into a rectangle: its shapes in order, each a raylib call or two in the frame the
/// engine lays over the rectangle (<see cref="PictureFrame"/>). It knows the shapes and nothing of what a picture
/// shows; the game's art settled that when the name was first read. Drawing allocates nothing.
/// </summary>
internal static class PicturePainter
{
    /// <summary>No line is drawn thinner than this many pixels, and no outline thinner than one, so a small picture keeps its lines.</summary>
    private const float ThinnestLine = 1.5f;

    /// <summary>Segments of a full circle's rim; an arch gets its share.</summary>
    private const int RingSegments = 48;

    /// <summary>Draws <paramref name="picture"/> filling <paramref name="r"/> in <paramref name="tint"/> (red, green, blue, alpha in 0..1).</summary>
    public static void Draw(Picture picture, PixelRect r, Vector4 tint)
    {
        var frame = PictureFrame.Of(picture, r);
        foreach (var shape in picture.Shapes)
        {
            switch (shape)
            {
                case FilledRect s:
                    var box = frame.Rect(s.Min, s.Max);
                    Raylib.DrawRectangleRec(new Rectangle(box.X, box.Y, box.Width, box.Height), ToColor(s.Ink, tint));
                    break;
                case RoundedRect s: DrawRounded(frame.Rect(s.Min, s.Max), s.Roundness, s.Round, ToColor(s.Ink, tint)); break;
                case RoundedOutline s: DrawOutline(frame.Rect(s.Min, s.Max), s.Roundness, frame.Length(s.Width), ToColor(s.Ink, tint)); break;
                case Disc s: DrawDisc(frame.At(s.Center), frame.Length(s.Radii.X), frame.Length(s.Radii.Y), ToColor(s.Ink, tint)); break;
                case Ring s: DrawRing(frame.At(s.Center), frame.Length(s.Inner), frame.Length(s.Outer), s.From, s.To, ToColor(s.Ink, tint)); break;
                case Fan s: DrawFan(frame, s, ToColor(s.Ink, tint)); break;
                case Polyline s: DrawPolyline(frame, s, ToColor(s.Ink, tint)); break;
                case Nested s:
                    var inside = s.Picture;
                    var color = tint * inside.Color;
                    Draw(inside, frame.Rect(s.Min, s.Max), color with { W = color.W * s.Opacity });
                    break;
            }
        }
    }

    private static Color ToColor(Ink ink, Vector4 tint) => MeshCache.ToColor(ink.On(tint));

    private static void DrawDisc(Vector2 c, float rx, float ry, Color color)
    {
        if (rx == ry) Raylib.DrawCircleV(c, rx, color);
        else Raylib.DrawEllipse((int)MathF.Round(c.X), (int)MathF.Round(c.Y), rx, ry, color);
    }

    private static void DrawRing(Vector2 c, float inner, float outer, float from, float to, Color color)
    {
        int segments = Math.Max(4, (int)MathF.Ceiling(RingSegments * MathF.Abs(to - from) / 360f));
        Raylib.DrawRing(c, MathF.Max(0f, inner), outer, from, to, segments, color);
    }

    /// <summary>Triangles from the first point to each pair after it, each turned the way raylib draws (it culls the other winding).</summary>
    private static void DrawFan(in PictureFrame frame, Fan fan, Color color)
    {
        var points = fan.Points;
        var a = frame.At(points[0]);
        var b = frame.At(points[1]);
        for (int i = 2; i < points.Length; i++)
        {
            var c = frame.At(points[i]);
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross > 0f) Raylib.DrawTriangle(a, c, b, color);
            else Raylib.DrawTriangle(a, b, c, color);
            b = c;
        }
    }

    /// <summary>Each stretch as a thick line, with a disc at every point for the round joints and ends.</summary>
    private static void DrawPolyline(in PictureFrame frame, Polyline line, Color color)
    {
        var points = line.Points;
        float width = MathF.Max(ThinnestLine, frame.Length(line.Width));
        var previous = frame.At(points[0]);
        Raylib.DrawCircleV(previous, width * 0.5f, color);
        for (int i = 1; i < points.Length; i++)
        {
            var next = frame.At(points[i]);
            Raylib.DrawLineEx(previous, next, width, color);
            Raylib.DrawCircleV(next, width * 0.5f, color);
            previous = next;
        }
    }

    private static void DrawOutline(PixelRect r, float roundness, float width, Color color)
    {
        float t = MathF.Max(1f, width);
        // raylib draws a rounded outline outside its rectangle: inset it by its width to stay within ours.
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(r.X + t, r.Y + t, r.Width - 2f * t, r.Height - 2f * t), roundness, 8, t, color);
    }

    /// <summary>
    /// A rectangle with some corners round. All four is raylib's own call; otherwise quarter circles at the round
    /// corners and bands between them, each pixel drawn once so that a see-through colour stays even.
    /// </summary>
    private static void DrawRounded(PixelRect r, float roundness, Corners round, Color color)
    {
        float radius = Math.Clamp(roundness, 0f, 1f) * MathF.Min(r.Width, r.Height) * 0.5f;
        if (round == Corners.All)
        {
            Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), roundness, 8, color);
            return;
        }
        if (round == Corners.None || radius < 0.5f)
        {
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), color);
            return;
        }
        // Bit tests rather than HasFlag, which boxes in an unoptimised build.
        bool topLeft = (round & Corners.TopLeft) != 0, topRight = (round & Corners.TopRight) != 0;
        bool bottomLeft = (round & Corners.BottomLeft) != 0, bottomRight = (round & Corners.BottomRight) != 0;
        float left = r.X, right = r.X + r.Width, top = r.Y, bottom = r.Y + r.Height;
        // A band along the top (bottom) holds the round corners there; the middle runs to the edge where none is round.
        float middleTop = topLeft || topRight ? top + radius : top;
        float middleBottom = bottomLeft || bottomRight ? bottom - radius : bottom;
        if (middleTop > top)
        {
            if (topLeft) Raylib.DrawCircleSector(new Vector2(left + radius, top + radius), radius, 180f, 270f, 12, color);
            if (topRight) Raylib.DrawCircleSector(new Vector2(right - radius, top + radius), radius, 270f, 360f, 12, color);
            Span(topLeft ? left + radius : left, topRight ? right - radius : right, top, radius, color);
        }
        Span(left, right, middleTop, middleBottom - middleTop, color);
        if (middleBottom < bottom)
        {
            if (bottomLeft) Raylib.DrawCircleSector(new Vector2(left + radius, bottom - radius), radius, 90f, 180f, 12, color);
            if (bottomRight) Raylib.DrawCircleSector(new Vector2(right - radius, bottom - radius), radius, 0f, 90f, 12, color);
            Span(bottomLeft ? left + radius : left, bottomRight ? right - radius : right, middleBottom, radius, color);
        }
    }

    private static void Span(float left, float right, float top, float height, Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(left, top, right - left, height), color);
}
