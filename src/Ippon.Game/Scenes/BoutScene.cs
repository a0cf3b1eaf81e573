/*
 * Builds the object tree of a bout in one pass and wires it together; what happens during play is
 * left to the components it attaches. Build creates the GameManager first, then hands it to
 * helpers that each make one group of objects and store references in its fields. Those fields are
 * the shared state: later helpers read what earlier ones stored, such as the umpire's flags, the
 * pause button and the round length, so the order of calls matters. Panels that appear later are
 * built complete and then switched off. Some helpers are internal because the drills and the
 * practice mat reuse them.
 */
using System.Globalization;
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// "Level_Fight": one bout against the computer opponent. World: the country scenery, the three stage
/// backgrounds, the umpire and the two fighters. Screen: the HUD (both sides' point markers, the
/// round timer, bout points, belt badge and technique indicators), the banners, the control panels,
/// the pause button with its in-game menu, the win / lose / game-over panels and the loading screen.
/// </summary>
public static class BoutScene
{
    public const string Name = "Level_Fight";

    /// <summary>
    /// Country is the last part of the asset path, so "New Zealand" keeps its space, while Field
    /// names the scene object and picks the case in AssignScenery. A new row needs a matching case
    /// there; without one the picture is still created and drawn, but no GameManager field refers
    /// to it.
    /// </summary>
    static readonly (string Country, string Field)[] Sceneries =
    {
        ("Greece", "life_greece"), ("Denmark", "life_denmark"), ("England", "life_england"), ("Canada", "life_canada"),
        ("Australia", "life_australia"), ("New Zealand", "life_newzealand"), ("Japan", "life_japan"), ("China", "life_china"),
        ("Africa", "life_africa"), ("Brazil", "life_brazil"),
    };

    // Short names of the techniques of slots 4..9 for the HUD's indicators.
    static readonly string[] TechniqueChips = { "Zuki chudan", "Yoko jodan", "Ushiro", "Somersault", "Tobi geri", "Gedan geri" };

    /// <summary>
    /// World units, shared by the sceneries and the stage backgrounds so that they cover the same
    /// area. The width is also the camera's MinViewWidth, so a change here alters the framing as
    /// well as the pictures.
    /// </summary>
    static readonly Vector2 SceneSize = new(17.8f, 10f);

