/*
 * Drives the main menu through its buttons and compares what it shows with the stored record, the
 * shipped data and the career file. MenuHost builds a game around a chosen record; a test then
 * clicks, steps frames or reloads the menu scene, and reads labels and active flags.
 * ShowsTheRecord holds the rules that tie rows and balances to the record, and WatchToTheEnd plays
 * a video through for the tests that need its reward. MeasuringCanvas stands in for the renderer
 * where text sizes matter. Expected prices and belt ranges come from the shipped data, so they
 * follow a change in it.
 */
using System.Numerics;
using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Menu;

/// <summary>
/// The menu shows the record as it is at every moment: after any change, every row, button and
/// balance is right at once, without leaving the menu; and balances of any size fit their boxes.
/// </summary>
public sealed class MenuFollowsTheRecordTests
{
    static readonly Belts ShippedBelts = MenuHost.Shipped<Belts>("belts");
    static readonly Moves ShippedMoves = MenuHost.Shipped<Moves>("techniques");

    /// <summary>Every row and balance of the menu against the stored record, whether its panel is open or not.</summary>
    static void ShowsTheRecord(MenuHost m, string after)
    {
        var r = m.Record;
        var mm = m.MM;
        // The labels hold the shortened form of a balance, so the expected text goes through
        // NumberText.Short too; comparing with the plain number would fail from 10 000 upwards.
        Assert.True((NumberText.Short(r.points), NumberText.Short(r.gold)) == (mm.points_text.Text, mm.gold_text.Text), $"top bar after {after}");
        Assert.Equal(mm.points_text.Text, mm.shop_points_text.Text);
        Assert.Equal(mm.points_text.Text, mm.dojo_points_text.Text);
        Assert.Equal("Dojo Level " + r.level_martial, mm.startWeaponSkill.Text);
        for (int i = 0; i < MainManager.gradings; i++)
        {
            // Only the next grading can offer its exam, and the points must exceed the cost: with
            // exactly the cost in hand the button stays hidden. Techniques below use >= instead,
            // so the two rules must not be merged.
            bool examButton = i == r.char_level && r.points > ShippedBelts.belts[i].cost;
            Assert.True(examButton == mm.beltBuyButtons[i].ActiveSelf, $"the exam button of grading {i} after {after}");
            Assert.True((i < r.char_level) == mm.buttons_bought[i].ActiveSelf, $"the passed mark of grading {i} after {after}");
        }
        for (int slot = MainManager.firstShopSlot; slot < 10; slot++)
        {
            // The menu's technique arrays start at the first slot on sale, while the record and
            // the shipped moves count from slot 0, hence the shift.
            int j = slot - MainManager.firstShopSlot;
            var t = ShippedMoves.moves[slot];
            bool owned = r.IsMoveUnlocked(slot);
            // A row counts as usable when the technique is owned or when both balances cover it.
            // The greyed form and the lock are the exact opposite, so one of the two looks must
            // show and never both.
            bool usable = owned || (r.points >= t.cost && r.gold >= t.extra);
            Assert.True(usable == mm.movesButtonsActive[j].ActiveSelf, $"technique row {slot} after {after}");
            Assert.True(owned == mm.panels_gotMove[j].ActiveSelf, $"technique row {slot}'s owned mark after {after}");
            Assert.True(!usable == mm.movesButtonsDeactivated[j].ActiveSelf, $"technique row {slot}'s greyed form after {after}");
            Assert.True(!usable == mm.martialBuyButtons[j].ActiveSelf, $"technique row {slot}'s lock after {after}");
            // Only owned rows are checked, because a row not yet owned may have its confirm step
            // open or closed.
            if (owned) Assert.False(mm.moves_buy_trigger_confirm[j].ActiveSelf, $"an owned technique row {slot} offers it for sale after {after}");
        }
    }

    /// <summary>
    /// Clicks a button that starts a video and returns once the video has closed. It allows 5 s of
    /// frames for the button to become ready and 30 s for the video to end, so a stuck one fails
    /// the test instead of hanging it. The last step gives the menu a frame after the closing
    /// before anything is checked.
    /// </summary>
    static void WatchToTheEnd(MenuHost m, string button)
    {
        var b = m.Button(button);
        Assert.True(m.H.RunUntil(() => b.Interactable, 5 * GameTime.StepsPerSecond), $"{button} never became ready");
        m.H.Click(b);
        var videos = (LocalVideoService)m.Game.Videos;
        Assert.True(m.H.RunUntil(() => !videos.IsShowing, 30 * GameTime.StepsPerSecond));
        m.H.Step();
    }

