/*
 * Paints the game's icon in memory and saves it as an image. `IconWriter.Write` makes a
 * `PixelCanvas`, lets `GameIcon.Paint` draw on it and then exports the pixels. Filled shapes share
 * one path: `Begin` empties `_poly`, the outline's points are added after `_m` has turned them
 * into pixel coordinates, `Fill` counts the samples inside and `Blend` lays the colour over what
 * `_px` holds. Later shapes therefore cover earlier ones, and an outline must be complete before
 * the next `Begin`. The outline, matrix and pixels are shared by the drawing calls, so a canvas
 * serves one thread at a time.
 */
using System.Numerics;
using Ippon.Engine;
using Ippon.Game;
using Raylib_cs;
using EColor = Ippon.Engine.Color;

namespace Ippon.Desktop;

/// <summary>Writes the game's icon as a PNG, drawn on the processor: no window or display is needed.</summary>
public static class IconWriter
{
    public const int DefaultSize = 256;

    /// <summary>Writes the icon; false with the reason when the file cannot be written.</summary>
    public static bool Write(string file, int size, out string error)
    {
        // Painting stays outside the try below: an error there reaches the caller as an exception,
        // not as a reason in `error`.
        error = null;
        var canvas = new PixelCanvas(size, size);
        GameIcon.Paint(canvas, size);
        string path;
        try
        {
            // A bare name such as "icon.png" becomes a path in the current directory, and a
            // missing folder is created before the export.
            path = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) { error = e.Message; return false; }
        if (!canvas.ExportPng(path)) { error = "the PNG could not be written"; return false; }
        return true;
    }
}

/// <summary>
/// A canvas that fills convex shapes into an RGBA pixel buffer, 16 samples a pixel for smooth
/// edges. Text and textures are not drawn (the icon has none).
/// </summary>
internal sealed class PixelCanvas : ICanvas
{
    const int Grid = 4; // samples per pixel side
    readonly Stack<Matrix3x2> _stack = new();
    Matrix3x2 _m = Matrix3x2.Identity;
    readonly Vector4[] _px; // straight colour with coverage-weighted alpha, composited as drawn
    /// <summary>
    /// The current outline in pixel coordinates, in order round the shape; the list is reused from
    /// shape to shape.
    /// </summary>
    readonly List<Vector2> _poly = new();

    public int Width { get; }
    public int Height { get; }

    public PixelCanvas(int width, int height)
    {
        Width = width; Height = height;
        // Stored row by row, starting as zeros, so an unpainted pixel stays fully transparent.
        _px = new Vector4[width * height];
    }

    public EColor this[int x, int y] { get { var v = _px[y * Width + x]; return new EColor(v.X, v.Y, v.Z, v.W); } }

    /// <summary>
    /// The square root of the area scale: a matrix scaling by 2 and 8 gives 4. The inner Abs keeps
    /// mirrored matrices from giving NaN.
    /// </summary>
    public float PixelScale => MathF.Sqrt(MathF.Abs(_m.M11 * _m.M22 - _m.M12 * _m.M21));

    /// <summary>
    /// Vectors are rows here, so `m` applies first and the outer matrix after it: x = 1 moved by 10
    /// inside a scale of 2 lands at 22.
    /// </summary>
    public void PushTransform(in Matrix3x2 m) { _stack.Push(_m); _m = m * _m; }
    /// <summary>
    /// A pop without a matching push leaves the current matrix as it is.
    /// </summary>
    public void PopTransform() { if (_stack.Count > 0) _m = _stack.Pop(); }

    public void FillRect(Rect r, EColor c) => FillQuad(new(r.X, r.Y), new(r.XMax, r.Y), new(r.XMax, r.YMax), new(r.X, r.YMax), c);

    /// <summary>Top is the edge at the rectangle's smaller y.</summary>
    public void FillRectGradient(Rect r, EColor top, EColor bottom)
    {
        const int strips = 32;
        for (int i = 0; i < strips; i++)
        {
            // Each strip reaches into the next, so no background shows between their soft edges.
            float y0 = r.Y + r.Height * i / strips, y1 = r.Y + r.Height * Math.Min(i + 1.5f, strips) / strips;
            // The colour is taken at the strip's middle, so t runs from 0.5/32 to 31.5/32.
            float t = (i + 0.5f) / strips;
            FillRect(new Rect(r.X, y0, r.Width, y1 - y0), Lerp(top, bottom, t));
        }
    }

