using System.Numerics;
using System.Runtime.InteropServices;
using Ippon.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Ippon.Desktop;

/// <summary>
/// The still screen: a frame's quads are held until its end, in runs (the still pictures it starts
/// with, then one run per widget, and the runs between). A widget that drew exactly the same quads
/// for a few frames is still: it is painted once, with the pictures under it, into one image of the
/// screen, and the frame draws that image as one quad instead of the background and every still
/// panel, label and button over it. What moves is drawn over it as usual. Where something that moves
/// lies under a still widget (a fighter passing behind a button), the image is left out and that
/// rectangle is drawn again in the frame's own order, each still widget cut to it, so the screen
/// shows exactly what drawing everything in order would.
/// </summary>
public sealed unsafe partial class RaylibCanvas : IPartCanvas
{
    /// <summary>Keeps the still parts of a frame as one picture of the screen (the window turns it on).</summary>
    public bool KeepStillScreen { get; set; }
    /// <summary>The colour the screen is cleared with before the frame is drawn.</summary>
    public RColor Backdrop { get; set; } = new(0, 0, 0, 255);
    /// <summary>Widgets drawn from the still screen in the last frame.</summary>
    public int StillWidgets { get; private set; }
    /// <summary>How many times the still screen was painted.</summary>
    public long StillScreenRepaints { get; private set; }

    /// <summary>Frames a widget must draw the same before it becomes part of the still screen.</summary>
    public const int StillAfterFrames = 6;

    // ---- the frame's quads ----
    Vtx[] _fv = new Vtx[16384];
    uint[] _ft = new uint[4096];
    // The version of a quad's texture: a texture whose pixels change keeps its id.
    int[] _fs = new int[4096];
    int _stamp;
    int _fq;
    bool _recording;
    bool _emittingKept;

    enum RunKind : byte { Pictures, Widget, Other }
    struct Run
    {
        public RunKind Kind;
        public object Key;
        public int First, Count;
        public int Hash;
        public Box Bounds;
        public bool Still;
    }
    readonly List<Run> _runs = new();
    RunKind _runKind;
    object _runKey;
    int _runFirst;
    bool _inWidget;
    object _widget;
    bool _picturesOpen;

    sealed class History
    {
        public int Hash, Same, Seen, Leaves;
        /// <summary>Painted into the still screen as it is now.</summary>
        public bool InScreen;
        public long Frame;
        /// <summary>A part that keeps changing waits longer each time before it is painted into the picture again.</summary>
        public int StillAfter => StillAfterFrames << Math.Min(Leaves, 4);
    }
    readonly Dictionary<object, History> _history = new(ReferenceEqualityComparer.Instance);
    readonly List<object> _historyEvict = new();
    int _picturesHash, _picturesSame;

    // ---- the still screen ----
    RenderTexture2D _screen;
    // The pictures alone, kept to start each new still screen from (copied, not drawn again).
    RenderTexture2D _under;
    int _underPictures;
    RColor _underBackdrop;
    bool _underValid, _copyFailed;
    int _screenW, _screenH;
    readonly List<(object Key, int Hash, Box Bounds)> _screenMade = new();
    readonly List<(object Key, int Hash, Box Bounds)> _screenWanted = new();
    int _screenPictures;
    RColor _screenBackdrop;
    bool _screenValid;
    readonly List<Box> _redo = new();

    void BeginRecording()
    {
        _sortedOut = false;
        _fq = 0;
        _runs.Clear();
        _recording = KeepStillScreen;
        _runKind = RunKind.Pictures; _runKey = null; _runFirst = 0;
        _inWidget = false; _widget = null;
        _picturesOpen = true;
    }

    public void BeginPart(object part)
    {
        if (!_recording) return;
        EndOfPart();
        _inWidget = true;
        _widget = part;
    }

    public void EndPart()
    {
        if (!_recording) return;
        EndOfPart();
        _inWidget = false;
        _widget = null;
    }

    /// <summary>
    /// What a part left waiting is drawn as its own; the still pictures the frame starts with still
    /// wait for the next one, so that pictures laid one over another stay one image.
    /// </summary>
    void EndOfPart()
    {
        if (_picturesOpen) FlushHeld();
        else FlushKept();
    }

