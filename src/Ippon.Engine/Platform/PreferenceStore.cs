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

    /// <summary>Fills the store from the file's text. Throws on text that is not a preference file;
    /// a value of the wrong type drops its own key and is reported through <paramref name="warn"/>.</summary>
    public void LoadJson(string text, Action<string> warn)
    {
        var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = false });
        if (node is not JsonObject root) throw new FormatException("the top level is not an object");
        lock (Gate)
        {
            Ints.Clear(); Floats.Clear(); Strings.Clear();
            Section(root, "int", warn, (k, v) =>
            {
                if (v is JsonValue jv && jv.TryGetValue(out long l) && l >= int.MinValue && l <= int.MaxValue) { Ints[k] = (int)l; return true; }
                return false;
            });
            Section(root, "float", warn, (k, v) =>
            {
                if (v is JsonValue jv && jv.GetValueKind() == JsonValueKind.Number && jv.TryGetValue(out double d) && float.IsFinite((float)d)) { Floats[k] = (float)d; return true; }
                return false;
            });
            Section(root, "string", warn, (k, v) =>
            {
                if (v is JsonValue jv && jv.GetValueKind() == JsonValueKind.String) { Strings[k] = jv.GetValue<string>(); return true; }
                return false;
            });
        }
    }

    static void Section(JsonObject root, string name, Action<string> warn, Func<string, JsonNode, bool> take)
    {
        if (!root.TryGetPropertyValue(name, out var sec) || sec == null) return;
        if (sec is not JsonObject obj) { warn?.Invoke($"Preference section \"{name}\" is not an object; it was ignored."); return; }
        foreach (var kv in obj)
            if (!take(kv.Key, kv.Value))
                warn?.Invoke($"Preference \"{kv.Key}\" in \"{name}\" has a value of the wrong type; that key was dropped.");
    }
}

/// <summary>
/// The desktop store: one JSON file "prefs.json" in the data folder. A flush writes a temporary file,
/// syncs it to disk and renames it over the old one, keeping the replaced file as "prefs.json.bak",
/// so a crash at any moment leaves the old or the new state. A file that cannot be read is moved
/// aside with a warning and the backup (or a fresh start) is loaded.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public const string FileName = "prefs.json";
    readonly GameLog _log;
    readonly IClock _clock;
    bool _persistent;
    bool _warnedWrite;

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);
    public string BackupPath => FilePath + ".bak";
    public override bool IsPersistent => _persistent;

    public FilePreferenceStore(string folder, GameLog log, IClock clock = null)
    {
        Folder = folder; _log = log; _clock = clock;
        _persistent = EnsureFolder();
        if (_persistent) Load();
    }

    bool EnsureFolder()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var probe = Path.Combine(Folder, ".write-test");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e)
        {
            _log?.Warning($"The data folder \"{Folder}\" cannot be written ({e.Message}). Progress will not be saved this session.");
            return false;
        }
    }

    void Load()
    {
        if (TryLoad(FilePath, out var error)) return;
        if (error == null)
        {
            if (File.Exists(BackupPath) && TryLoad(BackupPath, out _))
                _log?.Warning($"\"{FilePath}\" was missing; the backup was loaded.");
            return;
        }
        // One warning says what happened: where the damaged file went and what was loaded instead.
        var aside = MoveAside();
        var where = aside != null ? $"it was moved to \"{aside}\"" : "it could not be moved aside";
        if (TryLoad(BackupPath, out var backupError))
        {
            _log?.Warning($"The saved game \"{FilePath}\" could not be read ({error}); {where} and the backup was loaded.");
            return;
        }
        DeleteAll();
        var why = backupError != null ? $"the backup could not be read either ({backupError})" : "there is no backup";
        _log?.Warning($"The saved game \"{FilePath}\" could not be read ({error}); {where}; {why}, so the game starts as new.");
    }

    /// <summary>Renames the damaged file aside under a name not used yet; null when it cannot be moved.</summary>
    string MoveAside()
    {
        string stem = FilePath + ".damaged-" + Stamp(), aside = stem;
        for (int n = 2; File.Exists(aside) && n < 1000; n++) aside = stem + "-" + n;
        try { File.Move(FilePath, aside); return aside; }
        catch { return null; }
    }

    /// <summary>False with no error when the file does not exist.</summary>
    bool TryLoad(string path, out string error)
    {
        error = null;
        if (!File.Exists(path)) return false;
        try
        {
            var text = File.ReadAllText(path, Encoding.UTF8);
            LoadJson(text, w => _log?.Warning($"\"{path}\": {w}"));
            return true;
        }
        catch (Exception e)
        {
            error = e is JsonException or FormatException or InvalidOperationException ? "not a valid preference file: " + e.Message : e.Message;
            DeleteAll();
            return false;
        }
    }

    string Stamp()
    {
        var t = _clock?.LocalNow ?? new DateTime(2000, 1, 1);
        return t.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
    }

    public override bool Flush()
    {
        if (!_persistent) return false;
        string json = ToJson();
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder); // the player may have removed it while the game ran
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(json);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            if (File.Exists(FilePath))
            {
                // Keep the replaced state as the backup: a hard link would be cheapest, a copy is portable.
                File.Copy(FilePath, BackupPath + ".tmp", true);
                using (var b = new FileStream(BackupPath + ".tmp", FileMode.Open, FileAccess.ReadWrite)) b.Flush(true);
                File.Move(BackupPath + ".tmp", BackupPath, true);
            }
            File.Move(tmp, FilePath, true);
            SyncFolder();
            return true;
        }
        catch (Exception e)
        {
            if (!_warnedWrite) _log?.Warning($"The game could not be saved to \"{FilePath}\": {e.Message}");
            _warnedWrite = true;
            try { File.Delete(tmp); } catch { }
            return false;
        }
    }

    void SyncFolder()
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            using var dir = File.OpenHandle(Folder, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, FileOptions.None);
            RandomAccess.FlushToDisk(dir);
        }
        catch { /* a folder handle cannot be synced on every platform; the rename is still atomic */ }
    }
}
