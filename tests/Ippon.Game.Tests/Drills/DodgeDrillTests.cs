/*
 * Plays the dodge gradings in a headless game and checks the throws, the bow, hits, pick-ups,
 * allowed techniques and the verdict. Most tests build a DrillTestGame from a scene, a level
 * variant and sometimes a starting belt, then call StartDodging, because the drill throws nothing
 * before the bow is over. Time passes only when a test steps the game, at 300 frames a second, so
 * state can be read exactly between steps and frame limits such as 300 * 6 mean six seconds. The
 * demo pilot's test builds its own game and lets autoplay do the dodging.
 */
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game.Tests.Drills;

/// <summary>The ball, star and pick-up gradings, played in the menu's "Level_Mini_BallsPickup" scene.</summary>
public class DodgeDrillTests
{
    const string Scene = "Level_Mini_BallsPickup";

    /// <summary>
    /// Counts thrown hazards of either kind: the star variants are checked through it as well.
    /// </summary>
    static int Balls(DrillTestGame d) => d.Drill<DodgeDrill>().HazardsThrown;

    [Theory]
    // scene, variant, seconds from one ball to the next
    [InlineData(Scene, "Level_Mini_Balls", 4f)]
    [InlineData(Scene, "Level_Mini_BallsPickup", 5f)]
    [InlineData("Level_Mini_Balls", "Level_Mini_Balls", 4f)]
    [InlineData("Level_Mini_Balls", "Level_Mini_BallsPickup", 5f)]
    public void Balls_come_at_the_start_of_play_and_at_the_variant_pace_after(string scene, string level, float every)
    {
        var d = new DrillTestGame(scene, level);
        // the row of pick-up icons only where there are pick-ups
        Assert.Equal(DodgeDrill.HasPickups(level), d.Shown(d.Drill<DodgeDrill>().pickup_imgs));
        d.StartDodging();
        d.H.Step();
        Assert.Equal(1, Balls(d));
        (float at, int count)[] expected = { (every - 0.1f, 1), (every + 0.1f, 2), (2 * every - 0.1f, 2), (2 * every + 0.1f, 3) };
        // Holds the play time already run, so each pass advances only by the difference. With a
        // pace of 4 the checks fall at 3.9, 4.1, 7.9 and 8.1 seconds and expect 1, 2, 2 and 3
        // balls, which pins each throw to within a tenth of a second.
        float t = 0;
        foreach (var (at, count) in expected)
        {
            d.H.RunSeconds(at - t);
            t = at;
            Assert.Equal(count, Balls(d));
        }
        // The third ball was thrown about 0.1 seconds ago, so it must still be on the mat.
        var ball = d.H.Scene.FindComponent<BallMove>();
        Assert.NotNull(ball);
    }

    [Fact]
    public void A_ball_that_reaches_the_player_during_the_bow_costs_nothing_and_is_gone()
    {
        var d = new DrillTestGame(Scene, "Level_Mini_Balls");
        d.CloseHint();
        // Closing the hint starts the bow but does not end it. The drill throws nothing yet, so
        // the ball has to be placed by hand.
        Assert.True(d.Gm.holdFire);
        var gm = d.Drill<DodgeDrill>();
        d.H.Scene.Instantiate(gm.ball, new Vector3(-4.2f, -1.6f, 0), Rotation.Identity);
        long sounds = d.H.Game.Audio.OneShotsPlayed;
        Assert.True(d.H.RunUntil(() => d.H.Scene.FindComponent<BallMove>() == null, 600), "the ball never reached the player");
        // Checked again after the contact: had the bow ended meanwhile, a score of zero would say
        // nothing about the rule. The log line below shows that the hit was reported and turned
        // down, not that the ball missed.
        Assert.True(d.Gm.holdFire);
        Assert.Equal(0, d.Gm.pointsPlayer);
        Assert.Contains("GameState is Pause - No SetUmpirePointsMini ", d.H.Log.Lines);
        Assert.True(d.H.Game.Audio.OneShotsPlayed > sounds);
        Assert.False(d.Frame.DrillEnded);
    }

