using System.Collections;
using System.Globalization;
using System.Numerics;
using Ippon.Engine;
using Move = MovesEnums.MovesEnum;

namespace Ippon.Game;

/// <summary>What the practice mat is set to; kept for the game's run, so a reload keeps the choice.</summary>
public sealed class PracticeSettings
{
    public enum Dummy { Stands = 0, Blocks = 1, Attacks = 2 }

    public Dummy Mode = Dummy.Stands;
    /// <summary>The opponent's level, 0 to 4 (shown as 1 to 5).</summary>
    public int Level;
    public bool ShowVolumes;
    /// <summary>The pace of the mat: 1, 0.5 or 0.25.</summary>
    public float Slow = 1f;

    public static readonly float[] Slows = { 1f, 0.5f, 0.25f };

    public static PracticeSettings Of(GameContext game)
    {
        var s = game.GetService<PracticeSettings>();
        if (s == null) { s = new PracticeSettings(); game.SetService(s); }
        return s;
    }

    public static string SlowText(float slow) => slow >= 1f ? "1×" : slow >= 0.5f ? "½×" : "¼×";
}

/// <summary>
/// "Practice": the player's fighter on the dojo's mat against a dummy that stands, blocks or attacks at
/// a chosen opponent level. No clock, no rounds, nothing written to the record or the career: a hit
/// is shown, both get up where they are, and the practice goes on. A switch draws the fighters' hit
/// volumes (red: fist and foot while they strike) and hurt volumes (blue), shows how many frames the
/// last technique took from the press to its strike and to the contact, and the input as the fighter
/// read it; the mat can run at ½ or ¼ of the speed.
/// </summary>
public static class PracticeScene
{
    public const string Name = "Practice";

    public static void Build(Scene scene)
    {
        var game = scene.Game;
        var content = game.Content;
        var settings = PracticeSettings.Of(game);

        var cam = scene.CreateObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.Background = new Color(0.1f, 0.08f, 0.07f);
        camera.MinViewWidth = 17.8f;
        var back = scene.CreateObject("Background");
        var r = back.AddComponent<SpriteRenderer>();
        r.Sprite = content.Load<Sprite>("Backgrounds/DojoHall");
        r.DrawSize = new Vector2(17.8f, 10f);
        r.SortingOrder = -30;

        var gm = scene.CreateObject("GameManager").AddComponent<PracticeManager>();
        gm.jsonLevelFile = content.Load<TextAsset>(GameData.LevelsPath);
        gm.jsonPointsFile = content.Load<TextAsset>(GameData.MovesPath);

        var umpire = scene.CreateObject("Umpire");
        umpire.LocalPosition = new Vector3(0, -2.0f, 0);
        umpire.LocalScale = new Vector3(0, 0, 1); // no umpire on the practice mat: the flags only mark who struck
        gm.whiteWins = BoutScene.UmpireFlag(umpire, "whiteWins", content.Load<Sprite>("Umpire/White"));
        gm.redWins = BoutScene.UmpireFlag(umpire, "redWins", content.Load<Sprite>("Umpire/Red"));

        var canvas = Ui.Canvas(scene, "Canvas");
        var hud = canvas.AddChild("HUD");
        Ui.Fill(hud);

        var controls = BoutScene.BuildFighters(scene, canvas, gm);
        var gauges = controls.FindChild("AttackBar");
        if (gauges != null)
        {
            gauges.SetParent(hud);
            // beside the practice panel
            var gr = gauges.GetComponent<UiRect>();
            if (gr != null) gr.Position = new Vector2(664, 24);
        }

        BuildPanel(hud, gm, settings);
        BuildReadout(hud, gm);

        var volumes = scene.CreateObject("Volumes").AddComponent<VolumeOverlay>();
        volumes.SortingOrder = 60;
        gm.volumes = volumes;

        // The pause button and menu of the bout: resume, main menu, controls, settings.
        BoutScene.BuildPauseMenu(canvas, gm, "practice", out _);
        UiLayers.Set(canvas.FindChild("PauseCorner"), UiLayer.Controls);
        UiLayers.Arrange(canvas);
    }

