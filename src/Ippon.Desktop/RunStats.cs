using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Ippon.Desktop;

/// <summary>
/// Figures of one run: game frames and their cost, drawn frames, managed allocation per game frame.
/// Frame times go into a fixed histogram (1 µs bins up to 1 ms, 10 µs bins up to 100 ms), so a run of
/// any length keeps the same small memory and the percentile stays accurate where it matters.
/// </summary>
public sealed class RunStats
{
    const int FineBins = 1000;           // 0 .. 1 ms in 1 µs
    const int CoarseBins = 9900;         // 1 .. 100 ms in 10 µs
    readonly long[] _bins = new long[FineBins + CoarseBins + 1];
    readonly long _startTicks = Stopwatch.GetTimestamp();
    long _frameTicks, _allocated;

    public long GameFrames { get; private set; }
    public long FramesDrawn { get; private set; }
    public long DrawTicks { get; private set; }

    /// <summary>Adds one game frame of the given cost (Stopwatch ticks) and managed bytes.</summary>
    public void AddGameFrame(long ticks, long allocatedBytes)
    {
        GameFrames++;
        _frameTicks += ticks;
        _allocated += Math.Max(0, allocatedBytes);
        double us = ticks * 1_000_000.0 / Stopwatch.Frequency;
        int bin = us < FineBins ? (int)us : Math.Min(FineBins + (int)((us - FineBins) / 10), _bins.Length - 1);
        _bins[bin]++;
    }

    /// <summary>Adds one drawn frame; <paramref name="ourTicks"/> is the time spent in our own drawing code.</summary>
    public void AddDrawnFrame(long ourTicks)
    {
        FramesDrawn++;
        DrawTicks += ourTicks;
    }

    public double WallSeconds => (Stopwatch.GetTimestamp() - _startTicks) / (double)Stopwatch.Frequency;
    public double MeanFrameMs => GameFrames == 0 ? 0 : _frameTicks * 1000.0 / Stopwatch.Frequency / GameFrames;
    public double AllocatedBytesPerFrame => GameFrames == 0 ? 0 : _allocated / (double)GameFrames;
    public double MeanDrawMs => FramesDrawn == 0 ? 0 : DrawTicks * 1000.0 / Stopwatch.Frequency / FramesDrawn;

    /// <summary>The frame time (ms) below which the given fraction of game frames fall (upper edge of its bin; 100 for the overflow bin).</summary>
    public double PercentileFrameMs(double fraction)
    {
        if (GameFrames == 0) return 0;
        long rank = (long)Math.Ceiling(fraction * GameFrames);
        long seen = 0;
        for (int i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen >= rank)
                return i == _bins.Length - 1 ? 100 : i < FineBins ? (i + 1) / 1000.0 : (FineBins + (i - FineBins + 1) * 10) / 1000.0;
        }
        return 100;
    }

    /// <summary>The one JSON line printed by --stats.</summary>
    public string ToJson(string scene, double gameSeconds)
    {
        var sb = new StringBuilder(256);
        sb.Append("{\"scene\":");
        JsonString(sb, scene ?? "");
        Num(sb, "frames", GameFrames);
        Num(sb, "game_seconds", gameSeconds);
        Num(sb, "wall_seconds", WallSeconds);
        Num(sb, "frames_drawn", FramesDrawn);
        Num(sb, "frame_mean_ms", MeanFrameMs);
        Num(sb, "frame_p99_ms", PercentileFrameMs(0.99));
        Num(sb, "alloc_bytes_per_frame", AllocatedBytesPerFrame);
        Num(sb, "draw_mean_ms", MeanDrawMs);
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
