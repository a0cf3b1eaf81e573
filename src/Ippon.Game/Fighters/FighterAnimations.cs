/*
 * Turns hand-set body poses into timed clips and wires those clips into the animation state
 * machines of the player and the opponent. The pose builders feed MakeLibrary, which makes the
 * player's clips first and then derives most of the opponent's strikes from them through
 * WithWindUp. Player and Opponent each take a finished Library and build a controller from it:
 * Basics, then one Technique call per move, then Finish. State lengths come from the clips, so
 * retiming a clip retimes the state that plays it. Triggers and tags are plain strings that must
 * match, letter for letter, what the code driving the controllers uses.
 */
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The fighters' animations: keyframed poses of every technique (wind-up, strike, recovery), the bow,
/// the breathing stance, the walk, the airborne moves, the fall and the lie-down, and the two state
/// machines (player and opponent) with their triggers and state tags.
/// </summary>
public static class FighterAnimations
{
    const string Swish = "Sounds/Whoosh", HeavySwish = "Sounds/WhooshHeavy";

    /// <summary>
    /// Starts a pose from Guard and lets f change it, so whatever a builder leaves out keeps
    /// Guard's value. A change to Guard therefore shows in nearly all poses here.
    /// </summary>
    static FighterPose G(Func<FighterPose, FighterPose> f) => f(FighterPose.Guard);

    // ---- poses ----
    static readonly FighterPose Stance = FighterPose.Guard;

    static FighterPose Breath => G(p => { p.Torso = 7.5f; p.Head = -5; p.FrontShin = -30; p.RearShin = -14; p.FrontThigh = 26; p.FrontUpper = 36; p.RearUpper = 16; p.RearFore = 122; return p; });

    static FighterPose JodanChamber => G(p => { p.Torso = 9; p.FrontUpper = 26; p.FrontFore = 112; p.RearUpper = 14; p.RearFore = 120; p.FrontThigh = 28; p.FrontShin = -32; return p; });
    /// <summary>
    /// FistLive marks the pose as one in which the fist can hit. Recovery clips that reuse this
    /// pose have to switch it off again.
    /// </summary>
    static FighterPose JodanStrike => G(p =>
    {
        p.HipX = 0.38f; p.Torso = 13; p.Head = -8;
        p.FrontUpper = 104; p.FrontFore = 2; p.RearUpper = -18; p.RearFore = 105;
        p.FrontThigh = 44; p.FrontShin = -36; p.RearThigh = -38; p.RearShin = -2; p.FistLive = true; return p;
    });

    static FighterPose ChudanChamber => G(p => { p.Torso = 4; p.RearUpper = -10; p.RearFore = 110; p.FrontUpper = 50; p.FrontFore = 80; return p; });
    static FighterPose ChudanStrike => G(p =>
    {
        p.HipX = 0.34f; p.Torso = 16; p.Head = -10;
        p.RearUpper = 90; p.RearFore = 2; p.FrontUpper = 16; p.FrontFore = 122;
        p.FrontThigh = 40; p.FrontShin = -34; p.RearThigh = -36; p.RearShin = -4;
        // Makes the rear hand the striking one. Each live key of this punch needs it, or the wrong
        // fist would carry the hit.
        p.RearHandStrikes = true; p.FistLive = true; return p;
    });

    static FighterPose SweepChamber => G(p => { p.Torso = -4; p.FrontThigh = 16; p.FrontShin = -10; p.RearThigh = -12; p.RearShin = -40; p.FrontUpper = 50; p.FrontFore = 80; return p; });
    static FighterPose SweepStrike => G(p =>
    {
        p.HipX = 0.15f; p.Torso = -14; p.Head = 6;
        p.FrontThigh = 64; p.FrontShin = 6; p.RearThigh = -6; p.RearShin = -78;
        p.FrontUpper = 70; p.FrontFore = 60; p.RearUpper = -30; p.RearFore = 100; p.FootLive = true; return p;
    });

    static FighterPose JumpCrouch => G(p => { p.Torso = 14; p.FrontThigh = 55; p.FrontShin = -85; p.RearThigh = 10; p.RearShin = -80; return p; });
    static FighterPose JumpRise => G(p =>
    {
        // Poses that leave the floor set Air to 1 together with their own HipY; Land sets neither
        // and so returns to Guard's values.
        p.Air = 1; p.HipY = 0.35f; p.Torso = 4; p.FrontThigh = 88; p.FrontShin = -120; p.RearThigh = 40; p.RearShin = -115;
        p.FrontUpper = 60; p.FrontFore = 70; p.RearUpper = 30; p.RearFore = 110; return p;
    });
    static FighterPose JumpKick => G(p =>
    {
        p.Air = 1; p.HipY = 0.55f; p.Torso = -8; p.FrontThigh = 84; p.FrontShin = -18; p.RearThigh = 30; p.RearShin = -120;
        p.FrontUpper = 70; p.FrontFore = 60; p.RearUpper = 20; p.RearFore = 115; p.FootLive = true; return p;
    });
    static FighterPose JumpFall => G(p =>
    {
        p.Air = 1; p.HipY = 0.05f; p.Torso = 6; p.FrontThigh = 60; p.FrontShin = -70; p.RearThigh = 10; p.RearShin = -60; return p;
    });

