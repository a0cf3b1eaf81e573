/*
 * Checks the engine's small value types and helpers, colours, rectangles, angles and easing,
 * against results worked out by hand.
 */
using System.Numerics;

namespace Ippon.Engine.Tests;

public class BasicsTests
{
    [Theory]
    // a colour as a label's colour tag gives it → red, green, blue, alpha in 0..255 (null: refused, white kept)
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff8000", 255, 128, 0, 255)]
    [InlineData("#10203040", 16, 32, 48, 64)]
    [InlineData("#000000", 0, 0, 0, 255)]
    [InlineData("#FF80", null, null, null, null)]
    [InlineData("#FF80001", null, null, null, null)]
    [InlineData("#GG0000", null, null, null, null)]
    [InlineData("", null, null, null, null)]
    [InlineData(null, null, null, null, null)]
    public void A_hex_colour_is_read_with_or_without_its_alpha_and_anything_else_is_refused(string hex, int? r, int? g, int? b, int? a)
    {
        bool ok = Color.TryParseHex(hex, out var c);
        Assert.Equal(r != null, ok);
        // On refusal the out value must be white and not a default colour. Six digits imply an
        // alpha of 255, which the rows spell out.
        var expected = r == null ? Color.White : Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a);
        Assert.Equal(expected, c);
        // Compares with the byte divided by 255 directly, so an error shared with FromBytes would
        // still show.
        if (ok) Assert.Equal(r.Value / 255f, c.R, 5);
    }

    [Fact]
    public void A_dimmed_or_brightened_colour_stays_a_colour_and_keeps_its_alpha()
    {
        var orange = new Color(0.8f, 0.4f, 0.2f, 0.5f);
        // Red, green and blue are multiplied and then held to 0..1: doubling 0.8 gives 1.6, kept
        // at 1. Lerp does blend alpha: halfway from opaque black to 0.5 is 0.75.
        Assert.Equal(new Color(0.4f, 0.2f, 0.1f, 0.5f), orange.Scaled(0.5f));
        Assert.Equal(new Color(1f, 0.8f, 0.4f, 0.5f), orange.Scaled(2f));
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), orange.Scaled(-1f));
        Assert.Equal(new Color(0.4f, 0.2f, 0.1f, 0.75f), Color.Lerp(Color.Black, orange, 0.5f));
    }

    [Fact]
    public void A_rectangle_holds_its_edges_grows_on_every_side_and_is_placed_by_its_centre()
    {
        var r = new Rect(10, 20, 30, 40);
        Assert.Equal((40f, 60f), (r.XMax, r.YMax));
        // The far edges belong to the rectangle: x runs from 10 to 40 and y from 20 to 60, both
        // ends included.
        foreach (var inside in new[] { new Vector2(10, 20), new Vector2(40, 60), new Vector2(25, 40) }) Assert.True(r.Contains(inside));
        foreach (var outside in new[] { new Vector2(9.9f, 30), new Vector2(40.1f, 30), new Vector2(20, 19.9f), new Vector2(20, 60.1f) }) Assert.False(r.Contains(outside));
        // The amount is added on each side, so Inflate(2) moves the corner by 2 and widens the
        // size by 4.
        Assert.Equal(new Rect(8, 18, 34, 44), r.Inflate(2));
        Assert.Equal(r, Rect.FromCenter(new Vector2(25, 40), new Vector2(30, 40)));
        Assert.Equal(new Vector2(25, 40), r.Center);
    }

    /// <summary>
    /// The difference is brought to the short way round and the result is not wrapped: 350 to 10 is
    /// +20, halfway 360 and not 0; 720 to 90 is +90, halfway 765.
    /// </summary>
    [Theory]
    // from, to, halfway: a turning limb takes the short way round
    [InlineData(0, 90, 45)]
    [InlineData(350, 10, 360)]
    [InlineData(10, 350, 0)]
    [InlineData(-170, 170, -180)]
    [InlineData(0, 270, -45)]
    [InlineData(720, 90, 765)]
    public void An_angle_eases_the_short_way_round(float from, float to, float halfway)
    {
        Assert.Equal(halfway, MathUtil.LerpAngle(from, to, 0.5f), 3);
        Assert.Equal(from, MathUtil.LerpAngle(from, to, 0), 3);
    }

    /// <summary>
    /// The rows fit 3t² - 2t³ and 1 - (1 - t)²: at 0.25 that is 0.1875 - 0.03125 = 0.15625, and 1 -
    /// 0.5625 = 0.4375.
    /// </summary>
    [Theory]
    // t → smooth step, ease out
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 0.15625f, 0.4375f)]
    [InlineData(0.5f, 0.5f, 0.75f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 1f, 1f)]
    public void Easing_starts_at_0_ends_at_1_and_holds_outside(float t, float smooth, float easeOut)
    {
        Assert.Equal(smooth, MathUtil.SmoothStep(t), 5);
        Assert.Equal(easeOut, MathUtil.EaseOut(t), 5);
        Assert.Equal(Math.Clamp(t, 0, 1), MathUtil.Clamp01(t));
    }
}
