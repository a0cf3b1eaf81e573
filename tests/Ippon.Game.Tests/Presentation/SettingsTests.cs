/*
 * Covers the player's settings first and then several small screen and sound components. The
 * settings tests go through SettingsService, which reads the file in the game's data folder,
 * applies the values to the game and writes changes back, so a second game on the same folder
 * shows what was kept. The component tests register a tiny scene, load it with LoadNow and step
 * it, because most of the components do their work during a step. Objects needed later are caught
 * in local variables while the scene is built.
 */
using System.Numerics;
using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Presentation;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// A new folder for each test, as xUnit creates the class anew for every test case. Games made
    /// within one test share it.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("ippon-settings-").FullName;
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    /// <summary>
    /// The folder must be set before SettingsService.Of is called, since the settings are read from
    /// there.
    /// </summary>
    HeadlessGame NewGame()
    {
        var h = new HeadlessGame();
        h.Game.DataFolder = _dir;
        return h;
    }

    [Fact]
    public void Settings_round_trip_through_the_file_and_apply_at_start()
    {
        var g = NewGame();
        var s = SettingsService.Of(g.Game);
        s.Change(x => { x.MasterVolume = 0.5f; x.MusicVolume = 0.25f; x.EffectsVolume = 0.75f; x.ShowFps = true; x.WindowWidth = 1600; x.WindowHeight = 900; });
        g.Game.Ui.Bindings.SetKeys("action", Key.K);
        // SetKeys changes the live bindings alone. StoreBindings copies them into the settings,
        // and without this step the next game would not get the key.
        s.Change(x => x.StoreBindings(g.Game.Ui.Bindings));

        // A second game on the same folder has nothing but the file to learn the values from.
        var again = NewGame();
        var t = SettingsService.Of(again.Game).Current;
        Assert.Equal((0.5f, 0.25f, 0.75f, true, 1600, 900), (t.MasterVolume, t.MusicVolume, t.EffectsVolume, t.ShowFps, t.WindowWidth, t.WindowHeight));
        Assert.Equal(new[] { Key.K }, again.Game.Ui.Bindings.KeysOf("action"));
        Assert.Equal((0.5f, 0.25f, 0.75f), (again.Game.Audio.MasterVolume, again.Game.Audio.MusicVolume, again.Game.Audio.EffectsVolume));
    }

    /// <summary>
    /// Three kinds of damage: a text cut off in the middle, a list where an object belongs, and a
    /// word where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("{ \"masterVolume\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"masterVolume\": \"loud\" }")]
    public void A_damaged_settings_file_falls_back_to_defaults_with_one_warning(string text)
    {
        File.WriteAllText(Path.Combine(_dir, GameSettings.FileName), text);
        var g = NewGame();
        var s = SettingsService.Of(g.Game).Current;
        Assert.Equal(new GameSettings().MusicVolume, s.MusicVolume);
        Assert.Single(g.Log.Warnings);
        // The unreadable file is kept under a new name beside the old one, so the player's text is
        // not lost.
        Assert.Single(Directory.GetFiles(_dir, GameSettings.FileName + ".damaged-*"));
    }

    [Fact]
    public void Out_of_range_values_are_brought_back_into_range()
    {
        File.WriteAllText(Path.Combine(_dir, GameSettings.FileName), "{ \"masterVolume\": 7, \"musicVolume\": -2, \"windowWidth\": 10 }");
        var s = SettingsService.Of(NewGame().Game).Current;
        // Each value goes to its nearest limit: 7 becomes 1, -2 becomes 0, and a width of 10
        // becomes 640.
        Assert.Equal((1f, 0f, 640), (s.MasterVolume, s.MusicVolume, s.WindowWidth));
    }

    [Fact]
    public void A_remapped_key_drives_the_on_screen_joystick_and_the_old_one_no_longer_does()
    {
        var g = NewGame();
        g.Game.Scenes.Register("Pad", scene =>
        {
            scene.CreateObject("Main Camera").AddComponent<Camera>();
            var canvas = Ui.Canvas(scene);
            Ui.Node(canvas, "Joystick", Ui.BottomLeft, new Vector2(250, -250), new Vector2(300, 300), Ui.Center).AddComponent<OnScreenJoystick>();
        });
        g.Game.Scenes.LoadNow("Pad");
        var settings = SettingsService.Of(g.Game);
        g.Game.Ui.Bindings.SetKeys("right", Key.L);
        settings.Change(s => s.StoreBindings(g.Game.Ui.Bindings));
        var stick = g.Find<OnScreenJoystick>();

        // The stick reads the keys during a step, so each press or release needs a Step before its
        // effect can be checked.
        g.HoldKey(Key.L); g.Step();
        Assert.Equal(1f, stick.Horizontal);
        // L is let go first, so the zero that follows comes from the Right key having no effect
        // and not from two keys mixing.
        g.ReleaseKey(Key.L); g.Step();
        g.HoldKey(Key.Right); g.Step();
        Assert.Equal(0f, stick.Horizontal);
        // Released before the reset, so that the last check sees a fresh press under the default
        // controls.
        g.ReleaseKey(Key.Right);
        settings.ResetControls();
        g.HoldKey(Key.Right); g.Step();
        Assert.Equal(1f, stick.Horizontal);
    }

    [Fact]
    public void Volumes_reach_the_sounds_already_playing()
    {
        var g = NewGame();
        var output = new RecordingOutput();
        g.Game.Audio.Output = output;
        // Both sounds start before the settings change, so the new volumes have to reach voices
        // that are already running.
        var music = g.Game.Audio.Play(AudioClip.Silence("m", 5), 1f, true, AudioChannel.Music);
        var hit = g.Game.Audio.Play(AudioClip.Silence("e", 5), 0.5f, false, AudioChannel.Effects);
        SettingsService.Of(g.Game).Change(s => { s.MasterVolume = 0.5f; s.MusicVolume = 0.4f; s.EffectsVolume = 1f; });
        // Volume is the sound's own times master times channel: 1 x 0.5 x 0.4 = 0.2 for the music,
        // and 0.5 x 0.5 x 1 = 0.25 for the hit.
        Assert.Equal(0.2f, output.Volume[music], 3);
        Assert.Equal(0.25f, output.Volume[hit], 3);
    }

    /// <summary>
    /// Keeps the latest volume per voice. Start and SetVolume write the same entry, so a later
    /// change replaces the starting value.
    /// </summary>
    sealed class RecordingOutput : IAudioOutput
    {
        public readonly Dictionary<AudioVoice, float> Volume = new();
        public bool IsAudible => true;
        public void Start(AudioVoice v, float e) => Volume[v] = e;
        public void Stop(AudioVoice v) { }
        public void SetVolume(AudioVoice v, float e) => Volume[v] = e;
        public void Update() { }
    }
}

