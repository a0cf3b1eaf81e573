using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// Pictures the menu draws itself: the belt badge (white, so that a tint gives it the belt's colour)
/// and the country flags of the world map's competition buttons.
/// </summary>
public static class MenuArt
{
    /// <summary>
    /// A tied karate belt seen from the front: band, knot and two tails, in whites and greys. Made once
    /// per game and shared by every screen that shows it (it is only ever tinted, never painted over).
    /// </summary>
    public static Texture BeltTexture(GameContext game)
    {
        var kept = game.GetService<BeltPicture>();
        if (kept == null) game.SetService(kept = new BeltPicture(MakeBeltTexture()));
        return kept.Texture;
    }

    sealed record BeltPicture(Texture Texture);

    static Texture MakeBeltTexture()
    {
        const int w = 240, h = 120;
        var t = new Texture("Menu/Belt", w, h);
        return t.Fill((x, y) =>
        {
            float u = x + 0.5f, v = y + 0.5f;
            // band across, slightly curved
            float bandY = 38 + 6 * MathF.Pow((u - w / 2f) / (w / 2f), 2);
            bool band = v > bandY - 14 && v < bandY + 14 && u > 6 && u < w - 6;
            // two tails hanging from the knot
            bool tailL = InQuad(u, v, new(112, 46), new(96, 46), new(70, 112), new(92, 116));
            bool tailR = InQuad(u, v, new(128, 46), new(144, 46), new(170, 112), new(148, 116));
            // the knot
            float kx = (u - w / 2f) / 20f, ky = (v - 40) / 18f;
            bool knot = kx * kx + ky * ky < 1;
            if (!(band || tailL || tailR || knot)) return Color.Clear;
            float shade = 1f;
            if (band) shade = 0.82f + 0.18f * (1 - MathF.Abs(v - bandY) / 14f);
            if (tailL || tailR) shade = 0.9f;
            if (knot) shade = 0.78f + 0.22f * (1 - MathF.Sqrt(kx * kx + ky * ky));
            // stitching lines along the band
            if (band && !knot && (MathF.Abs(v - (bandY - 7)) < 0.8f || MathF.Abs(v - (bandY + 7)) < 0.8f)) shade *= 0.82f;
            // a dark outline at the edges reads well on any tint
            bool edge = band && (MathF.Abs(v - bandY) > 12.5f);
            if (edge) shade *= 0.6f;
            return new Color(shade, shade, shade, 1);
        });
    }

    static bool InQuad(float x, float y, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var p = new Vector2(x, y);
        return InTriangle(p, a, b, c) || InTriangle(p, a, c, d);
    }

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float Cross(Vector2 o, Vector2 e, Vector2 q) => (e.X - o.X) * (q.Y - o.Y) - (e.Y - o.Y) * (q.X - o.X);
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    static readonly Color Red = new(0.8f, 0.1f, 0.15f), White = new(1, 1, 1), Blue = new(0.05f, 0.2f, 0.55f),
        Green = new(0.0f, 0.55f, 0.25f), Yellow = new(1f, 0.85f, 0.1f), SkyBlue = new(0.1f, 0.4f, 0.75f), Black = new(0.08f, 0.08f, 0.08f);

    /// <summary>A small flag for a country of the levels file (a neutral banner for any other name).</summary>
    public static Texture FlagTexture(string country)
    {
        const int w = 60, h = 40;
        var t = new Texture("Flags/" + country, w, h);
        Func<float, float, Color> f = country switch
        {
            "Greece" => (x, y) =>
            {
                if (x < 22 && y < 22) return (MathF.Abs(x - 11) < 2.2f || MathF.Abs(y - 11) < 2.2f) ? White : SkyBlue;
                return ((int)(y / (h / 9f)) % 2 == 0) ? SkyBlue : White;
            },
            "Denmark" => (x, y) => (MathF.Abs(x - 22) < 3.5f || MathF.Abs(y - 20) < 3.5f) ? White : Red,
            "England" => (x, y) => (MathF.Abs(x - 30) < 4f || MathF.Abs(y - 20) < 4f) ? Red : White,
            "Canada" => (x, y) =>
            {
                if (x < 15 || x >= 45) return Red;
                float dx = (x - 30) / 9f, dy = (y - 21) / 10f;
                bool leaf = MathF.Abs(dx) + MathF.Max(0, -dy) * 0.9f < 1 - MathF.Abs(dy) * 0.35f && dy < 0.9f;
                bool stem = MathF.Abs(x - 30) < 1.2f && y > 28 && y < 34;
                return leaf || stem ? Red : White;
            },
            "Australia" or "New Zealand" => (x, y) =>
            {
                if (x < 26 && y < 20)
                    return (MathF.Abs(x - 13) < 2f || MathF.Abs(y - 10) < 2f) ? Red : (MathF.Abs(x - 13) < 4f || MathF.Abs(y - 10) < 4f) ? White : Blue;
                bool star = Star(x, y, 3.2f, (44, 10), (50, 20), (38, 22), (44, 32)) || Star(x, y, 4.5f, (13, 31));
                return star ? (country == "Australia" ? White : Red) : Blue;
            },
            "Japan" => (x, y) => ((x - 30) * (x - 30) + (y - 20) * (y - 20) < 12 * 12) ? Red : White,
            "China" => (x, y) => Star(x, y, 6f, (11, 11)) || Star(x, y, 2.2f, (21, 4), (25, 9), (25, 15), (21, 19)) ? Yellow : Red,
            "Africa" => (x, y) => y < 13.3f ? Green : y < 26.6f ? Yellow : Red,
            "Brazil" => (x, y) =>
            {
                float dx = MathF.Abs(x - 30) / 26f, dy = MathF.Abs(y - 20) / 16f;
                if ((x - 30) * (x - 30) + (y - 20) * (y - 20) < 9 * 9) return Blue;
                return dx + dy < 1 ? Yellow : Green;
            },
            _ => (x, y) => ((int)(x / 10) + (int)(y / 10)) % 2 == 0 ? Palette.Accent : Palette.Paper,
        };
        t.Fill((x, y) =>
        {
            var c = f(x + 0.5f, y + 0.5f);
            // a thin dark frame
            if (x == 0 || y == 0 || x == w - 1 || y == h - 1) c = c.Scaled(0.55f).WithAlpha(1);
            return c;
        });
        return t;
    }

