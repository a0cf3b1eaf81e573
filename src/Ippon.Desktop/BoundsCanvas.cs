using System.Numerics;
using Ippon.Engine;

namespace Ippon.Desktop;

/// <summary>
/// A canvas that draws nothing and measures: the smallest rectangle, in the space it started in, that
/// holds everything painted on it (round shapes by their boxes, text by a generous estimate).
/// </summary>
public sealed class BoundsCanvas : ICanvas
{
    readonly Stack<Matrix3x2> _stack = new();
    Matrix3x2 _m = Matrix3x2.Identity;
    float _x0, _y0, _x1, _y1, _scale = 1;

    public BoundsCanvas() => Reset();

    /// <summary>Starts a measure. <paramref name="pixelsPerUnit"/> is what <see cref="PixelScale"/> reports at the
    /// start, as on the real canvas, so pictures that size lines by it measure the same.</summary>
    public void Reset(float pixelsPerUnit = 1)
    {
        _stack.Clear();
        _scale = pixelsPerUnit > 0 ? pixelsPerUnit : 1;
        _m = Matrix3x2.CreateScale(_scale);
        _x0 = _y0 = float.PositiveInfinity;
        _x1 = _y1 = float.NegativeInfinity;
    }

    public bool IsEmpty => _x0 > _x1;
    public Rect Bounds => IsEmpty ? default : new Rect(_x0 / _scale, _y0 / _scale, (_x1 - _x0) / _scale, (_y1 - _y0) / _scale);

    void Add(Vector2 local)
    {
        var p = Vector2.Transform(local, _m);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return;
        if (p.X < _x0) _x0 = p.X;
        if (p.X > _x1) _x1 = p.X;
        if (p.Y < _y0) _y0 = p.Y;
        if (p.Y > _y1) _y1 = p.Y;
    }

    void Box(float x0, float y0, float x1, float y1)
    {
        Add(new Vector2(x0, y0)); Add(new Vector2(x1, y0)); Add(new Vector2(x1, y1)); Add(new Vector2(x0, y1));
    }

    void Box(Rect r, float grow = 0) => Box(r.X - grow, r.Y - grow, r.XMax + grow, r.YMax + grow);
    void Round(Vector2 c, float rx, float ry) => Box(c.X - rx, c.Y - ry, c.X + rx, c.Y + ry);

    public void PushTransform(in Matrix3x2 m) { _stack.Push(_m); _m = m * _m; }
    public void PopTransform() { if (_stack.Count > 0) _m = _stack.Pop(); }
    public void FillRect(Rect r, Color c) => Box(r);
    public void FillRectGradient(Rect r, Color top, Color bottom) => Box(r);
    public void FillRoundedRect(Rect r, float radius, Color c) => Box(r);
    public void StrokeRect(Rect r, float thickness, Color c) => Box(r, thickness / 2);
    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c) => Box(r, thickness / 2);
    public void FillCircle(Vector2 center, float radius, Color c) => Round(center, radius, radius);
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color c) => Round(center, radius + thickness / 2, radius + thickness / 2);
    public void FillEllipse(Vector2 center, float rx, float ry, Color c) => Round(center, rx, ry);
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { Add(a); Add(b); Add(c); }
    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) { Add(a); Add(b); Add(c); Add(d); }
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { foreach (var p in points) Add(p); }

    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        float t = Math.Max(thickness / 2, 1f / Math.Max(1e-3f, PixelScale)); // a line is at least a pixel wide
        Round(a, t, t); Round(b, t, t);
    }

    public void Capsule(Vector2 a, Vector2 b, float radius, Color color) { Round(a, radius, radius); Round(b, radius, radius); }
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) => Round(center, outerRadius, outerRadius);
    public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint) => Box(dest);

    public void DrawText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left, FontFace face = FontFace.Regular)
    {
        if (string.IsNullOrEmpty(text)) return;
        float w = MeasureText(text, size, face).X;
        float x = align switch { TextAlign.Center => position.X - w / 2, TextAlign.Right => position.X - w, _ => position.X };
        // Text runs down the screen from its anchor, whichever way the space's y points.
        Box(x, position.Y - size * 1.3f, x + w, position.Y + size * 1.3f);
    }

    public Vector2 MeasureText(string text, float size, FontFace face = FontFace.Regular) => new((text?.Length ?? 0) * size * 0.75f, size);

    public float PixelScale => MathF.Sqrt(MathF.Abs(_m.GetDeterminant()));
}
