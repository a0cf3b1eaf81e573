using Ippon.Engine;
using Move = MovesEnums.MovesEnum;

namespace Ippon.Game.Tests.Fighters;

/// <summary>The player controller's move queue, cooldown, block allowance and reset behaviour in the real bout.</summary>
public class PlayerControllerTests
{
    [Fact]
    public void A_new_move_takes_two_frames_and_the_same_move_again_plays_at_once()
    {
        var g = new FighterTestGame();
        g.ToFight();
        var jp = g.Player;

        g.Push(0.6f, 0.6f);                                // head punch asked for
        Assert.Equal(Move.zukijodan, jp.WantedMove);
        Assert.Equal(Move.idle, jp.CurrentMove);
        g.H.Step();                                        // first frame: every trigger cleared
        Assert.True(jp.WaitingForWantedMove);
        Assert.False(g.PlayerAnim.IsTag("zukijodan"));
        g.H.Step();                                        // second frame: the trigger is set and taken
        Assert.Equal(Move.zukijodan, jp.CurrentMove);
        Assert.True(g.PlayerAnim.IsTag("zukijodan"));

        // Holding the stick asks for the punch again as soon as it has played: now it starts on that frame.
        Assert.True(g.H.RunUntil(() => g.PlayerAnim.IsTag("idle"), 600));
        g.H.Step();
        Assert.True(g.PlayerAnim.IsTag("zukijodan"));
    }

    [Theory]
    // a second technique asked for while the side kick's cooldown runs
    [InlineData(0f, -1f, false, false)]   // foot sweep waits for the cooldown
    [InlineData(0f, 1f, false, false)]    // jump waits
    [InlineData(0.6f, 0.6f, false, true)] // head punch does not wait
    [InlineData(0.6f, -0.6f, false, true)]// easy low kick does not wait
    [InlineData(0.6f, 0.6f, true, true)]  // somersault forward facing right does not wait
    [InlineData(-0.6f, 0.6f, true, false)]// somersault backwards ends the frame during the cooldown
    public void The_cooldown_holds_back_most_techniques_but_not_all(float h, float v, bool action, bool plays)
    {
        var g = new FighterTestGame();
        g.ToFight();
        g.Push(0.6f, 0f, action: true);                    // side kick
        Assert.Equal((int)Move.yokoshudan, g.Gm.last_move);
        g.LetGo();
        g.H.RunFrames(30);
        Assert.False(g.Player.CanAttackAgain);
        g.Gm.last_move = 99;

        g.Push(h, v, action);
        g.H.RunFrames(2);
        Assert.Equal(plays, g.Gm.last_move != 99);
    }

    [Theory]
    // a technique asked for straight out of a walk to the right, the stick held on
    [InlineData(0.6f, 0.6f, false)]   // head punch
    [InlineData(0f, -1f, false)]      // foot sweep
    [InlineData(0f, 1f, false)]       // jump
    [InlineData(-0.6f, -0.6f, false, 2)] // middle punch (hard controls)
    [InlineData(0.6f, -0.6f, false, 2)]  // high side kick (hard controls)
    [InlineData(-0.6f, 0f, true)]     // spinning back kick
    public void A_walking_fighter_stops_where_it_starts_a_technique(float h, float v, bool action, int controler = 1)
    {
        var g = new FighterTestGame(controler: controler);
        g.ToFight();
        g.StillOpponent();
        g.Place(-6f, 6f);
        for (int i = 0; i < 30; i++) g.Push(1f, 0f);
        Assert.True(g.PlayerObject.LocalPosition.X > -6f, "the player never walked");
        g.Gm.last_move = 99;
        g.Push(h, v, action);
        Assert.NotEqual(99, g.Gm.last_move);
        float startX = g.PlayerObject.LocalPosition.X;
        for (int i = 0; i < 60; i++) g.Push(h, v, action);
        Assert.Equal(startX, g.PlayerObject.LocalPosition.X, 2);
    }

    [Fact]
    public void After_a_side_kick_the_held_button_does_not_repeat_it()
    {
        var g = new FighterTestGame(martial: 7);           // a cooldown of a few hundredths of a second
        g.ToFight();
        g.Push(0.6f, 0f, action: true);
        Assert.False(g.Player.ActionButtonHeld);
        g.H.RunSeconds(1.5f);                              // still holding stick and button
        Assert.Single(g.H.Log.Lines, l => l == "checking yoko facing right");
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(5, 4)]
    [InlineData(6, 6)]
    [InlineData(7, 6)]
    [InlineData(9, 0)]   // outside the ladder the allowance keeps its value
    public void The_block_allowance_follows_the_belt(int belt, int resists)
    {
        var g = new FighterTestGame(belt: belt);
        g.H.RunFrames(2);
        Assert.Equal(resists, g.Player.RESISTS);
        Assert.Equal(resists, g.Player.restist_blocks_per_attack);
    }

    [Fact]
    public void Blocked_attacks_use_up_the_allowance_which_refills_three_seconds_after_the_last()
    {
        var g = new FighterTestGame(belt: 0);
        g.ToFight();
        g.StillOpponent();
        g.Place(-3f, 1f);                                  // the opponent stands to the right
        var jp = g.Player;
        H(g).Hold(g.Stick, -1f, 0f);                       // walk backwards: blocking
        g.H.RunFrames(3);
        Assert.True(g.Gm.playerIsBlocking);

        for (int i = 0; i < 2; i++)
        {
            g.Gm.playerUnderAttack = true;                 // as the hit boxes report a blocked attack
            g.H.RunFrames(2);
            Assert.False(g.Gm.playerUnderAttack);
            Assert.Equal(i == 0, g.Gm.playerIsBlocking);   // the last block left still blocks
        }
        Assert.Equal(0, jp.restist_blocks_per_attack);
        g.H.RunFrames(2);
        Assert.False(g.Gm.playerIsBlocking);               // no blocks left: walking back no longer blocks

        g.H.RunSeconds(2.9f);
        Assert.False(g.Gm.playerIsBlocking);
        g.H.RunSeconds(0.15f);
        Assert.Equal(2, jp.restist_blocks_per_attack);
        Assert.True(g.Gm.playerIsBlocking);
    }

