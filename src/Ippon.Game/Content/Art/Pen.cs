using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The drawing calls of the game's painters, with the sprite's tint applied to every colour. A
/// value type made afresh for each draw, so painting allocates nothing. Coordinates are the
/// picture's own: world units, y up, origin at the pivot.
/// </summary>
internal readonly struct Pen
{
    readonly ICanvas _c;
    readonly Color _tint;
    readonly bool _plain;

    public Pen(ICanvas canvas, Color tint)
    {
        _c = canvas; _tint = tint;
        _plain = tint.R == 1 && tint.G == 1 && tint.B == 1 && tint.A == 1;
    }

    public ICanvas Canvas => _c;
    public Color T(Color c) => _plain ? c : c * _tint;

    public void Rect(float x, float y, float w, float h, Color c) => _c.FillRect(new Rect(x, y, w, h), T(c));
    /// <summary>A vertical gradient, colours as seen: <paramref name="top"/> at the upper edge.</summary>
    public void Grad(float x, float y, float w, float h, Color top, Color bottom) => _c.FillRectGradient(new Rect(x, y, w, h), T(top), T(bottom));
    public void Round(float x, float y, float w, float h, float r, Color c) => _c.FillRoundedRect(new Rect(x, y, w, h), r, T(c));
    public void Frame(float x, float y, float w, float h, float t, Color c) => _c.StrokeRect(new Rect(x, y, w, h), t, T(c));
    public void RoundFrame(float x, float y, float w, float h, float r, float t, Color c) => _c.StrokeRoundedRect(new Rect(x, y, w, h), r, t, T(c));
    public void Circle(float x, float y, float r, Color c) => _c.FillCircle(new Vector2(x, y), r, T(c));
    public void CircleLine(float x, float y, float r, float t, Color c) => _c.StrokeCircle(new Vector2(x, y), r, t, T(c));
    public void Ellipse(float x, float y, float rx, float ry, Color c) => _c.FillEllipse(new Vector2(x, y), rx, ry, T(c));
    public void Tri(float ax, float ay, float bx, float by, float cx, float cy, Color c) => _c.FillTriangle(new(ax, ay), new(bx, by), new(cx, cy), T(c));
    public void Quad(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, Color c) =>
        _c.FillQuad(new(ax, ay), new(bx, by), new(cx, cy), new(dx, dy), T(c));
    /// <summary>A trapezoid with horizontal top and bottom edges.</summary>
    public void Trap(float cx, float y, float bottomW, float topW, float h, Color c) =>
        _c.FillQuad(new(cx - bottomW / 2, y), new(cx + bottomW / 2, y), new(cx + topW / 2, y + h), new(cx - topW / 2, y + h), T(c));
    public void Poly(Vector2[] pts, Color c) => _c.FillPolygon(pts, T(c));
    public void Line(float ax, float ay, float bx, float by, float t, Color c) => _c.Line(new(ax, ay), new(bx, by), t, T(c));
    public void Capsule(float ax, float ay, float bx, float by, float r, Color c) => _c.Capsule(new(ax, ay), new(bx, by), r, T(c));
    public void Ring(float x, float y, float inner, float outer, float fromDeg, float toDeg, Color c) =>
        _c.FillRing(new Vector2(x, y), inner, outer, fromDeg, toDeg, T(c));
    /// <summary>The upper half of a disc (domes, rising suns).</summary>
    public void Dome(float x, float y, float r, Color c) => _c.FillRing(new Vector2(x, y), 0, r, 0, 180, T(c));

    /// <summary>A filled skyline: the area under a line of points down to <paramref name="bottom"/> (any shape, drawn as strips).</summary>
    public void Ridge(Vector2[] top, float bottom, Color c)
    {
        var col = T(c);
        for (int i = 0; i + 1 < top.Length; i++)
        {
            var a = top[i]; var b = top[i + 1];
            _c.FillQuad(new(a.X, bottom), new(b.X, bottom), b, a, col);
        }
    }

    /// <summary>A thick line along points (walls, rivers, roads).</summary>
    public void Path(Vector2[] pts, float thickness, Color c)
    {
        var col = T(c);
        for (int i = 0; i + 1 < pts.Length; i++) _c.Capsule(pts[i], pts[i + 1], thickness / 2, col);
    }

    public void Push(float x, float y) => _c.PushTransform(Matrix3x2.CreateTranslation(x, y));
    public void Push(float x, float y, float scale) => _c.PushTransform(Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(x, y));
    public void PushRotate(float x, float y, float degrees) => _c.PushTransform(Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(x, y));
    public void PushMirror(float x, float y) => _c.PushTransform(Matrix3x2.CreateScale(-1, 1) * Matrix3x2.CreateTranslation(x, y));
    public void Pop() => _c.PopTransform();
}

