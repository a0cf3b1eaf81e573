/*
 * Plays drills to their end in DrillTestGame and checks what is saved, shown, heard and logged on
 * a pass, on a fail and after a retry. A test names the scene and the stored level separately,
 * because one scene can host several variants and the level picks among them. The usual path is to
 * close the hint, bring about the result, then compare panels, log and store with what is
 * expected. Gm and Frame look the controller up at each use, so after a retry they reach the new
 * one.
 */
using Ippon.Engine;

namespace Ippon.Game.Tests.Drills;

/// <summary>What every grading shares: the promotion, the record on failure, the retry and the hint gate.</summary>
public class GradingTests
{
    const string BallsScene = "Level_Mini_BallsPickup";
    const string ArmsScene = "Level_Mini_Fight_Arms";

    /// <summary>
    /// The level goes up by one and stops at 7: 6 gives 7, 7 stays 7, and an out-of-range 12 is
    /// brought down to 7. Below the range, -1 becomes 0, which is White. The last three numbers are
    /// the red, green and blue expected on the new belt's image.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Yellow", 1f, 1f, 0f)]
    [InlineData(1, 2, "Orange", 1f, 0.64f, 0f)]
    [InlineData(2, 3, "Green", 0.01f, 0.5f, 0.04f)]
    [InlineData(3, 4, "Blue", 0f, 0f, 1f)]
    [InlineData(5, 6, "Brown", 0.4f, 0.25f, 0f)]
    [InlineData(6, 7, "Black", 0.17f, 0.17f, 0.17f)]
    [InlineData(7, 7, "Black", 0.17f, 0.17f, 0.17f)]
    [InlineData(12, 7, "Black", 0.17f, 0.17f, 0.17f)]     // a damaged record
    [InlineData(-1, 0, "White", 1f, 1f, 1f)]
    public void Passing_raises_the_belt_once_and_shows_it_in_its_colour(int before, int after, string belt, float r, float g, float b)
    {
        var d = new DrillTestGame(BallsScene, "Level_Mini_Balls", before);
        var heard = new Match.ClipRecorder();
        d.H.Game.Audio.Attach(heard);
        d.StartDodging();
        // Lasting until the timer ends is what passes a dodge drill, so running the clock down
        // brings the promotion.
        d.RunOutOfTime();

        // Read back from the store, so the checks cover what was saved; gold and points must still
        // be the 120 and 3400 the constructor put there.
        var rec = d.Record;
        Assert.Equal(after, rec.char_level);
        Assert.Equal(belt, rec.belt);
        Assert.Equal(120, rec.gold);
        Assert.Equal(3400, rec.points);
        Assert.Equal("Level_Mini_Balls", rec.current_level);
        Assert.True(d.Shown(d.Gm.winFinishLevel));
        Assert.Equal(belt, d.Gm.belt_text.Text);
        Assert.Equal(new Color(r, g, b, 1), d.Frame.newBelt.Color);
        Assert.False(d.Shown(d.Gm.pause_button));
        Assert.False(d.Gm.bg_music.IsPlaying);
        Assert.Equal(GameManager.GameState.PAUSE, d.Gm.gameState);
        var lines = d.H.Log.Lines.ToList();
        Assert.Equal(1, lines.Count(l => l.StartsWith("CD Level:")));
        Assert.Contains("CD Level:" + after, lines);
        Assert.Contains("char level: " + after, lines);
        Assert.Equal(after == 1, lines.Contains("char level yellow: 1"));
        Assert.Equal(1, heard.Count(d.Gm.win_voice.Name));
        Assert.Equal(0, heard.Count(d.Gm.lose_voice.Name));
        // the career lists the grading under the new belt
        Assert.Equal(new[] { belt }, CareerService.Of(d.H.Game).Record.Gradings.Select(x => x.Belt));
    }

    [Fact]
    public void Passing_at_white_logs_the_promotion_in_order()
    {
        var d = new DrillTestGame(BallsScene, "Level_Mini_Balls", 0);
        d.StartDodging();
        d.RunOutOfTime();
        var lines = d.H.Log.Lines.ToList();
        int won = lines.IndexOf("GameWon *************:"), cd = lines.IndexOf("CD Level:1"), lvl = lines.IndexOf("char level: 1"), yellow = lines.IndexOf("char level yellow: 1");
        Assert.True(lines.IndexOf("TimeOut Won") < won && won < cd && cd < lvl && lvl < yellow, string.Join(" | ", lines.Where(l => !l.StartsWith("Ball Hit"))));
    }

