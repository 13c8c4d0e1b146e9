/*
 * Covers the choice kind of setting through two fields of a small record, one with three words and
 * one with two. A SettingField reads a SettingValue out of the record with Of and puts one back
 * with With, while its Key holds the words and finds a word's index. Both fields go through the
 * same calls, so the two-word form is shown to work by index as well as by on and off.
 */
using Deadlane.Engine.Settings;

namespace Deadlane.Engine.Tests.Settings;

/// <summary>A choice of several words: held as its word's index, said in faults as its words, and two-word choices as they always were.</summary>
public sealed class SettingChoiceTests
{
    /// <summary>
    /// A new Pick stands at "steady" and "left", the start the tests below count on.
    /// </summary>
    private sealed record Pick(int Speed = 1, bool Right = false);

    private static readonly SettingField<Pick> Speed =
        SettingField<Pick>.Choice("speed", new[] { "slow", "steady", "fast" }, v => v.Speed, (v, i) => v with { Speed = i });

    private static readonly SettingField<Pick> Hand =
        SettingField<Pick>.Choice("hand", "left", "right", v => v.Right, (v, on) => v with { Right = on });

    /// <summary>
    /// Case matters, and a word that isn't listed, an empty one or null gives -1 instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("slow", 0)]
    [InlineData("steady", 1)]
    [InlineData("fast", 2)]
    [InlineData("Fast", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void A_word_is_found_by_its_exact_spelling(string? word, int index) => Assert.Equal(index, Speed.Key.IndexOf(word));

    [Fact]
    public void A_choice_of_several_words_is_held_as_the_index_of_its_word_and_written_as_the_word()
    {
        var pick = new Pick();
        Assert.Equal(("steady", 1), (Speed.Of(pick).Word, Speed.Of(pick).Index));
        // The result has to be taken up, because With gives back a changed copy and leaves the
        // record it was given as it was.
        pick = Speed.With(pick, new SettingValue(Speed.Key, Index: 2));
        Assert.Equal((2, "fast"), (pick.Speed, Speed.Of(pick).Word));
        Assert.Equal("\"slow\", \"steady\" or \"fast\"", Speed.Key.Expected);
        Assert.Equal(SettingKind.Choice, Speed.Key.Kind);
    }

    [Fact]
    public void A_two_word_choice_reads_and_writes_as_before_by_on_or_by_index()
    {
        Assert.Equal(("left", "right", "\"left\" or \"right\""), (Hand.Key.Off, Hand.Key.On, Hand.Key.Expected));
        // On and index 1 mean the second word, off and index 0 the first.
        var right = Hand.With(new Pick(), new SettingValue(Hand.Key, On: true));
        Assert.True(right.Right);
        Assert.Equal(("right", true, 1), (Hand.Of(right).Word, Hand.Of(right).On, Hand.Of(right).Index));
        Assert.True(Hand.With(new Pick(), new SettingValue(Hand.Key, Index: 1)).Right);
        Assert.False(Hand.With(right, new SettingValue(Hand.Key, Index: 0)).Right);
    }

    [Fact]
    public void A_choice_needs_two_words()
    {
        var e = Assert.Throws<ArgumentException>(() => SettingKey.Choice("one", new[] { "only" }));
        Assert.Contains("'one' needs two words or more", e.Message);
    }
}
