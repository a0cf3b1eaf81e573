using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>How a fighter looks: gi, skin, hair, headband and build.</summary>
public sealed class FighterLook
{
    public string Name = "karateka";
    public Color Gi = new(0.96f, 0.96f, 0.94f);
    public Color GiShade = new(0.8f, 0.82f, 0.86f);
    public Color Skin = new(0.94f, 0.76f, 0.6f);
    public Color Hair = new(0.2f, 0.13f, 0.08f);
    public Color Outline = new(0.1f, 0.09f, 0.11f);
    public Color? Headband;
    public bool Topknot, ShortCrop, Beard;
    public float Scale = 1f, Width = 1f;

    public static FighterLook Player() => new() { Name = "player" };

    /// <summary>The two opponents of a bout: a stocky one with a headband and a tall one with a topknot.</summary>
    public static FighterLook Opponent(int look) => look % 2 == 0
        ? new FighterLook
        {
            Name = "opponent stocky", Gi = new(0.84f, 0.14f, 0.13f), GiShade = new(0.62f, 0.08f, 0.08f),
            Skin = new(0.87f, 0.68f, 0.52f), Hair = new(0.06f, 0.05f, 0.05f), Headband = new(0.97f, 0.97f, 0.95f),
            ShortCrop = true, Beard = true, Scale = 0.97f, Width = 1.22f,
        }
        : new FighterLook
        {
            Name = "opponent tall", Gi = new(0.78f, 0.1f, 0.16f), GiShade = new(0.56f, 0.06f, 0.1f),
            Skin = new(0.62f, 0.43f, 0.3f), Hair = new(0.12f, 0.07f, 0.04f), Topknot = true, Scale = 1.05f, Width = 0.9f,
        };
}

/// <summary>
/// The fighter's skeleton on its scene object: holds the current pose, draws it (through the sprite
/// display's painter) and carries the hit volumes to the joints of the pose. Pose clips write the pose;
/// this component also keeps the fighter inside the ring and drops triggers that ask for the state
/// the fighter is already in (they would otherwise linger and fire later).
/// </summary>
public sealed class FighterRig : Component
{
    public FighterLook Look = FighterLook.Player();
    /// <summary>1: the unrotated drawing faces right; -1: it faces left (the opponents).</summary>
    public float Mirror = 1f;
    public Color Belt = new(1, 1, 1);
    /// <summary>The belt colour follows the match controller (player) or the opponent's level.</summary>
    public bool BeltFromPlayerLevel = true;
    public float RingHalfWidth = 8.3f;

    public SceneObject HeadVolume, TorsoVolume, FrontLegVolume, RearLegVolume, HandVolume, FistVolume, FootVolume;
    public Collider2D FistCollider, FootCollider;
    public AudioSource Voice;

    public FighterPose Pose = FighterPose.Guard;
    public Skeleton Bones;

    // blending between states
    internal AnimationClip LastClip;
    internal float LastClipTime;
    internal FighterPose BlendFrom;
    internal bool BlendFromLying;
    internal float BlendClock;
    readonly Dictionary<string, AudioClip> _sounds = new();

    /// <summary>Plays one of the game's sounds at the fighter.</summary>
    public void PlaySound(string path, float volume)
    {
        if (Game == null) return;
        if (!_sounds.TryGetValue(path, out var clip)) _sounds[path] = clip = Game.Content.Load<AudioClip>(path);
        if (clip != null) Game.Audio.PlayClipAtPoint(clip, Object.Position, volume);
    }

    // the striking fist or foot of the last frames, for the motion trail of a strike
    const int TrailLength = 16;
    readonly Vector2[] _trail = new Vector2[TrailLength];
    int _trailCount, _trailHead;

    FighterBuild _build;
    Animator _animator;
    Rigidbody2D _body;
    GameManager _gm;
    int _beltLevel = -1;

    public FighterBuild Build => _build;

    protected override void OnCreate()
    {
        _build = new FighterBuild(Look.Scale, Look.Width);
        Bones = Skeleton.Solve(Pose, _build);
    }

    protected override void Begin()
    {
        _animator = GetComponent<Animator>();
        _body = GetComponent<Rigidbody2D>();
        _gm = FindComponent<GameManager>();
        LoadSounds();
        UpdateBelt();
        SetPose(Pose);
    }

