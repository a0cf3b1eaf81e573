using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>The pictures of the splash screens, drawn by code and faded in on unscaled time.</summary>
public sealed class SplashArt : Widget
{
    public enum Kind { Emblem, Title, Loading }
    public Kind kind;
    float _shownAt = -1;

    public SplashArt() { RaycastTarget = false; }

    protected override void OnShown() => _shownAt = -1;

    public override void DrawUi(ICanvas c, Rect r)
    {
        float now = Game?.Time.UnscaledTime ?? 0;
        if (_shownAt < 0) _shownAt = now;
        float t = now - _shownAt;
        float fade = Math.Clamp(t / 0.6f, 0, 1);
        c.FillRectGradient(r, new Color(0.1f, 0.05f, 0.04f), new Color(0.03f, 0.02f, 0.02f));
        var centre = r.Center;
        switch (kind)
        {
            case Kind.Emblem:
                // a red sun behind a brush-stroke circle (enso) and the game's name
                c.FillCircle(centre + new Vector2(0, -60), 230, Palette.Accent.WithAlpha(fade));
                c.FillRing(centre + new Vector2(0, -60), 250, 275, 20, 20 + 320 * fade, Palette.Paper.WithAlpha(0.9f * fade));
                c.DrawText("IPPON", centre + new Vector2(0, -130), 150, Palette.Paper.WithAlpha(fade), TextAlign.Center, FontFace.Bold);
                c.DrawText("a karate game", centre + new Vector2(0, 260), 44, Palette.Gold.WithAlpha(fade), TextAlign.Center);
                break;
            case Kind.Title:
                // the tatami line and two bowing karateka in silhouette
                var floor = r.Y + r.Height * 0.72f;
                c.FillRect(new Rect(r.X, floor, r.Width, r.YMax - floor), Palette.Wood.Scaled(0.5f).WithAlpha(fade));
                c.FillRect(new Rect(r.X, floor, r.Width, 6), Palette.Gold.WithAlpha(0.6f * fade));
                Fighter(c, new Vector2(centre.X - 330, floor), 1, Palette.Paper.WithAlpha(fade), fade);
                Fighter(c, new Vector2(centre.X + 330, floor), -1, Palette.Accent.WithAlpha(fade), fade);
                c.DrawText("IPPON", centre + new Vector2(0, -330), 170, Palette.Paper.WithAlpha(fade), TextAlign.Center, FontFace.Bold);
                c.DrawText("Win bouts. Earn your belts. Become a master.", centre + new Vector2(0, -150), 44, Palette.Gold.WithAlpha(fade), TextAlign.Center);
                break;
            default:
                c.DrawText("IPPON", centre + new Vector2(0, -120), 120, Palette.Paper, TextAlign.Center, FontFace.Bold);
                float a = now * 300f;
                c.FillRing(centre + new Vector2(0, 70), 38, 55, 0, 360, new Color(1, 1, 1, 0.15f));
                c.FillRing(centre + new Vector2(0, 70), 38, 55, a, a + 100, Palette.Gold);
                c.DrawText("Loading...", centre + new Vector2(0, 150), 44, Palette.Gold, TextAlign.Center);
                break;
        }
    }

    /// <summary>A karateka in a bow, facing <paramref name="dir"/> (1 right, -1 left), feet on <paramref name="feet"/>.</summary>
    static void Fighter(ICanvas c, Vector2 feet, float dir, Color gi, float fade)
    {
        float bow = 18 * fade;
        var hip = feet + new Vector2(0, -200);
        var neck = hip + new Vector2(dir * bow * 2.2f, -170);
        c.Capsule(feet + new Vector2(-30 * dir, 0), hip, 26, gi);
        c.Capsule(feet + new Vector2(30 * dir, 0), hip, 26, gi);
        c.Capsule(hip, neck, 42, gi);
        c.Capsule(neck + new Vector2(0, 10), hip + new Vector2(dir * 20, -10), 18, gi);
        c.FillCircle(neck + new Vector2(dir * bow, -50), 38, new Color(0.85f, 0.68f, 0.52f, gi.A));
        c.FillRect(new Rect(hip.X - 46, hip.Y - 16, 92, 18), new Color(0.1f, 0.1f, 0.1f, gi.A));
    }
}
