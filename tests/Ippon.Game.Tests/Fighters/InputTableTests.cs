using Move = MovesEnums.MovesEnum;

namespace Ippon.Game.Tests.Fighters;

/// <summary>
/// The player controller's input table, driven through the on-screen joystick and action button of
/// the real bout, with every technique unlocked. Axis values are single-precision, as the joystick
/// gives them; 0.3f, 0.2f, 0.1f and 0.4f count as beyond their thresholds.
/// </summary>
public class InputTableTests
{
    const int Easy = 1, Hard = 2;
    const int None = 99, Walk = (int)Move.walk;

    [Theory]
    // controls, facing right, H, V, action held, expected move (None: no technique, Walk: walking), log line, facing right after
    [InlineData(Easy, true, 0.3f, 0f, true, 3, "checking yoko facing right", true)]            // row 1 at the threshold
    [InlineData(Easy, true, 0.29f, 0f, true, None, null, true)]                                  // just short of row 1: nothing
    [InlineData(Hard, false, -0.3f, 0.19f, true, 3, "checking yoko facing left", false)]       // row 2
    [InlineData(Easy, false, -0.3f, 0.2f, true, None, null, false)]                              // row 2 needs abs V < 0.2
    [InlineData(Easy, true, 0f, -0.2f, false, 1, "ashiiiiiiii barai ->", true)]                  // row 3 at the threshold
    [InlineData(Hard, true, 0.2f, -0.9f, false, None, null, true)]                              // 0.2f is not inside abs < 0.2
    [InlineData(Easy, true, 0f, 0.4f, false, -2, null, true)]                                    // row 4: the jump, at the threshold
    [InlineData(Easy, true, 0.5f, 0.5f, false, 0, null, true)]                                   // row 5
    [InlineData(Hard, true, -0.5f, 0.5f, false, 0, null, false)]                                 // row 6 turns to the left
    [InlineData(Hard, true, -0.5f, -0.5f, false, 4, "checking zuki chudan left", true)]         // row 7
    [InlineData(Hard, false, 0.5f, -0.5f, false, 4, "checking zuki chudan right", false)]       // row 8
    [InlineData(Hard, true, 0.5f, -0.5f, false, 5, "checking yoko jodan right", true)]          // row 9
    [InlineData(Hard, false, -0.5f, -0.5f, false, 5, "checking yoko jodan left", false)]        // row 10
    [InlineData(Easy, true, -0.5f, -0.5f, false, 9, "checking low kick facing right", false)]   // easy: row 20 instead of 7, turns
    [InlineData(Easy, true, 0.5f, -0.5f, false, 9, "checking low kick facing right", true)]     // easy: row 19 instead of 9
    [InlineData(Easy, true, -0.5f, 0.1f, true, 6, "checking roundhous looking right", true)]    // row 11
    [InlineData(Easy, false, 0.5f, 0f, true, 6, "checking roundhous looking left", false)]      // row 12
    [InlineData(Easy, true, 0.5f, 0.5f, true, 7, "checking somersult forward looking right ", true)]   // row 13
    [InlineData(Easy, true, -0.5f, 0.5f, true, 7, "checking somersult backwards looking right ", true)] // row 14
    [InlineData(Easy, false, -0.5f, 0.5f, true, 7, "checking somersult forward looking left ", false)]  // row 15
    [InlineData(Easy, false, 0.5f, 0.5f, true, 7, "checking somersult backwards looking left", false)]  // row 16
    [InlineData(Easy, true, 0f, 0.5f, true, 8, "checking maetobigeri facing right", true)]      // row 17
    [InlineData(Easy, false, 0f, 0.5f, true, 8, "checking maetobigeri facing left", false)]     // row 18
    [InlineData(Hard, true, 0.5f, -0.5f, true, 9, "checking low kick facing right", true)]      // row 19 (hard needs the button)
    [InlineData(Hard, true, -0.5f, -0.5f, true, 9, "checking low kick facing right", false)]    // row 20 turns
    [InlineData(Hard, false, -0.5f, -0.5f, true, 9, "checking low kick facing left", false)]    // row 21
    [InlineData(Hard, false, 0.5f, -0.5f, true, 9, "checking low kick facing right", true)]     // row 22 turns
    [InlineData(Easy, true, 0f, -1f, true, None, null, true)]                                    // straight down with the button: no row
    [InlineData(Easy, false, 0f, 0f, true, None, null, false)]                                   // the button alone facing left: no side kick
    [InlineData(Hard, true, -0.5f, 0f, false, Walk, null, true)]                                 // level back and forth walks: no hard-control row
    [InlineData(Hard, true, 0.5f, 0f, false, Walk, null, true)]
    [InlineData(Hard, false, 0.25f, -0.5f, false, None, null, false)]                            // down and barely toward: no row
    [InlineData(Easy, true, -0.1f, 0f, false, Walk, null, true)]                                 // row 23 at the threshold
    [InlineData(Hard, false, 0.1f, 0.29f, false, Walk, null, false)]                             // row 24
    [InlineData(Easy, true, 0.09f, 0.09f, false, None, null, true)]                              // row 25: rest
    public void A_row_acts_on_the_frame_the_controls_are_held(int controls, bool facingRight, float h, float v, bool action,
        int expected, string line, bool facingRightAfter)
    {
        var g = new FighterTestGame(controler: controls);
        g.ToFight();
        if (!facingRight) g.FaceLeft();
        g.Gm.last_move = None;
        g.H.Log.Clear();

        g.Push(h, v, action);

        var jp = g.Player;
        if (expected == Walk)
        {
            Assert.Equal(Move.walk, jp.WantedMove);
            Assert.Equal(None, g.Gm.last_move);
        }
        else if (expected == None)
        {
            Assert.Equal(None, g.Gm.last_move);
            Assert.Equal(Move.idle, jp.WantedMove);
        }
        else
        {
            Assert.Equal(expected, g.Gm.last_move);
            Assert.Equal((Move)expected, jp.WantedMove);
        }
        if (line != null) Assert.Contains(line, g.H.Log.Lines);
        Assert.Equal(facingRightAfter, jp.Dir);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void With_easy_controls_the_joystick_never_plays_the_middle_punch_or_the_high_kick(int slot)
    {
        // only the technique under test is unlocked, so the easy low kick rows cannot act either
        var moves = new string('0', 10).ToCharArray();
        moves[slot] = '1';
        var g = new FighterTestGame(controler: 1, moves: new string(moves));
        g.ToFight();
        g.Gm.last_move = None;
        g.Push(slot == 4 ? -0.5f : 0.5f, -0.5f);
        g.H.RunFrames(3);
        Assert.Equal(None, g.Gm.last_move);
    }

    [Fact]
    public void A_locked_technique_never_plays()
    {
        var g = new FighterTestGame(moves: "0000000000");
        g.ToFight();
        g.Gm.last_move = None;
        g.Push(0.5f, 0.5f);
        g.H.RunFrames(3);
        Assert.Equal(None, g.Gm.last_move);
    }
}
