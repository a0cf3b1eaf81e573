using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// Ready-made pieces of the services for the scenes that show them: the loot panel's chests, and the
/// account bar (sign-in state, sign-in button, the achievements screen).
/// </summary>
public static class ServicesUi
{
    /// <summary>The gold hidden in the loot panel's three chests, shuffled at each opening.</summary>
    public static readonly IReadOnlyList<int> ChestGold = new[] { 150, 250, 500 };

    /// <summary>
    /// Fills a loot panel with three chests: the player opens one (its gold and 1000 points), then the
    /// others show what they held. The panel's own close button may call <see cref="LootManager.goHome"/>.
    /// Returns the panel's <see cref="LootManager"/>.
    /// </summary>
    public static LootManager BuildLootChests(SceneObject panelRoot, SceneObject panel)
    {
        var loot = panelRoot.AddComponent<LootManager>();
        loot.PanelLoot = panelRoot;
        var chests = panelRoot.AddComponent<LootChests>();
        chests.loot = loot;
        Ui.Label(panel, "LootHint", "Pick a chest: its gold and 1000 points are yours.", Ui.Top, new Vector2(0, 112), new Vector2(820, 44), 32, Palette.Paper);
        chests.buttons = new Button[3];
        chests.captions = new TextLabel[3];
        for (int i = 0; i < 3; i++)
        {
            int index = i;
            var b = Ui.Button(panel, "Button_Chest" + i, "", Ui.Top, new Vector2(-270 + i * 270, 190), new Vector2(230, 200), () => chests.Open(index), 40);
            b.Icon = null;
            var pic = Ui.Node(b.Object, "Chest", Ui.Center, new Vector2(0, -14), new Vector2(150, 120)).AddComponent<ChestPicture>();
            chests.pictures ??= new ChestPicture[3];
            chests.pictures[i] = pic;
            chests.captions[i] = Ui.Label(b.Object, "Amount", "?", Ui.Bottom, new Vector2(0, -8), new Vector2(220, 48), 36, Color.White, face: FontFace.Bold);
            chests.buttons[i] = b;
        }
        return loot;
    }

    /// <summary>
    /// The account bar: the signed-in player's name, the connection state (a sign-in button) and a
    /// button to the achievements screen. Returns its <see cref="GPGSAuth"/>.
    /// </summary>
    public static GPGSAuth BuildAccountBar(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var bar = Ui.Panel(parent, "AccountBar", anchor, position, new Vector2(900, 96), new Color(0, 0, 0, 0.45f), 20);
        bar.OutlineThickness = 0;
        var o = bar.Object;
        var auth = o.AddComponent<GPGSAuth>();
        var icon = Ui.Node(o, "PlayIcon", Ui.Left, new Vector2(16, 0), new Vector2(64, 64)).AddComponent<RawImage>();
        icon.Color = Palette.Good;
        icon.CornerRadius = 32;
        auth.playIcon = icon;
        auth.userName = Ui.Label(o, "UserName", GPGSAuth.DisconnectedText, Ui.Left, new Vector2(96, 0), new Vector2(300, 60), 32, Palette.Paper, TextAlign.Left);
        var signIn = Ui.Button(o, "Button_SignIn", GPGSAuth.ConnectText, Ui.Left, new Vector2(410, 0), new Vector2(220, 72), auth.OnUserLoginPlay, 30, secondary: true);
        auth.settingsConnected = Ui.Caption(signIn);
        Ui.Button(o, "Button_Achievements", "Achievements", Ui.Right, new Vector2(-16, 0), new Vector2(240, 72), () => AchievementsScreen.Open(o.Scene), 30);
        return auth;
    }
}

/// <summary>The loot panel's three chests: one can be opened per opening of the panel.</summary>
public sealed class LootChests : Component
{
    public LootManager loot;
    public Button[] buttons;
    public TextLabel[] captions;
    public ChestPicture[] pictures;

    readonly int[] _gold = new int[3];
    bool _opened;

    /// <summary>The gold in each chest this opening.</summary>
    public IReadOnlyList<int> Gold => _gold;

    protected override void OnShown()
    {
        // A fresh shuffle at every opening.
        for (int i = 0; i < 3; i++) _gold[i] = ServicesUi.ChestGold[i];
        for (int i = 2; i > 0; i--)
        {
            int j = Random.Range(0, i + 1);
            (_gold[i], _gold[j]) = (_gold[j], _gold[i]);
        }
        _opened = false;
        for (int i = 0; i < 3; i++)
        {
            if (captions?[i] != null) captions[i].Text = "?";
            if (pictures?[i] != null) pictures[i].open = false;
            if (buttons?[i] != null) buttons[i].Interactable = true;
        }
    }

    public void Open(int index)
    {
        if (_opened || index < 0 || index >= 3) return;
        _opened = true;
        loot?.takeLoot(_gold[index]);
        for (int i = 0; i < 3; i++)
        {
            if (captions?[i] != null) captions[i].Text = (i == index ? "+" : "") + _gold[i];
            if (pictures?[i] != null) pictures[i].open = i == index;
            if (buttons?[i] != null) buttons[i].Interactable = false;
        }
    }
}

/// <summary>A wooden chest with gold bands; open, it shows its coins.</summary>
public sealed class ChestPicture : Widget
{
    public bool open;
    static readonly Color Wood = new(0.55f, 0.33f, 0.16f), WoodDark = new(0.35f, 0.2f, 0.09f), Band = new(0.95f, 0.75f, 0.25f);

    public ChestPicture() { RaycastTarget = false; }

    public override void DrawUi(ICanvas c, Rect r)
    {
        var body = new Rect(r.X + r.Width * 0.08f, r.Y + r.Height * 0.45f, r.Width * 0.84f, r.Height * 0.5f);
        if (open)
        {
            var lid = new Rect(body.X, r.Y + r.Height * 0.05f, body.Width, r.Height * 0.3f);
            c.FillRoundedRect(lid, 10, WoodDark);
        }
        else
        {
            var lid = new Rect(body.X, r.Y + r.Height * 0.12f, body.Width, r.Height * 0.36f);
            c.FillRoundedRect(lid, 16, Wood);
            c.FillRect(new Rect(lid.X + lid.Width * 0.45f, lid.Y, lid.Width * 0.1f, lid.Height), Band);
        }
        c.FillRoundedRect(body, 8, Wood);
        c.StrokeRoundedRect(body, 8, 3, WoodDark);
        c.FillRect(new Rect(body.X + body.Width * 0.45f, body.Y, body.Width * 0.1f, body.Height), Band);
        c.FillRoundedRect(new Rect(body.Center.X - 10, body.Y + 6, 20, 24), 4, Band.Scaled(0.7f));
        if (!open) return;
        // The coins heaped in the open chest.
        for (int i = 0; i < 7; i++)
        {
            var p = new Vector2(body.X + body.Width * (0.14f + i * 0.12f), body.Y - 2 - (i % 2) * 9);
            c.FillCircle(p, body.Height * 0.17f, Band.Scaled(0.75f));
            c.FillCircle(p, body.Height * 0.13f, Band);
        }
    }
}
