namespace Deadlane.Game.Flow.Guide;

/// <summary>The guide's moments as the bits the settings file keeps them by (<c>guideShown</c>).</summary>
public static class GuideMoments
{
    /// <summary>How many moments there are.</summary>
    public const int Count = (int)GuideMoment.GrenadePoint + 1;

    /// <summary>Every moment seen: the largest value <c>guideShown</c> may hold.</summary>
    public const int AllShown = (1 << Count) - 1;

    public static int Bit(GuideMoment moment) => 1 << (int)moment;

    public static bool Seen(int shown, GuideMoment moment) => (shown & Bit(moment)) != 0;
}
