using System.Numerics;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Channels;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Tweens;
using Deadlane.Game.Core;

namespace Deadlane.Game.World;

/// <summary>
/// The moving part of the world that answers the button channels: a hinged part (the chest lid) swings open
/// with the inventory and shut again, telling the inventory screen when to show and hide; a sliding door
/// opens to world x = -2, either when the player sets off near it (door) or when the player walks into it.
/// </summary>
public sealed class RotateObject : Component
{
    public static event Action? canvasOn;
    public static event Action? canvasOff;

    public float angle;
    public bool _x;
    public bool _y;
    public bool _z;
    public bool door;
    public AudioSource? audioSource;

    public const float DoorOpenX = -2f;
    public const float NearDistance = 3f;

    protected override void OnEnable()
    {
        EventManager.isOpen += Open;
        EventManager.isClosed += Closed;
        EventManager.doorOpen += OpenDoor;
    }

    protected override void OnDisable()
    {
        EventManager.isOpen -= Open;
        EventManager.isClosed -= Closed;
        EventManager.doorOpen -= OpenDoor;
    }

    private TweenEngine Tweens => Runtime.Tweens;

    private void Open()
    {
        if (_z) Tweens.RotateTo(Transform, WithAxis(2, angle), 1f, TweenSpace.Local).OnComplete(Channel.HandOver(canvasOn));
        if (_x) Tweens.RotateTo(Transform, WithAxis(0, angle), 1f, TweenSpace.Local).OnComplete(Channel.HandOver(canvasOn));
        if (_y) Tweens.RotateTo(Transform, WithAxis(1, angle), 1f, TweenSpace.Local).OnComplete(Channel.HandOver(canvasOn));
    }

    private void Closed()
    {
        if (_z) Tweens.RotateTo(Transform, WithAxis(2, 0f), 1f, TweenSpace.Local).OnStart(Channel.HandOver(canvasOff));
        if (_x) Tweens.RotateTo(Transform, WithAxis(0, 0f), 1f, TweenSpace.Local).OnStart(Channel.HandOver(canvasOff));
        if (_y) Tweens.RotateTo(Transform, WithAxis(1, 0f), 1f, TweenSpace.Local).OnStart(Channel.HandOver(canvasOff));
    }

    private void OpenDoor()
    {
        var player = FindWithTag(GameTags.Player);
        if (player is null || !door) return;
        if (Vector3.Distance(Transform.Position, player.Transform.Position) < NearDistance) Slide();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameTags.Player) && !door) Slide();
    }

    private void Slide()
    {
        Tweens.MoveAxisTo(Transform, TweenAxis.X, DoorOpenX, 0.5f);
        audioSource?.Play();
    }

    /// <summary>The current local Euler angles with one axis (0 x, 1 y, 2 z) set to <paramref name="degrees"/>.</summary>
    private Vector3 WithAxis(int axis, float degrees)
    {
        var e = Transform.LocalEulerAngles;
        return axis switch { 0 => e with { X = degrees }, 1 => e with { Y = degrees }, _ => e with { Z = degrees } };
    }
}
