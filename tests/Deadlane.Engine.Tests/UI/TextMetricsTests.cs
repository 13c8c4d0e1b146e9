using System.Numerics;
using Deadlane.Engine.UI;

namespace Deadlane.Engine.Tests.UI;

/// <summary>Text sizes as the desktop's built-in font draws them (the window test checks the same table against the desktop).</summary>
public class TextMetricsTests
{
    [Theory]
    // Glyph widths times a tenth of the size, plus one whole tenth between glyphs, rounded down.
    [InlineData("CLOSE", 30, 99f, 30f)]
    [InlineData("CLOSE", 14, 44f, 14f)]
    [InlineData("CLOSE", 22, 71f, 22f)]
    [InlineData("RESET TO DEFAULTS", 30, 342f, 30f)]
    [InlineData("AB", 56, 72f, 56f)]
    // Below the base size the width is the base size's, the height the size asked for.
    [InlineData("A", 8, 6f, 8f)]
    // Lines are as wide as the widest; each further line adds the size and the spacing.
    [InlineData("AB\nA", 10, 13f, 22f)]
    // A character the font lacks measures as '?'.
    [InlineData("\u4e16", 10, 6f, 10f)]
    [InlineData("", 30, 0f, 0f)]
    public void A_text_measures_as_the_built_in_font_draws_it(string text, int size, float width, float height)
    {
        Assert.Equal(new Vector2(width, height), TextMetrics.Measure(text, size));
    }

    [Theory]
    [InlineData(30, 1f, 30)]
    [InlineData(30, 0.75f, 22)] // halves round to even, as the painter has always rounded
    [InlineData(17, 0.645f, 11)]
    [InlineData(1, 0.1f, 1)]
    public void The_drawn_size_is_the_font_size_on_the_canvas_rounded_and_at_least_one_pixel(int fontSize, float scale, int expected)
    {
        Assert.Equal(expected, TextMetrics.DrawnSize(fontSize, scale));
    }
}
