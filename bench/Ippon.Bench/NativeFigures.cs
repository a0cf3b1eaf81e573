using System.Diagnostics;
using System.Text.Json.Nodes;
using Ippon.Desktop;

namespace Ippon.Bench;

public static partial class Program
{
    sealed partial class Bench
    {
        /// <summary>
        /// The native Linux release (bash tools/release.sh linux-x64): a bout's first drawn frame and its
        /// peak memory, each beside the bare window's in the same run, as the JIT build's figures are.
        /// </summary>
        void Native()
        {
            var display = Display();
            if (display == null) return;
            var native = NativeRelease.Find(out var missing);
            if (native == null) { Console.WriteLine(missing); return; }
            var first = new List<JsonObject>(); var firstBare = new List<JsonObject>();
            for (int r = 0; r < _reps; r++)
            {
                firstBare.Add(Child.Bare(display, 0.2, Width, Height));
                first.Add(native.Run(display, BoutWindow(1)));
            }
            Paired("native build: first drawn frame, bout", "s from start", first, "first_draw_seconds", firstBare, "first_draw_seconds",
                "first_draw_ratio_bout_native", 1.5, false, "<= 1.5x");
            int frames = _quick ? 900 : 18000; // one minute of play in the full run, as for the JIT build
            var game = new List<JsonObject> { native.Run(display, BoutWindow(frames)) };
            var bare = new List<JsonObject> { Child.Bare(display, frames / 300.0, Width, Height) };
            Paired(_quick ? "native build: peak memory, bout window (3 s)" : "native build: peak memory, bout window (one minute)", "MB resident",
                game, "peak_rss_mb", bare, "peak_rss_mb", "peak_rss_ratio_native", 1.5, false, "<= 1.5x");
        }
    }
}

/// <summary>The natively compiled game of this version, run as a child process that prints its --stats line.</summary>
sealed class NativeRelease
{
    readonly string _exe;
    NativeRelease(string exe) => _exe = exe;

    /// <summary>IPPON_NATIVE_GAME, else the repository's release folder of this version; null with the reason when absent.</summary>
    public static NativeRelease Find(out string missing)
    {
        missing = null;
        var exe = Environment.GetEnvironmentVariable("IPPON_NATIVE_GAME");
        if (string.IsNullOrEmpty(exe))
        {
            string version = CommandLine.VersionText["Ippon ".Length..];
            for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null && exe == null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Ippon.slnx")))
                    exe = Path.Combine(dir.FullName, "release", $"ippon-{version}-linux-x64", "Ippon");
        }
        if (OperatingSystem.IsLinux() && exe != null && File.Exists(exe)) return new NativeRelease(Path.GetFullPath(exe));
        missing = $"No native release at {exe ?? "(no repository folder)"}: bash tools/release.sh linux-x64 builds it; the native figures are left out.";
        return null;
    }

    public JsonObject Run(string display, params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("ippon-bench-native-");
        try
        {
            var psi = new ProcessStartInfo(_exe);
            foreach (var a in args.Concat(new[] { "--stats", "--seed", "3", "--data-dir", data.FullName })) psi.ArgumentList.Add(a);
            return Child.Stats(psi, display, _exe + " " + string.Join(' ', args));
        }
        finally { try { data.Delete(true); } catch { } }
    }
}