    /// <summary>
    /// These strings choose both the starting balances and the case of the switch in the test
    /// below. That switch has no default, so a name added here without a case would change nothing
    /// and still pass.
    /// </summary>
    public static TheoryData<string> Changes => new() { "technique bought", "loot taken", "loot opens a technique", "video technique", "grading passed" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_panel_shows_a_change_of_the_record_at_once(string change)
    {
        var belt = ShippedBelts.belts[0];
        var zuki = ShippedMoves.moves[4];
        // enough for the first grading and the first technique, but not for both; before the loot, not
        // quite enough for the grading's exam button; from nothing, the loot makes the first techniques affordable
        int points = change == "loot taken" ? belt.cost : change == "loot opens a technique" ? 0 : belt.cost + zuki.cost - 1;
        // One more than the larger of the two gold amounts, so gold does not stand in the way of
        // either. With points at belt.cost + zuki.cost - 1, buying the technique leaves belt.cost
        // - 1, and the exam button that was showing has to disappear.
        int gold = change == "loot opens a technique" ? 0 : Math.Max(belt.shuriken, zuki.extra) + 1;
        var m = new MenuHost(MenuHost.Character(c => { c.points = points; c.gold = gold; }), g => g.Options["dev"] = "1");
        // Both panels are opened and closed before the change, so rows that were filled only on
        // first opening would now be out of date and be caught.
        m.Click("Button_Belts");
        m.Click("Button_BeltsBack");
        m.Click("Button_Techniques");
        m.Click("Button_TechniquesBack");
        ShowsTheRecord(m, "the start");

        switch (change)
        {
            case "technique bought":
                m.Click("Button_Techniques");
                m.Click("Button_Buy4");
                m.Click("Button_Confirm4");
                m.Click("Button_TechniquesBack");
                break;
            case "loot taken":
            case "loot opens a technique":
                WatchToTheEnd(m, "Button_Gift");
                m.Click("Button_Chest1");
                m.Click("Button_LootClose");
                break;
            case "video technique":
                m.Click("Button_Techniques");
                WatchToTheEnd(m, "Button_Video5");
                m.Click("Button_TechniquesBack");
                break;
            case "grading passed":
                m.Click("Button_Settings");
                m.Click("Button_NextBelt");
                m.Click("Button_SettingsBack");
                break;
        }
        // The check comes before UpdateGUI on purpose: a refresh first would hide a change that
        // had not reached the panels by itself. The second check shows that refreshing alters
        // nothing.
        ShowsTheRecord(m, change);
        m.MM.UpdateGUI();
        ShowsTheRecord(m, change + " and a refresh");
    }

    [Fact]
    public void The_competition_details_follow_the_dojo_level_and_the_belt()
    {
        // Toronto (Canada) wants dojo level 1 and is open from the yellow belt to the green
        var m = new MenuHost(MenuHost.AtBelt(1), g => g.Options["dev"] = "1");
        m.Click("Button_World");
        var details = m.H.Find<JsonLoader>(true);
        Assert.Contains(details.OpenListRows(), r => r.Contains("Toronto Invitational"));
        m.Click("Country_Canada");
        // The competition is open to this belt, yet the dojo level is still too low, so the button
        // names the reason and cannot be pressed.
        Assert.Equal((JsonLoader.DojoLevelTooLowText, false), (m.Caption("Button_StartComp"), m.Button("Button_StartComp").Interactable));
        Assert.True(details.facts.ActiveInHierarchy);          // the competition's facts stand in place of the list
        Assert.False(details.open_list.ActiveInHierarchy);
        m.Click("Button_WorldBack");

        // a free technique raises the dojo level: the start button opens without choosing again
        m.Click("Button_Techniques");
        WatchToTheEnd(m, "Button_Video5");
        m.Click("Button_TechniquesBack");
        m.Click("Button_World");
        // Canada is not clicked again after the panel was left, so the earlier choice has to
        // survive and be judged anew against the raised dojo level.
        Assert.Equal((JsonLoader.StartText, true), (m.Caption("Button_StartComp"), m.Button("Button_StartComp").Interactable));
        m.Click("Button_WorldBack");

        // three belts later Toronto is no longer open: the panel goes back to the list
        m.Click("Button_Settings");
        // Belt level 1 plus three gradings gives 4, one past green at 3, which is the last belt
        // Toronto accepts.
        for (int i = 0; i < 3; i++) m.Click("Button_NextBelt");
        m.Click("Button_SettingsBack");
        m.Click("Button_World");
        Assert.Equal(JsonLoader.NoChoiceHeading, details.panel_headding.Text);
        Assert.Equal((JsonLoader.NoChoiceStart, false), (m.Caption("Button_StartComp"), m.Button("Button_StartComp").Interactable));
        Assert.Equal(Color.Clear, m.Obj("CompIcon").GetComponent<RawImage>().Color);
        Assert.True(details.open_list.ActiveInHierarchy);
        Assert.False(details.facts.ActiveInHierarchy);
        Assert.DoesNotContain(details.OpenListRows(), r => r.Contains("Toronto"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]   // as many open competitions as the list has rows
    [InlineData(3)]
    [InlineData(6)]
    public void The_open_competitions_are_listed_easiest_first_with_their_display_names(int beltLevel)
    {
        var m = new MenuHost(MenuHost.AtBelt(beltLevel));
        m.Click("Button_World");
        var details = m.H.Find<JsonLoader>(true);
        Assert.Equal("Open to your belt, easiest first:", details.open_heading.Text);
        var lines = details.OpenListRows().ToArray();
        // Both ends of the difficulty range count as open, so a competition from 1 to 3 is listed
        // at levels 1, 2 and 3.
        var levels = MenuHost.Shipped<Levels>("levels").levels.Where(l => l.difficulty[0] <= beltLevel && beltLevel <= l.difficulty[1]).ToArray();
        Assert.Equal(levels.Length, lines.Length);
        // Counts the filled stars in the run of stars that opens a row; TakeWhile stops at the
        // first other character, so nothing in the title can add to the count.
        var stars = lines.Select(l => l.TakeWhile(ch => ch is '\u2605' or '\u2606').Count(ch => ch == '\u2605')).ToArray();
        // Comparing with its own sorted copy proves the order while leaving rows with equal stars
        // free to stand in either order.
        Assert.Equal(stars.OrderBy(s => s), stars);
        foreach (var l in levels)
        {
            Assert.Contains($"{CompetitionInfo.Stars(l.ai_level)}  {CompetitionInfo.Title(l)} ({l.levelCountry})", lines);
            // Internal names such as Athens_Open carry underscores; the title shown to the player
            // must not.
            Assert.DoesNotContain("_", CompetitionInfo.Title(l));
        }
    }

    [Theory]
    // what the bout paid → whether the top bar counts up when the menu comes back
    [InlineData(130, 3, true)]
    [InlineData(0, 2, true)]
    [InlineData(0, 0, false)]
    [InlineData(-200, 0, false)]    // spent elsewhere (the dojo): shown at once
    public void Back_in_the_menu_the_top_bar_counts_up_to_what_a_bout_paid(int paidPoints, int paidGold, bool counts)
    {
        var m = new MenuHost(MenuHost.Character(c => { c.points = 1000; c.gold = 5; }));
        // The first opening has no earlier balance to count from, so 1000 and 5 appear at once.
        Assert.False(m.MM.IsCountingUp);
        var r = m.Record; r.points += paidPoints; r.gold += paidGold; LoadSave.SaveCharacter(m.Game, r, 1);   // the bout pays
        m.Game.Scenes.LoadNow(MenuScene.Name);
        m.H.Step();
        Assert.Equal(counts, m.MM.IsCountingUp);
        // the coin sound of the count, each start of it once
        var coins = new HashSet<(AudioVoice, long)>();
        // Has to be called after each step, or a short sound could start and end unseen. The set
        // keeps pairs of voice and generation, so a sound lasting many frames counts once while a
        // second start on the same voice counts again.
        void HearCoins() { foreach (var v in m.Game.Audio.Voices) if (v.Clip == m.MM.clip_count_up) coins.Add((v, v.Generation)); }
        if (!counts)
        {
            Assert.Equal(NumberText.Short(r.points), m.MM.points_text.Text);
            // Listens for two seconds, long enough to notice a count or its sound starting late.
            for (int i = 0; i < 2 * GameTime.StepsPerSecond; i++) { m.H.Step(); HearCoins(); }
            Assert.Empty(coins);
            return;
        }
        Assert.Equal(("1000", "5"), (m.MM.points_text.Text, m.MM.gold_text.Text));
        // what the top bar shows on each frame of the count, and when the coin sounds
        var shown = new List<(int Points, int Gold)>();
        int coinAt = -1;
        // Allows 0.1 s beyond the planned wait and count, so a count that never ends leaves the
        // loop and fails at the next assertion.
        int limit = (int)((MainManager.CountUpDelaySeconds + MainManager.CountUpSeconds + 0.1f) * GameTime.StepsPerSecond);
        while (m.MM.IsCountingUp && shown.Count < limit)
        {
            m.H.Step();
            HearCoins();
            if (coinAt < 0 && coins.Count > 0) coinAt = shown.Count;
            // Parsing the labels works because these balances stay below 10 000; from there on the
            // text holds a space or a letter.
            shown.Add((int.Parse(m.MM.points_text.Text), int.Parse(m.MM.gold_text.Text)));
        }
        Assert.False(m.MM.IsCountingUp);
        float Seconds(int frames) => frames / (float)GameTime.StepsPerSecond;
        // it waits, then takes its time: nothing moves during the wait, and the count is not over early
        Assert.All(shown.Take((int)(MainManager.CountUpDelaySeconds * GameTime.StepsPerSecond) - 1), s => Assert.Equal((1000, 5), s));
        Assert.InRange(Seconds(shown.Count), MainManager.CountUpDelaySeconds + MainManager.CountUpSeconds - 0.05f, MainManager.CountUpDelaySeconds + MainManager.CountUpSeconds + 0.05f);
        Assert.Single(coins);
        Assert.InRange(Seconds(coinAt), MainManager.CountUpDelaySeconds - 0.05f, MainManager.CountUpDelaySeconds + 0.05f);
        Assert.Equal(shown.Select(s => s.Points).Order(), shown.Select(s => s.Points));   // only ever up
        Assert.Equal(shown.Select(s => s.Gold).Order(), shown.Select(s => s.Gold));
        // The case that pays only gold gains 0 points and could not show ten different values, so
        // the shape of the count is tested on the large gain alone.
        if (paidPoints > 20)
        {
            Assert.True(shown.Select(s => s.Points).Distinct().Count() > 10, "the points jumped instead of counting");
            // fast at first, slowing down at the end: a quarter into the count, over half the gain shows
            var quarter = shown[(int)((MainManager.CountUpDelaySeconds + MainManager.CountUpSeconds / 4) * GameTime.StepsPerSecond)];
            // For a gain of 130 the label must be more than 65 up after a quarter of the count;
            // counting at an even speed would show only about 32.
            Assert.True(quarter.Points - 1000 > paidPoints / 2, $"{quarter.Points - 1000} of {paidPoints} a quarter into the count");
        }
        Assert.Equal((r.points.ToString(), r.gold.ToString()), (m.MM.points_text.Text, m.MM.gold_text.Text));
        Assert.Equal(new[] { r.points.ToString() }, new[] { m.MM.shop_points_text.Text });
    }

    [Fact]
    public void A_purchase_while_the_balances_count_up_shows_the_new_balances_at_once()
    {
        var zuki = ShippedMoves.moves[4];
        // Starts with exactly the price of the technique. The 500 added next is therefore what
        // remains after buying it, whatever the shipped price is.
        var m = new MenuHost(MenuHost.Character(c => { c.points = zuki.cost; c.gold = zuki.extra; }));
        var r = m.Record; r.points += 500; LoadSave.SaveCharacter(m.Game, r, 1);
        m.Game.Scenes.LoadNow(MenuScene.Name);
        m.H.Step();
        Assert.True(m.MM.IsCountingUp);
        m.Click("Button_Techniques");
        m.Click("Button_Buy4");
        m.Click("Button_Confirm4");
        Assert.False(m.MM.IsCountingUp);
        Assert.Equal("500", m.MM.points_text.Text);
        // Runs on for two seconds so that a count still going in the background would have time to
        // overwrite the new balance.
        m.H.RunSeconds(2);
        Assert.Equal("500", m.MM.points_text.Text);
    }

    [Fact]
    public void Erasing_all_progress_erases_the_career_and_keeps_the_account_and_the_replays()
    {
        var dir = Directory.CreateTempSubdirectory("ippon-erase-").FullName;
        // The folder is removed whether the test passes or fails, and errors while deleting are
        // swallowed so that they cannot replace the test's own result.
        try
        {
            // The data folder is set before the game is configured, so the career is written to
            // the temporary folder from the start and the test can read the file there.
            var m = new MenuHost(MenuHost.Character(c => { c.points = 900; c.char_level = 3; c.belt = "Green"; }), beforeConfigure: g => g.DataFolder = dir);
            var career = CareerService.Of(m.Game);
            career.BoutWon("Greece", "Athens_Open", 3, 1, 130, 3);
            career.GradingPassed("Yellow");
            m.Game.GameServices.ReportProgress(GPGSIds.achievement_karate_kid, 100, null);
            var replays = Path.Combine(dir, "replays");
            Directory.CreateDirectory(replays);
            var kept = Path.Combine(replays, "a-bout.ippon-replay");
            File.WriteAllText(kept, "recording");

            m.Click("Button_Career");
            Assert.StartsWith("1 won", m.Obj("Summary").GetComponent<TextLabel>().Text);
            Assert.Equal("Green belt", m.Obj("BeltName").GetComponent<TextLabel>().Text);
            Assert.Contains("3 : 1 in Athens Open", m.Obj("BestWins").GetComponent<TextLabel>().Text);
            m.Click("Button_CloseCareer");

            m.Click("Button_Settings");
            m.Click("Button_Reset");
            string told = m.Obj("ConfirmPanel").FindChild("Text").GetComponent<TextLabel>().Text + " " + m.Obj("ConfirmPanel").FindChild("Kept").GetComponent<TextLabel>().Text;
            // The question must name what is lost as well as what stays, so the texts of both
            // labels are joined before the words are looked for.
            foreach (var word in new[] { "career", "achievements", "Hall of Fame", "replays" }) Assert.Contains(word, told);
            m.Click("Button_ConfirmReset");
            m.H.Step();

            // The service is asked for again instead of reusing career from above, so the check
            // sees what the game uses after the reset.
            Assert.Equal(0, CareerService.Of(m.Game).Record.BoutsWon);
            Assert.Empty(CareerService.Of(m.Game).Record.Gradings);
            // Reads the file itself, since an empty record in memory alone would let the old
            // career return at the next start.
            var onDisk = System.Text.Json.JsonSerializer.Deserialize<CareerRecord>(File.ReadAllText(Path.Combine(dir, CareerService.FileName)));
            Assert.Equal((0, 0L), (onDisk.BoutsWon, onDisk.PointsEarned));
            // The erased record brings up the welcome panel, which has to be dismissed before the
            // career can be opened.
            m.Click("Button_WelcomeGo");
            m.Click("Button_Career");
            Assert.StartsWith("0 won · 0 lost · 0 points and 0 gold", m.Obj("Summary").GetComponent<TextLabel>().Text);
            Assert.Equal("White belt", m.Obj("BeltName").GetComponent<TextLabel>().Text);
            // The achievement and the replay file were created before the reset, so finding them
            // here proves that it left them alone.
            Assert.Equal(100, m.Game.GameServices.Achievements[GPGSIds.achievement_karate_kid]);
            Assert.True(File.Exists(kept));
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    /// <summary>Draws nothing; measures text generously (wider than the game's bold font) and keeps the sizes drawn.</summary>
    sealed class MeasuringCanvas : ICanvas
    {
        /// <summary>
        /// Width of one character as a share of the font size: ten characters at size 20 measure 10
        /// * 20 * 0.75 = 150.
        /// </summary>
        public const float EmPerChar = 0.75f;
        public readonly List<(string Text, float Size)> Drawn = new();
        public void PushTransform(in Matrix3x2 m) { }
        public void PopTransform() { }
        public void FillRect(Rect r, Color c) { }
        public void FillRectGradient(Rect r, Color top, Color bottom) { }
        public void FillRoundedRect(Rect r, float radius, Color c) { }
        public void StrokeRect(Rect r, float thickness, Color c) { }
        public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c) { }
        public void FillCircle(Vector2 center, float radius, Color c) { }
        public void StrokeCircle(Vector2 center, float radius, float thickness, Color c) { }
        public void FillEllipse(Vector2 center, float rx, float ry, Color c) { }
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
        public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) { }
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { }
        public void Line(Vector2 a, Vector2 b, float thickness, Color color) { }
        public void Capsule(Vector2 a, Vector2 b, float radius, Color color) { }
        public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) { }
        public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint) { }
        /// <summary>
        /// Keeps the size actually used for drawing, which is how the test sees whether a label
        /// shrank its text.
        /// </summary>
        public void DrawText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left, FontFace face = FontFace.Regular) => Drawn.Add((text, size));
        /// <summary>
        /// A null text measures as zero wide but still one line high.
        /// </summary>
        public Vector2 MeasureText(string text, float size, FontFace face = FontFace.Regular) => new((text?.Length ?? 0) * size * EmPerChar, size);
        public float PixelScale => 1;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(9_999, 99_999)]
    [InlineData(123_456_789, 1_234_567)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Balances_of_any_size_fit_their_boxes_and_the_whole_number_shows_on_the_pointer(int points, int gold)
    {
        foreach (var (w, h) in new[] { (1280, 720), (800, 600) })
        {
            var m = new MenuHost(MenuHost.Character(c => { c.points = points; c.gold = gold; }), g => { g.Screen.Width = w; g.Screen.Height = h; });
            m.Click("Button_Belts");
            m.Click("Button_BeltsBack");
            m.Click("Button_Techniques");
            m.H.Step();
            var mm = m.MM;
            foreach (var label in new[] { mm.points_text, mm.gold_text, mm.shop_points_text, mm.dojo_points_text, mm.belt_text, mm.startWeaponSkill })
            {
                var canvas = new MeasuringCanvas();
                // The label is drawn straight into its own rectangle on a fresh canvas, so
                // whatever is recorded belongs to this label alone.
                label.DrawUi(canvas, label.Rect);
                Assert.NotEmpty(canvas.Drawn);
                foreach (var (text, size) in canvas.Drawn)
                {
                    float width = canvas.MeasureText(text, size).X;
                    Assert.True(width <= label.Rect.Width, $"\"{text}\" is {width} wide at {size} in the {label.Rect.Width} of {label.Object.Name}");
                    Assert.True(size >= 20, $"\"{text}\" in {label.Object.Name} is drawn at {size}: too small to read");
                    // a balance, whole or shortened, never has to shrink
                    if (label != mm.belt_text && label != mm.startWeaponSkill) Assert.Equal(((FitLabel)label).MaxFontSize, size);
                }
            }
            m.Click("Button_TechniquesBack");

            // the pointer on a balance shows the whole number
            var plate = m.Obj("Points").GetComponent<Panel>();
            var note = plate.Object.GetComponent<HoverNote>();
            Assert.False(note.IsShown);
            m.Game.Input.SetPointer(m.Game.Ui.ScreenCenterOf(plate), false);
            m.H.Step();
            Assert.True(note.IsShown);
            Assert.Equal(NumberText.Grouped(points) + " points", note.noteText.Text);
            // Moves the pointer to a bottom corner of the window, off the plate. The note follows
            // the pointer on the next frame, hence the step before each check.
            m.Game.Input.SetPointer(new Vector2(1, h - 1), false);
            m.H.Step();
            Assert.False(note.IsShown);
        }
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(9_999, "9999")]
    [InlineData(10_000, "10 000")]
    [InlineData(12_345, "12 345")]
    [InlineData(99_999, "99 999")]
    [InlineData(100_000, "100K")]
    [InlineData(1_000_000, "1.00M")]
    [InlineData(10_000_000, "10.0M")]
    [InlineData(1_000_000_000, "1.00B")]
    [InlineData(1_000_000_000_000, "1.00T")]
    [InlineData(1_239_999, "1.23M")]
    [InlineData(12_345_678, "12.3M")]
    [InlineData(123_456_789, "123M")]
    [InlineData(int.MaxValue, "2.14B")]
    public void A_shortened_balance_never_shows_more_than_there_is(long value, string shown)
    {
        // The shortened form keeps three digits and cuts off the rest: 1 239 999 is 1.239999
        // million and shows 1.23M, where rounding would claim 1.24M. Numbers up to 99 999 stay
        // whole, with a space from 10 000 on, and letters begin at 100 000.
        Assert.Equal(shown, NumberText.Short(value));
    }
}
