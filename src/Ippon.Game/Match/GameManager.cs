using System.Collections;
using System.Globalization;
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The bout's controller, one per bout scene. It sets the bout up from the character record and the
/// data files, owns the bout state (gameState, levelState, round counter, points), runs the timed
/// pauses between points and rounds, switches the stage backgrounds, pays the outcome and leaves the
/// scene through its loading screen.
///
/// Rules the fighters, hit boxes and drills rely on:
/// - every operation that touches the time scale sets it to 1; pauses are the PAUSE state, not time;
/// - pauses are timed sequences on this controller's scheduler; several started in one call resume in
///   start order (ROUNDOVER raises levelState before MINIGAME resets it, and resets the timer before
///   NEXTLEVEL reads the time bonus);
/// - the 28 virtual operations below, in this order, are what a grading drill replaces;
/// - Tick does nothing: fighters, timer and hit boxes drive the bout by calling in;
/// - decided stays decided: the pause that ends the bout (or a win or lose shown at once) decides it,
///   stops every other pending pause, and from then on points, time-outs, bout points and readiness
///   reports change nothing; only continuing or restarting a lost bout takes the decision back;
/// - a round is decided by its third point or by its time-out, whichever comes first: a point that
///   lands in the frame in which the time is reported out is counted first; if it ended the round the
///   time-out is ignored, otherwise the time-out decides the round on the new score and the point's
///   own pause step is dropped;
/// - a readiness report never ends a pause early: reports are ignored while a pause is waiting.
/// </summary>
public class GameManager : Component
{
    public enum GameState { PAUSE = 0, FIGHT = 1, BONUS = 2, RESET = 3 }
    public enum LevelState { ROUND1 = 0, ROUND2 = 1, ROUND3 = 2, MINIGAME = 3 }
    public enum PauseState { SCOREDPOINT = 0, LOST = 1, WHITEWINS = 2, REDWINS = 3, NEXTLEVEL = 4, ROUNDOVER = 5, MINIGAME = 6, WINTOURNAMENT = 7, DRAW = 8 }
    /// <summary>How a bout or a grading has been decided.</summary>
    public enum Decision { None, Won, Lost }

    public const string AchievementKarateKid = "achievement_karate_kid";
    public const string ScoreWordObjectName = "Text_White_Win";
    public const string MenuSceneName = "Main_Menu";
    public static readonly Vector3 PlayerStart = new(-6, 0, 0);
    public static readonly Vector3 OpponentStart = new(6, 0, 0);

    // ---- bout state ----
    public GameState gameState = GameState.PAUSE;
    public LevelState levelState = LevelState.ROUND1;
    public int roundCounter = 1;
    public int maxRounds;
    public int currentLevel = 1;
    public int pointsPlayer, pointsAI;
    public int pointsPlayerOverall, pointsAIOverall;
    public int pointsLevelPickup;
    public int flawlessPoints;
    public bool player1_ready, player2_ready;
    public bool player3_ready;
    public int ai_level;
    public string currentLevelName = "";
    public int controler = -1;
    public int charBeltLevel;
    public float attackRateLevel;
    public bool[] playerMoves = new bool[10];
    public Moves movesInJson;
    public int[] movesPoints = new int[10];
    public Dictionary<string, SceneObject> dict = new();
    public SceneObject ai_transform;
    public int pickupPoints;

    // ---- shared with the fighters and hit boxes ----
    public bool playerIsBlocking;
    public bool playerUnderAttack;
    public int last_move;
    public bool holdFire = true;
    public bool moves_needed_1, moves_needed_2;

    // ---- settings ----
    public int roundCountdownTime = 45;
    public TextAsset jsonLevelFile, jsonPointsFile;

