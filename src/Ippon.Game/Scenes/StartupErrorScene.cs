using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The plain screen shown when the game cannot start: one line per problem, the folder of the files,
/// a Quit button and, where an installed data file was changed and the copies built into the game
/// work, "Start with the shipped data".
/// </summary>
public static class StartupErrorScene
{
    public const string Name = "Startup_Error";
    public const int LinesShown = 8;
    public const string ShippedCaption = "Start with the shipped data";

    /// <summary>Registers the screen for this failure in the running game (it is no scene of the game's own).</summary>
    /// <param name="startWithShipped">Starts the game on the shipped data; null hides the button.</param>
    public static void Register(GameContext game, GameDataException failure, Action startWithShipped)
    {
        bool offerShipped = failure.ShippedDataWorks && startWithShipped != null;
        game.Scenes.Register(Name, scene => Build(scene, failure, offerShipped ? startWithShipped : null));
    }

    static void Build(Scene scene, GameDataException failure, Action startWithShipped)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.AddComponent<Camera>().Background = new Color(0.08f, 0.08f, 0.1f);
        var canvas = Ui.Canvas(scene, "ErrorCanvas");
        var panel = Ui.Panel(canvas, "ErrorPanel", Ui.Center, Vector2.Zero, new Vector2(1700, 960), Palette.PanelBack.WithAlpha(1f)).Object;
        Ui.Label(panel, "Title", "Ippon cannot start", Ui.Top, new Vector2(0, 24), new Vector2(1500, 90), 62, Palette.Gold, face: FontFace.Bold);
        Ui.Label(panel, "Intro", "The game's data files cannot be used:", Ui.Top, new Vector2(0, 120), new Vector2(1500, 50), 34, Palette.Paper);
        var problems = failure.Problems;
        for (int i = 0; i < Math.Min(problems.Count, LinesShown); i++)
        {
            var text = i == LinesShown - 1 && problems.Count > LinesShown ? $"… and {problems.Count - i} more problems (see ippon.log)." : problems[i];
            var l = Ui.Label(panel, "Problem_" + i, text, Ui.TopLeft, new Vector2(70, 190 + i * 66), new Vector2(1560, 62), 26, Palette.Paper, TextAlign.Left);
            l.Wrap = true;
        }
        if (failure.Folder != null)
            Ui.Label(panel, "Folder", "Files: " + failure.Folder, Ui.Bottom, new Vector2(0, -140), new Vector2(1560, 44), 26, Palette.Muted);
        float quitX = startWithShipped != null ? 280 : 0;
        var quit = Ui.Button(panel, "Button_Quit", "Quit", Ui.Bottom, new Vector2(quitX, -30), new Vector2(320, 84), () => scene.Game.Quit(), 38, secondary: startWithShipped != null);
        quit.Shortcut = Key.Escape;
        if (startWithShipped != null)
            Ui.Button(panel, "Button_StartShipped", ShippedCaption, Ui.Bottom, new Vector2(-220, -30), new Vector2(600, 84), startWithShipped, 34);
    }
}
