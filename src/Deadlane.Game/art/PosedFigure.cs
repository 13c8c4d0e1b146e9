using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Art;

/// <summary>
/// Holds a figure in a pose: at its first frame it turns named bones by Euler degrees relative to their rest
/// (the showcase's zombie reaching out, the player mid-stride). A clip that drives the bones replaces it.
/// </summary>
public sealed class PosedFigure : Component
{
    public string pose = "Reach";

    protected override void OnStart()
    {
        foreach (var (bone, euler) in Angles(pose)) Find(Transform, bone)?.SceneObject.Transform.Rotate(euler);
    }

    public static IEnumerable<(string bone, Vector3 euler)> Angles(string pose) => pose switch
    {
        // Arms forward: a negative pitch swings a hanging arm toward +Z.
        "Reach" => new[] { ("UpperArm.L", new Vector3(-80, 6, 0)), ("UpperArm.R", new Vector3(-70, -6, 0)), ("LowerArm.L", new Vector3(-10, 0, 0)), ("Head", new Vector3(10, 0, 12)), ("Spine", new Vector3(8, 0, 0)) },
        "Run" => new[] { ("UpperLeg.L", new Vector3(-35, 0, 0)), ("LowerLeg.L", new Vector3(30, 0, 0)), ("UpperLeg.R", new Vector3(25, 0, 0)), ("LowerLeg.R", new Vector3(55, 0, 0)),
                         ("UpperArm.L", new Vector3(30, 0, -4)), ("LowerArm.L", new Vector3(-40, 0, 0)), ("UpperArm.R", new Vector3(-35, 0, 4)), ("LowerArm.R", new Vector3(-50, 0, 0)), ("Spine", new Vector3(6, 0, 0)) },
        _ => Array.Empty<(string, Vector3)>(),
    };

    private static Transform? Find(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t;
        foreach (var child in t.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }
}
