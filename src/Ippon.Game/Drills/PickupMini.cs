using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// A pick-up of the dodge drills. Touched by the player it is counted, leaves a sparkle where it was
/// taken and puts the next pick-up on the mat at a random whole x from -7 to 6, so there is always
/// exactly one to collect.
/// </summary>
public class PickupMini : Component
{
    /// <summary>Played when collected.</summary>
    public AudioClip clip;
    /// <summary>The effect left where it was collected.</summary>
    public SceneObject hitParticle;
    /// <summary>The next pick-up.</summary>
    public SceneObject newPickup;

    /// <summary>The whole x positions a pick-up can appear at: from <see cref="LeftmostX"/> to <see cref="RightmostX"/>.</summary>
    public const int LeftmostX = -4, RightmostX = 4;

    /// <summary>
    /// The first pick-up of a drill appears no farther right than this, so that it is within the same reach
    /// of the player's starting mark (x = -6) as every later one is of the place the last one was taken.
    /// </summary>
    public const int FirstRightmostX = 2;

    /// <summary>Where the next pick-up appears: a whole x drawn from the pick-up range, on the mat at y = -1.</summary>
    public static Vector3 NextPlace(GameRandom random) => new(random.Range(LeftmostX, RightmostX + 1), -1, 0);

    /// <summary>Where a drill's first pick-up appears: as <see cref="NextPlace"/>, within reach of the starting mark.</summary>
    public static Vector3 FirstPlace(GameRandom random) => new(random.Range(LeftmostX, FirstRightmostX + 1), -1, 0);

    bool dontcomein;

    /// <summary>True once this pick-up has been collected.</summary>
    public bool Collected => dontcomein;

    protected override void OnSensorEnter(Collider2D other)
    {
        if (other.Object.Parent?.Name != "Player" || dontcomein) return;
        Game.Audio.PlayClipAtPoint(clip, Vector3.Zero);
        FindComponent<GameManager>()?.SetPickupPoints();
        if (hitParticle != null) Instantiate(hitParticle, other.Object.Position, Rotation.Identity);
        if (newPickup != null)
        {
            Instantiate(newPickup, NextPlace(Random), Object.LocalRotation);
        }
        Destroy(Object);
        dontcomein = true;
    }
}
