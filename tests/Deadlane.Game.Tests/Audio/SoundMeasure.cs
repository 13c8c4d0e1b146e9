namespace Deadlane.Game.Tests.Audio;

/// <summary>Plain measurements of a clip's samples, enough to tell a groan from a gunshot.</summary>
public static class SoundMeasure
{
    public const int Rate = 44100;

    public static float Peak(ReadOnlySpan<float> s)
    {
        float peak = 0f;
        foreach (var x in s) peak = MathF.Max(peak, MathF.Abs(x));
        return peak;
    }

    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += (double)x * x;
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    public static double Mean(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x;
        return sum / Math.Max(1, s.Length);
    }

    /// <summary>Seconds from the start to the middle of the loudest 10 ms stretch.</summary>
    public static double TimeOfLoudest(ReadOnlySpan<float> s)
    {
        int window = Rate / 100;
        double best = -1;
        int bestAt = 0;
        for (int start = 0; start + window <= s.Length; start += window / 2)
        {
            double e = Energy(s.Slice(start, window));
            if (e > best) { best = e; bestAt = start; }
        }
        return (bestAt + window / 2) / (double)Rate;
    }

    /// <summary>Share of the clip's energy in its first <paramref name="seconds"/>.</summary>
    public static double EnergyShareBefore(ReadOnlySpan<float> s, double seconds)
    {
        int n = Math.Min(s.Length, (int)(seconds * Rate));
        return Energy(s[..n]) / Energy(s);
    }

    /// <summary>Share of the energy below <paramref name="hz"/> (through a two-pole low-pass), a measure of how dark a sound is.</summary>
    public static double LowShare(ReadOnlySpan<float> s, float hz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * hz / Rate);
        float z1 = 0, z2 = 0;
        double low = 0, all = 0;
        foreach (var x in s)
        {
            z1 += a * (x - z1);
            z2 += a * (z1 - z2);
            low += (double)z2 * z2;
            all += (double)x * x;
        }
        return low / all;
    }

    private static double Energy(ReadOnlySpan<float> s)
    {
        double e = 0;
        foreach (var x in s) e += (double)x * x;
        return e;
    }
}
