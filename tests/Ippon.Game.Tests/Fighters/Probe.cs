/*
 * Plays a bout under the autoplay option and writes a line whenever the player's or the opponent's
 * animator changes state; with no assertion, only an exception fails it.
 */
using Ippon.Engine;
using Xunit.Abstractions;
namespace Ippon.Game.Tests.Fighters;
public class Probe
{
    readonly ITestOutputHelper o; public Probe(ITestOutputHelper o) => this.o = o;
    [Fact]
    public void P()
    {
        var h = new HeadlessGame(4);
        h.Game.Options["autoplay"] = "1";
        IpponGame.Configure(h.Game);
        var d = CharacterData.CreateDefault(); LoadSave.SaveCharacter(h.Game, d, 1);
        h.Game.Scenes.LoadNow(BoutScene.Name);
        string last = "";
        // 11,999 steps, just under 40 s at 300 steps a second.
        for (int f = 1; f < 300 * 40; f++)
        {
            h.Step();
            var p = h.Object("Player").GetComponent<Animator>();
            var a = h.Find<GameManager>().ai_transform.GetComponent<Animator>();
            var k = p.CurrentStateName + "/" + a.CurrentStateName;
            if (k != last) { o.WriteLine($"frame {h.Game.Time.FrameCount} {k}"); last = k; }
        }
    }
}
