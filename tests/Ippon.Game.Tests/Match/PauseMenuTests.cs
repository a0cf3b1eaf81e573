/*
 * Checks the in-game menu laid over a bout: what it freezes, how its pages open and close, when
 * Escape works, and what leaving does to the stored record. A test builds its own BoutTestGame,
 * drives it by clicks, key taps and simulated seconds, and reads the result from the game objects,
 * the log and the scene's ModalRoot. Clock values are taken before the menu is used and compared
 * after time has run under it, so the order of reading and running matters.
 */
using Ippon.Engine;
using static Ippon.Game.GameManager;

namespace Ippon.Game.Tests.Match;

public class PauseMenuTests
{
    [Fact]
    public void The_in_game_menu_freezes_a_point_pause_and_resume_continues_it_exactly()
    {
        var b = new BoutTestGame();
        b.ToFight();
        b.H.RunSeconds(1f);
        b.WhiteScores(0);
        b.H.RunSeconds(1f);
        float timeLeft = b.Timer.getTimeLeft(), gameTime = b.H.Game.Time.Time;

        b.H.Click(b.ButtonNamed("pause_button"));
        Assert.True(b.Shown("IngameMenu"));
        Assert.Contains("Deactivated Ingame.", b.H.Log.Lines);
        b.H.RunSeconds(10f);
        Assert.Equal(GameState.PAUSE, b.Gm.gameState);
        Assert.True(b.Shown("whiteWins"));
        Assert.Equal(timeLeft, b.Timer.getTimeLeft());
        // The time scale stays at 1, so the freeze has to come from something other than scaling
        // time to zero.
        Assert.Equal(1f, b.H.Game.Time.TimeScale);

        b.H.TapKey(Key.Escape);
        Assert.False(b.Shown("IngameMenu"));
        // The 10 s run under the menu must not reach game time; the 0.05 s leaves room for the few
        // frames around opening and closing.
        float frozenFor = b.H.Game.Time.Time - gameTime;
        Assert.True(frozenFor < 0.05f, $"game time moved {frozenFor} s while the menu was open");
        // About 1 s of the point pause had passed before the menu opened. Another 0.9 s makes 1.9
        // s, still PAUSE, and 0.15 s more makes 2.05 s, which is RESET.
        b.H.RunSeconds(0.9f);
        Assert.Equal(GameState.PAUSE, b.Gm.gameState);
        b.H.RunSeconds(0.15f);
        Assert.Equal(GameState.RESET, b.Gm.gameState);
        Assert.False(b.Shown("whiteWins"));
    }

    [Fact]
    public void The_settings_open_over_the_paused_bout_and_close_back_to_the_menu()
    {
        var b = new BoutTestGame();
        b.ToFight();
        b.H.RunSeconds(0.5f);
        b.H.Click(b.ButtonNamed("pause_button"));
        float timeLeft = b.Timer.getTimeLeft();
        b.H.Click(b.ButtonNamed("Settings"));
        Assert.True(b.Shown("SettingsScreen"));
        Assert.Equal("SettingsScreen", b.H.Scene.ModalRoot?.Name);
        b.H.RunSeconds(3f);
        Assert.Equal(timeLeft, b.Timer.getTimeLeft());
        b.H.Click(b.ButtonNamed("Button_CloseSettings"));
        Assert.False(b.Shown("SettingsScreen"));
        Assert.Equal("IngameMenu", b.H.Scene.ModalRoot?.Name);
        b.H.Click(b.ButtonNamed("Resume"));
        Assert.Null(b.H.Scene.ModalRoot);
        b.H.RunSeconds(1f);
        Assert.True(b.Timer.getTimeLeft() < timeLeft);
    }

    [Fact]
    public void Escape_opens_the_menu_only_while_the_pause_button_is_shown()
    {
        var b = new BoutTestGame();
        b.H.TapKey(Key.Escape);
        Assert.True(b.Shown("IngameMenu"));
        b.H.Click(b.ButtonNamed("Controls"));
        Assert.True(b.Shown("ChooseControlsIngame"));
        b.H.TapKey(Key.Escape);
        Assert.False(b.Shown("IngameMenu"));
        b.H.TapKey(Key.Escape);
        // The menu was last closed from its controls page, so this opening shows that it starts
        // again without that page.
        Assert.True(b.Shown("IngameMenu") && !b.Shown("ChooseControlsIngame"));
        b.H.Click(b.ButtonNamed("Resume"));
        Assert.False(b.Shown("IngameMenu"));

        b.Gm.GameOver();
        b.H.Step();
        b.H.TapKey(Key.Escape);
        Assert.False(b.Shown("IngameMenu"));
    }

    [Fact]
    public void Leaving_through_the_menu_saves_the_record_unchanged()
    {
        var b = new BoutTestGame("Athens_Open", c => c.gold = 12);
        var before = ((MemoryPreferenceStore)b.H.Game.Prefs).ToJson();
        b.H.Click(b.ButtonNamed("pause_button"));
        b.H.Click(b.ButtonNamed("MainMenu"));
        b.H.Step();
        Assert.Equal(before, ((MemoryPreferenceStore)b.H.Game.Prefs).ToJson());
        // Either result passes: the scene with build index 1 is active, or the log holds a warning
        // that a scene is not registered.
        Assert.True(b.H.Game.ActiveScene.BuildIndex == 1 || b.H.Log.Warnings.Any(w => w.Contains("not registered")));
    }
}
