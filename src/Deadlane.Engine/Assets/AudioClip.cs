using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Assets;

/// <summary>
/// A sound clip, named in content, and its samples: one channel of float PCM in -1..1, at <see cref="SampleRate"/> samples per
/// second (44100 for everything the game makes). A clip made by the catalog as a placeholder has no samples
/// and lasts no time. The samples never change after construction, so backends may upload them once. A clip may
/// be given the maker of its samples instead (<see cref="AudioClip(string, Lazy{float[]}, int)"/>): they are made,
/// or waited for when another thread is making them, the first time anything reads them or the clip's length.
/// </summary>
public sealed class AudioClip : EngineAsset
{
    public const int DefaultSampleRate = 44100;

    public AudioClip(string name) : base(name) { }

    private readonly float[] samples = Array.Empty<float>();
    // A given maker's samples, checked once (thread-safe: execution and publication, a failure kept and thrown again).
    private readonly Lazy<float[]>? made;

    /// <summary>A clip from float samples (kept, not copied: the caller hands them over).</summary>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate) : this(name)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a clip needs a positive sample rate");
        Check(name, samples);
        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip whose samples <paramref name="samples"/> makes when they are first read (a thread-safe lazy value: a
    /// maker already running on another thread is waited for, never run twice). The samples are checked then.
    /// </summary>
    public AudioClip(string name, Lazy<float[]> samples, int sampleRate = DefaultSampleRate) : this(name)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a clip needs a positive sample rate");
        made = new Lazy<float[]>(() =>
        {
            var m = samples.Value ?? throw new InvalidOperationException($"the maker of clip '{name}' made no samples");
            Check(name, m);
            return m;
        });
        SampleRate = sampleRate;
    }

    private float[] Made => made is null ? samples : made.Value;

    private static void Check(string name, float[] samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
                throw new ArgumentException($"sample {i} of clip {MessageText.Quote(name)} is {samples[i]}", nameof(samples));
        }
    }

    /// <summary>A clip from 16-bit samples, converted to floats (-32768 maps to -1).</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> pcm, int sampleRate = DefaultSampleRate)
    {
        var floats = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) floats[i] = pcm[i] / 32768f;
        return new AudioClip(name, floats, sampleRate);
    }

    public ReadOnlySpan<float> Samples => Made;

    public int SampleCount => Made.Length;

    public int SampleRate { get; } = DefaultSampleRate;

    /// <summary>Always 1: the game's sounds are mono.</summary>
    public int Channels => 1;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)LengthSeconds;

    internal double LengthSeconds => Made.Length / (double)SampleRate;

    /// <summary>The samples as 16-bit PCM, the inverse of <see cref="FromPcm16"/>, clamped to the 16-bit range.</summary>
    public short[] ToPcm16()
    {
        var all = Made;
        var pcm = new short[all.Length];
        for (int i = 0; i < all.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(all[i] * 32768f), short.MinValue, short.MaxValue);
        return pcm;
    }
}
