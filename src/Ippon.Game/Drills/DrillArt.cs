/*
 * Draws the balls, throwing stars, pick-ups and hint pictures of the drills from plain vector
 * shapes. The renderers paint around their object's own origin, with y pointing up, and later
 * shapes cover earlier ones, so the order of the draw calls matters. Their movement is worked out
 * inside Draw from position, clock or age. DrillPictures goes through the content store instead:
 * Register files a factory for each kind, and For loads by the same path, which makes Make wrap
 * Paint in a sprite. Paint then composes the scene from the small figure, hazard and mark helpers.
 */
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>A rolling training ball: leather panels and stitching that turn as the ball rolls along.</summary>
public class BallRenderer : Renderer2D
{
    /// <summary>
    /// Sets both the drawn size and the rate of turn, so a resized ball still rolls without
    /// slipping. It must not be zero, because Draw divides by it.
    /// </summary>
    public float Radius = 0.35f;
    public Color Main = new(0.86f, 0.22f, 0.16f);
    public Color Panel = new(0.98f, 0.93f, 0.82f);

    public override void Draw(ICanvas c)
    {
        float r = Radius;
        // The shadow is drawn first and outside the turned space, so only a sliver shows at the
        // lower right and it stays there while the ball rolls.
        c.FillEllipse(new Vector2(0.05f, -0.04f), r, r, new Color(0, 0, 0, 0.25f));
        // Rolling without slipping: the turn follows the distance travelled.
        float turn = -Object.Position.X / r;
        // The angle comes from the absolute position, not from a running sum, so it needs no state
        // and cannot drift. Moving left from x = 0 to x = -0.35 with radius 0.35 gives +1 radian,
        // counter-clockwise; a full turn takes about 2.2 units.
        c.PushTransform(System.Numerics.Matrix3x2.CreateRotation(turn));
        c.FillCircle(Vector2.Zero, r, Main);
        // Three light panels, drawn in the ball's own (rolling) space.
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.PI * 2 / 3;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The ring wants degrees while the sine and cosine above want radians. Panels centred
            // on 0, 120 and 240 degrees span 48 degrees each, which leaves gaps of 72 degrees in
            // the main colour.
            c.FillRing(Vector2.Zero, r * 0.18f, r * 0.92f, a * MathUtil.Rad2Deg - 24, a * MathUtil.Rad2Deg + 24, Panel);
            c.Line(d * r * 0.2f, d * r * 0.95f, 0.025f, Main.Scaled(0.6f));
        }
        // Covers the inner ends of the panels and seams, which start at 0.18 and 0.2 of the
        // radius.
        c.FillCircle(Vector2.Zero, r * 0.2f, Main.Scaled(0.8f));
        // Ends the rolling space before the outline and highlight, so the highlight stays at the
        // upper left as if lit from a fixed side. The pop must match the push above.
        c.PopTransform();
        c.StrokeCircle(Vector2.Zero, r, 0.03f, Main.Scaled(0.5f));
        c.FillCircle(new Vector2(-r * 0.35f, r * 0.4f), r * 0.16f, new Color(1, 1, 1, 0.35f));
    }
}

/// <summary>A four-pointed steel throwing star with a hole in the middle.</summary>
public class ShurikenRenderer : Renderer2D
{
    public float Radius = 0.36f;
    public Color Steel = new(0.72f, 0.76f, 0.8f);
    public Color Edge = new(0.93f, 0.95f, 0.98f);

    public override void Draw(ICanvas c)
    {
        float r = Radius, w = r * 0.3f;
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The blade direction turned a quarter counter-clockwise: (1, 0) gives (0, 1). It
            // turns with the blade, so the bright edge falls on the same side of all four.
            var n = new Vector2(-d.Y, d.X);
            // Each blade: a long point with a bright cutting edge on one side.
            c.FillTriangle(d * r, n * w, -n * w, Steel);
            // Shares the tip and one base corner with the steel triangle; the third point lies on
            // the blade's axis, so the bright part stays within one half of the blade.
            c.FillTriangle(d * r, n * w, d * (r * 0.25f), Edge);
        }
        // The hub's radius equals the blades' half width at the base, so it hides where they meet.
        c.FillCircle(Vector2.Zero, r * 0.3f, Steel.Scaled(0.8f));
        c.FillCircle(Vector2.Zero, r * 0.12f, new Color(0.1f, 0.1f, 0.12f));
        c.StrokeCircle(Vector2.Zero, r * 0.3f, 0.02f, Steel.Scaled(0.5f));
    }
}

