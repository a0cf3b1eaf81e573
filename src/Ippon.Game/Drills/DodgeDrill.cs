using System.Collections;
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The dodge-and-collect gradings: no opponent, balls or throwing stars come in from the right, the
/// player jumps or drops low under them and, in the pick-up variants, collects pick-ups. Three hits
/// fail at once; lasting until the timer runs out passes (with ten pick-ups where there are pick-ups).
/// The player can only sweep and jump here. This class holds the family's scene values and its
/// shared helpers; it replaces none of the match controller's operations.
/// </summary>
public abstract class DodgeDrill : DrillFrame
{
    public const string BallsLevel = "Level_Mini_Balls";
    public const string BallsPickupLevel = "Level_Mini_BallsPickup";
    public const string ShurikenLevel = "Level_Mini_Shuriken";
    public const string ShurikenPickupLevel = "Level_Mini_ShurikenPickup";

    /// <summary>The ball, carrying <see cref="BallMove"/>.</summary>
    public SceneObject ball;
    /// <summary>The throwing star, carrying <see cref="Shuri"/>.</summary>
    public SceneObject shur;
    /// <summary>Where balls are created.</summary>
    public SceneObject ballSpawn;
    /// <summary>Not used.</summary>
    public SceneObject ballSpawn2;
    /// <summary>The two places where throwing stars are created.</summary>
    public SceneObject shurSpawn, shurSpawn2;
    /// <summary>The row of pick-up icons, hidden in the variants without pick-ups.</summary>
    public SceneObject pickup_imgs;
    /// <summary>The pick-up, carrying <see cref="PickupMini"/>.</summary>
    public SceneObject newPickup;
    /// <summary>Seconds of the round timer.</summary>
    public float setthetimer = 45;
    /// <summary>Seconds between two hazards.</summary>
    public float shotFrequency = 3;
    /// <summary>Seconds left until the next hazard.</summary>
    protected float shotFrequencyCount;

    /// <summary>Hazards created so far (for the screen and the tests; the rules do not read it).</summary>
    public int HazardsThrown { get; private set; }

    /// <summary>A variant has pick-ups when its name contains "Pickup".</summary>
    public static bool HasPickups(string levelName) => levelName != null && levelName.Contains("Pickup", StringComparison.Ordinal);

    /// <summary>Hint panel index (and spawner) of a variant: the three names in order, anything else 3.</summary>
    public static int VariantIndex(string levelName) => levelName switch
    {
        BallsLevel => 0,
        BallsPickupLevel => 1,
        ShurikenLevel => 2,
        _ => 3,
    };

    /// <summary>Only the low sweep (slot 1) and the jump (slot 2).</summary>
    protected void AllowOnlySweepAndJump(bool setTimeScale = true)
    {
        playerMoves = new bool[10];
        if (setTimeScale) Time.TimeScale = 1;
        playerMoves[1] = true;
        playerMoves[2] = true;
    }

    /// <summary>Counts the frame down and tells whether a hazard is due (then restarts the count).</summary>
    protected bool HazardDue(float interval)
    {
        shotFrequencyCount -= Time.DeltaTime;
        if (shotFrequencyCount > 0) return false;
        shotFrequencyCount = interval;
        return true;
    }

    protected SceneObject Throw(SceneObject template, SceneObject at, Rotation rotation)
    {
        if (template == null || at == null) return null;
        HazardsThrown++;
        return Instantiate(template, at.Position, rotation);
    }

    protected SceneObject RandomStarSpawn() => Random.Range(0, 2) == 1 ? shurSpawn2 : shurSpawn;

    /// <summary>Throws a star from a spawn point, turned the way the spawn point is turned.</summary>
    protected void ThrowStarFrom(SceneObject at) => Throw(shur, at, at?.LocalRotation ?? Rotation.Identity);

    /// <summary>Slows the scene's first star to 5 units per second.</summary>
    protected void SlowOneStar()
    {
        var s = FindComponent<Shuri>();
        if (s != null) s.speed = 5;
    }

    /// <summary>No banner in a dodge drill: a second's calm before it starts.</summary>
    protected static IEnumerator CalmSecond()
    {
        yield return new WaitSeconds(1);
    }

    /// <summary>
    /// The start of a star drill in a scene of its own: paused, hazards held, only sweep and jump,
    /// the round timer set.
    /// </summary>
    protected void BeginStarDrill()
    {
        gameState = GameState.PAUSE;
        holdFire = true;
        AttachPlayer();
        ReadRecord();
        AllowOnlySweepAndJump();
        attackRateLevel = 7;
        UpdateBelt();
        RoundTimer?.setTimer(setthetimer);
        StartSequence(ShowRoundText());
    }

    /// <summary>The dodge drills' time-out: passed or failed, once.</summary>
    protected void DodgeTimeOut(bool passed)
    {
        if (!TimeOutCounts()) return;
        Log.Line("TimeOut Won");
        if (passed) GameWon(); else GameOver();
    }

    protected void PlacePlayerOnMark()
    {
        if (player != null) player.LocalPosition = new Vector3(-6, 0, 0);
    }

    protected static void Tint(RawImage image, Color color) { if (image != null) image.Color = color; }

    protected void WhitenHitMarkers()
    {
        Tint(p11, Color.White); Tint(p12, Color.White); Tint(p13, Color.White);
    }

    protected void WhitenPickupIcons()
    {
        if (pickUpsRawImage == null) return;
        for (int i = 0; i < pickUpsRawImage.Length; i++) Tint(pickUpsRawImage[i], Color.White);
    }

    /// <summary>Readiness of the dodge drills: fight at once, whoever reports, then the hint gate.</summary>
    protected void DodgeReady()
    {
        if (!ReadyCounts()) return;
        gameState = GameState.FIGHT;
        HintGate();
    }
}
