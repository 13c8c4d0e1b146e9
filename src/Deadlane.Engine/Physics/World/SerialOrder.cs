using Deadlane.Engine.Physics.Colliders;

namespace Deadlane.Engine.Physics.World;

/// <summary>
/// Orders and pair keys made from creation serials: whatever the world does with colliders and bodies in
/// a row (shapes, query results, trigger calls, write-back) it does in one order, so a seeded run repeats.
/// </summary>
internal static class SerialOrder
{
    public static readonly Comparison<Collider> BySerial = static (a, b) => a.Serial.CompareTo(b.Serial);

    /// <summary>Parents before children (by depth in the scene tree), then by serial.</summary>
    public static readonly Comparison<BodyEntry> ParentsFirst = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Serial.CompareTo(b.Serial);

    /// <summary>One key for two colliders, whichever way round they are given.</summary>
    public static long PairKey(Collider a, Collider b) =>
        a.Serial < b.Serial ? ((long)a.Serial << 32) | (uint)b.Serial : ((long)b.Serial << 32) | (uint)a.Serial;

    /// <summary>One key for two bodies, whichever way round they are given.</summary>
    public static long PairKey(BodyEntry a, BodyEntry b) =>
        a.Serial < b.Serial ? ((long)a.Serial << 32) | (uint)b.Serial : ((long)b.Serial << 32) | (uint)a.Serial;
}
