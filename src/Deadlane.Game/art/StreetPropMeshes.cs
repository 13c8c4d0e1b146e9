using System.Numerics;
using Deadlane.Engine.Rendering;

namespace Deadlane.Game.Art;

/// <summary>
/// The props beside the road that levels build of parts or animate: a bench's seat, back and legs, a dog cage's
/// floor, bars and roof (each merged into one mesh at the start by the prop's <c>MeshCombiner</c>), the body bag
/// (lying along +Z from its foot end, which is its bone's pivot) and the pickups' spinning icons. Every part stands
/// at its own origin, so a level places it with the part's pose.
/// </summary>
public static class StreetPropMeshes
{
    public const string BenchSeat = "BenchSeat";
    public const string BenchBack = "BenchBack";
    public const string BenchLeg = "BenchLeg";
    public const string CageFloor = "CageFloor";
    public const string CageBars = "CageBars";
    public const string CageRoof = "CageRoof";
    public const string BodyBag = "BodyBag";
    public const string AmmoIcon = "AmmoIcon";
    public const string SupplyIcon = "SupplyIcon";

    /// <summary>Outer size of the dog cage (floor to roof), metres: a dog of 0.6 m at the shoulder stands inside.</summary>
    public static readonly Vector3 CageSize = new(1.3f, 1.1f, 1.6f);

    public static readonly IReadOnlyList<string> Names = new[] { BenchSeat, BenchBack, BenchLeg, CageFloor, CageBars, CageRoof, BodyBag, AmmoIcon, SupplyIcon };

    /// <summary>The mesh named <paramref name="name"/>, newly built, or null when none of these props has that name.</summary>
    public static Mesh? Build(string name) => name switch
    {
        BenchSeat => Slats(name, 1.8f, 0.45f, 3),
        BenchBack => Slats(name, 1.8f, 0.36f, 2),
        BenchLeg => BuildBenchLeg(),
        CageFloor => BuildCageFloor(),
        CageBars => BuildCageBars(),
        CageRoof => BuildCageRoof(),
        BodyBag => BuildBodyBag(),
        AmmoIcon => BuildAmmoIcon(),
        SupplyIcon => BuildSupplyIcon(),
        _ => null,
    };

    /// <summary>Wooden slats side by side across <paramref name="depth"/>, lying flat (a seat; a back is the same turned up).</summary>
    private static Mesh Slats(string name, float length, float depth, int count)
    {
        var b = new MeshBuilder();
        float slat = depth / count;
        for (int i = 0; i < count; i++)
        {
            float z = -depth * 0.5f + slat * (i + 0.5f);
            b.WithColor(i % 2 == 0 ? Palette.Wood : Palette.WoodDark).Box(new Vector3(0, 0.02f, z), new Vector3(length, 0.04f, slat * 0.85f));
        }
        return b.ToMesh(name);
    }

    /// <summary>A cast-iron end frame standing on its origin: a front post up to the seat (0.45 m), a back post up to the top of the back, and a foot.</summary>
    private static Mesh BuildBenchLeg()
    {
        var b = new MeshBuilder { Color = Palette.Metal };
        b.Box(new Vector3(0, 0.225f, 0.16f), new Vector3(0.06f, 0.45f, 0.06f));
        b.Box(new Vector3(0, 0.4f, -0.2f), new Vector3(0.06f, 0.8f, 0.06f));
        b.Box(new Vector3(0, 0.03f, 0.02f), new Vector3(0.07f, 0.06f, 0.5f));
        return b.ToMesh(BenchLeg);
    }

    private static Mesh BuildCageFloor()
    {
        var b = new MeshBuilder();
        b.WithColor(Palette.PlankDark).Box(new Vector3(0, 0.04f, 0), new Vector3(CageSize.X, 0.08f, CageSize.Z));
        b.WithColor(Palette.Rust).Box(new Vector3(0, 0.085f, 0), new Vector3(CageSize.X - 0.1f, 0.01f, CageSize.Z - 0.1f));
        return b.ToMesh(CageFloor);
    }

