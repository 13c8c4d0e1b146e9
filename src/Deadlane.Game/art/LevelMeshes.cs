using System.Numerics;
using Deadlane.Engine.Rendering;

namespace Deadlane.Game.Art;

/// <summary>The level's building blocks beside the props: walls along the lane, the speed-track strip, a door panel, the dog.</summary>
public static class LevelMeshes
{
    public const string Wall = "Wall";
    public const string SpeedStrip = "SpeedStrip";
    public const string DoorPanel = "DoorPanel";
    /// <summary>
    /// Build matches on the value, so content has to ask for "HubRing"; the other names equal their
    /// constants.
    /// </summary>
    public const string Hub = "HubRing";

    /// <summary>
    /// An unknown name gives null, not an exception. The strip is white so that its material alone
    /// decides the colour.
    /// </summary>
    public static Mesh? Build(string name) => name switch
    {
        Wall => BuildWall(),
        SpeedStrip => new MeshBuilder { Color = Vector4.One }.Box(new Vector3(0, 0.02f, 0), new Vector3(2.4f, 0.04f, 8f)).ToMesh(name),
        DoorPanel => BuildDoor(),
        Hub => BuildHub(),
        _ => null,
    };

    /// <summary>40 m of brick wall from z 0, with pillars every 5 m.</summary>
    private static Mesh BuildWall()
    {
        var b = new MeshBuilder { Color = Palette.Rgb(120, 72, 60) };
        b.Box(new Vector3(0, 0.9f, 20f), new Vector3(0.4f, 1.8f, 40f));
        b.Color = Palette.Rgb(150, 140, 128);
        // The bound is inclusive: nine pillars stand at z 0, 5 and so on to 40, and the end ones
        // reach 0.3 m past the wall.
        for (int i = 0; i <= 8; i++) b.Box(new Vector3(0, 1f, i * 5f), new Vector3(0.6f, 2f, 0.6f));
        b.Box(new Vector3(0, 1.85f, 20f), new Vector3(0.5f, 0.1f, 40f));
        return b.ToMesh(Wall);
    }

    private static Mesh BuildDoor()
    {
        var b = new MeshBuilder { Color = Palette.Rgb(90, 96, 110) };
        b.Box(new Vector3(0, 1.2f, 0), new Vector3(2.6f, 2.4f, 0.15f));
        b.Color = Palette.Rgb(230, 190, 60);
        // Stripes centre on x -1.0, -0.34, 0.32 and 0.98. Their backs sit at z -0.08, 5 mm clear
        // of the panel's face at -0.075, so the two surfaces do not fight; the +Z face stays
        // plain.
        for (int i = 0; i < 4; i++) b.Box(new Vector3(-1.0f + i * 0.66f, 1.2f, -0.09f), new Vector3(0.3f, 2.2f, 0.02f));
        return b.ToMesh(DoorPanel);
    }

    /// <summary>
    /// Two pillars and a beam that mark where the lane narrows (and, glowing, a checkpoint). The follow camera rides
    /// 3.2 m up, as far as 2.6 m to either side, its near plane about 0.2 m round it: the pillars stand on the road's
    /// edges and the beam's underside is at 3.7 m, so the camera passes under the gate and never through it.
    /// </summary>
    private static Mesh BuildHub()
    {
        var b = new MeshBuilder { Color = Palette.Rgb(70, 110, 160) };
        b.Box(new Vector3(-HubPillarX, HubBeamBottom * 0.5f, 0), new Vector3(0.5f, HubBeamBottom, 0.5f));
        b.Box(new Vector3(HubPillarX, HubBeamBottom * 0.5f, 0), new Vector3(0.5f, HubBeamBottom, 0.5f));
        b.Box(new Vector3(0, HubBeamBottom + 0.2f, 0), new Vector3(2f * HubPillarX + 0.5f, 0.4f, 0.5f));
        return b.ToMesh(Hub);
    }

    /// <summary>The gate's pillars' centres to either side, their inner faces on the road's edges.</summary>
    public const float HubPillarX = 3.25f;

