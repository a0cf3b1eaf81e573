/*
 * Checks when sequences start, resume and end, by letting them write numbered steps into a list
 * and comparing that list after a known number of frames. Game builds a scene of Hooks owners and
 * returns before a frame has run; Steps is the shared coroutine. A test starts sequences directly
 * or from a Tick hook, advances the game, then reads the log. The expected frames rest on 300
 * frames to the second, with FrameCount 1 in the first.
 */
using System.Collections;

namespace Ippon.Engine.Tests;

public class SequenceTests
{
    /// <summary>
    /// Logs "name 0" when started and "name k" after the k-th wait, so n waits leave n + 1 entries
    /// and the last one shows how far the sequence got.
    /// </summary>
    static IEnumerator Steps(List<string> log, string name, params object[] waits)
    {
        log.Add(name + " 0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"{name} {i + 1}");
        }
    }

    static (HeadlessGame H, Hooks[] Owners) Game(int owners = 3)
    {
        var h = Kit.Start(s => { for (int i = 0; i < owners; i++) s.Hook("Owner" + i); });
        return (h, h.Scene.Roots.Select(r => r.GetComponent<Hooks>()).ToArray());
    }

    [Fact]
    public void Starting_a_sequence_runs_its_first_step_inside_the_call()
    {
        var (h, o) = Game(1);
        var log = new List<string>();
        bool paused = false;
        o[0].OnTickDo = x =>
        {
            if (h.Game.Time.FrameCount != 3) return;
            x.StartSequence(Pause());
            // Read right after StartSequence returns: the flag is true only if Pause ran up to its
            // first yield inside the call.
            log.Add(paused ? "paused in the call" : "not yet");
        };
        IEnumerator Pause() { paused = true; yield return new WaitSeconds(1); paused = false; }

        h.RunFrames(3);
        Assert.Equal(new[] { "paused in the call" }, log);
        h.RunSeconds(1.1f);
        Assert.False(paused);
    }

    [Fact]
    public void Equal_waits_started_in_one_call_resume_in_start_order_whoever_owns_them()
    {
        var (h, o) = Game(4);
        var log = new List<string>();
        // Owners started against scene order, and waits that are reused objects.
        var wait = new WaitSeconds(0.5f);
        o[0].OnTickDo = x =>
        {
            if (h.Game.Time.FrameCount != 1) return;
            // Owner 3 starts both the first and the last sequence, so grouping by owner would give
            // "debca". All five share one wait object, which therefore can't hold the progress of
            // a single sequence.
            foreach (var (owner, name) in new[] { (o[3], "d"), (o[1], "b"), (o[2], "c"), (o[0], "a"), (o[3], "e") })
                owner.StartSequence(Steps(log, name, wait, wait, Wait.NextFrame, new WaitUntil(() => true)));
        };
        h.RunSeconds(2);

        var expected = new List<string>();
        for (int step = 0; step <= 4; step++) foreach (var n in "dbcae") expected.Add($"{n} {step}");
        Assert.Equal(expected, log);
    }