    // ---- scene references ----
    public MusicPlayerRand musicPlayer;
    public AudioSource bg_music;
    public SceneObject controler_easy, controler_hard;
    public SceneObject player;
    public SceneObject ai, ai2;
    public SpriteRenderer l1, l2, l3;
    public SceneObject life_greece, life_denmark, life_england, life_newzealand, life_australia, life_japan, life_china, life_africa, life_brazil, life_canada;
    public SceneObject[] gotMoves = new SceneObject[7];
    public SceneObject rounds;
    public RichTextLabel roundx_text, roundTextPro;
    public RichTextLabel points_hud_text;
    public RawImage raw;
    public RichTextLabel belt_text;
    public SceneObject whiteWins, whiteWinsAll, redWins, timeOver, bonusTime;
    public RawImage p11, p12, p13, p21, p22, p23;
    public RawImage p11_full, p12_full, p13_full, p21_full, p22_full, p23_full;
    public RawImage[] pickUpsRawImage = Array.Empty<RawImage>();
    public SceneObject finishLevel, winFinishLevel, gameOver;
    public TextLabel collectedPoints, collectedPointsWin, collectedMoney;
    public RawImage[] flawlessIcons = Array.Empty<RawImage>();
    public SceneObject pause_button;
    public SceneObject wazaMissingPanel, ki_obj2;
    public SceneObject loadingScreen;
    public AudioClip win_voice, lose_voice, begin_voice, begin2_voice, timewarning_voice;

    /// <summary>The scene's round timer, found at set-up.</summary>
    public Fight_Timer fightTimer;
    /// <summary>True once this bout's rewards went into the record: a second collect pays nothing.</summary>
    public bool rewardsPaid;

    /// <summary>
    /// The bout's decision, taken when its deciding pause starts (or when a win or a loss is shown at
    /// once). It never changes afterwards, except that continuing or restarting a lost bout clears it.
    /// </summary>
    public Decision Outcome { get; private set; }
    /// <summary>True once the win or the lose panel of the decision has been shown.</summary>
    public bool OutcomeShown { get; private set; }
    /// <summary>True from the point or the time-out that ends a round until the next round begins.</summary>
    public bool RoundDecided { get; private set; }

    // The pauses started through StartPause, with their steps, so that a decision can stop them.
    readonly List<(Sequence Sequence, PauseState Step)> _pauses = new();

    // ==================================================================================
    // The overridable operations, in table order.
    // ==================================================================================

    // 1
    protected override void Begin()
    {
        pickUpsRawImage = new RawImage[10];
        BuildCountryTable();
        fightTimer = FindComponent<Fight_Timer>(true);
        fightTimer?.setTimer(roundCountdownTime);
        AssignPlayerController();
        var record = LoadSave.LoadCharacter(Game, 1);
        ControlerSetup();
        charBeltLevel = record.char_level;
        currentLevelName = record.current_level ?? "";
        ChooseLevelWhenNoneNamed(record);
        JsonLoad();
        ResetPoints();
        ReadPlayerMoves(record);
        Time.TimeScale = 1f;
        attackRateLevel = record.level_martial + 0.0001f;
        UpdateBelt();
        StartSequence(ShowRoundText());
        gameState = GameState.PAUSE;
        if (Random.Range(0, 2) == 1) { ai2?.SetActive(true); ai_transform = ai2; }
        else { ai?.SetActive(true); ai_transform = ai; }
        pointsAIOverall = 0;
        pointsPlayerOverall = 0;
    }

    // 2
    public virtual void ControlerSetup()
    {
        var record = LoadSave.LoadCharacter(Game, 1);
        controler = 1;
        if (record.controler == 1)
        {
            Log.Line("ease controls on");
            controler_easy?.SetActive(true);
            controler_hard?.SetActive(false);
            controler = 1;
        }
        if (record.controler == 2)
        {
            Log.Line("hard controls on");
            controler_easy?.SetActive(false);
            controler_hard?.SetActive(true);
            controler = 2;
        }
    }

