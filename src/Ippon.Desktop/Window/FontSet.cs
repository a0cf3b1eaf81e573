using System.Runtime.InteropServices;
using Ippon.Engine;
using Raylib_cs;

namespace Ippon.Desktop;

/// <summary>
/// The game's two faces (DejaVu Sans and DejaVu Sans Bold, shipped in Content/Fonts) rasterised at a
/// few sizes with a filtered texture. Each text picks the smallest size at least as large as it is
/// drawn, so glyphs are only ever scaled down a little. If the files cannot be loaded the built-in
/// font is used, with one warning. A font is a value copied into each call, so the canvas must
/// not keep one across frames.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    public static readonly int[] Sizes = { 18, 26, 38, 56, 84, 128 };
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    readonly Font[] _regular = new Font[Sizes.Length];
    readonly Font[] _bold = new Font[Sizes.Length];
    readonly byte[] _regularTtf, _boldTtf;
    // Glyphs are rasterised on worker threads from the start; the texture is made on first use.
    readonly Task<Prepared>[] _regularPrep, _boldPrep;
    readonly Preparation _ahead;

    /// <summary>
    /// A size's glyphs, rasterised, and where each sits in its block of the atlas (rows of glyphs
    /// laid out as Raylib lays out a font atlas, each row only as tall as it has to be). The block
    /// is made only when the size is first used, straight into the texture, a few rows at a time:
    /// no whole picture of it is ever held, and the glyphs' own bitmaps go once they are copied.
    /// </summary>
    internal sealed class Prepared
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public int Width, Height;
        public bool Taken;
    }
    static readonly int[] CodepointList = Codepoints();
    // The sizes whose glyphs sit in the shared atlas: their texture is the atlas's, not their own.
    readonly bool[] _regularShared = new bool[Sizes.Length], _boldShared = new bool[Sizes.Length];
    SharedAtlas _atlas;
    readonly GameLog _log;
    bool _loaded;
    Font _fallback;

    public bool UsesBuiltInFont => !_loaded;

    /// <summary>Latin letters with accents, and the typographic marks a game's texts use.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2717, 0x221E });
        return list.ToArray();
    }

    /// <summary>
    /// The processor's part of the fonts, on workers: reading the two files, then rasterising and
    /// laying out each size's glyphs. It needs no window, so it starts before the window opens.
    /// The smaller sizes are made from the start; a larger one once the size below it is first
    /// used, so the big glyphs of a face whose texts stay small are never made at all.
    /// </summary>
    public sealed class Preparation
    {
        /// <summary>The sizes made from the start (the rest follow as texts grow).</summary>
        internal const int FirstSizes = 4;
        internal readonly Task<byte[]> RegularTtf, BoldTtf;
        internal readonly Task<Prepared>[] Regular = new Task<Prepared>[Sizes.Length], Bold = new Task<Prepared>[Sizes.Length];

        internal Preparation(string folder)
        {
            RegularTtf = Task.Run(() => File.ReadAllBytes(Path.Combine(folder, RegularFile)));
            BoldTtf = Task.Run(() => File.ReadAllBytes(Path.Combine(folder, BoldFile)));
            for (int i = 0; i < FirstSizes; i++) { Start(FontFace.Regular, i); Start(FontFace.Bold, i); }
        }

        /// <summary>The preparation of one size, started now if it was not yet.</summary>
        internal Task<Prepared> Start(FontFace face, int i)
        {
            var table = face == FontFace.Bold ? Bold : Regular;
            if (table[i] != null) return table[i];
            var ttf = face == FontFace.Bold ? BoldTtf : RegularTtf;
            int size = Sizes[i];
            return table[i] = ttf.ContinueWith(t => Prepare(t.Result, size, CodepointList), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Starts preparing the fonts of this folder on workers (see <see cref="Preparation"/>).</summary>
    public static Preparation StartPreparing(string folder) => new(folder);

    /// <summary>
    /// The fonts, from their preparation; with the window's graphics ready. Each size becomes a
    /// texture the first time a text needs it, so start-up pays only for the sizes the first
    /// screen shows.
    /// </summary>
    public FontSet(Preparation ahead, GameLog log)
    {
        _log = log;
        _ahead = ahead;
        _regularPrep = ahead.Regular;
        _boldPrep = ahead.Bold;
        try
        {
            _regularTtf = ahead.RegularTtf.GetAwaiter().GetResult();
            _boldTtf = ahead.BoldTtf.GetAwaiter().GetResult();
            _loaded = true;
            _atlas = new SharedAtlas();
            // Raylib's own shapes (rectangles, circles) and the canvas's draw with the atlas's white patch.
            if (_atlas.IsReady) Raylib.SetShapesTexture(_atlas.Texture, SharedAtlas.WhitePatch);
            // The middle size is checked at once, so a damaged file is found before the first frame.
            Get(FontFace.Regular, 2); Get(FontFace.Bold, 2);
        }
        catch (Exception e)
        {
            FallBack(e.Message);
        }
    }

    void FallBack(string why)
    {
        UnloadAll();
        _loaded = false;
        _log.Warning($"The game's fonts could not be loaded ({why}); the built-in font is used.");
        _fallback = Raylib.GetFontDefault();
    }

    Font Get(FontFace face, int i)
    {
        var table = face == FontFace.Bold ? _bold : _regular;
        if (table[i].Texture.Id != 0) return table[i];
        var name = face == FontFace.Bold ? BoldFile : RegularFile;
        var prep = _ahead.Start(face, i).Result;
        // Texts of this face reach this size: the next one up is made ahead of them.
        if (i + 1 < Sizes.Length) _ahead.Start(face, i + 1);
        if (prep != null && prep.Glyphs != null && prep.Recs != null && prep.Width > 0 && prep.Height > 0)
        {
            prep.Taken = true;
            var f = new Font { BaseSize = Sizes[i], GlyphCount = prep.Count, GlyphPadding = GlyphPadding, Glyphs = prep.Glyphs, Recs = prep.Recs };
            if (_atlas != null && _atlas.TryReserve(prep.Width, prep.Height, out int ax, out int ay))
            {
                f.Texture = _atlas.Texture;
                (face == FontFace.Bold ? _boldShared : _regularShared)[i] = true;
            }
            else
            {
                ax = ay = 0;
                f.Texture = SharedAtlas.LoadCoverTexture(prep.Width, prep.Height);
            }
            if (f.Texture.Id != 0) CopyGlyphs(prep, f.Texture, ax, ay);
            if (f.Texture.Id == 0 || !Raylib.IsFontValid(f))
            {
                bool shared = (face == FontFace.Bold ? _boldShared : _regularShared)[i];
                Unload(ref f, ref shared);
                throw new InvalidDataException($"\"{name}\" is not a usable font");
            }
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            return table[i] = f;
        }
        return table[i] = Load(face == FontFace.Bold ? _boldTtf : _regularTtf, name, Sizes[i], CodepointList);
    }

    const int GlyphPadding = 4; // as Raylib pads TrueType glyphs

    /// <summary>Widest block of one size's glyphs: as wide as the shared atlas, so a block always fits across it.</summary>
    const int BlockWidth = SharedAtlas.Size;
    /// <summary>Rows of a block copied to the texture at a time.</summary>
    const int CopyRows = 64;

    /// <summary>The processor's part of loading a font (rasterising the glyphs and laying them out); safe on any thread.</summary>
    static Prepared Prepare(byte[] ttf, int size, int[] codepoints)
    {
        var p = new Prepared { Count = codepoints.Length };
        fixed (byte* data = ttf)
        fixed (int* cp = codepoints)
        {
            p.Glyphs = Raylib.LoadFontData(data, ttf.Length, size, cp, codepoints.Length, FontType.Default);
            if (p.Glyphs == null) return p;
        }
        p.Recs = (Rectangle*)Raylib.MemAlloc((uint)(codepoints.Length * sizeof(Rectangle)));
        if (p.Recs != null) LayOut(p, size);
        return p;
    }

    /// <summary>
    /// Glyphs left to right in rows, each with the padding all round that Raylib draws a glyph
    /// with; a row is as tall as the font's size or its tallest glyph.
    /// </summary>
    static void LayOut(Prepared p, int size)
    {
        const int pad = GlyphPadding;
        int x = pad, y = pad, row = size, right = 0;
        for (int g = 0; g < p.Count; g++)
        {
            var image = p.Glyphs[g].Image;
            int w = Math.Max(0, image.Width), h = Math.Max(0, image.Height);
            if (w + 2 * pad > BlockWidth) { p.Width = p.Height = 0; return; }
            if (x + w + pad > BlockWidth) { x = pad; y += row + 2 * pad; row = size; }
            p.Recs[g] = new Rectangle(x, y, w, h);
            row = Math.Max(row, h);
            right = Math.Max(right, x + w + pad);
            x += w + 2 * pad;
        }
        p.Width = right;
        p.Height = y + row + pad;
    }

    /// <summary>
    /// Copies a prepared size's glyphs into its block of a cover texture at (x, y), a few rows at a
    /// time, and moves the glyphs' places there. Between glyphs the block is white and clear, as in
    /// a Raylib font atlas, so filtering at a glyph's edge blends with white only. The glyphs'
    /// bitmaps are given back once copied: drawing needs only their places.
    /// </summary>
    static void CopyGlyphs(Prepared p, Texture2D texture, int x, int y)
    {
        int w = p.Width, bpp = SharedAtlas.BytesPerPixel(texture.Format);
        var band = (byte*)NativeMemory.Alloc((nuint)(w * CopyRows), (nuint)bpp);
        try
        {
            for (int top = 0; top < p.Height; top += CopyRows)
            {
                int rows = Math.Min(CopyRows, p.Height - top);
                // Clear: cover 0 (and, with grey and alpha, little-endian grey 255 then alpha 0).
                if (bpp == 1) new Span<byte>(band, w * rows).Clear();
                else new Span<ushort>(band, w * rows).Fill(0x00FF);
                for (int g = 0; g < p.Count; g++)
                {
                    var r = p.Recs[g];
                    var image = p.Glyphs[g].Image;
                    var pixels = (byte*)image.Data;
                    if (pixels == null || image.Format != PixelFormat.UncompressedGrayscale) continue;
                    int gx = (int)r.X, gy = (int)r.Y, gw = image.Width;
                    int from = Math.Max(gy, top), to = Math.Min(gy + image.Height, top + rows);
                    for (int yy = from; yy < to; yy++)
                    {
                        var src = pixels + (yy - gy) * gw;
                        var dst = band + ((yy - top) * w + gx) * bpp;
                        if (bpp == 1) Buffer.MemoryCopy(src, dst, gw, gw);
                        else for (int xx = 0; xx < gw; xx++) dst[2 * xx + 1] = src[xx];
                    }
                }
                Raylib.UpdateTextureRec(texture, new Rectangle(x, y + top, w, rows), band);
            }
        }
        finally { NativeMemory.Free(band); }
        for (int g = 0; g < p.Count; g++)
        {
            p.Recs[g].X += x; p.Recs[g].Y += y;
            if (p.Glyphs[g].Image.Data != null) { Raylib.MemFree(p.Glyphs[g].Image.Data); p.Glyphs[g].Image.Data = null; }
        }
    }

    static void Release(Task<Prepared> task)
    {
        if (task == null) return;
        try
        {
            var p = task.Result;
            if (p == null || p.Taken) return;
            if (p.Glyphs != null) Raylib.UnloadFontData(p.Glyphs, p.Count);
            if (p.Recs != null) Raylib.MemFree(p.Recs);
        }
        catch { }
    }

    static Font Load(byte[] ttf, string name, int size, int[] codepoints)
    {
        Font f;
        fixed (int* cp = codepoints)
        fixed (byte* data = ttf)
        {
            sbyte* type = stackalloc sbyte[5] { (sbyte)'.', (sbyte)'t', (sbyte)'t', (sbyte)'f', 0 };
            f = Raylib.LoadFontFromMemory(type, data, ttf.Length, size, cp, codepoints.Length);
        }
        if (f.Texture.Id == 0 || f.GlyphCount <= 0 || !Raylib.IsFontValid(f)) throw new InvalidDataException($"\"{name}\" is not a usable font");
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    /// <summary>The font for text drawn <paramref name="px"/> pixels high, and an index that names it.</summary>
    public (Font Font, int Index) Pick(FontFace face, float px)
    {
        if (!_loaded) return (_fallback, 0);
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < px) i++;
        try
        {
            var f = Get(face, i);
            return (f, face == FontFace.Bold ? Sizes.Length + i : i);
        }
        catch (Exception e)
        {
            FallBack(e.Message);
            return (_fallback, 0);
        }
    }

    /// <summary>Space between letters: none for the TrueType faces, a tenth of the size for the built-in font.</summary>
    public float Spacing(float px) => _loaded ? 0f : px / 10f;

    public void Dispose()
    {
        for (int i = 0; i < Sizes.Length; i++) { Release(_regularPrep[i]); Release(_boldPrep[i]); }
        if (!_loaded) return;
        UnloadAll();
    }

    void UnloadAll()
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            Unload(ref _regular[i], ref _regularShared[i]);
            Unload(ref _bold[i], ref _boldShared[i]);
        }
        if (_atlas != null)
        {
            Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
            _atlas.Dispose();
            _atlas = null;
        }
    }

    static void Unload(ref Font f, ref bool shared)
    {
        if (f.Texture.Id != 0)
        {
            // A font in the shared atlas gives back its glyphs only: the texture is the atlas's.
            if (shared) { Raylib.UnloadFontData(f.Glyphs, f.GlyphCount); Raylib.MemFree(f.Recs); }
            else Raylib.UnloadFont(f);
        }
        f = default; shared = false;
    }
}
