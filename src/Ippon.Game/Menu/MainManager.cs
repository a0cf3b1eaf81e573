using System.Collections;
using System.Globalization;
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The main menu's controller: shows the karateka's belt, points, gold and dojo level, runs the belt
/// shop, the technique shop and the competition buttons, and owns the menu's panels. It keeps no copy
/// of the character record between operations: each operation loads slot 1, changes it and saves it.
/// Refresh chain: UpdateShop and UpdateDojo end with UpdateCompetitions and UpdateGUI; UpdateGUI ends
/// with UpdateBelt and UpdateCompetitions.
/// </summary>
public partial class MainManager : Component
{
    public const int characterSlot = 1;
    static readonly Action<bool> IgnoreResult = static _ => { };

    // ---- mirrors of the record and parsed data ----
    public int currentGold;
    public int currentPoints;
    public int number_of_moves = 10;
    public bool[] playerMoves;
    public string[] belt_names = { "White", "Yellow", "Orange", "Green", "Blue", "Purple", "Brown", "Black" };
    public int[] belts_cost;
    public int[] belts_cost_shuriken;
    public Belts beltsInJson;
    public Moves movesInJson;
    public TextAsset jsonFileBelts, jsonFileMoves, jsonFileComps;

    // ---- hub labels ----
    public TextLabel belt_text;
    public TextLabel points_text, shop_points_text, dojo_points_text;
    public TextLabel gold_text;
    public TextLabel startWeaponSkill;
    public RawImage belt_color;

    // ---- panels ----
    public SceneObject panel_shop, panel_shop_bg, panel_dojo, panel_settings, panel_loot, panel_welcome, panel_world;
    public SceneObject loadingScreen;
    public SceneObject obtainBelt_Panel;
    public SceneObject playIcon;
    public SceneObject kumite_ad;

    // ---- music ----
    public MusicPlayerRand musicPlayer;
    public SceneObject music;
    public SceneObject musicButton;
    public AudioClip clip_grading_panel;

    /// <summary>The store page the promotion panel opens (http or https). Empty: the panel is never shown.</summary>
    public string storePageAddress = "";
    /// <summary>A short line under the shops that tells the player why a purchase did not go through.</summary>
    public TextLabel shop_message;

    public override string ToString() => "MainManager";

    protected override void Begin()
    {
        // 1. A slot without a record gets the default character (keeping a control scheme already chosen).
        var data = LoadSave.LoadCharacter(this, characterSlot);
        if (data.xp != 1)
        {
            int chosenScheme = data.controler;
            LoadSave.SaveCharacter(this, null, characterSlot);
            if (chosenScheme == 1 || chosenScheme == 2)
            {
                var fresh = LoadSave.LoadCharacter(this, characterSlot);
                if (fresh.controler != chosenScheme)
                {
                    fresh.controler = chosenScheme;
                    LoadSave.SaveCharacter(this, fresh, characterSlot);
                }
            }
            panel_welcome?.SetActive(true);
            panel_world?.SetActive(false);
            playIcon?.SetActive(false);
            kumite_ad?.SetActive(false);
        }

        // 2. Music as the record says.
        data = LoadSave.LoadCharacter(this, characterSlot);
        if (data.musicOn == 1)
        {
            SetMusicLabel("Music is on");
            musicPlayer?.StartMusic();
        }
        else
        {
            SetMusicLabel("Music is off");
            musicPlayer?.StopMusicPlayer();
        }

        // 3. The promotion panel: gone once the store page was opened, and never shown without an address.
        if (data.kumite == 1) kumite_ad?.SetActive(false);
        if (!Urls.IsWebAddress(storePageAddress)) kumite_ad?.SetActive(false);

        // 4-5. Technique flags from the record; the first four are always owned.
        playerMoves = new bool[Math.Max(0, number_of_moves)];
        string moves = data.moves ?? "";
        bool damaged = false;
        for (int i = 0; i < playerMoves.Length; i++)
        {
            if (i < moves.Length && moves[i] >= '0' && moves[i] <= '9') playerMoves[i] = moves[i] != '0';
            else damaged = true; // a missing or non-digit character reads as not owned
            if (i < moves.Length && moves[i] == '1')
            {
                var id = TechniqueAchievement(i);
                if (id != null) ReportAchievement(id);
            }
        }
        if (damaged) Log.Warning($"The stored techniques \"{moves}\" are not {playerMoves.Length} digits; missing or unreadable slots count as not owned.");
        for (int i = 0; i < 4 && i < playerMoves.Length; i++) playerMoves[i] = true;

        // 6.
        var before = Game.GetService<ShownBalances>();
        long pointsBefore = before?.Points ?? 0, goldBefore = before?.Gold ?? 0;
        JsonLoadBelts();
        JsonLoadMoves();
        UpdateGUI();
        UpdateShop();
        UpdateDojo();

        // Back from a bout that paid: the top bar counts up from what it showed when the player left.
        if (before != null && (currentPoints > pointsBefore || currentGold > goldBefore))
            StartCountUp(Math.Min(pointsBefore, currentPoints), Math.Min(goldBefore, currentGold));
    }

