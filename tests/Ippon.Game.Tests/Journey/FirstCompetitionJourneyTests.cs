using Ippon.Engine;
using Ippon.Game;
using Ippon.Game.Tests.Menu;

namespace Ippon.Game.Tests.Journey;

/// <summary>A fresh installation, from the control choice to the first won competition and its pay.</summary>
public sealed class FirstCompetitionJourneyTests
{
    [Fact]
    public void A_new_player_chooses_controls_wins_the_first_competition_and_keeps_the_pay()
    {
        using var j = new JourneyHost(seed: 3);
        j.Launch(IpponGame.FirstScene);
        j.Click("EasyCard");
        j.ArriveIn(MenuScene.Name, seconds: 20);           // through the splash screens

        Assert.True(j.Shown("panel_welcome"));
        Assert.Equal(("0", "0", 1), (j.MM.points_text.Text, j.MM.gold_text.Text, j.Record.controler));
        j.Click("Button_WelcomeGo");
        j.StartFirstOpenCompetition();

        var gm = j.Gm;
        Assert.Equal(j.Record.current_level, gm.currentLevelName);
        j.PilotWins();
        int points = gm.pointsLevelPickup, gold = Math.Max(0, gm.flawlessPoints);
        Assert.True(points > 0);
        Assert.Equal(points.ToString(), gm.collectedPointsWin.Text);

        j.Click("Collect", gm.winFinishLevel);
        j.ArriveIn(MenuScene.Name);

        var r = j.Record;
        Assert.Equal((points, gold), (r.points, r.gold));
        // the top bar counts up from what it showed before the bout to the new balances
        Assert.True(j.MM.IsCountingUp);
        Assert.Equal(("0", "0"), (j.MM.points_text.Text, j.MM.gold_text.Text));
        var seen = new HashSet<string>();
        j.H.RunUntil(() => { seen.Add(j.MM.points_text.Text); return !j.MM.IsCountingUp; }, 3 * 300);
        Assert.True(seen.Count > 3, $"the points went {string.Join(", ", seen)}");
        Assert.Equal((points.ToString(), gold.ToString()), (j.MM.points_text.Text, j.MM.gold_text.Text));
        Assert.False(j.Shown("panel_welcome"));

        // the won bout plays back from the hub's replay list, frame for frame, and changes nothing
        var replays = ReplayService.Of(j.Game);
        bool? matched = null;
        replays.PlaybackEnded += ok => matched = ok;
        j.Click("Button_Replays");
        // named as the player knows the competition, not by its id
        var levels = MenuHost.Shipped<Levels>("levels").levels;
        string title = CompetitionInfo.Title(levels.Single(l => l.levelName == j.Record.current_level));
        Assert.Equal(title, j.H.Object("Row_0").FindChild("Title").GetComponent<TextLabel>().Text);
        j.Click("Watch", j.H.Object("Row_0"));
        j.ArriveIn(BoutScene.Name);
        Assert.True(replays.IsPlaying);
        j.RunUntil(() => matched != null, 300, "the replay never ended");
        Assert.True(matched, "the replay went another way than the bout");
        j.ArriveIn(MenuScene.Name);
        Assert.Equal((points, gold), (j.Record.points, j.Record.gold));
        Assert.Single(j.Replays());                          // watching records nothing
        Assert.Equal(0, j.Game.FailureCount);
    }
}
