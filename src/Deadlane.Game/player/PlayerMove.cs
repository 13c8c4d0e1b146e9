using System.Collections;
using System.Numerics;
using Deadlane.Engine.Channels;
using Deadlane.Engine.Input;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.Routines;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.World;

namespace Deadlane.Game.Player;

/// <summary>
/// Carries the character down its lane: once started it runs forward on its own at the current speed, the
/// stick's horizontal axis steers it across world X, and the lane bound holds it in every frame. Checkpoints,
/// obstacles and short stops halt the run; game over and level completion end it for good. A zombie's bite
/// (<see cref="isBitten"/>) overrides both steering and running.
/// </summary>
public sealed class PlayerMove : Component
{
    public static event Action? shieldUp;
    public static event Action? shieldDown;
    public static PlayerInput inputs = null!;
    public static Vector3 move;
    public static bool isRuning;
    public static bool isBitten;

    public float moveSpeed;
    public float minSpeed = 2f;
    public float normalSpeed = 6f;
    public float maxSpeed = 10f;
    public float strafeSpeed = 3f;
    private bool _move;
    private bool input;
    private float boundaryX;
    public float boundaryXMin = 1.5f;
    public float boundaryXMax = 3f;
    public PlayerAnimManager? playerAnim;
    private Vector2 movement;
    // The halts a short stop must not undo, counted: after a checkpoint's Stop the hold ends with the run and the
    // steering off; after an obstacle entry it gives back the steering only, so the character can steer clear.
    private int checkpointStops;
    private int obstacleEntries;
    // The obstacle volumes the character stands in now; only read by BlockedByObstacle, never by the movement.
    private int obstaclesTouched;

    // The short stop and the slow-down wait in real time, so a time scale of 0 does not hold them.
    private readonly WaitForSecondsRealtime shortStopWait = new(3f);
    private readonly WaitForSecondsRealtime slowDownWait = new(1.5f);

    /// <summary>Forward running is on (read by tests and the run summary).</summary>
    public bool IsMoving => _move;
    /// <summary>Sideways steering is on.</summary>
    public bool IsSteering => input;
    /// <summary>The current lane half-width.</summary>
    public float BoundaryX => boundaryX;
    /// <summary>
    /// The character stands in an obstacle's volume with its running off and its steering on, the player's to steer
    /// it clear (read by the HUD's bump cue). Off before START, at a checkpoint, in a short stop's hold, and once
    /// the run has ended (the component is then off).
    /// </summary>
    public bool BlockedByObstacle => Enabled && obstaclesTouched > 0 && !_move && input;

    protected override void OnCreate()
    {
        inputs = new PlayerInput(Runtime.Get<InputSystem>());
        _move = false;
        input = false;
        moveSpeed = normalSpeed;
        boundaryX = boundaryXMax;
    }

    protected override void OnEnable()
    {
        inputs.Enable();
        SaveSystem.chackPoint += Stop;
        EventManager.doorOpen += Move;
        GranadePoint.throwGrenade += ShortStop;
        EnemyDetector.meleeAnim += ShortStop;
        PlayerHealth.gameOver += StopScript;
        LevelTransition.levelComplete += StopScript;
    }

    protected override void OnDisable()
    {
        inputs.Disable();
        SaveSystem.chackPoint -= Stop;
        EventManager.doorOpen -= Move;
        GranadePoint.throwGrenade -= ShortStop;
        EnemyDetector.meleeAnim -= ShortStop;
        PlayerHealth.gameOver -= StopScript;
        LevelTransition.levelComplete -= StopScript;
    }

    protected override void OnStart()
    {
        isRuning = false;
        isBitten = false;
    }

    protected override void OnUpdate()
    {
        float t = Time.DeltaTime;
        movement = inputs.Player.Move.ReadValue<Vector2>();
        move = new Vector3(movement.X, 0f, 0f);
        if (input && !isBitten) Transform.Position += move * strafeSpeed * t;
        if (_move && !isBitten) Transform.Position += Transform.Forward * (moveSpeed * t);
        var p = Transform.Position;
        if (p.X < -boundaryX) Transform.Position = new Vector3(-boundaryX, p.Y, p.Z);
        else if (p.X > boundaryX) Transform.Position = new Vector3(boundaryX, p.Y, p.Z);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameTags.Obstacle))
        {
            _move = false;
            obstacleEntries++;
            obstaclesTouched++;
        }
        if (other.CompareTag(GameTags.Hub)) boundaryX = boundaryXMin;
        if (other.GetComponent<SpeedTrack>() is not null)
        {
            Channel.Raise(shieldUp);
            playerAnim?.ShieldAnimation(true);
            moveSpeed = maxSpeed;
            isRuning = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(GameTags.Obstacle))
        {
            _move = true;
            if (obstaclesTouched > 0) obstaclesTouched--;
        }
        if (other.CompareTag(GameTags.Hub)) boundaryX = boundaryXMax;
        if (other.GetComponent<SpeedTrack>() is not null)
        {
            Channel.Raise(shieldDown);
            playerAnim?.ShieldAnimation(false);
            moveSpeed = normalSpeed;
            isRuning = false;
        }
    }

    /// <summary>Sets the character off: the run of a level begins here.</summary>
    public void Move()
    {
        if (!_move) _move = true;
        if (!input) input = true;
    }

    /// <summary>Halts running and steering at a checkpoint.</summary>
    public void Stop()
    {
        _move = false;
        input = false;
        checkpointStops++;
    }

    /// <summary>
    /// Halts for three real seconds while a melee attack or a throw plays, then sets the run going again unless
    /// a checkpoint stopped it meanwhile (then it stays stopped) or an obstacle did (then only the steering comes
    /// back, and leaving the obstacle runs on). A short stop that finds the run off (before START, at a
    /// checkpoint, against an obstacle, within another hold) changes nothing, then or later.
    /// </summary>
    public void ShortStop()
    {
        if (_move) StartRoutine(Stoped());
    }

    /// <summary>Slows to minSpeed for 1.5 real seconds.</summary>
    public void Slow() => StartRoutine(SlowDown());

    private void StopScript() => Enabled = false;

    private IEnumerator Stoped()
    {
        _move = false;
        input = false;
        int stopsAtStart = checkpointStops, entriesAtStart = obstacleEntries;
        yield return shortStopWait;
        if (checkpointStops != stopsAtStart) yield break;
        input = true;
        if (obstacleEntries == entriesAtStart) _move = true;
    }

    private IEnumerator SlowDown()
    {
        moveSpeed = minSpeed;
        yield return slowDownWait;
        moveSpeed = normalSpeed;
    }
}
