using Deadlane.Engine.Audio;
using Deadlane.Engine.Channels;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Tweens;
using Deadlane.Game.Core;

namespace Deadlane.Game.World;

/// <summary>
/// The level exit. When the character enters it the movement controls go, the exit camera comes on, the door
/// slides open with its sound (0.5 s), the camera glides forward (3 s) and the level is announced complete at
/// the end: 3.5 s after the entry. The completion is handed to the glide as it is when the glide starts, so a
/// listener that joins later is not called. Every entry starts the sequence again.
/// </summary>
public sealed class LevelTransition : Component
{
    /// <summary>The character entered the exit: the movement controls are hidden.</summary>
    public static event Action? turnOffCanvas;

    /// <summary>The exit camera sequence ended: the level is complete.</summary>
    public static event Action? levelComplete;

    public SceneObject? cam;
    public SceneObject? door;
    public AudioSource? audioSource;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        Channel.Raise(turnOffCanvas);
        cam?.SetActive(true);
        audioSource?.Play();
        if (door is not null) Runtime.Tweens.LocalMoveAxisTo(door.Transform, TweenAxis.X, -2f, 0.5f).OnComplete(CamScene);
        else CamScene();
    }

    private void CamScene()
    {
        if (cam is null) return;
        Runtime.Tweens.LocalMoveAxisTo(cam.Transform, TweenAxis.Z, 0.2f, 3f).OnComplete(Channel.HandOver(levelComplete));
    }
}
