/*
 * Checks the state a bout is in right after it is built from a stored record and a competition
 * name. The callback given to BoutTestGame edits the record before the bout reads it, and the
 * assertions then look at the manager's fields, the active objects, the music player and the log.
 * Apart from the music test, which goes on to run frames and start and stop the player, nothing is
 * stepped here, so the values seen are those of the setup itself.
 */
using Ippon.Engine;
using static Ippon.Game.GameManager;

namespace Ippon.Game.Tests.Match;

public class SetupTests
{
    [Theory]
    [InlineData("Kyoto_Taikai", "life_japan", 3, 3, "Music/Japan")]
    [InlineData("Cape_Town_Grand_Prix", "life_africa", 2, 6, "Music/Africa")]
    [InlineData("Auckland_Open", "life_newzealand", 2, 3, "Music/New Zealand")]
    public void The_bout_takes_country_opponent_rounds_background_and_music_from_its_competition(
        string level, string scenery, int aiLevel, int rounds, string music)
    {
        var b = new BoutTestGame(level, c => c.musicOn = 1);
        var gm = b.Gm;
        Assert.Equal(level, gm.currentLevelName);
        // Filtering the whole dictionary and comparing with a list of one proves both that the
        // right scenery is on and that the others are off.
        Assert.Equal(new[] { scenery }, gm.dict.Where(kv => kv.Value.ActiveSelf).Select(kv => kv.Value.Name));
        Assert.Equal((aiLevel, rounds), (gm.ai_level, gm.maxRounds));
        Assert.Equal("Backgrounds/Stage1", gm.l1.Sprite.Name);
        Assert.True(gm.l1.Enabled && !gm.l2.Enabled && !gm.l3.Enabled);
        Assert.Equal(music, b.Music.audioSource.Clip.Name);
        Assert.True(b.Music.audioSource.IsPlaying);
        Assert.Equal(new[] { music }, b.Music.clips.Select(c => c.Name));
        Assert.Equal((LevelState.ROUND1, 1, GameState.PAUSE), (gm.levelState, gm.roundCounter, gm.gameState));
    }

    [Fact]
    public void With_the_music_switched_off_the_bout_stays_silent_across_track_ends()
    {
        var b = new BoutTestGame("Athens_Open", c => c.musicOn = 0);
        Assert.False(b.Music.audioSource.IsPlaying);
        Assert.True(b.Music.forceOff);
        b.H.RunSeconds(3f);
        Assert.False(b.Music.audioSource.IsPlaying);
        // An explicit StartMusic plays even though the record has music off; that setting only
        // decides how the bout begins.
        b.Music.StartMusic();
        Assert.True(b.Music.audioSource.IsPlaying);
        b.Music.SetAudioSouce(null);
        Assert.Equal("Music/Greece", b.Music.clips[0].Name);

        // An empty playlist: nothing to start or stop, the switch stays as it is.
        b.Music.StopMusicPlayer();
        // The player was stopped just before, so the closing check on forceOff shows that
        // StartMusic with no clips does not clear the switch. The three frames also run the
        // player's update on the empty array.
        b.Music.clips = Array.Empty<AudioClip>();
        b.Music.StartMusic();
        b.H.RunFrames(3);
        Assert.True(b.Music.forceOff);
    }

    [Fact]
    public void A_record_that_names_no_competition_takes_the_first_one_open_at_its_belt()
    {
        var b = new BoutTestGame("", c => c.char_level = 3);
        Assert.Equal("London_Classic", b.Gm.currentLevelName);
        Assert.True(b.Gm.life_england.ActiveSelf);
        Assert.Single(b.H.Log.Lines, l => l.StartsWith("No competition chosen") && l.Contains("London_Classic"));
        // The fallback competition is used for this bout only and is not written back into the
        // record.
        Assert.Equal("", b.Record.current_level);
    }

    [Fact]
    public void A_name_that_matches_no_competition_leaves_the_settings_as_the_scene_has_them()
    {
        var b = new BoutTestGame("Nowhere_Cup");
        // An unknown name differs from an empty one: no fallback is taken, no scenery lights up,
        // and rounds and opponent level stay at 0.
        Assert.DoesNotContain(b.Gm.dict, kv => kv.Value.ActiveSelf);
        Assert.Equal((0, 0), (b.Gm.maxRounds, b.Gm.ai_level));
    }

    [Theory]
    [InlineData("1111000000", "0000000")]
    [InlineData("1111000001", "0000011")] // slot 9 lights its chip and the second indicator
    [InlineData("1111111111", "1111111")]
    [InlineData("11110100", "0100000")]   // short: the missing slots read as locked
    [InlineData("1111x0a01?", "0000100")] // damaged characters read as locked, the 1 of slot 8 still counts
    public void Owned_techniques_light_their_indicators(string moves, string lit)
    {
        var b = new BoutTestGame("Athens_Open", c => c.moves = moves);
        // The first four slots light nothing. Slot n from 4 to 9 lights indicator n - 4, so the 1
        // at slot 5 of the short string gives 0100000, and slot 9 lights the seventh indicator as
        // well as its own.
        Assert.Equal(lit, string.Concat(b.Gm.gotMoves.Select(o => o.ActiveSelf ? '1' : '0')));
        // The array has ten entries even when the stored string has only eight characters.
        Assert.Equal(10, b.Gm.playerMoves.Length);
    }

    [Fact]
    public void The_record_gives_belt_level_attack_rate_and_technique_points()
    {
        var b = new BoutTestGame("Athens_Open", c => { c.char_level = 5; c.level_martial = 4; c.controler = 2; });
        Assert.Equal(5, b.Gm.charBeltLevel);
        // The tolerance is a tenth of the 0.0001 added to the dojo level, so a plain 4 would fail
        // here.
        Assert.Equal(4.0001f, b.Gm.attackRateLevel, 0.00001f);
        Assert.Equal(2, b.Gm.controler);
        Assert.Contains("hard controls on", b.H.Log.Lines);
        Assert.Equal(new[] { 10, 15, 0, 20, 25, 30, 40, 35, 50, 30 }, b.Gm.movesPoints);
        Assert.Equal(1f, b.H.Game.Time.TimeScale);
    }

    [Theory]
    [InlineData(1, "Controls_Easy", "Controls_Hard")]
    [InlineData(2, "Controls_Hard", "Controls_Easy")]
    public void The_stored_scheme_shows_its_own_controls_and_only_those(int scheme, string shown, string hidden)
    {
        var b = new BoutTestGame("Athens_Open", c => c.controler = scheme);
        Assert.True(b.Shown(shown));
        Assert.False(b.Shown(hidden));
        Assert.Equal(scheme, b.Gm.controler);
    }

    [Fact]
    public void One_of_the_two_opponents_fights_chosen_at_random()
    {
        var chosen = new HashSet<string>();
        // The seeds are fixed, so the outcome repeats from run to run; among these twelve each
        // opponent has to be picked at least once.
        for (int seed = 1; seed <= 12; seed++)
        {
            var gm = new BoutTestGame(seed: seed).Gm;
            Assert.NotNull(gm.ai_transform);
            Assert.True(gm.ai_transform.ActiveSelf);
            var other = gm.ai_transform == gm.ai ? gm.ai2 : gm.ai;
            Assert.False(other.ActiveSelf);
            chosen.Add(gm.ai_transform.Name);
        }
        // A HashSet promises no order, so the names are sorted before they are compared.
        Assert.Equal(new[] { "ai", "ai2" }, chosen.OrderBy(n => n));
    }
}
