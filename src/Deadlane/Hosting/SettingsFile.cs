using System.Collections.Immutable;
using System.Text.Json;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Input;
using Deadlane.Engine.Settings;
using Deadlane.Engine.Storage;
using Deadlane.Game;

namespace Deadlane.Hosting;

/// <summary>
/// Reads <see cref="GameSettings"/>. Contract: a missing file is the defaults, silently. A file that cannot be
/// read or is not a JSON object is one warning naming the file (and where the JSON broke) and the defaults. A
/// field of the wrong type or out of its range keeps its default; all such fields, and any name that is not
/// a setting, go into one warning that names the file and each field. A key written twice in one object refuses the
/// file (one warning, the defaults), as a content file does. Names and values are quoted by <see cref="MessageText"/>.
/// At the start, the temporary files of saves that never finished (older than <see cref="AtomicFile.StaleAfter"/>) are
/// removed. Never throws for the file's content.
/// </summary>
public static class SettingsFile
{
    private const string LogPrefix = "Settings: ";

    /// <summary>Reads settings.json from the user's data folder (see <see cref="DataFolder"/>); the game saves its changes there.</summary>
    public static GameSettings LoadDefault()
    {
        string path = Path.GetFullPath(Path.Combine(DataFolder.Resolve(), GameSettings.FileName));
        // What a save killed half-way left behind; a running copy's save is younger than this and is left alone.
        AtomicFile.RemoveStale(path, AtomicFile.StaleAfter);
        return Load(path) with { SaveTo = path };
    }

    public static GameSettings Load(string path)
    {
        string full = Path.GetFullPath(path);
        string text;
        try
        {
            if (Directory.Exists(full)) throw new IOException("it is a folder");
            if (!System.IO.File.Exists(full)) return new GameSettings();
            text = System.IO.File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warning($"{LogPrefix}{MessageText.Quote(full)} cannot be read ({e.Message}); using the default settings.");
            return new GameSettings();
        }
        return Parse(text, full);
    }

