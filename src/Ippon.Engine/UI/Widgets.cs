using System.Numerics;
using System.Text;

namespace Ippon.Engine;

/// <summary>The root of a UI layout in reference pixels (y down), scaled to the window and letterboxed.</summary>
public sealed class UiCanvas : Component
{
    Vector2 _referenceSize = new(1920, 1080);
    int _sortOrder;
    bool _fillWindow;
    public Vector2 ReferenceSize { get => _referenceSize; set { _referenceSize = value; LayoutChanged(); } }
    public int SortOrder { get => _sortOrder; set { _sortOrder = value; LayoutChanged(); } }
    /// <summary>
    /// Stretched children of the canvas reach the window's edges in a window of another shape than the
    /// reference (see <see cref="UiSystem.WindowRect"/>); off, the whole canvas is letterboxed.
    /// </summary>
    public bool FillWindow { get => _fillWindow; set { _fillWindow = value; LayoutChanged(); } }
}

/// <summary>
/// Placement of a UI object inside its parent's rectangle, in reference pixels with y down. Anchors
/// are fractions of the parent (0,0 top-left .. 1,1 bottom-right); the pivot is a fraction of the
/// object's own size; <see cref="Position"/> offsets the pivot from its anchor point; <see cref="Size"/>
/// adds to the anchors' span.
/// </summary>
public sealed class UiRect : Component
{
    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f), _position, _size = new(100, 100);
    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; LayoutChanged(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; LayoutChanged(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; LayoutChanged(); } }
    public Vector2 Position { get => _position; set { _position = value; LayoutChanged(); } }
    public Vector2 Size { get => _size; set { _size = value; LayoutChanged(); } }

    /// <summary>Last computed rectangle in reference pixels.</summary>
    public Rect Computed { get; internal set; }

    public Rect Compute(Rect parent)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ax1 = parent.X + AnchorMax.X * parent.Width;
        float ay0 = parent.Y + AnchorMin.Y * parent.Height, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + Size.X, h = ay1 - ay0 + Size.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + Position.X, py = ay0 + (ay1 - ay0) * Pivot.Y + Position.Y;
        var s = Object.LocalScale;
        w *= s.X; h *= s.Y;
        return new Rect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    public static UiRect Stretch(SceneObject o, float inset = 0)
    {
        var r = o.GetComponent<UiRect>() ?? o.AddComponent<UiRect>();
        r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; r.Size = new Vector2(-2 * inset, -2 * inset); r.Position = Vector2.Zero;
        return r;
    }
}

/// <summary>
/// Base of UI widgets. Under a <see cref="UiCanvas"/> a widget is laid out by its object's
/// <see cref="UiRect"/>; elsewhere it is drawn in the world at its object's position (size in world units).
/// </summary>
public abstract class Widget : Component
{
    /// <summary>Blocks the pointer for what lies beneath (clicks go to the nearest button up the hierarchy).</summary>
    bool _raycastTarget = true;
    public bool RaycastTarget { get => _raycastTarget; set { _raycastTarget = value; LayoutChanged(); } }
    /// <summary>The canvas the widget was last laid out under (the nearest one up its parents).</summary>
    internal UiCanvas LaidCanvas;
    public Rect Rect { get; internal set; }
    public bool IsWorldSpace => Object.GetComponentInParent<UiCanvas>() == null;
    public abstract void DrawUi(ICanvas canvas, Rect rect);
    /// <summary>World-space drawing: the canvas is at the object's position, y up, world units.</summary>
    public virtual void DrawWorld(ICanvas canvas)
    {
        var r = Object.GetComponent<UiRect>();
        var size = r?.Size ?? new Vector2(2, 0.6f);
        // Draw through a y-flip so UI-style drawing (y down) works in world units.
        canvas.PushTransform(Matrix3x2.CreateScale(1, -1));
        DrawUi(canvas, new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y));
        canvas.PopTransform();
    }
}

/// <summary>A coloured panel with rounded corners, an optional outline and a vertical gradient.</summary>
public sealed class Panel : Widget
{
    public Color Color = new(0, 0, 0, 0.6f);
    public Color? BottomColor;
    public float CornerRadius = 12;
    public Color OutlineColor = Color.Clear;
    public float OutlineThickness = 0;
    public Color ShadowColor = Color.Clear;

