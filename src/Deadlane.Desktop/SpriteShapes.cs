using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.UI;
using Raylib_cs;

namespace Deadlane.Desktop;

/// <summary>
/// Draws a sprite's <see cref="Picture"/> into a rectangle: one case per <see cref="PictureKind"/>, the shape's
/// settings taken from the picture. The name of the sprite plays no part here; the game's art settled the picture
/// when the name was first read. Drawing allocates nothing.
/// </summary>
public static class SpriteShapes
{
    // A shield's outline, clockwise from the upper left, in a frame of aspect 0.85 around its centre.
    private static readonly Vector2[] ShieldOutline =
    [
        new(-1f, -0.92f), new(1f, -0.92f), new(1f, 0.05f), new(0.93f, 0.35f), new(0.74f, 0.62f), new(0.42f, 0.85f), new(0f, 1f),
        new(-0.42f, 0.85f), new(-0.74f, 0.62f), new(-0.93f, 0.35f), new(-1f, 0.05f),
    ];

    public static void Draw(Picture picture, PixelRect r, Color color)
    {
        var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        switch (picture.Kind)
        {
            case PictureKind.RoundedRectangle:
                Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), picture.Roundness, 8, color);
                break;
            case PictureKind.Disc:
                Raylib.DrawCircleV(center, radius, color);
                break;
            case PictureKind.Ring:
                if (picture.InsideOpacity > 0f) Raylib.DrawCircleV(center, radius, Faded(color, picture.InsideOpacity));
                Raylib.DrawRing(center, radius * (1f - picture.Thickness), radius, 0f, 360f, 48, color);
                break;
            case PictureKind.Coin:
                Raylib.DrawCircleV(center, radius, color);
                Raylib.DrawRing(center, radius * 0.62f, radius * 0.74f, 0f, 360f, 36, new Color(0, 0, 0, 70));
                break;
            case PictureKind.Heart:
            {
                float q = radius * 0.5f;
                Raylib.DrawCircleV(center + new Vector2(-q, -q * 0.4f), q * 1.05f, color);
                Raylib.DrawCircleV(center + new Vector2(q, -q * 0.4f), q * 1.05f, color);
                Raylib.DrawTriangle(center + new Vector2(-radius * 0.98f, -q * 0.1f), center + new Vector2(0, radius * 0.95f), center + new Vector2(radius * 0.98f, -q * 0.1f), color);
                break;
            }
            case PictureKind.Crosshair:
            {
                float t = MathF.Max(2f, radius * picture.Thickness);
                Raylib.DrawRing(center, radius * 0.55f, radius * 0.55f + t, 0f, 360f, 36, color);
                Raylib.DrawRectangleRec(new Rectangle(center.X - t * 0.5f, r.Y, t, r.Height * 0.3f), color);
                Raylib.DrawRectangleRec(new Rectangle(center.X - t * 0.5f, r.Y + r.Height * 0.7f, t, r.Height * 0.3f), color);
                Raylib.DrawRectangleRec(new Rectangle(r.X, center.Y - t * 0.5f, r.Width * 0.3f, t), color);
                Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width * 0.7f, center.Y - t * 0.5f, r.Width * 0.3f, t), color);
                break;
            }
            case PictureKind.Arrow:
                Raylib.DrawTriangle(new Vector2(r.X, r.Y), new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, center.Y), color);
                break;
            case PictureKind.Bullet:
            {
                int n = Math.Max(1, picture.Count);
                // A row keeps a little room between its cartridges.
                float cell = r.Width / n, gap = n > 1 ? cell * 0.12f : 0f;
                for (int i = 0; i < n; i++) DrawBullet(new PixelRect(r.X + i * cell + gap * 0.5f, r.Y, cell - gap, r.Height), color);
                break;
            }
            case PictureKind.Knife: DrawKnife(r, color); break;
            case PictureKind.Pistol: DrawPistol(r, color); break;
            case PictureKind.Fist: DrawFist(r, color); break;
            case PictureKind.Star: DrawStar(center, radius, color); break;
            case PictureKind.Grenade: DrawGrenade(r, color); break;
            case PictureKind.Shield: DrawShield(r, color, picture.Thickness); break;
            case PictureKind.Padlock: DrawPadlock(r, color); break;
            case PictureKind.Check: DrawCheck(r, color); break;
            case PictureKind.Slot: DrawSlot(picture, r, color); break;
            case PictureKind.HeartRate: DrawTrace(picture, r, color); break;
            case PictureKind.Tab: DrawTab(r, picture.Roundness, color); break;
            case PictureKind.Ringed: DrawRinged(picture, r, center, radius, color); break;
            case PictureKind.Crossed: DrawCrossed(picture, r, color); break;
            default:
                Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), 0.3f, 8, color);
                break;
        }
    }

    /// <summary>One cartridge standing up, as tall as the rect and about a third as wide: the case in the colour, a coppery round nose, a darker rim.</summary>
    private static void DrawBullet(PixelRect r, Color color)
    {
        float w = MathF.Min(r.Width, r.Height * 0.3f), h = r.Height;
        float x = r.X + (r.Width - w) * 0.5f, cx = r.X + r.Width * 0.5f;
        var nose = Shade(color, 0.86f, 0.56f, 0.4f);
        float noseTop = r.Y + h * 0.02f, shoulder = r.Y + h * 0.36f, round = w * 0.44f;
        Raylib.DrawEllipse((int)MathF.Round(cx), (int)MathF.Round(noseTop + (shoulder - noseTop) * 0.55f), round, (shoulder - noseTop) * 0.55f, nose);
        Raylib.DrawRectangleRec(new Rectangle(cx - round, noseTop + (shoulder - noseTop) * 0.55f, round * 2f, (shoulder - noseTop) * 0.45f), nose);
        Raylib.DrawRectangleRec(new Rectangle(x, shoulder, w, h * 0.56f), color);
        Raylib.DrawRectangleRec(new Rectangle(x + w * 0.16f, shoulder + h * 0.04f, w * 0.16f, h * 0.46f), new Color(255, 255, 255, 70));
        Raylib.DrawRectangleRec(new Rectangle(x - w * 0.06f, r.Y + h * 0.9f, w * 1.12f, h * 0.1f), Shade(color, 0.68f, 0.62f, 0.55f));
    }

    /// <summary>A knife pointing up and right: a dark handle, a cross guard, a blade whose edge rises to the point.</summary>
    private static void DrawKnife(PixelRect r, Color color)
    {
        var frame = Frame.Diagonal(r);
        var dark = Shade(color, 0.45f, 0.45f, 0.48f);
        frame.Quad(new(-1f, -0.11f), new(-0.4f, -0.11f), new(-0.4f, 0.11f), new(-1f, 0.11f), dark);
        frame.Quad(new(-0.42f, -0.24f), new(-0.32f, -0.24f), new(-0.32f, 0.24f), new(-0.42f, 0.24f), dark);
        // The spine is straight (v < 0); the edge (v > 0) runs straight and then curves up to the point.
        frame.Quad(new(-0.32f, -0.13f), new(0.5f, -0.13f), new(0.5f, 0.17f), new(-0.32f, 0.17f), color);
        frame.Triangle(new(0.5f, -0.13f), new(1f, -0.1f), new(0.5f, 0.17f), color);
        frame.Triangle(new(0.5f, 0.17f), new(1f, -0.1f), new(0.78f, 0.1f), color);
        frame.Quad(new(-0.28f, 0.1f), new(0.5f, 0.1f), new(0.5f, 0.17f), new(-0.28f, 0.17f), new Color(255, 255, 255, 90));
    }

    /// <summary>A handgun facing right: the slide, the raked grip, the trigger guard and a darker muzzle.</summary>
    private static void DrawPistol(PixelRect r, Color color)
    {
        var frame = Frame.Box(r, 1.3f);
        var dark = Shade(color, 0.6f, 0.6f, 0.62f);
        frame.Quad(new(-0.95f, -0.62f), new(0.95f, -0.62f), new(0.95f, -0.18f), new(-0.95f, -0.18f), color);
        frame.Quad(new(-0.82f, -0.2f), new(-0.3f, -0.2f), new(-0.45f, 0.9f), new(-0.98f, 0.84f), color);
        // The trigger guard: a bottom bar and a front bar, open between them, with the trigger inside.
        frame.Quad(new(-0.4f, 0.1f), new(0.2f, 0.1f), new(0.2f, 0.18f), new(-0.4f, 0.18f), color);
        frame.Quad(new(0.12f, -0.2f), new(0.2f, -0.2f), new(0.2f, 0.18f), new(0.12f, 0.18f), color);
        frame.Quad(new(-0.16f, -0.2f), new(-0.08f, -0.2f), new(-0.14f, 0.04f), new(-0.2f, 0.04f), color);
        frame.Quad(new(0.85f, -0.52f), new(0.95f, -0.52f), new(0.95f, -0.36f), new(0.85f, -0.36f), dark);
        frame.Quad(new(-0.7f, -0.5f), new(0.3f, -0.5f), new(0.3f, -0.44f), new(-0.7f, -0.44f), dark);
    }

    /// <summary>A clenched fist seen from the front: four curled fingers over the back of the hand, the thumb across them, the wrist.</summary>
    private static void DrawFist(PixelRect r, Color color)
    {
        var frame = Frame.Box(r, 1f);
        var seam = Shade(color, 0.62f, 0.58f, 0.56f);
        frame.Rounded(new(-0.62f, -0.5f), new(0.66f, 0.5f), 0.45f, color);
        for (int i = 0; i < 4; i++)
        {
            float x0 = -0.7f + i * 0.35f;
            frame.Rounded(new(x0, -0.82f), new(x0 + 0.33f, 0.1f), 0.9f, color);
            if (i > 0) frame.Quad(new(x0 - 0.015f, -0.62f), new(x0 + 0.015f, -0.62f), new(x0 + 0.015f, -0.02f), new(x0 - 0.015f, -0.02f), seam);
        }
        frame.Rounded(new(-0.8f, -0.02f), new(0.32f, 0.3f), 0.9f, seam);
        frame.Rounded(new(-0.77f, 0.02f), new(0.29f, 0.26f), 0.9f, color);
        frame.Quad(new(-0.38f, 0.5f), new(0.42f, 0.5f), new(0.42f, 0.98f), new(-0.38f, 0.98f), color);
        frame.Quad(new(-0.38f, 0.5f), new(0.42f, 0.5f), new(0.42f, 0.56f), new(-0.38f, 0.56f), seam);
    }

    /// <summary>A five-pointed star, point up.</summary>
    private static void DrawStar(Vector2 center, float radius, Color color)
    {
        // Slightly low in the rect: a star's weight sits below its centre of points.
        center.Y += radius * 0.06f;
        for (int i = 0; i < 10; i++)
        {
            Vector2 Point(int k) => center + radius * (k % 2 == 0 ? 1f : 0.42f) * new Vector2(MathF.Sin(k * MathF.PI / 5f), -MathF.Cos(k * MathF.PI / 5f));
            Frame.Fill(center, Point(i), Point(i + 1), color);
        }
    }

    /// <summary>A round grenade: the grooved body with a highlight, the darker fuse head on top, the lever down its right side and the pin's ring on the left.</summary>
    private static void DrawGrenade(PixelRect r, Color color)
    {
        var frame = Frame.Box(r, 1f);
        var dark = Shade(color, 0.62f, 0.62f, 0.64f);
        frame.Circle(new(0f, 0.24f), 0.72f, color);
        frame.Circle(new(-0.3f, -0.02f), 0.16f, new Color(255, 255, 255, 60));
        // The grooves: one round the middle, two from top to bottom, each kept inside the body.
        frame.Quad(new(-0.68f, 0.21f), new(0.68f, 0.21f), new(0.68f, 0.27f), new(-0.68f, 0.27f), dark);
        frame.Quad(new(-0.33f, -0.36f), new(-0.27f, -0.36f), new(-0.27f, 0.84f), new(-0.33f, 0.84f), dark);
        frame.Quad(new(0.27f, -0.36f), new(0.33f, -0.36f), new(0.33f, 0.84f), new(0.27f, 0.84f), dark);
        frame.Quad(new(-0.26f, -0.7f), new(0.26f, -0.7f), new(0.26f, -0.4f), new(-0.26f, -0.4f), dark);
        // The lever leaves the fuse head and lies along the body.
        frame.Quad(new(0.1f, -0.76f), new(0.5f, -0.66f), new(0.5f, -0.56f), new(0.1f, -0.64f), dark);
        frame.Quad(new(0.4f, -0.62f), new(0.5f, -0.62f), new(0.72f, 0f), new(0.62f, 0f), dark);
        frame.Ring(new(-0.5f, -0.66f), 0.12f, 0.2f, dark);
    }

    /// <summary>A shield, broad at the top and pointed at the bottom: the rim in the colour around a darker face with a light on its upper left.</summary>
    private static void DrawShield(PixelRect r, Color color, float rim)
    {
        var frame = Frame.Box(r, 0.85f);
        frame.Fan(Vector2.Zero, ShieldOutline, 1f, color);
        frame.Fan(new(0f, -0.04f), ShieldOutline, 1f - rim * 1.6f, Shade(color, 0.62f, 0.64f, 0.7f));
        frame.Triangle(new(-0.72f, -0.7f), new(-0.1f, -0.7f), new(-0.72f, 0.3f), new Color(255, 255, 255, 45));
    }

    /// <summary>A closed padlock: the shackle's arch over the body, a dark keyhole in the body.</summary>
    private static void DrawPadlock(PixelRect r, Color color)
    {
        var frame = Frame.Box(r, 0.8f);
        var dark = Shade(color, 0.3f, 0.3f, 0.32f);
        var shackle = Shade(color, 0.78f, 0.78f, 0.8f);
        frame.Ring(new(0f, -0.36f), 0.44f, 0.66f, shackle, 180f, 360f);
        frame.Quad(new(-0.66f, -0.37f), new(-0.44f, -0.37f), new(-0.44f, 0f), new(-0.66f, 0f), shackle);
        frame.Quad(new(0.44f, -0.37f), new(0.66f, -0.37f), new(0.66f, 0f), new(0.44f, 0f), shackle);
        frame.Rounded(new(-0.98f, -0.08f), new(0.98f, 0.98f), 0.3f, color);
        frame.Circle(new(0f, 0.36f), 0.16f, dark);
        frame.Quad(new(-0.07f, 0.4f), new(0.07f, 0.4f), new(0.12f, 0.72f), new(-0.12f, 0.72f), dark);
    }

    /// <summary>A round badge in the colour with a white tick across it.</summary>
    private static void DrawCheck(PixelRect r, Color color)
    {
        var frame = Frame.Box(r, 1f);
        frame.Circle(Vector2.Zero, 1f, color);
        var tick = new Color((byte)255, (byte)255, (byte)255, color.A);
        frame.Stroke(new(-0.5f, 0.02f), new(-0.16f, 0.38f), 0.2f, tick);
        frame.Stroke(new(-0.16f, 0.38f), new(0.52f, -0.34f), 0.2f, tick);
    }

    /// <summary>A slot: a faint face inside a rounded frame, and the item it takes as a faint picture inside.</summary>
    private static void DrawSlot(Picture picture, PixelRect r, Color color)
    {
        float t = MathF.Max(1f, MathF.Min(r.Width, r.Height) * 0.5f * picture.Thickness);
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), picture.Roundness, 8, Faded(color, 0.1f));
        // raylib draws a rounded outline outside its rectangle: inset it by its width to stay within ours.
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(r.X + t, r.Y + t, r.Width - 2f * t, r.Height - 2f * t), picture.Roundness, 8, t, color);
        if (picture.Inside is { } item)
        {
            float inset = MathF.Min(r.Width, r.Height) * 0.2f;
            Draw(item, new PixelRect(r.X + inset, r.Y + inset, r.Width - 2f * inset, r.Height - 2f * inset), Faded(color, picture.InsideOpacity));
        }
    }

    /// <summary>A trace through the picture's points across the rect, with round joints so that the sharp peaks stay whole.</summary>
    private static void DrawTrace(Picture picture, PixelRect r, Color color)
    {
        var trace = picture.Trace;
        if (trace.Length < 2) return;
        float thick = MathF.Max(1.5f, MathF.Min(r.Width, r.Height) * 0.5f * picture.Thickness);
        // Room at the ends and edges for half a line.
        float x0 = r.X + thick, w = r.Width - 2f * thick, cy = r.Y + r.Height * 0.5f, h = r.Height * 0.5f - thick;
        Vector2 At(Vector2 p) => new(x0 + p.X * w, cy - p.Y * h);
        var previous = At(trace[0]);
        Raylib.DrawCircleV(previous, thick * 0.5f, color);
        for (int i = 1; i < trace.Length; i++)
        {
            var next = At(trace[i]);
            Raylib.DrawLineEx(previous, next, thick, color);
            Raylib.DrawCircleV(next, thick * 0.5f, color);
            previous = next;
        }
    }

    /// <summary>The inside picture at a little over half size in the middle, and a ring at the rim around it.</summary>
    private static void DrawRinged(Picture picture, PixelRect r, Vector2 center, float radius, Color color)
    {
        float t = MathF.Max(1.5f, radius * picture.Thickness);
        Raylib.DrawRing(center, radius - t, radius, 0f, 360f, 48, color);
        if (picture.Inside is not { } inside) return;
        float half = radius * 0.56f;
        Draw(inside, new PixelRect(center.X - half, center.Y - half, 2f * half, 2f * half), color);
    }

    /// <summary>The inside picture (if any) at full size, and an X with round ends across the inner square over it.</summary>
    private static void DrawCrossed(Picture picture, PixelRect r, Color color)
    {
        if (picture.Inside is { } inside) Draw(inside, r, color);
        var frame = Frame.Box(r, 1f);
        float reach = 0.62f, width = MathF.Max(0.1f, picture.Thickness);
        frame.Stroke(new(-reach, -reach), new(reach, reach), width, color);
        frame.Stroke(new(-reach, reach), new(reach, -reach), width, color);
    }

    /// <summary>A tab: the top corners rounded, the bottom square, each part drawn once so a see-through colour stays even.</summary>
    private static void DrawTab(PixelRect r, float roundness, Color color)
    {
        float round = Math.Clamp(roundness, 0f, 1f) * MathF.Min(r.Width, r.Height) * 0.5f;
        if (round < 0.5f)
        {
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), color);
            return;
        }
        Raylib.DrawCircleSector(new Vector2(r.X + round, r.Y + round), round, 180f, 270f, 12, color);
        Raylib.DrawCircleSector(new Vector2(r.X + r.Width - round, r.Y + round), round, 270f, 360f, 12, color);
        Raylib.DrawRectangleRec(new Rectangle(r.X + round, r.Y, r.Width - 2f * round, round), color);
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + round, r.Width, r.Height - round), color);
    }

    private static Color Shade(Color c, float r, float g, float b) => new((byte)(c.R * r), (byte)(c.G * g), (byte)(c.B * b), c.A);

    private static Color Faded(Color c, float opacity) => c with { A = (byte)(c.A * Math.Clamp(opacity, 0f, 1f)) };

    /// <summary>Draws in the icon's own units (-1..1 each way, +v down) mapped onto the screen, so shapes can lean.</summary>
    private readonly struct Frame(Vector2 origin, Vector2 u, Vector2 v)
    {
        /// <summary>A frame of the largest box of aspect <paramref name="aspect"/> (width over height) centred in the rect.</summary>
        public static Frame Box(PixelRect r, float aspect)
        {
            float h = MathF.Min(r.Height, r.Width / aspect), w = h * aspect;
            return new Frame(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), new Vector2(w * 0.5f, 0), new Vector2(0, h * 0.5f));
        }

        /// <summary>A frame whose u runs from the lower left to the upper right corner of the rect's square.</summary>
        public static Frame Diagonal(PixelRect r)
        {
            float s = MathF.Min(r.Width, r.Height) * 0.5f * 1.3f;
            var u = new Vector2(1f, -1f) * (s * MathF.Sqrt(0.5f));
            var v = new Vector2(1f, 1f) * (s * MathF.Sqrt(0.5f));
            return new Frame(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), u, v);
        }

        private Vector2 At(Vector2 p) => origin + p.X * u + p.Y * v;

        /// <summary>A length along u on the screen: circles and lines are measured in u's units.</summary>
        private float Scale(float length) => length * u.Length();

        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Fill(At(a), At(b), At(c), color);

        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
        {
            Fill(At(a), At(b), At(c), color);
            Fill(At(a), At(c), At(d), color);
        }

        /// <summary>A convex outline filled from <paramref name="center"/>, its points pulled toward it by <paramref name="scale"/>.</summary>
        public void Fan(Vector2 center, ReadOnlySpan<Vector2> outline, float scale, Color color)
        {
            var c = At(center);
            for (int i = 0; i < outline.Length; i++)
            {
                var a = outline[i];
                var b = outline[(i + 1) % outline.Length];
                Fill(c, At(center + (a - center) * scale), At(center + (b - center) * scale), color);
            }
        }

        public void Circle(Vector2 center, float radius, Color color) => Raylib.DrawCircleV(At(center), Scale(radius), color);

        /// <summary>A ring between two radii, from one angle to another (degrees, clockwise on screen from +u).</summary>
        public void Ring(Vector2 center, float inner, float outer, Color color, float from = 0f, float to = 360f) =>
            Raylib.DrawRing(At(center), Scale(inner), Scale(outer), from, to, 36, color);

        /// <summary>A straight line with round ends.</summary>
        public void Stroke(Vector2 a, Vector2 b, float width, Color color)
        {
            Vector2 pa = At(a), pb = At(b);
            float w = Scale(width);
            Raylib.DrawLineEx(pa, pb, w, color);
            Raylib.DrawCircleV(pa, w * 0.5f, color);
            Raylib.DrawCircleV(pb, w * 0.5f, color);
        }

        /// <summary>A rounded rectangle between two corners (only in an upright frame).</summary>
        public void Rounded(Vector2 min, Vector2 max, float roundness, Color color)
        {
            Vector2 a = At(min), b = At(max);
            Raylib.DrawRectangleRounded(new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y), roundness, 8, color);
        }

        /// <summary>A filled triangle in any order: raylib draws only one winding, so it is turned when needed.</summary>
        public static void Fill(Vector2 a, Vector2 b, Vector2 c, Color color)
        {
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross > 0f) (b, c) = (c, b);
            Raylib.DrawTriangle(a, b, c, color);
        }
    }
}
