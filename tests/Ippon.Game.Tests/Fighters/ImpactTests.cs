using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game.Tests.Fighters;

/// <summary>
/// How contacts look in the real bout: the hit stop, flash, shake and knock-back of a scoring hit, the
/// spark and guard of a blocked strike, and the fighters' bodies keeping them apart.
/// </summary>
public class ImpactTests
{
    static FighterTestGame Ready(float playerX, float aiX)
    {
        var g = new FighterTestGame(controler: 1);
        g.ToFight();
        g.StillOpponent();
        g.Place(playerX, aiX);
        return g;
    }

    static ImpactFeel Feel(FighterTestGame g) => g.H.Find<ImpactFeel>();
    static Vector3 CameraAt(FighterTestGame g) => g.H.Find<Camera>().Object.LocalPosition;

    [Theory]
    [InlineData(0f, 1.5f)]
    [InlineData(3f, 1.5f)]   // facing left: the struck fighter slides to the left, away from the striker
    public void A_scoring_hit_stops_flashes_shakes_and_knocks_back_without_lengthening_the_pause(float playerX, float aiX)
    {
        var g = new FighterTestGame(controler: 1);
        g.ToFight();
        g.StillOpponent();
        bool left = aiX < playerX;
        if (left) g.FaceLeft();
        g.Place(playerX, aiX);
        var home = CameraAt(g);
        g.Push(left ? -0.6f : 0.6f, 0.6f);
        Assert.True(g.H.RunUntil(() => g.Gm.pointsPlayer == 1, 300), "the punch never landed");
        long scoredAt = g.H.Game.Time.FrameCount;
        float struckX = g.AiObject.LocalPosition.X;
        g.LetGo();

        // the hit stop: both fighters held still, the struck one lit up, the view shaken
        Assert.True(Feel(g).InHitStop);
        var (playerRig, aiRig) = (g.PlayerObject.GetComponent<FighterRig>(), g.AiObject.GetComponent<FighterRig>());
        var heldPose = aiRig.Pose;
        Assert.True(playerRig.PoseHeld && aiRig.PoseHeld);
        g.H.RunFrames(10);
        Assert.Equal(heldPose, aiRig.Pose);
        Assert.True(aiRig.Flashing);
        Assert.NotEqual(home, CameraAt(g));
        Assert.Equal(struckX, g.AiObject.LocalPosition.X, 3);

        g.H.RunSeconds(0.15f);
        Assert.False(Feel(g).InHitStop);
        Assert.False(playerRig.PoseHeld || aiRig.PoseHeld);
        Assert.NotEqual(heldPose, aiRig.Pose);
        g.H.RunSeconds(0.5f);
        // slid back, away from the striker, by the knock-back distance
        Assert.Equal(struckX + (left ? -1 : 1) * Feel(g).KnockBackDistance, g.AiObject.LocalPosition.X, 2);
        Assert.Equal(home, CameraAt(g));

        // the score pause still ends two seconds after the point
        Assert.True(g.H.RunUntil(() => g.Gm.gameState != GameManager.GameState.PAUSE, 1000));
        Assert.InRange(g.H.Game.Time.FrameCount - scoredAt, 598, 602);
    }

