using System.Globalization;
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// Builds the pieces every grading scene is made of: the dojo hall with its mat and side walls, the
/// round timer, the player's fighter and control panels, the HUD, the hint panels, the help pages,
/// the in-game menu, and the win, fail and loading panels. The scene builders in DrillScenes put
/// them together per drill.
/// </summary>
public sealed class DrillSceneKit
{
    public const float FloorY = -2f;
    public static readonly Vector3 BallSpawnAt = new(9.4f, -0.6f, 0);
    /// <summary>High stars fly at head height: drop into the sweep under them.</summary>
    public static readonly Vector3 HighStarAt = new(9.4f, 1.35f, 0);
    /// <summary>Low stars fly at shin height: jump over them.</summary>
    public static readonly Vector3 LowStarAt = new(9.4f, -1.6f, 0);
    public const float BallRadius = 0.25f, BallMass = 0.02f, StarRadius = 0.3f, StarHitRadius = 0.13f;

    public Scene Scene { get; }
    public GameContext Game => Scene.Game;
    public DrillFrame Gm { get; }
    public CharacterData Record { get; }
    public SceneObject Canvas { get; private set; }
    public SceneObject Player { get; private set; }
    public SceneObject HudRoot { get; private set; }
    readonly BoutTextures _tex;

    DrillSceneKit(Scene scene, DrillFrame gm)
    {
        Scene = scene; Gm = gm;
        Record = LoadSave.LoadCharacter(scene.Game, 1);
        _tex = BoutTextures.Get(scene.Game);
    }

    /// <summary>Starts a grading scene: its controller comes first, so its set-up runs before the fighters'.</summary>
    public static DrillSceneKit Begin<T>(Scene scene) where T : DrillFrame, new()
    {
        var o = scene.CreateObject("GameManager");
        var gm = o.AddComponent<T>();
        var kit = new DrillSceneKit(scene, gm);
        kit.Hall();
        return kit;
    }

    T Load<T>(string path) where T : class => Game.Content.Load<T>(path);

    // ------------------------------------------------------------------ world

    void Hall()
    {
        var cam = Scene.CreateObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.Background = new Color(0.12f, 0.09f, 0.07f);
        // The whole mat stays in view in any window shape (a 4:3 window shows more floor and ceiling).
        camera.MinViewWidth = 17.8f;

        var bg = Scene.CreateObject("Background");
        var sr = bg.AddComponent<SpriteRenderer>();
        sr.Sprite = Load<Sprite>("Backgrounds/DojoHall");
        sr.SortingOrder = -100;
        sr.DrawSize = new Vector2(17.8f, 10f);

        var floor = Scene.CreateObject("Floor");
        floor.LocalPosition = new Vector3(0, FloorY - 0.5f, 0);
        floor.AddComponent<Rigidbody2D>().Kind = BodyKind.Static;
        var fc = floor.AddComponent<BoxCollider2D>();
        fc.Size = new Vector2(40, 1);
        fc.Friction = 0.6f;

        Wall("Left_Collider", -10.2f);
        Wall("Right_Collider", 10.6f);

        var music = Scene.CreateObject("Music");
        var src = music.AddComponent<AudioSource>();
        src.Clip = Load<AudioClip>("Music/Drill");
        src.Loop = true;
        src.Channel = AudioChannel.Music;
        src.Volume = 0.7f;
        src.PlayOnAwake = Record.musicOn == 1;
        Gm.bg_music = src;

        Gm.win_voice = Load<AudioClip>("Voices/Win");
        Gm.lose_voice = Load<AudioClip>("Voices/Lose");
        Gm.begin_voice = Load<AudioClip>("Voices/Begin");
        Gm.begin2_voice = Load<AudioClip>("Voices/Begin2");
        Gm.timewarning_voice = Load<AudioClip>("Voices/TimeWarning");
    }

