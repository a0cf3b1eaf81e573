/*
 * Builds a fixed list of recipes, each pairing a scene with a way to prepare the saved data and
 * the steps that bring up one picture. The program walks the list once per window size: it makes a
 * fresh game, runs Prepare, starts the scene, runs Steps through a Driver and captures what is
 * then on screen. Small factories cover the common cases for menus, bouts and drills, and the
 * remaining recipes are written out in full. Recipes share no state, so each must reach its screen
 * from a newly started scene.
 */
using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Tools;

/// <summary>The screens of the game and how a player gets to each of them.</summary>
static class Tour
{
    /// <summary>
    /// Name becomes the start of the PNG file name and is what the name filter searches, so it must
    /// be unique and valid in a file name; a duplicate would overwrite the earlier picture. Prepare
    /// may be null, which leaves the new data folder without a saved character. Steps must not be
    /// null. An exception from either costs only that picture, as the caller counts it and goes on.
    /// </summary>
    public sealed record Shot(string Name, string Scene, Action<GameContext> Prepare, Action<Driver> Steps);

    /// <summary>A player some way into the game: a few belts, money to spend, the easy controls chosen.</summary>
    static void Veteran(GameContext game) => Store(game, c =>
    {
        c.char_level = 3; c.belt = BeltInfo.Names[3]; c.points = 4200; c.gold = 900; c.level_martial = 3; c.level_weapon = 2; c.controler = 1; c.kumite = 5;
        c.current_level = "Athens_Open";
    });

    /// <summary>
    /// The extra change runs last, so it can override the values set before it: with c.points =
    /// 90000 the character is saved with 90000 points, not 4200.
    /// </summary>
    static Action<GameContext> Veteran(Action<CharacterData> more) => game => Store(game, c =>
    {
        c.char_level = 3; c.belt = BeltInfo.Names[3]; c.points = 4200; c.gold = 900; c.level_martial = 3; c.level_weapon = 2; c.controler = 1; c.kumite = 5;
        c.current_level = "Athens_Open";
        more(c);
    });

    /// <summary>
    /// Starts from a default character, so fields the change leaves alone keep their defaults. It
    /// has to run before the session starts its scene, which is why it is reached through Prepare
    /// and not Steps.
    /// </summary>
    static void Store(GameContext game, Action<CharacterData> change)
    {
        var c = CharacterData.CreateDefault();
        change(c);
        LoadSave.SaveCharacter(game, c, 1);
    }

    /// <summary>
    /// The pointer leaves first, so the last clicked button has the 0.8 seconds to lose any hover
    /// look before the capture.
    /// </summary>
    static void Settle(Driver d) { d.PointerAway(); d.Seconds(0.8f); }

    static Shot Menu(string name, Action<Driver> steps) => new(name, MenuScene.Name, Veteran, d => { d.Frames(10); steps(d); Settle(d); });

    /// <summary>
    /// Unlike Menu, this adds no Settle after the steps: many bout pictures catch a passing moment,
    /// so steps that want a calm screen call Settle themselves.
    /// </summary>
    static Shot Bout(string name, Action<Driver> steps) => new(name, BoutScene.Name, Veteran, d => { d.Seconds(2.5f); steps(d); });

    static GameManager Gm(Driver d) => d.Find<GameManager>();

    /// <summary>
    /// Awards the player a point without a fight: both sides are reported ready, two frames run,
    /// then the state is forced to PAUSE before the umpire call. NextExchange relies on that PAUSE
    /// to know when the exchange is over.
    /// </summary>
    static void WhiteScores(Driver d)
    {
        var gm = Gm(d);
        gm.WaitingForPlayers(1); gm.WaitingForPlayers(2);
        d.Frames(2);
        gm.last_move = 0;
        gm.gameState = GameManager.GameState.PAUSE;
        gm.SetUmpirePoints(gm.player);
    }

    static void NextExchange(Driver d)
    {
        var gm = Gm(d);
        d.Until(() => gm.gameState != GameManager.GameState.PAUSE, 3000);
    }

    static Shot Drill(string scene) => new(Short(scene) + "_1start", scene, Veteran(c => c.current_level = scene), d => Settle(d));

    /// <summary>
    /// Level_Mini_Balls becomes drill_Balls. The name filter matches any part of a name, so
    /// drill_Balls also selects the drill_BallsPickup shots.
    /// </summary>
    static string Short(string scene) => "drill_" + scene.Replace("Level_Mini_", "");

