using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Ippon.Desktop;

namespace Ippon.Bench;

/// <summary>
/// The native Linux release (bash tools/release.sh linux-x64) next to a bare Raylib window in the
/// same run: a bout's first drawn frame and the peak memory of each, as ratios to the bare window.
/// Both processes' peak resident memory is read the same way, from outside, while they run.
/// </summary>
static class NativeFigures
{
    public sealed record Measured(string Name, string Unit, List<double> Values, double? Goal, string GoalText, string Note = "");

    const string BoutScene = "Level_Fight", BoutLevel = "Athens_Open";

    /// <summary>The native executable: IPPON_NATIVE_GAME, else the release folder of this version.</summary>
    public static string Executable()
    {
        var given = Environment.GetEnvironmentVariable("IPPON_NATIVE_GAME");
        if (!string.IsNullOrEmpty(given)) return Path.GetFullPath(given);
        string version = CommandLine.VersionText["Ippon ".Length..];
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ippon.slnx")))
                return Path.Combine(dir.FullName, "release", $"ippon-{version}-linux-x64", "Ippon");
        return null;
    }

    public static List<Measured> Measure(string display, int reps, bool quick, int width, int height)
    {
        var figures = new List<Measured>();
        var exe = Executable();
        if (!OperatingSystem.IsLinux() || exe == null || !File.Exists(exe))
        {
            Console.WriteLine($"No native release at {exe ?? "(no repository folder)"}: bash tools/release.sh linux-x64 builds it; the native figures are left out.");
            return figures;
        }
        if (display == null) return figures;
        int frames = quick ? 600 : 3000;
        double seconds = frames / 300.0;
        var firstDraw = new List<double>(); var bareFirstDraw = new List<double>();
        var rss = new List<double>(); var bareRss = new List<double>();
        for (int r = 0; r < reps; r++)
        {
            var (bare, bareHwm) = Run(display, Dotnet(), new[]
            {
                Path.Combine(AppContext.BaseDirectory, "Ippon.Bench.dll"), "--bare", seconds.ToString(CultureInfo.InvariantCulture),
                width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture),
            });
            var data = Directory.CreateTempSubdirectory("ippon-bench-native-");
            try
            {
                var (game, hwm) = Run(display, exe, new[]
                {
                    "--scene", BoutScene, "--level", BoutLevel, "--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture),
                    "--window", $"{width}x{height}", "--stats", "--seed", "3", "--data-dir", data.FullName,
                });
                firstDraw.Add((double)game["first_draw_seconds"]); bareFirstDraw.Add((double)bare["first_draw_seconds"]);
                rss.Add(hwm); bareRss.Add(bareHwm);
            }
            finally { try { data.Delete(true); } catch { } }
        }
        static List<double> Ratio(List<double> a, List<double> b) => a.Zip(b, (x, y) => y > 0 ? x / y : 0).ToList();
        figures.Add(new("start-up to a bout's first drawn frame, native", "s", firstDraw, null, ""));
        figures.Add(new("start-up to first drawn frame, bare (same runs)", "s", bareFirstDraw, null, "(reference)"));
        figures.Add(new("first_draw_ratio_bout_native", "ratio", Ratio(firstDraw, bareFirstDraw), 1.5, "<= 1.5", "native bout / bare window"));
        figures.Add(new("peak memory, windowed bout, native", "MB resident", rss, null, ""));
        figures.Add(new("peak memory, bare window (same runs)", "MB resident", bareRss, null, "(reference)"));
        figures.Add(new("peak_rss_ratio_native", "ratio", Ratio(rss, bareRss), 1.5, "<= 1.5", "native bout / bare window"));
        return figures;
    }

    static string Dotnet()
    {
        var exe = Process.GetCurrentProcess().MainModule?.FileName;
        return exe != null && Path.GetFileNameWithoutExtension(exe) == "dotnet" ? exe : "dotnet";
    }

    /// <summary>Runs a child to its end; its last JSON line and its peak resident memory in MB.</summary>
    static (JsonObject Json, double PeakMb) Run(string display, string program, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        double peakKb = 0;
        while (!p.WaitForExit(5)) peakKb = Math.Max(peakKb, HighWaterKb(p.Id));
        var line = output.Result.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith('{'));
        if (p.ExitCode != 0 || line == null)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed (exit {p.ExitCode}): {err.Result}");
        return (JsonNode.Parse(line)!.AsObject(), peakKb / 1024);
    }

    /// <summary>The process's peak resident set (VmHWM) so far; 0 once it is gone.</summary>
    static double HighWaterKb(int pid)
    {
        try
        {
            foreach (var l in File.ReadLines($"/proc/{pid}/status"))
                if (l.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(l[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }
}
