using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Combat;

/// <summary>
/// Holds a grenade's blast part back: each time it is activated it calls <see cref="ActivateGranade"/> one second
/// of game time later, which switches <see cref="gr"/> on. Without it the blast would go off on the first thing it
/// touched, the thrower's own body included.
/// </summary>
public sealed class GrenadeManager : Component
{
    public SceneObject? gr;

    protected override void OnEnable() => Invoke(nameof(ActivateGranade), 1f);

    public void ActivateGranade() => gr?.SetActive(true);
}
