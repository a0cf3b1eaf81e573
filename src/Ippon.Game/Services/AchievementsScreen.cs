/*
 * Builds, fills and shows a modal list of achievements and Hall of Fame rows, read from the
 * game-services client. Open finds or builds the one component, then Show calls Refresh, activates
 * the root and pushes it as a modal; Close reverses the last two steps and keeps the objects for
 * reuse. Build must run before any other instance method, because it fills the public widget
 * fields that Refresh writes to. The badge widget holds no account data itself: Refresh sets its
 * flag and DrawUi picks the star or the lock from it.
 */
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The player's own screen of the game-services account: every achievement, locked or unlocked
/// (with the date it was unlocked), and the Hall of Fame entries. A modal screen: the scene under it
/// stands still while it is open. Open it with <see cref="Open(Scene)"/> from any scene.
/// </summary>
public sealed class AchievementsScreen : Component
{
    public const string ObjectName = "AchievementsScreen";

    /// <summary>The achievements in the order shown, with the game's own titles and descriptions.</summary>
    public static readonly IReadOnlyList<(string Id, string Title, string Description)> Achievements = new[]
    {
        (GPGSIds.achievement_karate_kid, "First win", "Win a bout in a competition."),
        (GPGSIds.achievement_waza_kohai, "Kohai's technique", "Learn the middle punch."),
        (GPGSIds.achievement_waza_sempai, "Sempai's technique", "Learn the roundhouse kick."),
        (GPGSIds.achievement_waza_shihan, "Shihan's technique", "Learn the flying kick."),
        (GPGSIds.achievement_waza_sensei, "Sensei's technique", "Learn the low kick."),
        (GPGSIds.achievement_yellow_belt, "Yellow belt", "Pass the grading for the yellow belt."),
        (GPGSIds.achievement_orange_belt, "Orange belt", "Pass the grading for the orange belt."),
        (GPGSIds.achievement_green_belt, "Green belt", "Pass the grading for the green belt."),
        (GPGSIds.achievement_blue_belt, "Blue belt", "Pass the grading for the blue belt."),
        (GPGSIds.achievement_purple_belt, "Purple belt", "Pass the grading for the purple belt."),
        (GPGSIds.achievement_brown_belt, "Brown belt", "Pass the grading for the brown belt."),
        (GPGSIds.achievement_black_belt, "Black belt", "Pass the grading for the black belt."),
        (GPGSIds.achievement_karate_junior, "Karate junior", "A secret of the dojo."),
        (GPGSIds.achievement_karate_guy, "Karate regular", "A secret of the dojo."),
        (GPGSIds.achievement_karate_sensei, "Karate master", "A secret of the dojo."),
        (GPGSIds.achievement_talent, "Natural talent", "A secret of the dojo."),
    };

    public const string HallOfFameTitle = "Hall of Fame";

    public SceneObject root;
    public TextLabel player;
    /// <summary>
    /// Parallel to badges and Achievements: index i means the same achievement in all three, so the
    /// arrays must keep the list's length and order.
    /// </summary>
    public TextLabel[] states;
    public AchievementBadge[] badges;
    public TextLabel[] hallOfFame;
    public TextLabel summary;

    /// <summary>
    /// False until Build has assigned root, then follows the root's own active flag, which Show and
    /// Close switch.
    /// </summary>
    public bool IsOpen => root != null && root.ActiveSelf;

    /// <summary>Opens the screen in a scene (building it the first time).</summary>
    public static AchievementsScreen Open(Scene scene)
    {
        // A closed screen sits on an inactive root, so the search passes true to find it; without
        // that, reopening would build a second canvas.
        var screen = scene.FindComponent<AchievementsScreen>(true) ?? Build(scene);
        screen.Show();
        return screen;
    }