    // 3
    public virtual void JsonLoad()
    {
        var levels = ReadLevels();
        foreach (var kv in dict) kv.Value?.SetActive(false);
        if (levels != null)
        {
            foreach (var level in levels.levels)
            {
                if (level.levelName != currentLevelName) continue;
                careerCountry = level.levelCountry;
                if (level.levelCountry != null && dict.TryGetValue(level.levelCountry, out var scenery)) scenery?.SetActive(true);
                ai_level = level.ai_level;
                if (level.music.Length > 0 && musicPlayer != null)
                {
                    musicPlayer.SetAudioSouce(Game.Content.Load<AudioClip>(level.music[0]));
                    if (LoadSave.LoadCharacter(Game, 1).musicOn == 1) musicPlayer.StartMusic();
                    else musicPlayer.StopMusicPlayer();
                }
                maxRounds = level.rounds;
                if (level.backgrounds.Length > 0 && l1 != null) l1.Sprite = Game.Content.Load<Sprite>(level.backgrounds[0]);
            }
        }
        movesInJson = ReadMoves();
        movesPoints = GameData.PointsTable(movesInJson ?? new Moves());
    }

    // 4
    public virtual IEnumerator ShowRoundText()
    {
        rounds?.SetActive(true);
        string text = "Round " + roundCounter.ToString(CultureInfo.InvariantCulture);
        if (roundx_text != null) roundx_text.Text = text;
        if (roundTextPro != null) roundTextPro.Text = text;
        PlayVoice(Random.Range(0, 2) == 1 ? begin_voice : begin2_voice);
        yield return WaitFor(2f);
        rounds?.SetActive(false);
    }

    // 5
    public virtual void NextLevel()
    {
        ChangeLevelBG();
        ResetPoints();
        ResetPositions();
        ResetTimer();
    }

    // 6
    public virtual void SetPause(bool isPause)
    {
        // A decided bout stays still: nothing (a help page closing, a hint panel) sets it fighting again.
        if (!isPause && Outcome != Decision.None) return;
        gameState = isPause ? GameState.PAUSE : GameState.FIGHT;
    }

    // The wait every timed sequence here yields (a wait takes its time when it is yielded, so one object serves them all).
    readonly WaitSeconds _wait = new(0);
    WaitSeconds WaitFor(float seconds) { _wait.Seconds = seconds; return _wait; }

    // 7
    public virtual IEnumerator PauseGame(float pauseTime, PauseState pauseState)
    {
        if (pauseState is PauseState.WINTOURNAMENT or PauseState.LOST
            && !Decide(pauseState == PauseState.WINTOURNAMENT ? Decision.Won : Decision.Lost))
            yield break;
        Time.TimeScale = 1f;
        gameState = GameState.PAUSE;
        yield return WaitFor(pauseTime);
        switch (pauseState)
        {
            case PauseState.WINTOURNAMENT:
                HideAllUmpire();
                gameState = GameState.PAUSE;
                GameWon();
                break;
            case PauseState.LOST:
                HideAllUmpire();
                GameOver();
                gameState = GameState.PAUSE;
                break;
            case PauseState.NEXTLEVEL:
                HideFlags();
                AddBonus((int)((fightTimer?.getTimeLeft() ?? 0f) * 100f));
                gameState = GameState.RESET;
                break;
            case PauseState.SCOREDPOINT:
                HideFlags();
                ResetPositions();
                gameState = GameState.RESET;
                break;
            case PauseState.ROUNDOVER:
                timeOver?.SetActive(false);
                HideFlags();
                ResetPositions();
                ResetPoints();
                ResetTimer();
                RoundDecided = false;
                gameState = GameState.RESET;
                levelState = levelState + 1;
                roundCounter++;
                StartSequence(ShowRoundText());
                break;
            case PauseState.MINIGAME:
                HideFlags();
                bonusTime?.SetActive(false);
                gameState = GameState.RESET;
                levelState = LevelState.ROUND1;
                NextLevel();
                break;
            case PauseState.DRAW:
                levelState = LevelState.ROUND3;
                break;
        }
    }

    /// <summary>The country of the competition being fought (for the career card).</summary>
    string careerCountry;