    /// <summary>
    /// Runs the helpers in dependency order. The flags must exist before BuildBanners, the
    /// fighters' ControlPanels before the help screen, and the pause menu before the lose panel.
    /// The layers are arranged at the end, once the objects they sort have been made.
    /// </summary>
    public static void Build(Scene scene)
    {
        var game = scene.Game;
        var content = game.Content;
        var tex = BoutTextures.Get(game);

        var cam = scene.CreateObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.Background = new Color(0.1f, 0.1f, 0.12f);
        // Both fighters on their marks stay in view in a narrow window.
        camera.MinViewWidth = SceneSize.X;

        // The controller comes first: its set-up runs before the fighters' own.
        var gmObject = scene.CreateObject("GameManager");
        var gm = gmObject.AddComponent<GameManager>();
        // Set before the UI is built, because BuildTimer and BuildBanners turn it into text once.
        // With 45, the clock starts at "45" and the bonus banner reads 45 * 100 = "+4500".
        gm.roundCountdownTime = 45;
        gm.jsonLevelFile = content.Load<TextAsset>(GameData.LevelsPath);
        gm.jsonPointsFile = content.Load<TextAsset>(GameData.MovesPath);
        gm.win_voice = content.Load<AudioClip>("Voices/Win");
        gm.lose_voice = content.Load<AudioClip>("Voices/Lose");
        gm.begin_voice = content.Load<AudioClip>("Voices/Begin");
        gm.begin2_voice = content.Load<AudioClip>("Voices/Begin2");
        gm.timewarning_voice = content.Load<AudioClip>("Voices/TimeWarning");

        var musicObject = scene.CreateObject("MusicPlayer");
        var musicSource = musicObject.AddComponent<AudioSource>();
        musicSource.Channel = AudioChannel.Music;
        musicSource.Volume = 0.6f;
        var music = musicObject.AddComponent<MusicPlayerRand>();
        // The playlist holds the competition's own track, which set-up puts in (tracks are made on
        // first use, so none is made here for nothing).
        music.clips = Array.Empty<AudioClip>();
        music.clipGUIClick = content.Load<AudioClip>("Sounds/Click");
        gm.musicPlayer = music;
        // The manager holds both the playlist component and the audio source beside it on the same
        // object, so a change made through bg_music acts on the source set up here with the music
        // channel and 0.6 volume.
        gm.bg_music = musicSource;

        // ---- world: sceneries behind the hall, stage backgrounds, umpire ----
        var sceneryRoot = scene.CreateObject("Sceneries");
        foreach (var (country, field) in Sceneries)
        {
            var o = sceneryRoot.AddChild(field);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = content.Load<Sprite>("Scenery/" + country);
            r.DrawSize = SceneSize;
            // The world is stacked by sorting order: sceneries at -30, stage backgrounds at -20,
            // umpire at -5. Keep a new backdrop within these gaps, or it will cover the umpire or
            // vanish behind the stage.
            r.SortingOrder = -30;
            // The ten sceneries are left active here; this step only gives the manager its
            // reference to each one.
            AssignScenery(gm, field, o);
        }

        var stages = scene.CreateObject("Stages");
        // Only the first stage starts visible. The fields hold renderers rather than scene
        // objects, so a stage is switched through Enabled, unlike the umpire's flags, which are
        // switched by activating their objects.
        gm.l1 = StageBackground(stages, "l1", content.Load<Sprite>("Backgrounds/Stage1"), true);
        gm.l2 = StageBackground(stages, "l2", content.Load<Sprite>("Backgrounds/Stage2"), false);
        gm.l3 = StageBackground(stages, "l3", content.Load<Sprite>("Backgrounds/Stage3"), false);

        var umpire = scene.CreateObject("Umpire");
        umpire.LocalPosition = new Vector3(0, -2.0f, 0);
        var idle = UmpireSprite(umpire, "Umpire_Idle", content.Load<Sprite>("Umpire/Idle"));
        gm.whiteWins = UmpireFlag(umpire, "whiteWins", content.Load<Sprite>("Umpire/White"));
        // Uses the same picture as whiteWins but is an object of its own. The score word watches
        // whiteWins only, so raising this flag does not bring up the word.
        gm.whiteWinsAll = UmpireFlag(umpire, "whiteWinsAll", content.Load<Sprite>("Umpire/White"));
        gm.redWins = UmpireFlag(umpire, "redWins", content.Load<Sprite>("Umpire/Red"));
        var umpireDisplay = umpire.AddComponent<UmpireDisplay>();
        umpireDisplay.idle = idle;
        // The array copies the three references as they are now, so it has to come after the flags
        // are built and assigned above.
        umpireDisplay.flags = new[] { gm.whiteWins, gm.whiteWinsAll, gm.redWins };

        var timerObject = scene.CreateObject("Timer");
        // Created before the UI because BuildTimer gives it the label to write to and BuildBanners
        // passes it to the time call.
        var timer = timerObject.AddComponent<Fight_Timer>();

        // ---- UI ----
        var canvas = Ui.Canvas(scene, "Canvas");
        var hud = canvas.AddChild("HUD");
        Ui.Fill(hud);
        BuildSide(hud, gm, tex, white: true);
        BuildSide(hud, gm, tex, white: false);
        BuildTimer(hud, gm, timer);
        BuildTechniqueIndicators(hud, gm, content);

        // ---- fighters (after the HUD so their control panels sit above it) ----
        BuildFighters(scene, canvas, gm);
        // The block and attack gauges keep below the player's side of the HUD in any window shape.
        var gauges = canvas.FindChild("AttackBar");
        // Moving the gauges under the HUD makes them follow its layout instead of their former
        // parent's. The search can return null, in which case nothing is moved and the scene still
        // builds.
        if (gauges != null) gauges.SetParent(hud);

        // Needs gm.whiteWins from the umpire section, since the score word is tied to that flag,
        // and the timer for the last-seconds call.
        BuildBanners(canvas, gm, timer);
        // Must run before BuildLosePanel: it stores gm.pause_button, which that method copies into
        // a local, and it supplies the listener used there for leaving to the main menu.
        var menu = BuildPauseMenu(canvas, gm, "bout", out var listener);
        // The help pages of the bout (key H), behind the "?" under the pause button; it steps aside
        // with the controls while an end panel shows.
        HelpScreen.Build(canvas, canvas.FindChild("ControlPanels"), new Vector2(-26, 150), gm);
        BuildWinPanel(canvas, gm, tex, content);
        BuildLosePanel(canvas, gm, listener);
        BuildLoadingScreen(canvas, gm);
        _ = menu;

        var hide = canvas.AddComponent<HideWhileShown>();
        hide.target = canvas.FindChild("ControlPanels");
        // Reads four manager fields that the panel builders have just filled. Moved above those
        // calls, the array would keep null entries, because later assignments to the fields do not
        // reach it.
        hide.panels = new[] { gm.winFinishLevel, gm.finishLevel, gm.gameOver, gm.loadingScreen };

        // One drawing order: HUD, controls, panels, banners, then the menu and the loading screen.
        UiLayers.Set(canvas.FindChild("PauseCorner"), UiLayer.Controls);
        // ScoreWordHolder has no field on the manager, so it is looked up by name. The null check
        // lets a missing banner be skipped. The other notices are local to BuildBanners and get
        // their layer there.
        foreach (var banner in new[] { gm.rounds, canvas.FindChild("ScoreWordHolder"), gm.timeOver, gm.bonusTime })
            if (banner != null) UiLayers.Set(banner, UiLayer.Notices);
        UiLayers.Set(gm.loadingScreen, UiLayer.Overlays);
        // Comes after the Set calls so that the layers chosen above, in BuildBanners and in
        // BuildIngameMenu are known when the canvas is put in order.
        UiLayers.Arrange(canvas);
    }

    // ------------------------------------------------------------------ world pieces

    static void AssignScenery(GameManager gm, string field, SceneObject o)
    {
        // Maps the table's text to a field by hand. There is no default case, so an unknown name
        // is ignored silently and its field stays as it was.
        switch (field)
        {
            case "life_greece": gm.life_greece = o; break;
            case "life_denmark": gm.life_denmark = o; break;
            case "life_england": gm.life_england = o; break;
            case "life_canada": gm.life_canada = o; break;
            case "life_australia": gm.life_australia = o; break;
            case "life_newzealand": gm.life_newzealand = o; break;
            case "life_japan": gm.life_japan = o; break;
            case "life_china": gm.life_china = o; break;
            case "life_africa": gm.life_africa = o; break;
            case "life_brazil": gm.life_brazil = o; break;
        }
    }

