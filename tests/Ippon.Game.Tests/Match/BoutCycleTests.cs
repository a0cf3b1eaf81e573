/*
 * Drives the real bout scene through points, rounds and stages and checks what the flags, markers,
 * score and stage lights show on the way. Each test builds its own BoutTestGame, whose ToFight
 * brings the state to FIGHT and whose WhiteScores and RedScores deliver a contact and leave the
 * bout in PAUSE. Simulated time must then run before the bout moves on: about two seconds after a
 * point, about three after a won round.
 */
using Ippon.Engine;
using static Ippon.Game.GameManager;

namespace Ippon.Game.Tests.Match;

public class BoutCycleTests
{
    [Theory]
    [InlineData("Athens_Open", 3)]
    [InlineData("Cape_Town_Grand_Prix", 6)]
    [InlineData("Cape_Town_Grand_Prix", 9)] // no competition has three stages; the scene may set it
    public void Winning_every_round_runs_rounds_and_stages_to_the_win_panel(string level, int rounds)
    {
        var b = new BoutTestGame(level);
        var gm = b.Gm;
        // Cape_Town_Grand_Prix gives six rounds by itself, so the nine-round row overrides the
        // field once the scene is up and before the first exchange.
        if (rounds == 9) gm.maxRounds = 9;
        Assert.Equal(rounds, gm.maxRounds);
        Assert.True(b.Shown("rounds"));
        Assert.Equal("Round 1", gm.roundTextPro.Text);

        for (int round = 1; round <= rounds; round++)
        {
            Assert.Equal(round, gm.roundCounter);
            // A stage holds three rounds, so the state wraps: rounds 1, 2 and 3 give 0, 1 and 2,
            // and round 4 gives 0 again.
            Assert.Equal((LevelState)((round - 1) % 3), gm.levelState);
            // Read before the first contact, because contacts add their points at once; the gain
            // is compared after the pause, when a stage bonus is in as well.
            int bonusBefore = gm.pointsLevelPickup;
            b.WinRound(move: 3);
            Assert.True(gm.p13_full.Object.ActiveSelf);
            bool last = round == rounds, stageEnd = round % 3 == 0;
            // The round-winning white flag stays up through the pause, except where a stage or the bout ends.
            Assert.Equal(!stageEnd, b.Shown("whiteWinsAll"));
            Assert.Equal(stageEnd && !last, b.Shown("bonusTime"));
            b.RunPause();
            // After the final round the bout stays in PAUSE under the win panel, so the checks for
            // a next round below would not hold.
            if (last) break;

            Assert.Equal(GameState.RESET, gm.gameState);
            Assert.Equal(round + 1, gm.roundCounter);
            Assert.True(b.Shown("rounds"));
            Assert.Equal("Round " + (round + 1), gm.roundTextPro.Text);
            Assert.False(b.Shown("whiteWinsAll") || b.Shown("bonusTime"));
            Assert.True(gm.p11.Object.ActiveSelf && !gm.p11_full.Object.ActiveSelf);
            Assert.Equal((0, 0), (gm.pointsPlayer, gm.pointsAI));
            int expectedGain = 3 * 20 + (stageEnd ? 45 * 100 : 0); // yoko chudan scores 20 points a contact
            Assert.Equal(bonusBefore + expectedGain, gm.pointsLevelPickup);
            // Integer division moves on after every third round: rounds 1 and 2 give 0, round 3
            // gives 1, round 6 gives 2.
            int stage = round / 3; // the stage the next round is fought on, from 0
            Assert.Equal((stage == 0, stage == 1, stage == 2), (gm.l1.Enabled, gm.l2.Enabled, gm.l3.Enabled));
        }

        Assert.True(b.Shown("winFinishLevel"));
        Assert.False(b.Shown("pause_button"));
        Assert.Equal(GameState.PAUSE, gm.gameState);
        // The last stage pays no bonus because the bout ends there: 3 rounds give 180, 6 give 360
        // + 4500 = 4860, 9 give 540 + 9000 = 9540.
        int expected = rounds * 3 * 20 + (rounds / 3 - 1) * 4500;
        Assert.Equal(expected, gm.pointsLevelPickup);
        Assert.Equal(expected.ToString(), b.Text("collectedPointsWin"));
        Assert.Equal(expected.ToString(), gm.points_hud_text.Text);
    }

