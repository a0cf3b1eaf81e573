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
}
