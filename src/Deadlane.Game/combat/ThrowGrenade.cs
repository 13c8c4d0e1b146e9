using System.Collections;
using System.Numerics;
using Deadlane.Engine.Channels;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Routines;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Game.Core;

namespace Deadlane.Game.Combat;

/// <summary>
/// The character's grenade thrower. At every armed grenade point it spends one grenade of the run's count (one
/// for the whole application run, kept across scene loads), stores what is left, announces the throw on
/// <see cref="throwingGr"/>, and two seconds later, while the throw animation plays and the run stands, makes a
/// grenade at the throw point and launches it straight down the lane (world +Z, whatever the character faces).
/// With no grenade left a point does nothing here.
/// </summary>
public sealed class ThrowGrenade : Component
{
    /// <summary>Grenades left: one at the start of the run, kept across scene loads.</summary>
    public static int grCount = 1;

    /// <summary>A grenade was thrown and <see cref="grCount"/> lowered.</summary>
    public static event Action? throwingGr;

    public SceneObject? grenadePrefab;
    public SceneObject? throwPoint;
    public GameDataKeys? dataKeys;
    public float throwForce = 3f;

    private readonly WaitForSeconds windUp = new(2f);
    private IKeyValueStore store = null!;

    protected override void OnCreate() => store = Runtime.Require<IKeyValueStore>();

    protected override void OnEnable() => GranadePoint.throwGrenade += GrenadeThrowing;
    protected override void OnDisable() => GranadePoint.throwGrenade -= GrenadeThrowing;

    public void GrenadeThrowing()
    {
        if (grCount > 0) StartRoutine(Throwing());
    }

    private IEnumerator Throwing()
    {
        grCount -= 1;
        store.SetInt((dataKeys ??= new GameDataKeys()).grCount, grCount);
        Channel.Raise(throwingGr);
        yield return windUp;
        if (grenadePrefab is null || throwPoint is null) yield break;
        var grenade = Instantiate(grenadePrefab, throwPoint.Transform.Position, throwPoint.Transform.Rotation);
        grenade.GetComponent<Rigidbody>()?.AddForce(new Vector3(0f, 0f, 1f) * throwForce, ForceMode.Impulse);
        yield return null;
    }
}
