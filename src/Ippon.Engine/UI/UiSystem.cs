using System.Numerics;

namespace Ippon.Engine;

/// <summary>
/// Lays out the UI of the active scene in reference pixels, draws it letterboxed into the window,
/// and routes the devices to it: the pointer to buttons, joysticks and sliders; bound keys and the
/// gamepad to the joysticks and held buttons; arrows / Tab / d-pad to focus, submit to click.
/// </summary>
public sealed class UiSystem
{
    readonly GameContext _game;
    readonly List<Widget> _drawn = new();
    // Buttons and sliders that keys and the gamepad can focus, in drawing order.
    readonly List<Widget> _focusables = new();
    readonly List<OnScreenJoystick> _joysticks = new();
    readonly List<Button> _held = new();
    readonly List<(Button Button, bool Held)> _queuedHolds = new();
    // Hold buttons pressed this frame: a press and release within one frame still holds them for the
    // frame, and lets them go on the next (a quick tap on ACTION or a technique key is not lost).
    readonly List<Button> _downThisFrame = new();
    Button _tapUp;
    Widget _pointerTarget;
    Vector2 _dragStart;

    public UiSystem(GameContext game) => _game = game;

    public InputBindings Bindings { get; set; } = new();
    public Widget Focused { get; private set; }
    public Vector2 ReferenceSize { get; set; } = new(1920, 1080);

    /// <summary>Scale and offset from reference pixels to window pixels.</summary>
    public (float Scale, Vector2 Offset) Letterbox(Vector2 reference)
    {
        float w = _game.Screen.Width, h = _game.Screen.Height;
        float s = Math.Min(w / reference.X, h / reference.Y);
        return (s, new Vector2((w - reference.X * s) / 2, (h - reference.Y * s) / 2));
    }

    public Vector2 ToReference(Vector2 screen, Vector2 reference)
    {
        var (s, off) = Letterbox(reference);
        return (screen - off) / s;
    }

    public Vector2 ToScreen(Vector2 referencePoint, Vector2 reference)
    {
        var (s, off) = Letterbox(reference);
        return referencePoint * s + off;
    }

    /// <summary>The window position of a widget's centre (tests press buttons there).</summary>
    public Vector2 ScreenCenterOf(Widget w)
    {
        Layout(_game.ActiveScene);
        var canvas = w.Object.GetComponentInParent<UiCanvas>();
        return ToScreen(w.Rect.Center, canvas?.ReferenceSize ?? ReferenceSize);
    }

    // ---- layout ----
    readonly List<(UiCanvas C, int I)> _canvases = new();