    void Switch(RunKind kind, object key)
    {
        if (kind == _runKind && ReferenceEquals(key, _runKey)) return;
        CloseRun();
        _runKind = kind; _runKey = key; _runFirst = _fq;
    }

    void CloseRun()
    {
        int n = _fq - _runFirst;
        if (n > 0) _runs.Add(new Run { Kind = _runKind, Key = _runKey, First = _runFirst, Count = n });
        _runFirst = _fq;
    }

    void Record(uint texture, in Vtx a, in Vtx b, in Vtx c, in Vtx d)
    {
        if (_picturesOpen && _emittingKept) Switch(RunKind.Pictures, null);
        else
        {
            _picturesOpen = false;
            if (_inWidget) Switch(RunKind.Widget, _widget); else Switch(RunKind.Other, null);
        }
        if (_fq == _ft.Length)
        {
            Array.Resize(ref _ft, _ft.Length * 2);
            Array.Resize(ref _fs, _fs.Length * 2);
            Array.Resize(ref _fv, _fv.Length * 2);
        }
        int v = _fq * 4;
        _fv[v] = a; _fv[v + 1] = b; _fv[v + 2] = c; _fv[v + 3] = d;
        _fs[_fq] = _stamp;
        _ft[_fq++] = texture;
    }

    void Direct(uint texture, in Vtx a, in Vtx b, in Vtx c, in Vtx d)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture); DrawCalls.Texture(texture);
        Rlgl.Begin((int)DrawMode.Quads); DrawCalls.Begin(DrawMode.Quads);
        Put(a); Put(b); Put(c); Put(d);
        Rlgl.End();
    }

    /// <summary>Held quads drawn in order, those with one texture in one go.</summary>
    void Replay(int first, int count)
    {
        int end = first + count;
        for (int q = first; q < end;)
        {
            uint tex = _ft[q];
            int k = q + 1;
            while (k < end && k - q < 1024 && _ft[k] == tex) k++;
            Rlgl.CheckRenderBatchLimit((k - q) * 4);
            Rlgl.SetTexture(tex); DrawCalls.Texture(tex);
            Rlgl.Begin((int)DrawMode.Quads); DrawCalls.Begin(DrawMode.Quads);
            for (int v = q * 4; v < k * 4; v++) Put(_fv[v]);
            Rlgl.End();
            q = k;
        }
    }

    /// <summary>Draws the frame's quads: the still screen where it can, the rest in order.</summary>
    void FinishRecording()
    {
        SortOutRecording();
        DrawRecording();
    }

    // What the frame's recording came to, worked out before anything is drawn.
    bool _sortedOut;
    int _stillW, _stillH, _stillCount;

    /// <summary>
    /// Which parts drew as before and which of them the still screen stands for: work on the
    /// frame's quads alone, nothing drawn yet.
    /// </summary>
    void SortOutRecording()
    {
        if (!_recording || _sortedOut) return;
        _sortedOut = true;
        CloseRun();
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        _stillW = w; _stillH = h;
        var screenBox = new Box(0, 0, w, h);
        int picturesHash = 17;
        for (int i = 0; i < _runs.Count; i++)
        {
            var r = _runs[i];
            r.Hash = HashOf(r.First, r.Count);
            r.Bounds = BoundsOf(r.First, r.Count).Intersect(screenBox);
            _runs[i] = r;
            if (r.Kind == RunKind.Pictures) picturesHash = HashCode.Combine(picturesHash, r.Hash);
        }
        if (picturesHash == _picturesHash) _picturesSame++; else { _picturesHash = picturesHash; _picturesSame = 0; }

        // Which widgets drew the same as before.
        for (int i = 0; i < _runs.Count; i++)
        {
            var r = _runs[i];
            if (r.Kind != RunKind.Widget) continue;
            if (!_history.TryGetValue(r.Key, out var hist)) _history[r.Key] = hist = new History { Hash = r.Hash, Same = -1 };
            if (hist.Frame == _frame) hist.Seen++; else { hist.Frame = _frame; hist.Seen = 1; }
            if (hist.Hash == r.Hash)
            {
                if (++hist.Same % 300 == 0 && hist.Leaves > 0) hist.Leaves--;
            }
            else
            {
                if (hist.Same >= hist.StillAfter) hist.Leaves++;
                hist.Hash = r.Hash; hist.Same = 0;
            }
        }
        if (_frame % 600 == 0) ForgetOldWidgets();

        _redo.Clear();
        _screenWanted.Clear();
        int still = 0;
        // One texel per pixel: on a screen whose pixels are finer than its units the picture would blur.
        bool samePixels = Raylib.GetRenderWidth() == w && Raylib.GetRenderHeight() == h;
        if (_picturesSame >= StillAfterFrames && samePixels && w <= MaxKeptSide && h <= MaxKeptSide)
        {
            float stillArea = 0;
            for (int i = 0; i < _runs.Count; i++)
            {
                var r = _runs[i];
                if (r.Kind == RunKind.Pictures) { stillArea += Area(r.Bounds); continue; }
                History hist = null;
                bool wanted = r.Kind == RunKind.Widget && _history.TryGetValue(r.Key, out hist) && hist.Seen == 1 && hist.Same >= hist.StillAfter && !r.Bounds.IsEmpty;
                // One already in the picture stays there while something passes under it: drawing
                // it again over that is cheaper than painting the picture anew.
                if (wanted && !hist.InScreen)
                {
                    // Under it, the runs before it that are not part of the picture: drawn again there.
                    float under = 0, own = Area(r.Bounds);
                    for (int j = 0; j < i && under <= own / 4; j++)
                        if (_runs[j].Kind != RunKind.Pictures && !_runs[j].Still) under += Area(_runs[j].Bounds.Intersect(r.Bounds));
                    wanted = under <= own / 4;
                }
                if (!wanted) continue;
                r.Still = true;
                _runs[i] = r;
                for (int j = 0; j < i; j++)
                    if (_runs[j].Kind != RunKind.Pictures && !_runs[j].Still)
                    {
                        var o = _runs[j].Bounds.Intersect(r.Bounds);
                        if (!o.IsEmpty) _redo.Add(Outward(o));
                    }
                _screenWanted.Add((r.Key, r.Hash, r.Bounds));
                stillArea += Area(r.Bounds);
                still++;
            }
            // The picture covers the whole screen: worth it only when what it stands for covers more.
            if (still > 0 && stillArea < w * (float)h * 1.05f) still = 0;
        }
        StillWidgets = still;
        _stillCount = still;
        if (still == 0)
        {
            for (int i = 0; i < _runs.Count; i++) { var r = _runs[i]; r.Still = false; _runs[i] = r; }
            return;
        }
        MergeRedo();
    }

    /// <summary>The frame to the screen, as <see cref="SortOutRecording"/> found it.</summary>
    void DrawRecording()
    {
        if (!_recording) return;
        _recording = false;
        _sortedOut = false;
        int w = _stillW, h = _stillH;
        var screenBox = new Box(0, 0, w, h);
        if (_stillCount == 0) { ClearScreen(); Replay(0, _fq); return; }

        if (!ScreenMatches(w, h)) PaintStillScreen(w, h);
        if (!_screenValid) { ClearScreen(); Replay(0, _fq); return; }

        // The picture is opaque: drawn without blending, the renderer writes its pixels without
        // reading the screen's first (a batch of its own for that, one break more).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawStillScreen(screenBox);
        // The screen is not cleared: the picture covers it. The rectangles drawn again start from
        // the image of the pictures alone where it is at hand (copied, as the picture is), else from
        // the backdrop with the pictures drawn over it.
        bool fromUnder = UnderMatches();
        for (int k = 0; k < _redo.Count; k++)
        {
            var b = _redo[k];
            if (fromUnder) ImagePiece(_under.Texture.Id, b.X0, b.Y0, b.X1, b.Y1);
            else BackdropQuad(b);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        DrawCalls.Flush();
        for (int k = 0; k < _redo.Count && !fromUnder; k++)
        {
            for (int i = 0; i < _runs.Count; i++)
                if (_runs[i].Kind == RunKind.Pictures) ReplayCut(_runs[i].First, _runs[i].Count, _redo[k]);
        }
        for (int i = 0; i < _runs.Count; i++)
        {
            var r = _runs[i];
            if (r.Kind == RunKind.Pictures) continue;
            if (!r.Still) { Replay(r.First, r.Count); continue; }
            for (int k = 0; k < _redo.Count; k++)
                if (!_redo[k].Intersect(r.Bounds).IsEmpty) ReplayCut(r.First, r.Count, _redo[k]);
        }
    }

    /// <summary>Whether the image of the pictures alone shows this frame's pictures over this backdrop.</summary>
    bool UnderMatches() =>
        !_copyFailed && _under.Id != 0 && _underValid && _underPictures == _picturesHash && _screenW == _stillW && _screenH == _stillH
        && _underBackdrop.R == Backdrop.R && _underBackdrop.G == Backdrop.G && _underBackdrop.B == Backdrop.B;

    void ClearScreen() => Raylib.ClearBackground(new RColor(Backdrop.R, Backdrop.G, Backdrop.B, (byte)255));

    void BackdropQuad(Box b)
    {
        var c = new RColor(Backdrop.R, Backdrop.G, Backdrop.B, (byte)255);
        float u = _shapesTexel.X, v = _shapesTexel.Y;
        Direct(DrawCalls.ShapesTexture, new Vtx(new Vector2(b.X0, b.Y0), u, v, c), new Vtx(new Vector2(b.X0, b.Y1), u, v, c),
            new Vtx(new Vector2(b.X1, b.Y1), u, v, c), new Vtx(new Vector2(b.X1, b.Y0), u, v, c));
    }

    void ForgetOldWidgets()
    {
        _historyEvict.Clear();
        foreach (var kv in _history)
            if (_frame - kv.Value.Frame > 600) _historyEvict.Add(kv.Key);
        foreach (var k in _historyEvict) _history.Remove(k);
    }

    int HashOf(int first, int count)
    {
        var h = new HashCode();
        h.AddBytes(MemoryMarshal.AsBytes(_fv.AsSpan(first * 4, count * 4)));
        h.AddBytes(MemoryMarshal.AsBytes(_ft.AsSpan(first, count)));
        h.AddBytes(MemoryMarshal.AsBytes(_fs.AsSpan(first, count)));
        return h.ToHashCode();
    }

    Box BoundsOf(int first, int count)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int v = first * 4; v < (first + count) * 4; v++)
        {
            var p = _fv[v];
            if (p.X < x0) x0 = p.X;
            if (p.X > x1) x1 = p.X;
            if (p.Y < y0) y0 = p.Y;
            if (p.Y > y1) y1 = p.Y;
        }
        return new Box(x0, y0, x1, y1);
    }

    static float Area(Box b) => b.IsEmpty ? 0 : (b.X1 - b.X0) * (b.Y1 - b.Y0);

    /// <summary>Out to whole pixels: a cut on a pixel's edge never passes through a pixel's centre.</summary>
    static Box Outward(Box b) => new(MathF.Floor(b.X0), MathF.Floor(b.Y0), MathF.Ceiling(b.X1), MathF.Ceiling(b.Y1));

    /// <summary>Rectangles drawn again must not overlap (a translucent piece would be laid twice): overlapping ones become their union.</summary>
    void MergeRedo()
    {
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int i = 0; i < _redo.Count && !merged; i++)
                for (int j = i + 1; j < _redo.Count && !merged; j++)
                    if (!_redo[i].Intersect(_redo[j]).IsEmpty)
                    {
                        var a = _redo[i]; var b = _redo[j];
                        _redo[i] = new Box(MathF.Min(a.X0, b.X0), MathF.Min(a.Y0, b.Y0), MathF.Max(a.X1, b.X1), MathF.Max(a.Y1, b.Y1));
                        _redo.RemoveAt(j);
                        merged = true;
                    }
        }
    }

    bool ScreenMatches(int w, int h)
    {
        if (!_screenValid || _screenW != w || _screenH != h || _screenPictures != _picturesHash) return false;
        if (_screenBackdrop.R != Backdrop.R || _screenBackdrop.G != Backdrop.G || _screenBackdrop.B != Backdrop.B) return false;
        if (_screenMade.Count != _screenWanted.Count) return false;
        for (int i = 0; i < _screenMade.Count; i++)
            if (!ReferenceEquals(_screenMade[i].Key, _screenWanted[i].Key) || _screenMade[i].Hash != _screenWanted[i].Hash) return false;
        return true;
    }

    void PaintStillScreen(int w, int h)
    {
        if (_screen.Id == 0 || _screenW != w || _screenH != h)
        {
            DisposeStillScreen();
            _screen = LoadColorTarget(w, h);
            _screenW = w; _screenH = h;
        }
        if (ChangedArea(w, h, out var dirty)) { RepaintArea(w, h, dirty); return; }
        _screenValid = false;
        if (_screen.Id == 0) return;
        DrawCalls.Flush();
        bool copied = CopyUnder(w, h);
        Raylib.BeginTextureMode(_screen);
        if (!copied) Raylib.ClearBackground(new RColor(Backdrop.R, Backdrop.G, Backdrop.B, (byte)255));
        // Colours blend as on the screen; the cover stays whole, so the image is drawn as it is.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        ResetCornerState();
        for (int i = 0; i < _runs.Count; i++)
            if ((_runs[i].Kind == RunKind.Pictures && !copied) || _runs[i].Still) Replay(_runs[i].First, _runs[i].Count);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        DrawCalls.Flush();
        ResetCornerState();
        Made();
    }

    void Made()
    {
        foreach (var (key, _, _) in _screenMade)
            if (_history.TryGetValue(key, out var was)) was.InScreen = false;
        _screenMade.Clear();
        _screenMade.AddRange(_screenWanted);
        foreach (var (key, _, _) in _screenMade)
            if (_history.TryGetValue(key, out var now)) now.InScreen = true;
        _screenPictures = _picturesHash;
        _screenBackdrop = Backdrop;
        _screenValid = true;
        if (StillScreenRepaints == 0) _log.Line($"The still screen is painted ({_screenWanted.Count} parts over the pictures)");
        StillScreenRepaints++;
    }

    /// <summary>
    /// Where the still screen must change: around the widgets that left it, joined it or drew
    /// otherwise. False when it must be painted whole (other pictures, another order, most of it).
    /// </summary>
    bool ChangedArea(int w, int h, out Box dirty)
    {
        dirty = default;
        var area = default(Box);
        if (!_screenValid || _screenW != w || _screenH != h || _screenPictures != _picturesHash) return false;
        if (_screenBackdrop.R != Backdrop.R || _screenBackdrop.G != Backdrop.G || _screenBackdrop.B != Backdrop.B) return false;
        if (_copyFailed || !_underValid || _underPictures != _picturesHash) return false;
        bool any = false;
        int last = -1;
        void Add(Box b)
        {
            if (b.IsEmpty) return;
            area = any ? new Box(MathF.Min(area.X0, b.X0), MathF.Min(area.Y0, b.Y0), MathF.Max(area.X1, b.X1), MathF.Max(area.Y1, b.Y1)) : b;
            any = true;
        }
        for (int i = 0; i < _screenMade.Count; i++)
        {
            var made = _screenMade[i];
            int at = -1;
            for (int j = 0; j < _screenWanted.Count; j++)
                if (ReferenceEquals(_screenWanted[j].Key, made.Key)) { at = j; break; }
            if (at < 0) { Add(made.Bounds); continue; }
            // The ones that stay keep their order.
            if (at < last) return false;
            last = at;
            var wanted = _screenWanted[at];
            if (wanted.Hash != made.Hash) { Add(made.Bounds); Add(wanted.Bounds); }
        }
        for (int j = 0; j < _screenWanted.Count; j++)
        {
            bool found = false;
            for (int i = 0; i < _screenMade.Count && !found; i++) found = ReferenceEquals(_screenMade[i].Key, _screenWanted[j].Key);
            if (!found) Add(_screenWanted[j].Bounds);
        }
        if (!any) return false;
        dirty = Outward(area).Intersect(new Box(0, 0, w, h));
        return !dirty.IsEmpty && Area(dirty) <= w * (float)h / 2;
    }

    /// <summary>The still screen painted again inside one rectangle only: the pictures copied back there, the still widgets cut to it.</summary>
    void RepaintArea(int w, int h, Box dirty)
    {
        DrawCalls.Flush();
        Rlgl.DrawRenderBatchActive();
        // Rows of a render target run bottom to top, in both images alike.
        int x0 = (int)dirty.X0, x1 = (int)dirty.X1, y0 = h - (int)dirty.Y1, y1 = h - (int)dirty.Y0;
        Rlgl.BindFramebuffer(ReadFramebuffer, _under.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, _screen.Id);
        BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        Raylib.BeginTextureMode(_screen);
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        ResetCornerState();
        for (int i = 0; i < _runs.Count; i++)
            if (_runs[i].Still) ReplayCut(_runs[i].First, _runs[i].Count, dirty);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        DrawCalls.Flush();
        ResetCornerState();
        Made();
    }

    /// <summary>
    /// Starts the still screen from the pictures alone, kept in an image of their own: a copy of
    /// memory, where painting them again would shade the whole screen once more.
    /// </summary>
    bool CopyUnder(int w, int h)
    {
        if (_copyFailed) return false;
        if (_under.Id == 0) _under = LoadColorTarget(w, h);
        if (_under.Id == 0) { _copyFailed = true; return false; }
        if (!_underValid || _underPictures != _picturesHash || _underBackdrop.R != Backdrop.R || _underBackdrop.G != Backdrop.G || _underBackdrop.B != Backdrop.B)
        {
            Raylib.BeginTextureMode(_under);
            Raylib.ClearBackground(new RColor(Backdrop.R, Backdrop.G, Backdrop.B, (byte)255));
            Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            ResetCornerState();
            for (int i = 0; i < _runs.Count; i++)
                if (_runs[i].Kind == RunKind.Pictures) Replay(_runs[i].First, _runs[i].Count);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            DrawCalls.Flush();
            ResetCornerState();
            _underPictures = _picturesHash;
            _underBackdrop = Backdrop;
            _underValid = true;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _under.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, _screen.Id);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        return true;
    }

    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    const int ColorBufferBit = 0x4000;

    // rlBlitFramebuffer(srcX0, srcY0, srcX1, srcY1, dstX0, dstY0, dstX1, dstY1, mask): the binding
    // of this version declares it without its arguments.
    [DllImport(Rlgl.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    /// <summary>The still screen, less the rectangles drawn again, as a few quads of whole pixels.</summary>
    void DrawStillScreen(Box screen)
    {
        uint tex = _screen.Texture.Id;
        void Piece(float x0, float y0, float x1, float y1) => ImagePiece(tex, x0, y0, x1, y1);
        if (_redo.Count == 0) { Piece(screen.X0, screen.Y0, screen.X1, screen.Y1); return; }
        // Rows between the rectangles' top and bottom edges; in each row, the spans between them.
        Span<float> ys = stackalloc float[2 + _redo.Count * 2];
        int ny = 0;
        ys[ny++] = screen.Y0; ys[ny++] = screen.Y1;
        foreach (var r in _redo) { ys[ny++] = Math.Clamp(r.Y0, screen.Y0, screen.Y1); ys[ny++] = Math.Clamp(r.Y1, screen.Y0, screen.Y1); }
        ys = ys[..ny];
        ys.Sort();
        Span<float> xs = stackalloc float[2 + _redo.Count * 2];
        for (int k = 0; k + 1 < ys.Length; k++)
        {
            float y0 = ys[k], y1 = ys[k + 1];
            if (!(y1 > y0)) continue;
            int nx = 0;
            foreach (var r in _redo)
                if (r.Y0 < y1 && r.Y1 > y0) { xs[nx++] = Math.Clamp(r.X0, screen.X0, screen.X1); xs[nx++] = Math.Clamp(r.X1, screen.X0, screen.X1); }
            // The rectangles do not overlap, so within a row their spans do not either.
            var row = xs[..nx];
            SortPairs(row);
            float x = screen.X0;
            for (int i = 0; i < row.Length; i += 2) { Piece(x, y0, row[i], y1); x = MathF.Max(x, row[i + 1]); }
            Piece(x, y0, screen.X1, y1);
        }
    }

    /// <summary>A rectangle of the screen from an image of the screen's size, texel for pixel.</summary>
    void ImagePiece(uint tex, float x0, float y0, float x1, float y1)
    {
        if (!(x1 > x0) || !(y1 > y0)) return;
        var white = new RColor(255, 255, 255, 255);
        float w = _screenW, h = _screenH;
        // A render target's rows run bottom to top.
        Direct(tex, new Vtx(new Vector2(x0, y0), x0 / w, 1 - y0 / h, white), new Vtx(new Vector2(x0, y1), x0 / w, 1 - y1 / h, white),
            new Vtx(new Vector2(x1, y1), x1 / w, 1 - y1 / h, white), new Vtx(new Vector2(x1, y0), x1 / w, 1 - y0 / h, white));
    }

    /// <summary>Sorts (start, end) pairs by their start.</summary>
    static void SortPairs(Span<float> pairs)
    {
        for (int i = 2; i < pairs.Length; i += 2)
            for (int j = i; j >= 2 && pairs[j - 2] > pairs[j]; j -= 2)
            {
                (pairs[j - 2], pairs[j]) = (pairs[j], pairs[j - 2]);
                (pairs[j - 1], pairs[j + 1]) = (pairs[j + 1], pairs[j - 1]);
            }
    }

    readonly Vtx[] _cutA = new Vtx[12], _cutB = new Vtx[12];

    /// <summary>Quads drawn only inside a rectangle: each of a quad's two triangles cut to it.</summary>
    void ReplayCut(int first, int count, Box box)
    {
        for (int q = first; q < first + count; q++)
        {
            int v = q * 4;
            CutTriangle(_ft[q], _fv[v], _fv[v + 1], _fv[v + 2], box);
            CutTriangle(_ft[q], _fv[v], _fv[v + 2], _fv[v + 3], box);
        }
    }

    void CutTriangle(uint tex, in Vtx a, in Vtx b, in Vtx c, Box box)
    {
        float x0 = MathF.Min(a.X, MathF.Min(b.X, c.X)), x1 = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float y0 = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), y1 = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        if (x1 <= box.X0 || x0 >= box.X1 || y1 <= box.Y0 || y0 >= box.Y1) return;
        if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) == 0) return;
        _cutA[0] = a; _cutA[1] = b; _cutA[2] = c;
        int n = 3;
        n = CutSide(_cutA, n, _cutB, 0, box.X0, false);
        n = CutSide(_cutB, n, _cutA, 0, box.X1, true);
        n = CutSide(_cutA, n, _cutB, 1, box.Y0, false);
        n = CutSide(_cutB, n, _cutA, 1, box.Y1, true);
        for (int i = 1; i + 1 < n; i += 2)
            Direct(tex, _cutA[0], _cutA[i], _cutA[i + 1], i + 2 < n ? _cutA[i + 2] : _cutA[i + 1]);
    }

    /// <summary>A convex polygon of corners cut by x (axis 0) or y (axis 1) = at, keeping the side below it or above it.</summary>
    static int CutSide(Vtx[] src, int n, Vtx[] dst, int axis, float at, bool keepBelow)
    {
        int m = 0;
        for (int i = 0; i < n && m < dst.Length - 1; i++)
        {
            var p = src[i]; var q = src[(i + 1) % n];
            float dp = (axis == 0 ? p.X : p.Y) - at, dq = (axis == 0 ? q.X : q.Y) - at;
            if (!keepBelow) { dp = -dp; dq = -dq; }
            bool pin = dp <= 0, qin = dq <= 0;
            if (pin) dst[m++] = p;
            if (pin != qin) dst[m++] = Lerp(p, q, dp / (dp - dq), axis, at);
        }
        return m;
    }

    static Vtx Lerp(in Vtx p, in Vtx q, float t, int axis, float at)
    {
        byte L(byte a, byte b) => (byte)Math.Clamp(a + (b - a) * t + 0.5f, 0, 255);
        var v = new Vtx
        {
            X = p.X + (q.X - p.X) * t, Y = p.Y + (q.Y - p.Y) * t,
            U = p.U + (q.U - p.U) * t, V = p.V + (q.V - p.V) * t,
            Col = new RColor(L(p.Col.R, q.Col.R), L(p.Col.G, q.Col.G), L(p.Col.B, q.Col.B), L(p.Col.A, q.Col.A)),
        };
        if (axis == 0) v.X = at; else v.Y = at;
        return v;
    }

    void DisposeStillScreen()
    {
        if (_screen.Id != 0) Raylib.UnloadRenderTexture(_screen);
        if (_under.Id != 0) Raylib.UnloadRenderTexture(_under);
        _screen = default; _under = default;
        _screenValid = _underValid = false;
    }
}
