using System.Numerics;
using Deadlane.Engine.Rendering;

namespace Deadlane.Game.Art;

/// <summary>
/// The level's meshes, built in code from primitives, each once: a lane section (road, kerbs, pavements and
/// house fronts), lamps, crates, barrels, fences and the soft shadow under a figure. Props stand on the ground
/// at their origin; the lane section runs from z 0 to <see cref="SectionLength"/>, centred on x 0.
/// </summary>
public static class PropMeshes
{
    public const float SectionLength = 40f;
    public const float RoadWidth = 6f;
    public const float PavementWidth = 2.2f;
    public const float WallHeight = 3.6f;

    public const string LaneSection = "LaneSection";
    public const string LampPost = "LampPost";
    public const string LampBulb = "LampBulb";
    public const string Crate = "Crate";
    public const string Barrel = "Barrel";
    public const string Fence = "Fence";
    public const string BlobShadow = "BlobShadow";

    public static readonly IReadOnlyList<string> Names = new[] { LaneSection, LampPost, LampBulb, Crate, Barrel, Fence, BlobShadow };

    /// <summary>The mesh named <paramref name="name"/>, newly built, or null when no prop has that name.</summary>
    public static Mesh? Build(string name) => name switch
    {
        LaneSection => BuildLaneSection(),
        LampPost => BuildLampPost(),
        LampBulb => new MeshBuilder().Sphere(new Vector3(0, 0, 0), 0.16f, 8, 4, smooth: false).ToMesh(name),
        Crate => BuildCrate(),
        Barrel => BuildBarrel(),
        Fence => BuildFence(),
        BlobShadow => new MeshBuilder { Color = new Vector4(1, 1, 1, 1) }.Frustum(new Vector3(0, 0.02f, 0), 0.45f, 0.45f, 0f, 14, caps: true).ToMesh(name),
        _ => LevelMeshes.Build(name),
    };

    private static Mesh BuildLaneSection()
    {
        var b = new MeshBuilder();
        float half = RoadWidth * 0.5f;
        // The road and its markings, laid a hair apart so they never fight for the same depth.
        b.WithColor(Palette.Asphalt).Plane(new Vector3(0, 0, SectionLength * 0.5f), new Vector2(RoadWidth, SectionLength));
        b.WithColor(Palette.EdgeLine);
        b.Plane(new Vector3(-half + 0.25f, 0.004f, SectionLength * 0.5f), new Vector2(0.12f, SectionLength));
        b.Plane(new Vector3(half - 0.25f, 0.004f, SectionLength * 0.5f), new Vector2(0.12f, SectionLength));
        b.WithColor(Palette.LaneLine);
        for (float z = 1f; z < SectionLength; z += 5f) b.Plane(new Vector3(0, 0.004f, z + 1.25f), new Vector2(0.16f, 2.5f));

        foreach (float side in new[] { -1f, 1f })
        {
            float kerbX = side * (half + 0.06f);
            b.WithColor(Palette.Kerb).Box(new Vector3(kerbX, 0.1f, SectionLength * 0.5f), new Vector3(0.12f, 0.2f, SectionLength));
            float paveX = side * (half + 0.12f + PavementWidth * 0.5f);
            b.WithColor(Palette.Pavement).Box(new Vector3(paveX, 0.08f, SectionLength * 0.5f), new Vector3(PavementWidth, 0.16f, SectionLength));
            // Paving joints every two metres.
            b.WithColor((Palette.Pavement * 0.82f) with { W = 1f });
            for (float z = 2f; z < SectionLength; z += 2f) b.Box(new Vector3(paveX, 0.161f, z), new Vector3(PavementWidth, 0.002f, 0.05f));

            float wallX = side * (half + 0.12f + PavementWidth + 0.3f);
            for (int panel = 0; panel < (int)(SectionLength / 5f); panel++)
            {
                float z0 = panel * 5f;
                var face = panel % 2 == 0 ? Palette.Brick : Palette.Plaster;
                float height = WallHeight + (panel % 3) * 0.5f;
                b.WithColor(face).Box(new Vector3(wallX, height * 0.5f, z0 + 2.5f), new Vector3(0.6f, height, 5f));
                b.WithColor(Palette.Trim).Box(new Vector3(wallX, height + 0.08f, z0 + 2.5f), new Vector3(0.76f, 0.16f, 5.04f));
                b.WithColor(Palette.Trim).Box(new Vector3(wallX, 0.25f, z0 + 2.5f), new Vector3(0.66f, 0.5f, 5.02f));
                // A door on every fourth panel, windows elsewhere, on the face toward the road.
                float faceX = wallX - side * 0.31f;
                if (panel % 4 == 1)
                {
                    b.WithColor(Palette.WoodDark).Box(new Vector3(faceX, 1.1f, z0 + 2.5f), new Vector3(0.04f, 2.2f, 1.2f));
                }
                else
                {
                    b.WithColor(Palette.Window).Box(new Vector3(faceX, 1.9f, z0 + 1.5f), new Vector3(0.04f, 1.1f, 1.1f));
                    b.WithColor(Palette.Window).Box(new Vector3(faceX, 1.9f, z0 + 3.5f), new Vector3(0.04f, 1.1f, 1.1f));
                    b.WithColor(Palette.Kerb).Box(new Vector3(faceX, 1.3f, z0 + 1.5f), new Vector3(0.08f, 0.08f, 1.25f));
                    b.WithColor(Palette.Kerb).Box(new Vector3(faceX, 1.3f, z0 + 3.5f), new Vector3(0.08f, 0.08f, 1.25f));
                }
            }
        }
        return b.ToMesh(LaneSection);
    }

