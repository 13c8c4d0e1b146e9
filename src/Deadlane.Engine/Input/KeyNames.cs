namespace Deadlane.Engine.Input;

/// <summary>
/// Key names as content writes them: the <see cref="Key"/> names in any letter case ("W", "upArrow",
/// "ESCAPE"), plus the digits alone ("1") and a few common spellings ("Return", "Esc", "LeftControl").
/// </summary>
public static class KeyNames
{
    /// <summary>One past the highest key value; sizes per-key tables.</summary>
    public const int Count = (int)Key.RightBracket + 1;

    private static readonly Dictionary<string, Key> byName = Build();

    public static bool TryParse(string? name, out Key key)
    {
        key = Key.None;
        return name is not null && byName.TryGetValue(name, out key);
    }

    /// <summary>Whether <paramref name="key"/> is a real key (not <see cref="Key.None"/>, not out of range).</summary>
    public static bool IsValid(Key key) => key > Key.None && (int)key < Count;

    private static Dictionary<string, Key> Build()
    {
        var map = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (Key k in Enum.GetValues<Key>())
            if (k != Key.None) map[k.ToString()] = k;
        for (int d = 0; d <= 9; d++) map[d.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Key.Digit0 + d;
        map["Return"] = Key.Enter;
        map["Esc"] = Key.Escape;
        map["LeftControl"] = Key.LeftCtrl;
        map["RightControl"] = Key.RightCtrl;
        return map;
    }
}
