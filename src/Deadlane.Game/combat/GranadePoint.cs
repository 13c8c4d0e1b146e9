using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Channels;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Core;
using Deadlane.Game.Inventory;

namespace Deadlane.Game.Combat;

/// <summary>
/// A marked point on the lane where the character throws a grenade. The point is armed (marks green, trigger on)
/// while the grenade is equipped and disarmed (red, trigger off) otherwise; it re-arms at its first frame and at
/// every grenade event of the item card, not at a drop into the equipment slot. The character running into an
/// armed point announces <see cref="throwGrenade"/> and the point is used up.
/// </summary>
public sealed class GranadePoint : Component
{
    public static readonly Vector4 Armed = new(0f, 1f, 0f, 1f);
    public static readonly Vector4 Disarmed = new(1f, 0f, 0f, 1f);

    /// <summary>The character reached an armed grenade point.</summary>
    public static event Action? throwGrenade;

    public Collider? trig;
    public SpriteRenderer[] mat = Array.Empty<SpriteRenderer>();

    protected override void OnEnable()
    {
        InventoryItem.setGr += ActivateGranadePoint;
        InventoryItem.putAwayGr += ActivateGranadePoint;
    }

    protected override void OnDisable()
    {
        InventoryItem.setGr -= ActivateGranadePoint;
        InventoryItem.putAwayGr -= ActivateGranadePoint;
    }

    protected override void OnStart() => ActivateGranadePoint();

    /// <summary>Arms the point while the grenade is equipped, disarms it otherwise.</summary>
    public void ActivateGranadePoint()
    {
        bool armed = GameBools.grenadeActive;
        if (trig is not null) trig.Enabled = armed;
        foreach (var renderer in mat)
        {
            if (renderer is null) continue;
            // A new material each time, copied from what the mark shows now, so the shared mark colour is never touched.
            var material = new Material(renderer.HasOwnMaterial ? renderer.Material : renderer.SharedMaterial ?? renderer.Material)
            {
                Color = armed ? Armed : Disarmed,
            };
            renderer.Material = material;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        Channel.Raise(throwGrenade);
        SceneObject.SetActive(false);
    }
}