    /// <summary>
    /// Serves both side kicks: the torso leans back 18 for the middle kick and 28 for the high one.
    /// </summary>
    static FighterPose SideChamber(float torso) => G(p =>
    {
        p.Torso = torso; p.Head = 8; p.FrontThigh = 100; p.FrontShin = -135; p.RearThigh = -6; p.RearShin = -6;
        p.FrontUpper = 70; p.FrontFore = 70; p.RearUpper = -20; p.RearFore = 100; return p;
    });
    /// <summary>
    /// The thigh angle sets the height of the kick: 93 for the middle one, 132 for the high one,
    /// with the torso leaning further back, -34 against -52, as the leg goes up.
    /// </summary>
    static FighterPose SideStrike(float thigh, float torso) => G(p =>
    {
        p.HipX = 0.12f; p.Torso = torso; p.Head = 14; p.FrontThigh = thigh; p.FrontShin = 0; p.RearThigh = -8; p.RearShin = -2;
        p.FrontUpper = 80; p.FrontFore = 40; p.RearUpper = -30; p.RearFore = 95; p.FootLive = true; return p;
    });

    /// <summary>
    /// Spin only grows through the roundhouse: 20, 180, 230, 335, 345, 360. A smaller value at a
    /// later key would turn the body back the way it came.
    /// </summary>
    static FighterPose SpinStart => G(p => { p.Spin = 20; p.Torso = 2; p.RearThigh = -30; p.FrontThigh = 30; return p; });
    static FighterPose SpinBack => G(p =>
    {
        p.Spin = 180; p.Torso = -10; p.Head = 0; p.RearThigh = 40; p.RearShin = -110; p.FrontThigh = 4; p.FrontShin = -6;
        p.FrontUpper = 40; p.FrontFore = 100; p.RearUpper = 40; p.RearFore = 100; return p;
    });
    static FighterPose SpinStrike => G(p =>
    {
        p.Spin = 335; p.HipX = 0.1f; p.Torso = -40; p.Head = 20; p.RearThigh = 126; p.RearShin = 0; p.FrontThigh = 4; p.FrontShin = -4;
        p.FrontUpper = 40; p.FrontFore = 90; p.RearUpper = -40; p.RearFore = 80; p.RearFootStrikes = true; p.FootLive = true; return p;
    });
    static FighterPose SpinRecover => G(p => { p.Spin = 360; p.Torso = -6; p.RearThigh = 50; p.RearShin = -90; p.FrontThigh = 6; p.RearFootStrikes = true; return p; });

    static FighterPose LowChamber => G(p => { p.Torso = 2; p.FrontThigh = 70; p.FrontShin = -100; p.RearThigh = -10; p.RearShin = -6; return p; });
    static FighterPose LowStrike => G(p =>
    {
        p.HipX = 0.1f; p.Torso = -6; p.FrontThigh = 56; p.FrontShin = -2; p.RearThigh = -12; p.RearShin = -4;
        p.FrontUpper = 46; p.FrontFore = 86; p.FootLive = true; return p;
    });

    /// <summary>
    /// The somersault's curled pose. Roll runs downward through the flight, from -70 to -360, and
    /// live decides per key whether the feet can hit.
    /// </summary>
    static FighterPose Tuck(float hipY, float roll, bool live) => G(p =>
    {
        p.Air = 1; p.HipY = hipY; p.Roll = roll; p.Torso = 30; p.Head = 20;
        p.FrontThigh = 110; p.FrontShin = -130; p.RearThigh = 96; p.RearShin = -130;
        p.FrontUpper = 100; p.FrontFore = 40; p.RearUpper = 90; p.RearFore = 50; p.FootLive = live; return p;
    });
    static FighterPose FlipOpen(float hipY, float roll) => G(p =>
    {
        p.Air = 1; p.HipY = hipY; p.Roll = roll; p.Torso = 8; p.FrontThigh = 70; p.FrontShin = -10; p.RearThigh = 20; p.RearShin = -40;
        p.FrontUpper = 120; p.FrontFore = 10; p.RearUpper = 60; p.RearFore = 40; p.FootLive = true; return p;
    });

    static FighterPose FlyKnee => G(p =>
    {
        p.Air = 1; p.HipY = 0.35f; p.Torso = 0; p.FrontThigh = 105; p.FrontShin = -125; p.RearThigh = 10; p.RearShin = -100;
        p.FrontUpper = 70; p.FrontFore = 70; p.RearUpper = -10; p.RearFore = 110; return p;
    });
    static FighterPose FlyKick => G(p =>
    {
        p.Air = 1; p.HipY = 0.5f; p.Torso = -18; p.Head = 10; p.FrontThigh = 96; p.FrontShin = -4; p.RearThigh = 30; p.RearShin = -130;
        p.FrontUpper = 80; p.FrontFore = 50; p.RearUpper = -20; p.RearFore = 110; p.FootLive = true; return p;
    });
    static FighterPose FlyDown => G(p =>
    {
        p.Air = 1; p.HipY = -0.1f; p.Torso = 6; p.FrontThigh = 50; p.FrontShin = -60; p.RearThigh = 0; p.RearShin = -50; return p;
    });

