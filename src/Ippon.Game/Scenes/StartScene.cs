using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// "Start" (build index 0): the first scene. On the very first start it asks which controls the player
/// wants, with two large cards showing what each scheme does; once a scheme is stored it goes straight
/// on to "LogoStart".
/// </summary>
public static class StartScene
{
    public const string Name = "Start";

    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.AddComponent<Camera>().Background = new Color(0.08f, 0.06f, 0.06f);
        var back = scene.CreateObject("Background");
        var r = back.AddComponent<SpriteRenderer>();
        r.Sprite = scene.Game.Content.Load<Sprite>("Backgrounds/DojoHall");
        r.DrawSize = new Vector2(17.8f, 10f);
        r.SortingOrder = -100;
        r.Object.AddComponent<ScreenResolution>();   // fills the window in any shape

        var canvas = Ui.Canvas(scene);
        var panel = canvas.AddChild("ChooseControls");
        Ui.Fill(panel);
        var chooser = panel.AddComponent<ChooseControls>();
        var dim = Ui.Dimmer(panel, "Dim", 0.62f);
        dim.RaycastTarget = false;
        Ui.Label(panel, "Title", "How do you want to fight?", Ui.Top, new Vector2(0, 70), new Vector2(1500, 100), 76, Palette.Paper, TextAlign.Center, FontFace.Bold);
        Ui.Label(panel, "Subtitle", "Pick the controls that suit you. You can change them later in a bout's pause menu.", Ui.Top,
            new Vector2(0, 170), new Vector2(1500, 50), 34, Palette.Paper);
        ControlsCard.Build(panel, "EasyCard", true, new Vector2(-400, 80), new Vector2(700, 560), () => chooser.SetControler(1));
        ControlsCard.Build(panel, "HardCard", false, new Vector2(400, 80), new Vector2(700, 560), () => chooser.SetControler(2));
        Ui.Label(panel, "Keys", "Mouse or touch, Tab / arrows and Enter, or d-pad and A to choose", Ui.Bottom, new Vector2(0, -40), new Vector2(1200, 44), 28, Palette.Muted);
    }
}