    void CollectCanvases(Scene scene)
    {
        _canvases.Clear();
        var all = scene.Canvases;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) _canvases.Add((all[i], i));
        _canvases.Sort(static (a, b) => a.C.SortOrder != b.C.SortOrder ? a.C.SortOrder.CompareTo(b.C.SortOrder) : a.I.CompareTo(b.I));
    }

    Scene _laidScene;
    int _laidVersion, _laidWidth, _laidHeight;
    int _layouts;   // how many times the UI was laid out

    /// <summary>Computes every widget's rectangle and lists the widgets in drawing order (again only
    /// after a change of the hierarchy, activation, a UI rectangle, a scale or the window).</summary>
    public void Layout(Scene scene)
    {
        if (scene != null && scene == _laidScene && scene.LayoutVersion == _laidVersion
            && _game.Screen.Width == _laidWidth && _game.Screen.Height == _laidHeight) return;
        _laidScene = scene;
        _layouts++;
        _drawn.Clear();
        if (scene == null) return;
        _laidVersion = scene.LayoutVersion; _laidWidth = _game.Screen.Width; _laidHeight = _game.Screen.Height;
        CollectCanvases(scene);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i].C;
            var root = new Rect(0, 0, c.ReferenceSize.X, c.ReferenceSize.Y);
            var window = WindowRect(c);
            var ch = c.Object.Children;
            var cs = c.Object.Components;
            for (int k = 0; k < cs.Count; k++)
                if (cs[k] is Widget w && w.IsActiveAndEnabled) { w.Rect = root; w.LaidCanvas = c; _drawn.Add(w); }
            for (int k = 0; k < ch.Count; k++) LayoutObject(ch[k], ParentRectOf(ch[k], root, window), c);
        }
    }

    /// <summary>
    /// The whole window in a canvas's reference pixels. A canvas that fills the window lays its
    /// stretched children (backdrops, dimmers, bars, HUD layers) out against it, so that in a window of
    /// another shape than the reference they reach the window's edges instead of stopping at the
    /// letterbox; everything placed at a point keeps to the reference area in the middle.
    /// </summary>
    public Rect WindowRect(UiCanvas canvas)
    {
        var reference = canvas.ReferenceSize;
        var root = new Rect(0, 0, reference.X, reference.Y);
        if (!canvas.FillWindow) return root;
        var (s, off) = Letterbox(reference);
        if (s <= 0 || (MathF.Abs(off.X) < 0.5f && MathF.Abs(off.Y) < 0.5f)) return root;
        return new Rect(-off.X / s, -off.Y / s, _game.Screen.Width / s, _game.Screen.Height / s);
    }

    static Rect ParentRectOf(SceneObject child, Rect reference, Rect window)
    {
        var ur = child.GetComponent<UiRect>();
        return ur != null && (ur.AnchorMin.X != ur.AnchorMax.X || ur.AnchorMin.Y != ur.AnchorMax.Y) ? window : reference;
    }

    void LayoutObject(SceneObject o, Rect parentRect, UiCanvas nearest)
    {
        if (!o.ActiveInHierarchy) return;
        var rect = parentRect;
        var ur = o.GetComponent<UiRect>();
        if (ur != null) { rect = ur.Compute(parentRect); ur.Computed = rect; }
        nearest = o.GetComponent<UiCanvas>() ?? nearest;
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is Widget w && w.IsActiveAndEnabled) { w.Rect = rect; w.LaidCanvas = nearest; _drawn.Add(w); }
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) LayoutObject(ch[i], rect, nearest);
    }

    public IReadOnlyList<Widget> DrawnWidgets => _drawn;

    internal void DrawCanvas(UiCanvas canvas, ICanvas target)
    {
        var (s, off) = Letterbox(canvas.ReferenceSize);
        target.PushTransform(Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(off));
        var root = new Rect(0, 0, canvas.ReferenceSize.X, canvas.ReferenceSize.Y);
        var window = WindowRect(canvas);
        var o = canvas.Object;
        if (o.ActiveInHierarchy)
        {
            DrawWidgets(o, root, target);
            var ch = o.Children;
            for (int i = 0; i < ch.Count; i++) DrawObject(ch[i], ParentRectOf(ch[i], root, window), target);
        }
        target.PopTransform();
    }

    void DrawWidget(Widget w, ICanvas target, Rect rect)
    {
        var parts = target as IPartCanvas;
        parts?.BeginPart(w);
        try { w.DrawUi(target, rect); }
        catch (Exception e) { _game.ReportComponentFailure(w, "Draw", e); }
        finally { parts?.EndPart(); }
    }

    void DrawWidgets(SceneObject o, Rect rect, ICanvas target)
    {
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is Widget w && w.IsActiveAndEnabled)
            {
                w.Rect = rect;
                DrawWidget(w, target, rect);
            }
    }

    void DrawObject(SceneObject o, Rect parentRect, ICanvas target)
    {
        if (!o.ActiveInHierarchy) return;
        var rect = parentRect;
        var ur = o.GetComponent<UiRect>();
        if (ur != null) { rect = ur.Compute(parentRect); ur.Computed = rect; }
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is Widget w && w.IsActiveAndEnabled)
            {
                w.Rect = rect;
                DrawWidget(w, target, rect);
            }
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) DrawObject(ch[i], rect, target);
    }

    // ---- input ----
    bool InModal(Widget w, SceneObject modal) => modal == null || Scene.IsUnder(w.Object, modal);

    /// <summary>Step 1 of the frame.</summary>
    internal void ProcessInput(Scene scene)
    {
        if (scene == null) { _queuedHolds.Clear(); return; }
        var input = _game.Input;
        var modal = scene.ModalRoot;
        Layout(scene);
        _joysticks.Clear(); _focusables.Clear();
        for (int i = 0; i < _drawn.Count; i++)
        {
            var w = _drawn[i];
            if (!InModal(w, modal)) continue;
            if (w is OnScreenJoystick j) _joysticks.Add(j);
            else if (w is Button b && b.Interactable && b.Focusable) _focusables.Add(b);
            else if (w is Slider) _focusables.Add(w);
        }
        if (Focused != null && (!Focused.IsActiveAndEnabled || !InModal(Focused, modal) || (Focused is Button fb && !fb.Interactable))) SetFocus(null);

        Pointer(input, modal);
        Devices(input, modal);
        ApplyQueuedHolds();
    }

    /// <summary>A button held or let go by code for the next input; the last word for a button counts.</summary>
    internal void QueueHold(Button button, bool held)
    {
        for (int i = 0; i < _queuedHolds.Count; i++)
            if (_queuedHolds[i].Button == button) { _queuedHolds[i] = (button, held); return; }
        _queuedHolds.Add((button, held));
    }

    void ApplyQueuedHolds()
    {
        for (int i = 0; i < _queuedHolds.Count; i++)
        {
            var (button, held) = _queuedHolds[i];
            if (!held || button.IsActiveAndEnabled) button.Hold(held);
        }
        _queuedHolds.Clear();
    }

    // The widget under the pointer is looked for again only when the pointer, the layout or the
    // modal screen changed, or a press or release asks for it.
    Widget _hover;
    Vector2 _hoverAt;
    SceneObject _hoverModal;
    Scene _hoverScene;
    int _hoverLayout = -1;

    Widget Hover(InputState input, SceneObject modal)
    {
        var at = input.PointerPosition;
        if (_hoverScene == _laidScene && _hoverLayout == _layouts && _hoverAt == at && _hoverModal == modal
            && !input.PointerPressed && !input.PointerReleased && (_hover == null || _hover.IsActiveAndEnabled))
            return _hover;
        _hoverScene = _laidScene; _hoverLayout = _layouts; _hoverAt = at; _hoverModal = modal;
        return _hover = HitTest(at, modal);
    }

    Widget HitTest(Vector2 screen, SceneObject modal)
    {
        for (int i = _drawn.Count - 1; i >= 0; i--)
        {
            var w = _drawn[i];
            if (!w.RaycastTarget || !InModal(w, modal)) continue;
            var canvas = w.LaidCanvas;
            var p = ToReference(screen, canvas?.ReferenceSize ?? ReferenceSize);
            bool inside = w is OnScreenJoystick ? Vector2.Distance(p, w.Rect.Center) <= Math.Min(w.Rect.Width, w.Rect.Height) / 2 * 1.15f : w.Rect.Contains(p);
            if (!inside) continue;
            // The nearest handler up the hierarchy takes the pointer; anything else just blocks it.
            for (var o = w.Object; o != null; o = o.Parent)
            {
                var b = o.GetComponent<Button>();
                if (b != null && b.IsActiveAndEnabled) return b;
                var j = o.GetComponent<OnScreenJoystick>();
                if (j != null && j.IsActiveAndEnabled) return j;
                var s = o.GetComponent<Slider>();
                if (s != null && s.IsActiveAndEnabled) return s;
                if (o.GetComponent<UiCanvas>() != null) break;
            }
            return null;
        }
        return null;
    }

    void Pointer(InputState input, SceneObject modal)
    {
        if (_tapUp != null)
        {
            // the hold button tapped within the last frame is let go now
            var tapped = _tapUp;
            _tapUp = null;
            bool wasPressed = tapped.IsPressed;
            tapped.Up();
            if (wasPressed && tapped.IsActiveAndEnabled) tapped.Click();
        }
        var hover = Hover(input, modal);
        for (int i = 0; i < _drawn.Count; i++) if (_drawn[i] is Button b) b.IsHovered = b == hover && b.Interactable;
        if (input.PointerPressed)
        {
            _pointerTarget = hover;
            switch (hover)
            {
                case Button b when b.Interactable:
                    b.Down(); SetFocus(null); break;
                case OnScreenJoystick j:
                    j.Dragging = true; _dragStart = input.PointerPosition; DragJoystick(j, input.PointerPosition); break;
                case Slider s:
                    DragSlider(s, input.PointerPosition); break;
            }
        }
        else if (input.PointerHeld && _pointerTarget != null)
        {
            if (_pointerTarget is OnScreenJoystick j && j.IsActiveAndEnabled) DragJoystick(j, input.PointerPosition);
            else if (_pointerTarget is Slider s && s.IsActiveAndEnabled) DragSlider(s, input.PointerPosition);
        }
        if (input.PointerReleased && _pointerTarget != null)
        {
            var t = _pointerTarget;
            _pointerTarget = null;
            if (t is Button b)
            {
                if (input.PointerPressed && b.HoldAction != null && b.IsPressed && hover == b)
                {
                    // pressed and released within one frame: held for this frame, let go on the next
                    _tapUp = b;
                    return;
                }
                bool wasPressed = b.IsPressed;
                b.Up();
                if (wasPressed && hover == b) b.Click();
            }
            else if (t is OnScreenJoystick j) { j.Dragging = false; j.ResetAxes(); }
        }
    }

    void DragJoystick(OnScreenJoystick j, Vector2 screen)
    {
        var canvas = j.Object.GetComponentInParent<UiCanvas>();
        var p = ToReference(screen, canvas?.ReferenceSize ?? ReferenceSize);
        float range = Math.Min(j.Rect.Width, j.Rect.Height) / 2;
        var d = (p - j.Rect.Center) / Math.Max(1, range);
        j.SetAxes(new Vector2(d.X, -d.Y));
    }

    void DragSlider(Slider s, Vector2 screen)
    {
        var canvas = s.Object.GetComponentInParent<UiCanvas>();
        var p = ToReference(screen, canvas?.ReferenceSize ?? ReferenceSize);
        s.Value = (p.X - s.Rect.X) / Math.Max(1, s.Rect.Width);
    }

    Vector2 DeviceAxes(InputState input)
    {
        var b = Bindings;
        float h = (b.IsHeld(input, "right") ? 1 : 0) - (b.IsHeld(input, "left") ? 1 : 0);
        float v = (b.IsHeld(input, "up") ? 1 : 0) - (b.IsHeld(input, "down") ? 1 : 0);
        var stick = input.PadStick;
        if (stick.Length() > 0.2f && h == 0 && v == 0) { h = stick.X; v = stick.Y; }
        var a = new Vector2(h, v);
        return a.Length() > 1 ? Vector2.Normalize(a) : a;
    }

    bool _devicesDroveJoystick;

    void Devices(InputState input, SceneObject modal)
    {
        var b = Bindings;
        // Joysticks: keyboard and gamepad directions, unless the pointer is dragging one.
        if (_joysticks.Count > 0)
        {
            var axes = DeviceAxes(input);
            bool pointerDrag = _pointerTarget is OnScreenJoystick;
            if (!pointerDrag && (axes != Vector2.Zero || _devicesDroveJoystick))
            {
                for (int i = 0; i < _joysticks.Count; i++) _joysticks[i].SetAxes(axes);
                _devicesDroveJoystick = axes != Vector2.Zero;
            }
        }
        // Held buttons (the action button) follow their bound keys.
        for (int i = 0; i < _drawn.Count; i++)
        {
            if (_drawn[i] is not Button btn || btn.HoldAction == null || !InModal(btn, modal)) continue;
            if (b.WasPressed(input, btn.HoldAction) && !btn.IsPressed)
            {
                btn.Down();
                if (!_held.Contains(btn)) _held.Add(btn);
                _downThisFrame.Add(btn);
            }
        }
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            var btn = _held[i];
            if (!btn.IsActiveAndEnabled || (!b.IsHeld(input, btn.HoldAction) && !_downThisFrame.Contains(btn))) { btn.Up(); _held.RemoveAt(i); }
        }
        _downThisFrame.Clear();
        // Shortcut keys (and the keys and buttons of a shortcut action) click.
        for (int i = 0; i < _drawn.Count; i++)
            if (_drawn[i] is Button sb && sb.Interactable && InModal(sb, modal)
                && ((sb.Shortcut != Key.None && input.WasPressed(sb.Shortcut)) || (sb.ShortcutAction != null && b.WasPressed(input, sb.ShortcutAction))))
                sb.Click();

        // Focus navigation only where no joystick takes the directions.
        if (_joysticks.Count > 0 || _focusables.Count == 0) return;
        Vector2 dir = Vector2.Zero;
        if (b.WasPressed(input, "left")) dir = new(-1, 0);
        else if (b.WasPressed(input, "right")) dir = new(1, 0);
        else if (b.WasPressed(input, "up")) dir = new(0, -1);
        else if (b.WasPressed(input, "down")) dir = new(0, 1);
        if (input.WasPressed(Key.Tab))
        {
            int idx = Focused != null ? _focusables.IndexOf(Focused) : -1;
            int n = _focusables.Count;
            int next = input.IsHeld(Key.LeftShift) ? (idx <= 0 ? n - 1 : idx - 1) : (idx + 1) % n;
            SetFocus(_focusables[next]);
        }
        else if (dir != Vector2.Zero)
        {
            if (Focused is Slider fs && dir.Y == 0) { fs.Value += dir.X * fs.Step; }
            else SetFocus(Focused == null ? _focusables[0] : Nearest(Focused, dir) ?? Focused);
        }
        if (Focused is Button f && b.WasPressed(input, "submit") && f.HoldAction == null) f.Click();
    }

    Widget Nearest(Widget from, Vector2 dir)
    {
        Widget best = null; float bestScore = float.MaxValue;
        var c0 = from.Rect.Center;
        for (int i = 0; i < _focusables.Count; i++)
        {
            var b = _focusables[i];
            if (b == from) continue;
            var d = b.Rect.Center - c0;
            float along = Vector2.Dot(d, dir);
            if (along <= 1) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + across * 2;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    public void SetFocus(Widget w)
    {
        if (Focused is Button ob) ob.HasFocus = false;
        if (Focused is Slider os) os.HasFocus = false;
        Focused = w;
        if (w is Button nb) nb.HasFocus = true;
        if (w is Slider ns) ns.HasFocus = true;
    }
}
