/*
 * Turns the JSON text of a scripted or recorded run into a checked, time-ordered list of actions.
 * Load reads the text and hands it to Parse, which looks at the root: an array goes straight to
 * ParseActions, while an object with "actions" or "start" goes to ParseRecorded, which also reads
 * the start and the run's length. Both paths build each entry in ParseAction, whose small helpers
 * check one kind of value each. Nothing is shared between calls, and the first fault ends the
 * whole parse with an exception, so a caller gets a complete script or none.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Scenes;

namespace Deadlane.Scripting;

/// <summary>
/// A scripted run's input: a JSON array of timed actions in seconds since the start of the run:
/// <c>{"at": 0.5, "press": "StartButton"}</c>, <c>{"at": 1, "move": [1, 0]}</c>, <c>{"at": 2.5, "hold": "W"}</c>,
/// <c>{"release": "W"}</c>, <c>{"key": "Escape"}</c>, <c>{"button": "South"}</c>, <c>{"drag": {"from": "PistolIcon", "to": "PistolSlot"}}</c>.
/// Contract: actions are kept in time order (file order among equal times); a malformed entry is a
/// <see cref="ContentException"/> naming the file and the entry. Key names are checked by the caller's
/// <c>isKnownKey</c> at parse time; object names can only be checked when the action runs.
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Keeps the list as given, without sorting or checking it. Parse passes one already in time
    /// order; code that builds a script directly must order its own actions.
    /// </summary>
    public InputScript(IReadOnlyList<ScriptAction> actions, string file)
    {
        Actions = actions;
        File = file;
    }

    public IReadOnlyList<ScriptAction> Actions { get; }
    public string File { get; }

    /// <summary>What the run started from, in a recorded session or a bot's script; null in a plain script.</summary>
    public RunStart? Start { get; init; }

    /// <summary>The real length of every frame of a recorded session, in order; null steps fixed 1/60 s frames.</summary>
    public IReadOnlyList<float>? Frames { get; init; }

    /// <summary>How long the recorded run lasted in real seconds (fixed frames), when the file says.</summary>
    public double? Seconds { get; init; }

    /// <summary>
    /// One shared instance. Its Start, Frames and Seconds stay null, so it reads as a plain script
    /// with nothing to do.
    /// </summary>
    public static InputScript Empty { get; } = new(Array.Empty<ScriptAction>(), "(no input)");

    /// <summary>
    /// The path serves twice: it is the file to read and the name that error messages show.
    /// </summary>
    public static InputScript Load(string file, Func<string, bool> isKnownKey) =>
        Parse(Deadlane.Engine.Content.ContentText.Read(file), file, isKnownKey);

    public static InputScript Parse(string json, string file, Func<string, bool> isKnownKey)
    {
        JsonDocument doc;
        doc = Deadlane.Engine.Content.ContentText.Parse(json, file);
        // The elements are views into the document and can't be read once it is disposed, so
        // everything below must be turned into strings, numbers and lists before this block ends.
        using (doc)
        {
            var root = doc.RootElement;
            // An object is a recorded run only when it says so; a lone action such as {"at": 1} is the old mistake.
            if (root.ValueKind == JsonValueKind.Object && (root.TryGetProperty("actions", out _) || root.TryGetProperty("start", out _)))
                return ParseRecorded(root, file, isKnownKey);
            // A lone {"at": 1} ends here, while an object with only "start" goes to ParseRecorded
            // and fails there for its missing "actions".
            if (root.ValueKind != JsonValueKind.Array)
                throw new ContentException(file, null, null, "must be a JSON array of timed actions, or an object with \"actions\" (a recorded run)");
            return new InputScript(ParseActions(root, file, "", isKnownKey), file);
        }
    }

    /// <summary>
    /// The prefix leads each entry's place in messages: "" gives [0] for a plain array, "actions"
    /// gives actions[0] for a recorded run. The index counts entries as the file lists them, before
    /// sorting, so a message points at the entry the reader will find.
    /// </summary>
    private static List<ScriptAction> ParseActions(JsonElement array, string file, string prefix, Func<string, bool> isKnownKey)
    {
        var actions = new List<ScriptAction>();
        int index = 0;
        foreach (var e in array.EnumerateArray())
        {
            actions.Add(ParseAction(e, file, $"{prefix}[{index}]", isKnownKey));
            index++;
        }
        // A stable sort keeps file order among actions of the same time.
        return actions.Select((a, i) => (a, i)).OrderBy(p => p.a.At).ThenBy(p => p.i).Select(p => p.a).ToList();
    }

    /// <summary>A recorded run: <c>{"start": {...}, "frames": [...] or "seconds": S, "actions": [...]}</c>.</summary>
    private static InputScript ParseRecorded(JsonElement root, string file, Func<string, bool> isKnownKey)
    {
        RunStart? start = null;
        List<float>? frames = null;
        double? seconds = null;
        List<ScriptAction>? actions = null;
        // Fields may come in any order, so the checks that concern more than one of them wait
        // until the loop is done. A field given twice keeps its last value.
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "start":
                    start = RunStart.Parse(p.Value, file);
                    break;
                case "actions":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw new ContentException(file, null, "actions", "must be an array of timed actions");
                    actions = ParseActions(p.Value, file, "actions", isKnownKey);
                    break;
                case "frames":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw new ContentException(file, null, "frames", "must be an array of frame lengths in seconds");
                    frames = new List<float>(p.Value.GetArrayLength());
                    int i = 0;
                    foreach (var f in p.Value.EnumerateArray())
                    {
                        // Both ends are allowed, so a frame of 0 seconds passes. One bad length
                        // refuses the file, since dropping it would shift every later frame.
                        if (f.ValueKind != JsonValueKind.Number || !f.TryGetSingle(out float length) || !(length >= 0f && length <= 1f))
                            throw new ContentException(file, $"frames[{i}]", null, "must be a frame length from 0 to 1 second");
                        frames.Add(length);
                        i++;
                    }
                    break;
                case "seconds":
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out double s) || !(s >= 0 && s <= 86400))
                        throw new ContentException(file, null, "seconds", "must be a number of seconds from 0 to 86400");
                    seconds = s;
                    break;
                // An unknown name is refused, so a misspelt "frame" can't quietly turn a recorded
                // run into one of fixed frames.
                default:
                    throw new ContentException(file, null, p.Name, "is not part of a recorded run; use start, frames, seconds and actions");
            }
        }
        if (actions is null) throw new ContentException(file, null, "actions", "is missing");
        // The test is for presence, not content: an empty "frames" array is still a list and
        // clashes with "seconds" too.
        if (frames is not null && seconds is not null) throw new ContentException(file, null, "seconds", "cannot go with frames, which give the run's length");
        return new InputScript(actions, file) { Start = start, Frames = frames, Seconds = seconds };
    }

    private static ScriptAction ParseAction(JsonElement e, string file, string where, Func<string, bool> isKnownKey)
    {
        // Must come first, because looking up a property on anything but an object throws an
        // exception that names neither file nor entry.
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, where, null, "must be an object such as {\"at\": 1, \"press\": \"StartButton\"}");
        // An entry without "at" acts at 0, the start of the run. The time is looked up before the
        // loop, so "at" may also stand after the action in its entry.
        double at = 0;
        if (e.TryGetProperty("at", out var atValue))
        {
            if (atValue.ValueKind != JsonValueKind.Number || !atValue.TryGetDouble(out at) || at < 0 || double.IsInfinity(at))
                throw new ContentException(file, where, "at", "must be a number of seconds of at least 0");
        }
        // From here on messages carry the time as well, rounded to three decimals: the fourth
        // entry of a plain array at 2.5 gives "[3] (at 2.5 s)".
        string place = $"{where} (at {at.ToString("0.###", CultureInfo.InvariantCulture)} s)";
        ScriptAction? action = null;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "at") continue;
            if (action is not null) throw new ContentException(file, place, p.Name, "is a second action in one entry; give each action its own entry");
            // Names match by exact case. A new action needs an arm here, its name in the message
            // below and a case in InputScriptWriter.WriteAction; without that case it would be
            // written with only its time, which this method refuses as having no action.
            action = p.Name switch
            {
                "press" => new ScriptAction(at, ScriptActionKind.Press, Text(p.Value, file, place, p.Name)),
                "move" => new ScriptAction(at, ScriptActionKind.Move, Stick: Stick(p.Value, file, place)),
                "hold" => new ScriptAction(at, ScriptActionKind.Hold, KeyName(p.Value, file, place, p.Name, isKnownKey)),
                "release" => new ScriptAction(at, ScriptActionKind.Release, KeyName(p.Value, file, place, p.Name, isKnownKey)),
                "key" => new ScriptAction(at, ScriptActionKind.Key, KeyName(p.Value, file, place, p.Name, isKnownKey)),
                "drag" => Drag(at, p.Value, file, place),
                "pointerDown" => new ScriptAction(at, ScriptActionKind.PointerDown) { Point = Point(p.Value, file, place, p.Name) },
                "pointerUp" => new ScriptAction(at, ScriptActionKind.PointerUp) { Point = Point(p.Value, file, place, p.Name) },
                "pointerMove" => new ScriptAction(at, ScriptActionKind.PointerMove) { Point = Point(p.Value, file, place, p.Name) },
                "pointerTap" => new ScriptAction(at, ScriptActionKind.PointerTap) { Point = Point(p.Value, file, place, p.Name) },
                "holdButton" => new ScriptAction(at, ScriptActionKind.HoldButton, ButtonName(p.Value, file, place, p.Name)),
                "releaseButton" => new ScriptAction(at, ScriptActionKind.ReleaseButton, ButtonName(p.Value, file, place, p.Name)),
                "button" => new ScriptAction(at, ScriptActionKind.Button, ButtonName(p.Value, file, place, p.Name)),
                _ => throw new ContentException(file, place, p.Name, "is not an action; use press, move, hold, release, key, drag, pointerDown, pointerUp, pointerMove, pointerTap, holdButton, releaseButton or button"),
            };
        }
        if (action is null) throw new ContentException(file, place, null, "has no action");
        // Object names are still unchecked at this point, so the action takes its file and place
        // along for use after parsing.
        return action with { Where = $"{MessageText.Shown(file)}: {place}" };
    }

    /// <summary>
    /// Refuses an empty string as well as other JSON types, so callers can rely on at least one
    /// character.
    /// </summary>
    private static string Text(JsonElement v, string file, string place, string field) =>
        v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : throw new ContentException(file, place, field, "must name something");

    private static string KeyName(JsonElement v, string file, string place, string field, Func<string, bool> isKnownKey)
    {
        string name = Text(v, file, place, field);
        return isKnownKey(name) ? name : throw new ContentException(file, place, field, $"names no key: {MessageText.Quote(name)}");
    }

    private static Vector2 Point(JsonElement v, string file, string place, string field)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2 || v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number)
            throw new ContentException(file, place, field, "must be a point [x, y] of the picture");
        float x = (float)v[0].GetDouble(), y = (float)v[1].GetDouble();
        // Narrowing to float can overflow, as 1e39 does to infinity, so the check follows the
        // cast. Negative coordinates pass, down to -100000.
        if (!float.IsFinite(x) || !float.IsFinite(y) || Math.Abs(x) > 100000 || Math.Abs(y) > 100000)
            throw new ContentException(file, place, field, "must be a point [x, y] of the picture");
        return new Vector2(x, y);
    }

    private static string ButtonName(JsonElement v, string file, string place, string field)
    {
        string name = Text(v, file, place, field);
        // TryParse also accepts numbers as text. IsDefined refuses values that have no name, and
        // the digit test refuses "1" even where 1 is a defined value. The name itself is returned,
        // not the parsed value.
        return Enum.TryParse<Deadlane.Engine.Input.GamepadButton>(name, ignoreCase: false, out var b) && Enum.IsDefined(b) && !char.IsDigit(name[0])
            ? name
            : throw new ContentException(file, place, field, $"names no gamepad button: {MessageText.Quote(name)} (use {string.Join(", ", Enum.GetNames<Deadlane.Engine.Input.GamepadButton>())})");
    }

    private static Vector2 Stick(JsonElement v, string file, string place)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
            throw new ContentException(file, place, "move", "must be [x, y]");
        if (v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number)
            throw new ContentException(file, place, "move", "must be two numbers, [x, y]");
        float x = (float)v[0].GetDouble(), y = (float)v[1].GetDouble();
        // Each component is checked alone and the vector isn't normalised, so [1, 1], about 1.41
        // long, passes unchanged.
        if (x is < -1 or > 1 || y is < -1 or > 1) throw new ContentException(file, place, "move", "components must lie in -1..1");
        return new Vector2(x, y);
    }

    private static ScriptAction Drag(double at, JsonElement v, string file, string place)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new ContentException(file, place, "drag", "must be {\"from\": NAME, \"to\": NAME}");
        // The dotted field name tells the reader which end of the drag is at fault.
        string from = v.TryGetProperty("from", out var f) ? Text(f, file, place, "drag.from") : throw new ContentException(file, place, "drag.from", "is missing");
        string to = v.TryGetProperty("to", out var t) ? Text(t, file, place, "drag.to") : throw new ContentException(file, place, "drag.to", "is missing");
        return new ScriptAction(at, ScriptActionKind.Drag, from, DragTo: to);
    }
}