    /// <summary>Upright bars round the four sides and a rail top and bottom, from the floor to the roof.</summary>
    private static Mesh BuildCageBars()
    {
        var b = new MeshBuilder { Color = Palette.SteelDark };
        float hx = CageSize.X * 0.5f, hz = CageSize.Z * 0.5f, h = CageSize.Y - 0.1f;
        const float step = 0.16f, bar = 0.025f;
        for (float x = -hx; x <= hx + 1e-4f; x += step)
            foreach (float z in new[] { -hz, hz })
                b.Cylinder(new Vector3(x, 0.08f + h * 0.5f, z), bar, h, 6);
        for (float z = -hz + step; z < hz - 1e-4f; z += step)
            foreach (float x in new[] { -hx, hx })
                b.Cylinder(new Vector3(x, 0.08f + h * 0.5f, z), bar, h, 6);
        b.Color = Palette.Metal;
        foreach (float y in new[] { 0.12f, 0.08f + h - 0.03f })
        {
            b.Box(new Vector3(0, y, -hz), new Vector3(CageSize.X + 0.04f, 0.05f, 0.05f));
            b.Box(new Vector3(0, y, hz), new Vector3(CageSize.X + 0.04f, 0.05f, 0.05f));
            b.Box(new Vector3(-hx, y, 0), new Vector3(0.05f, 0.05f, CageSize.Z + 0.04f));
            b.Box(new Vector3(hx, y, 0), new Vector3(0.05f, 0.05f, CageSize.Z + 0.04f));
        }
        return b.ToMesh(CageBars);
    }

    private static Mesh BuildCageRoof()
    {
        var b = new MeshBuilder();
        b.WithColor(Palette.Rust).Box(new Vector3(0, 0.03f, 0), new Vector3(CageSize.X + 0.12f, 0.06f, CageSize.Z + 0.12f));
        b.WithColor(Palette.Metal).Box(new Vector3(0, 0.075f, 0), new Vector3(0.2f, 0.03f, CageSize.Z * 0.7f));
        return b.ToMesh(CageRoof);
    }

    /// <summary>A zipped black bag of a body's length, tied at both ends, lying along +Z from its foot end.</summary>
    private static Mesh BuildBodyBag()
    {
        var b = new MeshBuilder();
        Vector4 bag = Palette.Rgb(30, 32, 34), fold = Palette.Rgb(44, 46, 50);
        // A capsule stands along +Y: laid down along +Z, and pressed flatter than it is wide.
        b.At(new Vector3(0, 0.17f, 0.9f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), new Vector3(1f, 1f, 0.8f));
        b.WithColor(bag).Capsule(Vector3.Zero, 0.21f, 1.75f, 10, 4);
        b.WithTransform(Matrix4x4.Identity);
        b.WithColor(fold);
        b.Box(new Vector3(0, 0.17f, 0.16f), new Vector3(0.34f, 0.3f, 0.08f));
        b.Box(new Vector3(0, 0.17f, 1.62f), new Vector3(0.36f, 0.32f, 0.1f));
        // The zip down the middle of the top, and its pull by the head.
        b.WithColor(Palette.SteelDark).Box(new Vector3(0, 0.37f, 0.9f), new Vector3(0.03f, 0.01f, 1.5f));
        b.WithColor(Palette.Brass).Box(new Vector3(0.03f, 0.375f, 1.5f), new Vector3(0.04f, 0.012f, 0.06f));
        return b.ToMesh(BodyBag);
    }

    /// <summary>A bright cartridge over the ammo box, for its icon to spin.</summary>
    private static Mesh BuildAmmoIcon()
    {
        var b = new MeshBuilder();
        b.WithColor(Palette.Brass).Cylinder(new Vector3(0, 0.09f, 0), 0.05f, 0.18f, 10);
        b.WithColor(Palette.Copper).Cone(new Vector3(0, 0.18f, 0), 0.05f, 0.09f, 10);
        b.WithColor(Palette.Rubber).Cylinder(new Vector3(0, 0.005f, 0), 0.052f, 0.01f, 10);
        return b.ToMesh(AmmoIcon);
    }

    /// <summary>A flat diamond with a cross on both faces, over a supply case.</summary>
    private static Mesh BuildSupplyIcon()
    {
        var b = new MeshBuilder();
        b.WithTransform(Matrix4x4.CreateRotationZ(MathF.PI / 4f));
        b.WithColor(Palette.LaneLine).Box(Vector3.Zero, new Vector3(0.22f, 0.22f, 0.04f));
        b.WithTransform(Matrix4x4.Identity);
        b.WithColor(Palette.EdgeLine);
        b.Box(new Vector3(0, 0, 0.021f), new Vector3(0.16f, 0.04f, 0.004f));
        b.Box(new Vector3(0, 0, 0.021f), new Vector3(0.04f, 0.16f, 0.004f));
        b.Box(new Vector3(0, 0, -0.021f), new Vector3(0.16f, 0.04f, 0.004f));
        b.Box(new Vector3(0, 0, -0.021f), new Vector3(0.04f, 0.16f, 0.004f));
        return b.ToMesh(SupplyIcon);
    }
}