    // 8
    public virtual void setLevelFinish(bool doubleGold)
    {
        if (rewardsPaid)
        {
            // The loading screen is already on its way: a second press pays nothing more.
            Log.Line("Rewards already collected.");
            return;
        }
        rewardsPaid = true;
        var record = LoadSave.LoadCharacter(Game, 1);
        int paidPoints = pointsLevelPickup * (doubleGold ? 2 : 1);
        int paidGold = flawlessPoints >= 0 ? flawlessPoints : 0;
        record.points = CharacterData.Pay(record.points, paidPoints);
        record.gold = CharacterData.Pay(record.gold, paidGold);
        LoadSave.SaveCharacter(Game, record, 1);
        if (GetType() == typeof(GameManager))
            CareerService.Of(Game).BoutWon(careerCountry, currentLevelName, pointsPlayerOverall, pointsAIOverall, paidPoints, paidGold);
        ShowLoadingScreen(MenuSceneName);
    }

    // 9
    public virtual void WaitingForPlayers(int player_id)
    {
        if (!ReadyCounts()) return;
        if (player_id == 1) player1_ready = true;
        else if (player_id == 2) player2_ready = true;
        if (player1_ready && player2_ready) gameState = GameState.FIGHT;
    }

    // 10
    public virtual void ResetTimer() => fightTimer?.setTimer(roundCountdownTime);

    // 11
    public virtual void ResetPositions()
    {
        playerUnderAttack = false;
        player1_ready = false;
        player2_ready = false;
        HideFighterDrawing(player);
        HideFighterDrawing(ai);
        HideFighterDrawing(ai2);
        // Back on the mark a fighter stands, whatever it was doing (down after a fall, in a kick).
        StandUp(player);
        StandUp(ai);
        StandUp(ai2);
        if (player != null) player.LocalPosition = PlayerStart;
        if (ai != null) ai.LocalPosition = OpponentStart;
        if (ai2 != null) ai2.LocalPosition = OpponentStart;
    }

    // 12
    public virtual void ChangeLevelBG()
    {
        int old = currentLevel;
        currentLevel++;
        switch (old)
        {
            case 0:
                Show(l1, true); Show(l2, false); Show(l3, false);
                break;
            case 1:
                Show(l1, false); Show(l2, true); Show(l3, false);
                ResetPoints();
                break;
            case 2:
                Show(l1, false); Show(l2, false); Show(l3, true);
                ResetPoints();
                break;
        }
    }

    // 13
    public virtual void ResetPoints()
    {
        SetShown(p11, true); SetShown(p12, true); SetShown(p13, true);
        SetShown(p21, true); SetShown(p22, true); SetShown(p23, true);
        SetShown(p11_full, false); SetShown(p12_full, false); SetShown(p13_full, false);
        SetShown(p21_full, false); SetShown(p22_full, false); SetShown(p23_full, false);
        pointsPlayer = 0;
        pointsAI = 0;
    }

    // 14
    public virtual void TimeOut()
    {
        if (!TimeOutCounts()) return;
        bool final = roundCounter >= maxRounds && levelState == LevelState.ROUND3;
        if (pointsAI > pointsPlayer)
        {
            redWins?.SetActive(true);
            StartPause(3f, PauseState.LOST);
        }
        else if (pointsPlayer > pointsAI)
        {
            whiteWinsAll?.SetActive(true);
            whiteWinsAll?.SetActive(false);
            if (final) StartPause(3f, PauseState.WINTOURNAMENT);
            else StartStageChange();
        }
        else
        {
            timeOver?.SetActive(true);
            StartStageChange();
            if (final) StartPause(4f, PauseState.DRAW);
        }
    }

    // 15
    public virtual void HideAllUmpire()
    {
        whiteWins?.SetActive(false);
        redWins?.SetActive(false);
        whiteWinsAll?.SetActive(false);
        rounds?.SetActive(false);
    }

