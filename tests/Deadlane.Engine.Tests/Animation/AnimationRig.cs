/*
 * Gives the animation tests a small humanoid in a runtime of its own, plus a capture of log lines.
 * The constructor builds the bone tree under one root object with an animator and puts it in a
 * scene that is not loaded yet, so a test can still register libraries or set names. Start then
 * loads the scene, Step moves it on in fixed frames, and the indexer finds bones to compare poses.
 */
using System.Numerics;
using Deadlane.Engine.Animation;
using Deadlane.Engine.Core;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Tests.Animation;

/// <summary>A live scene with one humanoid rig (bone names and joints as the game's rigs have them) and its animator.</summary>
internal sealed class AnimationRig
{
    public const float Frame = 1f / 60f;

    public AnimationRig(AnimatorControllerAsset? controller, params Type[] extraComponents)
    {
        Runtime = new GameRuntime(7);
        AnimationSystem.Install(Runtime);
        Scene = new Scene("T");
        Root = new SceneObject("Player");
        Animator = Root.AddComponent<Animator>();
        // Extra components join the animator on the root object, after it and before the scene is
        // loaded.
        foreach (var t in extraComponents) Root.AddComponent(t);
        if (controller is not null) Animator.Controller = controller;
        var pelvis = Bone("Pelvis", Root, new Vector3(0, 1.0f, 0));
        var spine = Bone("Spine", pelvis, new Vector3(0, 0.1f, 0));
        Bone("Head", spine, new Vector3(0, 0.55f, 0));
        // The inner call creates the upper arm and returns it as the parent for the lower one; the
        // legs are nested in the same way.
        Bone("LowerArm.L", Bone("UpperArm.L", spine, new Vector3(-0.22f, 0.45f, 0)), new Vector3(0, -0.3f, 0));
        Bone("LowerArm.R", Bone("UpperArm.R", spine, new Vector3(0.22f, 0.45f, 0)), new Vector3(0, -0.3f, 0));
        Bone("LowerLeg.L", Bone("UpperLeg.L", pelvis, new Vector3(-0.1f, 0, 0)), new Vector3(0, -0.45f, 0));
        Bone("LowerLeg.R", Bone("UpperLeg.R", pelvis, new Vector3(0.1f, 0, 0)), new Vector3(0, -0.45f, 0));
        Scene.Add(Root);
    }

    public GameRuntime Runtime { get; }
    public Scene Scene { get; }
    public SceneObject Root { get; }
    public Animator Animator { get; }

    public AnimationRig Start()
    {
        // LoadNow must succeed here, or later steps would run without the rig.
        Assert.True(Runtime.Scenes.LoadNow(Scene));
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    /// <summary>
    /// Rounds to the nearest frame, because a division that comes out just under 30 would lose a
    /// frame if cut off.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public Transform this[string bone] => Find(Root.Transform, bone) ?? throw new KeyNotFoundException(bone);

    /// <summary>
    /// Searches depth first and returns the first match, or null. The starting transform itself is
    /// not tested, so the root's own name is not found.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (child.SceneObject.Name == name) return child;
            if (Find(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    private static SceneObject Bone(string name, SceneObject parent, Vector3 joint)
    {
        var bone = new SceneObject(name);
        bone.Transform.LocalPosition = joint;
        // With keepWorld false the joint stays an offset from the parent.
        bone.Transform.SetParent(parent.Transform, keepWorld: false);
        return bone;
    }

    public static void AssertRotation(Vector3 expectedEuler, Quaternion actual, float toleranceDegrees = 0.5f)
    {
        // Compares the angle between the rotations, since different Euler triples can describe the
        // same one.
        float angle = MathX.Angle(MathX.Euler(expectedEuler), actual);
        Assert.True(angle <= toleranceDegrees, $"rotation is {angle:0.##}° away from Euler {expectedEuler} (actual Euler {MathX.ToEuler(actual)})");
    }
}

/// <summary>Collects the debug log's lines while a test runs.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly bool echo;
    public readonly List<(Diagnostics.LogLevel Level, string Line)> Lines = new();

    public LogCapture()
    {
        // Saved so that Dispose can put the static switch back; nested captures must be disposed
        // in reverse order.
        echo = Diagnostics.DebugLog.EchoToStandardError;
        Diagnostics.DebugLog.EchoToStandardError = false;
        Diagnostics.DebugLog.AddSink(Sink);
    }

    private void Sink(Diagnostics.LogLevel level, string line) => Lines.Add((level, line));

    /// <summary>
    /// Evaluated when enumerated, so lines added after the call are included.
    /// </summary>
    public IEnumerable<string> Of(Diagnostics.LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Line);

    public void Dispose()
    {
        Diagnostics.DebugLog.RemoveSink(Sink);
        Diagnostics.DebugLog.EchoToStandardError = echo;
    }
}
