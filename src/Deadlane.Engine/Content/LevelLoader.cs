using System.Text.Json;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Scenes;

namespace Deadlane.Engine.Content;

/// <summary>
/// Builds scenes from level files (assets/levels/*.json; the format is in docs/level-format.md).
/// Contract: a level is read whole before anything of it reaches the runtime: objects and components are
/// made, then fields are set (references may point forward), then the roots are added, in file order, to a
/// new scene that is not live; the scene manager makes it live, so no hook runs here. Any fault throws one
/// <see cref="ContentException"/> line naming the file, the object (its id or its name path) and the field,
/// and nothing of the half-read level is kept, so the manager keeps the old scene running.
/// </summary>
public sealed class LevelLoader : ISceneSource
{
    private static readonly HashSet<string> levelKeys = new(StringComparer.Ordinal) { "name", "objects" };

    private readonly GameContent content;

    public LevelLoader(GameContent content) => this.content = content;

    /// <summary>The objects the last level read made, counted as <see cref="ContentLimits.MaxObjectsPerLoad"/> counts them.</summary>
    public long LastLoadObjects { get; private set; }

    /// <summary>Builds the scene of a build entry: its name and index come from the build list.</summary>
    public Scene Build(BuildEntry entry) => Load(entry.Path, entry.Name, entry.Index);

    /// <summary>Builds a level file; one listed in the build list gets that entry's name and index.</summary>
    public Scene BuildFromFile(string path)
    {
        string full = Path.GetFullPath(path);
        var entry = content.TryGetBuildList()?.Entries.FirstOrDefault(e => string.Equals(e.Path, full, StringComparison.Ordinal));
        return entry is not null ? Build(entry) : Load(full);
    }

    /// <summary>Reads a level file. Without a scene name the file's "name" is used, else its file name.</summary>
    public Scene Load(string file, string? sceneName = null, int buildIndex = -1)
    {
        using var doc = ContentJson.ReadFile(file);
        return Build(doc.RootElement, file, sceneName, buildIndex);
    }

    /// <summary>Reads level text; <paramref name="file"/> names it in faults and resolves nothing.</summary>
    public Scene Parse(string json, string file, string? sceneName = null, int buildIndex = -1)
    {
        using var doc = ContentJson.Parse(json, file);
        return Build(doc.RootElement, file, sceneName, buildIndex);
    }

    private Scene Build(JsonElement root, string file, string? sceneName, int buildIndex)
    {
        var site = new Site(file, null, null);
        if (root.ValueKind != JsonValueKind.Object) throw ValueReader.Expected(site, "a level object", root);
        ContentJson.OnlyKeys(root, file, null, levelKeys, "a level");
        string? fileName = null;
        if (root.TryGetProperty("name", out var n))
            fileName = n.ValueKind == JsonValueKind.String ? ContentNames.Checked(n.GetString()!, site.At("name")) : throw ValueReader.Expected(site.At("name"), "a string", n);
        if (!root.TryGetProperty("objects", out var objects)) throw site.At("objects").Fault("is missing");
        if (objects.ValueKind != JsonValueKind.Array) throw ValueReader.Expected(site.At("objects"), "an array of objects", objects);

        var reader = new ObjectTreeReader(content, file);
        var roots = new List<SceneObject>(objects.GetArrayLength());
        content.Tally.Begin();
        content.Templates.BeginLevel();
        try
        {
            int i = 0;
            foreach (var e in objects.EnumerateArray()) roots.Add(reader.Read(e, null, $"objects[{i++}]"));
            // After the fields are set: a field may name a template to copy at run time, which is built then.
            reader.Finish();
            long made = content.Templates.LevelLoadObjects(reader.Objects);
            if (made > ContentLimits.MaxObjectsPerLoad) throw LoadTally.TooMany(file, null, made);
            LastLoadObjects = made;
        }
        finally
        {
            content.Templates.EndLevel();
            content.Tally.End();
        }

        var scene = new Scene(sceneName ?? fileName ?? Path.GetFileNameWithoutExtension(file), buildIndex, file);
        foreach (var r in roots) scene.Add(r);
        return scene;
    }
}
