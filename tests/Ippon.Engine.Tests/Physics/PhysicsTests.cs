/*
 * Runs small scenes through the physics step and checks contacts, positions and velocities after a
 * known number of frames. Kit.Start builds each scene, often from Kit.Body objects, and Record
 * adds a Hooks component that writes callbacks with their frame number to a list the bodies share.
 * A volume moved by code or by an animation counts only from the next step, so the tests move
 * something, call Step and then look.
 */
using System.Numerics;

namespace Ippon.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Records compare by value, so expected contacts can be written out whole. Receiver is the
    /// object whose hook ran, Other the object that carries the volume it met, and Sensor tells
    /// which of the two callbacks it was.
    /// </summary>
    sealed record Contact(string Receiver, string Other, bool Sensor, long Frame);

    static void Record(SceneObject body, List<Contact> into)
    {
        // Callbacks arrive on the body's object even when its volume is on a child, so the hooks
        // go on the body.
        var k = body.AddComponent<Hooks>();
        k.OnSensorDo = (x, other) => into.Add(new Contact(x.Name, other.Name, true, x.Game.Time.FrameCount));
        k.OnCollideDo = (x, other) => into.Add(new Contact(x.Name, other.Name, false, x.Game.Time.FrameCount));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void An_overlap_is_reported_once_to_the_components_of_each_body_also_from_child_volumes(bool trigger, bool onChild)
    {
        var contacts = new List<Contact>();
        var h = Kit.Start(s =>
        {
            Record(Kit.Body(s, "Fighter", 0, trigger: trigger, volumeOnChild: onChild), contacts);
            // Boxes one unit wide at 0 and 0.5 overlap from the start, so the contact is due in
            // frame 1.
            Record(Kit.Body(s, "Opponent", 0.5f, trigger: trigger, volumeOnChild: onChild), contacts);
            var bystander = Kit.Body(s, "Bystander", 50);
            bystander.SetActive(false);
        });
        h.RunFrames(20);
        // Bodies that come and go elsewhere do not report the old overlap again.
        h.Object("Bystander").SetActive(true);
        h.RunFrames(20);
        h.Object("Bystander").SetActive(false);
        h.RunFrames(20);

        // The receiver keeps the body's name, but the other side is named after the volume's
        // object, such as "OpponentVolume".
        string volume = onChild ? "Volume" : "";
        // The whole list is compared after 60 frames, so a repeated contact fails the test;
        // sorting by receiver leaves the order of the two callbacks open.
        Assert.Equal(new[] { new Contact("Fighter", "Opponent" + volume, trigger, 1), new Contact("Opponent", "Fighter" + volume, trigger, 1) },
            contacts.OrderBy(c => c.Receiver));
    }

    [Fact]
    public void Touching_follows_the_last_step_and_a_volume_placed_by_code_is_taken_over_next_step()
    {
        BoxCollider2D a = null, b = null;
        var h = Kit.Start(s =>
        {
            a = Kit.Body(s, "A", 0).GetComponent<BoxCollider2D>();
            b = Kit.Body(s, "B", 5, volumeOnChild: true).GetComponentInChildren<BoxCollider2D>();
        });
        h.Step();
        Assert.False(a.IsTouching(b));
        h.Object("B").LocalPosition = new Vector3(0.5f, 0, 0);
        // IsTouching answers from the last step, so the move just made doesn't show until the next
        // one.
        Assert.False(a.IsTouching(b));
        h.Step();
        Assert.True(a.IsTouching(b));
        Assert.True(b.IsTouching(a));
        h.Object("B").LocalPosition = new Vector3(5, 0, 0);
        h.Step();
        Assert.False(a.IsTouching(b));
    }

    [Fact]
    public void A_volume_moved_by_an_animation_meets_the_physics_step_of_the_next_frame()
    {
        var contacts = new List<Contact>();
        var punch = new KeyframeClip { Length = 0.2f };
        // Puts the child volume 3 units from the fighter, at -6 + 3 = -3, where the opponent
        // stands. The guard clip holds it at the fighter itself, out of reach. The path must match
        // the child name that Kit.Body makes.
        punch.Tracks.Add(new KeyframeClip.TransformTrack { Path = "FighterVolume", Keys = { (0f, new Vector2(3, 0), 0f) } });
        var guard = new KeyframeClip { Length = 0.2f };
        guard.Tracks.Add(new KeyframeClip.TransformTrack { Path = "FighterVolume", Keys = { (0f, Vector2.Zero, 0f) } });
        var controller = new AnimatorController();
        var idle = controller.AddState("Guard", "idle", guard, loop: true);
        var hit = controller.AddState("Punch", "attack", punch);
        controller.AddTransition(idle, hit, "Punch");
        controller.AddTransition(hit, idle);

        long setAt = 0;
        var h = Kit.Start(s =>
        {
            var fighter = Kit.Body(s, "Fighter", -6, volumeOnChild: true, size: 0.3f);
            Record(fighter, contacts);
            var anim = fighter.AddComponent<Animator>();
            anim.Controller = controller;
            fighter.GetComponent<Hooks>().OnTickDo = x =>
            {
                if (x.Game.Time.FrameCount == 30) { anim.SetTrigger("Punch"); setAt = 30; }
            };
            Kit.Body(s, "Opponent", -3, size: 0.5f);
        });
        h.RunFrames(30);
        // The trigger set in the Tick of frame 30 has already brought the animator into the attack
        // state, yet that frame has no contact; it comes with the step of frame 31.
        Assert.Empty(contacts);
        Assert.Equal("attack", h.Object("Fighter").GetComponent<Animator>().CurrentTag);
        h.Step();
        Assert.Equal(new Contact("Fighter", "Opponent", true, setAt + 1), Assert.Single(contacts));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_half_turn_mirrors_the_volumes_and_no_rotation_puts_them_back(bool onChild)
    {
        Collider2D fist = null, left = null, right = null;
        var h = Kit.Start(s =>
        {
            // Both layouts put the volume at x = 1.5, on the right-hand body. A half turn about
            // the fighter's origin takes it to -1.5, on the left-hand one.
            var fighter = Kit.Body(s, "Fighter", 0, volumeOnChild: onChild, size: 0.4f, childX: 1.5f);
            fist = fighter.GetComponentInChildren<BoxCollider2D>();
            left = Kit.Body(s, "Left", -1.5f, size: 0.4f).GetComponent<BoxCollider2D>();
            right = Kit.Body(s, "Right", 1.5f, size: 0.4f).GetComponent<BoxCollider2D>();
        });
        h.Step();
        Assert.True(fist.IsTouching(right));
        Assert.False(fist.IsTouching(left));

        h.Object("Fighter").Rotate(180);
        // The world centre follows the turn at once, while touching needs the step below.
        Assert.Equal(-1.5f, fist.WorldCenter.X, 4);
        h.Step();
        Assert.True(fist.IsTouching(left));
        Assert.False(fist.IsTouching(right));

        h.Object("Fighter").LocalRotation = Rotation.Identity;
        h.Step();
        Assert.True(fist.IsTouching(right));
        Assert.False(fist.IsTouching(left));
    }

    [Fact]
    public void Contacts_of_one_step_arrive_in_the_order_the_volumes_were_made_on_every_run()
    {
        List<string> Run()
        {
            var got = new List<string>();
            var h = Kit.Start(s =>
            {
                // The pair at 20 is made before the pair at 0, so sorting by position would put A
                // and B first. E is the only solid volume.
                foreach (var (name, x) in new[] { ("C", 20f), ("A", 0f), ("D", 20.3f), ("B", 0.3f), ("E", 40f), ("F", 40.3f) })
                    Kit.Body(s, name, x, trigger: name != "E").AddComponent<Hooks>().OnSensorDo = (k, o) => got.Add(k.Name + "<" + o.Name);
                // E and F also get the solid hook, which would log "E|F". The expected list has
                // only "<" entries: one trigger in a pair is enough to make it a sensor contact.
                foreach (var name in new[] { "E", "F" })
                    h_collide(s.FindObject(name), got);
            });
            h.RunFrames(5);
            return got;
        }
        static void h_collide(SceneObject o, List<string> got) => o.GetComponent<Hooks>().OnCollideDo = (k, x) => got.Add(k.Name + "|" + x.Name);

        var first = Run();
        Assert.Equal(new[] { "C<D", "D<C", "A<B", "B<A", "E<F", "F<E" }, first);
        Assert.Equal(first, Run());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void Gravity_pulls_each_body_by_its_own_scale(float scale)
    {
        Rigidbody2D rb = null;
        var h = Kit.Start(s =>
        {
            var o = s.CreateObject("Ball");
            rb = o.AddComponent<Rigidbody2D>();
            rb.GravityScale = scale;
            o.AddComponent<CircleCollider2D>().Radius = 0.2f;
        });
        h.RunSeconds(1);
        float fallen = -h.Object("Ball").Position.Y;
        // The fall in one second is half of 9.81 times the scale: 4.905 at scale 1, allowed from
        // about 4.76 to 5.05 because steps only approximate it. The 1e-4 leaves some room at scale
        // 0, where both bounds would be 0.
        Assert.InRange(fallen, 0.5f * 9.81f * scale * 0.97f - 1e-4f, 0.5f * 9.81f * scale * 1.03f + 1e-4f);
        Assert.Equal(-9.81f * scale, rb.Velocity.Y, 1);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.8f, true)]
    public void A_bouncy_ball_comes_back_up_off_the_floor(float bounciness, bool bounces)
    {
        var h = Kit.Start(s =>
        {
            var floor = s.CreateObject("Floor");
            floor.LocalPosition = new Vector3(0, -2.5f, 0);
            floor.AddComponent<Rigidbody2D>().Kind = BodyKind.Static;
            floor.AddComponent<BoxCollider2D>().Size = new Vector2(20, 1);
            var ball = s.CreateObject("Ball");
            ball.LocalPosition = new Vector3(0, 2, 0);
            ball.AddComponent<Rigidbody2D>();
            var c = ball.AddComponent<CircleCollider2D>();
            c.Radius = 0.25f;
            c.Bounciness = bounciness;
        });
        var ball = h.Object("Ball");
        // The floor's top is at -2.5 + 0.5 = -2, so a ball of radius 0.25 rests with its centre at
        // -1.75. Below -1.7 it is as good as down.
        Assert.True(h.RunUntil(() => ball.Position.Y < -1.7f, 600), "the ball reaches the floor");
        float highest = float.MinValue;
        for (int i = 0; i < 300; i++) { h.Step(); highest = Math.Max(highest, ball.Position.Y); }
        // The ball drops 3.75 units from 2. Keeping 0.8 of its speed, it rises about 0.64 of that,
        // or 2.4, to near 0.65, well over -1. With bounciness 0 it stays near -1.75.
        Assert.Equal(bounces, highest > -1.0f);
        Assert.True(ball.Position.Y > -2.1f, "the ball never falls through the floor");
    }

    [Fact]
    public void A_velocity_given_before_the_first_step_is_kept()
    {
        var h = Kit.Start(s =>
        {
            var o = s.CreateObject("Shuriken");
            var rb = o.AddComponent<Rigidbody2D>();
            rb.GravityScale = 0;
            // Given while the scene is still being built, before the body has been through a step.
            // Kept for one second, it moves the body 3 units.
            rb.Velocity = new Vector2(3, 0);
        });
        h.RunSeconds(1);
        Assert.Equal(3f, h.Object("Shuriken").Position.X, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_volume_without_a_body_placed_by_code_onto_a_fighter_meets_the_next_step(bool onChild)
    {
        var contacts = new List<Contact>();
        var h = Kit.Start(s =>
        {
            Record(Kit.Body(s, "Player", 0, volumeOnChild: true), contacts);
            var pickup = s.CreateObject("Pickup");
            pickup.LocalPosition = new Vector3(5, 0, 0);
            var carrier = onChild ? s.CreateObject("Gem", pickup) : pickup;
            carrier.AddComponent<BoxCollider2D>().IsTrigger = true;
            pickup.AddComponent<Hooks>().OnSensorDo = (x, o) => contacts.Add(new Contact(x.Name, o.Name, true, x.Game.Time.FrameCount));
        });
        h.RunFrames(5);
        Assert.Empty(contacts);
        // Moving the parent carries the Gem child along. There is no Rigidbody2D on either, and
        // five frames have run, so the contact is due in frame 6.
        h.Object("Pickup").Position = new Vector3(0, 0, 0);
        h.Step();
        // Looks for one entry instead of comparing the list, since the pickup's own hook writes to
        // the same list.
        Assert.Contains(new Contact("Player", onChild ? "Gem" : "Pickup", true, 6), contacts);
    }

    [Theory]
    [InlineData(false, 70f)]
    [InlineData(true, 70f)]
    [InlineData(true, 0.5f)]
    public void A_force_moves_a_body_by_its_own_mass_wherever_its_volumes_sit(bool volumesOnChildren, float mass)
    {
        Rigidbody2D rb = null;
        var h = Kit.Start(s =>
        {
            var o = Kit.Body(s, "Fighter", 0, trigger: false, volumeOnChild: volumesOnChildren);
            rb = o.GetComponent<Rigidbody2D>();
            rb.Mass = mass;
            // The push is given anew in each Tick and scaled by the mass set above, so a body that
            // took its mass from its volumes would miss the expected speed.
            o.AddComponent<Hooks>().OnTickDo = _ => rb.AddForce(new Vector2(mass * 2, 0));
        });
        h.RunSeconds(1);
        // Two units per second squared for one second, whatever the mass.
        Assert.Equal(2f, rb.Velocity.X, 1);

        // A push of one second's momentum at once.
        rb.AddForce(new Vector2(-mass * 2, 0), ForceMode.Impulse);
        h.Game.Time.TimeScale = 1;
        // Otherwise the hook would push again in the frame that is to show the impulse alone: 2 -
        // 2 = 0.
        h.Object("Fighter").GetComponent<Hooks>().OnTickDo = null;
        h.Step();
        Assert.Equal(0f, rb.Velocity.X, 1);
    }
}
