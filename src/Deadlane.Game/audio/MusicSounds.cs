using Deadlane.Engine.Timing;

namespace Deadlane.Game.Audio;

/// <summary>
/// The game's music: two calm loops of soft chords, a low root under each and a sparse bell figure over them, one
/// for the menu and a darker, slower one for the levels. Each loop is written into a ring as long as the loop, so a
/// note's tail that runs past the end comes round at the start: the last sample leads into the first without a
/// seam. Sines only, each kept by a rotating phasor (a few multiplications a sample), so both loops build in a
/// few tens of milliseconds; their own fixed seeds vary the bells' touch, never the run's random source.
/// </summary>
internal static class MusicSounds
{
    /// <summary>A loop: its pace, its chords (notes as MIDI numbers, the root first) and the bells' figure over a bar of eighths (-1 rests).</summary>
    private sealed record Piece(double Bpm, int BeatsPerChord, int[][] Chords, int[] Figure, ulong Seed, float Peak);

    private static readonly Piece MenuPiece = new(
        Bpm: 76, BeatsPerChord: 4,
        Chords: new[] { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 55, 64 }, new[] { 55, 59, 62 } },
        Figure: new[] { 0, -1, 2, 1, -1, 2, -1, 1 },
        Seed: 0x4D45_4E55UL, Peak: 0.7f);

    private static readonly Piece LevelPiece = new(
        Bpm: 66, BeatsPerChord: 4,
        Chords: new[] { new[] { 50, 57, 65 }, new[] { 45, 57, 64 }, new[] { 46, 58, 65 }, new[] { 45, 57, 64 } },
        Figure: new[] { 2, -1, -1, 1, -1, -1, 0, -1 },
        Seed: 0x4C45_5645UL, Peak: 0.65f);

    public static float[] Menu() => Render(MenuPiece);

    public static float[] Levels() => Render(LevelPiece);

    private static float[] Render(Piece piece)
    {
        double beat = 60.0 / piece.Bpm;
        double chordSeconds = beat * piece.BeatsPerChord;
        int chordSamples = (int)Math.Round(chordSeconds * Dsp.Rate);
        var ring = new float[chordSamples * piece.Chords.Length];
        var random = new RandomSource(piece.Seed);
        int eighth = chordSamples / (piece.BeatsPerChord * 2);

        for (int c = 0; c < piece.Chords.Length; c++)
        {
            var chord = piece.Chords[c];
            int at = c * chordSamples;
            // The pad swells in over most of a second and lets go over a second after the chord, under the next one.
            foreach (int note in chord)
            {
                Pad(ring, at, chordSamples, Hz(note), 0.16f);
                Pad(ring, at, chordSamples, Hz(note) * 1.003, 0.1f);
            }
            Bass(ring, at, chordSamples, Hz(chord[0] - 12));
            for (int step = 0; step < piece.BeatsPerChord * 2; step++)
            {
                int pick = piece.Figure[step % piece.Figure.Length];
                if (pick < 0) continue;
                float touch = 0.75f + 0.25f * random.Value;
                Bell(ring, at + step * eighth, Hz(chord[pick % chord.Length] + 12), 0.12f * touch);
            }
        }
        return Normalise(ring, piece.Peak);
    }

    private static double Hz(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    private static void Pad(float[] ring, int at, int hold, double hz, float level)
    {
        int attack = (int)(0.8 * Dsp.Rate), release = (int)(1.2 * Dsp.Rate);
        var main = new Phasor(hz);
        var octave = new Phasor(hz * 2.0);
        int length = hold + release;
        for (int i = 0; i < length; i++)
        {
            float env = i < attack ? Dsp.SmoothStep(i / (float)attack) : i < hold ? 1f : Dsp.SmoothStep(1f - (i - hold) / (float)release);
            Add(ring, at + i, level * env * (main.Next() + 0.18f * octave.Next()));
        }
    }

    private static void Bass(float[] ring, int at, int hold, double hz)
    {
        var tone = new Phasor(hz);
        var second = new Phasor(hz * 2.0);
        int attack = (int)(0.04 * Dsp.Rate), length = hold + (int)(0.6 * Dsp.Rate);
        float fall = MathF.Exp(-1f / (1.8f * Dsp.Rate)), env = 1f;
        for (int i = 0; i < length; i++)
        {
            env *= fall;
            float shape = i < attack ? i / (float)attack : env;
            float tail = i < hold ? 1f : Dsp.SmoothStep(1f - (i - hold) / (float)(length - hold));
            Add(ring, at + i, 0.22f * shape * tail * (tone.Next() + 0.25f * second.Next()));
        }
    }

    private static void Bell(float[] ring, int at, double hz, float level)
    {
        var tone = new Phasor(hz);
        var upper = new Phasor(hz * 3.0);
        int attack = (int)(0.006 * Dsp.Rate), length = (int)(2.4 * Dsp.Rate);
        float fall = MathF.Exp(-1f / (0.55f * Dsp.Rate)), fallUpper = MathF.Exp(-1f / (0.15f * Dsp.Rate));
        float env = 1f, envUpper = 1f;
        for (int i = 0; i < length; i++)
        {
            env *= fall;
            envUpper *= fallUpper;
            float rise = i < attack ? i / (float)attack : 1f;
            // The last tenth of the tail fades to nothing, so a long ring never stops with a click.
            float end = Dsp.SmoothStep((length - i) / (0.1f * length));
            Add(ring, at + i, level * rise * end * (env * tone.Next() + 0.2f * envUpper * upper.Next()));
        }
    }

    private static void Add(float[] ring, int index, float x) => ring[index % ring.Length] += x;

    private static float[] Normalise(float[] ring, float peak)
    {
        float max = 0f;
        double mean = 0;
        foreach (float x in ring)
        {
            max = MathF.Max(max, MathF.Abs(x));
            mean += x;
        }
        mean /= ring.Length;
        if (max <= 0f) throw new InvalidOperationException("a synthesised loop came out silent");
        float gain = peak / (max + (float)Math.Abs(mean));
        for (int i = 0; i < ring.Length; i++) ring[i] = (float)((ring[i] - mean) * gain);
        return ring;
    }

    /// <summary>A sine by rotation: one complex multiplication a sample, pulled back onto the unit circle now and then.</summary>
    private struct Phasor
    {
        private readonly double cos, sin;
        private double re, im;
        private int count;

        public Phasor(double hz)
        {
            double w = 2.0 * Math.PI * hz / Dsp.Rate;
            cos = Math.Cos(w);
            sin = Math.Sin(w);
            re = 1.0;
            im = 0.0;
            count = 0;
        }

        public float Next()
        {
            float value = (float)im;
            double r = re * cos - im * sin;
            im = im * cos + re * sin;
            re = r;
            if (++count == 4096)
            {
                count = 0;
                double scale = 1.0 / Math.Sqrt(re * re + im * im);
                re *= scale;
                im *= scale;
            }
            return value;
        }
    }
}
