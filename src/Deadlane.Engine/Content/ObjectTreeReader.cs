using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Content;

/// <summary>
/// Reads object trees of one file (a level's objects or a template) into scene objects that belong to no
/// scene and have run no hooks. First every object and component is made and every id noted, then
/// <see cref="Finish"/> sets the component fields, so references may point forward in the file. A template's
/// fields that name objects of its level are not set but kept in <see cref="LevelBound"/>; a level's reader sets
/// those of each copy it makes against its own objects, a template's reader passes them on to its own uses.
/// </summary>
internal sealed class ObjectTreeReader
{
    private static readonly HashSet<string> objectKeys = new(StringComparer.Ordinal)
        { "id", "name", "tag", "layer", "active", "position", "rotation", "scale", "children", "components" };
    private static readonly HashSet<string> templateUseKeys = new(objectKeys, StringComparer.Ordinal) { "template", "set" };
    /// <summary>
    /// ReadComponent consumes these two keys itself, so they are handed to BindFields as reserved
    /// instead of being taken for fields.
    /// </summary>
    private static readonly HashSet<string> componentReserved = new(StringComparer.Ordinal) { "type", "enabled" };
    /// <summary>
    /// An override names its type by the entry's key, so "type" is not reserved here.
    /// </summary>
    private static readonly HashSet<string> overrideReserved = new(StringComparer.Ordinal) { "enabled" };

    private readonly GameContent content;
    private readonly string file;
    private readonly Dictionary<string, SceneObject> ids = new(StringComparer.Ordinal);
    private readonly List<Action> pending = new();
    private readonly ValueReader values;
    private readonly List<LevelBoundField>? levelBound;

    /// <param name="template">Whether the file is a template, which may name objects of the level that places it.</param>
    public ObjectTreeReader(GameContent content, string file, bool template = false)
    {
        this.content = content;
        this.file = file;
        if (template)
        {
            levelBound = new List<LevelBoundField>();
            values = new ValueReader(content, FindId, deferLevelBound: (target, member, value, site) =>
                levelBound.Add(new LevelBoundField(target, member, value, site, FindId)));
        }
        else
        {
            values = new ValueReader(content, FindId);
        }
    }

    /// <summary>The fields, of a template, that each use sets against its level; empty for a level.</summary>
    public IReadOnlyList<LevelBoundField> LevelBound => (IReadOnlyList<LevelBoundField>?)levelBound ?? Array.Empty<LevelBoundField>();

    /// <summary>The objects this reader has made, template copies counted whole (see <see cref="ContentLimits.MaxObjectsPerLoad"/>).</summary>
    public int Objects { get; private set; }

    private SceneObject? FindId(string id) => ids.TryGetValue(id, out var o) ? o : null;

