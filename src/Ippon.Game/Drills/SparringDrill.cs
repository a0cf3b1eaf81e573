using System.Collections;
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The restricted sparring gradings: a bout of three rounds against the computer opponent (two in
/// the last grading), in which only some of the player's techniques score. Three counting points
/// in the third round pass; the opponent's third point or the third round's time-out fails. A
/// refused technique scores nothing and sends both fighters back to their marks.
/// This class holds the family's shared steps; it replaces none of the match controller's operations.
/// </summary>
public abstract class SparringDrill : DrillFrame
{
    public const string ArmsLevel = "Level_Mini_Fight_Arms";
    public const string LegsLevel = "Level_Mini_Fight_Legs";
    public const string TwoLevel = "Level_Mini_Fight_Two";

    /// <summary>False once an opponent has scored in this drill.</summary>
    public bool flawless = true;

    /// <summary>Green: the tint of a filled point marker in the single-variant sparring drills.</summary>
    public static readonly Color MarkerGreen = new(0, 1, 0, 1);

    /// <summary>A punch: the two techniques that count in the arms drill.</summary>
    public static bool IsPunch(int move) => move == 0 || move == 4;

    /// <summary>Sets up the shared part of a sparring drill: techniques, time scale, martial level.</summary>
    protected void AllowEveryTechnique(CharacterData data)
    {
        playerMoves = new bool[10];
        for (int i = 0; i < playerMoves.Length; i++) playerMoves[i] = true;
        Time.TimeScale = 1;
        attackRateLevel = data.level_martial + 0.0001f;
    }

    /// <summary>The sparring drills' data: the country's life bar hidden, the technique points read.</summary>
    protected void LoadSparringData()
    {
        Show(life_greece, false);
        LoadTechniquePoints();
    }

    /// <summary>The start of a sparring drill in a scene of its own, against an opponent of the given level.</summary>
    protected void BeginOwnSceneSparring(int aiLevel)
    {
        RoundTimer?.setTimer(roundCountdownTime);
        AttachPlayer();
        var data = ReadRecord();
        JsonLoad();
        ai_level = aiLevel;
        AllowEveryTechnique(data);
        UpdateBelt();
        StartSequence(ShowRoundText());
        gameState = GameState.PAUSE;
    }

    /// <summary>
    /// The first half of a menu sparring drill's start: counters cleared, paused, timer and markers
    /// reset, controls set up. Returns the stored record.
    /// </summary>
    protected CharacterData BeginMenuSparring()
    {
        pickupPoints = 0; pointsAIOverall = 0; pointsPlayerOverall = 0;
        ai_level = 4;
        gameState = GameState.PAUSE;
        RoundTimer?.setTimer(roundCountdownTime);
        ResetPoints();
        AttachPlayer();
        var data = ReadRecord();
        ControlerSetup();
        return data;
    }

    /// <summary>The second half of a menu sparring drill's start: data, techniques, banner, belt.</summary>
    protected void FinishMenuSparring(CharacterData data)
    {
        Log.Line("level:" + currentLevelName);
        JsonLoad();
        AllowEveryTechnique(data);
        StartSequence(ShowRoundText());
        UpdateBelt();
    }

    /// <summary>The plain time-out: the flag, then the next round, the pass or the fail.</summary>
    protected void PlainTimeOut(bool tintGreen)
    {
        if (!TimeOutCounts()) return;
        ShowTimeOutFlag();
        RunTimeOut(SparringTimeOutState(), tintGreen);
    }

    /// <summary>Reads the techniques data file: the bout points each scoring technique adds on screen.</summary>
    protected void LoadTechniquePoints()
    {
        var text = jsonPointsFile?.Text ?? Game.Content.Load<TextAsset>(GameData.MovesPath)?.Text;
        try
        {
            movesInJson = GameData.ParseMoves(text ?? "");
        }
        catch (GameDataException e)
        {
            // A damaged file: the drill is played all the same, its techniques worth no bout points.
            Log.Warning(e.Message);
            movesInJson = new Moves();
        }
        movesPoints = GameData.PointsTable(movesInJson);
    }

    /// <summary>The legs-only check: everything but the two punches scores; a punch is refused.</summary>
    protected bool AcceptAllButPunches()
    {
        if (!IsPunch(last_move)) return true;
        RefuseScore();
        return false;
    }

    /// <summary>A refused technique: flags down, both back on their marks, the exchange starts again.</summary>
    protected void RefuseScore()
    {
        Show(whiteWins, false); Show(whiteWinsAll, false); Show(redWins, false);
        ResetPositions();
        gameState = GameState.RESET;
    }

    /// <summary>The bout's readiness rule: the player and one opponent; then the hint gate.</summary>
    protected void PairReady(int player_id)
    {
        if (!ReadyCounts()) return;
        if (player_id == 2) player2_ready = true;
        if (player_id == 1) player1_ready = true;
        if (player1_ready && player2_ready) gameState = GameState.FIGHT;
        HintGate();
    }

    protected bool IsFinalRound => roundCounter >= maxRounds && levelState == LevelState.ROUND3;

    /// <summary>Fills a point marker: swapped for its full image, or tinted green.</summary>
    protected void FillMarker(RawImage empty, RawImage full, bool tintGreen)
    {
        if (tintGreen) { if (empty != null) empty.Color = MarkerGreen; return; }
        SetShown(empty, false);
        SetShown(full, true);
    }

    /// <summary>
    /// Counts a score: the player's when <paramref name="obj"/> is named "Player" and
    /// <paramref name="counts"/> accepts it; otherwise the opponents' (both opponents share one score).
    /// </summary>
    protected void CountScore(SceneObject obj, Func<bool> counts, bool tintGreen)
    {
        if (!ScoreCounts()) return;
        HideAllUmpire();
        if (obj != null && obj.Name == "Player")
        {
            if (counts != null && !counts()) return;
            pointsPlayer += 1;
            int points = GetPointsPlayer();
            switch (points)
            {
                case 1:
                case 2:
                    FillMarker(points == 1 ? p11 : p12, points == 1 ? p11_full : p12_full, tintGreen);
                    Show(whiteWins, true);
                    StartPause(2, PauseState.SCOREDPOINT);
                    break;
                case 3:
                    RoundOver();
                    FillMarker(p13, p13_full, tintGreen);
                    Show(whiteWinsAll, true);
                    if (IsFinalRound)
                    {
                        Show(whiteWinsAll, false);
                        StartPause(3, PauseState.WINTOURNAMENT);
                    }
                    else
                    {
                        StartPause(3, PauseState.ROUNDOVER);
                        if (tintGreen) StartSequence(WhitenMarkersAfter(3));
                    }
                    break;
            }
            return;
        }
        SetPointAI();
        flawless = false;
        int against = GetPointsAI();
        switch (against)
        {
            case 1:
            case 2:
                FillMarker(against == 1 ? p21 : p22, against == 1 ? p21_full : p22_full, tintGreen);
                Show(redWins, true);
                StartPause(2, PauseState.SCOREDPOINT);
                break;
            case 3:
                RoundOver();
                FillMarker(p23, p23_full, tintGreen);
                Show(redWins, true);
                StartPause(2, PauseState.LOST);
                break;
        }
    }

    /// <summary>Shows the time-out's flag: red ahead, white ahead, or level.</summary>
    protected void ShowTimeOutFlag()
    {
        if (pointsPlayer < pointsAI) Show(redWins, true);
        else if (pointsPlayer > pointsAI) Show(whiteWins, true);
        else Show(timeOver, true);
    }

    /// <summary>
    /// The drill's time-out: rounds 1 and 2 go on to the next round whatever the score; the third
    /// round fails (passes only when both technique requirements are met).
    /// </summary>
    protected PauseState SparringTimeOutState()
    {
        bool third = levelState == LevelState.ROUND3;
        if (!third) return PauseState.ROUNDOVER;
        Show(whiteWinsAll, false);
        return moves_needed_1 && moves_needed_2 ? PauseState.WINTOURNAMENT : PauseState.LOST;
    }

    /// <summary>Starts the time-out's pause; after a round that goes on, tinted markers turn white again.</summary>
    protected void RunTimeOut(PauseState state, bool tintGreen)
    {
        StartPause(3, state);
        if (tintGreen && state == PauseState.ROUNDOVER) StartSequence(WhitenMarkersAfter(3));
    }

    /// <summary>Turns the six point markers white once the round-over step has run.</summary>
    protected IEnumerator WhitenMarkersAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        var markers = new[] { p11, p12, p13, p21, p22, p23 };
        foreach (var m in markers) if (m != null) m.Color = Color.White;
    }

    /// <summary>The bout's positions for the drills: player at -6, first opponent at 6, second at 4.</summary>
    protected void PlaceFighters(float playerX)
    {
        player1_ready = false; player2_ready = false; player3_ready = false;
        HideFighter(player); HideFighter(ai); HideFighter(ai2);
        if (player != null) player.LocalPosition = new Vector3(playerX, 0, 0);
        if (ai != null) ai.LocalPosition = new Vector3(6, 0, 0);
        if (ai2 != null) ai2.LocalPosition = new Vector3(4, 0, 0);
    }
}
