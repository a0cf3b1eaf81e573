/*
 * Checks the world map from the menu: which country buttons show for a belt level, which
 * competition each one opens, what the details panel says, and how a start leads into the bout.
 * Some tests read the shipped levels file, while others put small JSON texts into the menu so that
 * a single rule can be seen alone. A swapped text takes effect when UpdateCompetitions runs or, in
 * the details test, after the map is opened by its button. Belt level decides whether a
 * competition is on the map, and dojo level decides whether it can be started.
 */
using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Menu;

public sealed class WorldMapTests
{
    /// <summary>
    /// Looks at each button's own active flag, not at its parents, so it also works while the map
    /// panel is closed. The names are sorted, so callers must compare with a sorted list.
    /// </summary>
    static string[] ShownCountries(MenuHost m) =>
        MenuScene.Countries.Select(c => c.Country).Where(c => m.MM.CountryButton(c).ActiveSelf).OrderBy(c => c).ToArray();

    /// <summary>
    /// Loaded once and shared by the tests in this class, so treat it as read-only.
    /// </summary>
    static readonly Levels Shipped = MenuHost.Shipped<Levels>("levels");

    // Every belt level, on the shipped levels file: exactly the countries with an open competition
    // show, each button opens the last open competition of its country, and no belt is left without a choice.
    [Theory]
    [MemberData(nameof(MenuHost.BeltLevels), MemberType = typeof(MenuHost))]
    public void Country_buttons_follow_the_belt_range_of_the_shipped_competitions(int level)
    {
        // Both ends of the range count as open: a difficulty of [2, 4] takes in levels 2, 3 and 4.
        var open = Shipped.levels.Where(l => l.difficulty[0] <= level && level <= l.difficulty[1]).ToArray();
        var m = new MenuHost(MenuHost.AtBelt(level));
        m.Click("Button_World");
        Assert.Equal(open.Select(l => l.levelCountry).Distinct().OrderBy(c => c).ToArray(), ShownCountries(m));
        Assert.True(ShownCountries(m).Length >= 3, $"belt level {level} offers only {ShownCountries(m).Length} countries");
        foreach (var country in open.Select(l => l.levelCountry).Distinct())
            Assert.Equal(open.Last(l => l.levelCountry == country).levelName, m.MM.CountryButton(country).GetComponent<CompBut>().levelName);
    }

    /// <summary>
    /// The two Japan entries overlap at level 2 alone, which is where the choice between them
    /// shows. The Atlantis entry is open at every level used, but has no button on the map.
    /// </summary>
    const string TwoJapans = """
        { "levels": [
          { "levelName": "Early", "levelCountry": "Japan", "tournament": "", "goal": "", "points": 0, "difficulty": [2, 4], "rounds": 3 },
          { "levelName": "Later", "levelCountry": "Japan", "tournament": "", "goal": "", "points": 0, "difficulty": [0, 2], "rounds": 3 },
          { "levelName": "Nowhere", "levelCountry": "Atlantis", "tournament": "", "goal": "", "points": 0, "difficulty": [0, 7], "rounds": 3 }
        ] }
        """;

    /// <summary>
    /// At level 1 only Later is open, and at 4 only Early. At 2 both are, and the one further down
    /// the file wins. At 5 only Atlantis remains, so no country shows and there is no button left
    /// to check, hence the null.
    /// </summary>
    [Theory]
    [InlineData(1, "Japan", "Later")]
    [InlineData(2, "Japan", "Later")]
    [InlineData(4, "Japan", "Early")]
    [InlineData(5, "", null)]
    public void The_later_open_competition_of_a_country_wins_and_unknown_countries_never_show(int level, string countries, string japan)
    {
        var m = new MenuHost(MenuHost.Character(c => c.char_level = level));
        // The menu was built with its own levels, so the new text must be set first and
        // UpdateCompetitions called after it.
        m.MM.jsonFileComps = new TextAsset("levels", TwoJapans);
        m.MM.UpdateCompetitions();
        Assert.Equal(countries, string.Join(",", ShownCountries(m)));
        if (japan != null) Assert.Equal(japan, m.MM.country_japan.GetComponent<CompBut>().levelName);
    }

