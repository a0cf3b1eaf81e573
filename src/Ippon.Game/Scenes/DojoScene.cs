/*
 * Builds the dojo scene as a tree of objects and holds the small components that run in it. Build
 * creates the manager first, has BuildStation lay out the two cards, copies the handles of each
 * returned Station into the manager's fields, and then lets BuildTimer tie a countdown to each
 * station. That order matters, since stations need the manager and timers need both. Afterwards
 * nothing here steers the training itself: the components act on the references given to them, and
 * panels, notices and bursts are shown or hidden by switching their objects active or inactive.
 */
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The dojo "Dojo": the wooden hall, the gold display, two training stations (weapon and martial)
/// each with its picture, level, price, start button and countdown panel, the level-up bursts and
/// the way back to the menu.
/// </summary>
public static class DojoScene
{
    public const string Name = "Dojo";

    public static void Build(Scene scene)
    {
        var game = scene.Game;
        var content = game.Content;

        var cam = scene.CreateObject("Main Camera");
        cam.AddComponent<Camera>().Background = new Color(0.16f, 0.1f, 0.06f);

        var hall = scene.CreateObject("Background");
        var hallSprite = hall.AddComponent<SpriteRenderer>();
        hallSprite.Sprite = content.Load<Sprite>("Backgrounds/DojoHall");
        hallSprite.DrawSize = new Vector2(17.8f, 10f);
        hallSprite.SortingOrder = -100;
        hallSprite.Object.AddComponent<ScreenResolution>();   // fills the window in any shape

        var music = scene.CreateObject("Music");
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.Channel = AudioChannel.Music;
        musicSource.Loop = true;
        musicSource.Clip = content.Load<AudioClip>("Music/Dojo");
        // The source is only set up here and stays silent until DojoMusic.Begin has read the
        // player's record.
        music.AddComponent<DojoMusic>().source = musicSource;

        var canvas = Ui.Canvas(scene);

        // The manager first, so that its set-up runs before the stations' countdowns.
        var managerObj = canvas.AddChild("DojoManager");
        var dm = managerObj.AddComponent<DojoManager>();
        // The mere presence of the "dev" key turns this on; its value is not looked at. It must be
        // set before the badge check further down.
        dm.DEBUG = game.Options.ContainsKey("dev");
        dm.sfx = managerObj.AddComponent<AudioSource>();
        dm.clipBuy = content.Load<AudioClip>("Sounds/Coin");
        dm.clipNoGold = content.Load<AudioClip>("Sounds/Fail");

        // ---- top bar: back, title, gold ----
        // The bar spans the window's top edge in any window shape; what it holds keeps to the middle.
        var top = Ui.Panel(canvas, "TopBar", Ui.Top, Vector2.Zero, new Vector2(0, 130), new Color(0.08f, 0.05f, 0.03f, 0.82f), 0);
        // Anchors from x 0 to x 1 stretch the bar across the canvas, which is why its own width
        // above is 0; only the height of 130 is fixed.
        var topRect = top.Object.GetComponent<UiRect>();
        topRect.AnchorMin = Vector2.Zero; topRect.AnchorMax = new Vector2(1, 0); topRect.Pivot = Ui.Top;
        top.OutlineThickness = 0;
        var bar = Ui.Node(top.Object, "TopBarContent", Ui.Center, Vector2.Zero, new Vector2(1920, 130));
        var back = Ui.Button(bar, "ToMain", "Menu", Ui.TopLeft, new Vector2(40, 25), new Vector2(250, 80), dm.ToMain, 40, secondary: true);
        managerObj.AddComponent<DojoBackKey>().dm = dm;
        Ui.Label(bar, "Title", "Dojo Training", Ui.TopLeft, new Vector2(330, 22), new Vector2(800, 86), 66, Palette.Gold, TextAlign.Left, FontFace.Bold);

        var goldPill = Ui.Panel(bar, "GoldDisplay", Ui.TopRight, new Vector2(-320, 28), new Vector2(420, 76), new Color(0, 0, 0, 0.55f), 38);
        var coin = Ui.Node(goldPill.Object, "GoldIcon", Ui.Left, new Vector2(14, 0), new Vector2(58, 58), Ui.Left).AddComponent<Image>();
        coin.Sprite = content.Load<Sprite>("Icons/Gold");
        dm.gold_text = FitLabel.Create(goldPill.Object, "Gold_Text", "Gold: 0", Ui.Left, new Vector2(86, 0), new Vector2(320, 70), 42, Palette.Gold, TextAlign.Left);
        // With the pivot on the left edge, x 86 is where the text starts, clear of the coin, which
        // ends at 14 + 58 = 72.
        dm.gold_text.Object.GetComponent<UiRect>().Pivot = Ui.Left;

        // The badge only reports test mode. The shorter countdown and the starting gold it
        // mentions are not set in this method.
        if (dm.DEBUG)
            Ui.Label(canvas, "TestModeBadge", "TEST MODE (--dev): countdowns last 5 s, the dojo starts with 1000000 gold",
                Ui.Top, new Vector2(0, 140), new Vector2(1600, 44), 30, Palette.Accent, face: FontFace.Bold);

        // ---- the two stations ----
        var weapon = BuildStation(canvas, dm, "WeaponStation", new Vector2(-440, 62), false);
        // The cards are 800 wide and centred 440 to either side, so they span -840 to -40 and 40
        // to 840, with a gap of 80 between them.
        var martial = BuildStation(canvas, dm, "MartialStation", new Vector2(440, 62), true);

        // The manager reaches the widgets through these fields, one weapon and one martial field
        // for each part. A crossed pair would show one training's state on the other's card.
        dm.text_cost = weapon.Price; dm.text_cost_martial = martial.Price;
        dm.startWeaponSkill = weapon.Start; dm.startMartialSkill = martial.Start;
        dm.weaponPanel = weapon.Panel; dm.martialPanel = martial.Panel;
        dm.effectFinished = weapon.Effect; dm.effectMartialFinished = martial.Effect;
        dm.text_level_weapon = weapon.Level; dm.text_level_martial = martial.Level;
        dm.text_reason_weapon = weapon.Reason; dm.text_reason_martial = martial.Reason;
        dm.priceRowWeapon = weapon.PriceRow; dm.priceRowMartial = martial.PriceRow;
        // The price is asked for inside the lambda, at the moment of the click. Reading it once
        // here would keep charging the first price after the level, and with it the price, has
        // changed.
        weapon.Start.AddListener(() => dm.BuyWeaponSkill(dm.getCurrentWeaponPrice()));
        martial.Start.AddListener(() => dm.BuyMartialSkill(dm.getCurrentMartialPrice()));

        var tick = content.Load<AudioClip>("Sounds/Tick");
        // Comes after both stations because each timer takes its label, button, panel and bar from
        // the finished Station.
        dm.timerControllerWeapon = BuildTimer(canvas, "TimerControllerWeapon", dm, weapon, tick);
        dm.timerControllerMartial = BuildTimer(canvas, "TimerControllerMartial", dm, martial, tick);

        var fanfare = content.Load<AudioClip>("Sounds/Fanfare");
        // The burst plays this clip whenever it is shown and stays silent while the clip is null,
        // so it has to be set before a training can complete.
        weapon.Effect.GetComponent<DojoLevelUpEffect>().clip = fanfare;
        martial.Effect.GetComponent<DojoLevelUpEffect>().clip = fanfare;

        Ui.Label(canvas, "Hint", "A training goes on while you are away: come back later to collect your new level.",
            Ui.Bottom, new Vector2(0, -22), new Vector2(1700, 44), 30, Palette.Paper.WithAlpha(0.85f));

        // What became of a martial training that a technique overtook: over the hint line, shown only then.
        var notice = Ui.Panel(canvas, "Notice", Ui.Bottom, new Vector2(0, -12), new Vector2(1780, 64), Palette.PanelBack, 16);
        // The manager gets both the box and the label: one to show or hide the notice, the other
        // to fill in its text. At 1780 by 64 the box is larger than the hint's 1700 by 44, so it
        // covers the hint while shown.
        dm.noticeBox = notice.Object;
        dm.text_notice = Ui.Label(notice.Object, "NoticeText", "", Ui.Center, Vector2.Zero, new Vector2(1740, 56), 30, Palette.Gold);
        notice.Object.SetActive(false);
    }