    public override void DrawUi(ICanvas c, Rect r)
    {
        if (ShadowColor.A > 0) c.FillRoundedRect(new Rect(r.X + 6, r.Y + 8, r.Width, r.Height), CornerRadius, ShadowColor);
        if (BottomColor.HasValue && CornerRadius <= 0) c.FillRectGradient(r, Color, BottomColor.Value);
        else if (BottomColor.HasValue)
        {
            c.FillRoundedRect(r, CornerRadius, BottomColor.Value);
            c.FillRoundedRect(new Rect(r.X, r.Y, r.Width, r.Height * 0.55f), CornerRadius, Color);
        }
        else if (CornerRadius > 0) c.FillRoundedRect(r, CornerRadius, Color);
        else c.FillRect(r, Color);
        if (OutlineThickness > 0 && OutlineColor.A > 0) c.StrokeRoundedRect(r, CornerRadius, OutlineThickness, OutlineColor);
    }
}

/// <summary>A text label.</summary>
public class TextLabel : Widget
{
    string _text = "";
    public string Text { get => _text; set => _text = value ?? ""; }
    public float FontSize = 36;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public TextVAlign VAlign = TextVAlign.Middle;
    public FontFace Face = FontFace.Regular;
    public Color ShadowColor = new(0, 0, 0, 0.55f);
    public bool Shadow = true;
    public bool Wrap;

    public TextLabel() { RaycastTarget = false; }

    public override void DrawUi(ICanvas c, Rect r) => DrawText(c, r, _text, Color, Face);

    protected void DrawText(ICanvas c, Rect r, string text, Color color, FontFace face)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (Wrap && text.IndexOf('\n') < 0 && c.MeasureText(text, FontSize, face).X > r.Width) text = WrapText(c, text, r.Width, face);
        int lines = 1;
        for (int i = 0; i < text.Length; i++) if (text[i] == '\n') lines++;
        float lineH = FontSize * 1.15f;
        float totalH = lineH * lines;
        float y = VAlign switch { TextVAlign.Top => r.Y, TextVAlign.Bottom => r.YMax - totalH, _ => r.Y + (r.Height - totalH) / 2 };
        float x = Align switch { TextAlign.Left => r.X, TextAlign.Right => r.XMax, _ => r.X + r.Width / 2 };
        if (lines == 1)
        {
            if (Shadow && ShadowColor.A > 0) c.DrawText(text, new Vector2(x + FontSize * 0.05f, y + FontSize * 0.07f), FontSize, ShadowColor.WithAlpha(ShadowColor.A * color.A), Align, face);
            c.DrawText(text, new Vector2(x, y), FontSize, color, Align, face);
            return;
        }
        foreach (var line in text.Split('\n'))
        {
            if (Shadow && ShadowColor.A > 0) c.DrawText(line, new Vector2(x + FontSize * 0.05f, y + FontSize * 0.07f), FontSize, ShadowColor.WithAlpha(ShadowColor.A * color.A), Align, face);
            c.DrawText(line, new Vector2(x, y), FontSize, color, Align, face);
            y += lineH;
        }
    }

    string _wrapSource, _wrapResult; float _wrapWidth;
    string WrapText(ICanvas c, string text, float width, FontFace face)
    {
        if (text == _wrapSource && width == _wrapWidth) return _wrapResult;
        var sb = new StringBuilder(); var line = new StringBuilder();
        foreach (var word in text.Split(' '))
        {
            var trial = line.Length == 0 ? word : line + " " + word;
            if (c.MeasureText(trial, FontSize, face).X > width && line.Length > 0) { sb.Append(line).Append('\n'); line.Clear().Append(word); }
            else { line.Clear().Append(trial); }
        }
        sb.Append(line);
        _wrapSource = text; _wrapWidth = width; _wrapResult = sb.ToString();
        return _wrapResult;
    }
}

/// <summary>A text label that understands &lt;b&gt; and &lt;color=#RRGGBB&gt; tags (others are dropped).</summary>
public sealed class RichTextLabel : TextLabel
{
    string _parsedFrom;
    string _plain = "";
    Color? _tagColor;
    bool _tagBold;

