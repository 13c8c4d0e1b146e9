namespace Deadlane.Engine.Settings;

/// <summary>
/// The engine's settings a run starts with, each with its default: what the engine's services take (the volumes, full
/// screen, the UI scale, the stick's comfort and the bindings). The ranges are the ones the files and the screens
/// keep to; the keys the files name them by are <see cref="PlayerSettingFields"/>. A game keeps its own settings
/// in a record of its own beside these.
/// </summary>
public sealed record PlayerSettingValues
{
    public const float MinUiScale = 0.8f;
    public const float MaxUiScale = 1.5f;
    public const float MaxStickDeadZone = 0.5f;
    public const float MinStickSensitivity = 0.5f;
    public const float MaxStickSensitivity = 2f;

    /// <summary>The volume of all sound, 0 to 1.</summary>
    public float Volume { get; init; } = 1f;

    /// <summary>The volumes of the music, the effects, the voices and the interface, each 0 to 1 under <see cref="Volume"/>.</summary>
    public float MusicVolume { get; init; } = 1f;
    public float EffectsVolume { get; init; } = 1f;
    public float VoicesVolume { get; init; } = 1f;
    public float InterfaceVolume { get; init; } = 1f;
    public bool FullScreen { get; init; }

    /// <summary>How large the screens' buttons and text are drawn, <see cref="MinUiScale"/> to <see cref="MaxUiScale"/>.</summary>
    public float UiScale { get; init; } = 1f;

    /// <summary>How far the gamepad stick or the on-screen joystick must move before it counts, 0 to <see cref="MaxStickDeadZone"/>.</summary>
    public float StickDeadZone { get; init; }

    /// <summary>How strongly the stick steers, <see cref="MinStickSensitivity"/> to <see cref="MaxStickSensitivity"/>; 1 as pushed.</summary>
    public float StickSensitivity { get; init; } = 1f;

    /// <summary>The player's own bindings: the input map's binding id and the control path that replaces its own.</summary>
    public IReadOnlyDictionary<Guid, string> Bindings { get; init; } = System.Collections.Immutable.ImmutableDictionary<Guid, string>.Empty;
}
