/*
 * Runs the sparring drills on a DrillTestGame built from a scene, a level name and the player's
 * starting level. The scene and the level are separate choices, and a few results follow the scene
 * even when the level is the same. A test waits in ToFight for an exchange, sets last_move by hand
 * or through Technique, then calls Scores for one fighter and reads the points, flags, markers and
 * state from Gm. Each point stops the fight, so ToFight has to run again before the next one.
 */
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game.Tests.Drills;

/// <summary>The arms-only, legs-only and two-opponent gradings.</summary>
public class SparringDrillTests
{
    /// <summary>
    /// As a scene this one hosts the arms, legs and two-opponent fights, with the level name
    /// choosing between them. The same text is also a level name, so the tables use the constant
    /// for the scene and the literal for the level.
    /// </summary>
    const string ArmsScene = "Level_Mini_Fight_Arms";
    static readonly Color Green = new(0, 1, 0, 1);

    /// <summary>A point marker filled: swapped for its full image, or tinted green.</summary>
    static bool Filled(DrillTestGame d, RawImage empty, RawImage full) => d.Shown(full) || (d.Shown(empty) && empty.Color == Green);

    // Joystick and action button of a technique for a fighter facing right (hard controls).
    public static readonly TheoryData<string, string, int, float, float, bool, bool> Restrictions = new()
    {
        // scene, variant, move value, h, v, action, counts
        { ArmsScene, "Level_Mini_Fight_Arms", 4, -1f, -1f, false, true },    // zuki chudan
        { ArmsScene, "Level_Mini_Fight_Arms", 0, 1f, 1f, false, true },      // zuki jodan
        { ArmsScene, "Level_Mini_Fight_Arms", 3, 1f, 0f, true, false },      // yoko geri
        { ArmsScene, "Level_Mini_Fight_Arms", 1, 0f, -1f, false, false },    // ashi barai
        { ArmsScene, "Level_Mini_Fight_Arms", -2, 0f, 1f, false, false },    // jump
        { ArmsScene, "Level_Mini_Fight_Legs", 4, -1f, -1f, false, false },
        { ArmsScene, "Level_Mini_Fight_Legs", 5, 1f, -1f, false, true },     // yoko jodan
        { ArmsScene, "Level_Mini_Fight_Legs", 1, 0f, -1f, false, true },
        // the drills in scenes of their own
        { "Level_Mini_Fight_Legs", "Level_Mini_Fight_Legs", 0, 1f, 1f, false, false },
        { "Level_Mini_Fight_Legs", "Level_Mini_Fight_Legs", 3, 1f, 0f, true, true },
        { "Level_Mini_Fight_Two", "Level_Mini_Fight_Two", 4, -1f, -1f, false, true },
    };

    /// <summary>
    /// Each row plays one technique and then makes the contact. Yoko geri on the arms level, for
    /// example, sets last_move to 3, yet the contact leaves the player on 0 points and the state
    /// goes to RESET.
    /// </summary>
    [Theory]
    [MemberData(nameof(Restrictions))]
    public void Only_the_allowed_techniques_score_and_a_refused_one_sends_both_back_to_their_marks(string scene, string level, int move, float h, float v, bool action, bool counts)
    {
        // Scheme 2 is the one the hard card stores, and the stick positions in the table are only
        // right for it.
        var d = new DrillTestGame(scene, level, 4, c => c.controler = 2);
        d.ToFight();
        // Both fighters start away from their marks at -6 and 6; otherwise the position checks
        // after a refusal would pass without anyone having moved.
        d.Player.LocalPosition = new Vector3(-2, 0, 0);
        d.Gm.ai.LocalPosition = new Vector3(1, 0, 0);
        d.Technique(h, v, action);
        // Proves the stick was read as the intended move, so that a missing point below comes from
        // the drill's restriction and not from a misread technique.
        Assert.Equal(move, d.Gm.last_move);
        d.Scores(d.Gm.player);

        Assert.Equal(counts ? 1 : 0, d.Gm.pointsPlayer);
        Assert.Equal(counts, d.Shown(d.Gm.whiteWins));
        Assert.Equal(counts, Filled(d, d.Gm.p11, d.Gm.p11_full));
        if (!counts)
        {
            // A refusal skips the PAUSE that follows a point: the state is already RESET and both
            // fighters stand on their marks. It gives the opponent nothing either, so no red flag
            // shows.
            Assert.Equal(GameManager.GameState.RESET, d.Gm.gameState);
            Assert.Equal(-6f, d.Player.Position.X);
            Assert.Equal(6f, d.Gm.ai.Position.X);
            Assert.False(d.Shown(d.Gm.redWins) || d.Shown(d.Gm.whiteWinsAll));
        }
        else
        {
            // the point's pause: two seconds, then both go back to their marks
            Assert.Equal(GameManager.GameState.PAUSE, d.Gm.gameState);
            // Still paused after 1.9 seconds, and the short limit on the next wait bounds the
            // pause from above as well.
            d.H.RunSeconds(1.9f);
            Assert.Equal(GameManager.GameState.PAUSE, d.Gm.gameState);
            Assert.True(d.H.RunUntil(() => d.Gm.gameState == GameManager.GameState.RESET, 60), "the fighters never went back to their marks");
        }
    }

