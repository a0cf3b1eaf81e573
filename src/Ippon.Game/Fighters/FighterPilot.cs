using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The demo pilot ("--autoplay"): plays the player's fighter through the same on-screen joystick and
/// buttons a person uses. Its plan: close in, attack when in reach and the attack gauge is full, walk
/// backwards to block when the opponent strikes, and face the opponent again with a punch when it
/// gets behind. When a bout ends it presses the panel buttons a player would (collect, retry).
///
/// Reaction-limited ("--autoplay=human"): it plays as a person would. It decides only on what the
/// screen showed a reaction time ago (drawn anew for each decision, <see cref="ReactionSeconds"/> ±
/// <see cref="ReactionSpreadSeconds"/>), holds every press at least <see cref="MinHoldSeconds"/>, waits
/// to see what a technique did before the next one, and never looks at the opponent's cooldown, its
/// next move or the game's random numbers.
/// </summary>
public sealed class FighterPilot : Component
{
    public JoystickPlayer player;
    /// <summary>Seconds between the end panel appearing and the pilot pressing its button.</summary>
    public float PanelDelaySeconds = 1.5f;

    /// <summary>Plays as a person would: late by a reaction time, with presses no shorter than a person's.</summary>
    public bool ReactionLimited;
    /// <summary>The mean reaction time of the reaction-limited mode, and how far one decision's may differ from it.</summary>
    public float ReactionSeconds = 0.22f, ReactionSpreadSeconds = 0.04f;
    /// <summary>The shortest press of the reaction-limited mode.</summary>
    public float MinHoldSeconds = 0.08f;
    /// <summary>How far outside the opponent's reach the reaction-limited mode stops to let a walking opponent come in.</summary>
    public float ReachMargin = 0.7f;

    /// <summary>The run options that switch the reaction-limited mode on and set its reaction time.</summary>
    public const string HumanOption = "human", ReactionOption = "reaction", ReactionSpreadOption = "reaction_spread";

    /// <summary>What the screen has shown; the reaction-limited mode decides on what it showed a reaction time ago.</summary>
    public PilotEyes Eyes => _eyes ??= new PilotEyes();
    PilotEyes _eyes;
    /// <summary>The sight the last decision was made on.</summary>
    public PilotEyes.Sight Seen { get; private set; }
    /// <summary>Seconds between what the last decision saw and the moment it was made.</summary>
    public float LastReaction { get; private set; }
    float _lastPress = float.NegativeInfinity;

    OnScreenJoystick _stick;
    Button _action;
    ControlPanel _panel;
    Vector2 _axes;
    bool _holdAction;
    Button _technique;          // a technique button of the easy panel held for this plan
    Button _heldTechnique;
    float _until;
    float _panelSeen = -1;

    static readonly string[] Attacks = { "ashibarai", "zukijodan", "yoko_shudan", "jumplow", "zukichudan", "yoko_jodan", "roundhouse", "somersault", "maetobigeri" };

    GameRandom _dice;

    public string Intent { get; private set; } = "wait";

    protected override void Begin()
    {
        // The run option "autoplay=human" asks for the reaction-limited mode; "reaction" and
        // "reaction_spread" (seconds) change its reaction time.
        var options = Game.Options;
        if (options.TryGetValue("autoplay", out var mode) && mode == HumanOption) ReactionLimited = true;
        ReactionSeconds = Seconds(options, ReactionOption, ReactionSeconds);
        ReactionSpreadSeconds = Math.Min(ReactionSeconds, Seconds(options, ReactionSpreadOption, ReactionSpreadSeconds));
    }

