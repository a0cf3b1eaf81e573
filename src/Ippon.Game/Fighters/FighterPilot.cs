using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The demo pilot ("--autoplay"): plays the player's fighter through the same on-screen joystick and
/// buttons a person uses. Its plan: close in, attack when in reach and the attack gauge is full, walk
/// backwards to block when the opponent strikes, and face the opponent again with a punch when it
/// gets behind. When a bout ends it presses the panel buttons a player would (collect, retry).
/// </summary>
public sealed class FighterPilot : Component
{
    public JoystickPlayer player;
    /// <summary>Seconds between the end panel appearing and the pilot pressing its button.</summary>
    public float PanelDelaySeconds = 1.5f;

    OnScreenJoystick _stick;
    Button _action;
    ControlPanel _panel;
    Vector2 _axes;
    bool _holdAction;
    Button _technique;          // a technique button of the easy panel held for this plan
    Button _heldTechnique;
    float _until;
    float _panelSeen = -1;
    AI _opponent;
    Animator _opponentAnimator;

    static readonly string[] Attacks = { "ashibarai", "zukijodan", "yoko_shudan", "jumplow", "zukichudan", "yoko_jodan", "roundhouse", "somersault", "maetobigeri" };

    GameRandom _dice;

    public string Intent { get; private set; } = "wait";

    protected override void LateTick()
    {
        if (player == null || player.gm == null) return;
        var gm = player.gm;
        if (_stick == null || !_stick.IsActiveAndEnabled)
        {
            _stick = player.variableJoystick;
            _panel = _stick?.Object.Parent?.GetComponent<ControlPanel>();
            _action = _panel?.actionButton;
        }
        if (PressEndPanelButton(gm)) { Let(); return; }
        if (gm.gameState != GameManager.GameState.FIGHT || gm.holdFire) { Let(); return; }
        if (gm.ai_transform != null && (_opponent == null || _opponent.Object != gm.ai_transform))
        {
            _opponent = gm.ai_transform.GetComponent<AI>();
            _opponentAnimator = gm.ai_transform.GetComponent<Animator>();
        }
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
        if (_heldTechnique != null && _heldTechnique != _technique) { if (_heldTechnique.IsPressed) _heldTechnique.Hold(false); _heldTechnique = null; }
        if (_technique != null && _technique.IsActiveAndEnabled && !_technique.IsPressed) { _technique.Hold(true); _heldTechnique = _technique; }
    }

    void Plan(string intent, Vector2 axes, bool action, float seconds)
    {
        Intent = intent; _axes = axes; _holdAction = action; _until = Time.Time + seconds; _technique = null;
    }

    bool Has(GameManager gm, int slot) => gm.playerMoves != null && slot < gm.playerMoves.Length && gm.playerMoves[slot];

    void Decide(GameManager gm)
    {
        if (gm.ai_transform == null) { Plan("wait", Vector2.Zero, false, 0.1f); return; }
        float dx = gm.ai_transform.Position.X - Object.Position.X;
        float d = MathF.Abs(dx);
        float toward = dx >= 0 ? 1 : -1;
        bool facing = (toward > 0) == player.Dir;
        bool opponentDown = _opponentAnimator != null && (_opponentAnimator.IsTag("fall") || _opponentAnimator.IsTag("fall_stay"));
        bool opponentStrikes = false;
        if (_opponentAnimator != null)
            for (int i = 0; i < Attacks.Length; i++) if (_opponentAnimator.IsTag(Attacks[i])) { opponentStrikes = true; break; }

        if (!facing && Has(gm, 0))
        {
            // face the opponent again: the head punch turns toward the side the stick points to
            Plan("turn", new Vector2(toward * 0.8f, 0.8f), false, 0.04f);
            return;
        }
        bool flying = _opponentAnimator != null && (_opponentAnimator.IsTag("somersault") || _opponentAnimator.IsTag("maetobigeri"));
        if (flying && d < 3.5f && player.CanAttackAgain && Has(gm, 0))
        {
            // meet a flying opponent with a head punch: it comes down into the fist
            float f0 = player.Dir ? 1 : -1;
            Plan("punch up", new Vector2(f0 * 0.8f, 0.8f), false, 0.035f);
            return;
        }
        if (opponentStrikes && d < 2.8f && player.restist_blocks_per_attack >= 1 && !opponentDown)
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
        if (d > 2.0f)
        {
            Plan("approach", new Vector2(toward, 0), false, 0.03f);
            return;
        }
        if (!player.CanAttackAgain)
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
        if (n == 0) { Plan("guard", Vector2.Zero, false, 0.1f); return; }
        // The pilot's own dice: a piloted run draws nothing from the game's random source, so the
        // same run replays without the pilot.
        _dice ??= new GameRandom(Game.Random.Seed ^ 0x5EED);
        int pick = options[_dice.Range(0, n)];
        float f = player.Dir ? 1 : -1;
        switch (pick)
        {
            case 0: Plan("punch", new Vector2(f * 0.8f, 0.8f), false, 0.035f); break;
            case 3: Plan("side kick", new Vector2(f, 0), true, 0.035f); break;
            case 1: Plan("sweep", new Vector2(0, -1), false, 0.035f); break;
            case 9: Plan("low kick", new Vector2(f * 0.8f, -0.8f), !(_panel?.Easy ?? true), 0.035f); break;
            case 4: Plan("middle punch", new Vector2(-f * 0.8f, -0.8f), false, 0.035f); break;
            case 14: Plan("gyaku button", Vector2.Zero, false, 0.035f); _technique = _panel.techniqueButtons[0]; break;
            case 15: Plan("yoko jodan button", Vector2.Zero, false, 0.035f); _technique = _panel.techniqueButtons[1]; break;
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
