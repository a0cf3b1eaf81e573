/*
 * Sends character records through LoadSave into a preference store and back, and checks the
 * values, key names, types and order of what is stored. The round-trip tests use the preferences
 * of a headless game. Two others call the overload that takes a store and a log: one writes a real
 * file in a temporary folder, the other uses RecordingStore, which notes each write before handing
 * it to a memory store. The last theory needs no store and turns a moves text into flags and back.
 * Keys and defaults are spelled out as literals, so renaming a key fails here even while save and
 * load still agree.
 */
using System.Text.Json.Nodes;
using Ippon.Engine;

namespace Ippon.Game.Tests.Profile;

public class CharacterRecordTests
{
    /// <summary>
    /// Each call builds its own HeadlessGame; the empty-store test relies on its preferences
    /// holding no character yet.
    /// </summary>
    static GameContext NewGame()
    {
        var h = new HeadlessGame();
        return h.Game;
    }

    [Fact]
    public void Empty_store_reads_zeros_and_empty_texts()
    {
        // Nothing was saved to slot 1, and loading does not fill in a default character: the
        // frequency reads 0 and the belt is empty, where the default has 1 and White.
        var r = LoadSave.LoadCharacter(NewGame(), 1);
        Assert.Equal((0, 0, "", 0, 0, "", 0f), (r.gold, r.points, r.belt, r.xp, r.controler, r.moves, r.weapon_shot_frequency));
        Assert.Equal("", r.current_level);
        Assert.Equal("", r.timer_level_weapon);
        Assert.Equal("", r.timer_level_martial);
    }

    [Fact]
    public void A_record_with_missing_texts_or_a_frequency_that_is_no_number_saves_as_one_the_game_can_read()
    {
        var g = NewGame();
        var damaged = CharacterData.CreateDefault();
        damaged.belt = null; damaged.current_level = null; damaged.timer_level_weapon = null; damaged.timer_level_martial = null; damaged.moves = null;
        damaged.weapon_shot_frequency = float.NaN;
        // The result is judged after a load, so the test pins what the round trip yields, not
        // which half replaces the nulls and the NaN.
        LoadSave.SaveCharacter(g, damaged, 1);
        var r = LoadSave.LoadCharacter(g, 1);
        Assert.Equal(("", "", "", "", ""), (r.belt, r.current_level, r.timer_level_weapon, r.timer_level_martial, r.moves));
        Assert.Equal(1f, r.weapon_shot_frequency);   // the dojo's rate of a new character
    }

    [Fact]
    public void Saving_no_record_writes_the_default_character_over_an_earlier_control_choice()
    {
        var h = new HeadlessGame();
        // The 2 gives the later check its force: if saving null left existing keys alone,
        // controler would still read 2 instead of the default 1.
        var early = new CharacterData { controler = 2 };
        LoadSave.SaveCharacter(h.Game, early, 1);

        LoadSave.SaveCharacter(h.Game, null, 1);

        Assert.Contains("data == NULL creating data block", h.Log.Lines);
        var r = LoadSave.LoadCharacter(h.Game, 1);
        Assert.Equal("White", r.belt);
        Assert.Equal("1111000000", r.moves);
        Assert.Equal((1, 5, 1, 0, 1001, 1, 1), (r.xp, r.health, r.level_weapon, r.level_martial, r.timer_level_weapon_time_left, r.musicOn, r.controler));
        Assert.Equal(("30.09.2019 22:15:20", "30.09.2019 22:15:20"), (r.timer_level_weapon, r.timer_level_martial));
        Assert.Equal((1, 1, 1, 1.0f, 0, 0, 0, ""), (r.skin, r.spawnpoint, r.scene_current, r.weapon_shot_frequency, r.gold, r.points, r.kumite, r.current_level));
    }

    [Fact]
    public void A_save_and_load_restore_every_stored_field_and_drop_the_critical_value()
    {
        var g = NewGame();
        var saved = new CharacterData
        {
            gold = 17, points = 123456, belt = "Blue", current_level = "Kyoto_Taikai", xp = 1, char_level = 4, health = 3,
            skin = 2, spawnpoint = 7, scene_current = 9, weapon_shot_frequency = 0.85f, weapon_shot_critical = 0.5f,
            level_weapon = 3, level_martial = 6, timer_level_weapon = "01.02.2026 03:04:05", timer_level_weapon_time_left = 321,
            timer_level_martial = "1001", musicOn = 0, controler = 2, moves = "1111010001", kumite = 1,
        };
        LoadSave.SaveCharacter(g, saved, 1);
        var r = LoadSave.LoadCharacter(g, 1);

        // The expectation is a copy, so the saved record stays as it was. The critical value has
        // no key among the twenty stored, which is why 0.5 goes in and 0 comes back.
        var expected = saved.Copy();
        expected.weapon_shot_critical = 0f;
        // Compares member by member, and strict also fails on members that only one side has, so a
        // new field that is not stored shows up here once it is given a value above.
        Assert.Equivalent(expected, r, strict: true);
        // Each load builds a new object, so changing this record does not alter the one loaded
        // after it.
        Assert.NotSame(r, LoadSave.LoadCharacter(g, 1));
    }

    [Fact]
    public void Slots_have_their_own_keys()
    {
        var g = NewGame();
        LoadSave.SaveCharacter(g, new CharacterData { gold = 5, belt = "Green" }, 2);
        // Reads the raw key, which proves the slot number is part of its name; the loads below
        // could agree with each other under another name.
        Assert.Equal(5, g.Prefs.GetInt("characterGold_CharacterSlot2"));
        Assert.Equal(0, LoadSave.LoadCharacter(g, 1).gold);
        Assert.Equal("Green", LoadSave.LoadCharacter(g, 2).belt);
    }

