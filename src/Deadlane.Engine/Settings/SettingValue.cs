namespace Deadlane.Engine.Settings;

/// <summary>
/// One setting as it stands: its key and its value, held by the key's kind (a number, on for a switch, the
/// index of a choice's word, or the bindings). A choice of two words may say its second word by <see cref="On"/>
/// alone, as such choices always have.
/// </summary>
public readonly record struct SettingValue(SettingKey Key, float Number = 0f, bool On = false, IReadOnlyDictionary<Guid, string>? Bindings = null, int Index = 0)
{
    /// <summary>The word a choice stands at.</summary>
    public string Word => Key.Word(Index == 0 && On ? 1 : Index);
}
