using System.Numerics;
using System.Text;
using Deadlane.Engine.UI;
using Raylib_cs;
using Image = Deadlane.Engine.UI.Image;

namespace Deadlane.Desktop;

/// <summary>
/// Draws the UI draw list over the 3D view, bottom first. An image without a sprite is a tinted rectangle;
/// one with a sprite is the drawn shape of that name (<see cref="SpriteShapes"/>); a filled image shows only its
/// fill amount (left to right, bottom to top, or clockwise from the top). Text uses raylib's default font scaled to
/// the label's size on its canvas. The colour is the graphic's times its material's.
/// </summary>
internal sealed unsafe class UiPainter : IDisposable
{
    private sealed class TextBytes
    {
        public string Value = "";
        public byte[] Utf8 = new byte[1];
    }

    private readonly List<UiDrawItem> items = new(128);
    private readonly Dictionary<Text, TextBytes> texts = new(ReferenceEqualityComparer.Instance);

    public void Draw(UiSystem system)
    {
        system.CollectDrawList(items);
        Vector2 screen = system.ScreenSize;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var g = item.Graphic;
            var tint = g.Color * (g.Material?.Color ?? Vector4.One);
            var color = MeshCache.ToColor(tint);
            if (color.A == 0) continue;
            var r = item.Rect;
            switch (g)
            {
                case Image image:
                    DrawImage(image, r, color);
                    break;
                case Text text:
                    DrawText(text, r, color, item.Canvas.ScaleFactorFor(screen));
                    break;
            }
        }
        if (texts.Count > 256) texts.Clear();
    }

    private static void DrawImage(Image image, PixelRect r, Color color)
    {
        bool filled = image.Type == ImageType.Filled && image.FillAmount < 1f;
        if (filled && image.FillAmount <= 0f) return;
        if (filled && image.FillMethod == FillMethod.Radial360)
        {
            var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
            // Clockwise from the top; raylib's angles run clockwise on screen from +X.
            Raylib.DrawCircleSector(c, MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) * 0.5f, -90f, -90f + 360f * image.FillAmount, 36, color);
            Raylib.EndScissorMode();
            return;
        }
        PixelRect shown = r;
        if (filled)
        {
            shown = image.FillMethod == FillMethod.Vertical
                ? new PixelRect(r.X, r.Y + r.Height * (1f - image.FillAmount), r.Width, r.Height * image.FillAmount)
                : new PixelRect(r.X, r.Y, r.Width * image.FillAmount, r.Height);
        }
        if (image.Sprite is null)
        {
            Raylib.DrawRectangleRec(new Rectangle(shown.X, shown.Y, shown.Width, shown.Height), color);
            return;
        }
        if (filled) Raylib.BeginScissorMode((int)shown.X, (int)shown.Y, (int)MathF.Ceiling(shown.Width), (int)MathF.Ceiling(shown.Height));
        SpriteShapes.Draw(image.Sprite.Name, r, color);
        if (filled) Raylib.EndScissorMode();
    }

    private void DrawText(Text text, PixelRect r, Color color, float canvasScale)
    {
        string value = text.Value;
        if (value.Length == 0) return;
        if (!texts.TryGetValue(text, out var bytes))
        {
            bytes = new TextBytes();
            texts[text] = bytes;
        }
        if (!ReferenceEquals(bytes.Value, value))
        {
            // Only a changed text is encoded again.
            int n = Encoding.UTF8.GetByteCount(value);
            if (bytes.Utf8.Length < n + 1) bytes.Utf8 = new byte[n + 1];
            Encoding.UTF8.GetBytes(value, bytes.Utf8);
            bytes.Utf8[n] = 0;
            bytes.Value = value;
        }
        int size = Math.Max(1, (int)MathF.Round(text.FontSize * canvasScale));
        fixed (byte* p = bytes.Utf8)
        {
            var s = (sbyte*)p;
            float width = Raylib.MeasureText(s, size);
            float height = size;
            int column = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
            float x = column switch { 0 => r.X, 1 => r.X + (r.Width - width) * 0.5f, _ => r.X + r.Width - width };
            float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - height) * 0.5f, _ => r.Y + r.Height - height };
            Raylib.DrawText(s, (int)MathF.Round(x), (int)MathF.Round(y), size, color);
        }
    }

    public void Dispose() => texts.Clear();
}

