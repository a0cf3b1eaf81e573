/*
 * Exercises the main menu hub as a player meets it: first start, returning player, belt badge,
 * music switch, reset, promotion panel, keyboard and gamepad focus, and quitting. A test builds a
 * MenuHost, which stores a record in slot 1 if one is given, loads the menu and runs one step, so
 * the menu has already started when the first check runs. The test then clicks or taps keys and
 * compares what the screen shows with the record, which is read again from the store at each use
 * of Record. Reports to the outside are read from the in-memory game services, the headless
 * platform and the log, which MenuHost clears just before the scene loads.
 */
using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Menu;

public sealed class MenuHubTests
{
    /// <summary>
    /// Nothing is stored in slot 1, so the menu has to create the record itself while it starts.
    /// The log was cleared before the scene loaded, so the creation line can only come from that
    /// start.
    /// </summary>
    [Fact]
    public void A_fresh_installation_gets_the_default_character_and_the_welcome_panel()
    {
        var m = new MenuHost();
        var r = m.Record;
        Assert.Equal((1, "White", "1111000000", 0, 0, 1, 1), (r.xp, r.belt, r.moves, r.points, r.gold, r.musicOn, r.controler));
        Assert.True(m.H.Log.Contains("data == NULL creating data block"));
        Assert.True(m.Shown("panel_welcome"));
        Assert.False(m.Shown("panel_world"));
        Assert.False(m.Shown("PlayIcon"));
        Assert.False(m.Shown("kumite_ad"));
        // SaveMoves turns the flags held by the menu back into a string, so this compares the
        // menu's own state with the stored text checked above.
        Assert.Equal("1111000000", m.MM.SaveMoves());
        Assert.Equal(("White Belt", "0", "0", "Dojo Level 0"), (m.MM.belt_text.Text, m.MM.points_text.Text, m.MM.gold_text.Text, m.MM.startWeaponSkill.Text));

        m.Click("Button_WelcomeGo");
        Assert.False(m.Shown("panel_welcome"));
    }

    [Fact]
    public void A_returning_player_sees_no_welcome_and_the_record_is_not_rewritten()
    {
        // The record has xp 1, which the menu takes as an existing player. The missing creation
        // line in the log is what shows that no default record replaced it.
        var m = new MenuHost(MenuHost.Character(c => { c.points = 1234; c.gold = 56; c.level_martial = 3; }));
        Assert.False(m.H.Log.Contains("data == NULL creating data block"));
        Assert.False(m.Shown("panel_welcome"));
        Assert.True(m.Shown("PlayIcon"));
        // The same points appear in three labels, on the hub and in both shops, and a refresh has
        // to fill all three.
        Assert.Equal(("1234", "1234", "1234", "56", "Dojo Level 3"),
            (m.MM.points_text.Text, m.MM.shop_points_text.Text, m.MM.dojo_points_text.Text, m.MM.gold_text.Text, m.MM.startWeaponSkill.Text));
    }

    /// <summary>
    /// Of the values tried, only 2 is kept as it stands; 0 and 7 are no usable scheme and come out
    /// as 1. The rest of the record is filled with defaults, which raises xp from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 1)]
    public void The_control_scheme_chosen_before_the_first_menu_survives_the_default_record(int chosen, int expected)
    {
        // The start-up scene saves a record that holds only the scheme (xp still 0).
        var m = new MenuHost(new CharacterData { controler = chosen });
        Assert.Equal((1, expected), (m.Record.xp, m.Record.controler));
        Assert.Equal("1111000000", m.Record.moves);
    }

