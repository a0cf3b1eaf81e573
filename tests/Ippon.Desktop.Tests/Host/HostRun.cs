using System.Diagnostics;
using System.Text.Json;

namespace Ippon.Desktop.Tests.Host;

/// <summary>A run of the executable: its exit code and what it printed.</summary>
public sealed record HostRun(int Code, string Stdout, string Stderr)
{
    /// <summary>Runs the host's entry point in this process (headless runs and command-line errors).</summary>
    public static HostRun InProcess(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = HostProgram.Run(args, TextWriter.Synchronized(stdout), TextWriter.Synchronized(stderr));
        return new HostRun(code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>The built game beside the test assembly (the test project references it).</summary>
    public static string ExecutablePath
    {
        get
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Ippon.dll");
            if (!File.Exists(dll) || !File.Exists(Path.Combine(AppContext.BaseDirectory, "Ippon.runtimeconfig.json")))
                throw new FileNotFoundException("The game's build output (Ippon.dll with its runtimeconfig) is not beside the tests.", dll);
            return dll;
        }
    }

    /// <summary>Starts the real executable as a player would, with a deadline so a hung window cannot hang the tests.</summary>
    public static HostRun Process(IDictionary<string, string> env, params string[] args) => ProcessAt(ExecutablePath, env, args);

    /// <summary>Starts the game built at <paramref name="dll"/> (an installed copy) as <see cref="Process"/> does.</summary>
    public static HostRun ProcessAt(string dll, IDictionary<string, string> env, params string[] args)
    {
        var psi = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        using var p = System.Diagnostics.Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException("The game did not exit within two minutes: " + string.Join(' ', args));
        }
        return new HostRun(p.ExitCode, output.Result, err.Result);
    }

    static string DotnetHost()
    {
        var root = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(root) && File.Exists(root)) return root;
        var exe = System.Diagnostics.Process.GetCurrentProcess().MainModule?.FileName;
        if (exe != null && Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return exe;
        return "dotnet";
    }

    /// <summary>The --stats line (the last line of standard output that is a JSON object).</summary>
    public JsonElement Stats()
    {
        var line = Stdout.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith('{'));
        Assert.True(line != null, "no --stats line in: " + Stdout + Stderr);
        return JsonDocument.Parse(line).RootElement.Clone();
    }
}

/// <summary>A temporary folder removed at dispose.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("ippon-host-").FullName;
    public string this[string name] => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch { }
    }
}