    [Fact]
    public void The_preference_file_holds_exactly_the_twenty_keys_with_their_store_types()
    {
        // A fresh GUID gives the store a folder with no earlier file and keeps simultaneous runs
        // apart.
        var dir = Path.Combine(Path.GetTempPath(), "ippon-record-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new GameLog(new GameTime());
            var store = new FilePreferenceStore(dir, log);
            LoadSave.SaveCharacter(store, log, null, 1);
            // The file is read right after the save, with no further call on the store, so
            // SaveCharacter must have put it on disk before it returned.
            var root = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, FilePreferenceStore.FileName)))!.AsObject();
            // Ordinal sorting makes the comparison independent of the order in the file and of the
            // machine's culture; the expected lists below follow the same order.
            string[] Keys(string section) => root[section]!.AsObject().Select(kv => kv.Key).OrderBy(k => k, StringComparer.Ordinal).ToArray();

            Assert.Equal(new[]
            {
                "characterGold_CharacterSlot1", "characterPoints_CharacterSlot1", "charlevel_CharacterSlot1", "controler_CharacterSlot1",
                "health_CharacterSlot1", "kumite_CharacterSlot1", "martiallevel_CharacterSlot1", "musicOn_CharacterSlot1",
                "scenelevel_CharacterSlot1", "skin_CharacterSlot1", "spawnpointlevel_CharacterSlot1", "timerWeaponLeft_CharacterSlot1",
                "weaponlevel_CharacterSlot1", "xp_CharacterSlot1",
            }, Keys("int"));
            // With 14 whole numbers above and 5 texts below, this one float makes up the twenty
            // keys.
            Assert.Equal(new[] { "weaponshotfrequency_CharacterSlot1" }, Keys("float"));
            Assert.Equal(new[]
            {
                "characterBelt_CharacterSlot1", "characterCurrentLevel_CharacterSlot1", "moves_CharacterSlot1",
                "timerLevelMartial_CharacterSlot1", "timerLevelWeapon_CharacterSlot1",
            }, Keys("string"));
            Assert.Equal("1111000000", (string)root["string"]!["moves_CharacterSlot1"]!);
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    /// <summary>A store that notes each write (type and key) and each flush, in order.</summary>
    sealed class RecordingStore : IPreferenceStore
    {
        readonly MemoryPreferenceStore _inner = new();
        /// <summary>
        /// Holds type and key but no value. Reads and deletes are passed on without a note, so the
        /// list shows only the set calls and flushes.
        /// </summary>
        public readonly List<string> Writes = new();
        public int GetInt(string key, int d = 0) => _inner.GetInt(key, d);
        public float GetFloat(string key, float d = 0f) => _inner.GetFloat(key, d);
        public string GetString(string key, string d = "") => _inner.GetString(key, d);
        public void SetInt(string key, int value) { Writes.Add("int " + key); _inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { Writes.Add("float " + key); _inner.SetFloat(key, value); }
        public void SetString(string key, string value) { Writes.Add("string " + key); _inner.SetString(key, value); }
        public bool HasKey(string key) => _inner.HasKey(key);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll() => _inner.DeleteAll();
        /// <summary>
        /// Goes into the same list as the writes, so its place relative to them can be checked.
        /// </summary>
        public bool Flush() { Writes.Add("flush"); return true; }
        public bool IsPersistent => true;
    }

    [Fact]
    public void A_save_writes_the_twenty_keys_in_the_record_order_and_then_flushes()
    {
        var store = new RecordingStore();
        // No log is passed, so saving a complete record has to work without one.
        LoadSave.SaveCharacter(store, null, CharacterData.CreateDefault(), 3);
        // Compares the whole sequence, so a missing, repeated or moved write fails. The slot
        // suffix is added before Append, which leaves "flush" bare.
        Assert.Equal(new[]
        {
            "int characterGold", "int characterPoints", "string characterBelt", "string characterCurrentLevel",
            "int health", "int xp", "int weaponlevel", "float weaponshotfrequency", "int martiallevel", "int charlevel",
            "int spawnpointlevel", "int scenelevel", "int skin", "int timerWeaponLeft", "int musicOn", "int controler",
            "string timerLevelWeapon", "string timerLevelMartial", "string moves", "int kumite",
        }.Select(w => w + "_CharacterSlot3").Append("flush"), store.Writes);
    }

    [Theory]
    [InlineData("1111000000", "1111000000")]
    [InlineData("0000000001", "0000000001")]
    [InlineData("1111200009", "1111100001")]  // any non-zero digit unlocks
    [InlineData("11", "1100000000")]          // short: the missing slots are locked
    [InlineData("", "0000000000")]
    [InlineData(null, "0000000000")]
    [InlineData("1x1-1 0a11", "1010100011")] // a character that is not a digit is locked
    [InlineData("111111111111", "1111111111")] // extra characters are ignored
    public void Technique_flags_read_tolerantly(string moves, string expected)
    {
        // The flags are compared as text, which runs both directions. "1x1-1 0a11" becomes
        // 1,0,1,0,1,0,0,0,1,1: the x, minus sign, space and a each use up a slot and leave it
        // locked.
        var flags = new CharacterData { moves = moves }.ReadMoves();
        Assert.Equal(expected, CharacterData.WriteMoves(flags));
    }
}