    /// <summary>
    /// Starts from Attention, not Guard, and ignores the p it is given, so the bow's legs match the
    /// Attention keys around it in the clip.
    /// </summary>
    static FighterPose Bow => G(p => { var a = FighterPose.Attention; a.Torso = 42; a.Head = 14; a.FrontUpper = 14; a.RearUpper = 4; return a; });

    static FighterPose Recoil => G(p => { p.Torso = -26; p.Head = 24; p.HipX = -0.2f; p.FrontUpper = 60; p.FrontFore = 30; p.RearUpper = 80; p.RearFore = 20; p.OpenHands = true; return p; });
    static FighterPose Falling => G(p =>
    {
        p.Air = 1; p.HipY = -1.0f; p.Roll = 48; p.HipX = -0.5f; p.Torso = -10; p.Head = 20; p.FrontThigh = 60; p.FrontShin = -50; p.RearThigh = 30; p.RearShin = -40;
        p.FrontUpper = 120; p.FrontFore = 20; p.RearUpper = 140; p.RearFore = 10; p.OpenHands = true; return p;
    });
    /// <summary>
    /// Breath runs from 0 to 1 and moves only the head (8 to 11) and the front arm (130 to 134), so
    /// the body lies still while it breathes.
    /// </summary>
    static FighterPose Lying(float breath) => G(p =>
    {
        p.Air = 1; p.HipY = -1.72f; p.Roll = 90; p.HipX = -0.7f; p.Torso = 0; p.Head = 8 + breath * 3;
        p.FrontThigh = 30; p.FrontShin = -40; p.RearThigh = 8; p.RearShin = -6;
        p.FrontUpper = 130 + breath * 4; p.FrontFore = 20; p.RearUpper = 160; p.RearFore = 5; p.OpenHands = true; return p;
    });

    // ---- the opponent's wind-ups: the pose it shows before a technique, long enough to be read ----
    /// <summary>A punch loads: weight back, the striking fist raised high behind the head, the other hand reaching out as a sight.</summary>
    static FighterPose PunchLoad(bool rear, float depth) => G(p =>
    {
        // Depth goes from 0.4 to 1 over a wind-up: the torso tilts from -5.6 to -14 and the
        // striking upper arm draws back from -130 to -145.
        p.HipX = -0.14f * depth; p.Torso = -14 * depth; p.Head = 6;
        p.FrontThigh = 32; p.FrontShin = -40; p.RearThigh = -16; p.RearShin = -46 - 10 * depth;
        if (rear) { p.RearUpper = -120 - 25 * depth; p.RearFore = 110; p.FrontUpper = 88; p.FrontFore = 8; }
        else { p.FrontUpper = -120 - 25 * depth; p.FrontFore = 110; p.RearUpper = 88; p.RearFore = 8; }
        return p;
    });
    /// <summary>A kick loads: the body leans away, the arms open wide and the kicking knee comes up high in front.</summary>
    static FighterPose KickLoad(float knee, float depth) => G(p =>
    {
        // The knee is already most of the way up when the wind-up opens: at depth 0.4 the factor
        // is 0.82, so a knee of 90 starts at 73.8 and ends at 90.
        p.Torso = -14 * depth; p.Head = 8; p.FrontThigh = knee * (0.7f + 0.3f * depth); p.FrontShin = -115; p.RearThigh = -6; p.RearShin = -10;
        p.FrontUpper = 110; p.FrontFore = 30; p.RearUpper = -70; p.RearFore = 40; return p;
    });
    /// <summary>A sweep loads: the fighter sinks onto the rear leg and draws the sweeping foot back.</summary>
    static FighterPose SweepLoad(float depth) => G(p =>
    {
        p.HipX = -0.1f * depth; p.Torso = 8 * depth; p.FrontThigh = 6; p.FrontShin = -30; p.RearThigh = -20; p.RearShin = -60 - 20 * depth;
        p.FrontUpper = 60; p.FrontFore = 70; p.RearUpper = -20; p.RearFore = 100; return p;
    });
    /// <summary>A spin loads: the shoulders turn away and the head looks back over the shoulder.</summary>
    static FighterPose SpinLoad(float depth) => G(p =>
    {
        // Reaches 50 at full depth, still below the 180 of SpinBack that follows it, so the
        // wind-up leads into the turn in the same direction.
        p.Spin = 20 + 30 * depth; p.Torso = 6; p.Head = -10; p.RearThigh = -30; p.FrontThigh = 30; p.FrontShin = -40;
        p.FrontUpper = 50; p.FrontFore = 100; p.RearUpper = 10; p.RearFore = 120; return p;
    });
    /// <summary>A jump loads: a deep crouch with both arms swung back.</summary>
    static FighterPose JumpLoad(float depth) => G(p =>
    {
        // Used for the jump, the flying kick and the somersault alike, so these three open with
        // the same crouch and are told apart only after it.
        p.Torso = 18 + 8 * depth; p.FrontThigh = 50 + 15 * depth; p.FrontShin = -80 - 20 * depth; p.RearThigh = 8; p.RearShin = -76 - 20 * depth;
        p.FrontUpper = -40; p.FrontFore = 20; p.RearUpper = -50; p.RearFore = 20; return p;
    });

