/*
 * Draws the hall that frames a fight, in one of three levels of splendour. The constructor turns
 * the stage number into colours and outlines, and painting only reads them, so one instance always
 * gives the same picture apart from the canvas and tint it is handed. Paint makes a Pen and runs
 * Rig, Boards and Floor in that order, each covering part of the one before. Depth is faked by
 * squaring an even step, which packs lines closely at the back and spreads them towards the
 * viewer.
 */
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The competition hall in front of the country scenery (17.8 × 10, centred): the wooden arena
/// floor with the tatami and its red boundary, the boards in front of the stands, banners and the
/// lighting rig above. The middle of the picture is left open, so the scenery shows through.
/// Stage 1 is a local hall; stage 2 a larger arena under spotlights; stage 3 the final.
/// </summary>
internal sealed class StageBackground : Picture
{
    const float L = -8.9f, R = 8.9f, B = -5f, T = 5f, W = 17.8f;
    /// <summary>
    /// Height of the mat's far edge. The floor also ends here and the boards stand on it, so moving
    /// it shifts all three together.
    /// </summary>
    const float MatBack = -1.72f;
    readonly int _stage;
    readonly Vector2[] _mat, _matInner, _matCentre;
    /// <summary>
    /// Flat list of end points, two entries per seam; Floor reads it in steps of two, so points
    /// have to be added in pairs.
    /// </summary>
    readonly Vector2[] _matLines;
    readonly Vector2[] _pennants;
    readonly Color _matColor, _matDark, _boundary, _board, _boardText, _banner, _bannerTrim, _floor, _floorDark;

    public StageBackground(int stage)
    {
        // Out-of-range numbers take the nearest stage: 0 becomes 1 and 7 becomes 3. The choices
        // below rely on this, as they test for some stages and let the rest fall through.
        _stage = Math.Clamp(stage, 1, 3);
        float backHalf = _stage == 1 ? 7.9f : _stage == 2 ? 8.4f : 8.7f;
        // The front edge is wider than the picture: on stage 1 it is 11.1 against an R of 8.9, so
        // the front corners lie outside and the mat seems to run on past the viewer.
        float frontHalf = backHalf + 3.2f;
        _mat = Trapezoid(backHalf, frontHalf, MatBack, B);
        // What stays uncovered of _mat around this smaller shape is the coloured boundary. All
        // three shapes share the front edge B, so the border shows at the back and sides but not
        // along the front.
        _matInner = Trapezoid(backHalf - 0.75f, frontHalf - 0.95f, MatBack - 0.22f, B);
        _matCentre = Trapezoid(backHalf - 1.0f, frontHalf - 1.3f, MatBack - 0.32f, B);
        // seams between the mat's tiles, foreshortened: lines converging towards the hall's back
        var lines = new List<Vector2>();
        for (int i = -8; i <= 8; i++)
        {
            // Seventeen seams join equal eighths of the back and front edges; on stage 1, i = 4
            // runs from 3.95 to 5.55. The outermost two coincide with the mat's sides.
            float xb = i * backHalf / 8f, xf = i * frontHalf / 8f;
            lines.Add(new Vector2(xb, MatBack)); lines.Add(new Vector2(xf, B));
        }
        for (int j = 1; j <= 3; j++)
        {
            // With t squared the cross seams fall at about -1.99, -2.79 and -4.13, so the gaps
            // widen towards the front. The half width below uses the same square, which makes the
            // seams end exactly on the slanted sides.
            float t = j / 3.5f, y = MatBack + (B - MatBack) * t * t;
            float half = backHalf + (frontHalf - backHalf) * t * t;
            lines.Add(new Vector2(-half, y)); lines.Add(new Vector2(half, y));
        }
        _matLines = lines.ToArray();
        var pen = new List<Vector2>();
        // Neighbouring points are the upper corners of a pennant. They sag from 4.45 at the left
        // edge to 4.33 mid-hall.
        for (float x = L; x < R; x += 0.6f) pen.Add(new Vector2(x, 4.45f - 0.12f * MathF.Sin((x - L) / W * MathF.PI)));
        _pennants = pen.ToArray();

        _floor = _stage == 3 ? Shapes.Hex("#5a3a22") : Shapes.Hex("#9a6a3c");
        _floorDark = _floor.Scaled(0.8f);
        _matColor = _stage == 3 ? Shapes.Hex("#2f5fae") : _stage == 2 ? Shapes.Hex("#3f7fb8") : Shapes.Hex("#6f9c5a");
        _matDark = _matColor.Scaled(0.85f);
        _boundary = Shapes.Hex("#c8322a");
        _board = _stage == 3 ? Shapes.Hex("#1c1a22") : _stage == 2 ? Shapes.Hex("#23324a") : Shapes.Hex("#f1ede2");
        _boardText = _stage == 3 ? Palette.Gold : _stage == 2 ? Shapes.Hex("#f4f1ea") : Palette.Accent;
        _banner = _stage == 3 ? Shapes.Hex("#7d1414") : _stage == 2 ? Shapes.Hex("#1f3f7a") : Palette.Accent;
        _bannerTrim = _stage == 3 ? Palette.Gold : Shapes.Hex("#f4efe4");
    }

