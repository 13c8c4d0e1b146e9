/*
 * Turns JSON animation text into a library of clips, controllers and override sets that can be
 * looked up by name. LoadFolder finds the files, Load reads their text, and Parse hands both to an
 * AnimationFileReader, which fills a fresh library through the same Add methods that code can
 * call. The reader carries a Site through its methods, so a fault deep in a file can still name
 * its place, and a table of claimed names, so a duplicate is refused with the file that had the
 * name first. A fault leaves Parse as an exception, so the caller gets no half-filled library.
 */
using System.Numerics;
using System.Text.Json;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Scenes;

namespace Deadlane.Engine.Animation;

/// <summary>
/// The clips, controllers and override sets of the game, by name, read from the JSON files of an
/// animation folder (assets/animation/*.json) or added in code.
/// Contract: a file is one object with any of "clips", "controllers" and "overrides" (format in
/// docs/animation.md). Names are unique per kind across all files, and a controller and an override set
/// never share a name (an animator names either). Files may refer to each other's clips and controllers: all
/// clips are read first, then the controllers, then the override sets. A bad file fails the whole load with
/// one <see cref="ContentException"/> naming the file, the clip/controller/state/transition/override and the field.
/// </summary>
public sealed class AnimationLibrary
{
    /// <summary>
    /// Names are compared ordinally in the three tables, so "Walk" and "walk" are two different
    /// clips.
    /// </summary>
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorController> controllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorOverrideController> overrides = new(StringComparer.Ordinal);

    /// <summary>
    /// These are views of the live tables, not copies: something added later shows up in them.
    /// </summary>
    public IReadOnlyDictionary<string, AnimationClip> Clips => clips;
    public IReadOnlyDictionary<string, AnimatorController> Controllers => controllers;
    public IReadOnlyDictionary<string, AnimatorOverrideController> Overrides => overrides;

    /// <summary>
    /// An unknown name gives null instead of an exception. The reader relies on this to turn a bad
    /// reference into a fault at the field that holds it.
    /// </summary>
    public AnimationClip? FindClip(string name) => clips.GetValueOrDefault(name);
    public AnimatorController? FindController(string name) => controllers.GetValueOrDefault(name);
    public AnimatorOverrideController? FindOverride(string name) => overrides.GetValueOrDefault(name);

    /// <summary>The controller or override set named <paramref name="name"/>, or null.</summary>
    public AnimatorControllerAsset? FindControllerAsset(string name) =>
        (AnimatorControllerAsset?)controllers.GetValueOrDefault(name) ?? overrides.GetValueOrDefault(name);

    public void Add(AnimationClip clip)
    {
        // TryAdd leaves the first clip in place when the name is taken. The fault is an
        // ArgumentException because a clip added from code has no file position to report.
        if (!clips.TryAdd(clip.Name, clip)) throw new ArgumentException($"the library already has a clip {MessageText.Quote(clip.Name)}", nameof(clip));
    }

    public void Add(AnimatorController controller)
    {
        // The check looks in both tables, not just this one. A controller that shared a name with
        // an override set would hide it in FindControllerAsset, which tries controllers first.
        if (FindControllerAsset(controller.Name) is not null) throw new ArgumentException($"the library already has a controller or override set {MessageText.Quote(controller.Name)}", nameof(controller));
        controllers.Add(controller.Name, controller);
    }

    public void Add(AnimatorOverrideController overrideSet)
    {
        if (FindControllerAsset(overrideSet.Name) is not null) throw new ArgumentException($"the library already has a controller or override set {MessageText.Quote(overrideSet.Name)}", nameof(overrideSet));
        overrides.Add(overrideSet.Name, overrideSet);
    }

    /// <summary>Reads every *.json file of <paramref name="folder"/>, in name order.</summary>
    public static AnimationLibrary LoadFolder(string folder)
    {
        if (!Directory.Exists(folder)) throw new ContentException(folder, null, null, "is not a folder");
        // Files in subfolders are not picked up. A folder without JSON files gives an empty
        // library, not a fault.
        var files = Directory.GetFiles(folder, "*.json");
        // GetFiles promises no order. Sorting makes the load repeatable across machines, including
        // which of two duplicate names counts as the first.
        Array.Sort(files, StringComparer.Ordinal);
        return Load(files);
    }

