/*
 * Checks the dojo's trainings from offer to completion within a visit: prices and reasons by
 * level, payment, the countdown display, and the reset that follows a level gained. Each test
 * saves a character with chosen levels and gold through DojoTestGame, then drives the buttons or
 * calls DojoManager directly, and compares the screen, the saved record and the log. Waiting for a
 * full countdown is avoided by shortening it with SetLeft after the purchase. The idle countdown
 * is 1001 s, and completion has to restore it in both the timer and the record before the next
 * training can run.
 */
using Ippon.Engine;

namespace Ippon.Game.Tests.Dojo;

public class DojoTrainingTests
{
    /// <summary>
    /// Weapon prices rise by 15 a level, 40, 55, 70, and martial ones likewise from level 1: 30,
    /// 45, 60. Outside those levels a placeholder price is set, 10000000 for the weapon and 1 for
    /// martial, and the training is not offered. The error count follows the stations not on offer,
    /// martial included: one for martial 0, two when both are at 4.
    /// </summary>
    [Theory]
    // weapon, martial → weapon price, martial price, which trainings are on offer, error lines
    [InlineData(1, 0, "40", "1", true, false, 1)]      // a new character
    [InlineData(2, 1, "55", "30", true, true, 0)]
    [InlineData(3, 2, "70", "45", true, true, 0)]
    [InlineData(1, 3, "40", "60", true, true, 0)]
    [InlineData(4, 4, "10000000", "1", false, false, 2)]
    public void Prices_and_offers_follow_the_levels(int weapon, int martial, string weaponPrice, string martialPrice,
        bool weaponOffered, bool martialOffered, int errorLines)
    {
        // 20 gold is below the price of every training on offer here, yet those buttons stay
        // usable: the offer depends on the level, and gold is checked on the click.
        var d = new DojoTestGame(c => { c.level_weapon = weapon; c.level_martial = martial; c.gold = 20; });

        Assert.Equal(weaponPrice, d.Dm.text_cost.Text);
        Assert.Equal(martialPrice, d.Dm.text_cost_martial.Text);
        Assert.Equal(int.Parse(weaponPrice), d.Dm.getCurrentWeaponPrice());
        Assert.Equal("Gold: 20", d.Dm.gold_text.Text);
        Assert.Equal(errorLines, d.H.Log.Count(DojoManager.WeaponErrorLine));
        Assert.Equal(weaponOffered, d.WeaponButton.Interactable);
        Assert.Equal(martialOffered, d.MartialButton.Interactable);
        // A training that is not offered says why instead of showing a price.
        Assert.Equal(!weaponOffered, d.Dm.text_reason_weapon.Object.ActiveInHierarchy);
        Assert.Equal(!martialOffered, d.Dm.text_reason_martial.Object.ActiveInHierarchy);
        Assert.Equal(weaponOffered, d.Dm.priceRowWeapon.ActiveInHierarchy);
        Assert.Equal(martialOffered, d.Dm.priceRowMartial.ActiveInHierarchy);
        // Each station names its level, and the level it trains to when it is on offer.
        foreach (var (line, level, offered) in new[] { (d.Dm.text_level_weapon, weapon, weaponOffered), (d.Dm.text_level_martial, martial, martialOffered) })
        {
            // At weapon level 2 the line starts with \"Level 2\" and ends with \"Level 3\". At
            // level 4 it must be exactly \"Level 4\", with no target level after it.
            Assert.StartsWith("Level " + level, line.Text);
            if (offered) Assert.EndsWith("Level " + (level + 1), line.Text);
            else Assert.Equal("Level " + level, line.Text);
        }
        Assert.Contains("no timer yet", d.H.Log.Lines);
        Assert.False(d.Dm.weaponPanel.ActiveSelf);
        Assert.Equal(DojoManager.CountdownSeconds, d.WeaponTimer.timer);
    }