    /// <summary>The objects of one training station that the dojo drives.</summary>
    public sealed class Station
    {
        /// <summary>
        /// Filled in by BuildStation. Panel and Effect are handed back inactive, PriceRow active.
        /// </summary>
        public SceneObject Root, Panel, Effect, PriceRow;
        public TextLabel Price, Level, Reason, Time;
        public Button Start;
        public FillImage Bar;
    }

    /// <summary>
    /// Lays out one card and returns the handles to its changing parts. Both stations share the
    /// same layout; the martial flag picks texts, object names, the bar colour, and what the
    /// picture and the burst show.
    /// </summary>
    static Station BuildStation(SceneObject canvas, DojoManager dm, string name, Vector2 position, bool martial)
    {
        var s = new Station();
        var card = Ui.Panel(canvas, name, Ui.Center, position, new Vector2(800, 790), new Color(0.14f, 0.09f, 0.06f, 0.86f), 26);
        card.ShadowColor = new Color(0, 0, 0, 0.35f);
        s.Root = card.Object;
        var root = card.Object;

        Ui.Label(root, "Title", martial ? "Martial Training" : "Weapon Training", Ui.Top, new Vector2(0, 26), new Vector2(740, 70), 54, Palette.Paper, face: FontFace.Bold);
        Ui.Label(root, "Subtitle", martial ? "Kata and kumite with the sensei" : "Bo staff, katana and throwing stars",
            Ui.Top, new Vector2(0, 96), new Vector2(740, 40), 30, Palette.Muted);

        var medal = Ui.Node(root, "Picture", Ui.Top, new Vector2(0, 146), new Vector2(290, 290), Ui.Top);
        medal.AddComponent<DojoPicture>().martial = martial;

        s.Level = Ui.Label(root, "Level", "Level 1", Ui.Top, new Vector2(0, 450), new Vector2(740, 56), 44, Palette.Gold, face: FontFace.Bold);
        Ui.Label(root, "Benefit", martial ? "Your dojo level: faster attacks in bouts, opens competitions" : "Each level sharpens your weapon skill",
            Ui.Top, new Vector2(0, 510), new Vector2(740, 40), 29, Palette.Paper.WithAlpha(0.8f));

        // Price: coin and number.
        s.PriceRow = Ui.Node(root, "PriceRow", Ui.Top, new Vector2(0, 566), new Vector2(440, 84), Ui.Top);
        var coin = Ui.Node(s.PriceRow, "Coin", Ui.Left, new Vector2(40, 0), new Vector2(64, 64), Ui.Left).AddComponent<Image>();
        coin.Sprite = dm.Game.Content.Load<Sprite>("Icons/Gold");
        s.Price = FitLabel.Create(s.PriceRow, martial ? "Text_Cost_Martial" : "Text_Cost", "0", Ui.Left, new Vector2(120, 0), new Vector2(300, 80), 56, Palette.Paper, TextAlign.Left);
        s.Price.Object.GetComponent<UiRect>().Pivot = Ui.Left;

        // Why the training is not offered (shown only then).
        s.Reason = Ui.Label(root, "Reason", "", Ui.Top, new Vector2(0, 562), new Vector2(700, 110), 32, Palette.Paper);
        // Lets a long reason break into lines within its 700 by 110 box.
        s.Reason.Wrap = true;
        s.Reason.Object.SetActive(false);

        // The countdown panel, shown while the training runs.
        var panel = Ui.Panel(root, martial ? "MartialPanel" : "WeaponPanel", Ui.Top, new Vector2(0, 556), new Vector2(720, 108), new Color(0, 0, 0, 0.5f), 18);
        panel.Object.GetComponent<UiRect>().Pivot = Ui.Top;
        s.Panel = panel.Object;
        Ui.Label(s.Panel, "Training", "Training...", Ui.TopLeft, new Vector2(28, 10), new Vector2(360, 60), 36, Palette.Paper, TextAlign.Left, FontFace.Bold)
            .Object.GetComponent<UiRect>().Pivot = Ui.TopLeft;
        s.Time = Ui.Label(s.Panel, "Countdown", "16:41", Ui.TopRight, new Vector2(-28, 4), new Vector2(300, 70), 62, Palette.Gold, TextAlign.Right, FontFace.Bold);
        s.Time.Object.GetComponent<UiRect>().Pivot = Ui.TopRight;
        // The width of 664 is the panel's 720 less 28 on each side, which lines the bar up with
        // the texts above it.
        var barObj = Ui.Node(s.Panel, "TimerBar", Ui.Bottom, new Vector2(0, -14), new Vector2(664, 22), Ui.Bottom);
        s.Bar = barObj.AddComponent<FillImage>();
        s.Bar.Color = martial ? Palette.Accent : Palette.Good;
        // Half of the bar's height of 22, which makes its ends fully round.
        s.Bar.CornerRadius = 11;
        // This active state is also a signal: DojoCountdownTicker takes a visible panel to mean
        // that a countdown is running.
        s.Panel.SetActive(false);

        // The name comes from Countdown_Timer's constants, so a rename there carries over to the
        // button. No click action is passed, because Build adds it once the station exists.
        s.Start = Ui.Button(root, martial ? Countdown_Timer.MartialButtonName : Countdown_Timer.WeaponButtonName, "Train",
            Ui.Bottom, new Vector2(0, -28), new Vector2(420, 86), null, 46);

        // The level-up burst over the whole card (last, so it is drawn on top).
        s.Effect = root.AddChild(martial ? "EffectMartialFinished" : "EffectFinished");
        Ui.Fill(s.Effect);
        var fx = s.Effect.AddComponent<DojoLevelUpEffect>();
        // The burst reads its level through these two; without dm its caption would show level 0.
        fx.dm = dm; fx.martial = martial;
        // The burst covers the whole card, so it must let clicks through to the start button
        // beneath it.
        fx.RaycastTarget = false;
        // Hidden until a training completes. The clip is still null at this point, so building the
        // burst cannot sound the fanfare.
        s.Effect.SetActive(false);
        return s;
    }

