using System.Numerics;

namespace Ippon.Engine;

public enum TextAlign { Left, Center, Right }
public enum TextVAlign { Top, Middle, Bottom }

/// <summary>A font face of the game's text. The host maps each to a loaded font.</summary>
public enum FontFace { Regular, Bold }

/// <summary>
/// Drawing primitives the host implements. Coordinates pass through the current transform (pushed
/// by <see cref="PushTransform"/>): world units with y up in the world pass, reference pixels with y
/// down in the UI pass. Text is always drawn upright at its transformed anchor.
/// </summary>
public interface ICanvas
{
    void PushTransform(in Matrix3x2 m);
    void PopTransform();
    void FillRect(Rect r, Color c);
    void FillRectGradient(Rect r, Color top, Color bottom);
    void FillRoundedRect(Rect r, float radius, Color c);
    void StrokeRect(Rect r, float thickness, Color c);
    void StrokeRoundedRect(Rect r, float radius, float thickness, Color c);
    void FillCircle(Vector2 center, float radius, Color c);
    void StrokeCircle(Vector2 center, float radius, float thickness, Color c);
    void FillEllipse(Vector2 center, float rx, float ry, Color c);
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color);
    /// <summary>A convex polygon, points in order.</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color);
    void Line(Vector2 a, Vector2 b, float thickness, Color color);
    /// <summary>A thick segment with round ends (limbs).</summary>
    void Capsule(Vector2 a, Vector2 b, float radius, Color color);
    /// <summary>A sector of a ring, angles in degrees counter-clockwise from +x in the current space.</summary>
    void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color);
    void DrawTexture(Texture texture, Rect source, Rect dest, Color tint);
    void DrawText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left, FontFace face = FontFace.Regular);
    Vector2 MeasureText(string text, float size, FontFace face = FontFace.Regular);
    /// <summary>Pixels per unit of the current space (for line widths that must stay crisp).</summary>
    float PixelScale { get; }
}

/// <summary>A canvas that draws nothing but counts calls (headless runs, tests).</summary>
public sealed class CountingCanvas : ICanvas
{
    readonly Stack<Matrix3x2> _stack = new();
    public long Calls { get; private set; }
    public long TextCalls { get; private set; }
    public List<string> Texts { get; } = new();
    public bool RecordTexts { get; set; }
    public void PushTransform(in Matrix3x2 m) => _stack.Push(m);
    public void PopTransform() { if (_stack.Count > 0) _stack.Pop(); }
    public void FillRect(Rect r, Color c) => Calls++;
    public void FillRectGradient(Rect r, Color top, Color bottom) => Calls++;
    public void FillRoundedRect(Rect r, float radius, Color c) => Calls++;
    public void StrokeRect(Rect r, float t, Color c) => Calls++;
    public void StrokeRoundedRect(Rect r, float radius, float t, Color c) => Calls++;
    public void FillCircle(Vector2 c, float r, Color col) => Calls++;
    public void StrokeCircle(Vector2 c, float r, float t, Color col) => Calls++;
    public void FillEllipse(Vector2 c, float rx, float ry, Color col) => Calls++;
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color col) => Calls++;
    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color col) => Calls++;
    public void FillPolygon(ReadOnlySpan<Vector2> p, Color col) => Calls++;
    public void Line(Vector2 a, Vector2 b, float t, Color c) => Calls++;
    public void Capsule(Vector2 a, Vector2 b, float r, Color c) => Calls++;
    public void FillRing(Vector2 c, float i, float o, float s, float e, Color col) => Calls++;
    public void DrawTexture(Texture t, Rect s, Rect d, Color c) => Calls++;
    public void DrawText(string text, Vector2 p, float size, Color c, TextAlign a = TextAlign.Left, FontFace f = FontFace.Regular)
    {
        Calls++; TextCalls++;
        if (RecordTexts) Texts.Add(text);
    }
    public Vector2 MeasureText(string text, float size, FontFace f = FontFace.Regular) => new((text?.Length ?? 0) * size * 0.55f, size);
    public float PixelScale => 1;
}

/// <summary>Something drawn in the world, sorted by <see cref="SortingOrder"/> then scene order.</summary>
public abstract class Renderer2D : Component
{
    public int SortingOrder;
    /// <summary>Draws in the object's own space (its world matrix is already applied).</summary>
    public abstract void Draw(ICanvas canvas);
}

/// <summary>A sprite display: on/off (<see cref="Component.Enabled"/>), a sprite, a tint.</summary>
public sealed class SpriteRenderer : Renderer2D
{
    public Sprite Sprite;
    public Color Color = Color.White;
    public bool FlipX;
    /// <summary>When set, the sprite is stretched to this size in world units.</summary>
    public Vector2? DrawSize;

    public override void Draw(ICanvas canvas)
    {
        var s = Sprite;
        if (s == null) return;
        var size = DrawSize ?? s.Size;
        if (FlipX) canvas.PushTransform(Matrix3x2.CreateScale(-1, 1));
        if (s.Painter != null)
        {
            if (DrawSize.HasValue && s.Size.X > 0 && s.Size.Y > 0)
            {
                canvas.PushTransform(Matrix3x2.CreateScale(size.X / s.Size.X, size.Y / s.Size.Y));
                Paint(canvas, s);
                canvas.PopTransform();
            }
            else Paint(canvas, s);
        }
        else if (s.Texture != null)
        {
            var dest = new Rect(-s.Pivot.X * size.X, -s.Pivot.Y * size.Y, size.X, size.Y);
            canvas.DrawTexture(s.Texture, s.Source, dest, Color);
        }
        if (FlipX) canvas.PopTransform();
    }

