using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>What the demo pilot does with the joystick and the action button this frame.</summary>
public readonly record struct PilotInput(float Horizontal, float Vertical, bool Action)
{
    public static readonly PilotInput None = new(0, 0, false);
}

/// <summary>
/// How the demo pilot plays a grading: in the dodge drills it jumps over balls and low stars, drops
/// into the sweep under high stars and walks to the pick-ups; in the sparring drills it only uses
/// the techniques that count. The pilot of the player's fighter asks here first and plays a bout
/// as usual when this returns nothing.
/// </summary>
public static class DrillPilot
{
    /// <summary>
    /// A hazard this close (in seconds of flight to the fighter's centre) is dodged now: a jump or a
    /// sweep is at its lowest or highest about this long after the stick is pushed.
    /// </summary>
    public const float DodgeLeadSeconds = 0.34f;
    /// <summary>Stars above this height are ducked under; lower ones are jumped over.</summary>
    public const float HighStarY = -0.3f;

    /// <summary>
    /// The pilot's input in a dodge drill, or null outside one, from a sight of the screen: the
    /// hazards are where they were then, moved on by <paramref name="ahead"/> seconds of their
    /// visible motion (a person sees a ball roll and knows where it will be), and one closer than
    /// <paramref name="lead"/> seconds of flight is dodged.
    /// </summary>
    public static PilotInput? Dodge(GameManager gm, PilotEyes.Sight seen, float ahead, float lead)
    {
        if (gm is not DodgeDrill drill || seen == null) return null;
        if (drill.DrillEnded || gm.gameState == GameManager.GameState.PAUSE || gm.holdFire) return PilotInput.None;
        float me = seen.MeX;

        // The most urgent hazard still to come.
        float soonest = float.MaxValue;
        PilotInput dodge = PilotInput.None;
        for (int i = 0; i < seen.Hazards; i++)
        {
            float speed = seen.HazardSpeed[i];
            float t = Arrival(seen.HazardX[i] - speed * ahead - me, speed);
            if (t >= soonest) continue;
            soonest = t;
            dodge = seen.HazardBall[i] || seen.HazardY[i] <= HighStarY ? new PilotInput(0, 1, false) : new PilotInput(0, -1, false);
        }
        if (soonest <= lead) return dodge;

        // Otherwise walk to the pick-up, if there is one and no hazard is about to arrive.
        if (seen.HasPickup && soonest > 1.0f)
        {
            float dx = seen.PickupX - me;
            if (MathF.Abs(dx) > 0.15f) return new PilotInput(MathF.Sign(dx), 0, false);
        }
        return PilotInput.None;
    }

    // Seconds until a hazard dx to the right, closing at speed, is level with the fighter's centre.
    static float Arrival(float dx, float speed)
    {
        if (dx < -0.3f) return float.MaxValue;          // already past
        if (speed <= 0.01f) return dx < 1.2f ? 0 : float.MaxValue;
        return Math.Max(0, dx) / speed;
    }

    /// <summary>
    /// Whether a technique (a move value) can score in the scene's drill: only the punches in the
    /// arms drill, everything but the punches in the legs drill, every technique elsewhere.
    /// </summary>
    public static bool Counts(GameManager gm, int move)
    {
        bool punch = SparringDrill.IsPunch(move);
        return gm switch
        {
            GameManager_Mini_Legs => !punch,
            GameManager_Mini_Arms arms when arms.currentLevelName == SparringDrill.ArmsLevel => punch,
            GameManager_Mini_Arms arms when arms.currentLevelName == SparringDrill.LegsLevel => !punch,
            _ => true,
        };
    }
}

/// <summary>
/// The demo pilot's part in a grading scene. It closes the hint panel, plays the dodge drills through
/// <see cref="DrillPilot.Dodge"/>, keeps the bout pilot to the techniques that count in a sparring
/// drill, and goes back to the menu from the win panel. It runs after the bout pilot in the frame, so
/// its joystick and button settle what the fighter does next.
/// </summary>
public class DrillPilotDriver : Component
{
    public JoystickPlayer player;
    public FighterPilot boutPilot;
    /// <summary>Seconds a panel stays on screen before the pilot presses its button.</summary>
    public float PanelDelaySeconds = 1.5f;

    /// <summary>How long the stick is held for a jump or a sweep, and how long the move then takes.</summary>
    public float TapSeconds = 0.03f, DodgeSeconds = 0.62f;

    float _panelSeen = -1;
    SceneObject _panelWaitingFor;
    float _tapUntil, _busyUntil;
    PilotInput _tap;
    GameRandom _dice;

    /// <summary>
    /// How much a reaction-limited pilot's timing of a dodge may be off beyond its reaction time
    /// (seconds either way): a person times a press to about a tenth of a second.
    /// </summary>
    public float TimingSpreadSeconds = 0.03f;