    // 16
    public virtual void SetUmpirePoints(SceneObject obj)
    {
        if (!ScoreCounts()) return;
        HideAllUmpire();
        if (obj != null && obj.Name == "Player")
        {
            pointsPlayer++;
            pointsPlayerOverall++;
            string word = ScoreWord(last_move);
            switch (GetPointsPlayer())
            {
                case 1:
                case 2:
                    bool first = pointsPlayer == 1;
                    SetShown(first ? p11 : p12, false);
                    SetShown(first ? p11_full : p12_full, true);
                    whiteWins?.SetActive(true);
                    var wordObject = FindObject(ScoreWordObjectName, true);
                    var label = wordObject?.GetComponent<RichTextLabel>();
                    if (label != null) label.Text = word;
                    StartPause(2f, PauseState.SCOREDPOINT);
                    break;
                case 3:
                    RoundOver();
                    SetShown(p13, false);
                    SetShown(p13_full, true);
                    whiteWinsAll?.SetActive(true);
                    if (roundCounter >= maxRounds && levelState == LevelState.ROUND3)
                    {
                        whiteWinsAll?.SetActive(false);
                        StartPause(3f, PauseState.WINTOURNAMENT);
                    }
                    else
                    {
                        StartPause(3f, PauseState.ROUNDOVER);
                        if (levelState == LevelState.ROUND3)
                        {
                            StartPause(3f, PauseState.NEXTLEVEL);
                            whiteWinsAll?.SetActive(false);
                            bonusTime?.SetActive(true);
                            StartPause(3f, PauseState.MINIGAME);
                        }
                    }
                    break;
            }
        }
        else
        {
            SetPointAI();
            switch (GetPointsAI())
            {
                case 1:
                case 2:
                    bool first = pointsAI == 1;
                    SetShown(first ? p21 : p22, false);
                    SetShown(first ? p21_full : p22_full, true);
                    redWins?.SetActive(true);
                    StartPause(2f, PauseState.SCOREDPOINT);
                    break;
                case 3:
                    RoundOver();
                    SetShown(p23, false);
                    SetShown(p23_full, true);
                    redWins?.SetActive(true);
                    StartPause(2f, PauseState.LOST);
                    break;
            }
        }
    }

    // 17
    public virtual void ContinueFight()
    {
        Time.TimeScale = 1f;
        finishLevel?.SetActive(false);
        ContinueGame();
    }

    // 18
    public virtual void GameWon()
    {
        if (!ShowOutcome(Decision.Won)) return;
        musicPlayer?.StopMusicPlayer();
        PlayVoice(win_voice);
        Time.TimeScale = 1f;
        SetPause(true);
        if (collectedPointsWin != null) collectedPointsWin.Text = Num(pointsLevelPickup);
        flawlessPoints = maxRounds == 0 ? 0 : (pointsPlayerOverall - pointsAIOverall) / maxRounds;
        if (collectedMoney != null) collectedMoney.Text = Num(flawlessPoints);
        for (int i = 0; i < flawlessPoints && i <= 2 && i < flawlessIcons.Length; i++) flawlessIcons[i]?.Object.SetActive(true);
        winFinishLevel?.SetActive(true);
        pause_button?.SetActive(false);
        Game.GameServices?.ReportProgress(AchievementKarateKid, 100, _ => { });
    }

    // 19
    public virtual void GameOver()
    {
        if (!ShowOutcome(Decision.Lost)) return;
        ResetPositions();
        musicPlayer?.StopMusicPlayer();
        PlayVoice(lose_voice);
        Time.TimeScale = 1f;
        SetPause(true);
        finishLevel?.SetActive(true);
        pause_button?.SetActive(false);
        if (collectedPoints != null) collectedPoints.Text = Num(pointsLevelPickup / 3);
        if (GetType() == typeof(GameManager)) CareerService.Of(Game).BoutLost(careerCountry);
    }

    // 20
    public virtual void ContinueGame()
    {
        ClearDecision();
        ResetPoints();
        ResetPositions();
        ResetTimer();
        if (LoadSave.LoadCharacter(Game, 1).musicOn == 1) musicPlayer?.StartMusic();
        gameState = GameState.RESET;
        if (points_hud_text != null) points_hud_text.Text = Num(pointsLevelPickup);
        Time.TimeScale = 1f;
        gameOver?.SetActive(false);
        // The round opens as the bout did: its banner and the bow, the clock still until they are done.
        OpenRound();
    }

