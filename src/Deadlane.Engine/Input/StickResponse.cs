using System.Numerics;

namespace Deadlane.Engine.Input;

/// <summary>
/// How the gamepad's left stick feels, applied to what a "&lt;Gamepad&gt;/leftStick" binding reads (the on-screen
/// joystick stands in for that stick, so it feels the same). Contract: a radial dead zone, rescaled so the value
/// starts from zero at its edge ((length - DeadZone) / (1 - DeadZone) along the same direction), then times
/// <see cref="Sensitivity"/>, clamped to length 1. With the defaults (0 and 1) the stick's value passes through
/// untouched, bit for bit. Changes count from the next input stage on; nothing allocates.
/// </summary>
public sealed class StickResponse
{
    public const float MaxDeadZone = 0.9f;
    public const float MinSensitivity = 0.25f;
    public const float MaxSensitivity = 4f;

    private float deadZone;
    private float sensitivity = 1f;

    /// <summary>The stick's length below which it reads zero, 0..0.9.</summary>
    /// <exception cref="ArgumentOutOfRangeException">outside 0..0.9 (or NaN)</exception>
    public float DeadZone
    {
        get => deadZone;
        set => deadZone = value is >= 0f and <= MaxDeadZone ? value
            : throw new ArgumentOutOfRangeException(nameof(DeadZone), value, $"the dead zone must be within 0..{MaxDeadZone}");
    }

    /// <summary>The factor on the stick's length past the dead zone, 0.25..4.</summary>
    /// <exception cref="ArgumentOutOfRangeException">outside 0.25..4 (or NaN)</exception>
    public float Sensitivity
    {
        get => sensitivity;
        set => sensitivity = value is >= MinSensitivity and <= MaxSensitivity ? value
            : throw new ArgumentOutOfRangeException(nameof(Sensitivity), value, $"the sensitivity must be within {MinSensitivity}..{MaxSensitivity}");
    }

    /// <summary>The stick's value as an action reads it.</summary>
    public Vector2 Apply(Vector2 stick)
    {
        // The defaults leave the value exactly as it was, so recorded runs replay to the same trace.
        if (deadZone == 0f && sensitivity == 1f) return stick;
        float length = stick.Length();
        if (length <= deadZone) return Vector2.Zero;
        float scaled = MathF.Min((length - deadZone) / (1f - deadZone) * sensitivity, 1f);
        return stick * (scaled / length);
    }
}