    public static AnimationLibrary Load(IEnumerable<string> files)
    {
        var sources = new List<(string File, string Json)>();
        // The text of the whole set is read before any parsing starts, so an unreadable file stops
        // the load before the first clip is made.
        foreach (var file in files) sources.Add((file, Deadlane.Engine.Content.ContentText.Read(file)));
        return Parse(sources);
    }

    public static AnimationLibrary Parse(string json, string file) => Parse(new[] { (file, json) });

    public static AnimationLibrary Parse(IEnumerable<(string File, string Json)> sources)
    {
        var library = new AnimationLibrary();
        new AnimationFileReader(library).Read(sources);
        return library;
    }

}

/// <summary>Reads animation files into a library; every fault is a <see cref="ContentException"/> with its place.</summary>
internal sealed class AnimationFileReader
{
    /// <summary>
    /// Comments and trailing commas are accepted, so the files may hold more than strict JSON
    /// allows.
    /// </summary>
    private static readonly JsonDocumentOptions options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly AnimationLibrary library;
    /// <summary>
    /// Maps "kind:name" to the file that defined it first. Claim fills it and quotes it when the
    /// name turns up again.
    /// </summary>
    private readonly Dictionary<string, string> origins = new(StringComparer.Ordinal);

    public AnimationFileReader(AnimationLibrary library) => this.library = library;