    void Paint(ICanvas canvas, Sprite s)
    {
        if (canvas is ISpriteImageCache cache && cache.TryDrawKept(s, Color)) return;
        s.Painter(canvas, Color);
    }
}

/// <summary>
/// A canvas that may keep a painted sprite as an image and draw the image instead of painting it
/// again (the desktop host does so for the still, full-view pictures). Painting must look the same
/// either way; a canvas answers false to have the sprite painted as usual.
/// </summary>
public interface ISpriteImageCache
{
    bool TryDrawKept(Sprite sprite, Color tint);
}

/// <summary>
/// A canvas told where each part of a scene (a world renderer, a widget) begins and ends, so it may
/// keep what a part draws the same frame after frame as part of a picture (the desktop host does
/// so for still screens).
/// </summary>
public interface IPartCanvas
{
    void BeginPart(object part);
    void EndPart();
}

/// <summary>The world camera: orthographic, <see cref="OrthographicSize"/> is half the view's height in world units.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize = 5f;
    public Color Background = new(0.1f, 0.1f, 0.12f);
    /// <summary>
    /// The least width of the view in world units (0: none). In a window narrower than that at
    /// <see cref="OrthographicSize"/> (4:3, 5:4) the view grows in height instead of cutting the sides off.
    /// </summary>
    public float MinViewWidth;

    /// <summary>Half the view's height for a screen of the given size: the orthographic size, grown for <see cref="MinViewWidth"/>.</summary>
    public float ViewHalfHeight(int width, int height)
    {
        float size = OrthographicSize;
        if (MinViewWidth > 0 && width > 0) size = MathF.Max(size, MinViewWidth * height / (2f * width));
        return size;
    }

    /// <summary>World → screen pixels for a screen of the given size (y flips: screen y grows downwards).</summary>
    public Matrix3x2 WorldToScreen(int width, int height)
    {
        float ppu = height / (2f * ViewHalfHeight(width, height));
        var p = Object.Position;
        return Matrix3x2.CreateTranslation(-p.X, -p.Y) * Matrix3x2.CreateScale(ppu, -ppu) * Matrix3x2.CreateTranslation(width / 2f, height / 2f);
    }

    public Vector2 ScreenToWorld(Vector2 screen, int width, int height)
    {
        Matrix3x2.Invert(WorldToScreen(width, height), out var inv);
        return Vector2.Transform(screen, inv);
    }

    /// <summary>The view's width in world units for a screen of the given size.</summary>
    public float ViewWidth(int width, int height) => 2f * ViewHalfHeight(width, height) * width / Math.Max(1, height);
}

/// <summary>Draws the active scene onto a canvas: the world (through the camera), then the UI.</summary>
public sealed class SceneRenderer
{
    readonly List<(Renderer2D R, int Index)> _world = new();
    readonly List<Widget> _worldWidgets = new();
    readonly List<UiCanvas> _canvases = new();

    public Color ClearColor { get; private set; } = Color.Black;

    public void Draw(GameContext game, ICanvas canvas)
    {
        var scene = game.ActiveScene;
        if (scene == null) return;
        int w = game.Screen.Width, h = game.Screen.Height;
        var drawn = scene.Drawn;
        _world.Clear(); _canvases.Clear(); _worldWidgets.Clear();
        Camera cam = null;
        for (int i = 0; i < drawn.Count; i++)
        {
            var c = drawn[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is Renderer2D r) _world.Add((r, i));
            else if (c is Camera cm) { if (cam == null) cam = cm; }
            else if (c is Widget wd && wd.IsWorldSpace) _worldWidgets.Add(wd);
        }
        var canvases = scene.Canvases;
        for (int i = 0; i < canvases.Count; i++) if (canvases[i].IsActiveAndEnabled) _canvases.Add(canvases[i]);
        ClearColor = cam?.Background ?? Color.Black;
        // Stable sort by sorting order, then scene order.
        _world.Sort(static (a, b) => a.R.SortingOrder != b.R.SortingOrder ? a.R.SortingOrder.CompareTo(b.R.SortingOrder) : a.Index.CompareTo(b.Index));
        var view = cam != null ? cam.WorldToScreen(w, h) : Matrix3x2.CreateScale(h / 10f, -h / 10f) * Matrix3x2.CreateTranslation(w / 2f, h / 2f);
        var parts = canvas as IPartCanvas;
        canvas.PushTransform(view);
        for (int i = 0; i < _world.Count; i++)
        {
            var r = _world[i].R;
            canvas.PushTransform(r.Object.WorldMatrix);
            parts?.BeginPart(r);
            try { r.Draw(canvas); }
            catch (Exception e) { game.ReportComponentFailure(r, "Draw", e); }
            finally { parts?.EndPart(); }
            canvas.PopTransform();
        }
        for (int i = 0; i < _worldWidgets.Count; i++)
        {
            var wd = _worldWidgets[i];
            canvas.PushTransform(Matrix3x2.CreateTranslation(wd.Object.Position.X, wd.Object.Position.Y));
            parts?.BeginPart(wd);
            try { wd.DrawWorld(canvas); }
            catch (Exception e) { game.ReportComponentFailure(wd, "Draw", e); }
            finally { parts?.EndPart(); }
            canvas.PopTransform();
        }
        canvas.PopTransform();
        _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        for (int i = 0; i < _canvases.Count; i++) game.Ui.DrawCanvas(_canvases[i], canvas);
    }
}
