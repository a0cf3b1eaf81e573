using Ippon.Engine;

namespace Ippon.Game;

/// <summary>On a country button of the world map: a press shows the button's competition in the details panel.</summary>
public class CompBut : Component
{
    public Button but;
    /// <summary>The competition the button opens; set by the menu's competition refresh.</summary>
    public string levelName = "";
    /// <summary>A "new" mark on the button, gone at the first press.</summary>
    public SceneObject gPlayIcon;

    public void SetCountry()
    {
        gPlayIcon?.SetActive(false);
        var loader = FindComponent<JsonLoader>(true);
        if (loader == null)
        {
            Log.Warning("The world map has no competition details panel.");
            return;
        }
        loader.SetValuesOfCountry(levelName);
    }
}
