using Ippon.Engine;
using static Ippon.Game.GameManager;

namespace Ippon.Game.Tests.Match;

/// <summary>
/// Decided stays decided: once a bout is won or lost nothing changes it, a readiness report never ends
/// a pause early, and a point and a time-out in the same frame have one rule.
/// </summary>
public class DecisionTests
{
    public enum Late { Ready, WhitePoint, RedPoint, TimeOut, Unpause, OtherPanel }

    static void Apply(BoutTestGame b, Late late)
    {
        var gm = b.Gm;
        switch (late)
        {
            case Late.Ready: b.FightersReady(); break;
            case Late.WhitePoint: for (int i = 0; i < 3; i++) b.WhiteScores(); break;
            case Late.RedPoint: for (int i = 0; i < 3; i++) b.RedScores(); break;
            case Late.TimeOut: b.Timer.reduceTimer(b.Timer.getTimeLeft()); break;
            case Late.Unpause: gm.SetPause(false); break;
            case Late.OtherPanel: if (gm.Outcome == Decision.Won) gm.GameOver(); else gm.GameWon(); break;
        }
    }

    /// <summary>Plays the bout to its deciding point: white's third point of the final round, or red's third point.</summary>
    static BoutTestGame Decided(bool won)
    {
        var b = new BoutTestGame("Athens_Open", c => { c.points = 40; c.gold = 4; });
        var gm = b.Gm;
        b.ToFight();
        gm.maxRounds = 1;
        gm.levelState = LevelState.ROUND3;
        for (int i = 0; i < 3; i++)
        {
            if (i > 0) b.ToFight();
            if (won) b.WhiteScores(); else b.RedScores();
        }
        Assert.Equal(won ? Decision.Won : Decision.Lost, gm.Outcome);
        return b;
    }

    public static readonly TheoryData<bool, Late> LateEvents = new()
    {
        { true, Late.Ready }, { true, Late.RedPoint }, { true, Late.TimeOut }, { true, Late.Unpause }, { true, Late.OtherPanel },
        { false, Late.Ready }, { false, Late.WhitePoint }, { false, Late.TimeOut }, { false, Late.Unpause }, { false, Late.OtherPanel },
    };

    [Theory]
    [MemberData(nameof(LateEvents))]
    public void Nothing_after_the_deciding_point_changes_the_outcome(bool won, Late late)
    {
        var b = Decided(won);
        var gm = b.Gm;
        int pickup = gm.pointsLevelPickup, white = gm.pointsPlayerOverall, red = gm.pointsAIOverall;
        string store = ((MemoryPreferenceStore)b.H.Game.Prefs).ToJson();

        b.H.RunSeconds(0.5f);
        Apply(b, late);
        for (int i = 0; i < 300 * 6; i++)
        {
            b.H.Step();
            if (i % 60 == 0) Apply(b, late);
            Assert.Equal(GameState.PAUSE, gm.gameState);
        }

        Assert.Equal(won, b.Shown("winFinishLevel"));
        Assert.Equal(!won, b.Shown("finishLevel"));
        Assert.Equal(won ? Decision.Won : Decision.Lost, gm.Outcome);
        Assert.Equal((pickup, white, red), (gm.pointsLevelPickup, gm.pointsPlayerOverall, gm.pointsAIOverall));
        Assert.Equal(store, ((MemoryPreferenceStore)b.H.Game.Prefs).ToJson());
    }

    [Fact]
    public void A_continued_bout_can_be_decided_again()
    {
        var b = Decided(won: false);
        b.RunPause(2.05f);
        Assert.True(b.Shown("finishLevel"));
        b.Gm.ContinueFight();
        Assert.Equal(Decision.None, b.Gm.Outcome);
        b.ToFight();
        for (int i = 0; i < 3; i++) { if (i > 0) b.ToFight(); b.WhiteScores(); }
        b.RunPause();
        Assert.True(b.Shown("winFinishLevel"));
        Assert.False(b.Shown("finishLevel"));
    }

