namespace Deadlane.Bot;

/// <summary>
/// The bot's own seeded choices (SplitMix64). It never draws from the game's random source, so a replay of the
/// bot's script, which has no bot, gives the game the same random numbers the bot run did.
/// </summary>
public sealed class BotRandom(ulong seed)
{
    // Mixed with a constant so that seed 0 does not start the sequence at zero.
    private ulong state = seed ^ 0x9E3779B97F4A7C15UL;

    public ulong NextUInt64()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A number in [0, 1).</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    /// <summary>A number in [min, max).</summary>
    public float Range(float min, float max) => min + (float)NextDouble() * (max - min);
}
