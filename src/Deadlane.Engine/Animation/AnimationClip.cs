using System.Numerics;
using Deadlane.Engine.Diagnostics;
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
            throw new ArgumentOutOfRangeException(nameof(length), length, $"clip {MessageText.Quote(name)} needs a length above 0 seconds");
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
            throw new ArgumentOutOfRangeException(param, time, $"clip {MessageText.Quote(Name)} runs from 0 to {Length} s");
    }

    public override string ToString() => $"AnimationClip {MessageText.Quote(Name)}";
}