/// <summary>A pick-up: a golden coin that bobs and pulses with a soft glow, so it is seen at once.</summary>
public class PickupRenderer : Renderer2D
{
    public float Radius = 0.28f;

    public override void Draw(ICanvas c)
    {
        // Without a game the clock reads 0 and the coin is drawn at rest. The motion depends on
        // this clock alone, so coins on screen together move in step.
        float t = Game?.Time.Time ?? 0;
        // Shifts the sine from -1..1 to 0..1, with one beat in about 1.26 seconds. The glow below
        // therefore swings between 1.7 and 1.95 radii.
        float pulse = 0.5f + 0.5f * MathF.Sin(t * 5f);
        float bob = MathF.Sin(t * 3f) * 0.06f;
        var o = new Vector2(0, bob);
        float r = Radius;
        c.FillCircle(o, r * (1.7f + 0.25f * pulse), Palette.Gold.WithAlpha(0.12f + 0.1f * pulse));
        c.FillCircle(o, r * 1.3f, Palette.Gold.WithAlpha(0.18f));
        c.FillCircle(o, r, new Color(0.85f, 0.6f, 0.1f));
        c.FillCircle(o, r * 0.8f, Palette.Gold);
        c.StrokeCircle(o, r * 0.62f, 0.03f, new Color(0.85f, 0.6f, 0.1f));
        // A square hole, as on old coins.
        c.FillRect(Rect.FromCenter(o, new Vector2(r * 0.36f, r * 0.36f)), new Color(0.55f, 0.35f, 0.05f));
        // A glint that sweeps round.
        float a = t * 2.4f;
        // Circles at 0.55 of the radius, once in about 2.6 seconds. At its largest the glint
        // reaches about 0.74, still inside the gold face at 0.8.
        var g = o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.55f;
        c.FillCircle(g, r * 0.12f * (0.6f + pulse), new Color(1, 1, 1, 0.8f));
    }
}

/// <summary>The sparkle left where a pick-up was taken: a ring of stars that spreads and fades.</summary>
public class PickupSparkle : Renderer2D
{
    /// <summary>
    /// Must be above zero, because Draw divides the age by it.
    /// </summary>
    public float LifeSeconds = 0.6f;
    float _age;

    protected override void Tick()
    {
        _age += Time.DeltaTime;
        // Removes the whole object, not just this renderer, so the sparkle needs an object of its
        // own.
        if (_age >= LifeSeconds) Destroy(Object);
    }

    public override void Draw(ICanvas c)
    {
        // Share of the life used up, held at 1 when the last step overshoots, so the opacity 1 - k
        // cannot go negative. At an age of 0.3 of 0.6 seconds k is 0.5 and the ring is half faded.
        float k = MathUtil.Clamp01(_age / LifeSeconds);
        float rad = 0.2f + 0.9f * MathUtil.EaseOut(k);
        var col = Palette.Gold.WithAlpha(1 - k);
        c.StrokeCircle(Vector2.Zero, rad, 0.05f * (1 - k) + 0.01f, col);
        for (int i = 0; i < 8; i++)
        {
            // Eight spots 45 degrees apart; adding k turns the ring by one radian in the course of
            // its life.
            float a = i * MathF.PI / 4 + k;
            var p = new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
            c.FillCircle(p, 0.07f * (1 - k) + 0.01f, new Color(1, 1, 0.85f, 1 - k));
        }
    }
}

