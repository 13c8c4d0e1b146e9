using System.Numerics;
using Deadlane.Engine.Rendering;
using Deadlane.Game.Art;

namespace Deadlane.Game.Tests.Art;

/// <summary>
/// The shape cues' meshes: the speed track's patterns lie on the strip in a darker shade of its colour, the
/// chevrons point along the run (+Z) and the bars run across it; the grenade point's marks are flat, white and no
/// wider than its pad.
/// </summary>
public class CueMeshTests
{
    private static Mesh Built(string name) => PropMeshes.Build(name) ?? throw new Xunit.Sdk.XunitException($"no mesh '{name}'");

    private static List<Vector3> PatternVertices(Mesh mesh) =>
        mesh.Vertices.Where((_, i) => MathF.Abs(mesh.Colors[i].X - CueMeshes.PatternShade) < 1e-4f).ToList();

    [Theory]
    [InlineData(CueMeshes.SpeedStripChevrons)]
    [InlineData(CueMeshes.SpeedStripBars)]
    public void A_track_pattern_lies_on_the_plain_strip_in_a_darker_shade(string name)
    {
        var plain = Built(LevelMeshes.SpeedStrip);
        var patterned = Built(name);
        // The strip itself is the plain one, to the vertex.
        Assert.Equal(plain.Vertices, patterned.Vertices.Take(plain.Vertices.Length));
        var pattern = PatternVertices(patterned);
        Assert.Equal(patterned.Vertices.Length - plain.Vertices.Length, pattern.Count);
        Assert.All(pattern, v =>
        {
            Assert.InRange(v.Y, 0.04f, 0.07f);
            Assert.InRange(v.X, -1.2f, 1.2f);
            Assert.InRange(v.Z, -4f, 4f);
        });
    }

    [Fact]
    public void The_chevrons_point_along_the_run()
    {
        var pattern = PatternVertices(Built(CueMeshes.SpeedStripChevrons));
        // Four chevrons, their tips 2 m apart; each one's foremost corner is on the centre line and its rearmost at a side.
        foreach (float tip in new[] { -2.4f, -0.4f, 1.6f, 3.6f })
        {
            var one = pattern.Where(v => v.Z > tip - 1.2f && v.Z < tip + 0.4f).ToList();
            Assert.NotEmpty(one);
            var front = one.MaxBy(v => v.Z);
            var back = one.MinBy(v => v.Z);
            Assert.True(MathF.Abs(front.X) < 0.2f, $"the chevron at {tip} leads at x {front.X}, not on the centre line");
            Assert.True(MathF.Abs(back.X) > 0.6f, $"the chevron at {tip} trails at x {back.X}, not at a side");
        }
    }

    [Fact]
    public void The_bars_run_across_the_strip()
    {
        var pattern = PatternVertices(Built(CueMeshes.SpeedStripBars));
        foreach (var bar in pattern.GroupBy(v => MathF.Round(v.Z)))
        {
            float across = bar.Max(v => v.X) - bar.Min(v => v.X), along = bar.Max(v => v.Z) - bar.Min(v => v.Z);
            Assert.True(across > 5f * along, $"the bar at z {bar.Key} is {across} across and {along} along");
        }
    }

    [Theory]
    [InlineData(CueMeshes.GrenadeTarget)]
    [InlineData(CueMeshes.GrenadeCross)]
    public void A_grenade_mark_is_flat_white_and_fits_the_pad(string name)
    {
        var mesh = Built(name);
        Assert.All(mesh.Colors, c => Assert.Equal(Vector4.One, c));
        Assert.All(mesh.Vertices, v =>
        {
            Assert.InRange(v.Y, -0.011f, 0.011f);
            Assert.InRange(v.X, -1.1f, 1.1f);
            Assert.InRange(v.Z, -0.45f, 0.45f);
        });
    }

    [Fact]
    public void The_armed_target_is_round_with_a_bulls_eye_and_the_cross_has_nothing_at_the_ring()
    {
        static int Near(Mesh m, float radius) => m.Vertices.Count(v => MathF.Abs(new Vector2(v.X, v.Z).Length() - radius) < 0.05f);
        var target = Built(CueMeshes.GrenadeTarget);
        var cross = Built(CueMeshes.GrenadeCross);
        // The target has corners all round its ring and at its centre; the cross's arms only pass the ring at four places.
        Assert.True(Near(target, 0.36f) > 50, "the target has no ring");
        Assert.True(Near(target, 0.12f) > 10, "the target has no bull's-eye");
        Assert.True(Near(cross, 0.36f) < Near(target, 0.36f) / 4);
    }
}
