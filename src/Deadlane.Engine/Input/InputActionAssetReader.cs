/*
 * Turns the JSON text of an input action asset into a filled InputActionAsset, stopping at the
 * first fault it meets. Read parses the text, then walks the maps and after them the control
 * schemes. Within a map, ReadMap reads actions before bindings, because each binding names its
 * action and is resolved against that action's type. One Reader per call carries the file name for
 * messages and the set of identifiers seen so far, so identifiers are checked across maps, actions
 * and bindings together. Parents are created before their children and receive them through
 * SetContent or SetBindings once all have passed.
 */
using System.Text.Json;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Scenes;

namespace Deadlane.Engine.Input;

/// <summary>
/// Builds an <see cref="InputActionAsset"/> from its JSON text. Strict on purpose: an unknown field, a wrong
/// type, a missing required field, an unknown binding path or a duplicate name or identifier is one
/// <see cref="ContentException"/> naming the file and the place ("maps[0].bindings[3]").
/// </summary>
internal static class InputActionAssetReader
{
    private static readonly JsonDocumentOptions options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// These lists are both the check and the help text: CheckFields refuses a name that is not in
    /// the list and prints the list in its message. A newly supported field must be added here as
    /// well as read below, or assets using it fail to load.
    /// </summary>
    private static readonly string[] rootFields = { "name", "maps", "controlSchemes" };
    private static readonly string[] mapFields = { "name", "id", "actions", "bindings" };
    private static readonly string[] actionFields = { "name", "id", "type", "expectedControlType", "processors", "interactions", "initialStateCheck" };
    private static readonly string[] bindingFields = { "name", "id", "path", "interactions", "processors", "groups", "action", "isComposite", "isPartOfComposite" };
    private static readonly string[] schemeFields = { "name", "bindingGroup", "devices" };
    private static readonly string[] deviceFields = { "devicePath", "isOptional", "isOR" };
    /// <summary>
    /// Control types accepted for Value and PassThrough actions, in any letter case. Button actions
    /// are checked separately in ReadAction.
    /// </summary>
    private static readonly string[] vector2ControlTypes = { "Vector2", "Stick", "Dpad" };

