namespace Ippon.Game;

/// <summary>
/// Small building blocks of the game's synthesised sound: a repeatable noise source, filters,
/// oscillators from a shared sine table, and the finishing steps (fades, normalising) every clip
/// goes through. Everything is deterministic: the same recipe always gives the same samples.
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;
    const int TableBits = 12;
    const int TableSize = 1 << TableBits;
    static readonly float[] SineTable = MakeSine();

    static float[] MakeSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(2 * MathF.PI * i / TableSize);
        return t;
    }

    /// <summary>sin(2π·phase) for a phase in cycles (any real value), from the table with interpolation.</summary>
    public static float Sin(float phase)
    {
        phase -= MathF.Floor(phase);
        float x = phase * TableSize;
        int i = (int)x;
        if (i >= TableSize) i = TableSize - 1;
        float f = x - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    /// <summary>One period of a tone made of harmonics with the given amplitudes (first = fundamental), for <see cref="Read"/>.</summary>
    public static float[] Harmonics(params float[] amplitudes)
    {
        const int size = 2048;
        var t = new float[size + 1];
        for (int i = 0; i <= size; i++)
        {
            float x = (float)i / size, v = 0;
            for (int h = 0; h < amplitudes.Length; h++) v += amplitudes[h] * Sin(x * (h + 1));
            t[i] = v;
        }
        return t;
    }

    /// <summary>Reads a one-period table at a phase in [0, 1).</summary>
    public static float Read(float[] table, float phase)
    {
        int size = table.Length - 1;
        float x = phase * size;
        int i = (int)x;
        if ((uint)i >= (uint)size) i = size - 1;
        return table[i] + (table[i + 1] - table[i]) * (x - i);
    }

    public static int Samples(float seconds) => Math.Max(1, (int)(seconds * Rate));

    /// <summary>Seeds taken from names must not change between runs (string hashes do), so this is FNV-1a.</summary>
    public static uint Hash(string s)
    {
        uint h = 2166136261;
        foreach (char ch in s ?? "") { h ^= ch; h *= 16777619; }
        return h == 0 ? 1u : h;
    }

    /// <summary>Midi note number to frequency.</summary>
    public static float NoteHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Gentle fade in and out at the clip's ends, so no clip starts or stops with a click.</summary>
    public static void FadeEnds(float[] s, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        int a = Math.Min(s.Length, Samples(inSeconds)), b = Math.Min(s.Length, Samples(outSeconds));
        for (int i = 0; i < a; i++) s[i] *= (float)i / a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= (float)i / b;
    }

    /// <summary>Scales the clip so its loudest sample is <paramref name="peak"/> (silence stays silence).</summary>
    public static void Normalize(float[] s, float peak = 0.9f)
    {
        float m = 0;
        for (int i = 0; i < s.Length; i++) { float a = MathF.Abs(s[i]); if (a > m) m = a; }
        if (m < 1e-6f) return;
        float k = peak / m;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Soft saturation into [-1, 1].</summary>
    public static float SoftClip(float x) => x > 3 ? 1 : x < -3 ? -1 : x * (27 + x * x) / (27 + 9 * x * x);

    public static float Exp(float x) => MathF.Exp(x);

    /// <summary>Attack-decay envelope: a linear rise over <paramref name="attack"/> seconds, then exponential decay.</summary>
    public static float AD(float t, float attack, float decay)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }
}

/// <summary>A small fast repeatable noise source (xorshift32).</summary>
internal struct Noise
{
    uint _s;
    public Noise(uint seed) { _s = seed == 0 ? 0x9E3779B9u : seed; }
    public uint NextUInt()
    {
        uint x = _s;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _s = x;
        return x;
    }
    /// <summary>White noise in [-1, 1].</summary>
    public float Next() => (NextUInt() >> 8) * (2f / 16777216f) - 1f;
    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => (NextUInt() >> 8) * (1f / 16777216f);
    /// <summary>Integer in [lo, hi).</summary>
    public int Range(int lo, int hi) => hi <= lo ? lo : lo + (int)(NextUInt() % (uint)(hi - lo));
    public bool Chance(float p) => Unit() < p;
}

/// <summary>One-pole low-pass filter.</summary>
internal struct OnePole
{
    float _y, _a;
    public OnePole(float cutoffHz) { _y = 0; _a = 0; SetCutoff(cutoffHz); }
    public void SetCutoff(float hz) => _a = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(hz, 1f, Synth.Rate * 0.49f) / Synth.Rate);
    public float Low(float x) => _y += _a * (x - _y);
    public float High(float x) => x - Low(x);
}

/// <summary>A state-variable filter (Chamberlin): band-pass and low-pass outputs with a tunable centre.</summary>
internal struct Svf
{
    float _low, _band, _f, _q;
    public Svf(float hz, float q) { _low = 0; _band = 0; _f = 0; _q = 0; Set(hz, q); }
    public void Set(float hz, float q)
    {
        _f = 2f * MathF.Sin(MathF.PI * Math.Clamp(hz, 20f, Synth.Rate / 6.5f) / Synth.Rate);
        _q = 1f / Math.Max(0.5f, q);
    }
    /// <summary>Processes one sample and returns the band-pass output.</summary>
    public float Band(float x)
    {
        _low += _f * _band;
        float high = x - _low - _q * _band;
        _band += _f * high;
        return _band;
    }
    public float LastLow => _low;
}