    [Theory]
    [InlineData(Scene, "Level_Mini_Shuriken")]
    [InlineData("Level_Mini_Balls", "Level_Mini_Balls")]
    [InlineData("Level_Mini_Shuriken", "Level_Mini_Shuriken")]
    [InlineData("Level_Mini_ShurikenPickup", "Level_Mini_ShurikenPickup")]
    public void Nothing_is_thrown_until_the_player_has_bowed(string scene, string level)
    {
        var d = new DrillTestGame(scene, level, 2);
        d.CloseHint();
        // Counts the frames of the bow. The limit of five seconds stops the loop if the bow never
        // ends, and requiring more than 300 frames afterwards keeps the test from passing on a
        // loop that hardly ran.
        int frames = 0;
        for (; d.Gm.holdFire && frames < 300 * 5; frames++)
        {
            d.H.Step();
            Assert.Equal(0, Balls(d));
        }
        Assert.True(frames > 300, $"the bow lasted {frames} frames");
        Assert.True(d.H.RunUntil(() => Balls(d) == 1, 300 * 6), "nothing was thrown after the bow");
    }

    [Fact]
    public void The_third_hit_fails_at_once_even_with_ten_pickups()
    {
        var d = new DrillTestGame(Scene, "Level_Mini_BallsPickup", 1);
        d.StartDodging();
        // Ten pick-ups are enough to pass when time runs out, so a fail here can only mean that
        // the hits outweigh them.
        for (int i = 0; i < 10; i++) d.CollectPickup();
        Assert.Equal(10, d.Gm.pickupPoints);
        // Standing still: every ball hits.
        Assert.True(d.H.RunUntil(() => d.Gm.pointsPlayer == 3, 300 * 20));
        Assert.True(d.Frame.DrillEnded);
        Assert.True(d.Shown(d.Gm.finishLevel));
        // Time left on the clock proves that the third hit ended the drill and not the time-out.
        // Balls come every 5 seconds, so the third is thrown about 10 seconds in.
        Assert.True(d.Timer.getTimeLeft() > 20);
        Assert.True(d.Shown(d.Gm.p13_full));
        // The belt stays at the 1 the test started with; only a pass raises it.
        Assert.Equal(1, d.Record.char_level);
    }

    [Theory]
    [InlineData(Scene, "Level_Mini_ShurikenPickup", 10, true)]
    [InlineData(Scene, "Level_Mini_ShurikenPickup", 9, false)]
    [InlineData("Level_Mini_ShurikenPickup", "Level_Mini_ShurikenPickup", 10, true)]     // the star grading in its own scene
    [InlineData("Level_Mini_ShurikenPickup", "Level_Mini_ShurikenPickup", 9, false)]
    // without pick-ups lasting is enough
    [InlineData(Scene, "Level_Mini_Shuriken", 0, true)]
    [InlineData("Level_Mini_Balls", "Level_Mini_Balls", 0, true)]
    [InlineData("Level_Mini_Shuriken", "Level_Mini_Shuriken", 0, true)]
    public void At_the_end_of_time_ten_pickups_pass_and_nine_fail(string scene, string level, int pickups, bool passes)
    {
        var d = new DrillTestGame(scene, level, 3);
        d.StartDodging();
        for (int i = 0; i < pickups; i++) d.CollectPickup();
        d.RunOutOfTime();
        // This line is logged in the failing cases too: it marks that time ran out, not that the
        // grading was passed.
        Assert.Contains("TimeOut Won", d.H.Log.Lines);
        Assert.Equal(passes, d.Shown(d.Gm.winFinishLevel));
        Assert.Equal(!passes, d.Shown(d.Gm.finishLevel));
        // The starting belt is 3, so a pass must store 4 and a fail must leave 3.
        Assert.Equal(passes ? 4 : 3, d.Record.char_level);
        // the menu's drill scene takes the pause button away with its end panels; the others keep it
        Assert.Equal(scene != Scene, d.Shown(d.Gm.pause_button));
    }

