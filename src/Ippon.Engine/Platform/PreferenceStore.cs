using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Encodings.Web;
using System.Text.Json.Nodes;

namespace Ippon.Engine;

/// <summary>Integer, float and string values by key; a missing key reads the default.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes the values to lasting storage. False when they could not be written.</summary>
    bool Flush();
    /// <summary>False when progress cannot be saved (the store lives in memory only).</summary>
    bool IsPersistent { get; }
}

/// <summary>A store in memory: the headless default, and the fallback when the data folder cannot be written.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly SortedDictionary<string, int> Ints = new(StringComparer.Ordinal);
    protected readonly SortedDictionary<string, float> Floats = new(StringComparer.Ordinal);
    protected readonly SortedDictionary<string, string> Strings = new(StringComparer.Ordinal);
    protected readonly object Gate = new();

    public int GetInt(string key, int d = 0) { lock (Gate) return Ints.TryGetValue(key, out var v) ? v : d; }
    public float GetFloat(string key, float d = 0f) { lock (Gate) return Floats.TryGetValue(key, out var v) ? v : d; }
    public string GetString(string key, string d = "") { lock (Gate) return Strings.TryGetValue(key, out var v) ? v : d; }
    // A key holds one type at a time: setting it as another type replaces it.
    public void SetInt(string key, int v) { lock (Gate) { Floats.Remove(key); Strings.Remove(key); Ints[key] = v; } }
    public void SetFloat(string key, float v) { lock (Gate) { Ints.Remove(key); Strings.Remove(key); Floats[key] = v; } }
    public void SetString(string key, string v) { lock (Gate) { Ints.Remove(key); Floats.Remove(key); Strings[key] = v ?? ""; } }
    public bool HasKey(string key) { lock (Gate) return Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key); }
    public void DeleteKey(string key) { lock (Gate) { Ints.Remove(key); Floats.Remove(key); Strings.Remove(key); } }
    public void DeleteAll() { lock (Gate) { Ints.Clear(); Floats.Clear(); Strings.Clear(); } }
    public virtual bool Flush() => true;
    public virtual bool IsPersistent => false;

    /// <summary>The values as the JSON text of the preference file.</summary>
    public string ToJson()
    {
        lock (Gate)
        {
            var root = new JsonObject();
            var i = new JsonObject(); foreach (var kv in Ints) i[kv.Key] = kv.Value;
            // "R" keeps every float exact on the way back.
            var f = new JsonObject(); foreach (var kv in Floats) f[kv.Key] = JsonValue.Create(float.IsFinite(kv.Value) ? kv.Value : 0f);
            var s = new JsonObject(); foreach (var kv in Strings) s[kv.Key] = kv.Value;
            root["int"] = i; root["float"] = f; root["string"] = s;
            // Letters of every language stay readable in the file (only quotes and controls are escaped).
            return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        }
    }

    /// <summary>Fills the store from the file's text. Throws <see cref="FormatException"/> on text that is
    /// not a preference file; a value that cannot be used drops its own key and is reported through <paramref name="warn"/>.</summary>
    public void LoadJson(string text, Action<string> warn)
    {
        var read = PreferenceText.Read(text, null);
        lock (Gate)
        {
            Ints.Clear(); Floats.Clear(); Strings.Clear();
            read.CopyTo(this, _ => true);
        }
        foreach (var p in read.Problems) warn?.Invoke(p.Describe() + "; that key was dropped.");
    }

    internal void Put(PreferenceText.Value v)
    {
        switch (v.Section)
        {
            case PreferenceText.IntSection: Ints[v.Key] = (int)v.Number; break;
            case PreferenceText.FloatSection: Floats[v.Key] = (float)v.Number; break;
            default: Strings[v.Key] = v.Text; break;
        }
    }
}

/// <summary>
/// Tells whether a stored value can be used; returns the problem in a few words, or null. The game
/// gives one to the file store for the keys whose range it knows.
/// </summary>
public delegate string PreferenceRule(string key, object value);

/// <summary>
/// The preference file's text, read and checked: three sections "int" (whole numbers of 32 bits),
/// "float" (finite numbers) and "string" (texts of at most <see cref="Json.MaxTextLength"/> characters).
/// Every value that cannot be used is listed with its problem instead of being dropped unseen.
/// </summary>
public sealed class PreferenceText
{
    public const string IntSection = "int", FloatSection = "float", StringSection = "string";
    static readonly string[] Sections = { IntSection, FloatSection, StringSection };

