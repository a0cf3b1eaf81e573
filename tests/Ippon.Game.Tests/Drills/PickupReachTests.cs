using System.Numerics;
using Ippon.Engine;
using Xunit.Abstractions;

namespace Ippon.Game.Tests.Drills;

/// <summary>
/// Every coin of the pick-up gradings can be taken between two throws: from where the last coin was
/// taken to the farthest place the next one can appear, by a player who starts walking 250 ms after it
/// appears and has to jump one hazard on the way.
/// </summary>
public class PickupReachTests
{
    readonly ITestOutputHelper _out;
    public PickupReachTests(ITestOutputHelper output) => _out = output;

    const int ReactionFrames = 75;   // 250 ms
    const float ThrowSeconds = 5f;   // a hazard every five seconds in both pick-up gradings

    [Theory]
    // variant, belt graded from, walking right (from the left end to the right end) or left, the first coin (from the starting mark)
    [InlineData("Level_Mini_BallsPickup", 1, true, false)]
    [InlineData("Level_Mini_ShurikenPickup", 3, false, false)]
    [InlineData("Level_Mini_BallsPickup", 1, true, true)]
    public void The_farthest_coin_is_reached_before_the_next_throw(string level, int belt, bool walkRight, bool firstCoin)
    {
        var d = new DrillTestGame("Level_Mini_BallsPickup", level, belt);
        d.StartDodging();
        d.Timer.setTimer(1e6f);
        float from = firstCoin ? -6 : walkRight ? PickupMini.LeftmostX : PickupMini.RightmostX;
        float to = firstCoin ? PickupMini.FirstRightmostX : walkRight ? PickupMini.RightmostX : PickupMini.LeftmostX;
        if (!firstCoin)
        {
            // The last coin is taken at one end of the range; the next one appears at the other end.
            d.Player.Position = new Vector3(from, 0, 0);
            d.H.Step();
            d.CollectPickup();
        }
        // (The first coin is on the mat as the drill starts, the player on its mark.)
        var coin = d.H.Scene.FindComponent<PickupMini>();
        coin.Object.Position = new Vector3(to, -1, 0);
        int taken = d.Gm.pickupPoints;

        int frames = 0, jumpAt = -1;
        var animator = d.Player.GetComponent<Animator>();
        while (d.Gm.pickupPoints == taken && frames < 300 * 12)
        {
            ClearHazards(d);
            bool halfway = MathF.Abs(d.Player.Position.X - from) >= MathF.Abs(to - from) / 2;
            if (frames == ReactionFrames) d.H.Hold(d.Stick, walkRight ? 1 : -1, 0);
            if (jumpAt < 0 && frames > ReactionFrames && halfway) { jumpAt = frames; d.H.Hold(d.Stick, 0, 1); }
            if (jumpAt >= 0 && frames == jumpAt + 30) d.H.ReleaseStick();
            if (jumpAt >= 0 && frames > jumpAt + 30 && animator.IsTag("idle")) d.H.Hold(d.Stick, walkRight ? 1 : -1, 0);
            d.H.Step();
            frames++;
        }
        d.H.ReleaseStick();
        float seconds = frames / 300f;
        _out.WriteLine($"{level}, belt {belt}, {from} to {to}: taken after {seconds:F2} s (one jump on the way)");
        Assert.True(seconds <= ThrowSeconds, $"the coin took {seconds:F2} s");
    }

    [Fact]
    public void The_first_coin_lies_at_a_whole_x_within_reach_of_the_starting_mark_and_the_later_ones_over_their_whole_range()
    {
        var random = new GameRandom(3);
        var first = Enumerable.Range(0, 300).Select(_ => PickupMini.FirstPlace(random)).ToList();
        var later = Enumerable.Range(0, 300).Select(_ => PickupMini.NextPlace(random)).ToList();
        Assert.All(first.Concat(later), p => Assert.Equal((-1f, 0f, MathF.Round(p.X)), (p.Y, p.Z, p.X)));
        Assert.Equal(Enumerable.Range(PickupMini.LeftmostX, PickupMini.FirstRightmostX - PickupMini.LeftmostX + 1).Select(x => (float)x), first.Select(p => p.X).Distinct().Order());
        Assert.Equal(Enumerable.Range(PickupMini.LeftmostX, PickupMini.RightmostX - PickupMini.LeftmostX + 1).Select(x => (float)x), later.Select(p => p.X).Distinct().Order());
    }

    static void ClearHazards(DrillTestGame d)
    {
        foreach (var c in d.H.Scene.Order)
            if (c is BallMove or Shuri && !c.Object.IsDestroyed) d.H.Scene.Destroy(c.Object);
    }
}