    [Fact]
    public void Each_pickup_colours_the_next_icon_and_the_next_lies_at_a_whole_x_from_minus_7_to_6()
    {
        var d = new DrillTestGame(Scene, "Level_Mini_BallsPickup", 1);
        d.StartDodging();
        var icons = d.Gm.pickUpsRawImage;
        var xs = new HashSet<float>();
        // Forty rounds give enough random positions to judge the spread. Should the count exceed
        // the number of icons, the colour check still holds, as every icon must then be magenta.
        for (int i = 0; i < 40; i++)
        {
            d.CollectPickup();
            d.H.Step();
            // Taken icons are magenta, the rest still white (a new pick-up may land under the player's feet).
            for (int k = 0; k < icons.Length; k++)
                Assert.Equal(k < d.Gm.pickupPoints ? new Color(1, 0, 1, 1) : Color.White, icons[k].Color);
            var all = d.H.Scene.FindComponents<PickupMini>();
            Assert.Single(all);
            var p = all[0].Object.Position;
            Assert.Equal(-1f, p.Y);
            // A position equal to its own rounding is a whole number.
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.InRange(p.X, PickupMini.LeftmostX, PickupMini.RightmostX);
            xs.Add(p.X);
        }
        // At least 40 rather than exactly 40, because a new pick-up that lands on the player is
        // collected during the step without the test asking for it.
        Assert.True(d.Gm.pickupPoints >= 40);
        // The range from -7 to 6 has 14 whole positions; 8 different ones in 40 draws leaves room
        // for chance but catches a pick-up stuck in a few places.
        Assert.True(xs.Count >= 8, "pick-ups should be spread over their whole range");
    }

    [Fact]
    public void Walking_onto_a_pickup_collects_it()
    {
        var d = new DrillTestGame(Scene, "Level_Mini_BallsPickup", 1);
        var heard = new Match.ClipRecorder();
        // Attached before play starts, so the final count of one covers the whole walk.
        d.H.Game.Audio.Attach(heard);
        d.StartDodging();
        var pickup = d.H.Scene.FindComponent<PickupMini>();
        float x = pickup.Object.Position.X;
        // The stick is pushed towards the pick-up, whichever side of the player it was placed on.
        d.H.Hold(d.Stick, x > d.Player.Position.X ? 1 : -1, 0);
        Assert.True(d.H.RunUntil(() => d.Gm.pickupPoints == 1, 300 * 6), "the walk never reached the pick-up");
        d.H.ReleaseStick();
        Assert.NotNull(d.H.Scene.FindComponent<PickupSparkle>());
        Assert.Equal(1, heard.Count(pickup.clip.Name));
    }

