using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The training hall (17.8 × 10, centred): a polished plank floor, wooden wall panels below and
/// plaster between dark beams above, paper windows high up, the shomen with its calligraphy scroll
/// in the middle, and the weapons on the walls — bo staffs in a rack, katanas on a stand,
/// nunchaku on pegs. Everything busy sits above the fighters' heads or in the middle.
/// </summary>
internal sealed class DojoHall : Picture
{
    const float L = -8.9f, R = 8.9f, B = -5f, T = 5f, W = 17.8f, Floor = -2f;
    readonly Vector3[] _strokes;   // x, y, brush radius
    readonly int[] _strokeEnds;
    readonly float[] _planks;
    readonly Color _wall = Shapes.Hex("#a9774a"), _wallDark = Shapes.Hex("#8a5d38"), _plaster = Shapes.Hex("#efe6d2"),
        _beam = Shapes.Hex("#4a2f1c"), _floor = Shapes.Hex("#c08a55"), _floorDark = Shapes.Hex("#9c6c3e"), _paper = Shapes.Hex("#fbf3df");

    public DojoHall()
    {
        // the scroll's calligraphy: 心 ("spirit"), each stroke a run of points with a brush radius
        _strokes = new[]
        {
            // the left dot
            new Vector3(-0.34f, 2.25f, 0.03f), new Vector3(-0.3f, 2.19f, 0.055f), new Vector3(-0.25f, 2.08f, 0.045f),
            // the great hooked stroke: down, along the bottom, flicking up at the right
            new Vector3(-0.16f, 2.62f, 0.035f), new Vector3(-0.15f, 2.35f, 0.05f), new Vector3(-0.12f, 1.98f, 0.055f),
            new Vector3(-0.02f, 1.86f, 0.055f), new Vector3(0.14f, 1.84f, 0.05f), new Vector3(0.28f, 1.9f, 0.04f), new Vector3(0.34f, 2.08f, 0.025f),
            // the middle dot
            new Vector3(-0.02f, 2.62f, 0.03f), new Vector3(0.04f, 2.5f, 0.05f), new Vector3(0.08f, 2.4f, 0.04f),
            // the right dot
            new Vector3(0.22f, 2.48f, 0.03f), new Vector3(0.3f, 2.36f, 0.055f), new Vector3(0.36f, 2.22f, 0.045f),
        };
        _strokeEnds = new[] { 3, 10, 13, 16 };
        var planks = new List<float>();
        for (int i = 1; i <= 9; i++) { float t = i / 9.5f; planks.Add(Floor + (B - Floor) * t * t); }
        _planks = planks.ToArray();
    }

