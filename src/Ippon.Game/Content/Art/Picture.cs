using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>A procedural picture: its geometry is made in the constructor, <see cref="Paint"/> only draws.</summary>
internal abstract class Picture
{
    /// <summary>
    /// Full-view pictures paint their base layers (sky, walls, floors) this far to each side, past
    /// their nominal 17.8 units, so a window wider than 16:9 never shows an empty edge.
    /// </summary>
    public const float BleedLeft = -15f, BleedWidth = 30f;
    public abstract void Paint(ICanvas canvas, Color tint);

    public Sprite ToSprite(string name, Vector2 size, Vector2? pivot = null) => Sprite.FromPainter(name, size, Paint, pivot);
}

/// <summary>
/// The frame every country scenery shares (17.8 × 10 units, centred): its own sky, landmarks, a
/// haze over the fighters' band so they stand out, and the home crowd on the stands, whose top row
/// ends below the fighters' shoulders. The floor below y = -2 belongs to the stage in front.
/// </summary>
internal abstract class Scenery : Picture
{
    public const float Left = -8.9f, Right = 8.9f, Bottom = -5f, Top = 5f, Floor = -2f, Width = 17.8f;
    protected const float CrowdTop = -0.85f;
    readonly Crowd _crowd;
    readonly Color _skyTop, _skyHorizon, _haze;
    readonly Vector2[][] _clouds;
    readonly Color _cloud;

    protected Scenery(uint seed, Color skyTop, Color skyHorizon, Color haze, Color stand, Color[] shirts, Color[] flag, Color cloud, int clouds)
    {
        _skyTop = skyTop; _skyHorizon = skyHorizon; _haze = haze; _cloud = cloud;
        _crowd = new Crowd(seed, Floor, CrowdTop, 3, stand, shirts, flag);
        var n = new Noise(seed * 7 + 3);
        _clouds = new Vector2[clouds][];
        for (int i = 0; i < clouds; i++)
        {
            // a cloud: a few puffs (x, y, radius) along a line
            float cx = -8f + 16f * (i + n.Unit() * 0.6f) / Math.Max(1, clouds), cy = 2.8f + n.Unit() * 1.6f;
            int puffs = 4 + n.Range(0, 3);
            var c = new Vector2[puffs * 2];
            for (int k = 0; k < puffs; k++)
            {
                float r = 0.25f + 0.25f * MathF.Sin(MathF.PI * (k + 0.5f) / puffs) + n.Unit() * 0.1f;
                c[k * 2] = new Vector2(cx + (k - puffs / 2f) * 0.38f, cy + r * 0.3f);
                c[k * 2 + 1] = new Vector2(r, 0);
            }
            _clouds[i] = c;
        }
    }

    public sealed override void Paint(ICanvas canvas, Color tint)
    {
        var p = new Pen(canvas, tint);
        p.Grad(BleedLeft, Floor, BleedWidth, Top - Floor, _skyTop, _skyHorizon);
        Sky(p);
        for (int i = 0; i < _clouds.Length; i++)
        {
            var c = _clouds[i];
            for (int k = 0; k < c.Length; k += 2) p.Ellipse(c[k].X, c[k].Y, c[k + 1].X * 1.25f, c[k + 1].X, _cloud);
            p.Rect(c[0].X, c[0].Y - c[1].X * 0.6f, c[c.Length - 2].X - c[0].X, c[1].X * 0.6f, _cloud);
        }
        Land(p);
        p.Grad(BleedLeft, Floor, BleedWidth, 3.6f, _haze.WithAlpha(0f), _haze.WithAlpha(0.3f));
        p.Rect(BleedLeft, Bottom, BleedWidth, Floor - Bottom, _haze.Scaled(0.4f));
        _crowd.Paint(p);
    }

    /// <summary>The design of the home fans' flags.</summary>
    protected FlagStyle CrowdFlag { set => _crowd.Style = value; }

    /// <summary>Sun, moon, stars: what hangs in the sky before the clouds.</summary>
    protected virtual void Sky(in Pen p) { }

    /// <summary>The landscape and landmarks, back to front.</summary>
    protected abstract void Land(in Pen p);

    protected static void Sun(in Pen p, float x, float y, float r, Color c)
    {
        p.Circle(x, y, r * 2.2f, c.WithAlpha(0.12f));
        p.Circle(x, y, r * 1.5f, c.WithAlpha(0.22f));
        p.Circle(x, y, r, c);
    }

    protected static Color C(string hex) => Shapes.Hex(hex);
}
