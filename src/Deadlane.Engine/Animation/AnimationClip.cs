using System.Numerics;
using Deadlane.Engine.Mathematics;

namespace Deadlane.Engine.Animation;

/// <summary>
/// A named motion of a rig: keyframe tracks per bone name and clip events, over <see cref="Length"/> seconds.
/// Contract: a rotation key is the bone's local rotation relative to its rest pose, given as Euler degrees
/// in the <see cref="MathX.Euler(float,float,float)"/> convention; a position key is an offset added to the
/// bone's rest local position (used for the pelvis or hips bob). Between keys rotations are blended by
/// normalised lerp and offsets linearly. Before the first key and after the last one a clip holds the end
/// key, except that a looping clip blends from its last key back to its first across the loop seam, so a
/// cycle need not repeat its first key at the end. A bone without a track stays at its rest pose.
/// Events are (time, operation name) pairs; the <see cref="Animator"/> playing the clip calls the named
/// parameterless operation on the components of its object once per pass through that time.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<BoneTrack> tracks = new();
    private readonly Dictionary<string, BoneTrack> byBone = new(StringComparer.Ordinal);
    private readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"clip '{name}' needs a length above 0 seconds");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<BoneTrack> Tracks => tracks;

    /// <summary>Events in time order (equal times keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public BoneTrack? Track(string bone) => byBone.TryGetValue(bone, out var t) ? t : null;

    /// <summary>The track of <paramref name="bone"/>, made when the clip has none yet.</summary>
    public BoneTrack TrackFor(string bone)
    {
        ArgumentException.ThrowIfNullOrEmpty(bone);
        if (byBone.TryGetValue(bone, out var t)) return t;
        t = new BoneTrack(bone);
        byBone.Add(bone, t);
        tracks.Add(t);
        return t;
    }

    /// <summary>Sets the bone's rotation relative to rest at <paramref name="time"/>, in Euler degrees.</summary>
    public AnimationClip Rotate(string bone, float time, Vector3 eulerDegrees)
    {
        CheckTime(time, nameof(time));
        TrackFor(bone).SetRotation(time, eulerDegrees);
        return this;
    }

    public AnimationClip Rotate(string bone, float time, float x, float y, float z) => Rotate(bone, time, new Vector3(x, y, z));

    /// <summary>Sets the bone's offset from its rest local position at <paramref name="time"/>.</summary>
    public AnimationClip Move(string bone, float time, Vector3 offset)
    {
        CheckTime(time, nameof(time));
        TrackFor(bone).SetPosition(time, offset);
        return this;
    }

    /// <summary>Adds an event that calls <paramref name="operation"/> when playback passes <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, string operation)
    {
        CheckTime(time, nameof(time));
        ArgumentException.ThrowIfNullOrEmpty(operation);
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > time) i--;
        events.Insert(i, new AnimationEvent(time, operation));
        return this;
    }

    /// <summary>Playback time folded into the clip: wrapped for a looping clip, held at the end otherwise.</summary>
    public float LocalTime(double time)
    {
        if (time <= 0) return 0f;
        if (!Loop) return time >= Length ? Length : (float)time;
        double t = time % Length;
        return (float)t;
    }

    private void CheckTime(float time, string param)
    {
        if (!(time >= 0f && time <= Length))
            throw new ArgumentOutOfRangeException(param, time, $"clip '{Name}' runs from 0 to {Length} s");
    }

    public override string ToString() => $"AnimationClip '{Name}'";
}

/// <summary>One clip event: at <see cref="Time"/> seconds into the clip, call <see cref="Operation"/> by name.</summary>
public readonly record struct AnimationEvent(float Time, string Operation);

/// <summary>The keys of one bone in one clip: rotations relative to rest and position offsets, each in time order.</summary>
public sealed class BoneTrack
{
    private readonly List<float> rotationTimes = new();
    private readonly List<Quaternion> rotations = new();
    private readonly List<Vector3> eulers = new();
    private readonly List<float> positionTimes = new();
    private readonly List<Vector3> positions = new();

    internal BoneTrack(string bone) => Bone = bone;

    public string Bone { get; }
    public int RotationKeyCount => rotations.Count;
    public int PositionKeyCount => positions.Count;
    public bool HasPosition => positions.Count > 0;

    public float RotationTime(int key) => rotationTimes[key];
    public Vector3 RotationEuler(int key) => eulers[key];
    public float PositionTime(int key) => positionTimes[key];
    public Vector3 PositionOffset(int key) => positions[key];

    internal void SetRotation(float time, Vector3 euler)
    {
        int i = Slot(rotationTimes, time, out bool replace);
        var q = MathX.Euler(euler);
        if (replace) { rotations[i] = q; eulers[i] = euler; return; }
        rotationTimes.Insert(i, time);
        rotations.Insert(i, q);
        eulers.Insert(i, euler);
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
