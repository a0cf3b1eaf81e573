using System.Runtime.CompilerServices;

namespace Ippon.Game;

/// <summary>
/// Turns a <see cref="MusicStyle"/> into a seamless music loop: drums, a plucked accompaniment, a
/// bass, an optional drone and a composed melody (phrases A A' B A'' over the bars). Every sound
/// that rings past the loop's end is wrapped around onto its start, so the loop repeats without a
/// seam; the echo is circular for the same reason.
/// </summary>
internal static class MusicGenerator
{
    const int StepsPerBar = 16;
    const int WaveSize = 2048;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render(MusicStyle st)
    {
        var (stepLen, bars) = Layout(st);
        int steps = bars * StepsPerBar;
        int n = steps * stepLen;
        var mix = new float[n];
        var rng = new Noise(Synth.Hash(st.Name));
        var ctx = new Ctx(mix, stepLen, st.Swing);

        // Drums
        var dn = new Noise(rng.NextUInt());
        for (int bar = 0; bar < bars; bar++)
            foreach (var part in st.Drums)
                for (int k = 0; k < StepsPerBar && k < part.Pattern.Length; k++)
                {
                    char c = part.Pattern[k];
                    if (c == '.') continue;
                    float g = part.Gain * (c == 'X' ? 1f : 0.55f) * (0.9f + 0.2f * dn.Unit());
                    ctx.Place(DrumSound(ctx, part.Voice, (bar + k) & 1), ctx.StepPos(bar * StepsPerBar + k), g);
                }
        // the last bar of every four gets a fill-in on its final beat
        for (int bar = 3; bar < bars; bar += 4)
            if (st.Drums.Length > 0)
            {
                var v = st.Drums[0].Voice;
                for (int k = 12; k < 16; k += 1 + (k & 1))
                    ctx.Place(DrumSound(ctx, v, k & 1), ctx.StepPos(bar * StepsPerBar + k), st.Drums[0].Gain * (0.4f + 0.15f * (k - 12)));
            }

        // Harmony: plucked chord tones and the bass
        var pn = new Noise(rng.NextUInt());
        var ks = new float[Synth.Rate / 30];
        for (int bar = 0; bar < bars; bar++)
        {
            int degree = st.Chords[bar % st.Chords.Length];
            if (st.Pluck != PluckVoice.None)
                for (int k = 0; k < StepsPerBar && k < st.PluckPattern.Length; k++)
                {
                    char c = st.PluckPattern[k];
                    if (c < '0' || c > '9') continue;
                    int tone = c - '0';
                    float midi = ScaleNote(st, degree + ChordOffset(st, tone)) - 12;
                    ctx.Place(PluckSound(ctx, midi, st.Pluck, ks, ref pn), ctx.StepPos(bar * StepsPerBar + k), st.PluckGain * (k % 4 == 0 ? 1f : 0.75f));
                }
            if (st.BassGain > 0)
                for (int k = 0; k < StepsPerBar && k < st.BassPattern.Length; k++)
                {
                    char c = st.BassPattern[k];
                    if (c < '0' || c > '9') continue;
                    float midi = ScaleNote(st, degree + ChordOffset(st, c - '0')) - 24;
                    ctx.Place(BassSound(ctx, midi, stepLen * 6), ctx.StepPos(bar * StepsPerBar + k), st.BassGain);
                }
        }

        if (st.Didgeridoo) Drone(mix, st, stepLen, ref rng);

        // Melody
        if (st.Lead != LeadVoice.None) Melody(ctx, st, bars, ks, ref rng);

        Echo(mix, stepLen * 3, st.Echo, stepLen * 6, st.Echo * 0.5f);
        // remove any offset: the loop's mean is exact, and subtracting it keeps the seam intact
        double sum = 0;
        for (int i = 0; i < n; i++) sum += mix[i];
        float dc = (float)(sum / n);
        for (int i = 0; i < n; i++) mix[i] -= dc;
        Synth.Normalize(mix, 0.8f);
        for (int i = 0; i < n; i++) mix[i] = Synth.SoftClip(mix[i] * 1.1f) * 0.9f;
        return mix;
    }

    /// <summary>The loop's length in samples, known without rendering it.</summary>
    public static int FrameCount(MusicStyle st)
    {
        var (stepLen, bars) = Layout(st);
        return bars * StepsPerBar * stepLen;
    }

