using System.Text.Json;
using System.Text.Json.Serialization;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The player's settings, kept apart from the character record in "settings.json" in the data
/// folder: volumes, window, frame counter and the controls' keys and gamepad buttons.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    [JsonPropertyName("masterVolume")] public float MasterVolume { get; set; } = 1f;
    [JsonPropertyName("musicVolume")] public float MusicVolume { get; set; } = 0.8f;
    [JsonPropertyName("effectsVolume")] public float EffectsVolume { get; set; } = 1f;
    [JsonPropertyName("fullscreen")] public bool Fullscreen { get; set; }
    [JsonPropertyName("windowWidth")] public int WindowWidth { get; set; } = 1280;
    [JsonPropertyName("windowHeight")] public int WindowHeight { get; set; } = 720;
    [JsonPropertyName("showFps")] public bool ShowFps { get; set; }
    /// <summary>The speed bouts and gradings run at, in percent (an assist: 100, 90, 80 or 70).</summary>
    [JsonPropertyName("gameSpeed")] public int GameSpeedPercent { get; set; } = 100;
    [JsonPropertyName("keys")] public Dictionary<string, string[]> Keys { get; set; } = new();
    [JsonPropertyName("pad")] public Dictionary<string, string[]> Pad { get; set; } = new();
    /// <summary>The store page the menu's promotion panel opens (http or https; empty: no panel).</summary>
    [JsonPropertyName("storePage")] public string StorePage { get; set; } = "";

    public static readonly (int W, int H)[] WindowSizes = { (800, 600), (1280, 720), (1600, 900), (1920, 1080) };

    public const int MinWidth = 640, MaxWidth = 7680, MinHeight = 480, MaxHeight = 4320, MaxBindings = 64;

    /// <summary>The values that are out of range, named (a hand-edited file may hold anything).</summary>
    public List<string> Problems()
    {
        var p = new List<string>();
        void Volume(string name, float v) { if (!float.IsFinite(v) || v < 0 || v > 1) p.Add($"{name} {v.ToString(System.Globalization.CultureInfo.InvariantCulture)} (0 to 1)"); }
        Volume("masterVolume", MasterVolume); Volume("musicVolume", MusicVolume); Volume("effectsVolume", EffectsVolume);
        if (WindowWidth < MinWidth || WindowWidth > MaxWidth) p.Add($"windowWidth {WindowWidth} ({MinWidth} to {MaxWidth})");
        if (WindowHeight < MinHeight || WindowHeight > MaxHeight) p.Add($"windowHeight {WindowHeight} ({MinHeight} to {MaxHeight})");
        void Bindings(string name, Dictionary<string, string[]> d)
        {
            if (d == null) { p.Add($"{name} is empty"); return; }
            if (d.Count > MaxBindings) p.Add($"{name} has {d.Count} controls (at most {MaxBindings})");
            foreach (var kv in d) if (kv.Value == null || kv.Value.Length > 8 || kv.Value.Any(v => v == null || v.Length > 40)) { p.Add($"{name}.{kv.Key} cannot be read"); break; }
        }
        Bindings("keys", Keys); Bindings("pad", Pad);
        if (Array.IndexOf(GameSpeedAssist.Steps, GameSpeedPercent) < 0) p.Add($"gameSpeed {GameSpeedPercent} (100, 90, 80 or 70)");
        return p;
    }

    /// <summary>Brings every value into its range (a hand-edited file may hold anything).</summary>
    public GameSettings Sanitized()
    {
        static float V(float v) => float.IsFinite(v) ? Math.Clamp(v, 0, 1) : 1f;
        MasterVolume = V(MasterVolume); MusicVolume = V(MusicVolume); EffectsVolume = V(EffectsVolume);
        WindowWidth = Math.Clamp(WindowWidth, MinWidth, MaxWidth);
        WindowHeight = Math.Clamp(WindowHeight, MinHeight, MaxHeight);
        Keys ??= new(); Pad ??= new();
        static Dictionary<string, string[]> Clean(Dictionary<string, string[]> d) => d.Count > MaxBindings ? new()
            : d.Where(kv => kv.Value != null && kv.Value.Length <= 8 && kv.Value.All(v => v != null && v.Length <= 40)).ToDictionary(kv => kv.Key, kv => kv.Value);
        Keys = Clean(Keys); Pad = Clean(Pad);
        GameSpeedPercent = GameSpeedAssist.Nearest(GameSpeedPercent);
        // a store page is one web address; anything longer is not one
        StorePage = StorePage == null || StorePage.Length > 2048 ? "" : StorePage;
        return this;
    }

    /// <summary>Copies the bindings' current keys and buttons into the settings.</summary>
    public void StoreBindings(InputBindings b) => (Keys, Pad) = b.ToNames();

    /// <summary>Applies the stored keys and buttons to the bindings; unknown names are skipped.</summary>
    public void ApplyBindings(InputBindings b) => b.FromNames(Keys, Pad);
}

