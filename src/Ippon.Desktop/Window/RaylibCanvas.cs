using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Ippon.Engine;
using Raylib_cs;
using EColor = Ippon.Engine.Color;
using RColor = Raylib_cs.Color;
using ERect = Ippon.Engine.Rect;

namespace Ippon.Desktop;

/// <summary>
/// The game's canvas on a Raylib window. Points go through the transform stack here in C#, then to
/// Raylib's shape functions or to rlgl triangles, so a mirrored or spun object draws exactly as its
/// volumes sit. Textures are uploaded once and again only when their version changes; text uses the
/// game's TrueType fonts, with the UTF-8 bytes of each text kept, so a steady frame allocates nothing.
/// "Top" (of a gradient, of a texture) is the edge that is higher on the screen.
/// </summary>
public sealed unsafe partial class RaylibCanvas : ICanvas, ISpriteImageCache, IDisposable
{
    readonly Matrix3x2[] _stack = new Matrix3x2[128];
    int _depth;
    Matrix3x2 _m = Matrix3x2.Identity;
    readonly Vector2[] _pts = new Vector2[1024];
    readonly FontSet _fonts;
    readonly GameLog _log;

    sealed class GpuTexture
    {
        public Texture2D Handle;
        public int Version;
        public long LastUsedFrame;
        public bool Smooth;
        /// <summary>Which upload this is: the driver may give a new texture the number of one let go.</summary>
        public int Serial;
    }
    readonly Dictionary<Texture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    readonly List<Texture> _evict = new();
    long _frame;

    sealed class TextEntry
    {
        public byte[] Utf8;          // zero-terminated
        public int[] Codepoints;
        public int MeasuredFont = -1;
        public float MeasuredPx;
        public float WidthPx;
    }
    const int MaxTextEntries = 4096;
    readonly Dictionary<string, TextEntry> _texts = new(StringComparer.Ordinal);
    string _lastText;
    TextEntry _lastEntry;

    // ---- still pictures kept as images ----
    int _imageSerial;

    sealed class KeptPicture
    {
        /// <summary>Which painting this is (a picture painted again may get the number of the image it replaces).</summary>
        public int Serial;
        public RenderTexture2D Target;
        public EColor Tint;
        public Vector2 Scale;
        public Rect Bounds;
        /// <summary>The whole picture, of which the image may hold only the part on and around the screen.</summary>
        public Rect Whole;
        public long LastUsedFrame;
    }
    /// <summary>Largest side of a kept picture; a bigger one is painted every frame instead.</summary>
    public const int MaxKeptSide = 4096;
    readonly Dictionary<Sprite, KeptPicture> _kept = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Sprite, Rect> _keptBounds = new(ReferenceEqualityComparer.Instance);
    readonly List<Sprite> _keptEvict = new();
    readonly BoundsCanvas _measure = new();
    bool _keeping;

    /// <summary>Keeps the still full-view pictures (sceneries, stage and hall backgrounds, the map) as images.</summary>
    public bool KeepStillPictures { get; set; } = true;
    /// <summary>
    /// Flat panels laid one over another (a shadow, a lower half, a face, a dimmed screen under a
    /// dialog) are drawn once where they overlap, in the colour they make together.
    /// </summary>
    public bool LayerFlatShapes { get; set; } = true;
    /// <summary>
    /// Texels per screen pixel across a kept picture: 2 smooths its edges as a multisampled window
    /// smooths the rest, 1 paints it as it would be drawn straight to the screen.
    /// </summary>
    public int KeptTexelsPerPixel { get; set; } = 2;
    public int KeptPictureCount => _kept.Count;
    /// <summary>How many times a kept picture was painted (once per picture and screen size when all goes well).</summary>
    public long KeptRepaints { get; private set; }

    /// <summary>The draw calls of the last frame, as Raylib's batcher makes them.</summary>
    public DrawCallCounter DrawCalls { get; } = new();

    public RaylibCanvas(FontSet fonts, GameLog log)
    {
        _fonts = fonts;
        _log = log;
    }

    /// <summary>Textures currently on the GPU (for tests of the upload cache and for the figures).</summary>
    public int UploadedTextureCount => _textures.Count;
    public long TextureUploads { get; private set; }

    /// <summary>Call once per drawn frame before drawing: resets the transform and retires unused textures.</summary>
    public void BeginFrame()
    {
        _frame++;
        // Read every frame: the fonts may fall back to the built-in one, and the shapes texture with them.
        {
            var shapes = Raylib.GetShapesTexture();
            var patch = Raylib.GetShapesTextureRectangle();
            DrawCalls.DefaultTexture = Rlgl.GetTextureIdDefault(); DrawCalls.ShapesTexture = shapes.Id;
            if (shapes.Width > 0 && shapes.Height > 0)
                _shapesTexel = new Vector2((patch.X + patch.Width / 2) / shapes.Width, (patch.Y + patch.Height / 2) / shapes.Height);
        }
        DrawCalls.BeginFrame();
        ResetCornerState();
        BeginRecording();
        _heldCount = 0;
        _roundHeld = false;
        _depth = 0;
        _m = Matrix3x2.Identity;
        if (_frame % 600 == 0) { EvictUnused(600); EvictKept(600); }
    }

    void EvictKept(long frames)
    {
        _keptEvict.Clear();
        foreach (var kv in _kept)
            if (_frame - kv.Value.LastUsedFrame > frames) _keptEvict.Add(kv.Key);
        foreach (var s in _keptEvict)
        {
            Raylib.UnloadRenderTexture(_kept[s].Target);
            _kept.Remove(s);
        }
        _keptEvict.Clear();
        foreach (var kv in _composites)
            if (_frame - kv.Value.Picture.LastUsedFrame > frames) _keptEvict.Add(kv.Key);
        foreach (var s in _keptEvict)
        {
            Raylib.UnloadRenderTexture(_composites[s].Picture.Target);
            _composites.Remove(s);
        }
    }

