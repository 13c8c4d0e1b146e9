/*
 * Copies vectors and quaternions component by component between System.Numerics and Jitter2, the
 * argument's type picking the direction; axes, scale and sign stay as they are.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Deadlane.Engine.Physics.World;

/// <summary>Conversions between the engine's math types and the physics library's.</summary>
internal static class J
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector V(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Length is kept, not normalized: JointSet.TryBuild normalizes after multiplying the result by
    /// a reference rotation.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
