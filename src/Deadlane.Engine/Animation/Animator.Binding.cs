/*
 * Binds the tracks of the controller's clips to bones and turns the playing clips into local
 * poses. Bind runs once the animator starts: it collects the descendants by name, then BindClips
 * gives each bone that a clip names a slot. SetController runs BindClips again if the controller
 * changes after that. A slot number indexes the bone list and the rest, pose, source and out
 * arrays alike, so slots are appended and never reordered. Evaluate ends with WritePose, which
 * samples the clips, blends them during a fade and writes the bones.
 */
using System.Numerics;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Animation;

// Binding: which bone each clip track drives, looked up once when the animator starts, and the pose
// sampled from the clips and written to those bones.
public sealed partial class Animator
{
    /// <summary>
    /// TrackBones runs parallel to the clip's tracks: entry k is the slot of the bone that track k
    /// drives, or -1 when no object of that name was found.
    /// </summary>
    private sealed class ClipBinding(AnimationClip clip, int[] trackBones)
    {
        public readonly AnimationClip Clip = clip;
        public int[] TrackBones = trackBones;
    }

    private void WritePose()
    {
        int n = bones.Count;
        if (n == 0) return;
        Sample(stateClips[current], time, poseRotations, posePositions, n);
        if (fading)
        {
            // A frozen source has no state to sample (source is -1). EnterState has already copied
            // the last shown pose into the source arrays, and it must stay there until the fade
            // ends.
            if (!sourceFrozen) Sample(stateClips[source], sourceTime, sourceRotations, sourcePositions, n);
            // 0.1 s into a 0.4 s fade gives w = 0.25, so the result is still three quarters source
            // pose.
            float w = fadeDuration > 0f ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f;
            for (int i = 0; i < n; i++)
            {
                outRotations[i] = MathX.Nlerp(sourceRotations[i], poseRotations[i], w);
                outPositions[i] = Vector3.Lerp(sourcePositions[i], posePositions[i], w);
            }
        }
        else
        {
            Array.Copy(poseRotations, outRotations, n);
            Array.Copy(posePositions, outPositions, n);
        }
        for (int i = 0; i < n; i++)
        {
            var t = bones[i];
            // Built from the stored rest pose, not from the bone's present one, so offsets do not
            // pile up from frame to frame.
            t.LocalRotation = restRotations[i] * outRotations[i];
            t.LocalPosition = restPositions[i] + outPositions[i];
        }
    }

    private static void Sample(ClipBinding? binding, double at, Quaternion[] rotations, Vector3[] positions, int n)
    {
        // Starting from no offset puts bones without a track in this clip, and whole states
        // without a clip, at the rest pose instead of at leftovers of the previous sample.
        for (int i = 0; i < n; i++)
        {
            rotations[i] = Quaternion.Identity;
            positions[i] = Vector3.Zero;
        }
        if (binding is null) return;
        var clip = binding.Clip;
        float local = clip.LocalTime(at);
        var tracks = clip.Tracks;
        var map = binding.TrackBones;
        for (int k = 0; k < map.Length; k++)
        {
            int b = map[k];
            if (b < 0) continue;
            var track = tracks[k];
            rotations[b] = track.SampleRotation(local, clip.Length, clip.Loop);
            if (track.HasPosition) positions[b] = track.SamplePosition(local, clip.Length, clip.Loop);
        }
    }

    // ----- controller and binding -----

