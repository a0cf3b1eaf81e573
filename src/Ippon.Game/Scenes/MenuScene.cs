/*
 * Builds the main menu scene entirely in code: camera, backdrop, music, hub, panels and loading
 * screen. The public entry points both run the private Build, which creates one canvas and one
 * MainManager, then calls a builder for each area. The builders share state through that
 * MainManager: they store their labels, buttons and panels in its fields, and later steps read
 * them back. So the hub comes before the settings, and WireHub runs once the panels it connects
 * exist. Panels start hidden; button listeners and the back actions given to MenuNavigator show
 * and hide them.
 */
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The main menu "Main_Menu": the hub (belt, points, gold, dojo level, music switch and the ways on),
/// the world map of competitions with its details panel, the technique shop, the belt shop with the
/// grading panel, settings, welcome, loot and loading screens. "Main_Menu_Shop" is the same menu
/// opened on the technique shop.
/// </summary>
public static class MenuScene
{
    public const string Name = "Main_Menu";
    public const string ShopName = "Main_Menu_Shop";

    /// <summary>The run option that names the store page of the promotion panel (none by default).</summary>
    public const string StorePageOption = StorePage.Option;

    /// <summary>
    /// The ten countries on the world map (placed where <see cref="WorldMap.CountryPosition"/> puts
    /// them, nudged apart by a few pixels where pins would touch) and the side their name is written on.
    /// </summary>
    public static readonly (string Country, char Side, float NudgeX, float NudgeY)[] Countries =
    {
        ("Canada", 'B', 0, 10),
        ("Brazil", 'B', 0, 0),
        ("England", 'L', -24, 16),
        ("Denmark", 'T', 10, -14),
        ("Greece", 'R', 0, 0),
        ("Africa", 'B', 0, 0),
        ("China", 'B', 0, 0),
        ("Japan", 'R', 0, 0),
        ("Australia", 'T', 0, 0),
        ("New Zealand", 'L', 0, 0),
    };

    /// <summary>
    /// Shared by the bar and by what sits below it. Layer starts its panels 150 down, and centred
    /// areas are 1080 - 150 = 930 high, so changing this moves the panels along with the bar but
    /// also shrinks the room their fixed-size contents have.
    /// </summary>
    const float TopBarHeight = 150;
    static readonly Color RowColor = new(1, 1, 1, 0.06f);
    static readonly Color PanelColor = new(0.1f, 0.08f, 0.09f, 0.96f);

    /// <summary>
    /// The two scenes differ in one flag only. It is read at the very end of the private Build, so
    /// the shop scene has the same hub and panels behind it.
    /// </summary>
    public static void Build(Scene scene) => Build(scene, false);
    public static void BuildShop(Scene scene) => Build(scene, true);

    /// <summary>
    /// The order of the steps matters. Assets go into MainManager before the builders that read
    /// them, panels are made before the code that looks them up or wires them, and the click sounds
    /// are attached after the last builder has added its buttons.
    /// </summary>
    static void Build(Scene scene, bool openTechniqueShop)
    {
        var game = scene.Game;
        var content = game.Content;
        // Only the presence of the "dev" key counts; its value is not read. The flag reaches
        // BuildSettings, which adds two cheat buttons and makes the panel taller.
        bool dev = game.Options.ContainsKey("dev");

        var cam = scene.CreateObject("Main Camera");
        cam.AddComponent<Camera>().Background = new Color(0.12f, 0.08f, 0.07f);

        var backdrop = scene.CreateObject("Background");
        var backSprite = backdrop.AddComponent<SpriteRenderer>();
        backSprite.Sprite = content.Load<Sprite>("Backgrounds/Menu");
        // The picture is 17.8 by 10 world units, close to 16:9. Its sorting order of -100 puts it
        // behind the clouds, which use -90.
        backSprite.DrawSize = new Vector2(17.8f, 10f);
        backSprite.SortingOrder = -100;
        backSprite.Object.AddComponent<ScreenResolution>();   // fills the window in any shape
        // a few clouds drift across the evening sky, behind everything else
        foreach (var (x, y, width, speed) in new[] { (-3.5f, 1.9f, 2.4f, 0.22f), (3f, 1.3f, 1.7f, 0.14f), (8f, 2.3f, 2.1f, 0.3f) })
        {
            var cloud = scene.CreateObject("Cloud");
            cloud.LocalPosition = new Vector3(x, y, 0);
            var look = cloud.AddComponent<CloudRenderer>();
            look.width = width;
            look.color = new Color(1f, 0.88f, 0.9f, 0.38f);
            look.SortingOrder = -90;
            var drift = cloud.AddComponent<CloudAnim>();
            drift.speed = speed;
            // The limit of 11 lies outside the backdrop's half width of 17.8 / 2 = 8.9. Even the
            // widest cloud, 2.4 across, has its inner edge at 11 - 1.2 = 9.8 there, clear of the
            // picture at its base size.
            drift.wrapHalfWidth = 11f;
        }

        // Made before the canvas because it is needed twice later: MainManager keeps a reference
        // to it, and its ClickGUI becomes a listener on the menu's buttons at the end of Build.
        var playerObj = scene.CreateObject("MusicPlayer");
        playerObj.AddComponent<AudioSource>();
        var musicPlayer = playerObj.AddComponent<MusicPlayerRand>();
        musicPlayer.clips = new[] { content.Load<AudioClip>("Music/Menu") };
        musicPlayer.clipGUIClick = content.Load<AudioClip>("Sounds/Click");

        var canvas = Ui.Canvas(scene);
        var mm = canvas.AddChild("MainManager").AddComponent<MainManager>();
        // The three text assets must be set before the builders run. The moves text is parsed a
        // few lines below for the technique names, and BuildWorldMap hands the competitions text
        // on to its JsonLoader.
        mm.jsonFileBelts = content.Load<TextAsset>(GameData.BeltsPath);
        mm.jsonFileMoves = content.Load<TextAsset>(GameData.MovesPath);
        mm.jsonFileComps = content.Load<TextAsset>(GameData.LevelsPath);
        mm.musicPlayer = musicPlayer;
        mm.clip_grading_panel = content.Load<AudioClip>("Sounds/DialogOpen");
        mm.clip_count_up = content.Load<AudioClip>("Sounds/Coin");
        mm.storePageAddress = StorePage.Address(game);
        var quit = canvas.AddComponent<QuitApp>();
        canvas.AddComponent<Ads>();
        var nav = canvas.AddComponent<MenuNavigator>();

        // The success flag and the error are both dropped here. BuildTechniqueShop copes with a
        // null result by checking moves and its array before each use, so the rows are still
        // built, only with empty names.
        Json.TryFromJson(mm.jsonFileMoves.Text, GameDataJsonContext.Default.Moves, GameData.MovesFile, out var moves, out _);

        // The hub has to be first: BuildSettings reads mm.musicButton and mm.music, which BuildHub
        // sets. The sequence also decides stacking, since objects added to the canvas later are
        // drawn over earlier ones, which is how the panels come to cover the hub.
        BuildHub(canvas, mm, quit, content);
        var world = BuildWorldMap(canvas, mm, content);
        var techniques = BuildTechniqueShop(canvas, mm, content, moves);
        var (beltShop, beltShopBack) = BuildBeltShop(canvas, mm, content);
        var grading = BuildGradingPanel(canvas, mm);
        var (settings, resetConfirm) = BuildSettings(canvas, mm, quit, dev);
        var loot = BuildLootPanel(canvas, mm);
        var welcome = BuildWelcome(canvas, mm);

        // One label serves both MainManager and the navigator, so a new message from either
        // replaces the text of the other. It is added after the panels so that messages raised
        // inside a shop are not covered by it.
        var toast = Ui.Node(canvas, "ShopMessage", Ui.Bottom, new Vector2(0, -40), new Vector2(1400, 80));
        var toastLabel = toast.AddComponent<ToastLabel>();
        toastLabel.FontSize = 36; toastLabel.Color = Palette.Gold; toastLabel.Face = FontFace.Bold; toastLabel.Text = "";
        mm.shop_message = toastLabel;
        nav.message = toastLabel;

        // Needs the hub's top bar, which it finds by name, and has to follow the panels so that
        // the notes are drawn over them.
        BalanceNotes(canvas, mm);
        var loading = BuildLoadingScreen(canvas, mm);
        WireHub(canvas, mm);
        // The note of the music switch shows the stored state from the first frame.
        var stored = LoadSave.LoadCharacter(game, MainManager.characterSlot);
        // Music is off only for a record with xp equal to 1 and musicOn other than 1. For example,
        // xp 1 with musicOn 0 gives off, while xp 0 with musicOn 0 gives on, because the stored
        // switch is ignored unless xp is 1.
        bool musicOn = stored.xp != 1 || stored.musicOn == 1; // a new character starts with music on
        mm.music.SetActive(musicOn);

        // Works on the outer holder, while the HideSettingsBar components added in WireHub are
        // given the inner SettingsBar. The buttons show only when both objects are active, so the
        // two mechanisms do not have to agree on the state of a single object.
        var holderHide = canvas.AddComponent<HideWhileShown>();
        holderHide.target = canvas.FindChild("SettingsBarHolder");
        holderHide.panels = new[] { world, grading };

        nav.Add(world, () => world.SetActive(false));
        // Leaving by the back key makes the same Reset_Buy_Buttons call as the panel's Back button
        // and a row's Cancel button, so a purchase waiting for its confirmation is dropped
        // whichever way the player leaves.
        nav.Add(techniques, () => { mm.Reset_Buy_Buttons(); techniques.SetActive(false); });
        // Uses the action returned by BuildBeltShop because the belt shop is made of two separate
        // objects. Hiding only the one registered here would leave the dimmer over the hub.
        nav.Add(beltShop, beltShopBack);
        nav.Add(settings, () => settings.SetActive(false));
        nav.Add(resetConfirm, () => resetConfirm.SetActive(false));
        nav.Add(loot, () => loot.SetActive(false));
        nav.Add(grading, () => CloseGradingPanel(mm));
        nav.Add(welcome, () => welcome.SetActive(false));
        // The loading screen is registered without a back action, as there is nothing to go back
        // to once a scene change has been started.
        nav.Add(loading, null);
        // With no panel open, going back leads to the settings, where the player finds the quit
        // button, instead of leaving the game at once.
        nav.hubBack = () => mm.panel_settings.SetActive(true);

        // The dialogs close with a soft sound.
        var closeSound = content.Load<AudioClip>("Sounds/DialogClose");
        // The world map, the two shops and the loading screen are left out of this list, so they
        // get no closing sound from here.
        foreach (var dialog in new[] { settings, resetConfirm, loot, grading, welcome })
            dialog.AddComponent<OpenCloseDia>().clip = closeSound;
        // Has to run after BuildHub, BuildSettings and BuildWelcome, because it looks up
        // Button_Replays, Button_MusicSettings and Button_WelcomeGo by name. It also has to run
        // before the loop below, or the Practice button it adds would have no click sound.
        MenuExtras.Build(canvas, mm);

        // Every button of the menu clicks.
        foreach (var b in canvas.GetComponentsInChildren<Button>(true)) b.AddListener(musicPlayer.ClickGUI);

        // Opened last, when WireHub has already put its refresh and settings-bar components on
        // this panel; techniques is the same object as mm.panel_dojo. Opening it earlier would
        // show it before those components could react.
        if (openTechniqueShop) techniques.SetActive(true);
    }

