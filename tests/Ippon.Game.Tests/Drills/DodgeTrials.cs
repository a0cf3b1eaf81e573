using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game.Tests.Drills;

/// <summary>One kind of hazard the dodge gradings throw: a ball pushed with a force, or a star at a speed and height.</summary>
public readonly record struct Hazard(bool IsBall, int Force, int Speed, bool High)
{
    public static Hazard Ball(int force) => new(true, force, 0, false);
    public static Hazard Star(int speed, bool high) => new(false, 0, speed, high);
    /// <summary>The dodge a player uses against it: the jump (stick up) or the sweep (stick down).</summary>
    public float Stick => !IsBall && High ? -1f : 1f;
    public override string ToString() => IsBall ? $"ball, force {Force}" : $"{(High ? "high" : "low")} star, speed {Speed}";
}

/// <summary>
/// Throws one hazard at the player's fighter in a real dodge grading and presses the dodge at a chosen
/// moment, as a player would (the stick held for a tenth of a second). A reference throw without a press
/// gives the frame of contact; each trial starts the hazard from the reference flight a little before the
/// press, so a trial costs only the frames around the dodge. The grading's own throws are taken off the mat.
/// </summary>
sealed class DodgeTrials
{
    public const int PressFrames = 30;     // 100 ms
    const int LeadFrames = 6;              // the hazard is in flight this long before the press
    readonly DrillTestGame _d;
    readonly Hazard _kind;
    readonly List<(Vector3 Position, Vector2 Velocity)> _flight = new();
    SceneObject _mine;

    /// <summary>Frame of the reference flight at which the standing fighter is hit.</summary>
    public int ContactFrame { get; }

    public DodgeTrials(Hazard kind)
    {
        _kind = kind;
        _d = new DrillTestGame("Level_Mini_BallsPickup", kind.IsBall ? "Level_Mini_Balls" : "Level_Mini_Shuriken", 1);
        _d.StartDodging();
        _d.Timer.setTimer(1e6f);
        ContactFrame = Reference();
    }

    DodgeDrill Drill => (DodgeDrill)_d.Gm;
    SceneObject Player => _d.Player;
    Animator PlayerAnimator => Player.GetComponent<Animator>();

    int Reference()
    {
        Ready();
        var spawn = (_kind.IsBall ? Drill.ballSpawn : _kind.High ? Drill.shurSpawn : Drill.shurSpawn2).Position;
        _mine = _kind.IsBall ? Throw(Drill.ball, spawn) : Throw(Drill.shur, spawn);
        for (int f = 0; f < 300 * 6; f++)
        {
            if (_kind.IsBall && f == 2) PushAsThrown(spawn);
            _flight.Add((_mine.Position, _kind.IsBall ? _mine.GetComponent<Rigidbody2D>().Velocity : new Vector2(-_kind.Speed, 0)));
            if (StepAndHit()) return f;
        }
        throw new InvalidOperationException($"the {_kind} never reached the fighter");
    }

    // A ball's push is drawn when it appears (40 + an integer of 0..19 units of force for one step); the
    // reference ball gets the force of this kind instead, as if it had drawn it.
    void PushAsThrown(Vector3 spawn)
    {
        var rb = _mine.GetComponent<Rigidbody2D>();
        float dt = 1f / GameTime.StepsPerSecond;
        float perForce = dt / DrillSceneKit.BallMass;
        float drawn = -rb.Velocity.X / perForce - 40;
        Assert.True(MathF.Abs(drawn - MathF.Round(drawn)) < 0.01f && drawn >= -0.01f && drawn < 20, $"unexpected push: {drawn}");
        float vx = -(40 + _kind.Force) * perForce;
        rb.Velocity = new Vector2(vx, rb.Velocity.Y);
        _mine.Position = new Vector3(spawn.X + vx * dt, _mine.Position.Y, 0);
    }

    SceneObject Throw(SceneObject template, Vector3 at)
    {
        var o = _d.H.Scene.Instantiate(template, at, Rotation.Identity);
        if (!_kind.IsBall) o.GetComponent<Shuri>().speed = _kind.Speed;
        return o;
    }

