/*
 * Paints one of three splash pictures, chosen by kind, from plain canvas shapes and text. Nothing
 * is animated step by step: DrawUi works out the positions, angles and fade of each frame from the
 * clock, and the only state kept between frames is the time of the first draw. OnShown clears that
 * time, so the fade and the timed movements play again at each showing. Fighter draws one bowing
 * figure and serves the title picture, which calls it twice, mirrored.
 */
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>The pictures of the splash screens, drawn by code and faded in on unscaled time.</summary>
public sealed class SplashArt : Widget
{
    public enum Kind { Emblem, Title, Loading }
    public Kind kind;
    /// <summary>
    /// Unscaled time of the first draw since the picture was shown; negative until that draw.
    /// </summary>
    float _shownAt = -1;

    public SplashArt() { RaycastTarget = false; }

    protected override void OnShown() => _shownAt = -1;

    public override void DrawUi(ICanvas c, Rect r)
    {
        float now = Game?.Time.UnscaledTime ?? 0;
        // The start is taken here and not in OnShown, so time spent before the first draw does not
        // eat into the fade. With no Game, now stays 0 and the picture stays black.
        if (_shownAt < 0) _shownAt = now;
        float t = now - _shownAt;
        float fade = Math.Clamp(t / 0.6f, 0, 1);
        c.FillRectGradient(r, new Color(0.1f, 0.05f, 0.04f), new Color(0.03f, 0.02f, 0.02f));
        var centre = r.Center;
        switch (kind)
        {
            case Kind.Emblem:
                // a red sun inside a brush-stroke circle (enso) and the game's name
                c.FillCircle(centre + new Vector2(0, -60), 230, Palette.Accent);
                // The stroke grows from 20 to 340 degrees in 1.2 s (180 at 0.6 s) and keeps a 40
                // degree gap.
                c.FillRing(centre + new Vector2(0, -60), 250, 275, 20, 20 + 320 * Math.Clamp(t / 1.2f, 0, 1), Palette.Paper.WithAlpha(0.9f));
                c.DrawText("IPPON", centre + new Vector2(0, -130), 150, Palette.Paper, TextAlign.Center, FontFace.Bold);
                c.DrawText("a karate game", centre + new Vector2(0, 260), 44, Palette.Gold, TextAlign.Center);
                break;
            case Kind.Title:
                // two karateka bow to each other on the tatami
                var floor = r.Y + r.Height * 0.78f;
                c.FillRectGradient(new Rect(r.X, floor, r.Width, r.YMax - floor), Palette.Wood.Scaled(0.55f), Palette.WoodDark.Scaled(0.5f));
                c.FillRect(new Rect(r.X, floor, r.Width, 6), Palette.Gold.WithAlpha(0.6f));
                // The bow waits 0.5 s, then takes 0.8 s: 14 degrees at 0.9 s, held at 28 from 1.3
                // s.
                float bow = 28 * Math.Clamp((t - 0.5f) / 0.8f, 0, 1);
                Fighter(c, new Vector2(centre.X - 560, floor), 1, new Color(0.94f, 0.93f, 0.9f), bow);
                Fighter(c, new Vector2(centre.X + 560, floor), -1, Palette.Accent, bow);
                c.DrawText("IPPON", centre + new Vector2(0, -400), 170, Palette.Paper, TextAlign.Center, FontFace.Bold);
                c.DrawText("Win bouts. Earn your belts. Become a master.", centre + new Vector2(0, -200), 44, Palette.Gold, TextAlign.Center);
                break;
            default:
                c.DrawText("IPPON", centre + new Vector2(0, -120), 120, Palette.Paper, TextAlign.Center, FontFace.Bold);
                // Runs on now, not t, and is not wrapped: 300 degrees a second, a turn in 1.2 s.
                float a = now * 300f;
                c.FillRing(centre + new Vector2(0, 70), 38, 55, 0, 360, new Color(1, 1, 1, 0.15f));
                c.FillRing(centre + new Vector2(0, 70), 38, 55, a, a + 100, Palette.Gold);
                c.DrawText("Loading...", centre + new Vector2(0, 150), 44, Palette.Gold, TextAlign.Center);
                break;
        }
        // Must come last: this black cover thins over the finished picture, half clear at 0.3 s,
        // so no shape needs its own fade.
        if (fade < 1) c.FillRect(r, new Color(0, 0, 0, 1 - fade));
    }

    /// <summary>A karateka bowing by <paramref name="bowDegrees"/>, facing <paramref name="dir"/> (1 right, -1 left), feet on <paramref name="feet"/>.</summary>
    static void Fighter(ICanvas c, Vector2 feet, float dir, Color gi, float bowDegrees)
    {
        var skin = new Color(0.86f, 0.68f, 0.52f);
        var belt = new Color(0.08f, 0.08f, 0.08f);
        float a = bowDegrees * MathF.PI / 180f;
        // Offset along the leaning back; y grows downwards, hence the minus. At 28 degrees,
        // Up(170) facing right is about (80, -150).
        Vector2 Up(float len) => new(dir * MathF.Sin(a) * len, -MathF.Cos(a) * len);
        var hip = feet + new Vector2(0, -200);
        var neck = hip + Up(170);
        var shoulder = hip + Up(150);
        // legs, slightly apart
        c.Capsule(feet + new Vector2(-26, -10), hip + new Vector2(-12, 0), 24, gi.Scaled(0.88f));
        c.Capsule(feet + new Vector2(26, -10), hip + new Vector2(12, 0), 24, gi);
        c.FillEllipse(feet + new Vector2(-26 + dir * 10, -6), 26, 9, skin);
        c.FillEllipse(feet + new Vector2(26 + dir * 10, -6), 26, 9, skin);
        // torso, belt and arms along the sides
        c.Capsule(hip, neck, 44, gi);
        c.FillQuad(hip + Up(14) + new Vector2(-48, 0), hip + Up(14) + new Vector2(48, 0), hip + Up(-8) + new Vector2(48, 0), hip + Up(-8) + new Vector2(-48, 0), belt);
        c.Line(hip + new Vector2(dir * 30, 0), hip + new Vector2(dir * 40, 40), 7, belt);
        // The shoulder leans with the back while the hand hangs from the unmoving hip.
        c.Capsule(shoulder, hip + new Vector2(dir * 18, 30), 17, gi.Scaled(0.92f));
        c.FillCircle(hip + new Vector2(dir * 18, 36), 16, skin);
        // head
        c.FillCircle(neck + Up(46), 36, skin);
        // Set back from the face, which is painted next and leaves hair showing only above and
        // behind.
        c.FillCircle(neck + Up(58) + new Vector2(-dir * 6, 0), 30, new Color(0.12f, 0.08f, 0.06f)); // hair
        c.FillCircle(neck + Up(44) + new Vector2(dir * 6, 4), 30, skin);
    }
}
