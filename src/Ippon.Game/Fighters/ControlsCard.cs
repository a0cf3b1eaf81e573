/*
 * Builds the card on which a player picks the easy or the hard control scheme. Build makes one
 * button of the card's size and hangs a title, a drawing, an explanation and the bound keys on it,
 * with the caller's action as the button's press. The drawing is a SchemePicture, which reads its
 * Easy flag each time it paints. The texts are composed once, while Build runs, so a card that is
 * already up keeps the key names it was built with.
 */
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>A large card that shows and explains one control scheme; the whole card is the choice button.</summary>
public static class ControlsCard
{
    /// <summary>
    /// Scale shrinks offsets, fixed heights and font sizes but not size, so a caller that scales
    /// the card must pass a size already scaled. The parts stack without overlap while 0.42 of the
    /// height covers 192 * scale, that is, from a height of about 457 at scale 1.
    /// </summary>
    public static Button Build(SceneObject parent, string name, bool easy, Vector2 position, Vector2 size, Action choose, float scale = 1f)
    {
        var b = Ui.Button(parent, name, null, Ui.Center, position, size, choose);
        b.Normal = new Color(0.14f, 0.12f, 0.15f, 0.94f);
        b.Hover = new Color(0.22f, 0.18f, 0.2f, 0.96f);
        b.Pressed = new Color(0.1f, 0.08f, 0.1f, 0.96f);
        b.OutlineColor = easy ? Palette.Good : Palette.Accent;
        b.CornerRadius = 26;
        var o = b.Object;
        float s = scale;
        Ui.Label(o, "Title", easy ? "EASY" : "HARD", Ui.Top, new Vector2(0, 18 * s), new Vector2(size.X, 64 * s), 54 * s,
            easy ? Palette.Good : Palette.AccentHover, TextAlign.Center, FontFace.Bold);
        var pic = Ui.Node(o, "Picture", Ui.Top, new Vector2(0, 88 * s), new Vector2(size.X - 60 * s, size.Y * 0.3f));
        pic.AddComponent<SchemePicture>().Easy = easy;
        var text = easy
            ? "Joystick to walk, punch and sweep.\nThe low kick comes straight from the joystick;\nbuttons play the middle punch and the high kick."
            : "Everything from the joystick and ACTION.\nDown + back: middle punch, down + toward: high kick;\nthe low kick needs ACTION held.";
        // The keys box below sits 16 up and is 84 high, so it reaches 100 at scale 1; the 104 here
        // leaves a gap of 4 and must grow with that box.
        var l = Ui.Label(o, "Text", text, Ui.Bottom, new Vector2(0, -104 * s), new Vector2(size.X - 50 * s, size.Y * 0.28f), 25 * s, Palette.Paper);
        l.Wrap = true;
        // The on-screen controls' keys and pad buttons, as bound now.
        var keys = Ui.Label(o, "Keys", ControlNames.SchemeKeys(parent.Scene.Game, easy), Ui.Bottom, new Vector2(0, -16 * s),
            new Vector2(size.X - 40 * s, 84 * s), 20 * s, Palette.Gold);
        keys.Wrap = true;
        return b;
    }
}

/// <summary>A small drawing of a scheme's screen: the joystick in one corner, the buttons in the other.</summary>
public sealed class SchemePicture : Widget
{
    public bool Easy;

    /// <summary>
    /// Keeps the drawing from taking the pointer, so a press on it can reach the card's button.
    /// </summary>
    public SchemePicture() { RaycastTarget = false; }

