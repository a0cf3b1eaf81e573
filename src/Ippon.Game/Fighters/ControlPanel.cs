using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// One on-screen control layout: its joystick, its action button and the technique buttons the
/// scheme needs. A technique button can be pressed only while its technique is unlocked.
/// </summary>
public sealed class ControlPanel : Component
{
    public JoystickPlayer player;
    public bool Easy;
    public OnScreenJoystick joystick;
    public Button actionButton;
    public List<Button> techniqueButtons = new();
    public List<int> techniqueSlots = new();
    /// <summary>The line of moves under the controls.</summary>
    public TextLabel hint;

    /// <summary>False where the scene has no use for strikes (the dodge drills): only the joystick shows.</summary>
    public bool FightControlsShown { get; private set; } = true;

    public const string DodgeHint = "Jump: up · Sweep: down";

    protected override void Begin()
    {
        if (player?.gm is not DodgeDrill) return;
        FightControlsShown = false;
        actionButton?.Object.SetActive(false);
        foreach (var b in techniqueButtons) b?.Object.SetActive(false);
        if (hint != null) hint.Text = DodgeHint;
    }

    protected override void Tick()
    {
        var moves = player?.gm?.playerMoves;
        for (int i = 0; i < techniqueButtons.Count; i++)
        {
            int slot = techniqueSlots[i];
            bool open = moves != null && slot >= 0 && slot < moves.Length && moves[slot];
            var b = techniqueButtons[i];
            if (b.Interactable != open) b.Interactable = open;
        }
    }
}