    static FighterPose Land => G(p => { p.Torso = 16; p.FrontThigh = 44; p.FrontShin = -60; p.RearThigh = -10; p.RearShin = -54; return p; });

    // ---- clips ----
    public sealed class Library
    {
        /// <summary>
        /// Most techniques are split into a strike clip and a hold or landing clip, because each
        /// half is a state of its own and can carry its own tag. Jump and Sweep have no second
        /// half, since their own last keys bring the fighter back down.
        /// </summary>
        public PoseClip Idle, Walk, BowClip, Jump, Sweep, JodanStrike, JodanHold, ChudanStrike, ChudanHold,
            SideStrike, SideHold, HighStrike, HighHold, Spin, SpinHold, LowStrike, LowHold,
            Somersault, SomersaultLand, FlyingKick, FlyingLand, Fall, FallStay;
        /// <summary>The opponent's own forms: each technique opens with a wind-up, and its airborne moves land heavily.</summary>
        public PoseClip OppJodan, OppChudan, OppSide, OppHigh, OppSweep, OppJumpLow, OppSpin, OppSomersault, OppSomersaultLand,
            OppFlyingKick, OppFlyingLand;
    }

    /// <summary>Seconds the opponent's wind-up lasts before the technique's own movement begins.</summary>
    public const float OpponentWindUpSeconds = 0.28f;
    /// <summary>The opponent's strikes cannot touch before this long after the wind-up begins.</summary>
    public const float OpponentEarliestContactSeconds = 0.3f;
    /// <summary>Seconds the opponent crouches before a somersault leaves the floor (it stands while it crouches).</summary>
    public const float OpponentSomersaultTakeOffSeconds = 0.32f;

    /// <summary>
    /// The opponent's form of a technique: it first shows <paramref name="load"/> (deepening over the
    /// wind-up), then plays the technique from its second key on. A striking volume that would go
    /// live before <see cref="OpponentEarliestContactSeconds"/> stays dead until then.
    /// </summary>
    static PoseClip WithWindUp(PoseClip strike, string name, Func<float, FighterPose> load, float windUp)
    {
        // Only the length, keys and sounds of the strike are carried over. Loop, Walk and
        // FlipWhenRetreating are not, so a clip that needs one of them has to be built by hand or
        // set it afterwards.
        var c = new PoseClip { Name = name, Length = strike.Length + windUp, BlendIn = 0.08f };
        // The full-depth load takes the place of the strike's first key, which is why the copy
        // below starts at index 1. A strike's key 0 therefore never shows on the opponent.
        c.Key(0, load(0.4f)).Key(windUp, load(1f));
        for (int i = 1; i < strike.Keys.Count; i++) c.Key(strike.Keys[i].Time + windUp, strike.Keys[i].Pose);
        for (int i = 1; i < c.Keys.Count; i++)
        {
            // A key's flags hold from halfway after the key before it.
            var k = c.Keys[i];
            // With a wind-up of 0.28, a punch's live key at 0.07 lands at 0.35 and its flags start
            // at (0.28 + 0.35) / 2 = 0.315, late enough to stay live. A live second key earlier
            // than 0.04 into the strike would be muted.
            float from = (c.Keys[i - 1].Time + k.Time) / 2;
            if (from < OpponentEarliestContactSeconds && (k.Pose.FistLive || k.Pose.FootLive))
            {
                // The whole key is muted, so the hit begins halfway to the next live key and not
                // exactly at the limit.
                var pose = k.Pose; pose.FistLive = false; pose.FootLive = false;
                c.Keys[i] = new PoseKey(k.Time, pose);
            }
        }
        // Sounds move with the keys, so the whoosh still meets the blow: a punch's 0.08 becomes
        // 0.36.
        foreach (var (t, clip, volume) in strike.Sounds) c.Sound(t + windUp, clip, volume);
        return c;
    }

