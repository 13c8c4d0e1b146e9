namespace Deadlane.Engine.Settings;

/// <summary>
/// One setting as it stands: its key and its value, held by the key's kind (a number, on for a switch or the
/// second word of a choice, or the bindings).
/// </summary>
public readonly record struct SettingValue(SettingKey Key, float Number = 0f, bool On = false, IReadOnlyDictionary<Guid, string>? Bindings = null)
{
    /// <summary>The word a choice stands at.</summary>
    public string Word => Key.Word(On);
}