    static SpriteRenderer StageBackground(SceneObject parent, string name, Sprite sprite, bool shown)
    {
        var o = parent.AddChild(name);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.DrawSize = SceneSize;
        r.SortingOrder = -20;
        // Disables only the renderer; the object itself stays active. Code that wants to show the
        // stage must set Enabled, as calling SetActive would change nothing visible.
        r.Enabled = shown;
        return r;
    }

    static SpriteRenderer UmpireSprite(SceneObject umpire, string name, Sprite sprite)
    {
        var o = umpire.AddChild(name);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        // Above the stage backgrounds (-20) and shared by the idle picture and the flags. They sit
        // at the same place, so UmpireDisplay is given both the idle renderer and the flags.
        r.SortingOrder = -5;
        return r;
    }

    /// <summary>One of the umpire's raised-flag pictures, hidden until its flag is raised (the drills use it too).</summary>
    internal static SceneObject UmpireFlag(SceneObject umpire, string name, Sprite sprite)
    {
        var r = UmpireSprite(umpire, name, sprite);
        // Hides the whole object rather than the renderer, because the flag's state is read from
        // the object: ShowWhileActive, for example, is handed gm.whiteWins itself.
        r.Object.SetActive(false);
        return r.Object;
    }

    /// <summary>The player, the two opponents and the control panels (the practice mat builds them the same way).</summary>
    internal static SceneObject BuildFighters(Scene scene, SceneObject canvas, GameManager gm)
    {
        // The player comes first, since its JoystickPlayer component is passed to the control
        // panels below. The manager must already exist and becomes the owner of the references to
        // the three fighters and both control layouts.
        var player = FighterBuilder.BuildPlayer(scene, gm);
        gm.player = player;
        gm.ai = FighterBuilder.BuildOpponent(scene, "ai", 0);
        gm.ai2 = FighterBuilder.BuildOpponent(scene, "ai2", 1);
        // The name is part of the contract: Build finds this object by "ControlPanels" for the
        // help screen and for hiding the controls while an end panel shows.
        var controls = canvas.AddChild("ControlPanels");
        Ui.Fill(controls);
        var (easy, hard) = FighterBuilder.BuildControlPanels(controls, player.GetComponent<JoystickPlayer>());
        gm.controler_easy = easy;
        gm.controler_hard = hard;
        // A record without a chosen scheme keeps the scene's own choice: the easy layout.
        easy.SetActive(true);
        return controls;
    }

    // ------------------------------------------------------------------ HUD

    static void BuildSide(SceneObject hud, GameManager gm, BoutTextures tex, bool white)
    {
        var anchor = white ? Ui.TopLeft : Ui.TopRight;
        // Mirrors the layout. Offsets are written for the left side and multiplied by the sign, so
        // 28 becomes -28 when measured from the right edge. Vertical offsets are the same for both
        // sides.
        float sign = white ? 1 : -1;
        var panel = Ui.Panel(hud, white ? "WhiteSide" : "RedSide", anchor, new Vector2(sign * 28, 24), new Vector2(560, 132),
            // opaque: the sceneries' banners and sun must not show through the score
            white ? new Color(0.96f, 0.95f, 0.9f, 1f) : new Color(0.78f, 0.12f, 0.1f, 1f), 22);
        // Replaces the mirrored -28 to make room for the pause button. That button starts 26 from
        // the right edge and is 104 wide, so it ends at 130; placing the panel at 150 leaves a gap
        // of 20. Change these numbers together with BuildPauseMenu.
        if (!white) panel.Object.GetComponent<UiRect>().Position = new Vector2(-150, 24);
        panel.ShadowColor = new Color(0, 0, 0, 0.35f);
        var textColor = white ? Palette.Ink : Color.White;
        var align = white ? TextAlign.Left : TextAlign.Right;
        var nameAnchor = white ? Ui.TopLeft : Ui.TopRight;
        Ui.Label(panel.Object, "SideName", white ? "SHIRO · white" : "AKA · red", nameAnchor, new Vector2(sign * 24, 14), new Vector2(330, 46),
            34, textColor, align, FontFace.Bold);

        // Three point markers, empty with the filled image on top.
        var markers = new RawImage[3];
        var full = new RawImage[3];
        for (int i = 0; i < 3; i++)
        {
            // The markers are 58 wide in steps of 78, at 28, 106 and 184, which leaves 20 between
            // them. On the red side the offsets are negative, so the first marker is the one
            // nearest the right edge and the row grows inwards.
            var pos = new Vector2(sign * (28 + i * 78), 66);
            // Gives p11 to p13 for white and p21 to p23 for red, matching the manager's field
            // names assigned after the loop. The filled image adds "_full".
            string id = (white ? "p1" : "p2") + (i + 1).ToString(CultureInfo.InvariantCulture);
            markers[i] = Marker(panel.Object, id, nameAnchor, pos, tex.MarkerEmpty, white ? new Color(0.3f, 0.3f, 0.3f, 1f) : Color.White);
            full[i] = Marker(panel.Object, id + "_full", nameAnchor, pos, white ? tex.MarkerWhite : tex.MarkerRed, Color.White);
            // Replaces the plain white tint passed to Marker one line earlier. The red side keeps
            // that tint, so its filled texture shows in its own colours.
            if (white)
            {
                // the white side's filled markers on a white panel: a red-brown rim makes them readable
                full[i].Color = new Color(0.9f, 0.76f, 0.3f, 1f);
            }
            // Only the filled image is hidden. The empty one stays on at the same position, so a
            // point is shown by activating the filled object and cleared by deactivating it.
            full[i].Object.SetActive(false);
        }
        // Besides the markers, only the white panel carries the belt and the points, so gm.raw and
        // gm.points_hud_text are set in this branch alone. Calling BuildSide just for red would
        // leave both unset.
        if (white)
        {
            (gm.p11, gm.p12, gm.p13) = (markers[0], markers[1], markers[2]);
            (gm.p11_full, gm.p12_full, gm.p13_full) = (full[0], full[1], full[2]);

            // Belt badge and bout points on the player's side.
            var badgeBack = Ui.Panel(panel.Object, "BeltBack", Ui.TopRight, new Vector2(-20, 14), new Vector2(150, 72), new Color(0.16f, 0.14f, 0.16f, 0.9f), 14);
            var badge = badgeBack.Object.AddChild("raw");
            // The margin of 4 keeps the belt picture inside its backing panel, so a dark frame
            // remains around it.
            Ui.Fill(badge, 4);
            gm.raw = badge.AddComponent<RawImage>();
            gm.raw.Texture = tex.Belt;
            var pts = Ui.Node(panel.Object, "BoutPoints", Ui.TopRight, new Vector2(-20, 90), new Vector2(260, 36));
            var ptsLabel = Ui.Label(pts, "Caption", "Points", Ui.Left, Vector2.Zero, new Vector2(110, 36), 26, Palette.Muted.Scaled(0.6f), TextAlign.Left);
            _ = ptsLabel;
            gm.points_hud_text = Ui.RichLabel(pts, "points_hud_text", "0", Ui.Right, Vector2.Zero, new Vector2(150, 36), 32, Palette.Ink, TextAlign.Right, FontFace.Bold);
        }
        else
        {
            (gm.p21, gm.p22, gm.p23) = (markers[0], markers[1], markers[2]);
            (gm.p21_full, gm.p22_full, gm.p23_full) = (full[0], full[1], full[2]);
        }
    }

