using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Journey;

/// <summary>A bout left half-way through the pause menu, then the next one played out.</summary>
public sealed class LeftBoutJourneyTests
{
    static void StartFirstOpenCompetition(JourneyHost j)
    {
        j.Click("Button_World");
        j.Click("Country_" + MenuScene.Countries.Select(c => c.Country).First(c => j.MM.CountryButton(c).ActiveInHierarchy));
        j.Click("Button_StartComp");
        j.ArriveIn(BoutScene.Name);
    }

    [Fact]
    public void A_bout_left_from_the_pause_menu_pays_nothing_and_the_next_bout_plays_and_pays_normally()
    {
        using var j = new JourneyHost(seed: 3, JourneyHost.Character(c => { c.points = 40; c.gold = 2; }));
        j.Launch(MenuScene.Name);
        StartFirstOpenCompetition(j);
        j.RunUntil(() => j.Gm.pointsPlayerOverall + j.Gm.pointsAIOverall > 0, 60, "nobody scored");

        j.Click("pause_button");
        Assert.True(j.Shown("IngameMenu"));
        j.Click("MainMenu", j.H.Object("IngameMenu"));
        j.ArriveIn(MenuScene.Name);
        Assert.Equal(1f, j.Game.Time.TimeScale);
        Assert.Equal((40, 2), (j.Record.points, j.Record.gold));
        Assert.Equal(("40", "2"), (j.MM.points_text.Text, j.MM.gold_text.Text));
        Assert.Single(j.Replays());

        StartFirstOpenCompetition(j);
        var gm = j.Gm;
        Assert.Equal((0, 0), (gm.pointsPlayerOverall, gm.pointsAIOverall));
        j.RunUntil(() => gm.winFinishLevel.ActiveInHierarchy || gm.finishLevel.ActiveInHierarchy, 240, "the second bout never ended");
        Assert.True(gm.winFinishLevel.ActiveInHierarchy, $"the pilot lost {gm.pointsPlayerOverall} : {gm.pointsAIOverall}");
        int points = gm.pointsLevelPickup, gold = Math.Max(0, gm.flawlessPoints);
        j.Click("Collect", gm.winFinishLevel);
        j.ArriveIn(MenuScene.Name);
        Assert.Equal((40 + points, 2 + gold), (j.Record.points, j.Record.gold));
        Assert.Equal(2, j.Replays().Length);
        Assert.Equal(0, j.Game.FailureCount);
    }
}
