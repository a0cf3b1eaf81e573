/*
 * Counts the player's career and keeps it in a JSON file. Game code reports bouts, techniques and
 * gradings to the one CareerService of the game, which changes Record in memory and writes the
 * whole record back. Bout results and gradings are saved at once; techniques and dojo time only
 * set _dirty and are written with the next save or when the scene is left. Loading passes through
 * Check, which removes unusable values before the record is put to use. Counting guards each of
 * the reporting methods, so that a replayed bout is not counted a second time.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>The player's career in figures, kept in "career.json" in the data folder.</summary>
public sealed class CareerRecord
{
    public sealed class CountryFigures { [JsonPropertyName("won")] public int Won { get; set; } [JsonPropertyName("lost")] public int Lost { get; set; } }
    public sealed class TechniqueFigures { [JsonPropertyName("used")] public int Used { get; set; } [JsonPropertyName("scored")] public int Scored { get; set; } }
    /// <summary>
    /// The same object can be both the largest and the fastest win. Score is only for display,
    /// while Margin and Seconds decide whether a later win replaces this one.
    /// </summary>
    public sealed class BestWin
    {
        [JsonPropertyName("level")] public string Level { get; set; } = "";
        [JsonPropertyName("score")] public string Score { get; set; } = "";
        [JsonPropertyName("margin")] public int Margin { get; set; }
        [JsonPropertyName("seconds")] public double Seconds { get; set; }
        [JsonPropertyName("date")] public string Date { get; set; } = "";
    }
    public sealed class Grading { [JsonPropertyName("belt")] public string Belt { get; set; } = ""; [JsonPropertyName("date")] public string Date { get; set; } = ""; }

    /// <summary>
    /// Keyed by country name, with "Unknown" for bouts that came without one. Check removes any
    /// other key that is not in GameData.Countries.
    /// </summary>
    [JsonPropertyName("countries")] public Dictionary<string, CountryFigures> Countries { get; set; } = new();
    [JsonPropertyName("pointsEarned")] public long PointsEarned { get; set; }
    [JsonPropertyName("goldEarned")] public long GoldEarned { get; set; }
    /// <summary>
    /// Null until the first win, for the fastest win too; readers must allow for that.
    /// </summary>
    [JsonPropertyName("largestWin")] public BestWin LargestWin { get; set; }
    [JsonPropertyName("fastestWin")] public BestWin FastestWin { get; set; }
    [JsonPropertyName("techniques")] public Dictionary<string, TechniqueFigures> Techniques { get; set; } = new();
    [JsonPropertyName("gradings")] public List<Grading> Gradings { get; set; } = new();
    [JsonPropertyName("dojoSeconds")] public double DojoSeconds { get; set; }

    /// <summary>
    /// The totals are summed from Countries and have no setter: the serializer writes them to the
    /// file but does not take them back from it. A country that Check removes therefore leaves the
    /// totals too.
    /// </summary>
    public int BoutsWon => Countries.Values.Sum(c => c.Won);
    public int BoutsLost => Countries.Values.Sum(c => c.Lost);
}

/// <summary>
/// Keeps the career figures up to date as the game is played (never while a replay is watched) and
/// writes them atomically. A damaged file is moved aside with one warning and a notice: what can be
/// read is kept, a figure that cannot (a null, a negative count, an unknown country or technique) starts anew.
/// </summary>
public sealed class CareerService
{
    public const string FileName = "career.json";
    readonly GameContext _game;
    /// <summary>
    /// Unscaled time at which the current scene loaded, so pauses and changes of game speed do not
    /// distort lengths. Erase moves it forward.
    /// </summary>
    double _sceneStartedAt;
    string _sceneName;

    public CareerRecord Record { get; private set; } = new();
    /// <summary>
    /// Null when the game has no data folder; Load and Save then do nothing and the career lives in
    /// memory only.
    /// </summary>
    public string FilePath => _game.DataFolder == null ? null : Path.Combine(_game.DataFolder, FileName);

    CareerService(GameContext game)
    {
        _game = game;
        Load();
        // The time must be added before the next scene loads, because Loaded overwrites the name
        // and start time that LeaveScene needs.
        game.Scenes.BeforeLoad += _ => LeaveScene();
        game.Scenes.Loaded += s => { _sceneName = s.Name; _sceneStartedAt = _game.Time.UnscaledTimeDouble; };
        game.Quitting += LeaveScene;
    }

    /// <summary>
    /// Creates the service on first use and registers it, so the event handlers are attached once.
    /// A scene is timed only if this was called before it loaded.
    /// </summary>
    public static CareerService Of(GameContext game)
    {
        var s = game.GetService<CareerService>();
        if (s != null) return s;
        s = new CareerService(game);
        game.SetService(s);
        return s;
    }

    /// <summary>
    /// Asks with GetService, not ReplayService.Of, so that the question does not create a replay
    /// service. Without one nothing can be playing, and the figures count.
    /// </summary>
    bool Counting => !(_game.GetService<ReplayService>()?.IsPlaying ?? false);

    /// <summary>Seconds since the current scene loaded (a bout's length).</summary>
    public double SecondsInScene => _game.Time.UnscaledTimeDouble - _sceneStartedAt;

    /// <summary>
    /// _dirty marks changes not yet written. _warnedSave is handed to SaveFailed by reference and
    /// reset by a successful write, so a new failure after that can be reported again.
    /// </summary>
    bool _dirty, _warnedSave;

    void LeaveScene()
    {
        // Only the dojo is timed. A scene without a recorded name adds nothing.
        if (_sceneName == "Dojo" && Counting)
        {
            Record.DojoSeconds += SecondsInScene;
            _dirty = true;
        }
        if (_dirty) Save();
        // Cleared so that a second call before another scene has loaded, such as on quitting,
        // cannot add the same dojo time twice.
        _sceneName = null;
    }

    void Load()
    {
        var path = FilePath;
        if (path == null) return;
        if (!SavedFile.TryReadJson(path, out var text, out var error))
        {
            // A failure without an error text is no damage: the new, empty Record simply stays in
            // use.
            if (error != null) SavedFile.Damaged(_game, path, "career file", $"could not be read ({error})", "the career starts anew", "Your career figures were damaged: the career starts anew.");
            return;
        }
        CareerRecord read;
        // A file that holds just the JSON word null deserializes to null and is treated as an
        // empty career.
        try { read = JsonSerializer.Deserialize(text, CareerJsonContext.Default.CareerRecord) ?? new CareerRecord(); }
        catch (JsonException e)
        {
            SavedFile.Damaged(_game, path, "career file", $"could not be read ({Json.Describe(e)})", "the career starts anew", "Your career figures were damaged: the career starts anew.");
            return;
        }
        // Check repairs the object in place, so it must run before the object becomes Record and
        // other code can meet a null entry.
        var problems = Check(read);
        Record = read;
        if (problems.Count > 0)
            SavedFile.Damaged(_game, path, "career file", $"has values that cannot be used ({SavedFile.Join(problems)})", "those figures start anew and the rest were kept",
                "Part of your career figures was damaged: those figures start anew.");
    }

    /// <summary>Forgets the career of the character that was erased, on disk too.</summary>
    public void Erase()
    {
        Record = new CareerRecord();
        // Restarts the clock, so the time already spent in this scene is not credited to the new
        // career.
        _sceneStartedAt = _game.Time.UnscaledTimeDouble;
        Save();
    }

    /// <summary>
    /// Names must match the enum exactly, upper and lower case included.
    /// </summary>
    static readonly HashSet<string> KnownTechniques = new(Enum.GetNames<MovesEnums.MovesEnum>(), StringComparer.Ordinal);

    /// <summary>Leaves out what the career card cannot show (a null, a negative count, an unknown name) and lists it.</summary>
    static List<string> Check(CareerRecord r)
    {
        var problems = new List<string>();
        // An explicit null in the file overrides the initial empty collections, and the loops
        // below need real ones.
        r.Countries ??= new(); r.Techniques ??= new(); r.Gradings ??= new();
        // Goes over a copy, because entries are removed from the dictionary on the way.
        foreach (var (name, c) in r.Countries.ToList())
        {
            // The first reason that applies is the one reported; null means the entry stays.
            // "Unknown" is let through because Country files bouts under it.
            string why = c == null ? "is empty" : c.Won < 0 || c.Lost < 0 ? "has a negative count"
                : name != "Unknown" && !GameData.Countries.Contains(name) ? "is not a country of the game" : null;
            if (why != null) { problems.Add($"countries.{Short(name)} {why}"); r.Countries.Remove(name); }
        }
        foreach (var (name, t) in r.Techniques.ToList())
        {
            string why = t == null ? "is empty" : t.Used < 0 || t.Scored < 0 ? "has a negative count"
                : !KnownTechniques.Contains(name) ? "is not a technique of the game" : null;
            if (why != null) { problems.Add($"techniques.{Short(name)} {why}"); r.Techniques.Remove(name); }
        }
        int before = r.Gradings.Count;
        // The length limit keeps overlong texts off the card. Only the number of dropped gradings
        // is reported, as they have no key to name them by.
        r.Gradings.RemoveAll(g => g == null || g.Belt == null || g.Date == null || g.Belt.Length > 40 || g.Date.Length > 40);
        if (r.Gradings.Count < before) problems.Add($"{before - r.Gradings.Count} of the gradings cannot be read");
        if (r.PointsEarned < 0) { problems.Add("pointsEarned is negative"); r.PointsEarned = 0; }
        if (r.GoldEarned < 0) { problems.Add("goldEarned is negative"); r.GoldEarned = 0; }
        if (!double.IsFinite(r.DojoSeconds) || r.DojoSeconds < 0) { problems.Add("dojoSeconds is out of range"); r.DojoSeconds = 0; }
        if (!Usable(r.LargestWin)) { problems.Add("largestWin cannot be read"); r.LargestWin = null; }
        if (!Usable(r.FastestWin)) { problems.Add("fastestWin cannot be read"); r.FastestWin = null; }
        return problems;
    }

    /// <summary>
    /// Null is usable, as it means no win yet. The comparison with Seconds in BoutWon needs a
    /// finite time that is not negative.
    /// </summary>
    static bool Usable(CareerRecord.BestWin w) =>
        w == null || (w.Level != null && w.Score != null && w.Date != null && w.Level.Length <= GameData.MaxText && w.Score.Length <= 40
                      && w.Date.Length <= 40 && double.IsFinite(w.Seconds) && w.Seconds >= 0);

    /// <summary>
    /// Keeps names in the warning to 40 characters: a longer one is cut to 37 plus three dots.
    /// </summary>
    static string Short(string s) => s.Length <= 40 ? s : s[..37] + "...";

    public void Save()
    {
        var path = FilePath;
        if (path == null) return;
        _dirty = false;
        // The whole record is written each time, so a later save also carries what a failed one
        // could not.
        try { AtomicFile.WriteAllText(path, JsonSerializer.Serialize(Record, CareerJsonContext.Default.CareerRecord)); _warnedSave = false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SavedFile.SaveFailed(_game, ref _warnedSave, $"The career could not be saved: {e.Message}");
        }
    }

    CareerRecord.CountryFigures Country(string country)
    {
        country = string.IsNullOrEmpty(country) ? "Unknown" : country;
        // Creates the entry on first use, so callers can raise a count without checking.
        if (!Record.Countries.TryGetValue(country, out var c)) Record.Countries[country] = c = new();
        return c;
    }

    /// <summary>A won bout and what it paid.</summary>
    public void BoutWon(string country, string level, int playerPoints, int opponentPoints, int pointsPaid, int goldPaid)
    {
        if (!Counting) return;
        Country(country).Won++;
        Record.PointsEarned += Math.Max(0, pointsPaid);
        Record.GoldEarned += Math.Max(0, goldPaid);
        // Time is rounded to tenths before it is compared: 41.26 s and 41.34 s both become 41.3
        // and count as equal. A score of 5 : 2 gives a margin of 3.
        var win = new CareerRecord.BestWin
        {
            Level = level ?? "", Score = $"{playerPoints} : {opponentPoints}", Margin = playerPoints - opponentPoints,
            Seconds = Math.Round(SecondsInScene, 1), Date = DateText.ToText(_game.Clock.LocalNow),
        };
        // Strict comparisons, here and for the fastest win: on a tie the earlier win keeps its
        // place.
        if (Record.LargestWin == null || win.Margin > Record.LargestWin.Margin) Record.LargestWin = win;
        if (Record.FastestWin == null || win.Seconds < Record.FastestWin.Seconds) Record.FastestWin = win;
        Save();
    }

    public void BoutLost(string country)
    {
        if (!Counting) return;
        Country(country).Lost++;
        Save();
    }

    /// <summary>A technique the player started; <paramref name="scored"/> when it earned a point.</summary>
    public void Technique(string name, bool scored)
    {
        if (!Counting || string.IsNullOrEmpty(name)) return;
        if (!Record.Techniques.TryGetValue(name, out var t)) Record.Techniques[name] = t = new();
        // Each call raises one counter only. A technique that scores therefore needs two calls,
        // one with false when it starts and one with true when it earns the point, or the card's
        // used and scoring figures drift apart.
        if (scored) t.Scored++; else t.Used++;
        _dirty = true;
        // Techniques come often: written with the next bout result or scene change.
    }

    public void GradingPassed(string beltName)
    {
        if (!Counting) return;
        // Null becomes empty text, because Check would drop a grading with a null belt at the next
        // load.
        Record.Gradings.Add(new CareerRecord.Grading { Belt = beltName ?? "", Date = DateText.ToText(_game.Clock.LocalNow) });
        Save();
    }
}
