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
    /// menu's way home), 2 and 3 the scenes of the menu's daily and shop buttons.
    /// </summary>
    public static readonly (string Name, Action<Scene> Build)[] SceneTable =
    {
        (FirstScene, EmptyScene.Build),
        // "Dojo" belongs at build index 2, right after "Main_Menu" (index 1) once the menu is in.
        (DojoScene.Name, DojoScene.Build),
        (BoutScene.Name, BoutScene.Build),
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
        ReplayService.Of(game);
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
