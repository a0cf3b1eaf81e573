using System.Collections;
using System.Numerics;

namespace Ippon.Engine.Tests;

public class ModalAndQuitTests
{
    [Fact]
    public void A_modal_screen_holds_the_world_still_and_the_world_goes_on_exactly_where_it_stood()
    {
        int worldTicks = 0, menuTicks = 0, worldSteps = 0;
        Animator anim = null;
        var h = Kit.Start(s =>
        {
            var world = s.Hook("World");
            world.OnTickDo = _ => worldTicks++;
            world.OnBeginDo = x => x.StartSequence(Count());
            IEnumerator Count() { while (true) { yield return new WaitSeconds(0.01f); worldSteps++; } }
            var ball = s.CreateObject("Ball");
            ball.AddComponent<Rigidbody2D>();
            ball.AddComponent<CircleCollider2D>();
            var c = new AnimatorController();
            c.AddState("Idle", "idle", new ProbeClip { Length = 1 }, loop: true);
            anim = ball.AddComponent<Animator>();
            anim.Controller = c;
            var menu = s.Hook("Menu");
            menu.OnTickDo = _ => menuTicks++;
        });
        h.RunFrames(30);
        var ball = h.Object("Ball");
        var frozen = (worldTicks, worldSteps, ball.Position, anim.StateTime, h.Game.Time.Time);

        h.Scene.PushModal(h.Object("Menu"));
        int menuBefore = menuTicks;
        h.RunFrames(300);
        Assert.Equal(frozen, (worldTicks, worldSteps, ball.Position, anim.StateTime, h.Game.Time.Time));
        Assert.Equal(menuBefore + 300, menuTicks);

        h.Scene.PopModal(h.Object("Menu"));
        h.RunFrames(30);
        Assert.Equal(frozen.worldTicks + 30, worldTicks);
        Assert.Equal(0.2f, h.Game.Time.Time, 3);
        Assert.True(ball.Position.Y < frozen.Position.Y);
    }

    [Fact]
    public void Closing_the_game_tells_the_scene_first_and_then_saves_the_preferences()
    {
        var folder = Kit.TempFolder();
        try
        {
            var h = Kit.Start(s => s.Hook("Dojo").OnQuitDo = x => x.Game.Prefs.SetString("left", DateText.ToText(x.Game.Clock.LocalNow)));
            h.Game.Prefs = new FilePreferenceStore(folder, h.Game.Log);
            h.Step();
            h.Game.Quit();
            Assert.True(h.Game.QuitRequested);
            Assert.True(((NullPlatform)h.Game.Platform).QuitCalled);
            Assert.Equal("01.01.2026 12:00:00", new FilePreferenceStore(folder, null).GetString("left"));
        }
        finally { Directory.Delete(folder, true); }
    }
}
