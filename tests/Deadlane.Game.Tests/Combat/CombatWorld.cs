using System.Numerics;
using System.Reflection;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Combat;
using Deadlane.Game.Enemies;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Play;

namespace Deadlane.Game.Tests.Combat;

/// <summary>
/// A <see cref="PlayWorld"/> already started, into which the shipped templates ("Character", "Zombie", "Dog")
/// are copied as the game copies them at run time. The character's view cone is switched off, so that only the
/// enemy detector turns the character.
/// </summary>
public sealed class CombatWorld : IDisposable
{
    private readonly List<string> errors = new();
    private readonly Action<LogLevel, string> logSink;

    public CombatWorld()
    {
        PlayerEquipment.armed = false;
        // A hook that throws is logged and switched off while the run goes on; a test must not pass over one.
        logSink = (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        DebugLog.AddSink(logSink);
        W.Start();
    }

    public PlayWorld W { get; } = new();
    public GameRuntime Runtime => W.Runtime;

    public SceneObject Spawn(string template, Vector3 at, float yaw = 0f) =>
        Runtime.Instantiate(W.Host.Content.Templates.Get(template), at, MathX.Euler(0f, yaw, 0f));

    /// <summary>The character facing +Z at <paramref name="at"/>; its detector is returned.</summary>
    public EnemyDetector Character(Vector3 at = default)
    {
        var character = Spawn("Character", at);
        var views = new List<PlayerView>();
        character.GetComponentsInChildren(views);
        foreach (var view in views) view.Enabled = false;
        return character.GetComponent<EnemyDetector>()!;
    }

    /// <summary>A zombie facing the character (-Z), as they stand in the lane.</summary>
    public RagDollManager Zombie(Vector3 at) => Spawn("Zombie", at, 180f).GetComponent<RagDollManager>()!;

    public RagDollManager Dog(Vector3 at) => Spawn("Dog", at, 180f).GetComponent<RagDollManager>()!;

    /// <summary>A box on the "Obstacle" layer, wide and tall enough to cover the detector's ray.</summary>
    public SceneObject Wall(float z, float width = 6f)
    {
        // Down to the road, as the levels' obstacles: the detector's rays run at the character's feet.
        var wall = W.Add("Wall", new Vector3(0f, 0.9f, z), layer: Deadlane.Game.Core.GameLayers.Obstacle);
        wall.AddComponent<BoxCollider>().Size = new Vector3(width, 2.2f, 0.2f);
        return wall;
    }

    public void Step(int frames = 1) => W.Step(frames);
    public void Seconds(double seconds) => W.Seconds(seconds);

    public void Dispose()
    {
        DebugLog.RemoveSink(logSink);
        W.Dispose();
        PlayerEquipment.armed = false;
        Assert.True(errors.Count == 0, "errors logged during the run:\n" + string.Join("\n", errors));
    }

    public static bool Dead(RagDollManager enemy) => enemy.GetComponent<EnemyDeathManager>()!.enemyDeath;

    /// <summary>The blood copies riding on a body.</summary>
    public static int BloodOn(Rigidbody body) =>
        body.Transform.Children.Count(c => c.SceneObject.Name == "BloodSplash" && !c.SceneObject.IsDestroyed);

    /// <summary>
    /// Raises a channel that the game declares before its raiser exists (the inventory's), as that raiser will:
    /// through the delegate behind the event.
    /// </summary>
    public static void Raise(Type owner, string channel)
    {
        var field = owner.GetField(channel, BindingFlags.Static | BindingFlags.NonPublic)
            ?? throw new MissingFieldException(owner.Name, channel);
        ((Action?)field.GetValue(null))?.Invoke();
    }
}

/// <summary>Counts channel raises by name, in order; leaves every channel when disposed.</summary>
public sealed class Heard : IDisposable
{
    private readonly List<Action> leave = new();

    public List<string> Order { get; } = new();

    public int this[string name] => Order.Count(n => n == name);

    public Heard On(string name, Action<Action> add, Action<Action> remove)
    {
        Action handler = () => Order.Add(name);
        add(handler);
        leave.Add(() => remove(handler));
        return this;
    }

    /// <summary>The detector's channels and the pickup's.</summary>
    public static Heard Detector() => new Heard()
        .On("meleeAnim", h => EnemyDetector.meleeAnim += h, h => EnemyDetector.meleeAnim -= h)
        .On("kicking", h => EnemyDetector.kicking += h, h => EnemyDetector.kicking -= h)
        .On("knifeReward", h => EnemyDetector.knifeReward += h, h => EnemyDetector.knifeReward -= h)
        .On("gunAnim", h => EnemyDetector.gunAnim += h, h => EnemyDetector.gunAnim -= h)
        .On("targetFound", h => EnemyDetector.targetFound += h, h => EnemyDetector.targetFound -= h)
        .On("targetLost", h => EnemyDetector.targetLost += h, h => EnemyDetector.targetLost -= h)
        .On("relodingAmmo", h => Ammo.relodingAmmo += h, h => Ammo.relodingAmmo -= h);

    /// <summary>One enemy's own death cry.</summary>
    public Heard Dies(RagDollManager enemy, string name = "zombieDie") =>
        On(name, h => enemy.zombieDie += h, h => enemy.zombieDie -= h);

    public void Clear() => Order.Clear();

    public void Dispose()
    {
        foreach (var l in leave) l();
    }
}
