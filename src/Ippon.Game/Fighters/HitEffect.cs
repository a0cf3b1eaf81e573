using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// A short effect copied at the point of impact: a burst of sparks, a "POW" star, or the cool ring and
/// flat streaks of a strike stopped by a guard. It plays its sound when it appears and removes its
/// object once it has played. A copy made by <see cref="Show"/> is kept instead, under the template's
/// inactive holder, and shown again for a later impact: a bout makes a few copies, not one per hit.
/// </summary>
public sealed class HitEffect : Renderer2D
{
    public enum Kind { Spark, Pow, Block }

    public Kind Style = Kind.Spark;
    public float LifeSeconds = 0.35f;
    public AudioClip Sound;
    /// <summary>Played instead of <see cref="Sound"/> when a foot struck (the nearest live striking volume is a foot).</summary>
    public AudioClip KickSound;
    public float Volume = 0.8f;

    float _age;
    int _seed;
    SceneObject _template;
    bool _kept, _started;

    public float Age => _age;

    /// <summary>A copy of an effect template at a point: a kept copy that has played, or a new one.</summary>
    public static SceneObject Show(Scene scene, SceneObject template, Vector3 at)
    {
        var holder = template.Parent;
        if (holder != null)
        {
            var kept = holder.Children;
            for (int i = 0; i < kept.Count; i++)
            {
                var fx = kept[i] == template ? null : kept[i].GetComponent<HitEffect>();
                if (fx == null || !fx._kept || fx._template != template) continue;
                fx._kept = false;
                var o = fx.Object;
                o.SetParent(null);
                o.LocalPosition = at;
                o.LocalRotation = Rotation.Identity;
                // a copy that has played starts again here; one made ready with the scene begins as a new copy does
                if (fx._started) fx.Restart();
                return o;
            }
        }
        var copy = scene.Instantiate(template, at, Rotation.Identity);
        var made = copy.GetComponent<HitEffect>();
        if (made != null && holder != null) made._template = template;
        return copy;
    }

    /// <summary>Makes a copy of the template ready under its holder with the scene, so the first impact makes nothing.</summary>
    public static void KeepCopy(Scene scene, SceneObject template)
    {
        var holder = template.Parent;
        if (holder == null) return;
        var fx = scene.Instantiate(template, template.LocalPosition, template.LocalRotation, holder).GetComponent<HitEffect>();
        if (fx == null) return;
        fx._template = template;
        fx._kept = true;
    }

    protected override void Begin() => Restart();

    void Restart()
    {
        _started = true;
        _age = 0;
        _seed = (int)(Object.Position.X * 97 + Object.Position.Y * 31) & 0xff;
        var sound = KickSound != null && FootStruck() ? KickSound : Sound;
        if (sound != null) Game.Audio.PlayClipAtPoint(sound, Object.Position, Volume);
    }

    bool FootStruck()
    {
        var here = Object.Position.XY();
        float fist = float.MaxValue, foot = float.MaxValue;
        var order = Scene.Order;
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] is not FighterRig r || !r.Object.ActiveInHierarchy) continue;
            if (r.FistCollider != null && r.FistCollider.Enabled) fist = Math.Min(fist, Vector2.Distance(r.FistCollider.WorldCenter, here));
            if (r.FootCollider != null && r.FootCollider.Enabled) foot = Math.Min(foot, Vector2.Distance(r.FootCollider.WorldCenter, here));
        }
        return foot < fist;
    }

    protected override void Tick()
    {
        _age += Time.DeltaTime;
        if (_age < LifeSeconds) return;
        var holder = _template?.Parent;
        if (holder != null && !holder.IsDestroyed) { _kept = true; Object.SetParent(holder); }
        else Destroy(Object);
    }

    public override void Draw(ICanvas c)
    {
        float u = Math.Clamp(_age / LifeSeconds, 0, 1);
        if (Style == Kind.Spark)
        {
            float r0 = 0.1f + u * 0.75f, r1 = 0.25f + u * 1.0f;
            var col = new Color(1f, 0.92f, 0.55f, 1 - u);
            for (int i = 0; i < 10; i++)
            {
                float a = (i * 36 + _seed) * MathUtil.Deg2Rad;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                float len = (i % 2 == 0) ? 1f : 0.7f;
                c.Line(d * r0, d * r1 * len, 0.07f * (1 - u) + 0.02f, col);
            }
            c.FillCircle(Vector2.Zero, 0.28f * (1 - u), new Color(1, 1, 1, 0.85f * (1 - u)));
        }
        else if (Style == Kind.Block)
        {
            // a pale blue ring that opens and a fan of short streaks thrown back from the guard
            var col = new Color(0.7f, 0.88f, 1f, 1 - u);
            c.FillRing(Vector2.Zero, 0.12f + u * 0.5f, 0.2f + u * 0.55f, 0, 360, col.WithAlpha(0.8f * (1 - u)));
            for (int i = 0; i < 6; i++)
            {
                float a = (i * 60 + 30) * MathUtil.Deg2Rad;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                c.Line(d * (0.25f + u * 0.4f), d * (0.45f + u * 0.6f), 0.06f * (1 - u) + 0.02f, col);
            }
            c.FillCircle(Vector2.Zero, 0.16f * (1 - u), new Color(1, 1, 1, 0.9f * (1 - u)));
        }
        else
        {
            // a jagged star with the word on it, popping in and fading out
            float pop = u < 0.2f ? MathUtil.EaseOut(u / 0.2f) * 1.15f : 1.15f - (u - 0.2f) * 0.2f;
            float alpha = u < 0.7f ? 1 : 1 - (u - 0.7f) / 0.3f;
            var centre = new Vector2(0.35f, 0.5f);
            Span<Vector2> tri = stackalloc Vector2[3];
            for (int i = 0; i < 12; i++)
            {
                float a0 = (i * 30) * MathUtil.Deg2Rad, a1 = (i * 30 + 15) * MathUtil.Deg2Rad, a2 = (i * 30 + 30) * MathUtil.Deg2Rad;
                float ro = (i % 2 == 0 ? 0.75f : 0.62f) * pop, ri = 0.42f * pop;
                var p0 = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * ri;
                var p1 = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * ro;
                var p2 = centre + new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * ri;
                c.FillTriangle(p0, p1 * 1.04f - centre * 0.04f, p2, new Color(0.15f, 0.05f, 0.05f, alpha));
                c.FillTriangle(p0, p1, p2, new Color(1f, 0.82f, 0.15f, alpha));
            }
            c.FillCircle(centre, 0.45f * pop, new Color(1f, 0.82f, 0.15f, alpha));
            c.FillCircle(centre, 0.36f * pop, new Color(0.95f, 0.3f, 0.12f, alpha));
            c.DrawText("POW", centre + new Vector2(0, 0.12f * pop), 0.3f * pop, new Color(1, 1, 1, alpha), TextAlign.Center, FontFace.Bold);
        }
    }
}
