using System.Globalization;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The competition details panel of the world map: fills in the chosen competition, remembers it in
/// the record's current_level, and starts the bout when the dojo level is high enough.
/// </summary>
public class JsonLoader : Component
{
    public const string StartText = "Start";
    public const string DojoLevelTooLowText = "You need higher Dojo Level";

    public TextAsset jsonFile;
    public Button comp_Icon;
    public Texture icon_texture;
    public Button comp_Start;
    public TextLabel panel_headding, panel_country, panel_tournament, panel_goal, panel_points, panel_difficulty, panel_rounds;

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
            if (image != null) image.Texture = icon_texture;
            Set(panel_headding, l.levelName);
            Set(panel_country, l.levelCountry);
            Set(panel_goal, l.goal);
            Set(panel_points, Num(l.points));
            Set(panel_tournament, l.tournament);
            Set(panel_rounds, Num(l.rounds));
            Set(panel_difficulty, l.difficulty != null && l.difficulty.Length > 1 ? Num(l.difficulty[1]) : "-");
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
        LoadSave.SaveCharacter(this, data, MainManager.characterSlot);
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
