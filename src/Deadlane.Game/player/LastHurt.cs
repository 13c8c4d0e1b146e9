using System.Numerics;

namespace Deadlane.Game.Player;

/// <summary>
/// Who hurt the player last and where it stood. The channels carry no arguments, so a biter or a mine writes this
/// just before it raises its channel or calls <see cref="PlayerHealth"/>; the hurt cue and the fail screen read it
/// while they handle the hit. It goes back to <see cref="HurtKind.None"/> with the player's health in every scene.
/// </summary>
public static class LastHurt
{
    public static HurtKind kind;
    public static Vector3 position;

    public static void Set(HurtKind by, Vector3 at)
    {
        kind = by;
        position = at;
    }

    public static void Clear() => Set(HurtKind.None, Vector3.Zero);

    /// <summary>The screen's words for what ended a run; empty when nothing known did.</summary>
    public static string Reason(HurtKind by) => by switch
    {
        HurtKind.Zombie => "Bitten by a zombie",
        HurtKind.Dog => "Bitten by a dog",
        HurtKind.Mine => "Stepped on a mine",
        _ => "",
    };
}