    /// <summary>
    /// Makes a new set of clips on each call. The player's strikes must be assigned before the
    /// opponent's forms, which read them. Each clip with keys has its last key at its Length; keep
    /// the two equal when retiming.
    /// </summary>
    public static Library MakeLibrary()
    {
        var L = new Library();
        // The first and last keys are the same pose, so the loop closes without a jump.
        L.Idle = new PoseClip { Name = "idle", Length = 1.6f, Loop = true, BlendIn = 0.12f }.Key(0, Stance).Key(0.8f, Breath).Key(1.6f, Stance);
        // Has no keys at all; the Walk flag marks it instead, so code that goes through Keys finds
        // an empty clip here.
        L.Walk = new PoseClip { Name = "walk", Length = 0.72f, Loop = true, Walk = true, BlendIn = 0.1f };
        // Repeated poses hold the body still, upright until 0.3 and bowed from 0.65 to 0.9. It
        // ends in Stance, the pose in which idle begins.
        L.BowClip = new PoseClip { Name = "bow", Length = 1.6f, BlendIn = 0.3f }
            .Key(0, FighterPose.Attention).Key(0.3f, FighterPose.Attention).Key(0.65f, Bow).Key(0.9f, Bow)
            .Key(1.2f, FighterPose.Attention).Key(1.6f, Stance);
        // The foot is live from 0.28, halfway between the rise and the first kick key, to 0.47,
        // halfway from the last kick key to the fall.
        L.Jump = new PoseClip { Name = "jump", Length = 0.62f, BlendIn = 0.05f }
            .Key(0, JumpCrouch).Key(0.1f, JumpCrouch).Key(0.24f, JumpRise).Key(0.32f, JumpKick).Key(0.42f, JumpKick.With(p => { p.HipY = 0.4f; return p; }))
            .Key(0.52f, JumpFall).Key(0.62f, Land).Sound(0.26f, Swish, 0.4f);
        // The key at 0.36 repeats the one at 0.34 with the foot dead, which ends the hit at 0.35.
        // Without it the foot would stay live until halfway to the last key, at 0.48 or later.
        L.Sweep = new PoseClip { Name = "ashibarai", Length = 0.62f, BlendIn = 0.05f }
            .Key(0, Stance).Key(0.1f, SweepChamber).Key(0.2f, SweepStrike).Key(0.34f, SweepStrike.With(p => { p.FrontThigh = 58; return p; }))
            .Key(0.36f, SweepStrike.With(p => { p.FrontThigh = 58; p.FootLive = false; return p; })).Key(0.62f, Stance).Sound(0.14f, Swish, 0.45f);
        // The chamber at 0.07 is already live, so the fist can hit from 0.035 on, while it is
        // still travelling. With a dead chamber the hit would begin only at 0.11.
        L.JodanStrike = new PoseClip { Name = "zukijodan", Length = 0.24f, BlendIn = 0.04f }
            .Key(0, JodanChamber).Key(0.07f, JodanChamber.With(p => { p.FistLive = true; return p; })).Key(0.15f, JodanStrike).Key(0.24f, JodanStrike).Sound(0.08f, Swish, 0.45f);
        // Opens in the pose the strike ended in, without a blend, so the seam does not show; the
        // cleared flag ends the hit as soon as recovery begins.
        L.JodanHold = new PoseClip { Name = "zukijodan_hold", Length = 0.3f, BlendIn = 0 }
            .Key(0, JodanStrike.With(p => { p.FistLive = false; return p; })).Key(0.3f, Stance);
        // ChudanChamber sets neither flag, so both are added here: the rear hand has to be chosen
        // by the time the fist goes live.
        L.ChudanStrike = new PoseClip { Name = "zukichudan", Length = 0.24f, BlendIn = 0.04f }
            .Key(0, ChudanChamber).Key(0.07f, ChudanChamber.With(p => { p.FistLive = true; p.RearHandStrikes = true; return p; })).Key(0.16f, ChudanStrike).Key(0.24f, ChudanStrike).Sound(0.08f, Swish, 0.45f);
        L.ChudanHold = new PoseClip { Name = "zukichudan_hold", Length = 0.3f, BlendIn = 0 }
            .Key(0, ChudanStrike.With(p => { p.FistLive = false; return p; })).Key(0.3f, Stance);
        L.SideStrike = new PoseClip { Name = "yokogeri", Length = 0.4f, BlendIn = 0.05f }
            .Key(0, Stance).Key(0.13f, SideChamber(-18).With(p => { p.FootLive = true; return p; })).Key(0.25f, SideStrike(93, -34)).Key(0.4f, SideStrike(93, -34)).Sound(0.15f, HeavySwish, 0.5f);
        // Starts from the chamber and not from the stretched leg. With no blend the leg snaps back
        // at once, and since the chamber is not live the hit ends there.
        L.SideHold = new PoseClip { Name = "yokogeri_hold", Length = 0.34f, BlendIn = 0 }
            .Key(0, SideChamber(-18)).Key(0.34f, Stance);
        // The knee is raised to 118, above the chamber's usual 100, on the way to 132; the last
        // key sinks slightly to 130 while the kick is held out.
        L.HighStrike = new PoseClip { Name = "yokogeri_jodan", Length = 0.44f, BlendIn = 0.05f }
            .Key(0, Stance).Key(0.15f, SideChamber(-28).With(p => { p.FrontThigh = 118; p.FootLive = true; return p; })).Key(0.28f, SideStrike(132, -52)).Key(0.44f, SideStrike(130, -50)).Sound(0.17f, HeavySwish, 0.5f);
        L.HighHold = new PoseClip { Name = "yokogeri_jodan_hold", Length = 0.36f, BlendIn = 0 }
            .Key(0, SideChamber(-28)).Key(0.36f, Stance);
        // The foot goes live at 0.2, halfway between 0.18 and 0.22, with the back turn already
        // done; the sound starts at the same moment.
        L.Spin = new PoseClip { Name = "roundhouse", Length = 0.5f, BlendIn = 0.04f }
            .Key(0, SpinStart).Key(0.18f, SpinBack).Key(0.22f, SpinBack.With(p => { p.Spin = 230; p.FootLive = true; p.RearFootStrikes = true; return p; }))
            .Key(0.34f, SpinStrike).Key(0.5f, SpinStrike.With(p => { p.Spin = 345; return p; })).Sound(0.2f, HeavySwish, 0.55f);
        // The last key is Stance with a Spin of 360 instead of 0. It looks the same as standing,
        // but moving from 360 to 0 within the clip would spin the fighter backward.
        L.SpinHold = new PoseClip { Name = "roundhouse_hold", Length = 0.36f, BlendIn = 0 }
            .Key(0, SpinStrike.With(p => { p.Spin = 345; p.FootLive = false; return p; })).Key(0.18f, SpinRecover).Key(0.36f, SpinRecover.With(p => { var g = Stance; g.Spin = 360; return g; }));
        L.LowStrike = new PoseClip { Name = "gedanmaegeri", Length = 0.34f, BlendIn = 0.04f }
            .Key(0, Stance).Key(0.1f, LowChamber.With(p => { p.FootLive = true; return p; })).Key(0.2f, LowStrike).Key(0.34f, LowStrike).Sound(0.11f, Swish, 0.45f);
        L.LowHold = new PoseClip { Name = "gedan_mae_geri_hold", Length = 0.3f, BlendIn = 0 }
            .Key(0, LowChamber).Key(0.3f, Stance);
        // The feet are live from 0.48 to 0.75, that is, from late in the tuck until just before
        // the landing; the last key is dead so the clip does not end on a live foot.
        L.Somersault = new PoseClip { Name = "somersault", Length = 0.8f, BlendIn = 0.04f, FlipWhenRetreating = true }
            .Key(0, JumpCrouch).Key(0.1f, JumpCrouch).Key(0.22f, Tuck(0.6f, -70, false)).Key(0.4f, Tuck(1.15f, -200, false))
            .Key(0.56f, Tuck(0.8f, -300, true)).Key(0.7f, FlipOpen(0.1f, -350)).Key(0.8f, FlipOpen(-0.15f, -360).With(p => { p.FootLive = false; return p; }));
        // Without a blend the change from a roll of -360 to an upright Land happens at once, so
        // there is no in-between pose to unwind the flip.
        L.SomersaultLand = new PoseClip { Name = "somersault_land", Length = 0.22f, BlendIn = 0 }
            .Key(0, Land).Key(0.22f, Stance);
        // The foot is live from 0.32 to 0.61. The doubled knee pose at 0.3 and 0.34 sets the
        // start, and the last key lowers Air to 0.6 as the fighter nears the floor.
        L.FlyingKick = new PoseClip { Name = "maetobigeri", Length = 0.76f, BlendIn = 0.04f }
            .Key(0, JumpCrouch).Key(0.12f, JumpCrouch).Key(0.3f, FlyKnee).Key(0.34f, FlyKnee.With(p => { p.FootLive = true; return p; })).Key(0.44f, FlyKick)
            .Key(0.58f, FlyKick.With(p => { p.HipY = 0.35f; return p; })).Key(0.64f, FlyDown).Key(0.76f, FlyDown.With(p => { p.HipY = -0.3f; p.Air = 0.6f; return p; }))
            .Sound(0.36f, HeavySwish, 0.55f);
        L.FlyingLand = new PoseClip { Name = "maetobigeri_land", Length = 0.2f, BlendIn = 0.05f }
            .Key(0, Land).Key(0.2f, Stance);
        // All forms made by WithWindUp share this one wind-up, so its length gives no hint of
        // which technique is coming; only the load pose does.
        float w = OpponentWindUpSeconds;
        L.OppJodan = WithWindUp(L.JodanStrike, "opp_zukijodan", d => PunchLoad(false, d), w);
        L.OppChudan = WithWindUp(L.ChudanStrike, "opp_zukichudan", d => PunchLoad(true, d), w);
        L.OppSide = WithWindUp(L.SideStrike, "opp_yokogeri", d => KickLoad(90, d), w);
        L.OppHigh = WithWindUp(L.HighStrike, "opp_yokogeri_jodan", d => KickLoad(110, d), w);
        L.OppSweep = WithWindUp(L.Sweep, "opp_ashibarai", SweepLoad, w);
        L.OppJumpLow = WithWindUp(L.Jump, "opp_jump", JumpLoad, w);
        L.OppSpin = WithWindUp(L.Spin, "opp_roundhouse", SpinLoad, w);
        L.OppFlyingKick = WithWindUp(L.FlyingKick, "opp_maetobigeri", JumpLoad, w);
        // The somersault: a deep crouch with the arms swung back before it leaves the floor, a tucked
        // flight whose feet are harmless, feet opening only to land, and a heavy landing.
        float to = OpponentSomersaultTakeOffSeconds;
        // From take-off on, the keys keep the player's spacing of 0.12, 0.3, 0.46, 0.6 and 0.7.
        // The tuck at 0.46 is dead here, so the feet can hit only from 0.85 to 0.97, against 0.48
        // to 0.75 in the player's flip.
        L.OppSomersault = new PoseClip { Name = "opp_somersault", Length = to + 0.7f, BlendIn = 0.08f, FlipWhenRetreating = true }
            .Key(0, JumpLoad(0.3f)).Key(to, JumpLoad(1f)).Key(to + 0.12f, Tuck(0.6f, -70, false)).Key(to + 0.3f, Tuck(1.15f, -200, false))
            .Key(to + 0.46f, Tuck(0.8f, -300, false)).Key(to + 0.6f, FlipOpen(0.1f, -350)).Key(to + 0.7f, FlipOpen(-0.15f, -360).With(p => { p.FootLive = false; return p; }));
        // Lasts 0.6 against the player's 0.22: the body sinks deeper at 0.15 and straightens late,
        // which leaves the opponent in its landing for longer.
        L.OppSomersaultLand = new PoseClip { Name = "opp_somersault_land", Length = 0.6f, BlendIn = 0 }
            .Key(0, Land).Key(0.15f, Land.With(p => { p.Torso = 30; p.HipY = -0.1f; p.FrontUpper = 20; p.RearUpper = 10; return p; }))
            .Key(0.42f, Land).Key(0.6f, Stance);
        L.OppFlyingLand = new PoseClip { Name = "opp_maetobigeri_land", Length = 0.45f, BlendIn = 0.05f }
            .Key(0, Land).Key(0.25f, Land).Key(0.45f, Stance);
        // Ends in Lying(0), the pose in which FallStay opens, so the change to the loop cannot be
        // seen.
        L.Fall = new PoseClip { Name = "fall", Length = 0.5f, BlendIn = 0.02f }
            .Key(0, Recoil).Key(0.12f, Recoil).Key(0.3f, Falling).Key(0.5f, Lying(0));
        L.FallStay = new PoseClip { Name = "fall_stay", Length = 1.8f, Loop = true, BlendIn = 0 }
            .Key(0, Lying(0)).Key(0.9f, Lying(1)).Key(1.8f, Lying(0));
        return L;
    }