    static RawImage Marker(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Texture texture, Color tint)
    {
        var o = Ui.Node(parent, name, anchor, pos, new Vector2(58, 58));
        var img = o.AddComponent<RawImage>();
        img.Texture = texture;
        img.Color = tint;
        return img;
    }

    static void BuildTimer(SceneObject hud, GameManager gm, Fight_Timer timer)
    {
        var disc = Ui.Panel(hud, "TimerDisc", Ui.Top, new Vector2(0, 18), new Vector2(190, 150), new Color(0.08f, 0.07f, 0.09f, 0.92f), 30);
        disc.OutlineColor = Palette.Gold;
        disc.OutlineThickness = 3;
        disc.ShadowColor = new Color(0, 0, 0, 0.4f);
        // The starting text comes from the manager's round length, so the clock shows the right
        // number before Fight_Timer first writes to this label.
        timer.uiText = Ui.RichLabel(disc.Object, "TimerText", gm.roundCountdownTime.ToString(CultureInfo.InvariantCulture), Ui.Top, new Vector2(0, 8), new Vector2(180, 92), 80, Palette.Paper, TextAlign.Center, FontFace.Bold);
        var round = Ui.Label(disc.Object, "RoundLine", "Round 1 / 3", Ui.Bottom, new Vector2(0, -8), new Vector2(180, 40), 26, Palette.Gold);
        // "Round 1 / 3" is only the starting text; the indicator gets the manager as its source
        // and this label as its output.
        var ind = disc.Object.AddComponent<RoundIndicator>();
        ind.gm = gm;
        ind.label = round;
    }

    static void BuildTechniqueIndicators(SceneObject hud, GameManager gm, ContentRegistry content)
    {
        var row = Ui.Node(hud, "Techniques", Ui.TopLeft, new Vector2(28, 268), new Vector2(960, 44));
        // Seven entries for six techniques: indices 0 to 5 stand for slots 4 to 9, so the index is
        // the slot minus 4, and index 6 is the star. TechniqueChips must keep at least six names,
        // in slot order.
        gm.gotMoves = new SceneObject[7];
        for (int i = 0; i < 6; i++)
        {
            // The object's name uses the slot number, not the index: i = 0 gives "gotMove4" and i
            // = 5 gives "gotMove9". Chips are 142 wide in steps of 150; the last one ends at 750 +
            // 142 = 892, just before the star at 904.
            var chip = Ui.Panel(row, "gotMove" + (i + 4).ToString(CultureInfo.InvariantCulture), Ui.Left, new Vector2(i * 150, 0), new Vector2(142, 40), new Color(0.1f, 0.09f, 0.12f, 0.8f), 12);
            chip.OutlineColor = Palette.Gold.WithAlpha(0.7f);
            Ui.Label(chip.Object, "Name", TechniqueChips[i], Ui.Center, Vector2.Zero, new Vector2(136, 36), 20, Palette.Gold, TextAlign.Center, FontFace.Bold);
            chip.Object.SetActive(false);
            gm.gotMoves[i] = chip.Object;
        }
        // The low kick's second indicator: a star beside the row (every technique of the shop owned at the end).
        var star = Ui.Node(row, "gotMove9b", Ui.Left, new Vector2(6 * 150 + 4, 0), new Vector2(40, 40));
        var img = star.AddComponent<Image>();
        img.Sprite = content.Load<Sprite>("Icons/Star");
        star.SetActive(false);
        gm.gotMoves[6] = star;
    }

    // ------------------------------------------------------------------ banners

