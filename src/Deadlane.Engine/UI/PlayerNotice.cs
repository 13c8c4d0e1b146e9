namespace Deadlane.Engine.UI;

/// <summary>
/// One short line for the player about the game itself rather than the play, such as "progress is not being saved".
/// Contract: <see cref="Text"/> is the line, or null when there is none; <see cref="Show"/> replaces it and
/// <see cref="Clear"/> removes it; <see cref="Changed"/> is raised only when the line really changes. The desktop
/// backend draws it over everything else at the top of the picture; a headless run prints each new line once on stderr.
/// </summary>
public sealed class PlayerNotice
{
    public string? Text { get; private set; }

    /// <summary>Raised with the new line (null when cleared).</summary>
    public event Action<string?>? Changed;

    public void Show(string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        if (text == Text) return;
        Text = text;
        Changed?.Invoke(text);
    }

    public void Clear()
    {
        if (Text is null) return;
        Text = null;
        Changed?.Invoke(null);
    }
}