    /// <summary>Samples per step and bars in the loop: whole groups of four bars, at least 16 s and at most 30 s where the tempo allows.</summary>
    static (int StepLen, int Bars) Layout(MusicStyle st)
    {
        int stepLen = (int)Math.Round(Synth.Rate * 60.0 / st.Bpm / 4.0);
        float barSeconds = stepLen * StepsPerBar / (float)Synth.Rate;
        int bars = 4 * (int)Math.Ceiling(16f / (4 * barSeconds));
        while (bars > 4 && bars * barSeconds > 30f) bars -= 4;
        return (stepLen, bars);
    }

    /// <summary>The loop buffer with wrap-around writing and the step grid (with swing).</summary>
    sealed class Ctx
    {
        public readonly float[] Buf;
        public readonly int N, StepLen;
        readonly float _swing;
        /// <summary>Rendered one-shot sounds by recipe: a drum or a string sounds the same each time it is struck.</summary>
        public readonly Dictionary<(int Kind, int A, int B), float[]> Cache = new();
        public readonly Dictionary<(DrumVoice Voice, int Variant), float[]> Drums = new();
        public readonly Dictionary<LeadVoice, float[]> Waves = new();
        float[] _breath;

        /// <summary>Half a second of breath noise (band-passed around the flutes' register), made once per track.</summary>
        public float[] Breath
        {
            get
            {
                if (_breath != null) return _breath;
                _breath = new float[Synth.Rate / 2];
                var n = new Noise(0xB4EA7u);
                var bp = new Svf(1400, 1.2f);
                for (int i = 0; i < _breath.Length; i++) _breath[i] = bp.Band(n.Next()) * 1.6f;
                return _breath;
            }
        }
        public Ctx(float[] buf, int stepLen, float swing) { Buf = buf; N = buf.Length; StepLen = stepLen; _swing = swing; }

        /// <summary>Adds a sound at a position of the loop; what runs past the end continues at the start.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Place(float[] src, int pos, float gain)
        {
            int first = Math.Min(src.Length, N - pos);
            for (int i = 0; i < first; i++) Buf[pos + i] += src[i] * gain;
            int rest = src.Length - first, at = 0;
            while (rest > 0)
            {
                int k = Math.Min(rest, N);
                for (int i = 0; i < k; i++) Buf[i] += src[first + at + i] * gain;
                at += k; rest -= k;
            }
        }
        public int StepPos(int step)
        {
            int p = step * StepLen + ((step & 1) == 1 ? (int)(_swing * StepLen) : 0);
            p %= N;
            return p < 0 ? p + N : p;
        }
    }

    static float ScaleNote(MusicStyle st, int degree)
    {
        int len = st.Scale.Length;
        int oct = (int)Math.Floor(degree / (double)len);
        int idx = degree - oct * len;
        return st.Root + 12 * oct + st.Scale[idx];
    }

    /// <summary>Scale steps from the chord root to its n-th tone (root, third, fifth, octave, ...).</summary>
    static int ChordOffset(MusicStyle st, int tone)
    {
        int len = st.Scale.Length;
        int third = len >= 7 ? 2 : 1, fifth = len >= 7 ? 4 : 3;
        return tone switch { 0 => 0, 1 => third, 2 => fifth, 3 => len, 4 => len + third, _ => len + fifth };
    }

