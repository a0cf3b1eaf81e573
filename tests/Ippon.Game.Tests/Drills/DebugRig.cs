using Ippon.Engine;
namespace Ippon.Game.Tests.Drills;
public class DebugPilot
{
    [Theory]
    [InlineData("Level_Mini_Balls", 1)]
    [InlineData("Level_Mini_Balls", 2)]
    [InlineData("Level_Mini_Balls", 3)]
    [InlineData("Level_Mini_BallsPickup", 1)]
    [InlineData("Level_Mini_BallsPickup", 2)]
    [InlineData("Level_Mini_Shuriken", 1)]
    [InlineData("Level_Mini_Shuriken", 2)]
    [InlineData("Level_Mini_ShurikenPickup", 1)]
    [InlineData("Level_Mini_ShurikenPickup", 2)]
    public void Autoplay(string level, int seed)
    {
        foreach (var lead in new[] { 0.05f, 0.1f, 0.15f, 0.2f, 0.25f, 0.3f }) Run(level, seed, lead);
    }
    void Run(string level, int seed, float lead)
    {
        DrillPilot.DodgeLeadSeconds = lead;
        var h = new HeadlessGame(seed);
        h.Game.Options["autoplay"] = "1";
        IpponGame.Configure(h.Game);
        var data = CharacterData.CreateDefault(); data.current_level = level;
        LoadSave.SaveCharacter(h.Game, data, 1);
        h.Game.Scenes.LoadNow("Level_Mini_BallsPickup");
        var gm = (DodgeDrill)h.Scene.FindComponent<GameManager>();
        int hits = 0;
        h.RunUntil(() => gm.DrillEnded, 300 * 60);
        Console.WriteLine($"{level} seed {seed} lead {lead}: ended={gm.DrillEnded} won={gm.winFinishLevel.ActiveSelf} hits={gm.pointsPlayer} pickups={gm.pickupPoints} thrown={gm.HazardsThrown} t={h.Game.Time.Time:0.0}");
    }
}
