using System.Collections.Immutable;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Input;
using Deadlane.Engine.Settings;
using Deadlane.Engine.Scenes;
using Deadlane.Engine.Storage;
using Deadlane.Game;
using Deadlane.Game.Flow.Settings;
using Deadlane.Hosting;

namespace Deadlane.Scripting;

/// <summary>
/// What a run started from, carried by a recorded session or a bot's script so a replay starts the same: the first
/// scene, the seed, the ad network's behaviour, the settings the run read and the saved progress the game reads
/// (every key of <see cref="Game.Core.GameDataKeys"/> the store held, with its type). A replay gives the progress to
/// a store of its own in memory, so it never touches the player's saved data, and saves no settings.
/// </summary>
public sealed record RunStart
{
    public string? Scene { get; init; }
    public ulong Seed { get; init; }
    public AdBehaviour Ads { get; init; } = AdSettings.DefaultBehaviour;
    /// <summary>The engine's settings the run read: among them what changes what input does (the UI scale, the stick, the bindings), so a replay steers and presses as the recording did.</summary>
    public PlayerSettingValues Player { get; init; } = new();
    /// <summary>The game's own settings the run read (the joystick's side among them); those of <see cref="SettingKey.Replayed"/> keys are written, and the captions when they were on.</summary>
    public GameSettingValues Game { get; init; } = new();
    public string AdAppKey { get; init; } = AdSettings.DefaultAppKey;
    public float AdCountdown { get; init; } = AdSettings.DefaultCountdownSeconds;
    /// <summary>An interstitial closed itself when its countdown ended (no player to press its close button).</summary>
    public bool AdsCloseThemselves { get; init; } = true;
    public IReadOnlyDictionary<string, ProgressValue> Progress { get; init; } = new Dictionary<string, ProgressValue>();
    /// <summary>
    /// The run showed the first-run guide, from the prompts <see cref="GameSettingValues.GuideShown"/> says were seen:
    /// written as <c>"guide": {"shown": N}</c> only then, so the starts of runs without it read as they always have.
    /// </summary>
    public bool Guide { get; init; }

    /// <summary>The window the run was drawn in, written as <c>"window": "WxH"</c> only when it was not 1280 x 720 (null), so older starts read as that size.</summary>
    public Cli.WindowSize? Window { get; init; }

    /// <summary>What a run of <paramref name="options"/> with these settings starts from, the progress read from <paramref name="store"/>.</summary>
    public static RunStart Capture(string? scene, ulong seed, GameSettings settings, AdBehaviour? ads, IKeyValueStore store, bool adsCloseThemselves, bool guide = false, Cli.WindowSize? window = null)
    {
        var progress = new SortedDictionary<string, ProgressValue>(StringComparer.Ordinal);
        foreach (string key in ProgressKeys())
            if (Read(store, key) is { } value) progress[key] = value;
        return new RunStart
        {
            Scene = scene, Seed = seed, Ads = ads ?? settings.Ads, Player = settings.Player, Game = settings.Game, AdAppKey = settings.AdAppKey, AdCountdown = settings.AdCountdown,
            AdsCloseThemselves = adsCloseThemselves, Guide = guide && settings.Game.Guide, Window = window == Cli.WindowSize.Default ? null : window, Progress = new Dictionary<string, ProgressValue>(progress, StringComparer.Ordinal),
        };
    }

    /// <summary>The settings a replay runs with: these, saved nowhere.</summary>
    public GameSettings Settings => new()
    {
        Player = Player, Game = Game, AdAppKey = AdAppKey, Ads = Ads, AdCountdown = AdCountdown, File = "the recorded start",
    };

    /// <summary>Writes the progress into <paramref name="store"/>, after clearing it.</summary>
    public void Fill(IKeyValueStore store)
    {
        // Clearing comes first so that a key the recording lacks is also missing in the replay.
        // Everything the given store held is lost, so it must be one the replay owns.
        store.DeleteAll();
        store.Write(b =>
        {
            // The first type that is set wins, in the order int, float, text, and a value with
            // none set is stored as empty text. Write tests in the same order, so a replay from
            // memory and one from a file get the same types.
            foreach (var (key, value) in Progress)
            {
                if (value.Int is { } i) b.SetInt(key, i);
                else if (value.Float is { } f) b.SetFloat(key, f);
                else b.SetString(key, value.Text ?? "");
            }
        });
    }

