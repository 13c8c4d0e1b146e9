using Deadlane.Engine.Audio;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Core;

namespace Deadlane.Game.Player;

/// <summary>
/// The HUD's answer to running into an obstacle: a thud once at the moment the character stops against it, and a
/// prompt at the bottom of the screen to steer round it (the arrows, the words and the plate under them) while it
/// stands there blocked (<see cref="PlayerMove.BlockedByObstacle"/>). The prompt goes as soon as the character is
/// free again or the run stops for any other reason. It only reads the character's state and switches graphics
/// inside the HUD's canvas, so the run itself and its trace do not change.
/// </summary>
public sealed class BumpCue : Component
{
    public Graphic? plate;
    public Graphic? arrows;
    public Graphic? label;
    /// <summary>The source the thud plays from, as a one-shot of its own clip.</summary>
    public AudioSource? audioSource;

    private PlayerMove? player;
    private bool blocked;

    /// <summary>The prompt shows: the character stood blocked by an obstacle at the last frame.</summary>
    public bool Showing => blocked;

    protected override void OnStart()
    {
        player = FindWithTag(GameTags.Player)?.GetComponent<PlayerMove>();
        blocked = false;
        Show(false);
    }

    protected override void OnUpdate()
    {
        bool now = player is not null && player.BlockedByObstacle;
        if (now == blocked) return;
        blocked = now;
        // A stop against a second obstacle while still blocked by the first is the same stop: no second thud.
        if (now && audioSource?.Clip is { } thud) audioSource.PlayOneShot(thud);
        Show(now);
    }

    private void Show(bool shown)
    {
        Set(plate, shown);
        Set(arrows, shown);
        Set(label, shown);
    }

    private static void Set(Graphic? graphic, bool shown)
    {
        if (graphic is not null && graphic.Enabled != shown) graphic.Enabled = shown;
    }
}
