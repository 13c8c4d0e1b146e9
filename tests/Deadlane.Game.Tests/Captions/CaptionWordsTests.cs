/*
 * Checks two pure functions of CaptionWords without loading a level: SideOf, which turns an offset
 * and the character's facing and right vectors into a side, and Line, which turns a sound and a
 * side into text. The enum loops take in new sounds and sides by themselves.
 */
using System.Numerics;
using Deadlane.Game.Captions;

namespace Deadlane.Game.Tests.Captions;

/// <summary>The captions' words and sides, apart from any level.</summary>
public class CaptionWordsTests
{
    /// <summary>
    /// The quarters meet on the diagonals: (3, 4) leans more forward than sideways and is Ahead,
    /// while (4, 3) is Right. An offset of zero has no direction and counts as Ahead.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, CaptionSide.Ahead)]
    [InlineData(0f, -5f, CaptionSide.Behind)]
    [InlineData(-5f, 1f, CaptionSide.Left)]
    [InlineData(5f, -1f, CaptionSide.Right)]
    [InlineData(3f, 4f, CaptionSide.Ahead)]
    [InlineData(4f, 3f, CaptionSide.Right)]
    [InlineData(0f, 0f, CaptionSide.Ahead)]
    public void A_side_is_a_quarter_of_the_circle_round_the_way_the_character_faces(float x, float z, CaptionSide expected)
    {
        // The height of 7 must make no difference.
        Assert.Equal(expected, CaptionWords.SideOf(new Vector3(x, 7f, z), Vector3.UnitZ, Vector3.UnitX));
        // Turned about (facing -z, its right at -x), the same place is on the other side.
        var turned = expected switch
        {
            CaptionSide.Left => CaptionSide.Right, CaptionSide.Right => CaptionSide.Left,
            CaptionSide.Ahead when x != 0f || z != 0f => CaptionSide.Behind, CaptionSide.Behind => CaptionSide.Ahead, _ => expected,
        };
        Assert.Equal(turned, CaptionWords.SideOf(new Vector3(x, 0f, z), -Vector3.UnitZ, -Vector3.UnitX));
    }

    [Fact]
    public void Every_sound_has_a_short_line_for_every_side_and_the_side_shows_in_it()
    {
        foreach (var sound in Enum.GetValues<SoundCaption>())
            foreach (var side in Enum.GetValues<CaptionSide>())
            {
                string line = CaptionWords.Line(sound, side);
                Assert.InRange(line.Length, 8, 26);
                // Same asks for the identical string object, so a line may not be built anew on
                // each call.
                Assert.Same(line, CaptionWords.Line(sound, side));
                // A supply case's line need not name a side, but its length is still checked.
                if (sound == SoundCaption.SupplyCase) continue;
                Assert.True(side switch
                {
                    CaptionSide.Left => line.StartsWith("< ", StringComparison.Ordinal),
                    CaptionSide.Right => line.EndsWith(" >", StringComparison.Ordinal),
                    CaptionSide.Ahead => line.EndsWith(" ahead", StringComparison.Ordinal),
                    _ => line.EndsWith(" behind", StringComparison.Ordinal),
                }, $"'{line}' does not say {side}");
            }
        Assert.True(CaptionWords.Seconds(SoundCaption.MineBlast) >= 2.5f && CaptionWords.Seconds(SoundCaption.Groan) >= 2f);
    }
}
