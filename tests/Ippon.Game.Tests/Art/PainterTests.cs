/*
 * Runs sprite painters directly against a counting canvas, then through the scene renderer. The
 * theory paints each listed path, compares the call counts for two tints and measures allocations
 * on the current thread; the last test stacks three of the same pictures in a real scene and looks
 * for failures. The counts in Paths are lower bounds, so a picture may gain detail freely but not
 * lose most of it.
 */
using Ippon.Engine;

namespace Ippon.Game.Tests.Art;

/// <summary>Painters run every drawn frame: they must draw, never throw, and allocate nothing.</summary>
public class PainterTests
{
    public static TheoryData<string, int> Paths()
    {
        var d = new TheoryData<string, int>();
        foreach (var c in new[] { "Greece", "Denmark", "England", "Canada", "Australia", "New Zealand", "Japan", "China", "Africa", "Brazil" })
            d.Add("Scenery/" + c, 150);
        foreach (var b in new[] { "Backgrounds/Stage1", "Backgrounds/Stage2", "Backgrounds/Stage3", "Backgrounds/DojoHall", "Backgrounds/Menu", "Map/World" })
            d.Add(b, 60);
        foreach (var s in new[] { "Umpire/Idle", "Umpire/White", "Umpire/Red" }) d.Add(s, 20);
        foreach (var s in new[] { "Icons/Gold", "Icons/Points", "Icons/Star", "Icons/Lock" }) d.Add(s, 5);
        return d;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Painting_draws_the_picture_without_allocating(string path, int minimumCalls)
    {
        var h = new HeadlessGame(1);
        IpponGame.Configure(h.Game);
        h.Game.Content.Strict = true;
        var sprite = h.Game.Content.Load<Sprite>(path);
        var canvas = new CountingCanvas();
        var tint = new Color(0.9f, 0.8f, 0.7f, 0.5f);

        // These two paints come before the measuring, so anything a painter sets up on its first
        // run is not counted as an allocation per paint.
        sprite.Painter(canvas, Color.White);
        long once = canvas.Calls;
        sprite.Painter(canvas, tint);
        // Calls is a running total: if the first paint made 180 calls, the total after the second
        // must be 360.
        Assert.Equal(2 * once, canvas.Calls);          // a tint changes colours, not what is drawn
        Assert.True(once >= minimumCalls, $"{path} drew only {once} shapes");

        // The least of a few rounds: an allocation in the painter shows in every round, while the
        // runtime may now and then allocate something of its own on this thread.
        long allocated = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            // The counter covers this thread only, so work on other threads cannot spoil the
            // figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Alternating the tint also exposes a painter that allocates when its colour changes.
            // A single 24-byte object per paint would add up to 4800 bytes in each round.
            for (int i = 0; i < 200; i++) sprite.Painter(canvas, i % 2 == 0 ? Color.White : tint);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(allocated == 0, $"{path} allocated {allocated} bytes in 200 paints");
    }

    [Fact]
    public void The_scene_renderer_draws_a_scenery_behind_a_stage_without_failures()
    {
        var h = new HeadlessGame(1) { Draw = true };
        IpponGame.Configure(h.Game);
        h.Game.Content.Strict = true;
        h.Game.Scenes.Register("ArtCheck", scene =>
        {
            scene.CreateObject("Main Camera").AddComponent<Camera>();
            var back = scene.CreateObject("Scenery").AddComponent<SpriteRenderer>();
            back.Sprite = h.Game.Content.Load<Sprite>("Scenery/Japan");
            // The scenery has the lower order, -30 against the stage's -20, which puts it behind.
            back.SortingOrder = -30;
            var stage = scene.CreateObject("Stage").AddComponent<SpriteRenderer>();
            stage.Sprite = h.Game.Content.Load<Sprite>("Backgrounds/Stage3");
            stage.SortingOrder = -20;
            var umpire = scene.CreateObject("Umpire");
            umpire.LocalPosition = new System.Numerics.Vector3(0, -2, 0);
            umpire.AddComponent<SpriteRenderer>().Sprite = h.Game.Content.Load<Sprite>("Umpire/Red");
        });
        h.Game.Scenes.Load("ArtCheck");
        h.RunFrames(3);
        Assert.Equal(0, h.Game.FailureCount);
        // By the minimums in Paths the three pictures need at least 150 + 60 + 20 = 230 calls, so
        // three full frames give 690 or more.
        Assert.True(h.Canvas.Calls > 600);
    }
}
