using System.Globalization;
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The umpire between the fighters: standing with both flags down, or raising the white or red flag
/// while one of the controller's flag objects (whiteWins, whiteWinsAll, redWins) is shown.
/// </summary>
public class UmpireDisplay : Component
{
    public SpriteRenderer idle;
    public SceneObject[] flags = Array.Empty<SceneObject>();

    protected override void LateTick() => Refresh();
    protected override void Begin() => Refresh();

    void Refresh()
    {
        if (idle == null) return;
        idle.Enabled = !AnyShown(flags);
    }

    /// <summary>True when one of the objects is shown (missing ones count as hidden).</summary>
    internal static bool AnyShown(SceneObject[] objects)
    {
        for (int i = 0; i < objects.Length; i++) if (objects[i] != null && objects[i].ActiveSelf) return true;
        return false;
    }
}

/// <summary>Shows its target while a watched object is shown (the score word follows the white flag).</summary>
public class ShowWhileActive : Component
{
    public SceneObject watched;
    public SceneObject target;

    protected override void Begin() => Refresh();
    protected override void LateTick() => Refresh();

    void Refresh()
    {
        if (target == null) return;
        bool on = watched != null && watched.ActiveSelf;
        if (target.ActiveSelf != on) target.SetActive(on);
    }
}

/// <summary>
/// The win panel's line under the rewards: what the balances will be once the rewards are collected
/// (and with the points doubled by the video), so a player sees what is paid before pressing Collect.
/// </summary>
public class WinBalanceLine : Component
{
    public GameManager gm;
    public TextLabel label;

    protected override void OnShown() => Refresh();
    protected override void Begin() => Refresh();

    void Refresh()
    {
        if (gm == null || label == null) return;
        var record = LoadSave.LoadCharacter(Game, 1);
        int points = Math.Max(0, gm.pointsLevelPickup);
        int gold = Math.Max(0, gm.flawlessPoints);
        label.Text = BalanceText(record.points, record.gold, points, gold);
    }

    /// <summary>"You will have 12 290 points and 12 gold (13 380 points with the video).", grouped as everywhere in the game.</summary>
    public static string BalanceText(int points, int gold, int addPoints, int addGold)
    {
        int after = CharacterData.Pay(points, addPoints);
        int doubled = CharacterData.Pay(after, addPoints);
        string line = $"You will have {NumberText.Grouped(after)} points and {NumberText.Grouped(CharacterData.Pay(gold, addGold))} gold";
        return addPoints > 0 ? line + $" ({NumberText.Grouped(doubled)} points with the video)." : line + ".";
    }
}

/// <summary>
/// Hides the on-screen controls while an outcome panel or the loading screen is up, so the panel's
/// buttons take the arrow keys, Tab and Enter (the joystick would take the directions otherwise).
/// </summary>
public class HideWhileShown : Component
{
    public SceneObject target;
    public SceneObject[] panels = Array.Empty<SceneObject>();

    protected override void Begin() => Refresh();
    protected override void LateTick() => Refresh();

    void Refresh()
    {
        if (target == null) return;
        bool any = UmpireDisplay.AnyShown(panels);
        if (target.ActiveSelf == any) target.SetActive(!any);
    }
}

/// <summary>The HUD's "Round 2 / 6" line under the round timer; rebuilt only when the round changes.</summary>
public class RoundIndicator : Component
{
    public GameManager gm;
    public TextLabel label;
    int _round = -1, _max = -1;

