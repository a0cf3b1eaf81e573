using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>Which flag the referee shows.</summary>
internal enum UmpireFlag { None, White, Red }

/// <summary>
/// The referee (about 2.2 units tall, pivot at his feet): black trousers and shoes, white shirt,
/// black bow tie. He holds the white flag in his right hand (towards the white fighter, on the
/// left) and the red flag in his left; the scoring side's flag is raised high and diagonally.
/// </summary>
internal sealed class UmpirePicture : Picture
{
    readonly UmpireFlag _flag;
    static readonly Color Skin = new(0.93f, 0.77f, 0.62f), Shirt = new(0.97f, 0.97f, 0.96f), ShirtShade = new(0.85f, 0.86f, 0.88f),
        Trousers = new(0.12f, 0.12f, 0.15f), Hair = new(0.16f, 0.12f, 0.1f), FlagWhite = new(1f, 1f, 1f), FlagRed = new(0.86f, 0.13f, 0.12f),
        Stick = new(0.45f, 0.3f, 0.18f), Outline = new(0.1f, 0.1f, 0.12f);

    public UmpirePicture(UmpireFlag flag) => _flag = flag;

    public override void Paint(ICanvas canvas, Color tint)
    {
        var p = new Pen(canvas, tint);
        // legs and shoes
        p.Capsule(-0.17f, 0.12f, -0.15f, 0.95f, 0.13f, Trousers);
        p.Capsule(0.17f, 0.12f, 0.15f, 0.95f, 0.13f, Trousers);
        p.Ellipse(-0.2f, 0.06f, 0.19f, 0.07f, Outline);
        p.Ellipse(0.2f, 0.06f, 0.19f, 0.07f, Outline);
        p.Rect(-0.32f, 0.86f, 0.64f, 0.16f, Trousers);
        // shirt
        p.Round(-0.34f, 0.95f, 0.68f, 0.82f, 0.14f, Shirt);
        p.Rect(-0.02f, 1.0f, 0.04f, 0.7f, ShirtShade);
        p.Circle(0f, 1.5f, 0.025f, ShirtShade);
        p.Circle(0f, 1.3f, 0.025f, ShirtShade);
        p.Circle(0f, 1.1f, 0.025f, ShirtShade);
        // arms with flags: left side of the picture holds white, right side red
        Arm(p, -1, _flag == UmpireFlag.White, FlagWhite);
        Arm(p, 1, _flag == UmpireFlag.Red, FlagRed);
        // neck, bow tie, head
        p.Rect(-0.07f, 1.72f, 0.14f, 0.1f, Skin);
        p.Tri(0f, 1.74f, -0.13f, 1.81f, -0.13f, 1.67f, Outline);
        p.Tri(0f, 1.74f, 0.13f, 1.81f, 0.13f, 1.67f, Outline);
        p.Circle(0f, 1.74f, 0.03f, Outline);
        p.Ellipse(0f, 1.98f, 0.17f, 0.2f, Skin);
        p.Ellipse(0f, 2.1f, 0.18f, 0.1f, Hair);
        p.Circle(-0.06f, 1.99f, 0.018f, Outline);
        p.Circle(0.06f, 1.99f, 0.018f, Outline);
        p.Line(-0.05f, 1.9f, 0.05f, 1.9f, 0.015f, new Color(0.6f, 0.35f, 0.3f));
    }

    static void Arm(in Pen p, int side, bool raised, Color flag)
    {
        float sx = side * 0.33f, sy = 1.68f;
        Vector2 hand = raised ? new Vector2(side * 0.78f, 2.08f) : new Vector2(side * 0.5f, 0.95f);
        Vector2 elbow = raised ? new Vector2(side * 0.56f, 1.88f) : new Vector2(side * 0.43f, 1.3f);
        p.Capsule(sx, sy, elbow.X, elbow.Y, 0.08f, Shirt);
        p.Capsule(elbow.X, elbow.Y, hand.X, hand.Y, 0.07f, Shirt);
        p.Circle(hand.X, hand.Y, 0.07f, Skin);
        // the flag on its stick: up and outwards when raised, pointing down and out when not
        Vector2 dir = raised ? Vector2.Normalize(new Vector2(side * 0.6f, 1f)) : Vector2.Normalize(new Vector2(side * 0.35f, -1f));
        var tip = hand + dir * 0.5f;
        p.Line(hand.X, hand.Y, tip.X, tip.Y, 0.03f, Stick);
        var n = new Vector2(-dir.Y, dir.X) * side;
        if (!raised) n = -n;
        var a = tip; var b = tip - dir * 0.3f;
        p.Quad(a.X, a.Y, b.X, b.Y, b.X + n.X * 0.38f, b.Y + n.Y * 0.38f, a.X + n.X * 0.4f, a.Y + n.Y * 0.4f, flag);
        p.Line(a.X, a.Y, a.X + n.X * 0.4f, a.Y + n.Y * 0.4f, 0.012f, Outline.WithAlpha(0.5f));
        p.Line(b.X, b.Y, b.X + n.X * 0.38f, b.Y + n.Y * 0.38f, 0.012f, Outline.WithAlpha(0.5f));
        p.Line(a.X + n.X * 0.4f, a.Y + n.Y * 0.4f, b.X + n.X * 0.38f, b.Y + n.Y * 0.38f, 0.012f, Outline.WithAlpha(0.5f));
    }
}

