using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// A clip of skeleton keyframes with eased interpolation. Applying it poses the fighter's skeleton
/// and, through the rig, carries the head, torso, leg, hand, fist and foot volumes to the pose, so a
/// punch's fist volume really travels into the other fighter's head volume. Entering the clip blends
/// from whatever pose the fighter had (a short blend for strikes, a longer one to stand up from the
/// floor). Keys may switch the fist and foot volumes live, and may play a sound once.
/// </summary>
public sealed class PoseClip : AnimationClip
{
    public readonly List<PoseKey> Keys = new();
    public bool Loop;
    /// <summary>Seconds of blending from the previous pose.</summary>
    public float BlendIn = 0.08f;
    /// <summary>Sounds played once when the clip passes their time.</summary>
    public readonly List<(float Time, string Clip, float Volume)> Sounds = new();
    /// <summary>When set, the clip walks: legs cycle with the body's speed, arms block when walking backwards.</summary>
    public bool Walk;
    /// <summary>A flip clip turns the other way when the fighter flies backwards.</summary>
    public bool FlipWhenRetreating;

    public PoseClip Key(float time, FighterPose pose) { Keys.Add(new PoseKey(time, pose)); return this; }
    public PoseClip Sound(float time, string clip, float volume = 0.6f) { Sounds.Add((time, clip, volume)); return this; }

    public FighterPose Sample(float time)
    {
        if (Keys.Count == 0) return FighterPose.Guard;
        if (time <= Keys[0].Time) return Keys[0].Pose;
        for (int i = 0; i < Keys.Count - 1; i++)
        {
            var a = Keys[i]; var b = Keys[i + 1];
            if (time < b.Time)
            {
                float u = (time - a.Time) / Math.Max(1e-5f, b.Time - a.Time);
                return FighterPose.Lerp(a.Pose, b.Pose, MathUtil.SmoothStep(u));
            }
        }
        return Keys[^1].Pose;
    }

    public override void Apply(SceneObject root, float time)
    {
        var rig = root.GetComponent<FighterRig>();
        if (rig == null) return;
        bool entered = rig.LastClip != this || (!Loop && time + 1e-4f < rig.LastClipTime);
        float previous = entered ? -1f : rig.LastClipTime;
        if (entered)
        {
            rig.BlendFrom = rig.Pose;
            rig.BlendFromLying = rig.Pose.Air > 0.5f && MathF.Abs(rig.Pose.Roll) > 45f;
        }
        var target = Walk ? WalkPose(rig, time) : Sample(time);
        if (FlipWhenRetreating && rig.MovingBackward) target.Roll = -target.Roll;
        float blend = rig.BlendFromLying ? Math.Max(BlendIn, 0.45f) : BlendIn;
        // A looping clip's wrap is not a new entry: only a real entry blends.
        if (entered) rig.BlendClock = 0; else rig.BlendClock += Math.Max(0, Loop && time < rig.LastClipTime ? time : time - rig.LastClipTime);
        float since = rig.BlendClock;
        var pose = blend > 0 && since < blend ? FighterPose.Lerp(rig.BlendFrom, target, MathUtil.SmoothStep(since / blend)) : target;
        if (blend > 0 && since < blend)
        {
            // keep the target's flags: the volumes go live exactly on the keyframe
            pose.FistLive = target.FistLive; pose.FootLive = target.FootLive;
            pose.RearHandStrikes = target.RearHandStrikes; pose.RearFootStrikes = target.RearFootStrikes; pose.OpenHands = target.OpenHands;
        }
        rig.SetPose(pose);
        rig.LastClip = this;
        rig.LastClipTime = time;
        if (Sounds.Count > 0)
            for (int i = 0; i < Sounds.Count; i++)
                if (Sounds[i].Time > previous && Sounds[i].Time <= time) rig.PlaySound(Sounds[i].Clip, Sounds[i].Volume);
    }

    FighterPose WalkPose(FighterRig rig, float time)
    {
        // One stride: the legs swap over the cycle, the body bobs; walking backwards raises the block.
        float cycle = Length <= 0 ? 0.8f : Length;
        float ph = time / cycle * MathF.PI * 2f;
        bool moving = rig.Moving;
        bool back = rig.MovingBackward;
        float amp = moving ? 1f : 0.25f;
        if (back) ph = -ph;
        float sw = MathF.Sin(ph) * amp;
        float lift = MathF.Max(0, MathF.Cos(ph)) * amp;
        float lift2 = MathF.Max(0, -MathF.Cos(ph)) * amp;
        var p = FighterPose.Guard;
        p.FrontThigh = 22 + sw * 9 + lift * 6;
        p.FrontShin = -24 - lift * 20;
        p.RearThigh = -18 + sw * 8 + lift2 * 8;
        p.RearShin = -10 - lift2 * 22;
        p.Torso = 6 + MathF.Sin(ph * 2) * 1.5f;
        p.FrontUpper = 38 + sw * 4; p.RearUpper = 18 - sw * 4;
        if (back)
        {
            // the block: front forearm across the body, rear fist by the chin
            p.Torso = -2; p.Head = 2;
            p.FrontUpper = 62; p.FrontFore = 100;
            p.RearUpper = 30; p.RearFore = 128;
        }
        return p;
    }
}
