/*
 * Writes the current settings into the settings file without losing what else it holds. Save reads
 * the old bytes, merges the keys from SavedKeys into them and replaces the file, in that order, so
 * a failed read or merge leaves the file untouched. Expected failures end in one warning and
 * false, and Commit goes on to raise Changed either way.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Storage;

namespace Deadlane.Engine.Settings;

public sealed partial class PlayerSettings
{
    /// <summary>Writes the values to <see cref="SaveFile"/> (see the contract); true when the file now holds them.</summary>
    public bool Save()
    {
        if (SaveFile is not { } file) return false;
        string path = Path.GetFullPath(file);
        byte[]? before;
        try
        {
            // File.Exists is false for a folder, so without this test a folder would pass for a
            // missing file. The catch below turns the throw into the warning.
            if (Directory.Exists(path)) throw new IOException("it is a folder");
            // Null tells the merge that there is no file yet.
            before = File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warning($"{LogPrefix}{MessageText.Quote(path)} cannot be read to save the settings ({e.Message}); the change holds for this run.");
            return false;
        }

        byte[] after;
        try
        {
            after = SettingsJson.Merge(before, SavedKeys());
        }
        catch (FormatException e)
        {
            DebugLog.Warning($"{LogPrefix}{MessageText.Quote(path)} {e.Message}, so it is left as it is; the change holds for this run.");
            return false;
        }

        try
        {
            AtomicFile.Write(path, after);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warning($"{LogPrefix}{MessageText.Quote(path)} could not be saved ({e.Message}); the change holds for this run.");
            return false;
        }
    }

    /// <summary>Each setting, by its key in the file, as JSON text, in the order of <see cref="All"/>.</summary>
    private (string Key, string Json)[] SavedKeys()
    {
        // Read once, since each call to All builds the list anew.
        var all = All;
        var keys = new (string Key, string Json)[all.Count];
        for (int i = 0; i < keys.Length; i++) keys[i] = (all[i].Key.Name, Json(all[i]));
        return keys;
    }

    /// <summary>
    /// Words go through the serializer for their quotes and escapes; a missing bindings dictionary
    /// is written as an empty object.
    /// </summary>
    private static string Json(SettingValue setting) => setting.Key.Kind switch
    {
        SettingKind.Number => Number(setting.Number),
        SettingKind.Switch => Bool(setting.On),
        SettingKind.Choice => JsonSerializer.Serialize(setting.Word),
        _ => BindingsJson(setting.Bindings ?? System.Collections.Immutable.ImmutableDictionary<Guid, string>.Empty),
    };

    /// <summary>
    /// Rounding hides the float's widening: 0.7f becomes 0.699999988 as a double and is written as
    /// 0.7. The invariant culture keeps the decimal point a dot, as JSON needs.
    /// </summary>
    private static string Number(float value) => Math.Round((double)value, 4).ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// bool.ToString would give "True", which is not JSON.
    /// </summary>
    private static string Bool(bool value) => value ? "true" : "false";

    /// <summary>The bindings as a JSON object, by id in a fixed order so the file does not churn between saves.</summary>
    private static string BindingsJson(IReadOnlyDictionary<Guid, string> bindings)
    {
        if (bindings.Count == 0) return "{}";
        var text = new StringBuilder("{");
        bool first = true;
        // A dictionary promises no order, so the ids are sorted by their text.
        foreach (var (id, path) in bindings.OrderBy(b => b.Key.ToString("D"), StringComparer.Ordinal))
        {
            // Entries are indented by four spaces and the closing brace by two, to sit one level
            // inside the file's object.
            text.Append(first ? "\n    " : ",\n    ").Append(JsonSerializer.Serialize(id.ToString("D"))).Append(": ").Append(JsonSerializer.Serialize(path));
            first = false;
        }
        return text.Append("\n  }").ToString();
    }
}
