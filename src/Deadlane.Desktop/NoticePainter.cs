using System.Numerics;
using System.Text;
using Deadlane.Engine.UI;
using Raylib_cs;

namespace Deadlane.Desktop;

/// <summary>
/// Draws the player's notice (<see cref="PlayerNotice"/>) over everything else: one line of light text on a dark
/// strip across the top of the picture. The line is encoded when it changes, so a frame allocates nothing.
/// </summary>
internal sealed unsafe class NoticePainter
{
    private static readonly Color Strip = new(16, 16, 20, 210);
    private static readonly Color Ink = new(250, 210, 120, 255);

    private string? encodedFor;
    private byte[] encoded = new byte[1];

    public void Draw(PlayerNotice notice, Vector2 screen)
    {
        if (notice.Text is not { } text) return;
        if (!ReferenceEquals(text, encodedFor))
        {
            encoded = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, encoded);
            encodedFor = text;
        }
        int size = Math.Max(14, (int)(screen.Y * 0.028f));
        float height = size * 1.7f;
        Raylib.DrawRectangleRec(new Rectangle(0, 0, screen.X, height), Strip);
        fixed (byte* p = encoded)
        {
            float width = Raylib.MeasureText((sbyte*)p, size);
            Raylib.DrawText((sbyte*)p, (int)MathF.Round((screen.X - width) * 0.5f), (int)MathF.Round((height - size) * 0.5f), size, Ink);
        }
    }
}
