/*
 * Checks what a finished bout shows, pays and saves, and what the lost panel's Continue and Retry
 * bring back. GameWon opens the win panel and works out the gold, and setLevelFinish then pays
 * into the saved character, once per bout. Some tests fight their way to the panel through
 * BoutTestGame; others set the totals and call GameWon directly. Record loads the character from
 * the store at each read, so a check on it sees what was really saved.
 */
using Ippon.Engine;
using static Ippon.Game.GameManager;

namespace Ippon.Game.Tests.Match;

public class OutcomeTests
{
    static int IconsShown(GameManager gm) => gm.flawlessIcons.Count(i => i.Object.ActiveSelf);

    [Fact]
    public void A_three_round_win_nine_to_two_pays_two_gold_with_two_icons_once()
    {
        var b = new BoutTestGame("Athens_Open", c => { c.gold = 5; c.points = 1000; });
        // Red's two points come first and stay below three, so white still takes the round 3 : 2.
        b.WinRound(red: 2); b.RunPause();
        b.WinRound(); b.RunPause();
        b.WinRound(); b.RunPause();
        var gm = b.Gm;
        Assert.Equal((9, 2), (gm.pointsPlayerOverall, gm.pointsAIOverall));
        // The lead per round in whole gold: (9 - 2) / 3 = 2, the remainder dropped.
        Assert.Equal(2, gm.flawlessPoints);
        Assert.Equal("2", b.Text("collectedMoney"));
        Assert.Equal(2, IconsShown(gm));
        // Nine white contacts with technique 0 at 10 points each; red's contacts add nothing.
        Assert.Equal("90", b.Text("collectedPointsWin"));
        // what Collect will leave in the balances is said before it is pressed
        b.H.Step();
        Assert.Equal("You will have 1090 points and 7 gold (1180 points with the video).", b.Text("Balance"));

        b.H.Click(b.ButtonNamed("Collect"));
        Assert.True(b.Shown("loadingScreen"));
        gm.setLevelFinish(false); // a second press while the loading screen shows
        // 5 + 2 gold and 1000 + 90 points: the second call has added nothing.
        Assert.Equal((7, 1090), (b.Record.gold, b.Record.points));
        Assert.Contains("Rewards already collected.", b.H.Log.Lines);
    }