/// <summary>Loads, applies and saves the settings of a running game (one per game, a game service).</summary>
public sealed class SettingsService
{
    readonly GameContext _game;

    public GameSettings Current { get; private set; } = new();
    bool _warnedSave;
    public string FilePath => _game.DataFolder == null ? null : Path.Combine(_game.DataFolder, GameSettings.FileName);

    SettingsService(GameContext game) => _game = game;

    /// <summary>The running game's settings, loaded from the data folder on first use.</summary>
    public static SettingsService Of(GameContext game)
    {
        var s = game.GetService<SettingsService>();
        if (s != null) return s;
        s = new SettingsService(game);
        game.SetService(s);
        s.Load();
        return s;
    }

    void Load()
    {
        var path = FilePath;
        Current = new GameSettings();
        if (path != null)
        {
            const string notice = "Your settings were damaged: the default settings are used.";
            if (!SavedFile.TryReadJson(path, out var text, out var error))
            {
                if (error != null) SavedFile.Damaged(_game, path, "settings file", $"could not be read ({error})", "the default settings are used", notice);
            }
            else
            {
                try
                {
                    var read = JsonSerializer.Deserialize(text, SettingsJsonContext.Default.GameSettings) ?? throw new JsonException("the file holds null");
                    var problems = read.Problems();
                    Current = read.Sanitized();
                    if (problems.Count > 0)
                        SavedFile.Damaged(_game, path, "settings file", $"has values out of range ({SavedFile.Join(problems)})", "the nearest usable values are used",
                            "Some of your settings were damaged: the nearest usable values are used.");
                }
                catch (JsonException e)
                {
                    SavedFile.Damaged(_game, path, "settings file", $"could not be read ({Json.Describe(e)})", "the default settings are used", notice);
                    Current = new GameSettings();
                }
            }
        }
        if (Current.Keys.Count == 0) Current.StoreBindings(_game.Ui.Bindings);
        Apply();
    }

    /// <summary>Applies the settings at once: volumes, bindings, window requests.</summary>
    public void Apply()
    {
        var s = Current;
        _game.Audio.MasterVolume = s.MasterVolume;
        _game.Audio.MusicVolume = s.MusicVolume;
        _game.Audio.EffectsVolume = s.EffectsVolume;
        s.ApplyBindings(_game.Ui.Bindings);
        if (_game.Screen.Fullscreen != s.Fullscreen) _game.Screen.FullscreenRequest = s.Fullscreen;
    }

    /// <summary>Changes the settings, applies them and writes the file atomically.</summary>
    public void Change(Action<GameSettings> change)
    {
        change(Current);
        Current.Sanitized();
        Apply();
        Save();
    }

    public bool Save()
    {
        var path = FilePath;
        if (path == null) return false;
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(Current, SettingsJsonContext.Default.GameSettings));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SavedFile.SaveFailed(_game, ref _warnedSave, $"The settings could not be saved to \"{path}\": {e.Message}");
            return false;
        }
    }

    public void ResetControls()
    {
        Change(s =>
        {
            var b = new InputBindings();
            s.StoreBindings(b);
        });
    }
}
