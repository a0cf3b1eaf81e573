using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// A throwing star of the dodge drills: it whistles when thrown, spins and flies left at
/// <see cref="speed"/> while the drill runs, stands still while it is paused, and counts one hit
/// when it reaches the player. A star that has flown past the left edge of the view is removed.
/// </summary>
public class Shuri : Component
{
    /// <summary>Hit sounds, one chosen at random.</summary>
    public AudioClip[] clip = Array.Empty<AudioClip>();
    /// <summary>Flight sounds, one chosen at random.</summary>
    public AudioClip[] clip_swoosh = Array.Empty<AudioClip>();
    /// <summary>Leftward speed in units per second; the thrower sets it.</summary>
    public int speed = 6;

    /// <summary>A star whose centre is left of this x has left the view for good.</summary>
    public const float LeaveX = -10.5f;

    GameManager _gm;
    bool _spent;

    GameManager Gm => _gm ??= FindComponent<GameManager>();

    protected override void Begin()
    {
        if (clip_swoosh != null && clip_swoosh.Length > 0)
            Game.Audio.PlayClipAtPoint(clip_swoosh[Random.Range(0, clip_swoosh.Length)], Vector3.Zero);
    }

    protected override void Tick()
    {
        var gm = Gm;
        if (gm == null || gm.gameState == GameManager.GameState.PAUSE) return;
        Object.Rotate(0, 10);
        var p = Object.Position;
        Object.Position = new Vector3(p.X - speed * Time.DeltaTime, p.Y, p.Z);
        if (Object.Position.X < LeaveX) Destroy(Object);
    }

    protected override void OnSensorEnter(Collider2D other)
    {
        if (other.Object.Parent?.Name != "Player" || _spent) return;
        _spent = true;
        if (clip != null && clip.Length > 0)
            Game.Audio.PlayClipAtPoint(clip[Random.Range(0, clip.Length)], Vector3.Zero);
        Gm?.SetUmpirePointsMini();
        Destroy(Object);
    }
}
