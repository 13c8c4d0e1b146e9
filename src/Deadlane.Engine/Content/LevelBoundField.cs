using System.Text.Json;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Content;

/// <summary>
/// A field of a template's component whose value names objects of the level that places the template
/// (<c>{"levelRef": id}</c>: a shared screen's button calling the level's status keeper). The template itself
/// leaves the field unset; each use reads the value again against its own level. Plain <c>ref</c>s in the same
/// value name the template's own objects, found through <see cref="FindInside"/>, so that on a copy they name
/// the copy's counterparts.
/// </summary>
internal sealed record LevelBoundField(
    Component Target, string Member, JsonElement Value, Site Site, Func<string, SceneObject?> FindInside)
{
    public const string Key = "levelRef";

    /// <summary>The same field on a copy, given each original object and component's counterpart in it.</summary>
    public LevelBoundField OnCopy(IReadOnlyDictionary<object, object> counterparts)
    {
        var inside = FindInside;
        return this with
        {
            Target = (Component)counterparts[Target],
            FindInside = id => inside(id) is { } original && counterparts.TryGetValue(original, out var copy) ? (SceneObject)copy : null,
        };
    }

    /// <summary>Whether a value names an object of the level anywhere inside it.</summary>
    public static bool NamesLevel(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Array)
        {
            foreach (var e in v.EnumerateArray())
                if (NamesLevel(e)) return true;
        }
        else if (v.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in v.EnumerateObject())
                if (p.Name == Key || NamesLevel(p.Value)) return true;
        }
        return false;
    }
}