    [Fact]
    public void Failing_leaves_the_record_untouched_and_the_retry_plays_the_same_variant_unpaid()
    {
        var d = new DrillTestGame(BallsScene, "Level_Mini_BallsPickup", 1);
        // The whole store as text, so that a change to any saved value shows, not just one to the
        // character's level or gold.
        string before = d.Store;
        var heard = new Match.ClipRecorder();
        d.H.Game.Audio.Attach(heard);
        d.StartDodging();
        // Standing still, the balls hit three times.
        Assert.True(d.H.RunUntil(() => d.Frame.DrillEnded, 300 * 30));
        Assert.Equal(1, heard.Count(d.Gm.lose_voice.Name));
        Assert.Equal(0, heard.Count(d.Gm.win_voice.Name));
        Assert.Empty(CareerService.Of(d.H.Game).Record.Gradings);
        Assert.True(d.Shown(d.Gm.finishLevel));
        Assert.False(d.Shown(d.Gm.winFinishLevel));
        Assert.Equal(before, d.Store);

        // Kept because d.Gm finds the controller afresh; a different object afterwards shows that
        // the scene was really reloaded.
        var oldGm = d.Gm;
        d.H.Click(d.ButtonNamed("Retry", d.Gm.finishLevel));
        d.H.Step();
        Assert.NotSame(oldGm, d.Gm);
        Assert.Equal(BallsScene, d.H.Scene.Name);
        Assert.Contains("ContinueGame *************:", d.H.Log.Lines);
        Assert.Equal("Level_Mini_BallsPickup", d.Gm.currentLevelName);
        // The variant survives the reload: the stored level selects the second hint, the one for
        // the pick-up drill.
        Assert.Same(d.Drill<GameManager_Mini_Balls_Pickup>().panel_hints[1], d.Frame.panel_hint);
        Assert.True(d.Shown(d.Frame.panel_hint));
        Assert.Equal(before, d.Store);
    }

    [Theory]
    // scene, level, the stored control scheme (2: hard)
    [InlineData(BallsScene, "Level_Mini_Balls", 2)]
    [InlineData("Level_Mini_Balls", "Level_Mini_Balls", 1)]
    [InlineData("Level_Mini_Balls", "Level_Mini_Balls", 2)]
    [InlineData(ArmsScene, "Level_Mini_Fight_Two", 1)]
    [InlineData("Level_Mini_Shuriken", "Level_Mini_Shuriken", 2)]
    [InlineData("Level_Mini_Shuriken", "Level_Mini_Shuriken", 1)]
    [InlineData("Level_Mini_ShurikenPickup", "Level_Mini_ShurikenPickup", 2)]
    [InlineData("Level_Mini_Fight_Legs", "Level_Mini_Fight_Legs", 1)]
    [InlineData("Level_Mini_Fight_Two", "Level_Mini_Fight_Two", 2)]
    public void Every_drill_shows_the_control_panel_of_the_stored_scheme_and_the_belt_of_the_record(string scene, string level, int scheme)
    {
        // The callback sets the scheme before the character is saved, so the scene loads with it.
        // Scheme 2 must bring up the hard panel and 1 the easy one.
        var d = new DrillTestGame(scene, level, 2, c => c.controler = scheme);
        Assert.Equal(scheme != 2, d.Shown(d.Gm.controler_easy));
        Assert.Equal(scheme == 2, d.Shown(d.Gm.controler_hard));
        Assert.Equal(BeltInfo.Colors[2], d.Gm.raw.Color);
    }

    [Theory]
    [InlineData(BallsScene, "Level_Mini_Balls")]
    [InlineData(ArmsScene, "Level_Mini_Fight_Arms")]
    [InlineData("Level_Mini_Fight_Two", "Level_Mini_Fight_Two")]
    public void While_the_hint_shows_the_fighters_readiness_does_not_start_the_drill(string scene, string level)
    {
        var d = new DrillTestGame(scene, level, 0);
        Assert.True(d.Shown(d.Frame.panel_hint));
        // The player's bow ends after two seconds and it reports ready; the opponents report too.
        for (int i = 0; i < 3 * 300; i++) { d.OpponentsReady(); d.H.Step(); }
        // Both sides have reported by now, after 900 steps or three seconds at 300 steps a second,
        // so it is the open hint that holds the drill back. The ball drill is left out of this
        // check.
        if (scene != BallsScene) Assert.True(d.Gm.player1_ready && d.Gm.player2_ready);
        Assert.Equal(GameManager.GameState.PAUSE, d.Gm.gameState);
        Assert.Equal(45f, d.Timer.timer);
        Assert.Null(d.H.Scene.FindComponent<BallMove>());

        d.CloseHint();
        Assert.False(d.Shown(d.Frame.panel_hint));
        // Checked right after the click: closing the hint starts the drill without a further
        // readiness report.
        Assert.Equal(GameManager.GameState.FIGHT, d.Gm.gameState);
    }

