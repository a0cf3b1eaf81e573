using System.Globalization;
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The grading scenes: the two the menu's belt shop loads ("Level_Mini_BallsPickup" for the four lower
/// belts, "Level_Mini_Fight_Arms" for the three upper ones), the single-variant scenes their retries
/// load, and free sparring ("Level_Mini_IK").
/// </summary>
public static class DrillScenes
{
    static string Seconds(float s) => ((int)Math.Round(s)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The hint of a dodge variant: picture key and sentence.</summary>
    public static (string Picture, string Sentence) DodgeHint(int variant, float seconds) => variant switch
    {
        0 => ("balls", $"Jump over the rolling balls (joystick up). Three hits fail the exam: last {Seconds(seconds)} seconds to pass."),
        1 => ("ballsPickup", $"Jump over the balls and take 10 coins within {Seconds(seconds)} seconds. Three hits fail the exam."),
        2 => ("shuri", $"Drop into the sweep (joystick down) under high stars, jump over low ones. Last {Seconds(seconds)} seconds; three hits fail."),
        _ => ("shuriPickup", $"Dodge the throwing stars and take 10 coins within {Seconds(seconds)} seconds. Three hits fail the exam."),
    };

    /// <summary>The hint of a sparring variant: picture key and sentence.</summary>
    public static (string Picture, string Sentence) SparringHint(int variant) => variant switch
    {
        0 => ("arms", "Arms only: only punches score. Win the rounds and score three punches in round 3 before time runs out."),
        1 => ("legs", "Legs only: kicks, the sweep and jumps score; punches do not. Score three in round 3 before time runs out."),
        2 => ("two", "Two opponents at once, one shared score. Every technique counts; don't let them score three."),
        _ => ("fight", "Free sparring: every technique counts. Score three points in round 3 before time runs out."),
    };

    // ------------------------------------------------------------------ dodge drills

    internal sealed class DodgeScene
    {
        public DrillSceneKit Kit;
        public SceneObject Ball, Star, Pickup, BallSpot, HighStar, LowStar;
    }

    /// <summary>The parts of every dodge scene; the controller's fields are set here.</summary>
    internal static DodgeScene Dodge(DrillSceneKit kit, DodgeDrill gm, int starSpeed)
    {
        var d = new DodgeScene { Kit = kit };
        var timer = kit.Timer();
        d.BallSpot = kit.Spot("BallSpawn", DrillSceneKit.BallSpawnAt);
        d.HighStar = kit.Spot("ShurSpawn", DrillSceneKit.HighStarAt);
        d.LowStar = kit.Spot("ShurSpawn2", DrillSceneKit.LowStarAt);
        gm.ballSpawn = d.BallSpot;
        gm.ballSpawn2 = kit.Spot("BallSpawn2", DrillSceneKit.BallSpawnAt + new Vector3(0, 1.2f, 0));
        gm.shurSpawn = d.HighStar;
        gm.shurSpawn2 = d.LowStar;
        kit.BuildPlayer();
        DodgeJump.Give(kit.Player);
        d.Ball = kit.BallTemplate();
        d.Star = kit.StarTemplate(starSpeed);
        d.Pickup = kit.PickupTemplate();
        gm.ball = d.Ball;
        gm.shur = d.Star;
        gm.newPickup = d.Pickup;

        kit.BuildCanvas();
        kit.TopBar(timer, kit.ExamTitle(), gm.setthetimer);
        kit.HitMarkers();
        kit.PickupIcons(gm);
        return d;
    }

    /// <summary>The parts that sit above the HUD: controls, help, the in-game menu and the end panels.</summary>
    internal static void Finish(DrillSceneKit kit, bool controlsByRecord, string failHint)
    {
        kit.Controls(controlsByRecord);
        kit.Help();
        kit.PauseMenu();
        kit.EndPanels(failHint);
    }

    // ------------------------------------------------------------------ sparring drills

    internal static (SceneObject ai, SceneObject ai2) Sparring(DrillSceneKit kit, SparringDrill gm, bool secondShown, float umpireX = 0)
    {
        var timer = kit.Timer();
        gm.roundCountdownTime = 45;
        gm.maxRounds = 3;
        gm.jsonPointsFile = kit.Game.Content.Load<TextAsset>(GameData.MovesPath);
        kit.BuildPlayer();
        var ai = FighterBuilder.BuildOpponent(kit.Scene, "AI", 0);
        var ai2 = FighterBuilder.BuildOpponent(kit.Scene, "AI2", 1);
        ai.LocalPosition = new Vector3(6, 0, 0);
        ai2.LocalPosition = new Vector3(4, 0, 0);
        ai.SetActive(true);
        ai2.SetActive(secondShown);
        gm.ai = ai; gm.ai2 = ai2;
        gm.ki_obj2 = ai2;
        gm.ai_transform = ai;
        // With both on the mat (the two-opponent grading) they take turns.
        var turns = kit.Scene.CreateObject("OpponentTurns").AddComponent<OpponentTurns>();
        turns.first = ai.GetComponent<AI>();
        turns.second = ai2.GetComponent<AI>();

        kit.BuildCanvas();
        kit.Umpire(umpireX);
        kit.TopBar(timer, kit.ExamTitle(), gm.roundCountdownTime);
        kit.PointMarkers();
        return (ai, ai2);
    }

    internal static SceneObject SparringHintPanel(DrillSceneKit kit, int variant, bool shown)
    {
        var (pic, sentence) = SparringHint(variant);
        string title = variant switch { 0 => "Arms only", 1 => "Legs only", 2 => "Two opponents", _ => "Free sparring" };
        return kit.HintPanel("Hint" + variant, title, pic, sentence, shown);
    }
}

/// <summary>The menu's scene for the four lower gradings (balls, balls and coins, stars, stars and coins).</summary>
public static class MiniBallsPickupScene
{
    public const string Name = "Level_Mini_BallsPickup";

