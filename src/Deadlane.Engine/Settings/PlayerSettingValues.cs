namespace Deadlane.Engine.Settings;

/// <summary>The player-facing settings a run starts with, each with its default; the ranges are the ones the file and the screens keep to.</summary>
public sealed record PlayerSettingValues
{
    public const float MinUiScale = 0.8f;
    public const float MaxUiScale = 1.2f;
    public const float MaxStickDeadZone = 0.5f;
    public const float MinStickSensitivity = 0.5f;
    public const float MaxStickSensitivity = 2f;

    /// <summary>The volume of all sound, 0 to 1.</summary>
    public float Volume { get; init; } = 1f;
    public bool FullScreen { get; init; }
    public bool AdFree { get; init; }

    /// <summary>How large the screens' buttons and text are drawn, <see cref="MinUiScale"/> to <see cref="MaxUiScale"/>.</summary>
    public float UiScale { get; init; } = 1f;

    /// <summary>How far the gamepad stick or the on-screen joystick must move before it counts, 0 to <see cref="MaxStickDeadZone"/>.</summary>
    public float StickDeadZone { get; init; }

    /// <summary>How strongly the stick steers, <see cref="MinStickSensitivity"/> to <see cref="MaxStickSensitivity"/>; 1 as pushed.</summary>
    public float StickSensitivity { get; init; } = 1f;

    /// <summary>The on-screen joystick sits on the right of the screen instead of the left.</summary>
    public bool JoystickOnRight { get; init; }

    /// <summary>Cues told by colour are told by shape or pattern too.</summary>
    public bool ShapeCues { get; init; }

    /// <summary>Red and green cues are drawn in a palette that stays apart for the common kinds of colour blindness.</summary>
    public bool ColourBlindPalette { get; init; }

    /// <summary>The player's own bindings: the input map's binding id and the control path that replaces its own.</summary>
    public IReadOnlyDictionary<Guid, string> Bindings { get; init; } = System.Collections.Immutable.ImmutableDictionary<Guid, string>.Empty;
}
