using System.Numerics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Core;
using Deadlane.Game.Inventory;

namespace Deadlane.Game.Player;

/// <summary>
/// A stretch of lane on which the shield lets the character run at top speed: green with its trigger open
/// while the shield is equipped, red and closed otherwise. It follows the shield card's channels.
/// </summary>
public sealed class SpeedTrack : Component
{
    public static readonly Vector4 Open = new(0f, 1f, 0f, 1f);
    public static readonly Vector4 Closed = new(1f, 0f, 0f, 1f);

    public Collider? trig;
    public MeshRenderer? mat;

    protected override void OnEnable()
    {
        InventoryItem.setSh += Track;
        InventoryItem.putAwaySh += Track;
    }

    protected override void OnDisable()
    {
        InventoryItem.setSh -= Track;
        InventoryItem.putAwaySh -= Track;
    }

    protected override void OnStart() => Track();

    private void Track()
    {
        if (mat is null || trig is null) return;
        // One new material per call, copied from what the track shows now (its own copy once it has one).
        var material = new Deadlane.Engine.Assets.Material(mat.HasOwnMaterial ? mat.Material : mat.SharedMaterial ?? mat.Material);
        if (GameBools.shieldActive)
        {
            material.Color = Open;
            trig.Enabled = true;
        }
        else
        {
            material.Color = Closed;
            trig.Enabled = false;
        }
        mat.Material = material;
    }
}
