using Deadlane.Engine.Channels;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Core;

namespace Deadlane.Game.Combat;

/// <summary>An ammo pickup: every time the character touches it the pistol is refilled; it stays where it is.</summary>
public sealed class Ammo : Component
{
    public static event Action? relodingAmmo;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameTags.Player)) Channel.Raise(relodingAmmo);
    }
}
