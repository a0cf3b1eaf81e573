using Ippon.Engine;
using Xunit.Abstractions;
namespace Ippon.Game.Tests.Fighters;
public class Probe
{
    readonly ITestOutputHelper o; public Probe(ITestOutputHelper o) => this.o = o;
    [Fact]
    public void P()
    {
        var g = new FighterTestGame(controler: 1, moves: "1111000000", seed: 4, autoplay: true, level: "Olympia_Games");
        var gm = g.Gm;
        int lw = 0, lr = 0;
        string prevIntent = "";
        for (int f = 0; f < 300 * 25; f++)
        {
            g.H.Step();
            var pilot = g.PlayerObject.GetComponent<FighterPilot>();
            if (pilot.Intent != prevIntent && gm.gameState == GameManager.GameState.FIGHT) { o.WriteLine($"{g.H.Game.Time.Time:F2} intent {pilot.Intent} d={g.AiObject.Position.X - g.PlayerObject.Position.X:F2} ptag={g.PlayerAnim.CurrentTag} atag={g.AiAnim.CurrentTag} block={gm.playerIsBlocking} left={g.Player.restist_blocks_per_attack}"); prevIntent = pilot.Intent; }
            if (gm.pointsPlayer != lw || gm.pointsAI != lr)
            {
                o.WriteLine($"{g.H.Game.Time.Time:F2} SCORE {gm.pointsPlayer}:{gm.pointsAI} d={g.AiObject.Position.X - g.PlayerObject.Position.X:F2} ptag={g.PlayerAnim.CurrentTag} atag={g.AiAnim.CurrentTag} kick={g.Ai.kick_sel} last={gm.last_move}");
                lw = gm.pointsPlayer; lr = gm.pointsAI;
            }
        }
    }
}