    // The rule for a point that lands in the frame in which the round time is reported out: the point
    // (delivered by the physics step) counts first. If it ended the round or the bout, the time-out is
    // ignored; otherwise the time-out decides the round on the new score and the point's own pause step
    // (back to the marks and fight on) is dropped.
    [Theory]
    // rounds won before, white : red before the point, who scores, outcome
    [InlineData(2, 2, 0, true, "won")]          // the winning point: the bout is won, not drawn on time
    [InlineData(2, 2, 2, false, "lost")]        // red's third point loses (time-out ignored)
    [InlineData(0, 2, 1, true, "next round")]   // the round's third point: one round over, no stage change
    [InlineData(0, 0, 0, true, "next stage")]   // 1 : 0 on time: the time-out changes the stage
    [InlineData(0, 0, 0, false, "lost")]        // 0 : 1 on time: lost
    public void A_point_in_the_frame_the_time_runs_out_is_counted_first(int wonBefore, int white, int red, bool whiteScores, string outcome)
    {
        var b = new BoutTestGame("Athens_Open");
        var gm = b.Gm;
        for (int i = 0; i < wonBefore; i++) { b.WinRound(); b.RunPause(); }
        for (int i = 0; i < red; i++) { b.ToFight(); b.RedScores(); }
        for (int i = 0; i < white; i++) { b.ToFight(); b.WhiteScores(); }
        b.ToFight();
        int round = gm.roundCounter, pickup = gm.pointsLevelPickup;
        // The timer passes zero in this frame and reports it in the next one, after that frame's contacts.
        b.Timer.reduceTimer(b.Timer.getTimeLeft() - 0.001f);
        b.H.Step();
        Assert.False(b.Timer.doOnce);
        if (whiteScores) b.WhiteScores(); else b.RedScores();
        b.H.Step();
        Assert.True(b.Timer.doOnce);

        b.H.RunSeconds(2.05f);
        if (outcome is "next round" or "next stage") Assert.Equal(GameState.PAUSE, gm.gameState); // no fighting inside the round's pause
        b.H.RunSeconds(1.0f);
        Assert.Equal(outcome == "won", b.Shown("winFinishLevel"));
        Assert.Equal(outcome == "lost", b.Shown("finishLevel"));
        switch (outcome)
        {
            case "next round":
                Assert.Equal((round + 1, LevelState.ROUND2), (gm.roundCounter, gm.levelState));
                Assert.Equal(pickup + gm.movesPoints[0], gm.pointsLevelPickup);
                break;
            case "next stage":
                Assert.Equal((round + 1, LevelState.ROUND1), (gm.roundCounter, gm.levelState));
                Assert.Equal(pickup + gm.movesPoints[0] + 4500, gm.pointsLevelPickup);
                break;
        }
    }

    [Fact]
    public void A_bow_that_reports_late_does_not_end_the_pause_after_a_point()
    {
        var b = new BoutTestGame("Athens_Open");
        var gm = b.Gm;
        // The player's own fighter bows and reports; the test reports the opponent.
        var fighter = b.H.Object("Player").GetComponent<JoystickPlayer>();
        fighter.Enabled = true;
        var animator = fighter.animator;
        Assert.True(b.H.RunUntil(() => gm.player1_ready, 3 * 300), "the player never reported ready");
        b.FightersReady();
        b.WhiteScores();
        // Back on the marks: the fighter reports every frame of the reset and bows again as the exchange starts.
        Assert.True(b.H.RunUntil(() => { gm.WaitingForPlayers(2); return gm.gameState == GameState.FIGHT; }, 3 * 300));
        Assert.True(b.H.RunUntil(() => animator.IsTag("bow"), 10));
        Assert.True(b.H.RunUntil(() => !animator.IsTag("bow"), 2 * 300));
        b.WhiteScores();
        // The bow's report is still pending (its sequence waits longer than the animation): the pause holds.
        for (int i = 0; i < (int)(1.95f * 300); i++)
        {
            b.H.Step();
            Assert.Equal(GameState.PAUSE, gm.gameState);
        }
        Assert.True(b.H.RunUntil(() => gm.gameState == GameState.RESET, 30));
        Assert.Equal(2, gm.pointsPlayer);
    }
}