    /// <summary>The height of the gate's beam's underside.</summary>
    public const float HubBeamBottom = 3.7f;

    /// <summary>The dog's parts by bone name, each in its bone's space (bones as the quadruped rig places them).</summary>
    public static IReadOnlyDictionary<string, Mesh> DogParts()
    {
        Vector4 fur = Palette.Rgb(96, 72, 50), dark = Palette.Rgb(50, 38, 30), eye = Palette.Rgb(230, 60, 40);
        Mesh Part(string n, Action<MeshBuilder> build) { var b = new MeshBuilder { Color = fur }; build(b); return b.ToMesh("Dog." + n); }
        // Keys must equal the rig's bone names; the shorter leg names only label the meshes. Leg
        // boxes hang along -Y from a joint at the origin.
        return new Dictionary<string, Mesh>
        {
            ["Hips"] = Part("Hips", b => b.Box(new Vector3(0, 0, 0.15f), new Vector3(0.3f, 0.28f, 0.45f))),
            ["Chest"] = Part("Chest", b => b.Box(new Vector3(0, 0.02f, -0.08f), new Vector3(0.33f, 0.34f, 0.42f))),
            ["Neck"] = Part("Neck", b => b.Box(new Vector3(0, 0.05f, 0.06f), new Vector3(0.15f, 0.2f, 0.2f))),
            ["Head"] = Part("Head", b =>
            {
                b.Box(new Vector3(0, 0.03f, 0.08f), new Vector3(0.2f, 0.19f, 0.24f));
                b.Color = dark;
                b.Box(new Vector3(0, -0.01f, 0.25f), new Vector3(0.11f, 0.1f, 0.14f));
                b.Box(new Vector3(-0.07f, 0.16f, 0.02f), new Vector3(0.05f, 0.1f, 0.04f));
                b.Box(new Vector3(0.07f, 0.16f, 0.02f), new Vector3(0.05f, 0.1f, 0.04f));
                b.Color = eye;
                // The eyes reach z 0.21, 0.01 m proud of the head's front at 0.2; further back
                // they would vanish inside it.
                b.Box(new Vector3(-0.055f, 0.07f, 0.2f), new Vector3(0.03f, 0.03f, 0.02f));
                b.Box(new Vector3(0.055f, 0.07f, 0.2f), new Vector3(0.03f, 0.03f, 0.02f));
            }),
            ["Tail"] = Part("Tail", b => b.Box(new Vector3(0, 0.06f, -0.14f), new Vector3(0.05f, 0.05f, 0.28f))),
            ["FrontUpperLeg.L"] = Part("FUL", b => b.Box(new Vector3(0, -0.12f, 0), new Vector3(0.09f, 0.26f, 0.09f))),
            ["FrontUpperLeg.R"] = Part("FUR", b => b.Box(new Vector3(0, -0.12f, 0), new Vector3(0.09f, 0.26f, 0.09f))),
            ["HindUpperLeg.L"] = Part("HUL", b => b.Box(new Vector3(0, -0.12f, 0), new Vector3(0.1f, 0.26f, 0.11f))),
            ["HindUpperLeg.R"] = Part("HUR", b => b.Box(new Vector3(0, -0.12f, 0), new Vector3(0.1f, 0.26f, 0.11f))),
            ["FrontLowerLeg.L"] = Part("FLL", b => b.Box(new Vector3(0, -0.15f, 0), new Vector3(0.07f, 0.3f, 0.07f))),
            ["FrontLowerLeg.R"] = Part("FLR", b => b.Box(new Vector3(0, -0.15f, 0), new Vector3(0.07f, 0.3f, 0.07f))),
            ["HindLowerLeg.L"] = Part("HLL", b => b.Box(new Vector3(0, -0.15f, 0), new Vector3(0.07f, 0.3f, 0.07f))),
            ["HindLowerLeg.R"] = Part("HLR", b => b.Box(new Vector3(0, -0.15f, 0), new Vector3(0.07f, 0.3f, 0.07f))),
        };
    }
}