    float Seconds(Dictionary<string, string> options, string key, float fallback)
    {
        if (!options.TryGetValue(key, out var text)) return fallback;
        if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v)
            && v >= 0 && v <= 2) return v;
        Log.Warning($"The pilot's {key} \"{text}\" is not a number of seconds between 0 and 2; it stays {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
        return fallback;
    }

    /// <summary>The pilot's own dice: a piloted run draws nothing from the game's random source, so the same run replays without the pilot.</summary>
    GameRandom Dice => _dice ??= new GameRandom(Game.Random.Seed ^ 0x5EED);

    /// <summary>The sight a decision made now goes by: this frame's, or, reaction-limited, one a freshly drawn reaction time old.</summary>
    PilotEyes.Sight Sight()
    {
        float now = Time.Time;
        if (!ReactionLimited) { LastReaction = 0; return Seen = Eyes.At(now); }
        float r = ReactionSeconds + (ReactionSpreadSeconds > 0 ? Dice.Range(-ReactionSpreadSeconds, ReactionSpreadSeconds) : 0);
        var s = Eyes.At(now - r);
        LastReaction = s == null ? 0 : now - s.Time;
        return Seen = s;
    }

    protected override void LateTick()
    {
        if (player == null || player.gm == null) return;
        var gm = player.gm;
        Eyes.Look(player, Scene, Time.Time);
        if (_stick == null || !_stick.IsActiveAndEnabled)
        {
            _stick = player.variableJoystick;
            _panel = _stick?.Object.Parent?.GetComponent<ControlPanel>();
            _action = _panel?.actionButton;
        }
        if (PressEndPanelButton(gm)) { Let(); return; }
        if (gm.gameState != GameManager.GameState.FIGHT || gm.holdFire) { Let(); return; }
        if (Time.Time >= _until) Decide(gm);
        Apply();
    }

    void Let()
    {
        _axes = Vector2.Zero; _holdAction = false; _technique = null; _until = 0; Intent = "wait";
        Apply();
    }

    void Apply()
    {
        if (_stick != null && _stick.IsActiveAndEnabled && !_stick.Dragging) _stick.SetAxes(_axes);
        if (_action != null && _action.IsActiveAndEnabled && _action.IsPressed != _holdAction) _action.Hold(_holdAction);
        // A technique button acts the moment it is pressed: it is pressed with the next frame's input,
        // as a replay of the bout presses it, not here late in this frame.
        if (_heldTechnique != null && _heldTechnique != _technique) { _heldTechnique.HoldAtNextInput(false); _heldTechnique = null; }
        if (_technique != null && _technique.IsActiveAndEnabled && !_technique.IsPressed) { _technique.HoldAtNextInput(true); _heldTechnique = _technique; }
    }

    void Plan(string intent, Vector2 axes, bool action, float seconds)
    {
        if (ReactionLimited) seconds = Math.Max(seconds, MinHoldSeconds);
        Intent = intent; _axes = axes; _holdAction = action; _until = Time.Time + seconds; _technique = null;
    }

    /// <summary>A technique pressed now; the reaction-limited mode presses no other before it has seen this one start.</summary>
    void Strike(string intent, Vector2 axes, bool action)
    {
        Plan(intent, axes, action, 0.035f);
        _lastPress = Time.Time;
    }

    static bool IsStrike(string pose)
    {
        for (int i = 0; i < Attacks.Length; i++) if (pose == Attacks[i]) return true;
        return false;
    }

    bool Has(GameManager gm, int slot) => gm.playerMoves != null && slot < gm.playerMoves.Length && gm.playerMoves[slot];

    void Decide(GameManager gm)
    {
        var seen = Sight();
        if (seen == null || !seen.HasOpponent) { Plan("wait", Vector2.Zero, false, 0.1f); return; }
        float dx = seen.OpponentX - seen.MeX;
        float d = MathF.Abs(dx);
        float toward = dx >= 0 ? 1 : -1;
        bool facing = (toward > 0) == seen.MeRight;
        string pose = seen.OpponentPose;
        bool opponentDown = pose == "fall" || pose == "fall_stay";
        bool opponentStrikes = IsStrike(pose);
        // A person presses the next technique only once the last one shows on screen.
        bool ready = seen.CanAttack && (!ReactionLimited || seen.Time > _lastPress + 0.02f);

        if (!facing && Has(gm, 0))
        {
            // face the opponent again: the head punch turns toward the side the stick points to
            if (!ReactionLimited || seen.Time > _lastPress + 0.02f) Strike("turn", new Vector2(toward * 0.8f, 0.8f), false);
            else Plan("guard", Vector2.Zero, false, 0.04f);
            return;
        }
        float f = seen.MeRight ? 1 : -1;
        bool flying = pose == "somersault" || pose == "maetobigeri";
        if (ReactionLimited && flying && d < 7f && seen.Blocks >= 1)
        {
            // a person does not try to time a punch into a flying opponent: it steps back and blocks
            Plan("block", new Vector2(-toward, 0), false, 0.03f);
            return;
        }
        if (flying && d < 3.5f && ready && Has(gm, 0))
        {
            // meet a flying opponent with a head punch: it comes down into the fist
            Strike("punch up", new Vector2(f * 0.8f, 0.8f), false);
            return;
        }
        if (opponentStrikes && d < 2.8f && seen.Blocks >= 1 && !opponentDown)
        {
            // step back while the strike lasts: walking backwards blocks
            Plan("block", new Vector2(-toward, 0), false, 0.03f);
            return;
        }
        if (opponentStrikes && d < 2.8f)
        {
            // no blocks left: get out of reach
            Plan("evade", new Vector2(-toward, 0), false, 0.05f);
            return;
        }
        if (d > 2.0f + (ReactionLimited ? ReachMargin : 0) || (d > 2.0f && pose != "walk"))
        {
            Plan("approach", new Vector2(toward, 0), false, 0.03f);
            return;
        }
        if (d > 2.0f)
        {
            // What it sees is a reaction time old: it lets an opponent that walks in come the last
            // steps into reach rather than running onto its technique.
            Plan("wait for it", Vector2.Zero, false, 0.03f);
            return;
        }
        if (!ready)
        {
            if (d < 1.3f) Plan("back off", new Vector2(-toward, 0), false, 0.08f);
            else Plan("guard", Vector2.Zero, false, 0.03f);
            return;
        }
        // choose a technique the fighter owns and that reaches from here
        Span<int> options = stackalloc int[8];
        int n = 0;
        if (Has(gm, 0)) options[n++] = 0;                  // head punch
        if (Has(gm, 3) && d > 1.3f) options[n++] = 3;      // side kick
        if (Has(gm, 1) && d < 1.6f) options[n++] = 1;      // foot sweep
        if (Has(gm, 9) && d < 1.6f) options[n++] = 9;      // low kick
        if (Has(gm, 4) && !(_panel?.Easy ?? true)) options[n++] = 4; // middle punch from the hard joystick
        if (Has(gm, 4) && (_panel?.Easy ?? false) && _panel.techniqueButtons.Count > 0) options[n++] = 14; // the easy panel's button
        if (Has(gm, 5) && (_panel?.Easy ?? false) && _panel.techniqueButtons.Count > 1 && d > 1.2f) options[n++] = 15;
        if (ReactionLimited)
        {
            // A person reads the grading's rule and uses only the techniques that count in it.
            int kept = 0;
            for (int i = 0; i < n; i++)
            {
                int move = options[i] == 14 ? 4 : options[i] == 15 ? 5 : options[i];
                if (DrillPilot.Counts(gm, move)) options[kept++] = options[i];
            }
            n = kept;
        }
        if (n == 0) { Plan("guard", Vector2.Zero, false, 0.1f); return; }
        int pick = options[Dice.Range(0, n)];
        switch (pick)
        {
            case 0: Strike("punch", new Vector2(f * 0.8f, 0.8f), false); break;
            case 3: Strike("side kick", new Vector2(f, 0), true); break;
            case 1: Strike("sweep", new Vector2(0, -1), false); break;
            case 9: Strike("low kick", new Vector2(f * 0.8f, -0.8f), !(_panel?.Easy ?? true)); break;
            case 4: Strike("middle punch", new Vector2(-f * 0.8f, -0.8f), false); break;
            case 14: Strike("gyaku button", Vector2.Zero, false); _technique = _panel.techniqueButtons[0]; break;
            case 15: Strike("yoko jodan button", Vector2.Zero, false); _technique = _panel.techniqueButtons[1]; break;
        }
    }

    /// <summary>At the end of a bout: "Collect" on the win panel, "Retry" on the lose panel.</summary>
    bool PressEndPanelButton(GameManager gm)
    {
        SceneObject panel = null; string button = null;
        if (gm.winFinishLevel != null && gm.winFinishLevel.ActiveInHierarchy) { panel = gm.winFinishLevel; button = "Collect"; }
        else if (gm.finishLevel != null && gm.finishLevel.ActiveInHierarchy) { panel = gm.finishLevel; button = "Retry"; }
        if (panel == null) { _panelSeen = -1; return false; }
        if (_panelSeen < 0) _panelSeen = Time.UnscaledTime;
        if (Time.UnscaledTime - _panelSeen < PanelDelaySeconds) return true;
        var b = panel.FindDescendant(button)?.GetComponent<Button>();
        if (b != null && b.IsActiveAndEnabled && b.Interactable)
        {
            Log.Line("Demo pilot presses " + button);
            b.Click();
            _panelSeen = -1;
        }
        return true;
    }
}
