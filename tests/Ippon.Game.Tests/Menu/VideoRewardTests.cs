/*
 * Presses a rewarded-video button in the menu, lets the local video service play the video out,
 * and checks what the player's record and the menu then show. WatchToTheEnd is the shared path for
 * both tests, and the reward is checked after it returns. The panel holding the button must be
 * open before it is called, as the technique case does.
 */
using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Menu;

/// <summary>The menu's rewarded-video buttons, played through to the end on the local video service.</summary>
public sealed class VideoRewardTests
{
    /// <summary>
    /// Waits up to five seconds of steps for the button to become ready and up to thirty for the
    /// video to end. The last Step gives the menu a frame after the video has gone.
    /// </summary>
    static void WatchToTheEnd(MenuHost m, string button)
    {
        var b = m.Button(button);
        Assert.True(m.H.RunUntil(() => b.Interactable, 5 * GameTime.StepsPerSecond), $"{button} never became ready");
        m.H.Click(b);
        var videos = (LocalVideoService)m.Game.Videos;
        Assert.True(videos.IsShowing);
        Assert.True(m.H.RunUntil(() => !videos.IsShowing, 30 * GameTime.StepsPerSecond));
        m.H.Step();
    }

    [Fact]
    public void The_gift_video_opens_the_loot_panel_and_a_chest_pays_into_the_record()
    {
        // Starting amounts above zero show that the chest adds to the record: gold is compared as
        // the gain over 3, points as 10 plus the loot.
        var m = new MenuHost(MenuHost.Character(c => { c.gold = 3; c.points = 10; }));
        WatchToTheEnd(m, "Button_Gift");
        Assert.True(m.Shown("panel_loot"));
        m.Click("Button_Chest1");
        var r = m.Record;
        Assert.Contains(r.gold - 3, ServicesUi.ChestGold);
        Assert.Equal(10 + LootManager.LootPoints, r.points);
        Assert.Equal(r.points.ToString(), m.MM.points_text.Text);
        m.Click("Button_LootClose");
        Assert.False(m.Shown("panel_loot"));
    }

    /// <summary>
    /// The slot is the zero-based place in the moves string: slot 5 sets the sixth character, slot
    /// 9 the tenth.
    /// </summary>
    [Theory]
    [InlineData(5, "1111010000")]
    [InlineData(9, "1111000001")]
    public void A_technique_video_gives_that_technique_for_free(int slot, string moves)
    {
        var m = new MenuHost(MenuHost.Character());
        m.Click("Button_Techniques");
        WatchToTheEnd(m, "Button_Video" + slot);
        var r = m.Record;
        Assert.Equal((moves, 0, 0, 1), (r.moves, r.points, r.gold, r.level_martial));
        // The menu's arrays for these rows start at slot 4, so slot 5 is index 1 and slot 9 is
        // index 5.
        Assert.False(m.MM.moves_video_buts[slot - 4].ActiveSelf);
        Assert.True(m.MM.panels_gotMove[slot - 4].ActiveInHierarchy);
        // the row was locked (no points): it shows the technique learned, with no lock, grey form or buy button
        Assert.False(m.MM.martialBuyButtons[slot - 4].ActiveSelf);
        Assert.False(m.MM.movesButtonsDeactivated[slot - 4].ActiveSelf);
        Assert.False(m.Shown("Button_Buy" + slot));
    }
}
