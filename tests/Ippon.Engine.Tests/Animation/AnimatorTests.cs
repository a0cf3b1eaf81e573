/*
 * Drives an Animator through a small fighter state machine, frame by frame in a headless game, and
 * checks which state and tag it shows and when triggers are used up. Game builds the scene with a
 * new controller from Fighter and hands back the game, the animator and a Hooks component for code
 * inside a frame. The tests set triggers by name, step frames and read the state, so their counts
 * depend on the clip lengths in Fighter and on 300 frames per second.
 */
namespace Ippon.Engine.Tests;

public class AnimatorTests
{
    // Idle --Punch--> Punch (0.1 s) --end--> Recover (0.05 s) --end--> Idle; any state --Hit--> Hurt.
    static AnimatorController Fighter()
    {
        // A transition without a trigger waits for its state's clip to end; one with a trigger can
        // leave at once. Punch and Recover share the tag "attack", so the tag outlasts the punch
        // itself.
        var c = new AnimatorController();
        var idle = c.AddState("Idle", "idle", new ProbeClip { Length = 1 }, loop: true);
        var punch = c.AddState("Punch", "attack", new ProbeClip { Length = 0.1f });
        var recover = c.AddState("Recover", "attack", new ProbeClip { Length = 0.05f });
        var hurt = c.AddState("Hurt", "hurt", new ProbeClip { Length = 0.2f });
        c.AddTransition(idle, punch, "Punch");
        c.AddTransition(punch, recover);
        c.AddTransition(recover, idle);
        c.AddTransition(hurt, idle);
        c.AddAnyTransition(hurt, "Hit");
        return c;
    }

    static (HeadlessGame, Animator, Hooks) Game()
    {
        // The set-up lambda fills these captured locals, so Kit.Start has to run it before the
        // tuple is returned.
        Animator a = null; Hooks k = null;
        var h = Kit.Start(s =>
        {
            var o = s.CreateObject("Fighter");
            k = o.AddComponent<Hooks>();
            a = o.AddComponent<Animator>();
            a.Controller = Fighter();
        });
        return (h, a, k);
    }

    [Fact]
    public void A_trigger_set_in_Tick_is_taken_that_frame_and_consumed()
    {
        var (h, a, k) = Game();
        var seen = new List<string>();
        k.OnTickDo = x => { if (x.Game.Time.FrameCount == 5) a.SetTrigger("Punch"); };
        k.OnLateDo = x => seen.Add(a.CurrentStateName);
        h.RunFrames(5);
        // The fifth entry is already Punch because animators run after Tick and before the late
        // tick that records the name.
        Assert.Equal(new[] { "Idle", "Idle", "Idle", "Idle", "Punch" }, seen);
        Assert.True(a.IsTag("attack"));
        Assert.False(a.IsTriggerSet("Punch"));
    }

    [Fact]
    public void States_end_into_the_next_and_tags_follow_the_state()
    {
        var (h, a, _) = Game();
        a.SetTrigger("Punch");
        h.Step();
        var tags = new List<string>();
        // Sixty frames are 0.2 s, enough for the 0.15 s of punch and recovery; a name is added
        // only when it differs from the last one.
        for (int i = 0; i < 60; i++) { h.Step(); if (tags.Count == 0 || tags[^1] != a.CurrentStateName) tags.Add(a.CurrentStateName); }
        Assert.Equal(new[] { "Punch", "Recover", "Idle" }, tags);
        // 0.1 s of punch and 0.05 s of recovery at 300 frames per second.
        var (h2, a2, _) = Game();
        a2.SetTrigger("Punch");
        // The first frame takes the trigger and 0.1 s is 30 more frames, so frame 31 still shows
        // Punch and frame 32 shows Recover.
        h2.RunFrames(31);
        Assert.Equal("Punch", a2.CurrentStateName);
        h2.Step();
        Assert.Equal("Recover", a2.CurrentStateName);
        Assert.Equal("attack", a2.CurrentTag);
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_takes_it_or_it_is_reset()
    {
        var (h, a, _) = Game();
        a.SetTrigger("Hit");
        a.ResetTrigger("Hit");
        h.RunFrames(3);
        Assert.Equal("Idle", a.CurrentStateName);

        a.SetTrigger("Punch");
        h.Step();
        a.SetTrigger("Punch"); // nothing takes it while punching
        h.RunFrames(3);
        Assert.Equal("Punch", a.CurrentStateName);
        Assert.True(a.IsTriggerSet("Punch"));
        // Back in Idle the waiting trigger starts the next punch at once.
        Assert.True(h.RunUntil(() => a.CurrentStateName != "Punch", 100));
        // Two waits are needed: the state is still Punch at the start, so waiting for Punch alone
        // would succeed without a new punch.
        Assert.True(h.RunUntil(() => a.CurrentStateName == "Punch", 100));
        Assert.False(a.IsTriggerSet("Punch"));

        // Hit is an any-state transition, so it cuts into the running punch without waiting for
        // its end.
        a.SetTrigger("Hit");
        h.Step();
        Assert.Equal("hurt", a.CurrentTag);
        Assert.False(a.IsTriggerSet("Hit"));
    }
}
