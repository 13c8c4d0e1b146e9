using Deadlane.Engine.Tweens;
using Deadlane.Engine.UI;

namespace Deadlane.Game.Inventory;

/// <summary>
/// The pulse of a green signal: its scale swells to 1.3 times and back every half second, without end. An image
/// pulses once: a second start on an image that already pulses would stack a growing swell on the first, so it
/// starts nothing.
/// </summary>
internal static class SignalPulse
{
    public const float Swell = 1.3f;
    public const float Seconds = 0.5f;

    public static void Start(Image? image)
    {
        if (image is null) return;
        var tweens = image.Runtime.Tweens;
        // The tween is known by its image, so nothing else that moves the signal's object counts as its pulse.
        if (tweens.IsTweening(image)) return;
        var t = image.Transform;
        tweens.To(image.SceneObject, () => t.LocalScale, v => t.LocalScale = v, t.LocalScale * Swell, Seconds, target: image)
            .SetLoops(-1, LoopType.Yoyo);
    }
}
