/*
 * Checks what the dojo stores when a training is interrupted and how the next entry turns it back
 * into a countdown or a finished level. The usual path is to build a DojoTestGame, which saves a
 * character and enters the scene, then buy a training, shorten its countdown, leave or quit,
 * advance the manual clock and enter again. Running frames moves the countdown but not the wall
 * clock, so time away comes from Clock.Advance alone. The weapon's remaining seconds are read from
 * the character record, the martial ones from a separate preference. A second class covers a
 * martial level that rises while its training is still running.
 */
using Ippon.Engine;

namespace Ippon.Game.Tests.Dojo;

/// <summary>Trainings across visits: leaving, closing the game, coming back on the wall clock.</summary>
public class DojoAwayTests
{
    /// <summary>
    /// Starts from 5000 gold and buys at 40, so 4960 remains for later checks. The purchase has to
    /// come first: SetLeft shortens a countdown by the difference to the wanted value, here from
    /// about 1001 s down to secondsLeft.
    /// </summary>
    static DojoTestGame WeaponRunningWith(float secondsLeft)
    {
        var d = new DojoTestGame(c => c.gold = 5000);
        d.Click(d.WeaponButton);
        DojoTestGame.SetLeft(d.WeaponTimer, secondsLeft);
        return d;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the back key (Escape) leaves the same way
    public void Leaving_stores_the_whole_seconds_left_and_the_leave_time_in_the_fixed_form(bool byKey)
    {
        // The fraction is dropped on storing, so 600.7 becomes 600. The clock starts at 10:00:00
        // and is moved 3 s before leaving, which tells the leave time 10:00:03 apart from the time
        // of purchase.
        var d = WeaponRunningWith(600.7f);
        d.Clock.Advance(TimeSpan.FromSeconds(3));
        if (byKey) d.H.TapKey(Key.Escape); else d.Leave();

        var r = d.Record;
        Assert.Equal(600, r.timer_level_weapon_time_left);
        Assert.Equal("14.03.2026 10:00:03", r.timer_level_weapon);
        Assert.Contains("timer left on leave600", d.H.Log.Lines);
        // Contains alone would pass if the leave were stored twice; the count proves that one
        // departure stores once.
        Assert.Equal(1, d.H.Log.Count("timer left on leave600"));
        Assert.Equal("Main_Menu", d.H.Scene.Name);
    }

    /// <summary>
    /// With 600 s stored, 100 s away leaves 500 and 599 leaves 1. At exactly 600 nothing is left
    /// and the training completes, so zero counts as finished. The last row is 40 days, which
    /// checks that whole days count and not just the time of day.
    /// </summary>
    [Theory]
    [InlineData(100, false, 500f)]
    [InlineData(599, false, 1f)]
    [InlineData(600, true, 0f)]
    [InlineData(700, true, 0f)]
    [InlineData(86400 * 40, true, 0f)]
    public void Returning_takes_the_time_away_off_or_completes_the_training(int awaySeconds, bool completes, float resumesAt)
    {
        var d = WeaponRunningWith(600.7f);
        d.Leave();
        d.Clock.Advance(TimeSpan.FromSeconds(awaySeconds));
        d.Enter();

        if (completes)
        {
            Assert.Contains("timer finished level up", d.H.Log.Lines);
            Assert.Equal(2, d.Record.level_weapon);
            // Completion puts the stored time back to the full 1001 s, the value that stands for
            // no training running. A smaller leftover would be taken for a running training on the
            // next entry.
            Assert.Equal(DojoManager.CountdownSeconds, d.Record.timer_level_weapon_time_left);
            Assert.True(d.Dm.effectFinished.ActiveSelf);
            Assert.False(d.Dm.weaponPanel.ActiveSelf);
            Assert.Equal(DojoManager.CountdownSeconds, d.WeaponTimer.timer);
            Assert.True(d.WeaponButton.Interactable);
            Assert.Equal("55", d.Dm.text_cost.Text);
        }
        else
        {
            Assert.True(d.Dm.weaponPanel.ActiveSelf);
            Assert.False(d.WeaponButton.Interactable);
            Assert.Equal(resumesAt, d.WeaponTimer.timer, 0.05f);
            Assert.Equal(1, d.Record.level_weapon);
            Assert.Equal(4960, d.Dm.currentGold);   // nothing is charged again
            Assert.False(d.Dm.martialPanel.ActiveSelf);   // only the training bought runs
        }
    }

    /// <summary>
    /// The leave time equals the clock's start, so no time away is subtracted and the stored number
    /// alone decides. 5000 and 1002 are both cut to 1000, one below the idle value of 1001, so they
    /// still count as a running training. -30 is already used up and completes at once.
    /// </summary>
    [Theory]
    // time left stored in a damaged record, the countdown on entering right after leaving (-1: the training completes)
    [InlineData(5000, 1000f)]
    [InlineData(1002, 1000f)]
    [InlineData(-30, -1f)]
    public void A_damaged_time_left_never_makes_a_training_longer_than_a_whole_one(int stored, float resumesAt)
    {
        var d = new DojoTestGame(c =>
        {
            c.gold = 5000;
            c.timer_level_weapon_time_left = stored;
            c.timer_level_weapon = "14.03.2026 10:00:00";
        });
        if (resumesAt < 0)
        {
            Assert.Equal(2, d.Record.level_weapon);
            return;
        }
        Assert.True(d.Dm.weaponPanel.ActiveSelf);
        Assert.Equal(resumesAt, d.WeaponTimer.timer, 0.05f);
        Assert.Equal(1, d.Record.level_weapon);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // test mode: the idle countdown is 5 s, which must not read as a training
    public void Leaving_with_no_training_running_changes_no_timer_field(bool dev)
    {
        var d = new DojoTestGame(c => c.gold = 300, dev);
        // Six seconds outlast the 5 s idle countdown of test mode, so a countdown that ran without
        // a purchase would have finished by now. The two hours added next would likewise complete
        // anything stored by mistake.
        d.H.RunSeconds(6);
        d.Clock.Advance(TimeSpan.FromHours(2));
        d.Leave();

        var r = d.Record;
        Assert.Equal(DojoManager.CountdownSeconds, r.timer_level_weapon_time_left);
        Assert.Equal(LoadSave.DefaultTimerText, r.timer_level_weapon);
        Assert.Equal(LoadSave.DefaultTimerText, r.timer_level_martial);
        // -1 is the fallback the helper passes for a missing preference, so this shows that
        // leaving wrote no martial time at all.
        Assert.Equal(-1, d.StoredMartialSecondsLeft);
        d.Enter();
        Assert.Equal(1, d.Record.level_weapon);
        Assert.DoesNotContain("timer finished level up", d.H.Log.Lines);
    }

    /// <summary>
    /// None of these texts has the day.month.year hour:minute:second form that leaving writes;
    /// \"1001\" is what a completed training puts in the same field. Without a readable leave time
    /// the time away is unknown, so nothing is taken off the stored 600 s, and one warning is
    /// logged.
    /// </summary>
    [Theory]
    [InlineData("9/30/2019 10:15:20 PM")]   // a month-first form
    [InlineData("30/09/2019 22:15:20")]     // a day-first form with slashes
    [InlineData("2019-09-30 22:15:20")]
    [InlineData("30.09.2019 22.15.20")]
    [InlineData("")]
    [InlineData("1001")]
    public void A_leave_time_that_cannot_be_read_resumes_from_the_stored_time_left(string leaveText)
    {
        var d = new DojoTestGame(c => { c.timer_level_weapon_time_left = 600; c.timer_level_weapon = leaveText; });

        Assert.True(d.Dm.weaponPanel.ActiveSelf);
        Assert.Equal(600f, d.WeaponTimer.timer, 0.05f);
        Assert.Equal(1, d.WarningsAbout("leave time"));
        Assert.Equal(1, d.Record.level_weapon);
    }

    [Fact]
    public void The_default_leave_time_reads_back_as_30_September_2019()
    {
        Assert.True(DojoManager.TryReadLeaveTime(LoadSave.DefaultTimerText, out var t));
        Assert.Equal(new DateTime(2019, 9, 30, 22, 15, 20), t);
    }

    /// <summary>
    /// The time away comes out as -3 hours. Subtracting it unchecked would give 600 + 10800 = 11400
    /// s, so a negative span has to count as zero. The leave time itself is readable, hence no
    /// warning.
    /// </summary>
    [Fact]
    public void A_clock_set_back_while_away_never_lengthens_the_countdown()
    {
        var d = WeaponRunningWith(600.7f);
        d.Leave();
        d.Clock.Advance(TimeSpan.FromHours(-3));
        d.Enter();

        Assert.True(d.Dm.weaponPanel.ActiveSelf);
        Assert.Equal(600f, d.WeaponTimer.timer, 0.05f);
        Assert.Equal(0, d.WarningsAbout("leave time"));
    }

    [Theory]
    [InlineData(100, false, 200f)]
    [InlineData(300, true, 0f)]     // away exactly the seconds that were left
    [InlineData(400, true, 0f)]
    public void A_running_martial_training_survives_leaving_the_dojo(int awaySeconds, bool completes, float resumesAt)
    {
        // Level 1 is needed because martial training is not sold at level 0, and 30 gold is
        // exactly its price there, which is why the record holds 0 gold later.
        var d = new DojoTestGame(c => { c.level_martial = 1; c.gold = 30; });
        d.Click(d.MartialButton);
        DojoTestGame.SetLeft(d.MartialTimer, 300.4f);
        d.Leave();
        Assert.Equal(300, d.StoredMartialSecondsLeft);
        Assert.Equal("14.03.2026 10:00:00", d.Record.timer_level_martial);
        Assert.Equal(DojoManager.CountdownSeconds, d.Record.timer_level_weapon_time_left);   // the weapon's fields are untouched

        d.Clock.Advance(TimeSpan.FromSeconds(awaySeconds));
        d.Enter();
        if (completes)
        {
            Assert.Equal(2, d.Record.level_martial);
            Assert.Equal(DojoManager.CountdownSeconds, d.StoredMartialSecondsLeft);
            Assert.True(d.Dm.effectMartialFinished.ActiveSelf);
            Assert.False(d.Dm.martialPanel.ActiveSelf);
        }
        else
        {
            Assert.True(d.Dm.martialPanel.ActiveSelf);
            Assert.False(d.MartialButton.Interactable);
            Assert.Equal(resumesAt, d.MartialTimer.timer, 0.05f);
            Assert.Equal(1, d.Record.level_martial);
            Assert.Equal(0, d.Record.gold);
        }
    }

    [Fact]
    public void Closing_the_game_stores_both_running_trainings()
    {
        // 85 gold pays for both: 40 for the weapon at level 1 and 45 for martial at level 2.
        // Different remainders, 600.7 and 450.2, would reveal one training's time being stored
        // under the other.
        var d = new DojoTestGame(c => { c.level_martial = 2; c.gold = 85; });
        d.Click(d.WeaponButton);
        d.Click(d.MartialButton);
        DojoTestGame.SetLeft(d.WeaponTimer, 600.7f);
        DojoTestGame.SetLeft(d.MartialTimer, 450.2f);
        d.H.Game.Quit();

        var r = d.Record;
        Assert.Equal(0, r.gold);
        Assert.Equal(600, r.timer_level_weapon_time_left);
        Assert.Equal("14.03.2026 10:00:00", r.timer_level_weapon);
        Assert.Equal(450, d.StoredMartialSecondsLeft);

        // The next start of the game finds both where they were.
        d.Clock.Advance(TimeSpan.FromSeconds(50));
        d.Enter();
        Assert.Equal(550f, d.WeaponTimer.timer, 0.05f);
        Assert.Equal(400f, d.MartialTimer.timer, 0.05f);
    }

    [Fact]
    public void A_training_bought_survives_the_game_being_killed()
    {
        var d = new DojoTestGame(c => { c.gold = 70; c.level_martial = 1; });
        d.Click(d.WeaponButton);
        d.Click(d.MartialButton);
        // These 30 s of frames leave the wall clock at the time of purchase. The result therefore
        // depends on what the purchase itself stored: about 1001 - 200 = 801 s, within the 1 s
        // tolerance of 800.
        d.H.RunSeconds(30);
        // Killed: no leaving, no closing. The next start, 200 s after the purchase:
        d.Clock.Advance(TimeSpan.FromSeconds(200));
        d.Enter();
        Assert.Equal(800f, d.WeaponTimer.timer, 1f);
        Assert.Equal(800f, d.MartialTimer.timer, 1f);
        Assert.Equal(0, d.Record.gold);
    }

    [Fact]
    public void Test_mode_needs_a_developer_run()
    {
        var dev = new DojoTestGame(c => c.gold = 10, dev: true);
        Assert.True(dev.Dm.DEBUG);
        Assert.Equal(DojoManager.TestGold, dev.Dm.currentGold);
        dev.Click(dev.WeaponButton);
        // The 10 gold of the saved character is replaced by the test gold, and the purchase writes
        // the reduced test amount into the record.
        Assert.Equal(DojoManager.TestGold - 40, dev.Record.gold);
        dev.H.RunSeconds(5.1f);
        Assert.Equal(2, dev.Record.level_weapon);

        // Without it the switch is refused even when set on the scene.
        var plain = new DojoTestGame(c => c.gold = 10);
        Assert.False(plain.Dm.DEBUG);
        // LoadNow is used instead of Enter because Enter also runs the first frame. The switch
        // must be set before that frame, so that the following Step is what refuses it.
        plain.H.Game.Scenes.LoadNow(DojoScene.Name);
        plain.Dm.DEBUG = true;
        plain.H.Step();
        Assert.False(plain.Dm.DEBUG);
        Assert.Equal(10, plain.Dm.currentGold);
        Assert.Equal(1, plain.WarningsAbout("test mode"));
    }
}

/// <summary>A martial training that a technique bought meanwhile overtakes: it pays its step, or refunds its gold.</summary>
public class DojoOvertakenTrainingTests
{
    [Theory]
    // dojo level when bought, its price, level after the finished training, gold refunded
    [InlineData(2, 45, 4, 0)]       // a technique raised 2 to 3 meanwhile: the training still pays its step
    [InlineData(3, 60, 4, 60)]     // a technique raised 3 to 4: nothing left to train, the gold comes back
    public void A_training_overtaken_by_a_technique_pays_its_step_or_refunds_the_gold(int boughtAt, int price, int levelAfter, int refunded)
    {
        // Gold traced for both rows: bought at level 2, 1000 - 45 - 5 = 950 with the step paid
        // from 3 to 4. Bought at level 3, 1000 - 60 - 5 + 60 = 995, because the technique has
        // already reached level 4, where training ends.
        var d = new DojoTestGame(c => { c.level_martial = boughtAt; c.gold = 1000; c.points = 1000; });
        d.Click(d.MartialButton);
        Assert.Equal(1000 - price, d.Record.gold);
        d.Leave();
        d.H.RunFrames(2);
        // In the menu's technique shop, a technique (300 points, 5 gold) raises the dojo level by one.
        d.H.Find<MainManager>().BuyMove(4);
        Assert.Equal(boughtAt + 1, d.Record.level_martial);
        // Five seconds more than a full countdown guarantees that the training is over on entry,
        // whatever was left when the dojo was left.
        d.Clock.Advance(TimeSpan.FromSeconds(DojoManager.CountdownSeconds + 5));
        d.Enter();

        var r = d.Record;
        Assert.Equal(levelAfter, r.level_martial);
        Assert.Equal(1000 - price - 5 + refunded, r.gold);
        Assert.Equal("Gold: " + r.gold, d.Dm.gold_text.Text);
        Assert.True(d.Dm.noticeBox.ActiveInHierarchy);
        string notice = d.Dm.text_notice.Text;
        Assert.Contains($"raised your dojo level to {boughtAt + 1}", notice);
        // Comparing Contains with a condition checks both directions: the refund text must be
        // there when gold comes back and absent when the step is paid. The next line does the
        // reverse for the step text.
        Assert.Equal(refunded > 0, notice.Contains($"{price} gold refunded"));
        Assert.Equal(refunded == 0, notice.Contains($"paid its step, dojo level {levelAfter}"));
        Assert.Equal(refunded == 0, d.Dm.effectMartialFinished.ActiveSelf);
        Assert.DoesNotContain(DojoManager.MartialErrorLine, d.H.Log.Lines);

        // The next visit starts with no notice, and no second refund or step.
        d.Enter();
        Assert.False(d.Dm.noticeBox.ActiveInHierarchy);
        Assert.Equal((levelAfter, r.gold), (d.Record.level_martial, d.Record.gold));
    }

    [Fact]
    public void A_training_nobody_overtook_shows_no_notice()
    {
        // The counterpart without a technique bought in between: level 1 goes to 2, 1000 - 30 =
        // 970 gold remains, and the notice box stays hidden.
        var d = new DojoTestGame(c => { c.level_martial = 1; c.gold = 1000; });
        d.Click(d.MartialButton);
        DojoTestGame.SetLeft(d.MartialTimer, 1f);
        Assert.True(d.H.RunUntil(() => !d.Dm.martialPanel.ActiveSelf, 2 * 300));
        Assert.Equal((2, 970), (d.Record.level_martial, d.Record.gold));
        Assert.False(d.Dm.noticeBox.ActiveInHierarchy);
    }
}
