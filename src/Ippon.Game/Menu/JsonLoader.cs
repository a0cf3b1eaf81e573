using System.Globalization;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The competition details panel of the world map: fills in the chosen competition, remembers it in
/// the record's current_level, and starts the bout when the dojo level is high enough. The panel
/// follows the character: when the dojo level or the belt changes, the shown competition is checked
/// again, and one no longer open to the belt leaves the panel.
/// </summary>
public class JsonLoader : Component
{
    public const string StartText = "Start";
    public const string DojoLevelTooLowText = "You need higher Dojo Level";
    public const string NoChoiceHeading = "Pick a country on the map";
    public const string NoChoiceStart = "Choose a country";

    public TextAsset jsonFile;
    public Button comp_Icon;
    public Texture icon_texture;
    public Button comp_Start;
    public TextLabel panel_headding, panel_country, panel_tournament, panel_goal, panel_points, panel_difficulty, panel_rounds;
    /// <summary>The opponent's strength as one to five stars; optional.</summary>
    public TextLabel panel_strength;
    /// <summary>The lowest and highest belt the competition is open to, in their colours; optional.</summary>
    public RawImage belt_lowest, belt_highest;

    /// <summary>Shown before a competition is chosen: the competitions open to the belt, easiest first; optional.</summary>
    public SceneObject open_list;
    public TextLabel open_heading;
    /// <summary>One row per open competition: its stars, display name and country.</summary>
    public TextLabel[] open_rows = Array.Empty<TextLabel>();
    /// <summary>The competition's facts, hidden while the open list shows; optional.</summary>
    public SceneObject facts;

    /// <summary>The competition the panel shows, or null.</summary>
    public string shownLevel;

    public void SetTextureIcon(Texture icon) => icon_texture = icon;

    public void SetValuesOfCountry(string comp)
    {
        Levels levels;
        try { levels = Json.FromJson(jsonFile?.Text, GameDataJsonContext.Default.Levels, GameData.LevelsFile); }
        catch (JsonDataException e)
        {
            Log.Warning(e.Message + " The competition cannot be shown.");
            return;
        }
        var data = LoadSave.LoadCharacter(this, MainManager.characterSlot);
        foreach (var l in levels.levels ?? Array.Empty<LevelDescription>())
        {
            if (l == null || l.levelName != comp) continue;
            data.current_level = l.levelName;
            var image = comp_Icon?.Object.GetComponent<RawImage>();
            if (image != null) { image.Texture = icon_texture; image.Color = Color.White; }
            Fill(l, data);
        }
        LoadSave.SaveCharacter(this, data, MainManager.characterSlot);
    }

    /// <summary>
    /// Checks the shown competition against the character as it is now: the start button follows the
    /// dojo level, and a competition no longer open to the belt leaves the panel. Nothing is saved.
    /// </summary>
    public void Refresh(Levels levels, CharacterData data)
    {
        if (data == null) return;
        ShowOpenList(levels, data.char_level);
        if (shownLevel == null) { ShowFacts(false); return; }
        LevelDescription shown = null;
        foreach (var l in levels?.levels ?? Array.Empty<LevelDescription>())
            if (l != null && l.levelName == shownLevel) shown = l;
        if (shown == null || !CompetitionInfo.IsOpen(shown, data.char_level)) Clear();
        else Fill(shown, data);
    }

    /// <summary>The panel as it is before a country is chosen.</summary>
    public void Clear()
    {
        shownLevel = null;
        ShowFacts(false);
        Set(panel_headding, NoChoiceHeading);
        Set(panel_country, "-"); Set(panel_tournament, "-"); Set(panel_goal, "-");
        Set(panel_points, "-"); Set(panel_rounds, "-"); Set(panel_difficulty, "-"); Set(panel_strength, "-");
        if (belt_lowest != null) belt_lowest.Color = Color.Clear;
        if (belt_highest != null) belt_highest.Color = Color.Clear;
        var image = comp_Icon?.Object.GetComponent<RawImage>();
        if (image != null) image.Color = Color.Clear;
        if (comp_Start != null)
        {
            comp_Start.Interactable = false;
            SetStartText(NoChoiceStart);
        }
    }

    void Fill(LevelDescription l, CharacterData data)
    {
        shownLevel = l.levelName;
        ShowFacts(true);
        Set(panel_headding, CompetitionInfo.Title(l));
        Set(panel_country, l.levelCountry);
        Set(panel_goal, l.goal);
        Set(panel_points, Num(l.points));
        Set(panel_tournament, l.tournament);
        Set(panel_rounds, Num(l.rounds));
        Set(panel_difficulty, CompetitionInfo.BeltRange(l));
        Set(panel_strength, CompetitionInfo.Stars(l.ai_level));
        if (l.difficulty != null && l.difficulty.Length > 1)
        {
            if (belt_lowest != null) belt_lowest.Color = BeltInfo.TryGetColor(l.difficulty[0], out var lo) ? lo : Color.Clear;
            if (belt_highest != null) belt_highest.Color = BeltInfo.TryGetColor(l.difficulty[1], out var hi) ? hi : Color.Clear;
        }
        if (comp_Start != null)
        {
            comp_Start.Interactable = true;
            SetStartText(StartText);
            if (data.level_martial < l.points)
            {
                SetStartText(DojoLevelTooLowText);
                comp_Start.Interactable = false;
            }
        }
    }

    void ShowFacts(bool show)
    {
        facts?.SetActive(show);
        open_list?.SetActive(!show);
    }

    /// <summary>The competitions open at a belt, easiest first, one a row with the opponent's stars.</summary>
    void ShowOpenList(Levels levels, int beltLevel)
    {
        if (open_heading == null && open_rows.Length == 0) return;
        var open = CompetitionInfo.OpenEasiestFirst(levels, beltLevel);
        if (open_heading != null) open_heading.Text = open.Count == 0 ? "No competition is open to your belt." : "Open to your belt, easiest first:";
        for (int i = 0; i < open_rows.Length; i++)
        {
            var row = open_rows[i];
            if (row == null) continue;
            bool more = i == open_rows.Length - 1 && open.Count > open_rows.Length;
            row.Object.SetActive(i < open.Count);
            if (more) row.Text = "... and " + (open.Count - i) + " more on the map";
            else if (i < open.Count) row.Text = CompetitionInfo.Stars(open[i].ai_level) + "  " + CompetitionInfo.Title(open[i]) + " (" + open[i].levelCountry + ")";
        }
    }

    /// <summary>The rows of the open list as they are shown.</summary>
    public IEnumerable<string> OpenListRows()
    {
        foreach (var row in open_rows)
            if (row != null && row.Object.ActiveSelf) yield return row.Text;
    }

    /// <summary>The start button: the bout reads the competition from the record.</summary>
    public void LoadLevel() => Game.Scenes.Load("Level_Fight");

    void SetStartText(string text)
    {
        var label = comp_Start?.Object.GetComponentInChildren<TextLabel>(true);
        if (label != null) label.Text = text;
    }

    static void Set(TextLabel label, string text)
    {
        if (label != null) label.Text = text ?? "";
    }

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
