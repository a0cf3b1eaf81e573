using Xunit.Abstractions;

namespace Ippon.Game.Tests.Drills;

/// <summary>
/// Every dodge the lower gradings ask for can be made by a person: for every hazard they throw (each
/// ball force, each star speed at each height) the press is scripted at every moment, 10 ms apart, from a
/// second before the hazard would hit down to the contact itself, and the presses that dodge it must
/// make one unbroken stretch of at least 150 ms.
/// </summary>
public class DodgeWindowTests
{
    const float NeededMs = 150;
    readonly ITestOutputHelper _out;
    public DodgeWindowTests(ITestOutputHelper output) => _out = output;

    public static IEnumerable<Hazard> Thrown()
    {
        foreach (int speed in new[] { 4, 5 })
        {
            yield return Hazard.Star(speed, high: false);
            yield return Hazard.Star(speed, high: true);
        }
        for (int force = 0; force < 20; force++) yield return Hazard.Ball(force);
    }

    [Fact]
    public void Every_hazard_can_be_dodged_by_a_press_anywhere_in_a_window_of_150_ms()
    {
        var kinds = Thrown().ToArray();
        var windows = new DodgeWindow[kinds.Length];
        Parallel.For(0, kinds.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) },
            i => windows[i] = DodgeWindow.Measure(kinds[i]));
        foreach (var w in windows) _out.WriteLine(w.ToString());
        var short_ = windows.Where(w => w.Longest.Ms < NeededMs).ToList();
        Assert.True(short_.Count == 0, "windows under 150 ms: " + string.Join("; ", short_.Select(w => $"{w.Kind} {w.Longest.Ms:F0} ms")));
    }

    static FighterPose Aloft(float air) => FighterPose.Guard.With(p => { p.Air = air; return p; });
    static float[] Times(IEnumerable<float> t) => t.Select(x => MathF.Round(x, 4)).ToArray();

    [Fact]
    public void The_dodge_jump_stays_longer_off_the_mat_and_keeps_its_take_off_its_stance_and_its_sounds()
    {
        // crouch, rise, off the mat, landing, stance; a sound on the way up, one aloft, one in the stance
        var jump = new PoseClip { Name = "jump", Length = 0.8f, BlendIn = 0.05f, Loop = true }
            .Key(0, Aloft(0)).Key(0.1f, Aloft(0.5f)).Key(0.2f, Aloft(1)).Key(0.3f, Aloft(1)).Key(0.5f, Aloft(0)).Key(0.7f, Aloft(0))
            .Sound(0.1f, "rise").Sound(0.3f, "aloft", 0.4f).Sound(0.6f, "stance");
        var s = DodgeJump.Stretched(jump, 2);
        Assert.Equal(Times(new[] { 0, 0.1f, 0.2f, 0.4f, 0.8f, 1.0f }), Times(s.Keys.Select(k => k.Time)));
        Assert.Equal(jump.Keys.Select(k => k.Pose.Air), s.Keys.Select(k => k.Pose.Air));
        Assert.Equal((1.1f, "jump", 0.05f, true), (MathF.Round(s.Length, 4), s.Name, s.BlendIn, s.Loop));
        Assert.Equal(Times(new[] { 0.1f, 0.4f, 0.9f }), Times(s.Sounds.Select(x => x.Time)));
        Assert.Equal(new[] { ("rise", 0.6f), ("aloft", 0.4f), ("stance", 0.6f) }, s.Sounds.Select(x => (x.Clip, x.Volume)));

        // a jump that never lands is stretched to its end; one that never leaves the mat, or no stretch, changes nothing
        var unlanded = new PoseClip { Length = 0.4f }.Key(0, Aloft(0)).Key(0.2f, Aloft(1)).Key(0.4f, Aloft(1));
        Assert.Equal(Times(new[] { 0, 0.2f, 0.6f }), Times(DodgeJump.Stretched(unlanded, 2).Keys.Select(k => k.Time)));
        var grounded = new PoseClip { Length = 0.4f }.Key(0, Aloft(0)).Key(0.4f, Aloft(0.9f));
        Assert.Same(grounded, DodgeJump.Stretched(grounded, 2));
        Assert.Same(jump, DodgeJump.Stretched(jump, 0));

        // the game's own jump: 0.38 s off the mat become 0.59 s, its take-off as quick as in a bout
        var bout = FighterAnimations.MakeLibrary().Jump;
        var dodge = DodgeJump.Stretched(bout, DodgeJump.AirStretch);
        static (float From, float To) OffTheMat(PoseClip c)
        {
            int up = c.Keys.FindIndex(k => k.Pose.Air >= 1);
            return (c.Keys[up].Time, c.Keys.FindIndex(up, k => k.Pose.Air <= 0) is var down and >= 0 ? c.Keys[down].Time : c.Length);
        }
        var (boutUp, boutDown) = OffTheMat(bout);
        var (dodgeUp, dodgeDown) = OffTheMat(dodge);
        Assert.Equal(boutUp, dodgeUp);
        Assert.Equal((boutDown - boutUp) * DodgeJump.AirStretch, dodgeDown - dodgeUp, 0.001f);
        Assert.Equal(bout.Sounds.Count, dodge.Sounds.Count);
    }
}
