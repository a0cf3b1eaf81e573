/*
 * Covers how a control scheme is chosen, stored and shown, first on the start scene and then in a
 * running bout. The start-scene tests build a HeadlessGame directly, and a preference store handed
 * to two games in turn plays the part of a restart. The bout tests use FighterTestGame, call
 * ToFight first and then read the buttons, panels and gauges of the live scene.
 */
using Ippon.Engine;

namespace Ippon.Game.Tests.Fighters;

/// <summary>The control-scheme choice of the start-up scene and of the bout's in-game panel.</summary>
public class ControlSchemeTests
{
    /// <summary>
    /// The store is set before the scene loads, so the scene sees any earlier choice; the step then
    /// runs its first frame. Passing the same store again keeps what the previous game saved.
    /// </summary>
    static HeadlessGame StartWith(MemoryPreferenceStore prefs)
    {
        var h = new HeadlessGame(1);
        h.Game.ThrowOnComponentFailure = true;
        h.Game.Prefs = prefs;
        IpponGame.Configure(h.Game);
        h.Game.Scenes.LoadNow(StartScene.Name);
        h.Step();
        return h;
    }

    [Theory]
    [InlineData("EasyCard", 1)]
    [InlineData("HardCard", 2)]
    public void The_first_start_asks_once_and_the_next_start_goes_straight_on(string card, int scheme)
    {
        var prefs = new MemoryPreferenceStore();
        var first = StartWith(prefs);
        Assert.True(first.Object("ChooseControls").ActiveInHierarchy);
        Assert.Equal("Start", first.Scene.Name);
        first.Click(first.Object(card).GetComponent<Button>());
        Assert.Contains("Controler set:" + scheme, first.Log.Lines);
        Assert.Equal(scheme, LoadSave.LoadCharacter(first.Game, 1).controler);
        Assert.NotEqual("Start", first.Scene?.Name);

        // A new game on the same store: only the saved preferences link it to the first.
        var second = StartWith(prefs);
        Assert.NotEqual("Start", second.Scene?.Name);    // gone on without showing the choice
    }

    [Theory]
    // the card, a control the player bound anew (none: the usual keys) and its keys, what the card says of the keys
    [InlineData("EasyCard", null, null, "Keys: arrows or WASD · ACTION Space or J · K middle punch · L high kick\nPad: stick or d-pad · ACTION A · X middle punch · Y high kick")]
    [InlineData("HardCard", null, null, "Keys: arrows or WASD · ACTION Space or J\nPad: stick or d-pad · ACTION A")]
    [InlineData("HardCard", "left", new[] { Key.Q, Key.A }, "Keys: Q ↑ → ↓ · ACTION Space or J\nPad: stick or d-pad · ACTION A")]
    [InlineData("HardCard", "action", new[] { Key.E }, "Keys: arrows or WASD · ACTION E\nPad: stick or d-pad · ACTION A")]
    [InlineData("HardCard", "action", new[] { Key.E, Key.R, Key.T }, "Keys: arrows or WASD · ACTION E, R or T\nPad: stick or d-pad · ACTION A")]
    public void Each_card_names_the_keys_and_pad_buttons_as_bound_now(string card, string control, Key[] bound, string keys)
    {
        var h = new HeadlessGame(1);
        h.Game.ThrowOnComponentFailure = true;
        // Keys are bound before the scene loads, so the card's text is built from them. A rebound
        // direction is named by its first key only, so Q and A for left give "Q ↑ → ↓", while
        // action lists all its keys. With no control given, the usual bindings stay.
        if (control != null) h.Game.Ui.Bindings.SetKeys(control, bound);
        IpponGame.Configure(h.Game);
        h.Game.Scenes.LoadNow(StartScene.Name);
        h.Step();
        Assert.Equal(keys, h.Object(card).FindDescendant("Keys").GetComponent<TextLabel>().Text);
    }

    /// <summary>
    /// The fifth and sixth characters of the moves text unlock moves 4 and 5, the two buttons here:
    /// "1111010000" has 0 then 1, so only the high kick can be pressed.
    /// </summary>
    [Theory]
    // unlocked techniques, whether the middle punch and the high kick buttons can be pressed
    [InlineData("1111111111", true, true)]
    [InlineData("1111000000", false, false)]
    [InlineData("1111010000", false, true)]
    public void A_technique_button_can_be_pressed_only_while_its_technique_is_unlocked(string moves, bool gyaku, bool yokojodan)
    {
        var g = new FighterTestGame(controler: 1, moves: moves);
        g.ToFight();
        var buttons = g.Panel.techniqueButtons;
        Assert.Equal((gyaku, yokojodan), (buttons[0].Interactable, buttons[1].Interactable));
        // A value other than 4, so that a 4 found afterwards can only come from the press.
        g.Gm.last_move = 99;
        g.H.Press(buttons[0]);
        g.H.RunFrames(2);
        Assert.Equal(gyaku, g.Gm.last_move == 4);
    }

    [Fact]
    public void Changing_the_scheme_in_a_bout_stores_it_but_keeps_the_running_controls()
    {
        var g = new FighterTestGame(controler: 1);
        g.ToFight();
        g.H.Click(g.H.Object("pause_button").GetComponent<Button>());
        g.H.Click(g.H.Object("IngameMenu").FindDescendant("Controls").GetComponent<Button>());
        var panel = g.H.Object("ChooseControlsIngame");
        Assert.True(panel.ActiveInHierarchy);
        g.H.Click(panel.FindDescendant("HardCard").GetComponent<Button>());
        Assert.Equal(2, g.Record.controler);
        Assert.False(panel.ActiveSelf);
        // The record already holds 2, but the bout goes on with scheme 1 and its easy controls
        // stay active.
        Assert.Equal(1, g.Gm.controler);
        Assert.True(g.H.Object("Controls_Easy").ActiveSelf);
    }

    [Theory]
    [InlineData(4, 3, 0.75f)]
    [InlineData(0, 0, 0f)]      // no allowance: an empty gauge, not a division by zero
    public void The_attack_bar_shows_blocks_left_and_the_recharge(int resists, int left, float blockFill)
    {
        var g = new FighterTestGame();
        g.ToFight();
        var jp = g.Player;
        var bar = g.H.Find<AttackBar>();
        // The block gauge is blocks left over blocks allowed: 3 / 4 fills 0.75, and 0 of 0 must
        // give 0.
        jp.RESISTS = resists;
        jp.restist_blocks_per_attack = left;
        jp.block_chain_time = 10;
        jp.attack_rate = 0.9f;
        // Leaves 0.45 of the 0.9 second recharge, hence the half-filled bar; the extra 1/300 makes
        // up for the time that passes in the step.
        jp.nextAttackTime = g.H.Game.Time.Time + 0.45f + 1f / 300;
        g.H.Step();
        Assert.Equal(blockFill, bar.HealthBar.FillAmount, 3);
        Assert.Equal(0.5f, bar.AttackImage.FillAmount, 2);
    }
}
