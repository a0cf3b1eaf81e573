/*
 * Draws the career card, a modal screen that shows the figures kept by CareerService as text and
 * as two bar charts. Build creates the widgets once, with empty texts, and leaves the card
 * inactive; BeforeOpen then calls Refresh, which reads the record and the character anew and fills
 * them in. The charts hold no link to the record: Refresh clears and refills their Rows, and
 * DrawUi works out the whole layout from those rows whenever it draws. Nothing here changes the
 * career, so figures must reach the record through CareerService.
 */
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>Horizontal bars with labels and values, drawn by the game.</summary>
public sealed class BarChart : Widget
{
    /// <summary>
    /// Value and Second are stacked in one bar, so its length shows their sum. Text is drawn as
    /// given, so the caller must keep it in step with the two numbers.
    /// </summary>
    public readonly List<(string Label, float Value, float Second, string Text)> Rows = new();
    public Color BarColor = Palette.Good;
    public Color SecondColor = Palette.Accent;
    public float LabelWidth = 250;
    public float FontSize = 26;

    public BarChart() { RaycastTarget = false; }

    public override void DrawUi(ICanvas c, Rect r)
    {
        if (Rows.Count == 0) { c.DrawText("Nothing yet — go and fight!", new Vector2(r.Center.X, r.Center.Y - FontSize / 2), FontSize, Palette.Muted, TextAlign.Center); return; }
        // Starting at 1 keeps the divisions by max below valid when every row is zero.
        float max = 1;
        foreach (var row in Rows) max = Math.Max(max, row.Value + row.Second);
        // Rows are at most 48 high and shrink to fit: 10 rows in a height of 480 get 48 each, 12
        // would get 40. The empty list has already returned, so Count is not zero here.
        float rowH = Math.Min(48, r.Height / Rows.Count);
        // the figures keep clear of the bars, however long they are
        float textWidth = 90;
        foreach (var row in Rows) textWidth = Math.Max(textWidth, c.MeasureText(row.Text, FontSize).X);
        for (int i = 0; i < Rows.Count; i++)
        {
            var (label, v, second, text) = Rows[i];
            float y = r.Y + i * rowH;
            c.DrawText(label, new Vector2(r.X, y + (rowH - FontSize) / 2), FontSize, Palette.Paper, TextAlign.Left);
            // The bar gets what the label and the widest figure leave, less a gap of 20: 760 - 250
            // - 90 - 20 = 400. The floor of 20 keeps the width positive in a narrow rectangle.
            float x0 = r.X + LabelWidth, full = Math.Max(20, r.Width - LabelWidth - textWidth - 20);
            c.FillRoundedRect(new Rect(x0, y + rowH * 0.2f, full, rowH * 0.6f), 6, new Color(1, 1, 1, 0.08f));
            // Both parts share one scale, that of the longest row. With max 8 and full 400, 6 won
            // and 2 lost give 300 and 100, and the second part starts where the first ends.
            float w1 = full * v / max, w2 = full * second / max;
            if (w1 > 0) c.FillRoundedRect(new Rect(x0, y + rowH * 0.2f, w1, rowH * 0.6f), 6, BarColor);
            if (w2 > 0) c.FillRoundedRect(new Rect(x0 + w1, y + rowH * 0.2f, w2, rowH * 0.6f), 6, SecondColor);
            c.DrawText(text, new Vector2(r.XMax, y + (rowH - FontSize) / 2), FontSize, Palette.Gold, TextAlign.Right);
        }
    }
}

/// <summary>The career card: bouts per country, earnings, best wins, techniques, gradings and dojo time.</summary>
public sealed class CareerCard : ModalScreen
{
    BarChart _countries, _techniques;
    TextLabel _summary, _best, _gradings, _belt;
    RawImage _beltColor;

