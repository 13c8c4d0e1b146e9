using Deadlane.Engine.Timing;

namespace Deadlane.Game.Audio;

/// <summary>The three lowest resonances of a throat shaping a vowel, in Hz.</summary>
internal readonly record struct Vowel(float F1, float F2, float F3)
{
    // Average adult values; monsters and dogs scale them.
    public static readonly Vowel Ah = new(730f, 1090f, 2440f);
    public static readonly Vowel Uh = new(640f, 1190f, 2390f);
    public static readonly Vowel Oh = new(570f, 840f, 2410f);
    public static readonly Vowel Oo = new(300f, 870f, 2240f);
    public static readonly Vowel Eh = new(530f, 1840f, 2480f);
    public static readonly Vowel Er = new(490f, 1350f, 1690f);

    public static Vowel Lerp(Vowel a, Vowel b, float u) =>
        new(Dsp.Lerp(a.F1, b.F1, u), Dsp.Lerp(a.F2, b.F2, u), Dsp.Lerp(a.F3, b.F3, u));
}

/// <summary>How one voiced sound is made: its length, pitch curve, vowels, and how rough and breathy it is.</summary>
internal sealed class VoiceRecipe
{
    public double Seconds = 1.0;

    /// <summary>Fundamental in Hz over the sound, u from 0 to 1.</summary>
    public Func<float, float> Pitch = _ => 120f;

    /// <summary>Loudness over the sound, u from 0 to 1.</summary>
    public Func<float, float> Envelope = u => Dsp.Swell(u, 0.1f, 0.3f);

    /// <summary>Vowels passed through in even steps from start to end.</summary>
    public Vowel[] Vowels = { Vowel.Uh };

    /// <summary>Formant frequencies are multiplied by this: below 1 a bigger throat, above 1 a smaller one.</summary>
    public float Throat = 1f;

    /// <summary>0..1: the low body of the voice under the formants, the chest's part of a deep moan.</summary>
    public float Chest = 0.25f;

    /// <summary>How sharp the resonances are (Q of the formant filters).</summary>
    public float Resonance = 8f;

    /// <summary>0 a clean voice, 1 pure breath.</summary>
    public float Breath = 0.1f;

    /// <summary>Brightness of the breath noise (a low-pass cutoff in Hz): low for a dark, wet rasp.</summary>
    public float BreathTone = 6000f;

    /// <summary>Random pitch wander as a fraction of the pitch, and how fast it wanders.</summary>
    public float Waver = 0.02f;
    public float WaverRate = 6f;

    /// <summary>Period-to-period pitch jitter as a fraction (a rough, unhealthy voice).</summary>
    public float Jitter = 0.01f;

    /// <summary>0..1: every other glottal pulse weakened, the gravel of a voice below its normal register.</summary>
    public float Fry;

    /// <summary>Tremolo depth 0..1 and rate in Hz (a gurgle when fast).</summary>
    public float Tremolo;
    public float TremoloRate = 8f;

    /// <summary>Saturation before the throat: 1 clean, higher a strained, snarling voice.</summary>
    public float Drive = 1f;

    /// <summary>Peak of the finished clip.</summary>
    public float Peak = 0.85f;
}

/// <summary>
/// A source-filter voice: a glottal buzz (a rounded sawtooth, with jitter, fry and breath noise) shaped by
/// three formant band-passes that glide between vowels. Groans, cries, snarls and barks are this one
/// model with different settings.
/// </summary>
internal static class VoiceSynth
{
    public static float[] Render(VoiceRecipe recipe, ulong seed)
    {
        var random = new RandomSource(seed);
        var samples = Dsp.Buffer(recipe.Seconds);
        var waver = new Drift(random, recipe.WaverRate);
        var breathTilt = new OnePole();
        Svf f1 = default, f2 = default, f3 = default;
        var air = new Svf();
        var chest = new Svf();
        double phase = 0;
        float periodJitter = 0f;
        bool oddPulse = false;
        int n = samples.Length;

        for (int i = 0; i < n; i++)
        {
            float u = i / (float)n;
            float t = Dsp.Seconds(i);
            float f0 = recipe.Pitch(u) * (1f + recipe.Waver * waver.Next()) * (1f + periodJitter);
            double inc = f0 * Dsp.Dt;
            phase += inc;
            if (phase >= 1.0)
            {
                phase -= 1.0;
                periodJitter = recipe.Jitter * Dsp.White(random);
                oddPulse = !oddPulse;
            }

            float buzz = Dsp.Saw(phase, inc);
            if (oddPulse) buzz *= 1f - recipe.Fry;
            float noise = breathTilt.LowPass(Dsp.White(random), recipe.BreathTone);
            float excitation = buzz * (1f - recipe.Breath) + noise * recipe.Breath * 2.5f;
            if (recipe.Drive > 1f) excitation = MathF.Tanh(excitation * recipe.Drive) / MathF.Tanh(recipe.Drive);

            var vowel = VowelAt(recipe.Vowels, u);
            float q = recipe.Resonance;
            float voiced =
                1.0f * f1.BandPass(excitation, vowel.F1 * recipe.Throat, q) +
                0.6f * f2.BandPass(excitation, vowel.F2 * recipe.Throat, q) +
                0.25f * f3.BandPass(excitation, vowel.F3 * recipe.Throat, q * 1.5f);
            voiced += recipe.Chest * 1.5f * chest.LowPass(excitation, 320f * recipe.Throat, 0.9f);
            // Some breath escapes around the throat's resonances: a wide, soft band of hiss.
            float hiss = air.BandPass(noise, 1800f * recipe.Throat, 0.7f) * recipe.Breath * 0.6f;

            float tremolo = 1f - recipe.Tremolo * 0.5f * (1f + MathF.Sin(2f * MathF.PI * recipe.TremoloRate * t));
            samples[i] = (voiced + hiss) * recipe.Envelope(u) * tremolo;
        }
        return Dsp.Finish(samples, recipe.Peak);
    }

    private static Vowel VowelAt(Vowel[] path, float u)
    {
        if (path.Length == 1) return path[0];
        float x = u * (path.Length - 1);
        int i = Math.Min((int)x, path.Length - 2);
        return Vowel.Lerp(path[i], path[i + 1], Dsp.SmoothStep(x - i));
    }
}
