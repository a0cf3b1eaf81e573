using Ippon.Engine;

namespace Ippon.Game.Tests.Fighters;

/// <summary>
/// The opponent's techniques as a player meets them in a real bout: each opens with a wind-up that
/// leaves time to react, and its somersault crouches before it flies and lands heavily.
/// </summary>
public class OpponentWindUpTests
{
    /// <summary>The player stands still and unguarded in reach; the opponent plays one technique.</summary>
    static (FighterTestGame g, float seconds) FirstContact(string competition, string trigger, float gap)
    {
        var g = new FighterTestGame(moves: "0000000000", level: competition);
        g.ToFight();
        g.StillOpponent();
        g.Place(0, gap);
        g.H.RunFrames(2);
        g.AiAnim.SetTrigger(trigger);
        float start = g.H.Game.Time.Time;
        bool hit = g.H.RunUntil(() => g.Gm.gameState == GameManager.GameState.PAUSE, 300 * 2);
        Assert.True(hit, $"{trigger} from {gap} units never touched the player");
        return (g, g.H.Game.Time.Time - start);
    }

    [Theory]
    [InlineData("punch_right", 1.3f)]
    [InlineData("zuki_chudan", 1.3f)]
    [InlineData("yoko", 1.5f)]
    [InlineData("yoko_jodan", 1.5f)]
    [InlineData("ashi", 1.2f)]
    [InlineData("roundhouse", 1.4f)]
    public void A_technique_touches_no_sooner_than_a_person_can_react(string trigger, float gap)
    {
        // Contact at the weakest and the strongest level, in seconds after the wind-up begins.
        var (_, weakest) = FirstContact("Athens_Open", trigger, gap);
        var (_, strongest) = FirstContact("Olympia_Games", trigger, gap);
        Console.WriteLine($"{trigger}: {weakest:0.000} s / {strongest:0.000} s");
        Assert.True(weakest >= 0.3f, $"{trigger} touched {weakest:0.000} s after its wind-up began at level 0");
        Assert.True(strongest >= 0.25f, $"{trigger} touched {strongest:0.000} s after its wind-up began at level 4");
        Assert.True(strongest < weakest, "the strongest opponent winds up faster");
    }

    [Fact]
    public void Walking_back_as_the_wind_up_shows_blocks_the_strike()
    {
        var g = new FighterTestGame(moves: "0000000000");
        g.ToFight();
        g.StillOpponent();
        g.Place(0, 1.3f);
        g.H.RunFrames(2);
        g.AiAnim.SetTrigger("punch_right");
        // A person sees the wind-up and starts walking back a quarter of a second later.
        g.H.RunSeconds(0.25f);
        for (int i = 0; i < 300; i++) g.Push(-1, 0);
        Assert.Equal(0, g.Gm.pointsAI);
        Assert.Contains("walking backwards and blocking!", g.H.Log.Lines);
    }

    [Fact]
    public void The_somersault_crouches_before_it_flies_and_lands_open_to_a_counter()
    {
        var g = new FighterTestGame(moves: "1111000000", level: "Sydney_Harbour_Cup");
        g.ToFight();
        var ai = g.Ai;
        ai.standing = 0;
        ai.nextAttackTime = 1e9f;
        g.Place(-4, 2);
        g.H.RunFrames(2);
        g.AiAnim.SetTrigger("somersault");
        g.H.RunFrames(2);
        float x0 = g.AiObject.Position.X;
        g.H.RunSeconds(FighterAnimations.OpponentSomersaultTakeOffSeconds - 0.03f);
        Assert.True(g.AiAnim.IsTag("somersault"));
        Assert.Equal(x0, g.AiObject.Position.X, 3);   // still on the floor, crouching
        Assert.True(g.H.RunUntil(() => g.AiAnim.IsTag("land"), 300));
        Assert.NotEqual(x0, g.AiObject.Position.X);
        // Landed within reach with its cooldown over, it neither attacks nor turns until it stands.
        ai.nextAttackTime = 0;
        g.Place(g.AiObject.Position.X - 1.2f, g.AiObject.Position.X);
        float landed = g.H.Game.Time.Time;
        Assert.True(g.H.RunUntil(() => !g.AiAnim.IsTag("land"), 300));
        Assert.True(g.H.Game.Time.Time - landed >= 0.3f, "the landing is too short to punish");
        Assert.Equal(0f, ai.nextAttackTime);
    }
}
