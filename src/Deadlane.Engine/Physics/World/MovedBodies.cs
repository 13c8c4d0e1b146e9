using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Deadlane.Engine.Physics.World;

/// <summary>
/// The bodies the present step moved or may have moved (awake, teleported, driven, projected), each once, in
/// the order they were first seen. Write-back, joint projection and the trigger pass look only at these: a
/// body that stood still all step has the pose and the pairs it had.
/// </summary>
internal sealed class MovedBodies
{
    private readonly List<BodyEntry> entries = new();

    /// <summary>The present step's number; a body marked in it carries it as <see cref="BodyEntry.MovedStamp"/>.</summary>
    public int Stamp { get; private set; }

    public int Count => entries.Count;

    public BodyEntry this[int index] => entries[index];

    public void BeginStep() => Stamp++;

    public void Mark(BodyEntry e)
    {
        if (e.MovedStamp == Stamp) return;
        e.MovedStamp = Stamp;
        entries.Add(e);
    }

    public bool Has(BodyEntry e) => e.MovedStamp == Stamp;

    /// <summary>
    /// Marks every body the world has awake now that the step can move. The library keeps static bodies in its
    /// awake list, and a kinematic body moves only at the velocity it was given, which only a move by hand (marked
    /// where it is made) gives it: neither moves in the step, and marking them would send every static trigger
    /// through the trigger pass at every step.
    /// </summary>
    public void MarkAwake(JWorld world)
    {
        var awake = world.RigidBodies.Active;
        for (int i = 0; i < awake.Length; i++)
        {
            var body = awake[i];
            if (body.Tag is not BodyEntry e || e.MovedStamp == Stamp) continue;
            if (body.MotionType == MotionType.Static) continue;
            if (body.MotionType == MotionType.Kinematic && IsZero(body.Velocity) && IsZero(body.AngularVelocity)) continue;
            Mark(e);
        }
    }

    private static bool IsZero(in JVector v) => v.X == 0f && v.Y == 0f && v.Z == 0f;

    public void EndStep() => entries.Clear();
}