    static SceneObject BuildTimer(SceneObject canvas, string name, DojoManager dm, Station s, AudioClip tick)
    {
        // The timer hangs from the canvas and not from the station's panel, so hiding that panel
        // does not deactivate the timer with it.
        var o = canvas.AddChild(name);
        var t = o.AddComponent<Countdown_Timer>();
        t.uiText = s.Time;
        t.activator = s.Start;
        t.timer = DojoManager.CountdownSeconds;
        t.trainPanel = s.Panel;
        t.dm = dm;
        t.timerBar = s.Bar;
        var ticker = o.AddComponent<DojoCountdownTicker>();
        // The ticker keeps no time of its own: it reads the seconds and the panel from this
        // countdown.
        ticker.countdown = t;
        ticker.clip = tick;
        return o;
    }
}

/// <summary>The "back" control (Escape, Backspace, the gamepad's east button) leaves the dojo like its back button.</summary>
public sealed class DojoBackKey : Component
{
    public DojoManager dm;

    protected override void Tick()
    {
        // Goes through the same ToMain as the button, so there is one way out of the dojo. Which
        // keys count as "cancel" is decided by the bindings, not here.
        if (dm != null && Game.Ui.Bindings.WasPressed(Game.Input, "cancel")) dm.ToMain();
    }
}