    [Theory]
    [InlineData(39, false)]
    [InlineData(40, true)]
    [InlineData(5000, true)]
    public void Buying_weapon_training_needs_its_price_in_gold(int gold, bool bought)
    {
        var d = new DojoTestGame(c => c.gold = gold);
        d.Click(d.WeaponButton);

        int expected = bought ? gold - 40 : gold;
        Assert.Equal(expected, d.Dm.currentGold);
        Assert.Equal(expected, d.Record.gold);
        Assert.Equal("Gold: " + expected, d.Dm.gold_text.Text);
        Assert.Equal(bought, d.Dm.weaponPanel.ActiveSelf);
        // A refused purchase leaves the button usable, so the player can try again; a successful
        // one locks it while the training runs.
        Assert.Equal(!bought, d.WeaponButton.Interactable);
        Assert.Equal(bought, d.H.Log.Contains("BuyWeaponSkill:" + expected));
        // The countdown runs only once bought.
        d.H.RunSeconds(1);
        // One second after buying, 1001 has become 1000, shown as 16:40 since 16 * 60 + 40 = 1000.
        // Without a purchase it stays at 1001, or 16:41.
        Assert.Equal(bought ? 1000f : DojoManager.CountdownSeconds, d.WeaponTimer.timer, 0.05f);
        Assert.Equal(bought ? "16:40" : "16:41", d.WeaponTimer.uiText.Text);
    }

    /// <summary>
    /// Counts the voices that hold the clip at this moment. Voices may exist before the click, so
    /// callers compare a count from before with one from after.
    /// </summary>
    static int Playing(DojoTestGame d, AudioClip clip) => d.H.Game.Audio.Voices.Count(v => v.Clip == clip);

    [Theory]
    // martial (or weapon) training, gold: one short of the price, or the price exactly
    [InlineData(false, 39, false)]
    [InlineData(false, 40, true)]
    [InlineData(true, 29, false)]
    [InlineData(true, 30, true)]
    public void A_training_is_paid_with_a_coin_sound_or_refused_with_a_fail_sound(bool martial, int gold, bool bought)
    {
        // The martial level is 1 in the weapon rows too, so that both stations have a real price
        // and the other station's price colour can be checked.
        var d = new DojoTestGame(c => { c.level_martial = 1; c.gold = gold; });
        var dm = d.Dm;
        var (button, panel, priceRow, price, other) = martial
            ? (d.MartialButton, dm.martialPanel, dm.priceRowMartial, dm.text_cost_martial, dm.text_cost)
            : (d.WeaponButton, dm.weaponPanel, dm.priceRowWeapon, dm.text_cost, dm.text_cost_martial);
        // The cost is read from the label before the click, which ties the gold taken to the price
        // the player was shown.
        int cost = int.Parse(price.Text);
        // A price the gold cannot pay is shown in the warning colour.
        Assert.Equal(bought ? dm.priceColor : dm.priceTooDearColor, price.Color);
        int coins = Playing(d, dm.clipBuy), fails = Playing(d, dm.clipNoGold);

        d.Click(button);

        Assert.Equal(bought ? gold - cost : gold, d.Record.gold);
        Assert.Equal(bought, panel.ActiveSelf);
        Assert.Equal(!bought, button.Interactable);
        Assert.Equal((bought ? 1 : 0, bought ? 0 : 1), (Playing(d, dm.clipBuy) - coins, Playing(d, dm.clipNoGold) - fails));
        // While it runs the station shows its countdown, not its price; the other price follows the gold left.
        Assert.Equal(!bought, priceRow.ActiveInHierarchy);
        // A successful row starts with exactly the price, so 0 gold is left and the other
        // station's price must turn to the warning colour.
        if (bought) Assert.Equal(dm.priceTooDearColor, other.Color);
    }

