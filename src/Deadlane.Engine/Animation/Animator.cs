using System.Numerics;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorControllerAsset"/> on the bones under its object.
/// Contract:
/// - Bones are the descendant objects whose names the clips' tracks use; they are looked up once, when
///   the animator starts (first match depth first), and their local pose at that moment is the rest pose.
///   A track naming a bone that is not there is one warning line and is ignored.
/// - Once per frame, in the runtime's late stage (<see cref="AnimationSystem"/>), an active, started animator
///   with a controller: (1) checks transitions: any-state ones first, then those of the current state, the
///   first that holds fires and consumes the triggers it tested; (2) advances the current state's time by the
///   scaled frame time times <see cref="Speed"/> times the state's speed (and the state it fades from, if
///   any); (3) fires the clip events passed in that step, in time order, once per pass (a looping clip once
///   per loop); (4) writes the pose: each bound bone gets rest rotation × clip rotation and rest position +
///   clip offset, cross-faded while a transition with a duration runs.
/// - Triggers stay set until a transition consumes them or <see cref="ResetTrigger"/> clears them.
/// - A disabled animator (or one on an inactive object) does not evaluate and leaves the bones where they
///   are; enabled again it goes on from the state and time it had.
/// - An unknown parameter or state name, or one of the wrong kind, is one warning line (once per name);
///   a clip event naming an operation that no component of this object has is one error line (once).
/// - A controller that declares the float parameter <see cref="MoveSpeedParameter"/> ("MoveSpeed") has it set,
///   before step (1), to the ground speed of the animator's object in metres per second (horizontal, eased over
///   about a tenth of a second), so that content can stand a figure still or set it running without code.
/// - Steady-state evaluation allocates nothing.
/// </summary>
[OnePerObject]
public sealed partial class Animator : Component
{
    private AnimatorControllerAsset? asset;
    private AnimatorController? graph;
    private float[] values = Array.Empty<float>();

    private int current = -1;
    private double time;
    private int source = -1;
    private double sourceTime;
    private bool fading;
    private bool sourceFrozen;
    private float fadeElapsed;
    private float fadeDuration;
    private int stateVersion;

    // Per-instance caches: made in OnCreate so that a copy of an object never shares them with its original.
    private bool bound;
    private Dictionary<string, Transform>? descendants;
    private List<Transform> bones = new();
    private Dictionary<string, int> boneIndex = new(StringComparer.Ordinal);
    private Quaternion[] restRotations = Array.Empty<Quaternion>();
    private Vector3[] restPositions = Array.Empty<Vector3>();
    private Quaternion[] poseRotations = Array.Empty<Quaternion>(), sourceRotations = Array.Empty<Quaternion>(), outRotations = Array.Empty<Quaternion>();
    private Vector3[] posePositions = Array.Empty<Vector3>(), sourcePositions = Array.Empty<Vector3>(), outPositions = Array.Empty<Vector3>();
    private ClipBinding?[] stateClips = Array.Empty<ClipBinding?>();
    private Dictionary<AnimationClip, ClipBinding> clipBindings = new();
    private Dictionary<string, EventTarget[]> eventTargets = new(StringComparer.Ordinal);
    private HashSet<(int, string)>? warned;
    private AnimationSystem? system;
    internal bool InSystemList;
    internal bool WantsEvaluation;

    /// <summary>The controller, or override set, this animator plays.</summary>
    public AnimatorControllerAsset? Controller
    {
        get => asset;
        set => SetController(value);
    }

    /// <summary>
    /// The name of a controller or override set in the runtime's <see cref="AnimationLibrary"/>, used when the
    /// animator starts without a <see cref="Controller"/> (content names its controller this way).
    /// </summary>
    public string? ControllerName { get; set; }

    /// <summary>Playback speed of the whole animator (1 = as authored).</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorState? CurrentState => graph is not null && current >= 0 ? graph.States[current] : null;
    public string CurrentStateName => CurrentState?.Name ?? "";
    public bool IsInState(string stateName) => CurrentState?.Name == stateName;

    /// <summary>Seconds played in the current state (scaled by speeds).</summary>
    public double StateTime => time;

    public bool IsInTransition => fading;

    /// <summary>The clip the current state plays, after the override set.</summary>
    public AnimationClip? CurrentClip => CurrentState is { } s ? asset!.ClipFor(s) : null;