    [Fact]
    public void A_strike_on_a_player_walking_back_shows_a_block_spark_and_the_guard_and_scores_nothing()
    {
        // the player backs into the ring's edge, the opponent strikes as soon as it can
        var g = Ready(-8.3f, -6.9f);
        var ai = g.Ai;
        ai.nextAttackTime = 0;
        bool blocked = g.H.RunUntil(() =>
        {
            g.H.Hold(g.Stick, -1f, 0f);
            return Feel(g).BlockSparks > 0;
        }, 300 * 6);
        Assert.True(blocked, "no strike met the guard");
        Assert.True(g.PlayerObject.GetComponent<FighterRig>().GuardRaised);
        var spark = g.H.Scene.Roots.First(r => r.Name == "BlockSpark");
        // where the strike met the guard: between the two fighters
        float px = g.PlayerObject.Position.X, ax = g.AiObject.Position.X;
        Assert.InRange(spark.Position.X, MathF.Min(px, ax) - 0.5f, MathF.Max(px, ax) + 0.5f);
        Assert.Equal(0, g.Gm.pointsAI);
        // one spark for one strike, however many volumes of the strike meet the guard
        g.H.RunFrames(20);
        Assert.Equal(1, Feel(g).BlockSparks);
        // and the next strike on the guard shows its own
        Assert.True(g.H.RunUntil(() =>
        {
            g.H.Hold(g.Stick, -1f, 0f);
            g.Player.restist_blocks_per_attack = g.Player.RESISTS;
            return Feel(g).BlockSparks > 1;
        }, 300 * 6), "the next strike showed no spark");
        Assert.Equal(0, g.Gm.pointsAI);
    }

    [Theory]
    // player walks into the still opponent: it stops at the body's width and the opponent stays put
    [InlineData(0f, 1.2f, 1f, 1.2f)]
    [InlineData(0f, -1.2f, -1f, -1.2f)]
    public void A_fighter_walking_into_the_other_stops_at_its_body(float playerX, float aiX, float stick, float aiEnd)
    {
        var g = Ready(playerX, aiX);
        float gap = g.H.Find<BodySpacing>().Gap;
        for (int i = 0; i < 300; i++) { g.H.Hold(g.Stick, stick, 0f); g.H.Step(); }
        g.LetGo();
        Assert.Equal(aiEnd, g.AiObject.LocalPosition.X, 2);
        Assert.Equal(gap, MathF.Abs(g.AiObject.LocalPosition.X - g.PlayerObject.LocalPosition.X), 2);
    }

    [Theory]
    // the opponent brought step by step into the standing player (as a landing or a slide brings it)
    [InlineData(1.5f, -1f)]
    [InlineData(-1.5f, 1f)]
    public void A_fighter_coming_into_a_standing_one_is_held_back_and_does_not_push_it(float aiX, float step)
    {
        var g = Ready(0f, aiX);
        float gap = g.H.Find<BodySpacing>().Gap;
        for (int i = 0; i < 100; i++)
        {
            var p = g.AiObject.LocalPosition;
            g.AiObject.LocalPosition = p with { X = p.X + step * 0.02f };
            g.H.Step();
        }
        Assert.Equal(0f, g.PlayerObject.LocalPosition.X, 3);
        Assert.Equal(-step * gap, g.AiObject.LocalPosition.X, 3);
    }

    [Theory]
    // the stick held with the action button, the move's tag
    [InlineData(0.8f, "somersult")]     // forward: over the opponent
    [InlineData(-0.8f, "somersult")]    // backwards: away from it
    [InlineData(0f, "maetobigeri")]     // the flying front kick carries the player over too
    public void A_somersault_carries_the_player_over_the_opponent(float stick, string tag)
    {
        var g = Ready(0f, 1.0f);
        g.H.Press(g.Action);
        bool over = g.H.RunUntil(() =>
        {
            g.H.Hold(g.Stick, stick, 0.8f);
            return g.PlayerAnim.IsTag(tag);
        }, 60);
        Assert.True(over, "the move never started");
        g.LetGo();
        g.H.RunUntil(() => !g.PlayerAnim.IsTag(tag), 600);
        g.H.RunFrames(10);
        float d = g.PlayerObject.LocalPosition.X - g.AiObject.LocalPosition.X;
        if (stick >= 0) Assert.True(d >= g.H.Find<BodySpacing>().Gap - 0.01f, $"the player ended at {d:0.00} from the opponent's centre");
        else Assert.True(g.PlayerObject.LocalPosition.X < -1f, $"the player ended at {g.PlayerObject.LocalPosition.X:0.00}");
    }
}
