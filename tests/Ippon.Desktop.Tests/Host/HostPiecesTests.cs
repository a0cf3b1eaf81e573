/*
 * Exercises small host parts without opening a window: the rolling log file, the opening of web
 * addresses, the frame-time histogram, the shaping of the gamepad stick and the measuring of a
 * picture's bounds. Log tests work on real files in a temporary folder. The address tests hand
 * DesktopPlatform a delegate in place of starting a process, and read its warnings back from the
 * log of a HeadlessGame. The remaining tests feed in plain numbers and compare the results with
 * values worked out by hand.
 */
using System.Diagnostics;
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Desktop.Tests.Host;

public class HostPiecesTests
{
    [Fact]
    public void The_log_rolls_over_to_one_older_file_and_stays_below_its_limit()
    {
        using var dir = new TempDir();
        var sink = new FileLogSink(dir.Path, maxBytes: 4096);
        var line = new string('x', 99); // 100 bytes with the newline
        // Writes 199 lines of 100 bytes and a short last one, about five times the limit, so the
        // log must roll over several times and still leave a single older file.
        for (int i = 0; i < 200; i++) sink.Write(new LogEntry(LogKind.Line, i == 199 ? "last line" : line, i));
        sink.Dispose();

        var current = new FileInfo(dir["ippon.log"]);
        var older = new FileInfo(dir["ippon.log.1"]);
        Assert.True(older.Exists);
        // The roll happens once the limit is reached, so the older file may pass it by up to one
        // line: 41 whole lines make 4100 bytes.
        Assert.InRange(older.Length, 4096, 4096 + 100);
        Assert.True(current.Length < 4096);
        Assert.EndsWith("last line\n", File.ReadAllText(current.FullName));
        Assert.Equal(2, Directory.GetFiles(dir.Path).Length);

        // A log already past its limit is rolled over when the game starts.
        File.WriteAllText(current.FullName, new string('y', 5000));
        // Disposed at the end of this statement, so the file is closed before it is read below.
        // The 5000 bytes move to the older file, replacing what it held.
        using (var again = new FileLogSink(dir.Path, maxBytes: 4096)) again.Write(new LogEntry(LogKind.Warning, "fresh", 0));
        Assert.Equal("warning: fresh\n", File.ReadAllText(current.FullName));
        Assert.Equal(5000, new FileInfo(older.FullName).Length);
    }

    [Fact]
    public void A_log_that_cannot_be_opened_says_why_and_swallows_lines()
    {
        using var dir = new TempDir();
        // A plain file stands where the sink expects a folder, so the log cannot be created inside
        // it.
        File.WriteAllText(dir["file"], "");
        using var sink = new FileLogSink(dir["file"]);
        Assert.NotNull(sink.OpenError);
        // Passes by returning: a sink without a file must not throw at its callers.
        sink.Write(new LogEntry(LogKind.Warning, "nowhere to go", 0));
    }