    /// <summary>
    /// Adds one move as a chain: trigger, strike, optional recovery, idle. Each state lasts as long
    /// as its clip. Pass null for hold, and for its tag, only when the strike clip itself ends in
    /// or near the stance.
    /// </summary>
    static void Technique(AnimatorController c, AnimatorState idle, string trigger, string name, PoseClip strike, string strikeTag,
        PoseClip hold, string holdTag)
    {
        var s = c.AddState(name, strikeTag, strike, strike.Length);
        // Can start from any state, a running technique included, so whoever sets the trigger
        // decides when a move may begin.
        c.AddAnyTransition(s, trigger);
        if (hold != null)
        {
            var h = c.AddState(name + "_recover", holdTag, hold, hold.Length);
            c.AddTransition(s, h, atEnd: true);
            c.AddTransition(h, idle, atEnd: true);
        }
        else c.AddTransition(s, idle, atEnd: true);
    }

    /// <summary>
    /// The player's state machine. Triggers: "bow", "idle", "right" (walk), "jump", "ashi", "punch_right",
    /// "zuki_chudan", "yoko", "yoko_jodan", "roundhouse", "gedan_mae_geri", "somersult", "mae_tobi_geri",
    /// "fall", "reset". Each technique's strike and recovery carry the tags the player controller tests.
    /// </summary>
    public static AnimatorController Player(Library L)
    {
        // Basics must come first, since each technique needs idle to return to.
        var (c, idle, walk) = Basics(L, "player");
        Technique(c, idle, "jump", "jump", L.Jump, "jump", null, null);
        // Has a single state, so the tag with "_hold" covers the whole sweep, the strike included,
        // unlike the punches and kicks below.
        Technique(c, idle, "ashi", "ashibarai", L.Sweep, "ashibarai_hold", null, null);
        Technique(c, idle, "punch_right", "zukijodan", L.JodanStrike, "zukijodan", L.JodanHold, "zukijodan_hold");
        Technique(c, idle, "zuki_chudan", "zukichudan", L.ChudanStrike, "zukichudan", L.ChudanHold, "zukichudan_hold");
        Technique(c, idle, "yoko", "yokogeri", L.SideStrike, "yokogeri", L.SideHold, "yokogeri_hold");
        Technique(c, idle, "yoko_jodan", "yokogeri_jodan", L.HighStrike, "yokogeri_jodan", L.HighHold, "yokogeri_jodan_hold");
        Technique(c, idle, "roundhouse", "roundhouse", L.Spin, "roundhouse", L.SpinHold, "roundhouse_hold");
        Technique(c, idle, "gedan_mae_geri", "gedanmaegeri", L.LowStrike, "gedanmaegeri", L.LowHold, "gedan_mae_geri_hold");
        // The trigger, state and strike tag are spelled "somersult" here and "somersault" on the
        // opponent; each side needs its own spelling. Both airborne moves recover under the shared
        // tag "land".
        Technique(c, idle, "somersult", "somersult", L.Somersault, "somersult", L.SomersaultLand, "land");
        Technique(c, idle, "mae_tobi_geri", "maetobigeri", L.FlyingKick, "maetobigeri", L.FlyingLand, "land");
        return Finish(c, L, idle, walk);
    }

