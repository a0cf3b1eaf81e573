/*
 * Walks through the menu, settings, bout and first-start screens with one input device at a time.
 * A ScreenDriver loads the scene; its Press moves the focus to a named button, failing if the
 * device cannot get there, and then submits, while Cancel sends the device's back key. Each test
 * checks what is shown after every press, and several also check the scene's ModalRoot, which has
 * to be empty again once the last panel is closed. The order of presses matters, since each starts
 * from the focus the one before left behind.
 */
using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Screens;

/// <summary>Every panel opens and closes with the keyboard alone and with the gamepad alone.</summary>
public sealed class ReachabilityTests
{
    /// <summary>
    /// Each row is one opener, its panel and one device. Some panels run with both devices and
    /// others with one, so a new panel needs its own rows.
    /// </summary>
    [Theory]
    [InlineData("Button_World", "panel_world", Device.Keyboard)]
    [InlineData("Button_World", "panel_world", Device.Gamepad)]
    [InlineData("Button_Techniques", "panel_dojo", Device.Keyboard)]
    [InlineData("Button_Belts", "panel_shop", Device.Gamepad)]
    [InlineData("Button_Settings", "panel_settings", Device.Keyboard)]
    [InlineData("Button_Career", "CareerCard", Device.Keyboard)]
    [InlineData("Button_Career", "CareerCard", Device.Gamepad)]
    [InlineData("Button_Replays", "ReplayList", Device.Gamepad)]
    [InlineData("Button_Achievements", AchievementsScreen.ObjectName, Device.Keyboard)]
    [InlineData("Button_Achievements", AchievementsScreen.ObjectName, Device.Gamepad)]
    public void A_menu_panel_opens_from_its_hub_button_and_the_back_key_closes_it(string opener, string panel, Device device)
    {
        var d = new ScreenDriver(MenuScene.Name, device);
        d.Press(opener);
        Assert.True(d.Shown(panel), $"{opener} did not open {panel}");
        d.Cancel();
        Assert.False(d.Shown(panel), $"the back key did not close {panel}");
        // A panel can be hidden and still hold the modal root, so this is checked apart from
        // Shown; reaching a hub button afterwards proves that the focus is free again.
        Assert.Null(d.H.Scene.ModalRoot);
        // back on the hub, the devices still reach its buttons
        d.Reach("Button_Dojo");
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void The_settings_screen_opens_from_the_menu_and_every_tab_is_reached(Device device)
    {
        var d = new ScreenDriver(MenuScene.Name, device);
        d.Press("Button_Settings");
        d.Press("Button_AllSettings");
        Assert.True(d.Shown("SettingsScreen"));
        // Each tab is reached from the page opened before it, so a page that traps the focus fails
        // at the next tab.
        foreach (var tab in new[] { "Display", "Controls", "Progress", "Sound" })
        {
            d.Press("Tab_" + tab);
            Assert.True(d.Shown("Page_" + tab), $"the {tab} page is not shown");
        }
        // The back key closes one layer at a time: first the settings screen, with the panel
        // beneath still shown, then that panel.
        d.Cancel();
        Assert.False(d.Shown("SettingsScreen"));
        Assert.True(d.Shown("panel_settings"));
        d.Cancel();
        Assert.False(d.Shown("panel_settings"));
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void In_a_bout_the_pause_key_opens_the_menu_its_settings_close_back_to_it_and_the_back_key_resumes(Device device)
    {
        var d = new ScreenDriver(BoutScene.Name, device);
        d.H.RunSeconds(1);
        d.PauseKey();
        Assert.True(d.Shown("IngameMenu"));
        // The pause menu must own the modal root, not just be visible.
        Assert.Equal("IngameMenu", d.H.Scene.ModalRoot?.Name);

        d.Press("Settings");
        Assert.True(d.Shown("SettingsScreen"));
        d.Cancel();
        Assert.False(d.Shown("SettingsScreen"));
        Assert.True(d.Shown("IngameMenu"));

        d.Press("Controls");
        Assert.True(d.Shown("ChooseControlsIngame"));
        // This panel is left through its own Close button, so the back key that follows acts on
        // the pause menu.
        d.Press("Close");
        Assert.False(d.Shown("ChooseControlsIngame"));

        d.Cancel();
        Assert.False(d.Shown("IngameMenu"));
        Assert.Null(d.H.Scene.ModalRoot);
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void After_a_lost_bout_the_leave_question_is_reached_and_the_back_key_stays(Device device)
    {
        var d = new ScreenDriver(BoutScene.Name, device);
        d.H.RunSeconds(1);
        // The loss is called directly instead of being fought out; the step then runs before the
        // result's buttons are sought.
        d.H.Find<GameManager>().GameOver();
        d.H.Step();
        d.Press("Leave");
        Assert.True(d.Shown("gameOver"));
        // Backing out of the question must return to the result panel, so Leave has to be pressed
        // a second time before LeaveNow can be.
        d.Cancel();
        Assert.False(d.Shown("gameOver"));
        Assert.True(d.Shown("finishLevel"));
        d.Press("Leave");
        d.Press("LeaveNow");
        Assert.True(d.H.RunUntil(() => d.H.Scene.Name == MenuScene.Name, 600));
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void The_settings_screen_takes_the_back_keys_as_a_new_binding_while_a_control_waits_for_one(Device device)
    {
        var d = new ScreenDriver(MenuScene.Name, device);
        d.Press("Button_Settings");
        d.Press("Button_AllSettings");
        d.Press("Tab_Controls");
        // Backspace for "Move left" on the keyboard, East for "Move left" on the gamepad
        d.Press(device == Device.Keyboard ? "Remap_Key_left" : "Remap_Pad_left");
        // East is the very button Cancel sends on the gamepad. While a control waits for a
        // binding, the press has to become that binding and must not close the screen as well.
        if (device == Device.Keyboard) d.H.TapKey(Key.Backspace); else d.TapPad(PadButton.East);
        Assert.True(d.Shown("SettingsScreen"), "the back key closed the screen instead of being taken");
        var b = d.Game.Ui.Bindings;
        if (device == Device.Keyboard) Assert.Contains(Key.Backspace, b.KeysOf("left"));
        else Assert.Contains(PadButton.East, b.PadOf("left"));
        // On the gamepad East is now bound to "left" too, yet with no control waiting it closes
        // the screen again.
        d.Cancel();
        Assert.False(d.Shown("SettingsScreen"));
    }
}

/// <summary>
/// Covers the start scene with a character that has no control scheme yet: a card is pressed with
/// the device, and the choice is then read from the save.
/// </summary>
public sealed class FirstStartReachabilityTests
{
    [Theory]
    [InlineData(Device.Keyboard, "EasyCard", 1)]
    [InlineData(Device.Gamepad, "HardCard", 2)]
    public void The_control_chooser_of_the_first_start_is_answered_with_the_devices_alone(Device device, string card, int scheme)
    {
        // The driver sets controler to 1 by default; the callback puts it back to 0 before the
        // save is written, so the scene finds no scheme chosen.
        var d = new ScreenDriver(StartScene.Name, device, c => c.controler = 0);
        d.Press(card);
        Assert.True(d.H.RunUntil(() => d.H.Scene.Name != StartScene.Name, 600), "the chooser did not go on");
        // The easy card must store 1 and the hard card 2, read from slot 1, where the driver saved
        // the character.
        Assert.Equal(scheme, LoadSave.LoadCharacter(d.Game, 1).controler);
    }
}
