using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Deadlane.Engine.Scenes;

namespace Deadlane.Scripting;

/// <summary>
/// A scripted run's input: a JSON array of timed actions in seconds since the start of the run:
/// <c>{"at": 0.5, "press": "StartButton"}</c>, <c>{"at": 1, "move": [1, 0]}</c>, <c>{"at": 2.5, "hold": "W"}</c>,
/// <c>{"release": "W"}</c>, <c>{"key": "Escape"}</c>, <c>{"drag": {"from": "PistolIcon", "to": "PistolSlot"}}</c>.
/// Contract: actions are kept in time order (file order among equal times); a malformed entry is a
/// <see cref="ContentException"/> naming the file and the entry. Key names are checked by the caller's
/// <c>isKnownKey</c> at parse time; object names can only be checked when the action runs.
/// </summary>
public sealed class InputScript
{
    public InputScript(IReadOnlyList<ScriptAction> actions, string file)
    {
        Actions = actions;
        File = file;
    }

    public IReadOnlyList<ScriptAction> Actions { get; }
    public string File { get; }

    public static InputScript Empty { get; } = new(Array.Empty<ScriptAction>(), "(no input)");

    public static InputScript Load(string file, Func<string, bool> isKnownKey) =>
        Parse(Deadlane.Engine.Content.ContentText.Read(file), file, isKnownKey);

    public static InputScript Parse(string json, string file, Func<string, bool> isKnownKey)
    {
        JsonDocument doc;
        doc = Deadlane.Engine.Content.ContentText.Parse(json, file);
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                throw new ContentException(file, null, null, "must be a JSON array of timed actions");
            var actions = new List<ScriptAction>();
            int index = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                actions.Add(ParseAction(e, file, $"[{index}]", isKnownKey));
                index++;
            }
            // A stable sort keeps file order among actions of the same time.
            var ordered = actions.Select((a, i) => (a, i)).OrderBy(p => p.a.At).ThenBy(p => p.i).Select(p => p.a).ToList();
            return new InputScript(ordered, file);
        }
    }

    private static ScriptAction ParseAction(JsonElement e, string file, string where, Func<string, bool> isKnownKey)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, where, null, "must be an object such as {\"at\": 1, \"press\": \"StartButton\"}");
        double at = 0;
        if (e.TryGetProperty("at", out var atValue))
        {
            if (atValue.ValueKind != JsonValueKind.Number || !atValue.TryGetDouble(out at) || at < 0 || double.IsInfinity(at))
                throw new ContentException(file, where, "at", "must be a number of seconds of at least 0");
        }
        string place = $"{where} (at {at.ToString("0.###", CultureInfo.InvariantCulture)} s)";
        ScriptAction? action = null;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "at") continue;
            if (action is not null) throw new ContentException(file, place, p.Name, "is a second action in one entry; give each action its own entry");
            action = p.Name switch
            {
                "press" => new ScriptAction(at, ScriptActionKind.Press, Text(p.Value, file, place, p.Name)),
                "move" => new ScriptAction(at, ScriptActionKind.Move, Stick: Stick(p.Value, file, place)),
                "hold" => new ScriptAction(at, ScriptActionKind.Hold, KeyName(p.Value, file, place, p.Name, isKnownKey)),
                "release" => new ScriptAction(at, ScriptActionKind.Release, KeyName(p.Value, file, place, p.Name, isKnownKey)),
                "key" => new ScriptAction(at, ScriptActionKind.Key, KeyName(p.Value, file, place, p.Name, isKnownKey)),
                "drag" => Drag(at, p.Value, file, place),
                _ => throw new ContentException(file, place, p.Name, "is not an action; use press, move, hold, release, key or drag"),
            };
        }
        if (action is null) throw new ContentException(file, place, null, "has no action");
        return action with { Where = $"{file}: {place}" };
    }

    private static string Text(JsonElement v, string file, string place, string field) =>
        v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : throw new ContentException(file, place, field, "must name something");

    private static string KeyName(JsonElement v, string file, string place, string field, Func<string, bool> isKnownKey)
    {
        string name = Text(v, file, place, field);
        return isKnownKey(name) ? name : throw new ContentException(file, place, field, $"names no key: '{name}'");
    }

    private static Vector2 Stick(JsonElement v, string file, string place)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
            throw new ContentException(file, place, "move", "must be [x, y]");
        if (v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number)
            throw new ContentException(file, place, "move", "must be two numbers, [x, y]");
        float x = (float)v[0].GetDouble(), y = (float)v[1].GetDouble();
        if (x is < -1 or > 1 || y is < -1 or > 1) throw new ContentException(file, place, "move", "components must lie in -1..1");
        return new Vector2(x, y);
    }

    private static ScriptAction Drag(double at, JsonElement v, string file, string place)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new ContentException(file, place, "drag", "must be {\"from\": NAME, \"to\": NAME}");
        string from = v.TryGetProperty("from", out var f) ? Text(f, file, place, "drag.from") : throw new ContentException(file, place, "drag.from", "is missing");
        string to = v.TryGetProperty("to", out var t) ? Text(t, file, place, "drag.to") : throw new ContentException(file, place, "drag.to", "is missing");
        return new ScriptAction(at, ScriptActionKind.Drag, from, DragTo: to);
    }
}
