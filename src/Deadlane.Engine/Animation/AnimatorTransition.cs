using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Animation;

/// <summary>
/// A transition: from a state (or from any state when <see cref="From"/> is null) to <see cref="To"/>, when
/// every condition holds and, with an exit time, once the source state has played that many lengths of its
/// clip. <see cref="Duration"/> seconds of cross-fade (0: a cut). Built by chaining: <c>When</c>, <c>AtExitTime</c>,
/// <c>FadingOver</c>.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController controller;
    private readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorController controller, AnimatorState? from, AnimatorState to)
    {
        this.controller = controller;
        From = from;
        To = to;
    }

    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;
    public bool HasExitTime { get; private set; }

    /// <summary>Normalised time of the source state (1 = one full length of its clip) at which the transition may fire.</summary>
    public float ExitTime { get; private set; }

    public float Duration { get; private set; }

    /// <summary>Whether an any-state transition may restart the state that is already playing (off unless asked).</summary>
    public bool CanTransitionToSelf { get; private set; }

    /// <summary>Fires when the trigger <paramref name="trigger"/> is set; firing consumes it.</summary>
    public AnimatorTransition When(string trigger) => Add(trigger, AnimatorConditionMode.Trigger, 0f, AnimatorParameterType.Trigger);

    public AnimatorTransition When(string boolean, bool value) =>
        Add(boolean, value ? AnimatorConditionMode.IsTrue : AnimatorConditionMode.IsFalse, 0f, AnimatorParameterType.Bool);

    public AnimatorTransition WhenGreater(string name, float threshold) => AddNumeric(name, AnimatorConditionMode.Greater, threshold);
    public AnimatorTransition WhenLess(string name, float threshold) => AddNumeric(name, AnimatorConditionMode.Less, threshold);
    public AnimatorTransition WhenEqual(string intName, int value) => Add(intName, AnimatorConditionMode.EqualTo, value, AnimatorParameterType.Int);
    public AnimatorTransition WhenNotEqual(string intName, int value) => Add(intName, AnimatorConditionMode.NotEqualTo, value, AnimatorParameterType.Int);

    public AnimatorTransition AtExitTime(float normalizedTime)
    {
        if (!(normalizedTime >= 0f) || float.IsInfinity(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "an exit time must be a finite number of at least 0");
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition FadingOver(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a cross-fade must last a finite number of seconds of at least 0");
        Duration = seconds;
        return this;
    }

    public AnimatorTransition AllowingTransitionToSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        return this;
    }

    private AnimatorTransition AddNumeric(string name, AnimatorConditionMode mode, float threshold)
    {
        var p = controller.FindParameter(name) ?? throw new ArgumentException($"controller {MessageText.Quote(controller.Name)} has no parameter {MessageText.Quote(name)}", nameof(name));
        if (p.Type is not (AnimatorParameterType.Float or AnimatorParameterType.Int))
            throw new ArgumentException($"parameter {MessageText.Quote(name)} of controller {MessageText.Quote(controller.Name)} is a {p.Type.ToString().ToLowerInvariant()}, not a number", nameof(name));
        conditions.Add(new AnimatorCondition(p.Index, mode, threshold));
        return this;
    }

    private AnimatorTransition Add(string name, AnimatorConditionMode mode, float threshold, AnimatorParameterType type)
    {
        var p = controller.FindParameter(name) ?? throw new ArgumentException($"controller {MessageText.Quote(controller.Name)} has no parameter {MessageText.Quote(name)}", nameof(name));
        if (p.Type != type)
            throw new ArgumentException($"parameter {MessageText.Quote(name)} of controller {MessageText.Quote(controller.Name)} is a {p.Type.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}", nameof(name));
        conditions.Add(new AnimatorCondition(p.Index, mode, threshold));
        return this;
    }

    public override string ToString() => $"transition {(From?.Name ?? AnimatorController.AnyState)} -> {To.Name}";
}