/// <summary>Small drawn pictures for the hint and help panels: what the drill asks, at a glance.</summary>
public static class DrillPictures
{
    static readonly Color Gi = new(0.97f, 0.97f, 0.95f);
    static readonly Color Red = new(0.85f, 0.18f, 0.15f);
    static readonly Color Floor = new(0.55f, 0.42f, 0.26f);

    /// <summary>The picture keys: one per kind of help panel (the dodge and sparring variants and a bout).</summary>
    public static readonly string[] Kinds = { "fight", "balls", "ballsPickup", "shuri", "shuriPickup", "arms", "legs", "two" };

    /// <summary>The resource path of a kind's picture.</summary>
    public static string PathOf(string kind) => "Drills/Hint/" + kind;

    /// <summary>Registers the pictures under "Drills/Hint/..." in the game's content.</summary>
    public static void Register(GameContext game)
    {
        // Only the keys in Kinds are registered, so a new picture needs an entry there as well as
        // a case in Paint.
        foreach (var kind in Kinds)
        {
            var k = kind;
            // Stores a factory and paints nothing yet. The lambda holds this round's own k, so
            // each path keeps its own kind.
            game.Content.Register(PathOf(k), () => Make(k));
        }
    }

    /// <summary>The picture of a kind, from the game's content.</summary>
    public static Sprite For(GameContext game, string kind) => game.Content.Load<Sprite>(PathOf(kind));

    /// <summary>A picture 4 × 2.4 units (pivot at the centre) for a drill variant.</summary>
    static Sprite Make(string kind) => Sprite.FromPainter(PathOf(kind), new Vector2(4, 2.4f), (c, tint) => Paint(c, kind));

    /// <summary>
    /// Coordinates run from -2 to 2 across and -1.2 to 1.2 up, with the origin in the middle. The
    /// sprite's tint is not passed in, so the colours are fixed here.
    /// </summary>
    static void Paint(ICanvas c, string kind)
    {
        c.FillRoundedRect(new Rect(-2, -1.2f, 4, 2.4f), 0.2f, new Color(0.16f, 0.13f, 0.12f));
        // The floor's top edge is at -0.85. A standing figure with its hips at -0.45 has its feet
        // at -0.87, just on it.
        c.FillRect(new Rect(-2, -1.2f, 4, 0.35f), Floor);
        switch (kind)
        {
            case "balls":
                // The jump lifts the hips to -0.1 and the lower foot to -0.42, so the ball, whose
                // top is at -0.48, fits underneath.
                Figure(c, new Vector2(-1.1f, -0.45f), Gi, jump: true);
                Ball(c, new Vector2(-0.9f, -0.63f));
                Arrow(c, new Vector2(0.3f, -0.63f), new Vector2(-0.5f, -0.63f));
                Ball(c, new Vector2(0.9f, -0.63f));
                break;
            case "ballsPickup":
                Figure(c, new Vector2(-1.1f, -0.45f), Gi, jump: true);
                Ball(c, new Vector2(-0.9f, -0.63f));
                Coin(c, new Vector2(0.2f, -0.35f));
                Coin(c, new Vector2(1.3f, -0.35f));
                Text(c, "x10", new Vector2(0.75f, 0.75f));
                break;
            case "shuri":
                // Ducking brings the top of the head down to about -0.05, well below the star at
                // 0.45.
                Figure(c, new Vector2(-1.1f, -0.45f), Gi, duck: true);
                Star(c, new Vector2(-0.3f, 0.45f));
                Star(c, new Vector2(0.9f, -0.45f));
                Arrow(c, new Vector2(0.6f, 0.45f), new Vector2(0.0f, 0.45f));
                break;
            case "shuriPickup":
                Figure(c, new Vector2(-1.1f, -0.45f), Gi, jump: true);
                Star(c, new Vector2(-0.9f, -0.65f));
                Coin(c, new Vector2(0.5f, -0.35f));
                Star(c, new Vector2(1.3f, 0.45f));
                Text(c, "x10", new Vector2(0.5f, 0.75f));
                break;
            case "arms":
                Figure(c, new Vector2(-0.6f, -0.45f), Gi, punch: true);
                Figure(c, new Vector2(0.6f, -0.45f), Red, facingLeft: true);
                Tick(c, new Vector2(-1.5f, 0.75f)); Text(c, "ZUKI", new Vector2(-0.9f, 0.75f));
                Cross(c, new Vector2(0.5f, 0.75f)); Text(c, "GERI", new Vector2(1.1f, 0.75f));
                break;
            case "legs":
                Figure(c, new Vector2(-0.6f, -0.45f), Gi, kick: true);
                Figure(c, new Vector2(0.7f, -0.45f), Red, facingLeft: true);
                Tick(c, new Vector2(-1.5f, 0.75f)); Text(c, "GERI", new Vector2(-0.9f, 0.75f));
                Cross(c, new Vector2(0.5f, 0.75f)); Text(c, "ZUKI", new Vector2(1.1f, 0.75f));
                break;
            case "two":
                Figure(c, new Vector2(-1.1f, -0.45f), Gi, punch: true);
                Figure(c, new Vector2(0.2f, -0.45f), Red, facingLeft: true);
                Figure(c, new Vector2(1.3f, -0.45f), Red, facingLeft: true);
                Text(c, "2 vs 1", new Vector2(0, 0.8f));
                break;
            // "fight" has no case of its own and is drawn here, as is any key that Paint does not
            // know.
            default:
                Figure(c, new Vector2(-0.6f, -0.45f), Gi, punch: true);
                Figure(c, new Vector2(0.6f, -0.45f), Red, facingLeft: true);
                Text(c, "3 - 0", new Vector2(0, 0.8f));
                break;
        }
    }

