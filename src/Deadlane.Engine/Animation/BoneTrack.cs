using System.Numerics;
using Deadlane.Engine.Mathematics;

namespace Deadlane.Engine.Animation;

/// <summary>The keys of one bone in one clip: rotations relative to rest and position offsets, each in time order.</summary>
public sealed class BoneTrack
{
    private readonly List<float> rotationTimes = new();
    private readonly List<Quaternion> rotations = new();
    private readonly List<float> positionTimes = new();
    private readonly List<Vector3> positions = new();

    internal BoneTrack(string bone) => Bone = bone;

    public string Bone { get; }
    public int PositionKeyCount => positions.Count;
    public bool HasPosition => positions.Count > 0;

    public Vector3 PositionOffset(int key) => positions[key];

    internal void SetRotation(float time, Vector3 euler)
    {
        int i = Slot(rotationTimes, time, out bool replace);
        var q = MathX.Euler(euler);
        if (replace) { rotations[i] = q; return; }
        rotationTimes.Insert(i, time);
        rotations.Insert(i, q);
    }

    internal void SetPosition(float time, Vector3 offset)
    {
        int i = Slot(positionTimes, time, out bool replace);
        if (replace) { positions[i] = offset; return; }
        positionTimes.Insert(i, time);
        positions.Insert(i, offset);
    }

    /// <summary>The rotation relative to rest at clip-local time <paramref name="t"/>.</summary>
    public Quaternion SampleRotation(float t, float length, bool loop)
    {
        int n = rotations.Count;
        if (n == 0) return Quaternion.Identity;
        if (n == 1) return rotations[0];
        Bracket(rotationTimes, t, length, loop, out int a, out int b, out float u);
        return u <= 0f ? rotations[a] : MathX.Nlerp(rotations[a], rotations[b], u);
    }

    /// <summary>The offset from the rest position at clip-local time <paramref name="t"/>.</summary>
    public Vector3 SamplePosition(float t, float length, bool loop)
    {
        int n = positions.Count;
        if (n == 0) return Vector3.Zero;
        if (n == 1) return positions[0];
        Bracket(positionTimes, t, length, loop, out int a, out int b, out float u);
        return u <= 0f ? positions[a] : Vector3.Lerp(positions[a], positions[b], u);
    }

    private static int Slot(List<float> times, float time, out bool replace)
    {
        int i = times.Count;
        while (i > 0 && times[i - 1] > time) i--;
        replace = i > 0 && times[i - 1] == time;
        return replace ? i - 1 : i;
    }

    /// <summary>The two keys around <paramref name="t"/> and the blend between them (0 = key a).</summary>
    private static void Bracket(List<float> times, float t, float length, bool loop, out int a, out int b, out float u)
    {
        int n = times.Count;
        float first = times[0], last = times[n - 1];
        if (t < first || t >= last)
        {
            a = n - 1;
            b = 0;
            if (!loop)
            {
                if (t < first) a = 0;
                u = 0f;
                return;
            }
            // Across the loop seam: from the last key to the first key of the next pass.
            float span = first + (length - last);
            float into = t >= last ? t - last : t + (length - last);
            u = span > 1e-6f ? Math.Clamp(into / span, 0f, 1f) : 0f;
            return;
        }
        // Binary search for the last key at or before t.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        a = lo;
        b = hi;
        float d = times[b] - times[a];
        u = d > 1e-6f ? (t - times[a]) / d : 0f;
    }
}
