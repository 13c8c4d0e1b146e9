using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Deadlane.Bench;

/// <summary>
/// Level files the benchmarks run, generated from the shipped first level so they play what the game plays:
/// <see cref="Crowd"/> is Level1 with walkers added until it holds a given number of enemies (three zombies to
/// every dog, all wandering the navigation mesh and running at the player once it is near and ahead of them);
/// <see cref="Repeated"/> is Level1's road (ground and navigation mesh, walls, props, rigs, doors, triggers)
/// laid end to end a number of times, with one character, camera and set of screens. The files are written to the
/// temporary folder and named by their content, so every run of a benchmark loads the same bytes.
/// <see cref="Grid"/> and <see cref="TriggerSpot"/> measure how costs grow with the count of enemies and of triggers.
/// <c>dotnet run -c Release --project tests/Deadlane.Bench -- --write-level crowd 200 FILE</c> writes one out.
/// </summary>
internal static class CrowdLevels
{
    private static readonly string[] EnemyTemplates = { "Zombie", "Dog", "CagedDog" };

    /// <summary>Level1 with walkers added until <paramref name="enemies"/> enemies stand on its road.</summary>
    public static string Crowd(int enemies) => Write($"Crowd{enemies}", CrowdText(enemies));

    /// <summary>Level1's road laid end to end <paramref name="copies"/> times (200 m apart).</summary>
    public static string Repeated(int copies) => Write($"Level1x{copies}", RepeatedText(copies));

    /// <summary>
    /// Level1 with <paramref name="count"/> copies of an enemy template (Zombie or Dog) on a square grid 4 m
    /// apart beside its road, on a floor of their own: each stands apart from the others, so the work of a load
    /// and of a frame is the enemies' own, <paramref name="count"/> times over.
    /// </summary>
    public static string Grid(string template, int count) => Write($"{template}Grid{count}", GridText(template, count));

    /// <summary>A level of nothing but <paramref name="count"/> static 1 m trigger boxes in one spot, each inside every other.</summary>
    public static string TriggerSpot(int count) => Write($"TriggerSpot{count}", TriggerSpotText(count));

    public static string GridText(string template, int count)
    {
        var level = ReadLevel1();
        level["name"] = $"{template}Grid{count}";
        var objects = level["objects"]!.AsArray();
        int side = (int)Math.Ceiling(Math.Sqrt(count));
        objects.Add(JsonNode.Parse("""
            {"name": "GridFloor", "position": [0, -0.5, 0], "components": [{"type": "BoxCollider", "Size": [800, 1, 800]}]}
            """));
        for (int i = 0; i < count; i++)
            objects.Add(new JsonObject
            {
                ["template"] = template,
                ["name"] = $"Grid{i}",
                ["position"] = Vector(-2f * side + 4f * (i % side), 0.02f, 8f + 4f * (i / side)),
            });
        return level.ToJsonString();
    }

    public static string TriggerSpotText(int count)
    {
        var objects = new JsonArray();
        for (int i = 0; i < count; i++)
            objects.Add(JsonNode.Parse($$"""
                {"name": "Spot{{i}}", "position": [0, 1, 0], "components": [{"type": "BoxCollider", "IsTrigger": true, "Size": [1, 1, 1]}]}
                """));
        return new JsonObject { ["name"] = $"TriggerSpot{count}", ["objects"] = objects }.ToJsonString();
    }

    /// <summary>The enemies of the shipped Level1 (zombies and dogs, caged or not).</summary>
    public static int Level1Enemies() => ReadLevel1()["objects"]!.AsArray().Count(IsEnemy);

    public static string CrowdText(int enemies)
    {
        var level = ReadLevel1();
        level["name"] = $"Crowd{enemies}";
        var objects = level["objects"]!.AsArray();
        int have = objects.Count(IsEnemy);
        // The walkers go in before the screens, where Level1's own enemies stand.
        int at = IndexOf(objects, o => (string?)o!["template"] == "InventoryScreen");
        var random = new Random(enemies);
        for (int i = 0; have + i < enemies; i++)
        {
            bool dog = i % 4 == 3;
            float x = -4f + 8f * (float)random.NextDouble();
            float z = 8f + 196f * (float)random.NextDouble();
            string id = $"crowd{i}";
            var walker = new JsonObject
            {
                ["template"] = dog ? "Dog" : "Zombie",
                ["id"] = id,
                ["name"] = $"Crowd{i}",
                ["position"] = Vector(x, 0.02f, z),
                ["rotation"] = Vector(0, random.Next(360), 0),
            };
            if (!dog)
            {
                walker["components"] = new JsonArray(
                    JsonNode.Parse("""{"type": "NavMeshAgent", "Speed": 0.9, "StoppingDistance": 0.2}"""),
                    JsonNode.Parse($$"""
                        {"type": "RandomMovement", "enemyAnimations": {"ref": "{{id}}"}, "isDead": {"ref": "{{id}}"},
                         "wanderRadius": 4, "wanderTimer": 5, "detectionDis": 12, "walkable": true}
                        """));
            }
            objects.Insert(at++, walker);
        }
        return level.ToJsonString();
    }

