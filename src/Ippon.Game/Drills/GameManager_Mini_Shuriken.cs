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
        if (holdFire || gameState == GameState.PAUSE)
        {
            Log.Warning("in bow");
            return;
        }
        if (!HazardDue(shotFrequency)) return;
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
        GameWon();
    }

    public override void ContinueFight()
    {
        finishLevel?.SetActive(false);
        ContinueGame();
    }

    public override void GameWon() => PassDrill(hidePauseButton: false);
    public override void GameOver() => FailDrill(hidePauseButton: false);
    public override void ContinueGame() => ReloadDrill("Level_Mini_Shuriken");
}