    /// <summary>The sounds of the fighter's clips are loaded with the scene, not by the first strike that plays one.</summary>
    void LoadSounds()
    {
        var states = _animator?.Controller?.States;
        if (states == null || Game == null) return;
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].Clip is not PoseClip clip) continue;
            for (int k = 0; k < clip.Sounds.Count; k++)
            {
                var path = clip.Sounds[k].Clip;
                if (!_sounds.ContainsKey(path)) _sounds[path] = Game.Content.Load<AudioClip>(path);
            }
        }
    }

    /// <summary>The player wears the record's belt (a grading changes it); an opponent's belt shows its level.</summary>
    void UpdateBelt()
    {
        if (_gm == null) return;
        int level = BeltFromPlayerLevel ? _gm.charBeltLevel : Math.Clamp(_gm.ai_level + 2, 0, 7);
        if (level == _beltLevel) return;
        _beltLevel = level;
        if (BeltInfo.TryGetColor(level, out var c)) Belt = c;
    }

    public void SetLook(FighterLook look)
    {
        Look = look;
        _build = new FighterBuild(look.Scale, look.Width);
    }

    /// <summary>Walking away from the way the fighter faces (drawn with the block pose).</summary>
    public bool MovingBackward
    {
        get
        {
            _body ??= GetComponent<Rigidbody2D>();
            if (_body == null) return false;
            float facing = (Object.WorldMirrored ? -1f : 1f) * Mirror;
            return _body.Velocity.X * facing < -0.05f;
        }
    }

    public bool Moving
    {
        get
        {
            _body ??= GetComponent<Rigidbody2D>();
            return _body != null && MathF.Abs(_body.Velocity.X) > 0.05f;
        }
    }

    float _flashLeft, _flashSeconds, _flash;
    float _guardLeft;
    float _holdLeft;

    /// <summary>The fighter keeps the pose it has for a moment (the hit stop), whatever its clips play meanwhile.</summary>
    public void HoldPose(float seconds) => _holdLeft = Math.Max(_holdLeft, seconds);

    public bool PoseHeld => _holdLeft > 0;

    /// <summary>The fighter lights up white for a moment (struck by a scoring hit).</summary>
    public void Flash(float seconds)
    {
        _flashSeconds = _flashLeft = Math.Max(0.01f, seconds);
        _flash = 1;
    }

    /// <summary>The arms take the block for a moment (a strike met the guard), whatever the clip shows.</summary>
    public void RaiseGuard(float seconds)
    {
        _guardLeft = Math.Max(_guardLeft, seconds);
        SetPose(Pose);
    }

    public bool Flashing => _flash > 0;
    public bool GuardRaised => _guardLeft > 0;

    /// <summary>Takes a pose: solves the skeleton and moves the hit volumes onto it.</summary>
    public void SetPose(FighterPose pose)
    {
        if (_holdLeft > 0) return;
        if (_guardLeft > 0 && !pose.FistLive && !pose.FootLive)
        {
            // the block of the backward walk, leaning away from the strike
            pose.Torso = -6; pose.Head = 4;
            pose.FrontUpper = 62; pose.FrontFore = 100;
            pose.RearUpper = 30; pose.RearFore = 128;
        }
        // a full turn (somersault, spinning kick) ends where it started
        if (MathF.Abs(pose.Roll) >= 359.9f) pose.Roll = 0;
        if (MathF.Abs(pose.Spin) >= 359.9f) pose.Spin = 0;
        Pose = pose;
        Bones = Skeleton.Solve(pose, _build);
        var s = Bones;
        Place(HeadVolume, s.Head, 0);
        Place(TorsoVolume, (s.Hip + s.Neck) * 0.5f, Angle(s.Neck - s.Hip) - 90f);
        Place(FrontLegVolume, (s.FrontKnee + s.FrontAnkle) * 0.5f, Angle(s.FrontAnkle - s.FrontKnee));
        Place(RearLegVolume, (s.RearKnee + s.RearAnkle) * 0.5f, Angle(s.RearAnkle - s.RearKnee));
        var fist = pose.RearHandStrikes ? s.RearHand : s.FrontHand;
        var guard = pose.RearHandStrikes ? s.FrontHand : s.RearHand;
        Place(FistVolume, fist, 0);
        Place(HandVolume, guard, 0);
        var strikeAnkle = pose.RearFootStrikes ? s.RearAnkle : s.FrontAnkle;
        var strikeKnee = pose.RearFootStrikes ? s.RearKnee : s.FrontKnee;
        var shin = strikeAnkle - strikeKnee;
        var footDir = shin.LengthSquared() > 1e-6f ? Vector2.Normalize(new Vector2(-shin.Y, shin.X)) : Vector2.UnitX;
        if (s.SpinScale < 0) footDir.X = -footDir.X;
        Place(FootVolume, strikeAnkle + footDir * 0.12f * _build.Thigh / 0.88f, 0);
        if (pose.FistLive || pose.FootLive)
        {
            _trail[_trailHead] = pose.FootLive ? strikeAnkle + footDir * 0.12f : fist;
            _trailHead = (_trailHead + 1) % TrailLength;
            if (_trailCount < TrailLength) _trailCount++;
        }
        else _trailCount = 0;
        if (FistCollider != null && FistCollider.Enabled != pose.FistLive) FistCollider.Enabled = pose.FistLive;
        if (FootCollider != null && FootCollider.Enabled != pose.FootLive) FootCollider.Enabled = pose.FootLive;
    }

    static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X) * MathUtil.Rad2Deg;

    void Place(SceneObject o, Vector2 p, float rollDeg)
    {
        if (o == null) return;
        o.LocalPosition = new Vector3(p.X * Mirror, p.Y, 0);
        o.LocalRotation = new Rotation(0, rollDeg * Mirror);
    }

    protected override void LateTick()
    {
        UpdateBelt();
        if (_flashLeft > 0)
        {
            _flashLeft = Math.Max(0, _flashLeft - Time.DeltaTime);
            _flash = _flashLeft / _flashSeconds;
        }
        else _flash = 0;
        if (_guardLeft > 0) _guardLeft = Math.Max(0, _guardLeft - Time.DeltaTime);
        if (_holdLeft > 0) _holdLeft = Math.Max(0, _holdLeft - Time.DeltaTime);
        // A trigger that asks for the state the fighter is in changes nothing; drop it so it cannot fire later.
        _animator ??= GetComponent<Animator>();
        var st = _animator?.CurrentState;
        if (st != null)
        {
            var ts = _animator.Controller.Transitions;
            for (int i = 0; i < ts.Count; i++)
                if (ts[i].To == st && ts[i].Trigger != null) _animator.ResetTrigger(ts[i].Trigger);
        }
        // The ring: fighters stay inside the view.
        var p = Object.LocalPosition;
        if (p.X > RingHalfWidth || p.X < -RingHalfWidth)
            Object.LocalPosition = new Vector3(Math.Clamp(p.X, -RingHalfWidth, RingHalfWidth), p.Y, p.Z);
    }

    // ---- drawing ----

    /// <summary>The sprite that draws this fighter (for the fighter's sprite display).</summary>
    public Sprite MakeSprite() => Sprite.FromPainter("Fighter/" + Look.Name, new Vector2(2.4f, 3.8f), Paint, new Vector2(0.5f, 0f));

    void Paint(ICanvas c, Color tint)
    {
        c.PushTransform(Matrix3x2.CreateScale(Mirror, 1));
        Draw(c, tint.A);
        c.PopTransform();
    }

    Color A(Color col, float alpha)
    {
        if (_flash > 0) col = Color.Lerp(col, new Color(1, 1, 1, col.A), 0.8f * _flash);
        return alpha >= 1 ? col : col.WithAlpha(col.A * alpha);
    }

    void Limb(ICanvas c, Vector2 a, Vector2 b, float r, Color fill, float alpha)
    {
        c.Capsule(a, b, r + 0.035f, A(Look.Outline, alpha));
        c.Capsule(a, b, r, A(fill, alpha));
    }

    void Dot(ICanvas c, Vector2 p, float r, Color fill, float alpha)
    {
        c.FillCircle(p, r + 0.032f, A(Look.Outline, alpha));
        c.FillCircle(p, r, A(fill, alpha));
    }

    void Draw(ICanvas c, float alpha)
    {
        var s = Bones;
        var L = Look;
        float lr = _build.LimbRadius;
        // shadow on the floor
        float shadowW = 0.75f * L.Width * (1f - Math.Clamp((s.Hip.Y + 0.25f) * 0.25f, 0, 0.6f));
        c.FillEllipse(new Vector2(s.Hip.X, FighterBuild.Floor + 0.02f), shadowW, 0.09f, A(new Color(0, 0, 0, 0.28f), alpha));

        // rear arm and leg (shaded)
        DrawArm(c, s.Shoulder, s.RearElbow, s.RearHand, L.GiShade, lr, alpha, Pose.OpenHands);
        DrawLeg(c, s.Hip, s.RearKnee, s.RearAnkle, L.GiShade, lr, alpha, s.SpinScale);

        // torso: the jacket
        var up = s.Neck - s.Hip;
        float len = up.Length();
        var dir = len > 1e-5f ? up / len : Vector2.UnitY;
        var side = new Vector2(dir.Y, -dir.X) * (_build.BodyWidth * 0.5f) * MathF.Max(0.55f, MathF.Abs(s.SpinScale));
        var hipL = s.Hip - dir * 0.12f - side * 1.05f; var hipR = s.Hip - dir * 0.12f + side * 1.05f;
        var shL = s.Neck - dir * 0.05f - side * 1.15f; var shR = s.Neck - dir * 0.05f + side * 1.15f;
        Span<Vector2> outline = stackalloc Vector2[4];
        var o = 0.035f;
        outline[0] = hipL - side * (o / side.Length()) - dir * o; outline[1] = hipR + side * (o / side.Length()) - dir * o;
        outline[2] = shR + side * (o / side.Length()) + dir * o; outline[3] = shL - side * (o / side.Length()) + dir * o;
        c.FillPolygon(outline, A(L.Outline, alpha));
        Span<Vector2> body = stackalloc Vector2[4];
        body[0] = hipL; body[1] = hipR; body[2] = shR; body[3] = shL;
        c.FillPolygon(body, A(L.Gi, alpha));
        c.Capsule(shL, shR, 0.1f, A(L.Gi, alpha));
        // lapels: the V of the jacket and the chest showing in it
        var collar = s.Neck - dir * 0.04f;
        var vBottom = s.Neck - dir * 0.42f;
        c.FillTriangle(collar - side * 0.5f, collar + side * 0.5f, vBottom, A(L.Skin, alpha));
        c.Line(collar - side * 0.55f, vBottom + side * 0.15f, 0.04f, A(L.GiShade.Scaled(0.8f), alpha));
        c.Line(collar + side * 0.55f, vBottom - side * 0.1f, 0.04f, A(L.GiShade.Scaled(0.8f), alpha));
        // belt with its knot and hanging ends
        var beltC = s.Hip + dir * 0.1f;
        c.Capsule(beltC - side * 1.08f, beltC + side * 1.08f, 0.075f, A(L.Outline, alpha));
        c.Capsule(beltC - side * 1.0f, beltC + side * 1.0f, 0.05f, A(Belt, alpha));
        var knot = beltC + side * 0.25f;
        c.FillCircle(knot, 0.07f, A(Belt.Scaled(0.85f), alpha));
        c.Capsule(knot, knot - dir * 0.3f + side * 0.25f, 0.035f, A(Belt, alpha));
        c.Capsule(knot, knot - dir * 0.28f - side * 0.05f, 0.035f, A(Belt.Scaled(0.9f), alpha));

        // front leg, head, front arm
        DrawLeg(c, s.Hip, s.FrontKnee, s.FrontAnkle, L.Gi, lr, alpha, s.SpinScale);
        DrawHead(c, s, alpha);
        DrawArm(c, s.Shoulder + side * 0.25f, s.FrontElbow, s.FrontHand, L.Gi, lr, alpha, Pose.OpenHands);
        DrawTrail(c, alpha);
    }

    /// <summary>A fading streak behind the striking fist or foot.</summary>
    void DrawTrail(ICanvas c, float alpha)
    {
        if (_trailCount < 4) return;
        var newest = _trail[(_trailHead - 1 + TrailLength) % TrailLength];
        for (int k = 4; k < _trailCount; k += 3)
        {
            var p = _trail[(_trailHead - 1 - k + 2 * TrailLength) % TrailLength];
            if (Vector2.DistanceSquared(p, newest) < 0.01f) continue;
            float f = 1f - (float)k / TrailLength;
            c.FillCircle(p, 0.1f * f + 0.03f, new Color(1f, 1f, 0.95f, 0.35f * f * alpha));
        }
    }

    void DrawArm(ICanvas c, Vector2 shoulder, Vector2 elbow, Vector2 hand, Color gi, float lr, float alpha, bool open)
    {
        Limb(c, shoulder, elbow, lr * 1.15f, gi, alpha);
        var sleeveEnd = Vector2.Lerp(elbow, hand, 0.62f);
        Limb(c, elbow, hand, lr * 0.8f, Look.Skin, alpha);
        Limb(c, elbow, sleeveEnd, lr * 1.05f, gi, alpha);
        if (open) Dot(c, hand, 0.085f, Look.Skin, alpha);
        else
        {
            Dot(c, hand, 0.11f, Look.Skin, alpha);
            var d = hand - elbow; if (d.LengthSquared() > 1e-6f) d = Vector2.Normalize(d);
            c.Line(hand + new Vector2(-d.Y, d.X) * 0.05f, hand + d * 0.06f, 0.022f, A(Look.Outline.WithAlpha(0.6f), alpha));
        }
    }

    void DrawLeg(ICanvas c, Vector2 hip, Vector2 knee, Vector2 ankle, Color gi, float lr, float alpha, float spin)
    {
        Limb(c, hip, knee, lr * 1.45f, gi, alpha);
        Limb(c, knee, ankle - (ankle - knee) * 0.06f, lr * 1.3f, gi, alpha);
        var d = ankle - knee;
        if (d.LengthSquared() < 1e-6f) d = -Vector2.UnitY; else d = Vector2.Normalize(d);
        var footDir = new Vector2(-d.Y, d.X);
        if (spin < 0) footDir = -footDir;
        var toe = ankle + footDir * 0.27f * Look.Scale + d * 0.04f;
        c.Capsule(ankle, toe, 0.095f, A(Look.Outline, alpha));
        c.Capsule(ankle, toe, 0.065f, A(Look.Skin, alpha));
    }

    void DrawHead(ICanvas c, in Skeleton s, float alpha)
    {
        var L = Look;
        float r = _build.HeadRadius;
        var h = s.Head;
        var neckTop = s.Neck;
        c.Capsule(neckTop - (h - neckTop) * 0.2f, h, 0.11f, A(L.Outline, alpha));
        c.Capsule(neckTop - (h - neckTop) * 0.2f, h, 0.08f, A(L.Skin.Scaled(0.92f), alpha));
        var up = h - neckTop; if (up.LengthSquared() > 1e-6f) up = Vector2.Normalize(up); else up = Vector2.UnitY;
        var fwd = new Vector2(up.Y, -up.X);
        if (s.SpinScale < 0) fwd = -fwd;
        bool back = s.SpinScale < -0.2f;
        c.FillCircle(h, r + 0.035f, A(L.Outline, alpha));
        c.FillCircle(h, r, A(L.Skin, alpha));
        // hair: a cap over the top and the back of the head
        float hairDeg = MathF.Atan2(up.Y, up.X) * MathUtil.Rad2Deg;
        float backDeg = MathF.Atan2(-fwd.Y, -fwd.X) * MathUtil.Rad2Deg;
        if (L.ShortCrop)
            c.FillRing(h, r * 0.62f, r + 0.02f, hairDeg - 70, hairDeg + 95, A(L.Hair, alpha));
        else
            c.FillRing(h, r * 0.35f, r + 0.04f, hairDeg - 60, hairDeg + 120, A(L.Hair, alpha));
        if (back) c.FillCircle(h, r * 0.8f, A(L.Hair, alpha));
        if (L.Topknot)
        {
            var knot = h + up * (r * 0.95f) - fwd * (r * 0.35f);
            Dot(c, knot, r * 0.32f, L.Hair, alpha);
            c.Capsule(knot, knot - fwd * r * 0.7f - up * r * 0.4f, r * 0.12f, A(L.Hair, alpha));
        }
        if (L.Headband is Color band)
        {
            var a = h + up * (r * 0.35f) + fwd * r * 0.98f; var b = h + up * (r * 0.45f) - fwd * r * 0.98f;
            c.Line(a, b, 0.09f, A(band, alpha));
            c.Capsule(b, b - fwd * 0.28f - up * 0.2f, 0.035f, A(band, alpha));
            c.Capsule(b, b - fwd * 0.22f - up * 0.32f, 0.03f, A(band.Scaled(0.9f), alpha));
            c.FillCircle(h + up * (r * 0.38f) + fwd * r * 0.5f, 0.05f, A(Palette.Accent, alpha));
        }
        if (!back)
        {
            // face: eye, brow, ear, beard
            var eye = h + fwd * (r * 0.55f) + up * (r * 0.12f);
            c.FillCircle(eye, 0.035f, A(L.Outline, alpha));
            c.Line(eye + up * 0.07f - fwd * 0.05f, eye + up * 0.08f + fwd * 0.06f, 0.025f, A(L.Hair, alpha));
            c.FillCircle(h - fwd * (r * 0.15f), 0.06f, A(L.Skin.Scaled(0.85f), alpha));
            c.Line(h + fwd * (r * 0.62f) - up * (r * 0.45f), h + fwd * (r * 0.3f) - up * (r * 0.5f), 0.02f, A(L.Outline.WithAlpha(0.7f), alpha));
            if (L.Beard) c.FillRing(h, r * 0.7f, r + 0.01f, hairDeg + 175, hairDeg + 250, A(L.Hair, alpha));
        }
    }
}