    [Theory]
    [InlineData("Level_Mini_Balls", true)]
    [InlineData("Level_Mini_Shuriken", false)]
    public void A_hazard_that_reaches_the_player_counts_one_hit_with_its_sound_and_is_gone(string level, bool ball)
    {
        var d = new DrillTestGame(Scene, level, 1);
        var heard = new Match.ClipRecorder();
        d.H.Game.Audio.Attach(heard);
        d.StartDodging();
        var gm = d.Drill<DodgeDrill>();
        var at = d.Player.Position;
        // The hazard starts a short way to the right of the player, at a height where it meets the
        // standing fighter.
        var mine = ball
            ? d.H.Scene.Instantiate(gm.ball, new Vector3(at.X + 1.8f, -1.6f, 0), Rotation.Identity)
            : d.H.Scene.Instantiate(gm.shur, new Vector3(at.X + 2.5f, gm.shurSpawn.Position.Y, 0), Rotation.Identity);
        // A ball has one hit clip and a star has several, so the plays are summed over all the
        // names; whichever clip is chosen, the sum must grow by one.
        string[] hitSounds = ball ? new[] { gm.ball.GetComponent<BallMove>().clip.Name } : gm.shur.GetComponent<Shuri>().clip.Select(c => c.Name).ToArray();
        int before = hitSounds.Sum(heard.Count);
        // the drill's own throws are taken off the mat
        for (int f = 0; f < 300 * 3 && d.Gm.pointsPlayer == 0; f++)
        {
            // Repeated before every step because the drill keeps throwing. Only the hazard placed
            // by the test is spared, so the single hit can have no other source.
            foreach (var c in d.H.Scene.Order)
                if (c is BallMove or Shuri && c.Object != mine && !c.Object.IsDestroyed) d.H.Scene.Destroy(c.Object);
            d.H.Step();
        }
        // Another tenth of a second after the contact, in which a hazard that was not removed
        // could count or sound a second time.
        d.H.RunFrames(30);
        Assert.Equal(1, d.Gm.pointsPlayer);
        Assert.True(d.Shown(d.Gm.p11_full) && !d.Shown(d.Gm.p12_full));
        Assert.True(mine.IsDestroyed);
        Assert.Equal(1, hitSounds.Sum(heard.Count) - before);
    }

    [Theory]
    // scene, level, joystick and action button of a technique (hard controls, facing right), move value, played
    [InlineData(Scene, "Level_Mini_Balls", 0f, -1f, false, 1, true)]                 // the sweep
    [InlineData(Scene, "Level_Mini_BallsPickup", 0f, 1f, false, -2, true)]          // the jump
    [InlineData(Scene, "Level_Mini_Shuriken", -1f, -1f, false, 4, false)]           // zuki chudan
    [InlineData(Scene, "Level_Mini_ShurikenPickup", 1f, 0f, true, 3, false)]        // yoko geri
    [InlineData("Level_Mini_Balls", "Level_Mini_Balls", 1f, 1f, false, 0, false)]   // zuki jodan
    [InlineData("Level_Mini_Balls", "Level_Mini_Balls", 0f, 1f, false, -2, true)]
    [InlineData("Level_Mini_Shuriken", "Level_Mini_Shuriken", 1f, -1f, false, 5, false)]
    [InlineData("Level_Mini_ShurikenPickup", "Level_Mini_ShurikenPickup", 0f, -1f, false, 1, true)]
    public void A_dodge_drill_allows_only_the_sweep_and_the_jump(string scene, string level, float h, float v, bool action, int move, bool played)
    {
        // The stick directions in the rows belong to control setting 2, so it is set on the
        // character before the game starts.
        var d = new DrillTestGame(scene, level, 2, c => c.controler = 2);
        d.StartDodging();
        d.H.RunSeconds(0.5f);
        // No row uses 99 as a move value, so finding it unchanged means the technique was refused.
        // For the row with move 4 and played false, last_move must still be 99; for the sweep it
        // must become 1.
        d.Gm.last_move = 99;
        d.Technique(h, v, action);
        Assert.Equal(played ? move : 99, d.Gm.last_move);
    }