    [Fact]
    public void The_open_list_says_when_nothing_is_open_and_how_many_more_than_it_shows_the_map_holds()
    {
        var m = new MenuHost(MenuHost.Character());
        var details = m.H.Find<JsonLoader>(true);
        int rows = details.open_rows.Length;
        // Gives the menu a number of competitions in Japan that differ in name alone, all open
        // from lowestBelt up to 7. The two-digit numbers make the order of the file easy to follow
        // in the rows.
        void Levels(int count, int lowestBelt)
        {
            var levels = Enumerable.Range(0, count).Select(i =>
                $"{{ \"levelName\": \"Cup_{i:00}\", \"levelCountry\": \"Japan\", \"tournament\": \"\", \"goal\": \"\", \"points\": 0, \"difficulty\": [{lowestBelt}, 7], \"rounds\": 3 }}");
            m.MM.jsonFileComps = new TextAsset("levels", "{ \"levels\": [" + string.Join(",", levels) + "] }");
            m.MM.UpdateCompetitions();
        }

        // equally hard competitions keep the order of the file
        Levels(rows + 20, 0);
        var lines = details.OpenListRows().ToArray();
        Assert.Equal("Open to your belt, easiest first:", details.open_heading.Text);
        // Underscores in a level name are shown as spaces, so Cup_00 is listed as Cup 00.
        Assert.Equal(Enumerable.Range(0, rows - 1).Select(i => $"{CompetitionInfo.Stars(0)}  Cup {i:00} (Japan)"), lines[..^1]);
        // The last row is given up for this summary. Of rows + 20 competitions, rows - 1 are
        // listed, which leaves 21.
        Assert.Equal("... and 21 more on the map", lines[^1]);

        Levels(3, 1);   // none open to the white belt
        Assert.Equal("No competition is open to your belt.", details.open_heading.Text);
        Assert.Empty(details.OpenListRows());
    }

    /// <summary>
    /// When both ends are the same belt it is named once, without "to".
    /// </summary>
    [Theory]
    [InlineData(3, 5, "Green to Purple belt")]
    [InlineData(7, 7, "Black belt")]
    [InlineData(0, 1, "White to Yellow belt")]
    public void A_competition_names_the_belts_it_is_open_to(int lowest, int highest, string shown)
    {
        Assert.Equal(shown, CompetitionInfo.BeltRange(new LevelDescription { difficulty = new[] { lowest, highest } }));
    }

    /// <summary>
    /// TITLE is a marker, not JSON: the text can be parsed only after the marker has been replaced
    /// by nothing or by a whole "title" pair with its comma.
    /// </summary>
    const string OneCompetition = """
        { "levels": [
          { "levelName": "Kyoto_Taikai", TITLE"levelCountry": "Japan", "tournament": "Kyoto Spring Taikai", "goal": "Show the old masters a pure technique.",
            "points": 3, "difficulty": [3, 5], "rounds": 6, "ai_level": 2, "backgrounds": ["Backgrounds/Stage1"], "music": ["Music/Japan"], "icons": [] }
        ] }
        """;

    /// <summary>
    /// The competition asks for 3 points, so dojo level 2 is refused and 3 is enough. Without a
    /// title the heading falls back to the level name with its underscore as a space.
    /// </summary>
    [Theory]
    [InlineData(2, "You need higher Dojo Level", false, null, "Kyoto Taikai")]
    [InlineData(3, "Start", true, "Kyoto Spring Cup", "Kyoto Spring Cup")]
    public void The_details_panel_shows_every_field_in_the_players_words_and_gates_the_start_by_dojo_level(int dojoLevel, string startText, bool canStart, string title, string heading)
    {
        // Level 4 lies inside the competition's 3 to 5 range; otherwise Japan would not be on the
        // map to click.
        var m = new MenuHost(MenuHost.Character(c => { c.char_level = 4; c.belt = "Blue"; c.level_martial = dojoLevel; }));
        var l = m.H.Find<JsonLoader>(true);
        // The menu and the details panel each hold a levels file, so both get the same text and
        // cannot disagree about the competition.
        m.MM.jsonFileComps = l.jsonFile = new TextAsset("levels", OneCompetition.Replace("TITLE", title == null ? "" : $"\"title\": \"{title}\", "));
        m.Click("Button_World");
        m.Click("Country_Japan");
        // The ai_level of 2 is shown as three filled stars out of five.
        Assert.Equal((heading, "Japan", "Kyoto Spring Taikai", "Show the old masters a pure technique.", "3", "Green to Purple belt", "6", "\u2605\u2605\u2605\u2606\u2606"),
            (l.panel_headding.Text, l.panel_country.Text, l.panel_tournament.Text, l.panel_goal.Text, l.panel_points.Text, l.panel_difficulty.Text, l.panel_rounds.Text, l.panel_strength.Text));
        Assert.Equal((BeltInfo.Colors[3], BeltInfo.Colors[5]), (l.belt_lowest.Color, l.belt_highest.Color));
        Assert.Equal((startText, canStart), (m.Caption("Button_StartComp"), m.Button("Button_StartComp").Interactable));
        // The competition's icon list is empty, yet a picture must still be there.
        Assert.NotNull(m.Obj("CompIcon").GetComponent<RawImage>().Texture);
        Assert.False(m.MM.country_japan.FindChild("New").ActiveSelf); // the "new" mark goes at the first press

        // the choice is stored at once, even when the player goes back without starting
        m.Click("Button_WorldBack");
        Assert.Equal("Kyoto_Taikai", m.Record.current_level);

        m.Click("Button_World");
        m.H.Click(m.Button("Button_StartComp"));
        m.H.RunFrames(2);
        // A refused start leaves the player in the menu scene.
        Assert.Equal(canStart ? "Level_Fight" : MenuScene.Name, m.H.Scene.Name);
    }

