using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using EngineColor = Ippon.Engine.Color;
using Ippon.Engine;

namespace Ippon.Desktop;

/// <summary>
/// Where every primitive of the canvas becomes quads. On the processor's renderer a frame costs the
/// pixels it shades, counted in 4x4 blocks per triangle: a block a triangle only touches costs as
/// much as a full one, and a block on an edge between two triangles is shaded for each. So shapes
/// are cut into few, well-shaped triangles (no long thin fans), and glyphs are drawn to the edge of
/// their ink, not of the padding around them in the atlas.
/// </summary>
public sealed unsafe partial class RaylibCanvas
{
    /// <summary>A corner of a quad, in screen pixels.</summary>
    internal struct Vtx
    {
        public float X, Y, U, V;
        public RColor Col;
        public Vtx(Vector2 p, float u, float v, RColor c) { X = p.X; Y = p.Y; U = u; V = v; Col = c; }
    }

    // The corner state rlgl keeps between vertices: set again only when it changes.
    RColor _lastCol;
    float _lastU = float.NaN, _lastV = float.NaN;

    /// <summary>One quad (rlgl splits it into the triangles 0-1-2 and 0-2-3) with a texture.</summary>
    void Emit(uint texture, in Vtx a, in Vtx b, in Vtx c, in Vtx d)
    {
        // Held for the end of the frame (see the still screen), or straight into a picture being painted.
        if (_recording && !_keeping) Record(texture, a, b, c, d);
        else Direct(texture, a, b, c, d);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Put(in Vtx v)
    {
        if (v.Col.R != _lastCol.R || v.Col.G != _lastCol.G || v.Col.B != _lastCol.B || v.Col.A != _lastCol.A)
        {
            Corner.Color4ub(v.Col.R, v.Col.G, v.Col.B, v.Col.A);
            _lastCol = v.Col;
        }
        if (v.U != _lastU || v.V != _lastV)
        {
            Corner.TexCoord2f(v.U, v.V);
            _lastU = v.U; _lastV = v.V;
        }
        Corner.Vertex2f(v.X, v.Y);
    }

    /// <summary>
    /// rlgl's corner calls, thousands a frame: each only stores a few numbers in Raylib's batch (or,
    /// once the batch is full, draws it out, which <see cref="Rlgl.CheckRenderBatchLimit"/> before each
    /// run makes rare), so they are called without the runtime's usual switch around native code.
    /// </summary>
    static class Corner
    {
        [DllImport(Rlgl.NativeLibName, EntryPoint = "rlColor4ub", CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
        public static extern void Color4ub(byte r, byte g, byte b, byte a);
        [DllImport(Rlgl.NativeLibName, EntryPoint = "rlTexCoord2f", CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
        public static extern void TexCoord2f(float x, float y);
        [DllImport(Rlgl.NativeLibName, EntryPoint = "rlVertex2f", CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
        public static extern void Vertex2f(float x, float y);
    }

    /// <summary>Forgets the corner state (after anything else drew through rlgl).</summary>
    void ResetCornerState()
    {
        _lastCol = new RColor(255, 255, 255, 255);
        Rlgl.Color4ub(255, 255, 255, 255);
        _lastU = _lastV = float.NaN;
    }

    /// <summary>A flat quad of a shape (the shapes texture's white patch).</summary>
    void ShapeQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor col)
    {
        float u = _shapesTexel.X, v = _shapesTexel.Y;
        Emit(DrawCalls.ShapesTexture, new Vtx(a, u, v, col), new Vtx(b, u, v, col), new Vtx(c, u, v, col), new Vtx(d, u, v, col));
    }

    void ShapeQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor ca, RColor cb, RColor cc, RColor cd)
    {
        float u = _shapesTexel.X, v = _shapesTexel.Y;
        Emit(DrawCalls.ShapesTexture, new Vtx(a, u, v, ca), new Vtx(b, u, v, cb), new Vtx(c, u, v, cc), new Vtx(d, u, v, cd));
    }

    /// <summary>
    /// A convex polygon in screen space: the largest quad of four points spread evenly round it, then
    /// each cap beyond a side of it halved again and again, so the triangles shrink towards the
    /// outline instead of running from one corner across the whole shape.
    /// </summary>
    void ConvexScreen(ReadOnlySpan<Vector2> pts, RColor c)
    {
        int n = pts.Length;
        if (n < 3) return;
        if (n == 3) { ShapeQuad(pts[0], pts[1], pts[2], pts[2], c); return; }
        if (n == 4) { ShapeQuad(pts[0], pts[1], pts[2], pts[3], c); return; }
        // Where to start the quad: a rounded rectangle's best one sits at its corners' middles.
        int best = 0;
        float bestArea = -1;
        int tries = Math.Min(4, Math.Max(1, n / 4));
        for (int t = 0; t < tries; t++)
        {
            int o = t * n / (4 * tries);
            float area = QuadArea(pts[o], pts[o + n / 4], pts[o + n / 2], pts[(o + 3 * n / 4) % n]);
            if (area > bestArea) { bestArea = area; best = o; }
        }
        int i0 = best, i1 = best + n / 4, i2 = best + n / 2, i3 = best + 3 * n / 4;
        ShapeQuad(pts[i0 % n], pts[i1 % n], pts[i2 % n], pts[i3 % n], c);
        Cap(pts, i0, i1, c, false);
        Cap(pts, i1, i2, c, false);
        Cap(pts, i2, i3, c, false);
        Cap(pts, i3, i0 + n, c, false);
    }

    static float QuadArea(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        MathF.Abs((c.X - a.X) * (d.Y - b.Y) - (d.X - b.X) * (c.Y - a.Y)) / 2;

    /// <summary>The points from <paramref name="i"/> to <paramref name="j"/> (indices wrap) beyond the chord i-j.</summary>
    void Cap(ReadOnlySpan<Vector2> pts, int i, int j, RColor c, bool topDone)
    {
        if (j - i < 2) return;
        int n = pts.Length;
        int m = (i + j) >> 1;
        bool leftDone = false;
        if (!topDone)
        {
            if (m - i >= 2)
            {
                // The cap's triangle and its left half's, which share the side i-m, as one quad.
                int l = (i + m) >> 1;
                ShapeQuad(pts[i % n], pts[l % n], pts[m % n], pts[j % n], c);
                leftDone = true;
            }
            else ShapeQuad(pts[i % n], pts[m % n], pts[j % n], pts[j % n], c);
        }
        Cap(pts, i, m, c, leftDone);
        Cap(pts, m, j, c, false);
    }

    // ---------------- glyphs ----------------

    readonly Dictionary<long, int> _glyphIndex = new();

    int GlyphIndex(Font font, int fontIndex, int codepoint)
    {
        long key = ((long)fontIndex << 32) | (uint)codepoint;
        if (!_glyphIndex.TryGetValue(key, out int i))
        {
            i = Raylib.GetGlyphIndex(font, codepoint);
            _glyphIndex[key] = i;
        }
        return i;
    }

    /// <summary>
    /// A text laid out as Raylib lays it (advance, spacing, line breaks), each glyph drawn with one
    /// texel round its ink (enough for the filtering at its edge) rather than the atlas's padding.
    /// </summary>
    void GlyphsScreen(int[] codepoints, Font font, int fontIndex, Vector2 position, float px, float spacing, RColor col)
    {
        float scale = px / font.BaseSize;
        float tw = font.Texture.Width, th = font.Texture.Height;
        if (tw <= 0 || th <= 0) return;
        float pad = Math.Min(font.GlyphPadding, 1);
        uint tex = font.Texture.Id;
        float x = 0, y = 0;
        for (int k = 0; k < codepoints.Length; k++)
        {
            int cp = codepoints[k];
            if (cp == '\n') { y += px + TextLineSpacing; x = 0; continue; }
            int gi = GlyphIndex(font, fontIndex, cp);
            var rec = font.Recs[gi];
            var glyph = font.Glyphs[gi];
            if (cp != ' ' && cp != '\t' && rec.Width > 0 && rec.Height > 0)
            {
                float x0 = position.X + x + (glyph.OffsetX - pad) * scale;
                float y0 = position.Y + y + (glyph.OffsetY - pad) * scale;
                float x1 = x0 + (rec.Width + 2 * pad) * scale, y1 = y0 + (rec.Height + 2 * pad) * scale;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
                float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                Emit(tex, new Vtx(new Vector2(x0, y0), u0, v0, col), new Vtx(new Vector2(x0, y1), u0, v1, col),
                    new Vtx(new Vector2(x1, y1), u1, v1, col), new Vtx(new Vector2(x1, y0), u1, v0, col));
            }
            x += (glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale) + spacing;
        }
    }

    /// <summary>Raylib's gap between the lines of one text, in pixels.</summary>
    const float TextLineSpacing = 2;

    static int[] Codepoints(string text)
    {
        var list = new List<int>(text.Length);
        foreach (var r in text.EnumerateRunes()) list.Add(r.Value);
        return list.ToArray();
    }

    // ---------------- round shapes: a disc or a limb, held back for the one laid inside it ----------------

    /// <summary>
    /// A disc (both ends the same) or a limb waits until the next drawing: an opaque one of the same
    /// axis and a smaller radius laid over it next (a fill over its outline) covers its middle, so the
    /// waiting one is drawn only as the ring the other leaves showing. The ring reaches a pixel into
    /// the one over it, so no pixel falls between the two.
    /// </summary>
    struct HeldRound
    {
        public Vector2 A, B;
        public float Radius;
        public RColor Colour;
        public Matrix3x2 M;
    }
    HeldRound _round;
    bool _roundHeld;

    void Round(Vector2 a, Vector2 b, float radius, EngineColor color)
    {
        var col = C(color);
        if (_roundHeld && col.A == 255 && radius < _round.Radius && _round.A == a && _round.B == b && _round.M == _m)
        {
            _roundHeld = false;
            RoundRing(_round, radius);
        }
        FlushKept();
        var r = new HeldRound { A = a, B = b, Radius = radius, Colour = col, M = _m };
        if (_keeping) { RoundWhole(r); return; }
        _round = r;
        _roundHeld = true;
    }

    void FlushRound()
    {
        if (!_roundHeld) return;
        _roundHeld = false;
        RoundWhole(_round);
    }

    /// <summary>The outline's points of a round shape into the buffer from <paramref name="at"/>, at the radius given.</summary>
    int RoundPoints(in HeldRound r, int at, float radius, out int half)
    {
        var d = r.B - r.A;
        float len = d.Length();
        if (len < 1e-5f)
        {
            half = -1;
            int seg = Segments(MathF.Max(r.Radius * XScale, r.Radius * YScale));
            return Arc(at, r.A, radius, radius, 0, 360, seg) - 1; // the last point repeats the first
        }
        // One convex outline (two half circles), so a translucent limb has no darker overlap.
        float ang = MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
        int hs = Math.Clamp(Segments(r.Radius * PixelScale, 180), 4, 48);
        half = hs;
        int n = Arc(at, r.B, radius, radius, ang - 90, ang + 90, hs);
        return Arc(n, r.A, radius, radius, ang + 90, ang + 270, hs);
    }

    void RoundWhole(in HeldRound r)
    {
        var saved = _m;
        _m = r.M;
        int n = RoundPoints(r, 0, r.Radius, out int seg);
        var pts = _pts.AsSpan(0, n);
        if (seg < 0) ConvexScreen(pts, r.Colour);
        else
        {
            // The band between the two ends as one quad, each end's half disc cut from its diameter.
            ShapeQuad(_pts[0], _pts[seg], _pts[seg + 1], _pts[n - 1], r.Colour);
            Cap(pts, 0, seg, r.Colour, false);
            Cap(pts, seg + 1, n - 1, r.Colour, false);
        }
        _m = saved;
    }

    void RoundRing(in HeldRound r, float innerRadius)
    {
        var saved = _m;
        _m = r.M;
        float pixel = 1f / MathF.Max(1e-6f, MathF.Min(XScale, YScale));
        float inner = innerRadius - pixel;
        int n = RoundPoints(r, 0, r.Radius, out _);
        if (inner <= 0 || 2 * n > _pts.Length) { _m = saved; RoundWhole(r); return; }
        // The same points, as many and at the same angles, nearer the axis.
        int m = RoundPoints(r, n, inner, out _) - n;
        if (m != n) { _m = saved; RoundWhole(r); return; }
        for (int i = 0; i < n; i++)
        {
            int j = i + 1 == n ? 0 : i + 1;
            ShapeQuad(_pts[i], _pts[j], _pts[n + j], _pts[n + i], r.Colour);
        }
        _m = saved;
    }
}