    // ---------------- hub ----------------

    static void BuildHub(SceneObject canvas, MainManager mm, QuitApp quit, ContentRegistry content)
    {
        var top = Ui.Panel(canvas, "TopBar", Ui.Top, Vector2.Zero, new Vector2(1920, TopBarHeight), new Color(0.07f, 0.05f, 0.05f, 0.9f), 0);
        top.OutlineThickness = 0;
        var bar = top.Object;
        // The bar spans the window's top edge whatever the window's shape; its contents keep to the middle.
        var barRect = bar.GetComponent<UiRect>();
        // Both anchors lie on the top edge, from x 0 to x 1, so Size.X is an addition to the
        // parent's width. With 0 the bar is exactly as wide as the canvas, say 2400 on a 2400-unit
        // canvas, and the height stays 150.
        barRect.AnchorMin = Vector2.Zero; barRect.AnchorMax = new Vector2(1, 0); barRect.Pivot = Ui.Top; barRect.Size = new Vector2(0, TopBarHeight);
        var edge = Ui.Node(bar, "Edge", Ui.BottomLeft, Vector2.Zero, new Vector2(0, 5));
        var edgeRect = edge.GetComponent<UiRect>();
        // Moving only the second anchor stretches the strip from the left to the right end of the
        // bar's lower edge. Its own width of 0 then means full width, and its height stays 5.
        edgeRect.AnchorMax = new Vector2(1, 1);
        // From here on bar means the centred 1920-unit content node and no longer the stretched
        // bar, so the plates keep their places in a wide window. BalanceNotes finds this node by
        // the name "Content".
        bar = Ui.Node(bar, "Content", Ui.Center, Vector2.Zero, new Vector2(1920, TopBarHeight));
        edge.AddComponent<Panel>().Color = Palette.Accent; edge.GetComponent<Panel>().CornerRadius = 0;

        // belt badge: the belt picture tinted with the belt's colour, and its name
        var badge = Ui.Panel(bar, "BeltBadge", Ui.Left, new Vector2(24, 0), new Vector2(500, 124), new Color(1, 1, 1, 0.07f), 20).Object;
        // Lies under the belt picture with the same position and size. The picture is tinted with
        // the belt's colour, and this pale ground keeps a dark belt visible against the dark bar.
        var beltPlate = Ui.Panel(badge, "BeltPlate", Ui.Left, new Vector2(10, 0), new Vector2(220, 110), Palette.Paper.WithAlpha(0.16f), 14);
        beltPlate.OutlineThickness = 0;
        var beltImg = Ui.Node(badge, "BeltColor", Ui.Left, new Vector2(10, 0), new Vector2(220, 110)).AddComponent<RawImage>();
        beltImg.Texture = MenuArt.BeltTexture(badge.Scene.Game);
        mm.belt_color = beltImg;
        mm.belt_text = FitLabel.Create(badge, "BeltText", "White Belt", Ui.Left, new Vector2(240, 0), new Vector2(252, 90), 48, Palette.Paper, TextAlign.Left);

        // balances and dojo level: a balance too long for its box is shortened ("12.3M"), the whole
        // number shows while the pointer rests on it
        Stat(bar, "Points", content.Load<Sprite>("Icons/Points"), StatX[0], out mm.points_text);
        Stat(bar, "Gold", content.Load<Sprite>("Icons/Gold"), StatX[1], out mm.gold_text);
        // The bar is packed with gaps of 16: the badge ends at 524, points run from 540 to 852,
        // gold from 868 to 1180, this plate from 1196 to 1516, and the music switch starts at 1920
        // - 28 - 360 = 1532. Widening one plate means moving its neighbours.
        var dojoPlate = Ui.Panel(bar, "DojoLevel", Ui.Left, new Vector2(1196, 0), new Vector2(320, 96), new Color(1, 1, 1, 0.07f), 20).Object;
        mm.startWeaponSkill = FitLabel.Create(dojoPlate, "DojoLevelText", "Dojo Level 0", Ui.Center, Vector2.Zero, new Vector2(300, 80), 42, Palette.Paper);

        // music switch
        var musicButton = MusicSwitch(bar, "Button_Music", mm);
        Ui.Place(musicButton.Object, Ui.Right, new Vector2(-28, 0), new Vector2(360, 88));
        mm.musicButton = musicButton.Object;
        // The note icon doubles as the on/off mark: Build sets it active from the stored record,
        // the switch in the settings mirrors it, and NoSoundLabels finds it by this same child
        // name.
        mm.music = musicButton.Object.FindChild("MusicNote");

        // title
        Ui.Label(canvas, "Title", "IPPON", Ui.Top, new Vector2(0, 190), new Vector2(1200, 150), 150, Palette.Paper, face: FontFace.Bold);
        Ui.Label(canvas, "Subtitle", "Karate kumite around the world", Ui.Top, new Vector2(0, 335), new Vector2(1200, 60), 42, Palette.Gold);

        // the four ways on
        var tiles = new (string Name, string Caption, string Sub, float X)[]
        {
            ("Button_World", "Competitions", "Fight bouts around the world", -645),
            ("Button_Techniques", "Techniques", "Learn new punches and kicks", -215),
            ("Button_Belts", "Belt Grading", "Take the exam for your next belt", 215),
            ("Button_Dojo", "Dojo", "Train your skills for gold", 645),
        };
        // Filled in by the Button_World case inside the loop and used after it to hold the star.
        // Removing or renaming that tile would leave it null, and the code after the loop would
        // throw.
        var world = default(Button);
        foreach (var t in tiles)
        {
            // No click action is passed here. WireHub looks up the first three tiles by name and
            // adds their listeners, so a changed name must be changed there too. The tiles are 430
            // apart and 400 wide, which leaves gaps of 30.
            var b = Ui.Button(canvas, t.Name, "", Ui.Center, new Vector2(t.X, 110), new Vector2(400, 320), null, 40, secondary: t.Name == "Button_Dojo");
            b.CornerRadius = 28;
            Ui.Label(b.Object, "Caption", t.Caption, Ui.Top, new Vector2(0, 26), new Vector2(380, 70), 54, Color.White, face: FontFace.Bold);
            var sub = Ui.Label(b.Object, "Sub", t.Sub, Ui.Bottom, new Vector2(0, -22), new Vector2(360, 84), 30, new Color(1, 1, 1, 0.85f));
            sub.Wrap = true;
            var iconNode = Ui.Node(b.Object, "Icon", Ui.Center, new Vector2(0, -4), new Vector2(200, 120));
            switch (t.Name)
            {
                case "Button_World":
                    iconNode.AddComponent<Image>().Sprite = content.Load<Sprite>("Map/World");
                    world = b;
                    break;
                case "Button_Techniques":
                    iconNode.AddComponent<Image>().Sprite = content.Load<Sprite>("Icons/Points");
                    break;
                case "Button_Belts":
                    var belt = iconNode.AddComponent<RawImage>();
                    belt.Texture = MenuArt.BeltTexture(iconNode.Scene.Game);
                    belt.Color = Palette.Gold;
                    break;
                case "Button_Dojo":
                    iconNode.AddComponent<Image>().Sprite = content.Load<Sprite>("Icons/Gold");
                    // The Dojo tile is not wired in WireHub. It leaves the menu instead of opening
                    // a panel, and that is left to this component on the button's own object.
                    b.Object.AddComponent<LevelLoader>();
                    break;
            }
        }
        // the mark of a player who has been here before
        var play = Ui.Node(world.Object, "PlayIcon", Ui.TopRight, new Vector2(18, -18), new Vector2(76, 76), Ui.Center);
        play.AddComponent<Image>().Sprite = content.Load<Sprite>("Icons/Star");
        mm.playIcon = play;

        // The settings bar: steps aside while a panel covers the hub.
        // The holder steps aside under the world map and the grading panel too: in a window taller than
        // wide screen the bar would show below them.
        var barHolder = canvas.AddChild("SettingsBarHolder");
        Ui.Fill(barHolder);
        // Nested in the holder so that it can be switched on its own. WireHub finds it by name and
        // gives it to the HideSettingsBar components of five panels.
        var settingsBar = barHolder.AddChild("SettingsBar");
        Ui.Fill(settingsBar);
        // The five buttons are 330 wide and 360 apart, from -720 to 720, so 30 units lie between
        // neighbours. This one gets its behaviour from the ads component attached below and not
        // from a click action.
        var gift = Ui.Button(settingsBar, "Button_Gift", "Gift for a video", Ui.Bottom, new Vector2(-720, -150), new Vector2(330, 96), null, 34);
        gift.Normal = Palette.Good.Scaled(0.8f); gift.Hover = Palette.Good; gift.Pressed = Palette.Good.Scaled(0.6f);
        AdsButton_Loot.Attach(gift, AdsSettings.DailyLoot);
        // MenuExtras takes this button's parent as the home of the Practice button, so Practice is
        // hidden together with this bar. Under another name the search would fall back to the
        // canvas, and Practice would no longer follow the bar.
        Ui.Button(settingsBar, "Button_Replays", "Replays", Ui.Bottom, new Vector2(-360, -150), new Vector2(330, 96), null, 42, secondary: true);
        Ui.Button(settingsBar, "Button_Settings", "Settings", Ui.Bottom, new Vector2(0, -150), new Vector2(330, 96), null, 42, secondary: true);
        Ui.Button(settingsBar, "Button_Career", "Career", Ui.Bottom, new Vector2(360, -150), new Vector2(330, 96), null, 42, secondary: true);
        Ui.Button(settingsBar, "Button_Quit", "Quit", Ui.Bottom, new Vector2(720, -150), new Vector2(330, 96), quit.QuitTheApp, 42, secondary: true);
        Ui.Label(canvas, "ControlsHint", "Mouse, or arrows / d-pad to move, Enter / A to choose, Esc / B to go back",
            Ui.Top, new Vector2(0, 398), new Vector2(1600, 48), 32, Palette.Paper.WithAlpha(0.9f));
        // The account bar and the promotion sit at the window's bottom corners in any window shape.
        var corners = canvas.AddChild("BottomCorners");
        Ui.Fill(corners);
        ServicesUi.BuildAccountBar(corners, Ui.BottomLeft, new Vector2(24, -24));

        // The promotion panel (shown only when the game has a store page to promote): a low strip in the
        // free stretch of the bottom edge between the account bar and the Practice button, so that it
        // covers neither Quit nor Practice.
        var ad = Ui.Panel(corners, "kumite_ad", Ui.Bottom, new Vector2(292, -20), new Vector2(600, 104), PanelColor).Object;
        Ui.Label(ad, "AdText", "Enjoying Ippon?", Ui.Left, new Vector2(18, 0), new Vector2(250, 60), 32, Palette.Gold, TextAlign.Left, FontFace.Bold);
        Ui.Button(ad, "Button_Store", "Rate it in the store", Ui.Right, new Vector2(-14, 0), new Vector2(310, 78), mm.OpenStore, 28);
        mm.kumite_ad = ad;

    }

