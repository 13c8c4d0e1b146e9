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
