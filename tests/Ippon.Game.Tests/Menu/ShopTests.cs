/*
 * Exercises both shops of the menu, techniques and belt gradings, from the price labels to the
 * stored balances. Prices come from the shipped data files, and a test builds a character with
 * just enough, one too little or twice the money, then buys by button or by a direct call on
 * MainManager. Techniques are paid at the confirm button; a grading first opens a panel and is
 * paid when the exam starts, which also loads the drill. Results are read from the stored record,
 * the labels, the log and the reported achievements. Slots, rows and belt levels are numbered
 * differently: technique row 0 is slot 4, and exam button 1 belongs to belt level 0.
 */
using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Menu;

public sealed class ShopTests
{
    /// <summary>
    /// The expected amounts are worked out from the shipped files, so a changed price does not
    /// break these tests.
    /// </summary>
    static readonly Moves ShippedMoves = MenuHost.Shipped<Moves>("techniques");
    static readonly Belts ShippedBelts = MenuHost.Shipped<Belts>("belts");

    /// <summary>
    /// Walks through the three clicks of a purchase. Each click throws if its button is not on
    /// screen, so the slot must be for sale and the character must be able to pay for it.
    /// </summary>
    static void Buy(MenuHost m, int slot)
    {
        m.Click("Button_Techniques");
        m.Click("Button_Buy" + slot);
        m.Click("Button_Confirm" + slot);
    }

    [Fact]
    public void Buying_a_technique_pays_unlocks_raises_the_dojo_level_and_refreshes_every_display()
    {
        var slot4 = ShippedMoves.moves[4];
        var slot5 = ShippedMoves.moves[5];
        // enough for slot 4; after it, too little for slot 5
        int points = slot4.cost + slot5.cost - 1, gold = slot4.extra + slot5.extra;
        // With prices of 100 and 150 the points would be 249: after slot 4, 149 are left, one too
        // few for slot 5. The gold covers both, so the points alone put slot 5 out of reach.
        var m = new MenuHost(MenuHost.Character(c => { c.points = points; c.gold = gold; }));
        // The row arrays start at the first slot for sale, so index 1 is slot 5 and index 0 is
        // slot 4.
        Assert.True(m.MM.movesButtonsActive[1].ActiveSelf);

        Buy(m, 4);

        var r = m.Record;
        // Buying sets digit 4 of the technique string and raises the dojo level from 0 to 1,
        // together with both payments.
        Assert.Equal((points - slot4.cost, gold - slot4.extra, "1111100000", 1), (r.points, r.gold, r.moves, r.level_martial));
        string left = (points - slot4.cost).ToString();
        Assert.Equal((left, left, left, "Dojo Level 1"), (m.MM.points_text.Text, m.MM.shop_points_text.Text, m.MM.dojo_points_text.Text, m.MM.startWeaponSkill.Text));
        // The bought row swaps its price and buy button for the mark of an owned technique.
        Assert.True(m.MM.panels_gotMove[0].ActiveInHierarchy);
        Assert.False(m.MM.panels_groupPrice[0].ActiveSelf);
        Assert.False(m.MM.buttons_buy_now[0].ActiveSelf);
        Assert.True(m.MM.movesButtonsDeactivated[1].ActiveInHierarchy); // slot 5 is now out of reach
        Assert.True(m.MM.martialBuyButtons[1].ActiveInHierarchy);
        Assert.Contains(GPGSIds.achievement_waza_kohai, m.Services.Achievements.Keys);
        Assert.Contains("already got it  playerMoves4", m.H.Log.Lines);
        Assert.Contains("cannot buy playerMoves5", m.H.Log.Lines);
        Assert.DoesNotContain(m.H.Log.Warnings, w => w.Contains("playerMoves"));   // the shop's notes are ordinary lines
    }

