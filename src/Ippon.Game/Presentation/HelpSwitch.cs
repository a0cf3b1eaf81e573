using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The help pages of a bout or a drill. The help button opens the panel that explains the scene's
/// kind (chosen by the record's current level), the next-page button turns the shared pages, and the
/// close button hides the panel again. While the help is open the scene's world stands still (the
/// help is a modal screen); closing it puts the match back exactly as it stood when it was opened:
/// a fight goes on, a point pause or a finished drill stays paused.
/// </summary>
public class HelpSwitch : Component
{
    public GameManager gm;
    public SceneObject fight, balls, ballsPickup, shuri, shuriPickup, arms, legs, two;
    /// <summary>The pages turned by <see cref="NextImage"/>.</summary>
    public SceneObject[] panels = Array.Empty<SceneObject>();
    /// <summary>The help panel that is open.</summary>
    public SceneObject cur_panel;
    /// <summary>Index of the page shown.</summary>
    public int currentImage;
    /// <summary>The record's current level, read once when the scene starts.</summary>
    public string currentLevelName = "";
    /// <summary>The whole help screen (backdrop, pages and buttons) around the kind panels; optional.</summary>
    public SceneObject helpRoot;

    bool _open;
    GameManager.GameState _stateWhenOpened;

    public bool IsOpen => _open;

    protected override void Begin()
    {
        currentImage = (panels?.Length ?? 0) - 1;
        currentLevelName = LoadSave.LoadCharacter(Game, 1).current_level ?? "";
        cur_panel = fight;
    }

    /// <summary>The help panel for a level name.</summary>
    public SceneObject PanelFor(string levelName) => levelName switch
    {
        "Level_Mini_Balls" => balls,
        "Level_Mini_BallsPickup" => ballsPickup,
        "Level_Mini_Shuriken" => shuri,
        "Level_Mini_ShurikenPickup" => shuriPickup,
        "Level_Mini_Fight_Arms" => arms,
        "Level_Mini_Fight_Legs" => legs,
        "Level_Mini_Fight_Two" => two,
        _ => fight,
    };

    public void ShowHelp()
    {
        gm ??= FindComponent<GameManager>();
        if (!_open && gm != null) _stateWhenOpened = gm.gameState;
        gm?.SetPause(true);
        if (cur_panel != null && cur_panel != PanelFor(currentLevelName)) cur_panel.SetActive(false);
        cur_panel = PanelFor(currentLevelName);
        if (helpRoot != null)
        {
            helpRoot.SetActive(true);
            Scene.PushModal(helpRoot);
        }
        cur_panel?.SetActive(true);
        _open = true;
    }

    public void NextImage()
    {
        int n = panels?.Length ?? 0;
        if (n == 0) return;
        if (currentImage >= 0 && currentImage < n) panels[currentImage]?.SetActive(false);
        currentImage = ((currentImage + 1) % n + n) % n;
        panels[currentImage]?.SetActive(true);
    }

    public void ExitHelp()
    {
        gm ??= FindComponent<GameManager>();
        if (gm != null)
        {
            // Resume what was running, nothing more: a point pause, the hint or an end panel keep
            // the match paused.
            if (_open && _stateWhenOpened == GameManager.GameState.FIGHT) gm.SetPause(false);
            else if (_open && _stateWhenOpened != GameManager.GameState.PAUSE) gm.gameState = _stateWhenOpened;
        }
        cur_panel?.SetActive(false);
        if (helpRoot != null)
        {
            Scene.PopModal(helpRoot);
            helpRoot.SetActive(false);
        }
        _open = false;
    }
}