    public static AchievementsScreen Build(Scene scene)
    {
        var canvasObj = scene.CreateObject("AchievementsCanvas");
        // The canvas stays inactive while its children are made and the fields assigned. At the
        // end the root is switched off before the canvas is switched on, so building alone puts
        // nothing on view.
        canvasObj.SetActive(false);
        var uiCanvas = canvasObj.AddComponent<UiCanvas>();
        uiCanvas.SortOrder = 150; uiCanvas.FillWindow = true;
        var root = canvasObj.AddChild(ObjectName);
        Ui.Fill(root);
        var s = root.AddComponent<AchievementsScreen>();
        s.root = root;
        Ui.Dimmer(root, "Dim", 0.75f);
        var panel = Ui.Panel(root, "Panel", Ui.Center, Vector2.Zero, new Vector2(1720, 1020)).Object;
        Ui.Label(panel, "Title", "Achievements", Ui.Top, new Vector2(0, 22), new Vector2(1000, 80), 62, Palette.Gold, face: FontFace.Bold);
        s.player = Ui.Label(panel, "Player", "", Ui.TopLeft, new Vector2(50, 40), new Vector2(460, 50), 32, Palette.Muted, TextAlign.Left);
        s.summary = Ui.Label(panel, "Summary", "", Ui.TopRight, new Vector2(-50, 40), new Vector2(460, 50), 32, Palette.Muted, TextAlign.Right);

        int n = Achievements.Count;
        s.states = new TextLabel[n];
        s.badges = new AchievementBadge[n];
        for (int i = 0; i < n; i++)
        {
            // Fills two columns of eight, top to bottom: entry 9 gives column 1, row 1, at x 870,
            // y 202. The last row ends at y 768, just above the Hall of Fame box at 790. A
            // seventeenth entry would start a third column at x 1700 in a panel 1720 wide, so a
            // longer list needs a new layout.
            int col = i / 8, row = i % 8;
            var card = Ui.Panel(panel, "Achievement_" + i, Ui.TopLeft, new Vector2(40 + col * 830, 120 + row * 82), new Vector2(810, 74), new Color(0, 0, 0, 0.35f), 14);
            card.OutlineThickness = 0;
            var c = card.Object;
            s.badges[i] = Ui.Node(c, "Badge", Ui.Left, new Vector2(10, 0), new Vector2(60, 60)).AddComponent<AchievementBadge>();
            Ui.Label(c, "Title", Achievements[i].Title, Ui.TopLeft, new Vector2(86, 4), new Vector2(440, 38), 32, Palette.Paper, TextAlign.Left, FontFace.Bold);
            Ui.Label(c, "Description", Achievements[i].Description, Ui.TopLeft, new Vector2(86, 40), new Vector2(480, 30), 24, Palette.Muted, TextAlign.Left);
            s.states[i] = Ui.Label(c, "State", "", Ui.Right, new Vector2(-16, 0), new Vector2(260, 50), 26, Palette.Muted, TextAlign.Right);
        }

        var hall = Ui.Panel(panel, "HallOfFame", Ui.TopLeft, new Vector2(40, 790), new Vector2(1640, 110), new Color(0, 0, 0, 0.35f), 14);
        hall.OutlineThickness = 0;
        Ui.Label(hall.Object, "Title", HallOfFameTitle, Ui.TopLeft, new Vector2(20, 8), new Vector2(400, 44), 34, Palette.Gold, TextAlign.Left, FontFace.Bold);
        // The array length sets how many entries Refresh writes. Three labels 540 apart end at x
        // 1630, inside the 1640-wide box.
        s.hallOfFame = new TextLabel[3];
        for (int i = 0; i < 3; i++)
            s.hallOfFame[i] = Ui.Label(hall.Object, "Entry" + i, "", Ui.TopLeft, new Vector2(20 + i * 540, 56), new Vector2(530, 44), 28, Palette.Paper, TextAlign.Left);

        Ui.Button(panel, "Button_CloseAchievements", "Close", Ui.Bottom, new Vector2(0, -22), new Vector2(300, 84), s.Close, 38).ShortcutAction = "cancel"; // Esc, Backspace and the gamepad's East
        root.SetActive(false);
        canvasObj.SetActive(true);
        return s;
    }

    public void Show()
    {
        // Refreshing before activation means the rows already hold the current account state when
        // the screen appears.
        Refresh();
        root.SetActive(true);
        Scene.PushModal(root);
    }

    public void Close()
    {
        root.SetActive(false);
        // Pops the same root that Show pushed; the two calls must stay paired, or the scene's
        // modal state no longer matches what is visible.
        Scene.PopModal(root);
    }

