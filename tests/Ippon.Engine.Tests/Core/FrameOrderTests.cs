/*
 * Pins down the order of work inside one frame and the promises made to components: Begin comes
 * once and before the first Tick, and a failing component doesn't stop the others. The tests build
 * scenes of Hooks components whose delegates write to a shared list or dictionary, step the
 * headless game, and compare what was recorded. Since the order of entries is the result, moving a
 * log call or a set-up step can change what a test proves.
 */
using System.Collections;
using System.Numerics;

namespace Ippon.Engine.Tests;

public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_input_physics_begin_tick_sequences_animators_latetick_removals_then_the_load()
    {
        var log = new List<string>();
        var h = new HeadlessGame();
        // Lets an exception in a component surface here; otherwise it would be counted and show up
        // merely as a missing log entry.
        h.Game.ThrowOnComponentFailure = true;
        Button button = null;
        h.Game.Scenes.Register("Test", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<UiCanvas>();
            var b = s.CreateObject("Button", canvas);
            b.AddComponent<UiRect>().Size = new Vector2(300, 120);
            button = b.AddComponent<Button>();
            button.PressedDown += () => log.Add("input");

            // A and B are close enough to touch, so A's sensor reports a contact in the first
            // frame.
            Kit.Body(s, "A", 0).AddComponent<Hooks>().OnSensorDo = (_, _) => log.Add("contact");
            Kit.Body(s, "B", 0.2f);

            var clip = new ProbeClip { Length = 1 };
            clip.Applied = (_, _) => log.Add("animator");
            var controller = new AnimatorController();
            controller.AddState("Idle", "idle", clip, loop: true);
            s.CreateObject("Animated").AddComponent<Animator>().Controller = controller;

            var victim = s.Hook("Victim");
            victim.OnRemovedDo = _ => log.Add("removed");

            var driver = s.Hook("Driver");
            driver.OnBeginDo = _ => log.Add("begin");
            driver.OnTickDo = _ => log.Add("tick");
            // Both requests are made inside the late tick, yet "removed" and "load" must come
            // after it: destroying and loading wait until the late ticks are over.
            driver.OnLateDo = d => { log.Add("latetick"); d.Destroy(victim.Object); d.Game.Scenes.Load("Next"); };
            driver.StartSequence(Seq(log));
        });
        h.Game.Scenes.Register("Next", _ => log.Add("load"));
        // LoadNow switches the scene at once, before any frame, unlike the Load asked for in the
        // late tick.
        h.Game.Scenes.LoadNow("Test");

        h.Press(button);
        h.Step();

        Assert.Equal(new[] { "input", "contact", "begin", "tick", "sequence", "animator", "latetick", "removed", "load" }, log);
        Assert.Equal("Next", h.Scene.Name);

        static IEnumerator Seq(List<string> log)
        {
            // Yielding first keeps the entry out of StartSequence itself, so it is logged when the
            // frame resumes its sequences. The long wait afterwards keeps the sequence alive but
            // silent.
            yield return null;
            log.Add("sequence");
            yield return new WaitSeconds(100);
        }
    }

    [Fact]
    public void Begin_runs_once_in_scene_order_and_objects_activated_in_a_Begin_begin_after_it_before_their_first_Tick()
    {
        var log = new List<string>();
        var h = Kit.Start(s =>
        {
            // Made first, so it stands ahead of A in scene order, but is switched off until B's
            // Begin turns it on.
            var late = s.Hook("Late");
            late.Object.SetActive(false);
            foreach (var name in new[] { "A", "B", "C" }) s.Hook(name);
            foreach (var hk in s.Roots.Select(r => r.GetComponent<Hooks>()))
            {
                hk.OnBeginDo = x => log.Add("begin " + x.Name);
                hk.OnTickDo = x => log.Add("tick " + x.Name);
            }
            // Must follow the loop above, which would otherwise overwrite this Begin.
            s.FindObject("B").GetComponent<Hooks>().OnBeginDo = x =>
            {
                log.Add("begin B");
                x.FindObject("Late", includeInactive: true).SetActive(true);
            };
        });

        h.Step();
        var begins = log.TakeWhile(l => l.StartsWith("begin")).ToList();
        // Late's place among the begins is left open except that it must follow B; the others keep
        // scene order.
        Assert.Equal(new[] { "begin A", "begin B", "begin C" }, begins.Where(b => b != "begin Late"));
        Assert.True(begins.IndexOf("begin Late") > begins.IndexOf("begin B"));
        // What remains after the leading begins must be ticks alone, with Late first because ticks
        // follow scene order and not the order of activation.
        Assert.Equal(new[] { "tick Late", "tick A", "tick B", "tick C" }, log.Skip(begins.Count));

        // Off and on again: no second Begin.
        h.Object("A").SetActive(false);
        h.Step();
        h.Object("A").SetActive(true);
        h.RunFrames(2);
        Assert.Equal(1, log.Count(l => l == "begin A"));
        Assert.Equal(4, log.Count(l => l.StartsWith("begin")));
    }

    [Fact]
    public void Components_made_during_Begin_or_Tick_begin_before_their_first_Tick_however_many_there_are()
    {
        var begun = new List<Hooks>();
        var ticks = new Dictionary<Hooks, long>();
        // Checks the rule from both sides, no tick before Begin and no Begin after a tick, and
        // counts ticks per component for the totals below.
        Hooks Counting(Hooks k)
        {
            k.OnBeginDo = x => { Assert.False(ticks.ContainsKey(x)); begun.Add(x); };
            k.OnTickDo = x => { Assert.Contains(x, begun); ticks[x] = ticks.GetValueOrDefault(x) + 1; };
            return k;
        }
        var h = Kit.Start(s =>
        {
            // Many set-ups that each build a child object: all of them begin in the first frame.
            for (int i = 0; i < 150; i++)
            {
                var spawner = Counting(s.Hook("Spawner" + i));
                // Keeps the counting Begin in a variable of this loop pass, so the replacement can
                // call it before building its child.
                var inner = spawner.OnBeginDo;
                spawner.OnBeginDo = x => { inner(x); Counting(x.Scene.Hook("Child", x.Object)); };
            }
        });

        h.Step();
        // 150 spawners and their 150 children all begin within one step, and each also ticks once
        // in that same frame.
        Assert.Equal(300, begun.Count);
        Assert.All(ticks.Values, n => Assert.Equal(1, n));
        Assert.Equal(300, ticks.Count);

        // Made in a Tick: begins in the next frame, before its first Tick.
        Hooks made = null;
        // The assignment with ??= builds a single object although this Tick runs again in the next
        // frame.
        h.Object("Spawner0").GetComponent<Hooks>().OnTickDo = x => made ??= Counting(x.Scene.Hook("Made"));
        h.Step();
        Assert.DoesNotContain(made, begun);
        h.Step();
        Assert.Contains(made, begun);
        Assert.Equal(1, ticks[made]);
    }

    [Fact]
    public void A_component_that_fails_every_frame_is_counted_each_time_logged_a_few_times_and_the_game_goes_on()
    {
        int ticks = 0;
        var h = Kit.Start(s =>
        {
            s.Hook("Broken").OnTickDo = _ => throw new InvalidOperationException("no mat");
            s.Hook("Fine").OnTickDo = _ => ticks++;
        });
        // Failures must be caught and counted here; thrown on, the first would end the run.
        h.Game.ThrowOnComponentFailure = false;
        h.RunFrames(200);
        Assert.Equal(200, ticks);
        // The count covers all 200 failures while the warnings stay between 10 and 60, so the log
        // can't be used to count them.
        Assert.Equal(200, h.Game.FailureCount);
        Assert.InRange(h.Log.Warnings.Count(), 10, 60);            // the log is not flooded
        Assert.All(h.Log.Warnings, w => Assert.Contains("failed in Tick: InvalidOperationException: no mat", w));
    }
}