    /// <summary>
    /// Each level takes 0.05 off the shot frequency. Reaching level 4 ends the offers: the price
    /// becomes 10000000 and the button stays locked.
    /// </summary>
    [Theory]
    // level from → to, shot frequency, next price, offered again
    [InlineData(1, 2, 0.9f, "55", true)]
    [InlineData(2, 3, 0.85f, "70", true)]
    [InlineData(3, 4, 0.8f, "10000000", false)]
    public void A_completed_weapon_training_raises_the_level(int from, int to, float frequency, string nextPrice, bool offeredAgain)
    {
        var d = new DojoTestGame(c => { c.level_weapon = from; c.gold = 10000; });
        d.Click(d.WeaponButton);
        DojoTestGame.SetLeft(d.WeaponTimer, 2f);
        Assert.True(d.H.RunUntil(() => !d.Dm.weaponPanel.ActiveSelf, 3 * 300));

        var r = d.Record;
        Assert.Equal(to, r.level_weapon);
        Assert.Equal(frequency, r.weapon_shot_frequency);
        Assert.Equal(DojoManager.CountdownSeconds, r.timer_level_weapon_time_left);
        // The leave time field receives the text \"1001\" here, not a date. Together with the full
        // seconds above it, this is the stored state of a station with no training running.
        Assert.Equal("1001", r.timer_level_weapon);
        Assert.Equal(nextPrice, d.Dm.text_cost.Text);
        Assert.Equal(to, d.Dm.currentWeaponLevel);
        Assert.True(d.Dm.effectFinished.ActiveSelf);
        Assert.Equal("Weapon level " + to, d.Dm.effectFinished.GetComponent<DojoLevelUpEffect>().Caption);
        Assert.Equal(DojoManager.CountdownSeconds, d.WeaponTimer.timer);
        Assert.Equal(offeredAgain, d.WeaponButton.Interactable);
        var lines = d.H.Log.Lines.ToList();
        int at = lines.IndexOf("Timer Controller level up");
        Assert.True(at >= 0);
        // Takes the first three matching lines after the level-up line, so their order is fixed
        // while unrelated log lines may come between them.
        Assert.Equal(new[] { "setting timer", "Timer set: 1001", "Saved level up:1001" },
            lines.Skip(at + 1).Where(l => l is "setting timer" or "Timer set: 1001" or "Saved level up:1001").Take(3));
        // The burst plays once and clears.
        d.H.RunSeconds(3.1f);
        Assert.False(d.Dm.effectFinished.ActiveSelf);
    }

    /// <summary>
    /// 550 is 9 * 60 + 10, so it reads 09:10, with the leading zero kept. A negative time shows as
    /// 00:00 and not with a minus sign.
    /// </summary>
    [Theory]
    [InlineData(1001, "16:41")]
    [InlineData(600, "10:00")]
    [InlineData(550, "09:10")]
    [InlineData(70, "01:10")]
    [InlineData(59, "00:59")]
    [InlineData(9, "00:09")]
    [InlineData(0, "00:00")]
    [InlineData(-3, "00:00")]
    public void The_countdown_reads_in_minutes_and_seconds_of_two_digits(int seconds, string shown)
    {
        Assert.Equal(shown, Countdown_Timer.FormatTime(seconds));
    }

    [Fact]
    public void The_countdown_keeps_time_over_a_long_run()
    {
        var d = new DojoTestGame(c => c.gold = 1200);
        d.Click(d.WeaponButton);
        d.H.RunSeconds(100);
        // 1001 - 100 = 901 s, shown as 15:01. The tolerance of 0.02 s limits how far the sum of
        // many small frame steps may drift over 100 s.
        Assert.Equal(901f, d.WeaponTimer.timer, 0.02f);
        Assert.Equal("15:01", d.WeaponTimer.uiText.Text);
        Assert.Equal(0.901f, d.Dm.weaponPanel.FindDescendant("TimerBar").GetComponent<FillImage>().FillAmount, 0.001f);
    }