    /// <summary>
    /// The game's full-view pictures are built once and paint the same for the same tint: they are
    /// named under these folders of the content.
    /// </summary>
    public static bool IsStillPicture(Sprite s) =>
        s?.Painter != null && s.Name != null &&
        (s.Name.StartsWith("Scenery/", StringComparison.Ordinal) || s.Name.StartsWith("Backgrounds/", StringComparison.Ordinal) || s.Name.StartsWith("Map/", StringComparison.Ordinal));

    /// <summary>
    /// Draws a still picture from an image painted once (at up to twice the screen's resolution, so its
    /// edges stay smooth), instead of hundreds of shapes every frame. The image is painted again when the
    /// picture's size on the screen or its tint changes.
    /// </summary>
    public bool TryDrawKept(Sprite sprite, EColor tint)
    {
        if (!KeepStillPictures || _keeping || !IsStillPicture(sprite) || !AxisAligned) return false;
        var scale = new Vector2(MathF.Abs(_m.M11), MathF.Abs(_m.M22));
        if (!(scale.X > 0.01f) || !(scale.Y > 0.01f)) return false;
        // Drawn when the next thing that is not a still picture comes (or the frame ends), so that
        // still pictures drawn one over the other become one image and one quad.
        FlushHeld();
        if (_pendingCount == _pending.Length) FlushPictures();
        _pending[_pendingCount++] = new PendingPicture(sprite, tint, _m, scale);
        return true;
    }

    readonly record struct PendingPicture(Sprite Sprite, EColor Tint, Matrix3x2 M, Vector2 Scale);
    readonly PendingPicture[] _pending = new PendingPicture[4];
    int _pendingCount;

    /// <summary>Draws the still pictures waiting to be drawn: one alone as its own image, several as one image made of them all.</summary>
    void FlushKept()
    {
        FlushHeld();
        FlushPictures();
    }

    void FlushPictures()
    {
        FlushRound();
        if (_pendingCount == 0 || _keeping) return;
        int n = _pendingCount;
        _pendingCount = 0;
        var saved = _m;
        try
        {
            if (n > 1 && SameScale(n) && DrawComposite(n)) return;
            for (int i = 0; i < n; i++)
            {
                _m = _pending[i].M;
                if (!DrawSingle(_pending[i].Sprite, _pending[i].Tint, _pending[i].Scale)) _pending[i].Sprite.Painter(this, _pending[i].Tint);
            }
        }
        finally { _m = saved; }
    }

    bool SameScale(int n)
    {
        for (int i = 1; i < n; i++) if (Vector2.Distance(_pending[i].Scale, _pending[0].Scale) > _pending[0].Scale.X * 1e-3f) return false;
        return true;
    }

    /// <summary>Call once per drawn frame after drawing, before the frame is shown.</summary>
    public void EndFrame()
    {
        EndRecording();
        FinishRecording();
    }

    /// <summary>
    /// The frame's shapes are all in: with the still screen on, nothing has yet been drawn to the
    /// screen (only pictures into their own images), so the frame before this one may still be on its
    /// way to the screen. <see cref="FinishFrame"/> then draws it, after that frame is shown.
    /// </summary>
    public void EndRecording()
    {
        FlushKept();
        SortOutRecording();
    }

    /// <summary>
    /// Whether a frame is drawn only once it is all recorded (see <see cref="EndRecording"/>). Such a
    /// frame also clears the screen itself, and only when the still screen does not cover it: a
    /// cleared screen costs the renderer a pass over every pixel.
    /// </summary>
    public bool DrawsAtEnd => KeepStillScreen;

    /// <summary>Draws what <see cref="EndRecording"/> left (the frame to the screen), or nothing.</summary>
    public void FinishFrame()
    {
        // Pictures painted while recording leave Raylib's corner colour as they like.
        ResetCornerState();
        DrawRecording();
    }

    bool DrawSingle(Sprite sprite, EColor tint, Vector2 scale)
    {
        if (!_kept.TryGetValue(sprite, out var k) || k.Tint != tint || Vector2.Distance(k.Scale, scale) > scale.X * 1e-3f || !Covers(k))
        {
            k = Keep(sprite, tint, scale, k);
            if (k == null) return false;
        }
        k.LastUsedFrame = _frame;
        DrawKept(k);
        return true;
    }
    KeptPicture Keep(Sprite sprite, EColor tint, Vector2 scale, KeptPicture old)
    {
        var b = LocalBounds(sprite, tint, scale);
        if (old != null) { Raylib.UnloadRenderTexture(old.Target); _kept.Remove(sprite); }
        var kept = PaintKept(b, scale, new[] { sprite }, new[] { tint }, new[] { Matrix3x2.Identity }, old == null ? $"Picture \"{sprite.Name}\"" : null);
        if (kept != null) _kept[sprite] = kept;
        return kept;
    }

    /// <summary>Where a still picture paints, in its own units, with a margin of whole pixels.</summary>
    Rect LocalBounds(Sprite sprite, EColor tint, Vector2 scale)
    {
        if (_keptBounds.TryGetValue(sprite, out var b)) return b;
        _measure.Reset(MathF.Sqrt(scale.X * scale.Y));
        sprite.Painter(_measure, tint);
        // Whole pixels around it, so the edge of the image never cuts a shape.
        b = _measure.Bounds.Inflate(2f / MathF.Min(scale.X, scale.Y));
        _keptBounds[sprite] = b;
        return b;
    }

