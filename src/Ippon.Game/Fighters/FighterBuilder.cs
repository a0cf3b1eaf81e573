using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// Builds the fighters of a bout or sparring drill (the player's fighter "Player" and the computer
/// opponents), their on-screen control panels, the attack bar and the in-game control-scheme panel.
/// A fighter is one object with its rigid body, skeleton drawing, animation state machine, hit boxes
/// and controller, and child objects for its hit volumes: "Head", "Torso", two "Leg", a guard "Hand"
/// that never scores, and the striking "Fist" and "Foot", which the animation carries and switches
/// live only while a technique strikes.
/// </summary>
public static class FighterBuilder
{
    /// <summary>Walking speed of the player's fighter before its belt bonus (units per second).</summary>
    public const float PlayerSpeed = 2.0f;
    /// <summary>
    /// Chance of the opponent's pause per frame: 1 in this many. At 300 frames per second a pause
    /// starts on average every 4 seconds of fighting.
    /// </summary>
    public const int OpponentStanding = 1200;
    /// <summary>The opponent's speed, cooldown and turning delay before its level sets them.</summary>
    public const float OpponentSpeed = 1.5f, OpponentTurnSeconds = 0.8f;

    sealed class Shared
    {
        public FighterAnimations.Library Clips;
        public AnimatorController PlayerMachine, OpponentMachine;
        public SceneObject Spark, Pow;
    }

    static Shared For(Scene scene)
    {
        var game = scene.Game;
        var s = game.GetService<Shared>();
        if (s == null)
        {
            s = new Shared { Clips = FighterAnimations.MakeLibrary() };
            s.PlayerMachine = FighterAnimations.Player(s.Clips);
            s.OpponentMachine = FighterAnimations.Opponent(s.Clips);
            game.SetService(s);
        }
        // The effect templates live under an inactive holder in each scene; copies appear at the root.
        var holder = scene.FindObject("FxTemplates", true);
        if (holder == null || holder.Scene != scene)
        {
            holder = scene.CreateObject("FxTemplates");
            holder.SetActive(false);
            s.Spark = Effect(holder, "HitSpark", HitEffect.Kind.Spark, 0.32f, game.Content.Load<AudioClip>("Sounds/Punch"));
            s.Spark.GetComponent<HitEffect>().KickSound = game.Content.Load<AudioClip>("Sounds/Kick");
            s.Pow = Effect(holder, "HitPow", HitEffect.Kind.Pow, 0.6f, null);
            var blockSpark = Effect(holder, "BlockSpark", HitEffect.Kind.Block, ImpactFeel.BlockSparkSeconds, null);
            HitEffect.KeepCopy(scene, s.Spark);
            HitEffect.KeepCopy(scene, s.Pow);
            HitEffect.KeepCopy(scene, blockSpark);
            // How contacts look (hit stop, flash, shake, knock-back, blocks), the fighters' bodies, and
            // the game-speed assist of every scene with fighters (bouts, gradings, practice).
            var feel = scene.CreateObject("Impact");
            feel.AddComponent<ImpactFeel>().BlockSparkTemplate = blockSpark;
            feel.AddComponent<BodySpacing>();
            feel.AddComponent<GameSpeedAssist>();
        }
        else
        {
            s.Spark = holder.FindChild("HitSpark");
            s.Pow = holder.FindChild("HitPow");
        }
        return s;
    }

    static SceneObject Effect(SceneObject holder, string name, HitEffect.Kind kind, float life, AudioClip sound)
    {
        var o = holder.AddChild(name);
        var fx = o.AddComponent<HitEffect>();
        fx.Style = kind; fx.LifeSeconds = life; fx.Sound = sound; fx.SortingOrder = 40;
        return o;
    }

    static AudioClip Clip(Scene scene, string path) => scene.Game.Content.Load<AudioClip>(path);

