using Ippon.Engine;
using Ippon.Game.Tests.Fighters;
using Ippon.Game.Tests.Match;

namespace Ippon.Game.Tests.Presentation;

/// <summary>The first bout's hints and the call of the round's last seconds, in the real bout.</summary>
public class TeachingTests
{
    static FirstBoutHints Hints(FighterTestGame g) => g.H.Find<FirstBoutHints>();

    [Theory]
    [InlineData(false, "hold Space or J and press →", "(←)")]
    [InlineData(true, "hold pad A and push toward", "(the stick left)")]
    [InlineData(false, "hold Space or J and press →", "(→)", true)]   // facing left, away is to the right
    public void The_first_bout_teaches_striking_then_blocking_then_what_a_lost_round_costs(bool pad, string strike, string away, bool facingLeft = false)
    {
        var g = new FighterTestGame(controler: 1);
        g.H.Game.Input.PadConnected = pad;
        g.StillOpponent();
        Assert.Null(Hints(g).Showing);
        g.ToFight();
        g.H.Step();
        Assert.Contains(strike, Hints(g).Showing);
        if (facingLeft) g.FaceLeft();

        // the opponent comes close: walking back blocks, and the gauge says how often
        g.H.RunSeconds(Hints(g).ShowSeconds);
        Assert.Null(Hints(g).Showing);
        if (facingLeft) g.Place(1f, -1f);
        else g.Place(-1f, 1f);
        g.H.Step();
        Assert.Contains(away, Hints(g).Showing);
        Assert.Contains("BLOCKS", Hints(g).Showing);

        // the opponent's first point
        g.H.RunSeconds(7f);
        g.Gm.pointsAI = 1;
        g.H.Step();
        Assert.Equal(FirstBoutHints.LostRoundText(), Hints(g).Showing);
        Assert.Equal(new[] { FirstBoutHints.Hint.Strike, FirstBoutHints.Hint.Block, FirstBoutHints.Hint.LostRound }, Hints(g).Shown);
    }

    [Theory]
    // bouts won and lost before
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    public void A_player_who_has_fought_a_bout_gets_no_hints(int won, int lost)
    {
        var g = new FighterTestGame(controler: 1);
        var career = CareerService.Of(g.H.Game);
        for (int i = 0; i < won; i++) career.BoutWon("Greece", "Athens_Open", 3, 0, 100, 1);
        for (int i = 0; i < lost; i++) career.BoutLost("Greece");
        g.H.Game.Scenes.LoadNow(BoutScene.Name);
        g.H.Step();
        g.ToFight();
        g.H.RunSeconds(1f);
        Assert.False(Hints(g).Teaching);
        Assert.Null(Hints(g).Showing);
    }

    [Theory]
    [InlineData(1, 0, true)]   // decided on points: "Time!"
    [InlineData(0, 0, false)]  // a draw shows its own card
    public void The_last_seconds_are_called_then_time(int white, int red, bool timeCard)
    {
        var b = new BoutTestGame("Athens_Open");
        var call = b.H.Find<TimeCall>();
        var normal = b.Timer.uiText.Color;
        for (int i = 0; i < white; i++) { b.ToFight(); b.WhiteScores(); }
        for (int i = 0; i < red; i++) { b.ToFight(); b.RedScores(); }
        b.ToFight();
        b.Timer.reduceTimer(b.Timer.getTimeLeft() - 10.2f);
        b.H.RunSeconds(0.1f);
        Assert.False(b.Shown("TimeWarning"));
        b.H.RunSeconds(0.2f);
        Assert.True(b.Shown("TimeWarning"));
        Assert.Equal(Palette.Accent, b.Timer.uiText.Color);
        b.H.RunSeconds(2f);
        Assert.False(b.Shown("TimeWarning"));

        b.Timer.reduceTimer(b.Timer.getTimeLeft() - 0.01f);
        Assert.True(b.H.RunUntil(() => b.Timer.doOnce, 100));
        b.H.Step();
        Assert.True(call.Called);
        Assert.Equal(timeCard, b.Shown("TimeCard"));
        Assert.Equal(!timeCard, b.Shown("timeOver"));
        b.H.RunSeconds(1.9f);
        Assert.False(b.Shown("TimeCard"));

        // the next round's clock is in its own colour again, and calls its last seconds again
        Assert.True(b.H.RunUntil(() => b.Timer.canCount && b.Timer.getTimeLeft() >= 10, 3000));
        b.H.Step();
        Assert.Equal(normal, b.Timer.uiText.Color);
        Assert.False(call.Warned);
    }
}
