namespace Deadlane.Engine.Settings;

/// <summary>What a setting holds, and so how settings.json, a recorded start and a run's summary write it.</summary>
public enum SettingKind
{
    /// <summary>A number within the key's range.</summary>
    Number,

    /// <summary>On or off, written true or false.</summary>
    Switch,

    /// <summary>One of the key's words, held as its index (of two words: off, the first, or on, the second).</summary>
    Choice,

    /// <summary>The player's bindings: binding ids of the input map, each with the control that replaces its own.</summary>
    Bindings,
}
