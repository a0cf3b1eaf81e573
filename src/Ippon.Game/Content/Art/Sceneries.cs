/*
 * Paints the backdrops of ten places, one Scenery subclass apiece, out of flat shapes sent to a
 * Pen. Outlines and scattered positions are worked out once, in field initialisers and
 * constructors, and the drawing methods only read them, so repeated paints give the same picture.
 * Land is overridden in all ten classes and Sky in some of them, to place a sun. Within a method
 * the order of calls is the depth: later shapes cover earlier ones, so far ridges come first and
 * near trees last. Numbers are shared by hand between outlines and the details set on them, so
 * both have to move together.
 */
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

// The ten competition sceneries. Each keeps its landmark in the middle, above the fighters' heads
// or softened by the haze, so the two fighters on their marks (x = ±6) always read clearly.

internal sealed class GreeceScenery : Scenery
{
    /// <summary>
    /// Outlines like this one are fields because they depend on constants alone; Land reuses the
    /// array instead of building it for each paint.
    /// </summary>
    readonly Vector2[] _islands = Shapes.Hills(-8.9f, 8.9f, 30, -0.55f, 0.35f, 7f, 1f, 0.15f, 2.3f, 0.4f);
    readonly Vector2[] _hill = Shapes.Peak(-5.5f, 5.5f, 0f, 0.75f, -0.9f, 28, 0.04f, 5, 0.6f);
    readonly Vector2[] _pediment = { new(-2.35f, 2.55f), new(2.35f, 2.55f), new(0f, 3.25f) };
    readonly Vector2[] _olives;

    public GreeceScenery() : base(101, C("#3d8fe0"), C("#bfe3ff"), C("#d7ecf7"), C("#8a8f9c"),
        new[] { C("#2d6bd0"), C("#ffffff"), C("#3a86e8"), C("#d9d2c2") }, new[] { C("#1f5fbf"), C("#ffffff"), C("#1f5fbf"), C("#ffffff"), C("#1f5fbf") }, C("#ffffffee"), 4)
    {
        var n = new Noise(11);
        _olives = new Vector2[9];
        for (int i = 0; i < _olives.Length; i++)
        {
            // Nine trees are spread evenly from -5 to 5, 1.25 apart before the jitter. The
            // division by Length - 1 is what puts the last tree at the far end, and it needs at
            // least two entries: with one, 0 / 0 would give NaN.
            float x = -5f + 10f * i / (_olives.Length - 1) + n.Next() * 0.3f;
            // Clears the trees from the temple, whose lowest step covers ±2.6. A tree at -1.25
            // goes to -3.65 and one at 1.25 to 3.65; an x of exactly 0 counts as right-hand and
            // becomes 2.4.
            if (MathF.Abs(x) < 2.6f) x += x < 0 ? -2.4f : 2.4f;
            // Height falls in a straight line with distance from the centre, so the trees go down
            // the slope: 0 at |x| = 2.75 and about -0.29 at |x| = 5. It has to follow the push
            // above, since it uses the final x.
            _olives[i] = new Vector2(x, -0.35f + (1 - MathF.Abs(x) / 5.5f) * 0.7f);
        }
    }

    protected override void Sky(in Pen p) => Sun(p, 6.4f, 3.9f, 0.45f, C("#fff6c9"));

    protected override void Land(in Pen p)
    {
        // Aegean sea with glints and distant islands
        p.Grad(Left, -2f, Width, 1.9f, C("#2f7fc4"), C("#1b5c9a"));
        // The remainder deals the glints over three rows, at -0.55, -0.83 and -1.11, so that they
        // don't form one line.
        for (int i = 0; i < 12; i++) p.Rect(-8.4f + i * 1.45f, -0.55f - (i % 3) * 0.28f, 0.5f, 0.03f, C("#9fd0f5"));
        p.Ridge(_islands, -0.1f, C("#7da4c4"));
        // the hill of the acropolis
        p.Ridge(_hill, -2f, C("#cdb58a"));
        for (int i = 0; i < _olives.Length; i++)
        {
            var o = _olives[i];
            p.Ellipse(o.X, o.Y + 0.22f, 0.38f, 0.24f, C("#6f7f45"));
            p.Ellipse(o.X + 0.18f, o.Y + 0.32f, 0.22f, 0.16f, C("#7f9052"));
        }
        // the temple: steps, columns, architrave and pediment
        p.Rect(-2.6f, 0.55f, 5.2f, 0.12f, C("#d8d2c4"));
        // The steps are stacked by hand: each starts where the one below ends (0.55 + 0.12 = 0.67,
        // then 0.79) and is 0.15 narrower on both sides. The last ends at 0.89, where the columns
        // stand, so a new step height moves everything above it.
        p.Rect(-2.45f, 0.67f, 4.9f, 0.12f, C("#e6e0d2"));
        p.Rect(-2.3f, 0.79f, 4.6f, 0.1f, C("#efeadf"));
        for (int i = 0; i < 8; i++)
        {
            float x = -2.05f + i * 0.585f;
            p.Rect(x - 0.13f, 0.89f, 0.26f, 1.38f, C("#f7f4ec"));
            p.Rect(x + 0.04f, 0.89f, 0.07f, 1.38f, C("#d9d3c6"));
            // The capital starts at 2.22, 0.05 below the top of the shaft (0.89 + 1.38 = 2.27),
            // and ends at 2.29, exactly where the architrave begins, so no gap shows between them.
            p.Rect(x - 0.17f, 2.22f, 0.34f, 0.07f, C("#e9e4d8"));
        }
        p.Rect(-2.35f, 2.29f, 4.7f, 0.26f, C("#ece7db"));
        p.Rect(-2.35f, 2.36f, 4.7f, 0.05f, C("#cfc8b8"));
        p.Poly(_pediment, C("#f3efe5"));
        // A darker triangle inside the pediment, smaller on all sides, leaves a light rim that
        // reads as a moulding.
        p.Tri(-1.9f, 2.62f, 1.9f, 2.62f, 0f, 3.1f, C("#ddd6c8"));
        // whitewashed houses with blue domes at the sides, down by the water
        for (int s = -1; s <= 1; s += 2)
        {
            // Only the anchor is multiplied by s. The offsets below are not, so the right-hand
            // houses are a shifted copy of the left-hand ones, not a mirror image: they cover -8.5
            // to -6.4 and 6.1 to 8.2.
            float bx = s * 7.3f;
            p.Rect(bx - 1.2f, -1.1f, 0.9f, 0.75f, C("#f4f4f0"));
            p.Rect(bx - 0.2f, -1.1f, 1.1f, 1.0f, C("#ffffff"));
            // Sits on the taller house: -1.1 + 1.0 = -0.1 is its roof line and bx + 0.35 its
            // middle. The mast on top starts at -0.1 + 0.42 = 0.32, so a new radius moves the mast
            // too.
            p.Dome(bx + 0.35f, -0.1f, 0.42f, C("#2a63c9"));
            p.Line(bx + 0.35f, 0.32f, bx + 0.35f, 0.55f, 0.04f, C("#f4f4f0"));
            p.Rect(bx - 0.95f, -0.85f, 0.2f, 0.25f, C("#2a63c9"));
            p.Rect(bx + 0.1f, -0.75f, 0.18f, 0.3f, C("#2a63c9"));
        }
    }
}

