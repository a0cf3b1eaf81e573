using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The legs-only grading in a scene of its own ("Level_Mini_Fight_Legs"): a punch scores nothing and
/// restarts the exchange. Filled point markers are tinted green rather than swapped.
/// </summary>
public class GameManager_Mini_Legs : SparringDrill
{
    protected override void Begin() => BeginOwnSceneSparring(3);

    public override void JsonLoad() => LoadSparringData();

    public override void WaitingForPlayers(int player_id) => PairReady(player_id);

    public override void SetUmpirePoints(SceneObject obj) => CountScore(obj, AcceptAllButPunches, tintGreen: true);

    public override void TimeOut()
    {
        if (!TimeOutCounts()) return;
        ShowTimeOutFlag();
        var state = SparringTimeOutState();
        if (state == PauseState.LOST) Show(wazaMissingPanel, true);
        RunTimeOut(state, tintGreen: true);
    }

    public override void ContinueFight() => RetryFromFailPanel();

    public override void GameWon() => PassDrill(hidePauseButton: false);
    public override void GameOver() => FailDrill(hidePauseButton: false);
    public override void ContinueGame() => ReloadDrill("Level_Mini_Fight_Legs");
}
