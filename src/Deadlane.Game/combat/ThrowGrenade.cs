// The channel is declared here before its raiser, the throw routine, is built.
#pragma warning disable CS0067

using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Combat;

/// <summary>
/// The character's grenade thrower. The throw itself arrives with the grenades; until then it holds the grenades
/// left, shared by every scene of the run, and declares the channel on which the HUD's counters hear a throw.
/// </summary>
public sealed class ThrowGrenade : Component
{
    /// <summary>Grenades left: one at the start of the run, kept across scene loads.</summary>
    public static int grCount = 1;

    /// <summary>A grenade was thrown and <see cref="grCount"/> lowered.</summary>
    public static event Action? throwingGr;
}
