using System.Text.Json.Nodes;

namespace Ippon.Desktop.Tests.Host;

[Trait("Needs", "Display")]
public class BenchSmokeTests
{
    [WindowFact]
    public void A_quick_benchmark_run_measures_every_figure_and_writes_them()
    {
        using var display = VirtualDisplay.Acquire();
        using var dir = new TempDir();
        var results = dir["results/latest.json"];
        var bench = Path.Combine(AppContext.BaseDirectory, "Ippon.Bench.dll");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { bench, "--quick", "--out", results }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        using var p = System.Diagnostics.Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(240_000), "the benchmark did not finish");
        Assert.True(p.ExitCode == 0, output + err.Result);

        var figures = JsonNode.Parse(File.ReadAllText(results))!["figures"]!.AsArray();
        var names = figures.Select(f => (string)f!["figure"]).ToList();
        foreach (var expected in new[] { "simulation, bout", "simulation, menu", "simulation, empty scene", "steady bout, managed allocation",
                     "drawing, bout window", "drawing, bare Raylib window", "drawing, bout / bare", "drawing, our own code", "start-up, game / bare",
                     "start-up to first game frame, headless" })
            Assert.Contains(expected, names);
        Assert.All(figures, f => Assert.True((double)f!["median"] >= 0));
        Assert.True((double)figures.First(f => (string)f!["figure"] == "simulation, bout")!["median"] > 0);
        Assert.Contains("drawing, bout / bare", output);
    }
}