    protected override void LateTick()
    {
        if (player == null || player.gm is not DrillFrame gm) return;
        var stick = player.variableJoystick;
        var panel = stick?.Object.Parent?.GetComponent<ControlPanel>();

        if (gm.panel_hint != null && gm.panel_hint.ActiveInHierarchy) { Press(gm.panel_hint, "Start"); return; }
        if (gm.winFinishLevel != null && gm.winFinishLevel.ActiveInHierarchy) { Press(gm.winFinishLevel, "ToMenu"); return; }
        _panelWaitingFor = null;

        if (stick == null || !stick.IsActiveAndEnabled || stick.Dragging) return;
        if (gm is DodgeDrill)
        {
            // A jump or a sweep is a tap of the stick; while it plays the stick rests, since asking
            // again would start the move over.
            float now = Time.Time;
            var input = PilotInput.None;
            if (now < _tapUntil) input = _tap;
            else if (now >= _busyUntil) input = DodgeInput(gm, now);
            stick.SetAxes(new System.Numerics.Vector2(input.Horizontal, input.Vertical));
            panel?.actionButton?.Hold(input.Action);
            return;
        }
        // Sparring: a technique that would not count is swapped for one that does.
        if (boutPilot == null) return;
        bool right = boutPilot.ReactionLimited && boutPilot.Seen != null ? boutPilot.Seen.MeRight : player.Dir;
        float f = right ? 1 : -1;
        switch (boutPilot.Intent)
        {
            case "side kick" or "sweep" or "low kick" when !DrillPilot.Counts(gm, 3):
                stick.SetAxes(new System.Numerics.Vector2(f * 0.8f, 0.8f));
                panel?.actionButton?.Hold(false);
                break;
            case "punch" or "middle punch" when !DrillPilot.Counts(gm, 0):
                stick.SetAxes(new System.Numerics.Vector2(f, 0));
                panel?.actionButton?.Hold(true);
                break;
            case "turn" when !DrillPilot.Counts(gm, 0):
                // Turning with the head punch would not count: the low kick turns the fighter as well.
                stick.SetAxes(new System.Numerics.Vector2(-f * 0.8f, -0.8f));
                panel?.actionButton?.Hold(true);
                break;
        }
    }

    /// <summary>
    /// What to do now in a dodge drill. The demo pilot goes by this frame's screen; the
    /// reaction-limited one by the screen a reaction time ago, reckoning where the hazards have
    /// moved since with its usual reaction time, so its dodges are off by as much as its reaction
    /// differs from the usual one and its timing spread. Every press is held at least the pilot's
    /// shortest press.
    /// </summary>
    PilotInput DodgeInput(GameManager gm, float now)
    {
        PilotInput input;
        bool human = boutPilot != null && boutPilot.ReactionLimited;
        if (!human)
            input = DrillPilot.Dodge(gm, boutPilot?.Eyes.At(now) ?? Look(now), 0, DrillPilot.DodgeLeadSeconds) ?? PilotInput.None;
        else
        {
            _dice ??= new GameRandom(Game.Random.Seed ^ 0xD0D6E);
            float r = boutPilot.ReactionSeconds + (boutPilot.ReactionSpreadSeconds > 0 ? _dice.Range(-boutPilot.ReactionSpreadSeconds, boutPilot.ReactionSpreadSeconds) : 0);
            float lead = DrillPilot.DodgeLeadSeconds + (TimingSpreadSeconds > 0 ? _dice.Range(-TimingSpreadSeconds, TimingSpreadSeconds) : 0);
            input = DrillPilot.Dodge(gm, boutPilot.Eyes.At(now - r), boutPilot.ReactionSeconds, lead) ?? PilotInput.None;
        }
        float hold = human ? Math.Max(TapSeconds, boutPilot.MinHoldSeconds) : TapSeconds;
        if (input.Vertical != 0) { _tap = input; _tapUntil = now + hold; _busyUntil = now + Math.Max(DodgeSeconds, hold); }
        else if (human && input.Horizontal != 0) { _tap = input; _tapUntil = now + hold; }
        return input;
    }

    PilotEyes _ownEyes;

    PilotEyes.Sight Look(float now)
    {
        _ownEyes ??= new PilotEyes();
        _ownEyes.Look(player, Scene, now);
        return _ownEyes.At(now);
    }

    void Press(SceneObject panelObject, string button)
    {
        if (_panelWaitingFor != panelObject) { _panelWaitingFor = panelObject; _panelSeen = Time.UnscaledTime; }
        if (Time.UnscaledTime - _panelSeen < PanelDelaySeconds) return;
        var b = panelObject.FindDescendant(button)?.GetComponent<Button>();
        if (b == null || !b.IsActiveAndEnabled || !b.Interactable) return;
        Log.Line("Demo pilot presses " + button);
        _panelWaitingFor = null;
        b.Click();
    }
}
