using Ippon.Engine;

namespace Ippon.Game.Tests.Fighters;

/// <summary>A press and release that both fall within one game frame still plays the technique.</summary>
public class QuickTapTests
{
    [Theory]
    [InlineData(true)]   // the mouse on the GYAKU ZUKI button
    [InlineData(false)]  // the K key
    public void A_tap_within_one_frame_plays_the_technique(bool pointer)
    {
        var g = new FighterTestGame(controler: 1);
        g.ToFight();
        g.StillOpponent();
        var button = g.Panel.techniqueButtons[0];
        if (pointer)
        {
            var at = g.H.Game.Ui.ScreenCenterOf(button);
            g.H.Game.Input.SetPointer(at, true);
            g.H.Game.Input.SetPointer(at, false);
        }
        else
        {
            g.H.Game.Input.SetKey(Key.K, true);
            g.H.Game.Input.SetKey(Key.K, false);
        }
        g.H.Step();
        Assert.True(button.IsPressed, "the tap did not hold the button for its frame");
        g.H.Step();
        Assert.False(button.IsPressed);
        Assert.True(g.H.RunUntil(() => g.PlayerAnim.CurrentTag.StartsWith("zukichudan"), 60), $"the player is in '{g.PlayerAnim.CurrentTag}'");
    }
}