    static void BuildBanners(SceneObject canvas, GameManager gm, Fight_Timer timer)
    {
        // Round banner: the big gold title over a dark shadow copy.
        var rounds = Ui.Panel(canvas, "rounds", Ui.Center, new Vector2(0, -150), new Vector2(760, 190), new Color(0.08f, 0.07f, 0.09f, 0.85f), 28);
        rounds.OutlineColor = Palette.Gold;
        rounds.OutlineThickness = 3;
        // The shadow is a separate label, offset by 5 and created before the gold one so that it
        // lies beneath. Both are stored on the manager, and a new round title has to be written to
        // both or the old text shows through behind.
        gm.roundx_text = Ui.RichLabel(rounds.Object, "roundx_text", "Round 1", Ui.Center, new Vector2(5, 5), new Vector2(740, 150), 110, new Color(0, 0, 0, 0.6f), TextAlign.Center, FontFace.Bold);
        gm.roundTextPro = Ui.RichLabel(rounds.Object, "roundTextPro", "Round 1", Ui.Center, Vector2.Zero, new Vector2(740, 150), 110, Palette.Gold, TextAlign.Center, FontFace.Bold);
        // This label already serves as the shadow, so its own text shadow is switched off to avoid
        // a second one.
        gm.roundx_text.Shadow = false;
        rounds.Object.SetActive(false);
        gm.rounds = rounds.Object;

        // Score word: shown with the umpire's white flag.
        var wordHolder = Ui.Node(canvas, "ScoreWordHolder", Ui.Center, new Vector2(0, -250), new Vector2(620, 140));
        var wordPanel = Ui.Panel(wordHolder, "ScoreWord", Ui.Center, Vector2.Zero, new Vector2(620, 140), new Color(0.97f, 0.95f, 0.9f, 0.92f), 26);
        wordPanel.OutlineColor = Palette.Accent;
        wordPanel.OutlineThickness = 4;
        // The label is not stored in a field; its object name is a constant owned by GameManager,
        // which is the only link between the two. Keep using the constant here.
        Ui.RichLabel(wordPanel.Object, GameManager.ScoreWordObjectName, "Ippon", Ui.Center, Vector2.Zero, new Vector2(600, 130), 96, Palette.Accent, TextAlign.Center, FontFace.Bold);
        // Sits on the holder, which stays active, and switches the child panel. If it sat on the
        // panel, hiding the word would also switch off the object that watches the flag.
        var follow = wordHolder.AddComponent<ShowWhileActive>();
        follow.watched = gm.whiteWins;
        follow.target = wordPanel.Object;
        wordPanel.Object.SetActive(false);

        var timeOver = Ui.Panel(canvas, "timeOver", Ui.Center, new Vector2(0, -150), new Vector2(760, 190), new Color(0.55f, 0.1f, 0.08f, 0.92f), 28);
        timeOver.OutlineColor = Palette.Paper;
        timeOver.OutlineThickness = 3;
        Ui.Label(timeOver.Object, "Title", "Time over", Ui.Center, new Vector2(0, -22), new Vector2(740, 110), 96, Palette.Paper, TextAlign.Center, FontFace.Bold);
        Ui.Label(timeOver.Object, "Sub", "Jikan! The round is decided on points", Ui.Center, new Vector2(0, 58), new Vector2(740, 44), 32, Palette.Paper);
        timeOver.Object.SetActive(false);
        gm.timeOver = timeOver.Object;

        var bonus = Ui.Panel(canvas, "bonusTime", Ui.Center, new Vector2(0, -150), new Vector2(760, 190), new Color(0.1f, 0.3f, 0.14f, 0.92f), 28);
        bonus.OutlineColor = Palette.Gold;
        bonus.OutlineThickness = 3;
        Ui.Label(bonus.Object, "Title", "Stage cleared!", Ui.Center, new Vector2(0, -22), new Vector2(740, 110), 90, Palette.Gold, TextAlign.Center, FontFace.Bold);
        // The amount is worked out once, while the scene is built. Changing roundCountdownTime
        // later leaves this text as it is.
        Ui.Label(bonus.Object, "Sub", "Time bonus +" + (gm.roundCountdownTime * 100).ToString(CultureInfo.InvariantCulture) + " points", Ui.Center, new Vector2(0, 58), new Vector2(740, 44), 34, Palette.Paper);
        bonus.Object.SetActive(false);
        gm.bonusTime = bonus.Object;

        // The last seconds: "10 seconds!" under the timer, then "Time!" when the clock runs out.
        var warn = Ui.Panel(canvas, "TimeWarning", Ui.Top, new Vector2(0, 180), new Vector2(420, 70), new Color(0.55f, 0.1f, 0.08f, 0.9f), 18);
        Ui.Label(warn.Object, "Text", "10 seconds!", Ui.Center, Vector2.Zero, new Vector2(400, 64), 44, Palette.Paper, TextAlign.Center, FontFace.Bold);
        var card = Ui.Panel(canvas, "TimeCard", Ui.Center, new Vector2(0, -150), new Vector2(760, 190), new Color(0.08f, 0.07f, 0.09f, 0.9f), 28);
        card.OutlineColor = Palette.Accent;
        card.OutlineThickness = 4;
        Ui.Label(card.Object, "Title", "Time!", Ui.Center, new Vector2(0, -16), new Vector2(740, 120), 110, Palette.Paper, TextAlign.Center, FontFace.Bold);
        Ui.Label(card.Object, "Sub", "Yame! The round is decided on points", Ui.Center, new Vector2(0, 62), new Vector2(740, 44), 32, Palette.Gold);
        // Attached to the canvas rather than to the warning or the card, because both of those
        // start inactive and this component is what receives them to show.
        var call = canvas.AddComponent<TimeCall>();
        call.gm = gm;
        call.timer = timer;
        call.warning = warn.Object;
        call.timeCard = card.Object;
        warn.Object.SetActive(false);
        card.Object.SetActive(false);

        // The first bouts' hints, low in the middle between the joystick and the buttons, clear of the
        // banners and the score word.
        var hint = Ui.Panel(canvas, "FirstBoutHint", Ui.Bottom, new Vector2(0, -112), new Vector2(740, 100), new Color(0.06f, 0.09f, 0.16f, 0.92f), 18);
        hint.OutlineColor = new Color(0.55f, 0.78f, 1f, 0.9f);
        hint.OutlineThickness = 3;
        // The hint lies low on the screen between the touch controls, so it must not take presses
        // meant for something beneath it.
        hint.RaycastTarget = false;
        var words = Ui.Label(hint.Object, "Text", "", Ui.Center, Vector2.Zero, new Vector2(710, 92), 27, Palette.Paper);
        words.Wrap = true;
        var hints = canvas.AddComponent<FirstBoutHints>();
        hints.gm = gm;
        hints.panel = hint.Object;
        hints.text = words;
        hint.Object.SetActive(false);
        // These three objects are known only inside this method, so their layer is set here and
        // not in Build's loop over the banners.
        foreach (var o in new[] { warn.Object, card.Object, hint.Object }) UiLayers.Set(o, UiLayer.Notices);
    }