    /// <summary>Connects the hub's buttons to the panels they open.</summary>
    static void WireHub(SceneObject canvas, MainManager mm)
    {
        // A name that is not found gives null, and the GetComponent call on it then throws. A
        // renamed hub button is therefore noticed as soon as the menu is built, not when somebody
        // clicks.
        Button B(string name) => canvas.FindDescendant(name).GetComponent<Button>();
        B("Button_World").AddListener(() => mm.panel_world.SetActive(true));
        // The reset comes before the panel is shown, so the list opens with its plain Buy buttons
        // and not with a confirmation left over from before.
        B("Button_Techniques").AddListener(() => { mm.Reset_Buy_Buttons(); mm.panel_dojo.SetActive(true); });
        B("Button_Belts").AddListener(() => { mm.panel_shop_bg.SetActive(true); mm.panel_shop.SetActive(true); });
        B("Button_Settings").AddListener(() => mm.panel_settings.SetActive(true));
        // The panels these buttons open show the record as it is now, whatever changed since they last did.
        void Refresh(SceneObject panel, Action refresh) => panel.AddComponent<RefreshWhenShown>().refresh = () => { if (mm.HasBegun) refresh(); };
        // Each refresh is skipped until mm.HasBegun is true. This matters for the shop scene,
        // where Build itself shows the technique panel, possibly before MainManager has begun and
        // can fill in the rows.
        Refresh(mm.panel_shop, mm.UpdateShop);
        Refresh(mm.panel_dojo, mm.UpdateDojo);
        Refresh(mm.panel_world, mm.UpdateCompetitions);
        // Five panels hide this inner bar through a component of their own. The world map and the
        // grading panel are missing from the list because Build covers them with HideWhileShown on
        // the outer holder.
        var settingsBar = canvas.FindDescendant("SettingsBar");
        foreach (var panel in new[] { mm.panel_dojo, mm.panel_shop_bg, mm.panel_settings, mm.panel_loot, mm.panel_welcome })
            if (panel != null) panel.AddComponent<HideSettingsBar>().bar = settingsBar;
        // The replay list and the career card open above everything and hold the menu still.
        var replays = ReplayList.Build(canvas);
        var career = CareerCard.Build(canvas);
        B("Button_Replays").AddListener(replays.Open);
        B("Button_Career").AddListener(career.Open);
        NoticeScreen.Build(canvas);
    }

    /// <summary>Where the points and gold plates start on the top bar, and how wide they are.</summary>
    static readonly float[] StatX = { 540, 868 };
    /// <summary>
    /// Stat gives the number what the icon leaves free: 312 - 96 = 216 units, starting at 90 and so
    /// ending at 306, just inside the plate. StatX must keep its entries at least this far apart.
    /// </summary>
    const float StatWidth = 312;

    static void Stat(SceneObject bar, string name, Sprite icon, float x, out TextLabel value)
    {
        var plate = Ui.Panel(bar, name, Ui.Left, new Vector2(x, 0), new Vector2(StatWidth, 96), new Color(1, 1, 1, 0.07f), 20).Object;
        Ui.Node(plate, "Icon", Ui.Left, new Vector2(12, 0), new Vector2(72, 72)).AddComponent<Image>().Sprite = icon;
        value = FitLabel.Create(plate, name + "Text", "0", Ui.Left, new Vector2(90, 0), new Vector2(StatWidth - 96, 80), 46, Palette.Gold, TextAlign.Left);
    }

