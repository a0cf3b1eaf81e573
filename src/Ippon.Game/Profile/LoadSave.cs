using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// Reads and writes the character record of a save slot. Every field has its own key: a fixed prefix
/// followed directly by the slot number ("characterGold_CharacterSlot1"). A load always returns a new
/// record owned by the caller; a save writes all twenty keys and flushes the store.
/// </summary>
public static class LoadSave
{
    public const string DefaultTimerText = "30.09.2019 22:15:20";

    public const string GoldKey = "characterGold_CharacterSlot";
    public const string PointsKey = "characterPoints_CharacterSlot";
    public const string BeltKey = "characterBelt_CharacterSlot";
    public const string CurrentLevelKey = "characterCurrentLevel_CharacterSlot";
    public const string HealthKey = "health_CharacterSlot";
    public const string XpKey = "xp_CharacterSlot";
    public const string WeaponLevelKey = "weaponlevel_CharacterSlot";
    public const string WeaponShotFrequencyKey = "weaponshotfrequency_CharacterSlot";
    public const string MartialLevelKey = "martiallevel_CharacterSlot";
    public const string CharLevelKey = "charlevel_CharacterSlot";
    public const string SpawnpointKey = "spawnpointlevel_CharacterSlot";
    public const string SceneKey = "scenelevel_CharacterSlot";
    public const string SkinKey = "skin_CharacterSlot";
    public const string TimerWeaponLeftKey = "timerWeaponLeft_CharacterSlot";
    public const string MusicOnKey = "musicOn_CharacterSlot";
    public const string ControlerKey = "controler_CharacterSlot";
    public const string TimerLevelWeaponKey = "timerLevelWeapon_CharacterSlot";
    public const string TimerLevelMartialKey = "timerLevelMartial_CharacterSlot";
    public const string MovesKey = "moves_CharacterSlot";
    public const string KumiteKey = "kumite_CharacterSlot";

    /// <summary>The twenty key prefixes in the order in which a save writes them.</summary>
    public static readonly IReadOnlyList<string> KeyPrefixes = new[]
    {
        GoldKey, PointsKey, BeltKey, CurrentLevelKey, HealthKey, XpKey, WeaponLevelKey, WeaponShotFrequencyKey,
        MartialLevelKey, CharLevelKey, SpawnpointKey, SceneKey, SkinKey, TimerWeaponLeftKey, MusicOnKey,
        ControlerKey, TimerLevelWeaponKey, TimerLevelMartialKey, MovesKey, KumiteKey,
    };

    /// <summary>
    /// The range of the record's values that the game can play with, for the preference file's check:
    /// balances and levels are never negative and the belt level is one of the eight belts. Returns the
    /// problem, or null for a value that can be used (keys of other kinds are not the record's).
    /// </summary>
    public static string CheckStoredValue(string key, object value)
    {
        var prefix = PrefixOf(key);
        if (prefix == null || value is not int v) return null;
        return prefix switch
        {
            GoldKey or PointsKey or MartialLevelKey or TimerWeaponLeftKey when v < 0 => $"is {v}; it cannot be negative",
            CharLevelKey when v < 0 || v >= BeltInfo.Count => $"is {v}; a belt level is 0 to {BeltInfo.Count - 1}",
            WeaponLevelKey when v < 0 || v > MaxWeaponLevel => $"is {v}; the weapon level is 0 to {MaxWeaponLevel}",
            _ => null,
        };
    }

    public const int MaxWeaponLevel = 4;

    /// <summary>
    /// The value a damaged key of a stored record takes when its backup has none: the value of the new
    /// record, so that one damaged key never turns the whole slot into an empty one (a lost
    /// <c>xp</c> would make the menu write a new character over the rest). Null for keys that are not the record's.
    /// </summary>
    public static object ValueForNewRecord(string key)
    {
        var prefix = PrefixOf(key);
        if (prefix == null) return null;
        var d = CharacterData.CreateDefault();
        return prefix switch
        {
            GoldKey => d.gold, PointsKey => d.points, BeltKey => d.belt, CurrentLevelKey => d.current_level,
            HealthKey => d.health, XpKey => d.xp, WeaponLevelKey => d.level_weapon, WeaponShotFrequencyKey => d.weapon_shot_frequency,
            MartialLevelKey => d.level_martial, CharLevelKey => d.char_level, SpawnpointKey => d.spawnpoint, SceneKey => d.scene_current,
            SkinKey => d.skin, TimerWeaponLeftKey => d.timer_level_weapon_time_left, MusicOnKey => d.musicOn, ControlerKey => d.controler,
            TimerLevelWeaponKey => d.timer_level_weapon, TimerLevelMartialKey => d.timer_level_martial, MovesKey => d.moves,
            KumiteKey => (object)d.kumite,
            _ => null,
        };
    }