    // ------------------------------------------------------------------ pause button and in-game menu

    /// <summary>The pause button in the top right corner and the in-game menu behind it; <paramref name="what"/> names what waits.</summary>
    internal static SceneObject BuildPauseMenu(SceneObject canvas, GameManager gm, string what, out IngameListener listener)
    {
        // In the window's top right corner, beside the opponent's panel, whatever the window's shape.
        var corner = canvas.AddChild("PauseCorner");
        Ui.Fill(corner);
        // Created without a click action because the action needs the listener, which is a
        // component on this very button. The action is added below, once the listener exists.
        var pauseButton = Ui.Button(corner, "pause_button", "II", Ui.TopRight, new Vector2(-26, 30), new Vector2(104, 104), null, 46, secondary: true);
        pauseButton.Shortcut = Key.Escape;
        pauseButton.ShortcutAction = "pause"; // P and the gamepad's Start too, as remapped
        listener = pauseButton.Object.AddComponent<IngameListener>();
        gm.pause_button = pauseButton.Object;
        var menu = BuildIngameMenu(canvas, listener, what);
        // C# does not allow a lambda to capture an out parameter, so the click handler uses this
        // local copy of the reference.
        var l = listener;
        pauseButton.AddListener(() => l.Pause());
        return menu;
    }

    /// <summary>
    /// The in-game menu behind a pause button: resume, main menu, controls, settings. The drills use
    /// it too; <paramref name="what"/> names what waits ("bout", "exam").
    /// </summary>
    internal static SceneObject BuildIngameMenu(SceneObject canvas, IngameListener listener, string what)
    {
        var menu = canvas.AddChild("IngameMenu");
        Ui.Fill(menu);
        Ui.Dimmer(menu, "Dim", 0.62f);
        var panel = Ui.Panel(menu, "Panel", Ui.Center, Vector2.Zero, new Vector2(760, 640));
        Ui.Label(panel.Object, "Title", "Paused", Ui.Top, new Vector2(0, 30), new Vector2(700, 90), 76, Palette.Gold, TextAlign.Center, FontFace.Bold);
        Ui.Label(panel.Object, "Hint", $"The {what} waits for you.", Ui.Top, new Vector2(0, 116), new Vector2(700, 44), 30, Palette.Muted);
        // Declared before the Resume button because its click handler refers to it, while the
        // chooser itself is made further down. The lambda captures the variable, not its value, so
        // at click time it sees the finished chooser.
        SceneObject chooser = null;
        var resume = Ui.Button(panel.Object, "Resume", "Resume", Ui.Top, new Vector2(0, 190), new Vector2(460, 96), () =>
        {
            // Closes the controls chooser along with the menu. Otherwise it would still be active,
            // and on screen again, the next time the menu opened.
            chooser?.SetActive(false);
            listener.Resume();
        }, 42);
        // The same key as the pause button, so Escape both opens the menu and leaves it. This
        // button lives inside the menu, which starts inactive.
        resume.Shortcut = Key.Escape;
        resume.ShortcutAction = "cancel";
        Ui.Button(panel.Object, "MainMenu", "Main menu", Ui.Top, new Vector2(0, 306), new Vector2(460, 96), () => listener.LoadMainMenu(), 42, secondary: true);
        // A child of the menu rather than of its panel, so it is hidden with the menu and lies
        // over the pause panel, which was added earlier.
        chooser = FighterBuilder.BuildControlsChooser(menu);
        // An opaque sheet: the pause panel under it must not show through the cards.
        var sheet = chooser.GetComponent<Panel>();
        if (sheet != null) sheet.Color = sheet.Color.WithAlpha(1f);
        Ui.Button(panel.Object, "Controls", "Controls", Ui.Top, new Vector2(-120, 422), new Vector2(220, 96), () => chooser.SetActive(true), 36, secondary: true);
        // The full settings (sound, display, keys) open above the paused game.
        Ui.Button(panel.Object, "Settings", "Settings", Ui.Top, new Vector2(120, 422), new Vector2(220, 96), () => CommonOverlay.Settings(menu.Scene)?.Open(), 36, secondary: true);
        Ui.Label(panel.Object, "Keys", $"Esc or the gamepad's B: back to the {what}", Ui.Bottom, new Vector2(0, -30), new Vector2(700, 40), 26, Palette.Muted);
        menu.SetActive(false);
        listener.menu = menu;
        UiLayers.Set(menu, UiLayer.Overlays);
        return menu;
    }

