using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Journey;

/// <summary>A grading paid for and failed: the belt stays, the exam can be booked again, and left half-way.</summary>
public sealed class FailedGradingJourneyTests
{
    [Fact]
    public void A_failed_grading_keeps_the_belt_costs_the_exam_once_and_can_be_booked_again()
    {
        var exam = Json.FromJson(File.ReadAllText(Path.Combine(GameContent.DefaultRoot, "Data", "belts.json")), GameDataJsonContext.Default.Belts).belts[0];
        using var j = new JourneyHost(seed: 8, JourneyHost.Character(c => { c.points = 2 * exam.cost + 1; c.gold = 2 * exam.shuriken; }), autoplay: false);
        j.Launch(MenuScene.Name);
        j.Click("Button_Belts");
        j.Click("Button_Exam1");
        j.Click("Button_StartExam");
        j.ArriveIn("Level_Mini_BallsPickup");

        // the player reads the hint, starts, and stands still while the balls come
        var drill = j.Gm;
        j.Click("Start", ((DrillFrame)drill).panel_hint);
        j.RunUntil(() => drill.finishLevel.ActiveInHierarchy, 90, "the drill never ended");
        Assert.False(drill.winFinishLevel.ActiveInHierarchy);
        j.Click("Leave", drill.finishLevel);
        j.ArriveIn(MenuScene.Name);

        var r = j.Record;
        Assert.Equal((0, "White", exam.cost + 1, exam.shuriken), (r.char_level, r.belt, r.points, r.gold));
        Assert.Equal("White Belt", j.MM.belt_text.Text);
        Assert.Equal((r.points.ToString(), r.gold.ToString()), (j.MM.points_text.Text, j.MM.gold_text.Text));
        Assert.Single(j.Replays(), f => f.Contains("Level_Mini_BallsPickup"));

        // the exam is offered again and still costs its price
        j.Click("Button_Belts");
        j.Click("Button_Exam1");
        j.Click("Button_StartExam");
        j.ArriveIn("Level_Mini_BallsPickup");
        Assert.Equal((1, 0), (j.Record.points, j.Record.gold));

        // this time the player leaves through the pause menu, mid-exam
        j.Click("Start", ((DrillFrame)j.Gm).panel_hint);
        j.H.RunSeconds(3);
        j.Click("PauseButton");
        j.Click("MainMenu", j.H.Object("IngameMenu"));
        j.ArriveIn(MenuScene.Name);
        Assert.Equal(1f, j.Game.Time.TimeScale);
        Assert.Equal((0, 1, 0), (j.Record.char_level, j.Record.points, j.Record.gold));
        j.Click("Button_World");
        Assert.True(j.Shown("panel_world"));
        Assert.Equal(0, j.Game.FailureCount);
    }
}
