using System.Collections;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The throwing-star grading with pick-ups in a scene of its own ("Level_Mini_ShurikenPickup"): a
/// star every five seconds, stars slowed to 5 units per second, and at least ten pick-ups needed
/// when the timer runs out. The first pick-up is part of the scene.
/// </summary>
public class GameManager_Mini_Shuriken_Pickup : DodgeDrill
{
    public GameManager_Mini_Shuriken_Pickup() { setthetimer = 10; }

    protected override void Begin() => BeginStarDrill();

    /// <summary>Loads nothing; this drill reads no data.</summary>
    public new void JsonLoad() { }

    public override IEnumerator ShowRoundText() => CalmSecond();

    protected override void Tick()
    {
        if (holdFire || gameState == GameState.PAUSE) return;
        SlowOneStar();
        if (!HazardDue(5)) return;
        ThrowStarFrom(RandomStarSpawn());
    }

    public override void WaitingForPlayers(int player_id) => DodgeReady();

    public override void ResetTimer() => RoundTimer?.setTimer(setthetimer);

    public override void ResetPositions() => PlacePlayerOnMark();

    public override void ResetPoints() => WhitenHitMarkers();

    public override void TimeOut() => DodgeTimeOut(pickupPoints > 9);

    public override void ContinueFight() => RetryFromFailPanel();

    public override void GameWon() => PassDrill(hidePauseButton: false);
    public override void GameOver() => FailDrill(hidePauseButton: false);
    public override void ContinueGame() => ReloadDrill("Level_Mini_ShurikenPickup");
}