    /// <summary>
    /// Paints pictures, in order, into one image covering <paramref name="b"/> (in the units of the
    /// current transform, under which the image is then drawn); each picture is placed by its matrix
    /// into those units.
    /// </summary>
    KeptPicture PaintKept(Rect b, Vector2 scale, Sprite[] sprites, EColor[] tints, Matrix3x2[] placed, string logName)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (b.Width <= 0 || b.Height <= 0) return null;
        // The image covers whole screen pixels, one texel (or two) per pixel, so drawing it samples
        // texel centres: as sharp as painting straight to the screen.
        var p0 = T(b.Min); var p1 = T(new Vector2(b.XMax, b.YMax));
        float sx0 = MathF.Floor(MathF.Min(p0.X, p1.X)), sx1 = MathF.Ceiling(MathF.Max(p0.X, p1.X));
        float sy0 = MathF.Floor(MathF.Min(p0.Y, p1.Y)), sy1 = MathF.Ceiling(MathF.Max(p0.Y, p1.Y));
        if (!Matrix3x2.Invert(_m, out var inverse)) return null;
        {
            var w0 = Vector2.Transform(new Vector2(sx0, sy0), inverse); var w1 = Vector2.Transform(new Vector2(sx1, sy1), inverse);
            b = new Rect(MathF.Min(w0.X, w1.X), MathF.Min(w0.Y, w1.Y), MathF.Abs(w1.X - w0.X), MathF.Abs(w1.Y - w0.Y));
        }
        var whole = b;
        // Finer where the whole picture fits so: decided before the crop below, which leaves the look alone.
        int super = Math.Max(1, KeptTexelsPerPixel);
        while (super > 1 && ((sx1 - sx0) * super > MaxKeptSide || (sy1 - sy0) * super > MaxKeptSide)) super--;
        // A picture wider than the screen (a scenery under a narrow window) is painted only where
        // the screen shows it, and a margin round that for the view's shake.
        var (screenW, screenH) = ScreenExtent();
        float margin = MathF.Ceiling(MathF.Max(screenW, screenH) / 32);
        sx0 = MathF.Max(sx0, -margin); sy0 = MathF.Max(sy0, -margin);
        sx1 = MathF.Min(sx1, screenW + margin); sy1 = MathF.Min(sy1, screenH + margin);
        if (!(sx1 > sx0) || !(sy1 > sy0)) return null;
        var l0 = Vector2.Transform(new Vector2(sx0, sy0), inverse); var l1 = Vector2.Transform(new Vector2(sx1, sy1), inverse);
        b = new Rect(MathF.Min(l0.X, l1.X), MathF.Min(l0.Y, l1.Y), MathF.Abs(l1.X - l0.X), MathF.Abs(l1.Y - l0.Y));
        float w = sx1 - sx0, h = sy1 - sy0;
        if (w > MaxKeptSide || h > MaxKeptSide) return null;
        int tw = (int)w * super, th = (int)h * super;
        var target = LoadColorTarget(tw, th);
        if (target.Id == 0 || target.Texture.Id == 0) return null;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);

        DrawCalls.Flush();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        // Painted over a transparent image, colours come out premultiplied by their cover and the
        // cover adds up right; they are turned back to straight alpha below.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var savedM = _m;
        int savedDepth = _depth;
        var toImage = Matrix3x2.CreateTranslation(-b.X, -b.YMax) * Matrix3x2.CreateScale(scale.X * super, -scale.Y * super);
        _keeping = true;
        try
        {
            for (int i = 0; i < sprites.Length; i++)
            {
                _m = placed[i] * toImage;
                sprites[i].Painter(this, tints[i]);
            }
        }
        finally
        {
            _keeping = false;
            _m = savedM;
            _depth = savedDepth;
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            DrawCalls.Flush();
        }
        long painted = System.Diagnostics.Stopwatch.GetTimestamp();
        ResetCornerState();
        Unpremultiply(target);
        KeptRepaints++;
        if (logName != null) _log.Line($"{logName} kept as a {tw}x{th} image in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms (painting {System.Diagnostics.Stopwatch.GetElapsedTime(started, painted).TotalMilliseconds:0} ms)");
        return new KeptPicture { Target = target, Tint = tints[0], Scale = scale, Bounds = b, Whole = whole, Serial = ++_imageSerial };
    }

    /// <summary>
    /// Whether the image holds all of the picture the screen shows under the current transform (a
    /// shake larger than the margin, or a wider window, needs a new one).
    /// </summary>
    bool Covers(KeptPicture k)
    {
        if (k.Whole.Width == k.Bounds.Width && k.Whole.Height == k.Bounds.Height) return true;
        var (screenW, screenH) = ScreenExtent();
        var (n0, n1) = OnScreen(k.Whole);
        var (h0, h1) = OnScreen(k.Bounds);
        n0 = Vector2.Max(n0, Vector2.Zero); n1 = Vector2.Min(n1, new Vector2(screenW, screenH));
        if (!(n1.X > n0.X) || !(n1.Y > n0.Y)) return true;
        const float slack = 0.01f;
        return n0.X >= h0.X - slack && n0.Y >= h0.Y - slack && n1.X <= h1.X + slack && n1.Y <= h1.Y + slack;
    }

    /// <summary>The screen in drawing units; the larger of the window's two sizes where its pixels are not its units, so no crop falls short.</summary>
    static (float W, float H) ScreenExtent() =>
        (Math.Max(1, Math.Max(Raylib.GetScreenWidth(), Raylib.GetRenderWidth())), Math.Max(1, Math.Max(Raylib.GetScreenHeight(), Raylib.GetRenderHeight())));

    (Vector2 Min, Vector2 Max) OnScreen(Rect r)
    {
        var a = T(r.Min); var z = T(new Vector2(r.XMax, r.YMax));
        return (Vector2.Min(a, z), Vector2.Max(a, z));
    }

    /// <summary>Still pictures drawn one over the other, kept as one image: by the first of them.</summary>
    sealed class CompositePicture
    {
        public KeptPicture Picture;
        public Sprite[] Sprites;
        public EColor[] Tints;
        public Matrix3x2[] Placed;
    }
    readonly Dictionary<Sprite, CompositePicture> _composites = new(ReferenceEqualityComparer.Instance);
    public int CompositePictureCount => _composites.Count;

    bool DrawComposite(int n)
    {
        var first = _pending[0];
        if (!Matrix3x2.Invert(first.M, out var toFirst)) return false;
        _composites.TryGetValue(first.Sprite, out var c);
        bool same = c != null && c.Sprites.Length == n && Vector2.Distance(c.Picture.Scale, first.Scale) <= first.Scale.X * 1e-3f && Covers(c.Picture);
        for (int i = 0; same && i < n; i++)
            same = c.Sprites[i] == _pending[i].Sprite && c.Tints[i] == _pending[i].Tint && Near(c.Placed[i], _pending[i].M * toFirst);
        if (!same)
        {
            if (c != null) { Raylib.UnloadRenderTexture(c.Picture.Target); _composites.Remove(first.Sprite); }
            c = MakeComposite(n, toFirst);
            if (c == null) return false;
            _composites[first.Sprite] = c;
        }
        c.Picture.LastUsedFrame = _frame;
        _m = first.M;
        DrawKept(c.Picture);
        return true;
    }

    CompositePicture MakeComposite(int n, Matrix3x2 toFirst)
    {
        var sprites = new Sprite[n]; var tints = new EColor[n]; var placed = new Matrix3x2[n];
        Rect union = default;
        for (int i = 0; i < n; i++)
        {
            var p = _pending[i];
            sprites[i] = p.Sprite; tints[i] = p.Tint; placed[i] = p.M * toFirst;
            var b = LocalBounds(p.Sprite, p.Tint, p.Scale);
            var a = Vector2.Transform(b.Min, placed[i]); var z = Vector2.Transform(new Vector2(b.XMax, b.YMax), placed[i]);
            var r = new Rect(MathF.Min(a.X, z.X), MathF.Min(a.Y, z.Y), MathF.Abs(z.X - a.X), MathF.Abs(z.Y - a.Y));
            union = i == 0 ? r : Union(union, r);
        }
        _m = _pending[0].M;
        var name = string.Join(" + ", sprites.Select(s => s.Name));
        var kept = PaintKept(union, _pending[0].Scale, sprites, tints, placed, $"Pictures \"{name}\"");
        return kept == null ? null : new CompositePicture { Picture = kept, Sprites = sprites, Tints = tints, Placed = placed };
    }

    static Rect Union(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rect(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
    }

    static bool Near(in Matrix3x2 a, in Matrix3x2 b) =>
        MathF.Abs(a.M11 - b.M11) < 1e-4f && MathF.Abs(a.M12 - b.M12) < 1e-4f && MathF.Abs(a.M21 - b.M21) < 1e-4f
        && MathF.Abs(a.M22 - b.M22) < 1e-4f && MathF.Abs(a.M31 - b.M31) < 1e-3f && MathF.Abs(a.M32 - b.M32) < 1e-3f;

    /// <summary>
    /// A render target with a colour image only: flat pictures need no depth buffer (Raylib's own
    /// render textures carry one as big as the image).
    /// </summary>
    static RenderTexture2D LoadColorTarget(int width, int height)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (t.Id == 0) return t;
        Rlgl.EnableFramebuffer(t.Id);
        t.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(t.Id, t.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(t.Id);
        Rlgl.DisableFramebuffer();
        if (!complete || t.Texture.Id == 0) { Raylib.UnloadRenderTexture(t); return default; }
        return t;
    }

    /// <summary>
    /// Back to straight alpha, so the image is drawn with the ordinary blending of everything else:
    /// a change of blend mode would cost a flush of the whole batch every frame. The image is read
    /// back and written again a band of rows at a time, so no copy of the whole picture is made.
    /// </summary>
    static void Unpremultiply(RenderTexture2D target)
    {
        var texture = target.Texture;
        int w = texture.Width, h = texture.Height;
        int bandRows = Math.Clamp(UnpremultiplyBandBytes / Math.Max(1, w * 4), 1, h);
        var band = (byte*)NativeMemory.Alloc((nuint)(w * bandRows), 4);
        try
        {
            for (int y = 0; y < h; y += bandRows)
            {
                int rows = Math.Min(bandRows, h - y);
                Rlgl.EnableFramebuffer(target.Id);
                bool read = GlPixels.TryReadRows(y, w, rows, band);
                Rlgl.DisableFramebuffer();
                if (!read) { UnpremultiplyWhole(texture); return; }
                UnpremultiplyPixels(band, w * rows);
                Raylib.UpdateTextureRec(texture, new Rectangle(0, y, w, rows), band);
            }
        }
        finally { NativeMemory.Free(band); }
    }

    const int UnpremultiplyBandBytes = 512 * 1024;

    /// <summary>The same, through a copy of the whole image (where the GL library cannot be asked for rows).</summary>
    static void UnpremultiplyWhole(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8) return;
            UnpremultiplyPixels((byte*)image.Data, image.Width * image.Height);
            Raylib.UpdateTexture(texture, image.Data);
        }
        finally { Raylib.UnloadImage(image); }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs once per picture: no time to warm up
    static void UnpremultiplyPixels(byte* px, int n)
    {
        for (int i = 0; i < n; i++, px += 4)
        {
            int a = px[3];
            if (a == 0 || a == 255) continue;
            px[0] = (byte)Math.Min(255, (px[0] * 255 + a / 2) / a);
            px[1] = (byte)Math.Min(255, (px[1] * 255 + a / 2) / a);
            px[2] = (byte)Math.Min(255, (px[2] * 255 + a / 2) / a);
        }
    }

    void DrawKept(KeptPicture k)
    {
        var b = k.Bounds;
        var tl = T(new Vector2(b.X, b.YMax)); var bl = T(b.Min);
        var br = T(new Vector2(b.XMax, b.Y)); var tr = T(new Vector2(b.XMax, b.YMax));
        var white = new RColor(255, 255, 255, 255);
        // A render target's rows run bottom to top: v = 1 is the top of the picture.
        _emittingKept = true;
        _stamp = k.Serial;
        Emit(k.Target.Texture.Id, new Vtx(tl, 0, 1, white), new Vtx(bl, 0, 0, white), new Vtx(br, 1, 0, white), new Vtx(tr, 1, 1, white));
        _emittingKept = false;
        _stamp = 0;
    }

    void EvictUnused(long frames)
    {
        _evict.Clear();
        foreach (var kv in _textures)
            if (_frame - kv.Value.LastUsedFrame > frames) _evict.Add(kv.Key);
        foreach (var t in _evict)
        {
            Raylib.UnloadTexture(_textures[t].Handle);
            _textures.Remove(t);
        }
    }


    // ---------------- transform ----------------

    public void PushTransform(in Matrix3x2 m)
    {
        if (_depth >= _stack.Length) throw new InvalidOperationException("The canvas transform stack is full (a PopTransform is missing).");
        _stack[_depth++] = _m;
        _m = m * _m;
    }

    public void PopTransform()
    {
        if (_depth > 0) _m = _stack[--_depth];
    }

    public float PixelScale => MathF.Sqrt(MathF.Abs(_m.GetDeterminant()));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    Vector2 T(Vector2 p) => new(p.X * _m.M11 + p.Y * _m.M21 + _m.M31, p.X * _m.M12 + p.Y * _m.M22 + _m.M32);

    bool AxisAligned => _m.M12 == 0 && _m.M21 == 0;
    /// <summary>Local +y points down the screen (UI space) rather than up (world space).</summary>
    bool YDown => _m.M22 > 0 || (_m.M22 == 0 && _m.M21 > 0);
    /// <summary>Uniform scale with rotation or mirror: circles stay circles.</summary>
    bool Conformal
    {
        get
        {
            float ax = _m.M11 * _m.M11 + _m.M12 * _m.M12, ay = _m.M21 * _m.M21 + _m.M22 * _m.M22;
            float dot = _m.M11 * _m.M21 + _m.M12 * _m.M22;
            return MathF.Abs(ax - ay) <= 1e-4f * MathF.Max(ax, ay) && MathF.Abs(dot) <= 1e-4f * MathF.Max(ax, ay);
        }
    }
    float XScale => MathF.Sqrt(_m.M11 * _m.M11 + _m.M12 * _m.M12);
    float YScale => MathF.Sqrt(_m.M21 * _m.M21 + _m.M22 * _m.M22);

    static RColor C(EColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    static bool Invisible(EColor c) => c.A <= 0.002f;

    Rectangle ScreenRect(ERect r)
    {
        var a = T(new Vector2(r.X, r.Y));
        var b = T(new Vector2(r.XMax, r.YMax));
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rectangle(x0, y0, MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// How finely round edges are cut: a circle of r pixels gets this many sides times the root of r,
    /// which keeps every side within the same distance of the true curve at any size (5: a fifth of
    /// a pixel). Without multisampling an edge steps by whole pixels anyway, and half a pixel (3.2)
    /// looks the same with a third fewer triangles for the processor to set up.
    /// </summary>
    public float RoundSidesPerRootPixel { get; set; } = 5f;

    int Segments(float radiusPx, float sweepDeg = 360f)
    {
        int n = (int)(MathF.Sqrt(MathF.Max(radiusPx, 0.5f)) * RoundSidesPerRootPixel * sweepDeg / 360f);
        int min = Math.Max(3, (int)(10 * sweepDeg / 360f));
        return Math.Clamp(n, min, 128);
    }

    // ---------------- rlgl helpers ----------------


    /// <summary>A convex polygon already in screen space (the first <paramref name="n"/> points of the buffer).</summary>
    void FanScreen(int n, RColor c) => FanScreen(_pts.AsSpan(0, n), c);

    void FanScreen(ReadOnlySpan<Vector2> pts, RColor c) => ConvexScreen(pts, c);

    /// <summary>
    /// Shapes are drawn as quads with the shapes texture, like Raylib's own rectangles, circles,
    /// text and pictures: a frame then breaks its batch only where the texture changes. A triangle is
    /// a quad whose last corner repeats its third.
    /// </summary>
    Vector2 _shapesTexel = new(0.5f, 0.5f);

    /// <summary>A line as Raylib draws it (the same two triangles), as one quad.</summary>
    void LineScreen(Vector2 a, Vector2 b, float thickness, RColor c)
    {
        var delta = b - a;
        float length = delta.Length();
        if (!(length > 0) || !(thickness > 0)) return;
        float scale = thickness / (2 * length);
        var radius = new Vector2(-delta.Y * scale, delta.X * scale);
        ShapeQuad(b - radius, a - radius, a + radius, b + radius, c);
    }

    void TriScreen(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        ShapeQuad(a, b, c, c, col);
    }

    void QuadScreen(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor ca, RColor cb, RColor cc, RColor cd)
    {
        ShapeQuad(a, b, c, d, ca, cb, cc, cd);
    }

    /// <summary>Points of an ellipse arc in local space, transformed into the buffer from index <paramref name="at"/>.</summary>
    int Arc(int at, Vector2 center, float rx, float ry, float startDeg, float endDeg, int segments)
    {
        for (int i = 0; i <= segments && at < _pts.Length; i++)
        {
            float a = (startDeg + (endDeg - startDeg) * i / segments) * MathUtil.Deg2Rad;
            _pts[at++] = T(new Vector2(center.X + MathF.Cos(a) * rx, center.Y + MathF.Sin(a) * ry));
        }
        return at;
    }

    int RoundedRectPoints(ERect r, float radius)
    {
        float rad = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);
        int seg = Math.Clamp(Segments(rad * PixelScale, 90), 2, 24);
        int n = 0;
        n = Arc(n, new Vector2(r.XMax - rad, r.YMax - rad), rad, rad, 0, 90, seg);
        n = Arc(n, new Vector2(r.X + rad, r.YMax - rad), rad, rad, 90, 180, seg);
        n = Arc(n, new Vector2(r.X + rad, r.Y + rad), rad, rad, 180, 270, seg);
        n = Arc(n, new Vector2(r.XMax - rad, r.Y + rad), rad, rad, 270, 360, seg);
        return n;
    }

    /// <summary>A rectangle's outline inside its edge, as Raylib draws it: four bands that do not overlap.</summary>
    void RectLinesScreen(Rectangle rec, float thick, RColor c)
    {
        if (thick > rec.Width || thick > rec.Height) thick = rec.Width > rec.Height ? rec.Height / 2 : rec.Width / 2;
        Band(rec.X, rec.Y, rec.Width, thick, c);
        Band(rec.X, rec.Y + rec.Height - thick, rec.Width, thick, c);
        Band(rec.X, rec.Y + thick, thick, rec.Height - thick * 2, c);
        Band(rec.X + rec.Width - thick, rec.Y + thick, thick, rec.Height - thick * 2, c);
    }

    void Band(float x, float y, float w, float h, RColor c)
    {
        if (!(w > 0) || !(h > 0)) return;
        ShapeQuad(new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y), c);
    }

    void OutlineScreen(int n, float thicknessPx, RColor c)
    {
        if (n < 2) return;
        for (int i = 0; i < n; i++)
        {
            var a = _pts[i];
            var b = _pts[(i + 1) % n];
            LineScreen(a, b, thicknessPx, c);
        }
    }

    // ---------------- shapes ----------------

    public void FillRect(ERect r, EColor c)
    {
        FlushPictures();
        if (Invisible(c)) return;
        var col = C(c);
        if (AxisAligned && !_keeping && r.Width > 0 && r.Height > 0)
        {
            _pts[0] = T(r.Min); _pts[1] = T(new Vector2(r.XMax, r.Y)); _pts[2] = T(new Vector2(r.XMax, r.YMax)); _pts[3] = T(new Vector2(r.X, r.YMax));
            Layer(4, col, ScreenBox(r));
            return;
        }
        FlushHeld();
        QuadScreen(T(r.Min), T(new Vector2(r.XMax, r.Y)), T(new Vector2(r.XMax, r.YMax)), T(new Vector2(r.X, r.YMax)), col, col, col, col);
    }

    public void FillRectGradient(ERect r, EColor top, EColor bottom)
    {
        FlushKept();
        if (Invisible(top) && Invisible(bottom)) return;
        // Local Y is the top edge in UI space (y down) and the bottom edge in world space (y up).
        var atY = YDown ? C(top) : C(bottom);
        var atYMax = YDown ? C(bottom) : C(top);
        QuadScreen(T(r.Min), T(new Vector2(r.XMax, r.Y)), T(new Vector2(r.XMax, r.YMax)), T(new Vector2(r.X, r.YMax)), atY, atY, atYMax, atYMax);
    }

    public void FillRoundedRect(ERect r, float radius, EColor c)
    {
        FlushPictures();
        if (Invisible(c) || r.Width <= 0 || r.Height <= 0) return;
        if (radius <= 0) { FillRect(r, c); return; }
        int n = RoundedRectPoints(r, radius);
        var col = C(c);
        if (_keeping || !AxisAligned) { FlushHeld(); FanScreen(n, col); return; }
        Layer(n, col, SolidMiddle(r, radius));
    }

    /// <summary>
    /// A flat shape (the first <paramref name="n"/> points of the buffer, in screen space, with a
    /// rectangle it covers wholly) laid over the shape held before it. Where an opaque one covers
    /// the held one, the held one is drawn only around it; where a translucent one overlaps it, the
    /// overlap is drawn once in the colour the two make together. The new shape is then held itself
    /// when it is whole, so panels stacked on panels (shadow, lower half, face) cost one layer.
    /// </summary>
    void Layer(int n, RColor col, Box middle)
    {
        if (!LayerFlatShapes) { FlushHeld(); FanScreen(n, col); return; }
        if (_heldCount > 0)
        {
            if (col.A == 255) DrawHeldOutside(middle);
            else
            {
                var overlap = middle.Intersect(_heldMiddle);
                if (overlap.IsEmpty) FlushHeld();
                else
                {
                    var below = _heldColor;
                    DrawHeldOutside(overlap);
                    FanOutside(_pts.AsSpan(0, n), overlap, col);
                    _pts[0] = new Vector2(overlap.X0, overlap.Y0); _pts[1] = new Vector2(overlap.X1, overlap.Y0);
                    _pts[2] = new Vector2(overlap.X1, overlap.Y1); _pts[3] = new Vector2(overlap.X0, overlap.Y1);
                    FanScreen(4, Over(col, below));
                    return;
                }
            }
        }
        if (n > _held.Length) { FanScreen(n, col); return; }
        _pts.AsSpan(0, n).CopyTo(_held);
        _heldCount = n;
        _heldColor = col;
        _heldMiddle = middle;
    }

    /// <summary>One colour drawn over another as the blending would lay them, as a single colour.</summary>
    static RColor Over(RColor top, RColor below)
    {
        float ta = top.A / 255f, ba = below.A / 255f;
        float a = 1 - (1 - ta) * (1 - ba);
        if (a <= 0) return new RColor(0, 0, 0, 0);
        byte Mix(byte t, byte b) => (byte)Math.Clamp((t * ta + b * ba * (1 - ta)) / a + 0.5f, 0, 255);
        return new RColor(Mix(top.R, below.R), Mix(top.G, below.G), Mix(top.B, below.B), (byte)Math.Clamp(a * 255f + 0.5f, 0, 255));
    }

    // ---- a flat shape held back until the next drawing shows whether another covers it ----
    readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public bool IsEmpty => !(X1 > X0) || !(Y1 > Y0);
        public Box Intersect(Box o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
    }
    readonly Vector2[] _held = new Vector2[128];
    int _heldCount;
    RColor _heldColor;
    Box _heldMiddle;

    readonly Vector2[] _clipA = new Vector2[144], _clipB = new Vector2[144];

    void FlushHeld()
    {
        FlushRound();
        if (_heldCount == 0) return;
        int n = _heldCount;
        _heldCount = 0;
        FanScreen(_held.AsSpan(0, n), _heldColor);
    }

    /// <summary>
    /// The largest screen rectangle inside a rounded rectangle: its full width less the corners'
    /// rows, or its full height less the corners' columns.
    /// </summary>
    Box SolidMiddle(ERect r, float radius)
    {
        float rad = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);
        var inner = r.Width * (r.Height - 2 * rad) >= (r.Width - 2 * rad) * r.Height
            ? new ERect(r.X, r.Y + rad, r.Width, r.Height - 2 * rad)
            : new ERect(r.X + rad, r.Y, r.Width - 2 * rad, r.Height);
        return ScreenBox(inner);
    }

    Box ScreenBox(ERect r)
    {
        var a = T(r.Min); var b = T(new Vector2(r.XMax, r.YMax));
        return new Box(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// Draws the held shape less a screen rectangle, as up to four convex pieces cut along the
    /// rectangle's lines (above, below, left, right of it), so every pixel is still drawn once.
    /// </summary>
    void DrawHeldOutside(Box hole)
    {
        int n = _heldCount;
        _heldCount = 0;
        FanOutside(_held.AsSpan(0, n), hole, _heldColor);
    }

    /// <summary>A convex screen polygon less a rectangle, as up to four convex pieces.</summary>
    void FanOutside(ReadOnlySpan<Vector2> shape, Box hole, RColor colour)
    {
        if (hole.IsEmpty) { FanScreen(shape, colour); return; }
        int k = Clip(shape, _clipA, 1, hole.Y0, true);                 // above
        FanScreen(_clipA.AsSpan(0, k), colour);
        k = Clip(shape, _clipA, 1, hole.Y1, false);                    // below
        FanScreen(_clipA.AsSpan(0, k), colour);
        int band = Clip(shape, _clipB, 1, hole.Y0, false);             // the rows beside the hole
        band = Clip(_clipB.AsSpan(0, band), _clipA, 1, hole.Y1, true);
        k = Clip(_clipA.AsSpan(0, band), _clipB, 0, hole.X0, true);   // left
        FanScreen(_clipB.AsSpan(0, k), colour);
        k = Clip(_clipA.AsSpan(0, band), _clipB, 0, hole.X1, false);  // right
        FanScreen(_clipB.AsSpan(0, k), colour);
    }

    /// <summary>A convex polygon cut by the line x (axis 0) or y (axis 1) = <paramref name="at"/>, keeping the side below it or above it.</summary>
    static int Clip(ReadOnlySpan<Vector2> src, Vector2[] dst, int axis, float at, bool keepBelow)
    {
        int m = 0;
        for (int i = 0; i < src.Length && m < dst.Length - 1; i++)
        {
            var p = src[i]; var q = src[(i + 1) % src.Length];
            float dp = (axis == 0 ? p.X : p.Y) - at, dq = (axis == 0 ? q.X : q.Y) - at;
            if (!keepBelow) { dp = -dp; dq = -dq; }
            bool pin = dp <= 0, qin = dq <= 0;
            if (pin) dst[m++] = p;
            if (pin != qin)
            {
                var x = Vector2.Lerp(p, q, dp / (dp - dq));
                if (axis == 0) x.X = at; else x.Y = at;
                dst[m++] = x;
            }
        }
        return m;
    }

    public void StrokeRect(ERect r, float thickness, EColor c)
    {
        FlushKept();
        if (Invisible(c) || thickness <= 0) return;
        if (AxisAligned) { RectLinesScreen(ScreenRect(r), thickness * PixelScale, C(c)); return; }
        _pts[0] = T(r.Min); _pts[1] = T(new Vector2(r.XMax, r.Y)); _pts[2] = T(new Vector2(r.XMax, r.YMax)); _pts[3] = T(new Vector2(r.X, r.YMax));
        OutlineScreen(4, thickness * PixelScale, C(c));
    }

    public void StrokeRoundedRect(ERect r, float radius, float thickness, EColor c)
    {
        FlushKept();
        if (Invisible(c) || thickness <= 0 || r.Width <= 0 || r.Height <= 0) return;
        if (radius <= 0) { StrokeRect(r, thickness, c); return; }
        // A ring between the outer and the inner outline, drawn as one strip so translucent edges do not double up.
        float t = thickness / 2;
        var outer = r.Inflate(t);
        var inner = r.Inflate(-t);
        if (inner.Width <= 0 || inner.Height <= 0) { FillRoundedRect(outer, radius + t, c); return; }
        int n = RoundedRectPoints(outer, radius + t);
        int m = RoundedRectPointsAt(n, inner, MathF.Max(0.01f, radius - t));
        if (m - n != n) { OutlineScreen(n, thickness * PixelScale, C(c)); return; }
        var col = C(c);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            ShapeQuad(_pts[i], _pts[j], _pts[n + j], _pts[n + i], col);
        }
    }

    int RoundedRectPointsAt(int at, ERect r, float radius)
    {
        // Same number of points per corner as the outer outline, so the strip pairs them one to one.
        float rad = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);
        int seg = (at / 4) - 1;
        if (seg < 1) return at;
        at = Arc(at, new Vector2(r.XMax - rad, r.YMax - rad), rad, rad, 0, 90, seg);
        at = Arc(at, new Vector2(r.X + rad, r.YMax - rad), rad, rad, 90, 180, seg);
        at = Arc(at, new Vector2(r.X + rad, r.Y + rad), rad, rad, 180, 270, seg);
        at = Arc(at, new Vector2(r.XMax - rad, r.Y + rad), rad, rad, 270, 360, seg);
        return at;
    }

    public void FillCircle(Vector2 center, float radius, EColor c)
    {
        if (Invisible(c) || radius <= 0) { FlushKept(); return; }
        Round(center, center, radius, c);
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, EColor c)
    {
        FlushKept();
        if (Invisible(c) || radius <= 0 || thickness <= 0) return;
        FillRing(center, MathF.Max(0, radius - thickness / 2), radius + thickness / 2, 0, 360, c);
    }

    public void FillEllipse(Vector2 center, float rx, float ry, EColor c)
    {
        FlushKept();
        if (Invisible(c) || rx <= 0 || ry <= 0) return;
        int seg = Segments(MathF.Max(rx * XScale, ry * YScale));
        int n = Arc(0, center, rx, ry, 0, 360, seg) - 1; // the last point repeats the first
        FanScreen(n, C(c));
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, EColor color)
    {
        FlushKept();
        if (Invisible(color)) return;
        TriScreen(T(a), T(b), T(c), C(color));
    }

    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, EColor color)
    {
        FlushKept();
        if (Invisible(color)) return;
        var col = C(color);
        QuadScreen(T(a), T(b), T(c), T(d), col, col, col, col);
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, EColor color)
    {
        FlushKept();
        if (Invisible(color) || points.Length < 3) return;
        int n = Math.Min(points.Length, _pts.Length);
        for (int i = 0; i < n; i++) _pts[i] = T(points[i]);
        FanScreen(n, C(color));
    }

    public void Line(Vector2 a, Vector2 b, float thickness, EColor color)
    {
        FlushKept();
        if (Invisible(color) || thickness <= 0) return;
        LineScreen(T(a), T(b), MathF.Max(1f, thickness * PixelScale), C(color));
    }

    public void Capsule(Vector2 a, Vector2 b, float radius, EColor color)
    {
        if (Invisible(color) || radius <= 0) { FlushKept(); return; }
        Round(a, b, radius, color);
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, EColor color)
    {
        FlushKept();
        if (Invisible(color) || outerRadius <= 0 || outerRadius <= innerRadius) return;
        float sweep = endDeg - startDeg;
        if (MathF.Abs(sweep) < 0.01f) return;
        if (MathF.Abs(sweep) > 360) endDeg = startDeg + 360 * MathF.Sign(sweep);
        int seg = Math.Min(Segments(outerRadius * PixelScale, MathF.Abs(endDeg - startDeg)), (_pts.Length / 2) - 2);
        int n = Arc(0, center, outerRadius, outerRadius, startDeg, endDeg, seg);
        Arc(n, center, innerRadius, innerRadius, startDeg, endDeg, seg);
        var col = C(color);
        for (int i = 0; i < seg; i++) ShapeQuad(_pts[i], _pts[i + 1], _pts[n + i + 1], _pts[n + i], col);
    }

    // ---------------- textures ----------------

    GpuTexture Upload(Texture t)
    {
        if (!_textures.TryGetValue(t, out var g))
        {
            g = new GpuTexture { Serial = ++_imageSerial };
            fixed (byte* p = t.Pixels)
            {
                var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                g.Handle = Raylib.LoadTextureFromImage(img);
            }
            g.Version = t.Version;
            g.Smooth = !t.Smooth;
            _textures[t] = g;
            TextureUploads++;
        }
        else if (g.Version != t.Version)
        {
            fixed (byte* p = t.Pixels) Raylib.UpdateTexture(g.Handle, p);
            g.Version = t.Version;
            TextureUploads++;
        }
        if (g.Smooth != t.Smooth)
        {
            Raylib.SetTextureFilter(g.Handle, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            g.Smooth = t.Smooth;
        }
        g.LastUsedFrame = _frame;
        return g;
    }

    public void DrawTexture(Texture texture, ERect source, ERect dest, EColor tint)
    {
        FlushKept();
        if (texture == null || Invisible(tint) || texture.Width <= 0 || texture.Height <= 0) return;
        if (texture.Pixels.Length < texture.Width * texture.Height * 4) return;
        var g = Upload(texture);
        if (g.Handle.Id == 0) return;
        float u0 = source.X / texture.Width, u1 = source.XMax / texture.Width;
        float v0 = source.Y / texture.Height, v1 = source.YMax / texture.Height;
        // The texture's top row goes to the edge that is higher on the screen.
        float vy = YDown ? v0 : v1, vyMax = YDown ? v1 : v0;
        var a = T(dest.Min); var b = T(new Vector2(dest.XMax, dest.Y));
        var c = T(new Vector2(dest.XMax, dest.YMax)); var d = T(new Vector2(dest.X, dest.YMax));
        var col = C(tint);
        _stamp = HashCode.Combine(g.Serial, g.Version);
        Emit(g.Handle.Id, new Vtx(a, u0, vy, col), new Vtx(d, u0, vyMax, col), new Vtx(c, u1, vyMax, col), new Vtx(b, u1, vy, col));
        _stamp = 0;
    }

    // ---------------- text ----------------

    TextEntry Entry(string text)
    {
        if (ReferenceEquals(text, _lastText)) return _lastEntry;
        if (!_texts.TryGetValue(text, out var e))
        {
            if (_texts.Count >= MaxTextEntries) _texts.Clear();
            int n = Encoding.UTF8.GetByteCount(text);
            var bytes = new byte[n + 1];
            Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
            e = new TextEntry { Utf8 = bytes };
            _texts[text] = e;
        }
        _lastText = text; _lastEntry = e;
        return e;
    }

    float WidthPx(TextEntry e, int fontIndex, Font font, float px)
    {
        if (e.MeasuredFont != fontIndex || e.MeasuredPx != px)
        {
            fixed (byte* p = e.Utf8) e.WidthPx = Raylib.MeasureTextEx(font, (sbyte*)p, px, _fonts.Spacing(px)).X;
            e.MeasuredFont = fontIndex; e.MeasuredPx = px;
        }
        return e.WidthPx;
    }

    public void DrawText(string text, Vector2 position, float size, EColor color, TextAlign align = TextAlign.Left, FontFace face = FontFace.Regular)
    {
        FlushKept();
        if (string.IsNullOrEmpty(text) || Invisible(color) || size <= 0) return;
        float px = size * YScale;
        if (px < 1f) return;
        var (font, index) = _fonts.Pick(face, px);
        var e = Entry(text);
        var p = T(position);
        if (align != TextAlign.Left)
        {
            float w = WidthPx(e, index, font, px);
            p.X -= align == TextAlign.Center ? w / 2 : w;
        }
        p = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
        e.Codepoints ??= Codepoints(text);
        GlyphsScreen(e.Codepoints, font, index, p, px, _fonts.Spacing(px), C(color));
    }

    public Vector2 MeasureText(string text, float size, FontFace face = FontFace.Regular)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return new Vector2(0, size);
        float scale = YScale;
        if (scale <= 0) scale = 1;
        float px = MathF.Max(1f, size * scale);
        var (font, index) = _fonts.Pick(face, px);
        float w = WidthPx(Entry(text), index, font, px);
        return new Vector2(w / scale, size);
    }

    public void Dispose()
    {
        foreach (var g in _textures.Values) Raylib.UnloadTexture(g.Handle);
        _textures.Clear();
        foreach (var k in _kept.Values) Raylib.UnloadRenderTexture(k.Target);
        _kept.Clear();
        foreach (var c in _composites.Values) Raylib.UnloadRenderTexture(c.Picture.Target);
        _composites.Clear();
        DisposeStillScreen();
    }
}