/// <summary>Geometry made once when a picture is built: arcs, ridges, scattered points.</summary>
internal static class Shapes
{
    /// <summary>"#RRGGBB" or "#RRGGBBAA" to a colour, read in place (painters call this every frame).</summary>
    public static Color Hex(string hex)
    {
        if (hex == null) return Color.White;
        int start = hex.Length > 0 && hex[0] == '#' ? 1 : 0, len = hex.Length - start;
        if (len != 6 && len != 8) return Color.White;
        uint v = 0;
        for (int i = start; i < hex.Length; i++)
        {
            char ch = hex[i];
            int d = ch >= '0' && ch <= '9' ? ch - '0' : ch >= 'a' && ch <= 'f' ? ch - 'a' + 10 : ch >= 'A' && ch <= 'F' ? ch - 'A' + 10 : -1;
            if (d < 0) return Color.White;
            v = (v << 4) | (uint)d;
        }
        if (len == 6) v = (v << 8) | 0xFF;
        return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }
    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>Points of an elliptic arc (degrees), with the centre first when <paramref name="withCentre"/>: a convex fan.</summary>
    public static Vector2[] Arc(float cx, float cy, float rx, float ry, float fromDeg, float toDeg, int segments, bool withCentre = false)
    {
        var pts = new Vector2[segments + 1 + (withCentre ? 1 : 0)];
        int k = 0;
        if (withCentre) pts[k++] = new Vector2(cx, cy);
        for (int i = 0; i <= segments; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / segments) * MathF.PI / 180f;
            pts[k++] = new Vector2(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
        }
        return pts;
    }

    /// <summary>A rolling line from x0 to x1: a sum of sines (given as amplitude, wavelength, phase triples) over a base height.</summary>
    public static Vector2[] Hills(float x0, float x1, int points, float baseY, params float[] waves)
    {
        var pts = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float x = x0 + (x1 - x0) * i / (points - 1);
            float y = baseY;
            for (int w = 0; w + 2 < waves.Length; w += 3) y += waves[w] * MathF.Sin(x * 2 * MathF.PI / waves[w + 1] + waves[w + 2]);
            pts[i] = new Vector2(x, y);
        }
        return pts;
    }

    /// <summary>A mountain outline: a peak at (px, py) with slopes down to baseY, roughened by a seeded noise.</summary>
    public static Vector2[] Peak(float x0, float x1, float px, float py, float baseY, int points, float rough, uint seed, float sharpness = 1.3f)
    {
        var n = new Noise(seed);
        var pts = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float x = x0 + (x1 - x0) * i / (points - 1);
            float d = x < px ? (px - x) / Math.Max(0.01f, px - x0) : (x - px) / Math.Max(0.01f, x1 - px);
            float h = MathF.Pow(Math.Clamp(1 - d, 0, 1), sharpness);
            float y = baseY + (py - baseY) * h + (i > 0 && i < points - 1 ? rough * n.Next() * (0.3f + h) : 0);
            pts[i] = new Vector2(x, y);
        }
        return pts;
    }

    /// <summary>Copies points moved by (dx, dy) and scaled about the origin first.</summary>
    public static Vector2[] Moved(Vector2[] src, float dx, float dy, float sx = 1, float sy = 1)
    {
        var r = new Vector2[src.Length];
        for (int i = 0; i < src.Length; i++) r[i] = new Vector2(src[i].X * sx + dx, src[i].Y * sy + dy);
        return r;
    }
}

