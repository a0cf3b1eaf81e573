/*
 * Drives the loot panel, its chests and the account sign-in through a ServicesTestGame, where In
 * opens a scene and H.Step moves the game on. Payouts are read back from g.Record and the menu's
 * texts, and sign-in results are set beforehand on an in-memory client. Components added by hand
 * are wired while their object is inactive and switched on afterwards. The loot tests rest on one
 * rule: closing and reopening panel_loot, then stepping, starts a new opening that can pay again.
 */
using Ippon.Engine;

namespace Ippon.Game.Tests.Services;

public class LootAndSignInTests
{
    /// <summary>
    /// Returns with the loot panel already open and one step run, so a caller can take loot
    /// straight away. The record starts at 100 gold and 40 points, which the expected totals build
    /// on.
    /// </summary>
    static (ServicesTestGame G, LootManager Loot, MainManager Mm) MenuWithLoot()
    {
        var g = new ServicesTestGame(c => { c.gold = 100; c.points = 40; }).In("Main_Menu");
        var mm = g.H.Find<MainManager>(true);
        var loot = g.H.Find<LootManager>(true);
        if (loot == null)
        {
            // Kept inactive until PanelLoot is assigned, so the manager never becomes active
            // without its panel.
            var o = g.H.Scene.CreateObject("Loot");
            o.SetActive(false);
            loot = o.AddComponent<LootManager>();
            loot.PanelLoot = mm.panel_loot;
            o.SetActive(true);
        }
        mm.panel_loot.SetActive(true);
        g.H.Step();
        return (g, loot, mm);
    }

    [Fact]
    public void Taking_the_loot_pays_gold_and_1000_points_once_per_opening()
    {
        var (g, loot, mm) = MenuWithLoot();
        loot.takeLoot(25);
        Assert.Equal(125, g.Record.gold);
        Assert.Equal(1040, g.Record.points);
        Assert.Equal("125", mm.gold_text.Text);
        Assert.Equal("1040", mm.points_text.Text);

        loot.takeLoot(25);                 // the panel is still open: nothing more
        g.H.Step();
        // Neither a step nor a different amount counts as a new opening: gold stays at 125 and
        // does not become 175.
        loot.takeLoot(50);
        Assert.Equal(125, g.Record.gold);

        loot.goHome();
        Assert.False(mm.panel_loot.ActiveSelf);
        mm.panel_loot.SetActive(true);     // the next video opens it again
        g.H.Step();
        loot.takeLoot(50);
        // Totals carry on from the first opening: 125 + 50 = 175 gold, and 1040 + 1000 = 2040
        // points.
        Assert.Equal(175, g.Record.gold);
        Assert.Equal(2040, g.Record.points);
    }

    /// <summary>
    /// Both failing statuses must end in the same texts and the same NotAuthenticated log line,
    /// whichever status came back. The trailing spaces in the button texts count, because the
    /// comparison is exact. The icon is transparent once signed in and opaque otherwise.
    /// </summary>
    [Theory]
    [InlineData(SignInStatus.Success, "Tomoe", "Connected   ", "SignInStatus.Success", 0f)]
    [InlineData(SignInStatus.Canceled, "Disconnected", "Connect ", "SignInStatus.NotAuthenticated", 1f)]
    [InlineData(SignInStatus.InternalError, "Disconnected", "Connect ", "SignInStatus.NotAuthenticated", 1f)]
    public void Sign_in_shows_the_player_or_the_disconnected_texts(SignInStatus status, string name, string connected, string line, float iconAlpha)
    {
        var client = new MemoryGameServices { UserName = "Tomoe", NextSignIn = status };
        var g = new ServicesTestGame(services: client).In("Dojo");
        var o = g.H.Scene.CreateObject("SignIn");
        o.SetActive(false);
        var auth = o.AddComponent<GPGSAuth>();
        auth.userName = o.AddComponent<TextLabel>();
        var c2 = g.H.Scene.CreateObject("Connected");
        auth.settingsConnected = c2.AddComponent<TextLabel>();
        auth.playIcon = c2.AddComponent<RawImage>();
        o.SetActive(true);
        // No sign-in is called by hand here: activating the object and stepping must be enough to
        // produce the result set in NextSignIn.
        g.H.Step();

        Assert.Equal(name, auth.userName.Text);
        Assert.Equal(connected, auth.settingsConnected.Text);
        Assert.Equal(iconAlpha, auth.playIcon.Color.A);
        Assert.Contains(line, g.H.Log.Lines);
        Assert.True(client.DebugLogging);
        Assert.True(client.Activated);
        Assert.Same(client, auth.platform);

        // Retrying from the sign-in button after a failure can succeed.
        client.NextSignIn = SignInStatus.Success;
        auth.OnUserLoginPlay();
        // In the two failing rows the name changes from Disconnected to Tomoe; in the Success row
        // it stays as it was.
        Assert.Equal("Tomoe", auth.userName.Text);
        Assert.Contains("OnUserLoginPlay", g.H.Log.Lines);
    }
}

