using System.Diagnostics;
using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Desktop;

/// <summary>
/// The executable: reads the command line, sets the game up and runs it in a window or headless.
/// Exit codes: 0 done, 1 the game stopped on an error, 2 the command line cannot be used.
/// </summary>
public static class HostProgram
{
    public const int ExitOk = 0, ExitError = 1, ExitUsage = 2;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        HostOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            stderr.WriteLine(e.Message);
            stderr.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        if (options.Help) { stdout.WriteLine(CommandLine.Usage); return ExitOk; }
        if (options.Version) { stdout.WriteLine(CommandLine.VersionText); return ExitOk; }
        if (options.WriteIcon != null)
        {
            if (IconWriter.Write(options.WriteIcon, IconWriter.DefaultSize, out var error)) return ExitOk;
            stderr.WriteLine($"The icon \"{options.WriteIcon}\" could not be written: {error}");
            return ExitError;
        }

        // The scene is checked before anything touches the data folder.
        var scene = options.Scene ?? IpponGame.FirstScene;
        var names = SceneNames();
        if (!names.Contains(scene))
        {
            stderr.WriteLine($"Unknown scene \"{scene}\". The scenes are: {string.Join(", ", names)}");
            return ExitUsage;
        }

        // The data files are checked once at start-up: a file that cannot be understood stops here,
        // each problem said once; in the window the player sees them on a plain error screen.
        GameDataException failure = null;
        GameSession SetUp()
        {
            var made = new GameSession(options, stdout, stderr);
            try { GameData.Load(made.Game); }
            catch (GameDataException e) { failure = e; }
            // What the first scene writes into the saved game is written here too, off the main thread.
            if (failure == null) made.PrepareRecords(scene);
            return made;
        }
        // In a window the game is set up, and its first scene built, on a worker while the main
        // thread opens the window (the window must be the main thread's).
        WindowHost.WindowOpening? opened = null;
        GameSession setUp;
        if (options.Headless) setUp = SetUp();
        else
        {
            var setting = Task.Run(() =>
            {
                var made = SetUp();
                if (failure == null) WindowHost.StartAhead(made, scene);
                return made;
            });
            Exception windowError = null;
            try { opened = WindowHost.OpenWindow(options); }
            catch (Exception e) { windowError = e; }
            setUp = setting.GetAwaiter().GetResult();
            if (windowError != null)
            {
                using (setUp) setUp.Game.Log.Warning($"The game stopped because of an error: {windowError}");
                return ExitError;
            }
        }
        using var session = setUp;
        if (failure != null)
        {
            foreach (var p in failure.Problems) session.Game.Log.Warning("The game cannot start: " + p);
            if (options.Headless) return ExitError;
        }
        var stop = new StopSignal();
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop.Requested = true; };
        Console.CancelKeyPress += onCancel;
        int code;
        try
        {
            if (failure != null)
            {
                bool started = false;
                StartupErrorScene.Register(session.Game, failure, () => { started = true; session.StartWithShippedData(scene); });
                code = WindowHost.Run(session, StartupErrorScene.Name, stop, opened);
                if (!started && code == ExitOk) code = ExitError;
            }
            else code = options.Headless ? RunHeadless(session, scene, stop) : WindowHost.Run(session, scene, stop, opened);
        }
        catch (Exception e)
        {
            session.Game.Log.Warning($"The game stopped because of an error: {e}");
            try { session.Game.Prefs.Flush(); } catch { }
            code = ExitError;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
        if (options.Stats)
            stdout.WriteLine(session.Stats.ToJson(session.Game.ActiveScene?.Name, session.Game.Time.UnscaledTimeDouble));
        stdout.Flush();
        return code;
    }

    /// <summary>The names of the game's scenes, in build order.</summary>
    public static List<string> SceneNames()
    {
        var probe = new GameContext();
        IpponGame.Configure(probe);
        return probe.Scenes.Names.ToList();
    }

    /// <summary>Set from Ctrl+C: the loop ends at the next frame and the game quits as from its menu.</summary>
    public sealed class StopSignal
    {
        volatile bool _requested;
        public bool Requested { get => _requested; set => _requested = value; }
    }

    /// <summary>Runs one game frame and adds its cost to the figures.</summary>
    public static void Step(GameSession session)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        session.Game.Frame();
        long t1 = Stopwatch.GetTimestamp();
        session.Stats.AddGameFrame(t1 - t0, GC.GetAllocatedBytesForCurrentThread() - a0);
    }

    /// <summary>No window and no sound: the same fixed-step frames, as fast as the machine runs them.</summary>
    static int RunHeadless(GameSession session, string scene, StopSignal stop)
    {
        var game = session.Game;
        session.Start(scene);
        long limit = session.Options.Frames;
        bool replay = session.Options.Replay != null;
        if (replay && !session.ReplayStarted) { game.Quit(); return ExitError; }
        while (!session.Platform.QuitRequested && !stop.Requested)
        {
            if (limit > 0 && session.Stats.GameFrames >= limit) break;
            if (replay && session.ReplayMatched.HasValue) break;
            Step(session);
            if ((session.Stats.GameFrames & 1023) == 0) session.FileLog.Flush();
        }
        if (!game.QuitRequested) game.Quit();
        return replay && session.ReplayMatched != true ? ExitError : ExitOk;
    }
}