    /// <summary>Standing on the mark, no hazard on the mat, no hit counted.</summary>
    void Ready()
    {
        ClearHazards(null);
        Assert.True(_d.H.RunUntil(() => { ClearHazards(null); return PlayerAnimator.IsTag("idle") && !_d.Gm.holdFire; }, 600), "the fighter never stood still");
        _d.H.RunFrames(3);
        ClearHazards(null);
        Player.Position = new Vector3(-6, 0, 0);
        _d.Gm.pointsPlayer = 0;
        _d.H.Step();
    }

    void ClearHazards(SceneObject keep)
    {
        var order = _d.H.Scene.Order;
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            if (c is not (BallMove or Shuri) || c.Object == keep || c.Object.IsDestroyed) continue;
            _d.H.Scene.Destroy(c.Object);
        }
    }

    bool StepAndHit()
    {
        ClearHazards(_mine);
        _d.H.Step();
        if (_d.Gm.pointsPlayer <= 0) return false;
        _d.Gm.pointsPlayer = 0;
        return true;
    }

    /// <summary>Whether a press that starts <paramref name="leadFrames"/> before the reference contact dodges the hazard.</summary>
    public bool Dodges(int leadFrames)
    {
        Ready();
        int start = Math.Max(0, ContactFrame - leadFrames - LeadFrames);
        int press = ContactFrame - leadFrames;
        var (pos, vel) = _flight[start];
        _mine = Throw(_kind.IsBall ? Drill.ball : Drill.shur, pos);
        var stick = _d.Stick;
        bool hit = false;
        for (int f = start; f < start + 300 * 3; f++)
        {
            if (_kind.IsBall && f - start <= 2)
            {
                // The copy's own push is taken back: it flies on exactly as the reference did.
                var (p, v) = _flight[Math.Min(f, _flight.Count - 1)];
                _mine.Position = p;
                _mine.GetComponent<Rigidbody2D>().Velocity = v;
            }
            if (f == press) _d.H.Hold(stick, 0, _kind.Stick);
            if (f == press + PressFrames) _d.H.ReleaseStick();
            if (StepAndHit()) { hit = true; break; }
            if (_mine.IsDestroyed || _mine.Position.X < Player.Position.X - 1.8f) break;
        }
        _d.H.ReleaseStick();
        if (!_mine.IsDestroyed) _d.H.Scene.Destroy(_mine);
        return !hit;
    }
}

/// <summary>The dodge windows of a hazard: which press moments dodge it, and the longest unbroken stretch.</summary>
public sealed record DodgeWindow(Hazard Kind, int ContactFrame, bool[] Dodged, int StepFrames)
{
    public static DodgeWindow Measure(Hazard kind, int earliestLeadFrames = 300, int stepFrames = 3)
    {
        var t = new DodgeTrials(kind);
        int n = earliestLeadFrames / stepFrames + 1;
        var dodged = new bool[n];
        for (int i = 0; i < n; i++) dodged[i] = t.Dodges(i * stepFrames);
        return new DodgeWindow(kind, t.ContactFrame, dodged, stepFrames);
    }

    /// <summary>The longest stretch of press moments that all dodge, from its first to its last, in milliseconds.</summary>
    public (float Ms, float EarliestLeadMs, float LatestLeadMs) Longest
    {
        get
        {
            int best = 0, bestEnd = -1, run = 0;
            for (int i = 0; i < Dodged.Length; i++)
            {
                run = Dodged[i] ? run + 1 : 0;
                if (run > best) { best = run; bestEnd = i; }
            }
            if (best == 0) return (0, 0, 0);
            float ms = StepFrames * 1000f / GameTime.StepsPerSecond;
            return ((best - 1) * ms, bestEnd * ms, (bestEnd - best + 1) * ms);
        }
    }

    public override string ToString()
    {
        var (w, early, late) = Longest;
        var marks = new string(Dodged.Select(x => x ? '+' : '.').Reverse().ToArray());
        return $"{Kind,-22} window {w,4:F0} ms (press {early,4:F0} to {late,4:F0} ms before contact)  {marks}";
    }
}
