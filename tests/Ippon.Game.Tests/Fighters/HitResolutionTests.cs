using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game.Tests.Fighters;

/// <summary>
/// Scoring through real contacts of the animated volumes in the real bout: the player plays a
/// technique with the joystick, the animation carries the fist or foot, and the physics reports it.
/// </summary>
public class HitResolutionTests
{
    static FighterTestGame Ready(float gap, float aiY = 0f)
    {
        var g = new FighterTestGame(controler: 1);
        g.ToFight();
        g.StillOpponent();
        g.Place(0f, gap);
        if (aiY != 0) g.AiObject.LocalPosition = new Vector3(gap, aiY, 0);
        g.H.Step();
        return g;
    }

    [Theory]
    // the stick, the action button, the move, the gap, the career's name of it, the impact heard
    [InlineData(0.6f, 0.6f, false, 0, 1.5f, "zukijodan", "Sounds/Punch")]    // head punch to the head
    [InlineData(0.6f, 0f, true, 3, 1.8f, "yokoshudan", "Sounds/Kick")]       // side kick to the body
    [InlineData(0.6f, -0.6f, false, 9, 1.3f, "lowkick", "Sounds/Kick")]      // low kick to the leg (easy controls)
    [InlineData(0f, -1f, false, 1, 1.4f, "ashibarai", "Sounds/Kick")]        // foot sweep to the leg
    public void A_technique_that_lands_scores_its_bout_points(float h, float v, bool action, int move, float gap, string career, string impact)
    {
        var g = Ready(gap);
        var heard = new Match.ClipRecorder();
        g.H.Game.Audio.Output = heard;
        int before = g.Gm.pointsLevelPickup;
        g.Push(h, v, action);
        Assert.True(g.H.RunUntil(() => g.Gm.pointsPlayer == 1, 300), "the technique never landed");
        // the contact is heard: the fall and the cry of the struck fighter, once each
        Assert.Equal((1, 1), (heard.Count("Sounds/Fall"), heard.Count("Sounds/Ouch")));
        // and the strike itself: a punch or a kick by what met the body
        Assert.Equal(1, heard.Count(impact));
        Assert.Equal(0, heard.Count(impact == "Sounds/Kick" ? "Sounds/Punch" : "Sounds/Kick"));
        Assert.Equal(1, CareerService.Of(g.H.Game).Record.Techniques[career].Scored); // the career card counts it
        Assert.Equal(move, g.Gm.last_move);
        Assert.Equal(before + g.Gm.movesPoints[move], g.Gm.pointsLevelPickup);
        Assert.Equal(0, g.Gm.pointsAI);
        g.H.RunFrames(30);
        Assert.True(g.AiAnim.IsTag("fall") || g.AiAnim.IsTag("fall_stay"));
        var text = g.H.Object("PointsText");
        Assert.True(text.ActiveSelf);
        Assert.Equal(g.Gm.movesPoints[move].ToString(), text.GetComponent<RichTextLabel>().Text);
        Assert.Contains(g.H.Scene.Roots, r => r.Name == "HitPow");
        Assert.Contains(g.H.Scene.Roots, r => r.Name == "HitSpark");

        // the floating points and the impact effects go away once they have played
        g.H.RunSeconds(1.1f);
        Assert.False(text.ActiveSelf);
        Assert.DoesNotContain(g.H.Scene.Roots, r => r.Name == "HitPow" || r.Name == "HitSpark");
    }

    [Fact]
    public void A_punch_that_misses_scores_nothing()
    {
        var g = Ready(3.2f);
        g.Push(0.6f, 0.6f);
        g.LetGo();
        g.H.RunSeconds(1f);
        Assert.Equal(0, g.Gm.pointsPlayer);
        Assert.Equal(GameManager.GameState.FIGHT, g.Gm.gameState);
    }

    [Fact]
    public void A_punch_into_the_leg_never_scores()
    {
        // the opponent hangs in the air so that only its legs are at the height of the punch
        var g = Ready(1.5f, aiY: 2.3f);
        g.Push(0.6f, 0.6f);
        g.LetGo();
        g.H.RunSeconds(0.8f);
        Assert.Contains("Last move was:0", g.H.Log.Lines);   // the fist did meet a volume
        Assert.Equal(0, g.Gm.pointsPlayer);
    }

