using Deadlane.Engine.Timing;

namespace Deadlane.Game.Audio;

/// <summary>The voices of the game: zombie groans, snarling bites and death cries, dog barks, the player's cries.</summary>
internal static class VoiceSounds
{
    /// <summary>A low, wavering, breathy moan with gravel in it; each variant its own pitch, length and vowels.</summary>
    public static float[] Groan(int variant)
    {
        var (f0, seconds, vowels) = variant switch
        {
            1 => (78f, 1.8, new[] { Vowel.Uh, Vowel.Oh, Vowel.Oo }),
            2 => (66f, 2.2, new[] { Vowel.Oh, Vowel.Ah, Vowel.Uh, Vowel.Oo }),
            _ => (92f, 1.5, new[] { Vowel.Er, Vowel.Uh, Vowel.Oh }),
        };
        var recipe = new VoiceRecipe
        {
            Seconds = seconds,
            // A moan sags as the breath runs out, with a small lift in the middle.
            Pitch = u => f0 * (1f + 0.12f * MathF.Sin(MathF.PI * u) - 0.18f * u),
            Envelope = u => Dsp.Swell(u, 0.22f, 0.4f) * (0.8f + 0.2f * MathF.Sin(MathF.PI * 2.5f * u)),
            Vowels = vowels,
            Throat = 0.82f,
            Chest = 0.45f,
            Resonance = 6f,
            Breath = 0.32f,
            BreathTone = 2200f,
            Waver = 0.06f,
            WaverRate = 4.5f,
            Jitter = 0.04f,
            Fry = 0.55f,
            Tremolo = 0.25f,
            TremoloRate = 5.5f,
            Drive = 1.6f,
            Peak = 0.8f,
        };
        return VoiceSynth.Render(recipe, 0x6A0A_0000UL + (ulong)variant);
    }

