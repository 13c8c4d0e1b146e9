using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Animation;

/// <summary>
/// A controller's state machine with some of its clips replaced, matched by the name of the original clip
/// (a carrying set plays "RunCarrying" wherever the controller plays "Run").
/// Contract: only clips that some state of the base controller plays can be replaced; states, parameters
/// and transitions are the base controller's. Giving an animator an override set of the controller it
/// already plays swaps the clips and keeps the state, its time and the parameter values.
/// </summary>
public sealed class AnimatorOverrideController : AnimatorControllerAsset
{
    private readonly Dictionary<string, AnimationClip> overrides = new(StringComparer.Ordinal);

    public AnimatorOverrideController(string name, AnimatorController baseController) : base(name)
    {
        BaseController = baseController ?? throw new ArgumentNullException(nameof(baseController));
    }

    public AnimatorController BaseController { get; }
    public override AnimatorController Graph => BaseController;
    public IReadOnlyDictionary<string, AnimationClip> Overrides => overrides;

    /// <summary>The replacement of the clip named <paramref name="originalClip"/>; setting null restores the original.</summary>
    public AnimationClip? this[string originalClip]
    {
        get => overrides.TryGetValue(originalClip, out var c) ? c : null;
        set
        {
            if (value is null) overrides.Remove(originalClip);
            else Override(originalClip, value);
        }
    }

    public AnimatorOverrideController Override(string originalClip, AnimationClip replacement)
    {
        ArgumentNullException.ThrowIfNull(replacement);
        if (!BaseUses(originalClip))
            throw new ArgumentException($"no state of controller {MessageText.Quote(BaseController.Name)} plays a clip named {MessageText.Quote(originalClip)}", nameof(originalClip));
        overrides[originalClip] = replacement;
        return this;
    }

    public override AnimationClip? ClipFor(AnimatorState state)
    {
        var clip = state.Clip;
        if (clip is null) return null;
        return overrides.TryGetValue(clip.Name, out var replacement) ? replacement : clip;
    }

    public bool BaseUses(string clipName)
    {
        foreach (var s in BaseController.States)
            if (s.Clip?.Name == clipName) return true;
        return false;
    }
}