    /// <summary>True when (x, y) lies in one of the five-pointed stars of this radius centred at the given points.</summary>
    static bool Star(float x, float y, float radius, params (float X, float Y)[] centres)
    {
        foreach (var (cx, cy) in centres)
        {
            float dx = x - cx, dy = y - cy;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            if (r > radius) continue;
            float a = MathF.Atan2(dy, dx) + MathF.PI / 2;
            float k = MathF.Cos(5 * a) * 0.5f + 0.5f; // 1 towards the points
            if (r < radius * (0.42f + 0.58f * k)) return true;
        }
        return false;
    }
}

/// <summary>A music note drawn by code (the music switch shows it while music is on).</summary>
public sealed class MusicNoteIcon : Widget
{
    public Color Color = Palette.Gold;

    public MusicNoteIcon() { RaycastTarget = false; }

    public override void DrawUi(ICanvas c, Rect r)
    {
        float s = Math.Min(r.Width, r.Height);
        var o = new Vector2(r.Center.X - s / 2, r.Center.Y - s / 2);
        float head = s * 0.17f;
        var h1 = o + new Vector2(s * 0.28f, s * 0.78f);
        var h2 = o + new Vector2(s * 0.74f, s * 0.68f);
        c.FillEllipse(h1, head * 1.25f, head, Color);
        c.FillEllipse(h2, head * 1.25f, head, Color);
        float stem = s * 0.07f;
        var t1 = new Vector2(h1.X + head * 1.1f, o.Y + s * 0.22f);
        var t2 = new Vector2(h2.X + head * 1.1f, o.Y + s * 0.12f);
        c.FillRect(new Rect(t1.X - stem, t1.Y, stem, h1.Y - t1.Y), Color);
        c.FillRect(new Rect(t2.X - stem, t2.Y, stem, h2.Y - t2.Y), Color);
        c.FillQuad(new Vector2(t1.X - stem, t1.Y), t2 + new Vector2(-stem, 0), t2 + new Vector2(0, s * 0.14f), new Vector2(t1.X, t1.Y + s * 0.14f), Color);
    }
}

/// <summary>A round "loading" spinner that turns on unscaled time.</summary>
public sealed class LoadingSpinner : Widget
{
    public Color Color = Palette.Gold;

    public LoadingSpinner() { RaycastTarget = false; }

    public override void DrawUi(ICanvas c, Rect r)
    {
        float rad = Math.Min(r.Width, r.Height) / 2;
        float a = (Game?.Time.UnscaledTime ?? 0) * 300f;
        c.FillRing(r.Center, rad * 0.7f, rad, 0, 360, new Color(1, 1, 1, 0.15f));
        c.FillRing(r.Center, rad * 0.7f, rad, a, a + 100, Color);
    }
}

/// <summary>A message label with its own dark plate, drawn only while it has something to say.</summary>
public sealed class ToastLabel : TextLabel
{
    public Color PlateColor = new(0.05f, 0.04f, 0.05f, 0.92f);

    public override void DrawUi(ICanvas c, Rect r)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var size = c.MeasureText(Text, FontSize, Face);
        var plate = Rect.FromCenter(r.Center, new Vector2(Math.Min(r.Width, size.X + 60), r.Height));
        c.FillRoundedRect(plate, 16, PlateColor);
        c.StrokeRoundedRect(plate, 16, 2, Palette.Gold.WithAlpha(0.7f));
        base.DrawUi(c, r);
    }
}