    /// <summary>
    /// Reads one object (and its subtree). <paramref name="slot"/> names it until its name is known
    /// ("objects[2]"); an object without a name takes its template's, else <paramref name="defaultName"/>.
    /// </summary>
    public SceneObject Read(JsonElement e, string? parentPath, string slot, string? defaultName = null)
    {
        var site = new Site(file, parentPath is null ? slot : $"{parentPath}/{slot}", null);
        if (e.ValueKind != JsonValueKind.Object) throw ValueReader.Expected(site, "an object", e);

        string? id = OptionalString(e, "id", site);
        if (id is not null && id.Length == 0) throw site.At("id").Fault("is empty");
        string? name = OptionalString(e, "name", site);
        string? templateName = e.TryGetProperty("template", out var t)
            ? (t.ValueKind == JsonValueKind.String ? ContentNames.Checked(t.GetString()!, site.At("template")) : throw ValueReader.Expected(site.At("template"), "a template name", t))
            : null;

        string label = name ?? templateName ?? defaultName ?? "Object";
        string path = parentPath is null ? label : $"{parentPath}/{label}";
        site = site with { Where = id is not null ? $"object {MessageText.Quote(id)}" : $"object {MessageText.Quote(path)}" };

        var keys = templateName is null ? objectKeys : templateUseKeys;
        foreach (var p in e.EnumerateObject())
            if (!keys.Contains(p.Name))
                throw site.At(p.Name).Fault(p.Name == "set" ? "is only for a template use" : "is not a property of an object");

        SceneObject obj;
        if (templateName is not null)
        {
            var template = content.Templates.Find(templateName) ?? throw site.At("template").Fault($"{MessageText.Quote(templateName)} is not a known template");
            Made(content.Templates.ObjectsOf(templateName), site);
            var counterparts = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            obj = SceneObjectCloner.Clone(template, counterparts);
            if (name is not null) obj.Name = name;
            foreach (var field in content.Templates.LevelBoundFields(templateName)) BindToLevel(field.OnCopy(counterparts), site);
        }
        else
        {
            Made(1, site);
            obj = new SceneObject(label);
        }

        if (id is not null && !ids.TryAdd(id, obj)) throw site.At("id").Fault($"{MessageText.Quote(id)} is used by another object of this file");

        if (OptionalString(e, "tag", site) is { } tag) obj.Tag = tag;
        if (e.TryGetProperty("layer", out var layer)) obj.Layer = ObjectLayer(layer, site.At("layer"));
        if (e.TryGetProperty("active", out var active)) obj.SetActive((bool)values.Read(active, typeof(bool), site.At("active"))!);
        if (e.TryGetProperty("position", out var position)) obj.Transform.LocalPosition = (Vector3)values.Read(position, typeof(Vector3), site.At("position"))!;
        if (e.TryGetProperty("rotation", out var rotation)) obj.Transform.LocalRotation = MathX.Euler((Vector3)values.Read(rotation, typeof(Vector3), site.At("rotation"))!);
        if (e.TryGetProperty("scale", out var scale)) obj.Transform.LocalScale = (Vector3)values.Read(scale, typeof(Vector3), site.At("scale"))!;

        if (templateName is not null && e.TryGetProperty("set", out var set)) ReadOverrides(obj, templateName, set, site.At("set"));

        if (e.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw ValueReader.Expected(site.At("components"), "an array of components", components);
            int i = 0;
            foreach (var c in components.EnumerateArray()) ReadComponent(obj, c, site, i++);
        }

        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw ValueReader.Expected(site.At("children"), "an array of objects", children);
            int i = 0;
            foreach (var c in children.EnumerateArray())
            {
                var child = Read(c, path, $"children[{i++}]");
                child.Transform.SetParent(obj.Transform, keepWorld: false);
            }
        }
        return obj;
    }

    /// <summary>Counts objects before they are made, so that content far over the limit stops before it fills the memory.</summary>
    private void Made(int objects, in Site site)
    {
        content.Tally.Add(objects, file, site.Where);
        Objects += objects;
    }

    /// <summary>Sets the fields of every component read so far; references resolve against the whole file.</summary>
    public void Finish()
    {
        foreach (var bind in pending) bind();
        pending.Clear();
    }

    private void ReadComponent(SceneObject obj, JsonElement c, Site objectSite, int index)
    {
        var slot = objectSite.At($"components[{index}]");
        if (c.ValueKind != JsonValueKind.Object) throw ValueReader.Expected(slot, "a component object", c);
        if (!c.TryGetProperty("type", out var typeName)) throw objectSite.At($"components[{index}].type").Fault("is missing");
        if (typeName.ValueKind != JsonValueKind.String) throw ValueReader.Expected(objectSite.At($"components[{index}].type"), "a component type name", typeName);
        var type = content.Components.Find(ContentNames.Checked(typeName.GetString()!, objectSite.At($"components[{index}].type")), out string? problem)
            ?? throw objectSite.At($"components[{index}].type").Fault(problem!);

        if (type.IsDefined(typeof(OnePerObjectAttribute), inherit: true) && obj.GetComponent(type) is not null)
            throw objectSite.At($"components[{index}].type").Fault($"is a second {type.Name}; an object carries at most one");

        Component component;
        try { component = (Component)Activator.CreateInstance(type)!; }
        catch (TargetInvocationException ex) { throw slot.Fault($"{type.Name} could not be made: {ValueReader.OneLine(ex.InnerException?.Message ?? ex.Message)}"); }
        obj.AttachComponent(component);
        if (c.TryGetProperty("enabled", out var enabled))
            component.Enabled = (bool)values.Read(enabled, typeof(bool), objectSite.At($"{type.Name}.enabled"))!;

        pending.Add(() =>
        {
            values.BindFields(component, c, objectSite, type.Name, componentReserved);
            ValueReader.CheckRequired(component, objectSite, type.Name, member => IsLevelBound(component, member));
        });
    }

    private void ReadOverrides(SceneObject copy, string templateName, JsonElement set, Site site)
    {
        if (set.ValueKind != JsonValueKind.Object) throw ValueReader.Expected(site, "an object of component types", set);
        foreach (var entry in set.EnumerateObject())
        {
            var at = site with { Field = $"set.{entry.Name}" };
            var type = content.Components.Find(ContentNames.Checked(entry.Name, at), out string? problem) ?? throw at.Fault(problem!);
            var component = FindInTree(copy, type) ?? throw at.Fault($"the template {MessageText.Quote(templateName)} has no {type.Name}");
            var fields = entry.Value;
            if (fields.ValueKind != JsonValueKind.Object) throw ValueReader.Expected(at, "an object of field values", fields);
            if (fields.TryGetProperty("enabled", out var enabled))
                component.Enabled = (bool)values.Read(enabled, typeof(bool), site.At($"{type.Name}.enabled"))!;
            // What the use sets replaces what the template would have set against the level.
            levelBound?.RemoveAll(b => ReferenceEquals(b.Target, component) && fields.TryGetProperty(b.Member, out _));
            pending.Add(() => values.BindFields(component, fields, site with { Field = null }, type.Name, overrideReserved));
        }
    }

    /// <summary>
    /// A copy's field that names objects of the level: a level sets it once its ids are all known (before the
    /// use's own overrides, which win), naming the field in the template; a template keeps it for its own uses.
    /// </summary>
    private void BindToLevel(LevelBoundField field, Site use)
    {
        if (levelBound is not null)
        {
            levelBound.Add(field);
            return;
        }
        var at = new Site(file, $"{use.Where} ({Path.GetFileName(field.Site.File)}: {field.Site.Where})", field.Site.Field);
        var reader = new ValueReader(content, field.FindInside, FindId);
        pending.Add(() => reader.BindMember(field.Target, field.Member, field.Value, at));
    }

    private bool IsLevelBound(Component component, string member) =>
        levelBound is not null && levelBound.Exists(b => ReferenceEquals(b.Target, component) && b.Member == member);

    /// <summary>The first component of the type on the copy's root, else depth first in its children.</summary>
    private static Component? FindInTree(SceneObject obj, Type type)
    {
        // A subclass of the type matches too. The search is depth first, so a match on a
        // grandchild under the first child wins over one on the second child itself.
        foreach (var c in obj.Components)
            if (type.IsInstanceOfType(c)) return c;
        foreach (var child in obj.Transform.Children)
            if (FindInTree(child.SceneObject, type) is { } found) return found;
        return null;
    }

    private int ObjectLayer(JsonElement v, Site s)
    {
        if (v.ValueKind == JsonValueKind.String) return values.Layer(ContentNames.Checked(v.GetString()!, s), s);
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n is >= 0 and < 32) return n;
        throw ValueReader.Expected(s, "a layer name or a layer number 0..31", v);
    }

    private static string? OptionalString(JsonElement e, string key, Site site)
    {
        if (!e.TryGetProperty(key, out var v)) return null;
        // id, name and tag: names, each.
        return v.ValueKind == JsonValueKind.String ? ContentNames.Checked(v.GetString()!, site.At(key)) : throw ValueReader.Expected(site.At(key), "a string", v);
    }
}