    /// <summary>Reads the account again and rewrites every row.</summary>
    public void Refresh()
    {
        var client = Game.GameServices;
        // Null when there is no client or it is another kind. Unlock dates and the entry list come
        // only from the local client, so the code below falls back to plainer text without it.
        var local = client as LocalGameServicesClient;
        player.Text = client == null ? "No game-services account" : client.IsSignedIn ? "Signed in as " + client.UserName : "Not signed in";
        int unlocked = 0;
        for (int i = 0; i < Achievements.Count; i++)
        {
            var id = Achievements[i].Id;
            // A missing client or an id with no stored progress counts as locked, and so does
            // partial progress: 99 is locked, 100 is unlocked.
            bool done = client != null && client.Achievements.TryGetValue(id, out var p) && p >= 100;
            if (done) unlocked++;
            badges[i].unlocked = done;
            states[i].Color = done ? Palette.Good : Palette.Muted;
            states[i].Text = !done ? "Locked"
                : local != null && local.TryGetUnlockDate(id, out var when) ? "Unlocked " + when.ToString("dd.MM.yyyy", System.Globalization.CultureInfo.InvariantCulture)
                : "Unlocked";
        }
        summary.Text = unlocked + " of " + Achievements.Count + " unlocked";

        var board = GPGSIds.leaderboard_plumwick_hall_of_fame;
        // Null here means no list can be read, which is different from an empty list; the branches
        // below depend on that.
        var entries = local?.Entries(board);
        for (int i = 0; i < hallOfFame.Length; i++)
        {
            string text = "";
            // Rows follow the order of the list as returned. With two entries, rows 0 and 1 are
            // filled and row 2 is blanked, clearing older text. Without a list, row 0 shows the
            // player's own best score if there is one, otherwise the hint.
            if (entries != null && i < entries.Count)
                text = (i + 1) + ". " + entries[i].Player + "  " + entries[i].Score + "  (" + entries[i].When.ToString("dd.MM.yyyy", System.Globalization.CultureInfo.InvariantCulture) + ")";
            else if (entries == null && i == 0 && client != null && client.BestScores.TryGetValue(board, out var best))
                text = "1. " + client.UserName + "  " + best;
            else if (i == 0 && (entries == null || entries.Count == 0))
                text = "No entries yet: reach the black belt to join the Hall of Fame.";
            hallOfFame[i].Text = text;
        }
    }
}

/// <summary>A round badge: a gold star when unlocked, a grey lock when not.</summary>
public sealed class AchievementBadge : Widget
{
    public bool unlocked;

    public AchievementBadge() { RaycastTarget = false; }

    public override void DrawUi(ICanvas c, Rect r)
    {
        var m = r.Center;
        // Half the shorter side keeps the badge round and inside its rectangle; the shapes below
        // scale from it, apart from the fixed rim of 4.
        float rad = Math.Min(r.Width, r.Height) / 2;
        c.FillCircle(m, rad, unlocked ? Palette.Gold.Scaled(0.55f) : new Color(0.25f, 0.25f, 0.27f));
        c.FillCircle(m, rad - 4, unlocked ? Palette.Gold : new Color(0.4f, 0.4f, 0.42f));
        if (unlocked)
        {
            // A five-pointed star from five triangles and a centre.
            for (int i = 0; i < 5; i++)
            {
                // Starts at -90 degrees, which points up because y grows downwards, and steps 72
                // degrees per point.
                float a = -MathF.PI / 2 + i * MathF.Tau / 5;
                var tip = m + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad * 0.72f;
                // 0.63 radians is about 36 degrees, half a step, so neighbouring triangles meet at
                // their base corners. With a radius of 30 the tips lie 21.6 from the centre and
                // the corners 9.
                var l = m + new Vector2(MathF.Cos(a - 0.63f), MathF.Sin(a - 0.63f)) * rad * 0.3f;
                var rr = m + new Vector2(MathF.Cos(a + 0.63f), MathF.Sin(a + 0.63f)) * rad * 0.3f;
                c.FillTriangle(tip, l, rr, Color.White);
            }
            c.FillCircle(m, rad * 0.3f, Color.White);
        }
        else
        {
            var body = new Rect(m.X - rad * 0.38f, m.Y - rad * 0.05f, rad * 0.76f, rad * 0.55f);
            c.StrokeCircle(new Vector2(m.X, m.Y - rad * 0.12f), rad * 0.26f, rad * 0.1f, new Color(0.15f, 0.15f, 0.17f));
            // Drawn after the ring so that it covers the ring's lower part, leaving only the
            // shackle showing above the body.
            c.FillRoundedRect(body, rad * 0.1f, new Color(0.15f, 0.15f, 0.17f));
        }
    }
}