    static void BuildPanel(SceneObject hud, PracticeManager gm, PracticeSettings s)
    {
        var panel = Ui.Panel(hud, "PracticePanel", Ui.TopLeft, new Vector2(24, 18), new Vector2(620, 300), Palette.PanelBack, 20).Object;
        Ui.Label(panel, "Title", "Practice", Ui.TopLeft, new Vector2(22, 10), new Vector2(300, 60), 46, Palette.Gold, TextAlign.Left, FontFace.Bold);
        gm.hitsLabel = Ui.Label(panel, "Hits", "", Ui.TopLeft, new Vector2(300, 14), new Vector2(300, 50), 28, Palette.Paper, TextAlign.Right);
        Button Switch(string name, int row, Action click)
        {
            var b = Ui.Button(panel, name, "…", Ui.TopLeft, new Vector2(22 + (row % 2) * 296, 80 + (row / 2) * 72), new Vector2(280, 60), click, 28, secondary: true);
            b.Focusable = false;
            return b;
        }
        gm.dummyButton = Switch("Button_Dummy", 0, gm.NextDummy);
        gm.levelButton = Switch("Button_Level", 1, gm.NextDummyLevel);
        gm.slowButton = Switch("Button_Slow", 2, gm.NextSlow);
        gm.volumesButton = Switch("Button_Volumes", 3, gm.ToggleVolumes);
        gm.dummyButton.Shortcut = Key.B;
        gm.levelButton.Shortcut = Key.N;
        gm.slowButton.Shortcut = Key.M;
        gm.volumesButton.Shortcut = Key.V;
        Ui.Label(panel, "Keys", "B dummy · N level · M speed · V volumes · Esc menu", Ui.TopLeft, new Vector2(22, 236), new Vector2(580, 44), 24, Palette.Muted, TextAlign.Left);
    }

    static void BuildReadout(SceneObject hud, PracticeManager gm)
    {
        var box = Ui.Panel(hud, "Readout", Ui.TopRight, new Vector2(-146, 18), new Vector2(680, 190), new Color(0.04f, 0.06f, 0.1f, 0.88f), 18);
        box.OutlineColor = new Color(0.45f, 0.7f, 1f, 0.8f);
        box.OutlineThickness = 2;
        var technique = Ui.Label(box.Object, "Technique", "", Ui.TopLeft, new Vector2(16, 10), new Vector2(648, 100), 25, Palette.Paper, TextAlign.Left);
        technique.Wrap = true;
        technique.VAlign = TextVAlign.Top;
        var input = Ui.Label(box.Object, "Input", "", Ui.TopLeft, new Vector2(16, 114), new Vector2(648, 70), 23, Palette.Gold, TextAlign.Left);
        input.Wrap = true;
        input.VAlign = TextVAlign.Top;
        gm.readout = box.Object;
        gm.techniqueLabel = technique;
        gm.inputLabel = input;
    }
}

/// <summary>
/// The practice mat's controller: the bout's controller without its rules. Hits are counted and shown,
/// both fighters stand up where they are after a moment, and the bout state goes straight back to
/// fighting. Nothing is paid, saved or counted in the career.
/// </summary>
public class PracticeManager : GameManager
{
    public Button dummyButton, levelButton, slowButton, volumesButton;
    public TextLabel hitsLabel, techniqueLabel, inputLabel;
    public SceneObject readout;
    public VolumeOverlay volumes;
    /// <summary>How long a hit is shown before both get up.</summary>
    public float ResumeSeconds = 1.0f;

    public int PlayerHits { get; private set; }
    public int DummyHits { get; private set; }

    // the last technique: the frame of its press, of its first striking frame, of its contact
    Move _technique = Move.idle;
    long _pressFrame = -1, _liveFrame = -1, _contactFrame = -1;
    float _pressDistance, _contactDistance;
    Move _lastWanted = Move.idle;
    int _blockSparks;
    string _shownInput = "";

    public string TechniqueText => TechniqueLine();
    public string InputText => InputLine();
    public long FramesToLive => _liveFrame < 0 ? -1 : _liveFrame - _pressFrame;
    public long FramesToContact => _contactFrame < 0 ? -1 : _contactFrame - _pressFrame;

    PracticeSettings Settings => PracticeSettings.Of(Game);

    public override void JsonLoad()
    {
        base.JsonLoad();
        ai_level = Math.Clamp(Settings.Level, 0, 4);
        musicPlayer?.StopMusicPlayer();
    }

    public override IEnumerator ShowRoundText()
    {
        yield break;
    }

    protected override void LateTick()
    {
        if (ai_transform == null) return;
        var dummy = ai_transform.GetComponent<AI>();
        if (dummy != null && Settings.Mode != PracticeSettings.Dummy.Attacks)
        {
            // The dummy stays where it is and never strikes.
            dummy.speed = 0;
            dummy.nextAttackTime = float.MaxValue;
            dummy.standing = 0;
        }
        // Only an attacking dummy can score (a standing one may still swing round to face the player).
        var dummyHit = ai_transform.GetComponent<Hit>();
        if (dummyHit != null) dummyHit.Enabled = Settings.Mode == PracticeSettings.Dummy.Attacks;
        // A blocking dummy: every contact meets a guard (the same rule as the player's block).
        if (Settings.Mode == PracticeSettings.Dummy.Blocks && gameState == GameState.FIGHT) playerIsBlocking = true;
        var assist = FindComponent<GameSpeedAssist>();
        if (assist != null) assist.SceneFactor = Settings.Slow;
        if (volumes != null) volumes.Enabled = Settings.ShowVolumes;
        readout?.SetActive(Settings.ShowVolumes);
        FollowTechnique();
        Refresh();
    }

