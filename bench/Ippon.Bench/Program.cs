using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ippon.Desktop;
using Ippon.Desktop.Tests.Host;
using Raylib_cs;

namespace Ippon.Bench;

/// <summary>
/// The game's figures, measured: simulation cost headless, managed allocation and collections in a
/// steady bout, drawing speed next to a bare Raylib window in the same run, start-up, peak memory.
/// Every figure is the median of repeated runs with the spread (min..max), printed beside its goal.
///
///   dotnet run -c Release --project bench/Ippon.Bench [-- --quick] [--out FILE]
/// </summary>
public static class Program
{
    const string BoutScene = "Level_Fight", MenuScene = "Main_Menu", EmptyScene = "Empty", BoutLevel = "Athens_Open";
    const int Width = 1280, Height = 720;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--bare") return BareWindow.Run(args);
        bool quick = args.Contains("--quick");
        string outFile = null;
        var career = CareerOptions.Defaults;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outFile = args[++i];
            else if (CareerOptions.Take(args, ref i, ref career, out var error)) { if (error != null) { Console.Error.WriteLine(error); return 2; } }
            else if (args[i] != "--quick") { Console.Error.WriteLine($"Unknown option {args[i]}.\nUsage: Ippon.Bench [--quick] [--out FILE] {CareerOptions.Usage}"); return 2; }
        }
        outFile ??= DefaultResultsFile();
        return new Bench(quick) { CareerSettings = career }.Run(outFile);
    }

    static string DefaultResultsFile()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ippon.slnx"))) return Path.Combine(dir.FullName, "bench", "results", "latest.json");
        return Path.Combine(Environment.CurrentDirectory, "latest.json");
    }

    sealed class Bench
    {
        readonly bool _quick;
        readonly List<Figure> _figures = new();
        readonly int _reps;

        public Bench(bool quick) { _quick = quick; _reps = quick ? 2 : 5; }

        public CareerOptions CareerSettings = CareerOptions.Defaults;
        Career.Figures _career;

        public int Run(string outFile)
        {
            Console.WriteLine(_quick ? "Ippon benchmark (quick run: figures are rough)" : "Ippon benchmark");
            _career = CareerSettings.Run(_quick);
            if (CareerSettings.Only) { Write(outFile); return 0; }
            Simulation();
            Drawing();
            Startup();
            Memory();
            Print();
            Write(outFile);
            return 0;
        }

        // ---------------- simulation ----------------

        void Simulation()
        {
            int warm = _quick ? 300 : 3000, measured = _quick ? 600 : 9000;
            foreach (var (label, scene, pilot) in new[] { ("bout", BoutScene, true), ("menu", MenuScene, false), ("empty scene", EmptyScene, false) })
            {
                var fps = new List<double>(); var alloc = new List<double>(); var gcs = new List<double>();
                for (int r = 0; r < _reps; r++)
                {
                    var m = MeasureHeadless(scene, pilot, warm, measured, seed: 11 + r);
                    fps.Add(m.Fps); alloc.Add(m.BytesPerFrame); gcs.Add(m.CollectionsPerMinute);
                }
                _figures.Add(new Figure($"simulation, {label}", "game frames/s", fps, label == "bout" ? 100_000 : null, higherIsBetter: true,
                    goalText: label == "bout" ? ">= 100000 (10 µs a frame)" : "", extra: $"{Median(fps) / 300:0}x real time"));
                if (label == "bout")
                {
                    _figures.Add(new Figure("steady bout, managed allocation", "bytes/frame", alloc, 0, higherIsBetter: false, goalText: "0"));
                    _figures.Add(new Figure("steady bout, collections", "gen0 GCs/min of play", gcs, 0, higherIsBetter: false, goalText: "0"));
                }
            }
        }

        record Headless(double Fps, double BytesPerFrame, double CollectionsPerMinute);

        static Headless MeasureHeadless(string scene, bool pilot, int warmFrames, int frames, int seed)
        {
            var data = Directory.CreateTempSubdirectory("ippon-bench-");
            try
            {
                var options = new HostOptions { Headless = true, Scene = scene, Seed = seed, SeedGiven = true, DataDir = data.FullName, Autoplay = pilot, Level = pilot ? BoutLevel : null };
                using var session = new GameSession(options, TextWriter.Null, TextWriter.Null);
                session.Start(scene);
                for (int i = 0; i < warmFrames; i++) session.Game.Frame();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                int g0 = GC.CollectionCount(0);
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < frames; i++) session.Game.Frame();
                double seconds = (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
                int gcs = GC.CollectionCount(0) - g0;
                return new Headless(frames / seconds, bytes / (double)frames, gcs / (frames / 300.0 / 60.0));
            }
            finally { try { data.Delete(true); } catch { } }
        }

        // ---------------- drawing, start-up, memory ----------------

        VirtualDisplay _display;
        bool _noDisplay;

        string Display()
        {
            if (_display != null) return _display.Display;
            if (_noDisplay) return null;
            try { _display = VirtualDisplay.Acquire(); return _display.Display; }
            catch (Exception e) { Console.WriteLine("No display for the window figures: " + e.Message); _noDisplay = true; return null; }
        }

        void Drawing()
        {
            var display = Display();
            if (display == null) return;
            int frames = _quick ? 600 : 3000;
            double seconds = frames / 300.0;
            var game = new List<JsonObject>(); var bare = new List<JsonObject>();
            for (int r = 0; r < _reps; r++)
            {
                bare.Add(Child.Bare(display, seconds, Width, Height));
                game.Add(Child.Game(display, "--scene", BoutScene, "--level", BoutLevel, "--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--window", $"{Width}x{Height}"));
            }
            var gameFps = game.Select(j => (double)j["draw_fps"]).ToList();
            var bareFps = bare.Select(j => (double)j["fps"]).ToList();
            _figures.Add(new Figure("drawing, bout window", "frames drawn/s", gameFps, null, true, goalText: ">= half the bare window"));
            _figures.Add(new Figure("drawing, bare Raylib window", "frames drawn/s", bareFps, null, true, goalText: "(reference)"));
            var ratio = gameFps.Zip(bareFps, (g, b) => b > 0 ? g / b : 0).ToList();
            _figures.Add(new Figure("drawing, bout / bare", "ratio", ratio, 0.5, true, goalText: ">= 0.5"));
            _figures.Add(new Figure("drawing, time between frames", "p99 ms", game.Select(j => (double)j["draw_interval_p99_ms"]).ToList(), null, false, goalText: ""));
            _figures.Add(new Figure("drawing, our own code", "ms/frame", game.Select(j => (double)j["draw_mean_ms"]).ToList(), 0.5, false, goalText: "<= 0.5"));
            _startBare = bare.Select(j => (double)j["first_draw_seconds"]).ToList();
            // Start-up as a player meets it: the game's first scene, to its first drawn frame.
            _startGame = new List<double>();
            for (int r = 0; r < _reps; r++)
                _startGame.Add((double)Child.Game(display, "--frames", "1", "--window", $"{Width}x{Height}")["first_draw_seconds"]);
        }

        List<double> _startGame, _startBare;

        void Startup()
        {
            if (_startGame != null)
            {
                _figures.Add(new Figure("start-up to first drawn frame, game", "s", _startGame, null, false, goalText: "<= 2x the bare window"));
                _figures.Add(new Figure("start-up to first drawn frame, bare", "s", _startBare, null, false, goalText: "(reference)"));
                _figures.Add(new Figure("start-up, game / bare", "ratio", _startGame.Zip(_startBare, (g, b) => b > 0 ? g / b : 0).ToList(), 2, false, goalText: "<= 2"));
            }
            var headless = new List<double>();
            for (int r = 0; r < _reps; r++)
                headless.Add((double)Child.Game(null, "--headless", "--frames", "1")["first_frame_seconds"]);
            _figures.Add(new Figure("start-up to first game frame, headless", "s", headless, null, false, goalText: ""));
        }

        void Memory()
        {
            var display = Display();
            if (display == null) return;
            int frames = _quick ? 900 : 18000; // one minute of play in the full run
            var run = Child.Game(display, "--scene", BoutScene, "--level", BoutLevel, "--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture));
            _figures.Add(new Figure(_quick ? "peak memory, windowed bout (3 s)" : "peak memory, one-minute windowed bout", "MB resident", new List<double> { (double)run["peak_rss_mb"] }, null, false, goalText: ""));
            _display?.Dispose();
        }

        // ---------------- output ----------------

        void Print()
        {
            Console.WriteLine();
            Console.WriteLine($"{"figure",-44} {"median",12} {"spread (min..max)",24}  {"unit",-22} {"goal",-28} verdict");
            foreach (var f in _figures)
            {
                string verdict = f.Goal == null ? "" : f.Met ? "met" : "MISSED";
                Console.WriteLine($"{f.Name,-44} {Fmt(f.Median),12} {Fmt(f.Min) + " .. " + Fmt(f.Max),24}  {f.Unit,-22} {f.GoalText,-28} {verdict} {f.Extra}");
            }
            CareerOptions.Print(_career);
        }

        static string Fmt(double v) => Math.Abs(v) >= 1000 ? v.ToString("0", CultureInfo.InvariantCulture) : v.ToString("0.###", CultureInfo.InvariantCulture);

        void Write(string outFile)
        {
            var arr = new JsonArray();
            foreach (var f in _figures)
                arr.Add(new JsonObject
                {
                    ["figure"] = f.Name, ["unit"] = f.Unit, ["median"] = f.Median, ["min"] = f.Min, ["max"] = f.Max,
                    ["runs"] = new JsonArray(f.Values.Select(v => (JsonNode)v).ToArray()), ["goal"] = f.GoalText,
                    ["met"] = f.Goal == null ? null : f.Met, ["note"] = f.Extra,
                });
            var root = new JsonObject { ["quick"] = _quick, ["machine"] = Environment.MachineName, ["processors"] = Environment.ProcessorCount, ["figures"] = arr };
            if (_career != null) Career.Write(_career, root);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outFile))!);
            File.WriteAllText(outFile, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            Console.WriteLine();
            Console.WriteLine("Figures written to " + outFile);
        }
    }

    static double Median(IReadOnlyList<double> v)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s.Length == 0 ? 0 : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    sealed class Figure
    {
        public Figure(string name, string unit, List<double> values, double? goal, bool higherIsBetter, string goalText, string extra = "")
        {
            Name = name; Unit = unit; Values = values; Goal = goal; HigherIsBetter = higherIsBetter; GoalText = goalText; Extra = extra;
        }
        public string Name, Unit, GoalText, Extra;
        public List<double> Values;
        public double? Goal;
        public bool HigherIsBetter;
        public double Median => Program.Median(Values);
        public double Min => Values.Count == 0 ? 0 : Values.Min();
        public double Max => Values.Count == 0 ? 0 : Values.Max();
        public bool Met => Goal == null || (HigherIsBetter ? Median >= Goal : Median <= Goal + 1e-9);
    }
}