    /// <summary>The whole balances, under the top bar's plates while the pointer rests on them (drawn above every panel).</summary>
    static void BalanceNotes(SceneObject canvas, MainManager mm)
    {
        // Has the same size and top-centre position as the bar's content node, so the StatX values
        // mean the same place in both. The notes need a layer of their own because the bar itself
        // lies under the panels.
        var layer = Ui.Node(canvas, "TopBarNotes", Ui.Top, Vector2.Zero, new Vector2(1920, TopBarHeight));
        var bar = canvas.FindDescendant("TopBar").FindChild("Content");
        // The text comes from a function that reads mm.currentPoints when it is called, so the
        // note follows the balance and not the value at build time. Its y of 150 - 18 = 132 is 9
        // below the plate, which ends at 27 + 96 = 123.
        HoverNote.Attach(bar.FindChild("Points"), layer, new Vector2(StatX[0], TopBarHeight - 18), () => NumberText.Grouped(mm.currentPoints) + " points");
        HoverNote.Attach(bar.FindChild("Gold"), layer, new Vector2(StatX[1], TopBarHeight - 18), () => NumberText.Grouped(mm.currentGold) + " gold");
    }

    static Button MusicSwitch(SceneObject parent, string name, MainManager mm)
    {
        // Builds the switch in the middle of its parent at a default size; both callers then move
        // it with Ui.Place. Both copies call the same mm.MusicOnOff, so either one toggles the
        // same setting.
        var b = Ui.Button(parent, name, "Music is on", Ui.Center, Vector2.Zero, new Vector2(360, 88), mm.MusicOnOff, 36, secondary: true);
        var caption = b.Object.FindChild("Text").GetComponent<UiRect>();
        caption.Position = new Vector2(30, 0);
        // The caption's size is relative to the button, so it follows whatever size the caller
        // picks: 360 - 80 = 280 wide in the hub and 520 - 80 = 440 in the settings. The shift to
        // the right makes room for the note icon.
        caption.Size = new Vector2(-80, -12);
        var note = Ui.Node(b.Object, "MusicNote", Ui.Left, new Vector2(18, 0), new Vector2(56, 56));
        note.AddComponent<MusicNoteIcon>();
        return b;
    }

    /// <summary>A full-screen layer under the top bar, so belt, points, gold and dojo level stay in view.</summary>
    static SceneObject Layer(SceneObject canvas, string name, float dim = 0.72f)
    {
        // Stretched to the window below the top bar, so the dimmer covers the window whatever its shape.
        var root = canvas.AddChild(name);
        var r = Ui.Fill(root);
        // After Fill the size counts as a difference from the parent's. Moving the layer 150 down
        // and taking 150 off its height keeps its lower edge on the window's: a canvas 1080 high
        // gives a layer from 150 to 1080.
        r.Pivot = Vector2.Zero; r.Position = new Vector2(0, TopBarHeight); r.Size = new Vector2(0, -TopBarHeight);
        if (dim > 0) Ui.Dimmer(root, "Dim", dim);
        // Layers start hidden and are opened with SetActive, which is also what the components
        // that react to a panel being shown depend on.
        root.SetActive(false);
        return root;
    }

    static Button BackButton(SceneObject parent, string name, Action onClick)
    {
        var b = Ui.Button(parent, name, "Back", Ui.TopLeft, new Vector2(24, 20), new Vector2(220, 80), onClick, 38, secondary: true);
        return b;
    }

    // ---------------- world map ----------------

    static SceneObject BuildWorldMap(SceneObject canvas, MainManager mm, ContentRegistry content)
    {
        var layer = Layer(canvas, "panel_world", 0.8f);
        mm.panel_world = layer;
        // The map and its details keep together in the middle of a wide window.
        var root = Ui.Node(layer, "Area", Ui.Center, Vector2.Zero, new Vector2(1920, 1080 - TopBarHeight));
        Ui.Label(root, "Title", "Choose a competition", Ui.Top, new Vector2(0, 18), new Vector2(1000, 84), 60, Palette.Gold, face: FontFace.Bold);
        BackButton(root, "Button_WorldBack", () => layer.SetActive(false));

        var frame = Ui.Panel(root, "MapFrame", Ui.TopLeft, new Vector2(30, 116), new Vector2(1320, 752), new Color(0.05f, 0.1f, 0.16f, 1f), 16).Object;
        var map = Ui.Node(frame, "Map", Ui.Center, Vector2.Zero, new Vector2(1300, 731));
        var mapImage = map.AddComponent<Image>();
        mapImage.Sprite = content.Load<Sprite>("Map/World");
        // The picture must fill its rectangle exactly, because the pins are anchored at fractions
        // of that rectangle. If it kept its own proportions it could leave margins, and the pins
        // would no longer lie on their countries. The frame leaves about 10 units around it.
        mapImage.PreserveAspect = false;
        Ui.Label(root, "MapHint", "A country shows a pin while one of its competitions is open to your belt.",
            Ui.TopLeft, new Vector2(30, 872), new Vector2(1320, 46), 28, Palette.Muted);

        // the details panel
        var details = Ui.Panel(root, "CompetitionDetails", Ui.TopRight, new Vector2(-30, 116), new Vector2(530, 800), PanelColor).Object;
        // This loader is the link between the pins and the panel: it receives every label, swatch
        // and button made below, the pins' clicks pass the flag to it, and the start button calls
        // its LoadLevel.
        var loader = details.AddComponent<JsonLoader>();
        loader.jsonFile = mm.jsonFileComps;
        var iconObj = Ui.Node(details, "CompIcon", Ui.Top, new Vector2(0, 22), new Vector2(150, 100));
        var icon = iconObj.AddComponent<RawImage>();
        // Transparent until a pin is clicked. The image has no texture yet, and the pin's listener
        // turns the colour white when it sets the flag.
        icon.Color = Color.Clear;
        var iconButton = iconObj.AddComponent<Button>();
        // The icon is a button only because the loader's field takes one. It must not react to
        // clicks, draw a background or catch the keyboard focus on the way between the pins and
        // the start button.
        iconButton.Interactable = false; iconButton.DrawBackground = false; iconButton.Focusable = false;
        loader.comp_Icon = iconButton;
        loader.panel_headding = FitLabel.Create(details, "Heading", JsonLoader.NoChoiceHeading, Ui.Top, new Vector2(0, 126), new Vector2(500, 64), 40, Palette.Gold);
        // before a country is chosen: the competitions open to the belt, easiest first
        var openList = Ui.Node(details, "OpenList", Ui.TopLeft, new Vector2(24, 196), new Vector2(490, 390));
        loader.open_list = openList;
        loader.open_heading = Ui.Label(openList, "Heading", "", Ui.TopLeft, Vector2.Zero, new Vector2(490, 36), 28, Palette.Muted, TextAlign.Left);
        // Ten rows of 34 starting at 42 end at 42 + 10 * 34 = 382, within the list's height of
        // 390. An eleventh would stick out of the list.
        loader.open_rows = new TextLabel[10];
        for (int i = 0; i < loader.open_rows.Length; i++)
            loader.open_rows[i] = FitLabel.Create(openList, "Row" + i, "", Ui.TopLeft, new Vector2(0, 42 + i * 34), new Vector2(490, 34), 27, Palette.Paper, TextAlign.Left, FontFace.Regular);
        var facts = details.AddChild("Facts");
        Ui.Fill(facts);
        loader.facts = facts;
        // Detail moves y on by caption, value height and gap: 196 becomes 270, then 344, then 448,
        // where the boxes begin. The belts follow at 448 + 96 = 544 and end well above the start
        // button, whose top is at 800 - 110 - 92 = 598.
        float y = 196;
        loader.panel_country = Detail(facts, "Country", 24, ref y, 490, 40);
        loader.panel_tournament = Detail(facts, "Tournament", 24, ref y, 490, 40);
        loader.panel_goal = Detail(facts, "Goal", 24, ref y, 490, 70, 28);
        float boxY = y;
        loader.panel_points = Box(facts, "Dojo level", 20, boxY);
        loader.panel_rounds = Box(facts, "Rounds", 185, boxY);
        loader.panel_strength = Box(facts, "Opponent", 350, boxY);
        // the belts it is open to, by name and in their colours
        float beltY = boxY + 96;
        loader.belt_lowest = BeltSwatch(facts, "BeltLowest", 24, beltY);
        loader.belt_highest = BeltSwatch(facts, "BeltHighest", 96, beltY);
        loader.panel_difficulty = FitLabel.Create(facts, "Belts", "-", Ui.TopLeft, new Vector2(176, beltY), new Vector2(330, 40), 30, Palette.Paper, TextAlign.Left);
        var start = Ui.Button(details, "Button_StartComp", "Start", Ui.Bottom, new Vector2(0, -110), new Vector2(470, 92), loader.LoadLevel, 33);
        // Nothing is chosen when the map opens, so the button starts disabled and its caption asks
        // for a country instead of reading "Start".
        start.Interactable = false;
        Ui.Caption(start).Text = "Choose a country";
        loader.comp_Start = start;
        var daily = Ui.Button(details, "Button_Daily", "Train in the Dojo", Ui.Bottom, new Vector2(0, -20), new Vector2(470, 80), null, 34, secondary: true);
        daily.Object.AddComponent<LevelLoaderWorld>();

        foreach (var (country, side, nudgeX, nudgeY) in Countries)
        {
            var place = WorldMap.CountryPosition(country);
            // The country's position is used as the anchor, a fraction of the map, and the nudge
            // is added in canvas units with y pointing down. Denmark's (10, -14) thus moves its
            // pin right and up, England's (-24, 16) left and down.
            var pin = Ui.Node(map, "Country_" + country, place, new Vector2(nudgeX, nudgeY), new Vector2(66, 66), Ui.Center);
            var b = pin.AddComponent<Button>();
            b.CornerRadius = 33; b.Normal = Palette.Paper; b.Hover = Palette.Gold; b.Pressed = Palette.Wood;
            var flag = MenuArt.FlagTexture(country);
            var flagImg = Ui.Node(pin, "Flag", Ui.Center, Vector2.Zero, new Vector2(42, 28)).AddComponent<RawImage>();
            flagImg.Texture = flag;
            // The name hangs on one edge of the pin and has its pivot on the opposite side, so it
            // grows away from the pin. With 'L' its right edge lies 8 units left of the pin's left
            // edge. 'B' and any unlisted letter take the last case.
            var (anchor, pivot, offset) = side switch
            {
                'L' => (Ui.Left, Ui.Right, new Vector2(-8, 0)),
                'R' => (Ui.Right, Ui.Left, new Vector2(8, 0)),
                'T' => (Ui.Top, Ui.Bottom, new Vector2(0, -4)),
                _ => (Ui.Bottom, Ui.Top, new Vector2(0, 4)),
            };
            var nameNode = Ui.Node(pin, "Name", anchor, offset, new Vector2(230, 42), pivot);
            var name = nameNode.AddComponent<TextLabel>();
            name.Text = country; name.FontSize = 32; name.Face = FontFace.Bold; name.Color = Color.White;
            name.Align = side == 'L' ? TextAlign.Right : side == 'R' ? TextAlign.Left : TextAlign.Center;
            name.RaycastTarget = true; // the name is part of the button
            var fresh = Ui.Node(pin, "New", Ui.TopRight, new Vector2(4, -4), new Vector2(32, 32), Ui.Center);
            fresh.AddComponent<Image>().Sprite = content.Load<Sprite>("Icons/Star");
            var comp = pin.AddComponent<CompBut>();
            comp.but = b;
            comp.gPlayIcon = fresh;
            // The flag variable belongs to this turn of the loop, so each pin's listener keeps its
            // own flag. This runs in addition to SetCountry, which is added as a second listener
            // on the same button.
            b.AddListener(() => { loader.SetTextureIcon(flag); icon.Color = Color.White; });
            b.AddListener(comp.SetCountry);
            // MainManager has a separate field for each country, so a new entry in Countries needs
            // a case here as well as a map position. Without the case the pin would be built, but
            // MainManager would have no reference to it.
            switch (country)
            {
                case "Greece": mm.country_greece = pin; break;
                case "Denmark": mm.country_denmark = pin; break;
                case "Australia": mm.country_australia = pin; break;
                case "Canada": mm.country_canada = pin; break;
                case "New Zealand": mm.country_newzealand = pin; break;
                case "China": mm.country_china = pin; break;
                case "Japan": mm.country_japan = pin; break;
                case "Africa": mm.country_africa = pin; break;
                case "England": mm.country_england = pin; break;
                case "Brazil": mm.country_brazil = pin; break;
            }
        }
        return layer;
    }

