using System.Collections;
using System.Numerics;

namespace Ippon.Engine.Tests;

/// <summary>Swings a child volume and drives a body every frame, and keeps a timed sequence waiting.</summary>
sealed class Swinger : Component
{
    public SceneObject arm;
    public Rigidbody2D body;
    public int ticks, waits;
    readonly WaitSeconds _wait = new(0.1f);

    protected internal override void Begin() => StartSequence(Loop());

    IEnumerator Loop()
    {
        while (true) { waits++; yield return _wait; }
    }

    protected internal override void Tick()
    {
        ticks++;
        arm.LocalPosition = new Vector3(0.5f + 0.25f * MathF.Sin(ticks * 0.05f), 0, 0);
        body.Velocity = new Vector2(MathF.Sin(ticks * 0.01f), 0);
    }
}

/// <summary>Counts the trigger contacts that begin on its object.</summary>
sealed class EntryCounter : Component
{
    public int entered;
    protected internal override void OnSensorEnter(Collider2D other) => entered++;
}

public class SteadyFrameTests
{
    /// <summary>
    /// A scene with what a bout has every frame: a body with a swinging trigger volume on a child, a
    /// body far from it, an animator, a timed sequence, a UI with a joystick, a button and a label,
    /// and a replay being recorded. With <paramref name="strikes"/> a second body stands where the
    /// swinging volume goes in and out of its volume, as a fist meets the other fighter.
    /// </summary>
    static (HeadlessGame Game, Swinger Swinger, ReplayRecorder Recorder) SteadyScene(bool strikes = false)
    {
        var h = new HeadlessGame(3);
        h.Game.ThrowOnComponentFailure = true;
        h.Game.Scenes.Register("Steady", s =>
        {
            s.CreateObject("Main Camera").AddComponent<Camera>();
            var fighter = Kit.Body(s, "Fighter", -3);
            var arm = s.CreateObject("Arm", fighter);
            var fist = arm.AddComponent<CircleCollider2D>();
            fist.IsTrigger = true; fist.Radius = 0.2f;
            Kit.Body(s, "Target", 6);
            if (strikes) Kit.Body(s, "Struck", -1.9f, size: 0.5f).AddComponent<EntryCounter>();
            var clip = new KeyframeClip { Length = 0.5f };
            var controller = new AnimatorController();
            controller.AddState("Idle", "idle", clip, 0.5f, loop: true);
            fighter.AddComponent<Animator>().Controller = controller;
            var sw = s.CreateObject("Swinger").AddComponent<Swinger>();
            sw.arm = arm; sw.body = fighter.GetComponent<Rigidbody2D>();
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<UiCanvas>();
            var stick = s.CreateObject("Stick", canvas);
            stick.AddComponent<UiRect>().Size = new Vector2(300, 300);
            stick.AddComponent<OnScreenJoystick>();
            var button = s.CreateObject("Button", canvas);
            button.AddComponent<UiRect>().Position = new Vector2(600, 0);
            button.AddComponent<Button>();
            s.CreateObject("Label", canvas).AddComponent<TextLabel>().Text = "Round 1";
        });
        var recorder = new ReplayRecorder(h.Game, "test", 5, "Steady");
        h.Game.FrameHook = recorder;
        h.Game.Scenes.LoadNow("Steady");
        return (h, h.Find<Swinger>(), recorder);
    }

    [Theory]
    [InlineData(false)]   // the swinging trigger volume meets nothing
    [InlineData(true)]    // it goes in and out of another volume: trigger contacts begin and end
    public void A_steady_scene_allocates_nothing_over_a_thousand_frames(bool strikes)
    {
        var (h, swinger, recorder) = SteadyScene(strikes);
        var stick = h.Find<OnScreenJoystick>();
        h.Hold(stick, 1, 0);
        h.RunFrames(600);                     // every path has run once and every list has its size
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) h.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1600, swinger.ticks);    // the scene really ran
        Assert.True(swinger.waits > 40);
        Assert.Equal(1600, recorder.Frames.Count);
        if (strikes) Assert.True(h.Find<EntryCounter>().entered > 5, "the swinging volume never met the other");
    }

    [Fact]
    public void Only_components_with_a_Tick_of_their_own_are_in_the_tick_list()
    {
        var (h, swinger, _) = SteadyScene();
        var tickers = h.Scene.Tickers(out int n);
        var listed = tickers.Take(n).ToList();
        Assert.Contains(swinger, listed);
        Assert.DoesNotContain(listed, c => c is Camera or UiRect or UiCanvas or TextLabel or BoxCollider2D);
    }
}