    // ---- the balances counting up ----

    /// <summary>Seconds the top bar takes to count up to a new balance, after a short wait.</summary>
    public const float CountUpSeconds = 1.5f, CountUpDelaySeconds = 0.4f;
    /// <summary>Played once when the balances start to count up.</summary>
    public AudioClip clip_count_up;

    /// <summary>What the menu last showed, kept for the next visit of this run.</summary>
    sealed class ShownBalances { public long Points, Gold; }

    bool _counting;
    float _countTime;
    long _countPoints, _countGold, _shownPoints = -1, _shownGold = -1;

    public bool IsCountingUp => _counting;

    void RememberBalances()
    {
        var shown = Game.GetService<ShownBalances>();
        if (shown == null) Game.SetService(shown = new ShownBalances());
        shown.Points = currentPoints;
        shown.Gold = currentGold;
    }

    void StartCountUp(long fromPoints, long fromGold)
    {
        _countPoints = fromPoints;
        _countGold = fromGold;
        _countTime = 0;
        _counting = true;
        _shownPoints = _shownGold = -1;
        ShowCount(fromPoints, fromGold);
    }

    void StopCountUp()
    {
        if (!_counting) return;
        _counting = false;
        _shownPoints = _shownGold = -1;
    }

    void ShowCount(long points, long gold)
    {
        if (points == _shownPoints && gold == _shownGold) return;
        _shownPoints = points; _shownGold = gold;
        ShowBalances(points, gold);
    }

    protected override void Tick()
    {
        if (!_counting) return;
        float before = _countTime;
        _countTime += Time.UnscaledDeltaTime;
        if (before < CountUpDelaySeconds && _countTime >= CountUpDelaySeconds && clip_count_up != null)
            Game.Audio.PlayClipAtPoint(clip_count_up, Vector3.Zero, 1f);
        float u = Math.Clamp((_countTime - CountUpDelaySeconds) / CountUpSeconds, 0, 1);
        float eased = 1 - (1 - u) * (1 - u) * (1 - u);
        ShowCount(_countPoints + (long)((currentPoints - _countPoints) * (double)eased), _countGold + (long)((currentGold - _countGold) * (double)eased));
        if (u >= 1)
        {
            _counting = false;
            ShowBalances(currentPoints, currentGold);
        }
    }

    /// <summary>Shows the record's balances, belt and dojo level, then the belt display and the competitions.</summary>
    public void UpdateGUI()
    {
        var data = LoadSave.LoadCharacter(this, characterSlot);
        currentGold = data.gold;
        currentPoints = data.points;
        StopCountUp();
        ShowBalances(currentPoints, currentGold);
        if (belt_text != null) belt_text.Text = data.belt + " Belt";
        if (startWeaponSkill != null) startWeaponSkill.Text = "Dojo Level " + data.level_martial.ToString(CultureInfo.InvariantCulture);
        UpdateBelt();
        UpdateCompetitions();
        // Every panel follows the new balances at once, also those a shop's own refresh does not reach.
        ShowBeltRows(data.char_level);
        ShowTechniqueRows(false);
        RefreshGradingPanel(data);
        RememberBalances();
    }

