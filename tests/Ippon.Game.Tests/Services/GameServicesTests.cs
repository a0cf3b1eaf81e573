/*
 * Checks the local achievements and score account: what the game reports to it, what it writes and
 * reads back, and how the achievements screen shows it. Some tests drive game scenes with a client
 * passed in and read the client afterwards; others call the client directly, often building a
 * second one on the same folder to prove what reached the file. A client built without a folder
 * stays in memory. Clocks are set by hand, so dates, score order and write counts come out the
 * same on each run. The remaining tests cover LocalServices.Install, which decides whether the
 * account a game already has is replaced.
 */
using System.Text;
using Ippon.Engine;

namespace Ippon.Game.Tests.Services;

public sealed class GameServicesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each has a folder of its
    /// own. The field only makes the path; tests that place a file there first create the folder
    /// themselves.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ippon-services-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Tests that never write leave no folder, and deleting a missing one throws; the empty catch
    /// keeps that from failing them.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_folder, true); } catch { } }

    /// <summary>
    /// Shared by the tests and not moved by any of them; a test that needs time to pass in the
    /// client makes its own clock, because advancing this one would leak into the others.
    /// </summary>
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
        // Picks the belt achievements by the end of their ids, so other reports made by the menu
        // do not disturb the comparison.
        var belts = client.Achievements.Keys.Where(k => k.EndsWith("_belt")).ToArray();
        Assert.Equal(id == null ? Array.Empty<string>() : new[] { id }, belts);
        // The score goes to the hall of fame at level 7 alone.
        Assert.Equal(level == 7, client.BestScores.ContainsKey(GPGSIds.leaderboard_plumwick_hall_of_fame));
    }

    [Fact]
    public void Winning_a_competition_bout_reports_the_first_win()
    {
        var b = new Ippon.Game.Tests.Match.BoutTestGame("Athens_Open");
        var client = b.H.Game.GameServices;
        // Wins round after round until the win panel shows; twelve is only a bound that ends the
        // loop if it never does.
        for (int i = 0; i < 12 && !b.Shown("winFinishLevel"); i++) { b.WinRound(); b.RunPause(); }
        Assert.True(b.Shown("winFinishLevel"));
        Assert.Equal(100, client.Achievements[GPGSIds.achievement_karate_kid]);
    }

    [Fact]
    public void The_black_belt_score_is_the_clock_and_the_hall_of_fame_keeps_one_row_per_player()
    {
        var client = new LocalGameServicesClient(null, null, Fixed, "Tomoe");
        var g = new ServicesTestGame(c => c.char_level = 7, client).In("Main_Menu");
        long first = client.BestScores[GPGSIds.leaderboard_plumwick_hall_of_fame];
        // The score is the game clock in Unix seconds, so a later refresh gives a higher score.
        Assert.Equal(g.Clock.UnixSeconds, first);
        g.Clock.Advance(TimeSpan.FromMinutes(1));
        // The refresh a minute later reports first + 60 and must replace Tomoe's row. Kenji's
        // first - 5 then makes a second row below it, so two rows remain and not three.
        g.H.Find<MainManager>(true).UpdateGUI();
        client.UserName = "Kenji";
        client.ReportScore(first - 5, GPGSIds.leaderboard_plumwick_hall_of_fame, null);
        var entries = client.Entries(GPGSIds.leaderboard_plumwick_hall_of_fame);
        Assert.Equal(new[] { ("Tomoe", first + 60), ("Kenji", first - 5) }, entries.Select(e => (e.Player, e.Score)));
    }

    /// <summary>
    /// Counts writes rather than looking at contents, because repeated reports would leave the same
    /// contents even if each one rewrote the file.
    /// </summary>
    [Fact]
    public void Menu_refreshes_write_the_account_only_when_a_report_changes_something()
    {
        var client = new LocalGameServicesClient(_folder, null, Fixed, "Tomoe");
        var g = new ServicesTestGame(c => { c.char_level = 7; c.belt = "Black"; c.moves = "1111100011"; c.points = 50000; c.gold = 500; }, client).In("Main_Menu");
        var path = Path.Combine(_folder, LocalGameServicesClient.FileName);
        // The baseline is taken after the menu has started, since its first reports do have to be
        // written.
        int afterStart = client.Writes;
        Assert.InRange(afterStart, 1, 6);   // the first reports of each achievement and the score
        var written = File.GetLastWriteTimeUtc(path);

        // the same second: every refresh repeats the same belt, technique and score reports
        var mm = g.H.Find<MainManager>(true);
        // Opening the techniques panel and going back takes the way a player would; the loop then
        // calls the refresh methods directly, five times each.
        g.H.Click(g.H.Object("Button_Techniques").GetComponent<Button>());
        g.H.Click(g.H.Object("Button_TechniquesBack").GetComponent<Button>());
        for (int i = 0; i < 5; i++) { mm.UpdateGUI(); mm.UpdateShop(); mm.UpdateDojo(); }
        Assert.Equal(afterStart, client.Writes);
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));

        // a later second is a better black-belt score: one write, and still one row
        g.Clock.Advance(TimeSpan.FromSeconds(30));
        mm.UpdateGUI();
        // Only the score is new after 30 seconds. The belt is reported again too but is already at
        // 100, so a second write would mean that repeats are not filtered.
        Assert.Equal(afterStart + 1, client.Writes);
        Assert.Single(client.Entries(GPGSIds.leaderboard_plumwick_hall_of_fame));
        // a lower score (a clock set back) and an achievement already unlocked change nothing
        client.ReportScore(1, GPGSIds.leaderboard_plumwick_hall_of_fame, null);
        client.ReportProgress(GPGSIds.achievement_black_belt, 100, null);
        Assert.Equal(afterStart + 1, client.Writes);
    }

    [Fact]
    public void A_file_from_before_one_row_per_player_keeps_each_players_best()
    {
        Directory.CreateDirectory(_folder);
        // Tomoe has two rows here, 10 and 30. Loading has to fold them into the one with 30, ahead
        // of Kenji's 20.
        File.WriteAllText(Path.Combine(_folder, LocalGameServicesClient.FileName), """
            { "user": "Tomoe", "scores": { "lb": 30 }, "entries": { "lb": [
              { "player": "Tomoe", "score": 10, "when": "14.03.2026 10:00:00" },
              { "player": "Tomoe", "score": 30, "when": "14.03.2026 10:00:01" },
              { "player": "Kenji", "score": 20, "when": "14.03.2026 10:00:02" } ] } }
            """);
        var c = new LocalGameServicesClient(_folder, null, Fixed, "Tomoe");
        Assert.Equal(new[] { ("Tomoe", 30L), ("Kenji", 20L) }, c.Entries("lb").Select(e => (e.Player, e.Score)));
    }

    [Fact]
    public void The_menu_start_reports_the_techniques_owned_in_slots_4_6_8_and_9()
    {
        var client = new LocalGameServicesClient(null, null, Fixed, "Tomoe");
        // Slots are counted from 0 in the moves string: 4, 8 and 9 hold a 1 and 6 holds a 0, so
        // three technique achievements are expected and not four.
        new ServicesTestGame(c => c.moves = "1111100011", client).In("Main_Menu");
        var waza = client.Achievements.Keys.Where(k => k.Contains("waza")).OrderBy(k => k).ToArray();
        Assert.Equal(new[] { GPGSIds.achievement_waza_kohai, GPGSIds.achievement_waza_sensei, GPGSIds.achievement_waza_shihan }, waza);
    }

    /// <summary>
    /// The first client makes the reports and the second, built on the same folder, is the one
    /// checked, so all the values have passed through the file.
    /// </summary>
    [Fact]
    public void Progress_dates_and_entries_are_kept_in_the_data_folder()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 14, 10, 0, 0));
        var a = new LocalGameServicesClient(_folder, null, clock, "Tomoe");
        a.ReportProgress(GPGSIds.achievement_karate_kid, 50, null);       // under way: no date yet
        a.ReportProgress(GPGSIds.achievement_yellow_belt, 100, null);
        // Two days lie between the unlocks: the yellow belt must keep 14 March although it is
        // reported again on the 16th, while the other, only at 50 before, gets the 16th.
        clock.Advance(TimeSpan.FromDays(2));
        a.ReportProgress(GPGSIds.achievement_yellow_belt, 100, null);    // the first unlock keeps its date
        a.ReportProgress(GPGSIds.achievement_karate_kid, 100, null);     // unlocked today
        a.ReportScore(1234, GPGSIds.leaderboard_plumwick_hall_of_fame, null);

        var b = new LocalGameServicesClient(_folder, null, clock, "Tomoe");
        Assert.Equal(100, b.Achievements[GPGSIds.achievement_yellow_belt]);
        Assert.True(b.TryGetUnlockDate(GPGSIds.achievement_yellow_belt, out var when));
        Assert.Equal(new DateTime(2026, 3, 14, 10, 0, 0), when);
        Assert.True(b.TryGetUnlockDate(GPGSIds.achievement_karate_kid, out var later));
        Assert.Equal(new DateTime(2026, 3, 16, 10, 0, 0), later);
        Assert.Equal(1234, b.Entries(GPGSIds.leaderboard_plumwick_hall_of_fame).Single().Score);
        Assert.Equal(1234, b.BestScores[GPGSIds.leaderboard_plumwick_hall_of_fame]);
    }

    /// <summary>
    /// Relies on the new contents going to a .tmp file beside the real one, so that a broken .tmp
    /// says nothing about the account's own file.
    /// </summary>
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
        // A leftover .tmp is no damage to the account, so nothing may be logged for it.
        Assert.Empty(warnings.Warnings);
        b.ReportProgress(GPGSIds.achievement_green_belt, 100, null);   // the next write goes through
        // A third client reads the file afresh: the achievement from before the kill and the one
        // after it make two, which shows that the leftover did not block the write.
        Assert.Equal(2, new LocalGameServicesClient(_folder, log, Fixed, "Tomoe").Achievements.Count);
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_and_the_account_starts_empty()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, LocalGameServicesClient.FileName);
        // The text breaks off inside the object, so the file cannot be parsed at all and no single
        // entry can be rescued from it.
        File.WriteAllText(path, "{ \"achievements\": { \"achievement_karate_kid\": 10");
        var log = new GameLog(null);
        var sink = new CaptureLogSink();
        log.AddSink(sink);

        var notices = new List<string>();
        // The last argument receives the message for the player, apart from the warning in the
        // log; the damage must be told once in each.
        var c = new LocalGameServicesClient(_folder, log, Fixed, "Tomoe", notices.Add);
        Assert.Empty(c.Achievements);
        Assert.Contains("the achievements start empty", Assert.Single(sink.Warnings));
        Assert.Equal("Your achievements file was damaged: the achievements start empty.", Assert.Single(notices));
        // The damaged file is kept under a new name rather than deleted, so its contents can still
        // be looked at.
        Assert.Single(Directory.GetFiles(_folder, LocalGameServicesClient.FileName + ".damaged-*"));
    }

    /// <summary>
    /// Adds nothing to its base on purpose: the test shows that an account of a derived type counts
    /// as the host's choice and is not replaced as a plain MemoryGameServices is.
    /// </summary>
    sealed class ChosenServices : MemoryGameServices { }

    /// <summary>
    /// Columns: the account in place before Install, whether the game has a data folder, and
    /// whether the local client replaces it. A memory account without a folder stays, since there
    /// is nowhere to write; an engine account is replaced even then.
    /// </summary>
    [Theory]
    [InlineData("engine", true, true)]
    [InlineData("engine", false, true)]     // a folder that cannot be written: kept in memory, written never
    [InlineData("memory", true, true)]
    [InlineData("memory", false, false)]
    [InlineData("chosen", true, false)]
    public void The_local_account_takes_over_the_plain_ones_and_writes_only_where_it_can(string current, bool withFolder, bool takesOver)
    {
        var game = new GameContext();
        // Only the game's own folder depends on withFolder; the engine account is given a folder
        // either way.
        if (withFolder) game.DataFolder = _folder;
        game.GameServices = current switch
        {
            "engine" => new LocalGameServices(_folder, game.Log, "Tomoe"),
            "chosen" => new ChosenServices(),
            _ => new MemoryGameServices(),
        };
        var before = game.GameServices;
        // Reported before Install, so the check further down can prove that progress is carried
        // over to the new account.
        before.ReportProgress(GPGSIds.achievement_green_belt, 100, null);   // what the account held at start
        LocalServices.Install(game);
        Assert.Equal(takesOver, game.GameServices is LocalGameServicesClient);
        // When the account is kept it must be the very same object, not a copy.
        if (!takesOver) Assert.Same(before, game.GameServices);
        // The expected name follows the same rule as the client's own: trimmed, or "Player" when
        // the machine gives none.
        if (takesOver && current == "memory")   // a plain account has no name of its own: the machine's user signs in
            Assert.Equal(string.IsNullOrWhiteSpace(Environment.UserName) ? "Player" : Environment.UserName.Trim(), game.GameServices.UserName);
        if (takesOver && !withFolder)
        {
            var kept = (LocalGameServicesClient)game.GameServices;
            Assert.Null(kept.FilePath);
            Assert.Equal("Tomoe", kept.UserName);
            Assert.Equal(100, kept.Achievements[GPGSIds.achievement_green_belt]);
            kept.ReportProgress(GPGSIds.achievement_karate_kid, 100, null);
            // Progress was just reported, yet the count stays 0: without a path the client changes
            // its memory only.
            Assert.Equal(0, kept.Writes);
        }
        // The video service is filled in for every row, whether or not the account was replaced.
        Assert.IsType<LocalVideoService>(game.Videos);
    }

    [Fact]
    public void A_video_service_the_host_chose_is_kept()
    {
        var game = new GameContext();
        var chosen = new LocalVideoService(game);
        game.Videos = chosen;
        LocalServices.Install(game);
        Assert.Same(chosen, game.Videos);
    }

    /// <summary>
    /// One achievement is unlocked and the rest are not, so each card is compared with the state
    /// its own id should have.
    /// </summary>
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
        Assert.True(screen.IsOpen);
        Assert.Same(screen.root, g.H.Scene.ModalRoot);
        Assert.Equal(16, screen.states.Length);
        // Counting distinct titles catches two entries that share one, which the length check
        // alone would miss.
        Assert.Equal(16, AchievementsScreen.Achievements.Select(a => a.Title).Distinct().Count());
        for (int i = 0; i < AchievementsScreen.Achievements.Count; i++)
        {
            var (id, title, description) = AchievementsScreen.Achievements[i];
            Assert.DoesNotContain("_", title);
            // each card shows its own title and what earns it
            var card = screen.root.FindDescendant("Achievement_" + i);
            Assert.Equal((title, description), (card.FindChild("Title").GetComponent<TextLabel>().Text, card.FindChild("Description").GetComponent<TextLabel>().Text));
            Assert.False(string.IsNullOrWhiteSpace(title) || string.IsNullOrWhiteSpace(description));
            bool unlocked = id == GPGSIds.achievement_yellow_belt;
            Assert.Equal(unlocked ? "Unlocked 14.03.2026" : "Locked", screen.states[i].Text);
            Assert.Equal(unlocked ? Palette.Good : Palette.Muted, screen.states[i].Color);
            Assert.Equal(unlocked, screen.badges[i].unlocked);
        }
        Assert.Equal("Signed in as Tomoe", screen.player.Text);
        Assert.Equal("1 of 16 unlocked", screen.summary.Text);
        Assert.StartsWith("1. Tomoe  99", screen.hallOfFame[0].Text);
        g.H.TapKey(Key.Escape);
        Assert.False(screen.IsOpen);
        Assert.Null(g.H.Scene.ModalRoot);

        // opened again, it is the same screen, read anew
        client.ReportProgress(GPGSIds.achievement_karate_kid, 100, null);
        // Open must give back the existing screen and refresh its texts: a second instance fails
        // the search, which includes inactive objects, and stale texts would still say 1 of 16.
        Assert.Same(screen, AchievementsScreen.Open(g.H.Scene));
        Assert.Single(g.H.Scene.FindComponents<AchievementsScreen>(true));
        Assert.Equal("2 of 16 unlocked", screen.summary.Text);
    }

    [Theory]
    // the account → the player line and the first two rows of the Hall of Fame
    [InlineData("local, signed in", "Signed in as Tomoe", "1. Tomoe  99  (14.03.2026)", "2. Kenji  50  (14.03.2026)")]
    [InlineData("local, not signed in", "Not signed in", "No entries yet: reach the black belt to join the Hall of Fame.", "")]
    [InlineData("plain, signed in", "Signed in as Tomoe", "1. Tomoe  99", "")]
    [InlineData("none", "No game-services account", "No entries yet: reach the black belt to join the Hall of Fame.", "")]
    public void The_achievements_screen_names_the_account_and_shows_its_hall_of_fame(string account, string player, string first, string second)
    {
        var board = GPGSIds.leaderboard_plumwick_hall_of_fame;
        // The start of the account text picks the client type and its end whether it signs in;
        // "none" begins with a plain client that is taken away further down.
        MemoryGameServices client = account.StartsWith("local") ? new LocalGameServicesClient(null, null, Fixed, "Tomoe") : new MemoryGameServices { UserName = "Tomoe" };
        var g = new ServicesTestGame(services: client).In("Dojo");
        // "local, not signed in" also ends with "signed in", hence the second condition.
        if (account.EndsWith("signed in") && !account.EndsWith("not signed in"))
        {
            client.Authenticate(null);
            client.ReportScore(99, board, null);
            // A score is entered under the current user name, so Kenji's row needs the name
            // changed for a moment; it is set back because the player line shows it. The plain
            // account is expected to show just Tomoe's 99, with no date.
            client.UserName = "Kenji";
            client.ReportScore(50, board, null);
            client.UserName = "Tomoe";
        }
        // Removed only after the scene has loaded, so it is the opening of the screen that has to
        // cope with null.
        if (account == "none") g.H.Game.GameServices = null;

        var screen = AchievementsScreen.Open(g.H.Scene);
        Assert.Equal((player, first, second), (screen.player.Text, screen.hallOfFame[0].Text, screen.hallOfFame[1].Text));
        Assert.Equal("", screen.hallOfFame[2].Text);
    }

    /// <summary>
    /// White space around the name is trimmed, and a name that is null or blank becomes "Player".
    /// </summary>
    [Theory]
    // the name the machine gives → the name on the account
    [InlineData("Tomoe", "Tomoe")]
    [InlineData("  Tomoe ", "Tomoe")]
    [InlineData("   ", "Player")]
    [InlineData(null, "Player")]
    public void The_account_is_named_after_the_user_or_Player(string given, string name) =>
        Assert.Equal(name, new LocalGameServicesClient(null, null, Fixed, given).UserName);

    [Fact]
    public void The_hall_of_fame_keeps_each_players_best_best_first_the_earlier_of_equal_scores_and_ten_rows()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 14, 10, 0, 0));
        var c = new LocalGameServicesClient(_folder, null, clock, "Kenji");
        // The clock moves on a minute before each report, so no two scores share a time and the
        // earlier of two equal ones is well defined.
        void Report(string player, long score) { c.UserName = player; clock.Advance(TimeSpan.FromMinutes(1)); c.ReportScore(score, "lb", null); }
        Report("Kenji", 50);
        Report("Tomoe", 99);
        Report("Aiko", 99);               // as good as Tomoe, but later
        Report("Tomoe", 20);              // below Tomoe's best: nothing
        Report("Kenji", 60);              // Kenji's better score replaces his row
        Assert.Equal(new[] { ("Tomoe", 99L), ("Aiko", 99L), ("Kenji", 60L) }, c.Entries("lb").Select(e => (e.Player, e.Score)));
        // Three rows plus P1 to P8 make eleven, one over the limit of ten. P8 comes fourth, behind
        // 99, 99 and 60, and P1 with the lowest score drops out.
        for (int i = 1; i <= 8; i++) Report("P" + i, i);
        var rows = c.Entries("lb").Select(e => (e.Player, e.Score)).ToArray();
        Assert.Equal(10, rows.Length);
        Assert.Equal(("P8", 8L), rows[3]);
        Assert.DoesNotContain(("P1", 1L), rows);                      // the lowest fell off the board
        // read back the same
        Assert.Equal(rows, new LocalGameServicesClient(_folder, null, clock, "Kenji").Entries("lb").Select(e => (e.Player, e.Score)));
    }

    /// <summary>
    /// The expected text has three parts split by " | ", and an empty part keeps its separators: "
    /// | lb=30 | " means no achievements and no rows. Null as the last value means that no warning
    /// may appear. So 250 is cut to 100 silently, while -5 is left out with a warning. A row
    /// without a player goes to the account's own user, Tomoe, and of twelve rows P12 down to P3
    /// remain.
    /// </summary>
    public static TheoryData<string, string, string, string> AccountFiles => new()
    {
        // what the file holds, its text, what the account reads (achievements | best scores | board rows), words of the one warning
        { "progress under way, beyond 100, and none",
          """{ "achievements": { "a": 40, "b": 250, "c": 0 } }""", "a=40 b=100 c=0 |  | ", null },
        { "a negative progress",
          """{ "achievements": { "a": 40, "b": -5 } }""", "a=40 |  | ", "achievements.b" },
        { "an unlock date that is no date",
          """{ "achievements": { "a": 100 }, "unlocked": { "a": "yesterday" } }""", "a=100 |  | ", "unlocked.a" },
        { "best scores",
          """{ "scores": { "lb": 30 } }""", " | lb=30 | ", null },
        { "rows out of order, one without a player",
          """{ "entries": { "lb": [ { "player": "Kenji", "score": 5, "when": "14.03.2026 10:00:00" }, { "score": 9, "when": "14.03.2026 10:00:00" } ] } }""",
          " |  | Tomoe 9,Kenji 5", null },
        { "a row of a huge player name",
          "{ \"entries\": { \"lb\": [ { \"player\": \"Kenji\", \"score\": 5, \"when\": \"14.03.2026 10:00:00\" }, { \"player\": \"" + new string('x', 101) + "\", \"score\": 9, \"when\": \"14.03.2026 10:00:00\" } ] } }",
          " |  | Kenji 5", "entries.lb" },
        { "equal scores out of time order",
          "{ \"entries\": { \"lb\": [ { \"player\": \"Aiko\", \"score\": 9, \"when\": \"14.03.2026 10:05:00\" }, { \"player\": \"Kenji\", \"score\": 9, \"when\": \"14.03.2026 10:00:00\" } ] } }",
          " |  | Kenji 9,Aiko 9", null },
        { "twelve rows",
          "{ \"entries\": { \"lb\": [" + string.Join(",", Enumerable.Range(1, 12).Select(i => $"{{ \"player\": \"P{i}\", \"score\": {i}, \"when\": \"14.03.2026 10:00:00\" }}")) + "] } }",
          " |  | " + string.Join(",", Enumerable.Range(3, 10).Reverse().Select(i => $"P{i} {i}")), null },
    };

    [Theory]
    [MemberData(nameof(AccountFiles))]
    public void The_account_reads_back_what_it_can_use_and_names_what_it_left_out(string what, string text, string read, string words)
    {
        // The first value only names the case in the test's title; the discard marks it as unused
        // on purpose.
        _ = what;
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, LocalGameServicesClient.FileName), text);
        var log = new GameLog(null);
        var sink = new CaptureLogSink();
        log.AddSink(sink);
        var notices = new List<string>();
        var c = new LocalGameServicesClient(_folder, log, Fixed, "Tomoe", notices.Add);

        // Sorted by key, so the order in which the client stores its entries does not matter. The
        // board rows below are left unsorted, because their order is part of what is checked.
        string achievements = string.Join(" ", c.Achievements.OrderBy(kv => kv.Key).Select(kv => $"{kv.Key}={kv.Value}"));
        string scores = string.Join(" ", c.BestScores.OrderBy(kv => kv.Key).Select(kv => $"{kv.Key}={kv.Value}"));
        string rows = string.Join(",", c.Entries("lb").Select(e => $"{e.Player} {e.Score}"));
        Assert.Equal(read, $"{achievements} | {scores} | {rows}");
        // Repairs that lose nothing, such as sorting rows or limiting progress to 100, must stay
        // silent in the log and towards the player.
        if (words == null)
        {
            Assert.Empty(sink.Warnings);
            Assert.Empty(notices);
            return;
        }
        var warning = Assert.Single(sink.Warnings);
        // The opening bracket stands right before the words, so the entry named in the row has to
        // come first in the warning's list.
        Assert.Contains("has values that cannot be used (" + words, warning);
        Assert.Contains("those were left out and the rest kept", warning);
        Assert.Equal("Part of your achievements file was damaged: those entries were left out.", Assert.Single(notices));
        // Even when most of the file is used, a copy under the damaged name must be left, since
        // the left-out values survive nowhere else.
        Assert.Single(Directory.GetFiles(_folder, LocalGameServicesClient.FileName + ".damaged-*"));
    }
}