    public readonly record struct Value(string Section, string Key, double Number, string Text)
    {
        public object Boxed => Section == IntSection ? (int)Number : Section == FloatSection ? (float)Number : Text;
    }

    public readonly record struct Problem(string Section, string Key, string What)
    {
        public string Describe() => Key == null ? $"the section \"{Section}\" {What}" : $"\"{Key}\" in \"{Section}\" {What}";
    }

    public List<Value> Values { get; } = new();
    public List<Problem> Problems { get; } = new();
    public bool Clean => Problems.Count == 0;

    /// <summary>Reads the text; throws <see cref="FormatException"/> when it is not a preference file at all.</summary>
    public static PreferenceText Read(string text, PreferenceRule rule)
    {
        JsonNode node;
        try { node = Json.ParseNode(text, FilePreferenceStore.FileName); }
        catch (JsonDataException e) { throw new FormatException(e.Message[(FilePreferenceStore.FileName.Length + 2)..]); }
        if (node is not JsonObject root) throw new FormatException("the top level is not an object");
        var r = new PreferenceText();
        foreach (var name in Sections)
        {
            if (!root.TryGetPropertyValue(name, out var sec) || sec == null) continue;
            if (sec is not JsonObject obj) { r.Problems.Add(new Problem(name, null, "is not an object")); continue; }
            foreach (var kv in obj)
            {
                var problem = Take(name, kv.Key, kv.Value, out var value) ?? rule?.Invoke(kv.Key, value.Boxed);
                if (problem == null) r.Values.Add(value);
                else r.Problems.Add(new Problem(name, kv.Key, problem));
            }
        }
        return r;
    }

    static string Take(string section, string key, JsonNode n, out Value value)
    {
        value = default;
        var jv = n as JsonValue;
        var kind = jv?.GetValueKind() ?? (n == null ? JsonValueKind.Null : n is JsonArray ? JsonValueKind.Array : JsonValueKind.Object);
        switch (section)
        {
            case IntSection:
                if (kind != JsonValueKind.Number) return "is not a whole number";
                if (!jv.TryGetValue(out long l))
                    return jv.TryGetValue(out double big) && double.IsFinite(big) && big == Math.Floor(big) ? "is out of range for a whole number" : "is not a whole number";
                if (l < int.MinValue || l > int.MaxValue) return "is out of range for a whole number";
                value = new Value(section, key, l, null);
                return null;
            case FloatSection:
                if (kind == JsonValueKind.String) return "is not a number";
                if (kind != JsonValueKind.Number || !jv.TryGetValue(out double d)) return "is not a number";
                if (!float.IsFinite((float)d)) return "is not a finite number";
                value = new Value(section, key, (float)d, null);
                return null;
            default:
                if (kind != JsonValueKind.String) return "is not a text";
                var t = jv.GetValue<string>();
                if (t.Length > Json.MaxTextLength) return $"is a text of {t.Length} characters (at most {Json.MaxTextLength})";
                value = new Value(section, key, 0, t);
                return null;
        }
    }

    /// <summary>The value stored for a key in a section, if this text has a usable one.</summary>
    public bool TryGet(string section, string key, out Value value)
    {
        foreach (var v in Values) if (v.Section == section && v.Key == key) { value = v; return true; }
        value = default;
        return false;
    }

    internal void CopyTo(MemoryPreferenceStore store, Func<Value, bool> which)
    {
        foreach (var v in Values) if (which(v)) store.Put(v);
    }
}

