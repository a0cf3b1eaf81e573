/*
 * Checks where things land on screen and that the result follows later changes. LayoutTests
 * compares pure calculations with worked numbers: anchored rectangles, the letterboxed reference
 * layout and the world camera, the last two also mapped back again. LayoutOnChangeTests and
 * HoverOnChangeTests run a small scene instead: they step once for a first layout, change one
 * thing named by the test case, step again and look at the drawn widgets or the hovered button.
 * The case names are plain strings matched in a switch, so a name must be spelled alike in the
 * data and in the test.
 */
using System.Numerics;

namespace Ippon.Engine.Tests;

public class LayoutTests
{
    /// <summary>
    /// The anchors mark a span in the parent, Size is added to that span, and the pivot says which
    /// point of the rectangle sits at the anchor plus Position. In the fourth row the span is the
    /// full 1920×1080, so a size of -100, -60 gives 1820×1020, and the middle pivot leaves margins
    /// of 50 and 30. In the last row the height is 0 + 120 and y is 1080 - 20 - 120 = 940.
    /// </summary>
    [Theory]
    // anchor min, anchor max, pivot, position, size → rectangle in a 1920×1080 parent (x, y, w, h)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 860, 490, 200, 100)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 40, 30, 200, 100, 40, 30, 200, 100)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -40, -30, 200, 100, 1680, 950, 200, 100)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -100, -60, 50, 30, 1820, 1020)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, -20, 0, 120, 0, 940, 1920, 120)]
    public void A_rectangle_is_placed_by_its_anchors_pivot_position_and_size(
        float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY, float posX, float posY, float w, float h,
        float x, float y, float width, float height)
    {
        var o = new SceneObject("Widget");
        var r = o.AddComponent<UiRect>();
        r.AnchorMin = new(aminX, aminY); r.AnchorMax = new(amaxX, amaxY); r.Pivot = new(pivX, pivY);
        r.Position = new(posX, posY); r.Size = new(w, h);
        Assert.Equal(new Rect(x, y, width, height), r.Compute(new Rect(0, 0, 1920, 1080)));
    }

    /// <summary>
    /// The scale is the smaller of width / 1920 and height / 1080, and the offset is half of what
    /// stays free. For 1000×1000 the scale is 1000 / 1920, the picture is 562.5 high, and (1000 -
    /// 562.5) / 2 = 218.75 is left above it. For 2560×1080 the height decides, and (2560 - 1920) /
    /// 2 = 320 is left at the side.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 0f, 0f)]
    [InlineData(1280, 720, 2f / 3f, 0f, 0f)]
    [InlineData(1000, 1000, 1000f / 1920f, 0f, 218.75f)]
    [InlineData(2560, 1080, 1f, 320f, 0f)]
    public void The_reference_layout_is_letterboxed_into_any_window(int width, int height, float scale, float offX, float offY)
    {
        var game = new GameContext();
        game.Screen.Width = width; game.Screen.Height = height;
        var reference = new Vector2(1920, 1080);
        var (s, off) = game.Ui.Letterbox(reference);
        Assert.Equal(scale, s, 4);
        Assert.Equal(offX, off.X, 3);
        Assert.Equal(offY, off.Y, 3);
        var p = new Vector2(300, 700);
        // Going to the screen and back must return the same point, so the two conversions have to
        // apply the same scale and offset in opposite order.
        var back = game.Ui.ToReference(game.Ui.ToScreen(p, reference), reference);
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    /// <summary>
    /// Size 5 is half the visible height, so 720 pixels show 10 units at 72 pixels each. World y
    /// points up and window y down: the point (-6, -2) lands at 640 - 432 = 208 and 360 + 144 =
    /// 504.
    /// </summary>
    [Theory]
    // world point → window pixels in a 1280×720 window with the camera at the origin, size 5
    [InlineData(0f, 0f, 640f, 360f)]
    [InlineData(0f, 5f, 640f, 0f)]
    [InlineData(0f, -5f, 640f, 720f)]
    [InlineData(-6f, -2f, 640f - 6 * 72f, 360f + 2 * 72f)]
    public void The_world_camera_shows_ten_units_of_height_with_y_up(float wx, float wy, float sx, float sy)
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        var p = Vector2.Transform(new Vector2(wx, wy), cam.WorldToScreen(1280, 720));
        Assert.Equal(sx, p.X, 3);
        Assert.Equal(sy, p.Y, 3);
        var back = cam.ScreenToWorld(p, 1280, 720);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
        // The width follows from the window's shape: 10 × 1280 / 720 = 17.7778 units.
        Assert.Equal(17.7778f, cam.ViewWidth(1280, 720), 3);
    }
}