public sealed class ScreenBehaviourTests
{
    /// <summary>
    /// Loads a scene that has a camera with a half height of 5 before build adds its own objects.
    /// It does not step, so callers do that when a component needs it.
    /// </summary>
    static HeadlessGame Scene(Action<Scene> build)
    {
        var g = new HeadlessGame();
        g.Game.Scenes.Register("Test", s => { s.CreateObject("Main Camera").AddComponent<Camera>().OrthographicSize = 5; build(s); });
        g.Game.Scenes.LoadNow("Test");
        return g;
    }

    [Fact]
    public void A_background_fills_the_view_exactly()
    {
        SceneObject bg = null;
        var g = new HeadlessGame();
        g.Game.Screen.Width = 1920; g.Game.Screen.Height = 1080;
        g.Game.Scenes.Register("Test", s =>
        {
            s.CreateObject("Main Camera").AddComponent<Camera>();
            bg = s.CreateObject("Background");
            // An odd starting scale, to show that the component sets the scale afresh and does not
            // multiply the old one.
            bg.LocalScale = new Vector3(3, 3, 3);
            bg.AddComponent<SpriteRenderer>().Sprite = Sprite.FromPainter("bg", new Vector2(2, 1), (c, t) => { });
            bg.AddComponent<ScreenResolution>();
        });
        g.Game.Scenes.LoadNow("Test");
        g.Step();
        // The view is 10 units high and, at 16:9, 160/9 wide. The sprite is 2 by 1, so the scales
        // are 80/9 and 10; depth goes to 1.
        Assert.Equal(80f / 9f, bg.LocalScale.X, 4);
        Assert.Equal((10f, 1f), (bg.LocalScale.Y, bg.LocalScale.Z));
        g.Game.Screen.Width = 1000; g.Game.Screen.Height = 1000;   // the window is resized
        g.Step();
        // A square window makes the view 10 wide, and 10 / 2 = 5.
        Assert.Equal(5f, bg.LocalScale.X, 4);
    }

    [Fact]
    public void The_frame_counter_refreshes_once_a_second_of_real_time_even_at_time_scale_zero()
    {
        FPS fps = null;
        var g = Scene(s =>
        {
            var canvas = Ui.Canvas(s);
            var o = canvas.AddChild("Counter");
            var label = o.AddComponent<TextLabel>();
            fps = o.AddComponent<FPS>();
            fps._fpsText = label;
        });
        g.Game.Time.TimeScale = 0;
        int refreshes = 0;
        // The "x" is a marker: any other text means the counter has written since the last look.
        // It is put back after each refresh so that the next one can be counted.
        fps._fpsText.Text = "x";
        // At 300 steps a second this is three seconds and ten steps, enough to pass the refresh at
        // 3 s but not to reach one at 4 s.
        for (int i = 0; i < 300 * 3 + 10; i++)
        {
            g.Step();
            if (fps._fpsText.Text == "x") continue;
            if (refreshes == 0) Assert.Equal("FPS: 300", fps._fpsText.Text);
            refreshes++;
            fps._fpsText.Text = "x";
        }
        Assert.Equal(4, refreshes);   // at 0 s, 1 s, 2 s and 3 s of real time
    }

