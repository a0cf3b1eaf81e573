using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>One replay on disk, as the replay list shows it.</summary>
public sealed record ReplayEntry(string Path, ReplayHeader Header, bool Kept, DateTime Written);

/// <summary>
/// Records every bout and drill into "replays/" in the data folder (the last 20, plus the ones the
/// player keeps) and plays a replay back. A replay runs on a copy of the record it started with,
/// so watching one never changes the stored record.
/// </summary>
public sealed class ReplayService
{
    public const int KeepLast = 20;
    public const string Extension = ".ippon-replay";
    public const string KeptSuffix = ".kept";

    /// <summary>The scenes that are recorded: every bout and drill.</summary>
    public HashSet<string> RecordedScenes { get; } = new(StringComparer.Ordinal)
    {
        "Level_Fight", "Level_Mini_BallsPickup", "Level_Mini_Fight_Arms", "Level_Mini_Balls", "Level_Mini_Shuriken",
        "Level_Mini_ShurikenPickup", "Level_Mini_Fight_Legs", "Level_Mini_Fight_Two", "Level_Mini_IK",
    };

    readonly GameContext _game;
    ReplayRecorder _recorder;
    ReplayPlayer _player;
    IPreferenceStore _realPrefs;
    string _afterPlayback = "Main_Menu";
    bool _warnedSave;

    ReplayService(GameContext game)
    {
        _game = game;
        game.Scenes.BeforeLoad += OnBeforeLoad;
        game.Scenes.Loaded += OnLoaded;
        // A bout left by closing the game is kept too.
        game.Quitting += () => { if (_recorder != null) Finish(); };
    }

    public static ReplayService Of(GameContext game)
    {
        var s = game.GetService<ReplayService>();
        if (s != null) return s;
        s = new ReplayService(game);
        game.SetService(s);
        return s;
    }

    /// <summary>False turns recording off (benchmarks, tests that do not want files).</summary>
    public bool RecordingEnabled { get; set; } = true;
    public bool IsRecording => _recorder != null;
    public bool IsPlaying => _player != null;
    public ReplayPlayer Player => _player;
    public string LastSavedPath { get; private set; }
    /// <summary>Raised when a playback ends: true when it played to the end and matched on every frame.</summary>
    public event Action<bool> PlaybackEnded;

    public string Folder => _game.DataFolder == null ? null : System.IO.Path.Combine(_game.DataFolder, "replays");

    (ReplayPlayer Player, MemoryPreferenceStore Store)? _pending;

    void OnBeforeLoad(string sceneName)
    {
        if (_player != null) { EndPlayback(); }
        bool watching = _pending is { } w && w.Player.Header.scene == sceneName;
        // A scene left for a replay was only a way in: it is not kept as a recording of its own.
        if (_recorder != null && watching) { if (_game.FrameHook == _recorder) _game.FrameHook = null; _recorder = null; }
        if (_recorder != null) Finish();
        if (watching && _pending is { } p)
        {
            _pending = null;
            _realPrefs = _game.Prefs;
            _game.Prefs = p.Store;
            _player = p.Player;
            _player.Ended += OnPlayerEnded;
            _player.Prepare(_game);
            _game.FrameHook = _player;
            _game.SimulationSpeed = 1f;
            _game.Log.Line($"Watching replay: {_player.Header.title} ({_player.FrameTotal} frames)");
            return;
        }
        _pending = null;
        if (RecordingEnabled && RecordedScenes.Contains(sceneName) && Folder != null)
        {
            int seed = _game.Random.Range(1, int.MaxValue);
            _recorder = new ReplayRecorder(_game, IpponGame.Version, seed, sceneName) { };
            _recorder.Header.title = TitleFor(sceneName);
            _recorder.Header.gameSpeed = GameSpeedAssist.Factor(_game);
            _game.FrameHook = _recorder;
        }
    }

    void OnLoaded(Scene scene)
    {
        if (_player != null) ReplayViewer.Build(scene, this);
    }

    string TitleFor(string sceneName)
    {
        var rec = LoadSave.LoadCharacter(_game, 1);
        if (sceneName == "Level_Fight")
        {
            if (string.IsNullOrEmpty(rec.current_level)) return "Bout";
            Levels levels = null;
            try { levels = GameData.Load(_game).Levels; } catch (GameDataException) { }
            return CompetitionInfo.TitleOf(levels, rec.current_level);
        }
        return "Grading: " + BeltInfo.NameOf(Math.Min(rec.char_level + 1, BeltInfo.Count - 1)) + " belt";
    }

