/*
 * Checks what happens to the hub when something opens over it: the settings bar and country
 * buttons hide behind a panel and return afterwards, and the career card and replay list hold the
 * menu as modal windows.
 */
using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Menu;

public sealed class SettingsBarTests
{
    /// <summary>
    /// Names of public MainManager fields, looked up by reflection. Renaming one there still
    /// compiles and fails only when the test runs.
    /// </summary>
    static readonly string[] Countries =
    {
        "country_greece", "country_denmark", "country_australia", "country_canada", "country_newzealand",
        "country_china", "country_japan", "country_africa", "country_england", "country_brazil",
    };

    /// <summary>
    /// Returns a set, so states before and after compare without regard to order.
    /// </summary>
    static HashSet<SceneObject> ShownCountries(MainManager mm)
    {
        var set = new HashSet<SceneObject>();
        foreach (var f in Countries)
        {
            var o = (SceneObject)typeof(MainManager).GetField(f).GetValue(mm);
            if (o != null && o.ActiveSelf) set.Add(o);
        }
        return set;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_panel_that_covers_the_hub_hides_the_bar_and_the_country_buttons_until_it_closes(int belt)
    {
        var m = new MenuHost(MenuHost.Character(c => c.char_level = belt));
        var open = ShownCountries(m.MM);
        // Without this check, two empty sets would pass the comparison at the end.
        Assert.NotEmpty(open);
        Assert.True(m.Shown("SettingsBar"));

        m.Click("Button_Techniques");
        Assert.False(m.Shown("SettingsBar"));
        Assert.Empty(ShownCountries(m.MM));

        // The panel is closed directly and not by its button, so the step alone must bring the bar
        // back.
        m.Game.ActiveScene.FindObject("panel_dojo", true).SetActive(false);
        m.H.Step();
        Assert.True(m.Shown("SettingsBar"));
        Assert.Equal(open, ShownCountries(m.MM));
    }

    [Fact]
    public void The_replay_list_and_the_career_card_open_from_the_hub_and_hold_the_menu_still()
    {
        var m = new MenuHost(MenuHost.Character());
        m.Click("Button_Career");
        Assert.True(m.Shown("CareerCard"));
        Assert.Equal("CareerCard", m.Game.ActiveScene.ModalRoot?.Name);
        m.Click("Button_CloseCareer");
        Assert.False(m.Shown("CareerCard"));
        m.Click("Button_Replays");
        Assert.True(m.Shown("ReplayList"));
        Assert.True(m.Shown("Empty"));
        m.Click("Button_CloseReplays");
        Assert.Null(m.Game.ActiveScene.ModalRoot);
    }
}
