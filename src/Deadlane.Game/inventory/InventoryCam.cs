using System.Numerics;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Core;
using Deadlane.Game.World;

namespace Deadlane.Game.Inventory;

/// <summary>
/// A chest's own camera: it comes on when the inventory opens and goes when it closes, but only for a chest
/// nearer than 3 units to the player, so the other chests of the level keep theirs off.
/// </summary>
public sealed class InventoryCam : Component
{
    public const float NearDistance = 3f;

    public SceneObject? cam;

    protected override void OnEnable()
    {
        EventManager.isOpen += CameraOn;
        EventManager.isClosed += CameraOff;
    }

    protected override void OnDisable()
    {
        EventManager.isOpen -= CameraOn;
        EventManager.isClosed -= CameraOff;
    }

    public void CameraOn()
    {
        if (Near() && cam is not null && !cam.ActiveInHierarchy) cam.SetActive(true);
    }

    public void CameraOff()
    {
        if (Near() && cam is not null && cam.ActiveInHierarchy) cam.SetActive(false);
    }

    private bool Near()
    {
        var player = FindWithTag(GameTags.Player);
        return player is not null && Vector3.Distance(Transform.Position, player.Transform.Position) < NearDistance;
    }
}
