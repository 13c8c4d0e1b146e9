using System.Numerics;
using Deadlane.Engine.Rendering;

namespace Deadlane.Game.Art;

/// <summary>
/// What the player fights with, built in code like the props: a pistol and a knife held in the right hand
/// (origin where the hand closes, pointing along +Z) and a riot shield carried in front (origin at its centre,
/// its outer face toward +Z), a hand grenade (origin at its centre) and a mine that lies on the road (origin at
/// its base).
/// </summary>
public static class WeaponMeshes
{
    public const string Pistol = "Pistol";
    public const string Knife = "Knife";
    public const string Shield = "Shield";
    public const string Grenade = "Grenade";
    public const string Mine = "Mine";

    public static readonly IReadOnlyList<string> Names = new[] { Pistol, Knife, Shield, Grenade, Mine };

    /// <summary>The mesh named <paramref name="name"/>, newly built, or null when no weapon has that name.</summary>
    public static Mesh? Build(string name) => name switch
    {
        Pistol => BuildPistol(),
        Knife => BuildKnife(),
        Shield => BuildShield(),
        Grenade => BuildGrenade(),
        Mine => BuildMine(),
        _ => null,
    };

    /// <summary>
    /// A handgun 0.22 long: the grip hangs down from the origin, raked back like a real one so the hand's pose
    /// reads, and the slide runs forward over it to the muzzle at z 0.17.
    /// </summary>
    private static Mesh BuildPistol()
    {
        var b = new MeshBuilder();
        b.Transform = Matrix4x4.CreateRotationX(0.28f);
        b.WithColor(Palette.GunGrip).Box(Vector3.Zero, new Vector3(0.03f, 0.11f, 0.042f));
        b.WithColor(Palette.GunMetal).Box(new Vector3(0, -0.058f, 0), new Vector3(0.032f, 0.01f, 0.046f));
        b.Transform = Matrix4x4.Identity;

        // Frame, slide and the sights on top.
        b.WithColor(Palette.GunGrip).Box(new Vector3(0, 0.055f, 0.05f), new Vector3(0.028f, 0.024f, 0.17f));
        b.WithColor(Palette.GunMetal).Box(new Vector3(0, 0.083f, 0.065f), new Vector3(0.032f, 0.034f, 0.21f));
        b.WithColor(Palette.Metal);
        for (int i = 0; i < 4; i++) b.Box(new Vector3(0, 0.085f, -0.025f + i * 0.01f), new Vector3(0.034f, 0.026f, 0.004f));
        b.Box(new Vector3(0, 0.103f, 0.158f), new Vector3(0.006f, 0.008f, 0.01f));
        b.Box(new Vector3(-0.008f, 0.103f, -0.03f), new Vector3(0.006f, 0.008f, 0.01f));
        b.Box(new Vector3(0.008f, 0.103f, -0.03f), new Vector3(0.006f, 0.008f, 0.01f));
        b.WithColor(Palette.Rubber).Box(new Vector3(0, 0.08f, 0.171f), new Vector3(0.012f, 0.012f, 0.004f));

        // Trigger guard and trigger, in front of the grip.
        b.WithColor(Palette.GunGrip);
        b.Box(new Vector3(0, 0.022f, 0.06f), new Vector3(0.014f, 0.008f, 0.06f));
        b.Box(new Vector3(0, 0.034f, 0.088f), new Vector3(0.014f, 0.03f, 0.008f));
        b.WithColor(Palette.Metal).Box(new Vector3(0, 0.036f, 0.05f), new Vector3(0.006f, 0.022f, 0.006f));
        return b.ToMesh(Pistol);
    }

    /// <summary>
    /// A combat knife 0.31 long: a dark handle round the origin, a steel guard, and a blade to z 0.24 with a
    /// bright edge below and a tip that rises toward the spine.
    /// </summary>
    private static Mesh BuildKnife()
    {
        const float thick = 0.006f, height = 0.034f, bladeStart = 0.067f, tipStart = 0.195f, tipLength = 0.045f;
        var b = new MeshBuilder();
        // The handle is a flattened capsule lying along Z, with ridges for the fingers.
        b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateScale(0.75f, 1f, 1f);
        b.WithColor(Palette.GunGrip).Capsule(Vector3.Zero, 0.017f, 0.12f, 8, 4);
        b.Transform = Matrix4x4.Identity;
        b.WithColor(Palette.Rubber);
        foreach (float z in new[] { -0.03f, -0.005f, 0.02f }) b.Box(new Vector3(0, 0, z), new Vector3(0.027f, 0.036f, 0.008f));
        b.WithColor(Palette.SteelDark);
        b.Box(new Vector3(0, 0, -0.062f), new Vector3(0.028f, 0.032f, 0.012f));
        b.Box(new Vector3(0, -0.005f, 0.062f), new Vector3(0.03f, 0.072f, 0.01f));

        float bladeLength = tipStart - bladeStart;
        b.WithColor(Palette.Steel).Box(new Vector3(0, 0, bladeStart + bladeLength * 0.5f), new Vector3(thick, height, bladeLength));
        b.WithColor(Palette.Kerb).Box(new Vector3(0, -height * 0.5f + 0.004f, bladeStart + bladeLength * 0.5f), new Vector3(thick + 0.002f, 0.008f, bladeLength));
        b.WithColor(Palette.SteelDark).Box(new Vector3(0, height * 0.2f, bladeStart + bladeLength * 0.45f), new Vector3(thick + 0.001f, 0.004f, bladeLength * 0.7f));

        // The tip: a four-sided cone turned so its base matches the blade's section, pointed along +Z and
        // sheared so the point sits near the spine rather than mid-blade.
        float corner = MathF.Sqrt(0.5f);
        var shear = Matrix4x4.Identity;
        shear.M32 = height * 0.32f / tipLength;
        b.Transform = Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateRotationX(MathF.PI / 2f)
            * Matrix4x4.CreateScale(thick * 0.5f / corner, height * 0.5f / corner, tipLength) * shear * Matrix4x4.CreateTranslation(0, 0, tipStart);
        b.WithColor(Palette.Steel).Cone(Vector3.Zero, 1f, 1f, 4);
        b.Transform = Matrix4x4.Identity;
        return b.ToMesh(Knife);
    }

