using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Journey;

/// <summary>A white belt with savings: a technique from the shop, a won bout with it, the yellow-belt grading.</summary>
public sealed class ProgressionJourneyTests
{
    static readonly Moves ShippedMoves = Json.FromJson(File.ReadAllText(Path.Combine(GameContent.DefaultRoot, "Data", "techniques.json")), GameDataJsonContext.Default.Moves);
    static readonly Levels ShippedLevels = Json.FromJson(File.ReadAllText(Path.Combine(GameContent.DefaultRoot, "Data", "levels.json")), GameDataJsonContext.Default.Levels);
    static readonly Belts ShippedBelts = Json.FromJson(File.ReadAllText(Path.Combine(GameContent.DefaultRoot, "Data", "belts.json")), GameDataJsonContext.Default.Belts);

    [Fact]
    public void A_bought_technique_fights_in_the_next_bout_and_a_passed_grading_brings_the_yellow_belt()
    {
        var technique = ShippedMoves.moves[4];
        var exam = ShippedBelts.belts[0];
        using var j = new JourneyHost(seed: 3, JourneyHost.Character(c =>
        {
            c.points = technique.cost + exam.cost;
            c.gold = technique.extra + exam.shuriken;
        }));
        j.Launch(MenuScene.Name);

        // the technique shop
        j.Click("Button_Techniques");
        j.Click("Button_Buy4");
        j.Click("Button_Confirm4");
        j.Click("Button_TechniquesBack");
        var r = j.Record;
        Assert.Equal(("1111100000", 1, exam.cost, exam.shuriken), (r.moves, r.level_martial, r.points, r.gold));
        Assert.Equal("Dojo Level 1", j.MM.startWeaponSkill.Text);

        // a bout: the new technique is in the fighter's set
        j.StartFirstOpenCompetition();
        var gm = j.Gm;
        Assert.True(gm.playerMoves[4]);
        Assert.False(gm.playerMoves[5]);
        j.PilotWins();
        int paid = gm.pointsLevelPickup;
        j.Click("Collect", gm.winFinishLevel);
        j.ArriveIn(MenuScene.Name);
        Assert.Equal(exam.cost + paid, j.Record.points);

        // the grading: pay the exam, pass the white-belt drill
        j.Click("Button_Belts");
        j.Click("Button_Exam1");
        Assert.True(j.Shown("obtainBelt_Panel"));
        j.Click("Button_StartExam");
        j.ArriveIn("Level_Mini_BallsPickup");
        j.PilotWins(seconds: 90);
        j.ArriveIn(MenuScene.Name);                          // the pilot leaves by the win panel's button

        r = j.Record;
        Assert.Equal((1, "Yellow"), (r.char_level, r.belt));
        Assert.Equal(paid, r.points);                       // the exam was paid once
        Assert.Equal(Math.Max(0, gm.flawlessPoints), r.gold);  // the bout's gold; the exam's gold went
        Assert.Equal("Yellow Belt", j.MM.belt_text.Text);
        Assert.Equal(BeltInfo.Colors[1], j.MM.belt_color.Color);

        // both the bout and the drill were recorded
        var replays = j.Replays();
        Assert.Equal(2, replays.Length);
        Assert.Single(replays, f => f.Contains("Level_Fight"));
        Assert.Single(replays, f => f.Contains("Level_Mini_BallsPickup"));

        // the career card counts the win and the grading
        j.Click("Button_Career");
        Assert.StartsWith("1 won · 0 lost", j.Text("Summary"));
        Assert.Contains("Yellow belt", j.Text("Gradings"));
        j.H.TapKey(Key.Escape);
        Assert.False(j.Shown("CareerCard"));

        // the world map now offers the yellow belt's competitions
        j.Click("Button_World");
        var open = ShippedLevels.levels.Where(l => l.difficulty[0] <= 1 && 1 <= l.difficulty[1]).Select(l => l.levelCountry).Distinct().OrderBy(c => c);
        Assert.Equal(open, MenuScene.Countries.Select(c => c.Country).Where(c => j.MM.CountryButton(c).ActiveInHierarchy).OrderBy(c => c));
        Assert.Equal(0, j.Game.FailureCount);
    }
}
