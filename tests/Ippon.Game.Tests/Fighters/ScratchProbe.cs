/*
 * Plays 90 s of autoplay from a record whose current level is Athens_Open and writes one line per
 * second with the score, positions, animator tags and pilot intent, then part of the game log. It
 * asserts nothing and serves for reading the output.
 */
using Ippon.Engine;
using Xunit.Abstractions;

namespace Ippon.Game.Tests.Fighters;

public class ScratchProbe
{
    readonly ITestOutputHelper _out;
    public ScratchProbe(ITestOutputHelper o) => _out = o;

    [Fact]
    public void Probe()
    {
        var h = new HeadlessGame(3);
        h.Game.Options["autoplay"] = "1";
        IpponGame.Configure(h.Game);
        var data = CharacterData.CreateDefault();
        data.current_level = "Athens_Open";
        LoadSave.SaveCharacter(h.Game, data, 1);
        h.Game.Scenes.LoadNow(BoutScene.Name);
        var gm = h.Find<GameManager>();
        for (int s = 0; s < 90; s++)
        {
            h.RunSeconds(1);
            var p = h.Object("Player");
            var jp = p.GetComponent<JoystickPlayer>();
            var ai = gm.ai_transform;
            _out.WriteLine($"t={h.Game.Time.Time:F1} state={gm.gameState} pts {gm.pointsPlayer}:{gm.pointsAI} round {gm.roundCounter} px={p.Position.X:F2} ax={ai?.Position.X:F2} ptag={p.GetComponent<Animator>().CurrentTag} atag={ai?.GetComponent<Animator>().CurrentTag} pilot={p.GetComponent<FighterPilot>().Intent}");
        }
        // Filtering comes before the limit, so the frequent move and walking lines do not use up
        // the 150.
        foreach (var l in h.Log.Lines.Where(l => !l.Contains("Last move") && !l.Contains("walking")).Take(150)) _out.WriteLine(l.ToString());
    }
}
