using System.Globalization;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The dojo: two trainings bought with gold, each on a real-time countdown. Weapon training raises
/// the record's <c>level_weapon</c>, martial training its <c>level_martial</c> (the dojo level).
///
/// Rules of the countdowns:
/// <list type="bullet">
/// <item>A training is idle (button usable, panel hidden, countdown at 1001), running (panel shown,
/// countdown falling) or away (the player left while it ran: the record holds the seconds left and
/// the local date and time of leaving).</item>
/// <item>Leaving the dojo or closing the game stores every running training; the next visit takes
/// the real time elapsed off, or completes the training at once when it has run out.</item>
/// <item>The leave time is written and read only in the fixed form "dd.MM.yyyy HH:mm:ss". A time
/// that cannot be read resumes from the stored seconds left (one warning); a clock set back never
/// adds time.</item>
/// <item>A training that cannot raise its level is not sold: its button stays off and the station
/// says why.</item>
/// <item>A martial training remembers the level it was bought at and the gold paid. Should a technique
/// bought meanwhile have raised the dojo level, the finished training still pays its step when the
/// level can rise, and refunds the gold when it cannot; a notice says which.</item>
/// </list>
/// </summary>
public class DojoManager : Component
{
    /// <summary>The length of a training, and the countdown value that means "not started".</summary>
    public const int CountdownSeconds = 1001;
    /// <summary>The length of a training in test mode.</summary>
    public const int TestCountdownSeconds = 5;
    /// <summary>The gold the dojo starts with in test mode.</summary>
    public const int TestGold = 1000000;
    /// <summary>The record's marker for "no leave time" after a completed training.</summary>
    public const string NoLeaveTime = "1001";
    /// <summary>
    /// The dojo's own key (prefix + slot) for the whole seconds left of a martial training when the
    /// player left: the record has a leave time for it but no time left.
    /// </summary>
    public const string MartialTimeLeftKey = "timerMartialLeft_CharacterSlot";
    /// <summary>The dojo's own keys (prefix + slot) for the dojo level a running martial training was bought at and the gold paid.</summary>
    public const string MartialBoughtAtKey = "martialBoughtAt_CharacterSlot", MartialPaidKey = "martialPaid_CharacterSlot";
    public const int Slot = 1;

    public const string WeaponErrorLine = "Error levelWeaponSkill Weapon -Skill Error";
    public const string MartialErrorLine = "Error levelMartialSkill  -Skill Error";

    // ---- scene-assigned ----
    public int currentGold;
    public int currentWeaponLevel;
    public int currentMartialLevel;
    public TextLabel gold_text;
    public TextLabel text_cost;
    public TextLabel text_cost_martial;
    public Button startWeaponSkill;
    public Button startMartialSkill;
    public SceneObject weaponPanel;
    public SceneObject martialPanel;
    public SceneObject timerControllerWeapon;
    public SceneObject timerControllerMartial;
    public SceneObject effectFinished;
    public SceneObject effectMartialFinished;
    /// <summary>Test mode: every countdown lasts 5 seconds and the dojo starts with 1000000 gold. Only honoured in a run with "dev".</summary>
    public bool DEBUG;

    // ---- the dojo's own presentation ----
    /// <summary>"Level 1 → 2" lines of the two stations (optional).</summary>
    public TextLabel text_level_weapon, text_level_martial;
    /// <summary>Why a training is not offered (optional; the object is shown only then).</summary>
    public TextLabel text_reason_weapon, text_reason_martial;
    /// <summary>What became of a martial training that a technique overtook (optional), and the box it sits in (shown only then).</summary>
    public TextLabel text_notice;
    public SceneObject noticeBox;
    /// <summary>The price rows (coin and price), hidden while a training is not offered (optional).</summary>
    public SceneObject priceRowWeapon, priceRowMartial;
    public AudioSource sfx;
    public AudioClip clipBuy, clipNoGold;
    public Color priceColor = Palette.Paper, priceTooDearColor = new(1f, 0.45f, 0.4f);

    Countdown_Timer _weapon, _martial;

