using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Scenes;

namespace Deadlane.Engine.Content;

/// <summary>
/// Named object templates: the files assets/templates/NAME.json (one object tree in the level object format,
/// see docs/level-format.md) and builders registered in code for rigs that are easier to generate.
/// Contract: a template is built once, on first use, and then shared; it belongs to no scene, runs no hooks
/// and is only ever copied (by a level's template use or by GameRuntime.Instantiate). A name is either a file
/// or a builder, never both. A template that uses itself, directly or through others, is a content fault.
/// A template file that fails is not kept, so each later use reports it again. A template file may name objects of
/// the level that places it (<c>{"levelRef": id}</c>); those fields are left unset on the template and set on each
/// copy a level makes, against that level's ids, so such a template cannot be copied at run time.
/// </summary>
public sealed class TemplateLibrary
{
    private readonly GameContent content;
    private readonly Dictionary<string, SceneObject> built = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<SceneObject>> builders = new(StringComparer.Ordinal);
    private readonly List<string> building = new();
    private readonly Dictionary<string, IReadOnlyList<LevelBoundField>> levelBound = new(StringComparer.Ordinal);
    private Dictionary<string, string>? files;

    internal TemplateLibrary(GameContent content) => this.content = content;

    private IReadOnlyDictionary<string, string> Files => files ??= ContentRoot.ListJson(content.Root.TemplatesFolder);

    /// <summary>Whether a file has the name; a miss reads the folder again, since files may have been added since.</summary>
    private bool HasFile(string name)
    {
        if (Files.ContainsKey(name)) return true;
        files = ContentRoot.ListJson(content.Root.TemplatesFolder);
        return files.ContainsKey(name);
    }

    /// <summary>Adds a template made in code; <paramref name="build"/> runs once, on first use, and must return a root that belongs to no scene.</summary>
    public void Register(string name, Func<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (builders.ContainsKey(name)) throw new InvalidOperationException($"a template builder named {MessageText.Quote(name)} is already registered");
        if (HasFile(name))
            throw new ContentException(Files[name], null, null, $"is named like the template {MessageText.Quote(name)} that the game builds in code; give the file another name");
        builders[name] = build;
    }

    public IEnumerable<string> Names => Files.Keys.Concat(builders.Keys).Distinct().OrderBy(n => n, StringComparer.Ordinal);

    public bool Contains(string name) => builders.ContainsKey(name) || HasFile(name);

    /// <summary>The template named <paramref name="name"/>; <see cref="KeyNotFoundException"/> when there is none.</summary>
    public SceneObject Get(string name) => Find(name) ?? throw new KeyNotFoundException($"no template is named {MessageText.Quote(name)}");

    /// <summary>The template, built on first use, or null when no file or builder has the name. A bad template file throws its <see cref="ContentException"/>.</summary>
    public SceneObject? Find(string name)
    {
        if (built.TryGetValue(name, out var done)) return done;
        bool isBuilder = builders.TryGetValue(name, out var build);
        if (!isBuilder && !HasFile(name)) return null;
        string source = isBuilder ? $"template builder {MessageText.Quote(name)}" : Files[name];
        if (building.Contains(name))
            throw new ContentException(source, null, null, $"uses itself: {string.Join(" -> ", building.SkipWhile(n => n != name).Select(MessageText.Shown))} -> {MessageText.Shown(name)}");
        building.Add(name);
        IReadOnlyList<LevelBoundField> bound = Array.Empty<LevelBoundField>();
        try
        {
            var root = isBuilder ? build!() : ReadFile(name, Files[name], out bound);
            if (root is null || root.Scene is not null || root.Transform.Parent is not null)
                throw new InvalidOperationException($"{source} must return a root object that belongs to no scene");
            built[name] = root;
            if (bound.Count > 0) levelBound[name] = bound;
            return root;
        }
        finally
        {
            building.RemoveAt(building.Count - 1);
        }
    }

    /// <summary>Builds every template now, so that a content check reports the first bad one.</summary>
    public void LoadAll()
    {
        foreach (var name in Names) Find(name);
    }

    /// <summary>The fields of a built template that each use sets against its level (empty for most templates).</summary>
    internal IReadOnlyList<LevelBoundField> LevelBoundFields(string name) =>
        levelBound.TryGetValue(name, out var fields) ? fields : Array.Empty<LevelBoundField>();

    private SceneObject ReadFile(string name, string file, out IReadOnlyList<LevelBoundField> bound)
    {
        using var doc = ContentJson.ReadFile(file);
        var reader = new ObjectTreeReader(content, file, template: true);
        var root = reader.Read(doc.RootElement, null, "root", defaultName: name);
        reader.Finish();
        bound = reader.LevelBound.ToArray();
        return root;
    }
}
