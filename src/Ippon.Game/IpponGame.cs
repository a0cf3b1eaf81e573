using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// Sets a running game up: content generators, the scene table (names and build indices) and the
/// game's services. Both hosts (desktop and headless) call <see cref="Configure"/> once.
/// </summary>
public static class IpponGame
{
    /// <summary>The game's version; a replay plays only in the version that recorded it.</summary>
    public const string Version = "0.1.0";

    /// <summary>The scene the game starts in.</summary>
    public const string FirstScene = "Start";

    /// <summary>
    /// The scenes in build order. Index 0 is the first scene, index 1 the main menu (the in-game
    /// menu's way home), 2 and 3 the scenes of the menu's daily and shop buttons: 2 is the dojo
    /// (the daily training), 3 the main menu opened on its technique shop ("Main_Menu_Shop").
    /// </summary>
    public static readonly (string Name, Action<Scene> Build)[] SceneTable =
    {
        (FirstScene, StartScene.Build),
        (MenuScene.Name, MenuScene.Build),
        (DojoScene.Name, DojoScene.Build),
        (MenuScene.ShopName, MenuScene.BuildShop),
        (BoutScene.Name, BoutScene.Build),
        (SplashScenes.Logo, SplashScenes.BuildLogo),
        (SplashScenes.Title, SplashScenes.BuildTitle),
        (SplashScenes.Loading, SplashScenes.BuildLoading),
        (MiniBallsPickupScene.Name, MiniBallsPickupScene.Build),
        (MiniFightArmsScene.Name, MiniFightArmsScene.Build),
        (MiniBallsScene.Name, MiniBallsScene.Build),
        (MiniShurikenScene.Name, MiniShurikenScene.Build),
        (MiniShurikenPickupScene.Name, MiniShurikenPickupScene.Build),
        (MiniFightLegsScene.Name, MiniFightLegsScene.Build),
        (MiniFightTwoScene.Name, MiniFightTwoScene.Build),
        (MiniIKScene.Name, MiniIKScene.Build),
        (PracticeScene.Name, PracticeScene.Build),
    };

    public static void Configure(GameContext game)
    {
        game.Content.Root ??= GameContent.DefaultRoot;
        GameContent.Register(game);
        foreach (var (name, build) in SceneTable)
        {
            var b = build;
            // Every scene carries the frame counter and the settings screen on top.
            game.Scenes.Register(name, scene => { b(scene); CommonOverlay.Build(scene); });
        }
        if (!game.Scenes.IsRegistered(EmptyScene.Name)) game.Scenes.Register(EmptyScene.Name, EmptyScene.Build);
        SettingsService.Of(game);
        LocalServices.Install(game);
        ReplayService.Of(game);
        // The career counts from the first scene on: made later, it would miss a visit to the dojo.
        CareerService.Of(game);
    }
}

/// <summary>A scene with only a camera: the engine's floor for measurements, and a safe place to start.</summary>
public static class EmptyScene
{
    public const string Name = "Empty";
    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.AddComponent<Camera>().Background = new Color(0.08f, 0.08f, 0.1f);
    }
}