    /// <summary>The body shared by both kinds of fighter: drawing, skeleton, body, animator, volumes, hit boxes.</summary>
    static (SceneObject Obj, FighterRig Rig, Hit Hit) Body(Scene scene, string name, FighterLook look, float mirror, AnimatorController machine, Vector3 at)
    {
        var o = scene.CreateObject(name);
        o.LocalPosition = at;
        var drawing = o.AddComponent<SpriteRenderer>();
        drawing.SortingOrder = 10;
        var rig = new FighterRig { Mirror = mirror };
        rig.SetLook(look);
        o.AddComponent(rig);
        drawing.Sprite = rig.MakeSprite();
        var rb = o.AddComponent<Rigidbody2D>();
        rb.Kind = BodyKind.Dynamic; rb.GravityScale = 0; rb.FreezeRotation = true; rb.Mass = 70;
        var anim = o.AddComponent<Animator>();
        anim.Controller = machine;
        var block = o.AddComponent<AudioSource>();
        block.Clip = Clip(scene, "Sounds/Block");
        block.Volume = 0.9f;

        float k = look.Scale, w = look.Width;
        rig.HeadVolume = Volume(o, "Head", new CircleCollider2D { Radius = 0.3f * k });
        rig.TorsoVolume = Volume(o, "Torso", new BoxCollider2D { Size = new Vector2(0.5f * w, 0.92f * k) });
        rig.FrontLegVolume = Volume(o, "Leg", new BoxCollider2D { Size = new Vector2(0.86f * k, 0.24f * w) });
        rig.RearLegVolume = Volume(o, "Leg", new BoxCollider2D { Size = new Vector2(0.86f * k, 0.24f * w) });
        rig.HandVolume = Volume(o, "Hand", new CircleCollider2D { Radius = 0.12f });
        var fist = new CircleCollider2D { Radius = 0.15f };
        var foot = new CircleCollider2D { Radius = 0.17f };
        rig.FistVolume = Volume(o, "Fist", fist);
        rig.FootVolume = Volume(o, "Foot", foot);
        fist.Enabled = false; foot.Enabled = false;
        rig.FistCollider = fist; rig.FootCollider = foot;

        var shared = For(scene);
        var hit = o.AddComponent<Hit>();
        hit.fallSounds = new[] { Clip(scene, "Sounds/Fall") };
        hit.ouchSounds = new[] { Clip(scene, "Sounds/Ouch") };
        hit.kiaiSounds = new[] { Clip(scene, "Sounds/Kiai1"), Clip(scene, "Sounds/Kiai2"), Clip(scene, "Sounds/Kiai3") };
        hit.ColliderFist = fist;
        hit.ColliderFoot = foot;
        hit.hitParticle = shared.Spark;
        hit.powParticle = shared.Pow;
        rig.SetPose(FighterPose.Guard);
        return (o, rig, hit);
    }

    /// <summary>
    /// Volume layers: the body volumes of two fighters never meet each other (fighters brushing past
    /// each other are no attack); striking volumes meet bodies and everything else in the scene.
    /// </summary>
    public const int BodyLayer = 1 << 8, StrikeLayer = 1 << 9;

    static SceneObject Volume(SceneObject fighter, string name, Collider2D collider)
    {
        var v = fighter.AddChild(name);
        collider.IsTrigger = true;
        bool strike = name == "Fist" || name == "Foot";
        collider.Layer = strike ? StrikeLayer : BodyLayer;
        collider.Mask = strike ? ~StrikeLayer : ~BodyLayer;
        v.AddComponent(collider);
        return v;
    }