    public static void Build(Scene scene)
    {
        var kit = DrillSceneKit.Begin<GameManager_Mini_Balls_Pickup>(scene);
        var gm = (GameManager_Mini_Balls_Pickup)kit.Gm;
        DrillScenes.Dodge(kit, gm, starSpeed: 4);
        var hints = new SceneObject[4];
        string[] titles = { "Balls", "Balls and coins", "Throwing stars", "Stars and coins" };
        for (int i = 0; i < 4; i++)
        {
            var (pic, sentence) = DrillScenes.DodgeHint(i, gm.setthetimer);
            hints[i] = kit.HintPanel("Hint" + i, titles[i], pic, sentence, shown: false);
        }
        gm.panel_hints = hints;
        string level = kit.Record.current_level;
        DrillScenes.Finish(kit, controlsByRecord: false, DodgeDrill.HasPickups(level) ? DrillScenesText.PickupFail : DrillScenesText.DodgeFail);
    }
}

/// <summary>The ball grading on its own (the retry of "Level_Mini_Balls").</summary>
public static class MiniBallsScene
{
    public const string Name = "Level_Mini_Balls";

    public static void Build(Scene scene)
    {
        var kit = DrillSceneKit.Begin<GameManager_Mini_Balls>(scene);
        var gm = (GameManager_Mini_Balls)kit.Gm;
        var d = DrillScenes.Dodge(kit, gm, starSpeed: 4);
        // The scene plays the variant of the record: balls come from the ball spot, stars from the star spots.
        string level = kit.Record.current_level ?? "";
        int variant = DodgeDrill.VariantIndex(level);
        bool balls = variant <= 1;
        gm.shur = balls ? d.Ball : d.Star;
        gm.shurSpawn = balls ? d.BallSpot : d.HighStar;
        bool pickups = DodgeDrill.HasPickups(level);
        if (pickups) scene.Instantiate(d.Pickup, PickupMini.FirstPlace(scene.Game.Random), Rotation.Identity);
        else gm.pickup_imgs?.SetActive(false);
        var (pic, sentence) = DrillScenes.DodgeHint(variant, gm.setthetimer);
        gm.panel_hint = kit.HintPanel("Hint", kit.ExamTitle(), pic, sentence, shown: true);
        DrillScenes.Finish(kit, controlsByRecord: false, pickups ? DrillScenesText.PickupFail : DrillScenesText.DodgeFail);
    }
}

/// <summary>The throwing-star grading on its own.</summary>
public static class MiniShurikenScene
{
    public const string Name = "Level_Mini_Shuriken";

    public static void Build(Scene scene)
    {
        var kit = DrillSceneKit.Begin<GameManager_Mini_Shuriken>(scene);
        var gm = (GameManager_Mini_Shuriken)kit.Gm;
        gm.setthetimer = 45;
        DrillScenes.Dodge(kit, gm, starSpeed: 5);
        gm.pickup_imgs?.SetActive(false);
        var (pic, sentence) = DrillScenes.DodgeHint(2, gm.setthetimer);
        gm.panel_hint = kit.HintPanel("Hint", kit.ExamTitle(), pic, sentence, shown: true);
        DrillScenes.Finish(kit, controlsByRecord: true, DrillScenesText.DodgeFail);
    }
}

/// <summary>The throwing-star grading with coins on its own.</summary>
public static class MiniShurikenPickupScene
{
    public const string Name = "Level_Mini_ShurikenPickup";