/// <summary>How the fans' flags are drawn: bands, or a field with an emblem (colours: field first).</summary>
internal enum FlagStyle { Stripes, Bands, Disc, NordicCross, Cross, Star, Diamond, Leaf }

/// <summary>
/// The crowd on tiered stands: rows of shoulders and heads in muted colours, a few waving flags in
/// the home colours. Built once from a seed; keeps to low contrast, as it sits behind the fighters.
/// </summary>
internal sealed class Crowd
{
    readonly Vector2[] _heads;
    readonly Color[] _shirts;
    readonly Color[] _skins;
    readonly bool[] _cheering;
    readonly float[] _rowY;
    readonly Vector2[] _flags;
    readonly Color[] _flagColors;
    /// <summary>The home flag's design.</summary>
    public FlagStyle Style = FlagStyle.Stripes;
    readonly Color _stand, _standEdge;
    readonly float _top, _bottom;
    const float HeadR = 0.085f;

    public Crowd(uint seed, float bottom, float top, int rows, Color stand, Color[] shirtColors, Color[] flagColors, float dim = 0.75f)
    {
        var n = new Noise(seed);
        _bottom = bottom; _top = top; _stand = stand; _standEdge = stand.Scaled(0.8f);
        _rowY = new float[rows];
        float rowH = (top - bottom) / rows;
        var heads = new List<Vector2>(); var shirts = new List<Color>(); var skins = new List<Color>(); var cheering = new List<bool>();
        Color[] skinTones = { Shapes.Hex("#e8c4a0"), Shapes.Hex("#c99a6e"), Shapes.Hex("#8d5a3b"), Shapes.Hex("#f0d2b4"), Shapes.Hex("#6b4430") };
        for (int r = 0; r < rows; r++)
        {
            // back rows first (higher up, smaller, dimmer)
            int row = rows - 1 - r;
            float y = bottom + rowH * row + rowH * 0.35f;
            _rowY[r] = bottom + rowH * row;
            float shade = dim * (0.85f + 0.15f * (1 - row / (float)Math.Max(1, rows - 1)));
            for (float x = -9.2f + n.Unit() * 0.2f; x < 9.2f; x += 0.24f + n.Unit() * 0.12f)
            {
                heads.Add(new Vector2(x, y + n.Unit() * 0.06f));
                shirts.Add(Color.Lerp(shirtColors[n.Range(0, shirtColors.Length)], stand, 0.35f).Scaled(shade));
                skins.Add(Color.Lerp(skinTones[n.Range(0, skinTones.Length)], stand, 0.3f).Scaled(shade));
                cheering.Add(n.Chance(0.08f));
            }
        }
        _heads = heads.ToArray(); _shirts = shirts.ToArray(); _skins = skins.ToArray(); _cheering = cheering.ToArray();
        var flags = new List<Vector2>();
        for (int i = 0; i < 5; i++) flags.Add(new Vector2(-8f + i * 4f + n.Unit() * 1.5f, bottom + (top - bottom) * (0.55f + 0.3f * n.Unit())));
        _flags = flags.ToArray();
        _flagColors = flagColors;
    }

    public void Paint(in Pen p)
    {
        p.Rect(Picture.BleedLeft, _bottom, Picture.BleedWidth, _top - _bottom + 0.1f, _stand);
        for (int r = 0; r < _rowY.Length; r++) p.Rect(Picture.BleedLeft, _rowY[r], Picture.BleedWidth, 0.04f, _standEdge);
        for (int i = 0; i < _heads.Length; i++)
        {
            var h = _heads[i];
            if (_cheering[i])
            {
                // a fan on their feet with both arms up
                p.Capsule(h.X - 0.09f, h.Y - 0.08f, h.X - 0.16f, h.Y + 0.2f, 0.035f, _shirts[i]);
                p.Capsule(h.X + 0.09f, h.Y - 0.08f, h.X + 0.16f, h.Y + 0.2f, 0.035f, _shirts[i]);
            }
            p.Ellipse(h.X, h.Y - 0.13f, 0.13f, 0.1f, _shirts[i]);
            p.Circle(h.X, h.Y, HeadR, _skins[i]);
        }
        if (_flagColors == null || _flagColors.Length == 0) return;
        for (int i = 0; i < _flags.Length; i++)
        {
            var f = _flags[i];
            p.Line(f.X, f.Y - 0.1f, f.X, f.Y + 0.45f, 0.025f, new Color(0.3f, 0.3f, 0.3f));
            Flag(p, f.X + 0.01f, f.Y + 0.45f - FlagH, i);
        }
    }