    Countdown_Timer WeaponTimer => _weapon ??= timerControllerWeapon?.GetComponent<Countdown_Timer>();
    Countdown_Timer MartialTimer => _martial ??= timerControllerMartial?.GetComponent<Countdown_Timer>();

    float Countdown => DEBUG ? TestCountdownSeconds : CountdownSeconds;

    /// <summary>A training runs while its panel is shown.</summary>
    public bool WeaponRunning => weaponPanel != null && weaponPanel.ActiveSelf;
    public bool MartialRunning => martialPanel != null && martialPanel.ActiveSelf;

    /// <summary>Weapon training raises levels 1 to 3 (to 4 at most).</summary>
    public bool CanTrainWeapon => currentWeaponLevel >= 1 && currentWeaponLevel <= 3;
    /// <summary>Martial training raises levels 1 to 3; level 0 is opened by buying a technique.</summary>
    public bool CanTrainMartial => currentMartialLevel >= 1 && currentMartialLevel <= 3;

    protected override void Begin()
    {
        if (DEBUG && !Game.Options.ContainsKey("dev"))
        {
            Log.Warning("The dojo's test mode needs a developer run (--dev); it stays off.");
            DEBUG = false;
        }
        var data = LoadRecord();
        if (data.xp != 1)
        {
            // A slot without a character (the dojo was started directly): begin from a new one.
            Log.Warning("Slot 1 holds no character yet; the dojo starts a new one.");
            LoadSave.SaveCharacter(this, null, Slot);
            data = LoadRecord();
        }
        currentWeaponLevel = data.level_weapon;
        currentMartialLevel = data.level_martial;
        setLevelBonusTexts();
        setLevelBonusMartialTexts();
        currentGold = DEBUG ? TestGold : data.gold;
        updateGUI();
        setupWeaponSkillTimer();
        setupMartialSkillTimer();
    }

    /// <summary>The application closes: a running training is stored as on leaving, so it is not lost.</summary>
    protected override void OnQuit() => StoreRunningTrainings(onlyIfRunning: true);

    // ---------------- prices ----------------

    public void setLevelBonusTexts()
    {
        string price;
        switch (currentWeaponLevel)
        {
            case 1: price = "40"; break;
            case 2: price = "55"; break;
            case 3: price = "70"; break;
            default: price = "10000000"; Log.Line(WeaponErrorLine); break;
        }
        if (text_cost != null) text_cost.Text = price;
        if (text_level_weapon != null) text_level_weapon.Text = LevelLine(currentWeaponLevel, CanTrainWeapon);
        RefreshOffers();
    }

    public void setLevelBonusMartialTexts()
    {
        string price;
        switch (currentMartialLevel)
        {
            case 1: price = "30"; break;
            case 2: price = "45"; break;
            case 3: price = "60"; break;
            default: price = "1"; Log.Line(WeaponErrorLine); break;
        }
        if (text_cost_martial != null) text_cost_martial.Text = price;
        if (text_level_martial != null) text_level_martial.Text = LevelLine(currentMartialLevel, CanTrainMartial);
        RefreshOffers();
    }

    public int getCurrentWeaponPrice() => ParsePrice(text_cost);
    public int getCurrentMartialPrice() => ParsePrice(text_cost_martial);

