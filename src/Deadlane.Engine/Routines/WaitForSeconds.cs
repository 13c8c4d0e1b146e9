namespace Deadlane.Engine.Routines;

/// <summary>
/// Yield this from a timed routine to pause it for a number of scaled seconds (the pause stops while
/// the time scale is 0). The object only holds the length: cache one and yield it as often as needed.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; set; }
}
