using System.Numerics;

namespace Ippon.Game;

/// <summary>
/// One pose of a fighter's skeleton, in the fighter's own space facing +x, feet on the floor line.
/// Limb angles are in degrees measured from straight down, positive toward the front (+x); the torso
/// angle is measured from straight up, positive leaning forward. Lower segments (forearm, shin) are
/// relative to their upper segment. A grounded pose lifts the hip so that the lower foot stands on the
/// floor; an airborne pose (<see cref="Air"/> 1) places the hip at <see cref="HipY"/>.
/// </summary>
public struct FighterPose
{
    public float HipX, HipY, Air, Roll, Spin, Torso, Head;
    public float FrontUpper, FrontFore, RearUpper, RearFore;
    public float FrontThigh, FrontShin, RearThigh, RearShin;

    /// <summary>Striking volumes live in this pose (taken from the nearer keyframe, not blended).</summary>
    public bool FistLive, FootLive;
    /// <summary>The rear hand / rear foot strikes (otherwise the front one).</summary>
    public bool RearHandStrikes, RearFootStrikes;
    /// <summary>The fist of the front / rear hand is open (a bow, a fall).</summary>
    public bool OpenHands;

    public static FighterPose Lerp(in FighterPose a, in FighterPose b, float u)
    {
        static float L(float x, float y, float t) => x + (y - x) * t;
        var p = new FighterPose
        {
            HipX = L(a.HipX, b.HipX, u), HipY = L(a.HipY, b.HipY, u), Air = L(a.Air, b.Air, u),
            Roll = L(a.Roll, b.Roll, u), Spin = L(a.Spin, b.Spin, u), Torso = L(a.Torso, b.Torso, u), Head = L(a.Head, b.Head, u),
            FrontUpper = L(a.FrontUpper, b.FrontUpper, u), FrontFore = L(a.FrontFore, b.FrontFore, u),
            RearUpper = L(a.RearUpper, b.RearUpper, u), RearFore = L(a.RearFore, b.RearFore, u),
            FrontThigh = L(a.FrontThigh, b.FrontThigh, u), FrontShin = L(a.FrontShin, b.FrontShin, u),
            RearThigh = L(a.RearThigh, b.RearThigh, u), RearShin = L(a.RearShin, b.RearShin, u),
        };
        var flags = u < 0.5f ? a : b;
        p.FistLive = flags.FistLive; p.FootLive = flags.FootLive;
        p.RearHandStrikes = flags.RearHandStrikes; p.RearFootStrikes = flags.RearFootStrikes; p.OpenHands = flags.OpenHands;
        return p;
    }

    // ---- the stances every technique starts from ----

    /// <summary>Fighting stance: front foot forward, knees soft, fists up.</summary>
    public static FighterPose Guard => new()
    {
        Torso = 6, Head = -4,
        FrontUpper = 38, FrontFore = 98, RearUpper = 18, RearFore = 118,
        FrontThigh = 24, FrontShin = -26, RearThigh = -22, RearShin = -10,
    };

    /// <summary>Standing at attention before the bow: heels together, open hands at the sides.</summary>
    public static FighterPose Attention => new()
    {
        Torso = 0, Head = 0, FrontUpper = 6, FrontFore = 4, RearUpper = -4, RearFore = 4,
        FrontThigh = 2, FrontShin = 0, RearThigh = -2, RearShin = 0, OpenHands = true,
    };

    public FighterPose With(Func<FighterPose, FighterPose> f) => f(this);
}

/// <summary>A keyframe: a pose at a time (seconds).</summary>
public readonly record struct PoseKey(float Time, FighterPose Pose);

/// <summary>The skeleton's measures (world units).</summary>
public readonly struct FighterBuild
{
    public readonly float Thigh, Shin, Torso, Neck, HeadRadius, UpperArm, Forearm, LimbRadius, BodyWidth;
    public FighterBuild(float scale, float width)
    {
        Thigh = 0.88f * scale; Shin = 0.86f * scale; Torso = 1.0f * scale; Neck = 0.12f * scale; HeadRadius = 0.3f * scale;
        UpperArm = 0.58f * scale; Forearm = 0.52f * scale; LimbRadius = 0.11f * width; BodyWidth = 0.64f * width;
    }
    public const float Floor = -2.0f;
    public const float Ankle = 0.08f;
}

