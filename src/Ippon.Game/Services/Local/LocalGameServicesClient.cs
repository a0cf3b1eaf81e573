using System.Text.Json;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The desktop game-services account: signs in as the machine's user and keeps achievement
/// progress (with the date each was unlocked) and leaderboard entries in "gameservices.json" in the
/// data folder. Every change is written at once, atomically (a new file renamed over the old), so a
/// kill during a write leaves the previous file whole. A file that cannot be read is moved aside
/// with one warning and the account starts empty. Nothing reaches the network.
/// </summary>
public sealed class LocalGameServicesClient : MemoryGameServices
{
    public const string FileName = "gameservices.json";
    /// <summary>Entries kept per leaderboard.</summary>
    public const int EntriesKept = 10;

    public readonly record struct Entry(string Player, long Score, DateTime When);

    readonly string _path;
    readonly GameLog _log;
    readonly IClock _clock;
    readonly Action<string> _notify;
    bool _warnedSave;
    readonly Dictionary<string, DateTime> _unlocked = new();
    readonly Dictionary<string, List<Entry>> _entries = new();

    internal sealed class FileShape
    {
        public string user { get; set; }
        public Dictionary<string, double> achievements { get; set; } = new();
        public Dictionary<string, string> unlocked { get; set; } = new();
        public Dictionary<string, long> scores { get; set; } = new();
        public Dictionary<string, List<EntryShape>> entries { get; set; } = new();
    }

    internal sealed class EntryShape
    {
        public string player { get; set; }
        public long score { get; set; }
        public string when { get; set; }
    }

    /// <param name="folder">The data folder; null keeps everything in memory.</param>
    /// <param name="notify">Tells the player what went wrong with the file (the game's notices); may be null.</param>
    public LocalGameServicesClient(string folder, GameLog log, IClock clock, string userName, Action<string> notify = null)
    {
        _path = folder == null ? null : Path.Combine(folder, FileName);
        _log = log;
        _notify = notify;
        _clock = clock;
        UserName = string.IsNullOrWhiteSpace(userName) ? "Player" : userName.Trim();
        Read();
    }

    public string FilePath => _path;

    /// <summary>When an achievement was unlocked, if it is.</summary>
    public bool TryGetUnlockDate(string achievementId, out DateTime when) => _unlocked.TryGetValue(achievementId ?? "", out when);

    /// <summary>A leaderboard's entries, best first.</summary>
    public IReadOnlyList<Entry> Entries(string leaderboardId) =>
        _entries.TryGetValue(leaderboardId ?? "", out var l) ? l : Array.Empty<Entry>();

    /// <summary>How many times the account's file was written (a report that changes nothing writes nothing).</summary>
    public int Writes { get; private set; }

    public override void ReportProgress(string id, double progress, Action<bool> callback)
    {
        // The same progress again (every menu refresh reports the belt) changes nothing and writes nothing.
        if (!string.IsNullOrEmpty(id) && double.IsFinite(progress) && Progress.TryGetValue(id, out var known) && progress <= known)
        {
            callback?.Invoke(true);
            return;
        }
        if (!string.IsNullOrEmpty(id) && progress >= 100 && !_unlocked.ContainsKey(id)) _unlocked[id] = _clock.LocalNow;
        base.ReportProgress(id, progress, callback);
    }

    public override void ReportScore(long score, string id, Action<bool> callback)
    {
        if (string.IsNullOrEmpty(id)) { base.ReportScore(score, id, callback); return; }
        // The board keeps each player's best: a score not above it changes nothing and writes nothing.
        if (!_entries.TryGetValue(id, out var list)) _entries[id] = list = new List<Entry>();
        int mine = list.FindIndex(e => e.Player == UserName);
        if (mine >= 0 && score <= list[mine].Score)
        {
            callback?.Invoke(true);
            return;
        }
        if (mine >= 0) list.RemoveAt(mine);
        list.Add(new Entry(UserName, score, _clock.LocalNow));
        SortAndTrim(list);
        base.ReportScore(score, id, callback);
    }

