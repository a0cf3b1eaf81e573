/*
 * Starts the native executable through NativeGame and judges it by its exit code, its --stats
 * line, its warnings and the files it leaves behind. Each test works in its own TempDir, which
 * also supplies the home, data and working folders, so the user's own saves stay out of it. The
 * scene test runs the same arguments through HostRun.InProcess as the reference; the others check
 * saved progress, damaged files, the window, and the version and icon commands. The attributes
 * skip tests when there is no native build to run.
 */
using System.Text.Json;
using Ippon.Desktop.Tests.Host;
using Xunit.Abstractions;

namespace Ippon.Desktop.Tests.Release;

/// <summary>
/// The native release plays as the JIT build does: every scene runs, progress is saved and read
/// back, damaged files are set aside, the window draws. A type the trimmer removed or JSON that
/// needs run-time reflection shows here as a failed run or a warning.
/// </summary>
[Trait("Needs", "NativeRelease")]
public class NativeReleaseTests
{
    readonly ITestOutputHelper _out;
    public NativeReleaseTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Without --data-dir the game saves under XDG_DATA_HOME, so both variables point into the
    /// temporary folder.
    /// </summary>
    static Dictionary<string, string> Home(TempDir dir) => new() { ["HOME"] = dir["home"], ["XDG_DATA_HOME"] = dir["share"] };

    HostRun Run(TempDir dir, params string[] args)
    {
        // The working folder must exist before a process can start in it.
        Directory.CreateDirectory(dir["cwd"]);
        var run = NativeGame.Run(dir["cwd"], Home(dir), args);
        _out.WriteLine(run.Stderr);
        return run;
    }

    /// <summary>
    /// Taken from the host's own list, so a scene added there gets a test case without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Scenes => new(HostProgram.SceneNames());

    /// <summary>The distinct warning lines of a run, its data folder written as DATA.</summary>
    static string[] Warnings(HostRun run, string data) =>
        run.Stderr.Replace(data, "DATA").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Distinct().Order(StringComparer.Ordinal).ToArray();

    [NativeTheory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_runs_3000_frames_headless_with_the_same_warnings_as_the_jit_build(string scene)
    {
        using var dir = new TempDir();
        // Ends with --data-dir on purpose: each run below appends a folder of its own, so neither
        // reads what the other saved.
        string[] args = { "--headless", "--scene", scene, "--frames", "3000", "--autoplay", "--seed", "7", "--stats", "--data-dir" };

        var native = Run(dir, [.. args, dir["native"]]);
        // Runs inside the test process, where the code is the ordinary build.
        var jit = HostRun.InProcess([.. args, dir["jit"]]);

        Assert.True(native.Code == 0, $"exit code {native.Code}: {native.Stderr}");
        var stats = native.Stats();
        Assert.Equal(3000, stats.GetProperty("frames").GetInt64());
        Assert.True(stats.GetProperty("peak_rss_mb").GetDouble() > 0);
        Assert.Equal(Warnings(jit, dir["jit"]), Warnings(native, dir["native"]));
    }

    [NativeFact]
    public void A_bout_played_to_its_end_is_saved_in_the_users_data_folder_and_read_back_by_the_next_start()
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir["share"], "ippon");
        // Has no --data-dir, so the saves land in the folder that Home sets up. The 30000 frames
        // must be enough for the bout to finish, or no result is counted.
        string[] bout = { "--headless", "--scene", "Level_Fight", "--frames", "30000", "--autoplay", "--seed", "3" };

