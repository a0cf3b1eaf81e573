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