    /// <summary>The text without tags.</summary>
    public string PlainText { get { Parse(); return _plain; } }

    void Parse()
    {
        if (ReferenceEquals(_parsedFrom, Text)) return;
        _parsedFrom = Text;
        _tagColor = null; _tagBold = false;
        var sb = new StringBuilder();
        var t = Text;
        for (int i = 0; i < t.Length; i++)
        {
            if (t[i] == '<')
            {
                int end = t.IndexOf('>', i);
                if (end > i)
                {
                    var tag = t.Substring(i + 1, end - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && Color.TryParseHex(tag[6..].Trim('"'), out var col)) _tagColor = col;
                    else if (tag == "b") _tagBold = true;
                    i = end;
                    continue;
                }
            }
            sb.Append(t[i]);
        }
        _plain = sb.ToString();
    }

    public override void DrawUi(ICanvas c, Rect r)
    {
        Parse();
        DrawText(c, r, _plain, _tagColor ?? Color, _tagBold ? FontFace.Bold : Face);
    }
}

/// <summary>A texture with a tint.</summary>
public sealed class RawImage : Widget
{
    public Texture Texture;
    public Color Color = Color.White;
    public Rect? UvRect;
    public float CornerRadius;

    public override void DrawUi(ICanvas c, Rect r)
    {
        if (Texture == null) { if (CornerRadius > 0) c.FillRoundedRect(r, CornerRadius, Color); else c.FillRect(r, Color); return; }
        var src = UvRect is Rect uv ? new Rect(uv.X * Texture.Width, uv.Y * Texture.Height, uv.Width * Texture.Width, uv.Height * Texture.Height) : new Rect(0, 0, Texture.Width, Texture.Height);
        c.DrawTexture(Texture, src, r, Color);
    }
}

/// <summary>A sprite shown in the UI (texture region or painter), optionally keeping its aspect.</summary>
public class Image : Widget
{
    public Sprite Sprite;
    public Color Color = Color.White;
    public bool PreserveAspect = true;

    public override void DrawUi(ICanvas c, Rect r)
    {
        if (Sprite == null) { c.FillRect(r, Color); return; }
        DrawSprite(c, Sprite, r, Color, PreserveAspect);
    }

    public static void DrawSprite(ICanvas c, Sprite s, Rect r, Color tint, bool preserveAspect)
    {
        if (preserveAspect && s.Size.X > 0 && s.Size.Y > 0)
        {
            float k = Math.Min(r.Width / s.Size.X, r.Height / s.Size.Y);
            r = Rect.FromCenter(r.Center, s.Size * k);
        }
        if (s.Texture != null && s.Painter == null) { c.DrawTexture(s.Texture, s.Source, r, tint); return; }
        if (s.Painter == null) return;
        // Painter space: world units, y up, origin at the pivot.
        float sx = r.Width / Math.Max(1e-4f, s.Size.X), sy = r.Height / Math.Max(1e-4f, s.Size.Y);
        var origin = new Vector2(r.X + s.Pivot.X * r.Width, r.YMax - s.Pivot.Y * r.Height);
        var m = Matrix3x2.CreateScale(sx, -sy) * Matrix3x2.CreateTranslation(origin);
        c.PushTransform(m);
        s.Painter(c, tint);
        c.PopTransform();
    }
}

public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>An image filled to <see cref="FillAmount"/> (0..1): bars, gauges, timers.</summary>
public sealed class FillImage : Widget
{
    float _fill = 1;
    public float FillAmount { get => _fill; set => _fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1); }
    public FillMethod Method = FillMethod.Horizontal;
    public Color Color = Color.White;
    public Color BackColor = new(0, 0, 0, 0.45f);
    public float CornerRadius = 8;
    public Texture Texture;

    public override void DrawUi(ICanvas c, Rect r)
    {
        if (Method == FillMethod.Radial)
        {
            float rad = Math.Min(r.Width, r.Height) / 2;
            if (BackColor.A > 0) c.FillRing(r.Center, rad * 0.62f, rad, 0, 360, BackColor);
            if (_fill > 0) c.FillRing(r.Center, rad * 0.62f, rad, 90, 90 + 360 * _fill, Color);
            return;
        }
        if (BackColor.A > 0) c.FillRoundedRect(r, CornerRadius, BackColor);
        if (_fill <= 0) return;
        var f = Method == FillMethod.Horizontal ? new Rect(r.X, r.Y, r.Width * _fill, r.Height) : new Rect(r.X, r.YMax - r.Height * _fill, r.Width, r.Height * _fill);
        if (Texture != null) c.DrawTexture(Texture, new Rect(0, 0, Texture.Width * (Method == FillMethod.Horizontal ? _fill : 1), Texture.Height), f, Color);
        else c.FillRoundedRect(f, Math.Min(CornerRadius, Math.Min(f.Width, f.Height) / 2), Color);
    }
}