        var first = Run(dir, bout);
        Assert.True(first.Code == 0, first.Stderr);
        Assert.Equal(1, Bouts(Path.Combine(data, "career.json")));
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))).RootElement;
        Assert.Equal(JsonValueKind.Object, prefs.GetProperty("int").ValueKind);
        // The bout's replay reads back and plays the same frame for frame.
        var replay = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays")));
        // A replay that plays out differently is expected to show as a nonzero exit code.
        var check = Run(dir, "--headless", "--replay", replay);
        Assert.True(check.Code == 0, $"the replay does not match (exit {check.Code}): {check.Stderr}");

        // The second start reads the career, the settings, the account and the saved game, and adds to them.
        var second = Run(dir, bout);
        Assert.True(second.Code == 0, second.Stderr);
        Assert.DoesNotContain("could not", second.Stderr);
        // Two means the second run added to the first career; a career that was not read back
        // would count 1 again.
        Assert.Equal(2, Bouts(Path.Combine(data, "career.json")));
        Assert.Empty(Directory.GetFiles(data, "*.damaged*"));
        // Nothing may be written to the working folder, which a player's desktop may set to
        // anything.
        Assert.Empty(Directory.GetFiles(dir["cwd"]));
    }

    /// <summary>
    /// Adds wins and losses over all countries, so the count does not depend on who won or which
    /// country was played.
    /// </summary>
    static int Bouts(string careerFile)
    {
        var countries = JsonDocument.Parse(File.ReadAllText(careerFile)).RootElement.GetProperty("countries");
        return countries.EnumerateObject().Sum(c => c.Value.GetProperty("won").GetInt32() + c.Value.GetProperty("lost").GetInt32());
    }

    [NativeTheory]
    [InlineData("prefs.json")]
    [InlineData("settings.json")]
    [InlineData("career.json")]
    [InlineData("gameservices.json")]
    public void A_damaged_file_is_set_aside_with_a_warning_and_the_game_plays_on(string file)
    {
        using var dir = new TempDir();
        var data = dir["data"];
        Directory.CreateDirectory(data);
        // Starts as valid JSON and then breaks off, so the parser fails partway through and not on
        // the first character.
        File.WriteAllText(Path.Combine(data, file), "{ \"int\": { \"gold\": 12, not json");

        var run = Run(dir, "--headless", "--scene", "Level_Fight", "--frames", "3000", "--autoplay", "--data-dir", data, "--stats");

        Assert.True(run.Code == 0, $"exit code {run.Code}: {run.Stderr}");
        Assert.Equal(3000, run.Stats().GetProperty("frames").GetInt64());
        // Other messages on standard error are left out; what remains must name this file, so
        // damage to one file may not stop another from being read.
        var warnings = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(w => w.Contains("could not")).ToArray();
        // The length check is needed because All is true for an empty array.
        Assert.True(warnings.Length > 0 && warnings.All(w => w.Contains(file) && w.Contains("could not be read")), run.Stderr);
        // The damaged file is kept under a new name, exactly once.
        Assert.Single(Directory.GetFiles(data, file + ".damaged-*"));
    }

    [NativeFact(window: true)]
    [Trait("Needs", "Display")]
    public void A_bout_is_drawn_in_a_window_and_its_screenshot_is_written()
    {
        using var display = VirtualDisplay.Acquire();
        using var dir = new TempDir();
        var shot = dir["bout.png"];
        var env = Home(dir);
        // Added to the environment here because the Run helper passes on Home alone, which is also
        // why this test creates the working folder itself.
        env["DISPLAY"] = display.Display;
        Directory.CreateDirectory(dir["cwd"]);

        var run = NativeGame.Run(dir["cwd"], env, "--scene", "Level_Fight", "--frames", "300", "--autoplay", "--seed", "4", "--screenshot", shot, "--stats");
        _out.WriteLine(run.Stderr);

        Assert.True(run.Code == 0, $"exit code {run.Code}: {run.Stderr}");
        Assert.True(run.Stats().GetProperty("frames_drawn").GetInt64() >= 1);
        var png = PngImage.Read(File.ReadAllBytes(shot));
        // The same limits as the window test of the ordinary build: a cleared screen has a
        // variance near 0 and a single colour.
        Assert.True(png.LumaVariance() > 20 && png.DistinctColours() > 16, "the screenshot looks blank");
    }

    [NativeFact]
    public void The_release_prints_the_builds_version_and_draws_its_icon()
    {
        using var dir = new TempDir();
        var version = Run(dir, "--version");
        Assert.Equal((0, CommandLine.VersionText), (version.Code, version.Stdout.Trim()));

        // The icon folder does not exist yet, so the command has to create it.
        var icon = Run(dir, "--write-icon", dir["icon/ippon.png"]);
        Assert.True(icon.Code == 0, icon.Stderr);
        var png = PngImage.Read(File.ReadAllBytes(dir["icon/ippon.png"]));
        Assert.Equal((IconWriter.DefaultSize, IconWriter.DefaultSize), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 16, "the icon looks blank");
    }
}