/// <summary>The joints of a posed skeleton (fighter space, facing +x).</summary>
public struct Skeleton
{
    public Vector2 Hip, Neck, Shoulder, Head;
    public Vector2 FrontElbow, FrontHand, RearElbow, RearHand;
    public Vector2 FrontKnee, FrontAnkle, RearKnee, RearAnkle;
    public float TorsoAngle, FrontShinAngle, RearShinAngle, FrontForeAngle, RearForeAngle;
    /// <summary>Horizontal scale of the drawing: 1 facing front, -1 seen from behind mid-spin.</summary>
    public float SpinScale;

    static Vector2 Down(float deg) { float r = deg * MathF.PI / 180f; return new Vector2(MathF.Sin(r), -MathF.Cos(r)); }
    static Vector2 Up(float deg) { float r = deg * MathF.PI / 180f; return new Vector2(MathF.Sin(r), MathF.Cos(r)); }

    /// <summary>Forward kinematics of a pose.</summary>
    public static Skeleton Solve(in FighterPose p, in FighterBuild b)
    {
        var s = new Skeleton();
        // Legs relative to the hip at the origin first, to find the floor.
        var fk = Down(p.FrontThigh) * b.Thigh;
        var fa = fk + Down(p.FrontThigh + p.FrontShin) * b.Shin;
        var rk = Down(p.RearThigh) * b.Thigh;
        var ra = rk + Down(p.RearThigh + p.RearShin) * b.Shin;
        float groundedHipY = FighterBuild.Floor + FighterBuild.Ankle - MathF.Min(fa.Y, ra.Y);
        var hip = new Vector2(p.HipX, groundedHipY + (p.HipY - groundedHipY) * Math.Clamp(p.Air, 0, 1));
        s.Hip = hip;
        s.FrontKnee = hip + fk; s.FrontAnkle = hip + fa; s.RearKnee = hip + rk; s.RearAnkle = hip + ra;
        s.FrontShinAngle = p.FrontThigh + p.FrontShin; s.RearShinAngle = p.RearThigh + p.RearShin;
        var up = Up(p.Torso);
        s.TorsoAngle = p.Torso;
        s.Neck = hip + up * b.Torso;
        s.Shoulder = hip + up * (b.Torso * 0.9f);
        s.Head = s.Neck + Up(p.Torso + p.Head) * (b.Neck + b.HeadRadius);
        s.FrontElbow = s.Shoulder + Down(p.FrontUpper) * b.UpperArm;
        s.FrontHand = s.FrontElbow + Down(p.FrontUpper + p.FrontFore) * b.Forearm;
        s.RearElbow = s.Shoulder + Down(p.RearUpper) * b.UpperArm;
        s.RearHand = s.RearElbow + Down(p.RearUpper + p.RearFore) * b.Forearm;
        s.FrontForeAngle = p.FrontUpper + p.FrontFore; s.RearForeAngle = p.RearUpper + p.RearFore;

        // The spin of a spinning kick squeezes the drawing through the side view; the roll of a
        // somersault or a fall turns the whole body about the hip.
        s.SpinScale = MathF.Cos(p.Spin * MathF.PI / 180f);
        if (MathF.Abs(s.SpinScale) < 0.12f) s.SpinScale = s.SpinScale < 0 ? -0.12f : 0.12f;
        float sx = s.SpinScale;
        var c = MathF.Cos(p.Roll * MathF.PI / 180f); var sn = MathF.Sin(p.Roll * MathF.PI / 180f);
        Vector2 T(Vector2 v)
        {
            var d = v - hip;
            d.X *= sx;
            return hip + new Vector2(d.X * c - d.Y * sn, d.X * sn + d.Y * c);
        }
        s.Neck = T(s.Neck); s.Shoulder = T(s.Shoulder); s.Head = T(s.Head);
        s.FrontElbow = T(s.FrontElbow); s.FrontHand = T(s.FrontHand); s.RearElbow = T(s.RearElbow); s.RearHand = T(s.RearHand);
        s.FrontKnee = T(s.FrontKnee); s.FrontAnkle = T(s.FrontAnkle); s.RearKnee = T(s.RearKnee); s.RearAnkle = T(s.RearAnkle);
        s.TorsoAngle += p.Roll * -1f;
        return s;
    }
}