    static IEnumerable<Shot> Drills()
    {
        string[] scenes = { "Level_Mini_BallsPickup", "Level_Mini_Balls", "Level_Mini_Shuriken", "Level_Mini_ShurikenPickup",
            "Level_Mini_Fight_Arms", "Level_Mini_Fight_Legs", "Level_Mini_Fight_Two", "Level_Mini_IK" };
        // Gives five shots per scene, 40 for the eight scenes. The lambdas run long after this
        // loop has ended, but each keeps its own s because foreach makes a new variable per pass.
        foreach (var s in scenes)
        {
            yield return Drill(s);
            yield return new(Short(s) + "_2play", s, Veteran(c => c.current_level = s), d =>
            {
                var start = d.Scene.FindObject("Start", true);
                // Start is clicked only when it exists and is showing, so the same steps serve a
                // drill that has no visible start button.
                if (start != null && start.ActiveInHierarchy) d.Click("Start");
                d.Seconds(2f); Settle(d);
            });
            yield return new(Short(s) + "_3help", s, Veteran(c => c.current_level = s), d =>
            {
                var start = d.Scene.FindObject("Start", true);
                if (start != null && start.ActiveInHierarchy) d.Click("Start");
                d.Seconds(0.5f);
                d.Click("HelpButton"); Settle(d);
            });
            // The result is forced by calling the manager, so the picture does not depend on how
            // the drill is played.
            yield return new(Short(s) + "_4win", s, Veteran(c => c.current_level = s), d => { d.Seconds(0.5f); Gm(d).GameWon(); Settle(d); });
            yield return new(Short(s) + "_5fail", s, Veteran(c => c.current_level = s), d => { d.Seconds(0.5f); Gm(d).GameOver(); Settle(d); });
        }
    }

    /// <summary>
    /// ToArray runs the iterators once, when the class is initialized; this only creates the
    /// recipes, and no game runs until a shot is taken.
    /// </summary>
    public static readonly Shot[] Shots = BuildShots().ToArray();

