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
/// Icons are drawn shapes, picked by the sprite's name (any letter case, the first word that matches):
/// a pad, knob, circle or dot is round; a ring is a circle's outline; a heart, a cross (a crosshair), an arrow
/// (pointing right) and a coin have their own shapes; anything else is a rounded rectangle, so an unknown icon
/// still shows where it is.
/// </summary>
public static class SpriteShapes
{
    public static void Draw(string name, PixelRect r, Color color)
    {
        var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        if (Has(name, "pad"))
        {
            Raylib.DrawCircleV(center, radius, color with { A = (byte)(color.A * 0.45f) });
            Raylib.DrawRing(center, radius * 0.92f, radius, 0f, 360f, 48, color);
        }
        else if (Has(name, "ring")) Raylib.DrawRing(center, radius * 0.8f, radius, 0f, 360f, 48, color);
        else if (Has(name, "knob") || Has(name, "circle") || Has(name, "dot")) Raylib.DrawCircleV(center, radius, color);
        else if (Has(name, "coin"))
        {
            Raylib.DrawCircleV(center, radius, color);
            Raylib.DrawRing(center, radius * 0.62f, radius * 0.74f, 0f, 360f, 36, new Color(0, 0, 0, 70));
        }
        else if (Has(name, "heart"))
        {
            float q = radius * 0.5f;
            Raylib.DrawCircleV(center + new Vector2(-q, -q * 0.4f), q * 1.05f, color);
            Raylib.DrawCircleV(center + new Vector2(q, -q * 0.4f), q * 1.05f, color);
            Raylib.DrawTriangle(center + new Vector2(-radius * 0.98f, -q * 0.1f), center + new Vector2(0, radius * 0.95f), center + new Vector2(radius * 0.98f, -q * 0.1f), color);
        }
        else if (Has(name, "cross"))
        {
            float t = MathF.Max(2f, radius * 0.12f);
            Raylib.DrawRing(center, radius * 0.55f, radius * 0.55f + t, 0f, 360f, 36, color);
            Raylib.DrawRectangleRec(new Rectangle(center.X - t * 0.5f, r.Y, t, r.Height * 0.3f), color);
            Raylib.DrawRectangleRec(new Rectangle(center.X - t * 0.5f, r.Y + r.Height * 0.7f, t, r.Height * 0.3f), color);
            Raylib.DrawRectangleRec(new Rectangle(r.X, center.Y - t * 0.5f, r.Width * 0.3f, t), color);
            Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width * 0.7f, center.Y - t * 0.5f, r.Width * 0.3f, t), color);
        }
        else if (Has(name, "arrow"))
        {
            Raylib.DrawTriangle(new Vector2(r.X, r.Y), new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, center.Y), color);
        }
        else
        {
            Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), 0.3f, 8, color);
        }
    }

    private static bool Has(string name, string word) => name.Contains(word, StringComparison.OrdinalIgnoreCase);
}
