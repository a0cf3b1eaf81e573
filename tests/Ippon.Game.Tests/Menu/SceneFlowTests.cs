/*
 * Checks how scenes follow one another: build indices, navigation buttons, the splash sequence,
 * the first start with its control choice, and the ways back to the menu. Most tests configure a
 * bare HeadlessGame and load the starting scene themselves, because MenuHost would begin in the
 * menu. Configure has to come first, since it fills the scene table that LoadNow and NameOf use. A
 * scene change is then awaited with a step or a bounded run of frames before the scene's name is
 * compared.
 */
using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Menu;

public sealed class SceneFlowTests
{
    [Theory]
    [InlineData(1, "Main_Menu")]
    [InlineData(2, "Dojo")]
    [InlineData(3, "Main_Menu_Shop")]
    public void Build_indices_name_the_menu_and_the_scenes_of_the_daily_and_shop_buttons(int index, string scene)
    {
        // No scene is loaded here: the table is complete as soon as Configure has run.
        var h = new HeadlessGame();
        IpponGame.Configure(h.Game);
        Assert.Equal(scene, h.Game.Scenes.NameOf(index));
    }

    [Theory]
    [InlineData("Button_Dojo", "Dojo")]
    [InlineData("Button_Daily", "Dojo")]
    [InlineData("Button_Shop", "Main_Menu_Shop")]
    [InlineData("Button_Home", "Main_Menu")]
    [InlineData("Button_Other", "Empty")]
    public void A_navigation_button_goes_where_its_name_says(string button, string scene)
    {
        var h = new HeadlessGame();
        IpponGame.Configure(h.Game);
        h.Game.Scenes.LoadNow(EmptyScene.Name);
        var canvas = Ui.Canvas(h.Scene, "NavCanvas");
        var b = Ui.Button(canvas, button, "Go", Ui.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 100));
        // The loader is given no target. All it has to go by is the button it sits on, whose
        // object carries the name under test.
        b.Object.AddComponent<LevelLoader>();
        // Time is held before the loader's first step, which must set the scale back to 1.
        // Otherwise a scene left while paused would pass its stopped time on to the next.
        h.Game.Time.TimeScale = 0;
        h.Step();
        Assert.Equal(1f, h.Game.Time.TimeScale);
        h.Click(b);
        h.Step();
        Assert.Equal(scene, h.Scene.Name);
    }

    [Fact]
    public void The_shop_scene_is_the_menu_opened_on_the_technique_shop()
    {
        // ShopName loads the same menu with the technique panel already open, so closing the panel
        // leaves the ordinary hub with its MainManager.
        var m = new MenuHost(MenuHost.Character(), scene: MenuScene.ShopName);
        Assert.True(m.Shown("panel_dojo"));
        m.Click("Button_TechniquesBack");
        Assert.False(m.Shown("panel_dojo"));
        Assert.NotNull(m.H.Find<MainManager>());
    }

    [Theory]
    [InlineData(SplashScenes.Logo, true, SplashScenes.Title)]
    [InlineData(SplashScenes.Title, true, SplashScenes.Loading)]
    [InlineData(SplashScenes.Loading, false, MenuScene.Name)]
    public void Each_splash_screen_goes_on_after_two_seconds_or_as_soon_as_the_next_scene_loads(string splash, bool timer, string next)
    {
        var h = new HeadlessGame();
        IpponGame.Configure(h.Game);
        h.Game.Scenes.LoadNow(splash);
        Assert.Equal(timer, h.Find<SceneLoader>().useTimer);
        int frames = 0;
        // The frames spent on the splash screen are counted, and the limit of 2000 keeps a screen
        // that never moves on from hanging the test.
        while (h.Scene.Name == splash && frames < 2000) { h.Step(); frames++; }
        Assert.Equal(next, h.Scene.Name);
        // A timed screen may take two frames more than its two seconds: at 60 steps a second that
        // would be 120 to 122. The loading screen has no timer and must be gone within four
        // frames.
        if (timer) Assert.InRange(frames, 2 * GameTime.StepsPerSecond, 2 * GameTime.StepsPerSecond + 2);
        else Assert.InRange(frames, 1, 4);
    }

    [Fact]
    public void A_time_scale_of_0_holds_a_timed_splash_screen()
    {
        var h = new HeadlessGame();
        IpponGame.Configure(h.Game);
        h.Game.Scenes.LoadNow(SplashScenes.Logo);
        h.Game.Time.TimeScale = 0;
        // Ten seconds of frames is five times what the screen needs when time runs.
        h.RunFrames(10 * GameTime.StepsPerSecond);
        Assert.Equal(SplashScenes.Logo, h.Scene.Name);
    }

    [Fact]
    public void The_splash_screens_lead_to_the_menu_and_a_key_skips_ahead()
    {
        var h = new HeadlessGame();
        IpponGame.Configure(h.Game);
        h.Game.Scenes.LoadNow(SplashScenes.Logo);
        // Three frames are far less than the two seconds of the timer, so only the key can have
        // caused the change to the title.
        h.RunFrames(3);
        h.TapKey(Key.Space);
        Assert.Equal(SplashScenes.Title, h.Scene.Name);
        // What remains is the title's two seconds and the few frames of the loading screen, well
        // inside the limit of ten seconds.
        Assert.True(h.RunUntil(() => h.Scene.Name == MenuScene.Name, 10 * GameTime.StepsPerSecond));
    }

    [Fact]
    public void A_first_start_goes_from_the_control_choice_through_the_splash_screens_to_the_menu_keeping_the_choice()
    {
        var h = new HeadlessGame();
        IpponGame.Configure(h.Game);
        h.Game.Scenes.LoadNow(IpponGame.FirstScene);
        h.Step();
        // This card stores scheme 2 before a full record exists. The menu later adds the defaults
        // around it, so at the end xp is 1 and controler is still 2.
        h.Click(h.Object("HardCard").GetComponent<Button>());
        Assert.True(h.RunUntil(() => h.Scene.Name == MenuScene.Name, 10 * GameTime.StepsPerSecond));
        h.Step();
        Assert.True(h.Object("panel_welcome").ActiveInHierarchy);
        var r = LoadSave.LoadCharacter(h.Game, 1);
        Assert.Equal((1, 2, "1111000000"), (r.xp, r.controler, r.moves));
    }

    [Fact]
    public void A_scene_that_cannot_be_loaded_takes_the_loading_screen_away_and_stays_in_the_menu()
    {
        var m = new MenuHost(MenuHost.Character());
        // The name is not in the scene table. The loading screen appears at once and must go again
        // within five frames when the load is refused, or it would cover the menu for good.
        m.MM.ShowLoadingScreen("No_Such_Scene");
        Assert.True(m.Shown("LoadingScreen"));
        m.H.RunFrames(5);
        Assert.False(m.Shown("LoadingScreen"));
        Assert.Equal(MenuScene.Name, m.H.Scene.Name);
    }

    [Fact]
    public void LoadMainMenu_goes_to_build_index_1_and_changes_no_stored_value()
    {
        var h = new HeadlessGame();
        IpponGame.Configure(h.Game);
        LoadSave.SaveCharacter(h.Game, MenuHost.Character(c => { c.points = 42; c.controler = 2; }), 1);
        // Taken before any scene loads, so a write by the listener or by the menu's own start
        // would show as a difference.
        var before = Snapshot(h.Game.Prefs);
        h.Game.Scenes.LoadNow(EmptyScene.Name);
        var listener = h.Scene.CreateObject("Ingame").AddComponent<IngameListener>();
        h.Step();
        listener.LoadMainMenu();
        h.Step();
        Assert.Equal(MenuScene.Name, h.Scene.Name);
        Assert.Equal(before, Snapshot(h.Game.Prefs));
    }

    /// <summary>
    /// Joins the values stored under the slot 1 keys into one comparable text. Each key is read as
    /// string, integer and float in turn, so the method need not know which type a key holds.
    /// </summary>
    static string Snapshot(IPreferenceStore prefs) =>
        string.Join(";", LoadSave.KeyPrefixes.Select(p => LoadSave.Key(p, 1)).Select(k => k + "=" + prefs.GetString(k, "") + prefs.GetInt(k, 0) + prefs.GetFloat(k, 0)));
}