    /// <summary>
    /// Corners go round the outline, front left to back left; another order would make the sides
    /// cross.
    /// </summary>
    static Vector2[] Trapezoid(float backHalf, float frontHalf, float back, float front) =>
        new[] { new Vector2(-frontHalf, front), new Vector2(frontHalf, front), new Vector2(backHalf, back), new Vector2(-backHalf, back) };

    /// <summary>
    /// The order matters: the light cones from Rig reach down to -2, below the mat's far edge, and
    /// Boards and Floor then cover their lower ends.
    /// </summary>
    public override void Paint(ICanvas canvas, Color tint)
    {
        var p = new Pen(canvas, tint);
        Rig(p);
        Boards(p);
        Floor(p);
    }

    void Floor(in Pen p)
    {
        p.Grad(BleedLeft, B, BleedWidth, MatBack - B, _floor, _floorDark);
        for (int i = 0; i < 7; i++)
        {
            // Same squared spacing as the mat's seams. These lines are drawn before the mat, which
            // hides them where it lies.
            float t = (i + 1) / 7.5f, y = MatBack + (B - MatBack) * t * t;
            p.Rect(BleedLeft, y, BleedWidth, 0.025f, _floorDark.Scaled(0.9f));
        }
        p.Poly(_mat, _boundary);
        p.Poly(_matInner, _matDark);
        p.Poly(_matCentre, _matColor);
        for (int i = 0; i + 1 < _matLines.Length; i += 2)
            p.Line(_matLines[i].X, _matLines[i].Y, _matLines[i + 1].X, _matLines[i + 1].Y, 0.02f, _matDark.Scaled(0.92f));
        // the start lines the fighters bow on
        p.Rect(-6.3f, -2.45f, 0.6f, 0.07f, Shapes.Hex("#f4f1ea"));
        // Rect takes the left edge, so 5.7 with a width of 0.6 centres the mark on x = 6.
        p.Rect(5.7f, -2.45f, 0.6f, 0.07f, Shapes.Hex("#f4f1ea"));
        if (_stage == 3)
        {
            // the final's spotlight pool on the mat
            p.Ellipse(0, -3.2f, 7.5f, 1.3f, new Color(1f, 0.95f, 0.8f, 0.08f));
            // Lies within the first ellipse, so the two faint layers add up to about 15 percent in
            // the middle and the pool fades outwards.
            p.Ellipse(0, -3.2f, 5.0f, 0.9f, new Color(1f, 0.95f, 0.8f, 0.08f));
        }
    }

    void Boards(in Pen p)
    {
        // the boards in front of the stands, with the hall's emblem
        float h = _stage == 1 ? 0.42f : 0.5f;
        p.Rect(BleedLeft, MatBack, BleedWidth, h, _board);
        p.Rect(BleedLeft, MatBack + h - 0.05f, BleedWidth, 0.05f, _board.Scaled(0.75f));
        for (int i = 0; i < 6; i++)
        {
            // Middle of a panel. Panels are 2.97 wide, and six of them make 17.82, just enough to
            // fill the width of 17.8.
            float x = L + 1.48f + i * 2.97f;
            p.Rect(x - 1.48f, MatBack, 0.03f, h, _board.Scaled(0.7f));
            // The disc and the bar beside it scale with the board's height, so the lower boards of
            // stage 1 need no numbers of their own.
            p.Circle(x - 0.6f, MatBack + h / 2, h * 0.28f, _boardText);
            p.Rect(x - 0.25f, MatBack + h * 0.42f, 1.0f, h * 0.16f, _boardText.WithAlpha(0.8f));
        }
    }