/// <summary>
/// A button: click listeners, an interactable flag, and press / release events for buttons that are
/// held (the action button). Keys bound to <see cref="HoldAction"/> press it like the pointer does.
/// </summary>
public sealed class Button : Widget
{
    public readonly List<Action> OnClick = new();
    public event Action PressedDown;
    public event Action ReleasedUp;
    public bool Interactable = true;
    public Color Normal = new(0.93f, 0.35f, 0.18f);
    public Color Hover = new(1f, 0.48f, 0.28f);
    public Color Pressed = new(0.7f, 0.22f, 0.1f);
    public Color Disabled = new(0.45f, 0.45f, 0.45f, 0.8f);
    public Color OutlineColor = new(1, 1, 1, 0.85f);
    public float CornerRadius = 18;
    public bool DrawBackground = true;
    /// <summary>A bound action ("action", ...) whose keys and gamepad buttons hold this button.</summary>
    public string HoldAction;
    /// <summary>A key that clicks this button when pressed (shortcut), in addition to focus + submit.</summary>
    public Key Shortcut = Key.None;
    /// <summary>A bound action ("pause", "cancel", ...) whose keys and gamepad buttons click the button, as remapped.</summary>
    public string ShortcutAction;
    public Sprite Icon;
    /// <summary>Can take keyboard/gamepad focus.</summary>
    public bool Focusable = true;

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool HasFocus { get; internal set; }
    public long Clicks { get; private set; }

    public void AddListener(Action a) => OnClick.Add(a);
    public void RemoveAllListeners() => OnClick.Clear();

    /// <summary>Runs the click listeners (what a click does), if interactable.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Clicks++;
        var listeners = OnClick.ToArray();
        foreach (var l in listeners)
        {
            try { l(); }
            catch (Exception e) { Game?.ReportComponentFailure(this, "click", e); }
        }
    }

    /// <summary>Presses or releases the button as a held control (a pilot or a test holding it).</summary>
    public void Hold(bool held) { if (held) Down(); else Up(); }

    /// <summary>
    /// Presses or releases the button at the end of the next frame's input, where a pointer's or a
    /// key's press lands. A pilot deciding late in a frame holds its buttons this way, so that the
    /// press reaches the game at the moment a recording of the frame plays it back.
    /// </summary>
    public void HoldAtNextInput(bool held)
    {
        if (Game != null) Game.Ui.QueueHold(this, held);
        else Hold(held);
    }

    internal void Down()
    {
        if (!Interactable || IsPressed) return;
        IsPressed = true;
        try { PressedDown?.Invoke(); } catch (Exception e) { Game?.ReportComponentFailure(this, "press", e); }
    }

    internal void Up()
    {
        if (!IsPressed) return;
        IsPressed = false;
        try { ReleasedUp?.Invoke(); } catch (Exception e) { Game?.ReportComponentFailure(this, "release", e); }
    }

    protected internal override void OnHidden() { Up(); IsHovered = false; HasFocus = false; }

    public override void DrawUi(ICanvas c, Rect r)
    {
        if (!DrawBackground) { if (HasFocus) c.StrokeRoundedRect(r.Inflate(6), CornerRadius + 6, 5, new Color(1, 0.9f, 0.3f)); return; }
        var col = !Interactable ? Disabled : IsPressed ? Pressed : (IsHovered || HasFocus) ? Hover : Normal;
        var rr = IsPressed ? new Rect(r.X, r.Y + 3, r.Width, r.Height) : r;
        c.FillRoundedRect(new Rect(rr.X, rr.Y + 6, rr.Width, rr.Height), CornerRadius, col.Scaled(0.55f));
        c.FillRoundedRect(rr, CornerRadius, col);
        c.FillRoundedRect(new Rect(rr.X + 4, rr.Y + 4, rr.Width - 8, rr.Height * 0.42f), Math.Max(0, CornerRadius - 4), new Color(1, 1, 1, 0.13f));
        if (HasFocus) c.StrokeRoundedRect(rr.Inflate(5), CornerRadius + 5, 5, new Color(1, 0.9f, 0.3f));
        else if (OutlineColor.A > 0) c.StrokeRoundedRect(rr, CornerRadius, 2.5f, OutlineColor.WithAlpha(OutlineColor.A * 0.5f));
        if (Icon != null) Image.DrawSprite(c, Icon, rr.Inflate(-rr.Height * 0.18f), Interactable ? Color.White : new Color(1, 1, 1, 0.5f), true);
    }
}

