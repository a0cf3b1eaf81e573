/*
 * Runs the whole configured game without a window to check the speed setting from the settings
 * screen through to the bout, the replay and the career card, and then the menu's music button and
 * welcome dialog. NewGame prepares a game with a stored character, while the welcome test builds
 * its own without one. Scenes are loaded at once by LoadNow, and a few frames are then run so that
 * their objects are ready to be read or clicked.
 */
using Ippon.Engine;

namespace Ippon.Game.Tests.Presentation;

/// <summary>The game-speed assist, and the menu's welcome and music switch as a newcomer meets them.</summary>
public sealed class AssistAndMenuTests : IDisposable
{
    /// <summary>
    /// The instance's own folder for saved files. Dispose removes it, and a failed delete is
    /// ignored so that it cannot fail a test.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("ippon-assist-").FullName;
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    /// <summary>
    /// The data folder is set before Configure and the save, so that both use it. With saved set to
    /// false no folder is given to the game.
    /// </summary>
    HeadlessGame NewGame(bool saved = true)
    {
        var h = new HeadlessGame(6);
        if (saved) h.Game.DataFolder = _dir;
        IpponGame.Configure(h.Game);
        var data = CharacterData.CreateDefault();
        data.xp = 1; data.controler = 1; data.current_level = "Athens_Open";
        LoadSave.SaveCharacter(h.Game, data, 1);
        return h;
    }

    /// <summary>
    /// The steps are 70, 80, 90 and 100. A value goes to the nearest one, with the halfway 85 going
    /// up to 90, and values beyond the ends go to 70 or 100.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(85, 90)]
    [InlineData(72, 70)]
    [InlineData(0, 70)]
    [InlineData(250, 100)]
    public void A_stored_speed_comes_back_as_one_of_the_four_steps(int stored, int used)
    {
        var s = new GameSettings { GameSpeedPercent = stored }.Sanitized();
        Assert.Equal(used, s.GameSpeedPercent);
    }

    [Fact]
    public void The_chosen_speed_paces_bouts_is_recorded_in_their_replay_and_leaves_the_menu_at_full_speed()
    {
        var h = NewGame();
        h.Game.Scenes.LoadNow(MenuScene.Name);
        h.Step();
        var screen = CommonOverlay.Settings(h.Game.ActiveScene);
        screen.Open();
        h.Step();
        screen.ShowTab(1);
        h.Click(h.Object("Button_GameSpeed_80").GetComponent<Button>());
        Assert.Equal(80, SettingsService.Of(h.Game).Current.GameSpeedPercent);
        // The choice is already stored as 80, but the menu itself keeps running at full speed.
        Assert.Equal(1f, h.Game.SimulationSpeed);

        h.Game.Scenes.LoadNow(BoutScene.Name);
        h.RunFrames(5);
        Assert.Equal(0.8f, h.Game.SimulationSpeed);
        h.Game.Scenes.LoadNow(MenuScene.Name);
        h.RunFrames(2);
        Assert.Equal(1f, h.Game.SimulationSpeed);
        // The short bout, left for the menu, gives exactly one replay, and its header keeps the
        // speed the bout ran at.
        var replay = Assert.Single(ReplayService.Of(h.Game).List());
        Assert.Equal(0.8f, replay.Header.gameSpeed);

        var card = h.Find<CareerCard>(true);
        card.Open();
        h.Step();
        Assert.Contains("Game speed: 80 %", h.Object("BestWins").GetComponent<TextLabel>().Text);
    }

    [Theory]
    [InlineData(false, "Music is on", true)]
    [InlineData(true, "No sound device", false)]
    public void The_music_switch_says_when_there_is_no_sound_device(bool missing, string caption, bool interactable)
    {
        var h = NewGame(saved: false);
        // Set before the menu scene is loaded. The record has music on in both cases, so the
        // device alone makes the difference.
        if (missing) h.Game.Options[SoundDevice.MissingOption] = "1";
        var data = LoadSave.LoadCharacter(h.Game, 1);
        data.musicOn = 1;
        LoadSave.SaveCharacter(h.Game, data, 1);
        h.Game.Scenes.LoadNow(MenuScene.Name);
        h.RunFrames(2);
        var b = h.Object("Button_Music").GetComponent<Button>();
        Assert.Equal(caption, Ui.Caption(b).Text);
        Assert.Equal(interactable, b.Interactable);
    }

    [Fact]
    public void The_welcome_dialog_takes_Enter_at_once()
    {
        // NewGame would store a character, and the welcome is for a player who has none.
        var h = new HeadlessGame(6);
        IpponGame.Configure(h.Game);
        h.Game.Scenes.LoadNow(MenuScene.Name);
        h.RunFrames(2);
        var welcome = h.Object("panel_welcome");
        Assert.True(welcome.ActiveInHierarchy);
        // The button has the focus before any key is pressed, which is why a single Enter is
        // enough.
        Assert.Equal("Button_WelcomeGo", (h.Game.Ui.Focused as Button)?.Object.Name);
        h.TapKey(Key.Enter);
        h.Step();
        Assert.False(welcome.ActiveInHierarchy);
    }
}
