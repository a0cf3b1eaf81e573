using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The loot panel's gift: gold as the pressed button says, and 1000 points. It pays once each time
/// the panel opens, however often its buttons are pressed while it stays open.
/// </summary>
public class LootManager : Component
{
    public const int LootPoints = 1000;

    public SceneObject PanelLoot;

    bool _paid, _wasOpen;

    /// <summary>Whether this opening of the panel has paid already.</summary>
    public bool Paid => _paid;

    // On the panel itself its own showing is the opening; elsewhere the panel is watched each frame.
    bool OnPanel => PanelLoot != null && Scene.IsUnder(Object, PanelLoot);

    protected override void OnShown()
    {
        if (OnPanel) { _paid = false; _wasOpen = true; }
        else NoticeOpening();
    }

    protected override void OnHidden()
    {
        if (OnPanel) _wasOpen = false;
    }

    protected override void Tick() => NoticeOpening();

    void NoticeOpening()
    {
        bool open = PanelLoot != null && PanelLoot.ActiveInHierarchy;
        if (open && !_wasOpen) _paid = false;
        _wasOpen = open;
    }

    public void takeLoot(int loot)
    {
        NoticeOpening();
        if (_paid)
        {
            Log.Line("The loot of this opening is taken already.");
            return;
        }
        _paid = true;
        var data = LoadSave.LoadCharacter(this, 1);
        data.gold = CharacterData.Pay(data.gold, loot);
        data.points = CharacterData.Pay(data.points, LootPoints);
        LoadSave.SaveCharacter(this, data, 1);
        Log.Line("Loot taken: " + loot + " gold, " + LootPoints + " points");
        FindComponent<MainManager>(true)?.UpdateGUI();
    }

    public void goHome()
    {
        PanelLoot?.SetActive(false);
        NoticeOpening();
    }
}
