using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// A note that shows beside a widget while the pointer rests on it: the whole number behind a
/// shortened balance, for example.
/// </summary>
public sealed class HoverNote : Component
{
    public Widget area;
    public SceneObject note;
    public TextLabel noteText;
    /// <summary>The note's text, asked for each time the note opens.</summary>
    public Func<string> describe;

    public bool IsShown => note != null && note.ActiveSelf;

    protected override void Tick()
    {
        if (area == null || note == null) return;
        bool over = area.IsActiveAndEnabled && Scene.ModalRoot == null && Contains(Game.Input.PointerPosition);
        if (over && !note.ActiveSelf && noteText != null && describe != null) noteText.Text = describe();
        if (over != note.ActiveSelf) note.SetActive(over);
    }

    UiCanvas _canvas;

    bool Contains(Vector2 screen)
    {
        _canvas ??= area.Object.GetComponentInParent<UiCanvas>();
        var p = Game.Ui.ToReference(screen, _canvas?.ReferenceSize ?? Game.Ui.ReferenceSize);
        return area.Rect.Contains(p);
    }

    /// <summary>
    /// A note box for <paramref name="plate"/>, shown while the pointer is on it. The box lives under
    /// <paramref name="layer"/> (drawn above the panels) at <paramref name="position"/> from its top left.
    /// </summary>
    public static HoverNote Attach(SceneObject plate, SceneObject layer, Vector2 position, Func<string> describe, float width = 440)
    {
        var box = Ui.Panel(layer, plate.Name + "Note", Ui.TopLeft, position, new Vector2(width, 64), new Color(0.06f, 0.05f, 0.06f, 0.97f), 14);
        var text = Ui.Label(box.Object, "NoteText", "", Ui.Center, Vector2.Zero, new Vector2(width - 20, 56), 32, Palette.Paper, face: FontFace.Bold);
        box.Object.SetActive(false);
        var h = plate.AddComponent<HoverNote>();
        h.area = plate.GetComponent<Widget>();
        h.note = box.Object;
        h.noteText = text;
        h.describe = describe;
        return h;
    }
}