    /// <summary>A little karateka; origin at the hips.</summary>
    static void Figure(ICanvas c, Vector2 at, Color gi, bool jump = false, bool duck = false, bool punch = false, bool kick = false, bool facingLeft = false)
    {
        // Mirrors the sideways offsets of limbs and lean. The belt and headband are symmetric and
        // do without it.
        float s = facingLeft ? -1 : 1;
        // Jump wins over duck here and in the choice of legs below, where kick comes between them.
        // The arms are chosen separately, so a punch goes with any stance.
        var hip = at + new Vector2(0, jump ? 0.35f : duck ? -0.2f : 0);
        var neck = hip + new Vector2(duck ? 0.25f * s : 0, duck ? 0.3f : 0.5f);
        var head = neck + new Vector2(duck ? 0.1f * s : 0, 0.17f);
        var skin = new Color(0.93f, 0.76f, 0.6f);
        const float limb = 0.055f;
        // Legs.
        if (jump)
        {
            c.Capsule(hip, hip + new Vector2(0.22f * s, -0.12f), limb, gi);
            c.Capsule(hip + new Vector2(0.22f * s, -0.12f), hip + new Vector2(0.12f * s, -0.32f), limb, gi);
            c.Capsule(hip, hip + new Vector2(-0.2f * s, -0.1f), limb, gi);
            c.Capsule(hip + new Vector2(-0.2f * s, -0.1f), hip + new Vector2(-0.3f * s, -0.3f), limb, gi);
        }
        else if (kick)
        {
            c.Capsule(hip, hip + new Vector2(0.48f * s, 0.12f), limb, gi);
            c.Capsule(hip, hip + new Vector2(-0.1f * s, -0.42f), limb, gi);
        }
        else if (duck)
        {
            c.Capsule(hip, hip + new Vector2(0.25f * s, -0.2f), limb, gi);
            c.Capsule(hip + new Vector2(0.25f * s, -0.2f), hip + new Vector2(0.2f * s, -0.22f), limb, gi);
            // The lowered hips (-0.2) and this offset (-0.22) add up to the standing leg's -0.42,
            // so the rear foot stays at floor height.
            c.Capsule(hip, hip + new Vector2(-0.45f * s, -0.22f), limb, gi);
        }
        else
        {
            c.Capsule(hip, hip + new Vector2(0.15f * s, -0.42f), limb, gi);
            c.Capsule(hip, hip + new Vector2(-0.15f * s, -0.42f), limb, gi);
        }
        c.Capsule(hip, neck, limb * 1.6f, gi);
        c.Line(hip + new Vector2(-0.08f, 0.06f), hip + new Vector2(0.08f, 0.06f), 0.05f, new Color(0.15f, 0.15f, 0.15f));
        // Arms.
        var shoulder = neck + new Vector2(0, -0.05f);
        if (punch)
        {
            c.Capsule(shoulder, shoulder + new Vector2(0.45f * s, 0.02f), limb, gi);
            c.FillCircle(shoulder + new Vector2(0.48f * s, 0.02f), 0.06f, skin);
            c.Capsule(shoulder, shoulder + new Vector2(-0.1f * s, -0.22f), limb, gi);
        }
        else
        {
            c.Capsule(shoulder, shoulder + new Vector2(0.2f * s, -0.2f), limb, gi);
            c.Capsule(shoulder, shoulder + new Vector2(-0.12f * s, -0.24f), limb, gi);
        }
        c.FillCircle(head, 0.13f, skin);
        c.FillRect(new Rect(head.X - 0.13f, head.Y + 0.03f, 0.26f, 0.04f), Red.Scaled(0.9f));
    }