/// <summary>The account's activation, once per run of the game however often its scenes open.</summary>
public class SignInOncePerRunTests
{
    sealed class CountingServices : MemoryGameServices, IGameServicesClient
    {
        public int Activations, SignIns;
        /// <summary>
        /// Naming the interface again on this class routes interface calls here. The inner
        /// Activate() is the inherited method, since an explicit implementation cannot be called by
        /// its simple name, so this does not recurse. Authenticate is virtual and only needs an
        /// override.
        /// </summary>
        void IGameServicesClient.Activate() { Activations++; Activate(); }
        public override void Authenticate(Action<SignInStatus> callback) { SignIns++; base.Authenticate(callback); }
    }

    [Fact]
    public void The_account_is_activated_once_per_run_and_asked_to_sign_in_on_every_menu_visit()
    {
        var client = new CountingServices { UserName = "Tomoe" };
        var g = new ServicesTestGame(services: client).In(MenuScene.Name);
        g.In("Dojo").In(MenuScene.Name);
        // Menu, Dojo, menu: two menu visits give two sign-ins but a single activation.
        Assert.Equal((1, 2), (client.Activations, client.SignIns));
        Assert.Equal("Tomoe", g.H.Find<GPGSAuth>().userName.Text);

        // the next run of the game activates its account again
        var next = new CountingServices();
        // A second game in the same test process must activate its own client, so the once-only
        // rule cannot be kept in state shared by all games.
        new ServicesTestGame(services: next).In(MenuScene.Name);
        Assert.Equal(1, next.Activations);
    }
}

public class LootChestTests
{
    [Fact]
    public void One_chest_opens_per_opening_of_the_loot_panel()
    {
        var g = new ServicesTestGame(c => { c.gold = 100; c.points = 40; }).In("Main_Menu");
        var mm = g.H.Find<MainManager>(true);
        var panel = mm.panel_loot.FindDescendant("LootPanel") ?? mm.panel_loot;
        // Chests are built only when the menu has none, so there is one set to click and count.
        if (g.H.Find<LootChests>(true) == null) ServicesUi.BuildLootChests(mm.panel_loot, panel);
        mm.panel_loot.SetActive(true);
        g.H.Step();
        var chests = g.H.Find<LootChests>();
        var b0 = panel.FindDescendant("Button_Chest0").GetComponent<Button>();
        var b2 = panel.FindDescendant("Button_Chest2").GetComponent<Button>();

        // Read before the click and again after reopening, because each opening may place the gold
        // differently.
        int first = chests.Gold[0];
        g.H.Click(b0);
        // the chosen chest opens; the others stay shut and can no longer be chosen
        Assert.Equal(new[] { true, false, false }, chests.pictures.Select(p => p.open));
        Assert.Equal(new[] { false, false, false }, chests.buttons.Select(b => b.Interactable));
        // This click lands on a disabled button and must pay nothing, so the total below holds
        // only the first chest's gold.
        g.H.Click(b2);
        Assert.Equal(100 + first, g.Record.gold);
        Assert.Equal(1040, g.Record.points);
        Assert.Equal("+" + first, b0.Object.FindDescendant("Amount").GetComponent<TextLabel>().Text);
        Assert.Equal(chests.Gold[2].ToString(), b2.Object.FindDescendant("Amount").GetComponent<TextLabel>().Text);
        // Sorting both sides checks that the chests share out exactly the ChestGold amounts, in
        // whatever order.
        Assert.Equal(ServicesUi.ChestGold.OrderBy(x => x), chests.Gold.OrderBy(x => x));

        mm.panel_loot.SetActive(false);
        mm.panel_loot.SetActive(true);
        g.H.Step();
        // a new opening: every chest shut again, its gold hidden, and each can be chosen
        Assert.Equal(new[] { "?", "?", "?" }, chests.captions.Select(c => c.Text));
        Assert.Equal(new[] { false, false, false }, chests.pictures.Select(p => p.open));
        Assert.Equal(new[] { true, true, true }, chests.buttons.Select(b => b.Interactable));
        int second = chests.Gold[2];
        g.H.Click(b2);
        Assert.Equal(100 + first + second, g.Record.gold);

        // the gold moves between the chests from one opening to the next: each chest holds each amount at times
        var seen = Enumerable.Range(0, 3).Select(_ => new HashSet<int>()).ToArray();
        // Forty openings give each chest ample chances to hold each amount. The sets drop repeats,
        // so the final comparison also relies on the ChestGold amounts being distinct.
        for (int i = 0; i < 40; i++)
        {
            mm.panel_loot.SetActive(false);
            mm.panel_loot.SetActive(true);
            g.H.Step();
            for (int c = 0; c < 3; c++) seen[c].Add(chests.Gold[c]);
        }
        Assert.All(seen, s => Assert.Equal(ServicesUi.ChestGold.OrderBy(x => x), s.OrderBy(x => x)));
        Assert.Equal(0, g.H.Game.FailureCount);
    }
}
