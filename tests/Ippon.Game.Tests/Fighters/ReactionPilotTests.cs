/*
 * Two bouts check the timing of the human-like pilot from outside, by reading its intent and the
 * stick and action button it drives. One stages a single opponent punch and measures how late the
 * guard comes. The other lets the pilot fight freely for 30 s and collects press lengths and
 * reaction times.
 */
using System.Globalization;
using Ippon.Engine;

namespace Ippon.Game.Tests.Fighters;

/// <summary>The reaction-limited pilot in a real bout: it answers what it saw a reaction time late and never presses shorter than a person.</summary>
public class ReactionPilotTests
{
    /// <summary>
    /// The options are read as text, so the numbers are written with a decimal point whatever the
    /// machine's culture; the default moves string leaves the pilot without techniques.
    /// </summary>
    static FighterTestGame Human(float reaction, float spread, string moves = "0000000000") => new(moves: moves, options: new()
    {
        ["autoplay"] = FighterPilot.HumanOption,
        [FighterPilot.ReactionOption] = reaction.ToString(CultureInfo.InvariantCulture),
        [FighterPilot.ReactionSpreadOption] = spread.ToString(CultureInfo.InvariantCulture),
    });

    [Theory]
    [InlineData(0.15f)]
    [InlineData(0.22f)]
    [InlineData(0.25f)]
    public void It_steps_back_from_a_wind_up_no_sooner_than_its_reaction_time(float reaction)
    {
        // Without techniques the pilot only walks and guards, so the test decides the exchange.
        var g = Human(reaction, 0);
        var pilot = g.PlayerObject.GetComponent<FighterPilot>();
        Assert.True(pilot.ReactionLimited);
        Assert.Equal(reaction, pilot.ReactionSeconds);
        g.ToFight();
        g.StillOpponent();
        g.Place(0, 1.8f);
        g.H.RunSeconds(0.5f);
        Assert.NotEqual("block", pilot.Intent);
        g.AiAnim.SetTrigger("punch_right");
        g.H.Step();
        float start = g.H.Game.Time.Time;
        Assert.True(g.H.RunUntil(() => pilot.Intent == "block", 300));
        // For a reaction of 0.15 s the accepted delay runs from 0.15 to about 0.257 s, the last
        // two frames being slack for stepping.
        float late = g.H.Game.Time.Time - start;
        // Its decision falls at the end of its current press (a guard held 0.1 s at most).
        Assert.InRange(late, reaction, reaction + 0.1f + 2 / 300f);
        Assert.Equal(0, g.Gm.pointsAI);
    }

    [Fact]
    public void Every_press_lasts_at_least_the_shortest_press_and_the_reaction_varies_per_decision()
    {
        var g = Human(0.22f, 0.04f, moves: "1111000000");
        var pilot = g.PlayerObject.GetComponent<FighterPilot>();
        g.ToFight();
        var reactions = new HashSet<float>();
        (float h, float v, bool a) held = (0, 0, false);
        int frames = 0, shortest = int.MaxValue, presses = 0;
        for (int i = 0; i < 300 * 30; i++)
        {
            g.H.Step();
            // Frames outside the running fight reset the count, so a press cut off there is not
            // taken for a short one.
            if (g.Gm.gameState != GameManager.GameState.FIGHT || g.Gm.holdFire) { held = (0, 0, false); frames = 0; continue; }
            var now = (g.Stick.Horizontal, g.Stick.Vertical, g.Action.IsPressed);
            if (now != held)
            {
                // A press ends when any of the three inputs changes; neutral stretches are not
                // counted, nor is a press still held when the loop ends.
                if (held != (0, 0, false) && frames > 0) { shortest = Math.Min(shortest, frames); presses++; }
                held = now; frames = 0;
            }
            frames++;
            if (pilot.LastReaction > 0) reactions.Add(MathF.Round(pilot.LastReaction, 3));
        }
        Assert.True(presses > 5, $"only {presses} presses in 30 s");
        // 24 frames are 0.08 s at 300 steps a second.
        Assert.True(shortest >= 24, $"a press lasted {shortest} frames");
        Assert.True(reactions.Count > 5);
        // 0.22 with a spread of 0.04 gives 0.18 to 0.26; the margins allow for rounding to
        // milliseconds and one frame.
        Assert.All(reactions, r => Assert.InRange(r, 0.18f - 1e-3f, 0.26f + 1 / 300f));
    }
}
