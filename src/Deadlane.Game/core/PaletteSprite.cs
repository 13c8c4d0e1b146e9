using Deadlane.Engine.Assets;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Art;

namespace Deadlane.Game.Core;

/// <summary>
/// An image whose picture carries its own green (the unlocked signal's badge): it shows <see cref="usual"/>, or
/// <see cref="colourBlind"/> (the same shape in the palette's blue) while the player's colour-blind palette is on.
/// The shape itself already tells its state, so shape cues change nothing here.
/// </summary>
public sealed class PaletteSprite : Component
{
    public Image? image;
    public Sprite? usual;
    public Sprite? colourBlind;

    private CueSettings cues = null!;

    protected override void OnCreate() => cues = new CueSettings(Runtime, Show);
    protected override void OnEnable() => cues.Listen();
    protected override void OnDisable() => cues.Stop();
    protected override void OnStart() => Show();

    private void Show()
    {
        if (image is null) return;
        var sprite = cues.ColourBlindPalette ? colourBlind : usual;
        if (sprite is not null) image.Sprite = sprite;
    }
}
