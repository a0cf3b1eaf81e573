namespace Ippon.Engine;

/// <summary>
/// Time of one running game. Every game frame is one fixed step of <see cref="StepSeconds"/> of real
/// time; scaled time advances by the step times <see cref="TimeScale"/>. Game code reads time only here.
/// </summary>
public sealed class GameTime
{
    public const int StepsPerSecond = 300;
    public const double StepSeconds = 1.0 / StepsPerSecond;

    double _time, _unscaledTime;

    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Real seconds of this frame (always one step).</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled game time in seconds since the game started.</summary>
    public float Time => (float)_time;
    public double TimeDouble => _time;
    public float UnscaledTime => (float)_unscaledTime;
    public double UnscaledTimeDouble => _unscaledTime;
    /// <summary>Scale of game time; 0 freezes scaled waits, physics and animation.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>Game frames run so far.</summary>
    public long FrameCount { get; private set; }
    /// <summary>The frame rate the game asks for. The simulation always runs on the fixed step.</summary>
    public int TargetFrameRate { get; set; } = StepsPerSecond;

    /// <summary>True while a modal screen holds the world still: scaled time does not pass.</summary>
    internal bool WorldSuspended { get; set; }

    /// <summary>Puts the clock where a recording started, so a replay sees the same times.</summary>
    public void Restore(double time, double unscaledTime, long frameCount, float timeScale)
    {
        _time = time; _unscaledTime = unscaledTime; FrameCount = frameCount; TimeScale = timeScale;
    }

    internal void Advance()
    {
        FrameCount++;
        UnscaledDeltaTime = (float)StepSeconds;
        _unscaledTime += StepSeconds;
        double scaled = WorldSuspended ? 0 : StepSeconds * Math.Max(0f, TimeScale);
        DeltaTime = (float)scaled;
        _time += scaled;
    }
}
