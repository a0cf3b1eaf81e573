using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The technique shop: one row for each of slots 4 to 9 (row j serves slot j + 4). Slots 0 to 3 are
/// always owned. Every purchase raises the dojo level by one.
/// </summary>
public partial class MainManager
{
    public const int firstShopSlot = 4;

    public TextLabel[] movesBuyName, movesBuyName_deactive;
    public TextLabel[] movesBuyPrices, movesBuyPrices_deactive;
    public TextLabel[] movesBuyExtra, movesBuyExtra_deactive;
    public TextLabel[] movesFightPoints;
    public SceneObject[] movesButtonsActive;
    public SceneObject[] movesButtonsDeactivated;
    public SceneObject[] martialBuyButtons;
    public SceneObject[] panels_gotMove;
    public SceneObject[] panels_groupPrice;
    public SceneObject[] moves_video_buts;
    public SceneObject[] moves_buy_trigger_confirm;
    public SceneObject[] buttons_buy_now;
    public SceneObject[] buttons_confirm;

    /// <summary>Stands in for a technique the techniques file does not hold: never affordable.</summary>
    static readonly MovesDescription Unavailable = new() { name = "-", cost = int.MaxValue, extra = int.MaxValue, points = 0 };

    public void JsonLoadMoves()
    {
        try
        {
            movesInJson = Json.FromJson(jsonFileMoves?.Text, GameDataJsonContext.Default.Moves, GameData.MovesFile);
            movesInJson.moves ??= Array.Empty<MovesDescription>();
        }
        catch (JsonDataException e)
        {
            Log.Warning(e.Message + " The technique shop is closed.");
            movesInJson = new Moves();
        }
        var moves = movesInJson.moves;
        for (int i = firstShopSlot; i < moves.Length; i++)
        {
            int j = i - firstShopSlot;
            var m = moves[i] ?? Unavailable;
            SetText(movesBuyPrices, j, NumberText.Grouped(m.cost));
            SetText(movesBuyPrices_deactive, j, NumberText.Grouped(m.cost));
            SetText(movesBuyExtra, j, NumberText.Grouped(m.extra));
            SetText(movesBuyExtra_deactive, j, NumberText.Grouped(m.extra));
            SetText(movesBuyName, j, m.name);
            SetText(movesBuyName_deactive, j, m.name);
            SetText(movesFightPoints, j, Num(m.points));
        }
    }

    /// <summary>The techniques file's entry of a slot (a never-affordable stand-in when it has none).</summary>
    public MovesDescription MoveEntry(int slot)
    {
        var moves = movesInJson?.moves;
        return moves != null && slot >= 0 && slot < moves.Length && moves[slot] != null ? moves[slot] : Unavailable;
    }

    /// <summary>Refreshes the technique rows: owned, affordable or greyed.</summary>
    public void UpdateDojo()
    {
        if (playerMoves == null) return;
        ShowTechniqueRows(true);
        UpdateCompetitions();
        UpdateGUI();
    }

    /// <summary>The technique rows for the flags and the menu's balances; <paramref name="log"/> writes the refresh's lines.</summary>
    void ShowTechniqueRows(bool log)
    {
        if (playerMoves == null) return;
        for (int i = firstShopSlot; i < number_of_moves && i < playerMoves.Length; i++)
        {
            int j = i - firstShopSlot;
            bool owned = playerMoves[i];
            if (log) Log.Line("move:" + Num(i) + " " + (owned ? "True" : "False"));
            var m = MoveEntry(i);
            if (owned)
            {
                if (log) Log.Line("already got it  playerMoves" + Num(i));
                Show(martialBuyButtons, j, false);
                Show(panels_gotMove, j, true);
                Show(panels_groupPrice, j, false);
                Show(movesButtonsDeactivated, j, false);
                Show(movesButtonsActive, j, true);
                Show(moves_video_buts, j, false);
                if (movesBuyName != null && j < movesBuyName.Length) movesBuyName[j]?.Object.SetActive(false);
                Show(buttons_buy_now, j, false);
                Show(moves_buy_trigger_confirm, j, false);
            }
            else if (m.cost > currentPoints || m.extra > currentGold)
            {
                if (log) Log.Line("cannot buy playerMoves" + Num(i));
                Show(martialBuyButtons, j, true);
                Show(movesButtonsActive, j, false);
                Show(movesButtonsDeactivated, j, true);
            }
            else
            {
                if (log) Log.Line("Active playerMoves" + Num(i));
                Show(martialBuyButtons, j, false);
                Show(panels_gotMove, j, false);
                Show(movesButtonsDeactivated, j, false);
                Show(movesButtonsActive, j, true);
            }
        }
    }

