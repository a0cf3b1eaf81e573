namespace Ippon.Engine.Tests;

/// <summary>The frame's phases keep their lists between changes: what a change made during a frame does.</summary>
public class KeptListTests
{
    [Fact]
    public void A_component_turned_on_by_an_earlier_Tick_ticks_in_the_same_frame_and_one_turned_off_does_not()
    {
        var calls = new List<string>();
        Hooks on = null, off = null;
        var h = Kit.Start(s =>
        {
            var first = s.Hook("First");
            on = s.Hook("On"); off = s.Hook("Off");
            first.OnTickDo = _ => { if (calls.Count == 0) { on.Enabled = true; off.Object.SetActive(false); } calls.Add("first"); };
            on.OnTickDo = _ => calls.Add("on");
            off.OnTickDo = _ => calls.Add("off");
            off.OnLateDo = _ => calls.Add("late off");
        });
        h.Step();                                  // all three begin and tick once
        calls.Clear();
        on.Enabled = false;
        h.Step();                                  // First turns On back on and Off off, in its Tick
        Assert.Equal(new[] { "first", "on" }, calls);
    }

    [Fact]
    public void A_component_enabled_under_an_open_modal_screen_begins_when_the_screen_closes()
    {
        Hooks late = null; SceneObject modal = null;
        int begun = 0;
        var h = Kit.Start(s =>
        {
            modal = s.CreateObject("Modal");
            s.Hook("Inside", modal);
            late = s.Hook("Late");
            late.Enabled = false;
            late.OnBeginDo = _ => begun++;
        });
        h.Step();
        h.Scene.PushModal(modal);
        late.Enabled = true;
        h.RunFrames(5);
        Assert.Equal(0, begun);                    // held by the modal screen, frame after frame
        h.Scene.PopModal(modal);
        h.Step();
        Assert.Equal(1, begun);
    }

    [Fact]
    public void An_object_copied_and_moved_during_a_frame_begins_and_ticks_in_its_new_place()
    {
        var order = new List<string>();
        SceneObject template = null;
        var h = Kit.Start(s =>
        {
            template = new SceneObject("Copy");
            var t = template.AddComponent<Hooks>();
            t.OnTickDo = x => order.Add(x.Object.Parent?.Name ?? "root");
            var holder = s.CreateObject("Holder");
            var maker = s.Hook("Maker");
            maker.OnTickDo = x => { if (x.Scene.FindObject("Copy") == null) x.Instantiate(template, default, Rotation.Identity).SetParent(holder); };
        });
        h.RunFrames(3);
        Assert.Equal(new[] { "Holder", "Holder" }, order);   // made in frame 1, begun and ticking from frame 2
    }
}