/// <summary>The dojo's music: its track on a loop, when the player's music switch is on.</summary>
public sealed class DojoMusic : Component
{
    public AudioSource source;

    protected override void Begin()
    {
        if (source == null) return;
        // The record is read once, when the scene begins, and only the value 1 starts the music.
        // This component does not follow a later change of the switch.
        if (LoadSave.LoadCharacter(this, DojoManager.Slot).musicOn == 1) source.Play();
    }
}

/// <summary>Ticks through the last five seconds of a running countdown.</summary>
public sealed class DojoCountdownTicker : Component
{
    public Countdown_Timer countdown;
    public AudioClip clip;
    public int lastSeconds = 5;
    /// <summary>
    /// The last second that sounded. It starts at -1, which no second in the range 1 to lastSeconds
    /// can equal.
    /// </summary>
    int _ticked = -1;

    protected override void Tick()
    {
        // The null-conditional covers a missing countdown as well as a missing panel; a hidden
        // panel means there is nothing to count.
        if (countdown?.trainPanel == null || !countdown.trainPanel.ActiveInHierarchy || clip == null) return;
        int s = countdown.SecondsShown;
        // Tick runs many times while the same second is shown, so only a changed number sounds: 5,
        // 4, 3, 2, 1 give five ticks and 0 gives none. After a full countdown _ticked holds 1, so
        // the next one's 5 sounds again without a reset.
        if (s >= 1 && s <= lastSeconds && s != _ticked)
        {
            _ticked = s;
            Game.Audio.Play(clip, 0.8f, false, AudioChannel.Effects);
        }
    }
}