    /// <summary>
    /// The player's fighter "Player" at (-6, 0, 0), facing right: white gi, the belt of the record's
    /// level, the player controller, hit boxes, the floating bout-points text and the demo pilot
    /// (switched on by the run option "autoplay").
    /// </summary>
    public static SceneObject BuildPlayer(Scene scene, GameManager gm)
    {
        var shared = For(scene);
        var (o, rig, hit) = Body(scene, "Player", FighterLook.Player(), 1f, shared.PlayerMachine, new Vector3(-6, 0, 0));
        rig.BeltFromPlayerLevel = true;
        var jp = o.AddComponent<JoystickPlayer>();
        jp.speed = PlayerSpeed;
        jp.rb = o.GetComponent<Rigidbody2D>();
        jp.animator = o.GetComponent<Animator>();
        jp.clip = Clip(scene, "Sounds/Whoosh");
        jp.sumersolt_sound = new[] { Clip(scene, "Sounds/SomersaultForward"), Clip(scene, "Sounds/SomersaultBack") };
        jp.gm = gm;

        var text = scene.CreateObject("PointsText");
        var label = text.AddComponent<RichTextLabel>();
        label.FontSize = 0.75f; label.Face = FontFace.Bold; label.Color = Palette.Gold; label.Text = "0";
        label.ShadowColor = new Color(0, 0, 0, 0.7f);
        text.SetActive(false);
        hit.pointsText = label;

        var pilot = o.AddComponent<FighterPilot>();
        pilot.player = jp;
        pilot.Enabled = scene.Game.Options.ContainsKey("autoplay");
        if (gm != null) gm.player = o;
        return o;
    }

    /// <summary>
    /// A computer opponent at (6, 0, 0), facing left, red gi; <paramref name="look"/> 0 is a stocky
    /// fighter with a headband, 1 a tall one with a topknot. Inactive until the match controller
    /// activates it.
    /// </summary>
    public static SceneObject BuildOpponent(Scene scene, string name, int look)
    {
        var shared = For(scene);
        var (o, rig, hit) = Body(scene, name, FighterLook.Opponent(look), -1f, shared.OpponentMachine, new Vector3(6, 0, 0));
        rig.BeltFromPlayerLevel = false;
        var ai = o.AddComponent<AI>();
        ai.animator = o.GetComponent<Animator>();
        ai.rb = o.GetComponent<Rigidbody2D>();
        ai.speed = OpponentSpeed;
        ai.turnSpeed = OpponentTurnSeconds;
        ai.dir = false;
        ai.standing = OpponentStanding;
        ai.clip = Clip(scene, "Sounds/Whoosh");
        ai.playerTransform = scene.FindObject("Player", true);
        o.SetActive(false);
        return o;
    }

    // ==================================================================================
    // Control panels
    // ==================================================================================

    /// <summary>Keys and gamepad buttons of the technique buttons (the action button uses "action": Space / J / pad A).</summary>
    static readonly (string Action, Key Key, PadButton Pad, string KeyText, string PadText)[] TechniqueKeys =
    {
        ("gyaku", Key.K, PadButton.West, "K", "X"),
        ("yokojodan", Key.L, PadButton.North, "L", "Y"),
    };

    /// <summary>The keys and pad buttons of the technique buttons (K / pad X, L / pad Y).</summary>
    public static void BindTechniqueKeys(GameContext game)
    {
        foreach (var (action, key, pad, _, _) in TechniqueKeys)
        {
            game.Ui.Bindings.SetKeys(action, key);
            game.Ui.Bindings.SetPad(action, pad);
        }
    }

    /// <summary>
    /// The two control layouts under <paramref name="canvas"/>, both inactive: each has the joystick
    /// (bottom left) and the action button (bottom right); the easy layout adds buttons for the middle
    /// punch and the high side kick, which its joystick cannot play. Also places the attack bar beside
    /// the player's side of the HUD. The player's joysticks are the easy one, then the hard one.
    /// </summary>
    public static (SceneObject easy, SceneObject hard) BuildControlPanels(SceneObject canvas, JoystickPlayer player)
    {
        BindTechniqueKeys(canvas.Scene.Game);
        var easy = Panel(canvas, "Controls_Easy", player, true);
        var hard = Panel(canvas, "Controls_Hard", player, false);
        player.joysticks = new List<OnScreenJoystick> { easy.GetComponentInChildren<OnScreenJoystick>(true), hard.GetComponentInChildren<OnScreenJoystick>(true) };
        player.variableJoystick = player.joysticks[0];
        BuildAttackBar(canvas, player);
        easy.SetActive(false);
        hard.SetActive(false);
        // Controls draw under every card and panel of the scene, whichever was made first.
        UiLayers.Set(easy, UiLayer.Controls);
        UiLayers.Set(hard, UiLayer.Controls);
        var top = UiLayers.TopUnderCanvas(easy);
        var ui = top?.Parent;
        if (ui != null && ui.GetComponent<UiLayerOrder>() == null) ui.AddComponent<UiLayerOrder>();
        return (easy, hard);
    }