    protected override void LateTick()
    {
        if (gm == null || label == null) return;
        int max = gm.maxRounds < 3 ? 3 : gm.maxRounds;
        if (gm.roundCounter == _round && max == _max) return;
        _round = gm.roundCounter; _max = max;
        // Past the planned rounds (after a drawn final round) the bout goes on round by round.
        label.Text = _round <= _max
            ? "Round " + _round.ToString(CultureInfo.InvariantCulture) + " / " + _max.ToString(CultureInfo.InvariantCulture)
            : "Round " + _round.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The win panel's second button: after a completed rewarded video the bout's points are paid twice.
/// It stays greyed out while no video can be shown.
/// </summary>
public class DoubleRewardButton : Component, IVideoLoadListener, IVideoShowListener
{
    public const string Placement = "Rewarded_Android";
    public GameManager gm;
    public Button button;
    bool _loaded;

    protected override void Begin()
    {
        button ??= GetComponent<Button>();
        if (button != null) button.Interactable = false;
        Game.Videos?.Load(Placement, this);
    }

    public void ShowVideo()
    {
        if (!_loaded || Game.Videos == null) return;
        if (button != null) button.Interactable = false;
        Game.Videos.Show(Placement, this);
    }

    public void OnAdLoaded(string placement)
    {
        if (placement != Placement) return;
        _loaded = true;
        if (button != null) button.Interactable = true;
    }

    public void OnAdFailedToLoad(string placement, VideoLoadError error, string message) { }
    public void OnAdShowFailure(string placement, VideoShowError error, string message) { if (button != null) button.Interactable = _loaded; }
    public void OnAdShowStart(string placement) { }
    public void OnAdShowClick(string placement) { }

    public void OnAdShowComplete(string placement, VideoCompletionState state)
    {
        if (placement != Placement) return;
        if (state == VideoCompletionState.Completed) gm?.setLevelFinish(true);
        else if (button != null) button.Interactable = true;
    }
}

/// <summary>A slow spin for the loading screen's ring (real time: it also turns while the scene loads).</summary>
public class BoutLoadingSpinner : Component
{
    public FillImage ring;
    protected override void Tick()
    {
        if (ring == null) return;
        float t = (float)(Time.UnscaledTime % 1.2) / 1.2f;
        ring.FillAmount = 0.15f + 0.8f * MathF.Abs(MathF.Sin(t * MathF.PI));
    }
}

/// <summary>The textures of the bout's HUD, drawn once per running game.</summary>
public sealed class BoutTextures
{
    public Texture MarkerEmpty { get; private init; }
    public Texture MarkerWhite { get; private init; }
    public Texture MarkerRed { get; private init; }
    public Texture Belt { get; private init; }
    public Texture Star { get; private init; }

    public static BoutTextures Get(GameContext game)
    {
        var t = game.GetService<BoutTextures>();
        if (t != null) return t;
        t = new BoutTextures
        {
            MarkerEmpty = Disc("Bout/MarkerEmpty", new Color(1, 1, 1, 0.9f), new Color(0, 0, 0, 0.35f), ring: true),
            MarkerWhite = Disc("Bout/MarkerWhite", new Color(0.98f, 0.97f, 0.93f), new Color(0.78f, 0.76f, 0.7f), ring: false),
            MarkerRed = Disc("Bout/MarkerRed", new Color(0.93f, 0.2f, 0.16f), new Color(0.6f, 0.08f, 0.06f), ring: false),
            Belt = BeltTexture(),
            Star = StarTexture(),
        };
        game.SetService(t);
        return t;
    }

    static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    // A round point marker: an empty ring, or a filled disc lit from the top left.
    static Texture Disc(string name, Color rim, Color inner, bool ring)
    {
        const int n = 64;
        float r = n / 2f - 2f, c = n / 2f;
        return new Texture(name, n, n).Fill((x, y) =>
        {
            float dx = x + 0.5f - c, dy = y + 0.5f - c;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float outer = Cover(d - r);
            if (outer <= 0) return Color.Clear;
            if (ring)
            {
                float edge = Cover(d - r) * (1f - Cover(d - (r - 6f)));
                var col = Lerp(inner, rim, edge);
                return new Color(col.R, col.G, col.B, col.A * outer);
            }
            float light = Math.Clamp(1f - MathF.Sqrt((dx + r * 0.35f) * (dx + r * 0.35f) + (dy + r * 0.35f) * (dy + r * 0.35f)) / (1.6f * r), 0f, 1f);
            var fill = Lerp(inner, rim, 0.35f + 0.65f * light);
            float band = Cover(d - r) * (1f - Cover(d - (r - 3f)));
            fill = Lerp(fill, new Color(0, 0, 0, 1), band * 0.45f);
            return new Color(fill.R, fill.G, fill.B, outer);
        });
    }

    // A knotted belt in light grey, so the badge's tint gives it the belt colour.
    static Texture BeltTexture()
    {
        const int w = 160, h = 80;
        var tex = new Texture("Bout/Belt", w, h);
        var outline = new Color(0.25f, 0.25f, 0.25f, 1f);
        return tex.Fill((x, y) =>
        {
            float fx = x + 0.5f, fy = y + 0.5f;
            // the band across
            bool band = fy > 22 && fy < 42 && fx > 4 && fx < w - 4;
            // the knot in the middle
            float kx = fx - w / 2f, ky = fy - 32;
            bool knot = MathF.Abs(kx) < 16 && MathF.Abs(ky) < 16;
            // the two tails hanging down and out
            bool tail1 = Tail(fx, fy, w / 2f - 6, 40, -0.45f);
            bool tail2 = Tail(fx, fy, w / 2f + 6, 40, 0.45f);
            if (!(band || knot || tail1 || tail2)) return Color.Clear;
            float shade = 0.82f + 0.18f * (1f - Math.Abs(fy - 30) / 40f);
            if (knot) shade = 0.95f - 0.1f * (MathF.Abs(kx) + MathF.Abs(ky)) / 32f;
            bool edge = band && (fy < 24.5f || fy > 39.5f) && !knot && !tail1 && !tail2;
            if (edge) return outline;
            return new Color(shade, shade, shade, 1f);
        });
    }

    static bool Tail(float x, float y, float topX, float topY, float slope)
    {
        if (y < topY || y > topY + 34) return false;
        float cx = topX + (y - topY) * slope;
        return MathF.Abs(x - cx) < 7.5f;
    }

    static Texture StarTexture()
    {
        const int n = 96;
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? n * 0.47f : n * 0.2f;
            pts[i] = new Vector2(n / 2f + rr * MathF.Cos(a), n / 2f + 2 + rr * MathF.Sin(a));
        }
        var gold = Palette.Gold;
        var deep = new Color(0.85f, 0.5f, 0.08f);
        return new Texture("Bout/Star", n, n).Fill((x, y) =>
        {
            // 2×2 samples per pixel for a soft edge
            int inside = 0;
            for (int sy = 0; sy < 2; sy++)
                for (int sx = 0; sx < 2; sx++)
                    if (InPolygon(pts, new Vector2(x + 0.25f + sx * 0.5f, y + 0.25f + sy * 0.5f))) inside++;
            if (inside == 0) return Color.Clear;
            var c = Lerp(gold, deep, Math.Clamp(y / (float)n, 0, 1));
            return new Color(c.R, c.G, c.B, inside / 4f);
        });
    }

    static bool InPolygon(Vector2[] p, Vector2 q)
    {
        bool inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            if ((p[i].Y > q.Y) != (p[j].Y > q.Y) && q.X < (p[j].X - p[i].X) * (q.Y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X) inside = !inside;
        return inside;
    }

    static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>
/// The first bouts of a career teach as they go: how to strike when the first exchange begins, that
/// walking back blocks (and what the BLOCKS gauge counts) when the opponent first comes close, and that
/// a lost round loses the bout when the opponent first scores. Each hint is shown once, for a few
/// seconds of play, naming the keys or pad buttons of the device in the player's hands. Once a bout has
/// been fought to its end (won or lost) no more hints come.
/// </summary>
public class FirstBoutHints : Component
{
    public enum Hint { Strike = 0, Block = 1, LostRound = 2 }

    public GameManager gm;
    public SceneObject panel;
    public TextLabel text;
    public float ShowSeconds = 6f;
    /// <summary>The opponent this close (centre to centre) brings the block hint.</summary>
    public float BlockDistance = 3.2f;
    /// <summary>The block hint waits this long after the strike hint.</summary>
    public float Gap = 2.5f;

    bool _on;
    int _seen;
    float _left, _since;
    readonly List<Hint> _order = new(3);

    // The hints' words, made with the scene and again only when the device or a binding they name
    // has changed since (a binding changed is a new array in the bindings), so showing one builds no text.
    static readonly string[] NamedActions = { "up", "right", "down", "left", "action" };
    readonly object[] _madeFrom = new object[NamedActions.Length + 2];
    ControlNames.Device _madeFor = (ControlNames.Device)(-1);
    string _strike, _blockFacingRight, _blockFacingLeft;

    /// <summary>The hints in the order they were shown.</summary>
    public IReadOnlyList<Hint> Shown => _order;
    public bool Teaching => _on;
    public string Showing => panel != null && panel.ActiveSelf ? text?.Text : null;

    protected override void Begin()
    {
        var career = CareerService.Of(Game).Record;
        var record = LoadSave.LoadCharacter(Game, 1);
        _on = GetType() == typeof(FirstBoutHints) && career.BoutsWon + career.BoutsLost == 0 && record.char_level == 0;
        panel?.SetActive(false);
        if (_on) MakeTexts(ControlNames.Current(Game));
    }

    void MakeTexts(ControlNames.Device device)
    {
        var bindings = Game.Ui.Bindings;
        bool same = device == _madeFor && ReferenceEquals(_madeFrom[0], bindings) && ReferenceEquals(_madeFrom[1], bindings.PadOf("action"));
        for (int i = 0; same && i < NamedActions.Length; i++) same = ReferenceEquals(_madeFrom[i + 2], bindings.KeysOf(NamedActions[i]));
        if (same) return;
        _madeFor = device;
        _madeFrom[0] = bindings;
        _madeFrom[1] = bindings.PadOf("action");
        for (int i = 0; i < NamedActions.Length; i++) _madeFrom[i + 2] = bindings.KeysOf(NamedActions[i]);
        _strike = StrikeText(Game, device);
        _blockFacingRight = BlockText(Game, device, true);
        _blockFacingLeft = BlockText(Game, device, false);
    }

    protected override void Tick()
    {
        if (!_on || gm == null) return;
        float dt = Time.DeltaTime;
        _since += dt;
        if (_left > 0)
        {
            _left -= dt;
            if (_left <= 0) panel?.SetActive(false);
        }
        var device = ControlNames.Current(Game);
        bool fighting = gm.gameState == GameManager.GameState.FIGHT && !gm.holdFire;
        if (!Seen(Hint.LostRound) && gm.pointsAI >= 1) Show(Hint.LostRound, LostRoundText());
        else if (!Seen(Hint.Strike) && fighting) { MakeTexts(device); Show(Hint.Strike, _strike); }
        else if (Seen(Hint.Strike) && !Seen(Hint.Block) && fighting && _since >= Gap && OpponentNear())
        {
            MakeTexts(device);
            Show(Hint.Block, PlayerFacesRight() ? _blockFacingRight : _blockFacingLeft);
        }
    }

    bool Seen(Hint h) => (_seen & (1 << (int)h)) != 0;

    void Show(Hint h, string words)
    {
        _seen |= 1 << (int)h;
        _order.Add(h);
        _since = 0;
        _left = ShowSeconds;
        if (text != null) text.Text = words;
        panel?.SetActive(true);
    }

    bool OpponentNear()
    {
        var p = gm.player; var o = gm.ai_transform;
        return p != null && o != null && MathF.Abs(p.Position.X - o.Position.X) < BlockDistance;
    }

    bool PlayerFacesRight()
    {
        var jp = gm.player?.GetComponent<JoystickPlayer>();
        return jp == null || jp.Dir;
    }

    public static string StrikeText(GameContext game, ControlNames.Device device)
    {
        if (device == ControlNames.Device.Gamepad)
            return $"Strike! Punch: the stick up and toward your opponent · Kick: hold {ControlNames.PadButtons(game, "action")} and push toward · Sweep: the stick down.";
        string up = ControlNames.Direction(game, "up", device), toward = ControlNames.Direction(game, "right", device), down = ControlNames.Direction(game, "down", device);
        return $"Strike! Punch: {up} and {toward} together · Kick: hold {ControlNames.Keys(game, "action")} and press {toward} · Sweep: {down}.";
    }

    public static string BlockText(GameContext game, ControlNames.Device device, bool facingRight)
    {
        string away = device == ControlNames.Device.Gamepad ? "the stick " + (facingRight ? "left" : "right") : ControlNames.Direction(game, facingRight ? "left" : "right", device);
        return $"To block, walk away from your opponent ({away}). BLOCKS counts the blocks you have left.";
    }

    public static string LostRoundText() => "Three points win a round, and a lost round loses the bout: keep your guard up.";
}

/// <summary>
/// The round's last seconds are called: below ten seconds the timer turns red and "10 seconds!" shows for
/// a moment; when time runs out a "Time!" card shows before the outcome (the draw has its own card).
/// </summary>
public class TimeCall : Component
{
    public GameManager gm;
    public Fight_Timer timer;
    public SceneObject warning, timeCard;
    public float WarningSeconds = 1.6f, CardSeconds = 1.8f;

    bool _warned, _called;
    float _warningLeft, _cardLeft;
    Color _normal;
    bool _haveNormal;

    public bool Warned => _warned;
    public bool Called => _called;

    protected override void Begin()
    {
        warning?.SetActive(false);
        timeCard?.SetActive(false);
    }

    protected override void Tick()
    {
        if (gm == null || timer == null) return;
        float dt = Time.DeltaTime;
        float left = timer.getTimeLeft();
        var label = timer.uiText;
        if (label != null && !_haveNormal) { _normal = label.Color; _haveNormal = true; }
        if (left >= 10f && timer.canCount)
        {
            // a new round: the calls are ready again
            if (_warned && label != null) label.Color = _normal;
            _warned = false;
            _called = false;
        }
        if (!_warned && left < 10f && left > 0 && gm.gameState != GameManager.GameState.PAUSE)
        {
            _warned = true;
            _warningLeft = WarningSeconds;
            warning?.SetActive(true);
            if (label != null) label.Color = Palette.Accent;
        }
        if (!_called && timer.doOnce)
        {
            _called = true;
            _cardLeft = CardSeconds;
            warning?.SetActive(false);
            _warningLeft = 0;
            // the draw shows its own "Time over" card in the same place
            if (gm.timeOver == null || !gm.timeOver.ActiveSelf) timeCard?.SetActive(true);
        }
        if (_warningLeft > 0) { _warningLeft -= dt; if (_warningLeft <= 0) warning?.SetActive(false); }
        if (_cardLeft > 0) { _cardLeft -= dt; if (_cardLeft <= 0) timeCard?.SetActive(false); }
    }
}
