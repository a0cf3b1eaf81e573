/*
 * Opens the menu, a paused bout and the dojo in windows of several sizes and checks where their
 * widgets land in window pixels. ScreenDriver sets the size before the scene loads, and its
 * ScreenRect converts a widget's rectangle into pixels. Inside and Overlap work on those pixels
 * with a tolerance of half a pixel, so rounding does not fail a test. Every test runs once for
 * each size in Windows.
 */
using System.Numerics;
using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Screens;

/// <summary>The screens fit windows of every shape: wide screen, 4:3 and ultra-wide.</summary>
public sealed class WindowShapeTests
{
    /// <summary>
    /// Width and height in pixels; a size added here runs through all the tests of the class.
    /// </summary>
    public static readonly TheoryData<int, int> Windows = new() { { 1280, 720 }, { 1920, 1080 }, { 800, 600 }, { 2560, 1080 }, { 1280, 1024 } };

    static void Inside(ScreenDriver d, Widget w, int width, int height)
    {
        var (min, max) = d.ScreenRect(w);
        Assert.True(min.X >= -0.5f && min.Y >= -0.5f && max.X <= width + 0.5f && max.Y <= height + 0.5f,
            $"\"{w.Object.Name}\" ({min} .. {max}) is cut off by a {width}x{height} window");
    }

    /// <summary>
    /// Rectangles that touch or share less than half a pixel do not overlap: if a ends at 100, b
    /// starting at 99.6 passes, while b starting at 99 counts as an overlap in that direction. Both
    /// directions must overlap.
    /// </summary>
    static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b)
        => a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_hub_buttons_are_all_in_the_window_and_none_covers_another(int width, int height)
    {
        var d = new ScreenDriver(MenuScene.Name, width: width, height: height);
        d.H.Step();
        var buttons = d.H.Scene.FindComponents<Button>().Where(b => b.IsActiveAndEnabled && b.DrawBackground).ToList();
        // Keeps the checks below from passing on an empty or nearly empty list.
        Assert.True(buttons.Count >= 10);
        foreach (var b in buttons) Inside(d, b, width, height);
        // j starts after i, so each pair is compared once and no button with itself.
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(Overlap(d.ScreenRect(buttons[i]), d.ScreenRect(buttons[j])), $"\"{buttons[i].Object.Name}\" overlaps \"{buttons[j].Object.Name}\" at {width}x{height}");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_paused_bout_dims_the_whole_window_keeps_its_menu_in_view_and_shows_both_marks(int width, int height)
    {
        var d = new ScreenDriver(BoutScene.Name, width: width, height: height);
        d.H.RunSeconds(1);
        d.PauseKey();
        var dim = d.Obj("IngameMenu").FindChild("Dim").GetComponent<Panel>();
        var (min, max) = d.ScreenRect(dim);
        // The reverse of Inside: the dimmer has to reach or pass all four window edges.
        Assert.True(min.X <= 0.5f && min.Y <= 0.5f && max.X >= width - 0.5f && max.Y >= height - 0.5f, $"the dimmer covers only {min} .. {max}");
        foreach (var b in d.Obj("IngameMenu").GetComponentsInChildren<Button>(false)) Inside(d, b, width, height);
        Inside(d, d.Obj("pause_button").GetComponent<Button>(), width, height);

        // the HUD sits at the window's top edge, the pause button beside it
        var side = d.Obj("WhiteSide").GetComponent<Panel>();
        var pause = d.Obj("pause_button").GetComponent<Button>();
        // The smaller ratio to 1920x1080 counts: 1280x1024 gives min(0.667, 0.948), so the limit
        // of 40 becomes about 26.7 pixels, while 2560x1080 gives 1 and keeps 40.
        float scale = Math.Min(width / 1920f, height / 1080f);
        Assert.InRange(d.ScreenRect(side).Min.Y, 0, 40 * scale);
        Assert.InRange(d.ScreenRect(pause).Min.Y, 0, 40 * scale);

        // both fighters on their marks, a body's width beyond them, are in the camera's view
        var cam = d.H.Find<Camera>();
        // Marks at 6 units to either side plus 1.5 for a body make 7.5, so the view has to be at
        // least 15 units wide.
        Assert.True(cam.ViewWidth(width, height) >= 2 * (6 + 1.5f), $"the view is {cam.ViewWidth(width, height)} units wide");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_dojo_top_bar_spans_the_window_and_its_buttons_are_in_view(int width, int height)
    {
        var d = new ScreenDriver(DojoScene.Name, width: width, height: height);
        d.H.Step();
        var (min, max) = d.ScreenRect(d.Obj("TopBar").GetComponent<Panel>());
        // The lower edge is not compared, since a top bar need only span the width.
        Assert.True(min.X <= 0.5f && min.Y <= 0.5f && max.X >= width - 0.5f, $"the top bar covers {min} .. {max}");
        foreach (var b in d.H.Scene.FindComponents<Button>().Where(b => b.IsActiveAndEnabled)) Inside(d, b, width, height);
    }
}