internal sealed class DenmarkScenery : Scenery
{
    readonly Color[] _walls = { C("#c8442f"), C("#e9b645"), C("#2f6e9c"), C("#e07f3a"), C("#d9d1b9"), C("#8e2d2a"), C("#5d9b7a"), C("#e3a5a0") };

    public DenmarkScenery() : base(102, C("#6aa6dc"), C("#dcecf6"), C("#e5edf3"), C("#7d8590"),
        new[] { C("#c8102e"), C("#ffffff"), C("#3a5c8a"), C("#bfa27a") }, new[] { C("#c8102e"), C("#ffffff") }, C("#f6f8fa"), 5) { CrowdFlag = FlagStyle.NordicCross; }

    protected override void Land(in Pen p)
    {
        // a windmill on the far meadow, left
        p.Grad(Left, -2f, Width, 1.6f, C("#9bbf7a"), C("#7aa05e"));
        // Foot of the mill. The body, cap, door and hub are all offsets from this point, so the
        // whole mill moves with these two values.
        float mx = -4.6f, my = -0.4f;
        p.Trap(mx, my, 0.9f, 0.5f, 2.1f, C("#e8e2d2"));
        p.Tri(mx - 0.35f, my + 2.1f, mx + 0.35f, my + 2.1f, mx, my + 2.55f, C("#6b4a36"));
        p.Rect(mx - 0.12f, my, 0.24f, 0.45f, C("#6b4a36"));
        float hx = mx, hy = my + 2.1f;
        for (int k = 0; k < 4; k++)
        {
            // Four arms a quarter turn apart, at 20, 110, 200 and 290 degrees, turned into radians
            // for MathF. For k = 0 the tip lies 1.36 right of the hub and 0.50 above it, at about
            // (-3.24, 2.20).
            float a = (20 + k * 90) * MathF.PI / 180f;
            float ex = hx + MathF.Cos(a) * 1.45f, ey = hy + MathF.Sin(a) * 1.45f;
            // The arm's direction turned by 90 degrees and scaled to 0.17. The sail uses it
            // doubled and on one side only, so the cloth is 0.34 wide and hangs beside the arm
            // instead of being centred on it.
            float nx = -MathF.Sin(a) * 0.17f, ny = MathF.Cos(a) * 0.17f;
            p.Line(hx, hy, ex, ey, 0.05f, C("#5a4030"));
            // The corners run round the outline: inner end, tip, then the same two points shifted
            // sideways in reverse order. Swapping the last two would make the sides cross. The
            // cloth starts 0.35 from the hub and leaves the inner arm bare.
            p.Quad(hx + MathF.Cos(a) * 0.35f, hy + MathF.Sin(a) * 0.35f, ex, ey, ex + nx * 2, ey + ny * 2,
                hx + MathF.Cos(a) * 0.35f + nx * 2, hy + MathF.Sin(a) * 0.35f + ny * 2, C("#f1ede4cc"));
        }
        p.Circle(hx, hy, 0.09f, C("#3b2a20"));
        // the harbour: a row of gabled houses along the quay
        for (int i = 0; i < 8; i++)
        {
            // A step of 1.05 against a width of 0.95 leaves a gap of 0.1 between houses. Heights
            // repeat as 1.4, 1.65 and 1.9, and the row ends at x = 6.5.
            float x = -1.8f + i * 1.05f, w = 0.95f, h = 1.4f + (i % 3) * 0.25f, y = -0.85f;
            var wall = _walls[i % _walls.Length];
            p.Rect(x, y, w, h, wall);
            p.Tri(x - 0.03f, y + h, x + w + 0.03f, y + h, x + w / 2, y + h + 0.55f, C("#7a3b2e"));
            // Three rows of two windows fit even the lowest house: the top row ends at 0.25 + 2 *
            // 0.42 + 0.26 = 1.35, under its height of 1.4. A fourth row would run into the gables.
            for (int r = 0; r < 3; r++)
                for (int c = 0; c < 2; c++)
                    p.Rect(x + 0.18f + c * 0.38f, y + 0.25f + r * 0.42f, 0.2f, 0.26f, C("#f5efe0"));
        }
        // water of the canal with boats and their masts
        p.Grad(-2.2f, -2f, 11.1f, 1.15f, C("#3f78a3"), C("#2b5c82"));
        for (int i = 0; i < 6; i++) p.Rect(-1.8f + i * 1.7f, -1.2f - (i % 2) * 0.25f, 0.7f, 0.03f, C("#8fb8d6"));
        for (int i = 0; i < 3; i++)
        {
            float bx = -0.8f + i * 2.9f;
            p.Line(bx + 0.55f, -1.05f, bx + 0.55f, 1.3f, 0.05f, C("#5a4a3c"));
            // The hull narrows from 1.2 at the waterline to 0.85 at the bottom. The mast is drawn
            // first and starts on the hull's upper edge at -1.05, so the two touch without
            // overlapping.
            p.Quad(bx, -1.05f, bx + 1.2f, -1.05f, bx + 1.0f, -1.3f, bx + 0.15f, -1.3f, C(i == 1 ? "#ffffff" : "#b23a2e"));
        }
        // a Danish flag on its pole
        p.Line(-2.6f, -0.9f, -2.6f, 3.2f, 0.05f, C("#e6e6e6"));
        p.Rect(-2.57f, 2.55f, 1.0f, 0.62f, C("#c8102e"));
        // The upright bar is set 0.3 from the pole and leaves 0.57 on the free side, which gives
        // the off-centre Nordic cross. The level bar below it is centred on the cloth's height to
        // within 0.01.
        p.Rect(-2.57f + 0.3f, 2.55f, 0.13f, 0.62f, C("#ffffff"));
        p.Rect(-2.57f, 2.8f, 1.0f, 0.13f, C("#ffffff"));
    }
}

internal sealed class EnglandScenery : Scenery
{
    public EnglandScenery() : base(103, C("#8d96a3"), C("#d4d8dd"), C("#c9cdd3"), C("#6f747c"),
        new[] { C("#2b3f7a"), C("#c8102e"), C("#f2f2f2"), C("#6b6b6b") }, new[] { C("#ffffff"), C("#c8102e") }, C("#b5bbc3"), 6) { CrowdFlag = FlagStyle.Cross; }

