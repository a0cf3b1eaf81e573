using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The two-opponent grading in a scene of its own ("Level_Mini_Fight_Two"): every score counts, both
/// opponents add to one score, and a third round that runs out of time passes.
/// </summary>
public class GameManager_Mini_Two : SparringDrill
{
    protected override void Begin() => BeginOwnSceneSparring(4);

    public override void JsonLoad() => LoadSparringData();

    /// <summary>The fight starts only when the player and both opponents are ready.</summary>
    public override void WaitingForPlayers(int player_id)
    {
        if (!ReadyCounts()) return;
        if (player_id == 1) player1_ready = true;
        if (player_id == 2) player2_ready = true;
        if (player_id == 3) player3_ready = true;
        if (player1_ready && player2_ready && player3_ready) gameState = GameState.FIGHT;
        HintGate();
    }

    public override void ResetPositions() => PlaceFighters(0);

    public override void SetUmpirePoints(SceneObject obj) => CountScore(obj, null, tintGreen: true);

    public override void TimeOut()
    {
        if (!TimeOutCounts()) return;
        ShowTimeOutFlag();
        PauseState state;
        if (levelState != LevelState.ROUND3) state = PauseState.ROUNDOVER;
        else
        {
            Show(whiteWinsAll, false);
            state = roundCounter < maxRounds ? PauseState.LOST : PauseState.WINTOURNAMENT;
        }
        RunTimeOut(state, tintGreen: true);
    }

    public override void ContinueFight() => RetryFromFailPanel();

    public override void GameWon() => PassDrill(hidePauseButton: false);
    public override void GameOver() => FailDrill(hidePauseButton: false);
    public override void ContinueGame() => ReloadDrill("Level_Mini_Fight_Two");
}
