using Deadlane.Engine.Timing;

namespace Deadlane.Game.Audio;

/// <summary>The game's non-voice sounds: weapons, blasts, doors, the chest and the interface.</summary>
internal static class EffectSounds
{
    /// <summary>A swish of the leg, then a dull body thump.</summary>
    public static float[] Kick()
    {
        var random = new RandomSource(0x41C4UL);
        var s = Dsp.Buffer(0.32);
        var swish = new Svf();
        var thud = new Svf();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Dsp.Seconds(i);
            float u = Math.Clamp(t / 0.09f, 0f, 1f);
            float air = swish.BandPass(Dsp.White(random), Dsp.Glide(500f, 2400f, u), 2f) * Dsp.Swell(u, 0.6f, 0.4f) * 0.5f;
            float hit = t - 0.085f;
            float impact = 0f;
            if (hit >= 0f)
            {
                phase += Dsp.Glide(110f, 45f, hit / 0.12f) * Dsp.Dt;
                float body = MathF.Sin(2f * MathF.PI * (float)phase) * Dsp.AttackDecay(hit, 0.002f, 0.035f);
                float slap = thud.LowPass(Dsp.White(random), 1800f) * Dsp.AttackDecay(hit, 0.001f, 0.025f);
                impact = body + 2.2f * slap;
            }
            s[i] = air + impact;
        }
        return Dsp.Finish(s, 0.85f);
    }

    /// <summary>A sharp crack of noise with a quick decay, a low punch under it and a short tail of the room.</summary>
    public static float[] PistolShot()
    {
        var random = new RandomSource(0x5407UL);
        var s = Dsp.Buffer(0.5);
        var crackFilter = new Svf();
        var tailFilter = new Svf();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Dsp.Seconds(i);
            float noise = Dsp.White(random);
            float crack = crackFilter.HighPass(noise, 900f) * Dsp.AttackDecay(t, 0.0004f, 0.016f);
            phase += Dsp.Glide(180f, 55f, t / 0.08f) * Dsp.Dt;
            float punch = MathF.Sin(2f * MathF.PI * (float)phase) * Dsp.AttackDecay(t, 0.001f, 0.03f);
            float tail = tailFilter.LowPass(noise, Dsp.Glide(4000f, 400f, t / 0.4f)) * Dsp.AttackDecay(t, 0.002f, 0.09f);
            s[i] = 2.4f * crack + 0.5f * punch + 0.7f * tail;
        }
        return Dsp.Finish(s, 0.9f);
    }

    /// <summary>A crack, a deep boom that falls in pitch, and a long darkening rumble with debris crackling in it.</summary>
    public static float[] Explosion()
    {
        var random = new RandomSource(0xB0B0UL);
        var s = Dsp.Buffer(2.0);
        var rumbleFilter = new Svf();
        var rumbleBody = new Svf();
        var crackle = new Svf();
        var wobble = new Drift(random, 9f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Dsp.Seconds(i);
            float noise = Dsp.White(random);
            float crack = noise * Dsp.AttackDecay(t, 0.0005f, 0.025f);
            phase += Dsp.Glide(70f, 28f, t / 0.6f) * Dsp.Dt;
            float boom = MathF.Sin(2f * MathF.PI * (float)phase) * Dsp.AttackDecay(t, 0.004f, 0.35f);
            float cutoff = Dsp.Glide(2500f, 160f, t / 1.6f);
            float rumble = rumbleFilter.LowPass(noise, cutoff, 0.9f);
            rumble = rumbleBody.LowPass(rumble, cutoff * 1.5f) * (0.8f + 0.2f * wobble.Next()) * Dsp.AttackDecay(t, 0.01f, 0.7f);
            float debris = random.Value < 0.004f * MathF.Exp(-t / 0.7f) ? Dsp.White(random) * 6f : 0f;
            float crackles = crackle.BandPass(debris, 3000f, 3f) * 0.5f;
            s[i] = 0.8f * crack + 1.1f * boom + 2.2f * rumble + crackles;
        }
        return Dsp.Finish(s, 0.95f);
    }

    /// <summary>A heavy sliding door: rollers rumbling along a rail with a metallic scrape, then a clunk against the stop.</summary>
    public static float[] DoorSlide()
    {
        var random = new RandomSource(0xD00EUL);
        var s = Dsp.Buffer(0.9);
        var scrape = new Svf();
        var rail = new Svf();
        var clunkFilter = new Svf();
        var judder = new Drift(random, 35f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Dsp.Seconds(i);
            float u = t / 0.7f;
            float noise = Dsp.White(random);
            float slide = u < 1f ? Dsp.Swell(u, 0.15f, 0.2f) : 0f;
            float roller = rail.BandPass(noise, 180f, 2f) * (1f + 0.6f * judder.Next());
            float metal = scrape.BandPass(noise, Dsp.Lerp(1300f, 1500f, u), 14f);
            float clunkT = t - 0.7f;
            float clunk = 0f;
            if (clunkT >= 0f)
            {
                phase += 95f * Dsp.Dt;
                clunk = MathF.Sin(2f * MathF.PI * (float)phase) * Dsp.AttackDecay(clunkT, 0.002f, 0.05f)
                    + clunkFilter.BandPass(noise, 700f, 2f) * Dsp.AttackDecay(clunkT, 0.001f, 0.02f) * 2f;
            }
            s[i] = (2.2f * roller + 0.7f * metal) * slide + 0.6f * clunk;
        }
        return Dsp.Finish(s, 0.85f);
    }

    /// <summary>A chest lid: the slow stick-slip creak of an old hinge, then the lid dropping back with a wooden knock.</summary>
    public static float[] ChestOpen()
    {
        var random = new RandomSource(0xC4E57UL);
        var s = Dsp.Buffer(0.75);
        var body = new Svf();
        var knockFilter = new Svf();
        var pitchDrift = new Drift(random, 5f);
        double grip = 0;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Dsp.Seconds(i);
            float u = t / 0.55f;
            float creak = 0f;
            if (u < 1f)
            {
                // The hinge catches and lets go about a hundred times a second, unevenly; each slip rings the wood.
                grip += Dsp.Lerp(80f, 125f, u) * (1f + 0.3f * pitchDrift.Next()) * Dsp.Dt;
                if (grip >= 1.0) grip -= 1.0;
                float slip = grip < 0.2 ? 1f - (float)(grip / 0.2) : 0f;
                creak = body.BandPass(slip + 0.08f * Dsp.White(random), Dsp.Lerp(700f, 950f, u), 14f) * Dsp.Swell(u, 0.15f, 0.25f);
            }
            float knockT = t - 0.57f;
            float knock = 0f;
            if (knockT >= 0f)
            {
                phase += 140f * Dsp.Dt;
                knock = 0.7f * MathF.Sin(2f * MathF.PI * (float)phase) * Dsp.AttackDecay(knockT, 0.002f, 0.04f)
                    + knockFilter.BandPass(Dsp.White(random), 420f, 3f) * Dsp.AttackDecay(knockT, 0.001f, 0.03f) * 2f;
            }
            s[i] = 2.5f * creak + 0.45f * knock;
        }
        return Dsp.Finish(s, 0.85f);
    }

    /// <summary>A short, soft tick for buttons.</summary>
    public static float[] UiClick()
    {
        var random = new RandomSource(0xC11CUL);
        var s = Dsp.Buffer(0.06);
        var tick = new Svf();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Dsp.Seconds(i);
            float tone = MathF.Sin(2f * MathF.PI * 1750f * t) * Dsp.AttackDecay(t, 0.0008f, 0.009f);
            float snap = tick.BandPass(Dsp.White(random), 4000f, 2f) * Dsp.AttackDecay(t, 0.0002f, 0.003f);
            s[i] = tone + snap;
        }
        return Dsp.Finish(s, 0.6f);
    }

    /// <summary>Racking a pistol's slide: two metallic clicks, back and forward, each ringing briefly.</summary>
    public static float[] PistolCock()
    {
        var s = Dsp.Buffer(0.3);
        Dsp.MixInto(s, MetalClick(0xC0C1UL, 3200f, 0.8f), 0);
        Dsp.MixInto(s, MetalClick(0xC0C2UL, 2600f, 1f), (int)(0.13f * Dsp.Rate));
        return Dsp.Finish(s, 0.8f);
    }

    /// <summary>Putting the pistol away: a leather swish and a soft snap of the holster.</summary>
    public static float[] PistolHolster()
    {
        var random = new RandomSource(0x4015UL);
        var s = Dsp.Buffer(0.38);
        var swish = new Svf();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Dsp.Seconds(i);
            float u = t / 0.25f;
            s[i] = u < 1f ? swish.BandPass(Dsp.White(random), Dsp.Glide(1600f, 500f, u), 1.5f) * Dsp.Swell(u, 0.3f, 0.5f) * 0.6f : 0f;
        }
        Dsp.MixInto(s, MetalClick(0x4016UL, 1400f, 0.5f), (int)(0.25f * Dsp.Rate));
        return Dsp.Finish(s, 0.75f);
    }

    /// <summary>One click of steel on steel: a tick of noise and a few inharmonic partials ringing out.</summary>
    private static float[] MetalClick(ulong seed, float pitch, float gain)
    {
        var random = new RandomSource(seed);
        var s = Dsp.Buffer(0.1);
        var snap = new Svf();
        ReadOnlySpan<float> partials = stackalloc float[] { 1f, 1.73f, 2.41f, 3.19f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = Dsp.Seconds(i);
            float ring = 0f;
            for (int p = 0; p < partials.Length; p++)
                ring += MathF.Sin(2f * MathF.PI * pitch * partials[p] * t) * Dsp.AttackDecay(t, 0.0003f, 0.02f / (1 + p)) / (1 + p);
            float tick = snap.BandPass(Dsp.White(random), pitch * 1.3f, 1.5f) * Dsp.AttackDecay(t, 0.0002f, 0.004f);
            s[i] = gain * (0.6f * ring + 1.2f * tick);
        }
        return s;
    }

    /// <summary>
    /// Running into a crate or a barrel: a low, muffled thud of the body against it (a falling sine knock under a
    /// dark slap of noise) and a faint hollow knock of the thing struck, all over in a quarter of a second.
    /// </summary>
    public static float[] Bump()
    {
        var random = new RandomSource(0xB0A7UL);
        var s = Dsp.Buffer(0.26);
        var slap = new Svf();
        var knock = new Svf();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Dsp.Seconds(i);
            float noise = Dsp.White(random);
            phase += Dsp.Glide(120f, 52f, t / 0.09f) * Dsp.Dt;
            float body = MathF.Sin(2f * MathF.PI * (float)phase) * Dsp.AttackDecay(t, 0.002f, 0.05f);
            float hit = slap.LowPass(noise, 700f) * Dsp.AttackDecay(t, 0.001f, 0.02f);
            float hollow = knock.BandPass(noise, 320f, 4f) * Dsp.AttackDecay(t, 0.003f, 0.045f);
            s[i] = body + 2.4f * hit + 0.8f * hollow;
        }
        return Dsp.Finish(s, 0.8f);
    }
}
