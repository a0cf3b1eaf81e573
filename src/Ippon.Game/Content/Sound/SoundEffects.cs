namespace Ippon.Game;

/// <summary>
/// Recipes of the game's sound effects: impacts, whooshes, voices, wood and metal, and the small UI
/// sounds. Each returns a finished mono buffer at <see cref="Synth.Rate"/>, faded at its ends and
/// within [-1, 1]. Each runs once, on a worker while the window opens: a release build runs them
/// as compiled ahead with the rest of the game, with no compiling of its own at start.
/// </summary>
internal static class SoundEffects
{
    // ---- impacts -------------------------------------------------------------------------------

    /// <summary>A low body thump (a sine falling in pitch) with a burst of filtered noise on top.</summary>
    static float[] Impact(float seconds, float f0, float f1, float thumpDecay, float noiseDecay, float noiseCut, float noiseGain, uint seed)
    {
        var s = new float[Synth.Samples(seconds)];
        var n = new Noise(seed);
        var lp = new OnePole(noiseCut);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Synth.Rate;
            float f = f1 + (f0 - f1) * MathF.Exp(-t / 0.03f);
            phase += f / Synth.Rate;
            float body = Synth.Sin(phase) * Synth.AD(t, 0.002f, thumpDecay);
            float slap = lp.Low(n.Next()) * Synth.AD(t, 0.0005f, noiseDecay) * noiseGain;
            s[i] = Synth.SoftClip((body + slap) * 1.6f);
        }
        return Finish(s, 0.95f);
    }

    public static float[] Punch() => Impact(0.28f, 180, 60, 0.07f, 0.025f, 3500, 1.2f, 11);
    public static float[] Kick() => Impact(0.36f, 140, 45, 0.1f, 0.035f, 2500, 1.4f, 12);

    /// <summary>A body landing on the mat: a heavy thud, a shorter rebound and the rustle of the gi.</summary>
    public static float[] Fall()
    {
        var s = new float[Synth.Samples(0.7f)];
        var n = new Noise(21);
        var lp = new OnePole(500);
        var rustle = new Svf(2200, 0.8f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Synth.Rate;
            float f = 38 + 60 * MathF.Exp(-t / 0.05f);
            phase += f / Synth.Rate;
            float thud = Synth.Sin(phase) * (Synth.AD(t, 0.003f, 0.12f) + 0.45f * Synth.AD(t - 0.16f, 0.003f, 0.07f));
            float mat = lp.Low(n.Next()) * (Synth.AD(t, 0.001f, 0.05f) + 0.5f * Synth.AD(t - 0.16f, 0.001f, 0.04f)) * 2.2f;
            float cloth = rustle.Band(n.Next()) * 0.25f * Synth.AD(t - 0.02f, 0.03f, 0.15f);
            s[i] = Synth.SoftClip((thud + mat + cloth) * 1.4f);
        }
        return Finish(s, 0.95f);
    }

    /// <summary>A wooden clack: a few quickly damped wood modes and a click.</summary>
    public static float[] Block()
    {
        var s = new float[Synth.Samples(0.22f)];
        var n = new Noise(31);
        var hp = new OnePole(1500);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Synth.Rate;
            float wood = 0.6f * Synth.Sin(t * 820) * Synth.AD(t, 0.0008f, 0.035f)
                       + 0.35f * Synth.Sin(t * 1370) * Synth.AD(t, 0.0008f, 0.022f)
                       + 0.2f * Synth.Sin(t * 2230) * Synth.AD(t, 0.0008f, 0.012f)
                       + 0.3f * Synth.Sin(t * 180) * Synth.AD(t, 0.002f, 0.04f);
            float click = hp.High(n.Next()) * Synth.AD(t, 0.0002f, 0.004f);
            s[i] = wood + click;
        }
        return Finish(s, 0.9f);
    }

    // ---- air ------------------------------------------------------------------------------------

    /// <summary>Air cut by a limb: band-passed noise whose centre rises and falls under a bell envelope.</summary>
    static float[] Swish(float seconds, float lowHz, float highHz, float q, uint seed, float gain = 1f)
    {
        var s = new float[Synth.Samples(seconds)];
        var n = new Noise(seed);
        var bp = new Svf(lowHz, q);
        for (int i = 0; i < s.Length; i++)
        {
            float u = (float)i / s.Length;
            float bell = MathF.Sin(MathF.PI * MathF.Pow(u, 0.7f));
            bell *= bell;
            if ((i & 15) == 0) bp.Set(lowHz + (highHz - lowHz) * bell, q);
            s[i] = bp.Band(n.Next()) * bell * gain;
        }
        return Finish(s, 0.8f);
    }

    public static float[] Whoosh() => Swish(0.26f, 500, 2600, 1.6f, 41);
    public static float[] WhooshHeavy() => Swish(0.42f, 250, 1300, 1.3f, 42);

    /// <summary>A roll through the air: two swishes with a rustle and a soft landing thump at the end.</summary>
    static float[] Somersault(bool forward)
    {
        var a = Swish(0.3f, forward ? 400 : 700, forward ? 1900 : 1200, 1.4f, forward ? 51u : 52u);
        var b = Swish(0.3f, forward ? 600 : 350, forward ? 2300 : 1500, 1.4f, forward ? 53u : 54u);
        var land = Impact(0.25f, 90, 40, 0.08f, 0.03f, 800, 0.9f, forward ? 55u : 56u);
        var s = new float[Synth.Samples(0.85f)];
        Mix(s, a, 0, 0.8f);
        Mix(s, b, Synth.Samples(0.22f), 0.7f);
        Mix(s, land, Synth.Samples(0.55f), 0.6f);
        return Finish(s, 0.85f);
    }

    public static float[] SomersaultForward() => Somersault(true);
    public static float[] SomersaultBack() => Somersault(false);

    /// <summary>A throwing star: inharmonic metal partials under a fast spin (amplitude beat) and hiss.</summary>
    public static float[] Shuriken()
    {
        var s = new float[Synth.Samples(0.55f)];
        var n = new Noise(61);
        var bp = new Svf(5200, 3f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Synth.Rate;
            float u = (float)i / s.Length;
            float spin = 0.5f + 0.5f * Synth.Sin(t * (28 + 10 * u));
            float env = MathF.Sin(MathF.PI * MathF.Min(1, u * 1.1f));
            float metal = 0.35f * Synth.Sin(t * 3120) + 0.25f * Synth.Sin(t * 4710) + 0.18f * Synth.Sin(t * 6930);
            float hiss = bp.Band(n.Next()) * 0.8f;
            s[i] = (metal * 0.6f + hiss) * spin * env;
        }
        return Finish(s, 0.75f);
    }

    // ---- voices ---------------------------------------------------------------------------------

    /// <summary>Formant frequencies (F1, F2, F3) of the vowels a shout is made of.</summary>
    static readonly float[][] Vowels =
    {
        new[] { 780f, 1240f, 2600f },  // 0 a
        new[] { 500f, 1850f, 2500f },  // 1 e
        new[] { 310f, 2250f, 3000f },  // 2 i
        new[] { 520f, 880f, 2500f },   // 3 o
        new[] { 340f, 720f, 2350f },   // 4 u
    };

    /// <summary>
    /// A voiced shout: a glottal pulse train (pitch through three points) through three formant
    /// filters gliding from one vowel to another, with breath at the start (an "h") and a little
    /// roughness, as a shouting voice has.
    /// </summary>
    internal static void Voice(float[] dest, int start, float seconds, float p0, float p1, float p2,
        int vowelFrom, int vowelTo, float breath, float roughness, uint seed, float gain = 1f)
    {
        int len = Synth.Samples(seconds);
        var n = new Noise(seed);
        var f1 = new Svf(500, 6); var f2 = new Svf(1500, 8); var f3 = new Svf(2500, 9);
        var vf = Vowels[vowelFrom]; var vt = Vowels[vowelTo];
        var tilt = new OnePole(3000);
        float phase = 0;
        for (int i = 0; i < len && start + i < dest.Length; i++)
        {
            float u = (float)i / len;
            float pitch = u < 0.35f ? p0 + (p1 - p0) * (u / 0.35f) : p1 + (p2 - p1) * ((u - 0.35f) / 0.65f);
            pitch *= 1f + 0.012f * Synth.Sin(u * seconds * 5.5f) + roughness * 0.02f * n.Next();
            phase += pitch / Synth.Rate;
            if (phase >= 1) phase -= 1;
            float glottal = 1f - 2f * phase;                   // sawtooth: rich in harmonics
            glottal = tilt.Low(glottal);
            float asp = n.Next() * (breath * MathF.Exp(-u * 12f) + 0.04f);
            float src = glottal * (1f + roughness * 0.3f * n.Next()) + asp;
            if ((i & 31) == 0)
            {
                float m = MathUtilSmooth(Math.Clamp((u - 0.15f) / 0.6f, 0, 1));
                f1.Set(vf[0] + (vt[0] - vf[0]) * m, 6);
                f2.Set(vf[1] + (vt[1] - vf[1]) * m, 8);
                f3.Set(vf[2] + (vt[2] - vf[2]) * m, 9);
            }
            float v = f1.Band(src) * 1.0f + f2.Band(src) * 0.55f + f3.Band(src) * 0.25f;
            float env = Math.Min(1f, u * 18f) * (u > 0.7f ? 1f - (u - 0.7f) / 0.3f : 1f);
            dest[start + i] += v * env * gain;
        }
    }

    static float MathUtilSmooth(float t) => t * t * (3 - 2 * t);

    public static float[] Kiai(int which)
    {
        var s = new float[Synth.Samples(0.7f)];
        switch (which)
        {
            case 1: Voice(s, 0, 0.42f, 210, 265, 205, 1, 2, 0.3f, 0.6f, 71); break;            // "Eii!"
            case 2: Voice(s, 0, 0.45f, 250, 240, 190, 0, 2, 1.4f, 0.5f, 72); break;            // "Hai!"
            default: Voice(s, 0, 0.6f, 190, 290, 230, 2, 0, 0.5f, 0.7f, 73); break;            // "Yaa!"
        }
        return Finish(s, 0.9f);
    }

    /// <summary>A short pained "ouch": a falling "au" with a grunt at the start.</summary>
    public static float[] Ouch()
    {
        var s = new float[Synth.Samples(0.45f)];
        Voice(s, 0, 0.38f, 330, 300, 170, 0, 4, 0.8f, 0.9f, 81);
        return Finish(s, 0.85f);
    }

    // ---- UI and pick-ups --------------------------------------------------------------------------

    /// <summary>A plucked bright tone (a few harmonics, exponential decay).</summary>
    static void Tone(float[] dest, int start, float hz, float seconds, float decay, float gain, float bright = 0.4f)
    {
        int len = Synth.Samples(seconds);
        for (int i = 0; i < len && start + i < dest.Length; i++)
        {
            float t = (float)i / Synth.Rate;
            float env = Synth.AD(t, 0.003f, decay);
            float v = Synth.Sin(t * hz) + bright * Synth.Sin(t * hz * 2) * MathF.Exp(-t / (decay * 0.5f)) + bright * 0.5f * Synth.Sin(t * hz * 3) * MathF.Exp(-t / (decay * 0.3f));
            dest[start + i] += v * env * gain;
        }
    }

    public static float[] Click()
    {
        var s = new float[Synth.Samples(0.06f)];
        var n = new Noise(91);
        var hp = new OnePole(2000);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Synth.Rate;
            s[i] = 0.6f * Synth.Sin(t * 1800) * Synth.AD(t, 0.0005f, 0.008f) + 0.4f * hp.High(n.Next()) * Synth.AD(t, 0.0002f, 0.003f);
        }
        return Finish(s, 0.7f);
    }

    public static float[] Tick()
    {
        var s = new float[Synth.Samples(0.08f)];
        var n = new Noise(92);
        var hp = new OnePole(3000);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Synth.Rate;
            s[i] = 0.5f * Synth.Sin(t * 2400) * Synth.AD(t, 0.0003f, 0.01f) + 0.3f * Synth.Sin(t * 1250) * Synth.AD(t, 0.0005f, 0.018f)
                 + 0.35f * hp.High(n.Next()) * Synth.AD(t, 0.0001f, 0.002f);
        }
        return Finish(s, 0.7f);
    }

    public static float[] Coin()
    {
        var s = new float[Synth.Samples(0.55f)];
        Tone(s, 0, 987.8f, 0.09f, 0.06f, 0.6f, 0.6f);
        Tone(s, Synth.Samples(0.075f), 1318.5f, 0.47f, 0.16f, 0.7f, 0.6f);
        return Finish(s, 0.8f);
    }

    public static float[] Pickup()
    {
        var s = new float[Synth.Samples(0.5f)];
        float[] notes = { 76, 79, 83, 88 };
        for (int k = 0; k < notes.Length; k++) Tone(s, Synth.Samples(0.055f * k), Synth.NoteHz(notes[k]), 0.3f, 0.09f, 0.5f, 0.3f);
        return Finish(s, 0.8f);
    }

    public static float[] Bounce()
    {
        var s = new float[Synth.Samples(0.22f)];
        var n = new Noise(93);
        var lp = new OnePole(900);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Synth.Rate;
            phase += (95 + 140 * MathF.Exp(-t / 0.025f)) / Synth.Rate;
            s[i] = Synth.Sin(phase) * Synth.AD(t, 0.001f, 0.06f) + 0.5f * lp.Low(n.Next()) * Synth.AD(t, 0.0003f, 0.006f);
        }
        return Finish(s, 0.85f);
    }

    /// <summary>A brass-like voice: a sawtooth-like harmonic tone that brightens over its attack, with a slight vibrato.</summary>
    static void Brass(float[] dest, int start, float hz, float seconds, float gain, float[] dark, float[] bright)
    {
        int len = Synth.Samples(seconds);
        float ph = 0;
        for (int i = 0; i < len && start + i < dest.Length; i++)
        {
            float t = (float)i / Synth.Rate;
            float u = (float)i / len;
            float env = Math.Min(1f, t / 0.03f) * (u > 0.75f ? (1 - u) / 0.25f : 1f);
            float b = Math.Min(1f, t / 0.06f);
            ph += hz * (1 + 0.003f * Synth.Sin(t * 5)) / Synth.Rate;
            if (ph >= 1f) ph -= 1f;
            float v = Synth.Read(dark, ph) * (1 - b) + Synth.Read(bright, ph) * b;
            dest[start + i] += v * env * gain;
        }
    }

    static float[] BrassDark() => Synth.Harmonics(1f, 0.2f, 0.053f, 0.016f, 0.005f, 0.0017f);
    static float[] BrassBright() => Synth.Harmonics(1f, 0.5f, 0.333f, 0.25f, 0.2f, 0.167f);

    /// <summary>The grading fanfare: a rising arpeggio and a held major chord with a timpani roll.</summary>
    public static float[] Fanfare()
    {
        var s = new float[Synth.Samples(2.2f)];
        var dark = BrassDark(); var bright = BrassBright();
        float[] run = { 60, 64, 67 };
        for (int k = 0; k < run.Length; k++) Brass(s, Synth.Samples(0.16f * k), Synth.NoteHz(run[k]), 0.2f, 0.45f, dark, bright);
        int chord = Synth.Samples(0.5f);
        Brass(s, chord, Synth.NoteHz(72), 1.6f, 0.45f, dark, bright);
        Brass(s, chord, Synth.NoteHz(67), 1.6f, 0.3f, dark, bright);
        Brass(s, chord, Synth.NoteHz(64), 1.6f, 0.3f, dark, bright);
        Brass(s, chord, Synth.NoteHz(48), 1.6f, 0.3f, dark, bright);
        var drum = Impact(0.6f, 110, 70, 0.25f, 0.05f, 1200, 0.6f, 94);
        Mix(s, drum, chord, 0.6f);
        return Finish(s, 0.9f);
    }

    /// <summary>A failed exam: three falling notes, the last one sagging.</summary>
    public static float[] Fail()
    {
        var s = new float[Synth.Samples(1.5f)];
        var dark = BrassDark(); var bright = BrassBright();
        Brass(s, 0, Synth.NoteHz(67), 0.3f, 0.45f, dark, bright);
        Brass(s, Synth.Samples(0.3f), Synth.NoteHz(66), 0.3f, 0.45f, dark, bright);
        int start = Synth.Samples(0.6f), len = Synth.Samples(0.85f);
        var sag = Synth.Harmonics(1f, 0.3f, 0.12f, 0.054f, 0.026f);
        float sagPhase = 0;
        for (int i = 0; i < len && start + i < s.Length; i++)
        {
            float t = (float)i / Synth.Rate;
            float u = (float)i / len;
            float hz = Synth.NoteHz(65 - 1.2f * u) * (1 + 0.01f * Synth.Sin(t * 6));
            float env = Math.Min(1f, t / 0.03f) * (1 - u);
            sagPhase += hz / Synth.Rate;
            if (sagPhase >= 1f) sagPhase -= 1f;
            s[start + i] += Synth.Read(sag, sagPhase) * env * 0.45f;
        }
        return Finish(s, 0.85f);
    }

    static float[] Dialog(bool open)
    {
        var s = new float[Synth.Samples(0.25f)];
        var n = new Noise(open ? 95u : 96u);
        var bp = new Svf(1200, 1.2f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Synth.Rate;
            float u = (float)i / s.Length;
            float sweep = open ? 700 + 1600 * u : 2300 - 1600 * u;
            if ((i & 15) == 0) bp.Set(sweep, 1.2f);
            float air = bp.Band(n.Next()) * MathF.Sin(MathF.PI * u) * 0.5f;
            s[i] = air;
        }
        Tone(s, Synth.Samples(open ? 0.1f : 0.02f), Synth.NoteHz(open ? 84 : 77), 0.15f, 0.04f, 0.35f, 0.2f);
        return Finish(s, 0.6f);
    }

    public static float[] DialogOpen() => Dialog(true);
    public static float[] DialogClose() => Dialog(false);

    /// <summary>A temple gong: inharmonic partials with long, different decays and a slight pitch bloom.</summary>
    public static float[] Gong()
    {
        var s = new float[Synth.Samples(3.2f)];
        float[] ratio = { 1f, 1.48f, 1.93f, 2.43f, 2.89f, 3.42f, 4.1f, 5.27f, 6.71f, 8.23f, 10.5f, 13.1f, 17.3f, 22.6f };
        float[] amp = { 1f, 0.7f, 0.55f, 0.45f, 0.34f, 0.28f, 0.22f, 0.17f, 0.13f, 0.1f, 0.08f, 0.06f, 0.045f, 0.03f };
        float[] dec = { 2.4f, 1.8f, 1.4f, 1.1f, 0.9f, 0.75f, 0.6f, 0.5f, 0.42f, 0.35f, 0.3f, 0.25f, 0.2f, 0.16f };
        // each partial is a damped resonator, struck once: y = 2 r cos(w) y1 - r^2 y2
        int parts = ratio.Length;
        var c1 = new float[parts]; var c2 = new float[parts]; var y1 = new float[parts]; var y2 = new float[parts];
        const float f0 = 98f;
        for (int k = 0; k < parts; k++)
        {
            float w = 2 * MathF.PI * f0 * ratio[k] / Synth.Rate, r = MathF.Exp(-1f / (dec[k] * Synth.Rate));
            c1[k] = 2 * r * MathF.Cos(w); c2[k] = -r * r;
            y1[k] = amp[k] * MathF.Sin(w); y2[k] = 0;   // the strike: the first sample of a unit sine
        }
        var n = new Noise(97);
        var lp = new OnePole(600);
        var shimmer = new Svf(3200, 1.5f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Synth.Rate;
            float v = 0;
            for (int k = 0; k < parts; k++)
            {
                float y = c1[k] * y1[k] + c2[k] * y2[k];
                y2[k] = y1[k]; y1[k] = y;
                v += y;
            }
            v *= Math.Min(1f, t / 0.004f);
            v += lp.Low(n.Next()) * Synth.AD(t, 0.001f, 0.03f) * 1.5f;
            // the shimmer that swells after the strike, as a gong's rim sings
            v += shimmer.Band(n.Next()) * 0.35f * Synth.AD(t, 0.35f, 0.9f);
            s[i] = v;
        }
        return Finish(s, 0.9f);
    }

    // ---- helpers ------------------------------------------------------------------------------------

    internal static void Mix(float[] dest, float[] src, int at, float gain)
    {
        for (int i = 0; i < src.Length && at + i < dest.Length; i++) dest[at + i] += src[i] * gain;
    }

    internal static float[] Finish(float[] s, float peak)
    {
        Synth.Normalize(s, peak);
        Synth.FadeEnds(s);
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return s;
    }
}
