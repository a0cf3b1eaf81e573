using Ippon.Engine;

namespace Ippon.Game.Tests.Art;

/// <summary>The generated music: seamless loops of a sensible length, audible, repeatable, one of its own per track.</summary>
public class MusicLoopTests
{
    public static TheoryData<string> Tracks()
    {
        var d = new TheoryData<string>();
        foreach (var t in new[] { "Greece", "Denmark", "England", "Canada", "Australia", "New Zealand", "Japan", "China", "Africa", "Brazil", "Menu", "Dojo", "Drill" })
            d.Add(t);
        return d;
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Each_track_is_an_audible_seamless_loop(string track)
    {
        var h = new HeadlessGame(1);
        IpponGame.Configure(h.Game);
        h.Game.Content.Strict = true;
        var clip = h.Game.Content.Load<AudioClip>("Music/" + track);
        var s = clip.Samples;

        Assert.Equal(44100, clip.SampleRate);
        // The length is promised before the samples exist (the game clock plays by it): it must be the rendered one.
        Assert.Equal(MusicGenerator.Render(MusicStyle.For(track)).Length, clip.FrameCount);
        Assert.InRange(clip.Length, 16f, 30f);
        double energy = 0;
        var steps = new float[s.Length - 1];
        for (int i = 0; i < s.Length; i++)
        {
            Assert.True(s[i] >= -1f && s[i] <= 1f);
            energy += s[i] * s[i];
            if (i > 0) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        }
        Assert.True(Math.Sqrt(energy / s.Length) > 0.05, "the track is nearly silent");
        // Looping joins the last sample to the first: that step must look like any other step
        // inside the track (a cut-off tail or a restarted drone would jump far more).
        Array.Sort(steps);
        float typical = steps[(int)(steps.Length * 0.999)];
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= typical && seam < 0.15f, $"seam {seam} against a 99.9% step of {typical}");
        // ... and so must the start and the end as a whole: no silence at one end only
        Assert.True(Rms(s, 0, 4410) > 0.01 && Rms(s, s.Length - 4410, s.Length) > 0.01);
    }

    static double Rms(float[] s, int from, int to)
    {
        double e = 0;
        for (int i = from; i < to; i++) e += s[i] * s[i];
        return Math.Sqrt(e / (to - from));
    }

    [Fact]
    public void Generation_is_repeatable_and_every_track_is_its_own()
    {
        var tracks = new[] { "Greece", "Denmark", "England", "Canada", "Australia", "New Zealand", "Japan", "China", "Africa", "Brazil", "Menu", "Dojo", "Drill" };
        var prints = new HashSet<string>();
        foreach (var t in tracks)
        {
            var s = SoundBank.MakeMusic(t).Samples;
            Assert.True(prints.Add(Fingerprint(s)), $"\"{t}\" sounds like another track");
        }
        Assert.Equal(SoundBank.MakeMusic("Japan").Samples, SoundBank.MakeMusic("Japan").Samples);
    }

    static string Fingerprint(float[] s)
    {
        var parts = new string[16];
        for (int k = 0; k < parts.Length; k++) parts[k] = s[(long)s.Length * k / parts.Length + 1000].ToString("F4");
        return s.Length + ":" + string.Join(",", parts);
    }
}
