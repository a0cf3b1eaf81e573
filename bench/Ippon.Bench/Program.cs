/*
 * Measures the game's speed, allocation, start-up and memory, then prints the figures as a table
 * and saves them as JSON. Main either turns into the bare reference window, when started with
 * --bare, or parses the options and lets Bench run the wanted parts, which add to one shared list
 * of figures. Headless parts run the game inside this process; window parts go through Child,
 * which starts the game or this same program as a child process and parses the JSON line it
 * prints. The memory part disposes the shared display, so it runs after the other window parts.
 */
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
public static partial class Program
{
    const string BoutScene = "Level_Fight", MenuScene = "Main_Menu", EmptyScene = "Empty", DrillScene = "Level_Mini_BallsPickup", BoutLevel = "Athens_Open";
    const int Width = 1280, Height = 720;

    public static int Main(string[] args)
    {
        // Child.Bare starts this same program with --bare first, so the test has to come before
        // the option loop, which would reject --bare as unknown.
        if (args.Length > 0 && args[0] == "--bare") return BareWindow.Run(args);
        bool quick = args.Contains("--quick");
        string outFile = null;
        var career = CareerOptions.Defaults;
        var only = new HashSet<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // Both options take their value by advancing i. With no value after them they match
            // neither branch and end as an unknown option with exit code 2.
            if (args[i] == "--out" && i + 1 < args.Length) outFile = args[++i];
            else if (args[i] == "--only" && i + 1 < args.Length) only.UnionWith(args[++i].Split(','));
            else if (CareerOptions.Take(args, ref i, ref career, out var error)) { if (error != null) { Console.Error.WriteLine(error); return 2; } }
            else if (args[i] != "--quick") { Console.Error.WriteLine($"Unknown option {args[i]}.\nUsage: Ippon.Bench [--quick] [--only sim,soak,draw,native,memory,career] [--out FILE] {CareerOptions.Usage}"); return 2; }
        }
        outFile ??= DefaultResultsFile();
        return new Bench(quick, only) { CareerSettings = career }.Run(outFile);
    }

    static string DefaultResultsFile()
    {
        // Climbs from the current directory to the folder holding Ippon.slnx, so a run from any
        // subfolder of the repository writes to the same place. Outside a repository the file
        // lands in the current directory.
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ippon.slnx"))) return Path.Combine(dir.FullName, "bench", "results", "latest.json");
        return Path.Combine(Environment.CurrentDirectory, "latest.json");
    }

    sealed partial class Bench
    {
        readonly bool _quick;
        readonly List<Figure> _figures = new();
        /// <summary>
        /// Repetitions per figure, 2 in a quick run and 5 in a full one. The fragment counts, the
        /// soak and the memory parts set their own number.
        /// </summary>
        readonly int _reps;

        readonly HashSet<string> _only;

        public Bench(bool quick, HashSet<string> only) { _quick = quick; _reps = quick ? 2 : 5; _only = only; }

        /// <summary>
        /// An empty set means no --only was given, and then all parts run.
        /// </summary>
        bool Wanted(string part) => _only.Count == 0 || _only.Contains(part);

        public CareerOptions CareerSettings = CareerOptions.Defaults;
        /// <summary>
        /// Stays null unless the career part ran; the table and the results file both leave the
        /// career out in that case.
        /// </summary>
        Career.Figures _career;

        /// <summary>
        /// Runs the parts in a fixed order and reports at the end. Memory comes after Drawing and
        /// Native because it disposes the display they share. The return value is 0 even when a
        /// goal is missed: verdicts show only in the table and the file.
        /// </summary>
        public int Run(string outFile)
        {
            Console.WriteLine(_quick ? "Ippon benchmark (quick run: figures are rough)" : "Ippon benchmark");
            if (Wanted("career")) _career = CareerSettings.Run(_quick);
            if (Wanted("sim")) Simulation();
            if (Wanted("soak")) Soak();
            if (Wanted("draw")) Drawing();
            if (Wanted("native")) Native();
            if (Wanted("memory")) Memory();
            Print();
            Write(outFile);
            return 0;
        }

        // ---------------- simulation ----------------

        void Simulation()
        {
            int warm = _quick ? 600 : 3000, measured = _quick ? 1500 : 9000;
            // The bout: the frame with the demo pilot, and the physics library alone on the same
            // world (the same bodies and volumes, stepped with the same step) right after it.
            var us = new List<double>(); var floor = new List<double>(); var alloc = new List<double>();
            for (int r = 0; r < _reps; r++)
            {
                // Each repetition plays another seed (11, 12, ...), but the same ones on each run
                // of the bench, so results of two runs stay comparable.
                var m = MeasureHeadless(BoutScene, true, warm, measured, seed: 11 + r, physicsFloor: true);
                // Frames per second become microseconds per frame: 20000 frames/s gives 1e6 /
                // 20000 = 50 µs.
                us.Add(1e6 / m.Fps); floor.Add(m.PhysicsUsPerStep); alloc.Add(m.BytesPerFrame);
            }
            double floorMedian = Median(floor);
            _figures.Add(new Figure("physics library alone, bout world", "µs/step", floor, null, false, goalText: "(floor)") { Key = "physics_floor_us_per_step" });
            // The goal is relative to this machine: a floor of 10 µs allows 40 µs per frame. The
            // 1e-9 only keeps the printed multiple from dividing by zero when no floor could be
            // measured.
            _figures.Add(new Figure("simulation, steady bout with the demo pilot", "µs/frame", us, 4 * floorMedian, false,
                goalText: $"<= 4x floor ({4 * floorMedian:0.0})", extra: $"{Median(us) / Math.Max(1e-9, floorMedian):0.0}x floor")
                { Key = "sim_us_per_frame", Reference = "physics_floor_us_per_step", ReferenceValue = floorMedian });
            // Figure.Met compares with "at most", so 0.999 stands in for "less than one byte".
            _figures.Add(new Figure("steady bout, managed allocation", "bytes/frame", alloc, 0.999, false, goalText: "< 1") { Key = "alloc_bytes_per_frame" });
            // These scenes have no goal and are listed for information only, so their verdict
            // stays blank.
            foreach (var (label, scene, pilot) in new[] { ("menu", MenuScene, false), ("drill (balls and pick-ups)", DrillScene, true), ("empty scene", EmptyScene, false) })
            {
                var t = new List<double>(); var a = new List<double>();
                for (int r = 0; r < _reps; r++)
                {
                    var m = MeasureHeadless(scene, pilot, warm, measured, seed: 11 + r, physicsFloor: false);
                    t.Add(1e6 / m.Fps); a.Add(m.BytesPerFrame);
                }
                _figures.Add(new Figure($"simulation, {label}", "µs/frame", t, null, false, goalText: ""));
                // The empty scene's allocation is measured along with its time but not listed.
                if (scene != EmptyScene) _figures.Add(new Figure($"steady {label}, managed allocation", "bytes/frame", a, null, false, goalText: ""));
            }
        }

        /// <summary>
        /// PhysicsUsPerStep is 0 when the physics floor was not asked for or could not be measured.
        /// </summary>
        record Headless(double Fps, double BytesPerFrame, double PhysicsUsPerStep);

        /// <summary>
        /// Plays one scene in a fresh session with its own temporary data folder, so no saved
        /// character carries over between runs. The warm-up frames are left out of the counts,
        /// which keeps loading and first-use costs from being spread over the steady frames.
        /// </summary>
        static Headless MeasureHeadless(string scene, bool pilot, int warmFrames, int frames, int seed, bool physicsFloor)
        {
            var data = Directory.CreateTempSubdirectory("ippon-bench-");
            try
            {
                var options = new HostOptions { Headless = true, Scene = scene, Seed = seed, SeedGiven = true, DataDir = data.FullName, Autoplay = pilot, Level = pilot ? BoutLevel : null };
                using var session = new GameSession(options, TextWriter.Null, TextWriter.Null);
                session.Start(scene);
                for (int i = 0; i < warmFrames; i++) session.Game.Frame();
                // The counter covers this thread alone, so allocations made on other threads are
                // not in the figure. It is read outside the two clock readings, which keeps its
                // own cost out of the measured time.
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < frames; i++) session.Game.Frame();
                double seconds = (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
                // Comes last because it steps the scene's world on without the game, after which
                // the session is no use for further frames.
                double floorUs = physicsFloor ? PhysicsFloor(session.Game.ActiveScene, frames) : 0;
                return new Headless(frames / seconds, bytes / (double)frames, floorUs);
            }
            finally { try { data.Delete(true); } catch { } }
        }

        /// <summary>The physics library's own step on the scene's world, as the game steps it (1/300 s, one thread).</summary>
        static double PhysicsFloor(Ippon.Engine.Scene scene, int steps)
        {
            // The private field is found by its name and type. If either changes in PhysicsWorld,
            // the floor becomes 0 and with it the simulation goal, which is four times the floor,
            // so rename them together.
            var field = typeof(Ippon.Engine.PhysicsWorld).GetField("_world", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
            if (scene == null || field?.GetValue(scene.Physics) is not nkast.Aether.Physics2D.Dynamics.World world) return 0;
            float dt = (float)Ippon.Engine.GameTime.StepSeconds;
            // 300 untimed steps, one simulated second, let the world settle into being stepped
            // without the game before the clock starts.
            for (int i = 0; i < 300; i++) world.Step(dt);
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++) world.Step(dt);
            // Ticks to microseconds per step: 90,000,000 ticks at 1e9 ticks per second are 90,000
            // µs, and over 9000 steps that is 10 µs.
            return (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / steps;
        }

        // ---------------- collections over a career ----------------

        void Soak()
        {
            // Game minutes, not minutes of waiting: the soak runs headless.
            double minutes = _quick ? 2 : 10;
            // The career starts from a collected heap, as a new game does: the garbage of the figures
            // measured before it (whole games loaded and dropped) is not the career's to collect.
            GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
            // Listening starts only after the forced clean-up above and ends when the method
            // returns, so the count covers the soak alone.
            using var gcs = new FullCollections();
            var result = new Ippon.Game.Diagnostics.SoakRunner(new Ippon.Game.Diagnostics.SoakOptions { Minutes = minutes, Seed = 7 }).Run();
            Thread.Sleep(200); // the runtime's events arrive on their own thread
            // Scales the count to ten minutes: one collection in the two-minute quick run counts
            // as 1 * 10 / 2 = 5.
            double per10 = gcs.Count * 10 / minutes;
            // There is just one run, so median, min and max are the same number. A soak that
            // stopped early still gives a figure, with the reason in its note.
            _figures.Add(new Figure($"full collections, headless career ({minutes:0} game minutes)", "gen-2 GCs per 10 min", new List<double> { per10 }, 0, false,
                goalText: "0", extra: result.Ok ? $"{result.BoutsWon + result.BoutsLost} bouts, {result.Gradings} gradings" : "career stopped: " + result.Failure) { Key = "gen2_per_10min" });
        }

        /// <summary>Counts the gen-2 collections the runtime starts by itself (not the ones code asks for).</summary>
        sealed class FullCollections : System.Diagnostics.Tracing.EventListener
        {
            /// <summary>
            /// Raised on the thread that delivers the events and read on the bench's thread, hence
            /// the interlocked increment and the volatile read.
            /// </summary>
            int _count;
            public int Count => Volatile.Read(ref _count);
            /// <summary>
            /// The base class calls this for sources that already exist as well as for later ones,
            /// so the runtime's source is found whenever the listener is created.
            /// </summary>
            protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
            {
                if (source.Name == "Microsoft-Windows-DotNETRuntime")
                    EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Informational, (System.Diagnostics.Tracing.EventKeywords)0x1);
            }
            protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
            {
                // The runtime appends a version to the event's name (GCStart_V2, for instance), so
                // only the start is compared. Fields are looked up by name for the same reason:
                // their position may shift between versions.
                if (e.EventName == null || !e.EventName.StartsWith("GCStart", StringComparison.Ordinal) || e.PayloadNames == null) return;
                int depth = Convert.ToInt32(e.Payload[e.PayloadNames.IndexOf("Depth")], CultureInfo.InvariantCulture);
                int reason = Convert.ToInt32(e.Payload[e.PayloadNames.IndexOf("Reason")], CultureInfo.InvariantCulture);
                // 1, 7, 9: induced (GC.Collect, the soak's own memory checks).
                if (depth == 2 && reason is not (1 or 7 or 9)) Interlocked.Increment(ref _count);
            }
        }

        // ---------------- drawing, start-up, memory ----------------

        VirtualDisplay _display;
        /// <summary>
        /// Remembers a failed attempt, so that later parts neither try again nor repeat the
        /// message.
        /// </summary>
        bool _noDisplay;

        /// <summary>
        /// Acquires the display on first use and hands the same one to each window part. Null means
        /// there is none, and the calling part then returns without adding figures.
        /// </summary>
        string Display()
        {
            if (_display != null) return _display.Display;
            if (_noDisplay) return null;
            try { _display = VirtualDisplay.Acquire(); return _display.Display; }
            catch (Exception e) { Console.WriteLine("No display for the window figures: " + e.Message); _noDisplay = true; return null; }
        }

        /// <summary>
        /// The arguments for a piloted bout that ends after the given number of frames: 900 frames
        /// are 3 seconds at 300 a second, and 1 frame is enough to time the start-up.
        /// </summary>
        static string[] BoutWindow(int frames) => new[] { "--scene", BoutScene, "--level", BoutLevel, "--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--window", $"{Width}x{Height}" };

        /// <summary>Each figure of a windowed bout beside the same figure of the bare picture window, run by run.</summary>
        void Drawing()
        {
            var display = Display();
            if (display == null) return;
            int frames = _quick ? 900 : 3000;
            // The bare window is limited by time and the game by frames, so the frame count is
            // converted to make both run equally long.
            double seconds = frames / 300.0;
            var game = new List<JsonObject>(); var bare = new List<JsonObject>();
            // Bare window and game take turns, so run r of each happens close together and a
            // change in the machine's load touches both sides of a ratio.
            for (int r = 0; r < _reps; r++)
            {
                bare.Add(Child.Bare(display, seconds, Width, Height));
                game.Add(Child.Game(display, BoutWindow(frames)));
            }
            Paired("drawing speed, bout window", "frames drawn/s", game, "draw_fps", bare, "fps", "fps_ratio_vs_picture_window", 0.8, true, ">= 0.8x");
            Paired("time between drawn frames, bout window", "p99 ms", game, "draw_interval_p99_ms", bare, "interval_p99_ms", "p99_ratio_vs_picture_window", 2, false, "<= 2x");
            _figures.Add(new Figure("drawing, our own code", "ms/frame", Values(game, "draw_mean_ms"), null, false, goalText: ""));
            _figures.Add(new Figure("batch breaks, bout frame", "breaks/frame (median)", Values(game, "batch_breaks_per_frame"), 12, false, goalText: "<= 12") { Key = "batch_breaks_per_frame" });
            Fragments(display);

            // The first drawn frame of a bout, started the way the README runs the game, against the bare window's.
            var firstGame = new List<JsonObject>(); var firstBare = new List<JsonObject>();
            // Only the time to the first frame is read from these runs, so 0.2 seconds of bare
            // window and one game frame will do.
            for (int r = 0; r < _reps; r++)
            {
                firstBare.Add(Child.Bare(display, 0.2, Width, Height));
                firstGame.Add(Child.Game(display, BoutWindow(1)));
            }
            Paired("first drawn frame, bout", "s from start", firstGame, "first_draw_seconds", firstBare, "first_draw_seconds", "first_draw_ratio_bout", 2, false, "<= 2x");
            var menu = new List<double>();
            // No --scene is passed, so the game opens whichever scene it starts with by itself.
            for (int r = 0; r < _reps; r++) menu.Add((double)Child.Game(display, "--frames", "1", "--window", $"{Width}x{Height}")["first_draw_seconds"]);
            _figures.Add(new Figure("first drawn frame, the game's first scene", "s from start", menu, null, false, goalText: ""));
        }

        /// <summary>
        /// Adds three figures: the game's values, the bare window's, and their ratio. Only the
        /// ratio carries the goal and the key. Both lists need the same number of runs in the same
        /// order, because ratios are taken run by run: game 240 and 300 against bare 300 and 300
        /// give 0.8 and 1.0, median 0.9.
        /// </summary>
        void Paired(string name, string unit, List<JsonObject> game, string gameKey, List<JsonObject> bare, string bareKey, string key, double goal, bool higherIsBetter, string goalText)
        {
            var g = Values(game, gameKey); var b = Values(bare, bareKey);
            _figures.Add(new Figure(name, unit, g, null, higherIsBetter, goalText: ""));
            // Derives the reference's name from the game's: "drawing speed, bout window" becomes
            // "drawing speed, bare picture window". The name passed in must contain "bout window"
            // or ", bout", or both rows would carry the same name.
            _figures.Add(new Figure(name.Replace("bout window", "bare picture window").Replace(", bout", ", bare picture window"), unit, b, null, higherIsBetter, goalText: "(reference)"));
            var ratio = g.Zip(b, (x, y) => y > 0 ? x / y : 0).ToList();
            _figures.Add(new Figure(name + " / bare picture window", "ratio", ratio, goal, higherIsBetter, goalText: goalText) { Key = key, Reference = "bare picture window", ReferenceValue = Median(b) });
        }

        /// <summary>
        /// A value the process did not report becomes 0 instead of being dropped, which keeps the
        /// runs of two lists aligned for the ratios.
        /// </summary>
        static List<double> Values(List<JsonObject> runs, string key) => runs.Select(j => j[key] is JsonNode n ? (double)n : 0).ToList();

        /// <summary>
        /// Fragments shaded per drawn frame, counted by Mesa's pipeline statistics (its HUD dumps the
        /// pixel shader invocations of each frame to a file), in screens: ÷ the window's pixels.
        /// </summary>
        void Fragments(string display)
        {
            int frames = _quick ? 600 : 3000;
            var game = new List<double>(); var bare = new List<double>();
            for (int r = 0; r < (_quick ? 1 : 3); r++)
            {
                // Each run gets its own dump folder from ShadedScreens, so the counts of game and
                // bare window cannot mix.
                game.Add(ShadedScreens(dir => Child.Game(display, HudEnvironment(dir), BoutWindow(frames))));
                bare.Add(ShadedScreens(dir => Child.Bare(display, frames / 300.0, Width, Height, HudEnvironment(dir))));
            }
            // A negative value marks a run without counts. When no game run has any, the part ends
            // with a message and adds no figure.
            if (game.All(v => v < 0)) { Console.WriteLine("No fragment counts: this driver's HUD wrote none."); return; }
            _figures.Add(new Figure("fragments, bare picture window", "screens/frame", bare, null, false, goalText: "(reference)"));
            _figures.Add(new Figure("fragments, bout frame", "screens/frame", game, 1.3, false, goalText: "<= 1.3") { Key = "fragments_screens_per_frame", Reference = "bare picture window", ReferenceValue = Median(bare) });
        }

        static Dictionary<string, string> HudEnvironment(string dir) => new()
        {
            ["GALLIUM_HUD"] = "ps-invocations", ["GALLIUM_HUD_DUMP_DIR"] = dir, ["GALLIUM_HUD_VISIBLE"] = "false", ["GALLIUM_HUD_PERIOD"] = "0.25",
        };

        /// <summary>
        /// Runs a process with a temporary dump folder and returns the median sample divided by the
        /// window's pixels: 1280 x 720 is 921,600, so 1,382,400 shaded fragments are 1.5 screens.
        /// Returns -1 when the file is missing or holds no number.
        /// </summary>
        static double ShadedScreens(Action<string> run)
        {
            var dir = Directory.CreateTempSubdirectory("ippon-hud-");
            try
            {
                run(dir.FullName);
                // The dump is read under a name with an underscore, while the counter is requested
                // with a hyphen in HudEnvironment; a change of counter means changing both.
                var file = Path.Combine(dir.FullName, "ps_invocations");
                if (!File.Exists(file)) return -1;
                // Lines that are not numbers turn into -1 and are filtered out with any negative
                // sample.
                var samples = File.ReadAllLines(file).Select(l => double.TryParse(l.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : -1).Where(v => v >= 0).ToList();
                // The first samples hold the start-up (pictures painted once); the steady frames follow.
                if (samples.Count > 2) samples = samples.Skip(2).ToList();
                return samples.Count == 0 ? -1 : Median(samples) / (Width * (double)Height);
            }
            finally { try { dir.Delete(true); } catch { } }
        }

        /// <summary>
        /// One run each of game and bare window, equally long, as peak memory depends on how long a
        /// process has been running.
        /// </summary>
        void Memory()
        {
            var display = Display();
            if (display == null) return;
            int frames = _quick ? 900 : 18000; // one minute of play in the full run
            var game = new List<JsonObject> { Child.Game(display, BoutWindow(frames)) };
            var bare = new List<JsonObject> { Child.Bare(display, frames / 300.0, Width, Height) };
            Paired(_quick ? "peak memory, bout window (3 s)" : "peak memory, bout window (one minute)", "MB resident", game, "peak_rss_mb", bare, "peak_rss_mb", "peak_rss_ratio", 1.5, false, "<= 1.5x");
            // The field keeps the disposed display, and Display() would still hand out its name,
            // so no part that needs a window may run after this one.
            _display?.Dispose();
        }

        // ---------------- output ----------------

        void Print()
        {
            Console.WriteLine();
            Console.WriteLine($"{"figure",-58} {"key",-30} {"median",10} {"spread (min..max)",22}  {"unit",-22} {"goal",-24} verdict");
            foreach (var f in _figures)
            {
                // Met is also true without a goal, so the goal is tested first to leave such rows
                // blank.
                string verdict = f.Goal == null ? "" : f.Met ? "met" : "MISSED";
                Console.WriteLine($"{f.Name,-58} {f.Key ?? "",-30} {Fmt(f.Median),10} {Fmt(f.Min) + " .. " + Fmt(f.Max),22}  {f.Unit,-22} {f.GoalText,-24} {verdict} {f.Extra}");
            }
            CareerOptions.Print(_career);
        }

        /// <summary>
        /// Large numbers lose their decimals and small ones keep up to three: 1234.6 prints as 1235
        /// and 0.12345 as 0.123. The invariant culture keeps the decimal point the same on all
        /// machines.
        /// </summary>
        static string Fmt(double v) => Math.Abs(v) >= 1000 ? v.ToString("0", CultureInfo.InvariantCulture) : v.ToString("0.###", CultureInfo.InvariantCulture);

        /// <summary>
        /// Saves all figures as a list and those with a key a second time under "goals", where a
        /// reader can look them up by name.
        /// </summary>
        void Write(string outFile)
        {
            var arr = new JsonArray();
            foreach (var f in _figures)
                arr.Add(new JsonObject
                {
                    ["figure"] = f.Name, ["unit"] = f.Unit, ["median"] = f.Median, ["min"] = f.Min, ["max"] = f.Max,
                    ["runs"] = new JsonArray(f.Values.Select(v => (JsonNode)v).ToArray()), ["goal"] = f.GoalText,
                    ["met"] = f.Goal == null ? null : f.Met, ["note"] = f.Extra, ["key"] = f.Key,
                });
            // The goals by key, each with its reference measured in the same run.
            var goals = new JsonObject();
            // Keys must be unique, since a second figure with the same key would replace the
            // first. The runs array is built anew here because a JSON node can have only one
            // parent.
            foreach (var f in _figures)
                if (f.Key != null)
                    goals[f.Key] = new JsonObject
                    {
                        ["value"] = f.Median, ["unit"] = f.Unit, ["goal"] = f.GoalText, ["met"] = f.Goal == null ? null : f.Met,
                        ["reference"] = f.Reference, ["reference_value"] = f.Reference == null ? null : f.ReferenceValue, ["runs"] = new JsonArray(f.Values.Select(v => (JsonNode)v).ToArray()),
                    };
            var root = new JsonObject { ["quick"] = _quick, ["machine"] = Environment.MachineName, ["processors"] = Environment.ProcessorCount, ["goals"] = goals, ["figures"] = arr };
            if (_career != null) Career.Write(_career, root);
            // The full path is taken first because a plain file name has no directory part to
            // create.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outFile))!);
            File.WriteAllText(outFile, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            Console.WriteLine();
            Console.WriteLine("Figures written to " + outFile);
        }
    }

    /// <summary>
    /// Sorts a copy, so the runs keep their order for pairing. An even count takes the mean of the
    /// middle two: 4 and 1 give 2.5. An empty list gives 0.
    /// </summary>
    static double Median(IReadOnlyList<double> v)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s.Length == 0 ? 0 : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>
    /// One row of the results: the values of its runs and what they are judged by. The statistics
    /// are computed from Values at each access, so they follow the list if it changes.
    /// </summary>
    sealed class Figure
    {
        public Figure(string name, string unit, List<double> values, double? goal, bool higherIsBetter, string goalText, string extra = "")
        {
            Name = name; Unit = unit; Values = values; Goal = goal; HigherIsBetter = higherIsBetter; GoalText = goalText; Extra = extra;
        }
        public string Name, Unit, GoalText, Extra;
        /// <summary>The figure's key in the results' goals, and what it is measured against.</summary>
        public string Key, Reference;
        /// <summary>
        /// Means something only when Reference is set; otherwise the results file writes null for
        /// it.
        /// </summary>
        public double ReferenceValue;
        public List<double> Values;
        /// <summary>
        /// Null for a figure that is only reported and not judged.
        /// </summary>
        public double? Goal;
        public bool HigherIsBetter;
        public double Median => Program.Median(Values);
        public double Min => Values.Count == 0 ? 0 : Values.Min();
        public double Max => Values.Count == 0 ? 0 : Values.Max();
        /// <summary>
        /// The median alone decides, not the spread. The 1e-9 lets a value that equals an upper
        /// limit apart from rounding still pass.
        /// </summary>
        public bool Met => Goal == null || (HigherIsBetter ? Median >= Goal : Median <= Goal + 1e-9);
    }
}

/// <summary>Runs the game, or this program's bare window, as a child process and reads its one JSON line.</summary>
static class Child
{
    /// <summary>
    /// Reuses the dotnet host this process runs under, so children get the same one. When the bench
    /// was started through its own executable, the dotnet on the PATH is used.
    /// </summary>
    static string Dotnet()
    {
        var exe = Process.GetCurrentProcess().MainModule?.FileName;
        return exe != null && Path.GetFileNameWithoutExtension(exe) == "dotnet" ? exe : "dotnet";
    }

    /// <summary>
    /// The game as the README runs it: the Release build output of the desktop project, which carries its
    /// ahead-of-time compiled images; the copy beside the bench only when that output is missing.
    /// </summary>
    static string GameDll()
    {
        // Climbs from the bench's own folder, not the current directory. A folder counts only if
        // it holds both the solution file and the built game.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var built = Path.Combine(dir.FullName, "src", "Ippon.Desktop", "bin", "Release", "net10.0", "Ippon.dll");
            if (File.Exists(Path.Combine(dir.FullName, "Ippon.slnx")) && File.Exists(built)) return built;
        }
        return Path.Combine(AppContext.BaseDirectory, "Ippon.dll");
    }

    /// <summary>
    /// The name Ippon.dll is looked up through GameDll; other names are taken from the bench's own
    /// folder. Extra environment variables are added to the inherited ones.
    /// </summary>
    static JsonObject Run(string display, string dll, IEnumerable<string> args, Dictionary<string, string> environment = null)
    {
        var psi = new ProcessStartInfo(Dotnet());
        psi.ArgumentList.Add(dll == "Ippon.dll" ? GameDll() : Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null) foreach (var kv in environment) psi.Environment[kv.Key] = kv.Value;
        return Stats(psi, display, dll + " " + string.Join(' ', args));
    }

    /// <summary>Runs a measured process and reads the last JSON line it prints (its --stats line).</summary>
    public static JsonObject Stats(ProcessStartInfo psi, string display, string what)
    {
        // Redirected output and a changed environment both require starting the process without
        // the shell.
        psi.UseShellExecute = false; psi.RedirectStandardOutput = true; psi.RedirectStandardError = true;
        if (display != null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Errors are read in the background while the output is read here. Reading them one after
        // the other could hang: a child blocked on a full error pipe would never close its output.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Log lines before the result are skipped, since only a line starting with a brace counts
        // and the last one wins.
        var line = output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith('{'));
        // A failed child stops the bench with its error text, so a broken run cannot enter a
        // figure as zeros.
        if (p.ExitCode != 0 || line == null)
            throw new InvalidOperationException($"{what} failed (exit {p.ExitCode}): {err.Result}");
        return JsonNode.Parse(line)!.AsObject();
    }

    public static JsonObject Game(string display, params string[] args) => Game(display, null, args);

    public static JsonObject Game(string display, Dictionary<string, string> environment, params string[] args)
    {
        // A new data folder for each run makes the game start without earlier saves, and the fixed
        // seed gives repeated runs the same starting point. A failure to delete the folder is
        // ignored so that it cannot hide the run's result.
        var data = Directory.CreateTempSubdirectory("ippon-bench-");
        try { return Run(display, "Ippon.dll", args.Concat(new[] { "--stats", "--seed", "3", "--data-dir", data.FullName }), environment); }
        finally { try { data.Delete(true); } catch { } }
    }

    /// <summary>
    /// The order of seconds, width and height must match the positions BareWindow.Run reads, and
    /// both sides use the invariant culture so that 0.2 is read back as 0.2.
    /// </summary>
    public static JsonObject Bare(string display, double seconds, int width, int height, Dictionary<string, string> environment = null) =>
        Run(display, "Ippon.Bench.dll", new[] { "--bare", seconds.ToString(CultureInfo.InvariantCulture), width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture) }, environment);
}

