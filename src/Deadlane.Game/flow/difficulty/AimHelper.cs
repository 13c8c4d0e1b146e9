using System.Numerics;
using Deadlane.Engine.Input;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Player;

namespace Deadlane.Game.Flow.Difficulty;

/// <summary>
/// The aim helper of the gentler difficulty levels: a device that steers gently toward the nearest standing enemy
/// ahead on the lane, so the character lines up to fight it. It writes a sideways push to the devices' joystick
/// (<see cref="InputDeviceState.JoystickStick"/>), which the <c>Move</c> action binds beside the keys, the D-pad and
/// the gamepad's stick and which no other device writes; the action takes the longest of its bindings, so a push of the
/// player's own that is firmer than the helper's wins. The push grows with the sideways distance to the enemy up to
/// <see cref="strength"/>, is nothing within <see cref="centre"/> of it, and is nothing while the character does not
/// run and steer (before START, at a checkpoint, held by a bite, dead), so screens never see it. It only steers toward
/// an enemy within the lane's bounds (a caged dog beside the lane draws nothing), and not while an obstacle lies ahead
/// between the character and the enemy's line, so it never steers the character into one. The
/// <see cref="DifficultyApplier"/> adds it at a scene's load with the scene's enemies and obstacles; a frame walks
/// those lists and allocates nothing.
/// </summary>
public sealed class AimHelper : Component
{
    /// <summary>The largest push, as a share of a full stick.</summary>
    public float strength;
    /// <summary>How far ahead along the lane an enemy draws the helper, in scene units.</summary>
    public float reach = 22f;
    /// <summary>Sideways distance within which the character counts as lined up (no push).</summary>
    public float centre = 0.15f;
    /// <summary>Push per scene unit of sideways distance, up to <see cref="strength"/>.</summary>
    public float gain = 0.6f;

    /// <summary>How far ahead an obstacle between the character and the enemy's line holds the push back.</summary>
    public float obstacleAhead = 7f;
    /// <summary>Half the width of an obstacle, and of the character beside it, in scene units.</summary>
    public float obstacleHalfWidth = 1.1f;

    private Aimable[] enemies = Array.Empty<Aimable>();
    private SceneObject[] obstacles = Array.Empty<SceneObject>();
    private PlayerMove? move;
    private InputDeviceState? devices;
    private float pushed;

    /// <summary>Sets the largest push, the enemies to steer toward and the obstacles not to steer into (copied, so the lists may be reused).</summary>
    public void Aim(float strength, IReadOnlyList<Aimable> enemies, IReadOnlyList<SceneObject> obstacles)
    {
        this.strength = strength;
        this.enemies = enemies.ToArray();
        this.obstacles = obstacles.ToArray();
    }

    /// <summary>The push the helper gives now (x right), 0 when none.</summary>
    public float Push => pushed;

    protected override void OnEnable()
    {
        move = GetComponent<PlayerMove>();
        devices = Runtime.Get<InputSystem>()?.Devices;
    }

    protected override void OnDisable() => Write(0f);

    protected override void OnUpdate()
    {
        float push = 0f;
        if (move is { IsMoving: true, IsSteering: true } && !PlayerMove.isBitten && !PlayerHealth.playerDead)
        {
            Vector3 at = Transform.Position;
            float lane = move.BoundaryX;
            float nearest = reach;
            float across = 0f;
            bool found = false;
            for (int i = 0; i < enemies.Length; i++)
            {
                ref readonly var e = ref enemies[i];
                if (!e.Standing) continue;
                Vector3 p = e.Enemy.Transform.Position;
                float ahead = p.Z - at.Z;
                if (ahead <= 0f || ahead >= nearest || MathF.Abs(p.X) > lane) continue;
                nearest = ahead;
                across = p.X - at.X;
                found = true;
            }
            if (found && MathF.Abs(across) > centre && !ObstacleBetween(at, at.X + across))
                push = Math.Clamp(across * gain, -strength, strength);
        }
        Write(push);
    }

    /// <summary>Whether an obstacle lies a little ahead, sideways between <paramref name="at"/> and the line <paramref name="toX"/>.</summary>
    private bool ObstacleBetween(Vector3 at, float toX)
    {
        float low = MathF.Min(at.X, toX) - obstacleHalfWidth, high = MathF.Max(at.X, toX) + obstacleHalfWidth;
        for (int i = 0; i < obstacles.Length; i++)
        {
            var o = obstacles[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            Vector3 p = o.Transform.Position;
            float ahead = p.Z - at.Z;
            if (ahead > -obstacleHalfWidth && ahead < obstacleAhead && p.X > low && p.X < high) return true;
        }
        return false;
    }

    private void Write(float push)
    {
        if (push == pushed || devices is null) return;
        pushed = push;
        devices.JoystickStick = new Vector2(push, 0f);
    }
}