public class LayoutOnChangeTests
{
    public static TheoryData<string> Changes => new() { "position", "size", "anchors", "pivot", "scale", "window", "hidden", "disabled", "canvas reference" };

    /// <summary>
    /// Each case makes one change after a first layout. The new value has to differ from the
    /// starting one, or the final comparison with the old rectangle fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void The_layout_follows_every_change_it_depends_on(string change)
    {
        UiRect rect = null; UiCanvas canvas = null;
        var h = Kit.Start(s =>
        {
            var c = s.CreateObject("Canvas");
            canvas = c.AddComponent<UiCanvas>();
            var o = s.CreateObject("Panel", c);
            rect = o.AddComponent<UiRect>();
            rect.Size = new System.Numerics.Vector2(200, 100);
            o.AddComponent<Panel>();
        });
        var panel = rect.Object.GetComponent<Panel>();
        // The first step computes the rectangle that serves as the baseline.
        h.Step();
        var before = panel.Rect;
        var ui = h.Game.Ui;
        switch (change)
        {
            case "position": rect.Position = new(50, 0); break;
            case "size": rect.Size = new(300, 100); break;
            case "anchors": rect.AnchorMin = rect.AnchorMax = new(0, 0); break;
            case "pivot": rect.Pivot = new(0, 0); break;
            case "scale": rect.Object.LocalScale = new(2, 2, 1); break;
            // Needs a baseline of its own: the rectangle is first stretched over a canvas that
            // fills the window and laid out again, so that the width set afterwards is the only
            // difference measured.
            case "window": canvas.FillWindow = true; rect.AnchorMin = new(0, 0); rect.AnchorMax = new(1, 1); h.Step(); before = panel.Rect; h.Game.Screen.Width = 1600; break;
            case "hidden": rect.Object.SetActive(false); break;
            case "disabled": panel.Enabled = false; break;
            case "canvas reference": canvas.ReferenceSize = new(1280, 720); break;
        }
        h.Step();
        // A hidden or disabled panel is judged by its absence from the drawn widgets, not by its
        // rectangle.
        if (change is "hidden" or "disabled") Assert.DoesNotContain(panel, ui.DrawnWidgets);
        else
        {
            Assert.Contains(panel, ui.DrawnWidgets);
            Assert.NotEqual(before, panel.Rect);
        }
    }
}

public class HoverOnChangeTests
{
    public static TheoryData<string, bool> Changes => new()
    {
        { "button moved under the still pointer", true },
        { "button moved away from the still pointer", false },
        { "button hidden", false },
        { "cover shown over the button", false },
        { "window resized", false },
    };

    /// <summary>
    /// The pointer is set once and never moved again, so a change of hover can come only from the
    /// layout.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void The_button_under_a_still_pointer_follows_the_layout(string change, bool hoveredAfter)
    {
        UiRect rect = null, cover = null;
        var h = Kit.Start(s =>
        {
            var c = s.CreateObject("Canvas");
            c.AddComponent<UiCanvas>();
            var b = s.CreateObject("Button", c);
            rect = b.AddComponent<UiRect>();
            rect.Size = new System.Numerics.Vector2(200, 100);
            b.AddComponent<Button>();
            var p = s.CreateObject("Cover", c);
            cover = p.AddComponent<UiRect>();
            cover.Size = new System.Numerics.Vector2(400, 400);
            p.AddComponent<Panel>();
            // The cover starts hidden so that the button can be hovered first. It is 400×400
            // around the same middle, which hides the 200×100 button completely once shown.
            p.SetActive(false);
        });
        var button = rect.Object.GetComponent<Button>();
        bool startOver = change != "button moved under the still pointer";
        // The button reaches 100 units to each side of its centre, so 600 puts it well clear of
        // the pointer.
        if (!startOver) rect.Position = new(600, 0);
        h.Step();
        // The pointer rests in the middle of the window, where the button sits unless moved aside.
        h.Game.Input.SetPointer(new System.Numerics.Vector2(h.Game.Screen.Width / 2f, h.Game.Screen.Height / 2f), false);
        h.Step();
        Assert.Equal(startOver, button.IsHovered);

        switch (change)
        {
            case "button moved under the still pointer": rect.Position = new(0, 0); break;
            case "button moved away from the still pointer": rect.Position = new(600, 0); break;
            case "button hidden": rect.Object.SetActive(false); break;
            case "cover shown over the button": cover.Object.SetActive(true); break;
            // The pointer keeps its old pixel position while the middle of the window, and the
            // button with it, moves to 1500, 1500.
            case "window resized": h.Game.Screen.Width = 3000; h.Game.Screen.Height = 3000; break;
        }
        h.Step();
        // The check comes after two steps, so hover may settle one step later than the layout.
        h.Step();
        Assert.Equal(hoveredAfter, button.IsHovered);
    }
}
