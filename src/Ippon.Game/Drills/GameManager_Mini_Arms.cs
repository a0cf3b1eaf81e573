using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The sparring grading of the menu's "Level_Mini_Fight_Arms" scene: it plays the three upper belt
/// steps, chosen by the record's current level — arms only, legs only, or two opponents at once.
/// </summary>
public class GameManager_Mini_Arms : SparringDrill
{
    /// <summary>One hint panel per variant: arms, legs, two opponents.</summary>
    public SceneObject[] panel_hints = Array.Empty<SceneObject>();

    // The punches accepted so far (each entry a technique, -1 for none).
    int[] got = new int[6];

    protected override void Begin()
    {
        for (int i = 0; i < got.Length; i++) got[i] = -1;
        var data = BeginMenuSparring();
        int hint;
        if (currentLevelName == ArmsLevel) { hint = 0; Show(ki_obj2, false); ai_level = 3; }
        else if (currentLevelName == LegsLevel) { hint = 1; Show(ki_obj2, false); ai_level = 3; }
        else { hint = 2; Show(ki_obj2, true); ai_level = 4; }
        ShowVariantHint(panel_hints, hint);
        FinishMenuSparring(data);
    }

    public override void JsonLoad() => LoadSparringData();

    public override void WaitingForPlayers(int player_id) => PairReady(player_id);

    public override void ResetPositions() => PlaceFighters(-6);

    public override void SetUmpirePoints(SceneObject obj)
    {
        Func<bool> check = currentLevelName == ArmsLevel ? () => CheckArms(obj)
            : currentLevelName == LegsLevel ? () => CheckLegs(obj)
            : null;
        CountScore(obj, check, tintGreen: false);
    }

    /// <summary>The arms drill's check: only the two punches score (and are remembered).</summary>
    public bool CheckArms(SceneObject obj)
    {
        if (IsPunch(last_move))
        {
            RememberTechnique(last_move);
            return true;
        }
        RefuseScore();
        return false;
    }

    /// <summary>The legs drill's check: everything but the two punches scores.</summary>
    public bool CheckLegs(SceneObject obj) => AcceptAllButPunches();

    void RememberTechnique(int move)
    {
        for (int i = 0; i < got.Length; i++)
        {
            if (got[i] == move) break;
            if (got[i] == -1) { got[i] = move; break; }
        }
        int n = 0;
        for (int i = 0; i < got.Length; i++) if (got[i] != -1) n++;
        if (n > 2) { moves_needed_1 = true; moves_needed_2 = true; }
    }

    public override void TimeOut() => PlainTimeOut(tintGreen: false);

    public override void ContinueFight() => RetryFromFailPanel();

    public override void GameWon() => PassDrill(hidePauseButton: true);
    public override void GameOver() => FailDrill(hidePauseButton: true);
    public override void ContinueGame() => ReloadDrill("Level_Mini_Fight_Arms");
}