    /// <summary>The saved-data keys the game reads, by their default names.</summary>
    private static IEnumerable<string> ProgressKeys()
    {
        // The key names are the values the fields hold on a fresh instance, not the names of the
        // fields.
        var keys = new Game.Core.GameDataKeys();
        // Looks at public instance fields of type string, so a new key declared that way is
        // captured with no change here, while a property, a static or a constant would be missed.
        foreach (var field in typeof(Game.Core.GameDataKeys).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (field.FieldType == typeof(string) && field.GetValue(keys) is string name) yield return name;
    }

    /// <summary>The key's value with its type, through the store's typed getters (two different fallbacks tell a value from none).</summary>
    private static ProgressValue? Read(IKeyValueStore store, string key)
    {
        // Null makes Capture skip the key, so the recording keeps "never saved" apart from a saved
        // zero.
        if (!store.HasKey(key)) return null;
        // A stored int comes back whatever the fallback is: a saved 7 gives 7 == 7. If the getter
        // hands back its fallback instead, -2147483648 and 2147483647 differ and the test fails.
        if (store.GetInt(key, int.MinValue) == store.GetInt(key, int.MaxValue)) return new ProgressValue(Int: store.GetInt(key));
        float f = store.GetFloat(key, float.NaN);
        if (!float.IsNaN(f) || !float.IsNaN(store.GetFloat(key, 0f))) return new ProgressValue(Float: store.GetFloat(key));
        return new ProgressValue(Text: store.GetString(key));
    }

    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        if (Scene is not null) w.WriteString("scene", Scene);
        w.WriteNumber("seed", Seed);
        w.WriteString("ads", Ads.Fill == AdFill.After ? "after:" + Ads.Seconds.ToString("R", CultureInfo.InvariantCulture) : Ads.ToString());
        w.WriteBoolean("adsCloseThemselves", AdsCloseThemselves);
        if (Window is { } window) w.WriteString("window", window.ToString());
        if (Guide)
        {
            w.WritePropertyName("guide");
            w.WriteStartObject();
            w.WriteNumber("shown", Game.GuideShown);
            w.WriteEndObject();
        }
        w.WritePropertyName("settings");
        w.WriteStartObject();
        foreach (var setting in CarriedSettings())
        {
            if (setting.Key == AdKeysBefore) WriteAdKeys(w);
            WriteSetting(w, setting);
        }
        w.WriteEndObject();
        w.WritePropertyName("progress");
        w.WriteStartObject();
        foreach (var (key, value) in Progress)
        {
            w.WritePropertyName(key);
            w.WriteStartObject();
            if (value.Int is { } i) w.WriteNumber("int", i);
            else if (value.Float is { } f) w.WriteNumber("float", f);
            else w.WriteString("string", value.Text ?? "");
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>Reads a <c>"start"</c> object; a fault is a <see cref="ContentException"/> naming the file and the field.</summary>
    public static RunStart Parse(JsonElement e, string file)
    {
        const string where = "start";
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, where, null, "must be an object");
        var start = new RunStart();
        foreach (var p in e.EnumerateObject())
        {
            start = p.Name switch
            {
                "scene" => start with { Scene = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw new ContentException(file, where, "scene", "must be a scene's name or file") },
                "seed" => start with { Seed = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetUInt64(out ulong seed) ? seed : throw new ContentException(file, where, "seed", "must be a whole number of at least 0") },
                "ads" => start with { Ads = AdBehaviour.TryParse(p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null, out var ads) ? ads : throw new ContentException(file, where, "ads", $"must be {AdBehaviour.Syntax}") },
                "adsCloseThemselves" => start with { AdsCloseThemselves = p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False ? p.Value.GetBoolean() : throw new ContentException(file, where, "adsCloseThemselves", "must be true or false") },
                "window" => start with { Window = Cli.WindowSize.TryParse(p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null, out var size)
                    ? (size == Cli.WindowSize.Default ? null : size) : throw new ContentException(file, where, "window", $"must be {Cli.WindowSize.Syntax}") },
                "settings" => ParseSettings(start, p.Value, file),
                "guide" => ParseGuide(start, p.Value, file),
                "progress" => start with { Progress = ParseProgress(p.Value, file) },
                _ => throw new ContentException(file, where, p.Name, "is not part of a start; use scene, seed, ads, adsCloseThemselves, window, guide, settings or progress"),
            };
        }
        return start;
    }

    /// <summary>Reads <c>"guide": {"shown": N}</c>: the run shows the guide, with the prompts of the bits of N seen.</summary>
    private static RunStart ParseGuide(RunStart start, JsonElement e, string file)
    {
        const string where = "start.guide";
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("shown", out var shown) || e.EnumerateObject().Count() != 1
            || shown.ValueKind != JsonValueKind.Number || !shown.TryGetInt32(out int bits) || bits < 0 || bits > Deadlane.Game.Flow.Guide.GuideMoments.AllShown)
            throw new ContentException(file, where, null, $"must be {{\"shown\": N}}, N a whole number from 0 to {Deadlane.Game.Flow.Guide.GuideMoments.AllShown}");
        return start with { Guide = true, Game = start.Game with { Guide = true, GuideShown = bits } };
    }

