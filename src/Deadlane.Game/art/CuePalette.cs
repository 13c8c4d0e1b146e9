using System.Numerics;

namespace Deadlane.Game.Art;

/// <summary>
/// The colours of good and bad cues (enemy held, point armed, track open; and their opposites) when the player's
/// colour-blind palette is on: a blue and an orange, which stay apart for the common kinds of colour blindness
/// where the usual green and red run together. Yellow needs no stand-in.
/// </summary>
public static class CuePalette
{
    public static readonly Vector4 Good = new(0.1f, 0.55f, 1f, 1f);
    public static readonly Vector4 Bad = new(1f, 0.55f, 0f, 1f);
}