    protected override void Land(in Pen p)
    {
        var stone = C("#c7b58f"); var stoneDark = C("#a8976f"); var roof = C("#5d6a73");
        // the Thames
        p.Grad(Left, -2f, Width, 1.4f, C("#7b8c99"), C("#5e6f7c"));
        // Houses of Parliament and the clock tower, left of centre
        p.Rect(-7.2f, -0.6f, 4.6f, 1.1f, stoneDark);
        // The last two ribs, at -3.3 and -2.92, vanish behind the clock tower, which covers -3.55
        // to -2.65 and is painted later.
        for (int i = 0; i < 12; i++) p.Rect(-7.1f + i * 0.38f, -0.4f, 0.1f, 0.7f, stone);
        // A top width of zero turns the trapezoid into a spike.
        for (int i = 0; i < 5; i++) p.Trap(-6.9f + i * 1.0f, 0.5f, 0.25f, 0.0f, 0.45f, roof);
        // Centre line of the clock tower; its walls, dial, hands and spire are all measured from
        // it.
        float bx = -3.1f;
        p.Rect(bx - 0.45f, -0.6f, 0.9f, 3.3f, stone);
        p.Rect(bx - 0.2f, -0.6f, 0.08f, 3.3f, stoneDark);
        p.Rect(bx + 0.12f, -0.6f, 0.08f, 3.3f, stoneDark);
        p.Rect(bx - 0.55f, 2.15f, 1.1f, 1.05f, C("#d3c29b"));
        p.Circle(bx, 2.67f, 0.42f, C("#3a3326"));
        // The light dial is 0.05 smaller than the dark disc beneath it, and the difference remains
        // as the rim. The hands must come after both.
        p.Circle(bx, 2.67f, 0.37f, C("#f3efe1"));
        p.Line(bx, 2.67f, bx, 2.95f, 0.04f, C("#2a2a2a"));
        p.Line(bx, 2.67f, bx + 0.19f, 2.62f, 0.04f, C("#2a2a2a"));
        p.Rect(bx - 0.5f, 3.2f, 1.0f, 0.35f, stoneDark);
        p.Tri(bx - 0.5f, 3.55f, bx + 0.5f, 3.55f, bx, 4.6f, roof);
        p.Line(bx, 4.55f, bx, 4.85f, 0.04f, roof);
        // Tower Bridge, right of centre
        float t1 = 2.3f, t2 = 5.9f;
        for (int k = 0; k < 2; k++)
        {
            // Both towers are the same drawing around a different centre, so a change to one is a
            // change to both.
            float tx = k == 0 ? t1 : t2;
            p.Rect(tx - 0.5f, -1.2f, 1.0f, 3.4f, stone);
            p.Rect(tx - 0.3f, 0.2f, 0.6f, 0.9f, C("#8e7f5e"));
            p.Tri(tx - 0.3f, 1.1f, tx + 0.3f, 1.1f, tx, 1.35f, C("#8e7f5e"));
            p.Tri(tx - 0.55f, 2.2f, tx + 0.55f, 2.2f, tx, 3.1f, roof);
            p.Tri(tx - 0.62f, 2.2f, tx - 0.38f, 2.2f, tx - 0.5f, 2.7f, roof);
            p.Tri(tx + 0.38f, 2.2f, tx + 0.62f, 2.2f, tx + 0.5f, 2.7f, roof);
        }
        // The inner faces of the towers are at t1 + 0.5 and t2 - 0.5, hence the length t2 - t1 - 1
        // = 2.6. The walkway and the road stay fitted between the towers if t1 or t2 moves.
        p.Rect(t1 + 0.5f, 1.75f, t2 - t1 - 1f, 0.22f, C("#5f7d95"));
        p.Rect(t1 + 0.5f, 1.55f, t2 - t1 - 1f, 0.06f, C("#5f7d95"));
        // The road's upper edge is -0.55 + 0.16 = -0.39, the height at which the bus below is
        // placed. Raise both together.
        p.Rect(t1 + 0.5f, -0.55f, t2 - t1 - 1f, 0.16f, C("#5f7d95"));
        // The side spans slope from the towers' outer faces down to 1.8 further out, and the pair
        // is mirrored by hand: t1 with minus signs, t2 with plus signs.
        p.Quad(t1 - 0.5f, -0.5f, t1 - 0.5f, -0.4f, t1 - 2.3f, -1.0f, t1 - 2.3f, -1.1f, C("#5f7d95"));
        p.Quad(t2 + 0.5f, -0.5f, t2 + 0.5f, -0.4f, t2 + 2.3f, -1.0f, t2 + 2.3f, -1.1f, C("#5f7d95"));
        // Drawn after the towers, so the cable visibly crosses the stonework from the walkway down
        // to the end of the side span.
        p.Line(t1 + 0.5f, 1.6f, t1 - 2.0f, -0.95f, 0.06f, C("#5f7d95"));
        p.Line(t2 - 0.5f, 1.6f, t2 + 2.0f, -0.95f, 0.06f, C("#5f7d95"));
        // a red bus crossing the bridge
        p.Round(t1 + 1.0f, -0.39f, 0.9f, 0.42f, 0.06f, C("#c8202e"));
        // The window strip is inset by 0.08 at both ends of the bus, whose body runs from t1 + 1.0
        // to t1 + 1.9.
        p.Rect(t1 + 1.08f, -0.2f, 0.74f, 0.1f, C("#e9e2d0"));
    }
}

internal sealed class CanadaScenery : Scenery
{
    readonly Vector2[] _far = Shapes.Peak(-8.9f, 3.5f, -2.5f, 3.4f, -0.4f, 26, 0.18f, 31, 1.1f);
    readonly Vector2[] _far2 = Shapes.Peak(-1.5f, 8.9f, 3.8f, 2.7f, -0.4f, 24, 0.15f, 32, 1.1f);
    /// <summary>
    /// The tip (-2.5, 3.4) repeats two of the numbers given to Peak for _far, and the tip of _snow2
    /// does the same with _far2. If a mountain is moved, its snow has to follow by hand.
    /// </summary>
    readonly Vector2[] _snow1 = { new(-3.45f, 2.2f), new(-2.5f, 3.4f), new(-1.55f, 2.2f) };
    readonly Vector2[] _snow2 = { new(3.05f, 1.95f), new(3.8f, 2.7f), new(4.6f, 1.95f) };
    readonly Vector2[] _pines;
    readonly Vector2[] _maples;

    public CanadaScenery() : base(104, C("#4f95d8"), C("#d6ecfa"), C("#e1edf5"), C("#7b7f86"),
        new[] { C("#d52b1e"), C("#ffffff"), C("#2c4f7a"), C("#6d8b52") }, new[] { C("#d52b1e"), C("#ffffff") }, C("#ffffff"), 3)
    {
        CrowdFlag = FlagStyle.Leaf;
        var n = new Noise(33);
        _pines = new Vector2[26];
        // Pines stand every 0.7 from -8.8 to 8.7 before the jitter, so 26 trees span the picture;
        // a different count needs a different step.
        for (int i = 0; i < _pines.Length; i++) _pines[i] = new Vector2(-8.8f + i * 0.7f + n.Next() * 0.2f, -0.55f + n.Unit() * 0.25f);
        _maples = new[] { new Vector2(-8.5f, -0.4f), new Vector2(-4.1f, -0.7f), new Vector2(4.3f, -0.7f), new Vector2(8.4f, -0.3f) };
    }

