using Ippon.Engine;
using static Ippon.Game.GameManager;

namespace Ippon.Game.Tests.Match;

public class TimeOutTests
{
    [Theory]
    // rounds won before, white : red when time runs out, outcome
    [InlineData(0, 0, 1, "lost")]        // red ahead, not final
    [InlineData(2, 1, 2, "lost")]        // red ahead in the final round
    [InlineData(2, 2, 1, "won")]         // white ahead in the final round
    [InlineData(0, 1, 0, "next stage")]  // white ahead early: the stage still changes
    [InlineData(1, 1, 1, "next stage")]  // level in ROUND2
    [InlineData(2, 1, 1, "decider")]     // level in the final round
    [InlineData(2, 1, 0, "next stage", "Cape_Town_Grand_Prix")]  // white ahead in round 3 of 6: stage two follows, not the win
    [InlineData(2, 1, 1, "next stage", "Cape_Town_Grand_Prix")]  // level in round 3 of 6: no decider yet
    public void Time_running_out_decides_the_round_on_points(int wonBefore, int white, int red, string outcome, string level = "Athens_Open")
    {
        var b = new BoutTestGame(level);
        var gm = b.Gm;
        for (int i = 0; i < wonBefore; i++) { b.WinRound(); b.RunPause(); }
        for (int i = 0; i < red; i++) { b.ToFight(); b.RedScores(); }
        for (int i = 0; i < white; i++) { b.ToFight(); b.WhiteScores(0); }
        int round = gm.roundCounter, pickup = gm.pointsLevelPickup;

        b.RunOutOfTime();

        Assert.Equal(outcome == "lost", b.Shown("redWins"));
        Assert.False(b.Shown("whiteWinsAll"));
        Assert.Equal(white == red, b.Shown("timeOver"));
        // the umpire raises the red flag for a lost round, and stands with both flags down otherwise
        Assert.Equal(outcome != "lost", b.H.Object("Umpire_Idle").GetComponent<SpriteRenderer>().Enabled);
        Assert.Equal(GameState.PAUSE, gm.gameState);
        b.H.RunSeconds(2.9f);
        Assert.False(b.Shown("finishLevel") || b.Shown("winFinishLevel"));
        b.H.RunSeconds(0.15f);

        switch (outcome)
        {
            case "lost":
                Assert.True(b.Shown("finishLevel"));
                break;
            case "won":
                Assert.True(b.Shown("winFinishLevel"));
                Assert.Equal(pickup, gm.pointsLevelPickup);
                break;
            default:
                Assert.Equal(LevelState.ROUND1, gm.levelState);
                Assert.Equal(round + 1, gm.roundCounter);
                Assert.Equal(pickup + 4500, gm.pointsLevelPickup);
                Assert.True(gm.l2.Enabled && !gm.l1.Enabled);
                Assert.False(b.Shown("timeOver"));
                Assert.True(b.Shown("rounds"));
                Assert.Equal(45f, b.Timer.getTimeLeft(), 0.2f); // full time again (it runs on in RESET)
                b.H.RunSeconds(1f);
                Assert.Equal(outcome == "decider" ? LevelState.ROUND3 : LevelState.ROUND1, gm.levelState);
                // the HUD's round line: past the planned rounds (the decider) it shows no "/ 3"
                int planned = level == "Athens_Open" ? 3 : 6;
                Assert.Equal(round + 1 <= planned ? $"Round {round + 1} / {planned}" : $"Round {round + 1}", b.Text("RoundLine"));
                break;
        }
    }

    [Fact]
    public void After_a_drawn_final_round_the_next_won_round_wins_the_bout()
    {
        var b = new BoutTestGame("Athens_Open");
        b.WinRound(); b.RunPause();
        b.WinRound(); b.RunPause();
        b.RunOutOfTime();
        b.H.RunSeconds(4.05f);
        b.WinRound();
        b.RunPause();
        Assert.True(b.Shown("winFinishLevel"));
        Assert.Equal(4, b.Gm.roundCounter);
    }

    [Fact]
    public void The_round_timer_counts_in_whole_seconds_warns_once_and_reports_the_end_once()
    {
        var b = new BoutTestGame();
        var rec = new ClipRecorder();
        b.H.Game.Audio.Output = rec;
        var t = b.Timer;
        Assert.Contains("Timer set: 45", b.H.Log.Lines);

        b.H.RunSeconds(1f); // opening bow: PAUSE, the clock stands
        Assert.Equal(45f, t.getTimeLeft());
        b.ToFight();
        b.H.Step();
        Assert.Equal("45", t.uiText.Text);
        b.H.RunSeconds(0.6f);
        Assert.Equal("44", t.uiText.Text);

        t.reduceTimer(t.getTimeLeft() - 10.01f);
        b.H.RunSeconds(0.05f);
        Assert.Equal(1, rec.Count("Voices/TimeWarning"));
        b.H.RunSeconds(5f);
        Assert.Equal(1, rec.Count("Voices/TimeWarning"));

        // A point pause freezes the clock.
        b.WhiteScores();
        float frozen = t.getTimeLeft();
        b.H.RunSeconds(1f);
        Assert.Equal(frozen, t.getTimeLeft());
        b.H.RunSeconds(1.1f);
        b.FightersReady();

        int pickup = b.Gm.pointsLevelPickup;
        Assert.True(b.H.RunUntil(() => t.doOnce, 3000));
        Assert.Equal("0.00", t.uiText.Text);
        Assert.Equal(0f, t.getTimeLeft());
        // Reported once: one stage change and one time bonus follow, however long the pause lasts.
        b.RunPause();
        Assert.Equal(2, b.Gm.roundCounter);
        Assert.Equal(pickup + 4500, b.Gm.pointsLevelPickup);
    }

    [Fact]
    public void A_timer_set_below_ten_seconds_warns_on_its_first_counting_frame()
    {
        var b = new BoutTestGame();
        var rec = new ClipRecorder();
        b.H.Game.Audio.Output = rec;
        b.ToFight();
        b.Timer.setTimer(8f);
        b.H.Step();
        Assert.True(b.Timer.soundOnce);
        Assert.Equal(1, rec.Count("Voices/TimeWarning"));
    }
}