    /// <summary>A caption with its value below it.</summary>
    static TextLabel Detail(SceneObject panel, string caption, float x, ref float y, float width, float height, float fontSize = 32)
    {
        string name = caption.Replace(' ', '_');
        Ui.Label(panel, name + "_Caption", caption, Ui.TopLeft, new Vector2(x, y), new Vector2(width, 26), 24, Palette.Muted, TextAlign.Left);
        var value = Ui.Label(panel, name, "-", Ui.TopLeft, new Vector2(x, y + 26), new Vector2(width, height), fontSize, Palette.Paper, TextAlign.Left, FontFace.Bold);
        value.VAlign = TextVAlign.Top;
        value.Wrap = true;
        // Advances the caller's y past this entry: 26 for the caption, the value's height, and 8
        // of space. A height of 40 therefore takes 74 in all, and entries stack without the caller
        // doing the sums.
        y += 26 + height + 8;
        return value;
    }

    /// <summary>A small box with a caption and a number.</summary>
    static TextLabel Box(SceneObject panel, string caption, float x, float y)
    {
        string name = caption.Replace(' ', '_');
        var box = Ui.Panel(panel, name + "_Box", Ui.TopLeft, new Vector2(x, y), new Vector2(155, 90), new Color(1, 1, 1, 0.07f), 14).Object;
        box.GetComponent<Panel>().OutlineThickness = 0;
        Ui.Label(box, "Caption", caption, Ui.Top, new Vector2(0, 6), new Vector2(150, 28), 22, Palette.Muted);
        return FitLabel.Create(box, name, "-", Ui.Bottom, new Vector2(0, -6), new Vector2(140, 52), 40, Palette.Gold);
    }

    static RawImage BeltSwatch(SceneObject panel, string name, float x, float y)
    {
        // The swatch is 44 high and its text 40, so starting 2 higher puts both on the same middle
        // line: at y 544 the swatch runs from 542 to 586 and the text from 544 to 584.
        var image = Ui.Node(panel, name, Ui.TopLeft, new Vector2(x, y - 2), new Vector2(64, 44)).AddComponent<RawImage>();
        image.Texture = MenuArt.BeltTexture(panel.Scene.Game);
        image.Color = Color.Clear;
        return image;
    }

    // ---------------- technique shop ----------------

