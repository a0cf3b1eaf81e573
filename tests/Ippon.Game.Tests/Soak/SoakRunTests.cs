using Ippon.Game.Diagnostics;

namespace Ippon.Game.Tests.Soak;

public sealed class SoakRunTests
{
    [Fact]
    public void A_short_career_played_by_the_pilot_breaks_no_check()
    {
        var r = new SoakRunner(new SoakOptions { Minutes = 6, Seed = 1 }).Run();

        Assert.True(r.Ok, r.Summary());
        Assert.True(r.BoutsWon + r.BoutsLost >= 3, r.Summary());
        Assert.True(r.Gradings >= 1, r.Summary());       // a white-belt grading in the dodge drill
        Assert.True(r.HighestBelt >= 1, r.Summary());
        Assert.True(r.DojoVisits >= 1, r.Summary());
        Assert.Contains(MenuScene.Name, r.Scenes);
        Assert.Contains(BoutScene.Name, r.Scenes);
        Assert.InRange(r.GameHours * 60, 5.99, 6.01);
    }
}
