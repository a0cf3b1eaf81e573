using Ippon.Engine;

namespace Ippon.Game.Tests.Fighters;

/// <summary>A whole bout played by the demo pilot through the on-screen controls.</summary>
public class AutoplayTests
{
    [Fact]
    public void A_piloted_bout_ends_in_a_win_or_a_loss_with_every_point_from_a_contact()
    {
        var g = new FighterTestGame(controler: 1, moves: "1111000000", seed: 21, autoplay: true);
        var gm = g.Gm;
        int points = 0, impacts = 0;
        // an impact is a "POW" effect appearing at the root (a played one is kept and may show again)
        var shown = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        var now = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        int lastWhite = 0, lastRed = 0;
        bool ended = g.H.RunUntil(() =>
        {
            now.Clear();
            foreach (var r in g.H.Scene.Roots)
                if (r.Name == "HitPow" && now.Add(r) && !shown.Contains(r)) impacts++;
            (shown, now) = (now, shown);
            if (gm.pointsPlayer > lastWhite || gm.pointsAI > lastRed) points++;
            lastWhite = gm.pointsPlayer; lastRed = gm.pointsAI;
            return gm.winFinishLevel.ActiveInHierarchy || gm.finishLevel.ActiveInHierarchy;
        }, 300 * 400);
        Assert.True(ended, "the bout did not end");
        Assert.True(points >= 3);
        Assert.Equal(points, impacts);
        Assert.Contains(g.H.Log.Lines, l => l.StartsWith("Last move was:"));
    }
}