    // 21
    public virtual void ReloadGame()
    {
        ClearDecision();
        ResetPoints();
        ResetPositions();
        ResetTimer();
        currentLevel = 0;
        // The fighters bow on their marks before the first exchange, as when the bout was entered.
        gameState = GameState.RESET;
        levelState = LevelState.ROUND1;
        ChangeLevelBG();
        pointsLevelPickup = 0;
        if (points_hud_text != null) points_hud_text.Text = Num(pointsLevelPickup);
        // A retried bout is a new bout: round 1, totals 0 : 0, and the music again when it is on.
        roundCounter = 1;
        pointsPlayerOverall = 0;
        pointsAIOverall = 0;
        if (LoadSave.LoadCharacter(Game, 1).musicOn == 1) musicPlayer?.StartMusic();
        Time.TimeScale = 1f;
        gameOver?.SetActive(false);
        OpenRound();
    }

    // 22
    public virtual void AddBonus(int points)
    {
        pointsLevelPickup += points;
        if (points_hud_text != null) points_hud_text.Text = Num(pointsLevelPickup);
    }

    // 23
    public virtual void AddGold(int goldToAdd)
    {
        // A contact after the decision earns nothing: the paid bout points are those of the decided bout.
        if (Outcome != Decision.None) return;
        pointsLevelPickup += goldToAdd;
        if (points_hud_text != null) points_hud_text.Text = Num(pointsLevelPickup);
    }

    // 24
    public virtual int GetPointsPlayer() => pointsPlayer;

    // 25
    public virtual int GetPointsAI() => pointsAI;

    // 26
    public virtual void SetPointAI()
    {
        pointsAI++;
        pointsAIOverall++;
    }

    // 27
    public virtual void UpdateBelt()
    {
        var record = LoadSave.LoadCharacter(Game, 1);
        if (raw != null && BeltInfo.TryGetColor(record.char_level, out var c)) raw.Color = c;
    }

    // 28
    public virtual void SetPickupPoints()
    {
        if (Outcome != Decision.None) return;
        int old = pickupPoints;
        pickupPoints++;
        if (pickUpsRawImage != null && old < pickUpsRawImage.Length && pickUpsRawImage[old] != null)
            pickUpsRawImage[old].Color = new Color(1, 0, 1, 1);
    }

    // ==================================================================================
    // Operations that are not overridden.
    // ==================================================================================

    public void ShowLoadingScreen(string level_name)
    {
        loadingScreen?.SetActive(true);
        StartSequence(LoadingScreen(level_name));
    }

    public IEnumerator LoadingScreen(string level_name)
    {
        yield return null;
        var op = Game.Scenes.LoadAsync(level_name);
        while (!op.IsDone) yield return null;
    }

    public void TimeWarning() => PlayVoice(timewarning_voice);

    public int getCurrentPoints() => pointsLevelPickup;

    public void PlayerBlockingAttack(bool attack_blocked) => playerUnderAttack = attack_blocked;

    /// <summary>A hit taken in a dodge drill: three hits end the drill.</summary>
    public void SetUmpirePointsMini()
    {
        if (holdFire || gameState == GameState.PAUSE || Outcome != Decision.None)
        {
            Log.Line("GameState is Pause - No SetUmpirePointsMini ");
            return;
        }
        pointsPlayer++;
        switch (pointsPlayer)
        {
            case 1: SetShown(p11, false); SetShown(p11_full, true); break;
            case 2: SetShown(p12, false); SetShown(p12_full, true); break;
            case 3: SetShown(p13, false); SetShown(p13_full, true); GameOver(); break;
        }
    }

    /// <summary>The score word the umpire calls for a technique's move value.</summary>
    public static string ScoreWord(int move) => move switch
    {
        0 => "Ippon",
        1 => "Sanbon",
        3 => "Nihon",
        4 => "Ippon",
        5 => "Sanbon",
        6 => "Sanbon",
        8 => "Sanbon",
        9 => "Nihon",
        _ => "*!#$",
    };

    // ==================================================================================
    // Deciding: pauses, rounds and the outcome.
    // ==================================================================================

