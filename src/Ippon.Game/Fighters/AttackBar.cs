using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The player's HUD gauges: the block gauge (blocks left of the belt's allowance) and the attack gauge
/// (how far the next technique has recharged). An allowance of 0 shows an empty block gauge.
/// </summary>
public class AttackBar : Component
{
    public FillImage HealthBar;
    public FillImage AttackImage;
    public JoystickPlayer player;

    /// <summary>Nothing to block or strike in a dodge drill: the gauges stay hidden there.</summary>
    protected override void Begin()
    {
        if (player?.gm is DodgeDrill || FindComponent<GameManager>() is DodgeDrill) Object.SetActive(false);
    }

    protected override void Tick()
    {
        if (player == null) return;
        if (HealthBar != null)
            HealthBar.FillAmount = player.RESISTS == 0 ? 0f : Math.Min(1f, (float)player.restist_blocks_per_attack / player.RESISTS);
        if (AttackImage != null)
        {
            float rate = player.attack_rate > 0 ? player.attack_rate : JoystickPlayer.MinAttackRate;
            AttackImage.FillAmount = Math.Min(1f, 1f - (player.nextAttackTime - Time.Time) / rate);
        }
    }
}