    private void SetController(AnimatorControllerAsset? value)
    {
        if (ReferenceEquals(value, asset)) return;
        // Thrown before any field changes, so a rejected controller leaves the old one in place.
        if (value?.Graph.FindProblem() is { } problem) throw new InvalidOperationException(problem);
        // An asset over the same graph keeps parameters, state, time and any running fade; only
        // its clips are bound anew.
        bool sameGraph = value is not null && graph is not null && ReferenceEquals(value.Graph, graph);
        asset = value;
        if (!sameGraph)
        {
            graph = value?.Graph;
            values = new float[graph?.Parameters.Count ?? 0];
            if (graph is not null)
                foreach (var p in graph.Parameters) values[p.Index] = p.DefaultValue;
            current = graph?.DefaultState?.Index ?? -1;
            moveSpeedIndex = graph?.FindParameter(MoveSpeedParameter) is { Type: AnimatorParameterType.Float } ms ? ms.Index : -1;
            warned = null;
            time = 0;
            fading = sourceFrozen = false;
            source = -1;
            // If a clip event caused this change, the new version stops the event walk that is
            // still in progress.
            stateVersion++;
        }
        // Before the start there are no collected descendants to search; Bind calls BindClips
        // itself.
        if (bound) BindClips();
    }

    /// <summary>Finds the bones under this object once and binds the controller's clips to them.</summary>
    private void Bind()
    {
        descendants = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var child in Transform.Children) Collect(child);
        bound = true;
        BindClips();
    }

    private void Collect(Transform t)
    {
        // The first object met keeps the name, and a parent is met before its children.
        descendants!.TryAdd(t.SceneObject.Name, t);
        foreach (var child in t.Children) Collect(child);
    }

    private void BindClips()
    {
        if (graph is null || asset is null)
        {
            stateClips = Array.Empty<ClipBinding?>();
            return;
        }
        var states = graph.States;
        if (stateClips.Length != states.Count) stateClips = new ClipBinding?[states.Count];
        for (int i = 0; i < states.Count; i++)
        {
            var clip = asset.ClipFor(states[i]);
            stateClips[i] = clip is null ? null : BindingFor(clip);
        }
        // Has to follow the loop, since binding any of the clips may have appended bones.
        EnsurePoseArrays();
    }

    private ClipBinding BindingFor(AnimationClip clip)
    {
        if (clipBindings.TryGetValue(clip, out var known) && known.TrackBones.Length == clip.Tracks.Count) return known;
        var map = new int[clip.Tracks.Count];
        for (int k = 0; k < map.Length; k++) map[k] = BoneSlot(clip.Tracks[k].Bone, clip);
        var binding = new ClipBinding(clip, map);
        clipBindings[clip] = binding;
        return binding;
    }

    /// <summary>
    /// Returns the bone's existing slot, so that clips naming the same bone share it, or appends a
    /// new one.
    /// </summary>
    private int BoneSlot(string bone, AnimationClip clip)
    {
        if (boneIndex.TryGetValue(bone, out int slot)) return slot;
        if (descendants is null || !descendants.TryGetValue(bone, out var t))
        {
            if (FirstWarning(WarnBone, bone)) DebugLog.Warning($"Animator on {MessageText.Quote(Name)}: clip {MessageText.Quote(clip.Name)} animates {MessageText.Quote(bone)}, but no object of that name is under {MessageText.Quote(Name)}");
            return -1;
        }
        slot = bones.Count;
        bones.Add(t);
        boneIndex.Add(bone, slot);
        return slot;
    }

    private void EnsurePoseArrays()
    {
        int n = bones.Count;
        // Bones are only added, so equal length means that there is no new slot.
        if (restRotations.Length == n) return;
        int old = restRotations.Length;
        Array.Resize(ref restRotations, n);
        Array.Resize(ref restPositions, n);
        Array.Resize(ref poseRotations, n);
        Array.Resize(ref posePositions, n);
        Array.Resize(ref sourceRotations, n);
        Array.Resize(ref sourcePositions, n);
        Array.Resize(ref outRotations, n);
        Array.Resize(ref outPositions, n);
        // Only new slots read a rest pose: growing from 10 bones to 13 reads slots 10 to 12. The
        // older bones may already be posed by a clip, and reading them again would make that pose
        // their rest. The rotations need Identity because a default quaternion is all zeros.
        for (int i = old; i < n; i++)
        {
            restRotations[i] = bones[i].LocalRotation;
            restPositions[i] = bones[i].LocalPosition;
            sourceRotations[i] = outRotations[i] = poseRotations[i] = Quaternion.Identity;
        }
    }

    // ----- faults -----
}
