using System.Numerics;
using Deadlane.Engine.Rendering;

namespace Deadlane.Game.Art;

/// <summary>
/// The meshes of the shape cues, for players who cannot tell the marks' green from their red: the speed-track
/// strip with chevrons pointing along the run (+Z) or with bars across it, and the flat marks that lie on a grenade
/// point's pad (a target while armed, a cross while not). Patterns are painted darker than the strip in vertex
/// colours, so the track's material tints both and the pattern reads in any of its colours; the pad's marks are
/// white over the coloured pad.
/// </summary>
public static class CueMeshes
{
    public const string SpeedStripChevrons = "SpeedStripChevrons";
    public const string SpeedStripBars = "SpeedStripBars";
    public const string GrenadeTarget = "GrenadeTarget";
    public const string GrenadeCross = "GrenadeCross";

    /// <summary>How dark a pattern is against its strip: a share of the strip's colour.</summary>
    public const float PatternShade = 0.3f;

    // The strip: 2.4 m wide, 8 m long, its top 4 cm up; patterns lie a centimetre above, so they never fight it.
    private static readonly Vector3 StripCenter = new(0, 0.02f, 0);
    private static readonly Vector3 StripSize = new(2.4f, 0.04f, 8f);
    private const float PatternY = 0.05f;
    private const float PatternHeight = 0.01f;

    public static Mesh? Build(string name) => name switch
    {
        SpeedStripChevrons => Strip(name, Chevrons),
        SpeedStripBars => Strip(name, Bars),
        GrenadeTarget => Target(name),
        GrenadeCross => Cross(name),
        _ => null,
    };

    private static Mesh Strip(string name, Action<MeshBuilder> pattern)
    {
        var b = new MeshBuilder { Color = Vector4.One }.Box(StripCenter, StripSize);
        b.Color = new Vector4(PatternShade, PatternShade, PatternShade, 1f);
        pattern(b);
        return b.ToMesh(name);
    }

    /// <summary>Four chevrons, each two arms meeting at a point ahead (+Z) on the centre line.</summary>
    private static void Chevrons(MeshBuilder b)
    {
        const float spread = 0.8f, depth = 0.6f, width = 0.22f;
        float length = MathF.Sqrt(spread * spread + depth * depth);
        float angle = MathF.Atan2(depth, spread);
        for (int i = 0; i < 4; i++)
        {
            float tipZ = -2.4f + i * 2f;
            for (int side = -1; side <= 1; side += 2)
            {
                // An arm runs from the strip's side back of the tip up to the tip; its box lies along X before it is turned.
                var middle = new Vector3(side * spread * 0.5f, PatternY, tipZ - depth * 0.5f);
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * angle);
                b.At(middle, turn).Box(Vector3.Zero, new Vector3(length, PatternHeight, width));
            }
        }
        b.Transform = Matrix4x4.Identity;
    }

    /// <summary>Bars across the strip, a metre apart: the track is shut.</summary>
    private static void Bars(MeshBuilder b)
    {
        for (int i = 0; i < 7; i++) b.Box(new Vector3(0, PatternY, -3f + i), new Vector3(StripSize.X - 0.2f, PatternHeight, 0.22f));
    }

    /// <summary>A ring 0.84 m across with a round bull's-eye, flat on the ground.</summary>
    private static Mesh Target(string name)
    {
        var b = new MeshBuilder { Color = Vector4.One };
        const int segments = 28;
        const float radius = 0.36f, band = 0.08f;
        float chord = 2f * (radius + band * 0.5f) * MathF.Sin(MathF.PI / segments) * 1.08f;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var at = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            // Each piece of the ring is a short box across the ring's line, turned to follow it.
            b.At(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a)).Box(Vector3.Zero, new Vector3(band, PatternHeight, chord));
        }
        b.Transform = Matrix4x4.Identity;
        b.Frustum(Vector3.Zero, 0.12f, 0.12f, PatternHeight, 14, smooth: false, caps: true);
        return b.ToMesh(name);
    }

    /// <summary>An X about 0.8 m across, flat on the ground, its corners within the pad's depth.</summary>
    private static Mesh Cross(string name)
    {
        var b = new MeshBuilder { Color = Vector4.One };
        foreach (float degrees in new[] { 45f, -45f })
            b.At(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f)).Box(Vector3.Zero, new Vector3(0.74f * MathF.Sqrt(2f), PatternHeight, 0.16f));
        return b.ToMesh(name);
    }
}
