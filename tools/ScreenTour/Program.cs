using Ippon.Desktop;
using Ippon.Engine;
using Ippon.Game;
using Raylib_cs;

namespace Ippon.Tools;

/// <summary>
/// A tour of every screen of the game: for each window size it starts the game as the desktop host
/// does (a fresh data folder per shot), goes to a screen by clicking the real buttons, lets it settle
/// and writes a PNG. The pictures are for a person to look at: what does not fit, overlaps, is cut
/// off or cannot be read.
/// </summary>
static class Program
{
    static readonly (int W, int H)[] Sizes = { (1280, 720), (1920, 1080), (800, 600), (2560, 1080) };

    static int Main(string[] args)
    {
        string outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "screen-tour");
        string filter = args.Length > 1 ? args[1] : "";
        string sizeFilter = args.Length > 2 ? args[2] : "";
        Directory.CreateDirectory(outDir);

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Ippon screen tour");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("No window (run under a display, e.g. xvfb-run)."); return 1; }
        Raylib.SetExitKey(KeyboardKey.Null);
        Rlgl.DisableBackfaceCulling(); // as the game window does: the canvas draws fans of either winding
        var log = new GameContext().Log;
        var fonts = new FontSet(Path.Combine(AppContext.BaseDirectory, "Content", "Fonts"), log);
        int failures = 0;
        try
        {
            foreach (var (w, h) in Sizes)
            {
                if (sizeFilter.Length > 0 && $"{w}x{h}" != sizeFilter) continue;
                Raylib.SetWindowSize(w, h);
                for (int i = 0; i < 4 && (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h); i++) { Raylib.BeginDrawing(); Raylib.EndDrawing(); }
                foreach (var shot in Tour.Shots)
                {
                    if (filter.Length > 0 && !shot.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
                    string file = Path.Combine(outDir, $"{shot.Name}_{w}x{h}.png");
                    try
                    {
                        using var canvas = new RaylibCanvas(fonts, log);
                        Take(shot, canvas, file);
                        Console.WriteLine($"{file}");
                    }
                    catch (Exception e)
                    {
                        failures++;
                        Console.Error.WriteLine($"{shot.Name} at {w}x{h}: {e.Message}");
                    }
                }
            }
        }
        finally
        {
            fonts.Dispose();
            Raylib.CloseWindow();
        }
        return failures == 0 ? 0 : 1;
    }

    static void Take(Tour.Shot shot, RaylibCanvas canvas, string file)
    {
        string data = Path.Combine(Path.GetTempPath(), "ippon-tour-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { Seed = 3, SeedGiven = true, DataDir = data, WindowWidth = Raylib.GetScreenWidth(), WindowHeight = Raylib.GetScreenHeight() };
        using var quiet = new StringWriter();
        using (var session = new GameSession(options, quiet, quiet))
        {
            var game = session.Game;
            game.Screen.Width = Raylib.GetScreenWidth();
            game.Screen.Height = Raylib.GetScreenHeight();
            var d = new Driver(game);
            shot.Prepare?.Invoke(game);
            session.Start(shot.Scene);
            d.Frames(2);
            var renderer = new SceneRenderer();
            // A first picture as the window shows it: pictures that fade in from their first drawing start here.
            Raylib.BeginDrawing();
            canvas.BeginFrame();
            renderer.Draw(game, canvas);
            canvas.EndFrame();
            Rlgl.DrawRenderBatchActive();
            Raylib.EndDrawing();
            shot.Steps(d);
            // Two draws: the first fills the canvas's picture cache.
            for (int pass = 0; pass < 2; pass++)
            {
                Raylib.BeginDrawing();
                var c = renderer.ClearColor;
                Raylib.ClearBackground(new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255));
                canvas.BeginFrame();
                renderer.Draw(game, canvas);
                canvas.EndFrame();
                Rlgl.DrawRenderBatchActive();
                if (pass == 1)
                {
                    var image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, file);
                    Raylib.UnloadImage(image);
                }
                Raylib.EndDrawing();
            }
            if (!game.QuitRequested) game.Quit();
        }
        try { Directory.Delete(data, true); } catch { }
    }
}