    protected override void Land(in Pen p)
    {
        p.Ridge(_far, -0.5f, C("#8c9bb3"));
        p.Ridge(_far2, -0.5f, C("#7b8ca6"));
        p.Poly(_snow1, C("#f4f8fc"));
        p.Poly(_snow2, C("#eef3f9"));
        for (int i = 0; i < 4; i++)
        {
            // Small triangles hang 0.3 below the straight lower edge of the snow, in its own
            // colour, and break it into a ragged line. Four at a step of 0.48 end at -1.76, just
            // inside the cap's corner at -1.55. The right-hand peak gets the same with its own
            // step.
            p.Tri(-3.45f + i * 0.48f, 2.2f, -3.2f + i * 0.48f, 2.2f, -3.33f + i * 0.48f, 1.9f, C("#f4f8fc"));
            p.Tri(3.05f + i * 0.4f, 1.95f, 3.3f + i * 0.4f, 1.95f, 3.18f + i * 0.4f, 1.7f, C("#eef3f9"));
        }
        // the lake with the mountains' pale reflection
        p.Grad(Left, -2f, Width, 1.5f, C("#5d9ccc"), C("#3b7aa8"));
        // An upside-down triangle whose tip is at x = -2.5, straight below the left summit. It has
        // to come after the water, which would otherwise cover it.
        p.Tri(-4.5f, -0.5f, -0.5f, -0.5f, -2.5f, -1.6f, C("#6fa9d4"));
        for (int i = 0; i < 10; i++) p.Rect(-8f + i * 1.7f, -0.9f - (i % 3) * 0.3f, 0.8f, 0.03f, C("#a6cde8"));
        // pine forest along the shore
        for (int i = 0; i < _pines.Length; i++)
        {
            var t = _pines[i];
            p.Tri(t.X - 0.32f, t.Y, t.X + 0.32f, t.Y, t.X, t.Y + 0.7f, C("#2f5a3d"));
            // The upper tier starts at half the height of the lower one and is narrower, so the
            // overlap gives the stepped outline of a conifer.
            p.Tri(t.X - 0.25f, t.Y + 0.35f, t.X + 0.25f, t.Y + 0.35f, t.X, t.Y + 0.95f, C("#376848"));
        }
        // maple trees in autumn red at the sides
        for (int i = 0; i < _maples.Length; i++)
        {
            var m = _maples[i];
            p.Rect(m.X - 0.08f, m.Y, 0.16f, 1.0f, C("#5a3b26"));
            // The crown's lower edge is at 1.45 - 0.65 = 0.8 above the foot, below the trunk's top
            // at 1.0, so the later circles hide where the trunk ends.
            p.Circle(m.X, m.Y + 1.45f, 0.65f, C("#c8321f"));
            p.Circle(m.X - 0.45f, m.Y + 1.15f, 0.45f, C("#d9481f"));
            p.Circle(m.X + 0.45f, m.Y + 1.2f, 0.45f, C("#b52a1a"));
            p.Circle(m.X + 0.1f, m.Y + 1.9f, 0.4f, C("#e0641f"));
        }
        // a maple leaf flag
        p.Line(0f, -0.6f, 0f, 3.1f, 0.05f, C("#e0e0e0"));
        p.Rect(0.03f, 2.35f, 1.3f, 0.7f, C("#ffffff"));
        p.Rect(0.03f, 2.35f, 0.32f, 0.7f, C("#d52b1e"));
        p.Rect(1.01f, 2.35f, 0.32f, 0.7f, C("#d52b1e"));
        // Two opposed triangles and a short stem suggest the leaf, centred on x = 0.68, the middle
        // of a cloth that starts at 0.03 and is 1.3 wide.
        p.Tri(0.5f, 2.62f, 0.86f, 2.62f, 0.68f, 2.95f, C("#d52b1e"));
        p.Tri(0.52f, 2.75f, 0.84f, 2.75f, 0.68f, 2.5f, C("#d52b1e"));
        p.Rect(0.66f, 2.42f, 0.04f, 0.12f, C("#d52b1e"));
    }
}

internal sealed class AustraliaScenery : Scenery
{
    readonly Vector2[] _uluru;
    readonly Vector2[] _desert = Shapes.Hills(-8.9f, 8.9f, 24, -0.45f, 0.12f, 5f, 0.3f, 0.06f, 1.7f, 1f);
    readonly Vector2[][] _shells;

    public AustraliaScenery() : base(105, C("#2f7fd0"), C("#f6d9a6"), C("#f3dcc0"), C("#8a7a6c"),
        new[] { C("#ffcd00"), C("#00843d"), C("#012169"), C("#f2f2f2") }, new[] { C("#00843d"), C("#ffcd00"), C("#00843d") }, C("#fff7ea"), 3)
    {
        CrowdFlag = FlagStyle.Bands;
        var u = new List<Vector2>();
        for (int i = 0; i <= 20; i++)
        {
            float x = -7.6f + 5.2f * i / 20f;
            // Maps x from -7.6 to -2.4 onto -1 to 1, with 0 at the middle of the rock.
            float d = (x + 5f) / 2.6f;
            // The fourth power keeps the top nearly level and the small exponent makes the flanks
            // steep: halfway out, at d = 0.5, the height is still 1.12 of 1.15, yet it is 0 at d =
            // ±1. Max matters at the ends, where rounding could push the difference below zero,
            // and a negative base with a fractional exponent gives NaN.
            float h = 1.15f * MathF.Pow(Math.Max(0, 1 - MathF.Pow(MathF.Abs(d), 4)), 0.35f);
            u.Add(new Vector2(x, -0.4f + h));
        }
        _uluru = u.ToArray();
        // Opera House: sail-like shells, each a convex fan
        _shells = new Vector2[5][];
        // Left-to-right place and height of the five shells. The two arrays are read by the same
        // index and must keep five entries, matching the loop and _shells.
        float[] sx = { 2.4f, 3.1f, 3.9f, 4.9f, 5.7f };
        float[] sh = { 1.3f, 1.75f, 2.05f, 1.6f, 1.2f };
        for (int i = 0; i < 5; i++)
        {
            // An outline has eleven points: this base corner, nine along the curve and the other
            // base corner. The first curve point has height 0 and repeats this corner, a detail
            // the shadow line in Land makes use of.
            var s = new List<Vector2> { new(sx[i] - 0.5f, 0.0f) };
            for (int k = 0; k <= 8; k++)
            {
                float t = k / 8f;
                // The sine climbs to 1 at t = 0.8 and Min holds it there, while the last factor
                // lowers the back of the sail. For the tallest shell, 2.05, the curve is highest
                // at k = 6 with about 1.75 and ends at 1.54, from where the closing corner drops
                // straight to the ground.
                s.Add(new Vector2(sx[i] - 0.5f + 1.05f * t, sh[i] * MathF.Sin(MathF.PI * 0.5f * MathF.Min(1, t * 1.25f)) * (1 - 0.25f * t * t)));
            }
            s.Add(new Vector2(sx[i] + 0.55f, 0.0f));
            _shells[i] = s.ToArray();
        }
    }

    protected override void Sky(in Pen p) => Sun(p, -3.6f, 3.9f, 0.5f, C("#fff1b8"));

