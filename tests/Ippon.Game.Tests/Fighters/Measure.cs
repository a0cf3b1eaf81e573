/*
 * Plays eight seeded autoplay bouts of a level to their end and writes each result and the win and
 * loss totals to the test output. It asserts nothing, so its result is the printed text.
 */
using Ippon.Engine;
using Xunit.Abstractions;
namespace Ippon.Game.Tests.Fighters;
public class Measure
{
    readonly ITestOutputHelper o; public Measure(ITestOutputHelper o) => this.o = o;
    [Theory]
    
    [InlineData("Athens_Open")]
    public void M(string level)
    {
        int wins = 0, losses = 0;
        for (int seed = 1; seed <= 8; seed++)
        {
            // The opening level gets four unlocked techniques and the lowest belt; another level
            // name would get all ten, belt 6 and martial 3.
            var g = new FighterTestGame(controler: 1, moves: level == "Athens_Open" ? "1111000000" : "1111111111", belt: level == "Athens_Open" ? 0 : 6, martial: level == "Athens_Open" ? 0 : 3, seed: seed, autoplay: true, level: level);
            var gm = g.Gm;
            // At 300 frames a second this allows 600 seconds; a bout still running then prints
            // "none" and counts in neither total.
            bool ended = g.H.RunUntil(() => gm.winFinishLevel.ActiveInHierarchy || gm.finishLevel.ActiveInHierarchy, 300 * 600);
            bool won = gm.winFinishLevel.ActiveInHierarchy;
            if (won) wins++; else if (ended) losses++;
            o.WriteLine($"{level} seed {seed}: {(ended ? (won ? "WIN" : "LOSS") : "none")} t={g.H.Game.Time.Time:F0}s round {gm.roundCounter} overall {gm.pointsPlayerOverall}:{gm.pointsAIOverall} blocks={g.H.Log.Lines.Count(l => l.Contains("blocking!"))}");
        }
        o.WriteLine($"{level}: {wins} wins {losses} losses");
    }
}