    /// <summary>The balances on the top bar and the shops, shortened where a box is small.</summary>
    void ShowBalances(long points, long gold)
    {
        string g = NumberText.Short(gold);
        string p = NumberText.Short(points);
        if (gold_text != null) gold_text.Text = g;
        if (points_text != null) points_text.Text = p;
        if (shop_points_text != null) shop_points_text.Text = p;
        if (dojo_points_text != null) dojo_points_text.Text = p;
    }

    /// <summary>The music switch.</summary>
    public void MusicOnOff()
    {
        var data = LoadSave.LoadCharacter(this, characterSlot);
        if (data.musicOn == 1)
        {
            data.musicOn = 0;
            music?.SetActive(false);
            SetMusicLabel("Music is off");
            musicPlayer?.StopMusicPlayer();
        }
        else
        {
            data.musicOn = 1;
            music?.SetActive(true);
            SetMusicLabel("Music is on");
            musicPlayer?.StartMusic();
        }
        LoadSave.SaveCharacter(this, data, characterSlot);
    }

    /// <summary>The promotion panel's button: opens the store page and never shows the panel again.</summary>
    public void OpenStore()
    {
        if (Urls.IsWebAddress(storePageAddress)) Game.Platform.OpenUrl(storePageAddress);
        else Log.Warning($"The store page address \"{storePageAddress}\" is not an http or https address; nothing was opened.");
        var data = LoadSave.LoadCharacter(this, characterSlot);
        data.kumite = 1;
        LoadSave.SaveCharacter(this, data, characterSlot);
        kumite_ad?.SetActive(false);
    }

    /// <summary>Shows the loading screen and loads the scene in the background.</summary>
    public void ShowLoadingScreen(string level_name)
    {
        loadingScreen?.SetActive(true);
        StartSequence(LoadingScreen(level_name));
    }

    IEnumerator LoadingScreen(string level_name)
    {
        yield return Wait.NextFrame;
        var load = Game.Scenes.LoadAsync(level_name);
        while (!load.IsDone) yield return Wait.NextFrame;
        // A scene that could not be loaded leaves the player in the menu, not behind a loading screen.
        if (load.Failed) loadingScreen?.SetActive(false);
    }

    /// <summary>
    /// Deletes every stored value (all progress and settings) and the career figures of the erased
    /// character, and starts the menu again. The game-services account (achievements, Hall of Fame)
    /// and the saved replays are the player's, not the character's, and stay.
    /// </summary>
    public void prefsreset()
    {
        Game.Prefs.DeleteAll();
        Game.Prefs.Flush();
        CareerService.Of(Game).Erase();
        Game.SetService<ShownBalances>(null);
        Game.Scenes.Load("Main_Menu");
    }

    /// <summary>A test button: gold set to 10, 10000 points more.</summary>
    public void CheatMoney()
    {
        var data = LoadSave.LoadCharacter(this, characterSlot);
        data.gold = 10;
        data.points = CharacterData.Pay(data.points, 10000);
        LoadSave.SaveCharacter(this, data, characterSlot);
        UpdateGUI();
    }

    // ---- helpers ----

    void SetMusicLabel(string text)
    {
        var label = musicButton?.GetComponentInChildren<TextLabel>(true);
        if (label != null) label.Text = text;
    }

    void ReportAchievement(string id) => Game.GameServices?.ReportProgress(id, 100.0, IgnoreResult);

    /// <summary>The achievement for owning the technique of a slot, or null.</summary>
    public static string TechniqueAchievement(int slot) => slot switch
    {
        4 => GPGSIds.achievement_waza_kohai,
        6 => GPGSIds.achievement_waza_sempai,
        8 => GPGSIds.achievement_waza_shihan,
        9 => GPGSIds.achievement_waza_sensei,
        _ => null,
    };

    void ShowMessage(string text)
    {
        if (shop_message != null) shop_message.Text = text;
    }

    static void Show(SceneObject[] objects, int i, bool show)
    {
        if (objects != null && i >= 0 && i < objects.Length) objects[i]?.SetActive(show);
    }

    static void SetText(TextLabel[] labels, int i, string text)
    {
        if (labels != null && i >= 0 && i < labels.Length && labels[i] != null) labels[i].Text = text;
    }

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
