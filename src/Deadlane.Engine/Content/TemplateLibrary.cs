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
/// Templates nest at most <see cref="ContentLimits.MaxTemplateNesting"/> deep, and what one load makes is held to
/// <see cref="ContentLimits.MaxObjectsPerLoad"/>; both are worked out from the files, so a template that is
/// within them is within them whatever this run built before it.
/// </summary>
public sealed class TemplateLibrary
{
    private readonly GameContent content;
    private readonly Dictionary<string, SceneObject> built = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<SceneObject>> builders = new(StringComparer.Ordinal);
    private readonly List<string> building = new();
    // Beside each template being built (and each level being read, under a null name): the templates it used.
    private readonly List<HashSet<string>> frames = new();
    private readonly Dictionary<string, Measure> measures = new(StringComparer.Ordinal);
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
        if (built.TryGetValue(name, out var done))
        {
            NoteUse(name);
            return done;
        }
        bool isBuilder = builders.TryGetValue(name, out var build);
        if (!isBuilder && !HasFile(name)) return null;
        string source = isBuilder ? $"template builder {MessageText.Quote(name)}" : Files[name];
        if (building.Contains(name))
            throw new ContentException(source, null, null, $"uses itself: {string.Join(" -> ", building.SkipWhile(n => n != name).Select(MessageText.Shown))} -> {MessageText.Shown(name)}");
        // Checked before the next file is read, so that a chain of thousands ends here and not in the stack.
        if (building.Count >= ContentLimits.MaxTemplateNesting)
            throw TooDeep(source, $"{building[0]} -> ... -> {name}", building.Count + 1);
        building.Add(name);
        frames.Add(new HashSet<string>(StringComparer.Ordinal));
        content.Tally.Begin();
        IReadOnlyList<LevelBoundField> bound = Array.Empty<LevelBoundField>();
        SceneObject root;
        try
        {
            root = isBuilder ? build!() : ReadFile(name, Files[name], out bound);
            if (root is null || root.Scene is not null || root.Transform.Parent is not null)
                throw new InvalidOperationException($"{source} must return a root object that belongs to no scene");
            measures[name] = Measured(name, source, root, frames[^1]);
            built[name] = root;
            if (bound.Count > 0) levelBound[name] = bound;
        }
        finally
        {
            content.Tally.End();
            frames.RemoveAt(frames.Count - 1);
            building.RemoveAt(building.Count - 1);
        }
        NoteUse(name);
        return root;
    }

    /// <summary>How deep a built template nests (see <see cref="ContentLimits.MaxTemplateNesting"/>); 0 for a name not built.</summary>
    public int NestingOf(string name) => measures.TryGetValue(name, out var m) ? m.Nesting : 0;

    /// <summary>The objects of a built template's own tree, its copies of other templates included; 0 for a name not built.</summary>
    public int ObjectsOf(string name) => measures.TryGetValue(name, out var m) ? m.Objects : 0;

    /// <summary>From here to <see cref="EndLevel"/>, the templates found are noted as the level's, for <see cref="LevelLoadObjects"/>.</summary>
    internal void BeginLevel() => frames.Add(new HashSet<string>(StringComparer.Ordinal));

    internal void EndLevel() => frames.RemoveAt(frames.Count - 1);

    /// <summary>
    /// The objects the level's load makes, counted from the files: its own tree (<paramref name="levelObjects"/>,
    /// copies included) and each template it uses once, however deep, whether this run built it before or not.
    /// </summary>
    internal long LevelLoadObjects(int levelObjects) => levelObjects + ObjectsToBuild(frames[^1], extra: null);

    private void NoteUse(string name)
    {
        if (frames.Count > 0) frames[^1].Add(name);
    }

    private Measure Measured(string name, string source, SceneObject root, HashSet<string> used)
    {
        int nesting = 1;
        var reach = new HashSet<string>(StringComparer.Ordinal) { name };
        foreach (string u in used)
        {
            var m = measures[u];
            nesting = Math.Max(nesting, m.Nesting + 1);
            reach.UnionWith(m.Reach);
        }
        if (nesting > ContentLimits.MaxTemplateNesting) throw TooDeep(source, $"{name} -> {Deepest(used)} -> ...", nesting);
        int objects = CountTree(root);
        var measure = new Measure(nesting, objects, reach);
        long load = ObjectsToBuild(reach, (name, objects));
        if (load > ContentLimits.MaxObjectsPerLoad) throw LoadTally.TooMany(source, null, load);
        return measure;
    }

    /// <summary>The objects of every template in <paramref name="names"/> and all they use, each counted once.</summary>
    private long ObjectsToBuild(HashSet<string> names, (string Name, int Objects)? extra)
    {
        var all = new HashSet<string>(StringComparer.Ordinal);
        foreach (string n in names)
            if (measures.TryGetValue(n, out var m)) all.UnionWith(m.Reach);
            else all.Add(n);
        long total = 0;
        foreach (string n in all) total += extra is { } e && e.Name == n ? e.Objects : measures[n].Objects;
        return total;
    }

    private string Deepest(HashSet<string> used) => used.OrderByDescending(u => measures[u].Nesting).ThenBy(u => u, StringComparer.Ordinal).First();

    private static ContentException TooDeep(string source, string chain, int nesting) =>
        new(source, null, null, $"nests templates {nesting} deep ({chain}); templates nest at most {ContentLimits.MaxTemplateNesting} deep");

    private static int CountTree(SceneObject root)
    {
        int n = 1;
        foreach (var child in root.Transform.Children) n += CountTree(child.SceneObject);
        return n;
    }

    /// <summary>What a built template is, counted: how deep it nests, the objects of its tree, and every template it reaches, itself included.</summary>
    private readonly record struct Measure(int Nesting, int Objects, HashSet<string> Reach);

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