    [Theory]
    [InlineData("https://example.com/ippon?a=1&b=2", true)]
    [InlineData("http://example.com/a b", true)]
    [InlineData("https://example.com/$(touch /tmp/pwned)", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.com/\nrm -rf /", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_addresses_are_opened_and_always_as_one_argument(string url, bool opened)
    {
        var started = new List<ProcessStartInfo>();
        var game = new HeadlessGame();
        // The delegate records the start request and reports success, so no browser opens during
        // the test.
        var platform = new DesktopPlatform(game.Game.Log, psi => { started.Add(psi); return true; });

        Assert.Equal(opened, platform.OpenUrl(url));
        if (!opened)
        {
            // A refusal must come before the start delegate is called, and must leave a warning.
            Assert.Empty(started);
            Assert.Contains(game.Log.Warnings, w => w.StartsWith("Refused to open"));
            return;
        }
        var psi = Assert.Single(started);
        Assert.False(psi.UseShellExecute);
        Assert.Equal("", psi.Arguments);
        // The address travels whole in ArgumentList, with no shell and an empty Arguments string,
        // so a space or "$(...)" in it is neither split nor expanded.
        Assert.Equal(new[] { url }, psi.ArgumentList);
        Assert.Contains(Path.GetFileNameWithoutExtension(psi.FileName), new[] { "xdg-open", "open", "explorer" });
    }

    [Fact]
    public void An_opener_that_fails_is_a_warning_not_a_crash()
    {
        var game = new HeadlessGame();
        var platform = new DesktopPlatform(game.Game.Log, _ => throw new System.ComponentModel.Win32Exception("no such program"));
        Assert.False(platform.OpenUrl("https://example.com"));
        Assert.Contains(game.Log.Warnings, w => w.Contains("could not be opened") && w.Contains("no such program"));
    }

    [Theory]
    // (frame times in µs, fraction, expected ms at the upper edge of the bin)
    [InlineData(new[] { 10.0 }, 0.99, 0.011)]
    [InlineData(new[] { 10.0, 10, 10, 10, 10, 10, 10, 10, 10, 500 }, 0.9, 0.011)]
    [InlineData(new[] { 10.0, 10, 10, 10, 10, 10, 10, 10, 10, 500 }, 0.99, 0.501)]
    [InlineData(new[] { 2500.0, 10 }, 0.99, 2.51)]
    [InlineData(new[] { 250000.0 }, 0.5, 100)]
    public void The_percentile_of_frame_times_is_read_from_the_histogram(double[] micros, double fraction, double expectedMs)
    {
        var stats = new RunStats();
        // Microseconds become Stopwatch ticks. The extra tick keeps the cast's rounding down from
        // dropping a time on a bin's lower edge into the bin before: 10 µs must land in the bin
        // that ends at 11 µs.
        foreach (var us in micros) stats.AddGameFrame((long)(us * Stopwatch.Frequency / 1_000_000.0) + 1, 0);
        // With nine frames of 10 µs and one of 500, fraction 0.9 is met by the ninth frame (0.011
        // ms) and 0.99 needs the tenth (0.501 ms). Bins are coarser for long frames (2500 µs reads
        // as 2.51 ms), and 250 ms reads as the top value, 100.
        Assert.Equal(expectedMs, stats.PercentileFrameMs(fraction), 3);
        Assert.Equal(micros.Length, stats.GameFrames);
    }

    [Theory]
    [InlineData(0.1f, 0.1f, 0f, 0f)]        // inside the dead zone: centred
    [InlineData(1f, 0f, 1f, 0f)]            // full travel stays full
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0.59f, 0f, 0.5f, 0f)]       // halfway between the dead zone and the edge reads as half
    [InlineData(1.2f, 0f, 1f, 0f)]          // past the edge is clamped
    public void The_gamepad_stick_has_a_dead_zone_and_still_reaches_full_travel(float x, float y, float ex, float ey)
    {
        // The expected values fit a dead zone of about 0.18 with the rest stretched to 0..1: (0.59
        // - 0.18) / (1 - 0.18) = 0.5.
        var shaped = RaylibInput.ShapeStick(new Vector2(x, y));
        Assert.Equal(ex, shaped.X, 2);
        Assert.Equal(ey, shaped.Y, 2);
    }
}

public class BoundsCanvasTests
{
    [Fact]
    public void The_bounds_of_a_picture_hold_every_shape_through_its_transforms()
    {
        var c = new BoundsCanvas();
        c.Reset(pixelsPerUnit: 100);
        c.FillRect(new Ippon.Engine.Rect(-1, -1, 2, 1), Ippon.Engine.Color.White);
        c.PushTransform(System.Numerics.Matrix3x2.CreateTranslation(5, 0));
        c.FillCircle(new Vector2(0, 3), 0.5f, Ippon.Engine.Color.White);       // up to x 5.5, y 3.5
        // Transforms nest: the scale applies first, then the translation, so x lands at 5 - 2x.
        c.PushTransform(System.Numerics.Matrix3x2.CreateScale(-2, 1));          // mirrored and stretched
        c.Capsule(new Vector2(1, 0), new Vector2(2, 0), 0.25f, Ippon.Engine.Color.White); // lands at x 0.5 .. 3.5
        c.Capsule(new Vector2(3, 0), new Vector2(3, 0), 0.5f, Ippon.Engine.Color.White);  // lands at x -2 .. 0
        c.PopTransform();
        c.PopTransform();
        // Drawn after both pops, so its own coordinates count. A transform left on the stack would
        // shift it and the left bound would no longer be -3.
        c.FillPolygon(new[] { new Vector2(-3, -2), new Vector2(-2, -2), new Vector2(-2.5f, -1) }, Ippon.Engine.Color.White);

        var b = c.Bounds;
        // The polygon sets the left and top bounds and the circle the other two; the rectangle and
        // both capsules lie inside them.
        Assert.Equal(-3, b.X, 3);
        Assert.Equal(-2, b.Y, 3);
        Assert.Equal(5.5f, b.XMax, 3);
        Assert.Equal(3.5f, b.YMax, 3);
        Assert.Equal(100, c.PixelScale, 3);
    }
}