    /// <summary>
    /// The place a fault is reported at: the file, plus an optional path inside it. It is
    /// immutable, so a method can narrow its own copy without changing the caller's.
    /// </summary>
    private readonly record struct Site(string File, string? Where)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so that callers write "throw" themselves
        /// and can use it after "??" and in switch arms.
        /// </summary>
        public ContentException Fail(string? field, string problem) => new(File, Where, field, problem);
        /// <summary>
        /// Nests one place inside another: "transitions[2]" within a controller's site gives that
        /// controller's text, a comma, then "transitions[2]".
        /// </summary>
        public Site At(string where) => new(File, Where is null ? where : $"{Where}, {where}");
    }

    public void Read(IEnumerable<(string File, string Json)> sources)
    {
        // Controllers and override sets wait here with their own site until the loop over the
        // sources is done, because they may name things from a later file. As a result, a bad clip
        // in the last file is reported before a bad controller in the first.
        var controllerDefs = new List<(Site site, JsonElement e)>();
        var overrideDefs = new List<(Site site, JsonElement e)>();
        foreach (var (file, json) in sources)
        {
            JsonElement root;
            try
            {
                using var doc = JsonDocument.Parse(json, options);
                // The document is disposed when this block ends, but the elements cut from the
                // root are used after the loop. Clone detaches them from the document's memory;
                // without it the later reads would throw ObjectDisposedException.
                root = doc.RootElement.Clone();
            }
            catch (JsonException e) { throw Deadlane.Engine.Content.ContentText.NotJson(e, file); }
            var site = new Site(file, null);
            if (root.ValueKind != JsonValueKind.Object) throw site.Fail(null, "must be a JSON object with \"clips\", \"controllers\" or \"overrides\"");
            // Unknown fields are refused at each level of the format, so a misspelt "controlers"
            // fails here instead of being silently ignored.
            CheckFields(root, site, "clips", "controllers", "overrides");
            // Clips refer to nothing else in the library, so they can be built at once.
            foreach (var e in Items(root, "clips", site)) ReadClip(e.element, site, e.index);
            foreach (var e in Items(root, "controllers", site)) controllerDefs.Add((site, e.element));
            foreach (var e in Items(root, "overrides", site)) overrideDefs.Add((site, e.element));
        }
        int n = 0;
        foreach (var (site, e) in controllerDefs) ReadController(e, site, n++);
        n = 0;
        // Runs last because an override set looks up its base controller, which must already be in
        // the library.
        foreach (var (site, e) in overrideDefs) ReadOverride(e, site, n++);
    }

    // ----- clips -----

    private void ReadClip(JsonElement e, Site file, int index)
    {
        // The index stands in for the name until the name has been read. After that the site is
        // rebuilt from the file, so messages name the clip instead of its position.
        var site = file.At($"clips[{index}]");
        if (e.ValueKind != JsonValueKind.Object) throw site.Fail(null, "must be an object");
        string name = RequireString(e, "name", site);
        site = file.At($"clip {MessageText.Quote(name)}");
        CheckFields(e, site, "name", "length", "loop", "bones", "events");
        float length = RequireNumber(e, "length", site);
        // The AnimationClip constructor would refuse this too, but with an exception that knows
        // neither file nor field. Checking first keeps the fault a ContentException.
        if (!(length > 0f)) throw site.Fail("length", $"must be above 0 seconds, not {length}");
        bool loop = OptionalBool(e, "loop", site) ?? false;
        // Must come before library.Add, whose own duplicate check cannot say which file defined
        // the name first.
        Claim("clip", name, site, "name");
        var clip = new AnimationClip(name, length, loop);

        if (e.TryGetProperty("bones", out var bones))
        {
            if (bones.ValueKind != JsonValueKind.Object) throw site.Fail("bones", "must be an object of bone names");
            foreach (var bone in bones.EnumerateObject())
            {
                string path = $"bones.{bone.Name}";
                if (bone.Name.Length == 0) throw site.Fail("bones", "has an empty bone name");
                if (bone.Value.ValueKind != JsonValueKind.Object) throw site.Fail(path, "must be an object with \"rot\" and/or \"pos\"");
                CheckFieldsAt(bone.Value, site, path, "rot", "pos");
                // Either list may be left out, since Keys yields nothing for a missing one, but a
                // bone with neither, such as {}, is refused.
                if (!bone.Value.TryGetProperty("rot", out _) && !bone.Value.TryGetProperty("pos", out _))
                    throw site.Fail(path, "has neither \"rot\" nor \"pos\" keys");
                // Keys has already checked each time against the clip's length, so the range check
                // inside Rotate and Move does not fire. Keys before a bad one do reach the clip,
                // but the clip is not in the library yet and is dropped with the exception.
                foreach (var (t, v) in Keys(bone.Value, "rot", path, length, site)) clip.Rotate(bone.Name, t, v);
                foreach (var (t, v) in Keys(bone.Value, "pos", path, length, site)) clip.Move(bone.Name, t, v);
            }
        }

        if (e.TryGetProperty("events", out var events))
        {
            if (events.ValueKind != JsonValueKind.Array) throw site.Fail("events", "must be an array of {\"time\", \"call\"}");
            int k = 0;
            foreach (var ev in events.EnumerateArray())
            {
                string path = $"events[{k}]";
                if (ev.ValueKind != JsonValueKind.Object) throw site.Fail(path, "must be an object {\"time\": seconds, \"call\": \"Operation\"}");
                CheckFieldsAt(ev, site, path, "time", "call");
                float t = RequireNumber(ev, "time", site, path + ".time");
                // Both ends are allowed. Unlike bone keys, events may be listed in any order and
                // may share a time, because AddEvent inserts them in time order.
                if (t < 0f || t > length) throw site.Fail(path + ".time", $"must lie within the clip, 0 to {length} s, not {t}");
                string call = RequireString(ev, "call", site, path + ".call");
                clip.AddEvent(t, call);
                k++;
            }
        }
        // The clip joins the library once it is complete, so a lookup cannot find a partly read
        // one.
        library.Add(clip);
    }

    /// <summary>
    /// This is an iterator: its checks run as the caller loops over the keys, not when the method
    /// is called.
    /// </summary>
    private static IEnumerable<(float time, Vector3 value)> Keys(JsonElement bone, string kind, string path, float length, Site site)
    {
        if (!bone.TryGetProperty(kind, out var keys)) yield break;
        string field = $"{path}.{kind}";
        if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0) throw site.Fail(field, "must be a non-empty array of [time, x, y, z]");
        // Lies below the lowest allowed time, so a first key at 0 passes the "after the key before
        // it" test. With times 0, 0.5, 0.5 the third key fails, since 0.5 is not above the
        // previous 0.5.
        float previous = -1f;
        int k = 0;
        foreach (var key in keys.EnumerateArray())
        {
            string at = $"{field}[{k}]";
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 4) throw site.Fail(at, "must be [time, x, y, z]");
            var n = new float[4];
            int j = 0;
            foreach (var x in key.EnumerateArray())
            {
                // The out argument writes straight into the slot for this number. The finite test
                // is needed because TryGetSingle can succeed with infinity for a number beyond
                // float range, such as 1e39.
                if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out n[j]) || !float.IsFinite(n[j])) throw site.Fail(at, "must hold four numbers [time, x, y, z]");
                j++;
            }
            if (n[0] < 0f || n[0] > length) throw site.Fail(at, $"has time {n[0]}, outside the clip's 0 to {length} s");
            if (n[0] <= previous) throw site.Fail(at, $"has time {n[0]}, not after the key before it ({previous})");
            previous = n[0];
            yield return (n[0], new Vector3(n[1], n[2], n[3]));
            k++;
        }
    }

    // ----- controllers -----

    private void ReadController(JsonElement e, Site file, int index)
    {
        var site = file.At($"controllers[{index}]");
        if (e.ValueKind != JsonValueKind.Object) throw site.Fail(null, "must be an object");
        string name = RequireString(e, "name", site);
        site = file.At($"controller {MessageText.Quote(name)}");
        CheckFields(e, site, "name", "parameters", "states", "defaultState", "transitions");
        // Override sets claim their names under this same kind, so the two cannot collide even
        // across files.
        Claim("controller", name, site, "name");
        var controller = new AnimatorController(name);

        // The sections are read in order of dependence: parameters, states, default state, then
        // transitions, whose checks look up both states and parameters in the controller built so
        // far.
        foreach (var (p, k) in Items(e, "parameters", site))
        {
            var ps = site.At($"parameters[{k}]");
            if (p.ValueKind != JsonValueKind.Object) throw ps.Fail(null, "must be an object {\"name\", \"type\"}");
            string pname = RequireString(p, "name", ps);
            ps = site.At($"parameter {MessageText.Quote(pname)}");
            CheckFields(p, ps, "name", "type", "default");
            string type = RequireString(p, "type", ps);
            var kind = type switch
            {
                "trigger" => AnimatorParameterType.Trigger,
                "bool" => AnimatorParameterType.Bool,
                "float" => AnimatorParameterType.Float,
                "int" => AnimatorParameterType.Int,
                _ => throw ps.Fail("type", $"must be \"trigger\", \"bool\", \"float\" or \"int\", not {MessageText.Quote(type)}"),
            };
            if (controller.FindParameter(pname) is not null) throw ps.Fail("name", "is used twice");
            // Defaults of the different types travel as one float: true becomes 1, false 0, and a
            // missing default 0. An int default must equal its rounded value, so 3 passes and 2.5,
            // which rounds to 2, fails.
            float value = 0f;
            if (p.TryGetProperty("default", out var d))
            {
                if (kind == AnimatorParameterType.Trigger) throw ps.Fail("default", "makes no sense for a trigger");
                if (kind == AnimatorParameterType.Bool)
                {
                    if (d.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw ps.Fail("default", "must be true or false");
                    value = d.GetBoolean() ? 1f : 0f;
                }
                else if (d.ValueKind != JsonValueKind.Number || !d.TryGetSingle(out value)) throw ps.Fail("default", "must be a number");
                else if (kind == AnimatorParameterType.Int && value != MathF.Round(value)) throw ps.Fail("default", "must be a whole number");
            }
            controller.AddParameter(pname, kind, value);
        }

        // Items is lazy. The list lets the states be counted first and then walked without going
        // through the JSON again.
        var states = Items(e, "states", site).ToList();
        if (states.Count == 0) throw site.Fail("states", "is missing or empty: a controller needs at least one state");
        foreach (var (s, k) in states)
        {
            var ss = site.At($"states[{k}]");
            if (s.ValueKind != JsonValueKind.Object) throw ss.Fail(null, "must be an object {\"name\", \"clip\"}");
            string sname = RequireString(s, "name", ss);
            ss = site.At($"state {MessageText.Quote(sname)}");
            CheckFields(s, ss, "name", "clip", "speed");
            // A state with this name could not be told apart from the marker that transitions use
            // in "from".
            if (sname == AnimatorController.AnyState) throw ss.Fail("name", $"{MessageText.Quote(AnimatorController.AnyState)} is reserved for transitions from every state");
            if (controller.FindState(sname) is not null) throw ss.Fail("name", "is used twice");
            AnimationClip? clip = null;
            // A missing or null "clip" is allowed and makes a state without a clip. A name that
            // matches no clip is a fault.
            if (s.TryGetProperty("clip", out var c) && c.ValueKind != JsonValueKind.Null)
            {
                if (c.ValueKind != JsonValueKind.String) throw ss.Fail("clip", "must be the name of a clip");
                string clipName = c.GetString()!;
                clip = library.FindClip(clipName) ?? throw ss.Fail("clip", $"names no clip {MessageText.Quote(clipName)}");
            }
            // Speed defaults to 1. Zero is accepted, negative speeds are not.
            float speed = OptionalNumber(s, "speed", ss) ?? 1f;
            if (!(speed >= 0f)) throw ss.Fail("speed", $"must be at least 0, not {speed}");
            controller.AddState(sname, clip, speed);
        }

        // Without this field DefaultState is left as the controller itself set it. The lookup
        // needs the states added above.
        if (e.TryGetProperty("defaultState", out var ds))
        {
            if (ds.ValueKind != JsonValueKind.String) throw site.Fail("defaultState", "must be the name of a state");
            string dname = ds.GetString()!;
            controller.DefaultState = controller.FindState(dname) ?? throw site.Fail("defaultState", $"names no state {MessageText.Quote(dname)}");
        }

        foreach (var (t, k) in Items(e, "transitions", site)) ReadTransition(t, controller, site, k);
        library.Add(controller);
    }

    private static void ReadTransition(JsonElement t, AnimatorController controller, Site controllerSite, int index)
    {
        var site = controllerSite.At($"transitions[{index}]");
        if (t.ValueKind != JsonValueKind.Object) throw site.Fail(null, "must be an object {\"from\", \"to\", ...}");
        string to = RequireString(t, "to", site);
        // "from" may be one name or several; both forms end up in this list, so the rest of the
        // method handles one case.
        var froms = new List<string>();
        if (!t.TryGetProperty("from", out var f)) throw site.Fail("from", "is missing");
        if (f.ValueKind == JsonValueKind.String) froms.Add(f.GetString()!);
        else if (f.ValueKind == JsonValueKind.Array && f.GetArrayLength() > 0)
        {
            foreach (var x in f.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.String) throw site.Fail("from", "must be a state name or an array of state names");
                froms.Add(x.GetString()!);
            }
        }
        else throw site.Fail("from", "must be a state name, \"Any State\" or a non-empty array of state names");
        // Both ends are known now, so later faults can read like "transition 2 (Idle/Walk ->
        // Run)", with the index counted from 0.
        site = controllerSite.At($"transition {index} ({string.Join("/", froms)} -> {to})");
        CheckFields(t, site, "from", "to", "conditions", "exitTime", "duration", "canTransitionToSelf");
        // The any-state marker is accepted in "from" but fails here as a target, because
        // ReadController lets no state take that name.
        if (controller.FindState(to) is null) throw site.Fail("to", $"names no state {MessageText.Quote(to)}");
        foreach (var from in froms)
            if (from != AnimatorController.AnyState && controller.FindState(from) is null) throw site.Fail("from", $"names no state {MessageText.Quote(from)}");

        // Null and 0 differ: null means no exit time was given, while 0 is a real exit time and
        // satisfies the check below that a transition has something to wait for.
        float? exitTime = OptionalNumber(t, "exitTime", site);
        if (exitTime is < 0f) throw site.Fail("exitTime", $"must be at least 0, not {exitTime}");
        float duration = OptionalNumber(t, "duration", site) ?? 0f;
        if (duration < 0f) throw site.Fail("duration", $"must be at least 0 seconds, not {duration}");
        bool toSelf = OptionalBool(t, "canTransitionToSelf", site) ?? false;

        // The conditions are kept as raw JSON because ReadCondition attaches what it reads to one
        // given transition, and there may be several.
        var conditions = new List<(JsonElement c, int k)>();
        if (t.TryGetProperty("conditions", out var cs))
        {
            if (cs.ValueKind != JsonValueKind.Array) throw site.Fail("conditions", "must be an array");
            int k = 0;
            foreach (var c in cs.EnumerateArray()) conditions.Add((c, k++));
        }
        // An empty "conditions" array counts the same as a missing one.
        if (conditions.Count == 0 && exitTime is null)
            throw site.Fail("conditions", "are missing and there is no exitTime: the transition would fire in every frame");

        // One entry becomes a separate transition per source state, each with its own copy of the
        // conditions. From ["Idle", "Walk"] with two conditions, this adds two transitions and
        // calls ReadCondition four times.
        foreach (var from in froms)
        {
            var transition = controller.AddTransition(from, to).FadingOver(duration).AllowingTransitionToSelf(toSelf);
            if (exitTime is { } x) transition.AtExitTime(x);
            foreach (var (c, k) in conditions) ReadCondition(c, transition, controller, site, $"conditions[{k}]");
        }
    }

    private static void ReadCondition(JsonElement c, AnimatorTransition transition, AnimatorController controller, Site site, string path)
    {
        if (c.ValueKind != JsonValueKind.Object) throw site.Fail(path, "must be an object such as {\"trigger\": \"Wave\"} or {\"bool\": \"Crouched\", \"is\": true}");
        // The parameter's type is given by which key is present. The loop goes on after a match so
        // that a condition naming two parameters is refused instead of losing one.
        string? kind = null;
        foreach (var k in new[] { "trigger", "bool", "float", "int" })
        {
            if (!c.TryGetProperty(k, out _)) continue;
            if (kind is not null) throw site.Fail(path, $"names both a {kind} and a {k}; use one condition each");
            kind = k;
        }
        if (kind is null) throw site.Fail(path, "must name a \"trigger\", \"bool\", \"float\" or \"int\" parameter");
        string field = $"{path}.{kind}";
        string name = RequireString(c, kind, site, field);
        var p = controller.FindParameter(name) ?? throw site.Fail(field, $"names no parameter {MessageText.Quote(name)} of controller {MessageText.Quote(controller.Name)}");
        // The lower-cased enum member name has to equal the JSON keyword. Renaming a member of
        // AnimatorParameterType would make valid conditions fail here.
        string expected = p.Type.ToString().ToLowerInvariant();
        if (expected != kind) throw site.Fail(field, $"names {MessageText.Quote(name)}, which is a {expected}, not a {kind}");
        switch (kind)
        {
            case "trigger":
                CheckFieldsAt(c, site, path, "trigger");
                transition.When(name);
                break;
            case "bool":
                CheckFieldsAt(c, site, path, "bool", "is");
                // "is" has no default: a bool condition must say which value it waits for, whereas
                // a trigger takes no value at all.
                bool value = OptionalBool(c, "is", site, $"{path}.is") ?? throw site.Fail($"{path}.is", "is missing: say true or false");
                transition.When(name, value);
                break;
            case "float":
                CheckFieldsAt(c, site, path, "float", "greater", "less");
                ReadComparison(c, transition, name, site, path, allowEquality: false);
                break;
            // Reached just for "int", since the loop above lets through no fifth kind.
            default:
                CheckFieldsAt(c, site, path, "int", "greater", "less", "equals", "notEqual");
                ReadComparison(c, transition, name, site, path, allowEquality: true);
                break;
        }
    }

    private static void ReadComparison(JsonElement c, AnimatorTransition transition, string name, Site site, string path, bool allowEquality)
    {
        // Comparisons can be combined in one object: {"float": "Speed", "greater": 1, "less": 3}
        // adds two to the transition and makes this 2. It exists to catch an object with none.
        int found = 0;
        if (OptionalNumber(c, "greater", site, $"{path}.greater") is { } g) { transition.WhenGreater(name, g); found++; }
        if (OptionalNumber(c, "less", site, $"{path}.less") is { } l) { transition.WhenLess(name, l); found++; }
        // For a float parameter, ReadCondition has already refused "equals" and "notEqual" as
        // unknown fields, so this flag also keeps the message below to what is allowed.
        if (allowEquality)
        {
            if (OptionalNumber(c, "equals", site, $"{path}.equals") is { } eq) { transition.WhenEqual(name, (int)eq); found++; }
            if (OptionalNumber(c, "notEqual", site, $"{path}.notEqual") is { } ne) { transition.WhenNotEqual(name, (int)ne); found++; }
        }
        if (found == 0) throw site.Fail(path, allowEquality ? "needs \"greater\", \"less\", \"equals\" or \"notEqual\"" : "needs \"greater\" or \"less\"");
    }

    // ----- override sets -----

    private void ReadOverride(JsonElement e, Site file, int index)
    {
        var site = file.At($"overrides[{index}]");
        if (e.ValueKind != JsonValueKind.Object) throw site.Fail(null, "must be an object");
        string name = RequireString(e, "name", site);
        site = file.At($"override {MessageText.Quote(name)}");
        CheckFields(e, site, "name", "controller", "clips");
        Claim("controller", name, site, "name");
        string controllerName = RequireString(e, "controller", site);
        // Looks among controllers alone, so an override set cannot be based on another override
        // set.
        var controller = library.FindController(controllerName) ?? throw site.Fail("controller", $"names no controller {MessageText.Quote(controllerName)}");
        var set = new AnimatorOverrideController(name, controller);
        // Without "clips" the set is still valid and replaces nothing.
        if (e.TryGetProperty("clips", out var map))
        {
            if (map.ValueKind != JsonValueKind.Object) throw site.Fail("clips", "must be an object {\"OriginalClip\": \"ReplacementClip\"}");
            foreach (var pair in map.EnumerateObject())
            {
                string field = $"clips.{pair.Name}";
                // The key must be the name of a clip that a state of the base controller plays.
                // Otherwise a typing error would give a replacement that has no effect.
                if (!set.BaseUses(pair.Name)) throw site.Fail(field, $"no state of controller {MessageText.Quote(controllerName)} plays a clip named {MessageText.Quote(pair.Name)}");
                if (pair.Value.ValueKind != JsonValueKind.String) throw site.Fail(field, "must be the name of a clip");
                string replacement = pair.Value.GetString()!;
                set.Override(pair.Name, library.FindClip(replacement) ?? throw site.Fail(field, $"names no clip {MessageText.Quote(replacement)}"));
            }
        }
        library.Add(set);
    }

    // ----- helpers -----

    /// <summary>Names are unique per kind across files; controllers and override sets share one namespace.</summary>
    private void Claim(string kind, string name, Site site, string field)
    {
        // The prefix keeps the kinds apart: a clip "Walk" is stored as "clip:Walk" and does not
        // clash with "controller:Walk".
        string key = $"{kind}:{name}";
        if (origins.TryGetValue(key, out var first))
            throw site.Fail(field, $"{MessageText.Quote(name)} is already defined in {first}");
        origins[key] = site.File;
    }

    /// <summary>
    /// A missing property yields no items, which makes these sections optional; callers that need
    /// at least one check for themselves. As an iterator, it reports a value that is not an array
    /// when the loop starts.
    /// </summary>
    private static IEnumerable<(JsonElement element, int index)> Items(JsonElement obj, string property, Site site)
    {
        if (!obj.TryGetProperty(property, out var array)) yield break;
        if (array.ValueKind != JsonValueKind.Array) throw site.Fail(property, "must be an array");
        int i = 0;
        foreach (var e in array.EnumerateArray()) yield return (e, i++);
    }

    private static void CheckFields(JsonElement obj, Site site, params string[] allowed) => CheckFieldsAt(obj, site, null, allowed);

    /// <summary>
    /// The path goes in front of the field name in the message: an unknown "scale" under
    /// "bones.arm" is reported as "bones.arm.scale". With a null path the name stands alone.
    /// </summary>
    private static void CheckFieldsAt(JsonElement obj, Site site, string? path, params string[] allowed)
    {
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw site.Fail(path is null ? p.Name : $"{path}.{p.Name}", $"is not known here (expected {string.Join(", ", allowed)})");
    }

    /// <summary>
    /// The property is what gets looked up, while the optional field is the longer path shown in
    /// the message. Missing, wrongly typed and empty values share one fault.
    /// </summary>
    private static string RequireString(JsonElement obj, string property, Site site, string? field = null)
    {
        if (obj.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s) return s;
        throw site.Fail(field ?? property, "is missing or not a non-empty string");
    }

    /// <summary>
    /// Null from OptionalNumber can mean just one thing, that the property is absent. A value of
    /// the wrong type has already thrown there with its own message.
    /// </summary>
    private static float RequireNumber(JsonElement obj, string property, Site site, string? field = null) =>
        OptionalNumber(obj, property, site, field) ?? throw site.Fail(field ?? property, "is missing");

    /// <summary>
    /// Null means the property is not there, which lets callers supply a default with "??". A JSON
    /// null is present but not a number, so it is a fault.
    /// </summary>
    private static float? OptionalNumber(JsonElement obj, string property, Site site, string? field = null)
    {
        if (!obj.TryGetProperty(property, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f)) throw site.Fail(field ?? property, "must be a number");
        return f;
    }

    private static bool? OptionalBool(JsonElement obj, string property, Site site, string? field = null)
    {
        if (!obj.TryGetProperty(property, out var v)) return null;
        // Strings and numbers are not converted: "true" in quotes or 1 is refused.
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw site.Fail(field ?? property, "must be true or false");
        return v.GetBoolean();
    }
}
