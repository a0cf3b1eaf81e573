using System.Numerics;

namespace Ippon.Engine.Tests;

public class SceneTests
{
    static HeadlessGame Game()
    {
        var h = new HeadlessGame();
        h.Game.ThrowOnComponentFailure = true;
        foreach (var name in new[] { "Start", "Main_Menu", "Dojo" })
            h.Game.Scenes.Register(name, s => s.CreateObject(name + " root"));
        h.Game.Scenes.LoadNow("Start");
        return h;
    }

    [Theory]
    [InlineData("Dojo", -1)]
    [InlineData(null, 1)]
    public void A_load_by_name_or_build_index_replaces_the_scene_at_the_end_of_the_frame(string name, int index)
    {
        var h = Game();
        var before = h.Scene;
        var op = name != null ? h.Game.Scenes.Load(name) : h.Game.Scenes.Load(index);
        Assert.Same(before, h.Scene);
        h.Step();
        Assert.Equal(name ?? "Main_Menu", h.Scene.Name);
        Assert.Equal(h.Game.Scenes.IndexOf(h.Scene.Name), h.Scene.BuildIndex);
        Assert.NotNull(h.Object(h.Scene.Name + " root"));
        Assert.True(op.IsDone);
        Assert.Contains("Scene loaded: " + h.Scene.Name, h.Log.Lines);
    }

    [Fact]
    public void A_background_load_turns_done_when_the_new_scene_is_in_place()
    {
        var h = Game();
        var op = h.Game.Scenes.LoadAsync("Dojo");
        h.Step();
        Assert.False(op.IsDone);
        Assert.Equal("Start", h.Scene.Name);
        Assert.True(h.RunUntil(() => op.IsDone, 10));
        Assert.Equal("Dojo", h.Scene.Name);
    }

    [Theory]
    [InlineData("Level_Nowhere", -1)]
    [InlineData(null, 7)]
    [InlineData(null, -2)]
    public void Loading_an_unknown_scene_logs_one_clear_line_and_changes_nothing(string name, int index)
    {
        var h = Game();
        var before = h.Scene;
        h.Log.Clear();
        var op = name != null ? h.Game.Scenes.Load(name) : h.Game.Scenes.Load(index);
        h.RunFrames(3);
        Assert.Same(before, h.Scene);
        Assert.True(op.Failed);
        var line = Assert.Single(h.Log.Entries);
        Assert.Equal(LogKind.Warning, line.Kind);
        Assert.Contains(name ?? index.ToString(), line.Text);
        Assert.Contains("not registered", line.Text);
    }

    [Fact]
    public void A_scene_that_cannot_be_built_leaves_the_game_in_the_scene_it_was_in()
    {
        var h = Game();
        h.Game.ThrowOnComponentFailure = false;
        h.Game.Scenes.Register("Broken", s => { s.CreateObject("half"); throw new InvalidOperationException("no floor"); });
        var before = h.Scene;
        h.Log.Clear();
        h.Game.Scenes.Load("Broken");
        h.RunFrames(3);
        Assert.Same(before, h.Scene);
        Assert.Null(h.Scene.FindObject("half", true));
        var line = Assert.Single(h.Log.Warnings);
        Assert.Contains("Broken", line);
        Assert.Contains("no floor", line);
    }

    sealed class Holder : Component
    {
        public SceneObject Inner, Outside;
        public Hooks InnerHooks;
        public List<SceneObject> Many = new();
        public SceneObject[] Array = new SceneObject[2];
    }

    [Fact]
    public void A_copy_of_a_template_points_at_its_own_parts_and_keeps_outside_references()
    {
        var controller = new AnimatorController();
        var spin = controller.AddState("Spin", "spin", new ProbeClip { Length = 0.1f });
        controller.AddTransition(spin, controller.AddState("Done", "done", new ProbeClip { Length = 1 }, loop: true));
        SceneObject template = null;
        var h = Kit.Start(s =>
        {
            var outside = s.CreateObject("Dojo");
            template = new SceneObject("Shuriken");
            var blade = template.AddChild("Blade");
            var holder = template.AddComponent<Holder>();
            holder.Inner = blade; holder.Outside = outside; holder.InnerHooks = blade.AddComponent<Hooks>();
            holder.Many.Add(blade); holder.Many.Add(outside);
            holder.Array[0] = blade; holder.Array[1] = outside;
            template.AddComponent<Animator>().Controller = controller;
            template.AddComponent<Button>().AddListener(() => { });
        });

        var copy = h.Scene.Instantiate(template, new Vector3(2, 3, 0), new Rotation(180, 0));
        var c = copy.GetComponent<Holder>();
        var blade = copy.FindChild("Blade");
        Assert.NotSame(template.FindChild("Blade"), blade);
        Assert.Same(blade, c.Inner);
        Assert.Same(blade.GetComponent<Hooks>(), c.InnerHooks);
        Assert.Equal(new[] { blade, h.Object("Dojo") }, c.Many);
        Assert.Equal(new[] { blade, h.Object("Dojo") }, c.Array);
        Assert.Same(template.FindChild("Blade"), template.GetComponent<Holder>().Array[0]);
        Assert.Equal(new Vector3(2, 3, 0), copy.Position);
        Assert.True(copy.WorldMirrored);

        // The copy lives in the scene: its animator plays, its listeners are its own.
        copy.GetComponent<Button>().AddListener(() => { });
        Assert.Single(template.GetComponent<Button>().OnClick);
        h.RunSeconds(0.2f);
        Assert.Equal("done", copy.GetComponent<Animator>().CurrentTag);
    }

    [Fact]
    public void Removal_happens_at_the_end_of_the_frame_and_tells_the_component_once()
    {
        int removed = 0;
        var h = Kit.Start(s => s.Hook("Ball").OnRemovedDo = _ => removed++);
        var ball = h.Object("Ball");
        h.Scene.Destroy(ball);
        h.Scene.Destroy(ball);
        Assert.NotNull(h.Scene.FindObject("Ball"));
        h.Step();
        Assert.Null(h.Scene.FindObject("Ball", includeInactive: true));
        Assert.Equal(1, removed);
        Assert.True(ball.IsDestroyed);
    }
}