    [Fact]
    public void Every_shop_row_shows_its_entry_of_the_shipped_files()
    {
        var m = new MenuHost(MenuHost.Character());
        var mm = m.MM;
        // Here j is the row on screen, and the file entry lies firstShopSlot further on. Each row
        // has a normal and a greyed set of labels; both are compared, because either may be the
        // one shown.
        for (int j = 0; j < ShippedMoves.moves.Length - MainManager.firstShopSlot; j++)
        {
            var e = ShippedMoves.moves[j + MainManager.firstShopSlot];
            foreach (var (labels, text) in new[] { (mm.movesBuyName, e.name), (mm.movesBuyName_deactive, e.name),
                (mm.movesBuyPrices, NumberText.Grouped(e.cost)), (mm.movesBuyPrices_deactive, NumberText.Grouped(e.cost)),
                (mm.movesBuyExtra, NumberText.Grouped(e.extra)), (mm.movesBuyExtra_deactive, NumberText.Grouped(e.extra)),
                (mm.movesFightPoints, e.points.ToString()) })
                Assert.Equal(text, labels[j].Text);
        }
        // Entry i of the belts file is the price of the exam taken at belt level i, so there is
        // one row for each grading.
        for (int i = 0; i < MainManager.gradings; i++)
        {
            var b = ShippedBelts.belts[i];
            foreach (var (labels, text) in new[] { (mm.beltBuyPrices, NumberText.Grouped(b.cost)), (mm.beltBuyPrices_deactive, NumberText.Grouped(b.cost)),
                (mm.beltBuyPricesShuriken, NumberText.Grouped(b.shuriken)), (mm.beltBuyPricesShuriken_deactive, NumberText.Grouped(b.shuriken)) })
                Assert.Equal(text, labels[i].Text);
        }
    }

