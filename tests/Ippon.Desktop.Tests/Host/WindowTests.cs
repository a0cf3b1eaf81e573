using Xunit.Abstractions;

namespace Ippon.Desktop.Tests.Host;

/// <summary>The real executable in a window on a (virtual) display.</summary>
[Trait("Needs", "Display")]
public class WindowTests
{
    readonly ITestOutputHelper _out;
    public WindowTests(ITestOutputHelper output) => _out = output;

    [WindowFact]
    public void The_first_scene_is_drawn_in_the_window_and_the_screenshot_shows_it()
    {
        using var display = VirtualDisplay.Acquire();
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "shots", "first.png");
        var env = new Dictionary<string, string> { ["DISPLAY"] = display.Display, ["IPPON_DATA_DIR"] = dir["unused"] };

        var run = HostRun.Process(env, "--frames", "120", "--screenshot", shot, "--data-dir", dir["data"], "--seed", "5", "--stats");
        _out.WriteLine(run.Stdout);
        _out.WriteLine(run.Stderr);

        Assert.True(run.Code == 0, $"exit code {run.Code}: {run.Stderr}");
        var stats = run.Stats();
        Assert.Equal(120, stats.GetProperty("frames").GetInt64());
        Assert.True(stats.GetProperty("frames_drawn").GetInt64() >= 1);

        var png = PngImage.Read(File.ReadAllBytes(shot));
        // Exactly the window's size on our own virtual display; a desktop's window manager may resize it.
        if (display.StartedHere) Assert.Equal((1280, 720), (png.Width, png.Height));
        else Assert.True(png.Width >= 320 && png.Height >= 180, $"{png.Width}x{png.Height}");
        double variance = png.LumaVariance();
        int colours = png.DistinctColours();
        _out.WriteLine($"luma variance {variance:0.0}, {colours} colours");
        Assert.True(variance > 20 && colours > 16, $"the screenshot looks blank (variance {variance:0.0}, {colours} colours)");
        Assert.True(File.Exists(Path.Combine(dir["data"], "ippon.log")));
        Assert.False(Directory.Exists(dir["unused"]));
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        using var display = VirtualDisplay.Acquire();
        using var dir = new TempDir();
        File.WriteAllText(dir["blocker"], "");
        var env = new Dictionary<string, string> { ["DISPLAY"] = display.Display };

        var run = HostRun.Process(env, "--frames", "3", "--screenshot", Path.Combine(dir["blocker"], "x.png"), "--data-dir", dir["data"], "--scene", "Empty");

        Assert.Equal(1, run.Code);
        Assert.Contains("could not be written", run.Stderr);
    }
}

/// <summary>The still pictures the window keeps as images must look as when painted every frame.</summary>
[Trait("Needs", "Display")]
public class KeptPictureTests
{
    // The scenery is wider than a wide window and is kept only where the window shows it; in a
    // narrow one the whole width is in view.
    [WindowTheory]
    [InlineData("1280x720")]
    [InlineData("1920x1080")]
    [InlineData("800x720")]
    public void A_bout_looks_the_same_with_its_pictures_kept_as_images(string window)
    {
        using var display = VirtualDisplay.Acquire();
        using var dir = new TempDir();
        PngImage Shot(string keep)
        {
            var file = dir[$"keep{keep}.png"];
            var env = new Dictionary<string, string> { ["DISPLAY"] = display.Display, ["IPPON_KEEP_PICTURES"] = keep };
            var run = HostRun.Process(env, "--scene", "Level_Fight", "--level", "Athens_Open", "--frames", "60", "--seed", "4", "--window", window,
                "--screenshot", file, "--data-dir", dir["data" + keep]);
            Assert.True(run.Code == 0, run.Stderr);
            return PngImage.Read(File.ReadAllBytes(file));
        }

        var painted = Shot("0");
        var kept = Shot("1");
        Assert.Equal((painted.Width, painted.Height), (kept.Width, kept.Height));
        long off = 0, sum = 0;
        for (int i = 0; i < painted.Rgba.Length; i++)
        {
            if (i % 4 == 3) continue;
            int d = Math.Abs(painted.Rgba[i] - kept.Rgba[i]);
            sum += d;
            if (d > 24) off++;
        }
        double pixels = painted.Width * painted.Height * 3.0;
        Assert.True(off / pixels < 0.002, $"{off / pixels:P2} of the colour values differ");
        Assert.True(sum / pixels < 1.0, $"mean difference {sum / pixels:0.00}");
        Assert.True(painted.LumaVariance() > 20, "the bout was not drawn");
    }
}

