using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// What every belt grading shares, on top of the match controller: the belt names, the new-belt
/// picture of the win panel, the hint panel, the promotion (<see cref="OptainGrade"/>) and the
/// colouring of the new belt (<see cref="UpdateNewBelt"/>).
///
/// Rules of a grading:
/// <list type="bullet">
/// <item>it starts paused behind its hint panel; the fighters' readiness never starts it while the hint shows;</item>
/// <item>passing raises the belt by one (black stays black) and saves the record once; failing saves nothing;</item>
/// <item>decided stays decided: from the moment a pass or a fail is decided (its pause starts, or the
/// third hit or the time-out ends a dodge drill) scores, time-outs and readiness reports are ignored, a
/// second pass or fail shows nothing and the record is written at most once;</item>
/// <item>the retry reloads the drill's own scene, which plays the same variant from the stored record.</item>
/// </list>
/// This class replaces none of the match controller's overridable operations; each drill controller
/// replaces its own.
/// </summary>
public abstract class DrillFrame : GameManager
{
    /// <summary>Belt name per belt level.</summary>
    public string[] belt_names = { "White", "Yellow", "Orange", "Green", "Blue", "Purple", "Brown", "Black" };
    /// <summary>The belt picture on the win panel, tinted with the new belt's colour.</summary>
    public RawImage newBelt;
    /// <summary>The hint panel in use.</summary>
    public SceneObject panel_hint;

    /// <summary>True once the win or the fail panel has been shown.</summary>
    public bool DrillEnded => OutcomeShown;

    /// <summary>Promotes the character one belt (black stays black) and saves the record.</summary>
    public void OptainGrade()
    {
        var data = LoadSave.LoadCharacter(Game, 1);
        if (data.char_level <= 6) data.char_level += 1;
        // A damaged record (a level outside the ladder) is put back on it rather than failing the pass.
        data.char_level = Math.Clamp(data.char_level, 0, belt_names.Length - 1);
        Log.Line("CD Level:" + data.char_level);
        data.belt = belt_names[data.char_level];
        LoadSave.SaveCharacter(Game, data, 1);
        CareerService.Of(Game).GradingPassed(data.belt);
    }

    /// <summary>Names and colours the new belt on the win panel.</summary>
    public void UpdateNewBelt()
    {
        var data = LoadSave.LoadCharacter(Game, 1);
        int level = data.char_level;
        Log.Line("char level: " + level);
        if (!BeltInfo.TryGetColor(level, out var colour)) return;
        if (belt_text != null) belt_text.Text = BeltInfo.Names[level];
        if (newBelt != null) newBelt.Color = colour;
        if (level == 1) Log.Line("char level yellow: " + level);
    }

    /// <summary>Reads the stored record and takes the variant to play from its current level.</summary>
    protected CharacterData ReadRecord()
    {
        var data = LoadSave.LoadCharacter(Game, 1);
        currentLevelName = data.current_level ?? "";
        return data;
    }

    /// <summary>The hint gate: while the hint panel shows, the drill stays paused.</summary>
    protected void HintGate()
    {
        if (panel_hint != null && panel_hint.ActiveInHierarchy) gameState = GameState.PAUSE;
    }

    /// <summary>The drill's passing: stop, promote, show the win panel with the new belt.</summary>
    protected void PassDrill(bool hidePauseButton)
    {
        if (!ShowOutcome(Decision.Won)) return;
        bg_music?.Stop();
        Game.Audio.PlayClipAtPoint(win_voice, Object.Position);
        Log.Line("GameWon *************:");
        SetPause(true);
        if (hidePauseButton) pause_button?.SetActive(false);
        OptainGrade();
        Time.TimeScale = 1;
        winFinishLevel?.SetActive(true);
        UpdateNewBelt();
    }

    /// <summary>The drill's failing: stop and show the fail panel; nothing is saved.</summary>
    protected void FailDrill(bool hidePauseButton)
    {
        if (!ShowOutcome(Decision.Lost)) return;
        bg_music?.Stop();
        Game.Audio.PlayClipAtPoint(lose_voice, Object.Position);
        Time.TimeScale = 1;
        SetPause(true);
        if (hidePauseButton) pause_button?.SetActive(false);
        finishLevel?.SetActive(true);
    }

    /// <summary>The retry: the drill's own scene again, from the stored record.</summary>
    protected void ReloadDrill(string sceneName)
    {
        Log.Line("ContinueGame *************:");
        if (!string.IsNullOrEmpty(sceneName)) Game.Scenes.Load(sceneName);
    }

    /// <summary>The fail panel's retry: the panel goes and the drill starts again.</summary>
    protected void RetryFromFailPanel()
    {
        finishLevel?.SetActive(false);
        ContinueGame();
    }

    /// <summary>Shows the hint panel of the variant played and makes it the hint gate.</summary>
    protected void ShowVariantHint(SceneObject[] hints, int index)
    {
        if (hints == null || index >= hints.Length || hints[index] == null) return;
        hints[index].SetActive(true);
        panel_hint = hints[index];
    }

    /// <summary>Points the player's fighter at this controller.</summary>
    protected void AttachPlayer() => AssignPlayerController();

    /// <summary>The scene's round timer (found once, then kept in <see cref="GameManager.fightTimer"/>).</summary>
    protected Fight_Timer RoundTimer => fightTimer ??= FindComponent<Fight_Timer>(true);

    /// <summary>Turns a fighter's drawing off; the fighter shows itself again when it acts.</summary>
    protected static void HideFighter(SceneObject fighter)
    {
        var r = fighter?.GetComponent<Renderer2D>();
        if (r != null) r.Enabled = false;
    }

    protected static void Show(SceneObject o, bool on) => o?.SetActive(on);
}
