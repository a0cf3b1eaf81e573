using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The splash screens between the start-up scene and the menu: "LogoStart" (the game's emblem),
/// "Splash_Title" (the title card) and "Splash_Loading" (a loading card that goes on to "Main_Menu"
/// as soon as the menu has loaded). The first two wait two seconds of game time; any key, button or
/// click skips ahead.
/// </summary>
public static class SplashScenes
{
    public const string Logo = "LogoStart";
    public const string Title = "Splash_Title";
    public const string Loading = "Splash_Loading";

    public static void BuildLogo(Scene scene) => Build(scene, Title, true, SplashArt.Kind.Emblem);
    public static void BuildTitle(Scene scene) => Build(scene, Loading, true, SplashArt.Kind.Title);
    public static void BuildLoading(Scene scene) => Build(scene, MenuScene.Name, false, SplashArt.Kind.Loading);

    static void Build(Scene scene, string next, bool useTimer, SplashArt.Kind kind)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.AddComponent<Camera>().Background = new Color(0.05f, 0.03f, 0.03f);
        var canvas = Ui.Canvas(scene);
        var art = canvas.AddChild("SplashArt");
        Ui.Fill(art);
        art.AddComponent<SplashArt>().kind = kind;
        var loaderObj = canvas.AddChild("SceneLoader");
        var loader = loaderObj.AddComponent<SceneLoader>();
        loader.sceneName = next;
        loader.useTimer = useTimer;
        loaderObj.AddComponent<SplashSkip>().loader = loader;
        if (kind != SplashArt.Kind.Loading)
            Ui.Label(canvas, "SkipHint", "Press any key to continue", Ui.Bottom, new Vector2(0, -50), new Vector2(900, 50), 30, Palette.Muted);
    }
}