    /// <summary>Ends the recording of the scene being left and writes its file.</summary>
    public void Finish()
    {
        var rec = _recorder;
        _recorder = null;
        if (_game.FrameHook == rec) _game.FrameHook = null;
        if (rec == null || rec.Frames.Count == 0 || Folder == null) return;
        var gm = _game.ActiveScene?.FindComponent<GameManager>(true);
        if (gm != null) rec.Header.result = $"{gm.pointsPlayerOverall} : {gm.pointsAIOverall}";
        try
        {
            Directory.CreateDirectory(Folder);
            var name = $"{_game.Clock.LocalNow:yyyyMMdd-HHmmss}-{Sanitize(rec.Header.scene)}";
            var path = System.IO.Path.Combine(Folder, name + Extension);
            for (int i = 2; File.Exists(path); i++) path = System.IO.Path.Combine(Folder, $"{name}-{i}{Extension}");
            SafeFile.WriteAtomic(path, rec.ToSavedBytes().Span);
            LastSavedPath = path;
            _game.Log.Line($"Replay saved: {System.IO.Path.GetFileName(path)} ({rec.Frames.Count} frames)");
            Prune();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SavedFile.SaveFailed(_game, ref _warnedSave, $"The replay could not be saved: {e.Message}");
        }
    }

    static string Sanitize(string s) => new(s.Select(c => char.IsLetterOrDigit(c) || c == '_' || c == '-' ? c : '_').ToArray());