    // ---- instruments ------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] DrumSound(Ctx c, in DrumVoice d, int variant)
    {
        var key = (d, variant);
        if (c.Drums.TryGetValue(key, out var cached)) return cached;
        uint seed = (uint)BitConverter.SingleToInt32Bits(d.F0) * 31u + (uint)BitConverter.SingleToInt32Bits(d.NoiseHz) * 17u
                  + (uint)BitConverter.SingleToInt32Bits(d.Decay) + (uint)variant * 40503u + 1u;
        var n = new Noise(seed);
        float longest = Math.Max(d.ToneGain > 0 ? d.Decay : 0, d.NoiseGain > 0 ? d.NoiseDecay : 0) * 7f;
        int len = Synth.Samples(Math.Min(d.Length, Math.Max(0.02f, longest)));
        var s = new float[len];
        float kEnv = MathF.Exp(-1f / (d.Decay * Synth.Rate));
        float kNoise = MathF.Exp(-1f / (d.NoiseDecay * Synth.Rate));
        float kPitch = MathF.Exp(-1f / (d.PitchDecay * Synth.Rate));
        var bp = new Svf(d.NoiseHz, d.NoiseQ);
        float env = 1, nenv = 1, sweep = 1, ph = 0, ph2 = 0;
        int fade = Math.Min(len, Synth.Samples(0.01f));
        for (int i = 0; i < len; i++)
        {
            float f = d.F1 + (d.F0 - d.F1) * sweep;
            ph += f / Synth.Rate; ph2 += f * d.Ratio2 / Synth.Rate;
            if (ph > 1) ph -= 1;
            if (ph2 > 1) ph2 -= 1;
            float att = i < 40 ? i / 40f : 1f;
            float v = (Synth.Sin(ph) + d.Gain2 * Synth.Sin(ph2)) * env * d.ToneGain * att + bp.Band(n.Next()) * nenv * d.NoiseGain;
            if (i > len - fade) v *= (len - i) / (float)fade;
            s[i] = v;
            env *= kEnv; nenv *= kNoise; sweep *= kPitch;
        }
        c.Drums[key] = s;
        return s;
    }

    /// <summary>A plucked string (Karplus-Strong), or a kalimba tine; rings up to about a second.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] PluckSound(Ctx c, float midi, PluckVoice voice, float[] ks, ref Noise n)
    {
        var key = (2 + (int)voice, (int)MathF.Round(midi * 4), 0);
        if (c.Cache.TryGetValue(key, out var cached)) return cached;
        float hz = Synth.NoteHz(midi);
        float[] s;
        if (voice == PluckVoice.Kalimba)
        {
            s = new float[Synth.Samples(0.9f)];
            float e = 1, k = MathF.Exp(-1f / (0.22f * Synth.Rate)), e2 = 1, k2 = MathF.Exp(-1f / (0.04f * Synth.Rate));
            for (int i = 0; i < s.Length; i++)
            {
                float t = (float)i / Synth.Rate;
                float v = Synth.Sin(t * hz) * e + 0.35f * Synth.Sin(t * hz * 5.4f) * e2;
                if (i < 30) v *= i / 30f;
                if (i > s.Length - 400) v *= (s.Length - i) / 400f;
                s[i] = v;
                e *= k; e2 *= k2;
            }
            c.Cache[key] = s;
            return s;
        }
        // Karplus-Strong: a noise burst in a delay line of one period, averaged each pass.
        float bright = voice switch { PluckVoice.Bouzouki => 0.9f, PluckVoice.Koto => 0.7f, PluckVoice.Harp => 0.45f, _ => 0.55f };
        float ring = voice switch { PluckVoice.Koto => 1.3f, PluckVoice.Harp => 1.2f, PluckVoice.Bouzouki => 0.7f, _ => 0.9f };
        float damp = voice switch { PluckVoice.Bouzouki => 0.996f, PluckVoice.Koto => 0.997f, _ => 0.995f };
        int L = Math.Clamp((int)(Synth.Rate / hz), 2, ks.Length);
        float lp = 0;
        float mean = 0;
        for (int i = 0; i < L; i++) { lp += bright * (n.Next() - lp); ks[i] = lp; mean += lp; }
        mean /= L;
        for (int i = 0; i < L; i++) ks[i] -= mean;     // no offset: the string rings around zero
        s = new float[Synth.Samples(ring)];
        int len = s.Length, fade = Synth.Samples(0.15f), j = 0;
        float prev = ks[L - 1];
        for (int i = 0; i < len; i++)
        {
            float cur = ks[j];
            float v = cur;
            ks[j] = damp * 0.5f * (cur + prev);
            prev = cur;
            if (++j == L) j = 0;
            if (i < 24) v *= i / 24f;                     // the pick's soft edge: no click at the onset
            if (i > len - fade) v *= (len - i) / (float)fade;
            s[i] = v;
        }
        if (voice == PluckVoice.Bouzouki || voice == PluckVoice.Koto)
        {
            // a second, slightly detuned course (bouzouki) or the koto's bridge buzz: a little chorus
            int d = Math.Max(1, (int)(Synth.Rate / hz * 0.5f));
            for (int i = s.Length - 1; i >= d; i--) s[i] += 0.25f * s[i - d];
        }
        c.Cache[key] = s;
        return s;
    }