    static SceneObject BuildTechniqueShop(SceneObject canvas, MainManager mm, ContentRegistry content, Moves moves)
    {
        const int rows = 6;
        var root = Layer(canvas, "panel_dojo");
        mm.panel_dojo = root;
        var panel = Ui.Panel(root, "TechniquePanel", Ui.Center, new Vector2(0, -10), new Vector2(1700, 870), PanelColor).Object;
        Ui.Label(panel, "Title", "Techniques", Ui.Top, new Vector2(0, 16), new Vector2(800, 80), 62, Palette.Gold, face: FontFace.Bold);
        BackButton(panel, "Button_TechniquesBack", () => { mm.Reset_Buy_Buttons(); root.SetActive(false); });
        var pts = Ui.Panel(panel, "Points", Ui.TopRight, new Vector2(-24, 20), new Vector2(300, 80), new Color(1, 1, 1, 0.07f), 18).Object;
        Ui.Node(pts, "Icon", Ui.Left, new Vector2(10, 0), new Vector2(60, 60)).AddComponent<Image>().Sprite = content.Load<Sprite>("Icons/Points");
        mm.dojo_points_text = FitLabel.Create(pts, "PointsText", "0", Ui.Left, new Vector2(80, 0), new Vector2(210, 70), 42, Palette.Gold, TextAlign.Left);
        Ui.Label(panel, "Info", "Each technique you learn also raises your Dojo Level by one.", Ui.Top, new Vector2(0, 100), new Vector2(1400, 44), 30, Palette.Muted);
        Ui.Label(panel, "HeadPrice", "Price", Ui.TopLeft, new Vector2(800, 150), new Vector2(280, 36), 26, Palette.Muted);
        Ui.Label(panel, "HeadPoints", "Bout points", Ui.TopLeft, new Vector2(640, 150), new Vector2(160, 36), 26, Palette.Muted);

        var pointsIcon = content.Load<Sprite>("Icons/Points");
        var goldIcon = content.Load<Sprite>("Icons/Gold");
        var lockIcon = content.Load<Sprite>("Icons/Lock");
        // These arrays run in parallel: index j in each of them belongs to the row built in turn j
        // of the loop. An array added to MainManager must be created here with the same length, or
        // filling it below fails.
        mm.movesBuyName = new TextLabel[rows]; mm.movesBuyName_deactive = new TextLabel[rows];
        mm.movesBuyPrices = new TextLabel[rows]; mm.movesBuyPrices_deactive = new TextLabel[rows];
        mm.movesBuyExtra = new TextLabel[rows]; mm.movesBuyExtra_deactive = new TextLabel[rows];
        mm.movesFightPoints = new TextLabel[rows];
        mm.movesButtonsActive = new SceneObject[rows]; mm.movesButtonsDeactivated = new SceneObject[rows];
        mm.martialBuyButtons = new SceneObject[rows]; mm.panels_gotMove = new SceneObject[rows];
        mm.panels_groupPrice = new SceneObject[rows]; mm.moves_video_buts = new SceneObject[rows];
        mm.moves_buy_trigger_confirm = new SceneObject[rows]; mm.buttons_buy_now = new SceneObject[rows];
        mm.buttons_confirm = new SceneObject[rows];

        for (int j = 0; j < rows; j++)
        {
            // Row counts lines on screen and slot counts entries in the moves data, which start
            // with the basic techniques. AskToConfirm takes the row, BuyMove the slot. Row is a
            // copy made inside the loop because the click handler would otherwise see j's final
            // value, 6, for every button.
            int row = j, slot = j + MainManager.firstShopSlot;
            string techName = moves?.moves != null && slot < moves.moves.Length ? moves.moves[slot].name : "";
            // Rows are 90 high in steps of 100. The sixth ends at 190 + 500 + 90 = 780, and the
            // line of basic techniques starts at 870 - 22 - 60 = 788, so a seventh row would need
            // a taller panel.
            var r = Ui.Panel(panel, "TechniqueRow" + j, Ui.Top, new Vector2(0, 190 + j * 100), new Vector2(1620, 90), RowColor, 14).Object;
            r.GetComponent<Panel>().OutlineThickness = 0;
            // Placed on the row itself and not in the usable or greyed form, so the bout points
            // stay visible whichever of the two is shown.
            mm.movesFightPoints[j] = Ui.Label(r, "FightPoints", "0", Ui.Left, new Vector2(650, 0), new Vector2(140, 70), 40, Palette.Paper, TextAlign.Center, FontFace.Bold);

            // usable form
            var active = r.AddChild("Active"); Ui.Fill(active);
            mm.movesButtonsActive[j] = active;
            mm.movesBuyName[j] = Ui.Label(active, "Name", techName, Ui.Left, new Vector2(24, 0), new Vector2(610, 70), 32, Palette.Paper, TextAlign.Left, FontFace.Bold);
            var price = Price(active, "Price", pointsIcon, goldIcon, Palette.Gold, out mm.movesBuyPrices[j], out mm.movesBuyExtra[j]);
            mm.panels_groupPrice[j] = price;
            var buy = Ui.Button(active, "Button_Buy" + slot, "Buy", Ui.Right, new Vector2(-20, 0), new Vector2(300, 72), () => mm.AskToConfirm(row), 36);
            mm.moves_buy_trigger_confirm[j] = buy.Object;
            // The same object is stored in two arrays, so hiding it through one of them hides it
            // for the other as well.
            mm.buttons_confirm[j] = buy.Object;
            // Takes exactly the place of the Buy button, so the purchase has two steps: Buy asks,
            // then Confirm pays for the slot or Cancel resets the buttons. Confirm and Cancel use
            // 172 + 120 = 292 of the 300 units.
            var now = Ui.Node(active, "BuyNow", Ui.Right, new Vector2(-20, 0), new Vector2(300, 72));
            var confirm = Ui.Button(now, "Button_Confirm" + slot, "Confirm", Ui.Left, Vector2.Zero, new Vector2(172, 72), () => mm.BuyMove(slot), 30);
            confirm.Normal = Palette.Good; confirm.Hover = Palette.Good.Scaled(1.2f); confirm.Pressed = Palette.Good.Scaled(0.7f);
            Ui.Button(now, "Button_Cancel" + slot, "Cancel", Ui.Right, Vector2.Zero, new Vector2(120, 72), mm.Reset_Buy_Buttons, 26, secondary: true);
            now.SetActive(false);
            mm.buttons_buy_now[j] = now;
            // a free technique for a watched video; it stays greyed while no video can be had
            var video = Ui.Button(r, "Button_Video" + slot, "Free: video", Ui.Left, new Vector2(1090, 0), new Vector2(200, 72), null, 28, secondary: true);
            // Each slot gets its own ad placement, so the reward can be matched to the technique.
            // The button hangs on the row, between the price, which ends at 1080, and the Buy
            // button, which starts at 1300.
            AdsButton_Loot.Attach(video, AdsSettings.MovePlacement(slot));
            mm.moves_video_buts[j] = video.Object;
            // A child of the usable form, so the "Learned" mark can show only while that form is
            // active; greying the row hides it too.
            var got = active.AddChild("GotMove"); Ui.Fill(got);
            Ui.Label(got, "Name", techName, Ui.Left, new Vector2(24, 0), new Vector2(610, 70), 32, Palette.Paper, TextAlign.Left, FontFace.Bold);
            var learned = Ui.Panel(got, "Learned", Ui.Right, new Vector2(-20, 0), new Vector2(300, 72), Palette.Good.WithAlpha(0.25f), 16);
            learned.OutlineColor = Palette.Good;
            Ui.Label(learned.Object, "Text", "Learned", Ui.Center, Vector2.Zero, new Vector2(280, 64), 36, Palette.Good, face: FontFace.Bold);
            got.SetActive(false);
            mm.panels_gotMove[j] = got;

            // greyed form
            var grey = r.AddChild("Deactivated"); Ui.Fill(grey);
            mm.movesButtonsDeactivated[j] = grey;
            mm.movesBuyName_deactive[j] = Ui.Label(grey, "Name", techName, Ui.Left, new Vector2(24, 0), new Vector2(610, 70), 32, Palette.Muted, TextAlign.Left, FontFace.Bold);
            Price(grey, "Price", pointsIcon, goldIcon, Palette.Muted, out mm.movesBuyPrices_deactive[j], out mm.movesBuyExtra_deactive[j]);
            grey.SetActive(false);

            var locked = Ui.Node(r, "Locked", Ui.Right, new Vector2(-20, 0), new Vector2(300, 72));
            Ui.Node(locked, "Lock", Ui.Left, Vector2.Zero, new Vector2(56, 56)).AddComponent<Image>().Sprite = lockIcon;
            Ui.Label(locked, "Text", "Win more bouts", Ui.Right, Vector2.Zero, new Vector2(236, 64), 28, Palette.Muted, TextAlign.Left);
            locked.SetActive(false);
            mm.martialBuyButtons[j] = locked;
        }

        var basics = new List<string>();
        // Lists the slots in front of the first one for sale. It stops at whichever ends first,
        // that limit or the data, and adds nothing when the moves are missing, which leaves just
        // the "Always yours:" text.
        for (int i = 0; i < MainManager.firstShopSlot && moves?.moves != null && i < moves.moves.Length; i++) basics.Add(moves.moves[i].name);
        Ui.Label(panel, "Basics", "Always yours: " + string.Join(",  ", basics), Ui.Bottom, new Vector2(0, -22), new Vector2(1620, 60), 28, Palette.Good).Wrap = true;
        return root;
    }

    static SceneObject Price(SceneObject parent, string name, Sprite points, Sprite gold, Color color, out TextLabel pointsText, out TextLabel goldText)
    {
        // Both forms of a row use this block, so a price does not move when the row is greyed. The
        // parts fill the 280 units: points text from 48 to 160, gold icon from 166 to 210, gold
        // text from 214 to 280.
        var g = Ui.Node(parent, name, Ui.Left, new Vector2(800, 0), new Vector2(280, 70));
        Ui.Node(g, "PointsIcon", Ui.Left, Vector2.Zero, new Vector2(44, 44)).AddComponent<Image>().Sprite = points;
        pointsText = FitLabel.Create(g, "Points", "0", Ui.Left, new Vector2(48, 0), new Vector2(112, 60), 34, color, TextAlign.Left);
        Ui.Node(g, "GoldIcon", Ui.Left, new Vector2(166, 0), new Vector2(44, 44)).AddComponent<Image>().Sprite = gold;
        goldText = FitLabel.Create(g, "Gold", "0", Ui.Left, new Vector2(214, 0), new Vector2(66, 60), 34, color, TextAlign.Left);
        return g;
    }

    // ---------------- belt shop ----------------