/// <summary>The station pictures: a weapon rack medallion, or a karateka in a side kick.</summary>
public sealed class DojoPicture : Widget
{
    public bool martial;

    static readonly Color Ring = new(0.45f, 0.28f, 0.14f), RingEdge = new(0.85f, 0.65f, 0.3f);
    static readonly Color Inside = new(0.93f, 0.87f, 0.74f), InsideShade = new(0.84f, 0.76f, 0.6f);
    static readonly Color Staff = new(0.55f, 0.33f, 0.15f), StaffDark = new(0.35f, 0.2f, 0.08f);
    static readonly Color Blade = new(0.86f, 0.88f, 0.92f), BladeEdge = new(0.6f, 0.63f, 0.7f);
    static readonly Color Handle = new(0.12f, 0.1f, 0.1f), Wrap = new(0.7f, 0.1f, 0.1f), Guard = new(0.75f, 0.6f, 0.25f);
    static readonly Color Steel = new(0.35f, 0.37f, 0.42f);
    static readonly Color Gi = new(0.98f, 0.98f, 0.96f), GiLine = new(0.25f, 0.22f, 0.2f), Skin = new(0.93f, 0.74f, 0.58f);
    static readonly Color Belt = new(0.08f, 0.08f, 0.08f), Hair = new(0.12f, 0.09f, 0.07f);

    public DojoPicture() { RaycastTarget = false; }

    public override void DrawUi(ICanvas c, Rect r)
    {
        // The shorter side sets the scale, so the picture keeps its shape and is centred in any
        // rectangle. The station's 290 by 290 node gives k = 0.967 and an origin at its top left
        // corner. _k and _o must be set before the first call of P.
        float k = _k = Math.Min(r.Width, r.Height) / 300f;
        _o = new Vector2(r.Center.X - 150 * k, r.Center.Y - 150 * k);

        c.FillCircle(P(150, 154), 146 * k, new Color(0, 0, 0, 0.35f));
        c.FillCircle(P(150, 150), 146 * k, Ring);
        c.StrokeCircle(P(150, 150), 146 * k, 4 * k, RingEdge);
        c.FillCircle(P(150, 150), 124 * k, InsideShade);
        // Raised by 6 and smaller by 6, this disc meets the shaded one at the top (144 - 118 = 150
        // - 124 = 26) and leaves a crescent 12 thick at the bottom.
        c.FillCircle(P(150, 144), 118 * k, Inside);
        c.StrokeCircle(P(150, 150), 124 * k, 3 * k, RingEdge.WithAlpha(0.7f));
        if (martial) DrawKarateka(c, k); else DrawWeapons(c, k);
    }

