using Deadlane.Engine.Timing;

namespace Deadlane.Game.Core;

/// <summary>Picks one element of a sound set uniformly with the run's random source.</summary>
public static class SoundPick
{
    /// <summary>
    /// items[Range(0, length)]. Sets come from data assets whose loader refuses an empty one, so an empty
    /// set here is a bug and fails loudly.
    /// </summary>
    public static T PickOne<T>(this T[] items, RandomSource random) => items[random.Range(0, items.Length)];
}