    /// <summary>
    /// The opponent's state machine. Triggers: "bow", "idle", "right", "reset", "fall", "ashi", "punch_right",
    /// "yoko", "jumplow", "zuki_chudan", "yoko_jodan", "somersault", "roundhouse", "maetobigeri".
    /// </summary>
    public static AnimatorController Opponent(Library L)
    {
        var (c, idle, walk) = Basics(L, "opponent");
        // The opponent's techniques carry one tag over wind-up, strike and recovery.
        Technique(c, idle, "ashi", "ashibarai", L.OppSweep, "ashibarai", null, null);
        // The opponent borrows the player's recovery clips; only the strike has a form of its own.
        // The tag thus lasts 0.52 + 0.3 = 0.82 seconds, against 0.24 for the player's strike tag.
        Technique(c, idle, "punch_right", "zukijodan", L.OppJodan, "zukijodan", L.JodanHold, "zukijodan");
        Technique(c, idle, "yoko", "yoko_shudan", L.OppSide, "yoko_shudan", L.SideHold, "yoko_shudan");
        Technique(c, idle, "jumplow", "jumplow", L.OppJumpLow, "jumplow", null, null);
        Technique(c, idle, "zuki_chudan", "zukichudan", L.OppChudan, "zukichudan", L.ChudanHold, "zukichudan");
        Technique(c, idle, "yoko_jodan", "yoko_jodan", L.OppHigh, "yoko_jodan", L.HighHold, "yoko_jodan");
        // The two airborne moves differ from the rest: their landing carries "land", so the
        // technique's tag ends at touchdown.
        Technique(c, idle, "somersault", "somersault", L.OppSomersault, "somersault", L.OppSomersaultLand, "land");
        Technique(c, idle, "roundhouse", "roundhouse", L.OppSpin, "roundhouse", L.SpinHold, "roundhouse");
        Technique(c, idle, "maetobigeri", "maetobigeri", L.OppFlyingKick, "maetobigeri", L.OppFlyingLand, "land");
        return Finish(c, L, idle, walk);
    }