    [Theory]
    // scene, level, lowest and highest star speed, seconds from one star to the next
    [InlineData(Scene, "Level_Mini_Shuriken", 4, 5, 5f)]
    [InlineData(Scene, "Level_Mini_ShurikenPickup", 4, 4, 5f)]
    [InlineData("Level_Mini_Shuriken", "Level_Mini_Shuriken", 5, 5, 3f)]              // the scene's own star, at its own pace
    [InlineData("Level_Mini_ShurikenPickup", "Level_Mini_ShurikenPickup", 5, 5, 5f)]  // the star slowed to 5
    [InlineData("Level_Mini_Balls", "Level_Mini_Shuriken", 4, 4, 3f)]
    [InlineData("Level_Mini_Balls", "Level_Mini_ShurikenPickup", 5, 5, 5f)]
    public void Stars_fly_left_from_one_of_two_spawn_points_at_the_variant_speed_and_pace(string scene, string level, int low, int high, float interval)
    {
        var d = new DrillTestGame(scene, level, 2);
        var heard = new Match.ClipRecorder();
        d.H.Game.Audio.Attach(heard);
        d.StartDodging();
        var gm = d.Drill<DodgeDrill>();
        // Distinct keeps a clip that is listed twice from being counted twice in the sum below.
        var whistles = gm.shur.GetComponent<Shuri>().clip_swoosh.Select(c => c.Name).Distinct().ToArray();
        var speeds = new HashSet<int>();
        var heights = new HashSet<float>();
        // There is no earlier throw to measure from at first; the interval is compared from the
        // second star on.
        float lastThrow = float.NaN;
        for (int i = 0; i < 8; i++)
        {
            Assert.True(d.H.RunUntil(() => d.H.Scene.FindComponent<Shuri>() != null, 300 * 6));
            float now = d.H.Game.Time.Time;
            // The tolerance of 0.02 seconds is six frames.
            if (i > 0) Assert.Equal(interval, now - lastThrow, 0.02f);
            lastThrow = now;
            d.H.Step(); // the speed is set in the frame the star is thrown
            var star = d.H.Scene.FindComponent<Shuri>();
            var from = star.Object.Position;
            heights.Add(from.Y);
            speeds.Add(star.speed);
            Assert.InRange(star.speed, low, high);
            if (i == 0)
            {
                d.H.RunSeconds(1);
                // Speed is in units a second to the left: a star of speed 5 must lie 5 units
                // further left after one second. The roll check then shows that it also spins.
                Assert.Equal(from.X - star.speed, star.Object.Position.X, 0.05f);
                Assert.NotEqual(0f, star.Object.LocalRotation.Roll % 360f);
            }
            // Out of the way, so that the next one is the next thrown.
            d.H.Scene.Destroy(star.Object);
            d.H.Step();
        }
        // Every whole speed in the range must turn up in the eight throws: 4 to 5 needs two
        // different values, 4 to 4 just one.
        Assert.Equal(high - low + 1, speeds.Count);
        // each star whistles as it is thrown
        Assert.InRange(whistles.Sum(heard.Count), 8, 9);
        // The sets must be equal, so both spawn heights have to occur and no other. Heights are
        // read one step after the throw, so this also requires level flight.
        Assert.Equal(new HashSet<float> { gm.shurSpawn.Position.Y, gm.shurSpawn2.Position.Y }, heights);
        Assert.False(d.Frame.DrillEnded);
    }

    [Theory]
    [InlineData(-8.0f, "Ball Hit:Left_Collider", true)]
    [InlineData(3.0f, "Ball Hit:Floor", false)]
    public void A_ball_bounces_on_the_mat_with_a_sound_and_is_gone_at_the_side(float x, string line, bool gone)
    {
        // While the hint shows no ball is thrown: this one is the only one on the mat.
        var d = new DrillTestGame(Scene, "Level_Mini_Balls");
        var gm = d.Drill<DodgeDrill>();
        var ball = d.H.Scene.Instantiate(gm.ball, new Vector3(x, -1.0f, 0), Rotation.Identity);
        long sounds = d.H.Game.Audio.OneShotsPlayed;
        // The log line names the collider that was touched, which tells the side wall from the
        // floor.
        Assert.True(d.H.RunUntil(() => d.H.Log.Contains(line), 300));
        // One more step lets the result of the contact show before the ball is checked.
        d.H.Step();
        Assert.Equal(gone, ball.IsDestroyed);
        Assert.True(d.H.Game.Audio.OneShotsPlayed > sounds);
        // Positive Y is up, so the fall has been turned round.
        if (!gone) Assert.True(ball.GetComponent<Rigidbody2D>().Velocity.Y > 0, "the ball should bounce up off the mat");
    }

