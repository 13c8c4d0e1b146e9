namespace Deadlane.Engine.UI;

/// <summary>
/// A text label. Unlike an image it does not catch the pointer unless asked to, so a label on a
/// button or a card never takes a tap meant for what it sits on.
/// </summary>
public sealed class Text : Graphic
{
    private string value = "";

    public Text() => RaycastTarget = false;

    /// <summary>The text shown; null reads back as the empty string.</summary>
    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>Font size in canvas units.</summary>
    public int FontSize { get; set; } = 14;

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;
}
