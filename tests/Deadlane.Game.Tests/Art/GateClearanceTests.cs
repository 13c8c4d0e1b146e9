using System.Numerics;
using System.Text.Json;
using Deadlane.Game.Art;
using Deadlane.Tests.Shared;

namespace Deadlane.Game.Tests.Art;

/// <summary>
/// The follow camera rides with the character at its pivot's height, as far to either side as the character may
/// go, and its near plane reaches a little round it. No gate (the hub's and the checkpoints' pillars and beam) and
/// no door that a shipped level places may come within that reach, or the camera passes through it and the
/// screen fills with its inside.
/// </summary>
public class GateClearanceTests
{
    private static readonly JsonDocumentOptions Json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static JsonElement Read(string path) => JsonDocument.Parse(File.ReadAllText(path), Json).RootElement;

    private static float F(JsonElement e, string name) => e.GetProperty(name).GetSingle();

    /// <summary>The box the camera's near plane sweeps along the lane: x from -right to right, y from low to high.</summary>
    private static (float right, float low, float high) CameraReach()
    {
        var character = Read(RepositoryAssets.Under(Path.Combine("templates", "Character.json")));
        var move = character.GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == "PlayerMove");
        var pivot = character.GetProperty("children").EnumerateArray().First(c => c.GetProperty("name").GetString() == "CameraPivot");
        var camera = pivot.GetProperty("children")[0].GetProperty("components").EnumerateArray()
            .First(c => c.GetProperty("type").GetString() == "Camera");
        float near = F(camera, "Near");
        float halfHeight = near * MathF.Tan(F(camera, "FieldOfView") * MathF.PI / 360f);
        float halfWidth = halfHeight * 16f / 9f;
        // The near plane's corners, however the stick tilts the camera, lie within this distance of its position.
        float reach = MathF.Sqrt(near * near + halfHeight * halfHeight + halfWidth * halfWidth);
        float height = pivot.GetProperty("position")[1].GetSingle();
        return (F(move, "boundaryXMax") + reach, height - reach, height + reach);
    }

    public static TheoryData<string, string, string> GatesAndDoors()
    {
        var cases = new TheoryData<string, string, string>();
        foreach (var level in new[] { "Level1", "Level2", "Level3" })
            foreach (var o in Read(RepositoryAssets.Under(Path.Combine("levels", level + ".json"))).GetProperty("objects").EnumerateArray())
            {
                if (!o.TryGetProperty("components", out var components)) continue;
                foreach (var c in components.EnumerateArray())
                    if (c.GetProperty("type").GetString() == "MeshFilter" && c.GetProperty("Mesh").GetString() is LevelMeshes.Hub or LevelMeshes.DoorPanel)
                        cases.Add(level, o.GetProperty("name").GetString()!, c.GetProperty("Mesh").GetString()!);
            }
        return cases;
    }

    [Fact]
    public void Every_level_has_gates_and_doors_to_check()
    {
        var found = GatesAndDoors().Select(row => (string)row[2]).ToHashSet();
        Assert.Contains(LevelMeshes.Hub, found);
        Assert.Contains(LevelMeshes.DoorPanel, found);
    }

    [Theory]
    [MemberData(nameof(GatesAndDoors))]
    public void The_follow_camera_passes_a_gate_or_door_without_touching_it(string level, string name, string meshName)
    {
        var o = Read(RepositoryAssets.Under(Path.Combine("levels", level + ".json"))).GetProperty("objects").EnumerateArray()
            .First(x => x.TryGetProperty("name", out var n) && n.GetString() == name);
        Assert.False(o.TryGetProperty("rotation", out _), $"{name} is turned: this check takes gates and doors square to the lane");
        Assert.False(o.TryGetProperty("scale", out _), $"{name} is scaled");
        var at = o.TryGetProperty("position", out var p) ? new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle()) : Vector3.Zero;

        var mesh = PropMeshes.Build(meshName)!;
        var (right, low, high) = CameraReach();
        // A sliding door moves along x only, so its height alone keeps it clear; a gate stands where it is placed.
        bool slides = meshName == LevelMeshes.DoorPanel;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]] + at;
            var b = mesh.Vertices[mesh.Indices[t + 1]] + at;
            var c = mesh.Vertices[mesh.Indices[t + 2]] + at;
            float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
            float minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), maxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
            bool acrossX = slides || (maxX > -right && minX < right);
            bool acrossY = maxY > low && minY < high;
            Assert.False(acrossX && acrossY,
                $"{level} {name}: a face at x {minX:0.00}..{maxX:0.00}, y {minY:0.00}..{maxY:0.00} is within the camera's reach (x ±{right:0.00}, y {low:0.00}..{high:0.00})");
        }
    }
}
