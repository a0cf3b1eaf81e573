namespace Ippon.Engine;

/// <summary>
/// The running game's one source of randomness (xoshiro128**), seedable so tests and replays repeat
/// exactly. Integer draws include the lower bound and exclude the upper; float draws include both.
/// </summary>
public sealed class GameRandom
{
    uint _s0, _s1, _s2, _s3;
    public int Seed { get; private set; }
    public long Draws { get; private set; }

    public GameRandom(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        Seed = seed;
        Draws = 0;
        ulong x = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        _s0 = (uint)SplitMix(ref x); _s1 = (uint)SplitMix(ref x); _s2 = (uint)SplitMix(ref x); _s3 = (uint)SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        Draws++;
        uint result = BitOps.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3; _s2 ^= t; _s3 = BitOps.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A float in [min, max], both bounds included.</summary>
    public float Range(float min, float max) => Between(min, max, NextUInt());

    /// <summary>The float draw for one random word: the top 24 bits over 2^24 - 1 steps reach both
    /// ends exactly, and rounding never carries the value past either bound.</summary>
    internal static float Between(float min, float max, uint bits)
    {
        uint k = bits >> 8;
        if (k == 0) return min;
        if (k == 16777215u) return max;
        float v = min + (max - min) * (k / 16777215f);
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        return v < lo ? lo : v > hi ? hi : v;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>The state, for replays and state hashes.</summary>
    public (uint, uint, uint, uint) State => (_s0, _s1, _s2, _s3);
}

static class BitOps
{
    public static uint RotateLeft(uint v, int k) => (v << k) | (v >> (32 - k));
}
