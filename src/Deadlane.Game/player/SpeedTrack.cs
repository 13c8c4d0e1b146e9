using System.Numerics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Art;
using Deadlane.Game.Core;
using Deadlane.Game.Inventory;

namespace Deadlane.Game.Player;

/// <summary>
/// A stretch of lane on which the shield lets the character run at top speed: green with its trigger open
/// while the shield is equipped, red and closed otherwise. It follows the shield card's channels. With the
/// player's shape cues on, the strip shows a pattern too (<see cref="openPattern"/>: chevrons pointing along the
/// run; <see cref="closedPattern"/>: bars across it); with the colour-blind palette on, blue and orange.
/// </summary>
public sealed class SpeedTrack : Component
{
    public static readonly Vector4 Open = new(0f, 1f, 0f, 1f);
    public static readonly Vector4 Closed = new(1f, 0f, 0f, 1f);

    public Collider? trig;
    public MeshRenderer? mat;

    /// <summary>The strip's mesh, swapped for a patterned one while shape cues are on.</summary>
    public MeshFilter? strip;
    public Mesh? openPattern;
    public Mesh? closedPattern;

    private CueSettings cues = null!;
    private Mesh? plainStrip;

    protected override void OnCreate() => cues = new CueSettings(Runtime, Track);

    protected override void OnEnable()
    {
        InventoryItem.setSh += Track;
        InventoryItem.putAwaySh += Track;
        cues.Listen();
    }

    protected override void OnDisable()
    {
        InventoryItem.setSh -= Track;
        InventoryItem.putAwaySh -= Track;
        cues.Stop();
    }

    protected override void OnStart() => Track();

    /// <summary>Opens the track while the shield is equipped and closes it otherwise, in the colours and pattern the settings ask for.</summary>
    public void Track()
    {
        if (mat is null || trig is null) return;
        bool open = GameBools.shieldActive;
        // One new material per call, copied from what the track shows now (its own copy once it has one).
        var material = new Deadlane.Engine.Assets.Material(mat.HasOwnMaterial ? mat.Material : mat.SharedMaterial ?? mat.Material)
        {
            Color = cues.Pick(open, Open, Closed),
        };
        trig.Enabled = open;
        mat.Material = material;
        if (strip is null) return;
        // The level's own strip, kept the first time so that turning the cues off gives it back.
        plainStrip ??= strip.Mesh;
        strip.Mesh = !cues.ShapeCues ? plainStrip : open ? openPattern : closedPattern;
    }
}
