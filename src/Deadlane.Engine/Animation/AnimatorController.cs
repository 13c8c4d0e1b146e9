using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Animation;

/// <summary>
/// A state machine of named states, each playing one clip at a speed, with transitions between them.
/// Contract: parameters are added first, then states, then transitions (a transition names its states and
/// parameters when it is made, so a typo fails at once). The first state added is the default unless
/// <see cref="DefaultState"/> is set. Transitions from <see cref="AnyState"/> are checked before those of
/// the current state, each list in the order added; the first whose conditions all hold (and whose exit
/// time, if it has one, has been reached) fires and consumes the triggers it tested.
/// </summary>
public sealed class AnimatorController : AnimatorControllerAsset
{
    /// <summary>The source name of transitions that may fire from whatever state is playing.</summary>
    public const string AnyState = "Any State";

    private readonly List<AnimatorParameter> parameters = new();
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> anyStateTransitions = new();
    private AnimatorState? defaultState;

    public AnimatorController(string name) : base(name) { }

    public override AnimatorController Graph => this;
    public override AnimationClip? ClipFor(AnimatorState state) => state.Clip;

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;

    public AnimatorState? DefaultState
    {
        get => defaultState ?? (states.Count > 0 ? states[0] : null);
        set
        {
            if (value is not null && (value.Index >= states.Count || states[value.Index] != value))
                throw new ArgumentException($"state {MessageText.Quote(value.Name)} is not a state of controller {MessageText.Quote(Name)}", nameof(value));
            defaultState = value;
        }
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parameterIndex.ContainsKey(name)) throw new ArgumentException($"controller {MessageText.Quote(Name)} already has a parameter {MessageText.Quote(name)}", nameof(name));
        if (type is AnimatorParameterType.Trigger) defaultValue = 0f;
        if (type is AnimatorParameterType.Bool) defaultValue = defaultValue != 0f ? 1f : 0f;
        if (type is AnimatorParameterType.Int) defaultValue = MathF.Round(defaultValue);
        parameterIndex.Add(name, parameters.Count);
        parameters.Add(new AnimatorParameter(name, type, defaultValue, parameters.Count));
        return this;
    }

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorParameter? FindParameter(string name) => parameterIndex.TryGetValue(name, out int i) ? parameters[i] : null;
    public int IndexOfParameter(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Adds a state that plays <paramref name="clip"/> (none: the rest pose) at <paramref name="speed"/> times its pace.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name == AnyState) throw new ArgumentException($"{MessageText.Quote(AnyState)} is reserved for transitions from every state", nameof(name));
        if (stateIndex.ContainsKey(name)) throw new ArgumentException($"controller {MessageText.Quote(Name)} already has a state {MessageText.Quote(name)}", nameof(name));
        if (!(speed >= 0f) || float.IsInfinity(speed)) throw new ArgumentOutOfRangeException(nameof(speed), speed, "a state's speed must be a finite number of at least 0");
        var state = new AnimatorState(this, name, clip, speed, states.Count);
        stateIndex.Add(name, states.Count);
        states.Add(state);
        return state;
    }

    public AnimatorState? FindState(string name) => stateIndex.TryGetValue(name, out int i) ? states[i] : null;

    /// <summary>Adds a transition from the state <paramref name="from"/> (or <see cref="AnyState"/>) to <paramref name="to"/>.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var target = FindState(to) ?? throw new ArgumentException($"controller {MessageText.Quote(Name)} has no state {MessageText.Quote(to)}", nameof(to));
        if (from == AnyState)
        {
            var any = new AnimatorTransition(this, null, target);
            anyStateTransitions.Add(any);
            return any;
        }
        var source = FindState(from) ?? throw new ArgumentException($"controller {MessageText.Quote(Name)} has no state {MessageText.Quote(from)}", nameof(from));
        var t = new AnimatorTransition(this, source, target);
        source.AddTransition(t);
        return t;
    }

    /// <summary>
    /// Faults an animator cannot play around: no state at all, or a transition that has neither a condition
    /// nor an exit time (it would fire in every frame). Null when there are none.
    /// </summary>
    public string? FindProblem()
    {
        if (states.Count == 0) return $"controller {MessageText.Quote(Name)} has no states";
        foreach (var t in anyStateTransitions)
            if (t.Conditions.Count == 0 && !t.HasExitTime) return $"controller {MessageText.Quote(Name)}: {t} has neither conditions nor an exit time";
        foreach (var s in states)
            foreach (var t in s.Transitions)
                if (t.Conditions.Count == 0 && !t.HasExitTime) return $"controller {MessageText.Quote(Name)}: {t} has neither conditions nor an exit time";
        return null;
    }
}