    static bool IsTechnique(Move m) => m is not (Move.idle or Move.walk or Move.walk_left or Move.walk_right or Move.bow);

    void FollowTechnique()
    {
        var jp = player?.GetComponent<JoystickPlayer>();
        var rig = player?.GetComponent<FighterRig>();
        if (jp == null || rig == null) return;
        long now = Time.FrameCount;
        var wanted = jp.WantedMove;
        if (wanted != _lastWanted && IsTechnique(wanted))
        {
            _technique = wanted;
            _pressFrame = now;
            _liveFrame = _contactFrame = -1;
            _pressDistance = Distance();
        }
        _lastWanted = wanted;
        if (_pressFrame >= 0 && _liveFrame < 0 && ((rig.FistCollider?.Enabled ?? false) || (rig.FootCollider?.Enabled ?? false))) _liveFrame = now;
        var feel = ImpactFeel.Of(this);
        int sparks = feel?.BlockSparks ?? 0;
        if (sparks != _blockSparks)
        {
            _blockSparks = sparks;
            if (_pressFrame >= 0 && _contactFrame < 0 && _liveFrame >= 0) Contact();
        }
    }

    float Distance() => player != null && ai_transform != null ? MathF.Abs(player.Position.X - ai_transform.Position.X) : 0;

    void Contact()
    {
        _contactFrame = Time.FrameCount;
        _contactDistance = Distance();
    }

    void Refresh()
    {
        var s = Settings;
        SetCaption(dummyButton, "Dummy: " + s.Mode.ToString().ToLowerInvariant() + " (B)");
        SetCaption(levelButton, "Level " + (s.Level + 1).ToString(CultureInfo.InvariantCulture) + " of 5 (N)");
        SetCaption(slowButton, "Speed " + PracticeSettings.SlowText(s.Slow) + " (M)");
        SetCaption(volumesButton, "Volumes: " + (s.ShowVolumes ? "on" : "off") + " (V)");
        if (hitsLabel != null)
        {
            string hits = $"You {PlayerHits} · dummy {DummyHits}";
            if (hitsLabel.Text != hits) hitsLabel.Text = hits;
        }
        if (!s.ShowVolumes) return;
        if (techniqueLabel != null)
        {
            string t = TechniqueLine();
            if (techniqueLabel.Text != t) techniqueLabel.Text = t;
        }
        if (inputLabel != null)
        {
            string i = InputLine();
            if (i != _shownInput) { _shownInput = i; inputLabel.Text = i; }
        }
    }

    static void SetCaption(Button b, string text)
    {
        var l = b == null ? null : Ui.Caption(b);
        if (l != null && l.Text != text) l.Text = text;
    }

    static string Ms(long frames) => (frames * 1000 / 300).ToString(CultureInfo.InvariantCulture) + " ms";

    string TechniqueLine()
    {
        if (_pressFrame < 0) return "Last technique: none yet";
        var c = CultureInfo.InvariantCulture;
        string line = $"{_technique}: pressed at {_pressDistance.ToString("0.00", c)} m";
        line += _liveFrame < 0 ? " · not striking yet" : $" · strikes after {FramesToLive} frames ({Ms(FramesToLive)})";
        if (_contactFrame >= 0) line += $" · contact after {FramesToContact} frames ({Ms(FramesToContact)}) at {_contactDistance.ToString("0.00", c)} m";
        else if (_liveFrame >= 0) line += " · no contact";
        return line;
    }

    string InputLine()
    {
        var jp = player?.GetComponent<JoystickPlayer>();
        if (jp == null) return "";
        var stick = jp.variableJoystick;
        var c = CultureInfo.InvariantCulture;
        float h = stick?.Horizontal ?? 0, v = stick?.Vertical ?? 0;
        return $"Input: stick {h.ToString("+0.00;-0.00", c)} {v.ToString("+0.00;-0.00", c)} · ACTION {(jp.ActionButtonHeld ? "held" : "up")} · move {jp.CurrentMove} → {jp.WantedMove} · facing {(jp.Dir ? "right" : "left")}";
    }

    // ---- the switches ----

    public void NextDummy()
    {
        var s = Settings;
        s.Mode = (PracticeSettings.Dummy)(((int)s.Mode + 1) % 3);
        // The dummy's pace and strikes come from its level at the start: the mat is set up again.
        Game.Scenes.Load(PracticeScene.Name);
    }

    public void NextDummyLevel()
    {
        var s = Settings;
        s.Level = (s.Level + 1) % 5;
        Game.Scenes.Load(PracticeScene.Name);
    }

