using System.Numerics;
using Deadlane.Engine.Rendering;

namespace Deadlane.Game.Art;

/// <summary>
/// The level's meshes, built in code from primitives, each once: a lane section (road, kerbs, pavements and
/// house fronts), lamps, crates, barrels, fences, the soft shadow under a figure, a spike bed and an ammo
/// pickup. Props stand on the ground at their origin; the lane section runs from z 0 to
/// <see cref="SectionLength"/>, centred on x 0. Names this class does not know go on to
/// <see cref="LevelMeshes"/>, then <see cref="WeaponMeshes"/>.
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
    public const string Spikes = "Spikes";
    public const string AmmoBox = "AmmoBox";
    public const string Chest = "Chest";
    public const string ChestLid = "ChestLid";
    public const string SupplyCase = "SupplyCase";

    /// <summary>The chest's size: width (x), height of the body without its lid (y), depth (z).</summary>
    public static readonly Vector3 ChestSize = new(1.1f, 0.55f, 0.62f);

    public static readonly IReadOnlyList<string> Names = new[] { LaneSection, LampPost, LampBulb, Crate, Barrel, Fence, BlobShadow, Spikes, AmmoBox, Chest, ChestLid, SupplyCase };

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
        Spikes => BuildSpikes(),
        AmmoBox => BuildAmmoBox(),
        Chest => BuildChest(),
        ChestLid => BuildChestLid(),
        SupplyCase => BuildSupplyCase(),
        _ => LevelMeshes.Build(name) ?? CueMeshes.Build(name) ?? WeaponMeshes.Build(name) ?? StreetPropMeshes.Build(name),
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

    /// <summary>
    /// A spike bed 2.0 x 1.2, its origin at the base's centre: dark planks on two straps and four staggered rows
    /// of steel spikes about 0.5 m tall. The tips are blood red so it reads as a trap from down the lane.
    /// </summary>
    private static Mesh BuildSpikes()
    {
        const float width = 2.0f, depth = 1.2f, strap = 0.02f, plank = 0.07f, top = strap + plank;
        var b = new MeshBuilder();
        b.WithColor(Palette.Metal);
        foreach (float x in new[] { -0.8f, 0.8f }) b.Box(new Vector3(x, strap * 0.5f, 0), new Vector3(0.14f, strap, depth));
        b.WithColor(Palette.PlankDark);
        for (int i = 0; i < 3; i++)
            b.Box(new Vector3(0, strap + plank * 0.5f, -depth * 0.5f + depth / 6f + i * depth / 3f), new Vector3(width, plank, depth / 3f - 0.03f));

        float[] rows = { -0.45f, -0.15f, 0.15f, 0.45f };
        for (int row = 0; row < rows.Length; row++)
        {
            // Each row of spikes stands on a steel strip, every other row shifted half a step.
            b.Transform = Matrix4x4.Identity;
            b.WithColor(Palette.SteelDark).Box(new Vector3(0, top + 0.006f, rows[row]), new Vector3(width - 0.1f, 0.012f, 0.14f));
            float shift = row % 2 == 0 ? 0f : 0.13f;
            for (float x = -0.85f + shift; x <= 0.86f; x += 0.26f)
            {
                // A small lean per spike, fixed by its place, so the bed does not look machined.
                int seed = (int)MathF.Round(x * 100f) * 7 + row * 13;
                float leanX = ((seed % 5 + 5) % 5 - 2) * 0.04f, leanZ = ((seed % 3 + 3) % 3 - 1) * 0.05f;
                b.Transform = Matrix4x4.CreateRotationX(leanX) * Matrix4x4.CreateRotationZ(leanZ) * Matrix4x4.CreateTranslation(x, top + 0.012f, rows[row]);
                SpikeOn(b);
            }
        }
        b.Transform = Matrix4x4.Identity;
        return b.ToMesh(Spikes);
    }

    /// <summary>One spike from the builder's origin up: a steel cone whose last 0.18 m is the red tip.</summary>
    private static void SpikeOn(MeshBuilder b)
    {
        const float radius = 0.05f, height = 0.4f, tip = 0.18f;
        float tipRadius = radius * tip / height;
        b.WithColor(Palette.Steel).Frustum(Vector3.Zero, radius, tipRadius, height - tip, 6, smooth: false);
        b.WithColor(Palette.SpikeTip).Cone(new Vector3(0, height - tip, 0), tipRadius, tip, 6);
    }

    /// <summary>
    /// The ammo pickup, 0.45 x 0.25 x 0.3 with its origin at the base's centre: an olive box with a darker lid, a
    /// yellow band, brass latches and handles, and five brass cartridges standing on the lid.
    /// </summary>
    /// <summary>The chest's body, open at the top, its front along +z; the lid sits on it, hinged at the back.</summary>
    private static Mesh BuildChest()
    {
        var (w, h, d) = (ChestSize.X, ChestSize.Y, ChestSize.Z);
        const float wall = 0.05f;
        var b = new MeshBuilder();
        b.WithColor(Palette.WoodDark).Box(new Vector3(0, wall * 0.5f, 0), new Vector3(w, wall, d));
        b.WithColor(Palette.Wood);
        b.Box(new Vector3(0, h * 0.5f, d * 0.5f - wall * 0.5f), new Vector3(w, h, wall));
        b.Box(new Vector3(0, h * 0.5f, -d * 0.5f + wall * 0.5f), new Vector3(w, h, wall));
        b.Box(new Vector3(w * 0.5f - wall * 0.5f, h * 0.5f, 0), new Vector3(wall, h, d - 2 * wall));
        b.Box(new Vector3(-w * 0.5f + wall * 0.5f, h * 0.5f, 0), new Vector3(wall, h, d - 2 * wall));
        // Iron bands round the body and a brass hasp at the front, where the lid's lock meets it.
        b.WithColor(Palette.Metal);
        foreach (float x in new[] { -w * 0.32f, w * 0.32f })
            b.Box(new Vector3(x, h * 0.5f, 0), new Vector3(0.07f, h + 0.01f, d + 0.012f));
        b.WithColor(Palette.Brass).Box(new Vector3(0, h - 0.09f, d * 0.5f + 0.01f), new Vector3(0.1f, 0.12f, 0.02f));
        // The inside reads as a shadowed hollow when the lid is up.
        b.WithColor(Palette.PlankDark).Plane(new Vector3(0, wall + 0.002f, 0), new Vector2(w - 2 * wall, d - 2 * wall));
        return b.ToMesh(Chest);
    }

    /// <summary>The chest's lid, its hinge along the x axis at the origin, reaching forward along +z.</summary>
    private static Mesh BuildChestLid()
    {
        var (w, d) = (ChestSize.X + 0.02f, ChestSize.Z + 0.02f);
        const float t = 0.07f;
        var b = new MeshBuilder();
        b.WithColor(Palette.Wood).Box(new Vector3(0, t * 0.5f, d * 0.5f), new Vector3(w, t, d));
        b.WithColor(Palette.WoodDark).Box(new Vector3(0, t + 0.03f, d * 0.5f), new Vector3(w - 0.1f, 0.06f, d - 0.1f));
        b.WithColor(Palette.Metal);
        foreach (float x in new[] { -ChestSize.X * 0.32f, ChestSize.X * 0.32f })
            b.Box(new Vector3(x, t * 0.5f + 0.01f, d * 0.5f), new Vector3(0.07f, t + 0.03f, d + 0.012f));
        b.WithColor(Palette.Brass).Box(new Vector3(0, -0.02f, d + 0.005f), new Vector3(0.09f, 0.08f, 0.02f));
        return b.ToMesh(ChestLid);
    }

    /// <summary>A supply case on the road: an olive case with a white cross on its lid, and a handle.</summary>
    private static Mesh BuildSupplyCase()
    {
        const float w = 0.6f, h = 0.32f, d = 0.42f;
        var b = new MeshBuilder();
        b.WithColor(Palette.OliveDark).Box(new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d));
        b.WithColor(Palette.Olive).Box(new Vector3(0, h + 0.015f, 0), new Vector3(w + 0.01f, 0.03f, d + 0.01f));
        b.WithColor(Palette.EdgeLine);
        b.Box(new Vector3(0, h + 0.032f, 0), new Vector3(0.26f, 0.006f, 0.08f));
        b.Box(new Vector3(0, h + 0.032f, 0), new Vector3(0.08f, 0.006f, 0.26f));
        b.WithColor(Palette.Metal);
        b.Box(new Vector3(0, h + 0.09f, 0), new Vector3(0.2f, 0.03f, 0.03f));
        foreach (float x in new[] { -0.1f, 0.1f }) b.Box(new Vector3(x, h + 0.06f, 0), new Vector3(0.03f, 0.06f, 0.03f));
        return b.ToMesh(SupplyCase);
    }

    private static Mesh BuildAmmoBox()
    {
        const float w = 0.45f, h = 0.22f, d = 0.3f, lid = 0.03f;
        var b = new MeshBuilder();
        b.WithColor(Palette.Olive).Box(new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d));
        b.WithColor(Palette.OliveDark).Box(new Vector3(0, h + lid * 0.5f, 0), new Vector3(w + 0.012f, lid, d + 0.012f));
        foreach (float side in new[] { -1f, 1f })
        {
            float face = side * (d * 0.5f + 0.003f);
            b.WithColor(Palette.LaneLine).Box(new Vector3(0, 0.08f, face), new Vector3(w * 0.72f, 0.04f, 0.006f));
            b.WithColor(Palette.Brass).Box(new Vector3(0, h - 0.02f, side * (d * 0.5f + 0.008f)), new Vector3(0.05f, 0.05f, 0.016f));
            b.WithColor(Palette.Metal).Box(new Vector3(side * (w * 0.5f + 0.01f), h * 0.6f, 0), new Vector3(0.02f, 0.03f, 0.12f));
        }

        const float caseRadius = 0.021f, caseHeight = 0.075f;
        for (int i = 0; i < 5; i++)
        {
            var at = new Vector3(-0.13f + i * 0.065f, h + lid, i % 2 == 0 ? -0.03f : 0.04f);
            b.WithColor(Palette.Brass);
            b.Cylinder(at + new Vector3(0, 0.004f, 0), caseRadius * 1.12f, 0.008f, 10, smooth: false);
            b.Cylinder(at + new Vector3(0, caseHeight * 0.5f, 0), caseRadius, caseHeight, 10);
            // The bullet's round nose: a capsule whose lower half hides inside the case.
            b.WithColor(Palette.Copper).Capsule(at + new Vector3(0, caseHeight, 0), caseRadius * 0.9f, 0.075f, 10, 6);
        }
        return b.ToMesh(AmmoBox);
    }
}
