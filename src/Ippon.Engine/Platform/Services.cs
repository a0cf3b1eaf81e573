/*
 * Defines how the game reaches rewarded videos and a game-services account, with implementations
 * that need no outside provider. A video request is answered through the listener passed with it,
 * and the fallback service answers before the call returns. Reported progress and scores are
 * merged into two dictionaries by the in-memory client, which then calls its Save hook and finally
 * the caller's callback. The local client fills those dictionaries from one JSON file when
 * constructed and overrides the hook to rewrite that file through the atomic writer at the end.
 */
using System.Text.Json;

namespace Ippon.Engine;

// ---------------- rewarded videos ----------------

public enum VideoInitError { Unknown, InternalError, InvalidArgument, AdBlockerDetected }
public enum VideoLoadError { Unknown, Initialization, NoFill, InternalError, InvalidArgument, Timeout }
public enum VideoShowError { Unknown, NotInitialized, NotReady, VideoPlayerError, InvalidArgument, NoConnection, AlreadyShowing, InternalError, Timeout }
public enum VideoCompletionState { Skipped, Completed, Unknown }

public interface IVideoInitListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(VideoInitError error, string message);
}

public interface IVideoLoadListener
{
    void OnAdLoaded(string placement);
    void OnAdFailedToLoad(string placement, VideoLoadError error, string message);
}

public interface IVideoShowListener
{
    void OnAdShowFailure(string placement, VideoShowError error, string message);
    void OnAdShowStart(string placement);
    void OnAdShowClick(string placement);
    void OnAdShowComplete(string placement, VideoCompletionState state);
}

/// <summary>A service that shows short rewarded videos by placement name. Callbacks arrive on the main thread.</summary>
public interface IRewardedVideoService
{
    bool IsSupported { get; }
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode, IVideoInitListener listener);
    void Load(string placement, IVideoLoadListener listener);
    void Show(string placement, IVideoShowListener listener);
}

/// <summary>Until the local video service is installed: every placement is reported as not available.</summary>
public sealed class UnavailableVideoService : IRewardedVideoService
{
    readonly GameContext _game;
    public UnavailableVideoService(GameContext game) => _game = game;
    /// <summary>
    /// True although no video can play, so callers learn of the absence from the load or show
    /// failure, not from here.
    /// </summary>
    public bool IsSupported => true;
    public bool IsInitialized { get; private set; }
    /// <summary>
    /// The flag is set before the callback, so a listener that checks it or loads a placement from
    /// inside the callback already sees true.
    /// </summary>
    public void Initialize(string gameId, bool testMode, IVideoInitListener listener) { IsInitialized = true; listener?.OnInitializationComplete(); }
    /// <summary>
    /// The failure arrives inside this call, so a listener that retries directly from it would
    /// recurse without end.
    /// </summary>
    public void Load(string placement, IVideoLoadListener listener) => listener?.OnAdFailedToLoad(placement, VideoLoadError.NoFill, "No videos are available.");
    /// <summary>
    /// Neither start nor completion follows, so a caller waiting for the video must treat this
    /// failure as its end.
    /// </summary>
    public void Show(string placement, IVideoShowListener listener) => listener?.OnAdShowFailure(placement, VideoShowError.NotReady, "No videos are available.");
}

// ---------------- game services ----------------

public enum SignInStatus { Success, InternalError, Canceled }

/// <summary>A game-services account: sign-in, the user's name, achievements and leaderboards.</summary>
public interface IGameServicesClient
{
    void SetDebugLogging(bool enabled);
    void Activate();
    void Authenticate(Action<SignInStatus> callback);
    bool IsSignedIn { get; }
    string UserName { get; }
    void ReportProgress(string achievementId, double progress, Action<bool> callback);
    void ReportScore(long score, string leaderboardId, Action<bool> callback);
    IReadOnlyDictionary<string, double> Achievements { get; }
    IReadOnlyDictionary<string, long> BestScores { get; }
}

