/*
 * Plays a whole bout with nobody scripting the exchanges, so it checks that the fighters, the
 * umpire and the panels together reach an end. The seed is handed to the host, and any component
 * failure throws or is counted.
 */
using Ippon.Engine;
using static Ippon.Game.GameManager;

namespace Ippon.Game.Tests.Match;

/// <summary>A bout with the real fighters: the demo pilot plays the player's fighter against the computer opponent.</summary>
public class LiveBoutTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void A_bout_between_the_fighters_plays_to_an_outcome(int seed)
    {
        var h = new HeadlessGame(seed);
        h.Game.ThrowOnComponentFailure = true;
        h.Game.Options["autoplay"] = "1";
        IpponGame.Configure(h.Game);
        var data = CharacterData.CreateDefault();
        data.current_level = "Athens_Open";
        LoadSave.SaveCharacter(h.Game, data, 1);
        h.Game.Scenes.LoadNow(BoutScene.Name);
        var gm = h.Find<GameManager>();
        bool Ended() => gm.winFinishLevel.ActiveSelf || gm.finishLevel.ActiveSelf;

        // The limits are frames at 300 a second: 3 s for both bows, then 200 s for the bout to
        // show either panel.
        Assert.True(h.RunUntil(() => gm.gameState == GameState.FIGHT, 3 * 300), "the fighters never both reported ready");
        Assert.True(h.RunUntil(Ended, 200 * 300), $"no outcome: {gm.pointsPlayerOverall} : {gm.pointsAIOverall}, round {gm.roundCounter}");
        Assert.True(gm.pointsPlayerOverall + gm.pointsAIOverall >= 3);
        Assert.Equal(GameState.PAUSE, gm.gameState);
        if (gm.winFinishLevel.ActiveSelf) Assert.True(gm.pointsLevelPickup > 0);
        Assert.Equal(0, h.Game.FailureCount);
    }
}
