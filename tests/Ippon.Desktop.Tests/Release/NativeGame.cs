using System.Diagnostics;
using Ippon.Desktop.Tests.Host;

namespace Ippon.Desktop.Tests.Release;

/// <summary>
/// The natively compiled Linux release (bash tools/release.sh linux-x64), started as a player's
/// desktop starts it: no terminal, no .NET SDK on the PATH, an unrelated working folder.
/// IPPON_NATIVE_GAME names another executable to test.
/// </summary>
public static class NativeGame
{
    public static string Version => CommandLine.VersionText["Ippon ".Length..];

    public static string ExecutablePath
    {
        get
        {
            var given = Environment.GetEnvironmentVariable("IPPON_NATIVE_GAME");
            if (!string.IsNullOrEmpty(given)) return Path.GetFullPath(given);
            var root = RepositoryRoot();
            return root == null ? null : Path.Combine(root, "release", $"ippon-{Version}-linux-x64", "Ippon");
        }
    }

    static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Ippon.slnx"))) return d.FullName;
        return null;
    }

    static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Null when the native build is there to test; else why not (under CI=true it must be there).</summary>
    public static string SkipReason()
    {
        if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.OSArchitecture != System.Runtime.InteropServices.Architecture.X64)
            return "the native release is built for linux-x64 only";
        if (IsCi) return null;
        var exe = ExecutablePath;
        return exe != null && File.Exists(exe) ? null : $"no native release at {exe} (bash tools/release.sh linux-x64 builds it; bash tools/test.sh does so itself)";
    }

    /// <summary>Runs the native game to its end, two minutes at most.</summary>
    public static HostRun Run(string workingFolder, IDictionary<string, string> env, params string[] args)
    {
        var exe = ExecutablePath;
        Assert.True(exe != null && File.Exists(exe), $"the native release is missing: {exe}");
        var psi = new ProcessStartInfo(exe)
        {
            UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
            WorkingDirectory = workingFolder,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A desktop session's environment: nothing of .NET's.
        foreach (var key in psi.Environment.Keys.ToList())
            if (key.StartsWith("DOTNET_", StringComparison.Ordinal) || key.StartsWith("MSBUILD", StringComparison.Ordinal)
                || key.StartsWith("NUGET_", StringComparison.Ordinal) || key.StartsWith("VSTEST", StringComparison.Ordinal))
                psi.Environment.Remove(key);
        psi.Environment["PATH"] = "/usr/local/bin:/usr/bin:/bin";
        psi.Environment.Remove("IPPON_DATA_DIR");
        foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException("The native game did not exit within two minutes: " + string.Join(' ', args));
        }
        return new HostRun(p.ExitCode, output.Result, err.Result);
    }
}

/// <summary>A test of the native release: skipped with the reason when it has not been built (except under CI=true).</summary>
public sealed class NativeFactAttribute : FactAttribute
{
    public NativeFactAttribute(bool window = false)
    {
        var reason = NativeGame.SkipReason() ?? (window ? VirtualDisplay.SkipReason() : null);
        if (reason != null) Skip = reason;
    }
}

public sealed class NativeTheoryAttribute : TheoryAttribute
{
    public NativeTheoryAttribute()
    {
        var reason = NativeGame.SkipReason();
        if (reason != null) Skip = reason;
    }
}