    protected override void Land(in Pen p)
    {
        // red desert and Uluru on the left
        p.Ridge(_desert, -2f, C("#c8643a"));
        p.Ridge(_uluru, -0.45f, C("#b4472a"));
        for (int i = 0; i < 6; i++) p.Line(-7.1f + i * 0.8f, -0.3f, -7.0f + i * 0.8f, 0.4f, 0.05f, C("#9a3a22"));
        // Sydney harbour on the right
        p.Grad(0.8f, -2f, 8.1f, 1.9f, C("#2f78b0"), C("#1f5a88"));
        // The platform's top is -0.35 + 0.35 = 0, the level on which the shell outlines begin and
        // end.
        p.Rect(1.6f, -0.35f, 5.0f, 0.35f, C("#d9cfbf"));
        // Shells are 1.05 wide and at most 1.0 apart, so each one overlaps its left neighbour;
        // painting in index order puts the right-hand one in front.
        for (int i = 0; i < _shells.Length; i++)
        {
            p.Poly(_shells[i], C("#fbfaf5"));
            // Index 1 and Length - 2 are the first and last curve points, which have the same x as
            // the two base corners, so the line runs along the shell's whole foot.
            p.Line(_shells[i][1].X, 0f, _shells[i][_shells[i].Length - 2].X, 0f, 0.04f, C("#d8d4c8"));
        }
        for (int i = 0; i < 8; i++) p.Rect(1.3f + i * 0.9f, -0.8f - (i % 2) * 0.35f, 0.45f, 0.03f, C("#8fc1e3"));
        // harbour bridge arch in the distance, far right
        p.Ring(8.6f, -0.3f, 1.15f, 1.3f, 90, 180, C("#6f7d88"));
        p.Rect(7.2f, 0.1f, 1.7f, 0.07f, C("#6f7d88"));
        // a gum tree
        p.Line(-1.2f, -0.5f, -1.1f, 1.2f, 0.12f, C("#e8dccb"));
        p.Line(-1.12f, 0.8f, -0.6f, 1.4f, 0.07f, C("#e8dccb"));
        p.Ellipse(-1.2f, 1.5f, 0.7f, 0.35f, C("#7c9a6a"));
        p.Ellipse(-0.6f, 1.55f, 0.45f, 0.25f, C("#8aa876"));
    }
}

internal sealed class NewZealandScenery : Scenery
{
    readonly Vector2[] _volcano = Shapes.Peak(-4.5f, 4.5f, 0.2f, 3.5f, -0.2f, 30, 0.05f, 61, 1.7f);
    /// <summary>
    /// The middle point repeats the summit given to Peak for _volcano, (0.2, 3.5); the two must be
    /// changed together.
    /// </summary>
    readonly Vector2[] _cap = { new(-0.55f, 2.7f), new(0.2f, 3.5f), new(0.95f, 2.7f) };
    readonly Vector2[] _hills1 = Shapes.Hills(-8.9f, 8.9f, 36, 0.1f, 0.5f, 9f, 0.4f, 0.25f, 4f, 1.3f);
    readonly Vector2[] _hills2 = Shapes.Hills(-8.9f, 8.9f, 36, -0.5f, 0.35f, 7f, 2f, 0.2f, 3f, 0.2f);
    readonly Vector2[] _sheep;
    readonly Vector2[] _frond;

    public NewZealandScenery() : base(106, C("#3b86cc"), C("#cfe8f4"), C("#dceddc"), C("#6e7a72"),
        new[] { C("#111111"), C("#ffffff"), C("#00247d"), C("#cc142b") }, new[] { C("#000000"), C("#ffffff"), C("#000000") }, C("#ffffff"), 5)
    {
        var n = new Noise(63);
        _sheep = new Vector2[14];
        for (int i = 0; i < _sheep.Length; i++)
        {
            float x = -8.3f + n.Unit() * 16.6f;
            // Sheep in the middle are always sent right, so -1 becomes 2 and 1 becomes 4. This
            // comes before the height is computed, so that the animal stands on the slope at its
            // new place.
            if (MathF.Abs(x) < 1.5f) x += 3f;
            // Repeats the numbers passed to Hills for _hills2 (-0.5, 0.35, 7, 2, 0.2, 3, 0.2) as
            // the sum of two sine waves, then goes at least 0.25 lower to set the sheep on the
            // meadow and not on its edge. New hill numbers have to be copied here.
            _sheep[i] = new Vector2(x, -0.5f + 0.35f * MathF.Sin(x * 2 * MathF.PI / 7f + 2f) + 0.2f * MathF.Sin(x * 2 * MathF.PI / 3f + 0.2f) - 0.25f - n.Unit() * 0.3f);
        }
        // a silver fern frond: leaflets along a curving stem
        var f = new List<Vector2>();
        for (int i = 0; i < 12; i++)
        {
            float t = i / 11f;
            // The stem starts at (0, 0) and bends to about (0.42, 2.2). The zero start matters:
            // Land rotates the frond about the trunk's top, and the leaves meet there only because
            // of it.
            f.Add(new Vector2(0.15f * MathF.Sin(t * 2.2f) + t * 0.3f, t * 2.2f));
        }
        _frond = f.ToArray();
    }

    protected override void Land(in Pen p)
    {
        p.Ridge(_volcano, -0.2f, C("#7d8ea0"));
        p.Poly(_cap, C("#f5f8fb"));
        for (int i = 0; i < 4; i++) p.Tri(-0.55f + i * 0.375f, 2.7f, -0.18f + i * 0.375f, 2.7f, -0.36f + i * 0.375f, 2.35f, C("#f5f8fb"));
        p.Ridge(_hills1, -2f, C("#7fb35a"));
        p.Ridge(_hills2, -2f, C("#5f9a43"));
        for (int i = 0; i < _sheep.Length; i++)
        {
            var s = _sheep[i];
            p.Ellipse(s.X, s.Y, 0.13f, 0.08f, C("#f4f1e8"));
            p.Circle(s.X + 0.13f, s.Y + 0.02f, 0.045f, C("#3a3a3a"));
        }
        // tree ferns at both sides
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * 8.3f;
            p.Line(x, -1.0f, x + s * 0.1f, 1.6f, 0.14f, C("#4a3a2a"));
            for (int k = 0; k < 6; k++)
            {
                // Six fronds 45 degrees apart, from -60 to 165. The right-hand fern is turned by a
                // further 22, about half a step, so the two don't look like copies.
                float a = -60 + k * 45 + (s < 0 ? 0 : 22);
                // Puts the drawing origin at the trunk's top and turns it, so that the same frond
                // points serve all the leaves. Each push needs its Pop, or the next frond would be
                // placed inside this rotation.
                p.PushRotate(x + s * 0.1f, 1.6f, a);
                for (int i = 0; i + 1 < _frond.Length; i++)
                {
                    var q = _frond[i];
                    // Leaflets shrink towards the tip, from 0.28 at i = 0 to about 0.05 at i = 10.
                    // The loop stops before the last point, so the tip is bare, and the stem drawn
                    // afterwards covers the inner ends.
                    float len = 0.28f * (1 - i / 12f);
                    p.Line(q.X, q.Y, q.X - len, q.Y + 0.06f, 0.05f, C("#3f7a3a"));
                    p.Line(q.X, q.Y, q.X + len, q.Y + 0.06f, 0.05f, C("#4c8a44"));
                }
                p.Path(_frond, 0.04f, C("#2e5a2a"));
                p.Pop();
            }
        }
    }
}