    static IEnumerable<Shot> BuildShots()
    {
        yield return new("start_chooser", StartScene.Name, null, Settle);
        yield return new("splash_logo", SplashScenes.Logo, Veteran, d => d.Seconds(0.8f));
        yield return new("splash_title", SplashScenes.Title, Veteran, d => d.Seconds(0.8f));
        yield return new("splash_loading", SplashScenes.Loading, Veteran, d => d.Frames(3));
        yield return new("menu_welcome", MenuScene.Name, null, d => { d.Frames(10); Settle(d); });
        yield return Menu("menu_hub", _ => { });
        yield return Menu("menu_world", d => d.Click("Button_World"));
        yield return Menu("menu_world_details", d => { d.Click("Button_World"); d.ClickFirst("Country_"); });
        yield return Menu("menu_techniques", d => d.Click("Button_Techniques"));
        yield return Menu("menu_belts", d => d.Click("Button_Belts"));
        // Written out because Menu always prepares the plain Veteran, and this shot needs more
        // points.
        yield return new("menu_grading", MenuScene.Name, Veteran(c => c.points = 90000), d => { d.Frames(10); d.Click("Button_Belts"); d.ClickFirst("Button_Exam"); Settle(d); });
        yield return Menu("menu_settings", d => d.Click("Button_Settings"));
        yield return Menu("menu_reset_confirm", d => { d.Click("Button_Settings"); d.Click("Button_Reset"); });
        foreach (var tab in new[] { "Sound", "Display", "Controls", "Progress" })
            yield return Menu("menu_settingsscreen_" + tab, d => { d.Click("Button_Settings"); d.Click("Button_AllSettings"); d.Click("Tab_" + tab); });
        yield return Menu("menu_video", d => { d.Click("Button_Gift"); d.Seconds(1.5f); });
        // Switches the panel on directly instead of clicking through to it.
        yield return Menu("menu_loot", d => d.Find<MainManager>().panel_loot.SetActive(true));
        yield return Menu("menu_replays", d => d.Click("Button_Replays"));
        yield return Menu("menu_career", d => d.Click("Button_Career"));
        yield return Menu("menu_achievements", d => d.Click("Button_Achievements"));
        yield return Menu("menu_loading", d => { d.Click("Button_World"); d.ClickFirst("Country_"); d.Click("Button_StartComp"); d.Frames(2); });

        yield return new("dojo_idle", DojoScene.Name, Veteran, Settle);
        yield return new("dojo_running", DojoScene.Name, Veteran, d => { d.Click("Train_Martialskill"); d.Seconds(3); Settle(d); });
        // the developer switch makes a training last seconds
        yield return new("dojo_finished", DojoScene.Name, game => { Veteran(game); game.Options["dev"] = "1"; },
            d => { d.Click("Train_Martialskill"); d.Seconds(7); Settle(d); });

        yield return Bout("bout_fight", d => { var gm = Gm(d); gm.WaitingForPlayers(1); gm.WaitingForPlayers(2); d.Seconds(1); });
        yield return Bout("bout_point", d => { WhiteScores(d); d.Seconds(0.3f); });
        yield return Bout("bout_round", d =>
        {
            // Each score waits for the previous pause to end, so three separate exchanges are
            // played before the wait for the rounds display.
            for (int i = 0; i < 3; i++) { WhiteScores(d); NextExchange(d); if (i < 2) continue; }
            d.Until(() => d.Scene.FindObject("rounds", true).ActiveInHierarchy, 3000);
            d.Seconds(0.3f);
        });
        yield return Bout("bout_pause", d => { d.Click("pause_button"); Settle(d); });
        yield return Bout("bout_controls", d => { d.Click("pause_button"); d.Click("Controls"); Settle(d); });
        yield return Bout("bout_settings", d => { d.Click("pause_button"); d.Click("Settings"); Settle(d); });
        yield return Bout("bout_win", d => { Gm(d).GameWon(); Settle(d); });
        yield return Bout("bout_lose", d => { Gm(d).GameOver(); Settle(d); });
        yield return Bout("bout_leave", d => { Gm(d).GameOver(); d.Frames(2); d.Click("Leave"); Settle(d); });
        yield return Bout("bout_loading", d => { Gm(d).GameWon(); d.Frames(2); d.Click("Collect"); d.Frames(3); });
        // a lost bout retried: the banner, both on their marks, the bow
        yield return Bout("bout_retry", d => { d.Seconds(3); Gm(d).GameOver(); d.Frames(2); d.Click("Retry"); d.Seconds(0.5f); });
        // the opponent strikes a player who walks back: the spark and the guard
        yield return Bout("bout_blocked", d =>
        {
            var gm = Gm(d);
            gm.WaitingForPlayers(1); gm.WaitingForPlayers(2);
            d.Seconds(2);
            // Places the two 1.4 apart, with the opponent on the higher x side, so a stick pushed
            // to -1 walks the player away from him.
            gm.player.LocalPosition = new System.Numerics.Vector3(-8.3f, 0, 0);
            gm.ai_transform.LocalPosition = new System.Numerics.Vector3(-6.9f, 0, 0);
            gm.ai_transform.GetComponent<AI>().nextAttackTime = 0;
            var stick = gm.player.GetComponent<JoystickPlayer>().variableJoystick;
            var feel = d.Find<ImpactFeel>();
            // The stick is set inside the condition so that it is pushed again at each check until
            // a block spark appears.
            d.Until(() => { stick.SetAxes(new System.Numerics.Vector2(-1, 0)); return feel.BlockSparks > 0; }, 1800);
            d.Frames(12);
        });
        yield return new("practice_volumes", PracticeScene.Name, game => { Veteran(game); PracticeSettings.Of(game).ShowVolumes = true; }, d =>
        {
            d.Seconds(2.5f);
            var gm = d.Find<PracticeManager>();
            gm.player.LocalPosition = new System.Numerics.Vector3(0, 0, 0);
            gm.ai_transform.LocalPosition = new System.Numerics.Vector3(1.5f, 0, 0);
            var stick = gm.player.GetComponent<JoystickPlayer>().variableJoystick;
            d.Frames(2);
            // The stick is set again before each of the three frames, then released, and the
            // picture waits for a counted hit.
            for (int i = 0; i < 3; i++) { stick.SetAxes(new System.Numerics.Vector2(0.6f, 0.6f)); d.Frames(1); }
            stick.SetAxes(System.Numerics.Vector2.Zero);
            d.Until(() => gm.PlayerHits > 0, 300);
            d.Frames(8);
        });

        foreach (var s in Drills()) yield return s;
    }
}