    /// <summary>
    /// A riot shield 0.7 wide and 1.1 tall, its origin at its centre: smoked panels on a shallow arc that bulges
    /// toward +Z (away from the carrier), a black rubber rim, a pale viewing strip high up, a white band and a handle behind.
    /// </summary>
    private static Mesh BuildShield()
    {
        const float width = 0.7f, height = 1.1f, radius = 1.0f, body = 0.03f, rim = 0.04f;
        const int panels = 8;
        float half = MathF.Asin(width * 0.5f / radius);
        float step = 2f * half / panels;
        float panelWidth = 2f * radius * MathF.Sin(step * 0.5f) * 1.04f;
        // Centres the arc's depth on the origin.
        float back = radius * (1f + MathF.Cos(half)) * 0.5f;

        var b = new MeshBuilder();
        for (int i = 0; i < panels; i++)
        {
            float a = -half + (i + 0.5f) * step;
            b.Transform = Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(radius * MathF.Sin(a), 0, radius * MathF.Cos(a) - back);
            b.WithColor(Palette.ShieldBody).Box(Vector3.Zero, new Vector3(panelWidth, height - rim, body));
            // The viewing strip goes through, so it shows to the carrier's camera behind as well as to the front.
            b.WithColor(Palette.ShieldGlass).Box(new Vector3(0, 0.3f, 0), new Vector3(panelWidth, 0.13f, body + 0.008f));
            b.WithColor(Palette.EdgeLine).Box(new Vector3(0, -0.08f, body * 0.5f), new Vector3(panelWidth, 0.05f, 0.006f));
            b.WithColor(Palette.Rubber);
            b.Box(new Vector3(0, (height - rim) * 0.5f, 0), new Vector3(panelWidth, rim, body + 0.02f));
            b.Box(new Vector3(0, -(height - rim) * 0.5f, 0), new Vector3(panelWidth, rim, body + 0.02f));
            if (i == 0) b.Box(new Vector3(-panelWidth * 0.5f + rim * 0.4f, 0, 0), new Vector3(rim, height, body + 0.02f));
            if (i == panels - 1) b.Box(new Vector3(panelWidth * 0.5f - rim * 0.4f, 0, 0), new Vector3(rim, height, body + 0.02f));
        }

        // The forearm strap and the hand grip on the back.
        b.Transform = Matrix4x4.Identity;
        float backFace = radius - back - body * 0.5f;
        b.WithColor(Palette.Metal);
        b.Box(new Vector3(0, 0.12f, backFace - 0.01f), new Vector3(0.26f, 0.05f, 0.02f));
        b.Box(new Vector3(0, -0.12f, backFace - 0.02f), new Vector3(0.035f, 0.16f, 0.025f));
        return b.ToMesh(Shield);
    }

    /// <summary>
    /// A hand grenade 0.12 tall around its centre: an olive body a little longer than it is wide, grooved in rings, with the
    /// fuse's steel cap on top, the lever down one side and the pin's brass ring.
    /// </summary>
    private static Mesh BuildGrenade()
    {
        var b = new MeshBuilder();
        b.WithColor(Palette.Olive).Capsule(new Vector3(0, -0.01f, 0), 0.042f, 0.1f, 10, 8);
        b.WithColor(Palette.OliveDark);
        for (int ring = -1; ring <= 1; ring++) b.Cylinder(new Vector3(0, -0.01f + ring * 0.022f, 0), 0.0425f - MathF.Abs(ring) * 0.006f, 0.004f, 10);
        b.WithColor(Palette.SteelDark).Cylinder(new Vector3(0, 0.048f, 0), 0.014f, 0.02f, 8);
        b.WithColor(Palette.Steel).Box(new Vector3(0.02f, 0.03f, 0), new Vector3(0.008f, 0.06f, 0.016f));
        b.WithColor(Palette.Brass).Box(new Vector3(-0.018f, 0.056f, 0), new Vector3(0.016f, 0.016f, 0.004f));
        return b.ToMesh(Grenade);
    }

    /// <summary>
    /// A mine 0.42 across and 0.1 high on the road: a dark steel drum with a ribbed rim, the pressure plate on top
    /// and a small red lamp beside it, so a player can see it coming.
    /// </summary>
    private static Mesh BuildMine()
    {
        var b = new MeshBuilder();
        b.WithColor(Palette.Metal).Frustum(Vector3.Zero, 0.21f, 0.18f, 0.06f, 14);
        b.WithColor(Palette.OliveDark).Cylinder(new Vector3(0, 0.07f, 0), 0.16f, 0.02f, 14);
        b.WithColor(Palette.SteelDark).Cylinder(new Vector3(0, 0.09f, 0), 0.07f, 0.02f, 10);
        for (int rib = 0; rib < 8; rib++)
        {
            float a = rib * MathF.PI / 4f;
            b.WithColor(Palette.GunMetal).Box(new Vector3(0.19f * MathF.Cos(a), 0.03f, 0.19f * MathF.Sin(a)), new Vector3(0.03f, 0.05f, 0.03f));
        }
        b.WithColor(Palette.ZombieEyes).Sphere(new Vector3(0.11f, 0.085f, 0), 0.014f, 6, 4);
        return b.ToMesh(Mine);
    }
}
