using System.Diagnostics;

namespace Ippon.Desktop.Tests.Host;

/// <summary>
/// A display for the window tests and the window benchmarks (one copy, here; the tests use it through
/// their reference to the bench): the one in DISPLAY if set, else an Xvfb started on a free display
/// number and stopped again at dispose. <see cref="Unavailable"/> says why none can be had.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    readonly Process _xvfb;
    public string Display { get; }
    /// <summary>True when this test run started the Xvfb (so the screen is exactly as asked).</summary>
    public bool StartedHere => _xvfb != null;

    VirtualDisplay(string display, Process xvfb) { Display = display; _xvfb = xvfb; }

    static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, program);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Null when a display can be had; otherwise the reason it cannot.</summary>
    public static string Unavailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null; // a desktop session has its own display
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (FindOnPath("Xvfb") != null) return null;
        return "no display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb libgl1-mesa-dri xauth, or run bash tools/test.sh)";
    }

    /// <summary>A skip reason for window tests, or null to run them (under CI=true they always run, and fail without a display).</summary>
    public static string SkipReason() => IsCi ? null : Unavailable();

    public static VirtualDisplay Acquire()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing) || !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return new VirtualDisplay(existing, null);
        var xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException(Unavailable());
        // -displayfd: Xvfb picks a free display itself and prints its number once it accepts clients.
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(30)) && int.TryParse(line.Result?.Trim(), out int n))
            return new VirtualDisplay($":{n}", p);
        try { if (!p.HasExited) p.Kill(); } catch { }
        throw new InvalidOperationException("Xvfb could not be started on a free display.");
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try { if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(5000); } } catch { }
        _xvfb.Dispose();
    }
}
