using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Settings;

/// <summary>
/// The one order of the keys of several records of settings, as a new settings file, a recorded start and a run's
/// summary write them. Contract: record by record, each key goes right after the key its
/// <see cref="SettingKey.After"/> names, or with none right after the key before it in its own record, or (the
/// first key of a record, with none) at the end; so the first record's keys come in its own order. A key named
/// twice, or an After that names no key placed before it, is an <see cref="ArgumentException"/>: the records
/// contradict each other.
/// </summary>
public static class SettingsLayout
{
    public static List<SettingValue> Order(params IEnumerable<SettingValue>[] records) => Order(records, static v => v.Key);

    public static List<SettingKey> Order(params IEnumerable<SettingKey>[] records) => Order(records, static k => k);

    private static List<T> Order<T>(IEnumerable<IEnumerable<T>> records, Func<T, SettingKey> keyOf)
    {
        var order = new List<T>();
        foreach (var record in records)
        {
            int at = order.Count;
            foreach (var item in record)
            {
                var key = keyOf(item);
                if (order.Exists(o => keyOf(o).Name == key.Name)) throw new ArgumentException($"the setting {MessageText.Quote(key.Name)} is named twice");
                if (key.After is { } after)
                {
                    int anchor = order.FindIndex(o => keyOf(o).Name == after);
                    if (anchor < 0) throw new ArgumentException($"the setting {MessageText.Quote(key.Name)} follows {MessageText.Quote(after)}, which is no setting before it");
                    at = anchor + 1;
                }
                order.Insert(at++, item);
            }
        }
        return order;
    }
}