    [Theory]
    [InlineData(0, "Music is off", 1, "Music is on")]
    [InlineData(1, "Music is on", 0, "Music is off")]
    [InlineData(2, "Music is off", 1, "Music is on")]
    public void The_music_switch_starts_from_the_record_and_toggles_it(int stored, string atStart, int afterPress, string labelAfter)
    {
        // Only a stored 1 counts as on. A stored 2 therefore starts as off, and the first press
        // writes 1, not 3 or 0.
        var m = new MenuHost(MenuHost.Character(c => c.musicOn = stored));
        var player = m.H.Find<MusicPlayerRand>();
        Assert.Equal(atStart, m.Caption("Button_Music"));
        Assert.Equal(stored != 1, player.forceOff);

        m.Click("Button_Music");
        Assert.Equal((afterPress, labelAfter), (m.Record.musicOn, m.Caption("Button_Music")));
        Assert.Equal(afterPress != 1, player.forceOff);
        Assert.Equal(afterPress == 1, m.Shown("MusicNote"));
        // The forceOff flag is checked right after the click, the sound only after two frames, so
        // that the player component has had its own updates in between.
        m.H.RunFrames(2);
        Assert.Equal(afterPress == 1, player.audioSource.IsPlaying);

        // The settings panel's own music switch reads the same, its note too.
        m.Click("Button_Settings");
        m.H.RunFrames(1);
        Assert.Equal(labelAfter, m.Caption("Button_MusicSettings"));
        // The name MusicNote is used under more than one button, so the search starts at the
        // settings button and not at the scene.
        Assert.Equal(afterPress == 1, m.Obj("Button_MusicSettings").FindChild("MusicNote").ActiveSelf);
    }

    [Theory]
    [InlineData(0, "White")]
    [InlineData(1, "Yellow")]
    [InlineData(3, "Green")]
    [InlineData(6, "Brown")]
    [InlineData(7, "Black")]
    public void The_belt_badge_shows_the_belt_in_its_colour_and_reports_only_its_achievement(int level, string name)
    {
        var m = new MenuHost(MenuHost.Character(c => { c.char_level = level; c.belt = name; }));
        Assert.Equal(name + " Belt", m.MM.belt_text.Text);
        Assert.Equal(BeltInfo.Colors[level], m.MM.belt_color.Color);
        // The filter leaves only belt achievements. Level 3 must report the one for Green and none
        // for the belts below it, and level 0 reports none at all.
        var belts = m.Services.Achievements.Keys.Where(k => k.EndsWith("_belt")).ToArray();
        Assert.Equal(level == 0 ? Array.Empty<string>() : new[] { MainManager.BeltAchievement(level) }, belts);
        // The leaderboard gets a score at level 7 only; for the other levels tried the key must be
        // missing, not zero.
        Assert.Equal(level == 7, m.Services.BestScores.ContainsKey(GPGSIds.leaderboard_plumwick_hall_of_fame));
    }

    [Fact]
    public void Each_refresh_at_black_belt_submits_the_current_time_as_score()
    {
        var m = new MenuHost(MenuHost.Character(c => { c.char_level = 7; c.belt = "Black"; }));
        // The clock moves only when the test advances it, so the score can be compared to the
        // exact second. After one minute the refresh must replace the score by one 60 higher.
        var clock = (ManualClock)m.Game.Clock;
        Assert.Equal(clock.UnixSeconds, m.Services.BestScores[GPGSIds.leaderboard_plumwick_hall_of_fame]);
        clock.Advance(TimeSpan.FromMinutes(1));
        m.MM.UpdateGUI();
        Assert.Equal(clock.UnixSeconds, m.Services.BestScores[GPGSIds.leaderboard_plumwick_hall_of_fame]);
    }

    [Theory]
    [InlineData("1111100011", new[] { 4, 8, 9 })]
    [InlineData("1111011100", new[] { 6 })]
    [InlineData("1111000000", new int[0])]
    public void Owned_techniques_report_their_achievements_when_the_menu_starts(string moves, int[] slots)
    {
        var m = new MenuHost(MenuHost.Character(c => c.moves = moves));
        // Both lists are sorted because the order in which the achievements were reported does not
        // matter. In "1111100011" the digits at 4, 8 and 9 are reported; the first four slots,
        // which the default character owns too, report nothing.
        var waza = m.Services.Achievements.Keys.Where(k => k.Contains("waza")).OrderBy(k => k).ToArray();
        Assert.Equal(slots.Select(MainManager.TechniqueAchievement).OrderBy(k => k).ToArray(), waza);
    }

