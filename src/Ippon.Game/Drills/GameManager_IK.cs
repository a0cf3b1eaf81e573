using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// Free sparring against one opponent, every technique counting, in the scene "Level_Mini_IK": the
/// sparring drill without a restriction. The scene's own hint panel is used.
/// </summary>
public class GameManager_IK : SparringDrill
{
    public const string SceneName = "Level_Mini_IK";

    /// <summary>Declared for the scene; this controller shows the scene's <see cref="DrillFrame.panel_hint"/>.</summary>
    public SceneObject[] panel_hints = Array.Empty<SceneObject>();

    protected override void Begin() => FinishMenuSparring(BeginMenuSparring());

    public override void JsonLoad() => LoadSparringData();

    public override void WaitingForPlayers(int player_id) => PairReady(player_id);

    public override void ResetPositions() => PlaceFighters(-6);

    public override void SetUmpirePoints(SceneObject obj) => CountScore(obj, null, tintGreen: false);

    public override void TimeOut() => PlainTimeOut(tintGreen: false);

    public override void ContinueFight() => RetryFromFailPanel();

    public override void GameWon() => PassDrill(hidePauseButton: true);
    public override void GameOver() => FailDrill(hidePauseButton: true);

    /// <summary>The retry plays this drill again from its own scene.</summary>
    public override void ContinueGame() => ReloadDrill(SceneName);
}