    static void SortAndTrim(List<Entry> list)
    {
        list.Sort(static (a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.When.CompareTo(b.When));
        if (list.Count > EntriesKept) list.RemoveRange(EntriesKept, list.Count - EntriesKept);
    }

    protected override void Save()
    {
        if (_path == null) return;
        var shape = new FileShape { user = UserName, achievements = new(Progress), scores = new(Scores) };
        foreach (var kv in _unlocked) shape.unlocked[kv.Key] = DateText.ToText(kv.Value);
        foreach (var kv in _entries)
            shape.entries[kv.Key] = kv.Value.Select(e => new EntryShape { player = e.Player, score = e.Score, when = DateText.ToText(e.When) }).ToList();
        try
        {
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(shape, LocalGameServicesJsonContext.Default.FileShape));
            Writes++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_warnedSave)
            {
                _log?.Warning($"Achievements could not be saved to \"{_path}\": {e.Message}");
                _notify?.Invoke(SavedFile.SaveFailedNotice);
            }
            _warnedSave = true;
        }
    }

    void Read()
    {
        if (_path == null) return;
        string problem = null;
        var damaged = new List<string>();
        if (!SavedFile.TryReadJson(_path, out var text, out var error))
        {
            if (error == null) return;
            problem = $"could not be read ({error})";
        }
        else
        {
            try
            {
                var f = JsonSerializer.Deserialize(text, LocalGameServicesJsonContext.Default.FileShape) ?? throw new JsonException("the file is empty");
                foreach (var kv in f.achievements ?? new())
                    if (double.IsFinite(kv.Value) && kv.Value >= 0) Progress[kv.Key] = Math.Min(kv.Value, 100);
                    else damaged.Add($"achievements.{kv.Key}");
                foreach (var kv in f.scores ?? new()) Scores[kv.Key] = kv.Value;
                foreach (var kv in f.unlocked ?? new())
                    if (DateTime.TryParseExact(kv.Value, DateText.Format, System.Globalization.CultureInfo.InvariantCulture,
                            System.Globalization.DateTimeStyles.None, out var when)) _unlocked[kv.Key] = when;
                    else damaged.Add($"unlocked.{kv.Key}");
                foreach (var kv in f.entries ?? new())
                {
                    var list = new List<Entry>();
                    foreach (var e in kv.Value ?? new())
                    {
                        if (e == null || (e.player?.Length ?? 0) > 100) { damaged.Add($"entries.{kv.Key}"); continue; }
                        DateText.TryParse(e.when, out var when);
                        list.Add(new Entry(string.IsNullOrEmpty(e.player) ? UserName : e.player, e.score, when));
                    }
                    // a file from before the board kept one row per player: each player's best row stays
                    list.Sort(static (a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.When.CompareTo(b.When));
                    var seen = new HashSet<string>();
                    list.RemoveAll(e => !seen.Add(e.Player));
                    SortAndTrim(list);
                    _entries[kv.Key] = list;
                }
                // Progress unlocked before dates were kept shows without a date rather than not at all.
            }
            catch (JsonException e)
            {
                Progress.Clear(); Scores.Clear(); _unlocked.Clear(); _entries.Clear();
                problem = $"could not be read ({Json.Describe(e)})";
            }
        }
        if (problem == null && damaged.Count == 0) return;
        var aside = SafeFile.MoveAside(_path, _clock);
        var where = aside != null ? $"; it was moved to \"{aside}\"" : "";
        if (problem != null)
        {
            _log?.Warning($"The achievements file \"{_path}\" {problem}{where}; the achievements start empty.");
            _notify?.Invoke("Your achievements file was damaged: the achievements start empty.");
        }
        else
        {
            _log?.Warning($"The achievements file \"{_path}\" has values that cannot be used ({SavedFile.Join(damaged.Distinct().ToList())}){where}; those were left out and the rest kept.");
            _notify?.Invoke("Part of your achievements file was damaged: those entries were left out.");
        }
    }

    /// <summary>
    /// Puts the local account in place of the plain one when the game has a data folder (a client the
    /// host or a test has chosen on purpose is kept).
    /// </summary>
    public static void Install(GameContext game)
    {
        var current = game.GameServices;
        if (current is LocalGameServicesClient) return;
        if (game.DataFolder == null)
        {
            // A data folder that cannot be written: the account read at start keeps its progress for
            // this run in memory, instead of trying (and warning) again at every report.
            if (current is LocalGameServices unwritable)
            {
                var kept = new LocalGameServicesClient(null, game.Log, game.Clock, unwritable.UserName);
                kept.Adopt(unwritable);
                game.GameServices = kept;
            }
            return;
        }
        if (current != null && current is not LocalGameServices && current.GetType() != typeof(MemoryGameServices)) return;
        var user = current?.UserName;
        if (string.IsNullOrWhiteSpace(user) || user == "Player") user = Environment.UserName;
        game.GameServices = new LocalGameServicesClient(game.DataFolder, game.Log, game.Clock, user, n => SavedFile.Notify(game, n));
    }

    /// <summary>Takes over another account's achievements and best scores (as the current player's rows).</summary>
    void Adopt(MemoryGameServices other)
    {
        foreach (var kv in other.Achievements) Progress[kv.Key] = kv.Value;
        foreach (var kv in other.BestScores)
        {
            Scores[kv.Key] = kv.Value;
            _entries[kv.Key] = new List<Entry> { new(UserName, kv.Value, default) };
        }
    }
}
