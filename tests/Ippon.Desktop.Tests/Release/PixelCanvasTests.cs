/*
 * Checks the software canvas by its pixels: a shape's alpha, summed over the canvas, must match
 * its geometric area, and a later shape must blend with what lies beneath it. The theory takes its
 * drawing delegates from Shapes and gives each case a new canvas, so no transform or colour
 * carries over.
 */
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Desktop.Tests.Release;

/// <summary>The processor canvas the icon is drawn on: shapes cover their area, in either winding and under a transform.</summary>
public class PixelCanvasTests
{
    /// <summary>
    /// Areas count pixels after scaling, clipping and alpha: the 5 by 4 rectangle at scale 2 covers
    /// 10 * 8 = 80, the half-transparent square 100 * 0.5 = 50, and the one starting at x = -10
    /// keeps 5 of its 15 columns, 5 * 4 = 20.
    /// </summary>
    public static TheoryData<string, Action<ICanvas>, double> Shapes => new()
    {
        { "rectangle off the pixel grid", c => c.FillRect(new Rect(2.5f, 3.25f, 10, 7), Color.White), 70 },
        { "triangle, one winding", c => c.FillTriangle(new(2, 2), new(22, 2), new(2, 12), Color.White), 100 },
        { "triangle, the other winding", c => c.FillTriangle(new(2, 2), new(2, 12), new(22, 2), Color.White), 100 },
        { "circle", c => c.FillCircle(new(16, 16), 9, Color.White), Math.PI * 81 },
        { "capsule", c => c.Capsule(new(6, 16), new(26, 16), 3, Color.White), 20 * 6 + Math.PI * 9 },
        { "rectangle scaled twice", c => { c.PushTransform(Matrix3x2.CreateScale(2)); c.FillRect(new Rect(1, 1, 5, 4), Color.White); c.PopTransform(); }, 80 },
        { "half-transparent square", c => c.FillRect(new Rect(4, 4, 10, 10), new Color(1, 1, 1, 0.5f)), 50 },
        { "part outside the canvas", c => c.FillRect(new Rect(-10, 0, 15, 4), Color.White), 20 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_covers_its_area(string shape, Action<ICanvas> draw, double area)
    {
        var canvas = new PixelCanvas(32, 32);
        draw(canvas);
        double covered = 0;
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++) covered += canvas[x, y].A;
        // The slack is 2% of the area plus half a pixel; the circle, 254.47, may be off by about
        // 5.59.
        Assert.True(Math.Abs(covered - area) <= area * 0.02 + 0.5, $"{shape}: {covered:0.00} pixels covered, {area:0.00} expected");
    }

    [Fact]
    public void A_shape_drawn_over_another_blends_by_its_coverage()
    {
        var canvas = new PixelCanvas(8, 8);
        canvas.FillRect(new Rect(0, 0, 8, 8), new Color(0, 0, 1));
        canvas.FillRect(new Rect(0, 0, 4.5f, 8), new Color(1, 0, 0));
        Assert.Equal(new Color(1, 0, 0, 1), canvas[1, 1]);
        Assert.Equal(new Color(0, 0, 1, 1), canvas[6, 1]);
        // Column 4 spans x 4 to 5 and the red ends at 4.5, so half red lies over opaque blue and
        // alpha stays 1.
        var edge = canvas[4, 1];
        Assert.Equal((0.5f, 0.5f, 1f), (edge.R, edge.B, edge.A));
    }
}