/// <summary>Runs the game, or this program's bare window, as a child process and reads its one JSON line.</summary>
static class Child
{
    static string Dotnet()
    {
        var exe = Process.GetCurrentProcess().MainModule?.FileName;
        return exe != null && Path.GetFileNameWithoutExtension(exe) == "dotnet" ? exe : "dotnet";
    }

    static JsonObject Run(string display, string dll, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(Dotnet()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith('{'));
        if (p.ExitCode != 0 || line == null)
            throw new InvalidOperationException($"{dll} {string.Join(' ', args)} failed (exit {p.ExitCode}): {err.Result}");
        return JsonNode.Parse(line)!.AsObject();
    }

    public static JsonObject Game(string display, params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("ippon-bench-");
        try { return Run(display, "Ippon.dll", args.Concat(new[] { "--stats", "--seed", "3", "--data-dir", data.FullName })); }
        finally { try { data.Delete(true); } catch { } }
    }

    public static JsonObject Bare(string display, double seconds, int width, int height) =>
        Run(display, "Ippon.Bench.dll", new[] { "--bare", seconds.ToString(CultureInfo.InvariantCulture), width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture) });
}

/// <summary>The reference: a bare Raylib window of the same size that clears and draws one rectangle, uncapped.</summary>
static class BareWindow
{
    public static int Run(string[] args)
    {
        double seconds = double.Parse(args[1], CultureInfo.InvariantCulture);
        int w = int.Parse(args[2], CultureInfo.InvariantCulture), h = int.Parse(args[3], CultureInfo.InvariantCulture);
        double processAge = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        long t0 = Stopwatch.GetTimestamp();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        bool msaa = !GlInfo.LikelySoftwareRenderer(Environment.GetEnvironmentVariable);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(w, h, "bare");
        Raylib.SetTargetFPS(0);
        var intervals = new DurationHistogram();
        long first = 0, last = 0, frames = 0;
        double firstDraw = 0;
        while (true)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(20, 20, 26, 255));
            Raylib.DrawRectangle(w / 4, h / 4, w / 2, h / 2, new Color(220, 50, 40, 255));
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            frames++;
            if (frames == 1) { first = now; firstDraw = processAge + (now - t0) / (double)Stopwatch.Frequency; }
            else intervals.Add(now - last);
            last = now;
            if ((now - first) / (double)Stopwatch.Frequency >= seconds) break;
        }
        Raylib.CloseWindow();
        double fps = frames < 2 ? 0 : (frames - 1) * (double)Stopwatch.Frequency / (last - first);
        Console.WriteLine(new JsonObject { ["fps"] = fps, ["interval_p99_ms"] = intervals.PercentileMs(0.99), ["first_draw_seconds"] = firstDraw }.ToJsonString());
        return 0;
    }
}