    /// <summary>A round plucked bass: sine with a touch of second harmonic, decaying.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] BassSound(Ctx c, float midi, int len)
    {
        var key = (20, (int)MathF.Round(midi * 4), len);
        if (c.Cache.TryGetValue(key, out var cached)) return cached;
        float hz = Synth.NoteHz(midi);
        var s = new float[len];
        float e = 1, k = MathF.Exp(-1f / (0.35f * Synth.Rate));
        int fade = Math.Min(len / 2, 800);
        for (int i = 0; i < len; i++)
        {
            float t = (float)i / Synth.Rate;
            float v = (Synth.Sin(t * hz) + 0.25f * Synth.Sin(t * hz * 2) * e) * e;
            if (i < 60) v *= i / 60f;
            if (i > len - fade) v *= (len - i) / (float)fade;
            s[i] = v;
            e *= k;
        }
        c.Cache[key] = s;
        return s;
    }

    /// <summary>
    /// The didgeridoo: a low buzzing saw through a band-pass whose centre "talks" (moves with the
    /// mouth), pulsing with the beat. Frequency and modulations fit a whole number of cycles into
    /// the loop, so the drone is periodic with it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Drone(float[] buf, MusicStyle st, int stepLen, ref Noise rng)
    {
        int n = buf.Length;
        float loopSeconds = (float)n / Synth.Rate;
        float f = MathF.Round(Synth.NoteHz(st.Root - 24) * loopSeconds) / loopSeconds;
        float talk = MathF.Round(loopSeconds / (stepLen * 8f / Synth.Rate)) / loopSeconds; // one "wow" per two beats
        float beat = MathF.Round(loopSeconds / (stepLen * 4f / Synth.Rate)) / loopSeconds;
        var bp = new Svf(400, 3f);
        var lp = new OnePole(1800);
        var br = new Noise(rng.NextUInt());
        // run one extra second first so the filter is settled when the loop's first sample is written
        int warm = Synth.Rate;
        float pulse = 1;
        for (int i = -warm; i < n; i++)
        {
            float t = (float)(i < 0 ? i + n : i) / Synth.Rate;
            float ph = f * t; ph -= MathF.Floor(ph);
            float saw = 2f * ph - 1f;
            if ((i & 15) == 0)
            {
                float w = 0.5f + 0.5f * Synth.Sin(talk * t);
                bp.Set(280 + 700 * w * w, 3f);
                pulse = 0.75f + 0.25f * Synth.Sin(beat * t);
            }
            float v = lp.Low(bp.Band(saw) * 2.2f + saw * 0.25f + br.Next() * 0.03f) * pulse;
            if (i >= 0) buf[i] += v * st.DroneGain;
        }
    }

    /// <summary>A composed melody: two-bar phrases in the pattern A A' B A'', the last ending on the root.</summary>
    static void Melody(Ctx c, MusicStyle st, int bars, float[] ks, ref Noise rng)
    {
        int phraseSteps = 2 * StepsPerBar;
        int phrases = Math.Max(1, bars / 2);
        var a = ComposePhrase(st, ref rng, phraseSteps);
        var b = ComposePhrase(st, ref rng, phraseSteps);
        var vn = new Noise(rng.NextUInt());
        float prevHz = 0;
        for (int p = 0; p < phrases; p++)
        {
            bool last = p == phrases - 1;
            var src = p % 4 == 2 ? b : a;
            var phrase = (p % 4 == 1 || p % 4 == 3 || last) ? Vary(src, st, ref rng, last) : src;
            foreach (var (start, len, written) in phrase)
            {
                // on the beat the melody leans on the bar's chord
                int bar = (p * phraseSteps + start) / StepsPerBar;
                int degree = start % 4 == 0 ? NearestChordTone(st, written, st.Chords[bar % st.Chords.Length]) : written;
                float midi = ScaleNote(st, degree);
                float hz = Synth.NoteHz(midi);
                int pos = c.StepPos(p * phraseSteps + start);
                int samples = len * c.StepLen;
                switch (st.Lead)
                {
                    case LeadVoice.Bouzouki:
                        // tremolo picking on long notes, as a bouzouki player does
                        var sound = PluckSound(c, midi, PluckVoice.Bouzouki, ks, ref vn);
                        if (len >= 3) for (int k = 0; k < len; k++) c.Place(sound, (pos + k * c.StepLen) % c.N, st.LeadGain * (k == 0 ? 1f : 0.6f));
                        else c.Place(sound, pos, st.LeadGain);
                        break;
                    default:
                        Blow(c, pos, samples, hz, prevHz, st.Lead, st.LeadGain);
                        break;
                }
                prevHz = hz;
            }
        }
    }