    /// <summary>
    /// The level decides the opponent's level, while tinting follows the scene: the legs level
    /// swaps images in the arms scene but tints in its own.
    /// </summary>
    [Theory]
    // scene, level, the opponent's level, point markers tinted green (rather than swapped for their full image)
    [InlineData(ArmsScene, "Level_Mini_Fight_Arms", 3, false)]
    [InlineData(ArmsScene, "Level_Mini_Fight_Legs", 3, false)]
    [InlineData(ArmsScene, "Level_Mini_Fight_Two", 4, false)]
    [InlineData("Level_Mini_Fight_Legs", "Level_Mini_Fight_Legs", 3, true)]
    [InlineData("Level_Mini_Fight_Two", "Level_Mini_Fight_Two", 4, true)]
    [InlineData("Level_Mini_IK", "Level_Mini_IK", 4, false)]
    public void Each_sparring_drill_sets_its_opponent_level_and_marks_points_its_own_way(string scene, string level, int aiLevel, bool tinted)
    {
        var d = new DrillTestGame(scene, level, 6);
        var gm = d.Gm;
        Assert.Equal(aiLevel, gm.ai_level);
        // Only the two-opponent level shows the second fighter; elsewhere ai2 exists but stays
        // hidden.
        Assert.Equal(level == "Level_Mini_Fight_Two", d.Shown(gm.ai2));
        // the player's belt in its colour, and the first round's banner
        Assert.Equal(BeltInfo.Colors[6], gm.raw.Color);
        Assert.True(d.Shown(gm.rounds));
        Assert.Equal("Round 1", gm.roundx_text.Text);
        d.ToFight();
        d.Scores(gm.ai);
        Assert.Equal(tinted, gm.p21.Color == Green);
        // A tinted marker is the empty image itself, still shown but green. A swapped one hides
        // the empty image and shows the full one, so exactly one of the two is visible either way.
        Assert.Equal(tinted, d.Shown(gm.p21));
        Assert.Equal(!tinted, d.Shown(gm.p21_full));
        Assert.True(d.Shown(gm.redWins));
        d.ToFight();
        // The opponent stops at two points, one short of ending the round, which leaves room for
        // the player's three.
        d.Scores(gm.ai);
        Assert.True(Filled(d, gm.p21, gm.p21_full) && Filled(d, gm.p22, gm.p22_full) && !Filled(d, gm.p23, gm.p23_full));
        Assert.True(d.Shown(gm.redWins));
        // the player's points fill the markers in order; the third wins the round
        var player = new[] { (gm.p11, gm.p11_full), (gm.p12, gm.p12_full), (gm.p13, gm.p13_full) };
        for (int i = 0; i < 3; i++)
        {
            d.ToFight();
            // Only a technique the level allows can score: 4 counts on the arms and two-opponent
            // levels but is refused on the legs level, where 5 counts instead.
            gm.last_move = 4;
            if (level == "Level_Mini_Fight_Legs") gm.last_move = 5;
            d.Scores(gm.player);
            // After point i the markers up to i are filled and the rest are not: with i = 1, the
            // first two are filled and the third is empty.
            for (int k = 0; k < 3; k++) Assert.Equal(k <= i, Filled(d, player[k].Item1, player[k].Item2));
            Assert.Equal(i < 2, d.Shown(gm.whiteWins));
            Assert.Equal(i == 2, d.Shown(gm.whiteWinsAll));
        }
        Assert.Equal(tinted, gm.p13.Color == Green);
        // the next round starts with every marker empty and white
        Assert.True(d.H.RunUntil(() => gm.roundCounter == 2, 1500));
        // The wait stops in the frame where the counter turns to 2; one more step lets the new
        // round's markers settle before they are read.
        d.H.Step();
        foreach (var (empty, full) in new[] { (gm.p11, gm.p11_full), (gm.p13, gm.p13_full), (gm.p21, gm.p21_full) })
        {
            Assert.True(d.Shown(empty) && !d.Shown(full));
            Assert.Equal(Color.White, empty.Color);
        }
    }

