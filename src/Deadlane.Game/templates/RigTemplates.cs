using Deadlane.Engine.Physics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Templates;

/// <summary>The rigs built in code, by template name, for the content loader's template library.</summary>
public static class RigTemplates
{
    public const string Humanoid = "Humanoid";
    public const string Quadruped = "Quadruped";

    /// <summary>Hands each rig builder to <paramref name="register"/> (for example <c>TemplateLibrary.Register</c>).</summary>
    public static void RegisterAll(Action<string, Func<SceneObject>> register)
    {
        register(Humanoid, static () => HumanoidRig.Build(Humanoid));
        register(Quadruped, static () => QuadrupedRig.Build(Quadruped));
    }
}

/// <summary>
/// Switches a rig between the living state and the ragdoll. Living: the root's body is simulated and
/// its collider on, the bones are kinematic with their colliders off, joint projection and preprocessing
/// off. Ragdoll: the reverse; the root's body turns kinematic with its collider off and the bones fall.
/// Walks the rig on every call: a component that switches often gathers its parts once instead.
/// </summary>
public static class RagdollSwitch
{
    public static void SetRagdoll(SceneObject rigRoot, bool on)
    {
        var (bodies, colliders, joints) = RigParts.Of(rigRoot);
        foreach (var body in bodies)
            body.IsKinematic = body.SceneObject == rigRoot ? on : !on;
        foreach (var collider in colliders)
            collider.Enabled = collider.SceneObject == rigRoot ? !on : on;
        foreach (var joint in joints)
        {
            joint.EnableProjection = on;
            joint.EnablePreprocessing = on;
        }
    }
}
