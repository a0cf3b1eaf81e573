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

    protected override void Begin()
    {
        gameState = GameState.PAUSE;
        holdFire = true;
        AttachPlayer();
        var data = LoadSave.LoadCharacter(Game, 1);
        currentLevelName = data.current_level ?? "";
        AllowOnlySweepAndJump();
        attackRateLevel = 7;
        UpdateBelt();
        RoundTimer?.setTimer(setthetimer);
        StartSequence(ShowRoundText());
    }

    /// <summary>Loads nothing; this drill reads no data.</summary>
    public new void JsonLoad() { }

    public override IEnumerator ShowRoundText()
    {
        yield return new WaitSeconds(1);
    }

    protected override void Tick()
    {
        if (holdFire || gameState == GameState.PAUSE) return;
        var s = FindComponent<Shuri>();
        if (s != null) s.speed = 5;
        if (!HazardDue(5)) return;
        var at = RandomStarSpawn();
        Throw(shur, at, at?.LocalRotation ?? Rotation.Identity);
    }

    public override void WaitingForPlayers(int player_id) => DodgeReady();

    public override void ResetTimer() => RoundTimer?.setTimer(setthetimer);

    public override void ResetPositions() => PlacePlayerOnMark();

    public override void ResetPoints() => WhitenHitMarkers();

    public override void TimeOut()
    {
        if (DrillEnded) return;
        Log.Line("TimeOut Won");
        if (pickupPoints > 9) GameWon(); else GameOver();
    }

    public override void ContinueFight()
    {
        finishLevel?.SetActive(false);
        ContinueGame();
    }

    public override void GameWon() => PassDrill(hidePauseButton: false);
    public override void GameOver() => FailDrill(hidePauseButton: false);
    public override void ContinueGame() => ReloadDrill("Level_Mini_ShurikenPickup");
}
