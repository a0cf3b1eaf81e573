using System.Text;
using Ippon.Engine;

namespace Ippon.Game.Tests.Services;

public sealed class GameServicesTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ippon-services-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(_folder, true); } catch { } }

    static readonly ManualClock Fixed = new(new DateTime(2026, 3, 14, 10, 0, 0));

    [Theory]
    // belt level → the one belt achievement reported at each menu refresh
    [InlineData(0, null)]
    [InlineData(1, GPGSIds.achievement_yellow_belt)]
    [InlineData(2, GPGSIds.achievement_orange_belt)]
    [InlineData(3, GPGSIds.achievement_green_belt)]
    [InlineData(4, GPGSIds.achievement_blue_belt)]
    [InlineData(5, GPGSIds.achievement_purple_belt)]
    [InlineData(6, GPGSIds.achievement_brown_belt)]
    [InlineData(7, GPGSIds.achievement_black_belt)]
    public void The_menu_reports_the_achievement_of_the_current_belt_only(int level, string id)
    {
        var client = new LocalGameServicesClient(null, null, Fixed, "Tomoe");
        var g = new ServicesTestGame(c => c.char_level = level, client).In("Main_Menu");
        var belts = client.Achievements.Keys.Where(k => k.EndsWith("_belt")).ToArray();
        Assert.Equal(id == null ? Array.Empty<string>() : new[] { id }, belts);
        Assert.Equal(level == 7, client.BestScores.ContainsKey(GPGSIds.leaderboard_plumwick_hall_of_fame));
    }

    [Fact]
    public void Winning_a_competition_bout_reports_the_first_win()
    {
        var b = new Ippon.Game.Tests.Match.BoutTestGame("Athens_Open");
        var client = b.H.Game.GameServices;
        for (int i = 0; i < 12 && !b.Shown("winFinishLevel"); i++) { b.WinRound(); b.RunPause(); }
        Assert.True(b.Shown("winFinishLevel"));
        Assert.Equal(100, client.Achievements[GPGSIds.achievement_karate_kid]);
    }

    [Fact]
    public void The_black_belt_score_is_the_clock_in_seconds_since_1970()
    {
        var client = new LocalGameServicesClient(null, null, Fixed, "Tomoe");
        var g = new ServicesTestGame(c => c.char_level = 7, client).In("Main_Menu");
        long first = client.BestScores[GPGSIds.leaderboard_plumwick_hall_of_fame];
        Assert.Equal(g.Clock.UnixSeconds, first);
        g.Clock.Advance(TimeSpan.FromMinutes(1));
        g.H.Find<MainManager>(true).UpdateGUI();
        var entries = client.Entries(GPGSIds.leaderboard_plumwick_hall_of_fame);
        Assert.Equal(first + 60, entries[0].Score);
        Assert.Equal(first, entries[1].Score);
    }

    [Fact]
    public void The_menu_start_reports_the_techniques_owned_in_slots_4_6_8_and_9()
    {
        var client = new LocalGameServicesClient(null, null, Fixed, "Tomoe");
        new ServicesTestGame(c => c.moves = "1111100011", client).In("Main_Menu");
        var waza = client.Achievements.Keys.Where(k => k.Contains("waza")).OrderBy(k => k).ToArray();
        Assert.Equal(new[] { GPGSIds.achievement_waza_kohai, GPGSIds.achievement_waza_sensei, GPGSIds.achievement_waza_shihan }, waza);
    }

    [Fact]
    public void Progress_dates_and_entries_are_kept_in_the_data_folder()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 14, 10, 0, 0));
        var a = new LocalGameServicesClient(_folder, null, clock, "Tomoe");
        a.ReportProgress(GPGSIds.achievement_yellow_belt, 100, null);
        clock.Advance(TimeSpan.FromDays(2));
        a.ReportProgress(GPGSIds.achievement_yellow_belt, 100, null);    // the first unlock keeps its date
        a.ReportScore(1234, GPGSIds.leaderboard_plumwick_hall_of_fame, null);

        var b = new LocalGameServicesClient(_folder, null, clock, "Tomoe");
        Assert.Equal(100, b.Achievements[GPGSIds.achievement_yellow_belt]);
        Assert.True(b.TryGetUnlockDate(GPGSIds.achievement_yellow_belt, out var when));
        Assert.Equal(new DateTime(2026, 3, 14, 10, 0, 0), when);
        Assert.Equal(1234, b.Entries(GPGSIds.leaderboard_plumwick_hall_of_fame).Single().Score);
    }

    [Fact]
    public void A_kill_during_a_write_leaves_the_previous_file_whole()
    {
        var log = new GameLog(null);
        var warnings = new CaptureLogSink();
        log.AddSink(warnings);
        var a = new LocalGameServicesClient(_folder, log, Fixed, "Tomoe");
        a.ReportProgress(GPGSIds.achievement_karate_kid, 100, null);
        var path = Path.Combine(_folder, LocalGameServicesClient.FileName);
        // What a kill in the middle of the next write leaves behind: half a new file beside the old one.
        var next = File.ReadAllText(path).Replace("karate_kid", "karate_kid\", \"achievement_green_belt");
        File.WriteAllText(path + ".tmp", next[..(next.Length / 2)], Encoding.UTF8);

        var b = new LocalGameServicesClient(_folder, log, Fixed, "Tomoe");
        Assert.Equal(100, b.Achievements[GPGSIds.achievement_karate_kid]);
        Assert.Empty(warnings.Warnings);
        b.ReportProgress(GPGSIds.achievement_green_belt, 100, null);   // the next write goes through
        Assert.Equal(2, new LocalGameServicesClient(_folder, log, Fixed, "Tomoe").Achievements.Count);
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_and_the_account_starts_empty()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, LocalGameServicesClient.FileName);
        File.WriteAllText(path, "{ \"achievements\": { \"achievement_karate_kid\": 10");
        var log = new GameLog(null);
        var sink = new CaptureLogSink();
        log.AddSink(sink);

        var c = new LocalGameServicesClient(_folder, log, Fixed, "Tomoe");
        Assert.Empty(c.Achievements);
        Assert.Single(sink.Warnings);
        Assert.Single(Directory.GetFiles(_folder, LocalGameServicesClient.FileName + ".damaged-*"));
    }

    sealed class ChosenServices : MemoryGameServices { }

    [Theory]
    [InlineData("engine", true, true)]
    [InlineData("memory", true, true)]
    [InlineData("memory", false, false)]
    [InlineData("chosen", true, false)]
    public void The_local_account_takes_over_only_where_the_game_has_a_data_folder(string current, bool withFolder, bool takesOver)
    {
        var game = new GameContext();
        if (withFolder) game.DataFolder = _folder;
        game.GameServices = current switch
        {
            "engine" => new LocalGameServices(_folder, game.Log, "Tomoe"),
            "chosen" => new ChosenServices(),
            _ => new MemoryGameServices(),
        };
        var before = game.GameServices;
        LocalServices.Install(game);
        Assert.Equal(takesOver, game.GameServices is LocalGameServicesClient);
        if (!takesOver) Assert.Same(before, game.GameServices);
        Assert.IsType<LocalVideoService>(game.Videos);
    }

    [Fact]
    public void The_achievements_screen_shows_every_achievement_locked_or_unlocked_with_its_date()
    {
        var client = new LocalGameServicesClient(null, null, Fixed, "Tomoe");
        var g = new ServicesTestGame(services: client).In("Dojo");
        client.Authenticate(null);
        client.ReportProgress(GPGSIds.achievement_yellow_belt, 100, null);
        client.ReportScore(99, GPGSIds.leaderboard_plumwick_hall_of_fame, null);

        var screen = AchievementsScreen.Open(g.H.Scene);
        g.H.Step();
        Assert.Same(screen.root, g.H.Scene.ModalRoot);
        Assert.Equal(16, screen.states.Length);
        for (int i = 0; i < AchievementsScreen.Achievements.Count; i++)
        {
            var (id, title, _) = AchievementsScreen.Achievements[i];
            Assert.DoesNotContain("_", title);
            Assert.Equal(id == GPGSIds.achievement_yellow_belt ? "Unlocked 14.03.2026" : "Locked", screen.states[i].Text);
        }
        Assert.Equal("Signed in as Tomoe", screen.player.Text);
        Assert.StartsWith("1. Tomoe  99", screen.hallOfFame[0].Text);
        g.H.TapKey(Key.Escape);
        Assert.False(screen.IsOpen);
        Assert.Null(g.H.Scene.ModalRoot);
    }
}
