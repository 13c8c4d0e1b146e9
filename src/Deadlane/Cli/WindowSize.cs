using System.Globalization;

namespace Deadlane.Cli;

/// <summary>
/// The window's size in pixels, as <c>--window WIDTHxHEIGHT</c> and a recorded start write it ("800x600"): the window
/// opens at it, screenshots and recordings draw at it and headless runs lay the UI out on a screen of it.
/// </summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public const int MinWidth = 320, MaxWidth = 7680, MinHeight = 240, MaxHeight = 4320;

    /// <summary>The size runs have without <c>--window</c>, and recorded starts without a window.</summary>
    public static WindowSize Default { get; } = new(1280, 720);

    public static string Syntax => $"WIDTHxHEIGHT in pixels, such as 1280x720 (width {MinWidth} to {MaxWidth}, height {MinHeight} to {MaxHeight})";

    public static bool TryParse(string? text, out WindowSize size)
    {
        size = default;
        if (text is null) return false;
        int x = text.IndexOf('x', StringComparison.Ordinal);
        if (x <= 0 || !Whole(text[..x], out int w) || !Whole(text[(x + 1)..], out int h)) return false;
        if (w < MinWidth || w > MaxWidth || h < MinHeight || h > MaxHeight) return false;
        size = new WindowSize(w, h);
        return true;
    }

    private static bool Whole(string part, out int value) => int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}