    /// <summary>How many bones the clips of the controller drive on this rig (known once started).</summary>
    public int BoundBoneCount => bones.Count;

    // ----- parameters -----

    public void SetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger, nameof(SetTrigger));
        if (i >= 0) values[i] = 1f;
    }

    public void ResetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger, nameof(ResetTrigger));
        if (i >= 0) values[i] = 0f;
    }

    /// <summary>Whether the trigger is set and waiting for a transition to consume it.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger, nameof(IsTriggerSet));
        return i >= 0 && values[i] != 0f;
    }

    public void SetBool(string name, bool value)
    {
        int i = Parameter(name, AnimatorParameterType.Bool, nameof(SetBool));
        if (i >= 0) values[i] = value ? 1f : 0f;
    }

    public bool GetBool(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Bool, nameof(GetBool));
        return i >= 0 && values[i] != 0f;
    }

    public void SetFloat(string name, float value)
    {
        int i = Parameter(name, AnimatorParameterType.Float, nameof(SetFloat));
        if (i >= 0) values[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Float, nameof(GetFloat));
        return i >= 0 ? values[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Parameter(name, AnimatorParameterType.Int, nameof(SetInteger));
        if (i >= 0) values[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Int, nameof(GetInteger));
        return i >= 0 ? (int)values[i] : 0;
    }

    // ----- states -----

    /// <summary>Switches to <paramref name="stateName"/> at once, from its start.</summary>
    public void Play(string stateName) => CrossFade(stateName, 0f);

    /// <summary>Switches to <paramref name="stateName"/> from its start, fading over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        if (graph is null)
        {
            if (FirstWarning(WarnState, stateName)) DebugLog.Warning($"Animator on {MessageText.Quote(Name)}: cannot play {MessageText.Quote(stateName)} without a controller");
            return;
        }
        var state = graph.FindState(stateName);
        if (state is null)
        {
            if (FirstWarning(WarnState, stateName)) DebugLog.Warning($"Animator on {MessageText.Quote(Name)}: controller {MessageText.Quote(graph.Name)} has no state {MessageText.Quote(stateName)}");
            return;
        }
        EnterState(state.Index, MathF.Max(0f, seconds));
    }

    // ----- hooks -----

    protected internal override void OnCreate()
    {
        // A copy made from this object at run time must not share the caches of the original.
        values = (float[])values.Clone();
        bound = false;
        descendants = null;
        bones = new List<Transform>();
        boneIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        restRotations = poseRotations = sourceRotations = outRotations = Array.Empty<Quaternion>();
        restPositions = posePositions = sourcePositions = outPositions = Array.Empty<Vector3>();
        stateClips = Array.Empty<ClipBinding?>();
        clipBindings = new Dictionary<AnimationClip, ClipBinding>();
        eventTargets = new Dictionary<string, EventTarget[]>(StringComparer.Ordinal);
        warned = null;
        system = null;
        InSystemList = WantsEvaluation = false;
    }

    protected internal override void OnEnable()
    {
        system ??= Runtime.Require<AnimationSystem>();
        system.Register(this);
    }

    protected internal override void OnDisable() => system?.Unregister(this);

    protected internal override void OnStart()
    {
        if (asset is null && !string.IsNullOrEmpty(ControllerName))
        {
            var library = Runtime.Get<AnimationLibrary>();
            var found = library?.FindControllerAsset(ControllerName);
            if (found is null)
                DebugLog.Error($"Animator on {MessageText.Quote(Name)}: {(library is null ? "no animation library is loaded for" : "the animation library has no controller or override set named")} {MessageText.Quote(ControllerName)}");
            else SetController(found);
        }
        Bind();
    }

    // ----- evaluation -----

    /// <summary>The float parameter the animator keeps at its object's ground speed, when the controller declares it.</summary>
    public const string MoveSpeedParameter = "MoveSpeed";

    private int moveSpeedIndex = -1;
    private Vector3 lastPosition;
    private bool hasLastPosition;
    private float groundSpeed;

    /// <summary>One frame: transitions, time, events, pose (see the type's contract).</summary>
    internal void Evaluate(float deltaTime)
    {
        if (!bound || graph is null || current < 0) return;
        UpdateMoveSpeed(deltaTime);
        CheckTransitions();

        float step = deltaTime * Speed;
        double before = time;
        time += step * graph.States[current].Speed;
        double sourceBefore = sourceTime;
        if (fading)
        {
            if (!sourceFrozen) sourceTime += step * graph.States[source].Speed;
            fadeElapsed += step;
        }

        int version = stateVersion;
        if (stateClips[current] is { } playing) FireEvents(playing.Clip, before, time, version);
        if (!IsActive || graph is null) return;
        if (version == stateVersion && fading && !sourceFrozen && stateClips[source] is { } fadingOut)
            FireEvents(fadingOut.Clip, sourceBefore, sourceTime, version);
        if (!IsActive || graph is null) return;

        if (fading && fadeElapsed >= fadeDuration)
        {
            fading = false;
            sourceFrozen = false;
            source = -1;
        }
        WritePose();
    }

    private void CheckTransitions()
    {
        var any = graph!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To.Index == current && !t.CanTransitionToSelf) continue;
            if (Holds(t)) { Take(t); return; }
        }
        var own = graph.States[current].Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Holds(t)) { Take(t); return; }
        }
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.HasExitTime && time / CurrentClipLength() < t.ExitTime - 1e-6) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            float v = values[c.Parameter];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.Trigger or AnimatorConditionMode.IsTrue => v != 0f,
                AnimatorConditionMode.IsFalse => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.EqualTo => v == c.Threshold,
                AnimatorConditionMode.NotEqualTo => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (conditions[i].Mode == AnimatorConditionMode.Trigger) values[conditions[i].Parameter] = 0f;
        EnterState(t.To.Index, t.Duration);
    }

    private void EnterState(int index, float duration)
    {
        if (duration > 0f && current >= 0 && bound)
        {
            if (fading)
            {
                // Interrupting a fade: fade on from the pose shown last rather than blending three clips.
                Array.Copy(outRotations, sourceRotations, outRotations.Length);
                Array.Copy(outPositions, sourcePositions, outPositions.Length);
                sourceFrozen = true;
                source = -1;
            }
            else
            {
                source = current;
                sourceTime = time;
                sourceFrozen = false;
            }
            fading = true;
            fadeElapsed = 0f;
            fadeDuration = duration;
        }
        else
        {
            fading = false;
            sourceFrozen = false;
            source = -1;
        }
        current = index;
        time = 0;
        stateVersion++;
    }

    private double CurrentClipLength()
    {
        if (graph is null || current < 0) return 1.0;
        var clip = bound && current < stateClips.Length ? stateClips[current]?.Clip : asset!.ClipFor(graph.States[current]);
        return clip?.Length ?? 1.0;
    }

    // ----- events -----

    private void UpdateMoveSpeed(float deltaTime)
    {
        if (moveSpeedIndex < 0) return;
        Vector3 position = Transform.Position;
        if (hasLastPosition && deltaTime > 0f)
        {
            Vector3 step = position - lastPosition;
            step.Y = 0f;
            float speed = step.Length() / deltaTime;
            groundSpeed += (speed - groundSpeed) * Math.Min(1f, deltaTime * 10f);
        }
        lastPosition = position;
        hasLastPosition = true;
        values[moveSpeedIndex] = groundSpeed;
    }

    private int Parameter(string name, AnimatorParameterType type, string operation)
    {
        if (graph is null)
        {
            if (FirstWarning(WarnParameter, name)) DebugLog.Warning($"Animator on {MessageText.Quote(Name)}: {operation}({MessageText.Quote(name)}) with no controller");
            return -1;
        }
        int i = graph.IndexOfParameter(name);
        if (i < 0)
        {
            if (FirstWarning(WarnParameter, name)) DebugLog.Warning($"Animator on {MessageText.Quote(Name)}: controller {MessageText.Quote(graph.Name)} has no parameter {MessageText.Quote(name)} ({operation})");
            return -1;
        }
        var kind = graph.Parameters[i].Type;
        if (kind != type)
        {
            if (FirstWarning(WarnParameter, name)) DebugLog.Warning($"Animator on {MessageText.Quote(Name)}: parameter {MessageText.Quote(name)} of controller {MessageText.Quote(graph.Name)} is a {kind.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()} ({operation})");
            return -1;
        }
        return i;
    }

    /// <summary>True the first time a fault is met for <paramref name="key"/>; the caller builds its line only then.</summary>
    private bool FirstWarning(int kind, string key)
    {
        warned ??= new HashSet<(int, string)>();
        return warned.Add((kind, key));
    }

    private const int WarnParameter = 0, WarnState = 1, WarnBone = 2;
}