    [Fact]
    public void Exact_money_buys_a_technique_and_leaves_nothing()
    {
        // A price met exactly is enough for a technique. Slot 6 is also bought without slots 4 and
        // 5, so the techniques need not be bought in order.
        var slot6 = ShippedMoves.moves[6];
        var m = new MenuHost(MenuHost.Character(c => { c.points = slot6.cost; c.gold = slot6.extra; }));
        Buy(m, 6);
        var r = m.Record;
        Assert.Equal((0, 0, "1111001000", 1), (r.points, r.gold, r.moves, r.level_martial));
        Assert.Contains(GPGSIds.achievement_waza_sempai, m.Services.Achievements.Keys);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    public void Too_little_money_changes_nothing_and_writes_one_line(int pointsShort, int goldShort)
    {
        // Each case is one short in one currency and exact in the other, so both checks are tested
        // on their own.
        var e = ShippedMoves.moves[8];
        var m = new MenuHost(MenuHost.Character(c => { c.points = e.cost + pointsShort; c.gold = e.extra + goldShort; }));
        Assert.False(m.MM.movesButtonsActive[4].ActiveSelf); // the row shows its greyed form
        var before = m.Record;

        // Called directly, because the greyed row offers no button to click. The method has to
        // refuse by itself.
        m.MM.BuyMove(8);

        var r = m.Record;
        Assert.Equal((before.points, before.gold, before.moves, before.level_martial), (r.points, r.gold, r.moves, r.level_martial));
        // The line names the price in points, even when it is the gold that falls short.
        Assert.Equal(1, m.H.Log.Count("not enough money! for: " + e.cost));
        Assert.Equal("Not enough points or gold for this technique yet.", m.MM.shop_message.Text);
        Assert.DoesNotContain(GPGSIds.achievement_waza_shihan, m.Services.Achievements.Keys);
    }

    [Fact]
    public void A_video_technique_costs_nothing_and_reports_no_achievement_for_its_slot()
    {
        var m = new MenuHost(MenuHost.Character(c => { c.points = 5; c.gold = 1; }));
        // The money is far from enough and stays as it was, yet digit 5 is set and the dojo level
        // rises as after a purchase.
        m.MM.BuyMoveVideo(5);
        var r = m.Record;
        Assert.Equal((5, 1, "1111010000", 1), (r.points, r.gold, r.moves, r.level_martial));
        Assert.True(m.H.Log.Contains("one up dojo"));
        Assert.DoesNotContain(m.Services.Achievements.Keys, k => k.Contains("waza"));
    }

    [Fact]
    public void A_technique_can_be_bought_with_the_keyboard_alone()
    {
        var e = ShippedMoves.moves[4];
        var m = new MenuHost(MenuHost.Character(c => { c.points = e.cost; c.gold = e.extra; }));
        var open = m.Button("Button_Techniques");
        // Tab is pressed until the wanted button has the focus, at most 40 times, so the order of
        // the buttons is left open.
        for (int i = 0; i < 40 && m.Game.Ui.Focused != open; i++) m.H.TapKey(Key.Tab);
        m.H.TapKey(Key.Enter);
        var buy = m.Button("Button_Buy4");
        for (int i = 0; i < 40 && m.Game.Ui.Focused != buy; i++) m.H.TapKey(Key.Tab);
        Assert.Same(buy, m.Game.Ui.Focused);
        m.H.TapKey(Key.Enter);
        // The first Enter moves the focus on to the confirm button, so the second Enter completes
        // the purchase without another Tab.
        Assert.Same(m.Button("Button_Confirm4"), m.Game.Ui.Focused);
        m.H.TapKey(Key.Enter);
        Assert.Equal(("1111100000", 0, 0), (m.Record.moves, m.Record.points, m.Record.gold));
        // The purchase removes the button that had the focus. One step later the focus must be on
        // another button in the same panel, or a keyboard player would be stuck.
        m.H.Step();
        Assert.NotNull(m.Game.Ui.Focused); // the focus stays in the shop after the row changed
        Assert.True(Scene.IsUnder(((Button)m.Game.Ui.Focused).Object, m.Obj("panel_dojo")));
    }

    [Fact]
    public void Cancel_puts_a_row_back_to_its_first_step_without_buying()
    {
        var e = ShippedMoves.moves[4];
        // owns slot 6 already; can pay for slot 4 or slot 5
        var m = new MenuHost(MenuHost.Character(c => { c.points = e.cost; c.gold = e.extra; c.moves = "1111001000"; }));
        m.Click("Button_Techniques");
        m.Click("Button_Buy4");
        Assert.True(m.Shown("Button_Confirm4"));
        Assert.False(m.Shown("Button_Buy4"));   // the confirm step stands in place of the buy button
        Assert.Null(m.Game.Ui.Focused);          // a pointer player is given no keyboard focus
        // one row at a time asks for confirmation
        m.Click("Button_Buy5");
        // Starting the purchase in row 5 puts row 4 back to its buy button, so two open
        // confirmations cannot stand side by side.
        Assert.True(m.Shown("Button_Confirm5"));
        Assert.False(m.Shown("Button_Confirm4"));
        Assert.True(m.Shown("Button_Buy4"));
        m.Click("Button_Cancel5");
        Assert.False(m.Shown("Button_Confirm5"));
        Assert.True(m.Shown("Button_Buy5"));
        Assert.False(m.Shown("Button_Buy6"));   // an owned technique is never offered again
        Assert.Equal("1111001000", m.Record.moves);
    }

    // ---- belt shop ----

    static readonly (string Drill, string Scene)[] Drills =
    {
        ("Level_Mini_Balls", "Level_Mini_BallsPickup"),
        ("Level_Mini_BallsPickup", "Level_Mini_BallsPickup"),
        ("Level_Mini_Shuriken", "Level_Mini_BallsPickup"),
        ("Level_Mini_ShurikenPickup", "Level_Mini_BallsPickup"),
        ("Level_Mini_Fight_Arms", "Level_Mini_Fight_Arms"),
        ("Level_Mini_Fight_Legs", "Level_Mini_Fight_Arms"),
        ("Level_Mini_Fight_Two", "Level_Mini_Fight_Arms"),
    };

    /// <summary>
    /// Indexed by the level before the exam, like Drills and Tasks. At level 2 the exam leads to
    /// Green, asks for "stars until" and runs the drill Level_Mini_Shuriken in the scene
    /// Level_Mini_BallsPickup.
    /// </summary>
    static readonly string[] NextBelts = { "Yellow", "Orange", "Green", "Blue", "Purple", "Brown", "Black" };
    // What the grading panel says each exam asks.
    static readonly string[] Tasks = { "balls until", "balls and collect", "stars until", "stars and collect", "arms only", "legs only", "two opponents" };

    [Theory]
    [MemberData(nameof(MenuHost.GradingLevels), MemberType = typeof(MenuHost))]
    public void Each_grading_is_paid_once_and_leads_to_its_drill(int level)
    {
        var price = ShippedBelts.belts[level];
        // One point more than the price, because the exam button appears only above it; for the
        // gold the exact price is enough.
        var m = new MenuHost(MenuHost.AtBelt(level, c => { c.points = price.cost + 1; c.gold = price.shuriken; }));
        m.Click("Button_Belts");
        // At level 2, rows 0 and 1 are marked as bought, row 2 is offered with its price, and rows
        // 3 to 6 are greyed.
        for (int i = 0; i < MainManager.gradings; i++)
        {
            Assert.Equal(i < level, m.MM.buttons_bought[i].ActiveInHierarchy);
            Assert.Equal(i == level, m.MM.beltBuyButtons[i].ActiveInHierarchy);
            Assert.Equal(i == level, m.MM.buttons_belts_info[i].ActiveInHierarchy); // only the next grading shows its price
            Assert.Equal(NextBelts[i] + " Belt", m.Obj("BeltRow" + i).FindChild("Name").GetComponent<TextLabel>().Text);
            Assert.Equal(i > level, m.MM.buttons_belts_deactive[i].ActiveInHierarchy);
        }

        // Counted before the click, so that the check below sees only the sound added by opening
        // the panel.
        int opened = m.Game.Audio.Voices.Count(v => v.Clip == m.MM.clip_grading_panel);
        // The exam buttons count from 1 while levels and arrays count from 0, hence the added 1.
        m.Click("Button_Exam" + (level + 1));
        Assert.True(m.Shown("obtainBelt_Panel"));
        Assert.False(m.Shown("panel_shop"));
        Assert.DoesNotContain(MenuScene.Countries, c => m.MM.CountryButton(c.Country).ActiveSelf);
        Assert.Equal(opened + 1, m.Game.Audio.Voices.Count(v => v.Clip == m.MM.clip_grading_panel));   // the panel opens with its sound
        // The panel names the belt the exam leads to, in its colour, with the task and the price.
        Assert.Equal(NextBelts[level] + " Belt Grading", m.MM.grading_title.Text);
        // Colors is indexed by belt level, so the belt to be gained is one further than the
        // current one.
        Assert.Equal(BeltInfo.Colors[level + 1], m.MM.grading_belt.Color);
        string text = m.MM.grading_text.Text;
        Assert.Contains(Tasks[level], text);
        Assert.EndsWith($"\nThe exam costs {NumberText.Grouped(price.cost)} points and {NumberText.Grouped(price.shuriken)} gold.", text);
        Assert.True(m.MM.grading_start.Interactable);
        Assert.Equal((price.cost + 1, price.shuriken), (m.Record.points, m.Record.gold)); // nothing is paid before the exam starts
        m.Click("Button_StartExam");
        Assert.True(m.Shown("LoadingScreen"));
        m.H.Step();

        var r = m.Record;
        // Exactly one point is left over. The record keeps the name of the drill and not of the
        // scene, because several drills share a scene and it must be known which one to run.
        Assert.Equal((1, 0, Drills[level].Drill), (r.points, r.gold, r.current_level));
        // ArrivesIn also accepts a scene that is not registered, if its load was refused with a
        // warning.
        Assert.True(m.ArrivesIn(Drills[level].Scene));
        if (m.H.Scene.Name == MenuScene.Name) Assert.False(m.Shown("LoadingScreen")); // no drill scene yet: back in the menu
        // Read a second time after the load, so that a payment taken twice or given back on the
        // way would show.
        Assert.Equal((1, 0), (m.Record.points, m.Record.gold));
    }

    [Fact]
    public void Points_equal_to_the_price_show_no_exam_button_but_the_grading_can_still_be_bought()
    {
        var price = ShippedBelts.belts[0];
        // The button needs more points than the price, while BuyBelt and the open panel accept the
        // price itself. A change to one of these comparisons will show up here.
        var m = new MenuHost(MenuHost.Character(c => { c.points = price.cost; c.gold = price.shuriken; }));
        Assert.False(m.MM.beltBuyButtons[0].ActiveSelf);
        m.MM.BuyBelt(1);
        Assert.True(m.Shown("obtainBelt_Panel"));
        Assert.False(m.H.Log.Contains("Not enough money to buy belt!"));
        // the open panel still takes the exact price after a refresh, and the exam leaves nothing
        m.MM.UpdateGUI();
        Assert.True(m.MM.grading_start.Interactable);
        m.Click("Button_StartExam");
        Assert.Equal((0, 0, "Level_Mini_Balls"), (m.Record.points, m.Record.gold, m.Record.current_level));
    }

    [Theory]
    [InlineData(3, 0, 0)]   // a row that is not the next grading
    [InlineData(2, -1, 0)]  // a point short
    [InlineData(2, 0, -1)]  // a gold short
    public void A_grading_that_cannot_be_bought_writes_one_line_and_opens_nothing(int row, int pointsShort, int goldShort)
    {
        // The character is at level 1, so its next exam is number 2, priced by entry 1. The case
        // with row 3 has the exact money, so only the wrong row can be the reason for the refusal.
        var price = ShippedBelts.belts[1];
        var m = new MenuHost(MenuHost.Character(c => { c.char_level = 1; c.belt = "Yellow"; c.points = price.cost + pointsShort; c.gold = price.shuriken + goldShort; }));
        m.MM.BuyBelt(row);
        Assert.Equal(1, m.H.Log.Count("Not enough money to buy belt!"));
        Assert.Equal("Not enough points or gold for this grading yet.", m.MM.shop_message.Text);
        Assert.False(m.Shown("obtainBelt_Panel"));
        // the message goes as soon as another panel comes to the front
        m.Click("Button_Settings");
        Assert.Equal("", m.MM.shop_message.Text);
        Assert.Equal((price.cost + pointsShort, price.shuriken + goldShort), (m.Record.points, m.Record.gold));
    }

    [Fact]
    public void The_exam_checks_the_balances_again_and_never_pays_twice()
    {
        var price = ShippedBelts.belts[0];
        // Enough for two payments, so a second one would go through and show in the balances. Paid
        // once, the price plus 10 points and one price in gold are left.
        var m = new MenuHost(MenuHost.Character(c => { c.points = price.cost * 2 + 10; c.gold = price.shuriken * 2; }));
        m.Click("Button_Belts");
        m.Click("Button_Exam1");
        // the balances change behind the open panel (another scene spent them)
        var spent = m.Record; spent.gold = price.shuriken - 1; LoadSave.SaveCharacter(m.Game, spent, 1);
        // The panel was opened while the money was there. Starting the exam has to read the record
        // again, refuse, and leave both balances alone.
        m.Click("Button_StartExam");
        Assert.Equal(price.shuriken - 1, m.Record.gold);
        Assert.Equal(price.cost * 2 + 10, m.Record.points);
        Assert.Equal(1, m.H.Log.Count("Not enough money to buy belt!"));
        Assert.Equal("Not enough points or gold for this grading yet.", m.MM.shop_message.Text);
        Assert.False(m.Shown("LoadingScreen"));

        // with the money back, a double press pays once
        spent.gold = price.shuriken * 2; LoadSave.SaveCharacter(m.Game, spent, 1);
        // The button is fetched once and clicked through H, because the host's own Click throws
        // when a button has left the screen, as it may after the first press.
        var start = m.Button("Button_StartExam");
        m.H.Click(start);
        m.H.Click(start);
        Assert.Equal((price.cost + 10, price.shuriken), (m.Record.points, m.Record.gold));
    }

    [Fact]
    public void The_open_grading_panel_follows_the_balances_shown()
    {
        var price = ShippedBelts.belts[1];
        var m = new MenuHost(MenuHost.AtBelt(1, c => { c.points = price.cost + 1; c.gold = price.shuriken; }), g => g.Options["dev"] = "1");
        m.Click("Button_Belts");
        m.Click("Button_Exam2");
        // The money button (gold set to 10) runs behind the open panel: the exam can no longer be paid.
        m.MM.CheatMoney();
        Assert.True(m.Shown("obtainBelt_Panel"));
        Assert.False(m.MM.grading_start.Interactable);
        Assert.EndsWith("You no longer have enough points or gold for it.", m.MM.grading_text.Text);

        // With the gold back, it can be pressed again.
        var r = m.Record; r.gold = price.shuriken; LoadSave.SaveCharacter(m.Game, r, 1);
        // Saving the record does not touch the screen; the panel takes over the new balance when
        // the menu refreshes.
        m.MM.UpdateGUI();
        Assert.True(m.MM.grading_start.Interactable);
        Assert.DoesNotContain("no longer", m.MM.grading_text.Text);
    }

    [Fact]
    public void Closing_the_grading_panel_costs_nothing_and_returns_to_the_shop()
    {
        var price = ShippedBelts.belts[0];
        // The price is covered, so the exam could be started; leaving by this button must still
        // take nothing.
        var m = new MenuHost(MenuHost.Character(c => { c.points = price.cost + 1; c.gold = price.shuriken; }));
        m.Click("Button_Belts");
        m.Click("Button_Exam1");
        m.Click("Button_NotNow");
        Assert.True(m.Shown("panel_shop"));
        Assert.Equal((price.cost + 1, price.shuriken), (m.Record.points, m.Record.gold));
    }

    [Theory]
    [InlineData(0, 1, "Yellow")]
    [InlineData(6, 7, "Black")]
    [InlineData(7, 7, "Black")]
    public void OptainGrade_raises_the_belt_and_the_display_follows(int from, int to, string name)
    {
        // At level 7 the belt is the highest one, so another press leaves level and name as they
        // are instead of running past the end of the names.
        var m = new MenuHost(MenuHost.Character(c => { c.char_level = from; c.belt = BeltInfo.Names[from]; }), g => g.Options["dev"] = "1");
        m.Click("Button_Settings");
        m.Click("Button_NextBelt");
        Assert.Equal((to, name), (m.Record.char_level, m.Record.belt));
        Assert.Equal(name + " Belt", m.MM.belt_text.Text);
        Assert.Equal(BeltInfo.Colors[to], m.MM.belt_color.Color);
    }

    [Fact]
    public void Damaged_data_files_close_the_shops_and_the_map_with_a_message_naming_the_file()
    {
        // There is more than enough money, so a closed shop can only come from the damaged files.
        var m = new MenuHost(MenuHost.Character(c => { c.points = 999999; c.gold = 999; }));
        m.H.Log.Clear();
        // Three kinds of damage are tried: text cut off in the middle, a list where an object is
        // expected, and a number where a list is expected.
        m.MM.jsonFileBelts = new TextAsset("belts", "{ \"belts\": [ { \"cost\": ");
        m.MM.jsonFileMoves = new TextAsset("techniques", "[]");
        m.MM.jsonFileComps = new TextAsset("levels", "{ \"levels\": 5 }");
        m.MM.JsonLoadBelts();
        m.MM.JsonLoadMoves();
        // Further refreshes after the loads give a repeated warning the chance to appear; the
        // check below allows one for each file.
        m.MM.UpdateShop();
        m.MM.UpdateDojo();

        foreach (var file in new[] { "belts.json", "techniques.json", "levels.json" })
            Assert.Single(m.H.Log.Warnings, w => w.StartsWith(file)); // once, however often the menu refreshes
        Assert.All(m.MM.beltBuyButtons, b => Assert.False(b.ActiveSelf));
        foreach (var prices in new[] { m.MM.beltBuyPrices, m.MM.beltBuyPrices_deactive, m.MM.beltBuyPricesShuriken, m.MM.beltBuyPricesShuriken_deactive })
            Assert.All(prices, l => Assert.Equal("-", l.Text));   // no price of the damaged file is shown
        Assert.All(m.MM.movesButtonsActive, b => Assert.False(b.ActiveSelf));
        Assert.DoesNotContain(MenuScene.Countries, c => m.MM.CountryButton(c.Country).ActiveSelf);
        // Called past the hidden buttons: without readable prices both methods must refuse, and
        // the record stays as it was.
        m.MM.BuyBelt(1);
        m.MM.BuyMove(4);
        Assert.Equal((999999, 999, "1111000000"), (m.Record.points, m.Record.gold, m.Record.moves));
    }

    [Fact]
    public void LoadGrading_outside_the_ladder_warns_and_stays()
    {
        // Gradings start from levels 0 to 6, so level 7 has no drill. The call must warn, load
        // nothing and leave current_level empty.
        var m = new MenuHost(MenuHost.Character(c => { c.char_level = 7; c.belt = "Black"; }));
        m.MM.LoadGrading();
        // Three frames give a wrongly requested scene change time to happen before the name is
        // checked.
        m.H.RunFrames(3);
        Assert.Contains("calling minigame from DEFAULT", m.H.Log.Warnings);
        Assert.Equal(MenuScene.Name, m.H.Scene.Name);
        Assert.Equal("", m.Record.current_level);
    }
}