    /// <summary>Starts a pause sequence and keeps its handle, so that a decision can stop it.</summary>
    protected Sequence StartPause(float seconds, PauseState step)
    {
        for (int i = _pauses.Count - 1; i >= 0; i--)
            if (_pauses[i].Sequence.IsDone) _pauses.RemoveAt(i);
        var s = StartSequence(PauseGame(seconds, step));
        if (!s.IsDone) _pauses.Add((s, step));
        return s;
    }

    /// <summary>
    /// True while a pause is waiting whose end a readiness report must not overtake (the draw's extra
    /// second only settles the round and holds nothing).
    /// </summary>
    public bool PauseRunning
    {
        get
        {
            for (int i = 0; i < _pauses.Count; i++)
                if (!_pauses[i].Sequence.IsDone && _pauses[i].Step != PauseState.DRAW) return true;
            return false;
        }
    }

    /// <summary>A readiness report counts only in an undecided bout and never while a pause waits.</summary>
    protected bool ReadyCounts() => Outcome == Decision.None && !PauseRunning;

    /// <summary>A point counts only while its round is undecided.</summary>
    protected bool ScoreCounts()
    {
        if (Outcome == Decision.None && !RoundDecided) return true;
        Log.Line("Point after the round was decided: not counted.");
        return false;
    }

    /// <summary>Marks the round as decided by its third point.</summary>
    protected void RoundOver() => RoundDecided = true;

    /// <summary>
    /// The time-out decides the round unless a point already did. When it does, the pending step of the
    /// point scored in the same moment is dropped: the fighters do not go back to fight a round that is over.
    /// </summary>
    protected bool TimeOutCounts()
    {
        if (Outcome != Decision.None || RoundDecided)
        {
            Log.Line("Time out after the round was decided: the decision stands.");
            return false;
        }
        RoundDecided = true;
        StopPauses(PauseState.SCOREDPOINT);
        return true;
    }

    /// <summary>
    /// Takes the decision once: the first one stands, a second one (either way) is refused. Deciding
    /// stops every other pending pause and ends the round.
    /// </summary>
    protected bool Decide(Decision decision)
    {
        if (decision == Decision.None) return false;
        if (Outcome != Decision.None)
        {
            Log.Line($"The bout was already decided ({Outcome}): {decision} ignored.");
            return false;
        }
        Outcome = decision;
        RoundDecided = true;
        StopPauses(null);
        return true;
    }

    /// <summary>
    /// Shows the decided outcome once. An outcome shown without a deciding pause (a drill's third hit,
    /// its time-out) decides here; one that contradicts the decision, or a second showing, is refused.
    /// </summary>
    protected bool ShowOutcome(Decision decision)
    {
        if (OutcomeShown) return false;
        if (Outcome == Decision.None && !Decide(decision)) return false;
        if (Outcome != decision) return false;
        OutcomeShown = true;
        return true;
    }

    /// <summary>A lost bout goes on (second chance or restart): undecided again, with no pause pending.</summary>
    protected void ClearDecision()
    {
        StopPauses(null);
        Outcome = Decision.None;
        OutcomeShown = false;
        RoundDecided = false;
    }

    void StopPauses(PauseState? only)
    {
        for (int i = _pauses.Count - 1; i >= 0; i--)
        {
            var (seq, step) = _pauses[i];
            if (only != null && step != only.Value) continue;
            StopSequence(seq);
            _pauses.RemoveAt(i);
        }
    }

    // ==================================================================================
    // Helpers.
    // ==================================================================================

    void StartStageChange()
    {
        StartPause(3f, PauseState.ROUNDOVER);
        StartPause(3f, PauseState.NEXTLEVEL);
        StartPause(3f, PauseState.MINIGAME);
    }

    void HideFlags()
    {
        whiteWins?.SetActive(false);
        whiteWinsAll?.SetActive(false);
        redWins?.SetActive(false);
    }

