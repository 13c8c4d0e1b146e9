using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Animation;

/// <summary>What an <see cref="Animator"/> plays: a controller, or a controller seen through an override set.</summary>
public abstract class AnimatorControllerAsset
{
    protected AnimatorControllerAsset(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>The state machine: parameters, states and transitions.</summary>
    public abstract AnimatorController Graph { get; }

    /// <summary>The clip this asset plays for <paramref name="state"/> of <see cref="Graph"/>.</summary>
    public abstract AnimationClip? ClipFor(AnimatorState state);

    public override string ToString() => $"{GetType().Name} {MessageText.Quote(Name)}";
}
