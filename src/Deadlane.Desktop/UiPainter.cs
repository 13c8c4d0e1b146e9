using System.Numerics;
using System.Text;
using Deadlane.Engine.UI;
using Raylib_cs;
using Image = Deadlane.Engine.UI.Image;

namespace Deadlane.Desktop;

/// <summary>
/// Draws the UI draw list over the 3D view, bottom first. An image without a sprite is a tinted rectangle;
/// one with a sprite draws the sprite's picture (<see cref="PicturePainter"/>); a filled image shows only its
/// fill amount (left to right, bottom to top, or clockwise from the top). Text uses raylib's default font scaled to
/// the label's size on its canvas. The colour is the graphic's times its material's (times the picture's own).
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
            // A material's texture is a shape the material colours; a sprite brings its own colour.
            if (g is Image { Sprite: { } sprite } && g.Material?.MainTexture is null) tint *= sprite.Picture.Color;
            var color = MeshCache.ToColor(tint);
            if (color.A == 0) continue;
            var r = item.Rect;
            switch (g)
            {
                case Image image:
                    DrawImage(image, r, color, tint);
                    break;
                case Text text:
                    DrawText(text, r, color, item.Canvas.ScaleFactorFor(screen));
                    break;
            }
        }
        if (texts.Count > 256) texts.Clear();
    }

    internal static void DrawImage(Image image, PixelRect r, Color color, Vector4 tint)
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
        var texture = image.Material?.MainTexture;
        if (image.Sprite is null && texture is null)
        {
            Raylib.DrawRectangleRec(new Rectangle(shown.X, shown.Y, shown.Width, shown.Height), color);
            return;
        }
        if (filled) Raylib.BeginScissorMode((int)shown.X, (int)shown.Y, (int)MathF.Ceiling(shown.Width), (int)MathF.Ceiling(shown.Height));
        PicturePainter.Draw(texture?.Picture ?? image.Sprite!.Picture, r, tint);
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
