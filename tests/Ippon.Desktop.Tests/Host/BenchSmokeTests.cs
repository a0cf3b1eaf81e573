/*
 * Starts the benchmark program as a child process on a virtual display with its quick settings,
 * then checks the results file it wrote and the text it printed. The checks concern the presence,
 * number and sign of the figures, not how fast the machine is, so a slow machine does not fail
 * them unless the run exceeds its time limit.
 */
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
        // The program's path comes first because the process started is dotnet, which takes the
        // assembly to run as its first argument. ArgumentList passes each entry as one argument,
        // so paths with spaces survive.
        foreach (var a in new[] { bench, "--quick", "--career-bouts", "1", "--career-tries", "1", "--out", results }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Read one after the other, a child that filled the error pipe would block and neither
        // side would go on.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(240_000), "the benchmark did not finish");
        Assert.True(p.ExitCode == 0, output + err.Result);

        var root = JsonNode.Parse(File.ReadAllText(results))!;
        // the career figures: five win rates a pilot, seven gradings, the hours to black belt
        Assert.Equal(5, root["human_win_rate"]!.AsArray().Count);
        Assert.Equal(5, root["pilot_win_rate"]!.AsArray().Count);
        Assert.Equal(7, root["grading_tries"]!.AsArray().Count);
        Assert.True(root.AsObject().ContainsKey("hours_to_black"));
        var figures = root["figures"]!.AsArray();
        var goals = root["goals"]!.AsObject();
        foreach (var key in new[] { "sim_us_per_frame", "physics_floor_us_per_step", "alloc_bytes_per_frame", "gen2_per_10min",
                     "fps_ratio_vs_picture_window", "p99_ratio_vs_picture_window", "first_draw_ratio_bout", "peak_rss_ratio",
                     "fragments_screens_per_frame", "batch_breaks_per_frame" })
        {
            Assert.True(goals.ContainsKey(key), $"no figure for {key}");
            Assert.True((double)goals[key]!["value"] >= 0, key);
            Assert.Contains(key, output);
        }
        // Each ratio is measured beside its reference in the same run.
        Assert.True((double)goals["sim_us_per_frame"]!["reference_value"] > 0);
        Assert.True((double)goals["fps_ratio_vs_picture_window"]!["reference_value"] > 0);
        // The loop above accepts zero, which a count such as collections may well be; simulating a
        // frame must take some time, so here zero fails.
        Assert.True((double)goals["sim_us_per_frame"]!["value"] > 0);
        Assert.All(figures, f => Assert.True((double)f!["median"] >= 0));
    }
}
