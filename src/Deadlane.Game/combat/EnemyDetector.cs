// Channels are declared here before their raisers are built.
#pragma warning disable CS0067

using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Combat;

/// <summary>
/// Automatic targeting. Its rays, melee and shooting routines arrive with combat; until then it declares the
/// channels that the movement, the animation and the sounds hear.
/// </summary>
public sealed class EnemyDetector : Component
{
    /// <summary>A melee attack starts: the run halts and the knife or kick plays.</summary>
    public static event Action? meleeAnim;

    /// <summary>The push lands (no knife equipped).</summary>
    public static event Action? kicking;

    /// <summary>The knife lands.</summary>
    public static event Action? knifeReward;

    /// <summary>A pistol shot.</summary>
    public static event Action? gunAnim;

    /// <summary>Declared for the pistol reward; nothing raises it yet.</summary>
    public static event Action? gunReward;

    public static event Action? targetFound;
    public static event Action? targetLost;
}
