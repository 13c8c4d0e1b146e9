using Jitter2;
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

    /// <summary>Marks every body the world has awake now.</summary>
    public void MarkAwake(JWorld world)
    {
        var awake = world.RigidBodies.Active;
        for (int i = 0; i < awake.Length; i++)
            if (awake[i].Tag is BodyEntry e) Mark(e);
    }

    public void EndStep() => entries.Clear();
}
