namespace Deadlane.Engine.Routines;

/// <summary>Yield this to pause a timed routine for a number of real seconds, unaffected by the time scale. Reusable.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; set; }
}
