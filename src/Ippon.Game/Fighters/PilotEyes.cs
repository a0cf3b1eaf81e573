using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// What a person watching the screen has seen, frame by frame, for the last second: where the two
/// fighters stand and which way the own one faces, the opponent's pose (the technique it shows and
/// how far into it), the own attack gauge and blocks, the balls and stars in flight with the way
/// they move, and the pick-up. Nothing else: no cooldown of the opponent, no move it is about to
/// make, no random draw. A reaction-limited pilot decides on a sight taken a reaction time ago.
/// </summary>
public sealed class PilotEyes
{
    public const int MaxHazards = 8;
    const int Capacity = 512; // more than one second of frames at 300 frames a second

    /// <summary>One frame as the screen showed it.</summary>
    public sealed class Sight
    {
        public float Time;
        public float MeX;
        public bool MeRight;
        public string MePose = "";
        public bool CanAttack;
        public int Blocks;
        public bool HasOpponent;
        public float OpponentX;
        public string OpponentPose = "";
        public float OpponentPoseTime;
        public int Hazards;
        /// <summary>Per hazard: x, y, its motion along x (units a second, leftward positive) and whether it is a ball.</summary>
        public readonly float[] HazardX = new float[MaxHazards], HazardY = new float[MaxHazards], HazardSpeed = new float[MaxHazards];
        public readonly bool[] HazardBall = new bool[MaxHazards];
        public bool HasPickup;
        public float PickupX;

        internal void Clear()
        {
            HasOpponent = false; Hazards = 0; HasPickup = false; MePose = ""; OpponentPose = ""; OpponentPoseTime = 0;
        }
    }

    readonly Sight[] _ring = new Sight[Capacity];
    int _next, _count;
    float _lastTime = float.NegativeInfinity;

    public PilotEyes()
    {
        for (int i = 0; i < Capacity; i++) _ring[i] = new Sight();
    }

    /// <summary>Forgets everything seen (a new scene, or the pilot switched off and on).</summary>
    public void Clear() { _count = 0; _next = 0; _lastTime = float.NegativeInfinity; }

    /// <summary>Records the frame the screen shows now; a second call in the same frame replaces it.</summary>
    public void Look(JoystickPlayer me, Scene scene, float now)
    {
        if (now <= _lastTime && _count > 0) { _next = (_next - 1 + Capacity) % Capacity; _count--; }
        var s = _ring[_next];
        s.Clear();
        s.Time = now;
        _lastTime = now;
        if (me != null)
        {
            s.MeX = me.Object.Position.X;
            s.MeRight = me.Dir;
            s.MePose = me.animator?.CurrentTag ?? "";
            s.CanAttack = me.CanAttackAgain;
            s.Blocks = me.restist_blocks_per_attack;
            var ai = me.gm?.ai_transform;
            if (ai != null && ai.ActiveInHierarchy)
            {
                s.HasOpponent = true;
                s.OpponentX = ai.Position.X;
                var anim = ai.GetComponent<Animator>();
                if (anim != null) { s.OpponentPose = anim.CurrentTag; s.OpponentPoseTime = anim.StateTime; }
            }
        }
        if (scene != null && me?.gm is DodgeDrill)
        {
            var order = scene.Order;
            for (int i = 0; i < order.Count && s.Hazards < MaxHazards; i++)
            {
                var c = order[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c is BallMove b)
                {
                    var p = b.Object.Position;
                    Add(s, p.X, p.Y, b.rig != null ? -b.rig.Velocity.X : 5f, true);
                }
                else if (c is Shuri sh)
                {
                    var p = sh.Object.Position;
                    bool moving = me.gm.gameState != GameManager.GameState.PAUSE;
                    Add(s, p.X, p.Y, moving ? sh.speed : 0, false);
                }
                else if (c is PickupMini pick && !s.HasPickup)
                {
                    s.HasPickup = true;
                    s.PickupX = pick.Object.Position.X;
                }
            }
        }
        _next = (_next + 1) % Capacity;
        if (_count < Capacity) _count++;
    }

    static void Add(Sight s, float x, float y, float speed, bool ball)
    {
        int k = s.Hazards++;
        s.HazardX[k] = x; s.HazardY[k] = y; s.HazardSpeed[k] = speed; s.HazardBall[k] = ball;
    }

    /// <summary>The latest sight taken no later than <paramref name="time"/>, or the oldest one kept; null before the first.</summary>
    public Sight At(float time)
    {
        if (_count == 0) return null;
        Sight oldest = null;
        for (int i = 1; i <= _count; i++)
        {
            var s = _ring[(_next - i + Capacity) % Capacity];
            if (s.Time <= time) return s;
            oldest = s;
        }
        return oldest;
    }
}
