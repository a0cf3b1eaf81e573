using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The in-game menu behind the pause button. Opening it suspends the scene's world (nothing of the bout
/// ticks, waits, moves or animates and the round timer stands); closing it resumes exactly where the
/// bout stood. The bout's own PAUSE state is not touched: the time scale stays 1.
/// </summary>
public class IngameListener : Component
{
    /// <summary>The pause button on this object.</summary>
    public Button button_pause;
    /// <summary>The menu's root: shown and made modal while the menu is open.</summary>
    public SceneObject menu;

    public bool IsOpen => menu != null && menu.ActiveSelf;

    protected override void Begin()
    {
        button_pause = GetComponent<Button>();
        Log.Line("Deactivated Ingame.");
    }

    public void Pause()
    {
        Time.TimeScale = 1f;
        if (menu == null) return;
        menu.SetActive(true);
        Scene.PushModal(menu);
    }

    public void Resume()
    {
        Time.TimeScale = 1f;
        if (menu == null) return;
        Scene.PopModal(menu);
        menu.SetActive(false);
    }

    public void LoadMainMenu()
    {
        var record = LoadSave.LoadCharacter(Game, 1);
        LoadSave.SaveCharacter(Game, record, 1);
        Game.Scenes.Load(1);
    }
}
