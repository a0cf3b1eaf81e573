/*
 * Checks how a player's career is counted, written to disk, read back and shown on the menu's
 * career card. Each test case works in its own temporary folder, because xUnit builds a new
 * instance of the class for it. A restart is played by asking a second game on the same folder for
 * its record, so the figures compared there have passed through the career file. The damage and
 * card tests write that file by hand before a game reads it. Frames stand for time: 300 of them
 * make one second.
 */
using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Replays;

public sealed class CareerTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("ippon-career-").FullName;
    /// <summary>
    /// Errors are swallowed, so a file still in use leaves a stray folder behind and does not fail
    /// the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    /// <summary>
    /// Each call gives a separate game on the same folder, with nothing in memory from the one
    /// before. Empty scenes will do: the tests need their names and the frames run in them, and
    /// report the bouts by calling the career directly.
    /// </summary>
    GameContext NewGame()
    {
        var g = new GameContext(1) { DataFolder = _dir };
        g.Scenes.Register("Level_Fight", EmptyScene.Build);
        g.Scenes.Register("Dojo", EmptyScene.Build);
        g.Scenes.Register("Main_Menu", EmptyScene.Build);
        return g;
    }

    [Fact]
    public void A_scripted_career_adds_up_and_survives_a_restart()
    {
        var g = NewGame();
        var career = CareerService.Of(g);
        g.Scenes.LoadNow("Level_Fight");
        for (int i = 0; i < 600; i++) g.Frame();                       // a 2-second bout
        // After the level come both sides' points, then the points and the gold earned. The bout's
        // length is not passed in: it comes from the frames run since Level_Fight was loaded, 600
        // / 300 = 2 seconds.
        career.BoutWon("Greece", "Athens Open", 9, 6, 1200, 2);      // more points in all, a smaller lead
        // A call with scored: false counts one use; one with scored: true counts a score and no
        // further use. These three calls end as 2 used and 1 scored, not 3 and 1.
        career.Technique("zukijodan", scored: false);
        career.Technique("zukijodan", scored: false);
        career.Technique("zukijodan", scored: true);
        g.Scenes.LoadNow("Level_Fight");
        for (int i = 0; i < 3000; i++) g.Frame();                      // a 10-second bout
        career.BoutWon("Japan", "Tokyo Cup", 12, 0, 5000, 4);
        // The lead of 13 - 1 = 12 only equals the earlier 12 - 0 = 12, and it takes a greater one
        // to replace the largest win.
        career.BoutWon("Japan", "Tokyo Cup", 13, 1, 0, 0);              // the same lead later: the first stays the largest
        career.BoutLost("Japan");
        // An empty country is counted under "Unknown", so the countries still add up to the
        // totals: 1 + 2 + 0 won and 0 + 1 + 1 lost.
        career.BoutLost("");                                           // a bout of no known country
        career.Technique(null, scored: true);                          // a move without a name counts nowhere
        career.GradingPassed("Yellow");
        g.Scenes.LoadNow("Dojo");
        for (int i = 0; i < 900; i++) g.Frame();                       // 3 seconds in the dojo
        g.Scenes.LoadNow("Main_Menu");

        var r = CareerService.Of(NewGame()).Record;                    // read back from career.json
        Assert.Equal(3, r.BoutsWon);
        Assert.Equal(2, r.BoutsLost);
        Assert.Equal((1, 0), (r.Countries["Greece"].Won, r.Countries["Greece"].Lost));
        Assert.Equal((2, 1), (r.Countries["Japan"].Won, r.Countries["Japan"].Lost));
        Assert.Equal((0, 1), (r.Countries["Unknown"].Won, r.Countries["Unknown"].Lost));
        Assert.Equal(6200, r.PointsEarned);
        Assert.Equal(6, r.GoldEarned);
        Assert.Equal("12 : 0", r.LargestWin.Score);                   // the largest lead, not the most points
        Assert.Equal("Tokyo Cup", r.LargestWin.Level);
        Assert.Equal("9 : 6", r.FastestWin.Score);
        // One decimal of precision tolerates a few frames of 1/300 second each around the scene
        // change.
        Assert.Equal(2.0, r.FastestWin.Seconds, 1);
        Assert.Equal((2, 1), (r.Techniques["zukijodan"].Used, r.Techniques["zukijodan"].Scored));
        Assert.Single(r.Techniques);
        Assert.Equal("Yellow", Assert.Single(r.Gradings).Belt);
        Assert.Equal(3.0, r.DojoSeconds, 1);
    }

    /// <summary>
    /// The text breaks off inside an array, so it cannot be parsed at all. The game must still
    /// start, with zero figures, and the unreadable content stays under a name that begins with the
    /// old one.
    /// </summary>
    [Fact]
    public void A_damaged_career_file_is_set_aside_with_one_warning()
    {
        File.WriteAllText(Path.Combine(_dir, CareerService.FileName), "{ \"countries\": [1, 2");
        var g = NewGame();
        var log = new CaptureLogSink();
        // The sink goes in before CareerService.Of, or a warning from reading the file could go
        // unseen.
        g.Log.AddSink(log);
        var r = CareerService.Of(g).Record;
        Assert.Equal(0, r.BoutsWon);
        Assert.Single(log.Warnings);
        Assert.Single(Directory.GetFiles(_dir, CareerService.FileName + ".damaged-*"));
    }

    /// <summary>
    /// Each row's text picks a case of the switch below and must match its label exactly; a row
    /// that matched none would do nothing and fail on the figures.
    /// </summary>
    [Theory]
    // what reaches the disk before the game goes on (no scene change in between, unless the row says so)
    [InlineData("a won bout")]
    [InlineData("a lost bout")]
    [InlineData("a passed grading")]
    [InlineData("a technique, then the next scene")]
    [InlineData("a technique, then closing the game")]
    [InlineData("time in the dojo, then closing the game")]
    public void Each_figure_is_on_disk_once_the_game_goes_on(string what)
    {
        var g = NewGame();
        var career = CareerService.Of(g);
        // The same 600 frames give 600 / 300 = 2 s in the dojo row and must leave the dojo time at
        // 0 s in the others.
        g.Scenes.LoadNow(what.StartsWith("time") ? "Dojo" : "Level_Fight");
        for (int i = 0; i < 600; i++) g.Frame();
        switch (what)
        {
            // The first three rows neither change the scene nor quit afterwards, so the call
            // itself must write the figure. A technique is only expected on disk after a scene
            // change or a quit.
            case "a won bout": career.BoutWon("Greece", "Athens Open", 3, 1, 100, 2); break;
            case "a lost bout": career.BoutLost("Greece"); break;
            case "a passed grading": career.GradingPassed("Yellow"); break;
            case "a technique, then the next scene": career.Technique("ashibarai", scored: false); g.Scenes.LoadNow("Main_Menu"); break;
            case "a technique, then closing the game": career.Technique("ashibarai", scored: false); g.Quit(); break;
            case "time in the dojo, then closing the game": g.Quit(); break;
        }

        var r = CareerService.Of(NewGame()).Record;                    // what a new run of the game reads
        string figures = $"{r.BoutsWon} won, {r.BoutsLost} lost, {r.Gradings.Count} gradings, {r.Techniques.Count} techniques, {r.DojoSeconds:0} s in the dojo";
        Assert.Equal(what switch
        {
            "a won bout" => "1 won, 0 lost, 0 gradings, 0 techniques, 0 s in the dojo",
            "a lost bout" => "0 won, 1 lost, 0 gradings, 0 techniques, 0 s in the dojo",
            "a passed grading" => "0 won, 0 lost, 1 gradings, 0 techniques, 0 s in the dojo",
            "time in the dojo, then closing the game" => "0 won, 0 lost, 0 gradings, 0 techniques, 2 s in the dojo",
            _ => "0 won, 0 lost, 0 gradings, 1 techniques, 0 s in the dojo",
        }, figures);
    }

    /// <summary>
    /// The sound file from which the damaged rows are made. It holds no totals of bouts: they are
    /// sums over the countries, 3 + 0 + 1 = 4 won and 1 + 2 + 0 = 3 lost, which the rows write as
    /// "4/3".
    /// </summary>
    const string GoodCareer = """
        { "countries": { "Greece": { "won": 3, "lost": 1 }, "Japan": { "won": 0, "lost": 2 }, "Unknown": { "won": 1, "lost": 0 } },
          "pointsEarned": 500, "goldEarned": 7,
          "largestWin": { "level": "Athens_Open", "score": "3 : 0", "margin": 3, "seconds": 0, "date": "01.02.2026 10:00:00" },
          "fastestWin": { "level": "Athens_Open", "score": "3 : 0", "margin": 3, "seconds": 0, "date": "01.02.2026 10:00:00" },
          "techniques": { "zukijodan": { "used": 4, "scored": 0 }, "ashibarai": { "used": 0, "scored": 0 } },
          "gradings": [ { "belt": "Yellow", "date": "01.02.2026 10:00:00" }, { "belt": "Orange", "date": "02.02.2026 10:00:00" } ],
          "dojoSeconds": 0 }
        """;

    /// <summary>
    /// A damaged row changes one spot, and only the entry around it is lost: a negative win count
    /// drops all of Greece, leaving 0 + 1 won and 2 + 0 lost, "1/2". Replace returns the text
    /// unchanged when it finds nothing, so whoever rewords GoodCareer must adapt the patterns.
    /// Those for the fastest win run on to "techniques" because the largest win holds the same
    /// seconds and date; they need a plain \n and two spaces of indentation there.
    /// </summary>
    public static TheoryData<string, string, string, string> PartlyDamaged => new()
    {
        // the damage, the career file's text, the figures kept, words of the one warning (none: nothing was damaged)
        { "nothing (zeros are figures too)", GoodCareer, "4/3 500 7 2 2 True True 0", null },
        { "nothing, and nothing earned yet", GoodCareer.Replace("\"pointsEarned\": 500, \"goldEarned\": 7", "\"pointsEarned\": 0, \"goldEarned\": 0"), "4/3 0 0 2 2 True True 0", null },
        { "a negative win count", GoodCareer.Replace("\"won\": 3", "\"won\": -3"), "1/2 500 7 2 2 True True 0", "countries.Greece has a negative count" },
        { "a country the game does not have", GoodCareer.Replace("\"Japan\"", "\"Atlantis\""), "4/1 500 7 2 2 True True 0", "countries.Atlantis is not a country of the game" },
        { "a negative use count", GoodCareer.Replace("\"used\": 4", "\"used\": -4"), "4/3 500 7 1 2 True True 0", "techniques.zukijodan has a negative count" },
        { "a negative scoring count", GoodCareer.Replace("\"used\": 0, \"scored\": 0", "\"used\": 0, \"scored\": -1"), "4/3 500 7 1 2 True True 0", "techniques.ashibarai has a negative count" },
        { "a grading that is null", GoodCareer.Replace("[ {", "[ null, {"), "4/3 500 7 2 2 True True 0", "1 of the gradings cannot be read" },
        { "a grading without a belt", GoodCareer.Replace("\"belt\": \"Yellow\"", "\"belt\": null"), "4/3 500 7 2 1 True True 0", "1 of the gradings cannot be read" },
        { "a grading without a date", GoodCareer.Replace("\"date\": \"02.02.2026 10:00:00\"", "\"date\": null"), "4/3 500 7 2 1 True True 0", "1 of the gradings cannot be read" },
        { "a grading of a huge belt", GoodCareer.Replace("\"Orange\"", "\"" + new string('O', 1000) + "\""), "4/3 500 7 2 1 True True 0", "1 of the gradings cannot be read" },
        { "negative points earned", GoodCareer.Replace("\"pointsEarned\": 500", "\"pointsEarned\": -500"), "4/3 0 7 2 2 True True 0", "pointsEarned is negative" },
        { "negative gold earned", GoodCareer.Replace("\"goldEarned\": 7", "\"goldEarned\": -7"), "4/3 500 0 2 2 True True 0", "goldEarned is negative" },
        { "negative time in the dojo", GoodCareer.Replace("\"dojoSeconds\": 0", "\"dojoSeconds\": -60"), "4/3 500 7 2 2 True True 0", "dojoSeconds is out of range" },
        { "a largest win without a score", GoodCareer.Replace("\"largestWin\": { \"level\": \"Athens_Open\", \"score\": \"3 : 0\"", "\"largestWin\": { \"level\": \"Athens_Open\", \"score\": null"), "4/3 500 7 2 2 False True 0", "largestWin cannot be read" },
        { "a largest win without a level", GoodCareer.Replace("\"largestWin\": { \"level\": \"Athens_Open\"", "\"largestWin\": { \"level\": null"), "4/3 500 7 2 2 False True 0", "largestWin cannot be read" },
        { "a fastest win without a date", GoodCareer.Replace("\"seconds\": 0, \"date\": \"01.02.2026 10:00:00\" },\n  \"techniques\"", "\"seconds\": 0, \"date\": null },\n  \"techniques\""), "4/3 500 7 2 2 True False 0", "fastestWin cannot be read" },
        { "a fastest win in negative time", GoodCareer.Replace("\"seconds\": 0, \"date\": \"01.02.2026 10:00:00\" },\n  \"techniques\"", "\"seconds\": -1, \"date\": \"01.02.2026 10:00:00\" },\n  \"techniques\""), "4/3 500 7 2 2 True False 0", "fastestWin cannot be read" },
        { "a largest win of a huge level", GoodCareer.Replace("\"largestWin\": { \"level\": \"Athens_Open\"", "\"largestWin\": { \"level\": \"" + new string('L', 1000) + "\""), "4/3 500 7 2 2 False True 0", "largestWin cannot be read" },
    };

    [Theory]
    [MemberData(nameof(PartlyDamaged))]
    public void A_partly_damaged_career_keeps_what_can_be_read_and_names_what_starts_anew(string damage, string text, string kept, string words)
    {
        // The name only labels the row in the test list; the discard marks the parameter as unused
        // by intent.
        _ = damage;
        File.WriteAllText(Path.Combine(_dir, CareerService.FileName), text);
        var g = NewGame();
        var log = new CaptureLogSink();
        g.Log.AddSink(log);
        var r = CareerService.Of(g).Record;
        // In the order of the third column: bouts won/lost, points, gold, number of techniques,
        // number of gradings, whether a largest and a fastest win exist, dojo seconds. A win that
        // cannot be read comes back as null, a bad sum as 0.
        Assert.Equal(kept, $"{r.BoutsWon}/{r.BoutsLost} {r.PointsEarned} {r.GoldEarned} {r.Techniques.Count} {r.Gradings.Count} {r.LargestWin != null} {r.FastestWin != null} {r.DojoSeconds}");
        if (words == null)
        {
            Assert.Empty(log.Warnings);
            Assert.Empty(Directory.GetFiles(_dir, CareerService.FileName + ".damaged-*"));
            return;
        }
        Assert.Contains(words, Assert.Single(log.Warnings));
        Assert.Single(Directory.GetFiles(_dir, CareerService.FileName + ".damaged-*"));
    }

    /// <summary>
    /// DataFolder stays unset. A scene change normally saves the techniques, so here it must pass
    /// without a place to write, and the figures must live on in memory.
    /// </summary>
    [Fact]
    public void Without_a_data_folder_the_career_counts_for_this_run_only()
    {
        var g = new GameContext(1);
        g.Scenes.Register("Level_Fight", EmptyScene.Build);
        g.Scenes.Register("Main_Menu", EmptyScene.Build);
        var career = CareerService.Of(g);
        g.Scenes.LoadNow("Level_Fight");
        career.BoutWon("Greece", "Athens Open", 3, 1, 100, 2);
        career.Technique("ashibarai", scored: true);
        g.Scenes.LoadNow("Main_Menu");
        Assert.Null(career.FilePath);
        Assert.Equal((1, 1), (career.Record.BoutsWon, career.Record.Techniques["ashibarai"].Scored));
    }

    /// <summary>
    /// The file is written before the menu is built, so the card shows its figures. With null
    /// nothing is written, and the card opens on what the folder already holds.
    /// </summary>
    Ippon.Game.Tests.Menu.MenuHost CardOf(string careerJson)
    {
        if (careerJson != null) File.WriteAllText(Path.Combine(_dir, CareerService.FileName), careerJson);
        var m = new Ippon.Game.Tests.Menu.MenuHost(Ippon.Game.Tests.Menu.MenuHost.Character(), beforeConfigure: g => g.DataFolder = _dir);
        m.Click("Button_Career");
        return m;
    }

    /// <summary>
    /// The JSON lists countries and techniques in another order than expected, so the card must do
    /// the ranking: Japan has 0 + 6 bouts, Greece 3 + 1, Brazil 2 + 0. Ranking by wins would put
    /// Greece first.
    /// </summary>
    [Fact]
    public void The_career_card_ranks_countries_by_bouts_and_techniques_by_use_and_shows_the_last_three_gradings()
    {
        var m = CardOf("""
            { "countries": { "Greece": { "won": 3, "lost": 1 }, "Japan": { "won": 0, "lost": 6 }, "Brazil": { "won": 2, "lost": 0 } },
              "techniques": { "ashibarai": { "used": 3, "scored": 3 }, "zukijodan": { "used": 10, "scored": 4 } },
              "gradings": [ { "belt": "Yellow", "date": "d1" }, { "belt": "Orange", "date": "d2" }, { "belt": "Green", "date": "d3" }, { "belt": "Blue", "date": "d4" } ] }
            """);
        var countries = m.Obj("CountriesChart").GetComponent<BarChart>().Rows;
        Assert.Equal(new[] { ("Japan", 0f, 6f, "0 / 6"), ("Greece", 3f, 1f, "3 / 1"), ("Brazil", 2f, 0f, "2 / 0") },
            countries.Select(r => (r.Label, r.Value, r.Second, r.Text)));
        // a bar of the techniques: the uses that did not score, then those that did
        var techniques = m.Obj("TechniquesChart").GetComponent<BarChart>().Rows;
        // For zukijodan the bar is split into 10 - 4 = 6 and 4, while its text keeps the full
        // number of uses.
        Assert.Equal(new[] { ("zukijodan", 6f, 4f, "10 / 4"), ("ashibarai", 0f, 3f, "3 / 3") },
            techniques.Select(r => (r.Label, r.Value, r.Second, r.Text)));
        Assert.Equal("Gradings:\nOrange belt — d2\nGreen belt — d3\nBlue belt — d4", m.Obj("Gradings").GetComponent<TextLabel>().Text);
        Assert.StartsWith("5 won · 7 lost", m.Obj("Summary").GetComponent<TextLabel>().Text);

        // opened again, the card shows the same rows once
        m.Click("Button_CloseCareer");
        m.Click("Button_Career");
        // Rows added without clearing the old ones would give 6 and 4 here.
        Assert.Equal(3, m.Obj("CountriesChart").GetComponent<BarChart>().Rows.Count);
        Assert.Equal(2, m.Obj("TechniquesChart").GetComponent<BarChart>().Rows.Count);
    }

    /// <summary>
    /// From an hour up the seconds are left out, and hours do not turn into days: 90061 = 25 × 3600
    /// + 61, hence 25 h 1 min.
    /// </summary>
    [Theory]
    // seconds in the dojo → how the card says it
    [InlineData(0, "0 s")]
    [InlineData(59.4, "59 s")]
    [InlineData(184, "3 min 4 s")]
    [InlineData(3720, "1 h 2 min")]
    [InlineData(90061, "25 h 1 min")]
    public void The_career_card_tells_the_time_in_the_dojo_and_what_is_not_there_yet(double seconds, string said)
    {
        // The invariant culture keeps the decimal point; a culture with a decimal comma would
        // write 59,4 and break the JSON.
        var m = CardOf($"{{ \"dojoSeconds\": {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} }}");
        Assert.EndsWith(" · " + said + " in the dojo", m.Obj("Summary").GetComponent<TextLabel>().Text);
        Assert.Equal("Gradings: none yet", m.Obj("Gradings").GetComponent<TextLabel>().Text);
        Assert.StartsWith("Largest win: —\nFastest win: —\n", m.Obj("BestWins").GetComponent<TextLabel>().Text);
        Assert.Empty(m.Obj("CountriesChart").GetComponent<BarChart>().Rows);
    }
}