internal sealed class JapanScenery : Scenery
{
    readonly Vector2[] _fuji = Shapes.Peak(-6.5f, 6.5f, 0f, 3.3f, -0.3f, 32, 0.02f, 71, 0.75f);
    /// <summary>
    /// Four points instead of three: the level top between -0.35 and 0.35 suggests the crater. Its
    /// height of 3.28 stays close to the 3.3 given to Peak for _fuji.
    /// </summary>
    readonly Vector2[] _fujiCap = { new(-1.25f, 2.55f), new(-0.35f, 3.28f), new(0.35f, 3.28f), new(1.25f, 2.55f) };
    readonly Vector2[] _petals;
    readonly Vector2[] _blossoms;

    public JapanScenery() : base(107, C("#7fb2e5"), C("#fde2ea"), C("#f7e6ec"), C("#7e7480"),
        new[] { C("#bc002d"), C("#ffffff"), C("#263a5e"), C("#e8a0b4") }, new[] { C("#ffffff"), C("#bc002d") }, C("#ffffffdd"), 3)
    {
        CrowdFlag = FlagStyle.Disc;
        var n = new Noise(73);
        _petals = new Vector2[40];
        for (int i = 0; i < _petals.Length; i++) _petals[i] = new Vector2(-8.7f + n.Unit() * 17.4f, -0.6f + n.Unit() * 5.3f);
        _blossoms = new Vector2[18];
        for (int i = 0; i < _blossoms.Length; i++)
        {
            // The first nine blossoms go left and the other nine right; 9 is half the array's
            // length and has to change with it.
            int side = i < 9 ? -1 : 1;
            _blossoms[i] = new Vector2(side * (8.1f + n.Next() * 0.8f), 1.5f + n.Unit() * 2.0f);
        }
    }

    protected override void Sky(in Pen p) => Sun(p, 4.2f, 3.6f, 0.55f, C("#e8473c"));

    protected override void Land(in Pen p)
    {
        // Mt Fuji with its snow cap
        p.Ridge(_fuji, -0.3f, C("#6f86b0"));
        p.Poly(_fujiCap, C("#f7f9fc"));
        // The tips alternate between 2.15 and 2.30, which makes the snow's lower edge look uneven.
        for (int i = 0; i < 5; i++) p.Tri(-1.25f + i * 0.5f, 2.55f, -0.95f + i * 0.5f, 2.55f, -1.1f + i * 0.5f, 2.15f + (i % 2) * 0.15f, C("#f7f9fc"));
        // lake and shore
        p.Grad(Left, -2f, Width, 1.7f, C("#8fb3cf"), C("#6d93b4"));
        for (int i = 0; i < 9; i++) p.Rect(-7.8f + i * 1.9f, -0.7f - (i % 3) * 0.25f, 0.9f, 0.03f, C("#c8dcec"));
        // the torii gate in the middle of the water
        var red = C("#d2372b"); var dark = C("#2b2222");
        p.Rect(-1.45f, -0.9f, 0.24f, 2.55f, red);
        // Rect takes the left edge, so the mirror of a pillar from -1.45 to -1.21 starts at 1.21.
        p.Rect(1.21f, -0.9f, 0.24f, 2.55f, red);
        // The dark foot is 0.05 wider than the pillar on both sides and must be drawn after it to
        // cover its base.
        p.Rect(-1.5f, -0.9f, 0.34f, 0.2f, dark);
        p.Rect(1.16f, -0.9f, 0.34f, 0.2f, dark);
        p.Rect(-1.75f, 1.05f, 3.5f, 0.2f, red);                        // nuki
        p.Rect(-0.1f, 1.25f, 0.2f, 0.45f, red);
        p.Quad(-2.2f, 1.72f, 2.2f, 1.72f, 2.05f, 1.92f, -2.05f, 1.92f, red);   // kasagi
        p.Quad(-2.35f, 1.92f, 2.35f, 1.92f, 2.5f, 2.12f, -2.5f, 2.12f, dark);
        // Adds a raised point to each end of the top beam, at x = ±2.75 and y = 2.28, for the
        // upswept outline.
        p.Tri(-2.5f, 2.12f, -2.35f, 1.92f, -2.75f, 2.28f, dark);
        p.Tri(2.5f, 2.12f, 2.35f, 1.92f, 2.75f, 2.28f, dark);
        // cherry trees at the sides
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * 8.2f;
            p.Line(x, -0.9f, x - s * 0.1f, 1.6f, 0.2f, C("#4d3530"));
            p.Line(x - s * 0.1f, 1.3f, x - s * 0.7f, 2.2f, 0.1f, C("#4d3530"));
            p.Line(x - s * 0.1f, 1.4f, x + s * 0.5f, 2.4f, 0.1f, C("#4d3530"));
        }
        // Painted after the trunks so that the blossoms hide the ends of the branches. The petals
        // follow last and drift in front of everything in this scenery.
        for (int i = 0; i < _blossoms.Length; i++)
        {
            var b = _blossoms[i];
            p.Circle(b.X, b.Y, 0.55f, i % 2 == 0 ? C("#f5b7c8") : C("#f9cad6"));
        }
        for (int i = 0; i < _petals.Length; i++)
        {
            var q = _petals[i];
            p.Ellipse(q.X, q.Y, 0.06f, 0.035f, C("#f7c1cf"));
        }
    }
}

internal sealed class ChinaScenery : Scenery
{
    readonly Vector2[] _mist1 = Shapes.Hills(-8.9f, 8.9f, 34, 1.0f, 0.9f, 6f, 0.6f, 0.4f, 2.4f, 2f);
    readonly Vector2[] _hills = Shapes.Hills(-8.9f, 8.9f, 40, 0.0f, 0.7f, 8f, 1.2f, 0.3f, 3.1f, 0.5f);
    readonly Vector2[] _wall;

    public ChinaScenery() : base(108, C("#9cb8c9"), C("#eef0e2"), C("#e8ece0"), C("#7b6f66"),
        new[] { C("#de2910"), C("#ffde00"), C("#2c3e50"), C("#c0392b") }, new[] { C("#de2910"), C("#ffde00") }, C("#f4f4ec"), 2)
    {
        CrowdFlag = FlagStyle.Star;
        _wall = new Vector2[_hills.Length];
        // Derived from the hill outline, so the wall follows the ridge by itself when the hills
        // change. It is lowered by 0.05 to rest in the ridge and not float on it.
        for (int i = 0; i < _hills.Length; i++) _wall[i] = _hills[i] + new Vector2(0, -0.05f);
    }

    protected override void Sky(in Pen p) => Sun(p, -5.5f, 3.7f, 0.42f, C("#f7e2b5"));

