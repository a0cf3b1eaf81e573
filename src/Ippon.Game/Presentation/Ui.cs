using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>The game's colours, shared by every screen so the game looks like one piece.</summary>
public static class Palette
{
    public static readonly Color Ink = new(0.09f, 0.08f, 0.1f);
    public static readonly Color Paper = new(0.97f, 0.94f, 0.86f);
    public static readonly Color Accent = new(0.86f, 0.2f, 0.16f);      // hinomaru red
    public static readonly Color AccentHover = new(0.95f, 0.33f, 0.24f);
    public static readonly Color AccentDark = new(0.6f, 0.12f, 0.1f);
    public static readonly Color Gold = new(1f, 0.8f, 0.25f);
    public static readonly Color Wood = new(0.62f, 0.42f, 0.24f);
    public static readonly Color WoodDark = new(0.38f, 0.24f, 0.13f);
    public static readonly Color PanelBack = new(0.1f, 0.09f, 0.12f, 0.88f);
    public static readonly Color PanelEdge = new(1f, 0.85f, 0.55f, 0.55f);
    public static readonly Color Good = new(0.3f, 0.78f, 0.38f);
    public static readonly Color Muted = new(0.7f, 0.68f, 0.64f);
    public static readonly Color Secondary = new(0.2f, 0.45f, 0.75f);
    public static readonly Color SecondaryHover = new(0.3f, 0.56f, 0.86f);
}

/// <summary>Small builders for UI objects, so every screen is made the same way.</summary>
public static class Ui
{
    /// <summary>A UI root (reference 1920×1080) drawn above the world.</summary>
    public static SceneObject Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var o = scene.CreateObject(name);
        var c = o.AddComponent<UiCanvas>();
        c.SortOrder = sortOrder;
        // Backdrops, dimmers and bars reach the window's edges in any window shape.
        c.FillWindow = true;
        return o;
    }

    /// <summary>Places an object: anchors as fractions of the parent (0,0 top-left), pivot, offset and size in reference pixels.</summary>
    public static UiRect Place(SceneObject o, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var r = o.GetComponent<UiRect>() ?? o.AddComponent<UiRect>();
        r.AnchorMin = anchor; r.AnchorMax = anchor; r.Position = position; r.Size = size; r.Pivot = pivot ?? anchor;
        return r;
    }

    /// <summary>Stretches an object over its parent with an inset.</summary>
    public static UiRect Fill(SceneObject o, float inset = 0) => UiRect.Stretch(o, inset);

    public static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = parent.AddChild(name);
        Place(o, anchor, position, size, pivot);
        return o;
    }

    public static Panel Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, float radius = 18)
    {
        var o = Node(parent, name, anchor, position, size);
        var p = o.AddComponent<Panel>();
        p.Color = color ?? Palette.PanelBack;
        p.CornerRadius = radius;
        p.OutlineColor = Palette.PanelEdge;
        p.OutlineThickness = 2;
        return p;
    }

    /// <summary>A full-screen dimmer that also blocks clicks to what lies beneath.</summary>
    public static Panel Dimmer(SceneObject parent, string name, float alpha = 0.6f)
    {
        var o = parent.AddChild(name);
        Fill(o);
        var p = o.AddComponent<Panel>();
        p.Color = new Color(0, 0, 0, alpha);
        p.CornerRadius = 0;
        return p;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 40, Color? color = null, TextAlign align = TextAlign.Center, FontFace face = FontFace.Regular)
    {
        var o = Node(parent, name, anchor, position, size);
        var l = o.AddComponent<TextLabel>();
        Style(l, text, fontSize, color, align, face);
        return l;
    }

    public static RichTextLabel RichLabel(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 40, Color? color = null, TextAlign align = TextAlign.Center, FontFace face = FontFace.Regular)
    {
        var o = Node(parent, name, anchor, position, size);
        var l = o.AddComponent<RichTextLabel>();
        Style(l, text, fontSize, color, align, face);
        return l;
    }

    static void Style(TextLabel l, string text, float fontSize, Color? color, TextAlign align, FontFace face)
    {
        l.Text = text; l.FontSize = fontSize; l.Color = color ?? Palette.Paper; l.Align = align; l.Face = face;
    }

    /// <summary>A button with a centred caption (the caption is a child named "Text").</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick = null, float fontSize = 40, bool secondary = false)
    {
        var o = Node(parent, name, anchor, position, size);
        var b = o.AddComponent<Button>();
        if (secondary) { b.Normal = Palette.Secondary; b.Hover = Palette.SecondaryHover; b.Pressed = Palette.Secondary.Scaled(0.7f); }
        else { b.Normal = Palette.Accent; b.Hover = Palette.AccentHover; b.Pressed = Palette.AccentDark; }
        if (onClick != null) b.AddListener(onClick);
        if (!string.IsNullOrEmpty(caption))
        {
            var t = o.AddChild("Text");
            Fill(t, 6);
            var l = t.AddComponent<TextLabel>();
            Style(l, caption, fontSize, Color.White, TextAlign.Center, FontFace.Bold);
        }
        return b;
    }

    /// <summary>The caption label of a button made by <see cref="Button"/>.</summary>
    public static TextLabel Caption(Button b) => b.Object.FindChild("Text")?.GetComponent<TextLabel>();

    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);
}