    static int ParsePrice(TextLabel label) =>
        label != null && int.TryParse(label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : int.MaxValue;

    public void updateGUI()
    {
        if (gold_text != null) gold_text.Text = "Gold: " + currentGold;
        RefreshOffers();
    }

    // ---------------- buying ----------------

    public void BuyWeaponSkill(int price)
    {
        if (WeaponRunning) return;
        if (!CanTrainWeapon)
        {
            Log.Line("Weapon training is not offered at weapon level " + currentWeaponLevel);
            return;
        }
        if (!Pay(getCurrentWeaponPrice(), "BuyWeaponSkill")) return;
        StartTraining(startWeaponSkill, weaponPanel, weapon: true);
    }

    public void BuyMartialSkill(int price)
    {
        Log.Line("BuyMartialSkill clklick" + price);
        if (MartialRunning) return;
        if (!CanTrainMartial)
        {
            Log.Line("Martial training is not offered at dojo level " + currentMartialLevel);
            return;
        }
        if (!Pay(getCurrentMartialPrice(), "BuyMartialSkill")) return;
        StartTraining(startMartialSkill, martialPanel, weapon: false);
    }

    // Takes the price from the gold, or sounds the lack of gold and takes nothing.
    bool Pay(int price, string logName)
    {
        if (currentGold < price) { PlaySound(clipNoGold); return false; }
        currentGold -= price;
        if (gold_text != null) gold_text.Text = "Gold: " + currentGold;
        Log.Line(logName + ":" + currentGold);
        return true;
    }

    // A paid training starts: its button waits, its countdown panel shows, the purchase is saved.
    void StartTraining(Button start, SceneObject panel, bool weapon)
    {
        if (start != null) start.Interactable = false;
        panel?.SetActive(true);
        SavePurchase(weapon);
        PlaySound(clipBuy);
        RefreshOffers();
    }

    // The gold paid, and the training as if the player had left this moment: should the game be
    // killed before it is left or closed, the next visit still finds the training (leaving and
    // closing write the exact figures over these).
    void SavePurchase(bool weapon)
    {
        var data = LoadRecord();
        data.gold = currentGold;
        var now = DateText.ToText(Game.Clock.LocalNow);
        if (weapon && WeaponTimer != null)
        {
            data.timer_level_weapon = now;
            data.timer_level_weapon_time_left = WholeSecondsLeft(WeaponTimer.timer);
        }
        if (!weapon && MartialTimer != null)
        {
            data.timer_level_martial = now;
            Game.Prefs.SetInt(MartialKey, WholeSecondsLeft(MartialTimer.timer));
            Game.Prefs.SetInt(BoughtAtKey, currentMartialLevel);
            Game.Prefs.SetInt(PaidKey, getCurrentMartialPrice());
            ShowNotice(null);
        }
        SaveRecord(data);
    }

    // ---------------- completion ----------------

    public void levelWeaponSkill()
    {
        var data = LoadRecord();
        effectFinished?.SetActive(true);
        switch (data.level_weapon)
        {
            case 1: data.level_weapon = 2; data.weapon_shot_frequency = 0.9f; break;
            case 2: data.level_weapon = 3; data.weapon_shot_frequency = 0.85f; break;
            case 3: data.level_weapon = 4; data.weapon_shot_frequency = 0.8f; break;
            default: Log.Line(WeaponErrorLine); break;
        }
        currentWeaponLevel++;
        setLevelBonusTexts();
        data.timer_level_weapon_time_left = CountdownSeconds;
        data.timer_level_weapon = NoLeaveTime;
        Log.Line("setting timer");
        WeaponTimer?.setTimer(Countdown);
        SaveRecord(data);
        if (startWeaponSkill != null) startWeaponSkill.Interactable = CanTrainWeapon;
        Log.Line("Saved level up:" + data.timer_level_weapon_time_left);
        RefreshOffers();
    }

    public void levelMartialSkill()
    {
        var data = LoadRecord();
        int level = data.level_martial;
        int boughtAt = Game.Prefs.GetInt(BoughtAtKey, level);
        int paid = Game.Prefs.GetInt(PaidKey, 0);
        Game.Prefs.DeleteKey(BoughtAtKey);
        Game.Prefs.DeleteKey(PaidKey);
        bool overtaken = level != boughtAt;
        bool canRise = level >= 1 && level <= 3;
        if (canRise || !overtaken) effectMartialFinished?.SetActive(true);
        switch (level)
        {
            case 1: data.level_martial = 2; break;
            case 2: data.level_martial = 3; break;
            case 3: data.level_martial = 4; break;
            default:
                if (overtaken && paid > 0) RefundMartial(data, paid);
                else Log.Line(MartialErrorLine);
                break;
        }
        if (overtaken && canRise)
            ShowNotice($"A new technique raised your dojo level to {level} while you trained: the training still paid its step, dojo level {data.level_martial}.");
        currentMartialLevel = data.level_martial;
        setLevelBonusMartialTexts();
        data.timer_level_martial = NoLeaveTime;
        Game.Prefs.SetInt(MartialKey, CountdownSeconds);
        Log.Line("setting timer for martial");
        MartialTimer?.setTimer(Countdown);
        SaveRecord(data);
        if (startMartialSkill != null) startMartialSkill.Interactable = CanTrainMartial;
        Log.Line("Saved level up martial:" + Game.Prefs.GetInt(MartialKey, CountdownSeconds));
        RefreshOffers();
    }

    // The training could no longer raise the level: the gold paid for it goes back.
    void RefundMartial(CharacterData data, int paid)
    {
        data.gold = CharacterData.Pay(data.gold, paid);
        currentGold = DEBUG ? CharacterData.Pay(currentGold, paid) : data.gold;
        updateGUI();
        ShowNotice($"A new technique raised your dojo level to {data.level_martial} while you trained: nothing was left to teach, {paid} gold refunded.");
    }

    void ShowNotice(string text)
    {
        if (text != null) Log.Line(text);
        if (text_notice == null) return;
        text_notice.Text = text ?? "";
        (noticeBox ?? text_notice.Object).SetActive(text != null);
    }

    // ---------------- across visits ----------------

    public void setupWeaponSkillTimer()
    {
        var data = LoadRecord();
        if (data.timer_level_weapon_time_left == CountdownSeconds)
        {
            Log.Line("no timer yet");
            weaponPanel?.SetActive(false);
            WeaponTimer?.setTimer(Countdown);
            RefreshOffers();
            return;
        }
        float timeLeft = DEBUG ? TestCountdownSeconds : StoredSecondsLeft(data.timer_level_weapon_time_left);
        double elapsed = SecondsSinceLeaving(data.timer_level_weapon, "weapon");
        if (elapsed >= timeLeft)
        {
            Log.Line("timer finished level up");
            levelWeaponSkill();
            return;
        }
        weaponPanel?.SetActive(true);
        if (startWeaponSkill != null) startWeaponSkill.Interactable = false;
        WeaponTimer?.setTimer((float)(timeLeft - elapsed));
        RefreshOffers();
    }

    /// <summary>Restores a martial training that ran when the player left, like the weapon training.</summary>
    public void setupMartialSkillTimer()
    {
        var data = LoadRecord();
        int stored = Game.Prefs.GetInt(MartialKey, CountdownSeconds);
        if (stored == CountdownSeconds || data.timer_level_martial == NoLeaveTime)
        {
            Log.Line("no martial timer yet");
            if (DEBUG) MartialTimer?.setTimer(Countdown);
            RefreshOffers();
            return;
        }
        float timeLeft = DEBUG ? TestCountdownSeconds : StoredSecondsLeft(stored);
        double elapsed = SecondsSinceLeaving(data.timer_level_martial, "martial");
        if (elapsed >= timeLeft)
        {
            Log.Line("martial timer finished level up");
            levelMartialSkill();
            return;
        }
        martialPanel?.SetActive(true);
        if (startMartialSkill != null) startMartialSkill.Interactable = false;
        MartialTimer?.setTimer((float)(timeLeft - elapsed));
        RefreshOffers();
    }

    public void ToMain()
    {
        StoreRunningTrainings();
        Game.Scenes.Load("Main_Menu");
    }

    /// <summary>Writes the leave time and the seconds left of every running training, then saves.</summary>
    public void StoreRunningTrainings(bool onlyIfRunning = false)
    {
        if (onlyIfRunning && !WeaponRunning && !MartialRunning) return;
        var data = LoadRecord();
        if (WeaponRunning && WeaponTimer != null)
        {
            data.timer_level_weapon = DateText.ToText(Game.Clock.LocalNow);
            data.timer_level_weapon_time_left = WholeSecondsLeft(WeaponTimer.timer);
            Log.Line("timer left on leave" + data.timer_level_weapon_time_left);
        }
        if (MartialRunning && MartialTimer != null)
        {
            data.timer_level_martial = DateText.ToText(Game.Clock.LocalNow);
            int left = WholeSecondsLeft(MartialTimer.timer);
            Game.Prefs.SetInt(MartialKey, left);
            Log.Line("martial timer left on leave" + left);
        }
        SaveRecord(data);
    }

    // The fraction is dropped; a countdown bought this very frame still reads as running (1000, not 1001).
    static int WholeSecondsLeft(float timer) => Math.Clamp((int)timer, 0, CountdownSeconds - 1);

    // A damaged record cannot make a training longer than a whole training.
    static float StoredSecondsLeft(int stored) => Math.Clamp(stored, 0, CountdownSeconds - 1);

    /// <summary>Real seconds since the stored leave time: never below 0; 0 (and one warning) when it cannot be read.</summary>
    double SecondsSinceLeaving(string leaveText, string training)
    {
        if (!TryReadLeaveTime(leaveText, out var left))
        {
            Log.Warning($"The {training} training's leave time \"{leaveText}\" cannot be read; its countdown resumes from the time left that was stored.");
            return 0;
        }
        double elapsed = (Game.Clock.LocalNow - left).TotalSeconds;
        if (elapsed < 0)
        {
            Log.Line($"The clock is earlier than the {training} training's leave time; no time is counted as passed.");
            return 0;
        }
        return elapsed;
    }

    /// <summary>Reads a leave time in the one fixed form "dd.MM.yyyy HH:mm:ss", whatever the machine's language.</summary>
    public static bool TryReadLeaveTime(string text, out DateTime value) =>
        DateTime.TryParseExact(text?.Trim(), DateText.Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    // ---------------- presentation ----------------

    string MartialKey => LoadSave.Key(MartialTimeLeftKey, Slot);
    string BoughtAtKey => LoadSave.Key(MartialBoughtAtKey, Slot);
    string PaidKey => LoadSave.Key(MartialPaidKey, Slot);

    static string LevelLine(int level, bool canRise) => canRise ? "Level " + level + "   >   Level " + (level + 1) : "Level " + level;

    /// <summary>Which trainings are on offer, why not, and whether their price can be paid.</summary>
    void RefreshOffers()
    {
        bool weaponOffered = CanTrainWeapon, martialOffered = CanTrainMartial;
        if (!WeaponRunning && startWeaponSkill != null) startWeaponSkill.Interactable = weaponOffered;
        if (!MartialRunning && startMartialSkill != null) startMartialSkill.Interactable = martialOffered;
        ShowReason(text_reason_weapon, weaponOffered ? null : WeaponReason(currentWeaponLevel));
        ShowReason(text_reason_martial, martialOffered ? null : MartialReason(currentMartialLevel));
        priceRowWeapon?.SetActive(weaponOffered && !WeaponRunning);
        priceRowMartial?.SetActive(martialOffered && !MartialRunning);
        if (text_cost != null) text_cost.Color = currentGold >= getCurrentWeaponPrice() ? priceColor : priceTooDearColor;
        if (text_cost_martial != null) text_cost_martial.Color = currentGold >= getCurrentMartialPrice() ? priceColor : priceTooDearColor;
    }

    static void ShowReason(TextLabel label, string reason)
    {
        if (label == null) return;
        label.Text = reason ?? "";
        label.Object.SetActive(reason != null);
    }

    public static string WeaponReason(int level) => level >= 4
        ? "Weapon mastery reached: there is nothing more to train here."
        : "Weapon training is not open to this character.";

    public static string MartialReason(int level) => level >= 4
        ? "Martial mastery reached: the dojo has taught you all it can."
        : "Learn a technique in the technique shop first: it opens martial training.";

    void PlaySound(AudioClip clip)
    {
        if (clip != null && sfx != null) sfx.PlayOneShot(clip);
    }

    CharacterData LoadRecord() => LoadSave.LoadCharacter(this, Slot);
    void SaveRecord(CharacterData data) => LoadSave.SaveCharacter(this, data, Slot);
}
