using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Channels;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Art;
using Deadlane.Game.Core;
using Deadlane.Game.Inventory;

namespace Deadlane.Game.Combat;

/// <summary>
/// A marked point on the lane where the character throws a grenade. The point is armed (marks green, trigger on)
/// while the grenade is equipped and disarmed (red, trigger off) otherwise; it re-arms at its first frame and at
/// every grenade event of the item card, not at a drop into the equipment slot. The character running into an
/// armed point announces <see cref="throwGrenade"/> and the point is used up. With the player's shape cues on, a
/// white mark lies on the pad as well (<see cref="armedCue"/>, a target, or <see cref="disarmedCue"/>, a cross);
/// with the colour-blind palette on, the marks are blue and orange instead of green and red.
/// </summary>
public sealed class GranadePoint : Component
{
    public static readonly Vector4 Armed = new(0f, 1f, 0f, 1f);
    public static readonly Vector4 Disarmed = new(1f, 0f, 0f, 1f);

    /// <summary>The character reached an armed grenade point.</summary>
    public static event Action? throwGrenade;

    public Collider? trig;
    public SpriteRenderer[] mat = Array.Empty<SpriteRenderer>();

    /// <summary>The shape cue's mark on the pad, shown only while shape cues are on.</summary>
    public MeshFilter? cue;
    public Mesh? armedCue;
    public Mesh? disarmedCue;

    private CueSettings cues = null!;

    protected override void OnCreate() => cues = new CueSettings(Runtime, ActivateGranadePoint);

    protected override void OnEnable()
    {
        InventoryItem.setGr += ActivateGranadePoint;
        InventoryItem.putAwayGr += ActivateGranadePoint;
        cues.Listen();
    }

    protected override void OnDisable()
    {
        InventoryItem.setGr -= ActivateGranadePoint;
        InventoryItem.putAwayGr -= ActivateGranadePoint;
        cues.Stop();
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
                Color = cues.Pick(armed, Armed, Disarmed),
            };
            renderer.Material = material;
        }
        ShowCue(armed);
    }

    private void ShowCue(bool armed)
    {
        if (cue is null) return;
        bool shown = cues.ShapeCues;
        if (shown) cue.Mesh = armed ? armedCue : disarmedCue;
        cue.SceneObject.SetActive(shown);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        Channel.Raise(throwGrenade);
        SceneObject.SetActive(false);
    }
}
