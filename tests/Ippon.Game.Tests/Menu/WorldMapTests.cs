using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Menu;

public sealed class WorldMapTests
{
    static string[] ShownCountries(MenuHost m) =>
        MenuScene.Countries.Select(c => c.Country).Where(c => m.MM.CountryButton(c).ActiveSelf).OrderBy(c => c).ToArray();

    // The shipped levels file, by belt level: the countries with an open competition, and one button's competition.
    [Theory]
    [InlineData(0, "Africa,Brazil,Denmark,England,Greece", "Brazil", "Rio_Beach_Open")]
    [InlineData(1, "Africa,Australia,Brazil,Canada,Denmark,England,Greece", "Africa", "Nairobi_Challenge")]
    [InlineData(2, "Australia,Brazil,Canada,China,Denmark,England,Greece,New Zealand", "China", "Shanghai_Masters")]
    [InlineData(3, "Africa,Australia,Brazil,Canada,China,England,Japan,New Zealand", "Africa", "Cape_Town_Grand_Prix")]
    [InlineData(4, "Africa,Australia,Brazil,China,Denmark,England,Japan,New Zealand", "England", "Wembley_European_Cup")]
    [InlineData(5, "Africa,Australia,Brazil,Canada,China,Denmark,England,Greece,Japan", "Greece", "Olympia_Games")]
    [InlineData(6, "Australia,Brazil,Canada,China,Denmark,England,Greece,Japan,New Zealand", "Japan", "Tokyo_Budokan_Final")]
    [InlineData(7, "Australia,Canada,China,England,Greece,Japan,New Zealand", "New Zealand", "Wellington_Masters")]
    public void Country_buttons_follow_the_belt_range_of_the_shipped_competitions(int level, string countries, string country, string competition)
    {
        var m = new MenuHost(MenuHost.Character(c => { c.char_level = level; c.belt = BeltInfo.Names[level]; }));
        m.Click("Button_World");
        Assert.Equal(countries.Split(','), ShownCountries(m));
        Assert.Equal(competition, m.MM.CountryButton(country).GetComponent<CompBut>().levelName);
    }

    const string TwoJapans = """
        { "levels": [
          { "levelName": "Early", "levelCountry": "Japan", "tournament": "", "goal": "", "points": 0, "difficulty": [2, 4], "rounds": 3 },
          { "levelName": "Later", "levelCountry": "Japan", "tournament": "", "goal": "", "points": 0, "difficulty": [0, 2], "rounds": 3 },
          { "levelName": "Nowhere", "levelCountry": "Atlantis", "tournament": "", "goal": "", "points": 0, "difficulty": [0, 7], "rounds": 3 }
        ] }
        """;

    [Theory]
    [InlineData(1, "Japan", "Later")]
    [InlineData(2, "Japan", "Later")]
    [InlineData(4, "Japan", "Early")]
    [InlineData(5, "", null)]
    public void The_later_open_competition_of_a_country_wins_and_unknown_countries_never_show(int level, string countries, string japan)
    {
        var m = new MenuHost(MenuHost.Character(c => c.char_level = level));
        m.MM.jsonFileComps = new TextAsset("levels", TwoJapans);
        m.MM.UpdateCompetitions();
        Assert.Equal(countries, string.Join(",", ShownCountries(m)));
        if (japan != null) Assert.Equal(japan, m.MM.country_japan.GetComponent<CompBut>().levelName);
    }

    [Theory]
    [InlineData(2, "You need higher Dojo Level", false)]
    [InlineData(3, "Start", true)]
    public void The_details_panel_shows_every_field_and_gates_the_start_by_dojo_level(int dojoLevel, string startText, bool canStart)
    {
        var m = new MenuHost(MenuHost.Character(c => { c.char_level = 3; c.belt = "Green"; c.level_martial = dojoLevel; }));
        m.Click("Button_World");
        m.Click("Country_Japan");
        var l = m.H.Find<JsonLoader>();
        Assert.Equal(("Kyoto_Taikai", "Japan", "Kyoto Spring Taikai", "Show the old masters of the Kyoto dojo a pure technique.", "3", "5", "3"),
            (l.panel_headding.Text, l.panel_country.Text, l.panel_tournament.Text, l.panel_goal.Text, l.panel_points.Text, l.panel_difficulty.Text, l.panel_rounds.Text));
        Assert.Equal((startText, canStart), (m.Caption("Button_StartComp"), m.Button("Button_StartComp").Interactable));
        Assert.NotNull(m.Obj("CompIcon").GetComponent<RawImage>().Texture);
        Assert.False(m.MM.country_japan.FindChild("New").ActiveSelf); // the "new" mark goes at the first press

        // the choice is stored at once, even when the player goes back without starting
        m.Click("Button_WorldBack");
        Assert.Equal("Kyoto_Taikai", m.Record.current_level);

        m.Click("Button_World");
        m.H.Click(m.Button("Button_StartComp"));
        m.H.RunFrames(2);
        Assert.Equal(canStart ? "Level_Fight" : MenuScene.Name, m.H.Scene.Name);
    }

    [Fact]
    public void From_the_menu_a_competition_is_picked_started_and_the_bout_reads_it()
    {
        var m = new MenuHost();
        m.Click("Button_WelcomeGo");
        m.Click("Button_World");
        m.Click("Country_Greece");
        m.Click("Button_StartComp");
        m.H.Step();
        Assert.Equal("Level_Fight", m.H.Scene.Name);
        Assert.Equal("Athens_Open", m.Record.current_level);
    }

    [Theory]
    [InlineData("Button_Daily", "Dojo")]
    [InlineData("Button_Dojo", "Dojo")]
    public void Navigation_buttons_lead_to_their_scenes(string button, string scene)
    {
        var m = new MenuHost(MenuHost.Character());
        if (button == "Button_Daily") m.Click("Button_World");
        m.Click(button);
        m.H.Step();
        Assert.Equal(scene, m.H.Scene.Name);
    }
}
