using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Game.Flow.Settings;

namespace Deadlane.Game.Art;

/// <summary>
/// The player's cue settings as a component that shows a cue reads them: shape cues and the colour-blind palette,
/// both off where no settings service is installed (some tests run without one). <see cref="Listen"/> in the
/// component's activation and <see cref="Stop"/> in its deactivation, so that a change made mid-level (the
/// settings screen is open from the pause menu) re-applies the cue at once.
/// </summary>
public sealed class CueSettings
{
    private readonly GameSettingsService? settings;
    private readonly Action reapply;

    public CueSettings(GameRuntime runtime, Action reapply)
    {
        settings = runtime.Get<GameSettingsService>();
        this.reapply = reapply;
    }

    public bool ShapeCues => settings?.ShapeCues ?? false;

    public bool ColourBlindPalette => settings?.ColourBlindPalette ?? false;

    /// <summary>The cue's colour: the component's own green or red, or the palette's blue or orange when that is on.</summary>
    public Vector4 Pick(bool good, Vector4 usualGood, Vector4 usualBad) =>
        ColourBlindPalette ? (good ? CuePalette.Good : CuePalette.Bad) : (good ? usualGood : usualBad);

    public void Listen()
    {
        if (settings is not null) settings.Changed += reapply;
    }

    public void Stop()
    {
        if (settings is not null) settings.Changed -= reapply;
    }
}