    static SceneObject Panel(SceneObject canvas, string name, JoystickPlayer player, bool easy)
    {
        var panel = canvas.AddChild(name);
        Ui.Fill(panel);
        var cp = panel.AddComponent<ControlPanel>();
        cp.player = player;
        cp.Easy = easy;

        var stickObj = Ui.Node(panel, "Joystick", Ui.BottomLeft, new Vector2(70, -60), new Vector2(330, 330));
        var stick = stickObj.AddComponent<OnScreenJoystick>();
        stick.BaseColor = new Color(0.1f, 0.08f, 0.1f, 0.35f);
        stick.HandleColor = new Color(0.97f, 0.94f, 0.86f, 0.75f);
        Ui.Label(panel, "JoystickKeys", "arrows / WASD · d-pad", Ui.BottomLeft, new Vector2(70, -18), new Vector2(330, 34), 24, Palette.Paper.WithAlpha(0.8f));

        var action = HoldButton(panel, "ActionButton", "ACTION", "J / SPACE · pad A", Ui.BottomRight, new Vector2(-70, -70), new Vector2(230, 230),
            115, "action", Palette.Accent, player.SetActionButton);
        cp.actionButton = action;
        cp.joystick = stick;

        if (easy)
        {
            var gyaku = HoldButton(panel, "GyakuButton", "GYAKU ZUKI", "K · pad X", Ui.BottomRight, new Vector2(-330, -170), new Vector2(230, 110),
                26, "gyaku", Palette.Secondary, player.SetActionGyaku);
            var yoko = HoldButton(panel, "YokoJodanButton", "YOKO JODAN", "L · pad Y", Ui.BottomRight, new Vector2(-330, -40), new Vector2(230, 110),
                26, "yokojodan", Palette.Secondary, player.SetActionYokoJodan);
            cp.techniqueButtons.Add(gyaku); cp.techniqueSlots.Add(4);
            cp.techniqueButtons.Add(yoko); cp.techniqueSlots.Add(5);
        }
        var hint = easy
            ? "Punch: up + toward · Kick: hold ACTION + toward · Sweep: down · Low kick: down + toward"
            : "Chudan: down + back · Yoko jodan: down + toward · Low kick: ACTION + down + toward";
        cp.hint = Ui.Label(panel, "Hint", hint, Ui.Bottom, new Vector2(0, -14), new Vector2(1000, 34), 22, Palette.Paper.WithAlpha(0.72f));
        return panel;
    }

    static Button HoldButton(SceneObject parent, string name, string caption, string keys, Vector2 anchor, Vector2 pos, Vector2 size,
        float radius, string holdAction, Color color, Action<bool> press)
    {
        var b = Ui.Button(parent, name, caption, anchor, pos, size, null, size.Y > 150 ? 44 : 30);
        b.Normal = color.WithAlpha(0.82f); b.Hover = color.Scaled(1.15f).WithAlpha(0.9f); b.Pressed = color.Scaled(0.7f);
        b.CornerRadius = radius;
        b.HoldAction = holdAction;
        b.Focusable = false;
        b.PressedDown += () => press(true);
        b.ReleasedUp += () => press(false);
        var capRect = b.Object.FindChild("Text")?.GetComponent<UiRect>();
        if (capRect != null) { capRect.AnchorMin = new Vector2(0, 0); capRect.AnchorMax = new Vector2(1, 0.72f); capRect.Position = Vector2.Zero; capRect.Size = Vector2.Zero; }
        var k = b.Object.AddChild("Keys");
        var r = Ui.Fill(k);
        r.AnchorMin = new Vector2(0, 0.62f); r.AnchorMax = new Vector2(1, 0.95f);
        var l = k.AddComponent<TextLabel>();
        l.Text = keys; l.FontSize = size.Y > 150 ? 24 : 20; l.Color = new Color(1, 1, 1, 0.85f);
        return b;
    }

