// The channel is declared here; nothing in the game raises it yet.
#pragma warning disable CS0067

using System.Numerics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Tweens;

namespace Deadlane.Game.World;

/// <summary>
/// A pickup's spinning icon: from the first frame on, <see cref="icon"/> turns once about its up axis every two
/// seconds, for the life of the pickup. It also owns the channel on which the special points would hear a point
/// picked up; no pickup raises it, so no point is ever gained that way.
/// </summary>
public sealed class AnimateObject : Component
{
    /// <summary>A special point was picked up.</summary>
    public static event Action? getpoint;

    public SceneObject? icon;

    /// <summary>Seconds per turn.</summary>
    public const float TurnTime = 2f;

    protected override void OnStart()
    {
        if (icon is null) return;
        // A spin reads as steady only at an even pace: the library's default easing would surge every turn.
        Runtime.Tweens.RotateBy(icon.Transform, new Vector3(0f, 360f, 0f), TurnTime, TweenSpace.Local)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }
}