    protected override void Land(in Pen p)
    {
        p.Ridge(_mist1, -2f, C("#a9bfb3"));
        p.Ridge(_hills, -2f, C("#6f9a6c"));
        // the Great Wall following the ridge, with crenellations and watchtowers
        p.Path(_wall, 0.16f, C("#b9a98a"));
        // Starts 0.02 inside the wall, whose half thickness is 0.08, so the blocks look attached
        // while their upper part stands out.
        for (int i = 0; i < _wall.Length; i += 1) p.Rect(_wall[i].X - 0.05f, _wall[i].Y + 0.06f, 0.1f, 0.08f, C("#a59575"));
        // A watchtower on every ninth point, starting with the fourth: 3, 12, 21 and so on.
        for (int i = 3; i < _wall.Length; i += 9)
        {
            var w = _wall[i];
            p.Rect(w.X - 0.2f, w.Y - 0.05f, 0.4f, 0.42f, C("#b3a283"));
            p.Rect(w.X - 0.05f, w.Y + 0.12f, 0.1f, 0.14f, C("#5d5142"));
            p.Trap(w.X, w.Y + 0.37f, 0.5f, 0.2f, 0.14f, C("#7a5b3a"));
        }
        p.Grad(Left, -2f, Width, 1.5f, C("#86a884"), C("#6c8f6b"));
        // the pagoda in the middle: five tiers of red walls and upswept roofs
        float px = 0.3f, y = -0.6f;
        for (int t = 0; t < 5; t++)
        {
            // Tiers shrink upwards: widths 1.5, 1.3, 1.1, 0.9, 0.7 and heights 0.55 down to 0.39.
            // The running y carries the stack: the first wall goes from -0.6 to -0.05, its roof
            // ends at 0.17 and the second wall starts there. After five tiers y is 2.85, which is
            // where the spire is set.
            float w = 1.5f - t * 0.2f, h = 0.55f - t * 0.04f;
            p.Rect(px - w / 2, y, w, h, C("#b8322a"));
            // Windows are centred at 20, 50 and 80 percent of the wall. On the narrowest tier the
            // centres are 0.21 apart, still more than the window width of 0.12.
            for (int k = 0; k < 3; k++) p.Rect(px - w / 2 + w * (0.2f + 0.3f * k) - 0.06f, y + 0.1f, 0.12f, h - 0.2f, C("#f0c36a"));
            y += h;
            float rw = w + 0.8f;
            p.Trap(px, y, rw, w * 0.7f, 0.22f, C("#2f4f4a"));
            // The corner tips go 0.2 beyond the eaves and as high as the roof itself, 0.22; this
            // curls the roof ends upwards.
            p.Tri(px - rw / 2, y, px - rw / 2 - 0.2f, y + 0.22f, px - rw / 2 + 0.2f, y + 0.05f, C("#2f4f4a"));
            p.Tri(px + rw / 2, y, px + rw / 2 + 0.2f, y + 0.22f, px + rw / 2 - 0.2f, y + 0.05f, C("#2f4f4a"));
            y += 0.22f;
        }
        p.Line(px, y, px, y + 0.6f, 0.06f, C("#c9a24a"));
        p.Circle(px, y + 0.25f, 0.08f, C("#c9a24a"));
        // red lanterns on strings at the sides
        for (int s = -1; s <= 1; s += 2)
        {
            p.Line(s * 8.9f, 3.4f, s * 4.6f, 3.0f, 0.02f, C("#5a3d2a"));
            for (int k = 0; k < 4; k++)
            {
                // The string falls about 0.09 per unit of x and the lanterns 0.1 per step of 1.0,
                // so they stay just beneath it. The final 0.4 is the drop from string to lantern
                // centre.
                float lx = s * (8.3f - k * 1.0f), ly = 3.35f - k * 0.1f - 0.4f;
                p.Ellipse(lx, ly, 0.2f, 0.25f, C("#d8342a"));
                p.Rect(lx - 0.1f, ly + 0.22f, 0.2f, 0.06f, C("#e6b440"));
                p.Rect(lx - 0.1f, ly - 0.28f, 0.2f, 0.06f, C("#e6b440"));
            }
        }
    }
}

internal sealed class AfricaScenery : Scenery
{
    readonly Vector2[] _kili;
    readonly Vector2[] _kiliCap;
    readonly Vector2[] _grass = Shapes.Hills(-8.9f, 8.9f, 30, -0.5f, 0.1f, 6f, 0.5f, 0.06f, 2f, 0.3f);

    public AfricaScenery() : base(109, C("#5b3a78"), C("#f59a4a"), C("#f2c690"), C("#7a6250"),
        new[] { C("#e8a33a"), C("#2e7d32"), C("#c0392b"), C("#f2e0b0") }, new[] { C("#078930"), C("#fcdd09"), C("#da121a") }, C("#f6b37a"), 3)
    {
        var k = new List<Vector2>();
        for (int i = 0; i <= 24; i++)
        {
            float x = -6f + 12f * i / 24f;
            // Distance from the summit's centre at x = 0.5, in units of 6.
            float d = MathF.Abs(x - 0.5f) / 6f;
            // Level top up to d = 0.18, which is x from -0.58 to 1.58, then slopes that flatten
            // towards the foot. Both branches give 2.6 at the border, so there is no step. At x =
            // -6, d is 1.08 and the difference negative; Max turns it into 0, where Pow would
            // return NaN.
            float h = d < 0.18f ? 2.6f : 2.6f * MathF.Pow(Math.Max(0, 1 - (d - 0.18f) / 0.82f), 1.6f);
            k.Add(new Vector2(x, -0.5f + h));
        }
        _kili = k.ToArray();
        // The two upper points are the corners of the level top computed above: x = -0.58 and 1.58
        // at y = -0.5 + 2.6 = 2.1.
        _kiliCap = new[] { new Vector2(-0.9f, 1.65f), new Vector2(-0.58f, 2.1f), new Vector2(1.58f, 2.1f), new Vector2(1.9f, 1.65f) };
    }

    protected override void Sky(in Pen p)
    {
        // Shares x = 0.5 with the middle of the summit, so that mountain and low sun line up.
        Sun(p, 0.5f, -0.3f, 1.6f, C("#ffd37a"));
    }

