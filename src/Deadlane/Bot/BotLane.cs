using System.Numerics;
using Deadlane.Game.Player;

namespace Deadlane.Bot;

/// <summary>
/// Where on the lane the bot steers: on an enemy ahead (its detector looks along the feet), through supply cases and
/// grenade points, round obstacles and mines to the nearer free side, centred for a gate, else a wander across the
/// lane whose widths and lengths come from the bot's own <see cref="BotRandom"/>. It only reads the scene's view.
/// </summary>
public sealed class BotLane(BotRandom random)
{
    /// <summary>How far out of the centre line it wanders when nothing calls it back.</summary>
    public const float WanderWidth = 2.0f;
    private const float LookAhead = 9f;
    private const float Margin = 0.2f;

    private float wanderTarget;
    private double wanderUntil;

    /// <summary>A new scene: a new wander at once.</summary>
    public void Reset() => wanderUntil = 0;

    /// <summary>How far to lean the stick this frame (-1 full left to 1 full right, 0 at rest) in scene <paramref name="v"/>.</summary>
    public float Stick(BotSceneView v, double now)
    {
        if (v.Player is not { } player || PlayerHealth.playerDead) return 0f;
        var p = player.Transform.Position;
        float target = Target(v, p, now);
        target = Clear(v, p, target);
        float off = target - p.X;
        return Math.Abs(off) < 0.06f ? 0f : Math.Clamp(off / 0.4f, -1f, 1f);
    }

    /// <summary>Where in the lane it wants to be: on an enemy ahead, on a supply case or grenade point, centred for a gate, else its wander.</summary>
    private float Target(BotSceneView v, Vector3 p, double now)
    {
        // The enemy detector looks straight ahead along the feet: line up with the nearest living enemy in reach.
        float nearest = float.MaxValue;
        float? enemyX = null;
        foreach (var (enemy, death) in v.Enemies)
        {
            if (enemy.IsDestroyed || !enemy.ActiveInHierarchy || (death is not null && death.enemyDeath)) continue;
            var e = enemy.Transform.Position;
            float ahead = e.Z - p.Z;
            if (ahead < -1f || ahead > 22f || Math.Abs(e.X) > 4.5f) continue;
            // One off to the side (a walker) comes to the character: wait for it on the centre line, as the fights expect.
            if (ahead < nearest) { nearest = ahead; enemyX = Math.Abs(e.X) <= 1.2f ? e.X : 0f; }
        }
        if (enemyX is { } x) return x;
        foreach (var thing in v.Collectables)
        {
            if (thing.IsDestroyed || !thing.ActiveInHierarchy) continue;
            var c = thing.Transform.Position;
            float ahead = c.Z - p.Z;
            if (ahead > -0.5f && ahead < 14f) return c.X;
        }
        // Gates: the checkpoint's screen and the chest want the character on the centre line.
        foreach (float gate in v.Checkpoints)
            if (gate - p.Z > -1f && gate - p.Z < 14f) return 0f;
        if (v.Exit is { } exit && exit - p.Z > -1f && exit - p.Z < 14f) return 0f;
        if (now >= wanderUntil)
        {
            wanderTarget = random.Range(-WanderWidth, WanderWidth);
            wanderUntil = now + random.Range(1.5f, 4f);
        }
        return wanderTarget;
    }

    /// <summary>Moves <paramref name="target"/> out of every obstacle and mine ahead, to the nearer free side.</summary>
    private static float Clear(BotSceneView v, Vector3 p, float target)
    {
        const float edge = 2.5f;
        for (int pass = 0; pass < 4; pass++)
        {
            bool moved = false;
            foreach (var h in v.Hazards)
            {
                if (h.Object.IsDestroyed || !h.Object.ActiveInHierarchy) continue;
                if (h.MaxZ + BotSceneView.CharacterRadius < p.Z - 0.2f || h.MinZ - BotSceneView.CharacterRadius > p.Z + LookAhead) continue;
                float lo = h.MinX - BotSceneView.CharacterRadius - Margin, hi = h.MaxX + BotSceneView.CharacterRadius + Margin;
                if (target <= lo || target >= hi) continue;
                // The nearer side from where the character is now, unless it runs out of the lane.
                float left = lo - 0.05f, right = hi + 0.05f;
                bool goLeft = Math.Abs(p.X - left) <= Math.Abs(p.X - right);
                if (goLeft && left < -edge) goLeft = false;
                if (!goLeft && right > edge) goLeft = true;
                target = goLeft ? left : right;
                moved = true;
            }
            if (!moved) break;
        }
        return Math.Clamp(target, -edge, edge);
    }
}
