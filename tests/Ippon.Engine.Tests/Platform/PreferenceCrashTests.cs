using System.Diagnostics;
using System.Text.Json;

namespace Ippon.Engine.Tests;

/// <summary>
/// A program that saves in a loop is killed at random moments, many times; every preference file it
/// leaves must parse and hold one whole state (every key from the same save), never a torn one.
/// </summary>
public class PreferenceCrashTests : IDisposable
{
    readonly string _folder = Kit.TempFolder();
    public void Dispose() { try { Directory.Delete(_folder, true); } catch { } }

    static Process StartWriter(string folder)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Ippon.PrefsWriter.dll");
        Assert.True(File.Exists(dll), "the writer program is built beside the tests: " + dll);
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(folder);
        var p = Process.Start(psi);
        // Standard error is drained as it comes: a child blocked on a full pipe would never save again.
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        Errors[p.Id] = errors;
        return p;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<int, System.Text.StringBuilder> Errors = new();

    /// <summary>The writer's next line; a writer silent for a minute fails the test instead of holding the run.</summary>
    static string NextLine(Process p)
    {
        var read = p.StandardOutput.ReadLineAsync();
        if (read.Wait(TimeSpan.FromSeconds(60))) return read.Result;
        try { p.Kill(entireProcessTree: true); } catch { }
        Assert.Fail("the writer printed nothing for a minute: " + (Errors.TryGetValue(p.Id, out var e) ? e.ToString() : ""));
        return null;
    }

    /// <summary>The one counter that every key of the file holds.</summary>
    static int ConsistentCounter(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        int counter = root.GetProperty("int").GetProperty("counter").GetInt32();
        for (int k = 0; k < 20; k++)
        {
            Assert.Equal(counter, root.GetProperty("int").GetProperty("int" + k).GetInt32());
            Assert.Equal(counter + 0.25f, root.GetProperty("float").GetProperty("float" + k).GetSingle());
            Assert.StartsWith(counter + "x", root.GetProperty("string").GetProperty("string" + k).GetString());
        }
        return counter;
    }

    [Fact]
    public void Killing_a_saving_process_at_any_moment_leaves_the_old_or_the_new_state()
    {
        var random = new Random(20260101);
        int lastConfirmed = 0, kills = 0;
        for (int run = 0; run < 30; run++)
        {
            using var p = StartWriter(_folder);
            // Let it finish a few saves (it prints each counter after its flush returned), then kill it
            // somewhere inside a later save.
            int saves = random.Next(1, 6), confirmed = lastConfirmed;
            for (int i = 0; i < saves; i++)
            {
                var line = NextLine(p);
                if (line == null) Assert.Fail("the writer stopped by itself: " + (Errors.TryGetValue(p.Id, out var e) ? e.ToString() : ""));
                confirmed = int.Parse(line);
            }
            Thread.SpinWait(random.Next(0, 200_000));
            p.Kill(entireProcessTree: true);
            Assert.True(p.WaitForExit(30_000), "the killed writer did not end");
            kills++;
            // Lines printed before the kill but not read yet also belong to finished saves.
            string rest;
            while ((rest = NextLine(p)) != null) if (int.TryParse(rest, out var n)) confirmed = n;

            int onDisk = ConsistentCounter(Path.Combine(_folder, "prefs.json"));
            Assert.InRange(onDisk, confirmed, confirmed + 1);
            Assert.True(onDisk > lastConfirmed, "each run starts from the state the last one left");
            // The backup is the state before (or, killed between the two renames, the same state).
            var backupPath = Path.Combine(_folder, "prefs.json.bak");
            if (onDisk > 1 || File.Exists(backupPath)) Assert.InRange(ConsistentCounter(backupPath), onDisk - 1, onDisk);
            lastConfirmed = onDisk;
        }

        // The store opens what the last kill left without a word of complaint.
        var log = new GameLog(null);
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        var store = new FilePreferenceStore(_folder, log);
        Assert.Equal(lastConfirmed, store.GetInt("counter"));
        Assert.Empty(capture.Warnings);
        Assert.Equal(30, kills);
    }
}