    protected void BuildCountryTable()
    {
        dict = new Dictionary<string, SceneObject>
        {
            ["Greece"] = life_greece,
            ["Denmark"] = life_denmark,
            ["England"] = life_england,
            ["Canada"] = life_canada,
            ["Australia"] = life_australia,
            ["New Zealand"] = life_newzealand,
            ["Japan"] = life_japan,
            ["China"] = life_china,
            ["Africa"] = life_africa,
            ["Brazil"] = life_brazil,
        };
    }

    /// <summary>Reads the record's unlock flags; a short or damaged string reads its missing slots as locked.</summary>
    protected void ReadPlayerMoves(CharacterData record)
    {
        playerMoves = record.ReadMoves();
        for (int i = 4; i <= 9; i++)
            if (playerMoves[i] && i - 4 < gotMoves.Length) gotMoves[i - 4]?.SetActive(true);
        if (playerMoves[9] && gotMoves.Length > 6) gotMoves[6]?.SetActive(true);
    }

    /// <summary>Points the player's fighter at this controller.</summary>
    protected void AssignPlayerController()
    {
        var fighter = FindComponent<JoystickPlayer>(true);
        if (fighter != null) fighter.gm = this;
    }

    /// <summary>
    /// A bout started on a record that names no competition (a fresh start straight into the bout)
    /// takes the first competition of the levels file that is open at the record's belt.
    /// </summary>
    void ChooseLevelWhenNoneNamed(CharacterData record)
    {
        if (!string.IsNullOrEmpty(currentLevelName)) return;
        var data = SharedData();
        var level = data?.FirstLevelOpenAt(record.char_level) ?? (data?.Levels.levels.Length > 0 ? data.Levels.levels[0] : null);
        if (level == null) return;
        currentLevelName = level.levelName;
        Log.Line($"No competition chosen: the bout is set up as \"{level.levelName}\" ({level.levelCountry}), the first competition open at belt level {record.char_level}.");
    }

    GameData SharedData()
    {
        try { return GameData.Load(Game); }
        catch (GameDataException e) { Log.Warning(e.Message); return null; }
    }

    Levels ReadLevels()
    {
        var data = SharedData();
        if (jsonLevelFile == null || (data != null && jsonLevelFile.Text == data.LevelsText)) return data?.Levels;
        try { return GameData.ParseLevels(jsonLevelFile.Text, (p, t) => GameData.ResourceExists(Game, p, t)); }
        catch (GameDataException e) { Log.Warning(e.Message); return null; }
    }

    Moves ReadMoves()
    {
        var data = SharedData();
        if (jsonPointsFile == null || (data != null && jsonPointsFile.Text == data.MovesText)) return data?.Moves;
        try { return GameData.ParseMoves(jsonPointsFile.Text); }
        catch (GameDataException e) { Log.Warning(e.Message); return null; }
    }

    protected void PlayVoice(AudioClip clip)
    {
        if (clip != null) Game.Audio.PlayClipAtPoint(clip, Object.Position, 1f);
    }

    /// <summary>Seconds the clock stands at the opening of a retried or continued round (the banner's time, as on entry).</summary>
    public const float OpeningSeconds = 2f;

    void OpenRound()
    {
        StartSequence(ShowRoundText());
        if (fightTimer == null) return;
        fightTimer.canCount = false;
        StartSequence(StartClockAfterOpening());
    }

    IEnumerator StartClockAfterOpening()
    {
        yield return WaitFor(OpeningSeconds);
        if (fightTimer != null && !fightTimer.doOnce) fightTimer.canCount = true;
    }

    static void StandUp(SceneObject fighter)
    {
        var a = fighter?.GetComponent<Animator>();
        if (a == null) return;
        a.ResetAllTriggers();
        a.Play("idle");
    }

    static void HideFighterDrawing(SceneObject fighter)
    {
        var r = fighter?.GetComponent<Renderer2D>();
        if (r != null) r.Enabled = false;
    }

    static void Show(SpriteRenderer r, bool shown)
    {
        if (r != null) r.Enabled = shown;
    }

    protected static void SetShown(Widget w, bool shown) => w?.Object.SetActive(shown);

    protected static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
