/*
 * Checks how the game's command line is read and answered, at two levels. Some tests hand
 * arguments to CommandLine.Parse and look at the options that come back; the others run the host
 * within the test process and look at its exit code and both output streams. Refusals go to
 * standard error with the usage exit code, while help and version go to standard output with code
 * 0.
 */
namespace Ippon.Desktop.Tests.Host;

public class CommandLineTests
{
    /// <summary>
    /// The cases pin where one refusal gives way to another. A value starting with two dashes
    /// counts as missing (--scene --headless), but -5 is taken as a value and then fails the range.
    /// 99999999999 is a whole number out of range for --seed, while the twenty-digit --frames value
    /// is reported as no whole number at all.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "Unknown option --bogus.")]
    [InlineData(new[] { "stray" }, "Unexpected argument \"stray\"")]
    [InlineData(new[] { "--frames" }, "The option --frames needs a value.")]
    [InlineData(new[] { "--scene", "--headless" }, "The option --scene needs a value.")]
    [InlineData(new[] { "--data-dir=" }, "The option --data-dir needs a value.")]
    [InlineData(new[] { "--level" }, "The option --level needs a value.")]
    [InlineData(new[] { "--seed" }, "The option --seed needs a value.")]
    [InlineData(new[] { "--screenshot", "" }, "The option --screenshot needs a value.")]
    [InlineData(new[] { "--frames", "ten" }, "The option --frames needs a whole number, not \"ten\".")]
    [InlineData(new[] { "--frames", "99999999999999999999" }, "needs a whole number")]
    [InlineData(new[] { "--frames", "0" }, "The option --frames must be between 1")]
    [InlineData(new[] { "--frames", "-5" }, "The option --frames must be between 1")]
    [InlineData(new[] { "--frames", "1.5" }, "needs a whole number")]
    [InlineData(new[] { "--seed", "99999999999" }, "The option --seed must be between")]
    [InlineData(new[] { "--seed", "0x10" }, "needs a whole number")]
    [InlineData(new[] { "--window", "800" }, "The option --window needs a size like 1280x720")]
    [InlineData(new[] { "--window", "-800x600" }, "needs a size like 1280x720")]
    [InlineData(new[] { "--window", "20x20" }, "is out of range")]
    [InlineData(new[] { "--window", "0x0" }, "is out of range")]
    [InlineData(new[] { "--window", "1280x720x2" }, "needs a size like 1280x720")]
    [InlineData(new[] { "--window", "99999x600" }, "is out of range")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--headless", "--fullscreen" }, "--fullscreen needs a window")]
    [InlineData(new[] { "--screenshot", "a.jpg" }, "must end in .png")]
    [InlineData(new[] { "--level", "  " }, "--level needs a level name.")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "The option --seed is given twice.")]
    [InlineData(new[] { "--verbose=yes" }, "The option --verbose takes no value.")]
    [InlineData(new[] { "--autoplay=robot" }, "The option --autoplay takes no value or \"human\", not \"robot\".")]
    public void A_bad_command_line_prints_one_line_and_the_usage_and_exits_2(string[] args, string expected)
    {
        var run = HostRun.InProcess(args);
        Assert.Equal(HostProgram.ExitUsage, run.Code);
        var lines = run.Stderr.Split('\n');
        // The message must be in the first line and the usage must start on the second, so a
        // message that spread over two lines would fail here.
        Assert.Contains(expected, lines[0]);
        Assert.StartsWith("Usage: Ippon", lines[1]);
        Assert.Equal("", run.Stdout);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Both "--name value" and "--name=value" appear in one call, so reading one form must not
        // upset the next argument. The list also holds a negative seed, a folder with a space, and
        // capitals in .PNG and 1920X1080, which must be accepted like the small letters.
        var o = CommandLine.Parse(new[]
        {
            "--scene", "Dojo", "--frames=120", "--screenshot", "out/shot.PNG", "--seed", "-7", "--data-dir=/tmp/x y",
            "--verbose", "--stats", "--dev", "--level", "Greece", "--fullscreen", "--window", "1920X1080",
        });
        Assert.Equal("Dojo", o.Scene);
        Assert.Equal(120, o.Frames);
        Assert.Equal("out/shot.PNG", o.Screenshot);
        Assert.True(o.SeedGiven);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("/tmp/x y", o.DataDir);
        Assert.True(o.Verbose && o.Stats && o.Dev && o.Fullscreen);
        Assert.False(o.Headless);
        Assert.Equal("Greece", o.Level);
        Assert.Equal((1920, 1080), (o.WindowWidth, o.WindowHeight));
    }

    /// <summary>
    /// Both spellings turn autoplay on; only the value "human" sets the second flag as well.
    /// </summary>
    [Theory]
    [InlineData("--autoplay", false)]
    [InlineData("--autoplay=human", true)]
    public void Autoplay_picks_the_demo_pilot_or_the_reaction_limited_one(string option, bool human)
    {
        var o = CommandLine.Parse(new[] { option });
        Assert.True(o.Autoplay);
        Assert.Equal(human, o.AutoplayHuman);
    }

    [Theory]
    [InlineData("--help", "Usage: Ippon")]
    [InlineData("--version", "Ippon ")]
    public void Help_and_version_print_and_exit_0_without_touching_the_data_folder(string option, string expected)
    {
        using var dir = new TempDir();
        // The folder is named but not created, so its absence after the run shows that the host
        // answered before preparing any data.
        var data = Path.Combine(dir.Path, "data");
        var run = HostRun.InProcess(option, "--data-dir", data);
        Assert.Equal(0, run.Code);
        Assert.StartsWith(expected, run.Stdout);
        Assert.False(Directory.Exists(data));
    }
}
