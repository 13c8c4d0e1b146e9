using System.Globalization;
using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Settings;

/// <summary>
/// One key of the player's settings as the files name it: what it holds (its range, its words) and where it
/// goes among the keys of the other records of settings (see <see cref="SettingsLayout"/>). The engine's keys are
/// in <see cref="PlayerSettingFields"/>; a game adds its own the same way.
/// </summary>
public sealed class SettingKey
{
    private SettingKey(string name, SettingKind kind, string? after, bool replayed)
    {
        Name = name;
        Kind = kind;
        After = after;
        Replayed = replayed;
    }

    public static SettingKey Number(string name, float min, float max, string? after = null, bool replayed = true) =>
        new(name, SettingKind.Number, after, replayed) { Min = min, Max = max };

    public static SettingKey Switch(string name, string? after = null, bool replayed = true) => new(name, SettingKind.Switch, after, replayed);

    public static SettingKey Choice(string name, string off, string on, string? after = null, bool replayed = true) =>
        Choice(name, new[] { off, on }, after, replayed);

    /// <summary>A choice of two or more words, held as the index of its word.</summary>
    public static SettingKey Choice(string name, IReadOnlyList<string> words, string? after = null, bool replayed = true)
    {
        if (words.Count < 2) throw new ArgumentException($"the choice {MessageText.Quote(name)} needs two words or more", nameof(words));
        return new(name, SettingKind.Choice, after, replayed) { Words = words.ToArray() };
    }

    public static SettingKey Bindings(string name, string? after = null, bool replayed = true) => new(name, SettingKind.Bindings, after, replayed);

    /// <summary>The key in the files, "volume".</summary>
    public string Name { get; }

    public SettingKind Kind { get; }

    /// <summary>The range of a number, both ends included.</summary>
    public float Min { get; private init; }
    public float Max { get; private init; }

    /// <summary>The words of a choice, in the order of their indices; a two-word choice is off (the first) or on (the second).</summary>
    public IReadOnlyList<string> Words { get; private init; } = Array.Empty<string>();

    /// <summary>The first two words of a choice: the one for off, the one for on.</summary>
    public string Off => Words.Count > 0 ? Words[0] : "";
    public string On => Words.Count > 1 ? Words[1] : "";

    /// <summary>
    /// The key (of any record) this one follows in the files; null follows the key before it in its own record, or
    /// for the first key of a record, the end.
    /// </summary>
    public string? After { get; }

    /// <summary>Whether a recorded start carries it: what a replay needs to go as the recording did (a look alone is left out).</summary>
    public bool Replayed { get; }

    /// <summary>What the key must hold, as a warning or a fault says it: "a number from 0 to 1", "true or false", "\"left\" or \"right\"".</summary>
    public string Expected => Kind switch
    {
        SettingKind.Number => $"a number from {Min.ToString(CultureInfo.InvariantCulture)} to {Max.ToString(CultureInfo.InvariantCulture)}",
        SettingKind.Switch => "true or false",
        SettingKind.Choice => $"{string.Join(", ", Words.Take(Words.Count - 1).Select(w => $"\"{w}\""))} or \"{Words[^1]}\"",
        _ => "an object of binding ids and controls",
    };

    /// <summary>The choice's word for <paramref name="on"/>.</summary>
    public string Word(bool on) => on ? On : Off;

    /// <summary>The choice's word of <paramref name="index"/> (the first word for an index out of range).</summary>
    public string Word(int index) => index >= 0 && index < Words.Count ? Words[index] : Off;

    /// <summary>The index of <paramref name="word"/> among the choice's words (exact, case-sensitive), or -1.</summary>
    public int IndexOf(string? word)
    {
        for (int i = 0; i < Words.Count; i++)
            if (Words[i] == word) return i;
        return -1;
    }

    public override string ToString() => Name;
}