    public void NextSlow()
    {
        var s = Settings;
        int i = Array.IndexOf(PracticeSettings.Slows, s.Slow);
        s.Slow = PracticeSettings.Slows[(i + 1) % PracticeSettings.Slows.Length];
    }

    public void ToggleVolumes() => Settings.ShowVolumes = !Settings.ShowVolumes;

    // ---- the bout's rules, replaced ----

    public override void SetUmpirePoints(SceneObject obj)
    {
        HideAllUmpire();
        if (obj != null && obj.Name == "Player")
        {
            PlayerHits++;
            whiteWins?.SetActive(true);
            if (_pressFrame >= 0 && _contactFrame < 0) Contact();
        }
        else
        {
            DummyHits++;
            redWins?.SetActive(true);
        }
        StartSequence(PauseGame(ResumeSeconds, PauseState.SCOREDPOINT));
    }

    public override IEnumerator PauseGame(float pauseTime, PauseState pauseState)
    {
        gameState = GameState.PAUSE;
        yield return new WaitSeconds(pauseTime);
        HideAllUmpire();
        // Both get up where they are and go on.
        foreach (var f in new[] { player, ai, ai2 })
        {
            var a = f?.GetComponent<Animator>();
            if (a == null || !f.ActiveInHierarchy) continue;
            a.ResetAllTriggers();
            a.Play("idle");
        }
        playerUnderAttack = false;
        gameState = GameState.FIGHT;
    }

    public override void AddGold(int goldToAdd) { }
    public override void AddBonus(int points) { }
    public override void GameOver() { }
    public override void GameWon() { }
    public override void TimeOut() { }
}

/// <summary>
/// Draws the fighters' volumes over them: hurt volumes (head, body, legs) in blue, the guarding hand in
/// grey, fist and foot in red while they strike (faint while they do not).
/// </summary>
public sealed class VolumeOverlay : Renderer2D
{
    static readonly Color Hurt = new(0.35f, 0.7f, 1f, 0.9f), HurtFill = new(0.35f, 0.7f, 1f, 0.18f);
    static readonly Color Strike = new(1f, 0.25f, 0.2f, 0.95f), StrikeFill = new(1f, 0.25f, 0.2f, 0.3f);
    static readonly Color Idle = new(1f, 1f, 1f, 0.3f);

    public override void Draw(ICanvas c)
    {
        var rigs = Scene.FindComponents<FighterRig>();
        for (int i = 0; i < rigs.Count; i++)
        {
            var rig = rigs[i];
            if (!rig.Object.ActiveInHierarchy) continue;
            Shape(c, rig.HeadVolume, Hurt, HurtFill);
            Shape(c, rig.TorsoVolume, Hurt, HurtFill);
            Shape(c, rig.FrontLegVolume, Hurt, HurtFill);
            Shape(c, rig.RearLegVolume, Hurt, HurtFill);
            Shape(c, rig.HandVolume, Idle, Color.Clear);
            Shape(c, rig.FistVolume, Strike, StrikeFill);
            Shape(c, rig.FootVolume, Strike, StrikeFill);
            // the fighter's centre, from which spacing is measured
            var p = rig.Object.Position;
            c.Line(new Vector2(p.X, FighterBuild.Floor - 0.1f), new Vector2(p.X, FighterBuild.Floor + 0.25f), 0.04f, Idle);
        }
    }

    static void Shape(ICanvas c, SceneObject volume, Color line, Color fill)
    {
        var col = volume?.GetComponent<Collider2D>();
        if (col == null) return;
        if (!col.Enabled) { line = Idle.WithAlpha(0.18f); fill = Color.Clear; }
        var m = volume.WorldMatrix;
        if (col is CircleCollider2D circle)
        {
            var centre = Vector2.Transform(col.Offset, m);
            if (fill.A > 0) c.FillCircle(centre, circle.Radius, fill);
            c.StrokeCircle(centre, circle.Radius, 0.035f, line);
        }
        else if (col is BoxCollider2D box)
        {
            var h = box.Size * 0.5f;
            Span<Vector2> q = stackalloc Vector2[4];
            q[0] = Vector2.Transform(col.Offset + new Vector2(-h.X, -h.Y), m);
            q[1] = Vector2.Transform(col.Offset + new Vector2(h.X, -h.Y), m);
            q[2] = Vector2.Transform(col.Offset + new Vector2(h.X, h.Y), m);
            q[3] = Vector2.Transform(col.Offset + new Vector2(-h.X, h.Y), m);
            if (fill.A > 0) c.FillPolygon(q, fill);
            for (int k = 0; k < 4; k++) c.Line(q[k], q[(k + 1) % 4], 0.035f, line);
        }
    }
}