    private static Mesh BuildLampPost()
    {
        // Stands at the origin and leans its arm toward +X; the bulb hangs at (0.9, 4.05, 0).
        var b = new MeshBuilder();
        b.WithColor(Palette.Metal);
        b.Cylinder(new Vector3(0, 0.15f, 0), 0.16f, 0.3f, 8, smooth: false);
        b.Cylinder(new Vector3(0, 2.2f, 0), 0.07f, 4.2f, 8);
        b.Box(new Vector3(0.45f, 4.3f, 0), new Vector3(1.0f, 0.08f, 0.08f));
        b.Frustum(new Vector3(0.9f, 4.05f, 0), 0.3f, 0.12f, 0.28f, 8, smooth: false);
        return b.ToMesh(LampPost);
    }

    private static Mesh BuildCrate()
    {
        var b = new MeshBuilder();
        const float s = 0.9f;
        b.WithColor(Palette.Wood).Box(new Vector3(0, s * 0.5f, 0), new Vector3(s, s, s));
        // A darker frame on every edge and a cross brace on two faces, just proud of the box.
        b.WithColor(Palette.WoodDark);
        float e = 0.09f, o = s * 0.5f - e * 0.5f + 0.01f;
        foreach (float x in new[] { -o, o })
        foreach (float z in new[] { -o, o })
            b.Box(new Vector3(x, s * 0.5f, z), new Vector3(e, s + 0.02f, e));
        foreach (float y in new[] { e * 0.5f - 0.01f, s - e * 0.5f + 0.01f })
        {
            b.Box(new Vector3(0, y, -o), new Vector3(s + 0.02f, e, e));
            b.Box(new Vector3(0, y, o), new Vector3(s + 0.02f, e, e));
            b.Box(new Vector3(-o, y, 0), new Vector3(e, e, s + 0.02f));
            b.Box(new Vector3(o, y, 0), new Vector3(e, e, s + 0.02f));
        }
        foreach (float z in new[] { -o, o })
        {
            b.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 4f) * Matrix4x4.CreateTranslation(0, s * 0.5f, z);
            b.Box(Vector3.Zero, new Vector3(s * 1.2f, e * 0.8f, e * 0.6f));
        }
        return b.ToMesh(Crate);
    }

    private static Mesh BuildBarrel()
    {
        var b = new MeshBuilder();
        b.WithColor(Palette.BarrelRed).Cylinder(new Vector3(0, 0.475f, 0), 0.34f, 0.95f, 12, smooth: false);
        b.WithColor(Palette.Metal);
        foreach (float y in new[] { 0.06f, 0.33f, 0.62f, 0.89f }) b.Cylinder(new Vector3(0, y, 0), 0.355f, 0.05f, 12, smooth: false);
        b.WithColor(Palette.Rust).Cylinder(new Vector3(0, 0.955f, 0), 0.3f, 0.012f, 12, smooth: false);
        b.WithColor(Palette.Metal).Cylinder(new Vector3(0.16f, 0.965f, 0), 0.04f, 0.02f, 6, smooth: false);
        return b.ToMesh(Barrel);
    }

    private static Mesh BuildFence()
    {
        // 2.4 m of fence along X, centred on the origin.
        var b = new MeshBuilder();
        b.WithColor(Palette.WoodDark);
        foreach (float x in new[] { -1.15f, 0f, 1.15f }) b.Box(new Vector3(x, 0.6f, 0), new Vector3(0.12f, 1.2f, 0.12f));
        b.WithColor(Palette.Wood);
        foreach (float y in new[] { 0.35f, 0.7f, 1.05f }) b.Box(new Vector3(0, y, 0.08f), new Vector3(2.4f, 0.12f, 0.04f));
        return b.ToMesh(Fence);
    }
}