    /// <summary>
    /// The icons stop at three while the gold goes on: a lead of 12 over 3 rounds pays 4 gold but
    /// lights 3 icons.
    /// </summary>
    [Theory]
    // player : opponent totals, rounds of the bout, gold paid, icons
    [InlineData(12, 0, 3, 4, 3)]
    [InlineData(9, 0, 3, 3, 3)]
    [InlineData(4, 5, 3, 0, 0)]   // a lead below zero rounds to no reward
    [InlineData(2, 9, 3, 0, 0)]   // a negative reward (-2) is shown and not paid
    [InlineData(18, 2, 6, 2, 2)]
    [InlineData(3, 0, 0, 0, 0)]   // no rounds: no gold
    public void The_gold_reward_is_the_point_lead_per_round(int white, int red, int rounds, int paid, int icons)
    {
        var b = new BoutTestGame("Athens_Open", c => c.gold = 10);
        var gm = b.Gm;
        // Set before GameWon, which works out the reward from these three fields.
        gm.maxRounds = rounds;
        gm.pointsPlayerOverall = white;
        gm.pointsAIOverall = red;
        gm.GameWon();
        Assert.Equal(icons, IconsShown(gm));
        // Integer division cuts towards zero: (4 - 5) / 3 is 0 and (2 - 9) / 3 is -2. Zero rounds
        // need their own branch, as dividing by zero would throw.
        int reward = rounds == 0 ? 0 : (white - red) / rounds;
        Assert.Equal(reward.ToString(), b.Text("collectedMoney"));
        gm.setLevelFinish(false);
        // The panel may say -2, but the balance must not fall below the 10 gold it began with.
        Assert.Equal(10 + paid, b.Record.gold);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Collecting_pays_the_bout_points_once_or_doubled(bool doubled, int factor)
    {
        var b = new BoutTestGame("Athens_Open", c => c.points = 50);
        b.Gm.AddGold(30);
        b.Gm.AddBonus(4500);
        Assert.Equal("4530", b.Gm.points_hud_text.Text);
        b.Gm.GameWon();
        b.Gm.setLevelFinish(doubled);
        // The second call must pay nothing: the record ends at 50 + 4530 = 4580, or 50 + 9060 =
        // 9110 when doubled.
        b.Gm.setLevelFinish(doubled);
        Assert.Equal(50 + factor * 4530, b.Record.points);
    }

    [Fact]
    public void A_payout_stops_at_the_largest_balance_instead_of_turning_negative()
    {
        // Only 100 points of room are left for a doubled payout of 9000, and none for gold, so a
        // plain int addition would wrap to a negative balance.
        var b = new BoutTestGame("Athens_Open", c => { c.points = int.MaxValue - 100; c.gold = int.MaxValue; });
        b.Gm.AddBonus(4500);
        b.Gm.GameWon();
        // Set after GameWon, which would work it out again from the 0 : 0 score; setLevelFinish
        // has to add these 3 gold to a full balance.
        b.Gm.flawlessPoints = 3;
        b.Gm.setLevelFinish(true);
        Assert.Equal((int.MaxValue, int.MaxValue), (b.Record.points, b.Record.gold));
    }

    /// <summary>A bout won with 10 points on the record and 200 gold, its video ready to double them.</summary>
    static (BoutTestGame Bout, Button Double) WonWithVideo(float videoSeconds, float? skipAfterSeconds = null)
    {
        var b = new BoutTestGame("Athens_Open", c => c.points = 10);
        // Installed before GameWon, so that the service is in place when the panel opens; the cast
        // below relies on it.
        LocalVideoService.Install(b.H.Game);
        var videos = (LocalVideoService)b.H.Game.Videos;
        videos.VideoSeconds = videoSeconds;
        // Without a value the service keeps its own skip setting.
        if (skipAfterSeconds is float skip) videos.SkipAfterSeconds = skip;
        b.Gm.AddGold(200);
        b.Gm.GameWon();
        b.H.Step();
        var dbl = b.ButtonNamed("Double");
        // The button starts to work only when a video is ready, so callers get it in a state that
        // can be clicked; the limit is 3 s of frames.
        Assert.True(b.H.RunUntil(() => dbl.Interactable, 3 * 300), "the video never became available");
        return (b, dbl);
    }

    [Fact]
    public void A_watched_video_pays_the_bout_points_twice()
    {
        var (b, dbl) = WonWithVideo(videoSeconds: 1f);
        b.H.Click(dbl);
        // Waits for any change of the balance; a single payout (210) would end the wait too and
        // then fail the exact check for 410.
        Assert.True(b.H.RunUntil(() => b.Record.points != 10, 3 * 300), "the video never paid");
        Assert.Equal(10 + 2 * 200, b.Record.points);
    }

    [Fact]
    public void A_skipped_video_pays_nothing_and_can_be_tried_again()
    {
        var (b, dbl) = WonWithVideo(videoSeconds: 5f, skipAfterSeconds: 0.5f);
        b.H.Click(dbl);
        Assert.False(dbl.Interactable);                    // greyed out while the video plays
        // One second is past the 0.5 s skip setting and well short of the 5 s length, so Escape
        // falls in the middle of the video.
        b.H.RunSeconds(1f);
        b.H.TapKey(Key.Escape);
        Assert.True(b.H.RunUntil(() => dbl.Interactable, 300), "the button stayed greyed out");
        // Still the starting balance: a skip pays neither the doubled nor the plain reward.
        Assert.Equal(10, b.Record.points);
    }

    [Fact]
    public void The_win_panel_takes_the_keyboard_while_the_controls_step_aside()
    {
        var b = new BoutTestGame("Athens_Open", c => c.points = 0);
        b.Gm.AddGold(60);
        b.Gm.GameWon();
        b.H.Step();
        Assert.False(b.Shown("ControlPanels"));
        b.H.TapKey(Key.Tab);
        b.H.TapKey(Key.Enter);
        // 60 and not 120: the keys alone reach a button that pays the plain reward.
        Assert.Equal(60, b.Record.points);
    }

    [Fact]
    public void The_collect_button_leaves_through_the_loading_screen_for_the_menu()
    {
        var b = new BoutTestGame();
        b.Gm.GameWon();
        b.H.Step();
        b.H.Click(b.ButtonNamed("Collect"));
        b.H.RunFrames(5);
        // Either the menu scene is active, or the log shows that it was asked for and is not
        // registered on this host; both prove where the button leads.
        Assert.True(b.H.Game.ActiveScene.Name == "Main_Menu"
            || b.H.Log.Warnings.Any(w => w.Contains("'Main_Menu'") && w.Contains("not registered")));
    }

    [Fact]
    public void A_lost_bout_shows_a_third_of_the_bout_points_and_saves_nothing()
    {
        var b = new BoutTestGame("Athens_Open", c => { c.gold = 3; c.points = 77; });
        // Taken after the scene has loaded, so that writes made while starting up do not count as
        // a difference.
        var before = ((MemoryPreferenceStore)b.H.Game.Prefs).ToJson();
        // The first pass of the loop below calls ToFight again while the state is already FIGHT;
        // its wait then ends at once and the repeated reports do no harm.
        b.ToFight(); b.Gm.AddGold(100);
        for (int i = 0; i < 3; i++) { b.ToFight(); b.RedScores(); }
        // Both are moved after the last point, so only the reset that comes with the panel can
        // explain the marks checked below.
        b.Gm.player.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        b.Gm.ai_transform.LocalPosition = new System.Numerics.Vector3(2, 0, 0);
        // A loss needs only its two-second pause, not the three seconds of a won round.
        b.RunPause(2.05f);
        Assert.True(b.Shown("finishLevel"));
        // the fighters are back on their marks behind the panel
        Assert.Equal((-6f, 6f), (b.Gm.player.LocalPosition.X, b.Gm.ai_transform.LocalPosition.X));
        Assert.False(b.Shown("pause_button"));
        // A third in whole points: 100 / 3 = 33. It is only displayed, as the unchanged store
        // below shows.
        Assert.Equal("33", b.Text("collectedPoints"));
        Assert.Equal(before, ((MemoryPreferenceStore)b.H.Game.Prefs).ToJson());
    }

    static BoutTestGame LoseInRound2(Action<CharacterData> character = null) => LoseAfter(1, "Athens_Open", character);

    /// <summary>Wins <paramref name="won"/> rounds, then loses the next one 1 : 3.</summary>
    static BoutTestGame LoseAfter(int won, string level, Action<CharacterData> character = null)
    {
        var b = new BoutTestGame(level, character);
        // The first round is always won, 3 : 1, whatever the argument; the loop adds further 3 : 0
        // rounds. With won = 1 the totals at the panel are 4 : 4, with won = 3 the loss falls in
        // round 4.
        b.WinRound(red: 1); b.RunPause();
        for (int i = 1; i < won; i++) { b.WinRound(); b.RunPause(); }
        b.ToFight(); b.WhiteScores();
        for (int i = 0; i < 3; i++) { b.ToFight(); b.RedScores(); }
        b.RunPause(2.05f);
        Assert.True(b.Shown("finishLevel"));
        return b;
    }

    [Fact]
    public void Continue_fights_the_lost_round_again_from_nil_with_the_bout_kept()
    {
        var b = LoseInRound2();
        var gm = b.Gm;
        // Takes 20 s off the clock, so that a full 45 s after the continue proves it was wound up
        // again.
        b.Timer.reduceTimer(20);
        // the video is ready a moment after the panel shows
        Assert.True(b.H.RunUntil(() => b.ButtonNamed("Continue").Interactable, 300 * 5));
        b.H.Click(b.ButtonNamed("Continue"));
        // the continue is paid for with a short video; the round goes on when it has played
        Assert.True(b.H.RunUntil(() => !b.Shown("finishLevel"), 300 * 30));
        b.H.Step();
        Assert.True(b.Shown("pause_button"));
        Assert.Equal(GameState.RESET, gm.gameState);
        Assert.Equal((LevelState.ROUND2, 2), (gm.levelState, gm.roundCounter));
        Assert.Equal((0, 0), (gm.pointsPlayer, gm.pointsAI));
        // The round's own score is cleared but the bout totals keep the lost round: 3 + 1 white
        // and 1 + 3 red.
        Assert.Equal((4, 4), (gm.pointsPlayerOverall, gm.pointsAIOverall));
        // Four white contacts at 10 points each; continuing does not cut them to the third shown
        // on the panel.
        Assert.Equal(40, gm.pointsLevelPickup);
        Assert.True(b.Timer.getTimeLeft() > 44.9f);
        Assert.True(b.Music.audioSource.IsPlaying);
        // it opens as a round does: the banner, and the clock still until the opening is over
        Assert.True(b.Shown("rounds"));
        Assert.Equal("Round 2", gm.roundTextPro.Text);
        b.FightersReady();
        // Both fighters have already reported, yet the clock must read exactly 45 until the
        // opening time has passed; the two runs bracket that moment.
        b.H.RunSeconds(GameManager.OpeningSeconds - 0.1f);
        Assert.Equal(45f, b.Timer.getTimeLeft());
        b.H.RunSeconds(0.2f);
        Assert.True(b.Timer.getTimeLeft() < 45f);
        // and the bout goes on to its end
        b.WinRound(); b.RunPause();
        b.WinRound(); b.RunPause();
        Assert.True(b.Shown("winFinishLevel"));
        // 10 : 4 over the bout: the lost round's red points still lower the gold, (10 - 4) / 3 = 2
        Assert.Equal(2, gm.flawlessPoints);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(1, true, 3, "Cape_Town_Grand_Prix")] // lost on stage two
    public void Retry_restarts_the_whole_bout_on_stage_one(int musicOn, bool musicPlays, int won = 1, string level = "Athens_Open")
    {
        var b = LoseAfter(won, level, c => c.musicOn = musicOn);
        var gm = b.Gm;
        // Three won rounds finish stage one, so only the Cape_Town_Grand_Prix row is on stage two
        // here, which gives the return to stage one something to undo.
        Assert.Equal(won >= 3, gm.l2.Enabled);
        // The music is silent on the lost panel even with the setting on, so its playing after
        // Retry must come from the restart.
        Assert.False(b.Music.audioSource.IsPlaying);
        // Unlike Continue, Retry needs no video: the panel is gone as soon as the click returns.
        b.H.Click(b.ButtonNamed("Retry"));
        Assert.False(b.Shown("finishLevel"));
        Assert.True(b.Shown("pause_button"));
        // it opens as the first entry did: the banner, both fighters standing on their marks, the bow next
        Assert.Equal(GameState.RESET, gm.gameState);
        Assert.True(b.Shown("rounds"));
        Assert.Equal("Round 1", gm.roundTextPro.Text);
        foreach (var f in new[] { gm.player, gm.ai_transform })
            Assert.Equal("idle", f.GetComponent<Animator>().CurrentStateName);
        // and, as on entry, the clock waits for the opening
        b.FightersReady();
        b.H.RunSeconds(GameManager.OpeningSeconds - 0.1f);
        Assert.Equal(45f, b.Timer.getTimeLeft());
        b.H.RunSeconds(0.2f);
        Assert.True(b.Timer.getTimeLeft() < 45f);
        Assert.Equal((LevelState.ROUND1, 1, 1), (gm.levelState, gm.roundCounter, gm.currentLevel));
        // Retry drops the totals and the collected points that Continue would keep.
        Assert.Equal((0, 0, 0), (gm.pointsPlayerOverall, gm.pointsAIOverall, gm.pointsLevelPickup));
        // the round's score is 0 : 0 again, every marker empty
        Assert.Equal((0, 0), (gm.pointsPlayer, gm.pointsAI));
        // Red had filled all three markers in the lost round, so these checks show that they were
        // emptied.
        Assert.True(gm.p21.Object.ActiveSelf && !gm.p21_full.Object.ActiveSelf && !gm.p23_full.Object.ActiveSelf);
        Assert.Equal("0", gm.points_hud_text.Text);
        Assert.True(gm.l1.Enabled && !gm.l2.Enabled && !gm.l3.Enabled);
        Assert.Equal(musicPlays, b.Music.audioSource.IsPlaying);
        // a retried three-round bout lasts three rounds again
        gm.WaitingForPlayers(1); gm.WaitingForPlayers(2);
        for (int i = 0; i < 3; i++) { b.ToFight(); b.WhiteScores(); }
        b.RunPause();
        // One won round leads to round 2 and not to the win panel, so the restart has kept a bout
        // of more than one round.
        Assert.Equal(2, gm.roundCounter);
        Assert.False(b.Shown("winFinishLevel"));
    }

    [Theory]
    [InlineData(0, 1f, 1f, 1f)]
    [InlineData(1, 1f, 1f, 0f)]
    [InlineData(2, 1f, 0.64f, 0f)]
    [InlineData(3, 0.01f, 0.5f, 0.04f)]
    [InlineData(4, 0f, 0f, 1f)]
    [InlineData(5, 0.4f, 0.03f, 0.65f)]
    [InlineData(6, 0.4f, 0.25f, 0f)]
    [InlineData(7, 0.17f, 0.17f, 0.17f)]
    [InlineData(9, 1f, 1f, 1f)] // outside the ladder: the badge keeps its tint
    public void The_belt_badge_takes_the_colour_of_the_belt_level(int level, float r, float g, float bl)
    {
        // The level has to be in the saved character before the scene loads, which the callback
        // ensures; the constructor also runs a frame, so the tint can be read at once.
        var b = new BoutTestGame("Athens_Open", c => c.char_level = level);
        Assert.Equal(new Color(r, g, bl, 1f), b.Gm.raw.Color);
    }
}