/// <summary>
/// The reference: a bare Raylib window of the same size that clears and draws one full-window picture
/// (a texture made at start) every frame, uncapped, and reports its speed, first frame and peak memory.
/// </summary>
static class BareWindow
{
    /// <summary>
    /// Reads its arguments by position after --bare, draws for the given seconds and prints one
    /// JSON line for Child.Stats.
    /// </summary>
    public static int Run(string[] args)
    {
        double seconds = double.Parse(args[1], CultureInfo.InvariantCulture);
        int w = int.Parse(args[2], CultureInfo.InvariantCulture), h = int.Parse(args[3], CultureInfo.InvariantCulture);
        // The time from process start to this point, taken right before t0. Added to the time
        // since t0 it gives the first frame's age from the start of the process, runtime start-up
        // included.
        double processAge = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        long t0 = Stopwatch.GetTimestamp();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        bool msaa = !GlInfo.LikelySoftwareRenderer(Environment.GetEnvironmentVariable);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(w, h, "bare");
        // Zero means no frame cap.
        Raylib.SetTargetFPS(0);
        var image = Raylib.GenImageChecked(w, h, 40, 40, new Color(40, 60, 90, 255), new Color(200, 190, 160, 255));
        var picture = Raylib.LoadTextureFromImage(image);
        // The texture holds its own copy after the upload, so the image is released before drawing
        // starts.
        Raylib.UnloadImage(image);
        var intervals = new DurationHistogram();
        long first = 0, last = 0, frames = 0;
        double firstDraw = 0;
        while (true)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(20, 20, 26, 255));
            Raylib.DrawTexture(picture, 0, 0, Color.White);
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            frames++;
            // The first frame ends the start-up and starts the clock for the run, so opening the
            // window does not shorten the measured time. It has no frame before it and therefore
            // adds no interval.
            if (frames == 1) { first = now; firstDraw = processAge + (now - t0) / (double)Stopwatch.Frequency; }
            else intervals.Add(now - last);
            last = now;
            if ((now - first) / (double)Stopwatch.Frequency >= seconds) break;
        }
        Raylib.UnloadTexture(picture);
        Raylib.CloseWindow();
        // Frames are counted by the gaps between them: 301 frames over 3 seconds are 300 gaps, or
        // 100 frames/s. A single frame has no gap and gives 0 instead of a division by zero.
        double fps = frames < 2 ? 0 : (frames - 1) * (double)Stopwatch.Frequency / (last - first);
        double peak = 0;
        try { peak = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0); } catch { }
        // Must stay on one line, as it does without indentation, because Child.Stats parses a
        // single line that starts with a brace. The member names are the keys the bench looks up.
        Console.WriteLine(new JsonObject
        {
            ["fps"] = fps, ["interval_p99_ms"] = intervals.PercentileMs(0.99), ["first_draw_seconds"] = firstDraw,
            ["peak_rss_mb"] = peak, ["frames_drawn"] = frames,
        }.ToJsonString());
        return 0;
    }
}
