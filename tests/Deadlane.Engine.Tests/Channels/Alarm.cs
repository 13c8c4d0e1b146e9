using Deadlane.Engine.Channels;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Tests.Channels;

// Raises are traced under the name of the file they are written in, so the owner lives in Alarm.cs.
/// <summary>A channel owner shaped like the game's: a static event and components that follow the subscription convention.</summary>
public static class Alarm
{
    public static event Action? ring;
    public static void Raise() => Channel.Raise(ring);
    public static Action? HandOver() => Channel.HandOver(ring);
    public static int Count => ring?.GetInvocationList().Length ?? 0;
}

public sealed class AlarmListener : Component
{
    public List<string> Heard = new();
    public bool StopOnRing;

    protected internal override void OnEnable() => Alarm.ring += Ring;
    protected internal override void OnDisable() => Alarm.ring -= Ring;

    private void Ring()
    {
        Heard.Add(Name);
        if (StopOnRing) Enabled = false;
    }
}

