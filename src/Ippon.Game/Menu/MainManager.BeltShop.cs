using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>The belt shop and the grading exam: one row per grading (from belt level i to i + 1).</summary>
public partial class MainManager
{
    public const int gradings = 7;

    /// <summary>The drill that a grading from each belt level plays, and the scene that runs it.</summary>
    public static readonly (string Drill, string Scene)[] GradingDrills =
    {
        ("Level_Mini_Balls", "Level_Mini_BallsPickup"),
        ("Level_Mini_BallsPickup", "Level_Mini_BallsPickup"),
        ("Level_Mini_Shuriken", "Level_Mini_BallsPickup"),
        ("Level_Mini_ShurikenPickup", "Level_Mini_BallsPickup"),
        ("Level_Mini_Fight_Arms", "Level_Mini_Fight_Arms"),
        ("Level_Mini_Fight_Legs", "Level_Mini_Fight_Arms"),
        ("Level_Mini_Fight_Two", "Level_Mini_Fight_Arms"),
    };

    public SceneObject[] beltBuyButtons;
    public SceneObject[] buttons_bought;
    public SceneObject[] buttons_belts_info;
    public SceneObject[] buttons_belts_deactive;
    public TextLabel[] beltBuyPrices, beltBuyPrices_deactive;
    public TextLabel[] beltBuyPricesShuriken, beltBuyPricesShuriken_deactive;

    /// <summary>The grading panel's title and its exam button (so a press cannot pay twice).</summary>
    public TextLabel grading_title;
    public TextLabel grading_text;
    public Button grading_start;
    /// <summary>The belt of the grading panel, tinted with the colour of the belt the exam leads to.</summary>
    public RawImage grading_belt;

    /// <summary>True when the last <see cref="PayForBeltExam"/> took the price.</summary>
    public bool examPaid;

    public void JsonLoadBelts()
    {
        belts_cost = new int[gradings];
        belts_cost_shuriken = new int[gradings];
        try
        {
            beltsInJson = Json.FromJson(jsonFileBelts?.Text, GameDataJsonContext.Default.Belts, GameData.BeltsFile);
            beltsInJson.belts ??= Array.Empty<BeltsPointsDescription>();
        }
        catch (JsonDataException e)
        {
            // No prices can be trusted: every grading stays out of reach until the file is mended.
            Log.Warning(e.Message + " The belt shop is closed.");
            beltsInJson = new Belts();
            for (int i = 0; i < gradings; i++) { belts_cost[i] = int.MaxValue; belts_cost_shuriken[i] = int.MaxValue; }
            for (int i = 0; i < gradings; i++)
            {
                SetText(beltBuyPrices, i, "-"); SetText(beltBuyPrices_deactive, i, "-");
                SetText(beltBuyPricesShuriken, i, "-"); SetText(beltBuyPricesShuriken_deactive, i, "-");
            }
            return;
        }
        var belts = beltsInJson.belts;
        for (int i = 0; i < belts.Length && i < gradings; i++)
        {
            var b = belts[i] ?? new BeltsPointsDescription();
            belts_cost[i] = b.cost;
            belts_cost_shuriken[i] = b.shuriken;
            SetText(beltBuyPrices, i, NumberText.Grouped(b.cost));
            SetText(beltBuyPrices_deactive, i, NumberText.Grouped(b.cost));
            SetText(beltBuyPricesShuriken, i, NumberText.Grouped(b.shuriken));
            SetText(beltBuyPricesShuriken_deactive, i, NumberText.Grouped(b.shuriken));
        }
    }

    /// <summary>Refreshes the grading rows: passed, next (buyable while the points exceed its price) or locked.</summary>
    public void UpdateShop()
    {
        if (belts_cost == null) JsonLoadBelts();
        ShowBeltRows(LoadSave.LoadCharacter(this, characterSlot).char_level);
        UpdateCompetitions();
        UpdateGUI();
    }

    /// <summary>The grading rows for a belt level and the menu's points (no refresh chain).</summary>
    void ShowBeltRows(int level)
    {
        if (belts_cost == null) return;
        for (int i = 0; i < gradings; i++)
        {
            Show(beltBuyButtons, i, currentPoints > belts_cost[i] && i <= level);
            if (i < level)
            {
                Show(buttons_bought, i, true);
                Show(buttons_belts_info, i, false);
                Show(buttons_belts_deactive, i, false);
                Show(beltBuyButtons, i, false);
            }
            else
            {
                // Not yet passed: the next grading shows its prices, the later ones their greyed, locked form.
                Show(buttons_bought, i, false);
                Show(buttons_belts_info, i, i == level);
                Show(buttons_belts_deactive, i, i > level);
            }
        }
    }

    /// <summary>The grading panel's exam button can be pressed only while the exam can be paid.</summary>
    void RefreshGradingPanel(CharacterData data)
    {
        if (grading_start == null || obtainBelt_Panel == null || !obtainBelt_Panel.ActiveSelf || _examStarting || belts_cost == null) return;
        int level = data.char_level;
        bool payable = level >= 0 && level < gradings && data.points >= belts_cost[level] && data.gold >= belts_cost_shuriken[level];
        grading_start.Interactable = payable;
        if (grading_text != null && level >= 0 && level < gradings) FillGradingText(level, payable);
    }

    bool _examStarting;

