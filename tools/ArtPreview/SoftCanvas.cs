/*
 * Rasterises shapes in software and encodes the result as PNG. The drawing calls reduce their
 * shape to a polygon in local units, and Fill carries it through the current transform into a
 * float RGB buffer that is larger than the image by the supersample factor. Later shapes blend
 * over earlier ones, so call order decides what is in front. Transforms are pushed and popped in
 * pairs around the drawing. ToRgba averages the buffer down to bytes, which Png.Write compresses
 * into a file.
 */
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Tools;

/// <summary>
/// A small software rasteriser behind <see cref="ICanvas"/>: draws the game's painters into an RGBA
/// image (supersampled for smooth edges) so the art can be looked at without a window.
/// </summary>
sealed class SoftCanvas : ICanvas
{
    /// <summary>
    /// The sizes are in samples, not image pixels: a 100-pixel width with a supersample of 3 gives
    /// _w = 300.
    /// </summary>
    readonly int _w, _h, _ss;
    readonly float[] _px;                 // premultiplied-free RGB accumulation, alpha blended per pixel
    readonly Stack<Matrix3x2> _stack = new();
    Matrix3x2 _m = Matrix3x2.Identity;

    public SoftCanvas(int width, int height, int supersample = 3, Color? clear = null)
    {
        _ss = supersample; _w = width * _ss; _h = height * _ss;
        _px = new float[_w * _h * 3];
        var c = clear ?? new Color(0.5f, 0.5f, 0.5f);
        for (int i = 0; i < _w * _h; i++) { _px[i * 3] = c.R; _px[i * 3 + 1] = c.G; _px[i * 3 + 2] = c.B; }
        // The base transform takes image pixels to samples, so callers need not know the
        // supersample factor. A surplus pop finds the stack empty and leaves it in place.
        _m = Matrix3x2.CreateScale(_ss);
    }

    public int Width => _w / _ss;
    public int Height => _h / _ss;

    /// <summary>
    /// With row vectors m applies first and the transform in force after it, so a nested move is
    /// measured in the outer units: 2 units under a scale of 60 is 120 pixels.
    /// </summary>
    public void PushTransform(in Matrix3x2 m) { _stack.Push(_m); _m = m * _m; }
    public void PopTransform() { if (_stack.Count > 0) _m = _stack.Pop(); }
    /// <summary>
    /// The length of a transformed unit X step, brought back from samples to image pixels: 180
    /// samples at a supersample of 3 give 60.
    /// </summary>
    public float PixelScale => new Vector2(_m.M11, _m.M12).Length() / _ss;

    Vector2 T(Vector2 p) => Vector2.Transform(p, _m);

