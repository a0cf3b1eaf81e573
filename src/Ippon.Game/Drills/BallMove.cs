using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// A ball of the dodge drills. It is pushed to the left once when it appears and from then on the
/// physics moves it: it falls, bounces on the mat with a bounce sound and rolls on until it meets the
/// player (one hit taken) or the colliders at the sides of the hall (gone).
/// </summary>
public class BallMove : Component
{
    public Rigidbody2D rig;
    /// <summary>Played when the ball hits the player.</summary>
    public AudioClip clip;
    /// <summary>Bounce sounds; three are used.</summary>
    public AudioClip[] clip_ground = Array.Empty<AudioClip>();

    GameManager _gm;
    // One ball is one hit: a ball whose solid collider and trigger volume reach the player in the
    // same step is counted once.
    bool _spent;

    GameManager Gm => _gm ??= FindComponent<GameManager>();

    protected override void Begin()
    {
        rig ??= GetComponent<Rigidbody2D>();
        int r = Random.Range(0, 20);
        rig?.AddForce(new Vector2(-(40 + r), 0), ForceMode.Force);
    }

    protected override void OnCollide(Collider2D other)
    {
        var otherObject = other.Object;
        Log.Line("Ball Hit:" + otherObject.Name);
        if (otherObject.Name == "Player")
        {
            if (_spent) return;
            _spent = true;
            Gm?.SetUmpirePointsMini();
            Game.Audio.PlayClipAtPoint(clip, Vector3.Zero);
            Object.SetActive(false);
            Destroy(Object);
            return;
        }
        int i = Random.Range(0, 3);
        if (clip_ground != null && clip_ground.Length > 0)
            Game.Audio.PlayClipAtPoint(clip_ground[Math.Min(i, clip_ground.Length - 1)], Vector3.Zero);
        if (otherObject.Name == "Left_Collider" || otherObject.Name == "Right_Collider")
            Destroy(Object);
    }

    protected override void OnSensorEnter(Collider2D other)
    {
        if (other.Object.Parent?.Name != "Player" || _spent) return;
        _spent = true;
        Game.Audio.PlayClipAtPoint(clip, Vector3.Zero);
        Gm?.SetUmpirePointsMini();
        Destroy(Object);
    }
}
