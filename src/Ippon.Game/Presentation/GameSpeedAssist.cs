using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The game-speed assist of the settings, applied to the scene it sits in (every bout and grading):
/// the host runs the game's frames that much slower in real time. Every frame is the same frame at any
/// speed (the game's rules count game time and frames), so a bout played at 70 % replays exactly; the
/// replay records the speed and plays back at it. Leaving the scene, or watching a replay, leaves the
/// host's pace to the menu or the replay viewer.
/// </summary>
public sealed class GameSpeedAssist : Component
{
    public static readonly int[] Steps = { 100, 90, 80, 70 };

    /// <summary>The step nearest to <paramref name="percent"/> (a hand-edited settings file may hold anything).</summary>
    public static int Nearest(int percent)
    {
        int best = Steps[0];
        foreach (var s in Steps) if (Math.Abs(s - percent) < Math.Abs(best - percent)) best = s;
        return best;
    }

    /// <summary>The assist's speed as a factor (1 = full speed).</summary>
    public static float Factor(GameContext game) => Nearest(SettingsService.Of(game).Current.GameSpeedPercent) / 100f;

    public static string Text(int percent) => percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    /// <summary>The scene's own slow-down on top of the assist (the practice mat's ½ and ¼).</summary>
    public float SceneFactor = 1f;

    bool Watching => ReplayService.Of(Game).IsPlaying;

    protected override void Begin() => Apply();
    protected override void Tick() => Apply();

    void Apply()
    {
        if (Watching) return;
        float f = Factor(Game) * Math.Clamp(SceneFactor, 0.05f, 1f);
        if (Game.SimulationSpeed != f) Game.SimulationSpeed = f;
    }

    protected override void OnHidden() => Restore();
    protected override void OnRemoved() => Restore();

    void Restore()
    {
        if (Game != null && !Watching) Game.SimulationSpeed = 1f;
    }
}
