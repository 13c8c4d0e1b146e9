/*
 * Resolves field values that name something else: a template, an object or component of the scene,
 * a data asset or an engine asset. Read, in the other half of this class, picks one of these
 * methods by the field's type. Each checks the JSON's shape first, then looks the name up, and
 * throws a fault at the given Site when either step fails. Object, Transform and component
 * references meet in Referenced, which chooses between the file's own ids and the level's ids and
 * then follows an optional child path.
 */
using System.Text.Json;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Content;

// A field's value that names something else: an object or component of the scene (or of the level that places a
// template), a data record, an engine asset by name.
internal sealed partial class ValueReader
{
    /// <summary>
    /// The template form returns the shared template itself, not a copy. A value with both
    /// "template" and "ref" takes this branch and is refused by OnlyKeys.
    /// </summary>
    private SceneObject ObjectReference(JsonElement v, Site s)
    {
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("template", out var name))
        {
            OnlyKeys(v, s, "{\"template\": name}", "template");
            if (name.ValueKind != JsonValueKind.String) throw Expected(s, "a template name", name);
            string n = ContentNames.Checked(name.GetString()!, s);
            var template = content.Templates.Find(n) ?? throw s.Fault($"{MessageText.Quote(n)} is not a known template");
            // This must come after Find: the level-bound list is recorded while the template is
            // built, so asking earlier would give an empty list for one not yet used.
            if (content.Templates.LevelBoundFields(n).Count > 0)
                throw s.Fault($"holds the template {MessageText.Quote(n)}, which names objects of the level that places it and so cannot be copied at run time");
            return template;
        }
        return Referenced(v, s, allowComponent: false, "{\"ref\": id} or {\"template\": name}");
    }

    private Transform TransformReference(JsonElement v, Site s) => Referenced(v, s, allowComponent: false, "{\"ref\": id}").Transform;

    /// <summary>
    /// Without "component" the field's own type, which may be an interface, decides which component
    /// is picked; with it, the named type does.
    /// </summary>
    private object ComponentReference(JsonElement v, Type fieldType, Site s)
    {
        var target = Referenced(v, s, allowComponent: true, "{\"ref\": id} or {\"ref\": id, \"component\": type}");
        Type wanted = fieldType;
        if (v.TryGetProperty("component", out var componentName))
        {
            if (componentName.ValueKind != JsonValueKind.String) throw Expected(s, "a component type name in \"component\"", componentName);
            string n = ContentNames.Checked(componentName.GetString()!, s);
            wanted = content.Components.Find(n, out string? problem) ?? throw s.Fault(problem!);
            // The named type may only narrow the field's type, so whatever FirstComponent returns
            // can be assigned to the field.
            if (!fieldType.IsAssignableFrom(wanted)) throw s.Fault($"holds {Describe(fieldType)}, and a {wanted.Name} is not one");
        }
        // Referenced has already proved that one of the two keys is present and holds a string, so
        // neither GetProperty nor GetString can come up empty here.
        string id = (v.TryGetProperty("ref", out var r) ? r : v.GetProperty(LevelBoundField.Key)).GetString()!;
        return FirstComponent(target, wanted) ?? throw s.Fault($"refers to {MessageText.Quote(id)}, which has no {wanted.Name}");
    }

    /// <summary>
    /// Derived and implementing types match too. With several matches the first in component order
    /// wins, and destroyed ones are passed over.
    /// </summary>
    private static Component? FirstComponent(SceneObject obj, Type type)
    {
        foreach (var c in obj.Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    private SceneObject Referenced(JsonElement v, Site s, bool allowComponent, string shape)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Expected(s, shape, v);
        bool toLevel = v.TryGetProperty(LevelBoundField.Key, out var id);
        if (!toLevel && !v.TryGetProperty("ref", out id)) throw Expected(s, shape, v);
        string idKey = toLevel ? LevelBoundField.Key : "ref";
        // Only the id key that was chosen is allowed, so a value holding both "ref" and the level
        // key is a fault.
        if (allowComponent) OnlyKeys(v, s, shape, idKey, "child", "component");
        else OnlyKeys(v, s, shape, idKey, "child");
        if (id.ValueKind != JsonValueKind.String) throw Expected(s, $"an object id in \"{idKey}\"", id);
        // Tested before the level lookup, so a reader without findObject refuses both kinds of id.
        if (findObject is null) throw s.Fault("refers to a scene object, which a data asset cannot hold");
        string key = ContentNames.Checked(id.GetString()!, s);
        SceneObject found;
        if (toLevel)
        {
            if (findLevelObject is null) throw s.Fault($"names the level's object {MessageText.Quote(key)} with \"{idKey}\", which only a template may do; a level names its own objects with \"ref\"");
            found = findLevelObject(key) ?? throw s.Fault($"refers to the level's object {MessageText.Quote(key)}, which no object of the level has as its id");
        }
        else
        {
            found = findObject(key) ?? throw s.Fault($"refers to {MessageText.Quote(key)}, which no object in this file has as its id");
        }
        if (!v.TryGetProperty("child", out var child)) return found;
        if (child.ValueKind != JsonValueKind.String) throw Expected(s, "a path of child names in \"child\"", child);
        ContentNames.Checked(child.GetString()!, s);
        return Descendant(found, child.GetString()!) ?? throw s.Fault($"refers to {MessageText.Quote(key + "/" + child.GetString())}, which is not an object under {MessageText.Quote(key)}");
    }

    /// <summary>
    /// The object a "/"-separated path of names leads to below <paramref name="obj"/>, each step the first child
    /// of that name: how a file reaches inside a template copy, whose inner objects have no ids of the file's own.
    /// </summary>
    private static SceneObject? Descendant(SceneObject obj, string path)
    {
        var at = obj.Transform;
        foreach (string name in path.Split('/'))
        {
            // An empty step makes the whole path fail: "", "/a" and "a//b" all give null, which
            // the caller reports. "a/b" finds a below the start, then b below a.
            if (name.Length == 0) return null;
            var next = at.Find(name);
            if (next is null) return null;
            at = next;
        }
        return at.SceneObject;
    }

    private DataAsset DataAssetReference(JsonElement v, Type fieldType, Site s)
    {
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("asset", out var name)) throw Expected(s, "{\"asset\": name}", v);
        OnlyKeys(v, s, "{\"asset\": name}", "asset");
        if (name.ValueKind != JsonValueKind.String) throw Expected(s, "a data asset name in \"asset\"", name);
        string n = ContentNames.Checked(name.GetString()!, s);
        var asset = content.Data.Find(n) ?? throw s.Fault($"{MessageText.Quote(n)} is not a known data asset");
        // Compares the asset's run-time type, so a field of a base type takes any derived asset;
        // AnyValue relies on this by passing DataAsset itself.
        if (!fieldType.IsInstanceOfType(asset)) throw s.Fault($"holds {Describe(fieldType)}, and {MessageText.Quote(n)} is a {asset.GetType().Name}");
        return asset;
    }

    private EngineAsset EngineAssetValue(JsonElement v, Type t, Site s)
    {
        if (v.ValueKind != JsonValueKind.String) throw Expected(s, $"the name of a {t.Name}", v);
        return content.Assets.Resolve(t, ContentNames.Checked(v.GetString()!, s), out string? problem) ?? throw s.Fault(problem!);
    }
}