    /// <summary>A short strained snarl that ends in the clack and crunch of teeth.</summary>
    public static float[] Bite(int variant)
    {
        float f0 = variant switch { 1 => 150f, 2 => 175f, _ => 135f };
        double seconds = variant switch { 1 => 0.6, 2 => 0.5, _ => 0.7 };
        var recipe = new VoiceRecipe
        {
            Seconds = seconds,
            Pitch = u => f0 * (1f + 0.35f * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.4f))),
            Envelope = u => Dsp.Swell(u, 0.08f, 0.45f),
            Vowels = new[] { Vowel.Eh, Vowel.Ah, Vowel.Uh },
            Throat = 0.9f,
            Chest = 0.4f,
            Resonance = 5f,
            Breath = 0.35f,
            BreathTone = 3500f,
            Waver = 0.05f,
            WaverRate = 11f,
            Jitter = 0.08f,
            Fry = 0.45f,
            Drive = 5f,
            Peak = 0.8f,
        };
        var snarl = VoiceSynth.Render(recipe, 0xB17E_0000UL + (ulong)variant);

        var random = new RandomSource(0xB17E_1000UL + (ulong)variant);
        var chomp = Dsp.Buffer(0.25);
        var crunch = new Svf();
        var knock = new Svf();
        for (int i = 0; i < chomp.Length; i++)
        {
            float t = Dsp.Seconds(i);
            // Teeth meet in two clacks, then gristle crunches in a burst of grainy noise.
            float clack = Dsp.AttackDecay(t, 0.0005f, 0.006f) + 0.7f * Dsp.AttackDecay(t - 0.045f, 0.0005f, 0.006f);
            float grain = random.Value < 0.08f ? Dsp.White(random) * 3f : Dsp.White(random) * 0.4f;
            float crunchy = crunch.BandPass(grain, 2200f, 1.2f) * Dsp.AttackDecay(t - 0.02f, 0.01f, 0.07f);
            float bone = knock.BandPass(Dsp.White(random), 900f, 4f) * clack * 3f;
            chomp[i] = crunchy + bone;
        }
        int at = (int)(snarl.Length * 0.38);
        Dsp.MixInto(snarl, Dsp.Finish(chomp, 0.9f), at, 1f);
        return Dsp.Finish(snarl, 0.85f);
    }

    /// <summary>A cry that breaks and falls away into a wet gurgle and a last breath.</summary>
    public static float[] ZombieDeath(int variant)
    {
        float top = variant == 2 ? 260f : 210f;
        var recipe = new VoiceRecipe
        {
            Seconds = variant == 2 ? 1.6 : 1.3,
            Pitch = u => u < 0.15f ? Dsp.Glide(top * 0.8f, top, u / 0.15f) : Dsp.Glide(top, 55f, (u - 0.15f) / 0.85f),
            Envelope = u => Dsp.Swell(u, 0.05f, 0.55f),
            Vowels = new[] { Vowel.Ah, Vowel.Ah, Vowel.Uh, Vowel.Oo },
            Throat = 0.85f,
            Chest = 0.45f,
            Resonance = 6f,
            Breath = 0.3f,
            BreathTone = 2500f,
            Waver = 0.05f,
            WaverRate = 7f,
            Jitter = 0.06f,
            Fry = 0.5f,
            Tremolo = 0.45f,
            TremoloRate = variant == 2 ? 17f : 13f,
            Drive = 3f,
            Peak = 0.85f,
        };
        return VoiceSynth.Render(recipe, 0xDEAD_0000UL + (ulong)variant);
    }

    /// <summary>A short pitched burst from a small throat: a sharp onset, a quick drop in pitch, a fast decay.</summary>
    public static float[] Bark(int variant)
    {
        float f0 = variant == 2 ? 420f : 540f;
        var recipe = new VoiceRecipe
        {
            Seconds = variant == 2 ? 0.32 : 0.26,
            Pitch = u => Dsp.Glide(f0, f0 * 0.55f, u),
            Envelope = u => Dsp.AttackDecay(u, 0.03f, 0.22f),
            Vowels = new[] { Vowel.Ah, Vowel.Uh },
            Throat = 1.45f,
            Resonance = 5f,
            Breath = 0.22f,
            Waver = 0.02f,
            WaverRate = 20f,
            Jitter = 0.03f,
            Fry = 0.2f,
            Drive = 3.5f,
            Peak = 0.85f,
        };
        return VoiceSynth.Render(recipe, 0xD06_0000UL + (ulong)variant);
    }

    /// <summary>The player taking a hit: a short, pushed-out "uh!".</summary>
    public static float[] PlayerHurt()
    {
        var recipe = new VoiceRecipe
        {
            Seconds = 0.38,
            Pitch = u => Dsp.Glide(175f, 125f, u),
            Envelope = u => Dsp.AttackDecay(u, 0.06f, 0.3f),
            Vowels = new[] { Vowel.Uh, Vowel.Er },
            Breath = 0.25f,
            Waver = 0.02f,
            Jitter = 0.015f,
            Drive = 2f,
            Peak = 0.85f,
        };
        return VoiceSynth.Render(recipe, 0x4A27UL);
    }

    /// <summary>The player's death: a long strained "aargh" that gives out.</summary>
    public static float[] PlayerDeathCry()
    {
        var recipe = new VoiceRecipe
        {
            Seconds = 1.2,
            Pitch = u => u < 0.2f ? Dsp.Glide(190f, 230f, u / 0.2f) : Dsp.Glide(230f, 95f, (u - 0.2f) / 0.8f),
            Envelope = u => Dsp.Swell(u, 0.06f, 0.6f),
            Vowels = new[] { Vowel.Ah, Vowel.Ah, Vowel.Uh },
            Breath = 0.22f,
            Waver = 0.03f,
            WaverRate = 7f,
            Jitter = 0.03f,
            Fry = 0.15f,
            Tremolo = 0.15f,
            TremoloRate = 6f,
            Drive = 2.5f,
            Peak = 0.88f,
        };
        return VoiceSynth.Render(recipe, 0xC41UL);
    }
}