    /// <summary>Reads settings from <paramref name="text"/>; <paramref name="file"/> names it in the log line.</summary>
    public static GameSettings Parse(string text, string file)
    {
        var settings = new GameSettings { File = file };
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is { } line ? $" at line {line + 1}, column {e.BytePositionInLine + 1}" : "";
            DebugLog.Warning($"{LogPrefix}{MessageText.Quote(file)} is not valid JSON{where}; using the default settings.");
            return settings;
        }
        using (document)
        {
            // As in a content file, a key written twice refuses the file: the parser would let the last one win in silence.
            if (Engine.Content.ContentText.RepeatedKey(text) is { } twice)
            {
                DebugLog.Warning($"{LogPrefix}{MessageText.Quote(file)} {twice.Problem}; using the default settings.");
                return settings;
            }
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                DebugLog.Warning($"{LogPrefix}{MessageText.Quote(file)} holds {Describe(root)}, not an object of settings; using the default settings.");
                return settings;
            }
            var faults = new List<string>();
            var player = settings.Player;
            var game = settings.Game;
            foreach (var field in root.EnumerateObject())
            {
                var v = field.Value;
                switch (field.Name)
                {
                    case "adAppKey":
                        if (v.ValueKind == JsonValueKind.String) settings = settings with { AdAppKey = v.GetString()! };
                        else faults.Add($"'adAppKey' must be a string, not {Describe(v)}");
                        break;
                    case "ads":
                        if (v.ValueKind == JsonValueKind.String && AdBehaviour.TryParse(v.GetString(), out var ads)) settings = settings with { Ads = ads };
                        else faults.Add($"'ads' must be {AdBehaviour.Syntax}, not {Describe(v)}");
                        break;
                    case "adCountdown":
                        if (Number(v, 0, GameSettings.MaxAdCountdown) is { } countdown) settings = settings with { AdCountdown = countdown };
                        else faults.Add($"'adCountdown' must be a number of seconds from 0 to {GameSettings.MaxAdCountdown:0}, not {Describe(v)}");
                        break;
                    default:
                        // The player's settings, the engine's and the game's own, by the keys their fields name.
                        if (!Read(PlayerSettingFields.All, field, faults, ref player) && !Read(GameModule.SettingFields, field, faults, ref game))
                            faults.Add($"{MessageText.Quote(field.Name)} is not a setting and is ignored");
                        break;
                }
            }
            settings = settings with { Player = player, Game = game };
            if (faults.Count > 0)
                DebugLog.Warning($"{LogPrefix}{MessageText.Quote(file)}: {string.Join("; ", faults)}; those keep their defaults.");
        }
        return settings;
    }

    /// <summary>
    /// Reads <paramref name="field"/> into <paramref name="values"/> when it is one of <paramref name="fields"/>; a value
    /// of the wrong kind or out of range is a fault and keeps the default. False when no field has that key.
    /// </summary>
    private static bool Read<T>(IReadOnlyList<SettingField<T>> fields, JsonProperty field, List<string> faults, ref T values) where T : class
    {
        if (SettingField<T>.Find(fields, field.Name) is not { } setting) return false;
        var key = setting.Key;
        var v = field.Value;
        SettingValue? read = key.Kind switch
        {
            SettingKind.Number => Number(v, key.Min, key.Max) is { } number ? new SettingValue(key, Number: number) : null,
            SettingKind.Switch => Bool(v) is { } on ? new SettingValue(key, On: on) : null,
            SettingKind.Choice => v.ValueKind == JsonValueKind.String && key.IndexOf(v.GetString()) is >= 0 and var index
                ? new SettingValue(key, On: index == 1, Index: index) : null,
            _ => new SettingValue(key, Bindings: ReadBindings(v, faults)),
        };
        if (read is { } value) values = setting.With(values, value);
        else faults.Add($"{MessageText.Quote(key.Name)} must be {key.Expected}, not {Describe(v)}");
        return true;
    }

    /// <summary>
    /// The player's bindings: binding ids of the input map, each with a key or gamepad button. A pair that is not an id
    /// of a binding that takes one, with a key or button, is named in the faults and left out, so that binding keeps
    /// the input map's control.
    /// </summary>
    private static IReadOnlyDictionary<Guid, string> ReadBindings(JsonElement v, List<string> faults)
    {
        var bindings = ImmutableDictionary.CreateBuilder<Guid, string>();
        if (v.ValueKind != JsonValueKind.Object)
        {
            faults.Add($"'bindings' must be an object of binding ids and controls, not {Describe(v)}");
            return ImmutableDictionary<Guid, string>.Empty;
        }
        foreach (var pair in v.EnumerateObject())
        {
            if (!Guid.TryParseExact(pair.Name, "D", out var id))
                faults.Add($"'bindings': {MessageText.Quote(pair.Name)} is not a binding id");
            else if (pair.Value.ValueKind != JsonValueKind.String || !InputControlPath.TryParse(pair.Value.GetString(), out _))
                faults.Add($"'bindings': {MessageText.Quote(pair.Name)} must name a key or gamepad button such as \"<Keyboard>/l\", not {Describe(pair.Value)}");
            else if (!TakesOneControl(id))
                faults.Add($"'bindings': {MessageText.Quote(pair.Name)} is no binding of the input map that takes a key or button");
            else
                bindings[id] = pair.Value.GetString()!;
        }
        return bindings.Count == 0 ? ImmutableDictionary<Guid, string>.Empty : bindings.ToImmutable();
    }

    /// <summary>
    /// Whether <paramref name="id"/> is a binding of the input map that takes a single key or button. A map that cannot be
    /// read keeps the pair unchecked: the run's start then stops on the map's own one line.
    /// </summary>
    private static bool TakesOneControl(Guid id)
    {
        Game.Player.PlayerInput map;
        try { map = new Game.Player.PlayerInput((InputSystem?)null); }
        catch (Engine.Scenes.ContentException) { return true; }
        using (map)
        {
            int index = map.FindBinding(id, out var action);
            return index >= 0 && action is not null && InputControlPath.TryParse(action.Bindings[index].Path, out _);
        }
    }

    private static float? Number(JsonElement v, float min, float max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d)) return null;
        // Compared as the float it is kept as: the ends of a range (0.8, 1.2) are not exact doubles, and a value the
        // settings screen saved at an end must read back as that end.
        float f = (float)d;
        return f >= min && f <= max ? f : null;
    }

    private static bool? Bool(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    /// <summary>A short, one-line description of a JSON value for the log.</summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.Null => "null",
        JsonValueKind.String => MessageText.Quote(v.GetString()),
        _ => MessageText.Shown(v.GetRawText()),
    };
}
