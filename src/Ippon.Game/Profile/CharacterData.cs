namespace Ippon.Game;

/// <summary>
/// The karateka's whole progress, kept in the preference store under one key per field and save slot
/// (see <see cref="LoadSave"/>). A plain record: load it, change fields, save it whole.
/// </summary>
public class CharacterData
{
    public int gold;
    public int points;
    public string belt = "";
    public string current_level = "";
    /// <summary>1 in every initialised record; the menu writes the default record while it is anything else.</summary>
    public int xp;
    /// <summary>Belt level 0 (white) to 7 (black).</summary>
    public int char_level;
    public int health;
    public int skin;
    public int spawnpoint;
    public int scene_current;
    public float weapon_shot_frequency;
    /// <summary>Never stored: 0 in every loaded record.</summary>
    public float weapon_shot_critical;
    public int level_weapon;
    public int level_martial;
    public string timer_level_weapon = "";
    public int timer_level_weapon_time_left;
    public string timer_level_martial = "";
    public int musicOn;
    public int controler;
    /// <summary>Unlock flags of the ten technique slots, slot 0 first ("1" unlocked, "0" locked).</summary>
    public string moves = "";
    public int kumite;

    /// <summary>Number of technique slots in <see cref="moves"/>.</summary>
    public const int MoveSlots = 10;

    /// <summary>
    /// Whether technique slot <paramref name="slot"/> is unlocked. Each character is read on its own as a
    /// decimal digit and any non-zero digit unlocks; a slot past the end of a short string, or a character
    /// that is not a digit, reads as locked.
    /// </summary>
    public bool IsMoveUnlocked(int slot) => IsMoveUnlocked(moves, slot);

    public static bool IsMoveUnlocked(string moves, int slot)
    {
        if (moves == null || slot < 0 || slot >= moves.Length) return false;
        char c = moves[slot];
        return c >= '1' && c <= '9';
    }

    /// <summary>The ten unlock flags as the bout and the drills read them (never throws).</summary>
    public bool[] ReadMoves()
    {
        var flags = new bool[MoveSlots];
        for (int i = 0; i < MoveSlots; i++) flags[i] = IsMoveUnlocked(i);
        return flags;
    }

    /// <summary>The <see cref="moves"/> text for the given flags ("1" or "0" per slot).</summary>
    public static string WriteMoves(IReadOnlyList<bool> flags)
    {
        var chars = new char[flags.Count];
        for (int i = 0; i < chars.Length; i++) chars[i] = flags[i] ? '1' : '0';
        return new string(chars);
    }

    /// <summary>A new character: white belt, the four basic techniques, music on, easy controls.</summary>
    /// <summary>A balance plus a payout that stops at the largest balance a record can hold instead of wrapping to a negative one.</summary>
    public static int Pay(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);

    public static CharacterData CreateDefault() => new()
    {
        gold = 0,
        points = 0,
        belt = "White",
        current_level = "",
        health = 5,
        xp = 1,
        level_weapon = 1,
        weapon_shot_frequency = 1.0f,
        level_martial = 0,
        char_level = 0,
        spawnpoint = 1,
        scene_current = 1,
        skin = 1,
        timer_level_weapon_time_left = 1001,
        musicOn = 1,
        controler = 1,
        timer_level_weapon = LoadSave.DefaultTimerText,
        timer_level_martial = LoadSave.DefaultTimerText,
        moves = "1111000000",
        kumite = 0,
        weapon_shot_critical = 0f,
    };

    public CharacterData Copy() => (CharacterData)MemberwiseClone();
}