    const float FlagW = 0.42f, FlagH = 0.26f;

    Color FlagColor(int k) => _flagColors[Math.Min(k, _flagColors.Length - 1)].Scaled(0.88f);

    void Flag(in Pen p, float x, float y, int index)
    {
        int bands = _flagColors.Length;
        switch (Style)
        {
            case FlagStyle.Bands:
                for (int k = 0; k < bands; k++) p.Rect(x + FlagW * k / bands, y, FlagW / bands, FlagH, FlagColor(k));
                break;
            case FlagStyle.Disc:
                p.Rect(x, y, FlagW, FlagH, FlagColor(0));
                p.Circle(x + FlagW / 2, y + FlagH / 2, FlagH * 0.3f, FlagColor(1));
                break;
            case FlagStyle.NordicCross:
                p.Rect(x, y, FlagW, FlagH, FlagColor(0));
                p.Rect(x + FlagW * 0.3f, y, FlagH * 0.2f, FlagH, FlagColor(1));
                p.Rect(x, y + FlagH * 0.4f, FlagW, FlagH * 0.2f, FlagColor(1));
                break;
            case FlagStyle.Cross:
                p.Rect(x, y, FlagW, FlagH, FlagColor(0));
                p.Rect(x + FlagW / 2 - FlagH * 0.1f, y, FlagH * 0.2f, FlagH, FlagColor(1));
                p.Rect(x, y + FlagH * 0.4f, FlagW, FlagH * 0.2f, FlagColor(1));
                break;
            case FlagStyle.Star:
                p.Rect(x, y, FlagW, FlagH, FlagColor(0));
                float sx = x + FlagW * 0.2f, sy = y + FlagH * 0.7f, r = FlagH * 0.17f;
                p.Tri(sx - r, sy + r * 0.3f, sx + r, sy + r * 0.3f, sx, sy - r, FlagColor(1));
                p.Tri(sx - r * 0.6f, sy - r * 0.8f, sx + r * 0.6f, sy - r * 0.8f, sx, sy + r, FlagColor(1));
                break;
            case FlagStyle.Diamond:
                p.Rect(x, y, FlagW, FlagH, FlagColor(0));
                p.Quad(x + FlagW * 0.08f, y + FlagH / 2, x + FlagW / 2, y + FlagH * 0.1f, x + FlagW * 0.92f, y + FlagH / 2, x + FlagW / 2, y + FlagH * 0.9f, FlagColor(1));
                p.Circle(x + FlagW / 2, y + FlagH / 2, FlagH * 0.2f, FlagColor(2));
                break;
            case FlagStyle.Leaf:
                p.Rect(x, y, FlagW, FlagH, FlagColor(1));
                p.Rect(x, y, FlagW * 0.25f, FlagH, FlagColor(0));
                p.Rect(x + FlagW * 0.75f, y, FlagW * 0.25f, FlagH, FlagColor(0));
                p.Quad(x + FlagW / 2, y + FlagH * 0.15f, x + FlagW * 0.62f, y + FlagH / 2, x + FlagW / 2, y + FlagH * 0.85f, x + FlagW * 0.38f, y + FlagH / 2, FlagColor(0));
                break;
            default:
                for (int k = 0; k < bands; k++) p.Rect(x, y + FlagH - FlagH * (k + 1) / bands, FlagW, FlagH / bands, FlagColor(k));
                break;
        }
    }
}