    static void Ball(ICanvas c, Vector2 at)
    {
        c.FillCircle(at, 0.15f, Red);
        c.FillRing(at, 0.03f, 0.14f, 20, 70, Gi);
        c.FillRing(at, 0.03f, 0.14f, 200, 250, Gi);
    }

    static void Star(ICanvas c, Vector2 at)
    {
        var steel = new Color(0.75f, 0.78f, 0.82f);
        for (int i = 0; i < 4; i++)
        {
            // The extra 0.4 radians tilt the star off the axes, so it looks caught in mid-spin.
            float a = i * MathF.PI / 2 + 0.4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var n = new Vector2(-d.Y, d.X);
            c.FillTriangle(at + d * 0.17f, at + n * 0.05f, at - n * 0.05f, steel);
        }
        c.FillCircle(at, 0.03f, new Color(0.1f, 0.1f, 0.1f));
    }

    static void Coin(ICanvas c, Vector2 at)
    {
        c.FillCircle(at, 0.2f, Palette.Gold.WithAlpha(0.25f));
        c.FillCircle(at, 0.12f, Palette.Gold);
        c.FillRect(Rect.FromCenter(at, new Vector2(0.05f, 0.05f)), new Color(0.55f, 0.35f, 0.05f));
    }

    static void Arrow(ICanvas c, Vector2 from, Vector2 to)
    {
        var col = new Color(1, 1, 1, 0.7f);
        c.Line(from, to, 0.04f, col);
        // The two ends must differ: normalizing a zero vector gives NaN and spoils the arrowhead.
        var d = Vector2.Normalize(to - from);
        var n = new Vector2(-d.Y, d.X);
        c.FillTriangle(to + d * 0.08f, to - d * 0.06f + n * 0.08f, to - d * 0.06f - n * 0.08f, col);
    }

    static void Tick(ICanvas c, Vector2 at)
    {
        c.Line(at + new Vector2(-0.1f, 0), at + new Vector2(-0.02f, -0.09f), 0.05f, Palette.Good);
        c.Line(at + new Vector2(-0.02f, -0.09f), at + new Vector2(0.14f, 0.12f), 0.05f, Palette.Good);
    }

    static void Cross(ICanvas c, Vector2 at)
    {
        c.Line(at + new Vector2(-0.1f, -0.1f), at + new Vector2(0.1f, 0.1f), 0.05f, Palette.Accent);
        c.Line(at + new Vector2(-0.1f, 0.1f), at + new Vector2(0.1f, -0.1f), 0.05f, Palette.Accent);
    }

    /// <summary>
    /// The lift of 0.12, nearly half the letter size, is added here so that callers can give a word
    /// and the tick or cross beside it the same height.
    /// </summary>
    static void Text(ICanvas c, string s, Vector2 at) => c.DrawText(s, at + new Vector2(0, 0.12f), 0.26f, Palette.Paper, TextAlign.Center, FontFace.Bold);
}
