/*
 * Opens and closes the help during drills and checks which panel shows, how its pages turn and
 * which state the drill returns to. Opening the help puts a running drill in PAUSE and stops its
 * clock. Closing it must bring back the state that held before, so FIGHT returns when a fight was
 * running, but not from a hint, a point pause, a reset or a failed drill.
 */
using Ippon.Engine;

namespace Ippon.Game.Tests.Drills;

/// <summary>The help pages of the drills: the panel per level, the page cycle, and what closing resumes.</summary>
public class HelpSwitchTests
{
    /// <summary>
    /// The third value names the public HelpSwitch field that holds the expected panel and is read
    /// by reflection, so renaming such a field breaks its row at run time. The stored level, not
    /// the scene, decides the panel.
    /// </summary>
    [Theory]
    [InlineData("Level_Mini_BallsPickup", "Level_Mini_Balls", "balls")]
    [InlineData("Level_Mini_BallsPickup", "Level_Mini_BallsPickup", "ballsPickup")]
    [InlineData("Level_Mini_BallsPickup", "Level_Mini_Shuriken", "shuri")]
    [InlineData("Level_Mini_BallsPickup", "Level_Mini_ShurikenPickup", "shuriPickup")]
    [InlineData("Level_Mini_Fight_Arms", "Level_Mini_Fight_Arms", "arms")]
    [InlineData("Level_Mini_Fight_Arms", "Level_Mini_Fight_Legs", "legs")]
    [InlineData("Level_Mini_Fight_Arms", "Level_Mini_Fight_Two", "two")]
    [InlineData("Level_Mini_IK", "Athens_Open", "fight")]
    public void The_help_button_opens_the_panel_of_the_level_and_close_hides_that_same_panel(string scene, string level, string field)
    {
        var d = new DrillTestGame(scene, level);
        d.CloseHint();
        var hs = d.H.Find<HelpSwitch>(true);
        var expected = (SceneObject)typeof(HelpSwitch).GetField(field).GetValue(hs);
        d.H.Click(d.ButtonNamed("HelpButton"));
        Assert.Same(expected, hs.cur_panel);
        Assert.True(d.Shown(expected));
        // ActiveSelf is the panel's own flag, so a second panel left switched on is counted even
        // if a parent hides it.
        Assert.Equal(1, AllKinds(hs).Count(p => p.ActiveSelf));
        Assert.Equal(GameManager.GameState.PAUSE, d.Gm.gameState);

        d.H.Click(d.ButtonNamed("HelpClose", hs.helpRoot));
        Assert.False(d.Shown(expected));
        Assert.False(d.Shown(hs.helpRoot));
        Assert.Equal(GameManager.GameState.FIGHT, d.Gm.gameState);
    }

    /// <summary>
    /// A panel missing from this list would escape the check that just one is open, so a new kind
    /// must be added here.
    /// </summary>
    static SceneObject[] AllKinds(HelpSwitch h) => new[] { h.fight, h.balls, h.ballsPickup, h.shuri, h.shuriPickup, h.arms, h.legs, h.two };

    [Fact]
    public void Next_page_turns_the_pages_round()
    {
        var d = new DrillTestGame("Level_Mini_BallsPickup", "Level_Mini_Balls");
        var hs = d.H.Find<HelpSwitch>(true);
        Assert.Equal(3, hs.panels.Length);
        d.CloseHint();
        d.H.Click(d.ButtonNamed("HelpButton"));
        var next = d.ButtonNamed("HelpNext", hs.helpRoot);
        // The first press lands on page 0, not 1, and the press after page 2 wraps round to 0.
        foreach (int page in new[] { 0, 1, 2, 0 })
        {
            d.H.Click(next);
            Assert.Equal(page, hs.currentImage);
            Assert.Equal(new[] { page }, Enumerable.Range(0, 3).Where(i => hs.panels[i].ActiveSelf));
        }
    }

    [Fact]
    public void While_the_help_is_open_the_drill_stands_still()
    {
        var d = new DrillTestGame("Level_Mini_BallsPickup", "Level_Mini_Balls");
        d.StartDodging();
        d.H.Click(d.ButtonNamed("HelpButton"));
        // Read once the help is open, so that the exact comparison below covers just the six
        // seconds of waiting.
        float left = d.Timer.getTimeLeft();
        int thrown = d.Drill<DodgeDrill>().HazardsThrown;
        d.H.RunSeconds(6);
        Assert.Equal(left, d.Timer.getTimeLeft());
        Assert.Equal(thrown, d.Drill<DodgeDrill>().HazardsThrown);
    }

    public enum Moment { Hint, PointPause, Reset, Failed }

    [Theory]
    [InlineData(Moment.Hint, GameManager.GameState.PAUSE)]
    [InlineData(Moment.PointPause, GameManager.GameState.PAUSE)]
    [InlineData(Moment.Reset, GameManager.GameState.RESET)]
    [InlineData(Moment.Failed, GameManager.GameState.PAUSE)]
    public void Closing_the_help_resumes_the_drill_as_it_stood_and_never_starts_a_fight(Moment moment, GameManager.GameState after)
    {
        var d = new DrillTestGame("Level_Mini_Fight_Arms", "Level_Mini_Fight_Arms", 4);
        if (moment != Moment.Hint) d.ToFight();
        switch (moment)
        {
            case Moment.PointPause: d.Scores(d.Gm.ai); break;
            case Moment.Reset: d.Scores(d.Gm.ai); Assert.True(d.H.RunUntil(() => d.Gm.gameState == GameManager.GameState.RESET, 700)); break;
            case Moment.Failed:
                // The first exchange is already running from the ToFight above, so only the second
                // and third need starting; the third point ends the drill.
                for (int i = 0; i < 3; i++) { if (i > 0) d.ToFight(); d.Scores(d.Gm.ai); }
                Assert.True(d.H.RunUntil(() => d.Frame.DrillEnded, 700));
                break;
        }
        var hs = d.H.Find<HelpSwitch>(true);
        hs.ShowHelp();
        d.H.Step();
        hs.ExitHelp();
        // Read without another step, so the drill has had no chance to move on by itself.
        Assert.Equal(after, d.Gm.gameState);
        if (moment == Moment.Hint) Assert.True(d.Shown(d.Frame.panel_hint));
    }

    [Fact]
    public void A_failed_exam_never_passes_on_a_time_out_after_the_help_was_closed()
    {
        var d = new DrillTestGame("Level_Mini_BallsPickup", "Level_Mini_Balls", 0);
        string before = d.Store;
        d.StartDodging();
        Assert.True(d.H.RunUntil(() => d.Frame.DrillEnded, 300 * 30));
        d.H.Click(d.ButtonNamed("HelpButton"));
        d.H.Click(d.ButtonNamed("HelpClose", d.H.Find<HelpSwitch>(true).helpRoot));
        // Longer than the 45-second round: had closing the help restarted the clock, it would run
        // out in this time, and a time-out passes a dodge drill.
        d.H.RunSeconds(50);
        Assert.Equal(GameManager.GameState.PAUSE, d.Gm.gameState);
        Assert.False(d.Shown(d.Gm.winFinishLevel));
        Assert.DoesNotContain("GameWon *************:", d.H.Log.Lines);
        Assert.Equal(before, d.Store);
    }
}