    /// <summary>The scale degree nearest to <paramref name="degree"/> that belongs to the chord on <paramref name="root"/>.</summary>
    static int NearestChordTone(MusicStyle st, int degree, int root)
    {
        int len = st.Scale.Length;
        int third = ChordOffset(st, 1), fifth = ChordOffset(st, 2);
        for (int d = 0; d <= 2; d++)
            foreach (int cand in d == 0 ? new[] { degree } : new[] { degree - d, degree + d })
            {
                int rel = ((cand - root) % len + len) % len;
                if (rel == 0 || rel == third || rel == fifth) return cand;
            }
        return degree;
    }

    static List<(int Start, int Len, int Degree)> ComposePhrase(MusicStyle st, ref Noise rng, int steps)
    {
        var notes = new List<(int, int, int)>();
        int degree = st.Scale.Length; // start an octave above the root: the melody's home
        int t = 0;
        while (t < steps)
        {
            int len = st.Lengths[rng.Range(0, st.Lengths.Length)];
            if (t + len > steps) len = steps - t;
            if (rng.Unit() < st.Density || t == 0)
            {
                int r = rng.Range(0, 10);
                int step = r < 3 ? 1 : r < 6 ? -1 : r < 7 ? 2 : r < 8 ? -2 : 0;
                degree = Math.Clamp(degree + step, st.Scale.Length - 2, 2 * st.Scale.Length + 2);
                notes.Add((t, len, degree));
            }
            t += len;
        }
        return notes;
    }

    /// <summary>The phrase with its second half recomposed (and, at the end of the loop, a cadence on the root).</summary>
    static List<(int Start, int Len, int Degree)> Vary(List<(int Start, int Len, int Degree)> src, MusicStyle st, ref Noise rng, bool cadence)
    {
        var v = new List<(int Start, int Len, int Degree)>();
        int half = StepsPerBar;
        foreach (var note in src) if (note.Start < half) v.Add((note.Start, Math.Min(note.Len, half - note.Start), note.Degree));
        var tail = ComposePhrase(st, ref rng, half);
        foreach (var note in tail) v.Add((note.Start + half, note.Len, note.Degree));
        if (cadence && v.Count > 0)
        {
            // hold the root over the last half bar
            int end = 2 * StepsPerBar;
            v.RemoveAll(x => x.Start >= end - 8);
            for (int i = 0; i < v.Count; i++)
                if (v[i].Start + v[i].Len > end - 8) v[i] = (v[i].Start, end - 8 - v[i].Start, v[i].Degree);
            v.RemoveAll(x => x.Len <= 0);
            v.Add((end - 8, 7, st.Scale.Length));
        }
        return v;
    }