    public override void DrawUi(ICanvas c, Rect r)
    {
        c.FillRoundedRect(r, 18, new Color(0.32f, 0.22f, 0.14f, 0.9f));
        c.FillRect(new Rect(r.X + 8, r.Y + r.Height * 0.62f, r.Width - 16, r.Height * 0.3f), new Color(0.76f, 0.66f, 0.42f, 0.85f));
        c.StrokeRoundedRect(r, 18, 3, new Color(1, 1, 1, 0.35f));
        // All round shapes are measured in the height, so they keep their proportions on a wider
        // card; only the fighters' places follow the width.
        float u = r.Height;
        // two little fighters
        var f1 = new Vector2(r.X + r.Width * 0.4f, r.Y + u * 0.62f);
        // Both stand at 0.62 of the height, the top edge of the floor band drawn above.
        var f2 = new Vector2(r.X + r.Width * 0.6f, r.Y + u * 0.62f);
        Stick(c, f1, u * 0.45f, Color.White, 1);
        Stick(c, f2, u * 0.45f, new Color(0.85f, 0.15f, 0.13f), -1);
        // joystick bottom-left
        var js = new Vector2(r.X + u * 0.28f, r.Y + u * 0.7f);
        c.FillCircle(js, u * 0.2f, new Color(1, 1, 1, 0.25f));
        c.StrokeCircle(js, u * 0.2f, 2, new Color(1, 1, 1, 0.6f));
        c.FillCircle(js + new Vector2(u * 0.06f, -u * 0.05f), u * 0.085f, new Color(1, 1, 1, 0.8f));
        // action button bottom-right, technique buttons for the easy scheme
        var act = new Vector2(r.XMax - u * 0.24f, r.Y + u * 0.72f);
        c.FillCircle(act, u * 0.14f, Palette.Accent);
        c.StrokeCircle(act, u * 0.14f, 2, Color.White);
        if (Easy)
        {
            c.FillRoundedRect(new Rect(act.X - u * 0.62f, act.Y - u * 0.32f, u * 0.3f, u * 0.16f), 6, Palette.Secondary);
            c.FillRoundedRect(new Rect(act.X - u * 0.62f, act.Y - u * 0.1f, u * 0.3f, u * 0.16f), 6, Palette.Secondary);
        }
        else
        {
            // arrows around the stick: its diagonals carry techniques
            var col = new Color(1f, 0.85f, 0.3f, 0.95f);
            // The points lie more than 0.2 u from the stick's centre, outside its ring, at the
            // lower left and lower right: the two diagonals the hard scheme's text names.
            c.FillTriangle(js + new Vector2(-u * 0.27f, u * 0.16f), js + new Vector2(-u * 0.19f, u * 0.2f), js + new Vector2(-u * 0.23f, u * 0.1f), col);
            c.FillTriangle(js + new Vector2(u * 0.27f, u * 0.16f), js + new Vector2(u * 0.19f, u * 0.2f), js + new Vector2(u * 0.23f, u * 0.1f), col);
        }
    }

    /// <summary>
    /// Draws one fighter upward from the feet, y growing downward. The head's centre lies 0.46 +
    /// 0.32 + 0.1 = 0.88 h up and its radius adds 0.085, so h is nearly the full height. Facing is
    /// 1 or -1 and mirrors each sideways offset.
    /// </summary>
    static void Stick(ICanvas c, Vector2 feet, float h, Color gi, float facing)
    {
        var outline = new Color(0.1f, 0.09f, 0.11f);
        var hip = feet + new Vector2(0, -h * 0.46f);
        var neck = hip + new Vector2(facing * h * 0.04f, -h * 0.32f);
        var head = neck + new Vector2(facing * h * 0.02f, -h * 0.1f);
        // The outline goes first and wider, so that a rim of it stays visible around the limb.
        void Limb(Vector2 a, Vector2 b, float w) { c.Capsule(a, b, w + 2, outline); c.Capsule(a, b, w, gi); }
        Limb(hip, feet + new Vector2(-facing * h * 0.16f, 0), h * 0.045f);
        Limb(hip, feet + new Vector2(facing * h * 0.16f, 0), h * 0.045f);
        Limb(hip, neck, h * 0.075f);
        Limb(neck + new Vector2(0, h * 0.04f), neck + new Vector2(facing * h * 0.3f, h * 0.02f), h * 0.035f);
        c.FillCircle(head, h * 0.085f + 2, outline);
        c.FillCircle(head, h * 0.085f, new Color(0.94f, 0.76f, 0.6f));
        c.FillRect(new Rect(hip.X - h * 0.08f, hip.Y - h * 0.03f, h * 0.16f, h * 0.04f), new Color(0.1f, 0.1f, 0.1f));
    }
}