/// <summary>
/// The on-screen joystick: drag from its centre; horizontal and vertical axes in -1..1 (up positive).
/// The keyboard's and gamepad's directions drive the same axes.
/// </summary>
public sealed class OnScreenJoystick : Widget
{
    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }
    public Vector2 Direction => new(Horizontal, Vertical);
    /// <summary>Axes below this length read 0.</summary>
    public float DeadZone;
    public Color BaseColor = new(1, 1, 1, 0.18f);
    public Color HandleColor = new(1, 1, 1, 0.55f);
    public bool Dragging { get; internal set; }

    /// <summary>Sets the axes from an offset of the handle from the centre, as a fraction of the range.</summary>
    public void SetAxes(Vector2 offset)
    {
        if (float.IsNaN(offset.X) || float.IsNaN(offset.Y)) offset = Vector2.Zero;
        float len = offset.Length();
        if (len > 1) offset /= len;
        if (len < DeadZone) offset = Vector2.Zero;
        Horizontal = Math.Clamp(offset.X, -1, 1);
        Vertical = Math.Clamp(offset.Y, -1, 1);
    }

    public void ResetAxes() { Horizontal = 0; Vertical = 0; }
    protected internal override void OnHidden() { ResetAxes(); Dragging = false; }

    public override void DrawUi(ICanvas c, Rect r)
    {
        float rad = Math.Min(r.Width, r.Height) / 2;
        var center = r.Center;
        c.FillCircle(center, rad, BaseColor);
        c.StrokeCircle(center, rad, 4, new Color(1, 1, 1, 0.35f));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var tip = center + d * rad * 0.86f;
            var side = new Vector2(-d.Y, d.X) * rad * 0.09f;
            c.FillTriangle(tip, tip - d * rad * 0.13f + side, tip - d * rad * 0.13f - side, new Color(1, 1, 1, 0.4f));
        }
        var handle = center + new Vector2(Horizontal, -Vertical) * rad * 0.6f;
        c.FillCircle(handle, rad * 0.4f, HandleColor);
        c.StrokeCircle(handle, rad * 0.4f, 3, new Color(1, 1, 1, 0.7f));
    }
}

/// <summary>A horizontal slider (0..1) for settings.</summary>
public sealed class Slider : Widget
{
    float _value;
    public float Value { get => _value; set { var v = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1); if (v == _value) return; _value = v; ValueChanged?.Invoke(v); } }
    public event Action<float> ValueChanged;
    public Color TrackColor = new(0, 0, 0, 0.45f);
    public Color FillColor = new(0.93f, 0.35f, 0.18f);
    public Color KnobColor = Color.White;
    public bool HasFocus { get; internal set; }
    public float Step = 0.05f;

    public override void DrawUi(ICanvas c, Rect r)
    {
        var track = new Rect(r.X, r.Center.Y - 8, r.Width, 16);
        c.FillRoundedRect(track, 8, TrackColor);
        c.FillRoundedRect(new Rect(track.X, track.Y, track.Width * _value, track.Height), 8, FillColor);
        var knob = new Vector2(r.X + r.Width * _value, r.Center.Y);
        c.FillCircle(knob, 20, KnobColor);
        if (HasFocus) c.StrokeCircle(knob, 26, 4, new Color(1, 0.9f, 0.3f));
    }
}