    [Fact]
    public void A_point_pauses_two_seconds_then_resets_the_fighters_to_their_marks()
    {
        var b = new BoutTestGame();
        b.ToFight();
        // Moved off the mark, so that the return to X = -6 below proves a reset.
        b.Gm.player.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        b.WhiteScores(3);
        var struck = b.Gm.ai_transform.GetComponent<Animator>();
        struck.SetTrigger("fall");                          // knocked down by the point
        Assert.Equal(GameState.PAUSE, b.Gm.gameState);
        // The animator needs a frame to act on the trigger before its state can be read.
        b.H.Step();
        Assert.True(b.Shown("whiteWins") && b.Shown("ScoreWord"));
        Assert.NotEqual("idle", struck.CurrentStateName);
        Assert.True(b.Gm.p11_full.Object.ActiveSelf && !b.Gm.p11.Object.ActiveSelf);
        // 1.9 s and then 0.2 s more bracket the two-second pause: still PAUSE before it, RESET
        // after it.
        b.H.RunSeconds(1.9f);
        Assert.Equal(GameState.PAUSE, b.Gm.gameState);
        b.H.RunSeconds(0.2f);
        Assert.Equal(GameState.RESET, b.Gm.gameState);
        Assert.False(b.Shown("whiteWins"));
        Assert.Equal(-6f, b.Gm.player.LocalPosition.X);
        Assert.Equal("idle", struck.CurrentStateName);     // back on its feet on its mark
        // Both flags must be cleared, or old reports could start the next exchange by themselves.
        Assert.False(b.Gm.player1_ready || b.Gm.player2_ready);
    }

    /// <summary>
    /// The move is an index from 0 to 9; for -2 and 11 WhiteScores adds 0 points instead of
    /// indexing movesPoints, and the umpire must still cope with the value.
    /// </summary>
    [Theory]
    [InlineData(0, "Ippon")]
    [InlineData(1, "Sanbon")]
    [InlineData(2, "*!#$")]
    [InlineData(3, "Nihon")]
    [InlineData(4, "Ippon")]
    [InlineData(5, "Sanbon")]
    [InlineData(6, "Sanbon")]
    [InlineData(7, "*!#$")]
    [InlineData(8, "Sanbon")]
    [InlineData(9, "Nihon")]
    [InlineData(-2, "*!#$")]
    [InlineData(11, "*!#$")]
    public void The_umpire_calls_the_score_word_of_the_technique(int move, string word)
    {
        var b = new BoutTestGame();
        b.ToFight();
        b.WhiteScores(move);
        Assert.Equal(word, b.H.Object(GameManager.ScoreWordObjectName).GetComponent<RichTextLabel>().Text);
    }

    [Fact]
    public void Red_points_raise_the_red_flag_and_the_third_loses_the_bout_after_two_seconds()
    {
        var b = new BoutTestGame();
        b.ToFight(); b.RedScores();
        Assert.True(b.Shown("redWins") && b.Gm.p21_full.Object.ActiveSelf && !b.Gm.p21.Object.ActiveSelf);
        Assert.False(b.Shown("ScoreWord"));
        // ToFight itself waits out the pause after the previous red point, so no explicit run is
        // needed between the points.
        b.ToFight(); b.RedScores();
        Assert.True(b.Gm.p22_full.Object.ActiveSelf && !b.Gm.p22.Object.ActiveSelf);
        b.ToFight(); b.RedScores();
        // the third point fills the last marker and raises the red flag for the lost bout
        Assert.True(b.Gm.p23_full.Object.ActiveSelf && !b.Gm.p23.Object.ActiveSelf);
        Assert.True(b.Shown("redWins"));
        b.H.RunSeconds(1.9f);
        Assert.False(b.Shown("finishLevel"));
        b.H.RunSeconds(0.2f);
        Assert.True(b.Shown("finishLevel"));
        Assert.Equal(GameState.PAUSE, b.Gm.gameState);
        Assert.Equal(3, b.Gm.pointsAIOverall);
    }

    [Fact]
    public void Readiness_of_the_third_fighter_alone_never_starts_the_fight()
    {
        var b = new BoutTestGame();
        b.H.RunSeconds(2.1f);
        // Reports 3 and 2 together leave the bout in PAUSE, so fighter 3 cannot stand in for
        // fighter 1; the report of 1 then starts the fight within the call, without a frame.
        b.Gm.WaitingForPlayers(3);
        b.Gm.WaitingForPlayers(2);
        Assert.Equal(GameState.PAUSE, b.Gm.gameState);
        b.Gm.WaitingForPlayers(1);
        Assert.Equal(GameState.FIGHT, b.Gm.gameState);
    }
}