    public static void Build(Scene scene)
    {
        var kit = DrillSceneKit.Begin<GameManager_Mini_Shuriken_Pickup>(scene);
        var gm = (GameManager_Mini_Shuriken_Pickup)kit.Gm;
        // Ten coins take longer than the controller's ten seconds: this scene gives a minute.
        gm.setthetimer = 60;
        var d = DrillScenes.Dodge(kit, gm, starSpeed: 4);
        scene.Instantiate(d.Pickup, PickupMini.FirstPlace(scene.Game.Random), Rotation.Identity);
        var (pic, sentence) = DrillScenes.DodgeHint(3, gm.setthetimer);
        gm.panel_hint = kit.HintPanel("Hint", kit.ExamTitle(), pic, sentence, shown: true);
        DrillScenes.Finish(kit, controlsByRecord: true, DrillScenesText.PickupFail);
    }
}

/// <summary>The menu's scene for the three upper gradings (arms only, legs only, two opponents).</summary>
public static class MiniFightArmsScene
{
    public const string Name = "Level_Mini_Fight_Arms";

    public static void Build(Scene scene)
    {
        var kit = DrillSceneKit.Begin<GameManager_Mini_Arms>(scene);
        var gm = (GameManager_Mini_Arms)kit.Gm;
        DrillScenes.Sparring(kit, gm, secondShown: false);
        gm.panel_hints = new[]
        {
            DrillScenes.SparringHintPanel(kit, 0, false),
            DrillScenes.SparringHintPanel(kit, 1, false),
            DrillScenes.SparringHintPanel(kit, 2, false),
        };
        DrillScenes.Finish(kit, controlsByRecord: false, DrillScenesText.SparringFail);
    }
}

/// <summary>The legs-only grading on its own.</summary>
public static class MiniFightLegsScene
{
    public const string Name = "Level_Mini_Fight_Legs";

    public static void Build(Scene scene)
    {
        var kit = DrillSceneKit.Begin<GameManager_Mini_Legs>(scene);
        var gm = (GameManager_Mini_Legs)kit.Gm;
        DrillScenes.Sparring(kit, gm, secondShown: false);
        gm.panel_hint = DrillScenes.SparringHintPanel(kit, 1, true);
        DrillScenes.Finish(kit, controlsByRecord: true, DrillScenesText.SparringFail);
    }
}

/// <summary>The two-opponent grading on its own.</summary>
public static class MiniFightTwoScene
{
    public const string Name = "Level_Mini_Fight_Two";

    public static void Build(Scene scene)
    {
        var kit = DrillSceneKit.Begin<GameManager_Mini_Two>(scene);
        var gm = (GameManager_Mini_Two)kit.Gm;
        // The player fights from the middle of the mat here: the umpire watches from the side.
        DrillScenes.Sparring(kit, gm, secondShown: true, umpireX: -4.5f);
        kit.Player.LocalPosition = Vector3.Zero;
        gm.panel_hint = DrillScenes.SparringHintPanel(kit, 2, true);
        DrillScenes.Finish(kit, controlsByRecord: true, DrillScenesText.SparringFail);
    }
}

/// <summary>Free sparring, every technique counting.</summary>
public static class MiniIKScene
{
    public const string Name = GameManager_IK.SceneName;

    public static void Build(Scene scene)
    {
        var kit = DrillSceneKit.Begin<GameManager_IK>(scene);
        var gm = (GameManager_IK)kit.Gm;
        DrillScenes.Sparring(kit, gm, secondShown: false);
        gm.panel_hint = DrillScenes.SparringHintPanel(kit, 3, true);
        DrillScenes.Finish(kit, controlsByRecord: false, DrillScenesText.SparringFail);
    }
}

/// <summary>The fail panels' advice.</summary>
public static class DrillScenesText
{
    public const string DodgeFail = "Three hits end the exam. Jump over what comes low, drop into the sweep under what comes high.";
    public const string PickupFail = "Take ten coins before the time runs out, and don't get hit three times.";
    public const string SparringFail = "The opponent scored three points, or round 3 ran out of time. Score three counting points in round 3.";
}
