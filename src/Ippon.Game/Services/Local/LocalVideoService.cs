using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The rewarded videos of the desktop game: no network, the game's own short clip. It becomes ready
/// a moment after it is initialised, loads the game's placements after a short wait (an unknown
/// placement fails to load), and shows a placement as a full-screen overlay over the running scene
/// (which stands still meanwhile) with a countdown and, after a few seconds, a skip control. The
/// results reach the listeners through the usual callbacks, on the main thread, in the frame loop.
/// All waits run on the game's unscaled clock, so tests set them and step frames.
/// </summary>
public sealed class LocalVideoService : IRewardedVideoService
{
    readonly GameContext _game;
    readonly List<PendingLoad> _loads = new();
    readonly HashSet<string> _placements = new(AdsSettings.Placements, StringComparer.Ordinal);

    sealed class PendingLoad { public string Placement; public IVideoLoadListener Listener; public double Due; }

    public LocalVideoService(GameContext game)
    {
        _game = game;
        // A video playing when its scene goes (a timer's load, a quit to the menu) ends with it.
        game.Scenes.BeforeLoad += _ => EndWithScene();
    }

    /// <summary>Ends the video on screen as skipped: the overlay closes and a listener still there hears it.</summary>
    public void EndWithScene()
    {
        if (!IsShowing) return;
        _overlay?.Stop();
        Finished(VideoCompletionState.Skipped);
    }

    /// <summary>Seconds from initialising to ready.</summary>
    public float InitDelaySeconds { get; set; } = 0.8f;
    /// <summary>Seconds from a load (once ready) to its loaded callback.</summary>
    public float LoadDelaySeconds { get; set; } = 0.4f;
    /// <summary>The length of a video.</summary>
    public float VideoSeconds { get; set; } = 12f;
    /// <summary>The skip control appears after this many seconds.</summary>
    public float SkipAfterSeconds { get; set; } = 4f;

    public bool IsSupported => true;
    public bool InitializeRequested { get; private set; }
    public bool TestMode { get; private set; }
    public string GameId { get; private set; }
    public bool IsInitialized => InitializeRequested && Now >= _readyAt;

    /// <summary>The placement on screen, or null.</summary>
    public string ShowingPlacement { get; private set; }
    public bool IsShowing => ShowingPlacement != null;
    public int ShowCount { get; private set; }

    double _readyAt;
    IVideoInitListener _initListener;
    bool _initReported;
    IVideoShowListener _showListener;
    VideoOverlay _overlay;

    double Now => _game.Time.UnscaledTimeDouble;

    public void Initialize(string gameId, bool testMode, IVideoInitListener listener)
    {
        if (!InitializeRequested)
        {
            InitializeRequested = true;
            GameId = gameId;
            TestMode = testMode;
            _readyAt = Now + InitDelaySeconds;
        }
        if (listener != null) { _initListener = listener; _initReported = false; }
        Overlay();
    }

    public void Load(string placement, IVideoLoadListener listener)
    {
        // Nothing on the desktop needs setting up first: a load before any scene started the service starts it.
        if (!InitializeRequested) Initialize(AdsSettings.GameId, AdsSettings.TestMode, null);
        _loads.Add(new PendingLoad { Placement = placement, Listener = listener, Due = Math.Max(Now, _readyAt) + LoadDelaySeconds });
        Overlay();
    }

    public void Show(string placement, IVideoShowListener listener)
    {
        if (!IsInitialized) { listener?.OnAdShowFailure(placement, VideoShowError.NotInitialized, "The video service is not ready yet."); return; }
        if (placement == null || !_placements.Contains(placement)) { listener?.OnAdShowFailure(placement, VideoShowError.InvalidArgument, "There is no placement \"" + placement + "\"."); return; }
        if (IsShowing) { listener?.OnAdShowFailure(placement, VideoShowError.AlreadyShowing, "A video is playing already."); return; }
        var overlay = Overlay();
        if (overlay == null) { listener?.OnAdShowFailure(placement, VideoShowError.VideoPlayerError, "There is no scene to show the video in."); return; }
        ShowingPlacement = placement;
        _showListener = listener;
        ShowCount++;
        _game.Log.Line("Video started: " + placement);
        overlay.Play(placement, VideoSeconds, SkipAfterSeconds);
        listener?.OnAdShowStart(placement);
    }

    /// <summary>Called by the overlay when the clip ends or is skipped.</summary>
    internal void Finished(VideoCompletionState state)
    {
        var placement = ShowingPlacement;
        var listener = _showListener;
        ShowingPlacement = null;
        _showListener = null;
        if (placement == null) return;
        _game.Log.Line("Video " + (state == VideoCompletionState.Completed ? "completed: " : "skipped: ") + placement);
        if (Alive(listener)) listener.OnAdShowComplete(placement, state);
    }

    /// <summary>Runs each frame (from the overlay): delivers the callbacks that are due.</summary>
    internal void Update()
    {
        if (_initListener != null && !_initReported && IsInitialized)
        {
            _initReported = true;
            var l = _initListener;
            _initListener = null;
            if (Alive(l)) l.OnInitializationComplete();
        }
        if (_loads.Count == 0) return;
        double now = Now;
        for (int i = 0; i < _loads.Count; i++)
        {
            var p = _loads[i];
            if (p.Due > now) continue;
            _loads.RemoveAt(i--);
            if (!Alive(p.Listener)) continue;
            if (p.Placement != null && _placements.Contains(p.Placement)) p.Listener.OnAdLoaded(p.Placement);
            else p.Listener.OnAdFailedToLoad(p.Placement, VideoLoadError.InvalidArgument, "There is no placement \"" + p.Placement + "\".");
        }
    }

    // A listener that belonged to a scene that has gone hears nothing.
    bool Alive(object listener) => listener switch
    {
        null => false,
        Component c => c.Object != null && !c.Object.IsDestroyed && c.Scene == _game.ActiveScene,
        _ => true,
    };

    /// <summary>The overlay of the running scene (made on first need in each scene).</summary>
    VideoOverlay Overlay()
    {
        var scene = _game.ActiveScene;
        if (scene == null) return null;
        if (_overlay != null && _overlay.Scene == scene && !_overlay.Object.IsDestroyed) return _overlay;
        // A video of a scene that has gone ended with it.
        ShowingPlacement = null;
        _showListener = null;
        _overlay = VideoOverlay.Create(scene, this);
        return _overlay;
    }

    /// <summary>Puts the local video service in place of the "no videos" stand-in.</summary>
    public static void Install(GameContext game)
    {
        if (game.Videos == null || game.Videos is UnavailableVideoService) game.Videos = new LocalVideoService(game);
    }
}