    /// <summary>
    /// Scanline fill with the even-odd rule: the outline closes itself from last point to first,
    /// and parts it covers twice stay empty. The shade function receives local coordinates, hence
    /// the inverse transform.
    /// </summary>
    void Fill(ReadOnlySpan<Vector2> local, Func<Vector2, Color> shade)
    {
        var pts = new Vector2[local.Length];
        for (int i = 0; i < local.Length; i++) pts[i] = T(local[i]);
        Matrix3x2.Invert(_m, out var inv);
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in pts) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        // Rows are clamped to the buffer; a shape wholly above or below it leaves an empty range.
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(_h - 1, (int)MathF.Ceiling(maxY));
        var xs = new List<float>();
        for (int y = y0; y <= y1; y++)
        {
            float sy = y + 0.5f;
            xs.Clear();
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i]; var b = pts[(i + 1) % pts.Length];
                // An edge counts its upper end but not its lower one, so a corner shared by two
                // edges going down is crossed once. Horizontal edges fail both tests, which also
                // keeps the division from zero.
                if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                    xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            xs.Sort();
            for (int k = 0; k + 1 < xs.Count; k += 2)
            {
                // Rounding fills the samples whose centres lie in the span: 2.3 to 5.6 gives
                // samples 2 to 5. Shapes sharing an edge thus meet without gap or overlap.
                int xa = Math.Max(0, (int)MathF.Round(xs[k])), xb = Math.Min(_w, (int)MathF.Round(xs[k + 1]));
                for (int x = xa; x < xb; x++)
                {
                    var c = shade(Vector2.Transform(new Vector2(x + 0.5f, sy), inv));
                    if (c.A <= 0) continue;
                    int o = (y * _w + x) * 3;
                    float a = Math.Clamp(c.A, 0, 1);
                    // Moves the stored colour towards the new one by its alpha: 0.2 under 1.0 at
                    // alpha 0.5 becomes 0.6.
                    _px[o] += (c.R - _px[o]) * a; _px[o + 1] += (c.G - _px[o + 1]) * a; _px[o + 2] += (c.B - _px[o + 2]) * a;
                }
            }
        }
    }

    void Fill(ReadOnlySpan<Vector2> local, Color c) => Fill(local, _ => c);

    static Vector2[] RectPts(Rect r) => new[] { new Vector2(r.X, r.Y), new Vector2(r.XMax, r.Y), new Vector2(r.XMax, r.YMax), new Vector2(r.X, r.YMax) };

    /// <summary>
    /// Angles are in degrees and both ends are included, giving segs + 1 points. When a1 is below
    /// a0 the points run backwards, which FillRing relies on.
    /// </summary>
    static Vector2[] Arc(Vector2 c, float rx, float ry, float a0, float a1, int segs)
    {
        var p = new Vector2[segs + 1];
        for (int i = 0; i <= segs; i++)
        {
            float a = (a0 + (a1 - a0) * i / segs) * MathF.PI / 180f;
            p[i] = c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        return p;
    }

    public void FillRect(Rect r, Color c) => Fill(RectPts(r), c);
    /// <summary>Top and bottom as seen: with y up (a flipped transform) the top edge is the rectangle's YMax.</summary>
    public void FillRectGradient(Rect r, Color top, Color bottom)
    {
        // The determinant's sign tells whether the transform flips: positive leaves y pointing
        // down, negative means y up, and the two colours swap ends.
        bool yDown = _m.M11 * _m.M22 - _m.M12 * _m.M21 > 0;
        var atY = yDown ? top : bottom; var atYMax = yDown ? bottom : top;
        Fill(RectPts(r), p => Color.Lerp(atY, atYMax, Math.Clamp((p.Y - r.Y) / Math.Max(1e-6f, r.Height), 0, 1)));
    }
    public void FillRoundedRect(Rect r, float radius, Color c) => Fill(Rounded(r, radius), c);
    static Vector2[] Rounded(Rect r, float radius)
    {
        // The radius is capped at half the shorter side so the corners cannot cross: 30 on a 100
        // by 20 rectangle becomes 10.
        radius = Math.Min(radius, Math.Min(r.Width, r.Height) / 2);
        var l = new List<Vector2>();
        l.AddRange(Arc(new Vector2(r.XMax - radius, r.Y + radius), radius, radius, -90, 0, 6));
        l.AddRange(Arc(new Vector2(r.XMax - radius, r.YMax - radius), radius, radius, 0, 90, 6));
        l.AddRange(Arc(new Vector2(r.X + radius, r.YMax - radius), radius, radius, 90, 180, 6));
        l.AddRange(Arc(new Vector2(r.X + radius, r.Y + radius), radius, radius, 180, 270, 6));
        return l.ToArray();
    }
    public void StrokeRect(Rect r, float t, Color c)
    {
        Line(new(r.X, r.Y), new(r.XMax, r.Y), t, c); Line(new(r.XMax, r.Y), new(r.XMax, r.YMax), t, c);
        Line(new(r.XMax, r.YMax), new(r.X, r.YMax), t, c); Line(new(r.X, r.YMax), new(r.X, r.Y), t, c);
    }
    public void StrokeRoundedRect(Rect r, float radius, float t, Color c)
    {
        var p = Rounded(r, radius);
        for (int i = 0; i < p.Length; i++) Line(p[i], p[(i + 1) % p.Length], t, c);
    }
    public void FillCircle(Vector2 c, float r, Color col) => Fill(Arc(c, r, r, 0, 360, 48), col);
    /// <summary>
    /// The stroke is centred on the radius: r = 10 with t = 2 fills from 9 to 11.
    /// </summary>
    public void StrokeCircle(Vector2 c, float r, float t, Color col) => FillRing(c, r - t / 2, r + t / 2, 0, 360, col);
    public void FillEllipse(Vector2 c, float rx, float ry, Color col) => Fill(Arc(c, rx, ry, 0, 360, 48), col);
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color col) => Fill(new[] { a, b, c }, col);
    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color col) => Fill(new[] { a, b, c, d }, col);
    public void FillPolygon(ReadOnlySpan<Vector2> p, Color col) { if (p.Length >= 3) Fill(p, col); }
    public void Line(Vector2 a, Vector2 b, float t, Color c)
    {
        // A line without length has no direction, and normalising it would give NaN.
        // StrokeRoundedRect can reach this with a radius of 0, where corner points coincide.
        var d = b - a; if (d.LengthSquared() < 1e-12f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (t / 2);
        Fill(new[] { a + n, b + n, b - n, a - n }, c);
    }
    public void Capsule(Vector2 a, Vector2 b, float r, Color c)
    {
        var d = b - a;
        // The two half circles are turned to the line's direction and their ends join as the
        // straight sides. When a equals b the angle is 0 and the shape is a plain circle.
        float ang = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        var l = new List<Vector2>();
        l.AddRange(Arc(b, r, r, ang - 90, ang + 90, 16));
        l.AddRange(Arc(a, r, r, ang + 90, ang + 270, 16));
        Fill(l.ToArray(), c);
    }
    public void FillRing(Vector2 c, float i, float o, float s, float e, Color col)
    {
        var outer = Arc(c, o, o, s, e, 48);
        // The inner arc runs back from e to s so the outline does not cross itself; on a full
        // circle the two joining edges coincide and leave no visible seam.
        var inner = Arc(c, i, i, e, s, 48);
        Fill(outer.Concat(inner).ToArray(), col);
    }
    public void DrawTexture(Texture t, Rect s, Rect d, Color tint) =>
        Fill(RectPts(d), p =>
        {
            float u = (p.X - d.X) / d.Width, v = (p.Y - d.Y) / d.Height;
            // Takes the nearest texel without smoothing; the clamp keeps the far edge inside the
            // texture.
            int x = Math.Clamp((int)(s.X + u * s.Width), 0, t.Width - 1), y = Math.Clamp((int)(s.Y + v * s.Height), 0, t.Height - 1);
            return t.GetPixel(x, y) * tint;
        });
    /// <summary>
    /// Text is shown as a half-transparent bar centred on p.Y, not as letters: five characters at
    /// size 20 give a bar 55 wide and 14 high.
    /// </summary>
    public void DrawText(string text, Vector2 p, float size, Color c, TextAlign a = TextAlign.Left, FontFace f = FontFace.Regular)
    {
        var m = MeasureText(text, size, f);
        float x = a == TextAlign.Center ? p.X - m.X / 2 : a == TextAlign.Right ? p.X - m.X : p.X;
        FillRect(new Rect(x, p.Y - size * 0.35f, m.X, size * 0.7f), c.WithAlpha(c.A * 0.5f));
    }
    public Vector2 MeasureText(string text, float size, FontFace f = FontFace.Regular) => new((text?.Length ?? 0) * size * 0.55f, size);

    /// <summary>The image as 8-bit RGBA, downsampled from the supersampled buffer.</summary>
    public byte[] ToRgba()
    {
        int w = Width, h = Height;
        var o = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float r = 0, g = 0, b = 0;
                for (int j = 0; j < _ss; j++)
                    for (int i = 0; i < _ss; i++)
                    {
                        // Index of sample (i, j) within the block of _ss by _ss samples behind
                        // pixel (x, y).
                        int k = ((y * _ss + j) * _w + x * _ss + i) * 3;
                        r += _px[k]; g += _px[k + 1]; b += _px[k + 2];
                    }
                float n = _ss * _ss;
                int q = (y * w + x) * 4;
                // The average is clamped and then truncated, so 0.5 becomes 127; the image is
                // opaque throughout.
                o[q] = (byte)(Math.Clamp(r / n, 0, 1) * 255); o[q + 1] = (byte)(Math.Clamp(g / n, 0, 1) * 255);
                o[q + 2] = (byte)(Math.Clamp(b / n, 0, 1) * 255); o[q + 3] = 255;
            }
        return o;
    }
}