    /// <summary>
    /// Wins all three rounds with three points each, then checks that the pass is final and is
    /// recorded once.
    /// </summary>
    [Fact]
    public void Three_counting_points_in_the_third_round_pass_three_seconds_later()
    {
        var d = new DrillTestGame(ArmsScene, "Level_Mini_Fight_Arms", 4);
        for (int round = 1; round <= 3; round++)
        {
            Assert.Equal(round, d.Gm.roundCounter);
            for (int i = 0; i < 3; i++)
            {
                d.ToFight();
                d.Gm.last_move = 4;
                d.Scores(d.Gm.player);
            }
            // the round's flag, except in the last round, where the pass follows
            Assert.Equal(round < 3, d.Shown(d.Gm.whiteWinsAll));
            if (round < 3) Assert.True(d.H.RunUntil(() => d.Gm.roundCounter == round + 1, 1000));
        }
        // 2.9 seconds without an end and 0.2 more with one place the pass at about three seconds
        // after the last point.
        d.H.RunSeconds(2.9f);
        Assert.False(d.Frame.DrillEnded);
        d.H.RunSeconds(0.2f);
        Assert.True(d.Shown(d.Gm.winFinishLevel));
        // late contacts and the timer's end cannot turn a pass into a fail
        for (int i = 0; i < 3; i++) d.Scores(d.Gm.ai);
        d.Gm.TimeOut();
        // Waits longer than the pass itself took, so a fail set off by the late contacts or the
        // timer would have had time to show.
        d.H.RunSeconds(3.5f);
        Assert.True(d.Shown(d.Gm.winFinishLevel));
        Assert.False(d.Shown(d.Gm.finishLevel));
        // One level up from the starting 4.
        Assert.Equal(5, d.Record.char_level);
        Assert.Equal("Purple", d.Record.belt);
        Assert.False(d.Shown(d.Gm.pause_button));
        Assert.Equal(120, d.Record.gold);
        Assert.Equal(3400, d.Record.points);
    }