    [Fact]
    public void A_sprite_sheet_swap_replaces_frames_by_name()
    {
        // Frames with the same name in both sheets are separate objects, so Assert.Same can tell
        // which sheet a frame came from.
        Sprite Frame(string sheet, string name) => new() { Name = name, Size = Vector2.One, Painter = (c, t) => { } };
        var plain = new SpriteSheet("Skins/Plain", new[] { Frame("Skins/Plain", "punch_0"), Frame("Skins/Plain", "punch_1") });
        var gold = new SpriteSheet("Skins/Gold", new[] { Frame("Skins/Gold", "punch_0"), Frame("Skins/Gold", "punch_1") });
        SpriteRenderer renderer = null; SwapSprite swap = null;
        var g = new HeadlessGame();
        g.Game.Content.Register("Skins/Plain", () => plain);
        g.Game.Content.Register("Skins/Gold", () => gold);
        g.Game.Scenes.Register("Test", s =>
        {
            var o = s.CreateObject("Fighter");
            renderer = o.AddComponent<SpriteRenderer>();
            // Starting on the second frame shows that the match goes by name; a swap that took the
            // first frame would fail.
            renderer.Sprite = plain["punch_1"];
            swap = o.AddComponent<SwapSprite>();
            swap.SpriteSheetName = "Skins/Gold";
        });
        g.Game.Scenes.LoadNow("Test");
        g.Step();
        Assert.Same(gold["punch_1"], renderer.Sprite);
        // A new sheet name given while the scene runs is picked up on the next step.
        swap.SpriteSheetName = "Skins/Plain";
        g.Step();
        Assert.Same(plain["punch_1"], renderer.Sprite);
        Assert.Equal("Skins/Plain", swap.LoadedSpriteSheetName);
    }

    [Fact]
    public void A_closing_dialog_plays_its_sound_and_opening_plays_none()
    {
        SceneObject dialog = null;
        var clip = AudioClip.Silence("close", 0.2f);
        var g = Scene(s => { dialog = s.CreateObject("Dialog"); dialog.AddComponent<OpenCloseDia>().clip = clip; dialog.SetActive(false); });
        // Counted after the scene is built, because the dialog is already switched off once during
        // the build and that must not enter the result.
        long before = g.Game.Audio.OneShotsPlayed;
        dialog.SetActive(true);
        Assert.Equal(before, g.Game.Audio.OneShotsPlayed);
        dialog.SetActive(false);
        Assert.Equal(before + 1, g.Game.Audio.OneShotsPlayed);
    }

    /// <summary>
    /// A record of 1 turns the music on even if it was forced off, and 0 turns it off. With 2 the
    /// forceOff flag decides, so true is silent and false plays.
    /// </summary>
    [Theory]
    // the record's music switch, forced off before the scene starts, music playing after the first frames
    [InlineData(1, true, true)]
    [InlineData(0, false, false)]
    [InlineData(2, true, false)]   // any other value leaves the player as it was
    [InlineData(2, false, true)]
    public void The_music_player_takes_its_switch_from_the_record(int musicOn, bool forcedOff, bool plays)
    {
        MusicPlayerRand music = null;
        var g = new HeadlessGame();
        var data = CharacterData.CreateDefault();
        data.musicOn = musicOn;
        // Saved before the scene loads, so that the player finds the switch when it starts.
        LoadSave.SaveCharacter(g.Game, data, 1);
        g.Game.Scenes.Register("Test", s =>
        {
            var o = s.CreateObject("Music");
            // Set to true on purpose: the player must turn looping off, or a track would never end
            // and the next could not follow.
            o.AddComponent<AudioSource>().Loop = true;
            music = o.AddComponent<MusicPlayerRand>();
            music.clips = new[] { AudioClip.Silence("a", 0.5f), AudioClip.Silence("b", 0.5f) };
            music.forceOff = forcedOff;
        });
        g.Game.Scenes.LoadNow("Test");
        g.RunFrames(3);
        Assert.Equal(plays, music.audioSource.IsPlaying);
        Assert.False(music.audioSource.Loop);
        // a track that ends is followed by the next one only while the music is on
        g.RunSeconds(1.2f);
        // The clips last half a second each, so after 1.2 seconds at least two have ended, and
        // sound now means that another was started.
        Assert.Equal(plays, music.audioSource.IsPlaying);
    }
}
