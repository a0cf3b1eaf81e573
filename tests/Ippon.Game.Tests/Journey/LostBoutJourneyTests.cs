/*
 * With autoplay off nobody steers the player, so the opponent wins both the bout and its retry.
 * The test then goes through the leave dialog twice, first declining and then confirming, and
 * compares the record, the hub and the career card with what was there before.
 */
using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Journey;

/// <summary>A player who leaves the controls alone loses, retries, loses again and walks away with nothing.</summary>
public sealed class LostBoutJourneyTests
{
    [Fact]
    public void A_lost_bout_can_be_retried_and_left_and_keeps_the_record_as_it_was()
    {
        using var j = new JourneyHost(seed: 4, JourneyHost.Character(c => { c.points = 500; c.gold = 9; }), autoplay: false);
        j.Launch(MenuScene.Name);
        j.StartFirstOpenCompetition();
        var gm = j.Gm;
        j.RunUntil(() => gm.finishLevel.ActiveInHierarchy, 120, "the idle player never lost");
        Assert.False(gm.winFinishLevel.ActiveInHierarchy);

        j.Click("Retry", gm.finishLevel);
        Assert.False(gm.finishLevel.ActiveInHierarchy);
        // Waiting for a new opponent point first shows that the retry is really being fought.
        j.RunUntil(() => gm.pointsAI > 0, 60, "the retried bout never went on");
        j.RunUntil(() => gm.finishLevel.ActiveInHierarchy, 120, "the retried bout never ended");

        j.Click("Leave", gm.finishLevel);
        j.Click("Stay", j.H.Object("gameOver"));
        Assert.True(gm.finishLevel.ActiveInHierarchy);
        j.Click("Leave", gm.finishLevel);
        j.Click("LeaveNow", j.H.Object("gameOver"));
        j.ArriveIn(MenuScene.Name);

        var r = j.Record;
        Assert.Equal((500, 9), (r.points, r.gold));
        Assert.Equal(("500", "9"), (j.MM.points_text.Text, j.MM.gold_text.Text));
        Assert.Equal(1f, j.Game.Time.TimeScale);
        Assert.Single(j.Replays());
        j.Click("Button_Career");
        // Both losses count in the career, though the bout and its retry leave one replay file.
        Assert.StartsWith("0 won · 2 lost", j.Text("Summary"));
        Assert.Equal(0, j.Game.FailureCount);
    }
}
