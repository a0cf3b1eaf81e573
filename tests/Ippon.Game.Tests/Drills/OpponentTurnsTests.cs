using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game.Tests.Drills;

/// <summary>
/// The two-opponent grading with both opponents fighting by themselves: they take turns, one engaging
/// while the other keeps its distance and waits.
/// </summary>
public class OpponentTurnsTests
{
    sealed class Live
    {
        public readonly HeadlessGame H = new(seed: 21);
        public GameManager Gm => H.Find<GameManager>();
        public OpponentTurns Turns => H.Find<OpponentTurns>();
        public AI A => Gm.ai.GetComponent<AI>();
        public AI B => Gm.ai2.GetComponent<AI>();
        public SceneObject Player => Gm.player;

        public Live(string scene, string level)
        {
            H.Game.ThrowOnComponentFailure = true;
            IpponGame.Configure(H.Game);
            var data = CharacterData.CreateDefault();
            data.current_level = level;
            data.char_level = 6;
            LoadSave.SaveCharacter(H.Game, data, 1);
            H.Game.Scenes.LoadNow(scene);
            H.Step();
            H.Click(((DrillFrame)Gm).panel_hint.FindDescendant("Start").GetComponent<Button>());
        }

        public static bool Striking(AI ai) => ai.InStrike || ai.animator.IsTag("somersault") || ai.animator.IsTag("maetobigeri");
    }

    [Theory]
    [InlineData("Level_Mini_Fight_Arms", "Level_Mini_Fight_Two")]
    [InlineData("Level_Mini_Fight_Two", "Level_Mini_Fight_Two")]
    public void One_opponent_engages_while_the_other_waits_out_of_reach_and_the_turn_passes_with_each_exchange(string scene, string level)
    {
        var d = new Live(scene, level);
        var engagedPerExchange = new List<AI>();
        var strikesOfWaiting = 0;
        float closestWaiting = float.MaxValue;
        bool wasStriking0 = false, wasStriking1 = false, fighting = false;
        int fightFrames = 0;
        // The player stands still: the opponents come to it, strike, score, and the exchanges go on.
        for (int f = 0; f < 300 * 60 && engagedPerExchange.Count < 5; f++)
        {
            d.H.Step();
            var gm = d.Gm;
            if (gm.Outcome != GameManager.Decision.None) break;
            bool now = gm.gameState == GameManager.GameState.FIGHT;
            if (!now) { fighting = false; continue; }
            var engaged = d.Turns.Engaged;
            var waiting = d.Turns.Waiting;
            Assert.NotNull(engaged);
            Assert.Same(engaged.Object, gm.ai_transform);
            if (!fighting) { engagedPerExchange.Add(engaged); fightFrames = 0; }
            fighting = true;
            fightFrames++;
            bool s0 = Live.Striking(d.A), s1 = Live.Striking(d.B);
            // A technique the waiting opponent starts (one that was under way when the turn passed does not count).
            if (waiting == d.A && s0 && !wasStriking0 && fightFrames > 1) strikesOfWaiting++;
            if (waiting == d.B && s1 && !wasStriking1 && fightFrames > 1) strikesOfWaiting++;
            wasStriking0 = s0; wasStriking1 = s1;
            if (fightFrames > 300) closestWaiting = MathF.Min(closestWaiting, MathF.Abs(waiting.Object.Position.X - d.Player.Position.X));
        }

        // Three exchanges at least: the player who stands still loses the grading on the third point.
        Assert.True(engagedPerExchange.Count >= 3, $"only {engagedPerExchange.Count} exchanges were fought");
        // the nearer opponent (the second, on its mark at 4) opens the first exchange
        Assert.Same(d.B, engagedPerExchange[0]);
        for (int i = 1; i < engagedPerExchange.Count; i++) Assert.NotSame(engagedPerExchange[i - 1], engagedPerExchange[i]);
        Assert.Equal(0, strikesOfWaiting);
        Assert.True(closestWaiting >= d.Turns.WaitDistance - 0.3f, $"the waiting opponent came within {closestWaiting:F2}");
    }

    [Theory]
    // the player's distance to the waiting opponent and to the engaged one
    [InlineData(1.2f, 2.5f, true)]
    [InlineData(1.2f, 1.7f, false)]     // nearer, but not by a clear margin
    public void Going_for_the_waiting_opponent_gives_it_the_turn_and_the_other_steps_back(float toWaiting, float toEngaged, bool switches)
    {
        var d = new Live("Level_Mini_Fight_Arms", "Level_Mini_Fight_Two");
        Assert.True(d.H.RunUntil(() => d.Turns.Engaged != null && !d.A.animator.IsTag("bow") && !d.B.animator.IsTag("bow"), 300 * 5), "the exchange never started");
        var first = d.Turns.Engaged;
        var other = d.Turns.Waiting;
        // The player comes up right next to the waiting one, the engaged one well behind.
        d.Player.Position = new Vector3(other.Object.Position.X - toWaiting, 0, 0);
        first.Object.Position = new Vector3(d.Player.Position.X - toEngaged, 0, 0);
        if (!switches)
        {
            for (int f = 0; f < 10; f++) { d.H.Step(); Assert.Same(first, d.Turns.Engaged); }
            return;
        }
        d.H.RunFrames(2);
        Assert.Same(other, d.Turns.Engaged);
        Assert.Same(other.Object, d.Gm.ai_transform);
        Assert.Equal(0f, other.waitTurnDistance);
        Assert.True(first.waitTurnDistance > 0);
        float before = MathF.Abs(first.Object.Position.X - d.Player.Position.X);
        d.H.RunFrames(120);
        float after = MathF.Abs(first.Object.Position.X - d.Player.Position.X);
        Assert.True(after > before + 0.5f, $"the waiting opponent did not step back ({before:F2} → {after:F2})");
    }

    [Fact]
    public void At_the_edge_of_the_mat_the_waiting_opponent_stands_its_ground()
    {
        var d = new Live("Level_Mini_Fight_Arms", "Level_Mini_Fight_Two");
        Assert.True(d.H.RunUntil(() => d.Turns.Engaged != null && !d.A.animator.IsTag("bow") && !d.B.animator.IsTag("bow"), 300 * 5), "the exchange never started");
        var engaged = d.Turns.Engaged;
        var waiting = d.Turns.Waiting;
        // The player drives towards the waiting one, which already stands at the edge; the engaged one stays nearer.
        float edge = d.Turns.MatHalfWidth + 0.1f;
        waiting.Object.Position = new Vector3(edge, 0, 0);
        d.Player.Position = new Vector3(edge - 2.2f, 0, 0);
        engaged.Object.Position = new Vector3(edge - 3.4f, 0, 0);
        d.H.RunFrames(120);
        Assert.Same(engaged, d.Turns.Engaged);
        Assert.True(waiting.Object.Position.X <= edge + 0.05f, $"the waiting opponent stepped off the mat to {waiting.Object.Position.X:F2}");
    }

    [Fact]
    public void With_one_opponent_on_the_mat_nothing_changes()
    {
        var d = new Live("Level_Mini_Fight_Arms", "Level_Mini_Fight_Arms");
        Assert.True(d.H.RunUntil(() => d.Gm.gameState == GameManager.GameState.FIGHT, 300 * 4));
        d.H.RunFrames(300);
        Assert.Null(d.Turns.Engaged);
        Assert.Same(d.Gm.ai, d.Gm.ai_transform);
        Assert.Equal(0f, d.A.waitTurnDistance);
    }
}