    // Picture space: a 300 × 300 box, y down.
    Vector2 _o; float _k;
    /// <summary>
    /// Converts positions only. Radii and thicknesses do not pass through here and must be
    /// multiplied by k by the caller.
    /// </summary>
    Vector2 P(float x, float y) => _o + new Vector2(x * _k, y * _k);

    /// <summary>
    /// Later shapes cover earlier ones, so the katana crosses over the staff and the star lies on
    /// top.
    /// </summary>
    void DrawWeapons(ICanvas c, float k)
    {
        // Bo staff, corner to corner.
        c.Capsule(P(70, 235), P(232, 62), 9 * k, StaffDark);
        c.Capsule(P(70, 235), P(232, 62), 7 * k, Staff);
        c.Capsule(P(82, 222), P(94, 209), 8 * k, StaffDark);
        c.Capsule(P(208, 88), P(220, 75), 8 * k, StaffDark);
        // Katana, the other diagonal: blade, guard, wrapped handle.
        c.FillQuad(P(86, 70), P(94, 62), P(196, 176), P(184, 184), BladeEdge);
        c.FillQuad(P(88, 68), P(93, 63), P(193, 177), P(187, 181), Blade);
        c.FillTriangle(P(86, 70), P(94, 62), P(76, 58), Blade);
        c.Capsule(P(178, 190), P(202, 166), 7 * k, Guard);
        c.Capsule(P(196, 196), P(236, 236), 9 * k, Handle);
        for (int i = 0; i < 4; i++)
        {
            // Gives 0.15, 0.37, 0.59 and 0.81 of the handle's length: even steps that stay clear
            // of both ends.
            float t = 0.15f + i * 0.22f;
            var a = Vector2.Lerp(P(196, 196), P(236, 236), t);
            c.FillCircle(a, 5 * k, Wrap);
        }
        // A throwing star at the bottom.
        var s = P(150, 238);
        for (int i = 0; i < 4; i++)
        {
            // Points at 45, 135, 225 and 315 degrees. Each is a triangle reaching 30 from the
            // middle, on a base 18 wide set at right angles to it.
            float ang = i * MathF.PI / 2 + MathF.PI / 4;
            var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            var side = new Vector2(-d.Y, d.X);
            c.FillTriangle(s + d * 30 * k, s + side * 9 * k, s - side * 9 * k, Steel);
        }
        // Covers the seam where the four bases meet; the smaller disc in the background colour
        // then reads as a hole.
        c.FillCircle(s, 10 * k, Steel);
        c.FillCircle(s, 4 * k, Inside);
    }