    protected override void Land(in Pen p)
    {
        p.Ridge(_kili, -0.5f, C("#57405f"));
        p.Poly(_kiliCap, C("#f4e6ea"));
        for (int i = 0; i < 5; i++) p.Tri(-0.9f + i * 0.56f, 1.65f, -0.6f + i * 0.56f, 1.65f, -0.75f + i * 0.56f, 1.4f, C("#f4e6ea"));
        p.Ridge(_grass, -2f, C("#c98d3f"));
        p.Grad(Left, -2f, Width, 1.55f, C("#b57b35"), C("#9c672b"));
        // acacia trees: thin trunks and flat crowns, dark against the sunset
        var tree = C("#3b2418");
        for (int s = -1; s <= 1; s += 2)
        {
            // Both trees use the same offsets multiplied by s, which makes them true mirror images
            // that lean outwards.
            float x = s * 3.3f, y = -0.55f;
            p.Line(x, y, x + s * 0.15f, y + 1.5f, 0.12f, tree);
            p.Line(x + s * 0.1f, y + 1.1f, x - s * 0.6f, y + 1.75f, 0.07f, tree);
            p.Line(x + s * 0.12f, y + 1.2f, x + s * 0.8f, y + 1.8f, 0.07f, tree);
            p.Ellipse(x + s * 0.1f, y + 1.95f, 1.45f, 0.22f, tree);
            p.Ellipse(x - s * 0.5f, y + 1.85f, 0.7f, 0.16f, tree);
        }
        p.Line(8.2f, -0.6f, 8.25f, 0.5f, 0.08f, tree);
        p.Ellipse(8.25f, 0.6f, 0.8f, 0.14f, tree);
        p.Line(-8.3f, -0.6f, -8.25f, 0.3f, 0.08f, tree);
        p.Ellipse(-8.25f, 0.4f, 0.7f, 0.13f, tree);
        // a giraffe and an elephant far off
        var g = C("#4a2e1e");
        // The animals are built from overlapping parts in the one colour g, so the joints
        // disappear and only a silhouette is left.
        p.Capsule(-2.1f, -0.1f, -1.5f, -0.1f, 0.16f, g);
        p.Line(-2.05f, -0.2f, -2.1f, -0.6f, 0.06f, g); p.Line(-1.55f, -0.2f, -1.5f, -0.6f, 0.06f, g);
        p.Line(-1.5f, -0.05f, -1.25f, 0.75f, 0.09f, g);
        p.Ellipse(-1.18f, 0.78f, 0.14f, 0.07f, g);
        p.Ellipse(1.7f, -0.15f, 0.5f, 0.32f, g);
        p.Circle(2.25f, -0.05f, 0.22f, g);
        p.Line(2.4f, -0.1f, 2.48f, -0.5f, 0.07f, g);
        for (int i = 0; i < 4; i++) p.Rect(1.3f + i * 0.24f, -0.6f, 0.12f, 0.3f, g);
    }
}

internal sealed class BrazilScenery : Scenery
{
    readonly Vector2[] _corcovado = Shapes.Peak(-8.9f, -0.6f, -4.4f, 2.4f, -0.6f, 26, 0.08f, 91, 0.9f);
    readonly Vector2[] _sugarloaf;
    readonly Vector2[] _small;
    readonly Vector2[] _frond;

    public BrazilScenery() : base(110, C("#1f8fe0"), C("#c9f0ff"), C("#e2f3f5"), C("#7c8472"),
        new[] { C("#009c3b"), C("#ffdf00"), C("#002776"), C("#ffffff") }, new[] { C("#009c3b"), C("#ffdf00"), C("#002776") }, C("#ffffff"), 4)
    {
        CrowdFlag = FlagStyle.Diamond;
        var s = new List<Vector2>();
        for (int i = 0; i <= 20; i++)
        {
            float t = i / 20f;
            float x = 0.9f + 2.4f * t;
            // The last factor lowers the right side, so the rock is lopsided: about 2.15 high at t
            // = 0.25 but 1.98 at t = 0.75.
            float h = 2.7f * MathF.Pow(MathF.Sin(MathF.PI * t), 0.55f) * (1 - 0.15f * t);
            s.Add(new Vector2(x, -0.5f + h));
        }
        _sugarloaf = s.ToArray();
        var m = new List<Vector2>();
        for (int i = 0; i <= 14; i++)
        {
            float t = i / 14f;
            m.Add(new Vector2(3.2f + 2.2f * t, -0.5f + 1.2f * MathF.Pow(MathF.Sin(MathF.PI * t), 0.7f)));
        }
        _small = m.ToArray();
        var f = new List<Vector2>();
        // Starts at (0, 0), the point about which Land turns it, and arches over to end at about
        // (1.3, 0.18).
        for (int i = 0; i < 7; i++) { float t = i / 6f; f.Add(new Vector2(t * 1.3f, 0.35f * MathF.Sin(t * 2.6f))); }
        _frond = f.ToArray();
    }

    protected override void Sky(in Pen p) => Sun(p, 7.2f, 4.0f, 0.45f, C("#fff8d0"));

    protected override void Land(in Pen p)
    {
        // Guanabara bay
        p.Grad(Left, -2f, Width, 1.55f, C("#1d86c4"), C("#136aa0"));
        // Corcovado with Christ the Redeemer on its peak
        p.Ridge(_corcovado, -0.6f, C("#3f7a4e"));
        // The same numbers that _corcovado passes to Peak as its summit; the statue stands on the
        // mountain only while they agree.
        float cx = -4.4f, cy = 2.4f;
        p.Rect(cx - 0.12f, cy - 0.05f, 0.24f, 0.15f, C("#d9d6cc"));
        p.Trap(cx, cy + 0.1f, 0.2f, 0.12f, 0.7f, C("#eeebe3"));
        p.Rect(cx - 0.55f, cy + 0.62f, 1.1f, 0.08f, C("#eeebe3"));
        p.Circle(cx, cy + 0.86f, 0.08f, C("#eeebe3"));
        // Sugarloaf and its little brother with the cable car line
        p.Ridge(_small, -0.5f, C("#4e8a5a"));
        p.Ridge(_sugarloaf, -0.5f, C("#5a7f63"));
        // The cable and its cabin are placed separately: at x = 3.38, the cabin's middle, the line
        // is at about 1.38, the cabin's lower edge. Moving one end of the cable means moving the
        // cabin.
        p.Line(2.4f, 2.1f, 4.3f, 0.7f, 0.02f, C("#3a3a3a"));
        p.Rect(3.3f, 1.38f, 0.16f, 0.12f, C("#e04a3a"));
        // the beach with its wave pavement and the surf
        p.Rect(Left, -1.05f, Width, 0.2f, C("#f3e2b3"));
        for (int i = 0; i < 18; i++) p.Ring(-8.6f + i * 1.0f, -1.12f, 0.22f, 0.3f, 0, 180, C("#3a3a3a"));
        for (int i = 0; i < 10; i++) p.Rect(-8.0f + i * 1.8f, -0.75f, 0.9f, 0.04f, C("#e9f7ff"));
        // palms
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * 8.0f, y = -0.9f, tx = x + s * 0.4f, ty = 1.9f;
            p.Line(x, y, x + s * 0.2f, 0.5f, 0.16f, C("#7a5a3a"));
            p.Line(x + s * 0.2f, 0.5f, tx, ty, 0.13f, C("#7a5a3a"));
            for (int k = 0; k < 7; k++)
            {
                // Seven leaves at 52 degree steps go round the crown, from 10 to 322, leaving 48
                // to the first one again. Push and Pop must stay paired within the loop.
                p.PushRotate(tx, ty, k * 52 + 10);
                p.Path(_frond, 0.13f, k % 2 == 0 ? C("#2f8a3a") : C("#3ea048"));
                p.Pop();
            }
            // Drawn last to cover the point where the leaves and the trunk meet.
            p.Circle(tx, ty, 0.12f, C("#5a3e22"));
        }
    }
}