    /// <summary>The replays on disk, newest first; unreadable files are listed with an empty header.</summary>
    public List<ReplayEntry> List()
    {
        var list = new List<ReplayEntry>();
        if (Folder == null || !Directory.Exists(Folder)) return list;
        string[] paths;
        try { paths = Directory.GetFiles(Folder, "*" + Extension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return list; }
        foreach (var path in paths)
        {
            // Only the headers are read; a file larger than any replay is not one the game wrote.
            try { if (new FileInfo(path).Length > ReplayFile.MaxFileBytes) continue; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            ReplayHeader header;
            try { header = ReplayFile.ReadHeaderOf(path); }
            catch (ReplayException) { header = new ReplayHeader { title = "(damaged replay)" }; }
            list.Add(new ReplayEntry(path, header, File.Exists(path + KeptSuffix), File.GetLastWriteTimeUtc(path)));
        }
        list.Sort((a, b) => string.CompareOrdinal(System.IO.Path.GetFileName(b.Path), System.IO.Path.GetFileName(a.Path)));
        return list;
    }

    /// <summary>Keeps the newest <see cref="KeepLast"/> replays and every kept one.</summary>
    public void Prune()
    {
        var unkept = List().Where(e => !e.Kept).ToList();
        foreach (var old in unkept.Skip(KeepLast))
        {
            try { File.Delete(old.Path); } catch (Exception e) { _game.Log.Warning($"An old replay could not be removed: {e.Message}"); }
        }
    }

    public void SetKept(string path, bool kept)
    {
        try
        {
            if (kept) File.WriteAllText(path + KeptSuffix, "");
            else if (File.Exists(path + KeptSuffix)) File.Delete(path + KeptSuffix);
        }
        catch (Exception e) { _game.Log.Warning($"The replay could not be marked: {e.Message}"); }
        if (!kept) Prune();
    }

    public void Delete(string path)
    {
        try { File.Delete(path); if (File.Exists(path + KeptSuffix)) File.Delete(path + KeptSuffix); }
        catch (Exception e) { _game.Log.Warning($"The replay could not be deleted: {e.Message}"); }
    }

    /// <summary>
    /// Starts watching a replay: the recorded scene loads on a copy of the recorded record. A file
    /// that cannot be played says why in one line and nothing else happens.
    /// </summary>
    public bool Play(string path, string returnTo = "Main_Menu")
    {
        ReplayHeader header; InputSnapshot initial; ReplayFrame[] frames;
        try
        {
            (header, initial, frames) = ReplayFile.ReadFile(path);
        }
        catch (ReplayException e)
        {
            _game.Log.Warning($"The replay \"{path}\" cannot be played: {e.Message.TrimEnd('.')}.");
            return false;
        }
        if (header.gameVersion != IpponGame.Version)
        {
            _game.Log.Warning($"The replay \"{System.IO.Path.GetFileName(path)}\" was recorded by Ippon {header.gameVersion} and cannot be played by Ippon {IpponGame.Version}.");
            return false;
        }
        if (!_game.Scenes.IsRegistered(header.scene))
        {
            _game.Log.Warning($"The replay \"{System.IO.Path.GetFileName(path)}\" names the scene \"{header.scene}\", which this version does not have.");
            return false;
        }
        var copy = new MemoryPreferenceStore();
        try { copy.LoadJson(header.store, null); }
        catch (Exception) { _game.Log.Warning($"The replay \"{System.IO.Path.GetFileName(path)}\" cannot be played: its starting record is damaged."); return false; }
        _afterPlayback = returnTo;
        _pending = (new ReplayPlayer(header, initial, frames), copy);
        // The replay starts where a scene load starts: at the end of this frame.
        _game.Scenes.Load(header.scene);
        return true;
    }

    void OnPlayerEnded(ReplayPlayer p)
    {
        bool ok = !p.Mismatched;
        if (ok) _game.Log.Line($"Replay finished: {p.FrameTotal} frames, every frame matched.");
        PlaybackEnded?.Invoke(ok);
        // Leave the replay at the end of this frame (the engine applies the load in step 8).
        if (_afterPlayback != null) _game.Scenes.Load(_afterPlayback);
    }

    /// <summary>Stops watching: the real record comes back and the frames are the player's again.</summary>
    public void EndPlayback()
    {
        if (_player == null) return;
        if (_game.FrameHook == _player) _game.FrameHook = null;
        _player = null;
        if (_realPrefs != null) _game.Prefs = _realPrefs;
        _realPrefs = null;
        _game.SimulationSpeed = 1f;
        _game.BetweenFrames = null;
        // The player's own keys and buttons come back.
        SettingsService.Of(_game).Apply();
    }

    /// <summary>Leaves the replay being watched now (the viewer's Esc).</summary>
    public void Leave()
    {
        if (_player == null) return;
        _game.Scenes.Load(_afterPlayback ?? "Main_Menu");
    }
}

/// <summary>
/// The controls shown while a replay plays: pause, ½×, 1×, 2×, a frame at a time, and leave. They
/// take the real keyboard between frames (the frames themselves get the recorded devices).
/// </summary>
public sealed class ReplayViewer : Component
{
    static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };
    ReplayService _service;
    TextLabel _status;
    FillImage _progress;
    int _speedIndex = 2;
    bool _paused;

    public static void Build(Scene scene, ReplayService service)
    {
        var canvas = Ui.Canvas(scene, "ReplayViewerCanvas", CommonOverlay.ReplayOrder);
        var bar = Ui.Panel(canvas, "ReplayBar", Ui.Bottom, new Vector2(0, -16), new Vector2(1500, 110), new Color(0, 0, 0, 0.72f)).Object;
        var viewer = canvas.AddComponent<ReplayViewer>();
        viewer._service = service;
        var header = service.Player.Header;
        string pace = header.gameSpeed > 0 && header.gameSpeed < 0.995f ? " · played at " + GameSpeedAssist.Text((int)Math.Round(header.gameSpeed * 100)) : "";
        Ui.Label(bar, "ReplayTitle", "REPLAY · " + CompetitionInfo.Title(null, header.title) + pace, Ui.TopLeft, new Vector2(30, 8), new Vector2(800, 50), 34, Palette.Gold, TextAlign.Left, FontFace.Bold);
        viewer._status = Ui.Label(bar, "ReplayStatus", "", Ui.TopRight, new Vector2(-30, 8), new Vector2(620, 50), 30, Palette.Paper, TextAlign.Right);
        var p = Ui.Node(bar, "ReplayProgress", Ui.Bottom, new Vector2(0, -14), new Vector2(1440, 22));
        viewer._progress = p.AddComponent<FillImage>();
        viewer._progress.Color = Palette.Accent;
        Ui.Label(bar, "ReplayKeys", "Space pause · ← slower · → faster · . one frame · Esc leave", Ui.Top, new Vector2(0, 56), new Vector2(1400, 30), 24, Palette.Muted);
        service_hook(scene.Game, viewer);
    }

    static void service_hook(GameContext game, ReplayViewer viewer) => game.BetweenFrames = viewer.HandleKeys;

    void HandleKeys(GameContext game)
    {
        if (Object == null || Object.IsDestroyed || _service?.Player == null) return;
        var input = game.Input;
        if (input.WasPressed(Key.Space)) _paused = !_paused;
        if (input.WasPressed(Key.Right)) _speedIndex = Math.Min(Speeds.Length - 1, _speedIndex + 1);
        if (input.WasPressed(Key.Left)) _speedIndex = Math.Max(0, _speedIndex - 1);
        if (input.WasPressed(Key.Period)) { _paused = true; game.StepOnceRequested = true; }
        if (input.WasPressed(Key.Escape)) { _service.Leave(); game.SimulationSpeed = 1; return; }
        // 1× is the pace the bout was played at (the game-speed assist is part of the recording).
        float played = _service.Player.Header.gameSpeed is > 0 and <= 1 ? _service.Player.Header.gameSpeed : 1f;
        game.SimulationSpeed = _paused ? 0 : Speeds[_speedIndex] * played;
        Refresh();
    }

    static readonly string[] SpeedNames = { "¼×", "½×", "1×", "2×", "4×" };
    int _shownTenths = -1, _shownSpeed = -2;

    void Refresh()
    {
        var p = _service.Player;
        if (p == null) return;
        _progress.FillAmount = p.FrameTotal == 0 ? 1 : (float)p.Position / p.FrameTotal;
        // The text changes ten times a second of replay at most: build it only then.
        int tenths = p.Position / 30, speed = _paused ? -1 : _speedIndex;
        if (tenths == _shownTenths && speed == _shownSpeed) return;
        _shownTenths = tenths; _shownSpeed = speed;
        _status.Text = $"{(speed < 0 ? "paused" : SpeedNames[speed])}   {tenths / 10f:0.0} s / {p.FrameTotal / 300f:0.0} s";
    }

    protected override void LateTick() => Refresh();
}
