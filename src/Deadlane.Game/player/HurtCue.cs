using System.Numerics;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Core;

namespace Deadlane.Game.Player;

/// <summary>
/// The HUD's answer to a hit: the jagged frame round the screen and, at the edge on the biter's side, a pointer
/// toward where it stood (<see cref="LastHurt"/>), also when it is off screen. Both show for <see cref="duration"/>
/// seconds and fade over the last <see cref="fade"/>; while they show, the pointer follows the view as it turns.
/// The side is read in the view's horizontal frame from the player's feet: left or right when the biter is more
/// to the side than ahead or behind. Only images are switched, inside the HUD's canvas, so the run's trace does not
/// change; a hit with no known biter flashes the frame alone.
/// </summary>
public sealed class HurtCue : Component
{
    public Image? edge;
    public Image? left;
    public Image? right;
    public Image? ahead;
    public Image? behind;
    public float duration = 1.2f;
    public float fade = 0.5f;

    private Transform? player;
    private Transform? view;
    private float remaining;
    private bool pointing;
    private HurtSide side;
    private Vector4 edgeColor, pointerColor;

    /// <summary>Seconds the cue still shows; 0 when it is off.</summary>
    public float Showing => remaining;

    /// <summary>The edge the pointer sits on while the cue shows with a known biter, else null.</summary>
    public HurtSide? Side => remaining > 0f && pointing ? side : null;

    protected override void OnEnable() => PlayerHealth.damage += Hurt;
    protected override void OnDisable() => PlayerHealth.damage -= Hurt;

    protected override void OnStart()
    {
        var found = FindWithTag(GameTags.Player);
        player = found?.Transform;
        // The follow camera rides on the character; what it looks along is what "left" and "ahead" mean on screen.
        view = found?.GetComponentInChildren<Camera>()?.Transform ?? player;
        if (edge is not null) edgeColor = edge.Color;
        if (left is not null) pointerColor = left.Color;
        Hide();
    }

    /// <summary>Where <paramref name="at"/> lies from <paramref name="from"/>, seen along <paramref name="forward"/> (only its level part counts).</summary>
    public static HurtSide SideOf(Vector3 from, Vector3 forward, Vector3 at)
    {
        Vector2 f = new(forward.X, forward.Z);
        f = f.LengthSquared() > 1e-8f ? Vector2.Normalize(f) : Vector2.UnitY;
        Vector2 d = new(at.X - from.X, at.Z - from.Z);
        float along = Vector2.Dot(d, f);
        // The right of a view looking along +Z with +Y up is +X.
        float aside = Vector2.Dot(d, new Vector2(f.Y, -f.X));
        if (MathF.Abs(aside) > MathF.Abs(along)) return aside > 0f ? HurtSide.Right : HurtSide.Left;
        return along >= 0f ? HurtSide.Ahead : HurtSide.Behind;
    }

    private void Hurt()
    {
        remaining = duration;
        pointing = LastHurt.kind != HurtKind.None && player is not null && view is not null;
        Show(1f);
    }

    protected override void OnUpdate()
    {
        if (remaining <= 0f) return;
        remaining -= Time.DeltaTime;
        if (remaining <= 0f)
        {
            remaining = 0f;
            Hide();
            return;
        }
        Show(fade > 0f ? Math.Clamp(remaining / fade, 0f, 1f) : 1f);
    }

    private void Show(float strength)
    {
        if (pointing) side = SideOf(player!.Position, view!.Forward, LastHurt.position);
        Set(edge, true, edgeColor, strength);
        Set(left, pointing && side == HurtSide.Left, pointerColor, strength);
        Set(right, pointing && side == HurtSide.Right, pointerColor, strength);
        Set(ahead, pointing && side == HurtSide.Ahead, pointerColor, strength);
        Set(behind, pointing && side == HurtSide.Behind, pointerColor, strength);
    }

    private void Hide()
    {
        Set(edge, false, edgeColor, 0f);
        Set(left, false, pointerColor, 0f);
        Set(right, false, pointerColor, 0f);
        Set(ahead, false, pointerColor, 0f);
        Set(behind, false, pointerColor, 0f);
    }

    private static void Set(Image? image, bool shown, Vector4 color, float strength)
    {
        if (image is null) return;
        if (image.Enabled != shown) image.Enabled = shown;
        if (shown) image.Color = color with { W = color.W * strength };
    }
}
