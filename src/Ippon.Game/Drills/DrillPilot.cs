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

    /// <summary>The pilot's input in a dodge drill, or null outside one.</summary>
    public static PilotInput? Dodge(GameManager gm, SceneObject player)
    {
        if (gm is not DodgeDrill drill || player == null) return null;
        if (drill.DrillEnded || gm.gameState == GameManager.GameState.PAUSE || gm.holdFire) return PilotInput.None;
        var scene = player.Scene;
        var me = player.Position;

        // The most urgent hazard still to come.
        float soonest = float.MaxValue;
        PilotInput dodge = PilotInput.None;
        var order = scene.Order;
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is BallMove b)
            {
                float speed = b.rig != null ? -b.rig.Velocity.X : 5f;
                float t = Arrival(b.Object.Position.X - me.X, speed);
                if (t < soonest) { soonest = t; dodge = new PilotInput(0, 1, false); }
            }
            else if (c is Shuri s)
            {
                var p = s.Object.Position;
                float t = Arrival(p.X - me.X, s.speed);
                if (t < soonest) { soonest = t; dodge = p.Y > HighStarY ? new PilotInput(0, -1, false) : new PilotInput(0, 1, false); }
            }
        }
        if (soonest <= DodgeLeadSeconds) return dodge;

        // Otherwise walk to the pick-up, if there is one and no hazard is about to arrive.
        var pickup = scene.FindComponent<PickupMini>();
        if (pickup != null && soonest > 1.0f)
        {
            float dx = pickup.Object.Position.X - me.X;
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
            else if (now >= _busyUntil)
            {
                input = DrillPilot.Dodge(gm, Object) ?? PilotInput.None;
                if (input.Vertical != 0) { _tap = input; _tapUntil = now + TapSeconds; _busyUntil = now + DodgeSeconds; }
            }
            stick.SetAxes(new System.Numerics.Vector2(input.Horizontal, input.Vertical));
            panel?.actionButton?.Hold(input.Action);
            return;
        }
        // Sparring: a technique that would not count is swapped for one that does.
        if (boutPilot == null) return;
        float f = player.Dir ? 1 : -1;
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
