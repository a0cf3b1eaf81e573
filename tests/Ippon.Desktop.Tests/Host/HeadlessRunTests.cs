/*
 * Runs the host without a window, within the test process, and checks what a run leaves behind:
 * the exit code, the printed lines, the stats object and the files in the data folder. Each test
 * works in a temporary folder, which it may fill beforehand with saved preferences or block with a
 * plain file. The level tests read prefs.json back after the run, so they check what was really
 * stored and not what the game held in memory.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ippon.Desktop.Tests.Host;

public class HeadlessRunTests
{
    /// <summary>
    /// Without a scene the run begins at the default and must still be in Start after 150 frames.
    /// The single frame and the 3001 frames check that the count is exact at the smallest length
    /// and just past a round number.
    /// </summary>
    [Theory]
    [InlineData(null, 150, "Start")]
    [InlineData("Empty", 1, "Empty")]
    [InlineData("Empty", 3001, "Empty")]
    public void Headless_runs_exactly_the_frames_asked_and_prints_one_stats_line(string scene, int frames, string sceneAtExit)
    {
        using var dir = new TempDir();
        var args = new List<string> { "--headless", "--frames", frames.ToString(), "--stats", "--seed", "7", "--data-dir", dir.Path };
        if (scene != null) args.AddRange(new[] { "--scene", scene });
        var run = HostRun.InProcess(args.ToArray());

        Assert.True(run.Code == 0, run.Stderr);
        var stats = run.Stats();
        Assert.Equal(sceneAtExit, stats.GetProperty("scene").GetString());
        Assert.Equal(frames, stats.GetProperty("frames").GetInt64());
        // Game time follows the frame count and not the clock, at 300 frames a second: 150 frames
        // give 0.5, and 3001 give 10.0033 when compared to four decimals.
        Assert.Equal(frames / 300.0, stats.GetProperty("game_seconds").GetDouble(), 4);
        Assert.Equal(0, stats.GetProperty("frames_drawn").GetInt64());
        foreach (var figure in new[] { "wall_seconds", "frame_mean_ms", "frame_p99_ms", "alloc_bytes_per_frame", "first_frame_seconds", "peak_rss_mb" })
            Assert.True(stats.GetProperty(figure).GetDouble() >= 0, figure);
        // The stats are the only output line that may start with a brace, so a second stats line
        // would fail here.
        Assert.Single(run.Stdout.Split('\n'), l => l.StartsWith('{'));
    }

    [Fact]
    public void An_unknown_scene_lists_the_scenes_and_exits_2_before_touching_the_data_folder()
    {
        using var dir = new TempDir();
        // Only the path is made here, not the folder, so the last check can tell whether the run
        // created it.
        var data = dir["data"];
        var run = HostRun.InProcess("--headless", "--scene", "Level_Nowhere", "--data-dir", data);
        Assert.Equal(HostProgram.ExitUsage, run.Code);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Unknown scene \"Level_Nowhere\". The scenes are: Start", line);
        Assert.Contains("Empty", line);
        Assert.False(Directory.Exists(data));
    }

    static JsonObject ReadPrefs(string folder) => JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "prefs.json")))!.AsObject();

    /// <summary>
    /// The value of xp decides between keeping and replacing. With xp 1 the gold of 77 and the
    /// green belt survive; with xp 0 the saved gold of 5 is dropped for the default 0 and the white
    /// belt. In all three cases the level is stored and xp ends as 1.
    /// </summary>
    [Theory]
    // slot without a record: the default record with the level
    [InlineData(null, 0, "White")]
    // an initialised record keeps what it holds
    [InlineData("""{"int":{"xp_CharacterSlot1":1,"characterGold_CharacterSlot1":77,"charlevel_CharacterSlot1":3},"float":{},"string":{"characterBelt_CharacterSlot1":"Green","moves_CharacterSlot1":"1111100000","characterCurrentLevel_CharacterSlot1":"Denmark"}}""", 77, "Green")]
    // a record the control chooser saved before the first menu (xp 0) is replaced by the default one
    [InlineData("""{"int":{"controler_CharacterSlot1":2,"characterGold_CharacterSlot1":5},"float":{},"string":{}}""", 0, "White")]
    public void Level_option_stores_the_level_in_the_record_of_slot_1(string savedBefore, int goldAfter, string beltAfter)
    {
        using var dir = new TempDir();
        // The record must be in place before the host starts, in the same folder that is passed as
        // the data folder.
        if (savedBefore != null) File.WriteAllText(dir["prefs.json"], savedBefore);
        var run = HostRun.InProcess("--headless", "--frames", "1", "--scene", "Empty", "--level", "Level_Mini_Fight_Arms", "--data-dir", dir.Path);

        Assert.True(run.Code == 0, run.Stderr);
        var prefs = ReadPrefs(dir.Path);
        Assert.Equal("Level_Mini_Fight_Arms", (string)prefs["string"]!["characterCurrentLevel_CharacterSlot1"]);
        Assert.Equal(1, (int)prefs["int"]!["xp_CharacterSlot1"]);
        Assert.Equal(goldAfter, (int)prefs["int"]!["characterGold_CharacterSlot1"]);
        Assert.Equal(beltAfter, (string)prefs["string"]!["characterBelt_CharacterSlot1"]);
        // The moves are stored as a string with one character for each of ten places; the length
        // is checked in the default record as well as in the kept one.
        Assert.Equal(10, ((string)prefs["string"]!["moves_CharacterSlot1"])!.Length);
    }

    [Fact]
    public void The_log_file_in_the_data_folder_gets_every_line_and_verbose_prints_them()
    {
        using var dir = new TempDir();
        var run = HostRun.InProcess("--headless", "--frames", "2", "--verbose", "--data-dir", dir.Path);
        Assert.Equal(0, run.Code);
        var log = File.ReadAllLines(dir["ippon.log"]);
        Assert.Contains("Scene loaded: Start", log);
        // Splitting at the line feed leaves a carriage return at the end of each line on Windows,
        // which would spoil the exact match; ReadAllLines above has already removed it from the
        // log's lines.
        Assert.Contains("Scene loaded: Start", run.Stdout.Split('\n').Select(l => l.TrimEnd('\r')));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_warns_and_the_game_still_runs()
    {
        using var dir = new TempDir();
        var blocked = dir["not-a-folder"];
        // A plain file at the path keeps a folder of that name from being created, which makes the
        // data folder unusable without changing any permissions.
        File.WriteAllText(blocked, "a file stands where the data folder should be");
        var run = HostRun.InProcess("--headless", "--frames", "30", "--stats", "--level", "Greece", "--data-dir", blocked);

        Assert.Equal(0, run.Code);
        Assert.Contains("Progress will not be saved", run.Stderr);
        Assert.Equal(30, run.Stats().GetProperty("frames").GetInt64());
        // The file in the way must keep its text: the game may go without saving, but it may not
        // replace what it finds there.
        Assert.Equal("a file stands where the data folder should be", File.ReadAllText(blocked));
    }

    [Fact]
    public void With_verbose_a_warning_is_printed_once_and_ends_in_one_full_stop()
    {
        using var dir = new TempDir();
        var blocked = dir["not-a-folder"];
        File.WriteAllText(blocked, "a file stands where the data folder should be");
        var run = HostRun.InProcess("--headless", "--frames", "30", "--verbose", "--level", "Greece", "--data-dir", blocked);

        Assert.Equal(0, run.Code);
        // Both streams are searched together, so a warning printed once on each would count as two
        // and fail. The line break between them keeps the last output line from running into the
        // first error line.
        var printed = (run.Stdout + "\n" + run.Stderr).Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Contains("Progress will not be saved")).ToList();
        var line = Assert.Single(printed);
        Assert.EndsWith(".", line);
        // Catches a full stop added to a message that already ends in one.
        Assert.DoesNotContain("..", line);
    }
}