/// <summary>
/// Icons are drawn shapes, picked by the sprite's name (any letter case, the first word that matches, in this
/// order): a pad, ring, knob, circle or dot is round (a ring only its outline); a coin, a heart, a cross (a
/// crosshair) and an arrow (pointing right) have their own shapes; then the fighting icons: a bullet (one upright
/// cartridge, narrow, filling the height), a knife, a pistol, a fist and a star (but not "start"). Anything else is
/// a rounded rectangle, so an unknown icon still shows where it is. The fighting icons come last so that a name
/// which matched an older shape keeps it.
/// </summary>
public static class SpriteShapes
{
    internal enum Shape { Rounded, Pad, Ring, Disc, Coin, Heart, Cross, Arrow, Bullet, Knife, Pistol, Fist, Star }

    /// <summary>The shape drawn for a sprite of this name.</summary>
    internal static Shape ShapeOf(string name)
    {
        if (Has(name, "pad")) return Shape.Pad;
        if (Has(name, "ring")) return Shape.Ring;
        if (Has(name, "knob") || Has(name, "circle") || Has(name, "dot")) return Shape.Disc;
        if (Has(name, "coin")) return Shape.Coin;
        if (Has(name, "heart")) return Shape.Heart;
        if (Has(name, "cross")) return Shape.Cross;
        if (Has(name, "arrow")) return Shape.Arrow;
        if (Has(name, "bullet")) return Shape.Bullet;
        if (Has(name, "knife")) return Shape.Knife;
        if (Has(name, "pistol")) return Shape.Pistol;
        if (Has(name, "fist")) return Shape.Fist;
        // "StartButton" and "Restart" stay buttons.
        if (Has(name, "star") && !Has(name, "start")) return Shape.Star;
        return Shape.Rounded;
    }

    public static void Draw(string name, PixelRect r, Color color)
    {
        var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        switch (ShapeOf(name))
        {
            case Shape.Pad:
                Raylib.DrawCircleV(center, radius, color with { A = (byte)(color.A * 0.45f) });
                Raylib.DrawRing(center, radius * 0.92f, radius, 0f, 360f, 48, color);
                break;
            case Shape.Ring:
                Raylib.DrawRing(center, radius * 0.8f, radius, 0f, 360f, 48, color);
                break;
            case Shape.Disc:
                Raylib.DrawCircleV(center, radius, color);
                break;
            case Shape.Coin:
                Raylib.DrawCircleV(center, radius, color);
                Raylib.DrawRing(center, radius * 0.62f, radius * 0.74f, 0f, 360f, 36, new Color(0, 0, 0, 70));
                break;
            case Shape.Heart:
            {
                float q = radius * 0.5f;
                Raylib.DrawCircleV(center + new Vector2(-q, -q * 0.4f), q * 1.05f, color);
                Raylib.DrawCircleV(center + new Vector2(q, -q * 0.4f), q * 1.05f, color);
                Raylib.DrawTriangle(center + new Vector2(-radius * 0.98f, -q * 0.1f), center + new Vector2(0, radius * 0.95f), center + new Vector2(radius * 0.98f, -q * 0.1f), color);
                break;
            }
            case Shape.Cross:
            {
                float t = MathF.Max(2f, radius * 0.12f);
                Raylib.DrawRing(center, radius * 0.55f, radius * 0.55f + t, 0f, 360f, 36, color);
                Raylib.DrawRectangleRec(new Rectangle(center.X - t * 0.5f, r.Y, t, r.Height * 0.3f), color);
                Raylib.DrawRectangleRec(new Rectangle(center.X - t * 0.5f, r.Y + r.Height * 0.7f, t, r.Height * 0.3f), color);
                Raylib.DrawRectangleRec(new Rectangle(r.X, center.Y - t * 0.5f, r.Width * 0.3f, t), color);
                Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width * 0.7f, center.Y - t * 0.5f, r.Width * 0.3f, t), color);
                break;
            }
            case Shape.Arrow:
                Raylib.DrawTriangle(new Vector2(r.X, r.Y), new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, center.Y), color);
                break;
            case Shape.Bullet: DrawBullet(r, color); break;
            case Shape.Knife: DrawKnife(r, color); break;
            case Shape.Pistol: DrawPistol(r, color); break;
            case Shape.Fist: DrawFist(r, color); break;
            case Shape.Star: DrawStar(center, radius, color); break;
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

    private static Color Shade(Color c, float r, float g, float b) => new((byte)(c.R * r), (byte)(c.G * g), (byte)(c.B * b), c.A);

    private static bool Has(string name, string word) => name.Contains(word, StringComparison.OrdinalIgnoreCase);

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

        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Fill(At(a), At(b), At(c), color);

        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
        {
            Fill(At(a), At(b), At(c), color);
            Fill(At(a), At(c), At(d), color);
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
