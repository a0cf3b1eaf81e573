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

    public static readonly (int W, int H)[] WindowSizes = { (800, 600), (1280, 720), (1600, 900), (1920, 1080) };

    /// <summary>Brings every value into its range (a hand-edited file may hold anything).</summary>
    public GameSettings Sanitized()
    {
        static float V(float v) => float.IsFinite(v) ? Math.Clamp(v, 0, 1) : 1f;
        MasterVolume = V(MasterVolume); MusicVolume = V(MusicVolume); EffectsVolume = V(EffectsVolume);
        WindowWidth = Math.Clamp(WindowWidth, 640, 7680);
        WindowHeight = Math.Clamp(WindowHeight, 480, 4320);
        Keys ??= new(); Pad ??= new();
        GameSpeedPercent = GameSpeedAssist.Nearest(GameSpeedPercent);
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
        if (path != null && File.Exists(path))
        {
            try
            {
                Current = (JsonSerializer.Deserialize(File.ReadAllText(path), SettingsJsonContext.Default.GameSettings) ?? throw new JsonException("the file holds null")).Sanitized();
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                var aside = path + ".damaged";
                try { File.Move(path, aside, true); } catch { }
                _game.Log.Warning($"The settings file \"{path}\" could not be read ({e.Message}); the default settings are used (the old file is kept as \"{aside}\").");
                Current = new GameSettings();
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
        catch (Exception e)
        {
            _game.Log.Warning($"The settings could not be saved to \"{path}\": {e.Message}");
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