    public void FillRoundedRect(Rect r, float radius, EColor c)
    {
        // At 100 by 40 a radius of 30 becomes 20, which makes the short ends half circles. Width
        // and height must not be negative, or Clamp throws.
        radius = Math.Clamp(radius, 0, Math.Min(r.Width, r.Height) / 2);
        Begin();
        // The corners follow each other round the outline, and the straight sides arise from
        // joining one arc's end to the next arc's start. Another order would cross the outline.
        Corner(new(r.XMax - radius, r.Y + radius), radius, -90);
        Corner(new(r.XMax - radius, r.YMax - radius), radius, 0);
        Corner(new(r.X + radius, r.YMax - radius), radius, 90);
        Corner(new(r.X + radius, r.Y + radius), radius, 180);
        Fill(c);
    }

    void Corner(Vector2 centre, float radius, float startDeg)
    {
        // Nine points, 11.25 degrees apart. With radius 0 they coincide, which is harmless: an
        // edge without length rejects no sample in `Inside`.
        for (int i = 0; i <= 8; i++)
        {
            float a = (startDeg + 90f * i / 8) * MathF.PI / 180f;
            _poly.Add(Vector2.Transform(centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)), _m));
        }
    }

    public void StrokeRect(Rect r, float thickness, EColor c)
    {
        Line(new(r.X, r.Y), new(r.XMax, r.Y), thickness, c);
        Line(new(r.XMax, r.Y), new(r.XMax, r.YMax), thickness, c);
        Line(new(r.XMax, r.YMax), new(r.X, r.YMax), thickness, c);
        Line(new(r.X, r.YMax), new(r.X, r.Y), thickness, c);
    }

    public void StrokeRoundedRect(Rect r, float radius, float thickness, EColor c) => StrokeRect(r, thickness, c);

    public void FillCircle(Vector2 center, float radius, EColor c) => FillEllipse(center, radius, radius, c);

    public void StrokeCircle(Vector2 center, float radius, float thickness, EColor c) =>
        FillRing(center, radius - thickness / 2, radius + thickness / 2, 0, 360, c);

    public void FillEllipse(Vector2 center, float rx, float ry, EColor c)
    {
        Begin();
        const int n = 48;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            _poly.Add(Vector2.Transform(center + new Vector2(rx * MathF.Cos(a), ry * MathF.Sin(a)), _m));
        }
        Fill(c);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, EColor color) { Begin(); Add(a); Add(b); Add(c); Fill(color); }

    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, EColor color) { Begin(); Add(a); Add(b); Add(c); Add(d); Fill(color); }

    /// <summary>
    /// The points must go round a convex outline in order; `Inside` would leave out parts of a
    /// concave one.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, EColor color)
    {
        Begin();
        foreach (var p in points) Add(p);
        Fill(color);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, EColor color)
    {
        var d = b - a;
        // Normalizing a vector without length would give NaN corners, so such a line draws
        // nothing.
        if (d.LengthSquared() < 1e-12f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (thickness / 2);
        FillQuad(a + n, b + n, b - n, a - n, color);
    }

    /// <summary>A segment with round ends: one convex outline, so its edge is blended once.</summary>
    public void Capsule(Vector2 a, Vector2 b, float radius, EColor color)
    {
        var d = b - a;
        // When both ends coincide any direction will do: the two half circles make a full one.
        float start = d.LengthSquared() < 1e-12f ? 0 : MathF.Atan2(d.Y, d.X);
        Begin();
        const int half = 16;
        for (int i = 0; i <= half; i++)
        {
            // Half a turn round `b`, centred on the line's direction; the second loop continues
            // with the other half round `a`, so the joins form the long sides.
            float t = start - MathF.PI / 2 + MathF.PI * i / half;
            _poly.Add(Vector2.Transform(b + radius * new Vector2(MathF.Cos(t), MathF.Sin(t)), _m));
        }
        for (int i = 0; i <= half; i++)
        {
            float t = start + MathF.PI / 2 + MathF.PI * i / half;
            _poly.Add(Vector2.Transform(a + radius * new Vector2(MathF.Cos(t), MathF.Sin(t)), _m));
        }
        Fill(color);
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, EColor color)
    {
        // One piece for each 7.5 degrees begun: 360 gives 48, 10 gives 2. A ring is not convex, so
        // it is filled as separate quads.
        int n = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(endDeg - startDeg) / 7.5f));
        for (int i = 0; i < n; i++)
        {
            float a0 = (startDeg + (endDeg - startDeg) * i / n) * MathF.PI / 180f, a1 = (startDeg + (endDeg - startDeg) * (i + 1) / n) * MathF.PI / 180f;
            Vector2 u0 = new(MathF.Cos(a0), MathF.Sin(a0)), u1 = new(MathF.Cos(a1), MathF.Sin(a1));
            FillQuad(center + u0 * innerRadius, center + u0 * outerRadius, center + u1 * outerRadius, center + u1 * innerRadius, color);
        }
    }

    public void DrawTexture(Texture texture, Rect source, Rect dest, EColor tint) { }
    public void DrawText(string text, Vector2 position, float size, EColor color, TextAlign align = TextAlign.Left, FontFace face = FontFace.Regular) { }
    public Vector2 MeasureText(string text, float size, FontFace face = FontFace.Regular) => Vector2.Zero;

    void Begin() => _poly.Clear();
    void Add(Vector2 p) => _poly.Add(Vector2.Transform(p, _m));

    /// <summary>Fills the convex outline in <see cref="_poly"/> (either winding).</summary>
    void Fill(EColor c)
    {
        int n = _poly.Count;
        if (n < 3 || c.A <= 0) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, area = 0;
        for (int i = 0; i < n; i++)
        {
            var p = _poly[i]; var q = _poly[(i + 1) % n];
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X); minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
            // Sums to twice the signed area; a square of side 2 gives 8 or -8 depending on its
            // winding.
            area += p.X * q.Y - q.X * p.Y;
        }
        if (MathF.Abs(area) < 1e-9f) return;
        float sign = area > 0 ? 1 : -1;
        // Clipping to the canvas keeps the index into `_px` valid; for a shape wholly outside, the
        // loops do not run.
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX));
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        var colour = new Vector3(c.R, c.G, c.B);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < Grid; sy++)
                    for (int sx = 0; sx < Grid; sx++)
                        if (Inside(new Vector2(x + (sx + 0.5f) / Grid, y + (sy + 0.5f) / Grid), sign)) inside++;
                if (inside == 0) continue;
                // Coverage scales the alpha: 8 of 16 samples inside at alpha 1 blend at 0.5.
                Blend(y * Width + x, colour, c.A * inside / (Grid * Grid));
            }
    }

    bool Inside(Vector2 s, float sign)
    {
        int n = _poly.Count;
        for (int i = 0; i < n; i++)
        {
            var p = _poly[i]; var q = _poly[(i + 1) % n];
            // The cross product tells on which side of the edge the sample lies, and `sign` evens
            // out the winding. A sample exactly on an edge gives 0 and counts as inside.
            if (sign * ((q.X - p.X) * (s.Y - p.Y) - (q.Y - p.Y) * (s.X - p.X)) < 0) return false;
        }
        return true;
    }

    void Blend(int i, Vector3 colour, float alpha)
    {
        var d = _px[i];
        float outA = alpha + d.W * (1 - alpha);
        if (outA <= 0) return;
        // Colours are weighted by their alpha and divided by the total, as the buffer holds them
        // unmultiplied. Alpha 0.5 over 0.5 gives 0.75, with the new colour weighing two thirds.
        var rgb = (colour * alpha + new Vector3(d.X, d.Y, d.Z) * d.W * (1 - alpha)) / outA;
        _px[i] = new Vector4(rgb, outA);
    }

    static EColor Lerp(EColor a, EColor b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public byte[] ToRgba()
    {
        var bytes = new byte[_px.Length * 4];
        for (int i = 0; i < _px.Length; i++)
        {
            // The cast cuts off fractions, so adding 0.5 rounds to nearest: 0.5 becomes 128, and 1
            // stays 255.
            var v = Vector4.Clamp(_px[i], Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
            bytes[i * 4] = (byte)v.X; bytes[i * 4 + 1] = (byte)v.Y; bytes[i * 4 + 2] = (byte)v.Z; bytes[i * 4 + 3] = (byte)v.W;
        }
        return bytes;
    }

    public unsafe bool ExportPng(string path)
    {
        var rgba = ToRgba();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the managed array through a raw pointer, so it must stay pinned until the
        // export returns. The array belongs to the runtime and must not be handed to Raylib's
        // unload.
        fixed (byte* data = rgba)
        {
            var image = new Raylib_cs.Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, path);
        }
    }
}
