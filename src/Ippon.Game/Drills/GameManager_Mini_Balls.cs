using System.Collections;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The ball grading in a scene of its own ("Level_Mini_Balls"). It plays the dodge variant named by
/// the record's current level; every hazard comes from the one template <see cref="DodgeDrill.shur"/>
/// and takes its spawn point's rotation. The scene's own hint panel is used and the first pick-up,
/// if any, is part of the scene.
/// </summary>
public class GameManager_Mini_Balls : DodgeDrill
{
    /// <summary>Declared for the scene; this controller shows the scene's <see cref="DrillFrame.panel_hint"/>.</summary>
    public SceneObject[] panel_hints = Array.Empty<SceneObject>();

    protected override void Begin()
    {
        AttachPlayer();
        ReadRecord();
        Log.Line("level:" + currentLevelName);
        ResetPoints();
        AllowOnlySweepAndJump();
        attackRateLevel = 7;
        UpdateBelt();
        RoundTimer?.setTimer(setthetimer);
        StartSequence(ShowRoundText());
        ControlerSetup();
        gameState = GameState.PAUSE;
        pointsAIOverall = 0; pointsPlayerOverall = 0;
    }

    public override void JsonLoad() { }

    public override IEnumerator ShowRoundText() => CalmSecond();

    protected override void Tick()
    {
        if (holdFire || gameState == GameState.PAUSE) return;
        switch (VariantIndex(currentLevelName))
        {
            case 0:
                if (HazardDue(4)) ThrowStarFrom(shurSpawn);
                break;
            case 1:
                SlowOneStar();
                if (HazardDue(5)) ThrowStarFrom(shurSpawn);
                break;
            case 2:
                if (HazardDue(shotFrequency)) ThrowStarFrom(RandomStarSpawn());
                break;
            default:
                SlowOneStar();
                if (HazardDue(5)) ThrowStarFrom(RandomStarSpawn());
                break;
        }
    }

    public override void WaitingForPlayers(int player_id) => DodgeReady();

    public override void ResetTimer() => RoundTimer?.setTimer(setthetimer);

    public override void ResetPositions() => PlacePlayerOnMark();

    public override void ResetPoints()
    {
        SetShown(p11, true); SetShown(p12, true); SetShown(p13, true);
        SetShown(p11_full, false); SetShown(p12_full, false); SetShown(p13_full, false);
        WhitenPickupIcons();
        pointsPlayer = 0;
        pickupPoints = 0;
    }

    public override void TimeOut() => DodgeTimeOut(true);

    public override void ContinueFight() => RetryFromFailPanel();

    public override void GameWon() => PassDrill(hidePauseButton: false);
    public override void GameOver() => FailDrill(hidePauseButton: false);
    public override void ContinueGame() => ReloadDrill("Level_Mini_Balls");
}