    [Fact]
    public void A_martial_training_raises_the_dojo_level_and_its_price()
    {
        var d = new DojoTestGame(c => { c.level_martial = 1; c.gold = 150; });
        d.Click(d.MartialButton);
        // The log texts are matched exactly, spelling included. The first ends in the price, 30,
        // and the second in the gold left, 150 - 30 = 120.
        Assert.Contains("BuyMartialSkill clklick30", d.H.Log.Lines);
        Assert.Contains("BuyMartialSkill:120", d.H.Log.Lines);
        Assert.Equal(120, d.Record.gold);
        Assert.False(d.MartialButton.Interactable);

        DojoTestGame.SetLeft(d.MartialTimer, 1f);
        Assert.True(d.H.RunUntil(() => !d.Dm.martialPanel.ActiveSelf, 2 * 300));
        Assert.Equal(2, d.Record.level_martial);
        Assert.Equal("1001", d.Record.timer_level_martial);
        Assert.Equal("45", d.Dm.text_cost_martial.Text);
        Assert.True(d.Dm.effectMartialFinished.ActiveSelf);
        Assert.True(d.MartialButton.Interactable);
        Assert.Contains("setting timer for martial", d.H.Log.Lines);
        Assert.Contains("Saved level up martial:1001", d.H.Log.Lines);

        // The countdown is whole again for the next training, which runs like the first.
        Assert.Equal(DojoManager.CountdownSeconds, d.MartialTimer.timer);
        d.Click(d.MartialButton);
        // The second training costs the level 2 price: 120 - 45 = 75. Its countdown must start
        // from 1001 again, or it would not read 1000 after one second.
        Assert.Equal(75, d.Record.gold);
        d.H.RunSeconds(1);
        Assert.Equal(1000f, d.MartialTimer.timer, 0.05f);
        Assert.True(d.Dm.martialPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 1000, "technique shop")]   // martial training from level 0 is opened by the technique shop only
    [InlineData(4, 1000, "mastery reached")]
    public void A_martial_training_that_cannot_raise_the_level_is_not_sold(int level, int gold, string why)
    {
        var d = new DojoTestGame(c => { c.level_martial = level; c.gold = gold; });
        Assert.False(d.MartialButton.Interactable);
        Assert.Equal(DojoManager.MartialReason(level), d.Dm.text_reason_martial.Text);
        Assert.Contains(why, d.Dm.text_reason_martial.Text);
        d.Click(d.MartialButton);
        d.Dm.BuyMartialSkill(1);   // not even through a direct call
        Assert.Equal(gold, d.Record.gold);
        Assert.Equal(level, d.Record.level_martial);
        Assert.False(d.Dm.martialPanel.ActiveSelf);
        // The price at levels 0 and 4 is the placeholder 1, so a sale that slipped through would
        // log the gold less one, 999 here.
        Assert.DoesNotContain("BuyMartialSkill:" + (gold - 1), d.H.Log.Lines);
    }

    [Fact]
    public void Weapon_training_from_level_4_is_not_sold_even_with_ten_million_gold()
    {
        // Twice the placeholder price is in hand, so the refusal must come from the level and not
        // from a lack of gold. The direct call below checks that the rule holds in the purchase
        // itself, not just in the locked button.
        var d = new DojoTestGame(c => { c.level_weapon = 4; c.gold = 20000000; });
        Assert.Equal(10000000, d.Dm.getCurrentWeaponPrice());
        Assert.False(d.WeaponButton.Interactable);
        Assert.Contains("mastery reached", d.Dm.text_reason_weapon.Text);
        d.Dm.BuyWeaponSkill(0);
        Assert.Equal(20000000, d.Record.gold);
        Assert.False(d.Dm.weaponPanel.ActiveSelf);
    }

    [Fact]
    public void A_dojo_entered_before_any_character_exists_starts_a_new_one()
    {
        var d = new DojoTestGame();
        // The constructor has already saved a character, so the preferences are wiped afterwards
        // and the dojo entered again to reach the empty state. Entering must then store a usable
        // level 1 character, which the record read below confirms.
        d.H.Game.Prefs.DeleteAll();
        d.Enter();
        Assert.Equal(1, d.WarningsAbout("holds no character"));
        var r = d.Record;
        Assert.Equal((1, 1), (r.xp, r.level_weapon));
        Assert.True(d.WeaponButton.Interactable);
        Assert.Equal("40", d.Dm.text_cost.Text);
    }
}