    public static CareerCard Build(SceneObject canvas)
    {
        var (card, panel) = Frame<CareerCard>(canvas, "CareerCard", "CareerPanel", new Vector2(1700, 940), "Career");
        // opaque: the screen beneath must not show through the text
        panel.GetComponent<Panel>().Color = Palette.PanelBack.WithAlpha(0.98f);
        // the character's belt by name and in its colour, then the figures, whole, shrunk to fit the line
        var beltImage = Ui.Node(panel, "BeltColor", Ui.TopLeft, new Vector2(50, 24), new Vector2(110, 60)).AddComponent<RawImage>();
        // The texture is set once here; Refresh only changes the colour laid over it.
        beltImage.Texture = MenuArt.BeltTexture(canvas.Scene.Game);
        card._beltColor = beltImage;
        card._belt = FitLabel.Create(panel, "BeltName", "", Ui.TopLeft, new Vector2(170, 28), new Vector2(420, 52), 34, Palette.Paper, TextAlign.Left);
        card._summary = FitLabel.Create(panel, "Summary", "", Ui.Top, new Vector2(0, 100), new Vector2(1600, 50), 32, Palette.Paper, face: FontFace.Regular);
        Ui.Label(panel, "CountriesTitle", "Bouts by country (won / lost)", Ui.TopLeft, new Vector2(50, 170), new Vector2(760, 44), 30, Palette.Muted, TextAlign.Left);
        var co = Ui.Node(panel, "CountriesChart", Ui.TopLeft, new Vector2(50, 220), new Vector2(760, 480));
        card._countries = co.AddComponent<BarChart>();
        Ui.Label(panel, "TechniquesTitle", "Techniques (used / scoring)", Ui.TopLeft, new Vector2(890, 170), new Vector2(760, 44), 30, Palette.Muted, TextAlign.Left);
        var te = Ui.Node(panel, "TechniquesChart", Ui.TopLeft, new Vector2(890, 220), new Vector2(760, 480));
        card._techniques = te.AddComponent<BarChart>();
        // Here the second part of the bar is the scoring share, so it gets a colour of its own
        // instead of the one for lost bouts.
        card._techniques.BarColor = Palette.Secondary; card._techniques.SecondColor = Palette.Gold;
        card._best = Ui.Label(panel, "BestWins", "", Ui.TopLeft, new Vector2(50, 720), new Vector2(800, 110), 28, align: TextAlign.Left);
        card._best.VAlign = TextVAlign.Top;
        card._gradings = Ui.Label(panel, "Gradings", "", Ui.TopLeft, new Vector2(890, 720), new Vector2(760, 110), 28, align: TextAlign.Left);
        card._gradings.VAlign = TextVAlign.Top;
        CloseButton(panel, "Button_CloseCareer", card.Close).ShortcutAction = "cancel"; // Backspace and the gamepad's East too
        card.root.SetActive(false);
        return card;
    }

    protected override void BeforeOpen() => Refresh();

    /// <summary>
    /// Shows the two largest units that matter: 3725 s gives "1 h 2 min", 125 s gives "2 min 5 s",
    /// 40 s gives "40 s". A negative time counts as zero.
    /// </summary>
    static string Duration(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        // TotalHours is used because Hours starts again after a day: 90000 s must read "25 h 0
        // min", not "1 h 0 min".
        if (t.TotalHours >= 1) return $"{(int)t.TotalHours} h {t.Minutes} min";
        return t.TotalMinutes >= 1 ? $"{t.Minutes} min {t.Seconds} s" : $"{t.Seconds} s";
    }

    /// <summary>Fills the card from the career figures.</summary>
    public void Refresh()
    {
        var r = CareerService.Of(Game).Record;
        var character = LoadSave.LoadCharacter(Game, MainManager.characterSlot);
        // A level outside the belt table leaves the name empty, and the next line makes the belt
        // picture transparent to match.
        _belt.Text = BeltInfo.IsLevel(character.char_level) ? BeltInfo.NameOf(character.char_level) + " belt" : "";
        _beltColor.Color = BeltInfo.TryGetColor(character.char_level, out var beltColor) ? beltColor : Color.Clear;
        _summary.Text = $"{NumberText.Grouped(r.BoutsWon)} won · {NumberText.Grouped(r.BoutsLost)} lost · {NumberText.Grouped(r.PointsEarned)} points and {NumberText.Grouped(r.GoldEarned)} gold earned · {Duration(r.DojoSeconds)} in the dojo";
        _countries.Rows.Clear();
        // The ten countries with the most bouts; ten rows are also what the chart's height of 480
        // holds at full row height.
        foreach (var (country, f) in r.Countries.OrderByDescending(kv => kv.Value.Won + kv.Value.Lost).Take(10))
            _countries.Rows.Add((country, f.Won, f.Lost, $"{NumberText.Grouped(f.Won)} / {NumberText.Grouped(f.Lost)}"));
        _techniques.Rows.Clear();
        // Used already includes the scoring ones, so they are taken off the first part: 10 used
        // and 3 scored become 7 + 3, a bar of length 10. Math.Max keeps that part from going
        // negative if more are scored than used.
        foreach (var (name, t) in r.Techniques.OrderByDescending(kv => kv.Value.Used).Take(10))
            _techniques.Rows.Add((name, Math.Max(0, t.Used - t.Scored), t.Scored, $"{NumberText.Grouped(t.Used)} / {NumberText.Grouped(t.Scored)}"));
        Levels levels = null;
        // Levels only serve to turn level ids into titles. If the game data cannot be loaded,
        // levels stays null and the card is still filled.
        try { levels = GameData.Load(Game).Levels; } catch (GameDataException) { }
        string Win(string what, CareerRecord.BestWin w) => w == null ? $"{what}: —" : $"{what}: {w.Score} in {CompetitionInfo.TitleOf(levels, w.Level)} ({w.Seconds:0} s, {w.Date})";
        _best.Text = Win("Largest win", r.LargestWin) + "\n" + Win("Fastest win", r.FastestWin)
            + "\nGame speed: " + GameSpeedAssist.Text(SettingsService.Of(Game).Current.GameSpeedPercent);
        // Gradings are appended as they are passed, so the last three are the latest, shown oldest
        // first.
        _gradings.Text = r.Gradings.Count == 0 ? "Gradings: none yet" : "Gradings:\n" + string.Join("\n", r.Gradings.TakeLast(3).Select(g => $"{g.Belt} belt — {g.Date}"));
    }
}