    public static InputActionAsset Read(string json, string file, InputSystem? system)
    {
        JsonDocument doc;
        doc = Deadlane.Engine.Content.ContentText.Parse(json, file);
        // JsonElement values are views into the document and become invalid when it is disposed,
        // so all reading happens inside this block. What the asset keeps are strings, GUIDs, flags
        // and resolved objects, not elements.
        using (doc)
        {
            // A fresh Reader starts with an empty identifier set, so reading the same text twice
            // does not report its identifiers as duplicates.
            var r = new Reader(file);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, null, null, "must be a JSON object with \"maps\"");
            r.CheckFields(root, null, rootFields);
            // A missing or null name falls back to the file name: "input/player.json" gives
            // "player".
            string name = r.OptString(root, null, "name") ?? Path.GetFileNameWithoutExtension(file);
            // Created empty because each map takes its asset in the constructor; SetContent below
            // fills it.
            var asset = new InputActionAsset(name, file, system);

            // The field must be present, but an empty array passes and gives an asset without
            // maps.
            var mapsElement = r.ReqArray(root, null, "maps");
            var maps = new List<InputActionMap>();
            int mi = 0;
            foreach (var m in mapsElement.EnumerateArray())
            {
                var map = ReadMap(r, asset, m, $"maps[{mi}]");
                // Letter case is ignored here because FindActionMap ignores it too and returns the
                // first match: after "Player", a map named "player" could not be reached by name.
                if (maps.Any(x => string.Equals(x.Name, map.Name, StringComparison.OrdinalIgnoreCase)))
                    throw r.Fail($"maps[{mi}]", "name", $"{MessageText.Quote(map.Name)} is used by an earlier map");
                maps.Add(map);
                mi++;
            }

            var schemes = new List<InputControlScheme>();
            var schemesElement = r.OptArray(root, null, "controlSchemes");
            if (schemesElement is { } se)
            {
                int si = 0;
                foreach (var s in se.EnumerateArray())
                {
                    string where = $"controlSchemes[{si}]";
                    var scheme = ReadScheme(r, s, where);
                    if (schemes.Any(x => string.Equals(x.Name, scheme.Name, StringComparison.OrdinalIgnoreCase)))
                        throw r.Fail(where, "name", $"{MessageText.Quote(scheme.Name)} is used by an earlier control scheme");
                    schemes.Add(scheme);
                    si++;
                }
            }
            // Must come after the maps have their bindings, since SetContent gathers them into the
            // asset's flat list at this moment.
            asset.SetContent(maps.ToArray(), schemes.ToArray());
            return asset;
        }
    }

    /// <summary>
    /// Reads one map in three passes: its actions, its bindings in file order, then the split of
    /// those bindings among the actions. A map without "actions" is accepted, but any binding in it
    /// then fails for lack of an owner.
    /// </summary>
    private static InputActionMap ReadMap(Reader r, InputActionAsset asset, JsonElement m, string where)
    {
        r.RequireObject(m, where);
        r.CheckFields(m, where, mapFields);
        var map = new InputActionMap(asset, r.ReqName(m, where), r.OptId(m, where));

        var actions = new List<InputAction>();
        if (r.OptArray(m, where, "actions") is { } actionsElement)
        {
            int ai = 0;
            foreach (var a in actionsElement.EnumerateArray())
            {
                string aw = $"{where}.actions[{ai}]";
                var action = ReadAction(r, map, a, aw);
                if (actions.Any(x => string.Equals(x.Name, action.Name, StringComparison.OrdinalIgnoreCase)))
                    throw r.Fail(aw, "name", $"{MessageText.Quote(action.Name)} is used by an earlier action of map {MessageText.Quote(map.Name)}");
                actions.Add(action);
                ai++;
            }
        }

        // Three parallel lists: index i in each refers to the same binding, so they must be added
        // to together.
        var bindings = new List<InputBinding>();
        var resolved = new List<ResolvedBinding>();
        var owners = new List<InputAction>();
        if (r.OptArray(m, where, "bindings") is { } bindingsElement)
        {
            int bi = 0;
            foreach (var b in bindingsElement.EnumerateArray())
            {
                string bw = $"{where}.bindings[{bi}]";
                var binding = ReadBinding(r, b, bw);
                // Action names are unique within the map, so the first match is the only one. The
                // lookup stays inside this map and takes a plain name: "Player/Fire" fails even in
                // map Player, as no action name may contain '/'.
                var owner = actions.FirstOrDefault(x => string.Equals(x.Name, binding.Action, StringComparison.OrdinalIgnoreCase))
                    ?? throw r.Fail(bw, "action", $"{MessageText.Quote(binding.Action)} is not an action of map {MessageText.Quote(map.Name)}");
                // Resolving during load makes a bad path fail here with its place in the file; the
                // resolver supplies the field and the problem text for the message.
                if (!BindingPaths.TryResolve(binding, owner.Type, out var res, out var field, out var problem))
                    throw r.Fail(bw, field, problem);
                if (binding.IsPartOfComposite)
                {
                    // A part belongs to the composite it follows, and so to that composite's action.
                    int prev = bindings.Count - 1;
                    // Looking one binding back is enough, because an accepted part already follows
                    // a composite. With a composite at 0 and parts at 1 and 2, part 2 passes
                    // because 1 is a part; a plain binding at 3 ends the run, so a part at 4 is
                    // refused.
                    if (prev < 0 || !(bindings[prev].IsComposite || bindings[prev].IsPartOfComposite))
                        throw r.Fail(bw, "isPartOfComposite", "is set but the binding follows no composite binding");
                    // The previous binding may itself be a part, but it passed this same check, so
                    // its owner is the composite's owner.
                    if (owners[prev] != owner)
                        throw r.Fail(bw, "action", $"{MessageText.Quote(binding.Action)} differs from its composite's action {MessageText.Quote(owners[prev].Name)}");
                }
                bindings.Add(binding);
                resolved.Add(res);
                owners.Add(owner);
                bi++;
            }
        }

        // Gives each action its own bindings, keeping file order: owners Move, Fire, Move give
        // Move the bindings 0 and 2 and Fire binding 1. As a composite and its parts share one
        // owner, they stay adjacent in that action's list. An action with no bindings gets empty
        // arrays.
        foreach (var action in actions)
        {
            var mine = new List<InputBinding>();
            var mineResolved = new List<ResolvedBinding>();
            for (int i = 0; i < bindings.Count; i++)
            {
                if (owners[i] != action) continue;
                mine.Add(bindings[i]);
                mineResolved.Add(resolved[i]);
            }
            action.SetBindings(mine.ToArray(), mineResolved.ToArray());
        }
        map.SetContent(actions.ToArray(), bindings.ToArray());
        return map;
    }

    private static InputAction ReadAction(Reader r, InputActionMap map, JsonElement a, string where)
    {
        r.RequireObject(a, where);
        r.CheckFields(a, where, actionFields);
        string name = r.ReqName(a, where);
        // FindAction splits its argument at the first '/', so an action with a slash in its name
        // could not be found by that name.
        if (name.Contains('/')) throw r.Fail(where, "name", $"{MessageText.Quote(name)} must not contain '/' (it separates map and action)");
        string typeText = r.OptString(a, where, "type") ?? "Value";
        // Enum.TryParse also accepts numeric text, even for a value that has no member; IsDefined
        // turns such values away.
        if (!Enum.TryParse<InputActionType>(typeText, ignoreCase: true, out var type) || !Enum.IsDefined(type))
            throw r.Fail(where, "type", $"{MessageText.Quote(typeText)} is not supported (Value, Button, PassThrough)");
        bool button = type == InputActionType.Button;
        // The default follows the action type: an action with only a name becomes a Value action
        // giving Vector2, while one with type "button" gets "Button".
        string controlType = r.OptString(a, where, "expectedControlType") ?? (button ? "Button" : "Vector2");
        if (button && !controlType.Equals("Button", StringComparison.OrdinalIgnoreCase))
            throw r.Fail(where, "expectedControlType", $"{MessageText.Quote(controlType)} is not supported for a Button action (Button)");
        if (!button && !vector2ControlTypes.Contains(controlType, StringComparer.OrdinalIgnoreCase))
            throw r.Fail(where, "expectedControlType", $"{MessageText.Quote(controlType)} is not supported; actions give 2-D values (Vector2, Stick, Dpad)");
        string processors = r.NoneAllowed(a, where, "processors");
        string interactions = r.NoneAllowed(a, where, "interactions");
        bool initialStateCheck = r.OptBool(a, where, "initialStateCheck");
        return new InputAction(map, name, r.OptId(a, where), type, controlType, processors, interactions, initialStateCheck);
    }

    /// <summary>
    /// Checks only the shape of one binding. Whether the action exists, the path resolves and a
    /// part follows a composite is decided in ReadMap, which knows the neighbours.
    /// </summary>
    private static InputBinding ReadBinding(Reader r, JsonElement b, string where)
    {
        r.RequireObject(b, where);
        r.CheckFields(b, where, bindingFields);
        string path = r.OptString(b, where, "path") ?? throw r.Fail(where, "path", "is missing");
        if (path.Length == 0) throw r.Fail(where, "path", "is empty");
        string action = r.OptString(b, where, "action") ?? throw r.Fail(where, "action", "is missing");
        if (action.Length == 0) throw r.Fail(where, "action", "is empty");
        return new InputBinding
        {
            Name = r.OptString(b, where, "name") ?? "",
            Id = r.OptId(b, where),
            Path = path,
            Interactions = r.NoneAllowed(b, where, "interactions"),
            Processors = r.NoneAllowed(b, where, "processors"),
            Groups = r.OptString(b, where, "groups") ?? "",
            Action = action,
            IsComposite = r.OptBool(b, where, "isComposite"),
            IsPartOfComposite = r.OptBool(b, where, "isPartOfComposite"),
        };
    }

    private static InputControlScheme ReadScheme(Reader r, JsonElement s, string where)
    {
        r.RequireObject(s, where);
        r.CheckFields(s, where, schemeFields);
        string name = r.ReqName(s, where);
        // Without "bindingGroup" the scheme's own name serves as the group.
        string group = r.OptString(s, where, "bindingGroup") ?? name;
        var devices = new List<InputControlScheme.DeviceRequirement>();
        if (r.OptArray(s, where, "devices") is { } de)
        {
            int di = 0;
            foreach (var d in de.EnumerateArray())
            {
                string dw = $"{where}.devices[{di}]";
                r.RequireObject(d, dw);
                r.CheckFields(d, dw, deviceFields);
                string path = r.OptString(d, dw, "devicePath") ?? throw r.Fail(dw, "devicePath", "is missing");
                // The parsed kind is stored beside the path as written.
                if (!InputDeviceNames.TryParseLayout(path, out var kind))
                    throw r.Fail(dw, "devicePath", $"{MessageText.Quote(path)} is not a known device (<Keyboard>, <Mouse>, <Gamepad>, <Joystick>, <XRController>, <Touchscreen>)");
                devices.Add(new InputControlScheme.DeviceRequirement(path, kind, r.OptBool(d, dw, "isOptional"), r.OptBool(d, dw, "isOR")));
                di++;
            }
        }
        return new InputControlScheme(name, group, devices.ToArray());
    }

    /// <summary>Field access that turns every fault into one line naming the file and the place.</summary>
    private sealed class Reader
    {
        private readonly string file;
        private readonly HashSet<Guid> ids = new();

        public Reader(string file) => this.file = file;

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw" themselves and
        /// can use it in ?? and switch expressions. A null place means the root object.
        /// </summary>
        public ContentException Fail(string? where, string? field, string problem) => new(file, where, field, problem);

        public void RequireObject(JsonElement e, string where)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(where, null, "must be a JSON object");
        }

        /// <summary>
        /// Run before fields are read, because a misspelt optional field would otherwise silently
        /// take its default. Names are case-sensitive, so "Name" is refused. The element must
        /// already be known to be an object, or enumerating it throws a different exception.
        /// </summary>
        public void CheckFields(JsonElement obj, string? where, string[] known)
        {
            foreach (var p in obj.EnumerateObject())
                if (Array.IndexOf(known, p.Name) < 0) throw Fail(where, p.Name, $"is not known here (known: {string.Join(", ", known)})");
        }

        /// <summary>
        /// Null counts as missing, here and in the other optional readers. An empty string is
        /// returned as it is, which lets callers report "is missing" and "is empty" separately.
        /// </summary>
        public string? OptString(JsonElement obj, string? where, string field)
        {
            if (!obj.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.String) throw Fail(where, field, "must be a string");
            return v.GetString()!;
        }

        public string ReqName(JsonElement obj, string where)
        {
            string name = OptString(obj, where, "name") ?? throw Fail(where, "name", "is missing");
            // Trimming serves only the blank test; the name is returned with any outer spaces, so
            // " Fire" and "Fire" are different names.
            if (name.Trim().Length == 0) throw Fail(where, "name", "is empty");
            return name;
        }

        public bool OptBool(JsonElement obj, string where, string field)
        {
            if (!obj.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null) return false;
            // Only JSON true and false pass; the string "true" or the number 1 is a fault.
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(where, field, "must be true or false"),
            };
        }

        public JsonElement? OptArray(JsonElement obj, string? where, string field)
        {
            if (!obj.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.Array) throw Fail(where, field, "must be an array");
            return v;
        }

        public JsonElement ReqArray(JsonElement obj, string? where, string field)
            => OptArray(obj, where, field) ?? throw Fail(where, field, "is missing");

        /// <summary>Processors and interactions: the engine has none, so anything but an empty list is a fault.</summary>
        public string NoneAllowed(JsonElement obj, string where, string field)
        {
            // Blank text counts as none and is returned as written; a missing field gives an empty
            // string.
            string text = OptString(obj, where, field) ?? "";
            if (text.Trim().Length != 0) throw Fail(where, field, $"{MessageText.Quote(text)} is not supported; this engine has no {field}");
            return text;
        }

        public Guid OptId(JsonElement obj, string where)
        {
            string? text = OptString(obj, where, "id");
            // Elements without an identifier skip the duplicate check, so any number of them may
            // leave it out.
            if (text is null) return Guid.Empty;
            if (!Guid.TryParse(text, out var id)) throw Fail(where, "id", $"{MessageText.Quote(text)} is not a GUID");
            // Add tests and records in one step, returning false for a value already present.
            // GUIDs are compared by value, so one identifier written with and without braces still
            // counts as used twice, and the fault is reported at the element read later.
            if (!ids.Add(id)) throw Fail(where, "id", $"{MessageText.Quote(text)} is used twice in the asset");
            return id;
        }
    }
}