    static (SceneObject Panel, Action Back) BuildBeltShop(SceneObject canvas, MainManager mm, ContentRegistry content)
    {
        const int rows = MainManager.gradings;
        var bg = Layer(canvas, "panel_shop_bg");
        mm.panel_shop_bg = bg;
        // Hangs beside the dimmed background, not inside it, so the two are switched separately.
        // The offset of 75 centres it in the space below the bar: on a 1080-high canvas the middle
        // moves from 540 to 615, halfway between 150 and 1080.
        var holder = Ui.Node(bg.Parent, "BeltShop", Ui.Center, new Vector2(0, TopBarHeight / 2f), new Vector2(1920, 1080 - TopBarHeight));
        var panel = Ui.Panel(holder, "panel_shop", Ui.Center, new Vector2(0, -10), new Vector2(1600, 870), PanelColor).Object;
        panel.SetActive(false);
        mm.panel_shop = panel;
        // Both parts have to be hidden here, since neither is the parent of the other. The same
        // function serves the Back button and, through the return value, the navigator.
        void Back() { panel.SetActive(false); bg.SetActive(false); }
        Ui.Label(panel, "Title", "Belt Grading", Ui.Top, new Vector2(0, 16), new Vector2(800, 80), 62, Palette.Gold, face: FontFace.Bold);
        BackButton(panel, "Button_BeltsBack", Back);
        var pts = Ui.Panel(panel, "Points", Ui.TopRight, new Vector2(-24, 20), new Vector2(300, 80), new Color(1, 1, 1, 0.07f), 18).Object;
        Ui.Node(pts, "Icon", Ui.Left, new Vector2(10, 0), new Vector2(60, 60)).AddComponent<Image>().Sprite = content.Load<Sprite>("Icons/Points");
        mm.shop_points_text = FitLabel.Create(pts, "PointsText", "0", Ui.Left, new Vector2(80, 0), new Vector2(210, 70), 42, Palette.Gold, TextAlign.Left);
        Ui.Label(panel, "Info", "Pay the exam with points and gold, then pass it to earn the belt.", Ui.Top, new Vector2(0, 100), new Vector2(1400, 44), 30, Palette.Muted);

        var pointsIcon = content.Load<Sprite>("Icons/Points");
        var goldIcon = content.Load<Sprite>("Icons/Gold");
        var lockIcon = content.Load<Sprite>("Icons/Lock");
        var beltTexture = MenuArt.BeltTexture(canvas.Scene.Game);
        mm.beltBuyButtons = new SceneObject[rows]; mm.buttons_bought = new SceneObject[rows];
        mm.buttons_belts_info = new SceneObject[rows]; mm.buttons_belts_deactive = new SceneObject[rows];
        mm.beltBuyPrices = new TextLabel[rows]; mm.beltBuyPrices_deactive = new TextLabel[rows];
        mm.beltBuyPricesShuriken = new TextLabel[rows]; mm.beltBuyPricesShuriken_deactive = new TextLabel[rows];
        for (int i = 0; i < rows; i++)
        {
            // Row 0 sells belt 1, because the belt at index 0 is the starting one and has no exam.
            // Names and Colors are therefore indexed with belt and GradingTasks with i. The local
            // copy also gives each exam button its own number.
            int belt = i + 1;
            // Rows are 86 high in steps of 94. Seven of them end at 150 + 6 * 94 + 86 = 800, and
            // the hint at the bottom starts at 870 - 22 - 44 = 804, so the panel has no room for
            // an eighth.
            var r = Ui.Panel(panel, "BeltRow" + i, Ui.Top, new Vector2(0, 150 + i * 94), new Vector2(1520, 86), RowColor, 14).Object;
            r.GetComponent<Panel>().OutlineThickness = 0;
            var plate = Ui.Panel(r, "BeltPlate", Ui.Left, new Vector2(10, 0), new Vector2(158, 80), Palette.Paper.WithAlpha(0.16f), 12);
            plate.OutlineThickness = 0;
            var swatch = Ui.Node(r, "Belt", Ui.Left, new Vector2(14, 0), new Vector2(150, 76)).AddComponent<RawImage>();
            swatch.Texture = beltTexture;
            swatch.Color = BeltInfo.Colors[belt];
            Ui.Label(r, "Name", BeltInfo.Names[belt] + " Belt", Ui.Left, new Vector2(180, -14), new Vector2(520, 46), 36, Palette.Paper, TextAlign.Left, FontFace.Bold);
            Ui.Label(r, "Task", MainManager.GradingTasks[i], Ui.Left, new Vector2(180, 22), new Vector2(700, 36), 26, Palette.Muted, TextAlign.Left);

            var info = Ui.Node(r, "Info", Ui.Left, new Vector2(900, 0), new Vector2(600, 70));
            // Starts at 1240 in the row, the same place as the exam button. That button is added
            // later and so lies over this text once it is shown.
            Ui.Label(info, "NotYet", "Earn more points", Ui.Right, new Vector2(-20, 0), new Vector2(240, 60), 26, Palette.Muted, TextAlign.Center);
            Ui.Node(info, "PointsIcon", Ui.Left, Vector2.Zero, new Vector2(46, 46)).AddComponent<Image>().Sprite = pointsIcon;
            mm.beltBuyPrices[i] = FitLabel.Create(info, "Points", "0", Ui.Left, new Vector2(52, 0), new Vector2(150, 60), 34, Palette.Gold, TextAlign.Left);
            Ui.Node(info, "GoldIcon", Ui.Left, new Vector2(210, 0), new Vector2(46, 46)).AddComponent<Image>().Sprite = goldIcon;
            mm.beltBuyPricesShuriken[i] = FitLabel.Create(info, "Gold", "0", Ui.Left, new Vector2(262, 0), new Vector2(80, 60), 34, Palette.Gold, TextAlign.Left);
            mm.buttons_belts_info[i] = info;

            // Has the same rectangle as the info node, with the same prices in muted colours. Both
            // are left active here; MainManager holds the two arrays and decides which one a row
            // shows.
            var grey = Ui.Node(r, "Locked", Ui.Left, new Vector2(900, 0), new Vector2(600, 70));
            Ui.Node(grey, "PointsIcon", Ui.Left, Vector2.Zero, new Vector2(46, 46)).AddComponent<Image>().Sprite = pointsIcon;
            mm.beltBuyPrices_deactive[i] = FitLabel.Create(grey, "Points", "0", Ui.Left, new Vector2(52, 0), new Vector2(150, 60), 34, Palette.Muted, TextAlign.Left);
            Ui.Node(grey, "GoldIcon", Ui.Left, new Vector2(210, 0), new Vector2(46, 46)).AddComponent<Image>().Sprite = goldIcon;
            mm.beltBuyPricesShuriken_deactive[i] = FitLabel.Create(grey, "Gold", "0", Ui.Left, new Vector2(262, 0), new Vector2(80, 60), 34, Palette.Muted, TextAlign.Left);
            Ui.Node(grey, "Lock", Ui.Right, new Vector2(-100, 0), new Vector2(56, 56)).AddComponent<Image>().Sprite = lockIcon;
            mm.buttons_belts_deactive[i] = grey;

            var bought = Ui.Panel(r, "Passed", Ui.Right, new Vector2(-20, 0), new Vector2(260, 70), Palette.Good.WithAlpha(0.25f), 16);
            bought.OutlineColor = Palette.Good;
            Ui.Label(bought.Object, "Text", "Passed", Ui.Center, Vector2.Zero, new Vector2(240, 60), 34, Palette.Good, face: FontFace.Bold);
            bought.Object.SetActive(false);
            mm.buttons_bought[i] = bought.Object;

            var buy = Ui.Button(r, "Button_Exam" + belt, "Take exam", Ui.Right, new Vector2(-20, 0), new Vector2(260, 70), () => mm.BuyBelt(belt), 34);
            // The exam button and the "Passed" mark share one corner of the row, so both start
            // hidden until MainManager has compared the record with the prices.
            buy.Object.SetActive(false);
            mm.beltBuyButtons[i] = buy.Object;
        }
        Ui.Label(panel, "Hint", "The exam button shows once your points are above the price.", Ui.Bottom, new Vector2(0, -22), new Vector2(1400, 44), 28, Palette.Muted);
        return (panel, Back);
    }

    static SceneObject BuildGradingPanel(SceneObject canvas, MainManager mm)
    {
        var root = Layer(canvas, "obtainBelt_Panel", 0.8f);
        mm.obtainBelt_Panel = root;
        var panel = Ui.Panel(root, "GradingPanel", Ui.Center, Vector2.Zero, new Vector2(1100, 620), PanelColor).Object;
        var belt = Ui.Node(panel, "Belt", Ui.Top, new Vector2(0, 30), new Vector2(300, 150)).AddComponent<RawImage>();
        belt.Texture = MenuArt.BeltTexture(canvas.Scene.Game);
        // Picture, title, text and start button are handed to MainManager, because the same panel
        // serves every belt and has to be filled in for the exam at hand.
        mm.grading_belt = belt;
        mm.grading_title = Ui.Label(panel, "Title", "Belt Grading", Ui.Top, new Vector2(0, 190), new Vector2(1000, 80), 58, Palette.Gold, face: FontFace.Bold);
        mm.grading_text = Ui.Label(panel, "Text", "", Ui.Top, new Vector2(0, 280), new Vector2(960, 140), 34, Palette.Paper);
        mm.grading_text.Wrap = true;
        mm.grading_start = Ui.Button(panel, "Button_StartExam", "Start the exam", Ui.Bottom, new Vector2(-190, -40), new Vector2(360, 96), mm.StartGradingExam, 38);
        Ui.Button(panel, "Button_NotNow", "Not now", Ui.Bottom, new Vector2(190, -40), new Vector2(300, 96), () => CloseGradingPanel(mm), 38, secondary: true);
        return root;
    }

