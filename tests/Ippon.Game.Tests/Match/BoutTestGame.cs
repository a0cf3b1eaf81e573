using Ippon.Engine;

namespace Ippon.Game.Tests.Match;

/// <summary>
/// The real "Level_Fight" scene on the headless host. The fighters' own controllers are switched off so
/// that a test decides every exchange: readiness is reported through WaitingForPlayers as the fighters
/// report it after their bow, and scoring contacts the way a hit box reports them.
/// </summary>
sealed class BoutTestGame
{
    public HeadlessGame H { get; }

    public BoutTestGame(string level = "Athens_Open", Action<CharacterData> character = null, int seed = 7)
    {
        H = new HeadlessGame(seed);
        H.Game.ThrowOnComponentFailure = true;
        IpponGame.Configure(H.Game);
        H.Game.Content.Strict = true; // every resource the bout names must exist
        var data = CharacterData.CreateDefault();
        data.current_level = level;
        character?.Invoke(data);
        LoadSave.SaveCharacter(H.Game, data, 1);
        H.Game.Scenes.LoadNow(BoutScene.Name);
        StillFighters();
        H.Step();
    }

    public GameManager Gm => H.Find<GameManager>();
    public Fight_Timer Timer => H.Find<Fight_Timer>();
    public MusicPlayerRand Music => H.Find<MusicPlayerRand>();
    public CharacterData Record => LoadSave.LoadCharacter(H.Game, 1);
    public bool Shown(string name) => H.Object(name)?.ActiveInHierarchy ?? false;
    public Button ButtonNamed(string name) => H.Object(name).GetComponent<Button>();
    public string Text(string name) => H.Object(name).GetComponent<TextLabel>().Text;

    /// <summary>Both fighters report ready, as they do after their bow and on every frame of RESET.</summary>
    public void FightersReady()
    {
        Gm.WaitingForPlayers(1);
        Gm.WaitingForPlayers(2);
    }

    bool _opening = true;

    /// <summary>
    /// Lets the next exchange begin as the fighters would: after the opening bow (about 2 s) or as soon as
    /// the bout resets them after a point.
    /// </summary>
    public void ToFight()
    {
        if (_opening) { H.RunSeconds(2.0f); _opening = false; }
        else Assert.True(H.RunUntil(() => Gm.gameState != GameManager.GameState.PAUSE, 3000), "the bout never reset the fighters");
        FightersReady();
        Assert.Equal(GameManager.GameState.FIGHT, Gm.gameState);
    }

    /// <summary>A scoring contact of the player with a technique (move value), as the player's hit box reports it.</summary>
    public void WhiteScores(int move = 0)
    {
        var gm = Gm;
        gm.last_move = move;
        gm.gameState = GameManager.GameState.PAUSE;
        gm.AddGold(move >= 0 && move < 10 ? gm.movesPoints[move] : 0);
        gm.SetUmpirePoints(gm.player);
    }

    /// <summary>A scoring contact of the opponent.</summary>
    public void RedScores()
    {
        var gm = Gm;
        gm.gameState = GameManager.GameState.PAUSE;
        gm.SetUmpirePoints(gm.ai_transform);
    }

    /// <summary>Fights one round to a 3 : <paramref name="red"/> win, each exchange after the fighters report ready.</summary>
    public void WinRound(int red = 0, int move = 0)
    {
        for (int i = 0; i < red; i++) { ToFight(); RedScores(); }
        for (int i = 0; i < 3; i++) { ToFight(); WhiteScores(move); }
    }

    /// <summary>Runs past the pauses that follow the last point (3 s and a little).</summary>
    public void RunPause(float seconds = 3.05f) => H.RunSeconds(seconds);

    /// <summary>Runs the round timer out while the bout is fighting.</summary>
    public void RunOutOfTime()
    {
        ToFight();
        Timer.reduceTimer(Timer.getTimeLeft() - 0.01f);
        Assert.True(H.RunUntil(() => Timer.doOnce, 100));
    }

    void StillFighters()
    {
        // The fighters' own controllers would fight by themselves: the test plays both sides.
        foreach (var name in new[] { "Player", "ai", "ai2" })
        {
            var o = H.Object(name);
            if (o == null) continue;
            foreach (var c in o.GetComponentsInChildren<Component>(true))
                if (c is JoystickPlayer or AI or Hit) c.Enabled = false;
        }
    }
}

/// <summary>Remembers the name of every clip the game starts.</summary>
sealed class ClipRecorder : IAudioOutput
{
    public List<string> Started { get; } = new();
    public bool IsAudible => false;
    public void Start(AudioVoice voice, float effectiveVolume) => Started.Add(voice.Clip.Name);
    public void Stop(AudioVoice voice) { }
    public void SetVolume(AudioVoice voice, float effectiveVolume) { }
    public void Update() { }
    public int Count(string clip) => Started.Count(n => n == clip);
}
