using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Assets;

/// <summary>
/// A sound clip, named in content, and its samples: one channel of float PCM in -1..1, at <see cref="SampleRate"/> samples per
/// second (44100 for everything the game makes). A clip made by the catalog as a placeholder has no samples
/// and lasts no time. The samples never change after construction, so backends may upload them once.
/// </summary>
public sealed class AudioClip : EngineAsset
{
    public const int DefaultSampleRate = 44100;

    public AudioClip(string name) : base(name) { }

    private readonly float[] samples = Array.Empty<float>();

    /// <summary>A clip from float samples (kept, not copied: the caller hands them over).</summary>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate) : this(name)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a clip needs a positive sample rate");
        for (int i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
                throw new ArgumentException($"sample {i} of clip {MessageText.Quote(name)} is {samples[i]}", nameof(samples));
        }
        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>A clip from 16-bit samples, converted to floats (-32768 maps to -1).</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> pcm, int sampleRate = DefaultSampleRate)
    {
        var floats = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) floats[i] = pcm[i] / 32768f;
        return new AudioClip(name, floats, sampleRate);
    }

    public ReadOnlySpan<float> Samples => samples;

    public int SampleCount => samples.Length;

    public int SampleRate { get; } = DefaultSampleRate;

    /// <summary>Always 1: the game's sounds are mono.</summary>
    public int Channels => 1;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)LengthSeconds;

    internal double LengthSeconds => samples.Length / (double)SampleRate;

    /// <summary>The samples as 16-bit PCM, the inverse of <see cref="FromPcm16"/>, clamped to the 16-bit range.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * 32768f), short.MinValue, short.MaxValue);
        return pcm;
    }
}
