/*
 * Checks the life of scenes and their objects: loading, copying, lookup, order, and the calls
 * components hear as they come and go. The loading tests and the sound test start from Game, which
 * registers three scenes; the others build their own through Kit.Start and observe components
 * through Hooks callbacks. Loads and removals are mostly asked for first and take effect at the
 * end of a frame, so the tests look both before and after Step. Sequences started by hand run
 * their first part at once, which the step counts include.
 */
using System.Numerics;

namespace Ippon.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Registers the scenes in the order that gives them their build indices: Start is 0, Main_Menu
    /// 1 and Dojo 2. Each holds one object named after it, by which a test can tell that the scene
    /// was really built. Start is loaded at once, so the tests begin in it.
    /// </summary>
    static HeadlessGame Game()
    {
        var h = new HeadlessGame();
        h.Game.ThrowOnComponentFailure = true;
        foreach (var name in new[] { "Start", "Main_Menu", "Dojo" })
            h.Game.Scenes.Register(name, s => s.CreateObject(name + " root"));
        h.Game.Scenes.LoadNow("Start");
        return h;
    }

    /// <summary>
    /// The index counts only when the name is null, so the -1 beside "Dojo" is never used. Index 0
    /// is the scene already running: loading it must still give a new Scene object, which the
    /// NotSame check below shows.
    /// </summary>
    [Theory]
    [InlineData("Dojo", -1)]
    [InlineData(null, 1)]
    [InlineData(null, 0)]
    public void A_load_by_name_or_build_index_replaces_the_scene_at_the_end_of_the_frame(string name, int index)
    {
        var h = Game();
        var before = h.Scene;
        var op = name != null ? h.Game.Scenes.Load(name) : h.Game.Scenes.Load(index);
        // Asking for a load must not swap the scene in the middle of a frame; components still
        // running would lose the scene under them.
        Assert.Same(before, h.Scene);
        h.Step();
        Assert.Equal(name ?? h.Game.Scenes.NameOf(index), h.Scene.Name);
        Assert.NotSame(before, h.Scene);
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
        // Unlike Load, one frame is not enough here: IsDone stays false and the old scene goes on
        // until the swap. The limit of 10 frames keeps a load that never ends from hanging the
        // test.
        Assert.False(op.IsDone);
        Assert.Equal("Start", h.Scene.Name);
        Assert.True(h.RunUntil(() => op.IsDone, 10));
        Assert.Equal("Dojo", h.Scene.Name);
    }

    /// <summary>
    /// With three scenes registered, 3 is the first index past the end, 7 lies far beyond it and -2
    /// is negative.
    /// </summary>
    [Theory]
    [InlineData("Level_Nowhere", -1)]
    [InlineData(null, 7)]
    [InlineData(null, 3)]
    [InlineData(null, -2)]
    public void Loading_an_unknown_scene_logs_one_clear_line_and_changes_nothing(string name, int index)
    {
        var h = Game();
        var before = h.Scene;
        // Loading Start has already written to the log, so it is cleared to let the Single check
        // below count just this failure.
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
        // The helper turns throwing on; here the failure has to end as a warning while the game
        // keeps running.
        h.Game.ThrowOnComponentFailure = false;
        // Throws after making an object, so a half-built scene exists at that moment. The search
        // for "half" below, inactive objects included, shows that nothing of it reached the
        // running scene.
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

    /// <summary>
    /// Holds references in the shapes a copy has to handle: a plain field to an object, one to a
    /// component, a list and an array. Many and Array each mix a part of the template with an
    /// outside object, so the choice between redirecting and keeping has to be made for each
    /// element.
    /// </summary>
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
        // Plays for 0.1 s without looping and then passes to "Done", so the tag "done" after 0.2 s
        // shows that the copy's animator really ran.
        var spin = controller.AddState("Spin", "spin", new ProbeClip { Length = 0.1f });
        controller.AddTransition(spin, controller.AddState("Done", "done", new ProbeClip { Length = 1 }, loop: true));
        SceneObject template = null;
        var h = Kit.Start(s =>
        {
            var outside = s.CreateObject("Dojo");
            // Made with new and not through the scene, so the template itself is never in play;
            // only its copies are.
            template = new SceneObject("Shuriken");
            var blade = template.AddChild("Blade");
            var holder = template.AddComponent<Holder>();
            holder.Inner = blade; holder.Outside = outside; holder.InnerHooks = blade.AddComponent<Hooks>();
            holder.Many.Add(blade); holder.Many.Add(outside);
            holder.Array[0] = blade; holder.Array[1] = outside;
            template.AddComponent<Animator>().Controller = controller;
            template.AddComponent<Button>().AddListener(() => { });
        });

        // Set after the template was put together, so the copy must take the tag as it is when
        // Instantiate is called.
        template.Tag = "Weapon";
        var copy = h.Scene.Instantiate(template, new Vector3(2, 3, 0), new Rotation(180, 0));
        var c = copy.GetComponent<Holder>();
        var blade = copy.FindChild("Blade");
        Assert.Equal("Weapon", copy.Tag);
        Assert.Same(h.Scene, blade.Scene);
        Assert.True(blade.ActiveInHierarchy);
        Assert.NotSame(template.FindChild("Blade"), blade);
        Assert.Same(blade, c.Inner);
        Assert.Same(blade.GetComponent<Hooks>(), c.InnerHooks);
        Assert.Equal(new[] { blade, h.Object("Dojo") }, c.Many);
        Assert.Equal(new[] { blade, h.Object("Dojo") }, c.Array);
        // The copy needs an array of its own: redirecting the elements in a shared one would have
        // changed the template's entry too.
        Assert.Same(template.FindChild("Blade"), template.GetComponent<Holder>().Array[0]);
        Assert.Equal(new Vector3(2, 3, 0), copy.Position);
        // The half turn of 180 given to Instantiate shows up as mirroring.
        Assert.True(copy.WorldMirrored);

        // The copy lives in the scene: its animator plays, its listeners are its own.
        copy.GetComponent<Button>().AddListener(() => { });
        // The template still has the one listener it was given, so the one just added to the copy
        // did not land in a shared list.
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
        // Asked for twice within a frame, yet the component hears its removal once. The object can
        // still be found until the frame ends.
        h.Scene.Destroy(ball);
        Assert.NotNull(h.Scene.FindObject("Ball"));
        h.Step();
        Assert.Null(h.Scene.FindObject("Ball", includeInactive: true));
        Assert.Equal(1, removed);
        Assert.True(ball.IsDestroyed);
    }

    [Fact]
    public void A_component_hears_its_creation_once_every_showing_and_hiding_and_its_removal_once()
    {
        var log = new List<string>();
        // Makes a component write its four life events into the shared log, with its object's
        // name, and returns it so that it can be handed straight to AddComponent.
        Hooks Track(Hooks k)
        {
            k.OnCreateDo = x => log.Add("create " + x.Name);
            k.OnShownDo = x => log.Add("shown " + x.Name);
            k.OnHiddenDo = x => log.Add("hidden " + x.Name);
            k.OnRemovedDo = x => log.Add("removed " + x.Name);
            return k;
        }
        // Compares the whole log in order and then empties it, so each call covers just what
        // happened since the one before. Without arguments it demands that nothing was heard.
        void Expect(params string[] lines) { Assert.Equal(lines, log); log.Clear(); }
        Hooks off = null;
        var h = Kit.Start(s =>
        {
            var dojo = s.CreateObject("Dojo");
            s.CreateObject("Mat", dojo).AddComponent(Track(new Hooks()));
            var hidden = s.CreateObject("Hidden", dojo);
            // Turned off before the component is added, so even its creation waits until the
            // object is first active.
            hidden.SetActive(false);
            hidden.AddComponent(Track(new Hooks()));
            // Disabled, but on an active object: it hears its creation and is not shown. The
            // object being inactive, as with Hidden, holds back both.
            off = new Hooks { Enabled = false };
            s.CreateObject("Off").AddComponent(Track(off));
            Assert.Empty(log);                                   // nothing is heard while the scene is built
        });
        h.Game.Scenes.Register("Next", _ => { });
        Expect("create Mat", "shown Mat", "create Off");          // made, but shown only when enabled

        // No frame runs between the two changes, so both calls must come at once, from the setter
        // itself.
        off.Enabled = true; off.Enabled = false;
        Expect("shown Off", "hidden Off");
        var dojo = h.Object("Dojo");
        dojo.SetActive(false); dojo.SetActive(true);
        Expect("hidden Mat", "shown Mat");                        // the child follows its parent; the inactive one stays quiet
        h.Object("Hidden").SetActive(true);
        Expect("create Hidden", "shown Hidden");

        // Added while the game runs: to an active object at once, to an inactive one when it turns on.
        h.Scene.CreateObject("Late").AddComponent(Track(new Hooks()));
        Expect("create Late", "shown Late");
        var ghost = h.Scene.CreateObject("Ghost");
        ghost.SetActive(false);
        ghost.AddComponent(Track(new Hooks()));
        // A frame passes to show that an inactive object's component stays silent over time too,
        // and not only at the moment it is added.
        h.Step();
        Expect();
        ghost.SetActive(true);
        Expect("create Ghost", "shown Ghost");

        // Removal at the end of the frame: hidden, removed, its sequences ended, gone from its parent.
        var mat = h.Object("Mat").GetComponent<Hooks>();
        int steps = 0;
        System.Collections.IEnumerator Every() { while (true) { steps++; yield return Wait.NextFrame; } }
        var running = mat.StartSequence(Every());
        h.Scene.Destroy(mat.Object);
        h.Step();
        Expect("hidden Mat", "removed Mat");
        Assert.True(running.IsDone);
        h.RunFrames(3);
        // The first step runs inside StartSequence and the second in the frame of the removal,
        // which comes at that frame's end; the three frames after it add none.
        Assert.Equal(2, steps);                                   // its last step ran in the frame it was removed
        Assert.Equal(new[] { "Hidden" }, dojo.Children.Select(c => c.Name));

        // The scene ends: everything left is hidden (if shown) and removed once, and its sequences end.
        var late = h.Object("Late").GetComponent<Hooks>();
        var waiting = late.StartSequence(Kit.Routine(() => new WaitSeconds(100)));
        h.Game.Scenes.LoadNow("Next");
        // Objects end in scene order, each hidden before it is removed. Off is not shown at this
        // point, so it hears only its removal, and Mat, already gone, hears nothing more.
        Expect("hidden Hidden", "removed Hidden", "removed Off", "hidden Late", "removed Late", "hidden Ghost", "removed Ghost");
        Assert.True(waiting.IsDone);
        h.RunFrames(3);
        Expect();
    }

    [Fact]
    public void The_scene_graph_finds_parts_by_name_and_path_and_refuses_a_loop()
    {
        var h = Kit.Start(s =>
        {
            var fighter = s.CreateObject("Fighter");
            var arm = s.CreateObject("Arm", fighter);
            s.Hook("Fist", arm);
            var sleeve = s.CreateObject("Sleeve", fighter);
            sleeve.SetActive(false);
            s.Hook("Band", sleeve);
        });
        var f = h.Object("Fighter");
        Assert.Same(h.Object("Fist"), f.FindPath("Arm/Fist"));
        Assert.Null(f.FindPath("Arm/Knee"));
        // FindChild looks one level down, FindPath follows the names given and FindDescendant
        // searches at any depth.
        Assert.Null(f.FindChild("Fist"));                    // a child, not a grandchild
        Assert.Null(f.FindChild("Knee"));
        Assert.Same(h.Object("Fist"), f.FindDescendant("Fist"));
        Assert.Null(f.FindDescendant("Knee"));
        Assert.Null(h.Scene.FindComponent<Camera>(includeInactive: true));
        Assert.Same(h.Object("Fist").GetComponent<Hooks>(), f.GetComponentInChildren<Hooks>());
        h.Object("Arm").SetActive(false);
        // Arm is off now and Sleeve was off from the start, so no active Hooks is left below the
        // fighter, though Fist and Band were not turned off themselves.
        Assert.Null(f.GetComponentInChildren<Hooks>());
        Assert.Same(h.Object("Fist").GetComponent<Hooks>(), f.GetComponentInChildren<Hooks>(includeInactive: true));
        // The search starts at an inactive object here, and that hides its children as well.
        Assert.Null(h.Object("Sleeve").GetComponentInChildren<Hooks>());
        Assert.Equal(2, f.GetComponentsInChildren<Hooks>(includeInactive: true).Count);

        // Fist lies below the fighter, so making it the parent would close a loop and a walk up
        // the parents would never end. An object as its own parent is the shortest such loop.
        Assert.Throws<InvalidOperationException>(() => f.SetParent(h.Object("Fist")));
        Assert.Throws<InvalidOperationException>(() => f.SetParent(f));
        // The refused calls must leave the hierarchy as it was.
        Assert.Null(f.Parent);
    }

    [Fact]
    public void Scene_order_follows_the_hierarchy_as_objects_move_between_parents()
    {
        var order = new List<string>();
        var h = Kit.Start(s =>
        {
            foreach (var name in new[] { "A", "B", "C" }) s.Hook(name).OnTickDo = x => order.Add(x.Name);
            var moved = s.Hook("Moved", s.FindObject("A"));
            moved.OnTickDo = x => order.Add(x.Name);
            moved.OnHiddenDo = x => order.Add("hidden");
        });
        int steps = 0;
        System.Collections.IEnumerator Every() { while (true) { steps++; yield return Wait.NextFrame; } }
        var running = h.Object("Moved").GetComponent<Hooks>().StartSequence(Every());
        h.Step();
        // Depth first: a child comes right after its parent and before the parent's next sibling,
        // though Moved was created last.
        Assert.Equal(new[] { "A", "Moved", "B", "C" }, order);
        h.Object("Moved").SetParent(h.Object("C"));
        order.Clear();
        h.Step();
        Assert.Equal(new[] { "A", "B", "C", "Moved" }, order);
        Assert.False(running.IsDone);                             // moved, not turned off: it goes on
        // One step inside StartSequence and one in each of the two frames; the move between them
        // neither restarts the sequence nor skips a step.
        Assert.Equal(3, steps);
        Assert.Equal(new[] { "A", "B", "C", "Moved" }, h.Scene.FindComponents<Hooks>().Select(x => x.Name));
    }

    [Fact]
    public void An_animator_advances_once_a_frame_while_objects_come_and_go_around_it()
    {
        var controller = new AnimatorController();
        // Longer than the 1.5 s the test plays, so the clip does not reach its end and the loop
        // plays no part in the expected times.
        controller.AddState("Idle", "idle", new ProbeClip { Length = 10 }, loop: true);
        Animator anim = null;
        var h = Kit.Start(s =>
        {
            anim = s.CreateObject("Fighter").AddComponent<Animator>();
            anim.Controller = controller;
            // Adds and removes an object in every frame, so the scene's lists change all the time
            // around the animator. If that made it advance twice in a frame, StateTime would come
            // out above 1 after the first second.
            s.Hook("Spawner").OnTickDo = x =>
            {
                var o = x.Scene.CreateObject("Spark");
                o.AddComponent<Rigidbody2D>().GravityScale = 0;
                x.Destroy(o);
            };
        });
        h.RunFrames(GameTime.StepsPerSecond);
        Assert.Equal(1f, anim.StateTime, 3);
        Assert.Single(h.Scene.FindComponents<Animator>());
        h.Game.Time.TimeScale = 0.5f;                             // slow motion slows the world's animations
        h.RunFrames(GameTime.StepsPerSecond);
        // The second run lasts one real second at half speed and adds 0.5 to the 1 from before.
        Assert.Equal(1.5f, anim.StateTime, 3);
    }

    [Fact]
    public void Removing_a_component_leaves_its_object_and_tells_it_once()
    {
        int removed = 0, hidden = 0, ticks = 0, steps = 0;
        var h = Kit.Start(s =>
        {
            var k = s.Hook("Bag");
            k.OnRemovedDo = _ => removed++;
            k.OnHiddenDo = _ => hidden++;
            k.OnTickDo = _ => ticks++;
        });
        var bag = h.Object("Bag");
        System.Collections.IEnumerator Every() { while (true) { steps++; yield return Wait.NextFrame; } }
        var running = bag.GetComponent<Hooks>().StartSequence(Every());
        h.Step();
        h.Scene.Destroy(bag.GetComponent<Hooks>());
        h.RunFrames(3);
        // Two ticks: one in the frame before Destroy and one in the frame that ends with the
        // removal. The sequence has three steps because its first ran inside StartSequence. The
        // other two frames add nothing to either.
        Assert.Equal((1, 1, 2, 3), (removed, hidden, ticks, steps));
        Assert.True(running.IsDone);
        Assert.Null(bag.GetComponent<Hooks>());
        Assert.Same(bag, h.Scene.FindObject("Bag"));

        // A component added to the object while the game runs begins and ticks like any other.
        int newTicks = 0;
        bag.AddComponent(new Hooks { OnTickDo = _ => newTicks++ });
        h.RunFrames(2);
        // Begins and ticks within the first of the two frames, so no frame is lost between adding
        // and ticking.
        Assert.Equal(2, newTicks);
    }

    [Fact]
    public void A_copy_of_an_object_already_in_play_moves_on_its_own()
    {
        var h = Kit.Start(s => Kit.Body(s, "Ball", 0));
        var ball = h.Object("Ball");
        h.RunFrames(3);
        var copy = h.Scene.Instantiate(ball, new Vector3(5, 0, 0), Rotation.Identity);
        h.Step();
        // Set on the copy alone: 5 + 3 * 1 s puts it near 8, while the ball has to stay at 0. If
        // they shared a body or its state, the ball would move too.
        copy.GetComponent<Rigidbody2D>().Velocity = new Vector2(3, 0);
        h.RunSeconds(1);
        Assert.Equal(0, ball.Position.X, 3);
        Assert.InRange(copy.Position.X, 7.5f, 8.5f);
    }

    [Fact]
    public void The_sounds_of_a_scene_stop_when_another_scene_takes_its_place()
    {
        var h = Game();
        // Lasts 5 s while the test runs two frames, so the voices cannot simply have played out;
        // it is the change of scene that ends them.
        var clip = AudioClip.Silence("gong", 5f);
        h.Game.Audio.Play(clip, 1f, true, AudioChannel.Effects);
        h.Game.Audio.PlayClipAtPoint(clip, Vector3.Zero);
        h.Step();
        Assert.Equal(2, h.Game.Audio.Voices.Count);
        h.Game.Scenes.Load("Dojo");
        h.Step();
        Assert.Empty(h.Game.Audio.Voices);
    }
}
