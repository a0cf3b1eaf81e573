/*
 * Takes one career through the first four exams in a single game, so each round starts from the
 * belt and balances the previous one left. The running sums of the shipped prices give the
 * expected balances, which would expose an exam charged twice or not at all.
 */
using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Journey;

/// <summary>The four dodging gradings one after another, booked in the hub and passed by the demo pilot.</summary>
public sealed class BeltLadderJourneyTests
{
    static readonly Belts ShippedBelts = Json.FromJson(File.ReadAllText(Path.Combine(GameContent.DefaultRoot, "Data", "belts.json")), GameDataJsonContext.Default.Belts);

    [Fact]
    public void Each_grading_from_white_to_blue_plays_its_own_drill_is_paid_once_and_brings_the_next_belt()
    {
        const int points = 1_000_000, gold = 1_000;
        using var j = new JourneyHost(seed: 12, JourneyHost.Character(c => { c.points = points; c.gold = gold; }));
        j.Launch(MenuScene.Name);
        var variants = new List<string>();
        int paidPoints = 0, paidGold = 0;
        for (int belt = 1; belt <= 4; belt++)
        {
            j.Click("Button_Belts");
            j.Click("Button_Exam" + belt);
            j.Click("Button_StartExam");
            j.RunUntil(() => j.Scene != MenuScene.Name, 5, "the exam never started");
            j.H.Step();
            // Read once the drill has started, when the record names the level being played; the
            // four names are compared at the end.
            variants.Add(j.Record.current_level);
            // The list starts at the first exam, so belt 1 is priced by entry 0.
            paidPoints += ShippedBelts.belts[belt - 1].cost;
            paidGold += ShippedBelts.belts[belt - 1].shuriken;
            j.PilotWins(seconds: 120);
            j.ArriveIn(MenuScene.Name);

            var r = j.Record;
            Assert.Equal((belt, BeltInfo.Names[belt], points - paidPoints, gold - paidGold), (r.char_level, r.belt, r.points, r.gold));
            Assert.Equal(BeltInfo.Names[belt] + " Belt", j.MM.belt_text.Text);
        }
        Assert.Equal(4, variants.Distinct().Count());
        Assert.Equal(4, ReplayService.Of(j.Game).List().Count);
        Assert.Equal(0, j.Game.FailureCount);
    }
}