/// <summary>The UI icons (1 × 1, centred): gold coin, points medal, star, lock.</summary>
internal sealed class IconPicture : Picture
{
    public enum Kind { Gold, Points, Star, Lock }
    readonly Kind _kind;
    readonly Vector2[] _star, _starInner;

    public IconPicture(Kind kind)
    {
        _kind = kind;
        _star = StarPoints(0.46f, 0.19f);
        _starInner = StarPoints(0.3f, 0.12f);
    }

    /// <summary>Ten points of a five-pointed star, alternately outer and inner radius.</summary>
    static Vector2[] StarPoints(float outer, float inner)
    {
        var s = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (90 + i * 36) * MathF.PI / 180f, r = i % 2 == 0 ? outer : inner;
            s[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return s;
    }

    public override void Paint(ICanvas canvas, Color tint)
    {
        var p = new Pen(canvas, tint);
        switch (_kind)
        {
            case Kind.Gold:
                p.Circle(0.03f, -0.04f, 0.45f, new Color(0, 0, 0, 0.25f));
                p.Circle(0, 0, 0.45f, Shapes.Hex("#b8860b"));
                p.Circle(0, 0, 0.4f, Palette.Gold);
                p.CircleLine(0, 0, 0.32f, 0.025f, Shapes.Hex("#c9971f"));
                p.Rect(-0.09f, -0.09f, 0.18f, 0.18f, Shapes.Hex("#8a6508"));          // the square hole of an old mon coin
                p.Frame(-0.12f, -0.12f, 0.24f, 0.24f, 0.03f, Shapes.Hex("#c9971f"));
                p.Ring(0, 0, 0.34f, 0.39f, 100, 160, new Color(1f, 1f, 0.9f, 0.8f));
                break;
            case Kind.Points:
                p.Quad(-0.28f, 0.48f, -0.08f, 0.48f, 0.06f, 0.05f, -0.14f, 0.05f, Palette.Accent);
                p.Quad(0.08f, 0.48f, 0.28f, 0.48f, 0.14f, 0.05f, -0.06f, 0.05f, Palette.AccentDark);
                p.Circle(0, -0.13f, 0.33f, Shapes.Hex("#b8860b"));
                p.Circle(0, -0.13f, 0.28f, Palette.Gold);
                p.Push(0, -0.13f, 0.5f);
                StarShape(p, _star, Shapes.Hex("#fff2b0"));
                p.Pop();
                break;
            case Kind.Star:
                p.Push(0.025f, -0.03f);
                StarShape(p, _star, new Color(0, 0, 0, 0.25f));
                p.Pop();
                StarShape(p, _star, Shapes.Hex("#d99a0b"));
                StarShape(p, _starInner, Palette.Gold);
                p.Circle(-0.07f, 0.08f, 0.05f, new Color(1f, 1f, 0.9f, 0.7f));
                break;
            case Kind.Lock:
                p.Ring(0, 0.08f, 0.17f, 0.26f, 0, 180, Shapes.Hex("#9aa3ad"));
                p.Rect(-0.26f, 0.0f, 0.09f, 0.1f, Shapes.Hex("#9aa3ad"));
                p.Rect(0.17f, 0.0f, 0.09f, 0.1f, Shapes.Hex("#9aa3ad"));
                p.Round(-0.36f, -0.44f, 0.72f, 0.5f, 0.08f, Shapes.Hex("#c9971f"));
                p.Round(-0.32f, -0.4f, 0.64f, 0.42f, 0.06f, Palette.Gold);
                p.Circle(0, -0.14f, 0.07f, Shapes.Hex("#3a2a10"));
                p.Tri(-0.045f, -0.3f, 0.045f, -0.3f, 0f, -0.15f, Shapes.Hex("#3a2a10"));
                break;
        }
    }

    /// <summary>A star as its centre pentagon and five convex points.</summary>
    static void StarShape(in Pen p, Vector2[] s, Color c)
    {
        var col = p.T(c);
        var cv = p.Canvas;
        for (int i = 0; i < 10; i += 2)
        {
            var tip = s[i]; var l = s[(i + 9) % 10]; var r = s[(i + 1) % 10];
            cv.FillTriangle(l, r, tip, col);
            cv.FillTriangle(Vector2.Zero, l, r, col);
        }
    }
}
