using System.Collections;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The throwing-star grading in a scene of its own ("Level_Mini_Shuriken"): a star every
/// <see cref="DodgeDrill.shotFrequency"/> seconds from one of the two star spawn points, at the
/// template's speed. Lasting until the timer runs out passes.
/// </summary>
public class GameManager_Mini_Shuriken : DodgeDrill
{
    protected override void Begin() => BeginStarDrill();

    /// <summary>Loads nothing; this drill reads no data.</summary>
    public new void JsonLoad() { }

    public override IEnumerator ShowRoundText() => CalmSecond();

    protected override void Tick()
    {
        if (holdFire || gameState == GameState.PAUSE)
        {
            Log.Warning("in bow");
            return;
        }
        if (!HazardDue(shotFrequency)) return;
        ThrowStarFrom(RandomStarSpawn());
    }

    public override void WaitingForPlayers(int player_id) => DodgeReady();

    public override void ResetTimer() => RoundTimer?.setTimer(setthetimer);

    public override void ResetPositions() => PlacePlayerOnMark();

    public override void ResetPoints() => WhitenHitMarkers();

    public override void TimeOut() => DodgeTimeOut(true);

    public override void ContinueFight() => RetryFromFailPanel();

    public override void GameWon() => PassDrill(hidePauseButton: false);
    public override void GameOver() => FailDrill(hidePauseButton: false);
    public override void ContinueGame() => ReloadDrill("Level_Mini_Shuriken");
}
