/*
 * Drives a bout and the menu by key taps, clicks and stepped time, then reads the scene's objects
 * to see what the player would see. The bout case runs on BoutTestGame and the others on MenuHost;
 * both expose the running game as H. Time moves on through RunSeconds and Step, so the checks on
 * the timer and the clouds compare a value read before a known span with one read after it. Each
 * test builds its own host, so they share no state.
 */
using Ippon.Engine;
using Ippon.Game;
using Ippon.Game.Tests.Match;

namespace Ippon.Game.Tests.Menu;

/// <summary>The small screen behaviours where a player meets them: the bout's help, the menu's backdrop, clouds and dialogs.</summary>
public sealed class SmallScreenBehaviourTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bouts_help_opens_the_kumite_page_holds_the_bout_and_closing_resumes_it(bool byKey)
    {
        var b = new BoutTestGame("Athens_Open");
        b.ToFight();
        var hs = b.H.Find<HelpSwitch>(true);
        if (byKey) b.H.TapKey(Key.H); else b.H.Click(b.ButtonNamed("HelpButton"));
        // Read once the help is open, so the equal value two seconds later shows that the bout's
        // clock stands still under the help.
        float left = b.Timer.getTimeLeft();
        Assert.True(hs.IsOpen);
        Assert.Same(hs.fight, hs.cur_panel);
        Assert.True(hs.fight.ActiveInHierarchy);
        Assert.Equal(GameManager.GameState.PAUSE, b.Gm.gameState);
        b.H.RunSeconds(2);
        Assert.Equal(left, b.Timer.getTimeLeft(), 3);

        b.H.Click(b.H.Object("HelpNext").GetComponent<Button>());
        Assert.True(hs.panels[0].ActiveInHierarchy);
        b.H.TapKey(Key.Escape);
        Assert.False(hs.IsOpen);
        Assert.False(hs.helpRoot.ActiveInHierarchy);
        Assert.Equal(GameManager.GameState.FIGHT, b.Gm.gameState);
        Assert.False(b.Shown("IngameMenu"));   // Esc closed the help, it did not open the pause menu too
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(800, 600)]
    public void The_menus_backdrop_fills_the_window_in_any_shape(int width, int height)
    {
        var m = new MenuHost(MenuHost.Character(), g => { g.Screen.Width = width; g.Screen.Height = height; });
        var back = m.Obj("Background");
        var sprite = back.GetComponent<SpriteRenderer>();
        var cam = m.H.Find<Camera>();
        // The size on screen is the sprite's draw size times the object's scale, so the backdrop
        // may reach the right size through either factor.
        var drawn = sprite.DrawSize.Value * new System.Numerics.Vector2(back.LocalScale.X, back.LocalScale.Y);
        Assert.Equal(cam.ViewWidth(width, height), drawn.X, 3);
        Assert.Equal(2 * cam.ViewHalfHeight(width, height), drawn.Y, 3);

        // The new size takes effect on the next Step, so the step has to come before the check.
        m.Game.Screen.Width = 1000; m.Game.Screen.Height = 1000;   // the window is resized
        m.H.Step();
        Assert.Equal(cam.ViewWidth(1000, 1000), sprite.DrawSize.Value.X * back.LocalScale.X, 3);
    }

    [Fact]
    public void Clouds_drift_across_the_menus_sky_and_come_round_again()
    {
        var m = new MenuHost(MenuHost.Character());
        var clouds = m.H.Scene.FindComponents<CloudAnim>().ToArray();
        Assert.NotEmpty(clouds);
        var start = clouds.Select(c => c.Object.LocalPosition.X).ToArray();
        m.H.RunSeconds(2);
        // Distance is speed times two seconds. This exact sum holds only if no cloud wraps round
        // within those two seconds.
        for (int i = 0; i < clouds.Length; i++) Assert.Equal(start[i] + 2 * clouds[i].speed, clouds[i].Object.LocalPosition.X, 2);
        m.H.RunSeconds(120);
        // After two minutes the number of wraps depends on each cloud's speed, so the range alone
        // is checked.
        Assert.All(clouds, c => Assert.InRange(c.Object.LocalPosition.X, -c.wrapHalfWidth, c.wrapHalfWidth));
    }

    [Fact]
    public void A_menu_dialog_plays_its_closing_sound_when_it_closes_and_not_when_it_opens()
    {
        var clips = new ClipRecorder();
        var m = new MenuHost(MenuHost.Character(), g => g.Audio.Output = clips);
        m.Click("Button_Settings");
        Assert.Equal(0, clips.Count("Sounds/DialogClose"));
        m.Click("Button_SettingsBack");
        Assert.Equal(1, clips.Count("Sounds/DialogClose"));
    }
}