/// <summary>Panels drawn once where they overlap must look as when each is drawn whole.</summary>
[Trait("Needs", "Display")]
public class LayeredPanelTests
{
    // The menu opens on its welcome dialog over a dimmed screen, the dojo on two shadowed cards,
    // the drill on its help over a dimmed mat, the shop on rows of buttons.
    [WindowTheory]
    [InlineData("Main_Menu")]
    [InlineData("Main_Menu_Shop")]
    [InlineData("Dojo")]
    [InlineData("Level_Mini_BallsPickup")]
    public void A_scene_looks_the_same_with_its_overlapping_panels_drawn_once(string scene)
    {
        using var display = VirtualDisplay.Acquire();
        using var dir = new TempDir();
        PngImage Shot(string layer)
        {
            var file = dir[$"layer{layer}.png"];
            var env = new Dictionary<string, string> { ["DISPLAY"] = display.Display, ["IPPON_LAYER_PANELS"] = layer };
            var run = HostRun.Process(env, "--scene", scene, "--frames", "120", "--seed", "4", "--window", "1280x720",
                "--screenshot", file, "--data-dir", dir["data" + layer]);
            Assert.True(run.Code == 0, run.Stderr);
            return PngImage.Read(File.ReadAllBytes(file));
        }

        var whole = Shot("0");
        var layered = Shot("1");
        Assert.Equal((whole.Width, whole.Height), (layered.Width, layered.Height));
        // Two colours laid as one round once instead of twice: a level or two apart at most. A piece
        // left out or a translucent piece drawn twice differs by far more.
        int worst = 0, at = 0;
        for (int i = 0; i < whole.Rgba.Length; i++)
        {
            if (i % 4 == 3) continue;
            int d = Math.Abs(whole.Rgba[i] - layered.Rgba[i]);
            if (d > worst) { worst = d; at = i / 4; }
        }
        Assert.True(worst <= 2, $"a colour differs by {worst} at ({at % whole.Width}, {at / whole.Width})");
        Assert.True(whole.LumaVariance() > 20, "the scene was not drawn");
    }
}

/// <summary>The still parts of a frame drawn from one picture of the screen must look as when each is drawn in turn.</summary>
[Trait("Needs", "Display")]
public class StillScreenTests
{
    // A bout with fighters passing behind the joystick and the buttons, the menu's dialog over the
    // dimmed screen, the shop's rows, the dojo's cards, the drill's help over the mat, three fighters
    // passing behind the gauges and the joystick.
    [WindowTheory]
    [InlineData("Level_Fight", true)]
    [InlineData("Main_Menu", false)]
    [InlineData("Main_Menu_Shop", false)]
    [InlineData("Dojo", false)]
    [InlineData("Level_Mini_BallsPickup", true)]
    [InlineData("Level_Mini_Fight_Arms", true)]
    public void A_scene_looks_the_same_with_its_still_parts_drawn_from_one_picture(string scene, bool autoplay)
    {
        using var display = VirtualDisplay.Acquire();
        using var dir = new TempDir();
        PngImage Shot(string still)
        {
            var file = dir[$"still{still}.png"];
            var env = new Dictionary<string, string> { ["DISPLAY"] = display.Display, ["IPPON_STILL_SCREEN"] = still };
            var args = new List<string> { "--scene", scene, "--frames", "300", "--seed", "4", "--window", "1280x720", "--level", "Athens_Open",
                "--screenshot", file, "--data-dir", dir["data" + still] };
            if (autoplay) args.Add("--autoplay");
            var run = HostRun.Process(env, args.ToArray());
            Assert.True(run.Code == 0, run.Stderr);
            return PngImage.Read(File.ReadAllBytes(file));
        }

        var drawn = Shot("0");
        var still = Shot("1");
        Assert.Contains("The still screen is painted", File.ReadAllText(Path.Combine(dir["data1"], "ippon.log")));
        Assert.DoesNotContain("The still screen is painted", File.ReadAllText(Path.Combine(dir["data0"], "ippon.log")));
        Assert.Equal((drawn.Width, drawn.Height), (still.Width, still.Height));
        // The picture holds the very colours the screen would: a level apart at most where a piece
        // is cut at the edge of a rectangle drawn again. A widget left out or laid twice differs by far more.
        int worst = 0, at = 0;
        for (int i = 0; i < drawn.Rgba.Length; i++)
        {
            if (i % 4 == 3) continue;
            int d = Math.Abs(drawn.Rgba[i] - still.Rgba[i]);
            if (d > worst) { worst = d; at = i / 4; }
        }
        Assert.True(worst <= 2, $"a colour differs by {worst} at ({at % drawn.Width}, {at / drawn.Width})");
        Assert.True(drawn.LumaVariance() > 20, "the scene was not drawn");
    }
}
