using Deadlane.InputGenerator.Json;
using Microsoft.CodeAnalysis.CSharp;

namespace Deadlane.InputGenerator.Maps;

/// <summary>
/// Reads from a map file what the wrapper is made of: the maps with their actions, and the control schemes, each name
/// present, unique and usable as a C# name. Everything else in the file (bindings, types, devices) is the game's
/// reader's to check when the program loads the map; what the wrapper names must hold here, or the wrapper would not
/// build. The first fault is a <see cref="MapFault"/> with the place, like the game's content faults.
/// </summary>
internal static class MapReader
{
    /// <summary>The members of a map's view struct, which an action's property must not repeat.</summary>
    private static readonly string[] structMembers =
        { "m_Wrapper", "Get", "Enable", "Disable", "enabled", "AddCallbacks", "UnregisterCallbacks", "RemoveCallbacks", "SetCallbacks", "Equals", "GetHashCode", "ToString", "GetType" };

    /// <summary>The wrapper's own members, which a map's property or a scheme's must not repeat.</summary>
    private static readonly string[] wrapperMembers =
    {
        "sourceName", "asset", "Dispose", "bindingMask", "devices", "controlSchemes", "Contains", "GetEnumerator", "Enable", "Disable",
        "bindings", "FindAction", "FindBinding", "Equals", "GetHashCode", "ToString", "GetType", "MemberwiseClone", "Finalize",
    };

    public static InputMap Read(JsonNode root, string fileName, string className, string nameSpace)
    {
        if (root.Kind != JsonKind.Object) throw new MapFault("", "must be a JSON object with \"maps\"", root.Start, root.End);
        var mapsNode = Array(root, "", "maps") ?? throw Missing(root, "", "maps");

        var wrapperNames = new HashSet<string>(wrapperMembers, StringComparer.Ordinal) { className };
        var typeNames = new HashSet<string>(StringComparer.Ordinal) { className };
        var maps = new List<ActionMap>();
        for (int mi = 0; mi < mapsNode.Items.Count; mi++)
        {
            string where = $"maps[{mi}]";
            var m = RequireObject(mapsNode.Items[mi], where);
            var name = Name(m, where, "map", "", maps.Select(x => x.Name));
            var actions = new List<NamedPart>();
            var actionsNode = Array(m, where, "actions");
            var memberNames = new HashSet<string>(structMembers, StringComparer.Ordinal) { name.Identifier + "Actions" };
            for (int ai = 0; ai < (actionsNode?.Items.Count ?? 0); ai++)
            {
                string aw = $"{where}.actions[{ai}]";
                var a = RequireObject(actionsNode!.Items[ai], aw);
                var action = Name(a, aw, "action", $" of map '{name.Name}'", actions);
                if (action.Name.IndexOf('/') >= 0)
                    throw new MapFault($"{aw}: field 'name'", $"'{action.Name}' must not contain '/' (it separates map and action)", a.Member("name")!.Value.Start, a.Member("name")!.Value.End);
                if (!memberNames.Add(action.Identifier)) throw Taken(a, aw, action, $"the view of map '{name.Name}'");
                actions.Add(action);
            }
            var map = new ActionMap(name, actions);
            if (!wrapperNames.Add(name.Identifier)) throw Taken(m, where, name, "the wrapper");
            if (!typeNames.Add(map.StructName) || !typeNames.Add(map.InterfaceName)) throw Taken(m, where, name, "another type of the wrapper", "Actions");
            maps.Add(map);
        }

        var schemes = new List<NamedPart>();
        var schemesNode = Array(root, "", "controlSchemes");
        for (int si = 0; si < (schemesNode?.Items.Count ?? 0); si++)
        {
            string where = $"controlSchemes[{si}]";
            var s = RequireObject(schemesNode!.Items[si], where);
            var scheme = Name(s, where, "control scheme", "", schemes);
            if (!wrapperNames.Add(scheme.Identifier + "Scheme")) throw Taken(s, where, scheme, "the wrapper", "Scheme");
            schemes.Add(scheme);
        }
        return new InputMap(fileName, className, nameSpace, maps, schemes);
    }

    /// <summary>The C# name made of <paramref name="name"/>: its letters, digits and underscores; null when that is no identifier.</summary>
    public static string? Identifier(string name)
    {
        var kept = new string(name.Where(SyntaxFacts.IsIdentifierPartCharacter).ToArray());
        return SyntaxFacts.IsValidIdentifier(kept) ? kept : null;
    }

    /// <summary>The part's name and identifier; <paramref name="noun"/> and <paramref name="owner"/> say what it is ("action", " of map 'Player'").</summary>
    private static NamedPart Name(JsonNode obj, string where, string noun, string owner, IEnumerable<NamedPart> earlier)
    {
        var member = obj.Member("name") ?? throw Missing(obj, where, "name");
        var value = member.Value;
        string place = $"{where}: field 'name'";
        if (value.Kind != JsonKind.String) throw new MapFault(place, "must be a string", value.Start, value.End);
        string name = value.Text!;
        if (name.Trim().Length == 0) throw new MapFault(place, "is empty", value.Start, value.End);
        string identifier = Identifier(name)
            ?? throw new MapFault(place, $"'{name}' gives no C# name (it needs a letter or '_' first, then letters, digits or '_')", value.Start, value.End);
        foreach (var e in earlier)
        {
            if (string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase))
                throw new MapFault(place, $"'{name}' is used by an earlier {noun}{owner}", value.Start, value.End);
            if (e.Identifier == identifier)
                throw new MapFault(place, $"'{name}' and the earlier {noun} '{e.Name}' both give the C# name '{identifier}'", value.Start, value.End);
        }
        return new NamedPart(name, identifier);
    }

    private static MapFault Taken(JsonNode obj, string where, NamedPart part, string user, string suffix = "")
    {
        var value = obj.Member("name")!.Value;
        return new MapFault($"{where}: field 'name'", $"'{part.Name}' gives the C# name '{part.Identifier}{suffix}', which {user} already uses", value.Start, value.End);
    }

    private static JsonNode RequireObject(JsonNode node, string where)
        => node.Kind == JsonKind.Object ? node : throw new MapFault(where, "must be a JSON object", node.Start, node.End);

    /// <summary>The array of <paramref name="field"/>; null when it is absent or null.</summary>
    private static JsonNode? Array(JsonNode obj, string where, string field)
    {
        var member = obj.Member(field);
        if (member is null || member.Value.Kind == JsonKind.Null) return null;
        if (member.Value.Kind != JsonKind.Array) throw new MapFault(Place(where, field), "must be an array", member.Value.Start, member.Value.End);
        return member.Value;
    }

    private static MapFault Missing(JsonNode obj, string where, string field) => new(Place(where, field), "is missing", obj.Start, obj.Start + 1);

    private static string Place(string where, string field) => where.Length == 0 ? $"field '{field}'" : $"{where}: field '{field}'";
}
