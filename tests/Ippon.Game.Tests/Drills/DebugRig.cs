/*
 * Plays dodge gradings with the autoplay option on and prints what happened; nothing is asserted,
 * so a lost drill still passes. Each level and seed is played three times with a different dodge
 * lead, which is static and so is set before the game is built. Run saves a character whose
 * current_level names the variant, loads one fixed scene and polls until the drill ends.
 */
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
        foreach (var lead in new[] { 0.26f, 0.3f, 0.34f }) Run(level, seed, lead);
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

        // The star's last position is kept between polls because a star that hits is removed; with
        // no star seen it prints as 0.
        int hits = 0; float lastY = 0, lastX = 0;
        h.RunUntil(() => { var st = h.Scene.FindComponent<Shuri>(); if (st != null) { lastY = st.Object.Position.Y; lastX = st.Object.Position.X; }
            if (gm.pointsPlayer != hits) { hits = gm.pointsPlayer; var an = h.Object("Player").GetComponent<Animator>(); Console.WriteLine($"{level}{seed} hit at {h.Game.Time.Time:0.00} starY={lastY:0.00} x={lastX:0.00} tag={an.CurrentTag} st={an.StateTime:0.00}"); }
            // The limit is 60 seconds at 300 steps a second; a drill cut off there prints
            // ended=False.
            return gm.DrillEnded; }, 300 * 60);
        Console.WriteLine($"{level} seed {seed} lead {lead}: ended={gm.DrillEnded} won={gm.winFinishLevel.ActiveSelf} hits={gm.pointsPlayer} pickups={gm.pickupPoints} thrown={gm.HazardsThrown} t={h.Game.Time.Time:0.0}");
    }
}