    /// <summary>The stored form of the technique flags: "1" owned, "0" not, one per slot.</summary>
    public string SaveMoves()
    {
        var chars = new char[Math.Max(0, number_of_moves)];
        for (int i = 0; i < chars.Length; i++) chars[i] = playerMoves != null && i < playerMoves.Length && playerMoves[i] ? '1' : '0';
        return new string(chars);
    }

    /// <summary>Buys the technique of a slot with points and gold.</summary>
    public void BuyMove(int move)
    {
        var data = LoadSave.LoadCharacter(this, characterSlot);
        var m = MoveEntry(move);
        bool validSlot = playerMoves != null && move >= 0 && move < playerMoves.Length && movesInJson?.moves != null && move < movesInJson.moves.Length;
        if (validSlot && data.points >= m.cost && data.gold >= m.extra)
        {
            currentGold -= m.extra;
            currentPoints -= m.cost;
            data.gold = currentGold;
            data.points = currentPoints;
            playerMoves[move] = true;
            data.moves = SaveMoves();
            data.level_martial += 1;
            var id = TechniqueAchievement(move);
            if (id != null) ReportAchievement(id);
            ShowMessage("");
            LoadSave.SaveCharacter(this, data, characterSlot);
            UpdateDojo();
            UpdateGUI();
        }
        else
        {
            Log.Line("not enough money! for: " + (m == Unavailable ? "-" : Num(m.cost)));
            ShowMessage("Not enough points or gold for this technique yet.");
            LoadSave.SaveCharacter(this, data, characterSlot);
            UpdateDojo();
            UpdateGUI();
        }
    }

    /// <summary>A technique earned by a watched video: nothing is charged.</summary>
    public void BuyMoveVideo(int move)
    {
        if (playerMoves == null || move < 0 || move >= playerMoves.Length)
        {
            Log.Warning("There is no technique slot " + Num(move) + "; the video gives nothing.");
            return;
        }
        var data = LoadSave.LoadCharacter(this, characterSlot);
        playerMoves[move] = true;
        data.moves = SaveMoves();
        data.level_martial += 1;
        Log.Line("one up dojo");
        LoadSave.SaveCharacter(this, data, characterSlot);
        UpdateDojo();
        UpdateGUI();
        var id = TechniqueAchievement(move);
        if (id != null) ReportAchievement(id);
    }

    /// <summary>Puts every technique row back to its first purchase step.</summary>
    public void Reset_Buy_Buttons()
    {
        if (buttons_buy_now != null)
            for (int j = 0; j < buttons_buy_now.Length; j++) buttons_buy_now[j]?.SetActive(false);
        if (buttons_confirm != null)
            for (int j = 0; j < buttons_confirm.Length; j++)
            {
                buttons_confirm[j]?.SetActive(true);
                UpdateDojo();
            }
    }

    /// <summary>The first purchase step of a row: shows its buy-now control in place of the purchase control.</summary>
    public void AskToConfirm(int row)
    {
        bool keyboard = Game.Ui.Focused != null;
        Reset_Buy_Buttons();
        Show(moves_buy_trigger_confirm, row, false);
        Show(buttons_buy_now, row, true);
        // a keyboard or gamepad player lands on the confirm control
        if (keyboard && buttons_buy_now != null && row >= 0 && row < buttons_buy_now.Length)
            Game.Ui.SetFocus(buttons_buy_now[row]?.GetComponentInChildren<Button>());
    }
}