    public override void Paint(ICanvas canvas, Color tint)
    {
        var p = new Pen(canvas, tint);
        // upper wall: plaster between beams
        p.Rect(BleedLeft, Floor, BleedWidth, T - Floor, _plaster);
        p.Grad(BleedLeft, 0.6f, BleedWidth, T - 0.6f, _plaster.Scaled(0.92f), _plaster);
        for (int i = 0; i <= 6; i++) p.Rect(L + i * (W / 6) - 0.14f, 0.6f, 0.28f, T - 0.6f, _beam);
        p.Rect(BleedLeft, 4.55f, BleedWidth, 0.45f, _beam);
        p.Rect(BleedLeft, 0.45f, BleedWidth, 0.2f, _beam);
        // paper windows high on both sides
        for (int s = -1; s <= 1; s += 2)
            for (int k = 0; k < 2; k++)
            {
                float x0 = s < 0 ? L + 0.3f + k * (W / 6) : R - W / 6 * (k + 1) + 0.3f, w = W / 6 - 0.6f, y0 = 2.5f, h = 1.8f;
                p.Rect(x0, y0, w, h, _paper);
                p.Grad(x0, y0, w, h, new Color(1f, 0.93f, 0.7f, 0.25f), new Color(1f, 0.93f, 0.7f, 0f));
                for (int c = 1; c < 4; c++) p.Rect(x0 + c * w / 4 - 0.02f, y0, 0.04f, h, _beam);
                for (int r = 1; r < 4; r++) p.Rect(x0, y0 + r * h / 4 - 0.02f, w, 0.04f, _beam);
                p.Frame(x0, y0, w, h, 0.07f, _beam);
            }
        // lower wall: vertical wooden panels
        p.Rect(BleedLeft, Floor, BleedWidth, 2.5f, _wall);
        for (int i = 0; i < 50; i++) p.Rect(BleedLeft + i * 0.6f, Floor, 0.03f, 2.5f, _wallDark);
        p.Rect(BleedLeft, Floor, BleedWidth, 0.16f, _beam);
        // the shomen: alcove, scroll, emblem and a small shelf
        p.Rect(-1.6f, Floor + 0.16f, 3.2f, 6.2f, _beam);
        p.Rect(-1.4f, Floor + 0.3f, 2.8f, 5.9f, Shapes.Hex("#d9c9a8"));
        p.Rect(-0.55f, 1.05f, 1.1f, 2.7f, Shapes.Hex("#f7f1e3"));
        p.Rect(-0.62f, 3.72f, 1.24f, 0.1f, _beam);
        p.Rect(-0.62f, 0.98f, 1.24f, 0.1f, _beam);
        p.Line(-0.3f, 3.82f, 0f, 4.15f, 0.02f, _beam);
        p.Line(0.3f, 3.82f, 0f, 4.15f, 0.02f, _beam);
        var ink = Shapes.Hex("#1d1814");
        p.Push(-0.015f, -0.72f, 1.45f);
        for (int k = 0, from = 0; k < _strokeEnds.Length; from = _strokeEnds[k], k++)
            for (int i = from; i + 1 < _strokeEnds[k]; i++)
            {
                var a = _strokes[i]; var b = _strokes[i + 1];
                p.Capsule(a.X, a.Y, b.X, b.Y, (a.Z + b.Z) * 0.5f, ink);
                p.Circle(b.X, b.Y, b.Z, ink);
            }
        p.Pop();
        // the artist's seal and a column of small script
        p.Rect(0.22f, 1.2f, 0.14f, 0.14f, Palette.Accent);
        p.Rect(0.25f, 1.23f, 0.08f, 0.08f, Shapes.Hex("#f7f1e3"));
        for (int i = 0; i < 5; i++) p.Capsule(-0.34f, 1.62f - i * 0.09f, -0.29f, 1.6f - i * 0.09f, 0.012f, ink);
        p.Circle(0f, 4.45f, 0.2f, Palette.Accent);
        p.Rect(-1.1f, -1.6f, 2.2f, 0.12f, _beam);
        p.Rect(-0.9f, -1.84f, 0.1f, 0.24f, _beam);
        p.Rect(0.8f, -1.84f, 0.1f, 0.24f, _beam);
        p.Ellipse(-0.5f, -1.33f, 0.18f, 0.15f, Shapes.Hex("#3e5f3a"));
        p.Rect(0.3f, -1.48f, 0.4f, 0.3f, Shapes.Hex("#7a2a20"));
        // bo staffs in their rack, left
        p.Rect(-5.6f, 3.55f, 3.2f, 0.14f, _beam);
        p.Rect(-5.6f, 0.85f, 3.2f, 0.14f, _beam);
        for (int i = 0; i < 5; i++)
        {
            float x = -5.3f + i * 0.65f;
            p.Capsule(x, 0.75f, x, 4.2f, 0.055f, i % 2 == 0 ? Shapes.Hex("#7a4a26") : Shapes.Hex("#b88450"));
        }
        // nunchaku on pegs, left of the rack
        for (int k = 0; k < 2; k++)
        {
            float x = -7.6f + k * 1.0f;
            p.Circle(x, 2.2f, 0.06f, _beam);
            p.Line(x, 2.2f, x - 0.18f, 1.9f, 0.02f, Shapes.Hex("#555555"));
            p.Line(x, 2.2f, x + 0.18f, 1.9f, 0.02f, Shapes.Hex("#555555"));
            p.Capsule(x - 0.18f, 1.9f, x - 0.2f, 1.1f, 0.06f, Shapes.Hex("#2b1a10"));
            p.Capsule(x + 0.18f, 1.9f, x + 0.2f, 1.1f, 0.06f, Shapes.Hex("#2b1a10"));
        }
        // katanas on a stand, right: scabbard, guard, wrapped handle
        p.Rect(2.5f, 0.9f, 0.14f, 2.9f, _beam);
        p.Rect(5.5f, 0.9f, 0.14f, 2.9f, _beam);
        for (int i = 0; i < 3; i++)
        {
            float y = 1.5f + i * 0.8f;
            p.Capsule(2.3f, y, 4.9f, y + 0.12f, 0.06f, Shapes.Hex("#1b1b1f"));
            p.Ellipse(4.95f, y + 0.12f, 0.05f, 0.14f, Shapes.Hex("#b08d3a"));
            p.Capsule(5.0f, y + 0.12f, 5.85f, y + 0.2f, 0.055f, Shapes.Hex("#e8e2d5"));
            for (int k = 0; k < 5; k++) p.Line(5.08f + k * 0.15f, y + 0.08f, 5.16f + k * 0.15f, y + 0.25f, 0.025f, Shapes.Hex("#1b1b1f"));
        }
        // a tonfa pair, right
        for (int k = 0; k < 2; k++)
        {
            float x = 7.1f + k * 0.8f;
            p.Capsule(x, 1.1f, x, 2.6f, 0.06f, Shapes.Hex("#7a4a26"));
            p.Capsule(x, 2.2f, x + 0.3f, 2.2f, 0.05f, Shapes.Hex("#7a4a26"));
        }
        // the polished floor
        p.Grad(BleedLeft, B, BleedWidth, Floor - B, _floor, _floorDark);
        for (int i = 0; i < _planks.Length; i++) p.Rect(BleedLeft, _planks[i], BleedWidth, 0.02f, _floorDark);
        for (int i = -12; i <= 12; i++) p.Line(i * 0.75f, Floor, i * 1.4f, B, 0.015f, _floorDark.WithAlpha(0.6f));
        p.Ellipse(0, -3.6f, 5.5f, 0.7f, new Color(1f, 1f, 1f, 0.06f));
    }
}

