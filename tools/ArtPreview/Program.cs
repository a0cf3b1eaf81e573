/*
 * Renders the game's registered content to files in an output folder and prints a timing line for
 * each item. Main registers the art and sound banks with one content store and walks its paths:
 * sounds are measured and written as WAV, sprites are painted through a SoftCanvas and written by
 * Png. It then builds composite pictures from the same sprites: the small ones in a row, the
 * contact sheet, and one picture per bout. StandIns draws in world units, so it must be called
 * while the world transform is still pushed.
 */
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
    /// <summary>
    /// The first argument is the output folder, the second a case-insensitive piece of a path that
    /// limits the run; an empty filter lets everything through.
    /// </summary>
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
            // Slashes and spaces become underscores so that nested paths land in one flat folder:
            // "Icons/Gold" is written as Icons_Gold.png.
            string file = Path.Combine(outDir, path.Replace('/', '_').Replace(' ', '_'));
            var sw = Stopwatch.StartNew();
            if (path.StartsWith("Sounds/") || path.StartsWith("Music/") || path.StartsWith("Voices/"))
            {
                var clip = game.Content.Load<AudioClip>(path);
                sw.Stop();
                // Only the printed time can change here: the WAV and the figures below still come
                // from the clip loaded first.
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
                // Peak is the largest absolute sample; the squares are summed in a double for the
                // RMS figure.
                foreach (var s in clip.Samples) { peak = Math.Max(peak, Math.Abs(s)); sum += s * s; }
                // The seam is the step from the last sample back to the first, which would be
                // heard as a click in a loop if it were large.
                Console.WriteLine($"{path,-28} {sw.Elapsed.TotalMilliseconds,8:F1} ms  {clip.Length,6:F2} s  peak {peak:F2}  rms {Math.Sqrt(sum / Math.Max(1, clip.Samples.Length)):F3}  seam {Math.Abs(clip.Samples[^1] - clip.Samples[0]):F4}");
                continue;
            }
            var sprite = game.Content.Load<Sprite>(path);
            // For a sprite the time covers the load alone, since the watch stops before anything
            // is painted.
            sw.Stop();
            // Small sprites get more pixels per unit so they stay readable: one 10 units tall
            // becomes 600 pixels high at 60, one 1 unit tall 256 pixels.
            float ppu = sprite.Size.Y >= 5 ? 60 : sprite.Size.Y >= 2 ? 160 : 256;
            int w = (int)(sprite.Size.X * ppu), h = (int)(sprite.Size.Y * ppu);
            var canvas = new SoftCanvas(w, h, 3, new Color(0.2f, 0.2f, 0.22f));
            // The pivot is a fraction measured from the bottom left, while image rows count
            // downwards: a pivot Y of 0 puts the origin on the bottom edge.
            var origin = new Vector2(sprite.Pivot.X * w, h - sprite.Pivot.Y * h);
            // The negative Y scale turns the painters' y-up units into y-down pixels; the scale
            // must come before the translation, or the origin would be scaled too.
            canvas.PushTransform(Matrix3x2.CreateScale(ppu, -ppu) * Matrix3x2.CreateTranslation(origin));
            var cc = new CountingCanvas();
            sprite.Painter(cc, Color.White);
            sprite.Painter(canvas, Color.White);
            if (path.StartsWith("Scenery/") || path.StartsWith("Backgrounds/")) { StandIns(canvas); }
            canvas.PopTransform();
            Png.Write(file + ".png", w, h, canvas.ToRgba());
            Console.WriteLine($"{path,-28} {sw.Elapsed.TotalMilliseconds,8:F1} ms  {cc.Calls,5} draw calls");
        }
        // the small sprites side by side: umpires and icons
        if (filter.Length == 0 || "small".Contains(filter, StringComparison.OrdinalIgnoreCase))
        {
            string[] small = { "Umpire/Idle", "Umpire/White", "Umpire/Red", "Icons/Gold", "Icons/Points", "Icons/Star", "Icons/Lock" };
            // One 200-pixel cell per name in the list; a longer list needs this width and the 1400
            // passed to Png.Write raised together.
            var c = new SoftCanvas(7 * 200, 240, 2, new Color(0.25f, 0.25f, 0.3f));
            for (int i = 0; i < small.Length; i++)
            {
                bool umpire = small[i].StartsWith("Umpire");
                float k = umpire ? 75 : 160;
                c.PushTransform(Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(100 + i * 200, umpire ? 225 : 120));
                game.Content.Load<Sprite>(small[i]).Painter(c, Color.White);
                c.PopTransform();
            }
            Png.Write(Path.Combine(outDir, "Small.png"), 1400, 240, c.ToRgba());
        }

        // all ten bouts on one contact sheet, two columns
        if (filter.Length == 0 || "sheet".Contains(filter, StringComparison.OrdinalIgnoreCase))
        {
            const float sp = 30;
            // A view of 17.8 by 10 units at 30 pixels a unit makes a cell of about 534 by 300
            // pixels; five rows of two hold ten countries.
            int cw = (int)(17.8f * sp), ch = (int)(10 * sp);
            var sheet = new SoftCanvas(cw * 2, ch * 5, 2);
            for (int i = 0; i < SoundBank.Countries.Count; i++)
            {
                // The origin goes to the centre of the cell: index 5 is column 1, row 2, so its
                // centre is 1.5 cells across and 2.5 down.
                sheet.PushTransform(Matrix3x2.CreateScale(sp, -sp) * Matrix3x2.CreateTranslation(cw * (i % 2) + cw / 2f, ch * (i / 2) + ch / 2f));
                game.Content.Load<Sprite>("Scenery/" + SoundBank.Countries[i]).Painter(sheet, Color.White);
                game.Content.Load<Sprite>("Backgrounds/Stage" + (i % 3 + 1)).Painter(sheet, Color.White);
                // This nests inside the cell's transform, so the 2 is in world units and moves the
                // umpire down, as y points up.
                sheet.PushTransform(Matrix3x2.CreateTranslation(0, -2f));
                game.Content.Load<Sprite>("Umpire/Idle").Painter(sheet, Color.White);
                sheet.PopTransform();
                StandIns(sheet);
                sheet.PopTransform();
            }
            Png.Write(Path.Combine(outDir, "Sheet.png"), cw * 2, ch * 5, sheet.ToRgba());
        }

        // the bout as a player sees it: scenery, a stage in front, the referee and two fighters
        int stage = 0;
        foreach (var country in SoundBank.Countries)
        {
            // The name is tested with "Bout " in front, so "bout" selects each country; a skipped
            // one does not advance the stage counter.
            if (filter.Length > 0 && !("Bout " + country).Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
            const float ppu = 60;
            int w = (int)(17.8f * ppu), h = (int)(10 * ppu);
            var canvas = new SoftCanvas(w, h, 2);
            canvas.PushTransform(Matrix3x2.CreateScale(ppu, -ppu) * Matrix3x2.CreateTranslation(w / 2f, h / 2f));
            game.Content.Load<Sprite>("Scenery/" + country).Painter(canvas, Color.White);
            game.Content.Load<Sprite>("Backgrounds/Stage" + (stage++ % 3 + 1)).Painter(canvas, Color.White);
            canvas.PushTransform(Matrix3x2.CreateTranslation(0, -2f));
            // The counter has already moved on in the line above: the first picture has Stage1
            // with the idle umpire, the second Stage2 with the white one.
            game.Content.Load<Sprite>(stage % 2 == 0 ? "Umpire/White" : "Umpire/Idle").Painter(canvas, Color.White);
            canvas.PopTransform();
            StandIns(canvas);
            canvas.PopTransform();
            Png.Write(Path.Combine(outDir, "Bout_" + country.Replace(' ', '_') + ".png"), w, h, canvas.ToRgba());
        }
        return 0;
    }

    /// <summary>Two fighter-sized figures on their marks (a white gi and a red gi).</summary>
    static void StandIns(ICanvas c)
    {
        // The legs end at -1.85 with a radius of 0.16, so the soles stand near y = -2, level with
        // the umpire's offset. The belt comes last so that it covers the torso.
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
