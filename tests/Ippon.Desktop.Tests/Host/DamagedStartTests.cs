/*
 * Runs the game on damaged or hostile inputs and checks the exit code, the lines on standard error
 * and the files left behind. Tests that spoil content files first make an installed copy and start
 * it as a separate process, so the test's own content stays intact; the others run the host in
 * process with a data folder of their own. Replay tests first record a real bout and then play it,
 * or something else in its place. Messages are counted as well as matched, because a problem told
 * twice is also a failure.
 */
using Xunit.Abstractions;

namespace Ippon.Desktop.Tests.Host;

/// <summary>
/// The executable started on damaged inputs as a player would meet them: a changed data file in an
/// installed copy of the game, replays of every kind, a planted log link. Each problem is said once.
/// </summary>
public class DamagedStartTests
{
    /// <summary>
    /// Shows the game's error text in the test report, which helps when a count or an exit code
    /// does not match.
    /// </summary>
    readonly ITestOutputHelper _out;
    public DamagedStartTests(ITestOutputHelper output) => _out = output;

    /// <summary>The game as installed (its program files and content) in a folder of its own.</summary>
    static string InstalledCopy(TempDir dir)
    {
        var from = AppContext.BaseDirectory;
        var to = dir["game"];
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, f);
            var name = Path.GetFileName(f);
            // The && parts bind before the ||, so the two exclusions apply only to names starting
            // with "Ippon.": Ippon.dll is copied, Ippon.Bench.dll is not. Anything under Content
            // or runtimes is taken whatever its name.
            bool wanted = rel.StartsWith("Content") || rel.StartsWith("runtimes") || name.StartsWith("Ippon.") && !name.StartsWith("Ippon.Desktop.Tests") && !name.StartsWith("Ippon.Bench")
                          || name is "Raylib-cs.dll" or "Aether.Physics2D.dll";
            if (!wanted) continue;
            // File.Copy does not create missing folders, so the target's folder is made first;
            // creating one that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(to, rel))!);
            File.Copy(f, Path.Combine(to, rel));
        }
        return to;
    }

    /// <summary>
    /// Counts matches that do not overlap, by ordinal comparison: "aa" is found twice in "aaaa", at
    /// 0 and 2. The part must not be empty, since the search would then never move forward and the
    /// loop would not end.
    /// </summary>
    static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void A_data_file_that_cannot_be_understood_stops_a_headless_start_with_each_problem_said_once()
    {
        using var dir = new TempDir();
        var game = InstalledCopy(dir);
        // The two files are damaged differently: this one is well-formed but repeats a member, the
        // next breaks off in the middle. Both must be reported in the same start, so the first
        // problem found may not hide the other.
        File.WriteAllText(Path.Combine(game, "Content", "Data", "belts.json"), "{\"belts\": [{\"name\": \"a\", \"cost\": 1, \"cost\": 2, \"shuriken\": 1}]}");
        File.WriteAllText(Path.Combine(game, "Content", "Data", "levels.json"), "{ \"levels\": [ ");

        var run = HostRun.ProcessAt(Path.Combine(game, "Ippon.dll"), new Dictionary<string, string>(), "--headless", "--frames", "10", "--data-dir", dir["data"]);
        _out.WriteLine(run.Stderr);

        Assert.Equal(1, run.Code);
        Assert.Equal(1, Count(run.Stderr, "levels.json: the file is not valid JSON"));
        Assert.Equal(1, Count(run.Stderr, "belts.json: the member \"cost\" is given twice"));
        // Two matches and two non-empty lines in all mean one line for each damaged file and
        // nothing else on standard error.
        Assert.Equal(2, Count(run.Stderr, "The game cannot start"));
        Assert.Equal(2, run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [WindowFact]
    public void A_data_file_that_cannot_be_understood_shows_the_error_screen_in_the_window()
    {
        using var display = VirtualDisplay.Acquire();
        using var dir = new TempDir();
        var game = InstalledCopy(dir);
        // Valid JSON of the wrong kind, a number where a list belongs, so the failure comes from
        // checking the content and not from parsing it.
        File.WriteAllText(Path.Combine(game, "Content", "Data", "techniques.json"), "{ \"moves\": 5 }");
        var shot = dir["error.png"];
        var env = new Dictionary<string, string> { ["DISPLAY"] = display.Display };

        var run = HostRun.ProcessAt(Path.Combine(game, "Ippon.dll"), env, "--frames", "60", "--screenshot", shot, "--data-dir", dir["data"]);
        _out.WriteLine(run.Stderr);

        Assert.Equal(1, run.Code);   // the player never got past the error screen
        Assert.Equal(1, Count(run.Stderr, "techniques.json: \"moves\" must be a list of entries"));
        var png = PngImage.Read(File.ReadAllBytes(shot));
        // A picture of one flat colour has a brightness variance of 0, so the threshold tells a
        // drawn screen from a blank one.
        Assert.True(png.LumaVariance() > 20, "the error screen was not drawn");
        Assert.Contains("Scene loaded: Startup_Error", File.ReadAllText(Path.Combine(dir["data"], "ippon.log")));
    }

    /// <summary>A short piloted bout recorded by a headless run; returns the replay it wrote.</summary>
    static string RecordBout(TempDir dir)
    {
        // At 300 frames to the game second, 900 frames make a bout of three seconds. The fixed
        // seed and the autopilot stand in for a player, and the recording gets its own data folder
        // so that it cannot be mistaken for a replay saved while watching.
        var run = HostRun.InProcess("--headless", "--scene", "Level_Fight", "--level", "Athens_Open", "--autoplay", "--frames", "900", "--seed", "3", "--data-dir", dir["recorded"]);
        Assert.Equal(0, run.Code);
        return Assert.Single(Directory.GetFiles(Path.Combine(dir["recorded"], "replays"), "*.ippon-replay"));
    }

    public static TheoryData<string, int, string> Replays => new()
    {
        // what is watched and how, the exit code, words of the one line (null: it played and matched)
        { "plain", 0, null },
        { "with a scene", 0, null },
        { "a folder", 1, "is a folder" },
        { "a device", 1, "not a regular file" },
        { "no frames", 1, "holds no frames" },
    };

    [Theory]
    [MemberData(nameof(Replays))]
    public void A_replay_given_on_the_command_line_plays_or_is_refused_in_one_line_and_no_new_replay_is_saved(string what, int code, string words)
    {
        using var dir = new TempDir();
        var file = RecordBout(dir);
        // The --replay option stands last without its value; each case below adds the value, and
        // further options only after it.
        var args = new List<string> { "--headless", "--data-dir", dir["watch"], "--replay" };
        switch (what)
        {
            case "plain": args.Add(file); break;
            case "with a scene": args.Add(file); args.AddRange(new[] { "--scene", "Level_Fight" }); break;
            case "a folder": args.Add(dir.Path); break;
            // This device yields zero bytes without end, so reading it to the end would never
            // finish; it has to be refused by its kind.
            case "a device": args.Add("/dev/zero"); break;
            case "no frames":
                var bytes = File.ReadAllBytes(file);
                // The header and initial state are kept from a good recording, so the missing
                // frames are the only thing wrong with the new file.
                var (header, initial, _) = Ippon.Engine.ReplayFile.Read(bytes);
                File.WriteAllBytes(dir["empty.ippon-replay"], Ippon.Engine.ReplayFile.Write(header, initial, Array.Empty<Ippon.Engine.ReplayFrame>()));
                args.Add(dir["empty.ippon-replay"]);
                break;
        }
        var run = HostRun.InProcess(args.ToArray());
        _out.WriteLine(run.Stderr);

        Assert.Equal(code, run.Code);
        if (words == null) Assert.Empty(run.Stderr);
        else Assert.Contains(words, Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // Passes when the replays folder is missing and also when it exists but is empty.
        Assert.False(Directory.Exists(Path.Combine(dir["watch"], "replays")) && Directory.GetFiles(Path.Combine(dir["watch"], "replays")).Length > 0);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("pipe")]
    public async Task A_link_or_pipe_planted_as_the_log_is_moved_aside_and_never_written_through(string what)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir["data"]);
        File.WriteAllText(dir["precious.txt"], "not the game's");
        var log = Path.Combine(dir["data"], "ippon.log");
        // The link points at a file outside the data folder; anything written through it would
        // change that file's text, which is checked after the run.
        if (what == "link") File.CreateSymbolicLink(log, dir["precious.txt"]);
        else
        {
            // Opening a named pipe normally waits until another process opens the other end, and
            // nobody does here, so a game that opened it as its log could hang.
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo") { ArgumentList = { log }, UseShellExecute = false })!;
            p.WaitForExit();
        }

        // a game that waited on the log would fail here instead of holding the run
        var run = await Task.Run(() => HostRun.InProcess("--headless", "--frames", "30", "--data-dir", dir["data"])).WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(0, run.Code);
        Assert.Equal("not the game's", File.ReadAllText(dir["precious.txt"]));
        Assert.Contains("moved to", Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // LinkTarget is null for anything but a link, so this shows that the link is gone; the
        // next line shows that a readable log took the planted item's place.
        Assert.Null(new FileInfo(Path.Combine(dir["data"], "ippon.log")).LinkTarget);
        Assert.Contains("Scene loaded: Start", File.ReadAllText(Path.Combine(dir["data"], "ippon.log")));
    }

    [Fact]
    public void A_new_character_plays_through_the_menu_without_a_single_warning_and_a_damaged_account_is_told_once()
    {
        using var dir = new TempDir();
        // The data folder does not exist yet, so the menu starts from no saved state, and even
        // that must leave standard error empty.
        var clean = HostRun.InProcess("--headless", "--scene", "Main_Menu", "--frames", "900", "--data-dir", dir["new"]);
        Assert.Equal(0, clean.Code);
        Assert.Empty(clean.Stderr);

        Directory.CreateDirectory(dir["damaged"]);
        // Text that breaks off inside an object is not valid JSON. The game must still run its
        // frames and exit with 0, naming the file in a single line.
        File.WriteAllText(Path.Combine(dir["damaged"], "gameservices.json"), "{ torn");
        var damaged = HostRun.InProcess("--headless", "--scene", "Main_Menu", "--frames", "300", "--data-dir", dir["damaged"]);
        Assert.Equal(0, damaged.Code);
        Assert.Contains("gameservices.json", Assert.Single(damaged.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }
}