    [Fact]
    public void The_jump_lands_a_point_worth_no_bout_points()
    {
        var g = Ready(1.6f);
        int before = g.Gm.pointsLevelPickup;
        g.Push(0f, 1f);
        Assert.True(g.H.RunUntil(() => g.Gm.pointsPlayer == 1, 300), "the jump never landed");
        Assert.Equal(-2, g.Gm.last_move);
        Assert.Equal(before, g.Gm.pointsLevelPickup);
        Assert.Equal("0", g.H.Object("PointsText").GetComponent<RichTextLabel>().Text);
    }

    [Fact]
    public void When_both_fighters_land_in_the_same_step_only_one_point_counts()
    {
        var g = Ready(1.0f);
        g.Ai.ResetAllStates();
        g.Push(0.6f, 0.6f);
        Assert.True(g.H.RunUntil(() => g.Player.WaitingForWantedMove, 5));
        g.AiAnim.SetTrigger("punch_right");                // the opponent punches in the same frame
        g.H.Step();
        Assert.True(g.PlayerAnim.IsTag("zukijodan"));
        Assert.True(g.AiAnim.IsTag("zukijodan"));
        Assert.True(g.H.RunUntil(() => g.Gm.pointsPlayer + g.Gm.pointsAI > 0, 200));
        g.H.RunFrames(100);
        Assert.Equal(1, g.Gm.pointsPlayer + g.Gm.pointsAI);
    }

    [Fact]
    public void Fighters_standing_into_each_other_make_no_contact()
    {
        var g = new FighterTestGame(controler: 1, moves: "0000000000");
        g.ToFight();
        g.StillOpponent();
        g.Place(-8.3f, -8.0f);                             // the two bodies overlap
        g.H.Log.Clear();
        g.H.Hold(g.Stick, -1f, 0f);                        // the player walks back into the ring's edge: blocking
        g.H.RunSeconds(1f);
        Assert.True(g.Gm.playerIsBlocking);
        Assert.Equal(g.Player.RESISTS, g.Player.restist_blocks_per_attack);
        Assert.DoesNotContain(g.H.Log.Lines, l => l.StartsWith("Last move was:"));
    }

    [Fact]
    public void A_blocked_attack_scores_nothing_and_uses_one_block()
    {
        var g = new FighterTestGame(controler: 1, moves: "0000000000", seed: 3);
        g.ToFight();
        var ai = g.Ai;
        ai.standing = 0;
        g.Place(-8.3f, -6.8f);                             // the player's back to the edge of the ring
        g.H.Hold(g.Stick, -1f, 0f);                        // walking backwards: blocking
        g.H.RunFrames(3);
        Assert.True(g.Gm.playerIsBlocking);
        int blocks = g.Player.restist_blocks_per_attack;
        Assert.True(g.H.RunUntil(() => g.Player.restist_blocks_per_attack < blocks, 3000), "no attack was blocked");
        Assert.Equal(blocks - 1, g.Player.restist_blocks_per_attack);
        Assert.Equal(0, g.Gm.pointsAI);
        Assert.True(g.PlayerObject.GetComponent<AudioSource>().IsPlaying);   // the block sound
    }

    [Fact]
    public void A_side_kick_meeting_the_guard_twice_sounds_the_block_once_on_each_fighter()
    {
        var g = new FighterTestGame(controler: 1, moves: "0000000000", seed: 3);
        g.ToFight();
        g.StillOpponent();
        g.Place(-8.3f, -6.8f);
        var heard = new Match.ClipRecorder();
        g.H.Game.Audio.Output = heard;
        g.H.Hold(g.Stick, -1f, 0f);                        // walking backwards: blocking
        g.H.RunFrames(3);
        g.Ai.ResetAllStates();
        g.AiAnim.SetTrigger("yoko");                       // the opponent's side kick: its foot meets the guard twice
        g.H.RunSeconds(1f);
        Assert.True(g.Player.restist_blocks_per_attack < g.Player.RESISTS, "the kick never met the guard");
        Assert.Equal(0, g.Gm.pointsAI);
        Assert.Equal(2, heard.Count("Sounds/Block"));      // the block sound still playing is not started again
    }
}