    /// <summary>The record prefix of a slot key ("characterGold_CharacterSlot" of "characterGold_CharacterSlot1"), or null.</summary>
    static string PrefixOf(string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        int end = key.Length;
        while (end > 0 && char.IsAsciiDigit(key[end - 1])) end--;
        if (end == key.Length || end == 0) return null;
        var prefix = key[..end];
        foreach (var p in KeyPrefixes) if (p == prefix) return p;
        return null;
    }

    /// <summary>The key of a field in a slot: prefix + slot number, no separator.</summary>
    public static string Key(string prefix, int characterSlot) =>
        prefix + characterSlot.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static CharacterData LoadCharacter(GameContext game, int characterSlot) => LoadCharacter(game.Prefs, characterSlot);
    public static CharacterData LoadCharacter(Component owner, int characterSlot) => LoadCharacter(owner.Game, characterSlot);

    public static void SaveCharacter(GameContext game, CharacterData data, int characterSlot) => SaveCharacter(game.Prefs, game.Log, data, characterSlot);
    public static void SaveCharacter(Component owner, CharacterData data, int characterSlot) => SaveCharacter(owner.Game, data, characterSlot);

    /// <summary>Builds a record from the slot's keys; a missing key reads 0, 0.0 or empty. Never fails.</summary>
    public static CharacterData LoadCharacter(IPreferenceStore prefs, int characterSlot)
    {
        string K(string p) => Key(p, characterSlot);
        return new CharacterData
        {
            gold = prefs.GetInt(K(GoldKey), 0),
            points = prefs.GetInt(K(PointsKey), 0),
            belt = prefs.GetString(K(BeltKey), "") ?? "",
            current_level = prefs.GetString(K(CurrentLevelKey), "") ?? "",
            health = prefs.GetInt(K(HealthKey), 0),
            xp = prefs.GetInt(K(XpKey), 0),
            level_weapon = prefs.GetInt(K(WeaponLevelKey), 0),
            weapon_shot_frequency = prefs.GetFloat(K(WeaponShotFrequencyKey), 0f),
            level_martial = prefs.GetInt(K(MartialLevelKey), 0),
            char_level = prefs.GetInt(K(CharLevelKey), 0),
            spawnpoint = prefs.GetInt(K(SpawnpointKey), 0),
            scene_current = prefs.GetInt(K(SceneKey), 0),
            skin = prefs.GetInt(K(SkinKey), 0),
            timer_level_weapon_time_left = prefs.GetInt(K(TimerWeaponLeftKey), 0),
            musicOn = prefs.GetInt(K(MusicOnKey), 0),
            controler = prefs.GetInt(K(ControlerKey), 0),
            timer_level_weapon = prefs.GetString(K(TimerLevelWeaponKey), "") ?? "",
            timer_level_martial = prefs.GetString(K(TimerLevelMartialKey), "") ?? "",
            moves = prefs.GetString(K(MovesKey), "") ?? "",
            kumite = prefs.GetInt(K(KumiteKey), 0),
            weapon_shot_critical = 0f,
        };
    }

    /// <summary>
    /// Writes all twenty keys of the slot in key-table order and flushes the store. With no record the
    /// default character record is written instead.
    /// </summary>
    public static void SaveCharacter(IPreferenceStore prefs, GameLog log, CharacterData data, int characterSlot)
    {
        if (data == null)
        {
            log?.Line("data == NULL creating data block");
            data = CharacterData.CreateDefault();
        }
        string K(string p) => Key(p, characterSlot);
        prefs.SetInt(K(GoldKey), data.gold);
        prefs.SetInt(K(PointsKey), data.points);
        prefs.SetString(K(BeltKey), data.belt ?? "");
        prefs.SetString(K(CurrentLevelKey), data.current_level ?? "");
        prefs.SetInt(K(HealthKey), data.health);
        prefs.SetInt(K(XpKey), data.xp);
        prefs.SetInt(K(WeaponLevelKey), data.level_weapon);
        prefs.SetFloat(K(WeaponShotFrequencyKey), float.IsFinite(data.weapon_shot_frequency) ? data.weapon_shot_frequency : 1f);
        prefs.SetInt(K(MartialLevelKey), data.level_martial);
        prefs.SetInt(K(CharLevelKey), data.char_level);
        prefs.SetInt(K(SpawnpointKey), data.spawnpoint);
        prefs.SetInt(K(SceneKey), data.scene_current);
        prefs.SetInt(K(SkinKey), data.skin);
        prefs.SetInt(K(TimerWeaponLeftKey), data.timer_level_weapon_time_left);
        prefs.SetInt(K(MusicOnKey), data.musicOn);
        prefs.SetInt(K(ControlerKey), data.controler);
        prefs.SetString(K(TimerLevelWeaponKey), data.timer_level_weapon ?? "");
        prefs.SetString(K(TimerLevelMartialKey), data.timer_level_martial ?? "");
        prefs.SetString(K(MovesKey), data.moves ?? "");
        prefs.SetInt(K(KumiteKey), data.kumite);
        prefs.Flush();
    }
}