/// <summary>
/// The desktop store: one JSON file "prefs.json" in the data folder. A flush writes the last state
/// this store read or wrote whole as "prefs.json.bak", then the new state, each through a new
/// temporary file renamed into place, so a crash at any moment leaves the old or the new state and a
/// damaged file never reaches the backup. A file with damage is moved aside as
/// "prefs.json.damaged-&lt;time&gt;" with one warning: a value that cannot be used is taken from the
/// backup when the backup holds it, a file that cannot be read at all gives way to the backup (or a
/// fresh start). In a folder that cannot be written the saved game is still loaded and kept in memory.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public const string FileName = "prefs.json";
    readonly GameLog _log;
    readonly IClock _clock;
    readonly PreferenceRule _rule;
    readonly Func<string, object> _fallback;
    bool _persistent;
    bool _warnedWrite;
    /// <summary>The text of the last state read or written whole; the next flush makes it the backup.</summary>
    string _lastGood;

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);
    public string BackupPath => FilePath + ".bak";
    public override bool IsPersistent => _persistent;

    /// <summary>What the player should be told about the saved game (a restored backup, a fresh start, a save that failed); each once.</summary>
    public List<string> Notices { get; } = new();
    /// <summary>Raised with each new notice (the game shows it on screen).</summary>
    public event Action<string> Noticed;

    /// <param name="rule">Checks the values of the keys whose range the game knows; null accepts every value of the right type.</param>
    /// <param name="fallback">The value a damaged key takes when the backup has none (an int, a float or a text), or null to leave it out.</param>
    public FilePreferenceStore(string folder, GameLog log, IClock clock = null, PreferenceRule rule = null, Func<string, object> fallback = null)
    {
        Folder = folder; _log = log; _clock = clock; _rule = rule; _fallback = fallback;
        _persistent = EnsureFolder(out var why);
        if (_persistent) { SafeFile.RemoveLeftoverTemps(FilePath); SafeFile.RemoveLeftoverTemps(BackupPath); }
        string loaded = Load();
        if (!_persistent)
        {
            var what = loaded != null ? "The saved game was loaded, but progress" : "Progress";
            Warn($"The data folder \"{Folder}\" cannot be written ({why}). {what} will not be saved this session.",
                loaded != null ? "The data folder cannot be written: your saved game was loaded, but progress will not be saved this session."
                               : "The data folder cannot be written: progress will not be saved this session.");
        }
    }

    void Warn(string log, string notice)
    {
        _log?.Warning(log);
        if (notice != null && !Notices.Contains(notice)) { Notices.Add(notice); Noticed?.Invoke(notice); }
    }

    bool EnsureFolder(out string why)
    {
        why = null;
        try
        {
            Directory.CreateDirectory(Folder);
            // A new file of a random name: nothing planted in the folder is followed.
            var probe = Path.Combine(Folder, ".write-test-" + Guid.NewGuid().ToString("N")[..12]);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
    }

    enum Outcome { Missing, Unreadable, Damaged, Clean }

    Outcome Read(string path, out PreferenceText text, out string raw, out string error)
    {
        text = null; error = null; raw = null;
        if (!SafeFile.TryReadText(path, Json.MaxSaveFileBytes, out raw, out error))
            return error == null ? Outcome.Missing : Outcome.Unreadable;
        try { text = PreferenceText.Read(raw, _rule); }
        catch (FormatException e) { error = "not a valid preference file: " + e.Message; return Outcome.Unreadable; }
        return text.Clean ? Outcome.Clean : Outcome.Damaged;
    }

    /// <summary>Loads the file (or what can be saved of it); returns which file the state came from, or null for a fresh start.</summary>
    string Load()
    {
        DeleteAll();
        var main = Read(FilePath, out var mainText, out var mainRaw, out var mainError);
        if (main == Outcome.Clean) { Apply(mainText, _ => true); _lastGood = mainRaw; return FilePath; }
        var backup = Read(BackupPath, out var backupText, out var backupRaw, out var backupError);
        bool backupUsable = backup is Outcome.Clean or Outcome.Damaged;

        if (main == Outcome.Missing)
        {
            if (backup == Outcome.Missing) return null;
            if (!backupUsable)
            {
                var asideB = _persistent ? SafeFile.MoveAside(BackupPath, _clock) : null;
                Warn($"The saved game \"{FilePath}\" is missing and its backup could not be read ({backupError}){Where(asideB)}; the game starts as new.",
                    "Your saved game was missing and its backup was damaged: the game starts as new.");
                return null;
            }
            Apply(backupText, _ => true);
            Warn($"\"{FilePath}\" was missing; the backup was loaded.", "Your saved game was missing: the backup was loaded.");
            return BackupPath;
        }

        var aside = _persistent ? SafeFile.MoveAside(FilePath, _clock) : null;
        var where = Where(aside);
        if (main == Outcome.Damaged)
        {
            // The values that can be used stay; each damaged one comes from the backup when it holds it.
            Apply(mainText, _ => true);
            var fromBackup = new List<string>();
            var lost = new List<string>();
            foreach (var p in mainText.Problems)
            {
                if (p.Key == null)
                {
                    int before = fromBackup.Count;
                    if (backupUsable)
                        foreach (var v in backupText.Values)
                            if (v.Section == p.Section && !HasKey(v.Key)) { lock (Gate) Put(v); fromBackup.Add(v.Key); }
                    if (fromBackup.Count == before) lost.Add($"section {p.Section}");
                    continue;
                }
                if (backupUsable && backupText.TryGet(p.Section, p.Key, out var good)) { lock (Gate) Put(good); fromBackup.Add(p.Key); }
                else
                {
                    // Without it in the backup the key reads as in a new record (the game says which value that is).
                    var v = _fallback?.Invoke(p.Key);
                    if (v != null) lock (Gate) Put(v switch
                    {
                        int i => new PreferenceText.Value(PreferenceText.IntSection, p.Key, i, null),
                        float f => new PreferenceText.Value(PreferenceText.FloatSection, p.Key, f, null),
                        _ => new PreferenceText.Value(PreferenceText.StringSection, p.Key, 0, v.ToString()),
                    });
                    lost.Add(p.Key);
                }
            }
            var problems = Join(mainText.Problems.Select(p => p.Describe()));
            var outcome = lost.Count == 0 ? "those values were taken from the backup"
                : fromBackup.Count == 0 ? $"{Join(lost.Select(k => $"\"{k}\""))} read as new"
                : $"{Join(fromBackup.Select(k => $"\"{k}\""))} came from the backup and {Join(lost.Select(k => $"\"{k}\""))} read as new";
            Warn($"The saved game \"{FilePath}\" has values that cannot be used ({problems}){where}; {outcome}.",
                lost.Count == 0 ? "Part of your saved game was damaged: those values were restored from the backup."
                                : "Part of your saved game was damaged and could not be restored: those values start anew.");
            return FilePath;
        }

        // Unreadable: the backup (or a fresh start) takes its place.
        if (backupUsable)
        {
            Apply(backupText, _ => true);
            var note = backup == Outcome.Damaged ? $" (without {Join(backupText.Problems.Select(p => p.Describe()))})" : "";
            Warn($"The saved game \"{FilePath}\" could not be read ({mainError}){where} and the backup was loaded{note}.",
                "Your saved game was damaged: the backup was loaded.");
            return BackupPath;
        }
        if (backup == Outcome.Unreadable && _persistent) SafeFile.MoveAside(BackupPath, _clock);
        var why = backup == Outcome.Unreadable ? $"the backup could not be read either ({backupError})" : "there is no backup";
        Warn($"The saved game \"{FilePath}\" could not be read ({mainError}){where}; {why}, so the game starts as new.",
            "Your saved game was damaged and there was no usable backup: the game starts as new.");
        return null;
    }

    static string Where(string aside) => aside != null ? $"; it was moved to \"{aside}\"" : "";

    static string Join(IEnumerable<string> items)
    {
        var list = items.ToList();
        return list.Count <= 4 ? string.Join(", ", list) : string.Join(", ", list.Take(4)) + $" and {list.Count - 4} more";
    }

    void Apply(PreferenceText text, Func<PreferenceText.Value, bool> which)
    {
        lock (Gate) text.CopyTo(this, which);
    }

    public override bool Flush()
    {
        if (!_persistent) return false;
        string json = ToJson();
        try
        {
            Directory.CreateDirectory(Folder); // the player may have removed it while the game ran
            var bytes = Encoding.UTF8.GetBytes(json);
            // The backup is the last state this store knows whole, never a file it found damaged.
            if (_lastGood != null)
            {
                SafeFile.WriteAtomic(BackupPath, Encoding.UTF8.GetBytes(_lastGood), _clock, out var movedB);
                if (movedB != null) _log?.Warning($"A folder stood where the backup \"{BackupPath}\" belongs; it was moved to \"{movedB}\".");
            }
            SafeFile.WriteAtomic(FilePath, bytes, _clock, out var moved);
            if (moved != null) _log?.Warning($"A folder stood where the saved game \"{FilePath}\" belongs; it was moved to \"{moved}\".");
            _lastGood = json;
            _warnedWrite = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_warnedWrite)
                Warn($"The game could not be saved to \"{FilePath}\": {e.Message}", SavedFile.SaveFailedNotice);
            _warnedWrite = true;
            return false;
        }
    }
}
