using System.Numerics;

namespace Deadlane.Game.Captions;

/// <summary>
/// What each caption says and for how long: the words of every sound on each side, made once, so a frame that shows
/// them only picks a string; the side of a position as the character faces.
/// </summary>
public static class CaptionWords
{
    private static readonly string[] Words =
    {
        "Zombie groans", "Zombie cries out", "Dog barks", "Zombie bites", "Dog bites", "Mine explodes", "Grenade explodes",
        "Supply case opened",
    };

    // [sound, side]: "< Zombie groans", "Dog barks >", "Mine explodes ahead", "Zombie groans behind".
    private static readonly string[,] Lines = Build();

    /// <summary>The caption as shown: the words with the side ("&lt; Zombie groans", "Dog barks &gt;", "Mine explodes ahead"); an opened case has none.</summary>
    public static string Line(SoundCaption sound, CaptionSide side) => Lines[(int)sound, (int)side];

    /// <summary>
    /// The least time a caption stays after its sound: long enough to read, as long as the sound matters. A blast and an
    /// opened case hold a little longer (they change the road); a groan stays on besides while its zombie is in hearing.
    /// </summary>
    public static float Seconds(SoundCaption sound) => sound switch
    {
        SoundCaption.MineBlast or SoundCaption.GrenadeBlast or SoundCaption.SupplyCase => 2.5f,
        _ => 2f,
    };

    /// <summary>Whether the sound is a voice heard only within <see cref="SoundCaptions.HearingDistance"/> (the blasts and bites are heard anywhere).</summary>
    public static bool IsVoice(SoundCaption sound) => sound is SoundCaption.Groan or SoundCaption.Cry or SoundCaption.Bark;

    /// <summary>Whether the caption stays while its source is still in hearing (a zombie that keeps groaning), up to <see cref="SoundCaptions.LingerSeconds"/>.</summary>
    public static bool Lingers(SoundCaption sound) => sound == SoundCaption.Groan;

    /// <summary>
    /// The side of <paramref name="offset"/> (from the character to the sound, in the world) for a character facing
    /// <paramref name="forward"/> with <paramref name="right"/> to its right: ahead and behind within 45 degrees of
    /// the facing, left and right otherwise. Height does not count; a sound right on the character is ahead.
    /// </summary>
    public static CaptionSide SideOf(Vector3 offset, Vector3 forward, Vector3 right)
    {
        float along = offset.X * forward.X + offset.Z * forward.Z;
        float across = offset.X * right.X + offset.Z * right.Z;
        if (MathF.Abs(across) > MathF.Abs(along)) return across > 0f ? CaptionSide.Right : CaptionSide.Left;
        return along < 0f ? CaptionSide.Behind : CaptionSide.Ahead;
    }

    private static string[,] Build()
    {
        var lines = new string[Words.Length, 4];
        for (int i = 0; i < Words.Length; i++)
        {
            // The case is the character's own pickup: where it lay tells nothing.
            if ((SoundCaption)i == SoundCaption.SupplyCase)
            {
                for (int side = 0; side < 4; side++) lines[i, side] = Words[i];
                continue;
            }
            lines[i, (int)CaptionSide.Ahead] = Words[i] + " ahead";
            lines[i, (int)CaptionSide.Left] = "< " + Words[i];
            lines[i, (int)CaptionSide.Right] = Words[i] + " >";
            lines[i, (int)CaptionSide.Behind] = Words[i] + " behind";
        }
        return lines;
    }
}
