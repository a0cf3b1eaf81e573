using System.Diagnostics;
using System.Numerics;
using Ippon.Engine;
using Raylib_cs;
using EColor = Ippon.Engine.Color;

namespace Ippon.Desktop;

/// <summary>
/// The game in a resizable window titled "Ippon". Game frames run on the fixed step of 1/300 s: as
/// many as real time asks for, at most <see cref="MaxCatchUpSeconds"/> of game time per drawn frame (a
/// longer stall is dropped, so the game slows down instead of jumping), then the scene is drawn once.
/// F11 and Alt+Enter toggle fullscreen. Without a sound device the game runs silent.
/// </summary>
public static class WindowHost
{
    public const double MaxCatchUpSeconds = 0.1;
    /// <summary>The notice is drawn by the game itself, in its notices layer.</summary>
    public const string NoSaveNotice = Ippon.Game.CommonOverlay.NoSaveText;

    /// <summary>
    /// Opens the window, with 4x multisampling where a graphics card smooths every edge for free. A
    /// software renderer (Mesa's llvmpipe in a VM, in a container or under Xvfb) pays four times the
    /// fill for it, so there the window goes without: a smooth frame rate matters more.
    /// </summary>
    internal static WindowOpening OpenWindow(HostOptions o)
    {
        // The fonts need no window: their glyphs are made on workers while it opens.
        var fonts = FontSet.StartPreparing(FontFolder);
        Raylib.SetTraceLogLevel(o.Verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
        bool msaa = !GlInfo.LikelySoftwareRenderer(Environment.GetEnvironmentVariable);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(o.WindowWidth, o.WindowHeight, "Ippon");
        if (!Raylib.IsWindowReady())
            return new WindowOpening(false, "The window could not be opened (is a display available? --headless runs without one).", null, false);
        return new WindowOpening(true, $"Graphics: {GlInfo.Renderer() ?? "unknown renderer"}, {(msaa ? "4x multisampling" : "no multisampling")}", fonts, msaa);
    }

    static string FontFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");

    /// <summary>
    /// Whether the window opened, and the line the log gets about it (said once the log exists);
    /// the fonts being prepared for it.
    /// </summary>
    internal readonly record struct WindowOpening(bool Ok, string Report, FontSet.Preparation Fonts, bool Multisampled)
    {
        public void Tell(GameLog log)
        {
            if (Ok) log.Line(Report); else log.Warning(Report);
        }
    }

    /// <summary>
    /// Runs the game in its window: the one opened ahead by the start-up (<paramref name="opened"/>,
    /// its news not yet in the log) or, without it, one opened now.
    /// </summary>
    public static int Run(GameSession session, string scene, HostProgram.StopSignal stop) => Run(session, scene, stop, null);

    internal static int Run(GameSession session, string scene, HostProgram.StopSignal stop, WindowOpening? opened)
    {
        var o = session.Options;
        var game = session.Game;
        var log = game.Log;

        var window = opened ?? OpenWindow(o);
        window.Tell(log);
        if (!window.Ok) return HostProgram.ExitError;

        RaylibAudioOutput audio = null;
        FontSet fonts = null;
        RaylibCanvas canvas = null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(CommandLine.MinWindowSide, CommandLine.MinWindowSide * 9 / 16);
            Raylib.SetTargetFPS(0);
            Rlgl.DisableBackfaceCulling();
            if (o.Fullscreen) Raylib.ToggleBorderlessWindowed();

            if (!NoSoundDevice()) Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                audio = new RaylibAudioOutput(log);
                // A scene built ahead may have started its music already: it sounds from here.
                game.Audio.Attach(audio);
            }
            else
            {
                log.Warning("No sound device was found; the game runs silent.");
                // The music switches say so instead of "Music is on".
                game.Options[Ippon.Game.SoundDevice.MissingOption] = "1";
            }

            long f0 = Stopwatch.GetTimestamp();
            fonts = new FontSet(window.Fonts ?? FontSet.StartPreparing(FontFolder), log);
            log.Line($"Fonts ready in {Stopwatch.GetElapsedTime(f0).TotalMilliseconds:0} ms");
            // IPPON_KEEP_PICTURES=0 paints every picture every frame (to compare looks and cost).
            // IPPON_LAYER_PANELS=0 draws every panel whole, even where the next one covers it.
            // IPPON_STILL_SCREEN=0 draws every widget every frame, not the still ones from one picture.
            canvas = new RaylibCanvas(fonts, log)
            {
                KeepStillPictures = Environment.GetEnvironmentVariable("IPPON_KEEP_PICTURES") != "0",
                LayerFlatShapes = Environment.GetEnvironmentVariable("IPPON_LAYER_PANELS") != "0",
                KeepStillScreen = Environment.GetEnvironmentVariable("IPPON_STILL_SCREEN") != "0",
                // Without multisampling the screen's own edges are hard: a kept picture painted at
                // the screen's resolution looks as painted straight to it, for a quarter of the pixels.
                KeptTexelsPerPixel = window.Multisampled ? 2 : 1,
                RoundSidesPerRootPixel = window.Multisampled ? 5f : 3.2f,
            };
            var renderer = new SceneRenderer();
            var input = new RaylibInput(log);

            if (session.StartedAhead)
            {
                // Built on the set-up worker for the window asked for: now the window as it opened.
                session.ThrowIfStartAheadFailed();
                UpdateScreen(game);
            }
            else
            {
                ScreenRequests(game, o);
                UpdateScreen(game);
                StartScene(session, scene);
            }
            bool screenshotOk = Loop(session, stop, canvas, renderer, input);
            return screenshotOk ? HostProgram.ExitOk : HostProgram.ExitError;
        }
        finally
        {
            game.Audio.Output = new SilentAudioOutput();
            canvas?.Dispose();
            fonts?.Dispose();
            audio?.Dispose();
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The window size kept in the settings, unless the command line chose one; fullscreen from the command line.</summary>
    static void ScreenRequests(GameContext game, HostOptions o)
    {
        var settings = Ippon.Game.SettingsService.Of(game).Current;
        if (!o.WindowGiven && !o.Fullscreen && (settings.WindowWidth != o.WindowWidth || settings.WindowHeight != o.WindowHeight))
            game.Screen.WindowSizeRequest = (settings.WindowWidth, settings.WindowHeight);
        if (o.Fullscreen) game.Screen.FullscreenRequest = null;
    }

    static void StartScene(GameSession session, string scene)
    {
        long s0 = Stopwatch.GetTimestamp();
        session.Start(scene);
        session.Game.Log.Line($"Scene \"{scene}\" built in {Stopwatch.GetElapsedTime(s0).TotalMilliseconds:0} ms");
    }

    /// <summary>
    /// On the set-up worker, while the main thread opens the window: the first scene is built for
    /// a screen of the window's asked-for size (as it opens when nothing decides otherwise), and
    /// the run starts from it. A fullscreen start waits for the screen itself.
    /// </summary>
    internal static void StartAhead(GameSession session, string scene)
    {
        var o = session.Options;
        if (o.Headless || o.Fullscreen) return;
        session.StartAhead(() =>
        {
            var game = session.Game;
            ScreenRequests(game, o);
            game.Screen.Width = Math.Max(1, o.WindowWidth);
            game.Screen.Height = Math.Max(1, o.WindowHeight);
            game.Screen.Fullscreen = false;
            StartScene(session, scene);
        });
    }

    /// <summary>
    /// True on Linux when the kernel lists no sound card and no sound server runs: opening the device
    /// would only fail, after a page of ALSA complaints on the terminal.
    /// </summary>
    internal static bool NoSoundDevice()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            const string cards = "/proc/asound/cards";
            bool noCards = !File.Exists(cards) || File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
            if (!noCards) return false;
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
                return false;
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"));
        }
        catch { return false; }
    }

    /// <summary>Fullscreen and window size asked for by the game's settings.</summary>
    static void ApplyRequests(GameContext game)
    {
        var screen = game.Screen;
        if (screen.FullscreenRequest is bool full)
        {
            screen.FullscreenRequest = null;
            bool now = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
            if (full != now) Raylib.ToggleBorderlessWindowed();
        }
        if (screen.WindowSizeRequest is (int w, int h))
        {
            screen.WindowSizeRequest = null;
            if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                int mw = Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()), mh = Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());
                if (mw > 0 && mh > 0) { w = Math.Min(w, mw); h = Math.Min(h, mh); }
                Raylib.SetWindowSize(Math.Max(CommandLine.MinWindowSide, w), Math.Max(CommandLine.MinWindowSide * 9 / 16, h));
            }
        }
    }

    static void UpdateScreen(GameContext game)
    {
        game.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        game.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
        game.Screen.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
    }

    /// <returns>False when the screenshot asked for could not be written.</returns>
    static bool Loop(GameSession session, HostProgram.StopSignal stop, RaylibCanvas canvas, SceneRenderer renderer, RaylibInput input)
    {
        var game = session.Game;
        long limit = session.Options.Frames;
        double freq = Stopwatch.Frequency;
        long last = Stopwatch.GetTimestamp();
        long rateStart = last, rateFrames = 0;
        double backlog = 0;
        bool done = false, screenshotOk = true;
        // A frame handed to the driver and not yet shown.
        bool shading = false;
        // IPPON_OVERLAP=0 shows each frame before the next one is worked out (to compare the cost).
        bool overlap = GlFlush.Available && Environment.GetEnvironmentVariable("IPPON_OVERLAP") != "0";
        if (canvas.DrawsAtEnd)
            game.Log.Line(overlap ? "Each frame is shaded while the next one is worked out" : "Each frame is shown before the next one is worked out");
        void CountShown()
        {
            rateFrames++;
            long t = Stopwatch.GetTimestamp();
            if (t - rateStart >= Stopwatch.Frequency)
            {
                game.Screen.DrawRate = (float)(rateFrames * freq / (t - rateStart));
                rateStart = t; rateFrames = 0;
                session.FileLog.Flush();
            }
        }

        while (true)
        {
            if ((Raylib.WindowShouldClose() || stop.Requested) && !game.QuitRequested) game.Quit();

            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
                Raylib.ToggleBorderlessWindowed();
            ApplyRequests(game);
            UpdateScreen(game);
            input.Sample(game.Input, alt);
            // Between frames, with the real devices in the input (the replay viewer's keys).
            game.BetweenFrames?.Invoke(game);

            long now = Stopwatch.GetTimestamp();
            // A replay can run slower or faster than real time, or hold still and step one frame.
            backlog += (now - last) / freq * Math.Max(0f, game.SimulationSpeed);
            last = now;
            if (game.SimulationSpeed <= 0 && game.StepOnceRequested) { game.StepOnceRequested = false; backlog = GameTime.StepSeconds; }
            if (backlog > MaxCatchUpSeconds) backlog = MaxCatchUpSeconds;
            // A scene is drawn only after its first frame, once its components have set themselves up.
            if (session.Stats.GameFrames == 0 && backlog < GameTime.StepSeconds) backlog = GameTime.StepSeconds;
            while (backlog >= GameTime.StepSeconds && !game.QuitRequested && !done)
            {
                HostProgram.Step(session);
                backlog -= GameTime.StepSeconds;
                if (limit > 0 && session.Stats.GameFrames >= limit) done = true;
            }
            bool lastFrame = done || game.QuitRequested || session.Platform.QuitRequested;

            long d0 = Stopwatch.GetTimestamp();
            long ours;
            canvas.Backdrop = ToRaylib(renderer.ClearColor);
            if (canvas.DrawsAtEnd)
            {
                // The frame is recorded while the one before it is still being shaded, then shown.
                canvas.BeginFrame();
                if (session.Stats.FramesDrawn > 0) session.Stats.AddBatchBreaks(canvas.DrawCalls.LastFrameBreaks);
                renderer.Draw(game, canvas);
                canvas.EndRecording();
                ours = Stopwatch.GetTimestamp() - d0;
                if (shading) { Raylib.EndDrawing(); shading = false; CountShown(); }
                long d1 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                // The canvas clears the screen where it must (see DrawsAtEnd).
                canvas.FinishFrame();
                ours += Stopwatch.GetTimestamp() - d1;
            }
            else
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(canvas.Backdrop);
                canvas.BeginFrame();
                if (session.Stats.FramesDrawn > 0) session.Stats.AddBatchBreaks(canvas.DrawCalls.LastFrameBreaks);
                renderer.Draw(game, canvas);
                canvas.EndFrame();
                ours = Stopwatch.GetTimestamp() - d0;
            }
            // Our own cost ends here; the last batch goes to the driver just after.
            session.Stats.AddDrawnFrame(ours);
            Rlgl.DrawRenderBatchActive();
            if (lastFrame && session.Options.Screenshot != null) screenshotOk = WriteScreenshot(session.Options.Screenshot, game.Log);
            if (!lastFrame && canvas.DrawsAtEnd && overlap)
            {
                // Shown at the start of the next frame's drawing: until then the driver shades it
                // while the game steps and records the next one.
                GlFlush.Flush();
                shading = true;
            }
            else
            {
                Raylib.EndDrawing();
                CountShown();
            }

            if (lastFrame) break;
            if (Raylib.IsWindowMinimized()) Thread.Sleep(10);
        }
        if (!game.QuitRequested) game.Quit();
        return screenshotOk;
    }

    /// <summary>The frame being drawn, as a PNG at a full path (Raylib's own screenshot writes beside the working folder).</summary>
    static bool WriteScreenshot(string file, GameLog log)
    {
        string path = Path.GetFullPath(file);
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e)
        {
            log.Warning($"The screenshot \"{path}\" could not be written: {e.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) log.Line($"Screenshot written to \"{path}\"");
        else log.Warning($"The screenshot \"{path}\" could not be written.");
        return ok;
    }

    static Raylib_cs.Color ToRaylib(EColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)255);
}
