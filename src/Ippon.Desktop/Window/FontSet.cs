using Ippon.Engine;
using Raylib_cs;

namespace Ippon.Desktop;

/// <summary>
/// The game's two faces (DejaVu Sans and DejaVu Sans Bold, shipped in Content/Fonts) rasterised at a
/// few sizes with a filtered texture. Each text picks the smallest size at least as large as it is
/// drawn, so glyphs are only ever scaled down a little. If the files cannot be loaded the built-in
/// font is used, with one warning.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    public static readonly int[] Sizes = { 18, 26, 38, 56, 84, 128 };
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    readonly Font[] _regular = new Font[Sizes.Length];
    readonly Font[] _bold = new Font[Sizes.Length];
    readonly bool _loaded;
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

    public FontSet(string folder, GameLog log)
    {
        try
        {
            string regular = Path.Combine(folder, RegularFile), bold = Path.Combine(folder, BoldFile);
            if (!File.Exists(regular) || !File.Exists(bold)) throw new FileNotFoundException("the font files are missing from " + folder);
            var cps = Codepoints();
            for (int i = 0; i < Sizes.Length; i++)
            {
                _regular[i] = Load(regular, Sizes[i], cps);
                _bold[i] = Load(bold, Sizes[i], cps);
            }
            _loaded = true;
        }
        catch (Exception e)
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                if (_regular[i].Texture.Id != 0) Raylib.UnloadFont(_regular[i]);
                if (_bold[i].Texture.Id != 0) Raylib.UnloadFont(_bold[i]);
                _regular[i] = default; _bold[i] = default;
            }
            log.Warning($"The game's fonts could not be loaded ({e.Message}); the built-in font is used.");
            _fallback = Raylib.GetFontDefault();
        }
    }

    static Font Load(string path, int size, int[] codepoints)
    {
        Font f;
        fixed (int* cp = codepoints)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* p = bytes) f = Raylib.LoadFontEx((sbyte*)p, size, cp, codepoints.Length);
        }
        if (f.Texture.Id == 0 || f.GlyphCount <= 0 || !Raylib.IsFontValid(f)) throw new InvalidDataException($"\"{Path.GetFileName(path)}\" is not a usable font");
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    /// <summary>The font for text drawn <paramref name="px"/> pixels high, and an index that names it.</summary>
    public (Font Font, int Index) Pick(FontFace face, float px)
    {
        if (!_loaded) return (_fallback, 0);
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < px) i++;
        return face == FontFace.Bold ? (_bold[i], Sizes.Length + i) : (_regular[i], i);
    }

    /// <summary>Space between letters: none for the TrueType faces, a tenth of the size for the built-in font.</summary>
    public float Spacing(float px) => _loaded ? 0f : px / 10f;

    public void Dispose()
    {
        if (!_loaded) return;
        for (int i = 0; i < Sizes.Length; i++) { Raylib.UnloadFont(_regular[i]); Raylib.UnloadFont(_bold[i]); }
    }
}
