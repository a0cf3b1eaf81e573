/*
 * Checks what a modal screen stops and what it lets run, and in which order things happen when the
 * game quits. The first two tests build a small scene through Kit.Start, run whole frames and
 * compare counters, kept in closures, from before, during and after PushModal. Frame counts stand
 * for time here: 300 frames are one second, so 30 frames are 0.1 s. The quit test puts in a
 * preference store backed by a folder and reads the outcome through fresh stores.
 */
using System.Collections;
using System.Numerics;

namespace Ippon.Engine.Tests;

public class ModalAndQuitTests
{
    [Fact]
    public void A_modal_screen_holds_the_world_still_and_the_world_goes_on_exactly_where_it_stood()
    {
        int worldTicks = 0, menuTicks = 0, worldSteps = 0, worldFrames = 0, menuBlinks = 0;
        Animator anim = null, menuAnim = null;
        var h = Kit.Start(s =>
        {
            var world = s.Hook("World");
            world.OnTickDo = _ => worldTicks++;
            world.OnBeginDo = x => x.StartSequence(Count());
            // Waits in game time, so it has to stop with the world, while Blink below waits in
            // real time and has to go on.
            IEnumerator Count() { while (true) { yield return new WaitSeconds(0.01f); worldSteps++; } }
            var ball = s.CreateObject("Ball");
            ball.AddComponent<Rigidbody2D>();
            ball.AddComponent<CircleCollider2D>();
            var c = new AnimatorController();
            c.AddState("Idle", "idle", new ProbeClip { Length = 1 }, loop: true);
            anim = ball.AddComponent<Animator>();
            anim.Controller = c;
            // Started while the scene is being built, whereas Count starts in Begin; the modal
            // screen has to hold both.
            world.StartSequence(EveryFrame());
            IEnumerator EveryFrame() { while (true) { yield return Wait.NextFrame; worldFrames++; } }
            var menu = s.Hook("Menu");
            menu.OnTickDo = _ => menuTicks++;
            // The pause menu's own sequences and animations go on in real time.
            menu.OnBeginDo = x => x.StartSequence(Blink());
            IEnumerator Blink() { while (true) { yield return new WaitRealSeconds(0.1f); menuBlinks++; } }
            // A child of the menu object, so it belongs to the modal screen and keeps playing. It
            // shares its controller with the ball's animator, which must stand still meanwhile.
            menuAnim = s.CreateObject("Title", menu.Object).AddComponent<Animator>();
            menuAnim.Controller = c;
        });
        h.RunFrames(30);
        var ball = h.Object("Ball");
        // One tuple covers ticks, both waits, physics, animation and game time, so a single one
        // creeping on during the pause fails the comparison.
        var frozen = (worldTicks, worldSteps, worldFrames, ball.Position, anim.StateTime, h.Game.Time.Time);

        h.Scene.PushModal(h.Object("Menu"));
        int menuBefore = menuTicks, blinksBefore = menuBlinks;
        float titleBefore = menuAnim.StateTime;
        h.RunFrames(300);
        Assert.Equal(frozen, (worldTicks, worldSteps, worldFrames, ball.Position, anim.StateTime, h.Game.Time.Time));
        Assert.Equal(menuBefore + 300, menuTicks);
        // 300 frames are 1 s of real time, and 1 / 0.1 gives 10 blinks.
        Assert.Equal(blinksBefore + 10, menuBlinks);
        Assert.Equal(titleBefore + 1f, menuAnim.StateTime, 3);

        h.Scene.PopModal(h.Object("Menu"));
        h.RunFrames(30);
        Assert.Equal(frozen.worldTicks + 30, worldTicks);
        // 30 frames before the pause and 30 after it make 60 / 300 = 0.2 s; the 300 paused frames
        // added nothing.
        Assert.Equal(0.2f, h.Game.Time.Time, 3);
        Assert.True(ball.Position.Y < frozen.Position.Y);
    }

    [Fact]
    public void A_modal_screen_turned_off_or_removed_lets_the_world_go_on()
    {
        int worldTicks = 0;
        var h = Kit.Start(s =>
        {
            s.Hook("World").OnTickDo = _ => worldTicks++;
            s.Hook("Pause");
        });
        var pause = h.Object("Pause");
        h.Scene.PushModal(pause);
        h.RunFrames(10);
        Assert.Equal(0, worldTicks);
        // Not popped, only inactive: that is enough to free the world, and activating it again
        // below brings the hold back, so the count stays at 10.
        pause.SetActive(false);
        h.RunFrames(10);
        Assert.Equal(10, worldTicks);
        pause.SetActive(true);
        h.RunFrames(10);
        Assert.Equal(10, worldTicks);
        h.Scene.Destroy(pause);
        h.RunFrames(11);                 // removed at the end of the first of these frames
        Assert.Equal(20, worldTicks);
        Assert.Null(h.Scene.ModalRoot);
    }

    [Fact]
    public void Closing_the_game_tells_the_scene_first_and_then_saves_the_preferences()
    {
        var folder = Kit.TempFolder();
        try
        {
            var heard = new List<string>();
            var h = Kit.Start(s => s.Hook("Dojo").OnQuitDo = x => { heard.Add("scene"); x.Game.Prefs.SetString("left", DateText.ToText(x.Game.Clock.LocalNow)); });
            h.Game.Prefs = new FilePreferenceStore(folder, h.Game.Log);
            h.Game.Quitting += () => { heard.Add("game"); h.Game.Prefs.SetInt("career", 3); };
            h.Step();
            h.Game.Quit();
            // A second call must not raise the events again, or heard would hold more than two
            // entries.
            h.Game.Quit();
            Assert.Equal(new[] { "scene", "game" }, heard);
            // A new store on the same folder can know the value only from disk, so the save must
            // have come after the Quitting handler set it.
            Assert.Equal(3, new FilePreferenceStore(folder, null).GetInt("career"));
            Assert.True(h.Game.QuitRequested);
            Assert.True(((NullPlatform)h.Game.Platform).QuitCalled);
            Assert.Equal("01.01.2026 12:00:00", new FilePreferenceStore(folder, null).GetString("left"));
        }
        finally { Directory.Delete(folder, true); }
    }
}
