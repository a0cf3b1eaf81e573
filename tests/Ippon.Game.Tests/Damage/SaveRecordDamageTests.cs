using System.Reflection;
using System.Text.Json.Nodes;
using Ippon.Engine;

namespace Ippon.Game.Tests.Damage;

/// <summary>
/// A real save of the character record, damaged key by key or filled with odd values, read by a game
/// started from scratch on it as the desktop starts one: the game reaches the menu without a failure,
/// warns once, and keeps every value it could read.
/// </summary>
public sealed class SaveRecordDamageTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ippon-save-damage-" + Guid.NewGuid().ToString("N"));
    string PrefsPath => Path.Combine(_folder, FilePreferenceStore.FileName);

    public SaveRecordDamageTests() => Directory.CreateDirectory(_folder);
    public void Dispose() { try { Directory.Delete(_folder, true); } catch (IOException) { } }

    /// <summary>The record field each key prefix stores, in the save's key order.</summary>
    static readonly string[] Fields =
    {
        "gold", "points", "belt", "current_level", "health", "xp", "level_weapon", "weapon_shot_frequency",
        "level_martial", "char_level", "spawnpoint", "scene_current", "skin", "timer_level_weapon_time_left", "musicOn",
        "controler", "timer_level_weapon", "timer_level_martial", "moves", "kumite",
    };

    /// <summary>A record with a value of its own in every field.</summary>
    static CharacterData Stored() => new()
    {
        gold = 17, points = 1234, belt = "Orange", current_level = "Athens_Open", health = 90, xp = 40,
        level_weapon = 2, weapon_shot_frequency = 1.5f, level_martial = 5, char_level = 2, spawnpoint = 1,
        scene_current = 1, skin = 3, timer_level_weapon_time_left = 60, musicOn = 1, controler = 1,
        timer_level_weapon = "01.06.2026 09:00:00", timer_level_martial = "01.06.2026 10:00:00",
        moves = "1111100000", kumite = 4,
    };

    static object Get(CharacterData d, string field) => typeof(CharacterData).GetField(field)!.GetValue(d);

    /// <summary>Saves the record twice, as play does: the backup holds it too.</summary>
    void Save(CharacterData record)
    {
        var store = new FilePreferenceStore(_folder, null);
        LoadSave.SaveCharacter(store, null, record, 1);
        LoadSave.SaveCharacter(store, null, record, 1);
    }

    /// <summary>A game started on the data folder as the desktop starts it, run to the menu.</summary>
    (HeadlessGame h, CharacterData loaded) Start()
    {
        var h = new HeadlessGame(seed: 2);
        h.Game.DataFolder = _folder;
        h.Game.Prefs = new FilePreferenceStore(_folder, h.Game.Log, h.Game.Clock, LoadSave.CheckStoredValue, LoadSave.ValueForNewRecord);
        IpponGame.Configure(h.Game);
        var loaded = LoadSave.LoadCharacter(h.Game, 1);
        h.Game.Scenes.LoadNow(IpponGame.FirstScene);
        h.Step();
        // a record without a control choice asks for one first, as on a fresh installation
        var easy = h.Object("EasyCard")?.GetComponent<Button>();
        if (h.Scene.Name == IpponGame.FirstScene && easy != null && easy.IsActiveAndEnabled) h.Click(easy);
        Assert.True(h.RunUntil(() => h.Scene.Name == MenuScene.Name, 60 * GameTime.StepsPerSecond), "the game never reached the menu; " + string.Join(" | ", h.Log.Lines.TakeLast(4)));
        h.RunSeconds(1);
        Assert.Equal(0, h.Game.FailureCount);
        return (h, loaded);
    }

    static string StoreWarning(HeadlessGame h) => Assert.Single(h.Log.Warnings, w => w.Contains(FilePreferenceStore.FileName));

    public static TheoryData<int, string> WrongTypes()
    {
        var d = new TheoryData<int, string>();
        for (int i = 0; i < Fields.Length; i++)
        {
            var t = Get(Stored(), Fields[i]);
            d.Add(i, t is string ? "5" : "\"seven\"");   // a number where a text belongs, a text where a number does
        }
        d.Add(0, "[17]");
        d.Add(2, "{\"belt\": \"Orange\"}");
        d.Add(7, "true");
        d.Add(18, "null");
        return d;
    }

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void A_key_of_the_wrong_type_comes_from_the_backup_and_the_menu_says_so(int index, string wrong)
    {
        Save(Stored());
        var key = LoadSave.Key(LoadSave.KeyPrefixes[index], 1);
        var root = JsonNode.Parse(File.ReadAllText(PrefsPath))!.AsObject();
        var section = root.Select(kv => kv.Value!.AsObject()).Single(s => s.ContainsKey(key));
        section[key] = JsonNode.Parse(wrong);
        File.WriteAllText(PrefsPath, root.ToJsonString());

        var (h, loaded) = Start();

        var warning = StoreWarning(h);
        Assert.Contains($"\"{key}\"", warning);
        Assert.Contains("taken from the backup", warning);
        var stored = Stored();
        foreach (var f in Fields) Assert.Equal(Get(stored, f), Get(loaded, f));
        Assert.Single(Directory.GetFiles(_folder, FilePreferenceStore.FileName + ".damaged-*"));
        var notice = h.Find<NoticeScreen>(true);
        Assert.True(notice.IsOpen);
        Assert.Contains("restored from the backup", Assert.Single(notice.ShownLines));
        h.Click(h.Object("Button_CloseNotice").GetComponent<Button>());
        h.RunSeconds(1);
        Assert.False(notice.IsOpen);
    }

    [Theory]
    [InlineData(5, "\"one\"")]    // xp: the slot's marker
    [InlineData(18, "7")]          // moves
    public void A_damaged_key_without_a_backup_reads_as_in_a_new_record_and_the_rest_of_the_character_stays(int index, string wrong)
    {
        var record = Stored();
        record.xp = 1;   // an initialised slot, as the menu leaves it
        Save(record);
        File.Delete(PrefsPath + ".bak");
        var key = LoadSave.Key(LoadSave.KeyPrefixes[index], 1);
        var root = JsonNode.Parse(File.ReadAllText(PrefsPath))!.AsObject();
        root.Select(kv => kv.Value!.AsObject()).Single(s => s.ContainsKey(key))[key] = JsonNode.Parse(wrong);
        File.WriteAllText(PrefsPath, root.ToJsonString());

        var (h, loaded) = Start();

        Assert.Contains("read as new", StoreWarning(h));
        var fresh = CharacterData.CreateDefault();
        foreach (var f in Fields) Assert.Equal(f == Fields[index] ? Get(fresh, f) : Get(record, f), Get(loaded, f));
        // the menu kept the character: nothing was reset over it
        Assert.Equal(record.gold, LoadSave.LoadCharacter(h.Game, 1).gold);
    }

    public static TheoryData<string, Action<CharacterData>, string> RefusedValues => new()
    {
        // values the game cannot play with: each comes from the backup with one warning
        { "negative gold", c => c.gold = -1, LoadSave.GoldKey },
        { "negative points", c => c.points = -100, LoadSave.PointsKey },
        { "belt level below the ladder", c => c.char_level = -3, LoadSave.CharLevelKey },
        { "belt level above the ladder", c => c.char_level = 99, LoadSave.CharLevelKey },
        { "weapon level far out", c => c.level_weapon = int.MinValue, LoadSave.WeaponLevelKey },
        { "a text of ten thousand letters", c => c.belt = new string('B', 10_000), LoadSave.BeltKey },
    };

    [Theory]
    [MemberData(nameof(RefusedValues))]
    public void A_value_out_of_the_games_range_comes_from_the_backup(string _, Action<CharacterData> change, string prefix)
    {
        Save(Stored());
        var damaged = Stored();
        change(damaged);
        // one save of the damaged record: the backup keeps the stored one
        LoadSave.SaveCharacter(new FilePreferenceStore(_folder, null), null, damaged, 1);

        var (h, loaded) = Start();

        Assert.Contains($"\"{LoadSave.Key(prefix, 1)}\"", StoreWarning(h));
        foreach (var f in Fields) Assert.Equal(Get(Stored(), f), Get(loaded, f));
    }

    [Fact]
    public void A_save_that_cannot_be_read_is_kept_aside_and_the_game_starts_new()
    {
        Save(Stored());
        var noise = new byte[300];
        new Random(5).NextBytes(noise);
        File.WriteAllBytes(PrefsPath, noise);
        File.Delete(PrefsPath + ".bak");

        var (h, loaded) = Start();

        var warning = StoreWarning(h);
        var aside = Assert.Single(Directory.GetFiles(_folder, FilePreferenceStore.FileName + ".damaged-*"));
        Assert.Contains(Path.GetFileName(aside), warning);
        Assert.Equal(noise, File.ReadAllBytes(aside));
        Assert.Equal(0, loaded.points);
        Assert.Contains("starts as new", Assert.Single(h.Find<NoticeScreen>(true).ShownLines));
    }

    [Fact]
    public void A_folder_where_the_save_should_be_is_moved_aside_and_the_game_saves()
    {
        Directory.CreateDirectory(Path.Combine(PrefsPath, "inside"));
        var (h, _) = Start();
        Assert.Contains("folder", StoreWarning(h));
        Assert.True(File.Exists(PrefsPath));
        Assert.True(Directory.Exists(Assert.Single(Directory.GetDirectories(_folder, FilePreferenceStore.FileName + ".damaged-*"))));
        Assert.Equal(1, LoadSave.LoadCharacter(new FilePreferenceStore(_folder, null), 1).xp);
    }

    public static TheoryData<string, Action<CharacterData>> OddValues => new()
    {
        { "short moves", c => c.moves = "11" },
        { "long moves", c => c.moves = "11111000001111100000" },
        { "moves not digits", c => c.moves = "ab-1\u00e9\u00e9x9?" },
        { "huge balances", c => { c.gold = int.MaxValue; c.points = int.MaxValue; } },
        { "huge levels and timers", c => { c.level_martial = int.MaxValue; c.level_weapon = 4; c.timer_level_weapon_time_left = int.MaxValue; c.kumite = int.MinValue; } },
        { "huge float", c => c.weapon_shot_frequency = float.MaxValue },
    };

    [Theory]
    [MemberData(nameof(OddValues))]
    public void Odd_values_in_the_record_start_the_game_and_are_read_back_as_stored(string _, Action<CharacterData> change)
    {
        var record = Stored();
        change(record);
        Save(record);

        var (h, loaded) = Start();

        foreach (var f in Fields) Assert.Equal(Get(record, f), Get(loaded, f));
        // the menu shows the balances and the shops without failing
        var mm = h.Find<MainManager>(true);
        mm.UpdateDojo();
        mm.UpdateShop();
        h.RunSeconds(1);
        Assert.Equal(0, h.Game.FailureCount);
        Assert.DoesNotContain(h.Log.Warnings, w => w.Contains(FilePreferenceStore.FileName));
    }
}