    [Fact]
    public void From_the_menu_a_competition_is_picked_started_and_the_bout_reads_it()
    {
        static bool OpenToWhite(LevelDescription l) => l.difficulty[0] <= 0 && 0 <= l.difficulty[1];
        // Asking for no points keeps the competition within a new player's dojo level.
        var first = Shipped.levels.First(l => OpenToWhite(l) && l.points == 0);
        // No character is passed, so the welcome dialog comes first and has to be dismissed before
        // the map is used.
        var m = new MenuHost();
        m.Click("Button_WelcomeGo");
        m.Click("Button_World");
        m.Click("Country_" + first.levelCountry);
        m.Click("Button_StartComp");
        m.H.Step();
        Assert.Equal("Level_Fight", m.H.Scene.Name);
        // The first match serves to pick the country. Its button opens the last open competition
        // there, so that one may be stored instead, and it too must be startable by a new player.
        Assert.Equal(Shipped.levels.Last(l => l.levelCountry == first.levelCountry && OpenToWhite(l)).levelName, m.Record.current_level);
    }

    [Theory]
    [InlineData("Button_Daily", "Dojo")]
    [InlineData("Button_Dojo", "Dojo")]
    public void Navigation_buttons_lead_to_their_scenes(string button, string scene)
    {
        var m = new MenuHost(MenuHost.Character());
        // The daily button is pressed from the opened map, the dojo button straight from the menu.
        if (button == "Button_Daily") m.Click("Button_World");
        m.Click(button);
        m.H.Step();
        Assert.Equal(scene, m.H.Scene.Name);
    }

    [Theory]
    // the order of the ten pins on the menu's map, as the countries lie on the globe
    [InlineData(true, "Canada,Brazil,England,Denmark,Greece,Africa,China,Australia,Japan,New Zealand")]   // west to east
    [InlineData(false, "Canada,Denmark,England,Greece,Japan,China,Africa,Brazil,Australia,New Zealand")]  // north to south (Canada and Denmark on one latitude)
    public void Each_pin_stands_where_its_country_lies(bool westToEast, string order)
    {
        var m = new MenuHost(MenuHost.AtBelt(3));
        m.Click("Button_World");
        // Gives the pin's place along the tested axis. Y grows downwards here, so north has the
        // smaller value and both orders run upwards.
        float Place(string c)
        {
            var r = m.MM.CountryButton(c).GetComponent<UiRect>();
            return westToEast ? r.AnchorMin.X : r.AnchorMin.Y;
        }
        var countries = order.Split(',');
        // Both lists must hold the same names, or a country missing from the order would go
        // unchecked.
        Assert.Equal(MenuScene.Countries.Select(c => c.Country).Order(), countries.Order());
        // Comparing neighbours is enough to prove the whole order. Equal places pass, which lets
        // Canada and Denmark share a latitude.
        for (int i = 1; i < countries.Length; i++)
            Assert.True(Place(countries[i - 1]) <= Place(countries[i]), $"{countries[i - 1]} should lie {(westToEast ? "west" : "north")} of {countries[i]}");
    }
}