    /// <summary>
    /// The flag follows the score when time runs out: a single red point raises redWins, a single
    /// white one whiteWins, and 0-0 timeOver. In each case round two follows with both scores back
    /// at zero.
    /// </summary>
    [Theory]
    // scene and variant, who scored before the time ran out, the flag the umpire raises
    [InlineData(ArmsScene, "Level_Mini_Fight_Arms", "red", "redWins")]
    [InlineData(ArmsScene, "Level_Mini_Fight_Arms", "white", "whiteWins")]
    [InlineData(ArmsScene, "Level_Mini_Fight_Arms", "", "timeOver")]
    [InlineData("Level_Mini_Fight_Legs", "Level_Mini_Fight_Legs", "white", "whiteWins")]
    [InlineData("Level_Mini_Fight_Legs", "Level_Mini_Fight_Legs", "", "timeOver")]
    [InlineData("Level_Mini_Fight_Two", "Level_Mini_Fight_Two", "red", "redWins")]
    public void A_time_out_in_round_one_goes_on_to_round_two_whatever_the_score(string scene, string level, string scorer, string flag)
    {
        var d = new DrillTestGame(scene, level, 4);
        d.ToFight();
        if (scorer != "")
        {
            d.Gm.last_move = level == "Level_Mini_Fight_Legs" ? 5 : 4;
            d.Scores(scorer == "red" ? d.Gm.ai : d.Gm.player);
            // Returns to the fight after the point, so the time runs out in a live exchange and
            // not during the pause.
            d.ToFight();
        }
        d.RunOutOfTime();
        var flags = new[] { ("redWins", d.Gm.redWins), ("whiteWins", d.Gm.whiteWins), ("timeOver", d.Gm.timeOver) };
        // Comparing the whole list of visible flags proves that the expected one is up and that
        // the other two are down.
        Assert.Equal(new[] { flag }, flags.Where(f => d.Shown(f.Item2)).Select(f => f.Item1));
        Assert.False(d.Shown(d.Gm.wazaMissingPanel));
        Assert.True(d.H.RunUntil(() => d.Gm.roundCounter == 2, 1000));
        Assert.Equal(GameManager.LevelState.ROUND2, d.Gm.levelState);
        Assert.Equal(0, d.Gm.pointsAI);
        Assert.Equal(0, d.Gm.pointsPlayer);
        Assert.False(d.Frame.DrillEnded);
    }

    /// <summary>
    /// Sets the timer's end and the winning point one frame apart, so both compete to finish the
    /// same round.
    /// </summary>
    [Theory]
    [InlineData(ArmsScene, "Level_Mini_Fight_Arms")]
    [InlineData("Level_Mini_Fight_Two", "Level_Mini_Fight_Two")]
    public void The_third_point_ends_the_round_and_neither_the_time_out_nor_a_late_contact_counts_after_it(string scene, string level)
    {
        var d = new DrillTestGame(scene, level, 6);
        for (int i = 0; i < 2; i++) { d.ToFight(); d.Gm.last_move = 4; d.Scores(d.Gm.player); }
        d.ToFight();
        // The timer passes zero in this frame and reports it in the next, after the third point.
        d.Timer.reduceTimer(d.Timer.getTimeLeft() - 0.001f);
        d.H.Step();
        d.Gm.last_move = 4;
        d.Scores(d.Gm.player);
        d.H.Step();
        // Shows that the timer did go off, so the missing time-out flag means its report was
        // ignored, not that it never came.
        Assert.True(d.Timer.doOnce);
        Assert.True(d.Shown(d.Gm.whiteWinsAll));
        Assert.False(d.Shown(d.Gm.whiteWins) || d.Shown(d.Gm.timeOver));
        d.Scores(d.Gm.ai);
        Assert.Equal(0, d.Gm.pointsAI);
        d.H.RunSeconds(4);
        // The exact count matters: a round ended by both the point and the timer could have moved
        // the counter past 2.
        Assert.Equal((2, GameManager.LevelState.ROUND2), (d.Gm.roundCounter, d.Gm.levelState));
        Assert.False(d.Frame.DrillEnded);
    }

    [Fact]
    public void Two_opponents_share_one_score_and_their_third_point_fails_the_drill()
    {
        var d = new DrillTestGame(ArmsScene, "Level_Mini_Fight_Two", 6);
        Assert.True(d.Shown(d.Gm.ki_obj2));
        Assert.Equal(4, d.Gm.ai_level);
        Assert.Same(d.Drill<GameManager_Mini_Arms>().panel_hints[2], d.Frame.panel_hint);
        // Mixes the two opponents so that the count can reach 3 only if both add to the same
        // pointsAI.
        SceneObject[] scorers = { d.Gm.ai, d.Gm.ai2, d.Gm.ai2 };
        for (int i = 0; i < 3; i++)
        {
            d.ToFight();
            d.Scores(scorers[i]);
            Assert.Equal(i + 1, d.Gm.pointsAI);
        }
        Assert.True(d.Shown(d.Gm.redWins) && d.Shown(d.Gm.p23_full) && !d.Shown(d.Gm.p23));
        // The drill ends here in round one: three points against the player fail it at once,
        // whereas a time-out would lead to the next round.
        Assert.True(d.H.RunUntil(() => d.Frame.DrillEnded, 700));
        Assert.True(d.Shown(d.Gm.finishLevel));
        Assert.Equal(6, d.Record.char_level);
    }