    /// <summary>The block gauge and the attack gauge below the player's side of the HUD.</summary>
    public static AttackBar BuildAttackBar(SceneObject canvas, JoystickPlayer player)
    {
        var root = Ui.Node(canvas, "AttackBar", Ui.TopLeft, new Vector2(150, 168), new Vector2(420, 86));
        var back = root.AddComponent<Panel>();
        back.Color = new Color(0.08f, 0.07f, 0.09f, 0.65f); back.CornerRadius = 14;
        back.RaycastTarget = false;
        FillImage Gauge(string name, string caption, float y, Color color)
        {
            Ui.Label(root, name + "Caption", caption, Ui.TopLeft, new Vector2(14, y), new Vector2(110, 30), 22, Palette.Paper, TextAlign.Left, FontFace.Bold);
            var g = Ui.Node(root, name, Ui.TopLeft, new Vector2(128, y + 5), new Vector2(276, 22));
            var f = g.AddComponent<FillImage>();
            f.Color = color; f.BackColor = new Color(1, 1, 1, 0.12f); f.CornerRadius = 10; f.RaycastTarget = false;
            return f;
        }
        var bar = root.AddComponent<AttackBar>();
        bar.player = player;
        bar.HealthBar = Gauge("BlockGauge", "BLOCKS", 10, new Color(0.35f, 0.7f, 1f));
        bar.AttackImage = Gauge("AttackGauge", "ATTACK", 46, Palette.Gold);
        // What the gauges mean, on the gauges: a newcomer reads them without a manual.
        GaugeNote(bar.HealthBar.Object, "walk back to block");
        GaugeNote(bar.AttackImage.Object, "recharges after a strike");
        return bar;
    }

    static void GaugeNote(SceneObject gauge, string text)
    {
        var n = gauge.AddChild("Note");
        Ui.Fill(n);
        var l = n.AddComponent<TextLabel>();
        // light with a dark shadow: it reads on the bright fill and on the dark track of an empty gauge alike
        l.Text = text; l.FontSize = 17; l.Color = new Color(1f, 1f, 1f, 0.92f);
        l.ShadowColor = new Color(0, 0, 0, 0.85f);
    }

    /// <summary>
    /// The in-game control-scheme panel (for the bout's pause menu), inactive: two cards, easy and hard.
    /// A choice is stored at once and used from the next bout; the panel then closes.
    /// </summary>
    public static SceneObject BuildControlsChooser(SceneObject parent)
    {
        var panelWidget = Ui.Panel(parent, "ChooseControlsIngame", Ui.Center, Vector2.Zero, new Vector2(1100, 620));
        var panel = panelWidget.Object;
        var chooser = panel.AddComponent<ChooseControlsIngame>();
        Ui.Label(panel, "Title", "Controls", Ui.Top, new Vector2(0, 30), new Vector2(900, 70), 56, Palette.Paper, TextAlign.Center, FontFace.Bold);
        Ui.Label(panel, "Note", "The new controls are used from the next bout on.", Ui.Top, new Vector2(0, 100), new Vector2(900, 40), 28, Palette.Muted);
        ControlsCard.Build(panel, "EasyCard", true, new Vector2(-260, 40), new Vector2(480, 360), () => chooser.SetControler(1), 0.8f);
        ControlsCard.Build(panel, "HardCard", false, new Vector2(260, 40), new Vector2(480, 360), () => chooser.SetControler(2), 0.8f);
        Ui.Button(panel, "Close", "Close", Ui.Bottom, new Vector2(0, -24), new Vector2(240, 70), () => panel.SetActive(false), 32, secondary: true);
        panel.SetActive(false);
        return panel;
    }
}