/// <summary>Game services kept in memory (headless default).</summary>
public class MemoryGameServices : IGameServicesClient
{
    /// <summary>
    /// Subclasses may fill this directly, which skips both the merging and the save in
    /// ReportProgress.
    /// </summary>
    protected readonly Dictionary<string, double> Progress = new();
    protected readonly Dictionary<string, long> Scores = new();
    public bool DebugLogging { get; private set; }
    public bool Activated { get; private set; }
    public bool IsSignedIn { get; protected set; }
    public virtual string UserName { get; set; } = "Player";
    /// <summary>
    /// Not used up by a sign-in: each later Authenticate gives this result until it is changed.
    /// </summary>
    public SignInStatus NextSignIn { get; set; } = SignInStatus.Success;
    public void SetDebugLogging(bool enabled) => DebugLogging = enabled;
    public void Activate() => Activated = true;
    public virtual void Authenticate(Action<SignInStatus> callback)
    {
        // Set before the callback runs; a failed or cancelled attempt also ends an earlier
        // sign-in.
        IsSignedIn = NextSignIn == SignInStatus.Success;
        callback?.Invoke(NextSignIn);
    }
    public virtual void ReportProgress(string id, double progress, Action<bool> callback)
    {
        if (string.IsNullOrEmpty(id)) { callback?.Invoke(false); return; }
        // Progress never falls: with 40 stored, a report of 25 leaves 40. An unknown id counts as
        // 0.
        Progress[id] = Math.Max(Progress.TryGetValue(id, out var p) ? p : 0, progress);
        Save();
        // True means the report was accepted in memory; a failed disk write is only logged by the
        // overriding Save.
        callback?.Invoke(true);
    }
    public virtual void ReportScore(long score, string id, Action<bool> callback)
    {
        if (string.IsNullOrEmpty(id)) { callback?.Invoke(false); return; }
        // The first score is stored even when zero or negative; later ones must be higher, so 90
        // after 120 changes nothing.
        if (!Scores.TryGetValue(id, out var best) || score > best) Scores[id] = score;
        Save();
        callback?.Invoke(true);
    }
    /// <summary>
    /// A live view, not a copy: later reports show through it, and adding a new id while it is
    /// being enumerated makes the enumeration throw.
    /// </summary>
    public IReadOnlyDictionary<string, double> Achievements => Progress;
    public IReadOnlyDictionary<string, long> BestScores => Scores;
    protected virtual void Save() { }
}

/// <summary>Game services kept in "gameservices.json" in the data folder (written atomically).</summary>
public sealed class LocalGameServices : MemoryGameServices
{
    readonly string _path;
    readonly GameLog _log;
    /// <summary>
    /// The initialisers cover a key absent from the file; an explicit null still replaces them,
    /// which the constructor handles.
    /// </summary>
    internal sealed class FileShape { public Dictionary<string, double> achievements { get; set; } = new(); public Dictionary<string, long> scores { get; set; } = new(); }

    public LocalGameServices(string folder, GameLog log, string userName)
    {
        _path = Path.Combine(folder, "gameservices.json");
        _log = log;
        UserName = string.IsNullOrWhiteSpace(userName) ? "Player" : userName;
        try
        {
            // A missing file gives false with a null error and starts empty without a warning; any
            // other refusal is thrown below to share the catch's warning.
            if (SafeFile.TryReadText(_path, Json.MaxSaveFileBytes, out var text, out var error))
            {
                // Parsing finishes before anything is copied, so malformed JSON leaves both
                // dictionaries empty.
                var f = JsonSerializer.Deserialize(text, GameServicesJsonContext.Default.FileShape);
                foreach (var kv in f?.achievements ?? new()) Progress[kv.Key] = kv.Value;
                foreach (var kv in f?.scores ?? new()) Scores[kv.Key] = kv.Value;
            }
            else if (error != null) throw new IOException(error);
        }
        catch (Exception e) { _log?.Warning($"\"{_path}\" could not be read ({e.Message}); achievements start empty."); }
    }

    /// <summary>
    /// Writes both dictionaries whole each time, so after a failed write the next accepted report
    /// tries again with everything. Exceptions stop here, letting the report's callback still run.
    /// </summary>
    protected override void Save()
    {
        try
        {
            var json = JsonSerializer.Serialize(new FileShape { achievements = new(Progress), scores = new(Scores) }, GameServicesJsonContext.Default.FileShape);
            AtomicFile.WriteAllText(_path, json);
        }
        catch (Exception e) { _log?.Warning($"Achievements could not be saved to \"{_path}\": {e.Message}"); }
    }
}

/// <summary>Writes a file so that a crash leaves either the old or the new content (see <see cref="SafeFile"/>).</summary>
public static class AtomicFile
{
    /// <summary>
    /// Passes no clock, so a folder moved out of the way is named by the system's time. Write
    /// failures reach the caller.
    /// </summary>
    public static void WriteAllText(string path, string text) => SafeFile.WriteAtomicText(path, text);

    public static void WriteAllBytes(string path, byte[] bytes) => SafeFile.WriteAtomic(path, bytes);
}
