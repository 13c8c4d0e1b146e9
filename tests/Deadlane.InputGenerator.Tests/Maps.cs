using System.Text.Json.Nodes;
using Deadlane.Tests.Shared;

namespace Deadlane.InputGenerator.Tests;

/// <summary>Map texts for the tests: the shipped map, and the shipped map with an action added.</summary>
internal static class Maps
{
    public const string FileName = "PlayerInput.inputactions";

    public static string Shipped => File.ReadAllText(Path.Combine(RepositoryAssets.Under("input"), FileName));

    /// <summary><paramref name="map"/> with a Button action <paramref name="name"/> on its first map, bound to <paramref name="control"/>.</summary>
    public static string WithButton(string map, string name, string control)
    {
        var root = JsonNode.Parse(map)!;
        var first = root["maps"]![0]!;
        first["actions"]!.AsArray().Add(new JsonObject { ["name"] = name, ["type"] = "Button", ["id"] = Guid.NewGuid().ToString() });
        first["bindings"]!.AsArray().Add(new JsonObject { ["path"] = control, ["action"] = name, ["groups"] = ";Keyboard&Mouse" });
        return root.ToJsonString();
    }

    /// <summary>A map of one map "Player" whose one Button action is <paramref name="action"/>, and the scheme Keyboard&amp;Mouse.</summary>
    public static string OneButton(string action) => new JsonObject
    {
        ["maps"] = new JsonArray(new JsonObject
        {
            ["name"] = "Player",
            ["actions"] = new JsonArray(new JsonObject { ["name"] = action, ["type"] = "Button" }),
            ["bindings"] = new JsonArray(new JsonObject { ["path"] = "<Keyboard>/space", ["action"] = action }),
        }),
        ["controlSchemes"] = new JsonArray(new JsonObject { ["name"] = "Keyboard&Mouse" }),
    }.ToJsonString();

    /// <summary>The names of the first map's actions.</summary>
    public static IReadOnlyList<string> Actions(string map) =>
        JsonNode.Parse(map)!["maps"]![0]!["actions"]!.AsArray().Select(a => (string)a!["name"]!).ToList();
}
