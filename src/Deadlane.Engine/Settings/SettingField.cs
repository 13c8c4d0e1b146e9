using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Settings;

/// <summary>
/// A <see cref="SettingKey"/> bound to its property of a record of settings <typeparamref name="T"/>: the value
/// the record holds, and the record with another value. One line per setting, so a record's fields are the one
/// place its keys are named; the files (read and written by whoever owns each format) go through them.
/// </summary>
public sealed class SettingField<T> where T : class
{
    private readonly Func<T, SettingValue> get;
    private readonly Func<T, SettingValue, T> with;

    private SettingField(SettingKey key, Func<T, SettingValue> get, Func<T, SettingValue, T> with)
    {
        Key = key;
        this.get = get;
        this.with = with;
    }

    public SettingKey Key { get; }

    public static SettingField<T> Number(string name, float min, float max, Func<T, float> get, Func<T, float, T> with, string? after = null, bool replayed = true)
    {
        var key = SettingKey.Number(name, min, max, after, replayed);
        return new(key, v => new SettingValue(key, Number: get(v)), (v, s) => with(v, s.Number));
    }

    public static SettingField<T> Switch(string name, Func<T, bool> get, Func<T, bool, T> with, string? after = null, bool replayed = true)
    {
        var key = SettingKey.Switch(name, after, replayed);
        return new(key, v => new SettingValue(key, On: get(v)), (v, s) => with(v, s.On));
    }

    /// <summary>A choice of two words held as a switch: <paramref name="off"/> is false, <paramref name="on"/> true.</summary>
    public static SettingField<T> Choice(string name, string off, string on, Func<T, bool> get, Func<T, bool, T> with, string? after = null, bool replayed = true)
    {
        var key = SettingKey.Choice(name, off, on, after, replayed);
        return new(key, v => new SettingValue(key, On: get(v), Index: get(v) ? 1 : 0), (v, s) => with(v, s.Index == 1 || (s.Index == 0 && s.On)));
    }

    /// <summary>A choice of several words held as the index of its word in <paramref name="words"/>.</summary>
    public static SettingField<T> Choice(string name, IReadOnlyList<string> words, Func<T, int> get, Func<T, int, T> with, string? after = null, bool replayed = true)
    {
        var key = SettingKey.Choice(name, words, after, replayed);
        return new(key, v => new SettingValue(key, Index: get(v)), (v, s) => with(v, s.Index));
    }

    public static SettingField<T> Bindings(string name, Func<T, IReadOnlyDictionary<Guid, string>> get, Func<T, IReadOnlyDictionary<Guid, string>, T> with,
        string? after = null, bool replayed = true)
    {
        var key = SettingKey.Bindings(name, after, replayed);
        return new(key, v => new SettingValue(key, Bindings: get(v)), (v, s) => with(v, s.Bindings ?? System.Collections.Immutable.ImmutableDictionary<Guid, string>.Empty));
    }

    /// <summary>The setting as <paramref name="values"/> hold it.</summary>
    public SettingValue Of(T values) => get(values);

    /// <summary><paramref name="values"/> with this setting at <paramref name="value"/> (a value of this field's key).</summary>
    public T With(T values, SettingValue value)
    {
        if (value.Key != Key) throw new ArgumentException($"a value of {MessageText.Quote(value.Key.Name)} is not one of {MessageText.Quote(Key.Name)}", nameof(value));
        return with(values, value);
    }

    /// <summary>The field of <paramref name="fields"/> whose key is <paramref name="name"/>, or null.</summary>
    public static SettingField<T>? Find(IReadOnlyList<SettingField<T>> fields, string name)
    {
        foreach (var f in fields)
            if (f.Key.Name == name) return f;
        return null;
    }

    /// <summary>Every setting <paramref name="values"/> hold, in the order of <paramref name="fields"/>.</summary>
    public static SettingValue[] ValuesOf(IReadOnlyList<SettingField<T>> fields, T values)
    {
        var all = new SettingValue[fields.Count];
        for (int i = 0; i < all.Length; i++) all[i] = fields[i].Of(values);
        return all;
    }
}
