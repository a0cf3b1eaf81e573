/*
 * Checks the computer opponent by running the real bout headless and reading its fields after a
 * few frames. Tests that need one behaviour alone set the opponent's own state first: standing
 * below two stops its random pauses, zero speed keeps the distance fixed, and nextAttackTime opens
 * or closes its cooldown. Frame counts assume 300 frames a second.
 */
using Ippon.Engine;

namespace Ippon.Game.Tests.Fighters;

/// <summary>The computer opponent in the real bout: level table, reach, pauses and the delayed turn.</summary>
public class OpponentTests
{
    [Theory]
    [InlineData("Athens_Open", 0, 1.2f, 4f, 1.0f)]
    [InlineData("London_Classic", 1, 1.5f, 3f, 0.8f)]
    [InlineData("Sydney_Harbour_Cup", 2, 1.8f, 2.5f, 0.6f)]
    [InlineData("Kyoto_Taikai", 3, 2.0f, 2f, 0.5f)]
    [InlineData("Olympia_Games", 4, 2.5f, 1.5f, 0.3f)]
    public void The_level_sets_speed_cooldown_and_turning_delay(string competition, int level, float speed, float rate, float turn)
    {
        var g = new FighterTestGame(level: competition);
        g.H.RunFrames(2);
        var ai = g.Ai;
        Assert.Equal(level, ai.level);
        Assert.Equal(speed, ai.speed);
        Assert.Equal(rate, ai.attack_rate);
        Assert.Equal(turn, ai.turnSpeed);
        Assert.Contains("Level AI:" + level, g.H.Log.Lines);
        // Invariant formatting keeps the decimal point, so 1.2 is looked up as "1.2" whatever the
        // machine's culture.
        Assert.Contains("Level AI speed:" + speed.ToString(System.Globalization.CultureInfo.InvariantCulture), g.H.Log.Lines);
    }

    [Theory]
    [InlineData(2.0f, false, AI.Moves.walk)]   // exactly 2 units: out of reach, it walks on
    [InlineData(1.9f, true, AI.Moves.idle)]    // within reach: it attacks
    [InlineData(1.0f, false, AI.Moves.idle)]   // exactly 1 unit (cooldown running): it stands
    public void Reach_is_strictly_within_two_units_and_it_stands_within_one(float gap, bool attacks, AI.Moves wanted)
    {
        var g = new FighterTestGame(moves: "0000000000");
        g.ToFight();
        var ai = g.Ai;
        ai.standing = 0;
        ai.speed = 0;
        // At 1.0 the huge cooldown rules out an attack, leaving only the choice between standing
        // and walking; the other rows start with the cooldown over.
        ai.nextAttackTime = gap == 1.0f ? 1e9f : 0f;
        g.Place(2f - gap, 2f);
        float before = ai.nextAttackTime;
        g.H.RunFrames(3);
        // An attack shows as a changed nextAttackTime: at a gap of 1.9 it moves on from 0, at 2.0
        // it stays 0.
        Assert.Equal(attacks, ai.nextAttackTime != before);
        if (!attacks) Assert.Equal(wanted, ai.WantedMove);
    }

    [Fact]
    public void An_opponent_with_standing_below_two_never_pauses_and_otherwise_pauses_whole_seconds()
    {
        var g = new FighterTestGame(moves: "0000000000");
        g.ToFight();
        var ai = g.Ai;
        ai.standing = 1;
        Assert.False(g.H.RunUntil(() => ai.StandingStill, 900));

        ai.standing = 2;                           // a pause on about every second frame
        Assert.True(g.H.RunUntil(() => ai.StandingStill, 100));
        float start = g.H.Game.Time.Time;
        // 1300 frames are about 4.3 seconds, enough to outlast the longest pause of three.
        Assert.True(g.H.RunUntil(() => !ai.StandingStill, 1300));
        float seconds = g.H.Game.Time.Time - start;
        Assert.Contains(MathF.Round(seconds), new[] { 1f, 2f, 3f });
        Assert.True(MathF.Abs(seconds - MathF.Round(seconds)) < 0.02f);
    }

    [Theory]
    [InlineData("Athens_Open", 1.0f)]
    [InlineData("Olympia_Games", 0.3f)]
    public void With_the_player_behind_it_turns_at_once_in_mind_and_visibly_only_after_its_delay(string competition, float delay)
    {
        var g = new FighterTestGame(level: competition, moves: "0000000000");
        g.ToFight();
        g.StillOpponent();
        g.Place(5f, 2f);                           // the player behind the opponent (which faces left)
        var ai = g.Ai;
        // The intended direction flips within five frames, while the unmirrored rotation shows the
        // body still facing left.
        Assert.True(g.H.RunUntil(() => ai.dir, 5));
        Assert.False(g.AiObject.LocalRotation.Mirrored);
        // The two checks bracket the delay: with 1.0 the body is unturned after 0.97 seconds and
        // turned after 1.03.
        g.H.RunSeconds(delay - 0.03f);
        Assert.False(g.AiObject.LocalRotation.Mirrored);
        g.H.RunSeconds(0.06f);
        Assert.True(g.AiObject.LocalRotation.Mirrored);
        Assert.True(g.AiAnim.IsTag("zukijodan"));  // it turns round with a punch
    }

    [Fact]
    public void At_level_zero_it_attacks_only_with_the_first_four_techniques()
    {
        var g = new FighterTestGame(moves: "0000000000", seed: 9);
        g.ToFight();
        var ai = g.Ai;
        ai.speed = 0; ai.standing = 0;
        // A gap of 1.5 lies inside the attacking range, and zero speed keeps it there.
        g.Place(0.5f, 2f);
        var seen = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            // Clearing the cooldown before each step lets every frame draw a new technique.
            ai.nextAttackTime = 0;
            g.H.Step();
            seen.Add(ai.kick_sel);
            Assert.Equal(ai.kick_sel, (int)ai.WantedMove);   // the technique drawn is the one it plays
            // A landed hit can take the bout out of FIGHT, which would stop the draws, so the
            // state is put back.
            if (g.Gm.gameState != GameManager.GameState.FIGHT) g.Gm.gameState = GameManager.GameState.FIGHT;
        }
        Assert.Equal(new[] { 1, 2, 3, 4 }, seen.OrderBy(x => x));
    }
}
