using Ippon.Engine;

namespace Ippon.Game;

/// <summary>The world map's country buttons: a country shows while one of its competitions is open at the current belt.</summary>
public partial class MainManager
{
    public SceneObject country_greece, country_denmark, country_australia, country_canada, country_newzealand;
    public SceneObject country_china, country_japan, country_africa, country_england, country_brazil;

    /// <summary>The button of a country of the levels file, or null for a name outside the ten.</summary>
    public SceneObject CountryButton(string levelCountry) => levelCountry switch
    {
        "Greece" => country_greece,
        "Denmark" => country_denmark,
        "Australia" => country_australia,
        "Canada" => country_canada,
        "New Zealand" => country_newzealand,
        "China" => country_china,
        "Japan" => country_japan,
        "Africa" => country_africa,
        "England" => country_england,
        "Brazil" => country_brazil,
        _ => null,
    };

    JsonLoader details;

    public void ShowAllCompButs(bool show)
    {
        country_greece?.SetActive(show); country_denmark?.SetActive(show); country_australia?.SetActive(show);
        country_canada?.SetActive(show); country_newzealand?.SetActive(show); country_china?.SetActive(show);
        country_japan?.SetActive(show); country_africa?.SetActive(show); country_england?.SetActive(show);
        country_brazil?.SetActive(show);
    }

    // The damage of the levels file last reported: the map is rebuilt on every refresh of the menu,
    // and the same damaged file is reported once, not on each of them.
    string _levelsDamageReported;

    /// <summary>Rebuilds the country buttons from the levels file for the record's belt level.</summary>
    public void UpdateCompetitions()
    {
        var data = LoadSave.LoadCharacter(this, characterSlot);
        int level = data.char_level;
        Levels levels;
        try { levels = Json.FromJson(jsonFileComps?.Text, GameDataJsonContext.Default.Levels, GameData.LevelsFile); }
        catch (JsonDataException e)
        {
            if (_levelsDamageReported != e.Message) Log.Warning(e.Message + " No competitions are offered.");
            _levelsDamageReported = e.Message;
            ShowAllCompButs(false);
            return;
        }
        ShowAllCompButs(false);
        details ??= FindComponent<JsonLoader>(true);
        details?.Refresh(levels, data);
        if (levels.levels == null) return;
        foreach (var l in levels.levels)
        {
            if (l?.difficulty == null || l.difficulty.Length < 2) continue;
            if (l.difficulty[0] > level || level > l.difficulty[1]) continue;
            var button = CountryButton(l.levelCountry);
            if (button == null) continue;
            button.SetActive(true);
            var comp = button.GetComponent<CompBut>();
            if (comp != null) comp.levelName = l.levelName;
        }
    }
}