    [Theory]
    // facing right, the opponent on the right, the stick, blocks
    [InlineData(true, true, -1f, true)]     // backwards, away from the opponent in front
    [InlineData(true, true, 1f, false)]     // toward it
    [InlineData(false, false, 1f, true)]    // facing left: backwards is to the right
    [InlineData(false, false, -1f, false)]
    [InlineData(true, false, -1f, false)]   // the opponent behind: walking back goes toward it
    [InlineData(false, true, 1f, false)]
    public void Only_walking_backwards_away_from_the_opponent_blocks(bool facingRight, bool opponentRight, float stick, bool blocks)
    {
        var g = new FighterTestGame(belt: 0);
        g.ToFight();
        g.StillOpponent();
        if (!facingRight) g.FaceLeft();
        g.Place(0f, opponentRight ? 3f : -3f);
        H(g).Hold(g.Stick, stick, 0f);
        g.H.RunFrames(3);
        Assert.Equal(facingRight, g.Player.Dir);
        Assert.Equal(blocks, g.Gm.playerIsBlocking);
    }

    [Fact]
    public void Walking_toward_the_opponent_never_blocks_but_still_uses_a_reported_block()
    {
        var g = new FighterTestGame(belt: 0);
        g.ToFight();
        g.StillOpponent();
        g.Place(-3f, 1f);
        H(g).Hold(g.Stick, 1f, 0f);
        g.H.RunFrames(3);
        g.Gm.playerUnderAttack = true;
        g.H.RunFrames(2);
        Assert.False(g.Gm.playerIsBlocking);
        Assert.Equal(1, g.Player.restist_blocks_per_attack);
    }

    [Fact]
    public void In_reset_the_fighter_reports_ready_every_frame_and_the_next_exchange_opens_with_a_bow()
    {
        var g = new FighterTestGame();
        g.ToFight();
        g.Push(0.6f, 0.6f);
        g.LetGo();
        var gm = g.Gm;
        gm.gameState = GameManager.GameState.RESET;          // as the pause after a point ends
        gm.player1_ready = false;
        gm.player2_ready = true;
        g.H.Step();
        Assert.True(gm.player1_ready);
        Assert.Equal(GameManager.GameState.FIGHT, gm.gameState);
        Assert.Equal(0, g.Player.nextAttackTime);
        Assert.Equal(Move.bow, g.Player.WantedMove);
        Assert.True(g.H.RunUntil(() => g.PlayerAnim.IsTag("bow"), 4));
        g.H.Step();
        Assert.True(gm.holdFire);

        // two seconds after the bow's trigger the fighter reports ready again
        gm.player1_ready = false;
        g.H.RunSeconds(1.9f);
        Assert.False(gm.player1_ready);
        g.H.RunSeconds(0.15f);
        Assert.True(gm.player1_ready);
    }

    [Theory]
    [InlineData(2, 0.65f)]
    [InlineData(7, 0.025f)]
    [InlineData(12, JoystickPlayer.MinAttackRate)]   // a cooldown of 0 or less would be no cooldown: kept at the floor
    public void The_martial_level_shortens_the_cooldown_down_to_a_floor(int martial, float rate)
    {
        var g = new FighterTestGame(martial: martial);
        g.H.RunFrames(2);
        Assert.Equal(rate, g.Player.attack_rate, 3);
    }

    [Fact]
    public void Technique_buttons_play_their_technique_and_their_sound_sources_are_removed_after_playing()
    {
        var g = new FighterTestGame(controler: 1);
        g.ToFight();
        var gyaku = g.Panel.techniqueButtons[0];
        g.H.Press(gyaku);
        g.H.Step();
        Assert.Equal((int)Move.zukichudan, g.Gm.last_move);
        g.H.RunFrames(2);                                   // the move queue sets the trigger again
        Assert.True(g.PlayerAnim.IsTag("zukichudan"));
        Assert.Equal(1, g.Player.AddedAudioSourceCount);
        Assert.False(g.Player.CanAttackAgain);              // the button's technique starts the cooldown
        g.H.Release();
        g.H.Step();
        Assert.Equal(Move.idle, g.Player.WantedMove);       // letting go asks for nothing more
        Assert.Equal(1, g.Player.AddedAudioSourceCount);
        g.H.RunSeconds(3f);
        Assert.Equal(0, g.Player.AddedAudioSourceCount);
        Assert.Single(g.PlayerObject.Components.OfType<AudioSource>());   // only the block sound is left
    }

    [Fact]
    public void A_stored_scheme_that_is_neither_easy_nor_hard_plays_with_the_easy_panel()
    {
        var g = new FighterTestGame(controler: 0);
        g.ToFight();
        Assert.Same(g.H.Object("Controls_Easy").GetComponentInChildren<OnScreenJoystick>(), g.Stick);
        Assert.True(g.Stick.IsActiveAndEnabled);
        g.Push(0.6f, 0.6f);
        Assert.Equal(0, g.Gm.last_move);
    }

    static HeadlessGame H(FighterTestGame g) => g.H;
}
