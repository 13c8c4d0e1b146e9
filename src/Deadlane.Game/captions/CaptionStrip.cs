using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Core;

namespace Deadlane.Game.Captions;

/// <summary>
/// The HUD's captions: up to three rows at the bottom of the screen, above the bump prompt and the pointer to a biter
/// behind, each an opaque dark plate (an <see cref="Image"/> on the row) with its light line (a <see cref="Text"/>
/// below it). The newest caption takes the lowest row. It gives the character to <see cref="SoundCaptions"/> as the
/// listener, moves the captions on each frame and writes the rows; a row's string is one of the words made once, so
/// a frame allocates nothing. It switches graphics inside the HUD's canvas only, so the run and its trace do not change.
/// </summary>
public sealed class CaptionStrip : Component
{
    /// <summary>The rows from the bottom up.</summary>
    public SceneObject[] rows = Array.Empty<SceneObject>();

    private SoundCaptions? captions;
    private Transform? character;
    private Graphic?[] plates = Array.Empty<Graphic?>();
    private Text?[] lines = Array.Empty<Text?>();

    /// <summary>The rows' lines as shown, the lowest first; null for a row that is off.</summary>
    public string? Shown(int row) => row < lines.Length && lines[row] is { Enabled: true } text ? text.Value : null;

    protected override void OnCreate()
    {
        captions = Runtime.Get<SoundCaptions>();
        plates = new Graphic?[rows.Length];
        lines = new Text?[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            plates[i] = rows[i].GetComponent<Image>();
            lines[i] = rows[i].GetComponentInChildren<Text>(includeInactive: true);
        }
    }

    // The listener is taken when the HUD comes up, before the first start stage, so the groans the zombies give as
    // they start are heard too.
    protected override void OnEnable()
    {
        character ??= FindWithTag(GameTags.Player)?.Transform;
        if (character is not null) captions?.Attach(character);
        Write(0);
    }

    protected override void OnDisable()
    {
        if (character is not null) captions?.Detach(character);
        Write(0);
    }

    protected override void OnUpdate()
    {
        if (captions is null) return;
        captions.Advance();
        Write(captions.Count);
    }

    private void Write(int shown)
    {
        for (int row = 0; row < rows.Length; row++)
        {
            // The newest caption is the last of the service's list and goes to the lowest row.
            int index = shown - 1 - row;
            bool on = index >= 0;
            if (on && lines[row] is { } text)
            {
                string line = captions!.Line(index);
                if (!ReferenceEquals(text.Value, line)) text.Value = line;
            }
            Set(plates[row], on);
            Set(lines[row], on);
        }
    }

    private static void Set(Graphic? graphic, bool shown)
    {
        if (graphic is not null && graphic.Enabled != shown) graphic.Enabled = shown;
    }
}