    void DrawKarateka(ICanvas c, float k)
    {
        // Standing leg and kicking leg (outline first, then the gi).
        void Limb(Vector2 a, Vector2 b, float w)
        {
            // Callers pass end points already converted by P but the thickness in picture units,
            // which is scaled here. The wider dark capsule goes first and remains visible as an
            // outline.
            c.Capsule(a, b, (w + 3) * k, GiLine);
            c.Capsule(a, b, w * k, Gi);
        }
        // Both legs and the torso share this point, which keeps the figure joined if it is moved.
        var hip = P(150, 178);
        Limb(hip, P(136, 222), 15);
        Limb(P(136, 222), P(142, 262), 13);
        c.FillEllipse(P(152, 268), 18 * k, 7 * k, Skin);
        Limb(hip, P(198, 168), 15);
        Limb(P(198, 168), P(238, 160), 13);
        c.FillEllipse(P(250, 158), 8 * k, 12 * k, Skin);
        // Torso leaning back from the kick.
        Limb(P(126, 112), hip, 24);
        // The belt has to follow the torso, which would otherwise paint over it.
        c.Capsule(P(128, 170), P(162, 176), 6 * k, Belt);
        c.Capsule(P(146, 175), P(138, 200), 3.5f * k, Belt);
        c.Capsule(P(150, 176), P(154, 202), 3.5f * k, Belt);
        // Guard arms.
        Limb(P(124, 118), P(102, 146), 10);
        Limb(P(102, 146), P(90, 120), 9);
        c.FillCircle(P(88, 114), 9 * k, Skin);
        Limb(P(132, 120), P(160, 136), 10);
        Limb(P(160, 136), P(182, 124), 9);
        c.FillCircle(P(188, 121), 9 * k, Skin);
        // Head.
        c.FillCircle(P(118, 82), 23 * k, GiLine);
        c.FillCircle(P(118, 82), 21 * k, Skin);
        c.FillEllipse(P(113, 68), 20 * k, 11 * k, Hair);
        c.Capsule(P(100, 72), P(138, 74), 4 * k, new Color(0.85f, 0.12f, 0.12f));
    }
}

/// <summary>
/// The burst shown when a training completes: rays and sparks around the new level, and the fanfare.
/// It hides itself when it has played.
/// </summary>
public sealed class DojoLevelUpEffect : Widget
{
    public DojoManager dm;
    public bool martial;
    public AudioClip clip;
    public float duration = 3f;

    float _t;
    /// <summary>
    /// No real level equals this value, so the first UpdateCaption after a reset builds the text.
    /// </summary>
    int _captionLevel = int.MinValue;
    string _caption = "";
    static readonly Vector2[] Sparks = MakeSparks();

    public DojoLevelUpEffect() { RaycastTarget = false; }

    public float Elapsed => _t;
    /// <summary>
    /// Refreshes first, so a reader gets the current level even if nothing has been drawn since it
    /// changed.
    /// </summary>
    public string Caption { get { UpdateCaption(); return _caption; } }

    /// <summary>
    /// Builds a fixed, uneven pattern without random numbers, shared by all bursts. Directions are
    /// 1/14 turn apart, nudged by 0, 0.2 or 0.4 radians; (i * 7) % 5 runs 0, 2, 4, 1, 3, giving
    /// lengths 0.75, 0.875, 1, 0.8125 and 0.9375.
    /// </summary>
    static Vector2[] MakeSparks()
    {
        var a = new Vector2[14];
        for (int i = 0; i < a.Length; i++)
        {
            float ang = i * MathF.Tau / a.Length + 0.2f * (i % 3);
            a[i] = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * (0.75f + 0.25f * ((i * 7) % 5) / 4f);
        }
        return a;
    }

    /// <summary>
    /// Activating the object is all it takes to play the burst: the clock restarts here, so the
    /// same object serves every level-up.
    /// </summary>
    protected override void OnShown()
    {
        _t = 0;
        _captionLevel = int.MinValue;
        if (clip != null && Game != null) Game.Audio.Play(clip, 1f, false, AudioChannel.Effects);
    }

    protected override void Tick()
    {
        // Unscaled time keeps the burst running, and ending, even when game time is slowed or
        // stopped.
        _t += Time.UnscaledDeltaTime;
        if (_t >= duration) Object.SetActive(false);
    }

    // The level rises right after the burst is shown: the caption follows it.
    void UpdateCaption()
    {
        int level = dm == null ? 0 : martial ? dm.currentMartialLevel : dm.currentWeaponLevel;
        // Called on every draw, so the string is rebuilt only when the level differs.
        if (level == _captionLevel) return;
        _captionLevel = level;
        _caption = (martial ? "Dojo level " : "Weapon level ") + level;
    }

