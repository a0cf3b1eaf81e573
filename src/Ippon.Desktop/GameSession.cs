using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Desktop;

/// <summary>
/// One running game as the desktop sets it up, the same for the window and for headless runs: the
/// game context with its seed, the log sinks, the data folder with the saved game, the local
/// services, the real clock and the platform. <see cref="Start"/> loads the first scene.
/// </summary>
public sealed class GameSession : IDisposable
{
    public GameContext Game { get; }
    public HostOptions Options { get; }
    public string DataFolderPath { get; }
    public FileLogSink FileLog { get; }
    public DesktopPlatform Platform { get; }
    public RunStats Stats { get; } = new();
    /// <summary>False when the saved game lives only in memory this session (the data folder cannot be written).</summary>
    public bool ProgressSaved => Game.Prefs.IsPersistent;
    public string StartScene { get; private set; }

    public GameSession(HostOptions options, TextWriter stdout, TextWriter stderr)
    {
        Options = options;
        int seed = options.SeedGiven ? options.Seed : Environment.TickCount & 0x7fffffff;
        Game = new GameContext(seed);
        Game.Log.AddSink(new ConsoleLogSink(stdout, stderr, options.Verbose));

        DataFolderPath = DataFolder.Resolve(options.DataDir);
        FileLog = new FileLogSink(DataFolderPath);
        if (FileLog.OpenError == null) Game.Log.AddSink(FileLog);

        Game.Clock = new SystemClock();
        Platform = new DesktopPlatform(Game.Log);
        Game.Platform = Platform;
        Game.Log.Line($"{CommandLine.VersionText} starting, seed {seed}, data folder \"{DataFolderPath}\"");
        if (FileLog.MovedAside != null) Game.Log.Warning($"A link or a pipe stood where the log belongs; it was moved to \"{FileLog.MovedAside}\" and a new log was started.");
        if (FileLog.OpenError != null) Game.Log.Warning($"The log file cannot be written in \"{DataFolderPath}\" ({FileLog.OpenError}).");

        var prefs = new FilePreferenceStore(DataFolderPath, Game.Log, Game.Clock, LoadSave.CheckStoredValue, LoadSave.ValueForNewRecord);
        Game.Prefs = prefs;
        // What the player must hear about the saved game waits for the menu's notice.
        PlayerNotices.Of(Game);
        // Settings, replays and the career live beside the saved game; in a folder that cannot be
        // written they are still read, and each kind of save that fails says so once.
        if (Game.Prefs.IsPersistent || Directory.Exists(DataFolderPath)) Game.DataFolder = DataFolderPath;
        // The achievements file is read once, by the local account the game installs for its data folder.
        Game.GameServices = new MemoryGameServices { UserName = string.IsNullOrWhiteSpace(Environment.UserName) ? "Player" : Environment.UserName };
        if (options.Dev) Game.Options["dev"] = "1";
        if (options.Autoplay) Game.Options["autoplay"] = options.AutoplayHuman ? FighterPilot.HumanOption : "1";
        if (options.StorePage != null) Game.Options["store-page"] = options.StorePage;
        IpponGame.Configure(Game);
        // In a window with a sound device the sound effects are made on workers while the window
        // opens; silent and headless runs make an effect's samples only if something asks for them.
        if (!options.Headless && !WindowHost.NoSoundDevice()) SoundBank.MakeAhead(Game);
    }

    /// <summary>
    /// Applies --level and loads the first scene. With --replay the replay is what plays, whatever
    /// scene was asked for: its own scene loads from a bare one (nothing else starts or is recorded).
    /// </summary>
    public void Start(string scene) => Start(scene, now: true);

    void Start(string scene, bool now)
    {
        if (scene == StartupErrorScene.Name) { StartScene = scene; Game.Scenes.LoadNow(scene); return; }
        PrepareRecords(scene);
        StartScene = scene;
        if (Options.Replay != null)
        {
            if (now) Game.Scenes.LoadNow(EmptyScene.Name);
            // Headless, the run ends with the replay; in the window the player goes on to the menu.
            ReplayStarted = ReplayService.Of(Game).Play(Options.Replay, Options.Headless ? null : "Main_Menu");
            if (ReplayStarted) ReplayService.Of(Game).PlaybackEnded += ok => ReplayMatched = ok;
            else if (!Options.Headless) Game.Scenes.Load("Main_Menu");
            return;
        }
        if (now) Game.Scenes.LoadNow(scene);
        else Game.Scenes.Load(scene);
    }

    string _recordsPreparedFor;

    /// <summary>
    /// What starting in <paramref name="scene"/> writes into the saved game before it loads (the level
    /// of --level, or the character a bout needs), once. The start-up does it on its worker while
    /// the window opens; <see cref="Start"/> does it otherwise.
    /// </summary>
    public void PrepareRecords(string scene)
    {
        if (_recordsPreparedFor == scene) return;
        _recordsPreparedFor = scene;
        if (Options.Level != null) StoreLevel(Game, Options.Level);
        else if (scene != IpponGame.FirstScene && scene != "Main_Menu" && Options.Replay == null) EnsureCharacter(Game);
    }

    /// <summary>
    /// The error screen's way on: the data files built into the game replace the installed ones and the
    /// scene asked for loads at the end of this frame.
    /// </summary>
    public void StartWithShippedData(string scene)
    {
        GameData.UseShipped(Game);
        Start(scene, now: false);
    }

    /// <summary>True once the first scene was started ahead, on the set-up worker (see <see cref="WindowHost.StartAhead"/>).</summary>
    public bool StartedAhead { get; private set; }
    System.Runtime.ExceptionServices.ExceptionDispatchInfo _startAheadError;

    /// <summary>Runs the start given on this thread; an error in it is kept for <see cref="ThrowIfStartAheadFailed"/>.</summary>
    internal void StartAhead(Action start)
    {
        StartedAhead = true;
        try { start(); }
        catch (Exception e) { _startAheadError = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
    }

    /// <summary>On the main thread: the error of the start made ahead, as if it had happened here.</summary>
    internal void ThrowIfStartAheadFailed() => _startAheadError?.Throw();

    public bool ReplayStarted { get; private set; }
    /// <summary>Null until a replay being watched ends; then whether every frame matched.</summary>
    public bool? ReplayMatched { get; private set; }

    /// <summary>
    /// Started straight in a bout, a drill or the dojo on a fresh installation: the character the menu
    /// would have created comes first, so the fighter owns the starting techniques.
    /// </summary>
    public static void EnsureCharacter(GameContext game)
    {
        if (LoadSave.LoadCharacter(game, 1).xp == 1) return;
        LoadSave.SaveCharacter(game, CharacterData.CreateDefault(), 1);
        game.Log.Line("No character yet: a new one was created, as the menu does.");
    }

    /// <summary>
    /// Writes the chosen level into the character record of slot 1 as the menu does before a bout: a
    /// slot without a record starts from the default record.
    /// </summary>
    public static void StoreLevel(GameContext game, string level)
    {
        var data = LoadSave.LoadCharacter(game, 1);
        if (data.xp != 1) data = CharacterData.CreateDefault();
        data.current_level = level;
        LoadSave.SaveCharacter(game, data, 1);
        game.Log.Line($"Level set to \"{level}\"");
    }

    public void Dispose()
    {
        FileLog.Flush();
        Game.Log.RemoveSink(FileLog);
        FileLog.Dispose();
    }
}
