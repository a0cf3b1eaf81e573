/*
 * Runs a timed dodge drill whose hazards, hint and passing rule all follow from currentLevelName.
 * Begin pauses the game, reads the record, then uses the level name to choose the hint and decide
 * whether a pick-up is placed. While the game is neither paused nor holding fire, Tick sends each
 * frame to one variant's update method, which throws a ball or star when HazardDue allows it. When
 * time runs out, the pick-up count matters only in variants that have pick-ups.
 */
using System.Collections;
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The dodge-and-collect grading of the menu's "Level_Mini_BallsPickup" scene: it plays the four
/// lower belt steps, chosen by the record's current level (balls; balls with pick-ups; stars; stars
/// with pick-ups).
/// </summary>
public class GameManager_Mini_Balls_Pickup : DodgeDrill
{
    /// <summary>One hint panel per variant, in the order of <see cref="DodgeDrill.VariantIndex"/>.</summary>
    public SceneObject[] panel_hints = Array.Empty<SceneObject>();

    protected override void Begin()
    {
        pickupPoints = 0; pointsAIOverall = 0; pointsPlayerOverall = 0;
        RoundTimer?.setTimer(setthetimer);
        ResetPoints();
        gameState = GameState.PAUSE;
        holdFire = true;
        AttachPlayer();
        // The record is read before the level name is used below to choose the hint and the
        // pick-ups.
        ReadRecord();
        ControlerSetup();
        int hint = VariantIndex(currentLevelName);
        ShowVariantHint(panel_hints, hint);
        if (HasPickups(currentLevelName))
        {
            var at = PickupMini.FirstPlace(Random);
            if (newPickup != null) Instantiate(newPickup, at, Object.LocalRotation);
        }
        else pickup_imgs?.SetActive(false);
        AllowOnlySweepAndJump();
        attackRateLevel = 7;
        StartSequence(ShowRoundText());
        UpdateBelt();
    }

    /// <summary>No data to read: a dodge drill has no level or technique points.</summary>
    public override void JsonLoad() { }

    /// <summary>No banner: a second's calm before the drill.</summary>
    public override IEnumerator ShowRoundText() => CalmSecond();

    protected override void Tick()
    {
        if (holdFire || gameState == GameState.PAUSE) return;
        switch (VariantIndex(currentLevelName))
        {
            case 0: UpdateBalls(); break;
            case 1: UpdateBalls_Pickup(); break;
            case 2: UpdateShuriken(); break;
            // Index 3 lands here, and so would any index outside 0 to 2.
            default: UpdatePickup_Shuriken(); break;
        }
    }

    void UpdateBalls()
    {
        // Written on every active tick, so a value set elsewhere does not last in this variant.
        shotFrequency = 4;
        if (HazardDue(shotFrequency)) Throw(ball, ballSpawn, Rotation.Identity);
    }

    void UpdateBalls_Pickup()
    {
        shotFrequency = 5;
        if (HazardDue(shotFrequency)) Throw(ball, ballSpawn, Rotation.Identity);
    }

    void UpdateShuriken()
    {
        shotFrequency = 5;
        if (!HazardDue(shotFrequency)) return;
        var star = Throw(shur, RandomStarSpawn(), Rotation.Identity);
        var s = star?.GetComponent<Shuri>();
        // The speed is set on the thrown star; if there is none, or it has no Shuri component,
        // this is skipped.
        if (s != null) s.speed = Random.Range(4, 6);
    }

    void UpdatePickup_Shuriken()
    {
        shotFrequency = 5;
        if (!HazardDue(shotFrequency)) return;
        var star = Throw(shur, RandomStarSpawn(), Rotation.Identity);
        var s = star?.GetComponent<Shuri>();
        if (s != null) s.speed = 4;
    }

    public override void WaitingForPlayers(int player_id) => DodgeReady();

    public override void ResetTimer() => RoundTimer?.setTimer(setthetimer);

    public override void ResetPositions() => PlacePlayerOnMark();

    /// <summary>
    /// Also clears the pick-up count, so a call during a drill loses progress towards the ten
    /// needed.
    /// </summary>
    public override void ResetPoints()
    {
        WhitenHitMarkers();
        WhitenPickupIcons();
        pointsPlayer = 0;
        pickupPoints = 0;
    }

    /// <summary>
    /// With pick-ups, 9 collected gives false and 10 gives true; without them the result is true
    /// whatever the count.
    /// </summary>
    public override void TimeOut() => DodgeTimeOut(!HasPickups(currentLevelName) || pickupPoints >= 10);

    public override void ContinueFight() => RetryFromFailPanel();

    public override void GameWon() => PassDrill(hidePauseButton: true);
    public override void GameOver() => FailDrill(hidePauseButton: true);
    public override void ContinueGame() => ReloadDrill("Level_Mini_BallsPickup");
}
