using System.Text.Json;
using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Scenes;

/// <summary>
/// The scenes of the build in index order, read from a JSON array such as
/// <c>[{"name": "Title", "index": 0, "path": "levels/Title.json"}]</c> (paths relative to the file).
/// An object form <c>{"start": "Stage1", "scenes": [...]}</c> also names the scene a run starts with.
/// Contract: names and indices are unique and indices run 0..n-1; anything else is a
/// <see cref="ContentException"/> naming the file and the entry.
/// </summary>
public sealed class BuildList
{
    private readonly List<BuildEntry> entries;

    public BuildList(IEnumerable<BuildEntry> entries, string? start = null)
    {
        this.entries = entries.OrderBy(e => e.Index).ToList();
        Start = start;
    }

    /// <summary>The scene a run starts with when none is asked for: the file's "start" name, else build index 0.</summary>
    public string? Start { get; }

    public BuildEntry? StartEntry => Start is null ? ByIndex(0) : ByName(Start);

    public IReadOnlyList<BuildEntry> Entries => entries;

    public BuildEntry? ByName(string name) => entries.FirstOrDefault(e => e.Name == name);
    public BuildEntry? ByIndex(int index) => index >= 0 && index < entries.Count ? entries[index] : null;

    public static BuildList Load(string file)
    {
        return Parse(Deadlane.Engine.Content.ContentText.Read(file), file);
    }

    public static BuildList Parse(string json, string file)
    {
        string folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file)) ?? ".";
        JsonDocument doc;
        doc = Deadlane.Engine.Content.ContentText.Parse(json, file);
        using (doc)
        {
            var root = doc.RootElement;
            string? start = null;
            if (root.ValueKind == JsonValueKind.Object)
            {
                if (root.TryGetProperty("start", out var s))
                    start = s.ValueKind == JsonValueKind.String ? Deadlane.Engine.Content.ContentNames.Checked(s.GetString()!, file, null, "start") : throw new ContentException(file, null, "start", "must name a scene of the list");
                if (root.TryGetProperty("scenes", out var scenes)) root = scenes;
            }
            if (root.ValueKind != JsonValueKind.Array) throw new ContentException(file, null, null, "must be an array of scenes (or an object with \"scenes\")");
            var list = new List<BuildEntry>();
            int position = 0;
            foreach (var e in root.EnumerateArray())
            {
                string where = $"scenes[{position}]";
                if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, where, null, "must be an object");
                string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new ContentException(file, where, "name", "is missing or not a string");
                int index = e.TryGetProperty("index", out var i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int iv) ? iv : throw new ContentException(file, where, "index", "is missing or not an integer");
                Deadlane.Engine.Content.ContentNames.Checked(name, file, where, "name");
                string path = e.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String
                    ? Deadlane.Engine.Content.ContentNames.Checked(p.GetString()!, file, where, "path") : $"levels/{name}.json";
                if (list.Any(x => x.Name == name)) throw new ContentException(file, where, "name", $"{MessageText.Quote(name)} is listed twice");
                if (list.Any(x => x.Index == index)) throw new ContentException(file, where, "index", $"{index} is used twice");
                list.Add(new BuildEntry(name, index, System.IO.Path.GetFullPath(System.IO.Path.Combine(folder, path))));
                position++;
            }
            var ordered = list.OrderBy(x => x.Index).ToList();
            for (int k = 0; k < ordered.Count; k++)
                if (ordered[k].Index != k) throw new ContentException(file, $"scene {MessageText.Quote(ordered[k].Name)}", "index", $"indices must run 0..{ordered.Count - 1} without gaps; {k} is missing");
            if (start is not null && ordered.All(e => e.Name != start))
                throw new ContentException(file, null, "start", $"names {MessageText.Quote(start)}, which is not in the list");
            return new BuildList(ordered, start);
        }
    }
}