/// <summary>
/// The main menu's backdrop (17.8 × 10, centred): a sunset over misty mountains, a pagoda on a
/// hill, a cherry branch and falling petals.
/// </summary>
internal sealed class MenuBackdrop : Picture
{
    readonly Vector2[] _far = Shapes.Hills(BleedLeft, -BleedLeft, 60, -0.6f, 0.8f, 9f, 0.5f, 0.35f, 3.7f, 1.2f);
    readonly Vector2[] _near = Shapes.Hills(BleedLeft, -BleedLeft, 60, -2.3f, 0.5f, 11f, 2.2f, 0.25f, 4.3f, 0.4f);
    readonly Vector2[] _hill = Shapes.Peak(2.5f, 8.9f, 5.8f, -0.2f, -3f, 24, 0.02f, 5, 0.7f);
    readonly Vector2[] _petals;
    readonly Vector2[] _blossoms;

    public MenuBackdrop()
    {
        var n = new Noise(201);
        _petals = new Vector2[46];
        for (int i = 0; i < _petals.Length; i++) _petals[i] = new Vector2(-8.8f + n.Unit() * 17.6f, -4.5f + n.Unit() * 9.3f);
        _blossoms = new Vector2[22];
        for (int i = 0; i < _blossoms.Length; i++)
        {
            float t = i / (float)(_blossoms.Length - 1);
            _blossoms[i] = new Vector2(-8.9f + t * 6.2f + n.Next() * 0.3f, 4.6f - t * 1.6f + n.Next() * 0.45f);
        }
    }

    public override void Paint(ICanvas canvas, Color tint)
    {
        var p = new Pen(canvas, tint);
        p.Grad(BleedLeft, 0.8f, BleedWidth, 4.2f, Shapes.Hex("#2b1d4f"), Shapes.Hex("#d8566b"));
        p.Grad(BleedLeft, -5f, BleedWidth, 5.8f, Shapes.Hex("#d8566b"), Shapes.Hex("#f9b04f"));
        p.Circle(-1.2f, -0.4f, 3.2f, new Color(1f, 0.85f, 0.5f, 0.12f));
        p.Circle(-1.2f, -0.4f, 2.2f, new Color(1f, 0.85f, 0.5f, 0.2f));
        p.Circle(-1.2f, -0.4f, 1.5f, Shapes.Hex("#ffd98a"));
        for (int i = 0; i < 5; i++) p.Rect(BleedLeft, 0.5f + i * 0.55f, BleedWidth, 0.05f, new Color(1f, 0.75f, 0.6f, 0.18f));
        p.Ridge(_far, -5f, Shapes.Hex("#8a3f6a"));
        p.Ridge(_near, -5f, Shapes.Hex("#4e2248"));
        p.Ridge(_hill, -5f, Shapes.Hex("#2c1430"));
        // pagoda silhouette on the hill
        var ink = Shapes.Hex("#1c0c20");
        float px = 5.8f, y = -0.3f;
        for (int t = 0; t < 4; t++)
        {
            float w = 1.1f - t * 0.17f;
            p.Rect(px - w / 2, y, w, 0.5f, ink);
            y += 0.5f;
            float rw = w + 0.8f;
            p.Trap(px, y, rw, w * 0.6f, 0.22f, ink);
            p.Tri(px - rw / 2, y, px - rw / 2 - 0.22f, y + 0.24f, px - rw / 2 + 0.25f, y + 0.06f, ink);
            p.Tri(px + rw / 2, y, px + rw / 2 + 0.22f, y + 0.24f, px + rw / 2 - 0.25f, y + 0.06f, ink);
            y += 0.22f;
        }
        p.Line(px, y, px, y + 0.7f, 0.07f, ink);
        // the cherry branch reaching in from the top left
        p.Line(-8.9f, 4.3f, -5.5f, 3.5f, 0.16f, ink);
        p.Line(-5.5f, 3.5f, -2.9f, 3.1f, 0.09f, ink);
        p.Line(-6.6f, 3.75f, -5.8f, 4.6f, 0.07f, ink);
        p.Line(-4.6f, 3.38f, -4.0f, 2.7f, 0.06f, ink);
        for (int i = 0; i < _blossoms.Length; i++)
        {
            var b = _blossoms[i];
            p.Circle(b.X, b.Y, 0.32f, i % 3 == 0 ? Shapes.Hex("#f7a8c0") : Shapes.Hex("#fbc6d6"));
            p.Circle(b.X, b.Y, 0.07f, Shapes.Hex("#c8456e"));
        }
        for (int i = 0; i < _petals.Length; i++)
        {
            var q = _petals[i];
            p.Ellipse(q.X, q.Y, 0.08f, 0.045f, new Color(0.99f, 0.78f, 0.85f, 0.85f));
        }
    }
}
