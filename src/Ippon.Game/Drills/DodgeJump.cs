using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The jump of the dodge gradings: the bout's jump with its time off the mat lengthened, so that the
/// slowest low star (4 units per second, which takes about a third of a second to pass under a fighter)
/// can be jumped when the press comes anywhere in a window of well over 150 ms. In a bout the jump is a
/// quick technique and keeps its timing; only the player's fighter of a dodge grading jumps like this.
/// </summary>
public static class DodgeJump
{
    /// <summary>How much longer the fighter stays off the mat than in the bout's jump (0.38 s become 0.59 s).</summary>
    public const float AirStretch = 1.55f;

    sealed class Cache { public AnimatorController Machine; }

    /// <summary>The player's state machine with the dodge jump, made once per running game.</summary>
    public static AnimatorController PlayerMachine(GameContext game)
    {
        var cache = game.GetService<Cache>();
        if (cache != null) return cache.Machine;
        var clips = FighterAnimations.MakeLibrary();
        clips.Jump = Stretched(clips.Jump, AirStretch);
        cache = new Cache { Machine = FighterAnimations.Player(clips) };
        game.SetService(cache);
        return cache.Machine;
    }

    /// <summary>Gives a fighter the dodge jump.</summary>
    public static void Give(SceneObject fighter)
    {
        var animator = fighter?.GetComponent<Animator>();
        if (animator != null && fighter.Scene?.Game != null) animator.Controller = PlayerMachine(fighter.Scene.Game);
    }

    /// <summary>
    /// A copy of a jump clip whose time aloft (from the first key fully off the mat to the key that lands)
    /// lasts <paramref name="stretch"/> times as long; the crouch and take-off before it and the stance after
    /// keep their length (a late press still leaves the mat as quickly), and sounds move with their keys.
    /// </summary>
    public static PoseClip Stretched(PoseClip jump, float stretch)
    {
        var keys = jump.Keys;
        int aloft = keys.FindIndex(k => k.Pose.Air >= 1);
        if (aloft < 0 || stretch <= 0) return jump;
        int landing = keys.FindIndex(aloft, k => k.Pose.Air <= 0);
        if (landing < 0) landing = keys.Count - 1;
        float from = keys[aloft].Time, to = keys[landing].Time;
        float T(float t) => t <= from ? t : t <= to ? from + (t - from) * stretch : t + (to - from) * (stretch - 1);
        var clip = new PoseClip { Name = jump.Name, Length = T(jump.Length), BlendIn = jump.BlendIn, Loop = jump.Loop };
        foreach (var k in keys) clip.Key(T(k.Time), k.Pose);
        foreach (var (time, sound, volume) in jump.Sounds) clip.Sound(T(time), sound, volume);
        return clip;
    }
}
