using System.Numerics;

namespace Deadlane.Engine.UI;

/// <summary>
/// How large a <see cref="Text"/> is drawn, worked out without a window: the desktop draws text in its built-in
/// bitmap font (glyphs 10 units high, one advance each between glyphs of a tenth of the size, whole pixels), and
/// this table holds that font's glyph widths, so the layout can tell whether a label fits its box before any window
/// opens. A window test compares these sizes with what the desktop measures.
/// Contract: <see cref="DrawnSize"/> is the pixel size the painter draws a font size at on a canvas of a given
/// scale; <see cref="Measure"/> the pixel width and height of a text at a drawn size, lines split at '\n'.
/// Characters the font lacks measure as '?', as the desktop draws them. Nothing is allocated.
/// </summary>
public static class TextMetrics
{
    /// <summary>The height of the font's glyphs, the size it is drawn at unscaled.</summary>
    public const int BaseSize = 10;

    /// <summary>Pixels between lines, on top of the size.</summary>
    public const int LineSpacing = 2;

    private const int First = 32;

    // Widths of codepoints 32 to 255 in the built-in font, at its base size.
    private static readonly byte[] Widths =
    {
        3, 1, 4, 6, 5, 7, 6, 2, 3, 3, 5, 5, 2, 4, 1, 7, 5, 2, 5, 5, 5, 5, 5, 5, 5, 5, 1, 1, 3, 4, 3, 6,
        7, 6, 6, 6, 6, 6, 6, 6, 6, 3, 5, 6, 5, 7, 6, 6, 6, 6, 6, 6, 7, 6, 7, 7, 6, 6, 6, 2, 7, 2, 3, 5,
        2, 5, 5, 5, 5, 5, 4, 5, 5, 1, 2, 5, 2, 5, 5, 5, 5, 5, 5, 5, 4, 5, 5, 5, 5, 5, 5, 3, 1, 3, 4, 4,
        1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1,
        1, 1, 5, 5, 5, 7, 1, 5, 3, 7, 3, 5, 4, 1, 7, 4, 3, 5, 3, 3, 2, 5, 6, 1, 2, 2, 3, 5, 6, 6, 6, 6,
        6, 6, 6, 6, 6, 6, 7, 6, 6, 6, 6, 6, 3, 3, 3, 3, 7, 6, 6, 6, 6, 6, 6, 5, 6, 6, 6, 6, 6, 6, 4, 6,
        5, 5, 5, 5, 5, 5, 9, 5, 5, 5, 5, 5, 2, 2, 3, 3, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 3, 5,
    };

    /// <summary>The pixel size a font size is drawn at on a canvas of <paramref name="canvasScale"/> pixels per unit.</summary>
    public static int DrawnSize(int fontSize, float canvasScale) => Math.Max(1, (int)MathF.Round(fontSize * canvasScale));

    /// <summary>The width and height in pixels of <paramref name="text"/> drawn at <paramref name="size"/> pixels.</summary>
    public static Vector2 Measure(string text, int size)
    {
        if (text.Length == 0) return Vector2.Zero;
        // Below the base size the desktop measures as at the base size.
        int measured = Math.Max(size, BaseSize);
        float scale = measured / (float)BaseSize;
        int spacing = measured / BaseSize;
        float widest = 0f, line = 0f;
        int glyphs = 0, lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                widest = MathF.Max(widest, Line(line, glyphs, scale, spacing));
                line = 0f;
                glyphs = 0;
                lines++;
                continue;
            }
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            line += Width(c);
            glyphs++;
        }
        widest = MathF.Max(widest, Line(line, glyphs, scale, spacing));
        return new Vector2(MathF.Floor(widest), lines * size + (lines - 1) * LineSpacing);
    }

    private static float Line(float units, int glyphs, float scale, int spacing) => glyphs == 0 ? 0f : units * scale + (glyphs - 1) * spacing;

    private static int Width(char c) => c >= First && c - First < Widths.Length ? Widths[c - First] : Widths['?' - First];
}
