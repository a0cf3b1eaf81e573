using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The game's icon: a karateka in a white gi and black belt throwing a high side kick in front of a
/// red sun, on a dark rounded tile. Painted in a square of <c>size</c> pixels, y down.
/// </summary>
public static class GameIcon
{
    static readonly Color Night = new(0.09f, 0.1f, 0.2f), Dusk = new(0.22f, 0.12f, 0.24f);
    static readonly Color Sun = new(0.86f, 0.12f, 0.14f), SunRim = new(0.98f, 0.55f, 0.3f);
    static readonly Color Gi = new(0.97f, 0.96f, 0.93f), GiShade = new(0.78f, 0.78f, 0.8f);
    static readonly Color Skin = new(0.93f, 0.74f, 0.58f), Hair = new(0.1f, 0.07f, 0.06f);
    static readonly Color Belt = new(0.05f, 0.05f, 0.06f), Floor = new(0.05f, 0.05f, 0.1f, 0.55f);

    public static void Paint(ICanvas canvas, float size)
    {
        // Laid out on a 100 × 100 grid.
        canvas.PushTransform(Matrix3x2.CreateScale(size / 100f));
        canvas.FillRoundedRect(new Rect(0, 0, 100, 100), 18, Night);
        canvas.FillRectGradient(new Rect(0, 40, 100, 42), Night, Dusk);
        canvas.FillCircle(new Vector2(54, 42), 31, SunRim);
        canvas.FillCircle(new Vector2(54, 42), 29, Sun);
        canvas.FillEllipse(new Vector2(46, 86), 30, 4.5f, Floor);

        // The standing leg, bent a little, and the kicking leg reaching up and right.
        Vector2 hip = new(42, 55), knee = new(38, 69), foot = new(40, 84);
        canvas.Capsule(hip, knee, 5.2f, GiShade);
        canvas.Capsule(knee, foot, 4.6f, GiShade);
        canvas.Capsule(foot + new Vector2(-1, 0), foot + new Vector2(6, 1), 2.6f, Skin);
        Vector2 kneeK = new(60, 46), footK = new(80, 36);
        canvas.Capsule(hip, kneeK, 5.4f, Gi);
        canvas.Capsule(kneeK, footK, 4.8f, Gi);
        canvas.Capsule(footK, footK + new Vector2(6, -1.5f), 2.8f, Skin);

        // Body leaning back from the kick, the guard arm forward, the other pulled back.
        Vector2 chest = new(33, 35);
        canvas.Capsule(hip, chest, 8.5f, Gi);
        canvas.FillQuad(new Vector2(27, 33), new Vector2(40, 37), new Vector2(47, 55), new Vector2(36, 56), Gi);
        Vector2 elbow = new(44, 32), fist = new(52, 26);
        canvas.Capsule(chest + new Vector2(3, -3), elbow, 3.6f, Gi);
        canvas.Capsule(elbow, fist, 3.2f, Gi);
        canvas.FillCircle(fist, 3.4f, Skin);
        Vector2 elbowB = new(22, 40), fistB = new(26, 47);
        canvas.Capsule(chest + new Vector2(-2, -1), elbowB, 3.6f, GiShade);
        canvas.Capsule(elbowB, fistB, 3.2f, GiShade);
        canvas.FillCircle(fistB, 3.2f, Skin);

        // The black belt with its knot and two tails.
        canvas.FillQuad(new Vector2(34, 48.5f), new Vector2(47, 50.5f), new Vector2(46.5f, 54.5f), new Vector2(33.5f, 52.5f), Belt);
        canvas.Capsule(new Vector2(36, 52), new Vector2(31, 60), 1.5f, Belt);
        canvas.Capsule(new Vector2(37, 52), new Vector2(35, 61), 1.5f, Belt);
        canvas.FillCircle(new Vector2(36.5f, 51.5f), 2.4f, Belt);

        // Head turned toward the kick.
        Vector2 head = new(30, 22);
        canvas.Capsule(chest + new Vector2(-1, -4), head, 3.2f, Skin);
        canvas.FillCircle(head, 7.2f, Skin);
        canvas.FillEllipse(head + new Vector2(-2.2f, -2.6f), 6.4f, 5f, Hair);
        canvas.FillCircle(head + new Vector2(3.6f, -0.6f), 0.9f, Belt);
        canvas.PopTransform();
    }
}
