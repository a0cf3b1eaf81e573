using System.Diagnostics;
using System.Numerics;
using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Tools;

/// <summary>
/// Looks at the game's generated content without a window: every sprite to a PNG (sceneries also
/// with two stand-in fighters on their marks, to judge contrast), every sound to a WAV, and the time
/// each took to make.
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        string outDir = args.Length > 0 ? args[0] : "art-preview";
        string filter = args.Length > 1 ? args[1] : "";
        Directory.CreateDirectory(outDir);
        var game = new GameContext(1, Path.Combine(AppContext.BaseDirectory, "Content"));
        game.Content.Strict = true;
        ArtBank.Register(game);
        SoundBank.Register(game);
        foreach (var path in game.Content.RegisteredPaths.OrderBy(p => p, StringComparer.Ordinal))
        {
            if (filter.Length > 0 && !path.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
            string file = Path.Combine(outDir, path.Replace('/', '_').Replace(' ', '_'));
            var sw = Stopwatch.StartNew();
            if (path.StartsWith("Sounds/") || path.StartsWith("Music/") || path.StartsWith("Voices/"))
            {
                var clip = game.Content.Load<AudioClip>(path);
                sw.Stop();
                if (path.StartsWith("Music/"))
                {
                    // the best of a few more runs: the first one also pays for compiling the generator
                    for (int k = 0; k < 3; k++)
                    {
                        var again = Stopwatch.StartNew();
                        SoundBank.MakeMusic(path["Music/".Length..]);
                        again.Stop();
                        if (again.Elapsed < sw.Elapsed) sw = again;
                    }
                }
                File.WriteAllBytes(file + ".wav", clip.ToWav());
                float peak = 0; double sum = 0;
                foreach (var s in clip.Samples) { peak = Math.Max(peak, Math.Abs(s)); sum += s * s; }
                Console.WriteLine($"{path,-28} {sw.Elapsed.TotalMilliseconds,8:F1} ms  {clip.Length,6:F2} s  peak {peak:F2}  rms {Math.Sqrt(sum / Math.Max(1, clip.Samples.Length)):F3}  seam {Math.Abs(clip.Samples[^1] - clip.Samples[0]):F4}");
                continue;
            }
            var sprite = game.Content.Load<Sprite>(path);
            sw.Stop();
            float ppu = sprite.Size.Y >= 5 ? 60 : sprite.Size.Y >= 2 ? 160 : 256;
            int w = (int)(sprite.Size.X * ppu), h = (int)(sprite.Size.Y * ppu);
            var canvas = new SoftCanvas(w, h, 3, new Color(0.2f, 0.2f, 0.22f));
            var origin = new Vector2(sprite.Pivot.X * w, h - sprite.Pivot.Y * h);
            canvas.PushTransform(Matrix3x2.CreateScale(ppu, -ppu) * Matrix3x2.CreateTranslation(origin));
            var cc = new CountingCanvas();
            sprite.Painter(cc, Color.White);
            sprite.Painter(canvas, Color.White);
            if (path.StartsWith("Scenery/") || path.StartsWith("Backgrounds/")) { StandIns(canvas); }
            canvas.PopTransform();
            Png.Write(file + ".png", w, h, canvas.ToRgba());
            Console.WriteLine($"{path,-28} {sw.Elapsed.TotalMilliseconds,8:F1} ms  {cc.Calls,5} draw calls");
        }
        return 0;
    }

    /// <summary>Two fighter-sized figures on their marks (a white gi and a red gi).</summary>
    static void StandIns(ICanvas c)
    {
        foreach (var (x, col) in new[] { (-6f, new Color(0.95f, 0.95f, 0.95f)), (6f, new Color(0.85f, 0.15f, 0.15f)) })
        {
            c.Capsule(new Vector2(x - 0.25f, -1.85f), new Vector2(x - 0.2f, -0.3f), 0.16f, col);
            c.Capsule(new Vector2(x + 0.25f, -1.85f), new Vector2(x + 0.2f, -0.3f), 0.16f, col);
            c.Capsule(new Vector2(x, -0.2f), new Vector2(x, 0.9f), 0.33f, col);
            c.Capsule(new Vector2(x - 0.35f, 0.8f), new Vector2(x - 0.75f, 0.0f), 0.12f, col);
            c.Capsule(new Vector2(x + 0.35f, 0.8f), new Vector2(x + 0.85f, 0.5f), 0.12f, col);
            c.FillCircle(new Vector2(x, 1.32f), 0.28f, new Color(0.93f, 0.76f, 0.6f));
            c.FillRect(new Rect(x - 0.36f, -0.2f, 0.72f, 0.1f), new Color(0.1f, 0.1f, 0.1f));
        }
    }
}