    /// <summary>
    /// A blown or bowed note: fundamental and a few harmonics (a bowed string has more), a delayed
    /// vibrato, breath noise for the flutes, and the attack of each instrument (the shakuhachi bends
    /// up into its notes, the erhu slides from the previous note).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Blow(Ctx c, int pos, int len, float hz, float prevHz, LeadVoice voice, float gain)
    {
        float[] buf = c.Buf; int N = c.N;
        float h2, h3, h4, breath, vibDepth, vibRate, attack;
        switch (voice)
        {
            case LeadVoice.Erhu: h2 = 0.6f; h3 = 0.45f; h4 = 0.3f; breath = 0.02f; vibDepth = 0.012f; vibRate = 6.2f; attack = 0.07f; break;
            case LeadVoice.Fiddle: h2 = 0.55f; h3 = 0.4f; h4 = 0.28f; breath = 0.015f; vibDepth = 0.008f; vibRate = 5.8f; attack = 0.03f; break;
            case LeadVoice.Whistle: h2 = 0.12f; h3 = 0.05f; h4 = 0f; breath = 0.08f; vibDepth = 0.004f; vibRate = 5.5f; attack = 0.015f; break;
            case LeadVoice.PanFlute: h2 = 0.15f; h3 = 0.1f; h4 = 0f; breath = 0.3f; vibDepth = 0.005f; vibRate = 4.5f; attack = 0.04f; break;
            default: h2 = 0.3f; h3 = 0.12f; h4 = 0.04f; breath = 0.22f; vibDepth = 0.009f; vibRate = 5f; attack = 0.07f; break; // shakuhachi
        }
        float slideFrom = voice switch
        {
            LeadVoice.Shakuhachi => 0.944f,                                 // a semitone's bend up
            LeadVoice.Erhu => prevHz > 0 ? prevHz / hz : 1f,               // portamento
            _ => 1f,
        };
        float slideK = MathF.Exp(-1f / (0.05f * Synth.Rate)), slide = 1f;
        float release = Math.Min(0.08f * Synth.Rate, len * 0.3f);
        if (!c.Waves.TryGetValue(voice, out var wave))
        {
            // one period of the instrument's tone colour, read back at the note's pitch
            wave = new float[WaveSize + 1];
            for (int i = 0; i <= WaveSize; i++)
            {
                float x = (float)i / WaveSize;
                wave[i] = Synth.Sin(x) + h2 * Synth.Sin(2 * x) + h3 * Synth.Sin(3 * x) + h4 * Synth.Sin(4 * x);
            }
            c.Waves[voice] = wave;
        }
        // breath: a stretch of the track's band-passed noise, read from a different place for each note
        var air = c.Breath;
        int airPos = (int)((uint)(pos * 2654435761u) % (uint)air.Length);
        var lp = new OnePole(voice == LeadVoice.Erhu || voice == LeadVoice.Fiddle ? 3500 : 6000);
        float ph = 0, vib = 1;
        int total = len + (int)release;
        int idx = pos;
        const float inv = 1f / Synth.Rate;
        float step = hz * inv, slideGap = slideFrom - 1f, t = 0, env = 0, envStep = 1f / Math.Max(1f, attack * Synth.Rate);
        float chiff = 1f, chiffStep = 1f / (0.06f * Synth.Rate), fadeStep = 1f / Math.Max(1f, release), fade = 1f;
        float breathGain = breath;
        for (int i = 0; i < total; i++)
        {
            if ((i & 15) == 0)
            {
                vib = 1f + vibDepth * Math.Min(1f, Math.Max(0f, (t - 0.18f) * 3f)) * Synth.Sin(t * vibRate);
                breathGain = breath + chiff * breath * 2f;
            }
            ph += step * (1f + slideGap * slide) * vib;
            slide *= slideK;
            if (ph >= 1f) ph -= 1f;
            float wx = ph * WaveSize;
            int wi = (int)wx;
            if ((uint)wi >= WaveSize) wi = WaveSize - 1;
            float tone = wave[wi] + (wave[wi + 1] - wave[wi]) * (wx - wi);
            if (env < 1f) env = Math.Min(1f, env + envStep);
            if (i > len) fade = Math.Max(0f, fade - fadeStep);
            if (chiff > 0f) chiff = Math.Max(0f, chiff - chiffStep);
            float breathNow = air[airPos] * breathGain;
            if (++airPos == air.Length) airPos = 0;
            float v = lp.Low(tone * 0.5f + breathNow) * env * fade;
            buf[idx] += v * gain;
            if (++idx == N) idx = 0;
            t += inv;
        }
    }

    /// <summary>Two echo taps read around the loop (circular), so the echo of the end sounds at the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Echo(float[] buf, int d1, float g1, int d2, float g2)
    {
        if (g1 <= 0 && g2 <= 0) return;
        int n = buf.Length;
        var dry = (float[])buf.Clone();
        var lp = new OnePole(2500);
        // settle the echo's filter on the last second of the loop first
        for (int i = n - Synth.Rate; i < n; i++) if (i >= 0) lp.Low(dry[((i - d1) % n + n) % n] * g1 + dry[((i - d2) % n + n) % n] * g2);
        for (int i = 0; i < n; i++)
        {
            int a = i - d1; if (a < 0) a += n;
            int b = i - d2; if (b < 0) b += n;
            buf[i] += lp.Low(dry[a] * g1 + dry[b] * g2);
        }
    }
}