    /// <summary>
    /// Scene and level can differ: the Arms scene run with Level_Mini_Fight_Legs must come back as
    /// the Arms scene, although a scene with that level's name exists too. The last value tells
    /// whether the pause button is hidden once the drill has failed.
    /// </summary>
    [Theory]
    // scene, level, controller, the pause button goes with the fail panel (the menu's drill scenes and free sparring)
    [InlineData("Level_Mini_Balls", "Level_Mini_Balls", typeof(GameManager_Mini_Balls), false)]
    [InlineData("Level_Mini_Shuriken", "Level_Mini_Shuriken", typeof(GameManager_Mini_Shuriken), false)]
    [InlineData("Level_Mini_ShurikenPickup", "Level_Mini_ShurikenPickup", typeof(GameManager_Mini_Shuriken_Pickup), false)]
    [InlineData("Level_Mini_Fight_Legs", "Level_Mini_Fight_Legs", typeof(GameManager_Mini_Legs), false)]
    [InlineData("Level_Mini_Fight_Two", "Level_Mini_Fight_Two", typeof(GameManager_Mini_Two), false)]
    [InlineData("Level_Mini_Fight_Arms", "Level_Mini_Fight_Legs", typeof(GameManager_Mini_Arms), true)]
    [InlineData(GameManager_IK.SceneName, "Level_Mini_IK", typeof(GameManager_IK), true)]      // free sparring reloads its own scene too
    public void A_failed_drill_retries_in_its_own_scene(string scene, string level, Type controller, bool hidesPause)
    {
        var d = new DrillTestGame(scene, level, 2);
        Assert.IsType(controller, d.Gm);
        Assert.True(d.Gm.bg_music.IsPlaying);
        string before = d.Store;
        // A dodge drill fails by itself once it runs, but sparring needs its points reported.
        // ToFight comes before each of the three, because the fighters go back to their marks
        // after a point.
        if (d.Gm is DodgeDrill) d.StartDodging();
        else
            for (int i = 0; i < 3; i++) { d.ToFight(); d.Scores(d.Gm.ai); }
        // Standing still, every hazard hits; in sparring the opponent scores three.
        Assert.True(d.H.RunUntil(() => d.Frame.DrillEnded, 300 * 40));
        Assert.True(d.Shown(d.Gm.finishLevel));
        Assert.Equal(before, d.Store);
        Assert.False(d.Gm.bg_music.IsPlaying);
        Assert.Equal(!hidesPause, d.Shown(d.Gm.pause_button));

        // Behind the fail panel, late hits, readiness reports and the timer's end change nothing.
        int hits = d.Gm.pointsPlayer, against = d.Gm.pointsAI;
        if (d.Gm is DodgeDrill) d.Gm.SetUmpirePointsMini();
        else { d.Scores(d.Gm.player); d.Scores(d.Gm.ai); }
        // Ids 1, 2 and 3 together are the reports that would otherwise let an exchange start.
        d.Gm.WaitingForPlayers(1); d.OpponentsReady();
        // Called directly because a time-out is what passes a dodge drill; here the win panel must
        // stay hidden.
        d.Gm.TimeOut();
        d.H.RunSeconds(4);
        Assert.Equal((GameManager.GameState.PAUSE, hits, against), (d.Gm.gameState, d.Gm.pointsPlayer, d.Gm.pointsAI));
        Assert.False(d.Shown(d.Gm.winFinishLevel));
        Assert.True(d.Shown(d.Gm.finishLevel));
        Assert.Equal(before, d.Store);

        d.H.Click(d.ButtonNamed("Retry", d.Gm.finishLevel));
        d.H.Step();
        Assert.Equal(scene, d.H.Scene.Name);
        Assert.IsType(controller, d.Gm);
        Assert.False(d.Frame.DrillEnded);
        Assert.Equal(level, d.Gm.currentLevelName);
        Assert.Equal(before, d.Store);
    }
}
