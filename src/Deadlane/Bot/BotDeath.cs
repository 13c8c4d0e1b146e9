namespace Deadlane.Bot;

/// <summary>One death of the bot's character: the level, the checkpoint it would respawn at (null before the first) and where it fell.</summary>
public readonly record struct BotDeath(string Level, float? Checkpoint, float X, float Z, double Seconds);
