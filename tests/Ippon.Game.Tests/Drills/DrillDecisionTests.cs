using Ippon.Engine;
using static Ippon.Game.GameManager;

namespace Ippon.Game.Tests.Drills;

/// <summary>A decided grading stays decided: nothing after a pass or a fail changes the panel or the belt.</summary>
public class DrillDecisionTests
{
    const string ArmsScene = "Level_Mini_Fight_Arms";
    const string BallsScene = "Level_Mini_BallsPickup";

    static DrillTestGame InFinalRound(string scene, string level, int belt)
    {
        var d = new DrillTestGame(scene, level, belt);
        d.Gm.levelState = LevelState.ROUND3;
        d.Gm.roundCounter = Math.Max(3, d.Gm.maxRounds);
        return d;
    }

    /// <summary>A technique that counts in the variant (a punch in the arms drill, a kick otherwise).</summary>
    static void PlayerScores(DrillTestGame d)
    {
        d.Gm.last_move = d.Gm.currentLevelName == "Level_Mini_Fight_Arms" ? 4 : 3;
        d.Scores(d.Gm.player);
    }

    public static readonly TheoryData<string, string, int> Sparring = new()
    {
        { ArmsScene, "Level_Mini_Fight_Arms", 4 },
        { ArmsScene, "Level_Mini_Fight_Legs", 5 },
        { "Level_Mini_Fight_Two", "Level_Mini_Fight_Two", 6 },
    };

    [Theory]
    [MemberData(nameof(Sparring))]
    public void A_failed_sparring_grading_never_turns_into_a_pass(string scene, string level, int belt)
    {
        var d = InFinalRound(scene, level, belt);
        for (int i = 0; i < 3; i++) { d.ToFight(); d.Scores(d.Gm.ai); }
        Assert.Equal(Decision.Lost, d.Gm.Outcome);
        string store = d.Store;
        // Inside the pause and after it: readiness reports, three counting points, the round's time-out.
        for (int i = 0; i < 300 * 5; i++)
        {
            d.OpponentsReady();
            d.Gm.WaitingForPlayers(1);
            if (i % 100 == 0) PlayerScores(d);
            if (i == 200) d.Timer.reduceTimer(d.Timer.getTimeLeft());
            d.H.Step();
            Assert.Equal(GameState.PAUSE, d.Gm.gameState);
        }
        Assert.True(d.Shown(d.Gm.finishLevel));
        Assert.False(d.Shown(d.Gm.winFinishLevel));
        Assert.Equal(0, d.Gm.pointsPlayer);
        Assert.Equal(store, d.Store);
    }

    [Theory]
    [MemberData(nameof(Sparring))]
    public void The_passing_point_in_the_frame_the_time_runs_out_passes(string scene, string level, int belt)
    {
        var d = InFinalRound(scene, level, belt);
        for (int i = 0; i < 2; i++) { d.ToFight(); PlayerScores(d); }
        d.ToFight();
        // The timer passes zero in this frame and reports it in the next, after that frame's contact.
        d.Timer.reduceTimer(d.Timer.getTimeLeft() - 0.001f);
        d.H.Step();
        PlayerScores(d);
        d.H.Step();
        Assert.True(d.Timer.doOnce);
        d.H.RunSeconds(4f);
        Assert.True(d.Shown(d.Gm.winFinishLevel));
        Assert.False(d.Shown(d.Gm.finishLevel));
        Assert.Equal(belt + 1, d.Record.char_level);
    }

    [Theory]
    [MemberData(nameof(Sparring))]
    public void A_bow_that_reports_late_does_not_end_the_pause_after_a_point(string scene, string level, int belt)
    {
        var d = new DrillTestGame(scene, level, belt);
        d.ToFight();
        d.Scores(d.Gm.ai);
        // The next exchange starts with the player's bow; its report is due after the animation has ended.
        d.ToFight();
        d.Scores(d.Gm.ai);
        for (int i = 0; i < (int)(1.95f * 300); i++)
        {
            d.OpponentsReady();
            d.H.Step();
            Assert.Equal(GameState.PAUSE, d.Gm.gameState);
        }
        Assert.Equal(2, d.Gm.pointsAI);
    }

    public enum Late { TimeOut, Pass, Fail }

    [Theory]
    // variant, decided by (third hit = fail, time-out = pass), what comes after
    [InlineData("Level_Mini_Balls", false, Late.TimeOut)]
    [InlineData("Level_Mini_Balls", false, Late.Pass)]
    [InlineData("Level_Mini_ShurikenPickup", false, Late.TimeOut)]
    [InlineData("Level_Mini_Shuriken", true, Late.Fail)]
    public void A_decided_dodge_grading_stays_decided(string level, bool passed, Late late)
    {
        var d = new DrillTestGame(BallsScene, level, 1);
        d.StartDodging();
        if (passed) d.RunOutOfTime();
        else for (int i = 0; i < 3; i++) d.Gm.SetUmpirePointsMini();
        Assert.Equal(passed, d.Shown(d.Gm.winFinishLevel));
        string store = d.Store;
        for (int i = 0; i < 10; i++) d.Gm.SetPickupPoints();

        switch (late)
        {
            case Late.TimeOut: d.Timer.setTimer(0); d.H.Step(); Assert.True(d.Timer.doOnce); break;
            case Late.Pass: d.Gm.GameWon(); break;
            case Late.Fail: d.Gm.GameOver(); break;
        }
        d.H.RunSeconds(1f);

        Assert.Equal(passed, d.Shown(d.Gm.winFinishLevel));
        Assert.Equal(!passed, d.Shown(d.Gm.finishLevel));
        Assert.Equal(store, d.Store);
        Assert.Equal(passed ? 1 : 0, d.H.Log.Lines.Count(l => l.StartsWith("CD Level:")));
    }
}