    void Wall(string name, float x)
    {
        var w = Scene.CreateObject(name);
        w.LocalPosition = new Vector3(x, 2, 0);
        w.AddComponent<Rigidbody2D>().Kind = BodyKind.Static;
        w.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 14);
    }

    /// <summary>The round timer object; its label is placed with the HUD.</summary>
    public Fight_Timer Timer()
    {
        var o = Scene.CreateObject("Fight_Timer");
        var t = o.AddComponent<Fight_Timer>();
        Gm.fightTimer = t;
        return t;
    }

    public SceneObject BuildPlayer()
    {
        Player = FighterBuilder.BuildPlayer(Scene, Gm);
        Gm.player = Player;
        var driver = Player.AddComponent<DrillPilotDriver>();
        driver.player = Player.GetComponent<JoystickPlayer>();
        driver.boutPilot = Player.GetComponent<FighterPilot>();
        driver.Enabled = Game.Options.ContainsKey("autoplay");
        return Player;
    }

    /// <summary>A spawn point: an empty object the hazards are created at.</summary>
    public SceneObject Spot(string name, Vector3 at)
    {
        var o = Scene.CreateObject(name);
        o.LocalPosition = at;
        return o;
    }

    // ------------------------------------------------------------------ templates (outside the scene)

    public SceneObject BallTemplate()
    {
        var o = new SceneObject("Ball");
        // The body slides (its rolling is drawn): a spinning body would trade its speed for spin on the mat.
        var rb = o.AddComponent(new Rigidbody2D { Kind = BodyKind.Dynamic, GravityScale = 1, Mass = BallMass, FreezeRotation = true });
        var solid = o.AddComponent<CircleCollider2D>();
        solid.Radius = BallRadius; solid.Bounciness = 0.55f; solid.Friction = 0f;
        var sensor = o.AddComponent<CircleCollider2D>();
        sensor.Radius = BallRadius + 0.01f; sensor.IsTrigger = true;
        var bm = o.AddComponent<BallMove>();
        bm.rig = rb;
        bm.clip = Load<AudioClip>("Sounds/Ouch");
        bm.clip_ground = new[] { Load<AudioClip>("Sounds/Bounce"), Load<AudioClip>("Sounds/Bounce"), Load<AudioClip>("Sounds/Bounce") };
        var br = o.AddComponent<BallRenderer>();
        br.SortingOrder = 5; br.Radius = BallRadius;
        return o;
    }

    public SceneObject StarTemplate(int speed = 6)
    {
        var o = new SceneObject("Shuriken");
        o.AddComponent(new Rigidbody2D { Kind = BodyKind.Kinematic, GravityScale = 0, Mass = 0.05f });
        var sensor = o.AddComponent<CircleCollider2D>();
        sensor.Radius = StarHitRadius; sensor.IsTrigger = true;
        var s = o.AddComponent<Shuri>();
        s.speed = speed;
        s.clip = new[] { Load<AudioClip>("Sounds/Ouch"), Load<AudioClip>("Sounds/Punch") };
        s.clip_swoosh = new[] { Load<AudioClip>("Sounds/Shuriken"), Load<AudioClip>("Sounds/Whoosh") };
        var sr = o.AddComponent<ShurikenRenderer>();
        sr.SortingOrder = 5; sr.Radius = StarRadius;
        return o;
    }

    public SceneObject PickupTemplate()
    {
        var sparkle = new SceneObject("PickupSparkle");
        sparkle.AddComponent<PickupSparkle>().SortingOrder = 6;

        var o = new SceneObject("Pickup");
        var sensor = o.AddComponent<CircleCollider2D>();
        sensor.Radius = 0.4f; sensor.IsTrigger = true;
        var p = o.AddComponent<PickupMini>();
        p.clip = Load<AudioClip>("Sounds/Pickup");
        p.hitParticle = sparkle;
        p.newPickup = o;
        o.AddComponent<PickupRenderer>().SortingOrder = 4;
        return o;
    }

    // ------------------------------------------------------------------ UI

    public SceneObject BuildCanvas()
    {
        Canvas = Ui.Canvas(Scene, "Canvas", 0);
        HudRoot = Canvas.AddChild("HUD");
        Ui.Fill(HudRoot);
        return Canvas;
    }

    /// <summary>The control panels of both schemes (both start hidden).</summary>
    public void Controls(bool showByRecord)
    {
        var jp = Player.GetComponent<JoystickPlayer>();
        var (easy, hard) = FighterBuilder.BuildControlPanels(Canvas, jp);
        // The block and attack gauges keep with the HUD in any window shape.
        var gauges = Canvas.FindChild("AttackBar");
        if (gauges != null && HudRoot != null) gauges.SetParent(HudRoot);
        Gm.controler_easy = easy;
        Gm.controler_hard = hard;
        // Drills that do not choose the layout themselves show the record's scheme from the start.
        if (showByRecord)
        {
            easy?.SetActive(Record.controler != 2);
            hard?.SetActive(Record.controler == 2);
        }
    }

    SceneObject _leftBox;

    /// <summary>
    /// The timer at the top centre; at the top left the belt badge, the exam's title and the row of
    /// the player's markers (hits taken or points scored).
    /// </summary>
    public void TopBar(Fight_Timer timer, string title, float seconds)
    {
        var box = Ui.Panel(HudRoot, "TimerBox", Ui.Top, new Vector2(0, 18), new Vector2(200, 110), Palette.PanelBack, 24);
        var label = Ui.RichLabel(box.Object, "TimerText", "", Ui.Center, Vector2.Zero, new Vector2(190, 100), 78, Palette.Paper, TextAlign.Center, FontFace.Bold);
        timer.uiText = label;
        label.Text = ((int)Math.Round(seconds)).ToString(CultureInfo.InvariantCulture);

        _leftBox = Ui.Panel(HudRoot, "PlayerBox", Ui.TopLeft, new Vector2(24, 18), new Vector2(600, 150), Palette.PanelBack, 20).Object;
        var badge = Ui.Node(_leftBox, "Belt", Ui.TopLeft, new Vector2(18, 14), new Vector2(110, 52));
        var raw = badge.AddComponent<RawImage>();
        raw.Texture = _tex.Belt;
        Gm.raw = raw;
        Ui.Label(_leftBox, "Title", title, Ui.TopLeft, new Vector2(146, 10), new Vector2(440, 60), 38, Palette.Paper, TextAlign.Left, FontFace.Bold);
    }

    /// <summary>Three markers in a row with a caption; the full images sit on top, hidden.</summary>
    (RawImage[] empty, RawImage[] full) Markers(SceneObject parent, string name, Vector2 anchor, Vector2 at, string caption, Texture fullTexture, bool rightToLeft = false)
    {
        var row = parent.AddChild(name);
        Ui.Place(row, anchor, at, new Vector2(400, 64));
        Ui.Label(row, "Caption", caption, rightToLeft ? Ui.Right : Ui.Left, Vector2.Zero, new Vector2(150, 50), 30, Palette.Muted, rightToLeft ? TextAlign.Right : TextAlign.Left, FontFace.Bold);
        var empty = new RawImage[3];
        var full = new RawImage[3];
        for (int i = 0; i < 3; i++)
        {
            float x = rightToLeft ? -(160 + 70 * i) : 160 + 70 * i;
            var pos = new Vector2(x, 0);
            var anchorPoint = rightToLeft ? Ui.Right : Ui.Left;
            var e = Ui.Node(row, $"{name}{i + 1}", anchorPoint, pos, new Vector2(56, 56));
            empty[i] = e.AddComponent<RawImage>();
            empty[i].Texture = _tex.MarkerEmpty;
            var f = Ui.Node(row, $"{name}{i + 1}_full", anchorPoint, pos, new Vector2(56, 56));
            full[i] = f.AddComponent<RawImage>();
            full[i].Texture = fullTexture;
            f.SetActive(false);
        }
        return (empty, full);
    }

    /// <summary>The dodge drills' three hit markers (they fill red as hits are taken).</summary>
    public void HitMarkers()
    {
        var (e, f) = Markers(_leftBox, "Hits", Ui.BottomLeft, new Vector2(22, -10), "HITS", _tex.MarkerRed);
        Gm.p11 = e[0]; Gm.p12 = e[1]; Gm.p13 = e[2];
        Gm.p11_full = f[0]; Gm.p12_full = f[1]; Gm.p13_full = f[2];
    }

    /// <summary>The sparring drills' point markers, white at the left and red at the right.</summary>
    public void PointMarkers()
    {
        var (we, wf) = Markers(_leftBox, "White", Ui.BottomLeft, new Vector2(22, -10), "SHIRO", _tex.MarkerWhite);
        var redBox = Ui.Panel(HudRoot, "OpponentBox", Ui.TopRight, new Vector2(-290, 18), new Vector2(440, 110), new Color(0.55f, 0.1f, 0.08f, 0.88f), 20).Object;
        var (re, rf) = Markers(redBox, "Red", Ui.Right, new Vector2(-20, 0), "AKA", _tex.MarkerRed, rightToLeft: true);
        Gm.p11 = we[0]; Gm.p12 = we[1]; Gm.p13 = we[2];
        Gm.p11_full = wf[0]; Gm.p12_full = wf[1]; Gm.p13_full = wf[2];
        Gm.p21 = re[0]; Gm.p22 = re[1]; Gm.p23 = re[2];
        Gm.p21_full = rf[0]; Gm.p22_full = rf[1]; Gm.p23_full = rf[2];
        var pts = Ui.Panel(HudRoot, "PointsBox", Ui.Top, new Vector2(0, 136), new Vector2(200, 56), Palette.PanelBack, 16);
        Gm.points_hud_text = Ui.RichLabel(pts.Object, "Points", "0", Ui.Center, Vector2.Zero, new Vector2(190, 50), 34, Palette.Gold, TextAlign.Center, FontFace.Bold);
    }

    /// <summary>The row of ten pick-up icons under the timer.</summary>
    public SceneObject PickupIcons(DodgeDrill dodge)
    {
        var row = Ui.Panel(HudRoot, "Pickups", Ui.Top, new Vector2(0, 140), new Vector2(700, 84), Palette.PanelBack, 20);
        var icons = new RawImage[10];
        var coin = PickupIconTexture(Game);
        for (int i = 0; i < 10; i++)
        {
            var slot = Ui.Node(row.Object, "Slot" + i, Ui.Left, new Vector2(22 + 66 * i, 0), new Vector2(56, 56));
            var back = slot.AddComponent<Panel>();
            back.Color = new Color(0, 0, 0, 0.35f); back.CornerRadius = 28;
            var icon = Ui.Node(slot, "Pickup" + i, Ui.Center, Vector2.Zero, new Vector2(48, 48));
            icons[i] = icon.AddComponent<RawImage>();
            icons[i].Texture = coin;
        }
        dodge.pickUpsRawImage = icons;
        dodge.pickup_imgs = row.Object;
        return row.Object;
    }

    /// <summary>A coin icon in white, so that the tint tells taken (magenta) from still to take (white).</summary>
    static Texture PickupIconTexture(GameContext game)
    {
        const string key = "Drills/PickupIcon";
        var cache = game.GetService<DrillTextureCache>() ?? new DrillTextureCache();
        game.SetService(cache);
        if (cache.Textures.TryGetValue(key, out var t)) return t;
        const int n = 64;
        t = new Texture(key, n, n).Fill((x, y) =>
        {
            float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float edge = Math.Clamp(n / 2f - 2 - d, 0, 1);
            if (edge <= 0) return Color.Clear;
            bool hole = MathF.Abs(dx) < 6 && MathF.Abs(dy) < 6;
            if (hole) return new Color(0.3f, 0.3f, 0.3f, edge);
            float shade = 0.78f + 0.22f * Math.Clamp(-(dx + dy) / n, -1, 1);
            bool rim = d > n / 2f - 8;
            return new Color(shade * (rim ? 0.85f : 1), shade * (rim ? 0.85f : 1), shade * (rim ? 0.85f : 1), edge);
        });
        cache.Textures[key] = t;
        return t;
    }

    // ------------------------------------------------------------------ hint panels

    /// <summary>
    /// A hint panel: the exam's title, a drawn picture of what to do and one sentence; its start
    /// button hides the panel and lets the drill begin.
    /// </summary>
    public SceneObject HintPanel(string name, string title, string picture, string sentence, bool shown)
    {
        var root = Canvas.AddChild(name);
        Ui.Fill(root);
        var dim = Ui.Dimmer(root, "Dim", 0.45f);
        var win = Ui.Panel(root, "Window", Ui.Center, Vector2.Zero, new Vector2(1040, 700), Palette.PanelBack, 28);
        Ui.Label(win.Object, "Title", title, Ui.Top, new Vector2(0, 26), new Vector2(980, 70), 58, Palette.Gold, TextAlign.Center, FontFace.Bold);
        var pic = Ui.Node(win.Object, "Picture", Ui.Top, new Vector2(0, 112), new Vector2(600, 360));
        pic.AddComponent<Image>().Sprite = DrillPictures.For(Game, picture);
        var text = Ui.Label(win.Object, "Sentence", sentence, Ui.Top, new Vector2(0, 486), new Vector2(940, 110), 34, Palette.Paper);
        text.Wrap = true;
        var gm = Gm;
        var start = Ui.Button(win.Object, "Start", "Start", Ui.Bottom, new Vector2(0, -26), new Vector2(320, 84), () =>
        {
            root.SetActive(false);
            gm.SetPause(false);
        }, 44);
        start.Shortcut = Key.Enter;
        start.ShortcutAction = "submit";
        root.SetActive(shown);
        return root;
    }

    // ------------------------------------------------------------------ help pages

    /// <summary>The help button (top right) and the help screen with its kind panels and pages.</summary>
    public HelpSwitch Help() => HelpScreen.Build(Canvas, HudRoot, new Vector2(-150, 18), Gm);

    // ------------------------------------------------------------------ in-game menu

    /// <summary>The pause button and the in-game menu, as in a bout: resume, main menu, controls, settings.</summary>
    public IngameListener PauseMenu()
    {
        var b = Ui.Button(HudRoot, "PauseButton", "II", Ui.TopRight, new Vector2(-24, 18), new Vector2(104, 104), null, 52, secondary: true);
        b.Shortcut = Key.Escape;
        b.ShortcutAction = "pause";
        var il = b.Object.AddComponent<IngameListener>();
        Gm.pause_button = b.Object;

        BoutScene.BuildIngameMenu(Canvas, il, "exam");
        b.AddListener(il.Pause);
        return il;
    }

    // ------------------------------------------------------------------ end panels

    /// <summary>The win panel (the new belt in its colour), the fail panel (retry) and the loading screen.</summary>
    public void EndPanels(string failHint)
    {
        var gm = Gm;
        // Win.
        var win = Canvas.AddChild("WinPanel");
        Ui.Fill(win);
        Ui.Dimmer(win, "Dim", 0.6f);
        var w = Ui.Panel(win, "Window", Ui.Center, Vector2.Zero, new Vector2(900, 640), Palette.PanelBack, 28);
        Ui.Label(w.Object, "Title", "Exam passed!", Ui.Top, new Vector2(0, 30), new Vector2(860, 90), 72, Palette.Gold, TextAlign.Center, FontFace.Bold);
        Ui.Label(w.Object, "NewBeltCaption", "Your new belt", Ui.Top, new Vector2(0, 140), new Vector2(860, 50), 36, Palette.Muted);
        var beltObj = Ui.Node(w.Object, "NewBelt", Ui.Top, new Vector2(0, 210), new Vector2(360, 168));
        var nb = beltObj.AddComponent<RawImage>();
        nb.Texture = _tex.Belt;
        gm.newBelt = nb;
        gm.belt_text = Ui.RichLabel(w.Object, "BeltName", "", Ui.Top, new Vector2(0, 392), new Vector2(860, 80), 60, Palette.Paper, TextAlign.Center, FontFace.Bold);
        var toMenu = Ui.Button(w.Object, "ToMenu", "Back to the dojo menu", Ui.Bottom, new Vector2(0, -34), new Vector2(560, 92), () => gm.ShowLoadingScreen(GameManager.MenuSceneName), 42);
        toMenu.Shortcut = Key.Enter;
        toMenu.ShortcutAction = "submit";
        win.SetActive(false);
        gm.winFinishLevel = win;
        var fanfare = win.AddComponent<PanelSound>();
        fanfare.clip = Load<AudioClip>("Sounds/Fanfare");

        // Fail.
        var fail = Canvas.AddChild("FailPanel");
        Ui.Fill(fail);
        Ui.Dimmer(fail, "Dim", 0.6f);
        var f = Ui.Panel(fail, "Window", Ui.Center, Vector2.Zero, new Vector2(900, 560), Palette.PanelBack, 28);
        Ui.Label(f.Object, "Title", "Exam not passed", Ui.Top, new Vector2(0, 30), new Vector2(860, 90), 68, Palette.Accent, TextAlign.Center, FontFace.Bold);
        var why = Ui.Label(f.Object, "Hint", failHint, Ui.Top, new Vector2(0, 150), new Vector2(800, 150), 34, Palette.Paper);
        why.Wrap = true;
        var retry = Ui.Button(f.Object, "Retry", "Try again", Ui.Bottom, new Vector2(-200, -40), new Vector2(360, 92), gm.ContinueFight, 44);
        retry.Shortcut = Key.Enter;
        retry.ShortcutAction = "submit";
        Ui.Button(f.Object, "Leave", "Main menu", Ui.Bottom, new Vector2(200, -40), new Vector2(360, 92), () => gm.ShowLoadingScreen(GameManager.MenuSceneName), 44, secondary: true);
        fail.SetActive(false);
        gm.finishLevel = fail;
        var failSound = fail.AddComponent<PanelSound>();
        failSound.clip = Load<AudioClip>("Sounds/Fail");

        // Loading.
        var loading = Canvas.AddChild("LoadingScreen");
        Ui.Fill(loading);
        var lp = loading.AddComponent<Panel>();
        lp.Color = new Color(0.05f, 0.04f, 0.05f, 0.96f); lp.CornerRadius = 0;
        Ui.Label(loading, "Text", "Loading…", Ui.Center, new Vector2(0, 0), new Vector2(800, 100), 60, Palette.Paper, TextAlign.Center, FontFace.Bold);
        loading.SetActive(false);
        gm.loadingScreen = loading;
    }

    /// <summary>The sparring drills' umpire, flags, round banner and the time-out and waza panels.</summary>
    public void Umpire(float x = 0)
    {
        var ump = Scene.CreateObject("Umpire");
        ump.LocalPosition = new Vector3(x, FloorY, 0);
        var idle = ump.AddComponent<SpriteRenderer>();
        idle.Sprite = Load<Sprite>("Umpire/Idle");
        idle.SortingOrder = -5;
        SceneObject Flag(string name, string sprite) => BoutScene.UmpireFlag(ump, name, Load<Sprite>(sprite));
        Gm.whiteWins = Flag("whiteWins", "Umpire/White");
        Gm.whiteWinsAll = Flag("whiteWinsAll", "Umpire/White");
        Gm.redWins = Flag("redWins", "Umpire/Red");
        var ud = ump.AddComponent<UmpireDisplay>();
        ud.idle = idle;
        ud.flags = new[] { Gm.whiteWins, Gm.whiteWinsAll, Gm.redWins };

        // Round banner.
        var rounds = Canvas.AddChild("Rounds");
        Ui.Place(rounds, Ui.Center, new Vector2(0, -160), new Vector2(760, 200));
        var rp = rounds.AddComponent<Panel>();
        rp.Color = Palette.PanelBack; rp.CornerRadius = 30;
        Gm.roundx_text = Ui.RichLabel(rounds, "RoundText", "Round 1", Ui.Center, new Vector2(0, -18), new Vector2(740, 120), 96, Palette.Paper, TextAlign.Center, FontFace.Bold);
        Gm.roundTextPro = Ui.RichLabel(rounds, "RoundTextPro", "Round 1", Ui.Bottom, new Vector2(0, -12), new Vector2(740, 50), 30, Palette.Gold);
        rounds.SetActive(false);
        Gm.rounds = rounds;

        Gm.timeOver = Banner("TimeOver", "Time!", Palette.Paper);
        Gm.bonusTime = Banner("BonusTime", "Time bonus", Palette.Gold);
        var word = Ui.RichLabel(Canvas, GameManager.ScoreWordObjectName, "", Ui.Center, new Vector2(0, -240), new Vector2(900, 110), 84, Palette.Gold, TextAlign.Center, FontFace.Bold);
        word.Object.SetActive(false);
        var follow = word.Object.Parent.AddChild("ScoreWordFollow").AddComponent<ShowWhileActive>();
        follow.watched = Gm.whiteWins;
        follow.target = word.Object;

        var waza = Canvas.AddChild("WazaMissing");
        Ui.Place(waza, Ui.Center, new Vector2(0, 150), new Vector2(980, 150));
        var wp = waza.AddComponent<Panel>();
        wp.Color = Palette.PanelBack; wp.CornerRadius = 24;
        var wl = Ui.Label(waza, "Text", "Time ran out: the third round needs three counting points.", Ui.Center, Vector2.Zero, new Vector2(940, 130), 38, Palette.Paper);
        wl.Wrap = true;
        waza.SetActive(false);
        Gm.wazaMissingPanel = waza;
    }

    SceneObject Banner(string name, string text, Color color)
    {
        var o = Canvas.AddChild(name);
        Ui.Place(o, Ui.Center, new Vector2(0, -160), new Vector2(700, 170));
        var p = o.AddComponent<Panel>();
        p.Color = Palette.PanelBack; p.CornerRadius = 30;
        Ui.Label(o, "Text", text, Ui.Center, Vector2.Zero, new Vector2(680, 150), 96, color, TextAlign.Center, FontFace.Bold);
        o.SetActive(false);
        return o;
    }

    /// <summary>"Yellow belt exam" for a record at White, and so on.</summary>
    public string ExamTitle()
    {
        int next = Math.Min(7, Math.Max(0, Record.char_level) + (Record.char_level < 7 ? 1 : 0));
        return BeltInfo.Names[next] + " belt exam";
    }
}

/// <summary>Plays a sound when its panel appears (the fanfare of a passed exam, the gong of a failed one).</summary>
public class PanelSound : Component
{
    public AudioClip clip;
    protected override void OnShown()
    {
        if (clip != null && Game != null && Scene.IsAwake) Game.Audio.PlayClipAtPoint(clip, Object.Position);
    }
}

/// <summary>Textures the drills draw once per running game.</summary>
public sealed class DrillTextureCache
{
    public readonly Dictionary<string, Texture> Textures = new();
}