    // ------------------------------------------------------------------ outcome panels

    static void BuildWinPanel(SceneObject canvas, GameManager gm, BoutTextures tex, ContentRegistry content)
    {
        var root = canvas.AddChild("winFinishLevel");
        Ui.Fill(root);
        Ui.Dimmer(root, "Dim", 0.55f);
        var panel = Ui.Panel(root, "Panel", Ui.Center, Vector2.Zero, new Vector2(900, 700));
        panel.OutlineColor = Palette.Gold;
        Ui.Label(panel.Object, "Title", "Victory!", Ui.Top, new Vector2(0, 26), new Vector2(840, 100), 92, Palette.Gold, TextAlign.Center, FontFace.Bold);
        Ui.Label(panel.Object, "Sub", "Shobu ari — the bout is yours", Ui.Top, new Vector2(0, 122), new Vector2(840, 44), 32, Palette.Paper);

        var stars = Ui.Node(panel.Object, "Stars", Ui.Top, new Vector2(0, 182), new Vector2(360, 110));
        // Each slot has a faint star that stays visible and a full one on top that starts hidden,
        // so unearned stars still show as outlines of what was possible. Slots are 110 wide in
        // steps of 125, and 250 + 110 fills the 360 of the row exactly.
        gm.flawlessIcons = new RawImage[3];
        for (int i = 0; i < 3; i++)
        {
            var slot = Ui.Node(stars, "StarSlot" + i, Ui.Left, new Vector2(i * 125, 0), new Vector2(110, 110));
            var back = slot.AddComponent<RawImage>();
            back.Texture = tex.Star;
            back.Color = new Color(1, 1, 1, 0.15f);
            var star = Ui.Node(slot, "flawlessIcon" + i, Ui.Center, Vector2.Zero, new Vector2(110, 110));
            var img = star.AddComponent<RawImage>();
            img.Texture = tex.Star;
            star.SetActive(false);
            gm.flawlessIcons[i] = img;
        }

        // RewardRow returns the value label, which the manager keeps so that the amounts can be
        // written later. The rows are 68 high and placed 80 apart.
        gm.collectedPointsWin = RewardRow(panel.Object, "PointsRow", "Points added", content.Load<Sprite>("Icons/Points"), 320, "collectedPointsWin");
        gm.collectedMoney = RewardRow(panel.Object, "GoldRow", "Gold added", content.Load<Sprite>("Icons/Gold"), 400, "collectedMoney");
        var balance = Ui.Label(panel.Object, "Balance", "", Ui.Top, new Vector2(0, 482), new Vector2(840, 44), 28, Palette.Paper);
        var line = balance.Object.AddComponent<WinBalanceLine>();
        line.gm = gm;
        line.label = balance;

        Ui.Button(panel.Object, "Collect", "Collect", Ui.Bottom, new Vector2(-200, -40), new Vector2(360, 104), () => gm.setLevelFinish(false), 44);
        // Built without an action because the handler is a method of the component added to the
        // button next. That component gets its manager and button before the listener is attached.
        var dbl = Ui.Button(panel.Object, "Double", "Double it (video)", Ui.Bottom, new Vector2(200, -40), new Vector2(360, 104), null, 34, secondary: true);
        var d = dbl.Object.AddComponent<DoubleRewardButton>();
        d.gm = gm;
        d.button = dbl;
        dbl.AddListener(d.ShowVideo);
        root.SetActive(false);
        gm.winFinishLevel = root;
    }

    static TextLabel RewardRow(SceneObject panel, string name, string caption, Sprite icon, float y, string valueName)
    {
        var row = Ui.Panel(panel, name, Ui.Top, new Vector2(0, y), new Vector2(620, 68), new Color(0, 0, 0, 0.35f), 16);
        var ic = Ui.Node(row.Object, "Icon", Ui.Left, new Vector2(14, 0), new Vector2(54, 54));
        ic.AddComponent<Image>().Sprite = icon;
        Ui.Label(row.Object, "Caption", caption, Ui.Left, new Vector2(84, 0), new Vector2(260, 60), 38, Palette.Paper, TextAlign.Left);
        // Only the value label is returned, since the icon and caption stay fixed. The text "0" is
        // a starting value until an amount is written.
        return Ui.Label(row.Object, valueName, "0", Ui.Right, new Vector2(-20, 0), new Vector2(300, 60), 46, Palette.Gold, TextAlign.Right, FontFace.Bold);
    }

    /// <summary>The pause button comes back once the lose panel has gone (the round continues).</summary>
    static System.Collections.IEnumerator ShowWhenBack(GameManager gm, SceneObject pause)
    {
        while (gm.finishLevel != null && gm.finishLevel.ActiveSelf) yield return null;
        // Reached once the loop finds the lose panel gone or unset, checking again each time the
        // sequence is resumed. A missing pause button is tolerated.
        pause?.SetActive(true);
    }