    /// <summary>
    /// The first two rows share a level and differ only in scene, yet one fails and the other
    /// passes, so the scene decides what a third time-out means.
    /// </summary>
    [Theory]
    [InlineData("Level_Mini_Fight_Arms", "Level_Mini_Fight_Two", false)]
    [InlineData("Level_Mini_Fight_Two", "Level_Mini_Fight_Two", true)]
    [InlineData("Level_Mini_Fight_Legs", "Level_Mini_Fight_Legs", false)]
    public void The_third_round_running_out_of_time_fails_except_in_the_two_opponent_scene(string scene, string level, bool passes)
    {
        var d = new DrillTestGame(scene, level, 6);
        for (int round = 1; round <= 3; round++)
        {
            d.ToFight();
            // Gives the opponent a point in round one, so the checks below have a score and a
            // filled marker to see cleared.
            if (round == 1) { d.Scores(d.Gm.ai); d.ToFight(); }
            d.RunOutOfTime();
            if (round < 3) Assert.True(d.H.RunUntil(() => d.Gm.roundCounter == round + 1, 1000));
            if (round == 1)
            {
                d.H.Step();
                Assert.Equal(0, d.Gm.pointsAI);
                Assert.True(d.Shown(d.Gm.p21) && !d.Shown(d.Gm.p21_full));
                Assert.Equal(Color.White, d.Gm.p21.Color); // a tinted marker turns white again
            }
        }
        Assert.True(d.H.RunUntil(() => d.Frame.DrillEnded, 1000));
        Assert.Equal(passes, d.Shown(d.Gm.winFinishLevel));
        // A pass raises the stored level from 6 to 7; a fail leaves it alone.
        Assert.Equal(passes ? 7 : 6, d.Record.char_level);
        // the menu's drill scene takes the pause button away with its end panels; the others keep it
        Assert.Equal(scene != ArmsScene, d.Shown(d.Gm.pause_button));
        if (scene == "Level_Mini_Fight_Legs") Assert.True(d.Shown(d.Gm.wazaMissingPanel));
    }

    [Theory]
    // scene, level, the ids the fight waits for, the player's mark after a point
    [InlineData("Level_Mini_Fight_Arms", "Level_Mini_Fight_Arms", new[] { 2 }, -6f)]
    [InlineData("Level_Mini_Fight_Arms", "Level_Mini_Fight_Two", new[] { 2 }, -6f)]
    [InlineData("Level_Mini_Fight_Legs", "Level_Mini_Fight_Legs", new[] { 2 }, -6f)]
    [InlineData("Level_Mini_Fight_Two", "Level_Mini_Fight_Two", new[] { 2, 3 }, 0f)]
    [InlineData("Level_Mini_Fight_Two", "Level_Mini_Fight_Two", new[] { 3, 2 }, 0f)]
    public void After_a_point_the_exchange_starts_again_only_when_every_opponent_it_waits_for_has_reported(string scene, string level, int[] ids, float playerMark)
    {
        var d = new DrillTestGame(scene, level, 6);
        d.ToFight();
        // A second point proves that the wait starts afresh: reports from the first exchange must
        // not count for the next. A third would end the round.
        for (int point = 0; point < 2; point++)
        {
            d.Scores(d.Gm.ai);
            d.BackOnMarks();
            if (scene != "Level_Mini_Fight_Legs")
            {
                Assert.Equal(playerMark, d.Player.Position.X);
                Assert.Equal(6f, d.Gm.ai.Position.X);
                Assert.Equal(4f, d.Gm.ai2.Position.X);
            }
            foreach (int id in ids)
            {
                // Checks before each report that the state is still RESET. With ids 3 and 2, the
                // fight is still held after 3 has reported and starts only on 2, so the order does
                // not matter.
                d.H.RunFrames(30);
                Assert.Equal(GameManager.GameState.RESET, d.Gm.gameState);
                d.OpponentReady(id);
            }
            Assert.Equal(GameManager.GameState.FIGHT, d.Gm.gameState);
        }
    }
}