    [Theory]
    // (wait of the first-started sequence, wait of the second, time scale): both are due in one frame.
    [InlineData(0.030, 0.010, 10f)]
    [InlineData(0.0025, 0.001, 1f)]
    public void Sequences_due_in_one_frame_resume_by_due_time_before_start_order(double first, double second, float scale)
    {
        var (h, o) = Game(1);
        var log = new List<string>();
        // A frame is 1/300 s, about 0.0033 s, or 0.033 s at scale 10. So waits of 0.030 and 0.010
        // both end within the first frame, as do 0.0025 and 0.001 at scale 1.
        h.Game.Time.TimeScale = scale;
        o[0].StartSequence(Steps(log, "first", new WaitSeconds((float)first)));
        o[0].StartSequence(Steps(log, "second", new WaitSeconds((float)second)));
        h.Step();
        Assert.Equal(new[] { "first 0", "second 0", "second 1", "first 1" }, log);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_0_and_real_waits_do_not()
    {
        var (h, o) = Game(1);
        var log = new List<string>();
        o[0].StartSequence(Steps(log, "scaled", new WaitSeconds(0.1f)));
        o[0].StartSequence(Steps(log, "real", new WaitRealSeconds(0.1f)));
        h.Game.Time.TimeScale = 0;
        h.RunFrames(29);                      // a tenth of a second is 30 frames, to the frame
        Assert.DoesNotContain("real 1", log);
        h.Step();
        Assert.Contains("real 1", log);
        h.RunSeconds(5);
        Assert.Equal(new[] { "scaled 0", "real 0", "real 1" }, log);

        h.Game.Time.TimeScale = 1;
        // No scaled time passed at scale 0, so the whole 0.1 s is still to wait: 29 frames are too
        // few and the 30th is enough.
        h.RunFrames(29);
        Assert.DoesNotContain("scaled 1", log);
        h.Step();
        Assert.Contains("scaled 1", log);
    }

    [Fact]
    public void Stop_all_ends_only_that_components_sequences_and_deactivating_an_object_ends_its_sequences()
    {
        var (h, o) = Game(3);
        var log = new List<string>();
        var started = new List<Sequence>();
        foreach (var (owner, n) in new[] { (o[0], "a"), (o[0], "a2"), (o[1], "b"), (o[2], "c") })
            started.Add(owner.StartSequence(Steps(log, n, Wait.NextFrame, new WaitSeconds(0.1f))));
        // Ends the NextFrame wait of all four, so the stop and the deactivation below catch them
        // in the middle of the 0.1 s wait.
        h.Step();
        o[0].StopAllSequences();
        o[2].Object.SetActive(false);
        Assert.Equal(new[] { true, true, false, true }, started.Select(q => q.IsDone));
        h.RunSeconds(0.5f);
        // Activating the object again doesn't bring its sequence back: the log has no "c 2".
        o[2].Object.SetActive(true);
        h.RunSeconds(0.5f);

        Assert.Equal(new[] { "a 0", "a2 0", "b 0", "c 0", "a 1", "a2 1", "b 1", "c 1", "b 2" }, log);
        Assert.Equal(0, h.Scene.Scheduler.RunningCount);

        // The only sequence left running ends with its object too.
        var last = o[1].StartSequence(Steps(log, "d", new WaitSeconds(10)));
        o[1].Object.SetActive(false);
        Assert.True(last.IsDone);
        Assert.Equal(0, h.Scene.Scheduler.RunningCount);
    }

    [Fact]
    public void A_wait_until_resumes_in_the_frame_its_condition_turns_true_after_Tick()
    {
        var (h, o) = Game(1);
        var log = new List<string>();
        bool open = false;
        o[0].StartSequence(Steps(log, "gate", new WaitUntil(() => open)));
        o[0].OnTickDo = _ => { if (h.Game.Time.FrameCount == 10) open = true; };
        // Adds "seen" only if "gate 1" is already logged when LateTick runs, which pins the resume
        // between Tick and LateTick of frame 10.
        o[0].OnLateDo = _ => { if (log.Count == 2 && !log.Contains("seen")) log.Add("seen"); };
        h.RunFrames(9);
        Assert.Equal(new[] { "gate 0" }, log);
        h.Step();
        Assert.Equal(new[] { "gate 0", "gate 1", "seen" }, log);
    }

    [Fact]
    public void A_nested_sequence_runs_at_once_and_its_parent_resumes_after_it_ends()
    {
        var (h, o) = Game(1);
        var log = new List<string>();
        IEnumerator Outer()
        {
            log.Add("outer 0");
            // A yielded enumerator runs up to its own first wait at once, so "inner 0" is logged
            // before the outer StartSequence returns.
            yield return Steps(log, "inner", new WaitSeconds(0.2f), Wait.NextFrame);
            log.Add("outer 1");
            // This child is a sequence of its own; yielding its handle holds the parent until it
            // is done.
            yield return o[0].StartSequence(Steps(log, "started", new WaitSeconds(0.1f)));
            log.Add("outer 2");
        }
        o[0].StartSequence(Outer());
        Assert.Equal(new[] { "outer 0", "inner 0" }, log);
        // At 0.15 s the inner 0.2 s wait still runs; at 0.25 s it is over and the started child is
        // waiting; at 0.45 s everything has ended.
        h.RunSeconds(0.15f);
        Assert.Equal(2, log.Count);
        h.RunSeconds(0.1f);
        Assert.Equal(new[] { "outer 0", "inner 0", "inner 1", "inner 2", "outer 1", "started 0" }, log);
        h.RunSeconds(0.2f);
        Assert.Equal("outer 2", log[^1]);
        Assert.Equal(0, h.Scene.Scheduler.RunningCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_wait_of_no_time_or_of_a_broken_number_resumes_in_the_next_frame(float seconds)
    {
        var (h, o) = Game(1);
        var log = new List<string>();
        // NaN compares false with any number, so a plain test against a due time could hold the
        // sequence for ever. Each of these waits must cost exactly one frame.
        o[0].StartSequence(Steps(log, "s", new WaitSeconds(seconds), new WaitRealSeconds(seconds)));
        h.Step();
        Assert.Equal(new[] { "s 0", "s 1" }, log);
        h.Step();
        Assert.Equal("s 2", log[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fault_in_a_sequence_ends_it_with_one_warning_or_fails_a_test_that_asks(bool throwOnFailure)
    {
        var (h, o) = Game(1);
        h.Game.ThrowOnComponentFailure = throwOnFailure;
        IEnumerator Broken() { yield return new WaitSeconds(0.1f); throw new InvalidOperationException("no opponent"); }
        var broken = o[0].StartSequence(Broken());
        // The 0.1 s wait ends in frame 30, so 29 frames stop just short of the throw.
        h.RunFrames(29);
        if (throwOnFailure)
        {
            var e = Assert.Throws<ComponentFailureException>(() => h.RunFrames(2));
            Assert.Equal("no opponent", e.InnerException.Message);
            return;
        }
        // Running on past the fault shows that the warning isn't repeated, as Assert.Single fails
        // on a second one.
        h.RunFrames(30);
        Assert.Contains("no opponent", Assert.Single(h.Log.Warnings));
        Assert.Equal(0, h.Scene.Scheduler.RunningCount);
        Assert.True(broken.IsDone);
    }

    public static TheoryData<string> ShortWaits => new() { "next frame", "no time", "a condition that holds" };

    [Theory]
    [MemberData(nameof(ShortWaits))]
    public void A_sequence_started_during_a_frame_resumes_in_the_next_frame_not_the_same_one(string wait)
    {
        var (h, o) = Game(1);
        var log = new List<string>();
        object w = wait switch { "next frame" => Wait.NextFrame, "no time" => new WaitSeconds(0), _ => new WaitUntil(() => true) };
        // Waits are checked after Tick, so a sequence started in Tick could be reached in the same
        // frame. The log after frame 2 must still hold only "s 0".
        o[0].OnTickDo = x => { if (h.Game.Time.FrameCount == 2) x.StartSequence(Steps(log, "s", w, w)); };
        h.RunFrames(2);
        Assert.Equal(new[] { "s 0" }, log);
        h.Step();
        Assert.Equal(new[] { "s 0", "s 1" }, log);
        h.Step();
        Assert.Equal("s 2", log[^1]);
    }

    [Fact]
    public void A_sequence_of_an_inactive_object_does_not_start_and_says_so()
    {
        var (h, o) = Game(1);
        bool ran = false;
        IEnumerator Entrance() { ran = true; yield return null; }
        o[0].Object.SetActive(false);
        // The call still returns a handle, already done, and the body isn't entered even for its
        // first step.
        var s = o[0].StartSequence(Entrance());
        Assert.True(s.IsDone);
        Assert.False(ran);
        Assert.Contains("inactive", Assert.Single(h.Log.Warnings));
        h.RunFrames(3);
        Assert.False(ran);
        Assert.Equal(0, h.Scene.Scheduler.RunningCount);
    }
}