    public override void DrawUi(ICanvas c, Rect r)
    {
        UpdateCaption();
        float p = MathUtil.Clamp01(_t / duration);
        // Fully opaque for the first three quarters, then falling evenly to 0. With a duration of
        // 3 the fade starts at 2.25 s and is at one half at 2.625 s.
        float fade = p < 0.75f ? 1f : 1f - (p - 0.75f) / 0.25f;
        // On the 790 high card this is about 292 from the top, the middle of the station picture
        // (146 + 145 = 291).
        var centre = new Vector2(r.Center.X, r.Y + r.Height * 0.37f);
        // Grows from 0 to 1 within the first 0.35 s, whatever the duration, and scales the rays,
        // the disc and the title.
        float pop = MathUtil.EaseOut(MathUtil.Clamp01(_t / 0.35f));

        c.FillRoundedRect(r, 26, new Color(0, 0, 0, 0.45f * fade));
        // Turning rays.
        float spin = _t * 0.6f;
        for (int i = 0; i < 16; i++)
        {
            // Sixteen rays 22.5 degrees apart, each 0.09 radians (about 5 degrees) wide, turning
            // together by 0.6 radians a second.
            float a0 = spin + i * MathF.Tau / 16, a1 = a0 + 0.09f;
            float len = 300 * pop;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)); var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            c.FillTriangle(centre, centre + d0 * len, centre + d1 * len, Palette.Gold.WithAlpha(0.28f * fade));
        }
        // Expanding rings.
        float ring = 60 + 230 * MathUtil.EaseOut(p);
        // The ring grows from 60 to 290 while its line thins from 12 to 2. Its opacity follows 1 -
        // p, so it is gone exactly when the burst ends.
        c.StrokeCircle(centre, ring, 10 * (1 - p) + 2, Palette.Gold.WithAlpha(0.8f * (1 - p)));
        c.StrokeCircle(centre, ring * 0.7f, 6 * (1 - p) + 2, Color.White.WithAlpha(0.6f * (1 - p)));
        // Sparks flying out.
        for (int i = 0; i < Sparks.Length; i++)
        {
            // Each spark keeps its direction, and its own length factor scales the distance. The
            // longest travel from 70 to 290, and the central disc, drawn later, covers those still
            // within its radius.
            var pos = centre + Sparks[i] * (70 + 220 * MathUtil.EaseOut(p));
            c.FillCircle(pos, 10 * (1 - p) + 3, (i % 2 == 0 ? Palette.Gold : Color.White).WithAlpha(fade));
        }
        c.FillCircle(centre, 120 * pop, Palette.Accent.WithAlpha(0.9f * fade));
        c.StrokeCircle(centre, 120 * pop, 6, Palette.Gold.WithAlpha(fade));
        float size = 78 * (0.6f + 0.4f * pop);
        // The dark copy, shifted by 4 and 5, must be drawn before the gold one to serve as its
        // shadow.
        c.DrawText("LEVEL UP!", new Vector2(centre.X + 4, centre.Y - size * 0.62f + 5), size, new Color(0, 0, 0, 0.6f * fade), TextAlign.Center, FontFace.Bold);
        c.DrawText("LEVEL UP!", new Vector2(centre.X, centre.Y - size * 0.62f), size, Palette.Gold.WithAlpha(fade), TextAlign.Center, FontFace.Bold);
        // The caption lands on the card's own level line: a dark plate keeps the two texts apart.
        var captionSize = c.MeasureText(_caption, 50, FontFace.Bold);
        // Sized from the measured text, with 30 to spare at each side and 10 above and below, so
        // it also fits levels with more digits.
        c.FillRoundedRect(new Rect(centre.X - captionSize.X / 2 - 30, centre.Y + 160, captionSize.X + 60, captionSize.Y + 20), 18,
            Palette.PanelBack.WithAlpha(0.92f * fade));
        c.DrawText(_caption, new Vector2(centre.X, centre.Y + 170), 50, Color.White.WithAlpha(fade), TextAlign.Center, FontFace.Bold);
    }
}