    static void BuildLosePanel(SceneObject canvas, GameManager gm, IngameListener listener)
    {
        var root = canvas.AddChild("finishLevel");
        Ui.Fill(root);
        Ui.Dimmer(root, "Dim", 0.6f);
        var panel = Ui.Panel(root, "Panel", Ui.Center, Vector2.Zero, new Vector2(900, 560));
        panel.OutlineColor = Palette.Accent;
        Ui.Label(panel.Object, "Title", "Defeat", Ui.Top, new Vector2(0, 26), new Vector2(840, 100), 92, Palette.Accent, TextAlign.Center, FontFace.Bold);
        Ui.Label(panel.Object, "Sub", "Your opponent took the round. Bow, breathe, go again.", Ui.Top, new Vector2(0, 124), new Vector2(840, 44), 30, Palette.Paper);
        var row = Ui.Panel(panel.Object, "CollectedRow", Ui.Top, new Vector2(0, 196), new Vector2(700, 76), new Color(0, 0, 0, 0.35f), 16);
        // Only shown: a lost bout pays nothing, and the caption must not read as a payout.
        Ui.Label(row.Object, "Caption", "A third of this bout's points (not kept)", Ui.Left, new Vector2(22, 0), new Vector2(540, 60), 30, Palette.Paper, TextAlign.Left);
        gm.collectedPoints = Ui.Label(row.Object, "collectedPoints", "0", Ui.Right, new Vector2(-22, 0), new Vector2(130, 60), 44, Palette.Muted, TextAlign.Right, FontFace.Bold);

        // Copied while building, so BuildPauseMenu must already have run. Called earlier, this
        // would be null and the button would silently not be brought back by the handlers below.
        var pause = gm.pause_button;
        // A short video buys a second chance: its completion continues the round.
        var cont = Ui.Button(panel.Object, "Continue", "Continue this round (video)", Ui.Top, new Vector2(0, 306), new Vector2(600, 96), null, 38);
        AdsButton_Loot.Attach(cont, AdsSettings.ContinueVideo, gm);
        // A click does not restore the pause button at once; it starts a sequence that waits for
        // the panel to close. If the video does not lead to the round continuing, the panel stays
        // up and the pause button is left alone.
        cont.AddListener(() => gm.StartSequence(ShowWhenBack(gm, pause)));
        // Retry hides the panel itself, so the pause button can return directly without the
        // waiting sequence used by Continue.
        Ui.Button(panel.Object, "Retry", "Retry the bout", Ui.Top, new Vector2(-150, 424), new Vector2(400, 92), () =>
        {
            root.SetActive(false);
            gm.ReloadGame();
            pause?.SetActive(true);
        }, 36, secondary: true);
        // Opens the question instead of leaving. gm.gameOver is assigned only at the end of this
        // method, which works because the lambda reads the field when clicked.
        Ui.Button(panel.Object, "Leave", "Main menu", Ui.Top, new Vector2(230, 424), new Vector2(300, 92), () => gm.gameOver?.SetActive(true), 36, secondary: true);
        root.SetActive(false);
        gm.finishLevel = root;

        // Leaving a lost bout asks once: the bout points are lost.
        var over = canvas.AddChild("gameOver");
        Ui.Fill(over);
        Ui.Dimmer(over, "Dim", 0.5f);
        var box = Ui.Panel(over, "Panel", Ui.Center, Vector2.Zero, new Vector2(760, 380));
        Ui.Label(box.Object, "Title", "Leave the bout?", Ui.Top, new Vector2(0, 30), new Vector2(700, 80), 64, Palette.Paper, TextAlign.Center, FontFace.Bold);
        Ui.Label(box.Object, "Sub", "The points of this bout are not kept.", Ui.Top, new Vector2(0, 112), new Vector2(700, 44), 30, Palette.Muted);
        Ui.Button(box.Object, "LeaveNow", "Leave", Ui.Bottom, new Vector2(-170, -36), new Vector2(300, 96), () => listener.LoadMainMenu(), 40);
        Ui.Button(box.Object, "Stay", "Stay", Ui.Bottom, new Vector2(170, -36), new Vector2(300, 96), () => over.SetActive(false), 40, secondary: true)
            .ShortcutAction = "cancel";
        over.SetActive(false);
        gm.gameOver = over;
    }

    static void BuildLoadingScreen(SceneObject canvas, GameManager gm)
    {
        var root = canvas.AddChild("loadingScreen");
        Ui.Fill(root);
        var back = root.AddComponent<Panel>();
        // Both gradient colours have full alpha and the corners are square, so the sheet covers
        // the scene completely up to the window's edges.
        back.Color = new Color(0.06f, 0.05f, 0.07f, 1f);
        back.BottomColor = new Color(0.16f, 0.07f, 0.06f, 1f);
        back.CornerRadius = 0;
        Ui.Label(root, "Title", "Loading…", Ui.Center, new Vector2(0, -40), new Vector2(800, 110), 80, Palette.Paper, TextAlign.Center, FontFace.Bold);
        var ringNode = Ui.Node(root, "Ring", Ui.Center, new Vector2(0, 90), new Vector2(120, 120));
        var ring = ringNode.AddComponent<FillImage>();
        ring.Method = FillMethod.Radial;
        ring.Color = Palette.Accent;
        // The spinner is on the root, which starts inactive, and gets the ring to drive.
        // Activating gm.loadingScreen brings up the sheet, the text and the ring together.
        var spin = root.AddComponent<BoutLoadingSpinner>();
        spin.ring = ring;
        root.SetActive(false);
        gm.loadingScreen = root;
    }
}