    public static string RepeatedText(int copies)
    {
        var level = ReadLevel1();
        level["name"] = $"Level1x{copies}";
        var objects = level["objects"]!.AsArray();
        var road = objects.Where(IsRoad).Select(o => o!.DeepClone()).ToList();
        var ids = new HashSet<string>();
        foreach (var o in road) CollectIds(o, ids);
        int at = IndexOf(objects, o => (string?)o!["template"] == "InventoryScreen");
        for (int k = 1; k < copies; k++)
        {
            foreach (var original in road)
            {
                var copy = original.DeepClone();
                Rename(copy, ids, $"_{k}");
                if (copy["name"] is JsonValue name) copy["name"] = $"{(string)name!}_{k}";
                var p = copy["position"]!.AsArray();
                p[2] = (float)p[2]! + 200f * k;
                objects.Insert(at++, copy);
            }
        }
        return level.ToJsonString();
    }

    private static bool IsEnemy(JsonNode? o) => o?["template"] is JsonValue t && EnemyTemplates.Contains((string)t!);

    // The road: whatever stands at a place on it, apart from the character and its start door.
    private static bool IsRoad(JsonNode? o) =>
        o?["position"] is not null && (string?)o["template"] != "Character" && (string?)o["id"] != "startDoorSelf"
        && (string?)o["name"] != "SecurityCamera";

    private static void CollectIds(JsonNode? node, HashSet<string> ids)
    {
        if (node is JsonObject obj)
        {
            if (obj["id"] is JsonValue v && v.TryGetValue(out string? id)) ids.Add(id);
            foreach (var (_, child) in obj) CollectIds(child, ids);
        }
        else if (node is JsonArray array)
            foreach (var child in array) CollectIds(child, ids);
    }

    private static void Rename(JsonNode? node, HashSet<string> ids, string suffix)
    {
        if (node is JsonObject obj)
        {
            foreach (string key in new[] { "id", "ref" })
                if (obj[key] is JsonValue v && v.TryGetValue(out string? s) && ids.Contains(s)) obj[key] = s + suffix;
            foreach (var (_, child) in obj.ToList()) Rename(child, ids, suffix);
        }
        else if (node is JsonArray array)
            foreach (var child in array) Rename(child, ids, suffix);
    }

    private static int IndexOf(JsonArray objects, Func<JsonNode?, bool> match)
    {
        for (int i = 0; i < objects.Count; i++)
            if (match(objects[i])) return i;
        return objects.Count;
    }

    private static JsonArray Vector(float x, float y, float z) =>
        new(JsonValue.Create(MathF.Round(x, 2)), JsonValue.Create(MathF.Round(y, 2)), JsonValue.Create(MathF.Round(z, 2)));

    private static JsonObject ReadLevel1()
    {
        string text = File.ReadAllText(Path.Combine(BenchAssets.Locate(), "levels", "Level1.json"));
        return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
    }

    private static string Write(string name, string text)
    {
        string folder = Path.Combine(Path.GetTempPath(), "deadlane-bench-levels");
        Directory.CreateDirectory(folder);
        uint hash = 2166136261;
        foreach (char c in text) hash = (hash ^ c) * 16777619;
        string path = Path.Combine(folder, $"{name}-{hash:x8}.json");
        if (!File.Exists(path)) File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Handles <c>--write-level KIND N FILE</c>, KIND one of crowd, repeated, zombies, dogs (<see cref="Grid"/>) and
    /// triggers (<see cref="TriggerSpot"/>); false for other arguments.
    /// </summary>
    public static bool WriteFromCommandLine(string[] args)
    {
        if (args.Length != 4 || args[0] != "--write-level") return false;
        int n = int.Parse(args[2], CultureInfo.InvariantCulture);
        string text = args[1] switch
        {
            "crowd" => CrowdText(n),
            "zombies" => GridText("Zombie", n),
            "dogs" => GridText("Dog", n),
            "triggers" => TriggerSpotText(n),
            _ => RepeatedText(n),
        };
        File.WriteAllText(args[3], text);
        Console.WriteLine($"wrote {args[3]}");
        return true;
    }
}
