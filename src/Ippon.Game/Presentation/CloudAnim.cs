using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>Drifts an object (a cloud) along x at <see cref="speed"/> world units per second.</summary>
public sealed class CloudAnim : Component
{
    public float speed;
    /// <summary>When set, the cloud wraps around once it leaves the view (half width in world units).</summary>
    public float wrapHalfWidth;

    protected override void Tick()
    {
        var p = Object.LocalPosition;
        p.X += speed * Time.DeltaTime;
        if (wrapHalfWidth > 0)
        {
            if (p.X > wrapHalfWidth) p.X -= 2 * wrapHalfWidth;
            else if (p.X < -wrapHalfWidth) p.X += 2 * wrapHalfWidth;
        }
        Object.LocalPosition = p;
    }
}

/// <summary>A soft drawn cloud for the outdoor sceneries.</summary>
public sealed class CloudRenderer : Renderer2D
{
    public float width = 2.4f;
    public Color color = new(1, 1, 1, 0.85f);

    public override void Draw(ICanvas c)
    {
        float w = width, h = width * 0.32f;
        var shade = color.Scaled(0.88f);
        c.FillEllipse(new Vector2(0, -h * 0.15f), w * 0.5f, h * 0.45f, shade);
        c.FillEllipse(new Vector2(-w * 0.22f, 0), w * 0.26f, h * 0.55f, color);
        c.FillEllipse(new Vector2(w * 0.05f, h * 0.22f), w * 0.28f, h * 0.7f, color);
        c.FillEllipse(new Vector2(w * 0.28f, 0.02f), w * 0.22f, h * 0.5f, color);
    }
}