/// <summary>Writes RGBA pixels as a PNG file.</summary>
static class Png
{
    /// <summary>
    /// Expects w * h * 4 bytes, top row first. The chunk order IHDR, IDAT, IEND is required by the
    /// PNG format.
    /// </summary>
    public static void Write(string path, int w, int h, byte[] rgba)
    {
        using var fs = File.Create(path);
        fs.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        // Depth 8 with colour type 6 means 8-bit RGBA; the three bytes left at zero select
        // standard compression, standard filtering and no interlacing.
        WriteBE(ihdr, 0, w); WriteBE(ihdr, 4, h); ihdr[8] = 8; ihdr[9] = 6;
        Chunk(fs, "IHDR", ihdr);
        var raw = new byte[h * (w * 4 + 1)];
        // Each row starts with its filter type, 0 for none, so a row 200 pixels wide takes 801
        // bytes.
        for (int y = 0; y < h; y++) { raw[y * (w * 4 + 1)] = 0; Buffer.BlockCopy(rgba, y * w * 4, raw, y * (w * 4 + 1) + 1, w * 4); }
        using var ms = new MemoryStream();
        // The compressor must be disposed before ms is read, as that writes its last bytes; the
        // true keeps ms open afterwards.
        using (var z = new System.IO.Compression.ZLibStream(ms, System.IO.Compression.CompressionLevel.Fastest, true)) z.Write(raw);
        Chunk(fs, "IDAT", ms.ToArray());
        Chunk(fs, "IEND", Array.Empty<byte>());
    }
    /// <summary>
    /// PNG stores numbers with the high byte first: 1400 is written as 0, 0, 5, 120.
    /// </summary>
    static void WriteBE(byte[] b, int o, int v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }
    /// <summary>
    /// The length counts the data alone, while the checksum covers the four-letter type and the
    /// data together.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; WriteBE(len, 0, data.Length); s.Write(len);
        var td = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, 0, 4, td, 0); Buffer.BlockCopy(data, 0, td, 4, data.Length);
        s.Write(td);
        var crc = new byte[4]; WriteBE(crc, 0, (int)Crc(td)); s.Write(crc);
    }
    /// <summary>
    /// CRC-32 worked bit by bit, starting from all ones and inverted at the end, as PNG readers
    /// check it.
    /// </summary>
    static uint Crc(byte[] d)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in d) { c ^= b; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1; }
        return ~c;
    }
}
