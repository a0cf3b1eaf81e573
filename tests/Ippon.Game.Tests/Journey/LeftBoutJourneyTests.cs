/*
 * Leaves a bout after the first score and checks that the balances stay at 40 and 2 while its
 * replay is kept. A second bout in the same game is then won, to check that it starts at 0 : 0 and
 * adds its own pay.
 */
using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Journey;

/// <summary>A bout left half-way through the pause menu, then the next one played out.</summary>
public sealed class LeftBoutJourneyTests
{
    [Fact]
    public void A_bout_left_from_the_pause_menu_pays_nothing_and_the_next_bout_plays_and_pays_normally()
    {
        using var j = new JourneyHost(seed: 3, JourneyHost.Character(c => { c.points = 40; c.gold = 2; }));
        j.Launch(MenuScene.Name);
        j.StartFirstOpenCompetition();
        j.RunUntil(() => j.Gm.pointsPlayerOverall + j.Gm.pointsAIOverall > 0, 60, "nobody scored");

        j.Click("pause_button");
        Assert.True(j.Shown("IngameMenu"));
        j.Click("MainMenu", j.H.Object("IngameMenu"));
        j.ArriveIn(MenuScene.Name);
        Assert.Equal(1f, j.Game.Time.TimeScale);
        Assert.Equal((40, 2), (j.Record.points, j.Record.gold));
        Assert.Equal(("40", "2"), (j.MM.points_text.Text, j.MM.gold_text.Text));
        Assert.Single(j.Replays());

        j.StartFirstOpenCompetition();
        // Fetched again, because the second bout runs in a newly loaded scene.
        var gm = j.Gm;
        Assert.Equal((0, 0), (gm.pointsPlayerOverall, gm.pointsAIOverall));
        j.PilotWins();
        // A negative flawlessPoints counts as no gold: at -1 the record would stay at 2.
        int points = gm.pointsLevelPickup, gold = Math.Max(0, gm.flawlessPoints);
        j.Click("Collect", gm.winFinishLevel);
        j.ArriveIn(MenuScene.Name);
        Assert.Equal((40 + points, 2 + gold), (j.Record.points, j.Record.gold));
        Assert.Equal(2, j.Replays().Length);
        Assert.Equal(0, j.Game.FailureCount);
    }
}
