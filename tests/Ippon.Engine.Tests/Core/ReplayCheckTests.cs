using System.Numerics;

namespace Ippon.Engine.Tests;

/// <summary>
/// A body the "right" action drives, hops on the space key's presses, an animator, a random draw every
/// frame, the window's width and a button that a pilot holds for a moment (only while recording, as the
/// game's autoplay does): what a replay has to bring back.
/// </summary>
sealed class ReplayDojo : Component
{
    public Rigidbody2D body;
    public Animator anim;
    public Button button, guard;
    public bool pilot;
    public int frame, presses, heldFrames, hops, total, divergeAt = 150;
    /// <summary>Changes the run at one frame of the playback: the replay must notice it in that frame.</summary>
    public Action<ReplayDojo> diverge;

    protected internal override void Begin() => button.PressedDown += () => presses++;

    protected internal override void Tick()
    {
        frame++;
        body.Velocity = new Vector2(Game.Ui.Bindings.IsHeld(Game.Input, "right") ? 3 : 0, 0);
        if (Game.Input.WasPressed(Key.Space)) hops++;
        total += Random.Range(0, 10);
        if (button.IsPressed) heldFrames++;
        if (guard.IsPressed) heldFrames += 1000;
        if (pilot) { button.Hold(frame % 100 is >= 50 and < 60); guard.Hold(frame % 100 is >= 70 and < 75); }
        if (frame == divergeAt) diverge?.Invoke(this);
    }

    public static void Build(Scene s)
    {
        var fighter = s.CreateObject("Fighter");
        var rb = fighter.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        fighter.AddComponent<BoxCollider2D>();
        var controller = new AnimatorController();
        controller.AddState("Idle", "idle", new KeyframeClip { Length = 0.5f }, 0.5f, loop: true);
        controller.AddState("Block", "block", new KeyframeClip { Length = 0.5f }, 0.5f, loop: true);
        var anim = fighter.AddComponent<Animator>();
        anim.Controller = controller;
        var canvas = s.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var b = s.CreateObject("Action", canvas);
        b.AddComponent<UiRect>().Size = new Vector2(200, 120);
        var g = s.CreateObject("Guard", canvas);
        g.AddComponent<UiRect>().Size = new Vector2(200, 120);
        var dojo = s.CreateObject("Dojo").AddComponent<ReplayDojo>();
        dojo.body = rb; dojo.anim = anim; dojo.button = b.AddComponent<Button>(); dojo.guard = g.AddComponent<Button>();
        s.Game.StateHashExtra = () => ((ulong)dojo.heldFrames << 40) ^ ((ulong)dojo.hops << 32) ^ (uint)(dojo.total * 31 + s.Game.Screen.Width);
    }
}

public class ReplayCheckTests
{
    static HeadlessGame NewGame(int seed)
    {
        var h = new HeadlessGame(seed);
        h.Game.ThrowOnComponentFailure = true;
        h.Game.Scenes.Register("Dojo", ReplayDojo.Build);
        h.Game.Scenes.Register("Menu", _ => { });
        return h;
    }

    /// <summary>A recording that starts well into the game: time slowed, "right" moved to L, space held.</summary>
    static (byte[] File, int Presses) Record()
    {
        var h = NewGame(4);
        h.Game.Scenes.LoadNow("Menu");
        h.Game.Time.TimeScale = 0.5f;
        h.Game.Ui.Bindings.SetKeys("right", Key.L);
        h.HoldKey(Key.Space);
        h.RunFrames(77);
        var recorder = new ReplayRecorder(h.Game, "test", 21, "Dojo");
        h.Game.FrameHook = recorder;
        h.Game.Scenes.LoadNow("Dojo");
        var dojo = h.Find<ReplayDojo>();
        dojo.pilot = true;
        h.RunFrames(30);
        h.HoldKey(Key.L);
        h.RunFrames(100);
        h.ReleaseKey(Key.L);
        h.ReleaseKey(Key.Space);
        h.RunFrames(20);
        h.HoldKey(Key.Space);
        h.RunFrames(150);
        Assert.True(dojo.presses >= 2);
        Assert.Equal(1, dojo.hops);
        return (recorder.ToBytes(), dojo.presses);
    }

    public static TheoryData<string, int> Divergences => new()
    {
        // what the playback changes, and at which frame
        { "none", 0 }, { "position", 150 }, { "velocity", 150 }, { "animator", 150 }, { "random", 150 }, { "the game's part", 150 }, { "the game's part", 1 },
    };

    [Theory]
    [MemberData(nameof(Divergences))]
    public void A_replay_plays_the_recorded_run_back_and_stops_at_the_frame_the_game_turns_out_otherwise(string change, int at)
    {
        var (file, presses) = Record();
        var (header, initial, frames) = ReplayFile.Read(file);
        Assert.Equal(300, frames.Length);

        var w = NewGame(99);                  // another seed, window and keys: the replay brings its own
        w.Game.Screen.Width = 800; w.Game.Screen.Height = 600;
        var player = new ReplayPlayer(header, initial, frames);
        int ended = 0;
        ReplayDojo dojo = null;
        (int Presses, int Hops) atEnd = default;
        player.Ended += _ => { ended++; atEnd = (dojo.presses, dojo.hops); };
        player.Prepare(w.Game);
        w.Game.FrameHook = player;
        w.Game.Scenes.LoadNow(header.scene);
        dojo = w.Find<ReplayDojo>();
        dojo.divergeAt = at;
        int changedAt = -1;
        dojo.diverge = d =>
        {
            changedAt = player.Position;
            switch (change)
            {
                case "position": d.body.Object.LocalPosition += new Vector3(0.001f, 0, 0); break;
                case "velocity": d.body.Velocity += new Vector2(0, 0.001f); break;
                case "animator": d.anim.Play("Block"); break;
                case "random": d.Game.Random.NextUInt(); break;
                case "the game's part": d.total++; break;
            }
        };
        for (int i = 0; i < frames.Length + 20; i++)
        {
            // The one watching presses keys of their own; the recording's keys are the ones played.
            w.Game.Input.SetKey(Key.Space, i % 3 == 0);
            w.Game.Input.SetKey(Key.Right, i % 5 == 0);
            w.Step();
        }

        Assert.Equal(1, ended);
        if (change == "none")
        {
            Assert.False(player.Mismatched, string.Join("\n", w.Log.Warnings));
            Assert.True(player.Finished);
            Assert.Equal((presses, 1), atEnd);             // the pilot's presses and the hop came from the recording
            Assert.True(dojo.body.Object.Position.X > 0.2f);   // and so did the remapped key
            Assert.Equal((800, 600), (w.Game.Screen.Width, w.Game.Screen.Height));   // the window is the watcher's again
            return;
        }
        Assert.Equal(changedAt, player.MismatchFrame);
        Assert.Contains($"at frame {changedAt + 1} of 300", Assert.Single(w.Log.Warnings));
        Assert.False(player.Finished);
    }
}