    private static RunStart ParseSettings(RunStart start, JsonElement e, string file)
    {
        const string where = "start.settings";
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, where, null, "must be an object");
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            start = p.Name switch
            {
                "adAppKey" => start with { AdAppKey = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ContentException(file, where, "adAppKey", "must be text") },
                "adCountdown" => start with { AdCountdown = v.ValueKind == JsonValueKind.Number && v.GetSingle() is >= 0f and <= GameSettings.MaxAdCountdown and var c ? c : throw new ContentException(file, where, "adCountdown", $"must be a number of seconds from 0 to {GameSettings.MaxAdCountdown:0}") },
                _ when Replayed(PlayerSettingFields.All, p.Name) is { } engine => start with { Player = engine.With(start.Player, ParseSetting(engine.Key, v, file)) },
                _ when Replayed(GameModule.SettingFields, p.Name) is { } game => start with { Game = game.With(start.Game, ParseSetting(game.Key, v, file)) },
                _ => throw new ContentException(file, where, p.Name, $"is not a setting; use {KnownKeys()}"),
            };
        }
        return start;
    }

    // ----- the settings a start carries -----

    /// <summary>The ad network's keys come before the UI scale, where recorded starts have always had them.</summary>
    private static readonly SettingKey AdKeysBefore = PlayerSettingFields.UiScale.Key;

    /// <summary>The settings a start carries, the engine's and the game's, in the order of the settings file.</summary>
    private IEnumerable<SettingValue> CarriedSettings() =>
        SettingsLayout.Order(SettingField<PlayerSettingValues>.ValuesOf(PlayerSettingFields.All, Player), SettingField<GameSettingValues>.ValuesOf(GameModule.SettingFields, Game))
            .Where(s => s.Key.Replayed || (s.Key == GameSettingFields.Captions.Key && s.On));

    /// <summary>
    /// Whether a start may name <paramref name="key"/>: the replayed keys, and the captions, which change only what is
    /// drawn and are written only when they were on (a replay of a captioned run shows them; every other start reads as before).
    /// </summary>
    private static bool Carried(SettingKey key) => key.Replayed || key == GameSettingFields.Captions.Key;

    private void WriteAdKeys(Utf8JsonWriter w)
    {
        w.WriteString("adAppKey", AdAppKey);
        w.WriteNumber("adCountdown", AdCountdown);
    }

    private static void WriteSetting(Utf8JsonWriter w, SettingValue setting)
    {
        string name = setting.Key.Name;
        switch (setting.Key.Kind)
        {
            case SettingKind.Number: w.WriteNumber(name, setting.Number); break;
            case SettingKind.Switch: w.WriteBoolean(name, setting.On); break;
            case SettingKind.Choice: w.WriteString(name, setting.Word); break;
            default:
                w.WritePropertyName(name);
                w.WriteStartObject();
                foreach (var (id, path) in (setting.Bindings ?? ImmutableDictionary<Guid, string>.Empty).OrderBy(b => b.Key.ToString("D"), StringComparer.Ordinal))
                    w.WriteString(id.ToString("D"), path);
                w.WriteEndObject();
                break;
        }
    }

    /// <summary>The field of a key a start carries, or null.</summary>
    private static SettingField<T>? Replayed<T>(IReadOnlyList<SettingField<T>> fields, string name) where T : class =>
        SettingField<T>.Find(fields, name) is { } field && Carried(field.Key) ? field : null;

    private static SettingValue ParseSetting(SettingKey key, JsonElement v, string file)
    {
        const string where = "start.settings";
        return key.Kind switch
        {
            SettingKind.Number => new SettingValue(key, Number: Range(v, key.Min, key.Max) ?? throw new ContentException(file, where, key.Name, $"must be {key.Expected}")),
            SettingKind.Switch => new SettingValue(key, On: v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new ContentException(file, where, key.Name, $"must be {key.Expected}")),
            SettingKind.Choice => v.ValueKind == JsonValueKind.String && key.IndexOf(v.GetString()) is >= 0 and var index
                ? new SettingValue(key, On: index == 1, Index: index) : throw new ContentException(file, where, key.Name, $"must be {key.Expected}"),
            _ => new SettingValue(key, Bindings: ParseBindings(v, file)),
        };
    }

    /// <summary>The keys a start's settings may name, as written: "volume, fullScreen, ... or bindings".</summary>
    private static string KnownKeys()
    {
        var names = new List<string>();
        foreach (var key in SettingsLayout.Order(PlayerSettingFields.All.Select(f => f.Key), GameModule.SettingFields.Select(f => f.Key)))
        {
            if (!Carried(key)) continue;
            if (key == AdKeysBefore) names.AddRange(new[] { "adAppKey", "adCountdown" });
            names.Add(key.Name);
        }
        return $"{string.Join(", ", names.Take(names.Count - 1))} or {names[^1]}";
    }

    /// <summary>
    /// Gives null both for a non-number and for one outside min to max, ends included; callers turn
    /// it into their own error with "??". Null is used because 0 is itself a valid dead zone.
    /// </summary>
    private static float? Range(JsonElement v, float min, float max) =>
        v.ValueKind == JsonValueKind.Number && v.GetSingle() is var f && f >= min && f <= max ? f : null;

    /// <summary>
    /// Builds a whole new map, so the result replaces the start's bindings instead of merging with
    /// them.
    /// </summary>
    private static IReadOnlyDictionary<Guid, string> ParseBindings(JsonElement e, string file)
    {
        const string where = "start.settings.bindings";
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, where, null, "must be an object of binding ids and keys or buttons");
        var bindings = ImmutableDictionary.CreateBuilder<Guid, string>();
        foreach (var p in e.EnumerateObject())
        {
            // Only the hyphenated form passes; the same id in braces or without hyphens is
            // refused.
            if (!Guid.TryParseExact(p.Name, "D", out var id)) throw new ContentException(file, where, p.Name, "is not a binding id");
            // The path is parsed only to check it; the map keeps the text, which Write puts out
            // again unchanged.
            if (p.Value.ValueKind != JsonValueKind.String || !InputControlPath.TryParse(p.Value.GetString(), out _))
                throw new ContentException(file, where, p.Name, "must name a key or gamepad button, such as \"<Keyboard>/l\"");
            bindings[id] = p.Value.GetString()!;
        }
        return bindings.Count == 0 ? ImmutableDictionary<Guid, string>.Empty : bindings.ToImmutable();
    }

    /// <summary>
    /// Key names are not checked against ProgressKeys, so a recording holding a key the game
    /// doesn't declare still loads, and Fill writes that key too.
    /// </summary>
    private static Dictionary<string, ProgressValue> ParseProgress(JsonElement e, string file)
    {
        const string where = "start.progress";
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, where, null, "must be an object of keys");
        var progress = new Dictionary<string, ProgressValue>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            // Exactly one field is required, so {} and {"int":1,"float":2} are both refused, and
            // the First() below has an element to return.
            if (v.ValueKind != JsonValueKind.Object || v.EnumerateObject().Count() != 1)
                throw new ContentException(file, where, p.Name, "must be {\"int\": N}, {\"float\": X} or {\"string\": TEXT}");
            var typed = v.EnumerateObject().First();
            // A value that fails its guard drops to the last case, as an unknown type name does:
            // 3.5 or 2147483648 under "int", for instance. The finite check is needed because 1e39
            // exceeds a float and can parse as infinity, which Write couldn't put out as a JSON
            // number.
            progress[p.Name] = typed.Name switch
            {
                "int" when typed.Value.ValueKind == JsonValueKind.Number && typed.Value.TryGetInt32(out int i) => new ProgressValue(Int: i),
                "float" when typed.Value.ValueKind == JsonValueKind.Number && typed.Value.TryGetSingle(out float f) && float.IsFinite(f) => new ProgressValue(Float: f),
                "string" when typed.Value.ValueKind == JsonValueKind.String => new ProgressValue(Text: typed.Value.GetString()!),
                _ => throw new ContentException(file, where, p.Name, "must be {\"int\": N}, {\"float\": X} or {\"string\": TEXT}"),
            };
        }
        return progress;
    }
}
