using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Ippon.Desktop;

/// <summary>
/// Durations in a fixed histogram (1 µs bins up to 1 ms, 10 µs bins up to 100 ms, one overflow bin),
/// so a run of any length keeps the same small memory and percentiles stay accurate where it matters.
/// </summary>
public sealed class DurationHistogram
{
    const int FineBins = 1000;           // 0 .. 1 ms in 1 µs
    const int CoarseBins = 9900;         // 1 .. 100 ms in 10 µs
    readonly long[] _bins = new long[FineBins + CoarseBins + 1];

    public long Count { get; private set; }
    public long TotalTicks { get; private set; }

    public void Add(long ticks)
    {
        Count++;
        TotalTicks += ticks;
        double us = ticks * 1_000_000.0 / Stopwatch.Frequency;
        int bin = us < FineBins ? (int)us : Math.Min(FineBins + (int)((us - FineBins) / 10), _bins.Length - 1);
        _bins[bin]++;
    }

    public double MeanMs => Count == 0 ? 0 : TotalTicks * 1000.0 / Stopwatch.Frequency / Count;

    /// <summary>The duration (ms) below which the given fraction falls (upper edge of its bin; 100 for the overflow bin).</summary>
    public double PercentileMs(double fraction)
    {
        if (Count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(fraction * Count));
        long seen = 0;
        for (int i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen >= rank)
                return i == _bins.Length - 1 ? 100 : i < FineBins ? (i + 1) / 1000.0 : (FineBins + (i - FineBins + 1) * 10) / 1000.0;
        }
        return 100;
    }
}

/// <summary>
/// Figures of one run: game frames and their cost, drawn frames with the time between them and our
/// own drawing cost, managed allocation per game frame, start-up times and peak memory.
/// </summary>
public sealed class RunStats
{
    readonly DurationHistogram _frames = new();
    readonly DurationHistogram _intervals = new();
    readonly long _startTicks = Stopwatch.GetTimestamp();
    readonly double _processAgeAtStart;
    long _allocated, _lastDrawn, _firstDrawn;
    readonly int _gcAtStart = GC.CollectionCount(0);

    public RunStats()
    {
        try { _processAgeAtStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds; }
        catch { _processAgeAtStart = 0; }
    }

    public long GameFrames => _frames.Count;
    public long FramesDrawn { get; private set; }
    public long DrawTicks { get; private set; }
    /// <summary>Seconds from the start of the process to the end of the first game frame (0 before it).</summary>
    public double FirstFrameSeconds { get; private set; }
    /// <summary>Seconds from the start of the process to the end of the first drawn frame (0 before it).</summary>
    public double FirstDrawSeconds { get; private set; }

    double SinceProcessStart(long now) => _processAgeAtStart + (now - _startTicks) / (double)Stopwatch.Frequency;

    /// <summary>Adds one game frame of the given cost (Stopwatch ticks) and managed bytes.</summary>
    public void AddGameFrame(long ticks, long allocatedBytes)
    {
        _frames.Add(ticks);
        _allocated += Math.Max(0, allocatedBytes);
        if (_frames.Count == 1) FirstFrameSeconds = SinceProcessStart(Stopwatch.GetTimestamp());
    }

    /// <summary>Adds one drawn frame; <paramref name="ourTicks"/> is the time spent in our own drawing code.</summary>
    public void AddDrawnFrame(long ourTicks)
    {
        long now = Stopwatch.GetTimestamp();
        FramesDrawn++;
        DrawTicks += ourTicks;
        if (FramesDrawn == 1) { _firstDrawn = now; FirstDrawSeconds = SinceProcessStart(now); }
        else _intervals.Add(now - _lastDrawn);
        _lastDrawn = now;
    }

    public double WallSeconds => (Stopwatch.GetTimestamp() - _startTicks) / (double)Stopwatch.Frequency;
    public double MeanFrameMs => _frames.MeanMs;
    public double AllocatedBytesPerFrame => GameFrames == 0 ? 0 : _allocated / (double)GameFrames;
    public double MeanDrawMs => FramesDrawn == 0 ? 0 : DrawTicks * 1000.0 / Stopwatch.Frequency / FramesDrawn;
    /// <summary>Drawn frames per second after the first one.</summary>
    public double DrawRate => FramesDrawn < 2 ? 0 : (FramesDrawn - 1) * (double)Stopwatch.Frequency / (_lastDrawn - _firstDrawn);
    public double PercentileFrameMs(double fraction) => _frames.PercentileMs(fraction);

    // Batch breaks of each drawn frame, counted in a histogram (no allocation per frame).
    readonly long[] _breaks = new long[1024];
    long _breakFrames;

    /// <summary>The batch breaks (draw calls less one) of one drawn frame.</summary>
    public void AddBatchBreaks(int breaks)
    {
        _breaks[Math.Clamp(breaks, 0, _breaks.Length - 1)]++;
        _breakFrames++;
    }

    /// <summary>The median number of batch breaks of the drawn frames (0 when none were counted).</summary>
    public double MedianBatchBreaks
    {
        get
        {
            if (_breakFrames == 0) return 0;
            long half = (_breakFrames + 1) / 2, seen = 0;
            for (int i = 0; i < _breaks.Length; i++) { seen += _breaks[i]; if (seen >= half) return i; }
            return _breaks.Length - 1;
        }
    }

    /// <summary>The one JSON line printed by --stats.</summary>
    public string ToJson(string scene, double gameSeconds)
    {
        var sb = new StringBuilder(512);
        sb.Append("{\"scene\":");
        JsonString(sb, scene ?? "");
        Num(sb, "frames", GameFrames);
        Num(sb, "game_seconds", gameSeconds);
        Num(sb, "wall_seconds", WallSeconds);
        Num(sb, "frames_drawn", FramesDrawn);
        Num(sb, "frame_mean_ms", MeanFrameMs);
        Num(sb, "frame_p99_ms", PercentileFrameMs(0.99));
        Num(sb, "alloc_bytes_per_frame", AllocatedBytesPerFrame);
        Num(sb, "gc_count", GC.CollectionCount(0) - _gcAtStart);
        Num(sb, "draw_fps", DrawRate);
        Num(sb, "draw_interval_p99_ms", _intervals.PercentileMs(0.99));
        Num(sb, "draw_mean_ms", MeanDrawMs);
        Num(sb, "first_frame_seconds", FirstFrameSeconds);
        Num(sb, "first_draw_seconds", FirstDrawSeconds);
        Num(sb, "batch_breaks_per_frame", MedianBatchBreaks);
        double peak = 0;
        try { peak = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0); } catch { }
        Num(sb, "peak_rss_mb", peak);
        sb.Append('}');
        return sb.ToString();
    }

    static void Num(StringBuilder sb, string name, double v)
    {
        sb.Append(",\"").Append(name).Append("\":");
        sb.Append(double.IsFinite(v) ? Math.Round(v, 6).ToString("0.######", CultureInfo.InvariantCulture) : "0");
    }

    static void JsonString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            if (c == '"' || c == '\\') sb.Append('\\').Append(c);
            else if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        sb.Append('"');
    }
}