    [Theory]
    // the stored techniques → the flags the menu reads, warnings about a damaged string
    [InlineData("0000x1", "1111010000", 1)]          // missing and unreadable slots are not owned
    [InlineData("1111900300", "1111100100", 0)]      // any digit but 0 means owned
    [InlineData("111100000111", "1111000001", 0)]    // characters past the tenth slot are ignored
    public void The_stored_technique_string_is_read_one_digit_a_slot(string moves, string flags, int warnings)
    {
        var m = new MenuHost(MenuHost.Character(c => c.moves = moves));
        // The first four slots are owned whatever is stored. So "0000x1" gives 1111, then 0 for
        // the x, 1 for slot 5 and 0 for the four missing slots, with one warning. A 9 or a 3 is
        // written back as 1 without a warning.
        Assert.Equal(flags, m.MM.SaveMoves());
        Assert.Equal(warnings, m.H.Log.Warnings.Count(w => w.Contains("not 10 digits")));
    }

    [Fact]
    public void Prefsreset_asks_first_then_erases_everything_and_starts_like_a_fresh_installation()
    {
        var m = new MenuHost(MenuHost.Character(c => { c.points = 900; c.char_level = 4; c.belt = "Blue"; c.controler = 2; }));
        // A value outside the character record: its loss shows that the reset clears the whole
        // preference store and not only slot 1.
        m.Game.Prefs.SetInt("some_other_setting", 5);
        m.Click("Button_Settings");
        m.Click("Button_Reset");
        Assert.True(m.Shown("ResetConfirm"));
        m.Click("Button_KeepProgress");
        Assert.Equal(900, m.Record.points);

        m.Click("Button_Reset");
        m.Click("Button_ConfirmReset");
        m.H.Step();
        // The scene has the same name before and after the reset, so this line alone proves no
        // restart. The default record and the welcome panel below do.
        Assert.Equal("Main_Menu", m.H.Scene.Name);
        Assert.False(m.Game.Prefs.HasKey("some_other_setting"));
        var r = m.Record;
        Assert.Equal((0, 0, "White", "1111000000", 1), (r.points, r.char_level, r.belt, r.moves, r.controler));
        Assert.True(m.Shown("panel_welcome"));
        Assert.False(m.Shown("panel_world"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CheatMoney_is_reachable_only_in_developer_runs(bool dev)
    {
        // The option is set in setUp, which runs before the menu scene loads, so it is there when
        // the menu decides which buttons to create.
        var m = new MenuHost(MenuHost.Character(c => { c.gold = 500; c.points = 7; }), g => { if (dev) g.Options["dev"] = "1"; });
        m.Click("Button_Settings");
        // H.Object returns null for a missing button, while Obj and Button of the host would
        // throw.
        Assert.Equal(dev, m.H.Object("Button_CheatMoney") != null);
        if (!dev) return;
        m.Click("Button_CheatMoney");
        // Gold is set to 10, whatever it was (here 500), while 10000 is added to the points: 7
        // becomes 10007. The label groups the thousands.
        Assert.Equal((10, 10007), (m.Record.gold, m.Record.points));
        Assert.Equal("10 007", m.MM.points_text.Text);
    }

    [Theory]
    // where the address is set (option or settings.json), the address, the record's kumite → shown, warnings
    [InlineData("option", "", 0, false, 0)]
    [InlineData("option", "https://example.org/ippon", 0, true, 0)]
    [InlineData("option", "https://example.org/ippon", 1, false, 0)]
    [InlineData("option", "ftp://example.org/ippon", 0, false, 1)]
    [InlineData("settings", "http://example.org/ippon", 0, true, 0)]
    [InlineData("settings", "javascript:alert(1)", 0, false, 1)]
    [InlineData("both", "https://example.org/from-the-option", 0, true, 0)]
    public void The_promotion_panel_shows_only_with_a_web_address_until_it_was_opened(string source, string address, int kumite, bool shown, int warnings)
    {
        // Each case gets a folder of its own, so that a settings file from one case cannot reach
        // another. A failed deletion at the end is ignored and does not hide the test's result.
        var dir = Directory.CreateTempSubdirectory("ippon-store-").FullName;
        try
        {
            // The order matters: beforeConfigure writes the settings file before the game reads
            // it, and the option is set after that but before the menu loads. In the "both" case
            // the option must win over the file.
            var m = new MenuHost(MenuHost.Character(c => c.kumite = kumite),
                g => { if (source != "settings") g.Options[MenuScene.StorePageOption] = address; },
                beforeConfigure: g =>
                {
                    g.DataFolder = dir;
                    string stored = source == "settings" ? address : source == "both" ? "https://example.org/from-the-settings" : "";
                    File.WriteAllText(Path.Combine(dir, GameSettings.FileName), $"{{ \"storePage\": \"{stored}\" }}");
                });
            Assert.Equal(shown, m.Shown("kumite_ad"));
            Assert.Equal(warnings, m.H.Log.Warnings.Count(w => w.Contains("store page")));
            if (!shown)
            {
                // a second visit does not warn again
                m.Game.Scenes.LoadNow(MenuScene.Name);
                m.H.Step();
                Assert.False(m.Shown("kumite_ad"));
                Assert.Equal(warnings, m.H.Log.Warnings.Count(w => w.Contains("store page")));
                return;
            }

            m.Click("Button_Store");
            // The platform must receive the address unchanged and once. The press also writes
            // kumite 1 to the record, and that is what keeps the panel away when the menu is
            // loaded again below.
            Assert.Equal(new[] { address }, ((NullPlatform)m.Game.Platform).OpenedUrls);
            Assert.Equal(1, m.Record.kumite);
            Assert.False(m.Shown("kumite_ad"));
            m.Game.Scenes.LoadNow(MenuScene.Name);
            m.H.Step();
            Assert.False(m.Shown("kumite_ad"));
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    [Theory]
    [InlineData(Key.Escape, PadButton.Count)]
    [InlineData(Key.None, PadButton.East)]
    public void Keyboard_and_gamepad_focus_open_a_panel_and_the_back_control_closes_it(Key back, PadButton padBack)
    {
        // The keyboard case passes PadButton.Count only as a filler: the pad is used when the back
        // key is Key.None.
        var m = new MenuHost(MenuHost.Character());
        var world = m.Button("Button_World");
        // Tab is pressed until the button has the focus, so the test does not depend on the exact
        // tab order. The limit of 40 ends the loop if it is never reached, and the next check then
        // fails.
        for (int i = 0; i < 40 && m.Game.Ui.Focused != world; i++) m.H.TapKey(Key.Tab);
        Assert.Same(world, m.Game.Ui.Focused);
        m.H.TapKey(Key.Enter);
        Assert.True(m.Shown("panel_world"));
        // the focus moved into the map panel: the hub behind it cannot be reached
        m.H.Step();
        Assert.True(Scene.IsUnder(((Button)m.Game.Ui.Focused).Object, m.Obj("panel_world")));
        // Twelve steps to the right try to leave the panel, and the focus is checked after each
        // one, not only at the end.
        for (int i = 0; i < 12; i++)
        {
            m.H.TapKey(Key.Right);
            Assert.True(Scene.IsUnder(((Button)m.Game.Ui.Focused).Object, m.Obj("panel_world")));
        }

        // The pad button needs a step while it is held and another after its release, so that the
        // game sees both states.
        if (back != Key.None) m.H.TapKey(back);
        else { m.Game.Input.SetPad(padBack, true); m.H.Step(); m.Game.Input.SetPad(padBack, false); m.H.Step(); }
        Assert.False(m.Shown("panel_world"));
        m.H.Step();
        Assert.Same(world, m.Game.Ui.Focused); // back on the button that opened the map
    }

    [Fact]
    public void Esc_on_the_hub_opens_settings_and_each_press_goes_back_one_screen()
    {
        var m = new MenuHost(MenuHost.Character());
        // With no panel open, Esc opens the settings. The full settings screen then lies on top,
        // so the next press closes that screen alone and the one after it closes the panel.
        m.H.TapKey(Key.Escape);
        Assert.True(m.Shown("panel_settings"));
        m.Click("Button_AllSettings");
        var screen = m.H.Find<SettingsScreen>(true);
        Assert.True(screen.IsOpen);

        m.H.TapKey(Key.Escape);
        Assert.False(screen.IsOpen);
        Assert.True(m.Shown("panel_settings"));
        m.H.TapKey(Key.Escape);
        Assert.False(m.Shown("panel_settings"));
    }

    [Fact]
    public void The_quit_buttons_close_the_game()
    {
        var m = new MenuHost(MenuHost.Character());
        m.Click("Button_Quit");
        Assert.True(m.Game.QuitRequested);
        // The flag shows that the game took the request, the platform call that it was passed on.
        Assert.True(((NullPlatform)m.Game.Platform).QuitCalled);
    }
}
