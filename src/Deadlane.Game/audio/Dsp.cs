using Deadlane.Engine.Assets;
using Deadlane.Engine.Timing;

namespace Deadlane.Game.Audio;

/// <summary>The small kit the game's sounds are built from: oscillators, noise, envelopes and filters at 44100 Hz.</summary>
internal static class Dsp
{
    public const int Rate = AudioClip.DefaultSampleRate;
    public const float Dt = 1f / Rate;

    public static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    public static float Seconds(int sample) => sample * Dt;

    public static float White(RandomSource random) => random.Value * 2f - 1f;

    /// <summary>A sawtooth step with its corners rounded off (polyBLEP), so high voices do not alias into hiss.</summary>
    public static float Saw(double phase, double increment)
    {
        float saw = (float)(2.0 * phase - 1.0);
        return saw - PolyBlep(phase, increment);
    }

    private static float PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return (float)(t + t - t * t - 1.0);
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return (float)(t * t + t + t + 1.0);
        }
        return 0f;
    }

    /// <summary>Rises linearly over <paramref name="attack"/> seconds, then falls exponentially with time constant <paramref name="decay"/>.</summary>
    public static float AttackDecay(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>A smooth bump over 0..1: up over <paramref name="rise"/>, held, down over <paramref name="fall"/> (fractions of the length).</summary>
    public static float Swell(float u, float rise, float fall)
    {
        if (u <= 0f || u >= 1f) return 0f;
        if (u < rise) return SmoothStep(u / rise);
        if (u > 1f - fall) return SmoothStep((1f - u) / fall);
        return 1f;
    }

    public static float SmoothStep(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    public static float Lerp(float a, float b, float u) => a + (b - a) * u;

    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> as u goes 0..1 (pitches sound even this way).</summary>
    public static float Glide(float from, float to, float u) => from * MathF.Pow(to / from, Math.Clamp(u, 0f, 1f));

    /// <summary>
    /// Finishes a clip: rounds off peaks softly, removes any DC offset, fades the first and last
    /// milliseconds so it starts and stops without a click, and scales it to <paramref name="peak"/>.
    /// </summary>
    public static float[] Finish(float[] samples, float peak)
    {
        float max = PeakOf(samples);
        if (max <= 0f) throw new InvalidOperationException("a synthesised clip came out silent");
        // Soft knee: loud transients are rounded instead of clipped, quiet detail is kept.
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Tanh(1.5f * samples[i] / max);

        var dc = new OnePole();
        for (int i = 0; i < samples.Length; i++) samples[i] = dc.HighPass(samples[i], 25f);

        int fadeIn = Math.Min(samples.Length / 4, (int)(0.002f * Rate));
        int fadeOut = Math.Min(samples.Length / 4, (int)(0.012f * Rate));
        for (int i = 0; i < fadeIn; i++) samples[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) samples[samples.Length - 1 - i] *= i / (float)fadeOut;

        float gain = peak / PeakOf(samples);
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    private static float PeakOf(float[] samples)
    {
        float max = 0f;
        for (int i = 0; i < samples.Length; i++) max = MathF.Max(max, MathF.Abs(samples[i]));
        return max;
    }

    /// <summary>Mixes <paramref name="source"/> into <paramref name="target"/> from sample <paramref name="at"/>, scaled.</summary>
    public static void MixInto(float[] target, float[] source, int at, float gain = 1f)
    {
        int n = Math.Min(source.Length, target.Length - at);
        for (int i = 0; i < n; i++) target[at + i] += source[i] * gain;
    }
}

/// <summary>A one-pole low- or high-pass, for gentle tilts and DC removal.</summary>
internal struct OnePole
{
    private float z;

    public float LowPass(float x, float cutoff)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff * Dsp.Dt);
        z += a * (x - z);
        return z;
    }

    public float HighPass(float x, float cutoff) => x - LowPass(x, cutoff);
}

/// <summary>
/// A state-variable filter (trapezoidal form) whose cutoff and resonance may change every sample:
/// low-, band- and high-pass outputs of one input. The band output is scaled to unity gain at the centre.
/// </summary>
internal struct Svf
{
    private float ic1, ic2;

    public float Low, Band, High;

    public void Process(float x, float cutoff, float q)
    {
        float fc = Math.Clamp(cutoff, 20f, 0.45f * Dsp.Rate);
        float g = MathF.Tan(MathF.PI * fc * Dsp.Dt);
        float k = 1f / MathF.Max(q, 0.1f);
        float a1 = 1f / (1f + g * (g + k));
        float a2 = g * a1;
        float a3 = g * a2;
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        Low = v2;
        Band = k * v1;
        High = x - k * v1 - v2;
    }

    public float LowPass(float x, float cutoff, float q = 0.707f) { Process(x, cutoff, q); return Low; }
    public float BandPass(float x, float cutoff, float q) { Process(x, cutoff, q); return Band; }
    public float HighPass(float x, float cutoff, float q = 0.707f) { Process(x, cutoff, q); return High; }
}

/// <summary>A slow random wander in -1..1 (smoothly joined random points <paramref name="rate"/> times a second), for wavering voices.</summary>
internal sealed class Drift
{
    private readonly RandomSource random;
    private readonly float step;
    private float from, to, u;

    public Drift(RandomSource random, float rate)
    {
        this.random = random;
        step = rate * Dsp.Dt;
        from = Dsp.White(random);
        to = Dsp.White(random);
    }

    public float Next()
    {
        u += step;
        if (u >= 1f)
        {
            u -= 1f;
            from = to;
            to = Dsp.White(random);
        }
        return Dsp.Lerp(from, to, Dsp.SmoothStep(u));
    }
}
