using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Combat;

/// <summary>
/// Starts the attack buttons' melee timer whenever a melee attack begins, so that the push (and, with the knife,
/// the knife) button pulses in place of the joystick while the character stands and fights. Shots start no timer:
/// the character keeps running while it shoots, and hiding the joystick then would take the steering away.
/// </summary>
public sealed class AttackButtonCue : Component
{
    public ActionButtonManager? buttons;

    protected override void OnEnable() => EnemyDetector.meleeAnim += Cue;
    protected override void OnDisable() => EnemyDetector.meleeAnim -= Cue;

    private void Cue() => buttons?.MeleeButtonTimer();
}