    [Fact]
    public void Once_the_drill_is_decided_a_star_in_flight_stands_still()
    {
        var d = new DrillTestGame(Scene, "Level_Mini_Shuriken", 2);
        d.StartDodging();
        Assert.True(d.H.RunUntil(() => d.H.Scene.FindComponent<Shuri>() != null, 300 * 6));
        // Taken while the star is still flying, so that the same object can be watched after the
        // verdict. This variant needs no pick-ups, so running out of time is a pass.
        var star = d.H.Scene.FindComponent<Shuri>().Object;
        d.RunOutOfTime();
        Assert.True(d.Shown(d.Gm.winFinishLevel));
        var (at, turn) = (star.Position, star.LocalRotation.Roll);
        d.H.RunSeconds(1);
        // Compared without a tolerance: even one frame of flight or spin would change the values.
        Assert.Equal((at, turn), (star.Position, star.LocalRotation.Roll));
    }

    [Fact]
    public void A_star_that_misses_is_removed_once_it_has_left_the_view()
    {
        var d = new DrillTestGame(Scene, "Level_Mini_Shuriken", 2);
        d.StartDodging();
        var gm = d.Drill<DodgeDrill>();
        // Above every fighter: it cannot hit.
        var star = d.H.Scene.Instantiate(gm.shur, new Vector3(-6, 4.5f, 0), Rotation.Identity);
        star.GetComponent<Shuri>().speed = 5;
        Assert.True(d.H.RunUntil(() => star.IsDestroyed, 300 * 3));
        // At speed 5 a star moves about 0.017 units a frame, so the margin of 0.1 allows some six
        // frames between crossing LeaveX and removal. The upper bound rules out removal before the
        // star has reached it.
        Assert.InRange(star.Position.X, Shuri.LeaveX - 0.1f, Shuri.LeaveX);
        Assert.Equal(0, d.Gm.pointsPlayer);
    }
}

/// <summary>The demo pilot plays the four lower gradings through to a pass.</summary>
public class DrillPilotTests
{
    [Theory]
    [InlineData("Level_Mini_Balls")]
    [InlineData("Level_Mini_BallsPickup")]
    [InlineData("Level_Mini_Shuriken")]
    [InlineData("Level_Mini_ShurikenPickup")]
    public void The_demo_pilot_dodges_collects_and_passes(string level)
    {
        // A fixed seed, so that each run meets the same throws.
        var h = new HeadlessGame(seed: 5);
        h.Game.ThrowOnComponentFailure = true;
        h.Game.Options["autoplay"] = "1";
        IpponGame.Configure(h.Game);
        var data = CharacterData.CreateDefault();
        data.current_level = level;
        // The save has to exist before the scene loads: the scene is the same for all four cases
        // and only current_level picks the variant.
        LoadSave.SaveCharacter(h.Game, data, 1);
        h.Game.Scenes.LoadNow("Level_Mini_BallsPickup");
        var gm = (DodgeDrill)h.Scene.FindComponent<GameManager>();

        Assert.True(h.RunUntil(() => gm.DrillEnded, 300 * 60));
        Assert.True(gm.winFinishLevel.ActiveSelf);
        // A pass after only a few throws would prove little about dodging, so a minimum is
        // required; fewer than three hits is the condition for not failing.
        Assert.True(gm.HazardsThrown >= 9);
        Assert.True(gm.pointsPlayer < 3);
        // Read back from the save and not from the local data, which shows that the new belt was
        // stored.
        Assert.Equal(1, LoadSave.LoadCharacter(h.Game, 1).char_level);
        // From the win panel the pilot goes back to the menu.
        Assert.True(h.RunUntil(() => h.Scene.Name == "Main_Menu", 300 * 10));
    }
}