/// <summary>
/// The one drawing order of the screen, bottom to top, after the world: the HUD, the on-screen
/// controls, cards and panels (intro cards, outcome panels), notices (banners, hints, the no-save
/// notice), overlays (the in-game menu, loading screens, settings, the replay bar).
/// </summary>
public enum UiLayer { Hud = 0, Controls = 1, Cards = 2, Notices = 3, Overlays = 4 }

/// <summary>Names the layer of a direct child of a canvas (unmarked: the HUD root is HUD, the rest are cards).</summary>
public sealed class UiLayerMark : Component
{
    public UiLayer Layer;

    public static UiLayer Of(SceneObject o)
    {
        var m = o.GetComponent<UiLayerMark>();
        if (m != null) return m.Layer;
        return o.Name == "HUD" ? UiLayer.Hud : UiLayer.Cards;
    }
}

/// <summary>
/// Puts its canvas's children into layer order when the scene starts (children of one layer keep the
/// order they were made in), so a control made after a card is still drawn, and clicked, under it.
/// </summary>
public sealed class UiLayerOrder : Component
{
    protected override void Begin()
    {
        var canvas = Object.GetComponent<UiCanvas>() != null ? Object : Object.GetComponentInParent<UiCanvas>()?.Object;
        if (canvas != null) UiLayers.Arrange(canvas);
    }
}

public static class UiLayers
{
    /// <summary>Marks <paramref name="o"/> (or the ancestor of it that sits directly under its canvas) as of a layer.</summary>
    public static void Set(SceneObject o, UiLayer layer)
    {
        var top = TopUnderCanvas(o);
        if (top == null) return;
        var m = top.GetComponent<UiLayerMark>() ?? top.AddComponent<UiLayerMark>();
        m.Layer = layer;
    }

    /// <summary>The ancestor of <paramref name="o"/> (itself included) whose parent carries the canvas.</summary>
    public static SceneObject TopUnderCanvas(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.Parent != null && p.Parent.GetComponent<UiCanvas>() != null) return p;
        return null;
    }

    /// <summary>Orders the canvas's children by layer, stable within a layer. Does nothing when they are in order.</summary>
    public static void Arrange(SceneObject canvas)
    {
        var children = canvas.Children;
        bool sorted = true;
        for (int i = 1; i < children.Count && sorted; i++)
            if (UiLayerMark.Of(children[i - 1]) > UiLayerMark.Of(children[i])) sorted = false;
        if (sorted) return;
        var order = children.Select((c, i) => (c, i)).OrderBy(t => (int)UiLayerMark.Of(t.c)).ThenBy(t => t.i).Select(t => t.c).ToList();
        foreach (var c in order)
        {
            // Leaving and rejoining the canvas puts the child at the end of its children.
            c.SetParent(null);
            c.SetParent(canvas);
        }
    }
}