    void Rig(in Pen p)
    {
        var truss = Shapes.Hex("#2b2b30");
        // ceiling truss
        p.Rect(BleedLeft, 4.6f, BleedWidth, 0.4f, truss);
        p.Rect(BleedLeft, 4.62f, BleedWidth, 0.05f, truss.Scaled(1.6f));
        for (float x = L; x < R; x += 0.5f) p.Line(x, 4.65f, x + 0.5f, 4.95f, 0.03f, truss.Scaled(1.8f));
        // banners at the sides
        int banners = _stage == 1 ? 1 : 2;
        for (int s = -1; s <= 1; s += 2)
            for (int k = 0; k < banners; k++)
            {
                // The second banner hangs 1.3 further in and is 0.2 shorter: x = 6.8 and length
                // 1.7 after 8.1 and 1.9.
                float x = s * (8.1f - k * 1.3f), top = 4.6f, len = 1.9f - k * 0.2f;
                p.Rect(x - 0.42f, top - len, 0.84f, len, _banner);
                p.Tri(x - 0.42f, top - len, x + 0.42f, top - len, x, top - len - 0.3f, _banner);
                p.Rect(x - 0.42f, top - 0.16f, 0.84f, 0.08f, _bannerTrim);
                p.Circle(x, top - len * 0.45f, 0.24f, _bannerTrim);
                // A smaller disc in the banner's own colour turns the one beneath into a ring.
                p.Circle(x, top - len * 0.45f, 0.17f, _banner);
            }
        if (_stage >= 2)
        {
            // spotlights: lamps on the truss, soft cones of light
            var beam = _stage == 3 ? new Color(1f, 0.93f, 0.72f, 0.07f) : new Color(0.9f, 0.95f, 1f, 0.06f);
            for (int i = 0; i < 4; i++)
            {
                float x = -5.4f + i * 3.6f;
                // Halving x pulls the cones towards the centre: lamps at ±5.4 and ±1.8 light spots
                // around ±2.7 and ±0.9. At 5.6 wide these overlap and are brightest in the middle.
                // The lamp body drawn next hides the cone's upper end.
                p.Quad(x - 0.15f, 4.55f, x + 0.15f, 4.55f, x * 0.5f + 2.8f, -2f, x * 0.5f - 2.8f, -2f, beam);
                p.Round(x - 0.22f, 4.3f, 0.44f, 0.32f, 0.08f, Shapes.Hex("#151518"));
                p.Ellipse(x, 4.3f, 0.17f, 0.06f, Shapes.Hex("#fff6d8"));
            }
        }
        if (_stage == 3)
        {
            // the final: pennant line in gold and red and the big banner
            for (int i = 0; i + 1 < _pennants.Length; i++)
            {
                var a = _pennants[i]; var b = _pennants[i + 1];
                p.Tri(a.X, a.Y, b.X, b.Y, (a.X + b.X) / 2, a.Y - 0.32f, i % 2 == 0 ? Palette.Gold : Palette.Accent);
            }
            p.Line(L, 4.45f, R, 4.45f, 0.03f, Shapes.Hex("#3a2a1a"));
            // Comes after the pennants, whose tips reach down to about 4.0 here, so the sign
            // covers those in the middle.
            p.Rect(-1.6f, 3.55f, 3.2f, 0.9f, Shapes.Hex("#1a1418"));
            p.Frame(-1.55f, 3.6f, 3.1f, 0.8f, 0.05f, Palette.Gold);
            p.Circle(-1.0f, 4.0f, 0.25f, Palette.Accent);
            p.Rect(-0.55f, 3.93f, 1.8f, 0.14f, Palette.Gold);
            // darker corners frame the final
            p.Grad(L, 2.0f, 1.6f, 2.6f, new Color(0, 0, 0, 0.35f), new Color(0, 0, 0, 0f));
            // Starts at R - 1.6 because Grad takes a left edge; this mirrors the strip that begins
            // at L.
            p.Grad(R - 1.6f, 2.0f, 1.6f, 2.6f, new Color(0, 0, 0, 0.35f), new Color(0, 0, 0, 0f));
        }
    }
}