    /// <summary>Closing the grading panel costs nothing and goes back to the belt shop.</summary>
    static void CloseGradingPanel(MainManager mm)
    {
        mm.obtainBelt_Panel.SetActive(false);
        // The shop's two parts are shown again, and showing panel_shop also runs UpdateShop
        // through the refresh added in WireHub. The world map is not being shown, so its
        // competitions need the explicit call below.
        mm.panel_shop_bg.SetActive(true);
        mm.panel_shop.SetActive(true);
        mm.UpdateCompetitions();
    }

    // ---------------- settings, loot, welcome, loading ----------------

    static (SceneObject Settings, SceneObject Confirm) BuildSettings(SceneObject canvas, MainManager mm, QuitApp quit, bool dev)
    {
        var root = Layer(canvas, "panel_settings");
        mm.panel_settings = root;
        // The contents are stacked through y: the quit button ends at 460 + 88 = 548, above Back
        // at 700 - 30 - 84 = 586. The cheat buttons push Quit down by 100 to end at 648, and the
        // taller panel puts Back at 746.
        var panel = Ui.Panel(root, "SettingsPanel", Ui.Center, Vector2.Zero, new Vector2(760, dev ? 860 : 700), PanelColor).Object;
        Ui.Label(panel, "Title", "Settings", Ui.Top, new Vector2(0, 20), new Vector2(600, 80), 60, Palette.Gold, face: FontFace.Bold);
        float y = 130;
        var music = MusicSwitch(panel, "Button_MusicSettings", mm);
        Ui.Place(music.Object, Ui.Top, new Vector2(0, y), new Vector2(520, 88));
        // Copies the caption and the note from the hub's switch to this one. MainManager holds
        // references to the hub's copy only, so without the mirror this switch would keep its
        // first caption.
        var mirror = panel.AddComponent<LabelMirror>();
        mirror.target = Ui.Caption(music);
        mirror.source = Ui.Caption(mm.musicButton.GetComponent<Button>());
        mirror.targetObject = music.Object.FindChild("MusicNote");
        mirror.sourceObject = mm.music;
        y += 110;
        Ui.Button(panel, "Button_AllSettings", "Sound, display and controls", Ui.Top, new Vector2(0, y), new Vector2(520, 88), () => OpenSettingsScreen(canvas), 32, secondary: true);
        y += 110;

        // A layer beside the settings and not inside them, added later so that it covers them.
        // "Reset progress" merely opens it; the erasing call, mm.prefsreset, is reached only
        // through the confirm button here.
        var confirm = Layer(canvas, "ResetConfirm", 0.8f);
        var cp = Ui.Panel(confirm, "ConfirmPanel", Ui.Center, Vector2.Zero, new Vector2(1040, 560), PanelColor).Object;
        Ui.Label(cp, "Title", "Erase all progress?", Ui.Top, new Vector2(0, 30), new Vector2(900, 80), 56, Palette.Accent, face: FontFace.Bold);
        Ui.Label(cp, "Text", ResetEraseText, Ui.Top, new Vector2(0, 124), new Vector2(940, 130), 32, Palette.Paper).Wrap = true;
        Ui.Label(cp, "Kept", ResetKeepText, Ui.Top, new Vector2(0, 262), new Vector2(940, 110), 30, Palette.Good).Wrap = true;
        Ui.Button(cp, "Button_ConfirmReset", "Erase everything", Ui.Bottom, new Vector2(-210, -40), new Vector2(380, 92), mm.prefsreset, 34);
        Ui.Button(cp, "Button_KeepProgress", "Keep my progress", Ui.Bottom, new Vector2(210, -40), new Vector2(380, 92), () => confirm.SetActive(false), 34, secondary: true);

        Ui.Button(panel, "Button_Reset", "Reset progress", Ui.Top, new Vector2(0, y), new Vector2(520, 88), () => confirm.SetActive(true), 34, secondary: true);
        y += 110;
        if (dev)
        {
            Ui.Button(panel, "Button_CheatMoney", "Dev: money", Ui.Top, new Vector2(-135, y), new Vector2(250, 80), mm.CheatMoney, 30, secondary: true);
            Ui.Button(panel, "Button_NextBelt", "Dev: next belt", Ui.Top, new Vector2(135, y), new Vector2(250, 80), mm.OptainGrade, 30, secondary: true);
            y += 100;
        }
        Ui.Button(panel, "Button_QuitGame", "Quit game", Ui.Top, new Vector2(0, y), new Vector2(520, 88), quit.QuitTheApp, 36);
        Ui.Button(panel, "Button_SettingsBack", "Back", Ui.Bottom, new Vector2(0, -30), new Vector2(300, 84), () => root.SetActive(false), 36, secondary: true);
        return (root, confirm);
    }

    /// <summary>
    /// These two texts promise the player what mm.prefsreset erases and what it keeps, so they have
    /// to be changed together with it.
    /// </summary>
    public const string ResetEraseText = "Your belt, points, gold, techniques, dojo levels and career figures will be erased, and the game starts again as a new white belt.";
    public const string ResetKeepText = "Kept: your achievements and Hall of Fame (they belong to your account) and your saved replays.";

    static void OpenSettingsScreen(SceneObject canvas)
    {
        // Prefers the settings screen the scene's common overlay already has. A separate canvas is
        // built for it only when there is none, and only on demand, so the menu does not pay for
        // it while loading.
        var screen = CommonOverlay.Settings(canvas.Scene) ?? SettingsScreen.Build(Ui.Canvas(canvas.Scene, "SettingsCanvas", 100));
        screen.Open();
    }

    static SceneObject BuildLootPanel(SceneObject canvas, MainManager mm)
    {
        var root = Layer(canvas, "panel_loot", 0.8f);
        mm.panel_loot = root;
        var panel = Ui.Panel(root, "LootPanel", Ui.Center, Vector2.Zero, new Vector2(900, 560), PanelColor).Object;
        Ui.Label(panel, "Title", "A gift from your sensei", Ui.Top, new Vector2(0, 30), new Vector2(820, 80), 54, Palette.Gold, face: FontFace.Bold);
        var loot = ServicesUi.BuildLootChests(root, panel);
        // Close runs the chests' own goHome, unlike the back action registered in Build, which
        // simply hides the panel.
        Ui.Button(panel, "Button_LootClose", "Close", Ui.Bottom, new Vector2(0, -36), new Vector2(300, 88), loot.goHome, 36, secondary: true);
        return root;
    }

    static SceneObject BuildWelcome(SceneObject canvas, MainManager mm)
    {
        var root = Layer(canvas, "panel_welcome", 0.8f);
        mm.panel_welcome = root;
        var panel = Ui.Panel(root, "WelcomePanel", Ui.Center, Vector2.Zero, new Vector2(1200, 560), PanelColor).Object;
        Ui.Label(panel, "Title", "Welcome to the dojo!", Ui.Top, new Vector2(0, 34), new Vector2(1100, 90), 66, Palette.Gold, face: FontFace.Bold);
        // The "four basic techniques" are fixed text and not counted from the data, so they need a
        // change whenever MainManager.firstShopSlot or the list of basics changes.
        var text = Ui.Label(panel, "Text",
            "You start as a white belt with four basic techniques.\n" +
            "Win bouts in competitions around the world to earn points and gold.\n" +
            "Spend them on new techniques and on the exam for your next belt.\n" +
            "Train in the dojo to raise your Dojo Level and open harder competitions.",
            Ui.Top, new Vector2(0, 150), new Vector2(1100, 240), 36, Palette.Paper);
        text.VAlign = TextVAlign.Top;
        // MenuExtras finds this button by name to give it the Enter shortcut and the focus; under
        // another name the dialog would still work, but without either.
        Ui.Button(panel, "Button_WelcomeGo", "Let's go!", Ui.Bottom, new Vector2(0, -44), new Vector2(360, 100), () => root.SetActive(false), 44);
        return root;
    }

    static SceneObject BuildLoadingScreen(SceneObject canvas, MainManager mm)
    {
        // Does not use Layer, which would leave the top bar uncovered. This screen fills the whole
        // canvas with an opaque background, so neither the bar nor an open panel shows while the
        // next scene loads.
        var root = canvas.AddChild("LoadingScreen");
        Ui.Fill(root);
        var back = root.AddComponent<Panel>();
        back.Color = new Color(0.06f, 0.04f, 0.04f, 1f); back.BottomColor = new Color(0.2f, 0.06f, 0.05f, 1f); back.CornerRadius = 0;
        Ui.Label(root, "Title", "IPPON", Ui.Center, new Vector2(0, -120), new Vector2(900, 160), 150, Palette.Paper, face: FontFace.Bold);
        Ui.Node(root, "Spinner", Ui.Center, new Vector2(0, 60), new Vector2(110, 110)).AddComponent<LoadingSpinner>();
        Ui.Label(root, "Text", "Loading...", Ui.Center, new Vector2(0, 170), new Vector2(600, 70), 44, Palette.Gold);
        root.SetActive(false);
        mm.loadingScreen = root;
        return root;
    }
}

