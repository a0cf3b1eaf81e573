using Ippon.Game.Tests.Fighters;

namespace Ippon.Game.Tests.Match;

public class SteadyFrameTests
{
    /// <summary>
    /// A real bout in which nothing new happens allocates nothing: the fighters stand face to face in
    /// their guard, the round's clock counts down its seconds on the HUD and the first bout's hints
    /// have shown.
    /// </summary>
    [Fact]
    public void A_bout_with_the_fighters_face_to_face_allocates_nothing_over_a_thousand_frames()
    {
        var g = new FighterTestGame(controler: 1);
        g.ToFight();
        g.StillOpponent();
        g.Place(0f, 1.3f);
        var h = g.H;
        h.RunFrames(1200);                    // every path has run once and every list has its size
        var timer = h.Find<Fight_Timer>();
        float left = timer.getTimeLeft();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) h.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(timer.getTimeLeft() < left - 3, "the bout's clock did not run");
        Assert.Equal(GameManager.GameState.FIGHT, g.Gm.gameState);
    }
}