    /// <summary>
    /// What both fighters' state machines start with: standing, walking and the bow (any state bows on
    /// "bow", stands on "reset"; walking and standing change only into each other).
    /// </summary>
    static (AnimatorController c, AnimatorState idle, AnimatorState walk) Basics(Library L, string name)
    {
        // Returns idle and walk along with the controller, because the techniques and the fall
        // have to link back to them.
        var c = new AnimatorController { Name = name };
        var idle = c.AddState("idle", "idle", L.Idle, L.Idle.Length, loop: true);
        var walk = c.AddState("walk", "walk", L.Walk, L.Walk.Length, loop: true);
        var bow = c.AddState("bow", "bow", L.BowClip, L.BowClip.Length);
        c.AddTransition(bow, idle, atEnd: true);
        c.AddAnyTransition(bow, "bow");
        c.AddAnyTransition(idle, "reset");
        // Walking and standing change only into each other: a technique plays to its end first.
        c.AddTransition(idle, walk, "right");
        // No other state built here answers "right" or "idle", except lying down after a fall; set
        // during a technique, they start no transition out of it.
        c.AddTransition(walk, idle, "idle");
        return (c, idle, walk);
    }

    /// <summary>What both state machines end with: the fall, and standing as the first state.</summary>
    static AnimatorController Finish(AnimatorController c, Library L, AnimatorState idle, AnimatorState walk)
    {
        AddFall(c, L, idle, walk);
        c.DefaultState = idle;
        return c;
    }

    /// <summary>
    /// Going down and staying down are two states. The drop has no way out on "idle" or "right", so
    /// those work only once its 0.5 seconds are over and the fighter lies still.
    /// </summary>
    static void AddFall(AnimatorController c, Library L, AnimatorState idle, AnimatorState walk)
    {
        var fall = c.AddState("fall", "fall", L.Fall, L.Fall.Length);
        var stay = c.AddState("fall_stay", "fall_stay", L.FallStay, L.FallStay.Length, loop: true);
        c.AddTransition(fall, stay, atEnd: true);
        // Taken from any state, so a hit can cut short a strike, a walk or a bow.
        c.AddAnyTransition(fall, "fall");
        // Down until the next exchange's bow, or until the fighter is asked to stand or walk again.
        c.AddTransition(stay, idle, "idle");
        c.AddTransition(stay, walk, "right");
    }
}