    /// <summary>The buy button of grading row i, with i + 1: opens the grading panel when it can be paid.</summary>
    public void BuyBelt(int belt_level)
    {
        if (belts_cost == null) JsonLoadBelts();
        var data = LoadSave.LoadCharacter(this, characterSlot);
        int level = data.char_level;
        if (level < 0 || level >= gradings) return; // black belt: no further grading
        if (data.points < belts_cost[level] || belt_level != level + 1 || data.gold < belts_cost_shuriken[level])
        {
            Log.Line("Not enough money to buy belt!");
            ShowMessage("Not enough points or gold for this grading yet.");
            return;
        }
        ShowMessage("");
        FillGradingPanel(level);
        obtainBelt_Panel?.SetActive(true);
        panel_shop?.SetActive(false);
        panel_shop_bg?.SetActive(false);
        panel_dojo?.SetActive(false);
        panel_settings?.SetActive(false);
        panel_loot?.SetActive(false);
        ShowAllCompButs(false);
        if (clip_grading_panel != null) Game.Audio.PlayClipAtPoint(clip_grading_panel, new Vector3(0, 1, -10), 40);
    }

    /// <summary>Pays the grading from the freshly loaded balances; refuses (and pays nothing) when they do not suffice.</summary>
    public void PayForBeltExam()
    {
        examPaid = false;
        if (belts_cost == null) JsonLoadBelts();
        var data = LoadSave.LoadCharacter(this, characterSlot);
        int level = data.char_level;
        if (level < 0 || level >= gradings) return;
        int points = belts_cost[level], gold = belts_cost_shuriken[level];
        if (data.points < points || data.gold < gold)
        {
            Log.Line("Not enough money to buy belt!");
            ShowMessage("Not enough points or gold for this grading yet.");
            return;
        }
        currentGold = data.gold - gold;
        currentPoints = data.points - points;
        data.gold = currentGold;
        data.points = currentPoints;
        LoadSave.SaveCharacter(this, data, characterSlot);
        examPaid = true;
        UpdateShop();
        UpdateGUI();
    }

    /// <summary>Stores the drill of the next grading and loads its scene behind the loading screen.</summary>
    public void LoadGrading()
    {
        var data = LoadSave.LoadCharacter(this, characterSlot);
        int level = data.char_level;
        if (level < 0 || level >= GradingDrills.Length)
        {
            Log.Warning("calling minigame from DEFAULT");
            return;
        }
        data.current_level = GradingDrills[level].Drill;
        LoadSave.SaveCharacter(this, data, characterSlot);
        ShowLoadingScreen(GradingDrills[level].Scene);
    }

    /// <summary>The exam button of the grading panel: pays, and only a paid exam starts.</summary>
    public void StartGradingExam()
    {
        if (grading_start != null) grading_start.Interactable = false;
        _examStarting = true;
        PayForBeltExam();
        if (examPaid) { LoadGrading(); return; } // the exam's scene is on its way: one press pays once
        _examStarting = false;
        // the press checks the balances again, so it stays open to a second try
        if (grading_start != null) grading_start.Interactable = true;
    }

    /// <summary>Grants the next belt without an exam.</summary>
    public void OptainGrade()
    {
        var data = LoadSave.LoadCharacter(this, characterSlot);
        if (data.char_level >= 0 && data.char_level < 7)
        {
            data.char_level++;
            data.belt = belt_names[data.char_level];
        }
        LoadSave.SaveCharacter(this, data, characterSlot);
        UpdateShop();
        UpdateGUI();
    }

    /// <summary>Tints the belt badge and reports the belt's achievement (and at black belt a leaderboard score).</summary>
    public virtual void UpdateBelt()
    {
        int level = LoadSave.LoadCharacter(this, characterSlot).char_level;
        if (belt_color != null && BeltInfo.TryGetColor(level, out var color)) belt_color.Color = color;
        var id = BeltAchievement(level);
        if (id != null) ReportAchievement(id);
        if (level == 7)
            Game.GameServices?.ReportScore(Game.Clock.UnixSeconds, GPGSIds.leaderboard_plumwick_hall_of_fame, IgnoreResult);
    }

    /// <summary>The achievement for reaching a belt level, or null.</summary>
    public static string BeltAchievement(int level) => level switch
    {
        1 => GPGSIds.achievement_yellow_belt,
        2 => GPGSIds.achievement_orange_belt,
        3 => GPGSIds.achievement_green_belt,
        4 => GPGSIds.achievement_blue_belt,
        5 => GPGSIds.achievement_purple_belt,
        6 => GPGSIds.achievement_brown_belt,
        7 => GPGSIds.achievement_black_belt,
        _ => null,
    };

    /// <summary>What each grading exam asks of the player, as the grading panel tells it.</summary>
    public static readonly string[] GradingTasks =
    {
        "Dodge the rolling balls until the time is up.",
        "Dodge the rolling balls and collect the pick-ups.",
        "Dodge the throwing stars until the time is up.",
        "Dodge the throwing stars and collect the pick-ups.",
        "Spar with your arms only: only punches score.",
        "Spar with your legs only: punches do not score.",
        "Spar against two opponents at once.",
    };

    void FillGradingPanel(int level)
    {
        if (grading_start != null) grading_start.Interactable = true;
        if (grading_belt != null && BeltInfo.TryGetColor(level + 1, out var next)) grading_belt.Color = next;
        if (grading_title != null) grading_title.Text = belt_names[level + 1] + " Belt Grading";
        FillGradingText(level, true);
    }

    void FillGradingText(int level, bool payable)
    {
        if (grading_text == null) return;
        grading_text.Text = GradingTasks[level] + "\nThe exam costs " + NumberText.Grouped(belts_cost[level]) + " points and " + NumberText.Grouped(belts_cost_shuriken[level]) + " gold."
            + (payable ? "" : "\nYou no longer have enough points or gold for it.");
    }
}
