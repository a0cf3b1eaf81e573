/*
 * Builds the help screen's object tree once and hands it to a HelpSwitch, which does all the
 * showing and hiding afterwards. Build lays a dimmed root with one window on the canvas, fills it
 * with the kind panels and the shared pages, and leaves them hidden. The tables HelpKinds and
 * HelpPages supply the texts, and the position of an entry in HelpKinds decides which HelpSwitch
 * field receives its panel. The "?" button goes under a parent given by the caller, outside the
 * help root, so it can be pressed while the root is inactive. The class keeps no state of its own:
 * what changes later lives in the returned HelpSwitch.
 */
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The help screen of bouts and drills: one panel per kind of scene (the bout, each grading drill),
/// the pages every scene shares, and the "?" button that opens it (it pauses the match).
/// </summary>
public static class HelpScreen
{
    /// <summary>
    /// The order is fixed: Build assigns the panels to HelpSwitch by index, 0 for "fight" up to 7
    /// for "two". Moving an entry without changing those assignments shows the wrong help for a
    /// level, and removing one makes the last index run past the array. Key names the panel object
    /// and picks its picture through DrillPictures.For.
    /// </summary>
    public static readonly (string Key, string Title, string Text)[] HelpKinds =
    {
        ("fight", "Kumite", "Score with clean techniques; three points win a round. Win every round to win the bout. Walking backwards while facing the opponent blocks."),
        ("balls", "Rolling balls", "Balls roll in from the right. Jump over them (joystick up). Three hits fail the exam; last until the timer runs out to pass."),
        ("ballsPickup", "Balls and coins", "Jump over the balls and walk to the coins: take ten before the time runs out. Three hits fail the exam."),
        ("shuri", "Throwing stars", "Throwing stars fly in high and low. Drop into the sweep (joystick down) under high stars, jump over low ones. Three hits fail."),
        ("shuriPickup", "Stars and coins", "Dodge the throwing stars and take ten coins before the time runs out. Three hits fail the exam."),
        ("arms", "Arms only", "Arms only: only the punches (jodan and chudan zuki) score. A kick, a sweep or a jump scores nothing and both go back to their marks."),
        ("legs", "Legs only", "Legs only: kicks, the sweep and jumps score; a punch scores nothing and both go back to their marks."),
        ("two", "Two opponents", "Two opponents at once. Every technique counts, and both opponents add to one score."),
    };

    /// <summary>
    /// Unlike HelpKinds, these entries can be reordered or extended freely, because Build and
    /// HelpSwitch.NextImage both work from the array's length.
    /// </summary>
    public static readonly (string Title, string Text)[] HelpPages =
    {
        ("Controls", "Joystick or arrow keys: walk left and right, up to jump, down for the sweep. Hold the action button (Space) with a direction for kicks. Escape or the pause button opens the menu."),
        ("Scoring", "Each technique that lands is one point. Three points end a round. In the gradings, the third round decides: three counting points pass."),
        ("Belts", "White, Yellow, Orange, Green, Blue, Purple, Brown, Black. Each grading is bought in the belt shop of the menu and taken once; a failed exam can be retried at once."),
    };

    /// <summary>
    /// The help screen on <paramref name="canvas"/> and its "?" button (key H) at the top right of
    /// <paramref name="buttonParent"/>, at <paramref name="buttonPosition"/>.
    /// </summary>
    public static HelpSwitch Build(SceneObject canvas, SceneObject buttonParent, Vector2 buttonPosition, GameManager gm)
    {
        var game = canvas.Scene.Game;
        var root = canvas.AddChild("Help");
        Ui.Fill(root);
        Ui.Dimmer(root, "Dim", 0.7f);
        var win = Ui.Panel(root, "Window", Ui.Center, Vector2.Zero, new Vector2(1280, 860), Palette.PanelBack.WithAlpha(0.98f), 28);

        // The switch sits on its own scene object, not under root, so deactivating the help screen
        // does not deactivate the component that reopens it.
        var hs = canvas.Scene.CreateObject("HelpSwitch").AddComponent<HelpSwitch>();
        hs.gm = gm;
        hs.helpRoot = root;
        var kinds = new SceneObject[HelpKinds.Length];
        for (int i = 0; i < HelpKinds.Length; i++)
        {
            var (key, title, text) = HelpKinds[i];
            var k = win.Object.AddChild("Help_" + key);
            Ui.Place(k, Ui.Top, new Vector2(0, 20), new Vector2(1240, 420));
            Ui.Label(k, "Title", title, Ui.Top, new Vector2(0, 10), new Vector2(1200, 64), 54, Palette.Gold, TextAlign.Center, FontFace.Bold);
            var pic = Ui.Node(k, "Picture", Ui.TopLeft, new Vector2(40, 96), new Vector2(480, 288));
            pic.AddComponent<Image>().Sprite = DrillPictures.For(game, key);
            var l = Ui.Label(k, "Text", text, Ui.TopLeft, new Vector2(560, 110), new Vector2(640, 260), 34, Palette.Paper, TextAlign.Left);
            l.Wrap = true;
            // Hidden until HelpSwitch.ShowHelp activates the one panel that PanelFor picks for the
            // current level.
            k.SetActive(false);
            kinds[i] = k;
        }
        // These indices must match the order of HelpKinds.
        hs.fight = kinds[0]; hs.balls = kinds[1]; hs.ballsPickup = kinds[2]; hs.shuri = kinds[3];
        hs.shuriPickup = kinds[4]; hs.arms = kinds[5]; hs.legs = kinds[6]; hs.two = kinds[7];

        var pages = new SceneObject[HelpPages.Length];
        for (int i = 0; i < HelpPages.Length; i++)
        {
            var (title, text) = HelpPages[i];
            var p = Ui.Panel(win.Object, "Page" + i, Ui.Top, new Vector2(0, 460), new Vector2(1200, 250), new Color(1, 1, 1, 0.06f), 18).Object;
            // The heading counts from one: index 0 of three pages reads "Controls  (1/3)".
            Ui.Label(p, "Title", $"{title}  ({i + 1}/{HelpPages.Length})", Ui.Top, new Vector2(0, 10), new Vector2(1160, 50), 38, Palette.Paper, TextAlign.Center, FontFace.Bold);
            var l = Ui.Label(p, "Text", text, Ui.Top, new Vector2(0, 70), new Vector2(1120, 170), 32, Palette.Muted);
            l.Wrap = true;
            p.SetActive(false);
            pages[i] = p;
        }
        // HelpSwitch.Begin starts on the last index, 2 for three pages, so the first press of
        // "Next page" gives (2 + 1) % 3 = 0 and shows the first page.
        hs.panels = pages;

        var next = Ui.Button(win.Object, "HelpNext", "Next page", Ui.BottomLeft, new Vector2(60, -30), new Vector2(360, 86), hs.NextImage, 40, secondary: true);
        next.Shortcut = Key.N;
        var close = Ui.Button(win.Object, "HelpClose", "Close", Ui.BottomRight, new Vector2(-60, -30), new Vector2(300, 86), hs.ExitHelp, 40);
        close.Shortcut = Key.Escape;
        close.ShortcutAction = "cancel";
        // Hidden only once its contents are complete; ShowHelp activates it and pushes it as a
        // modal.
        root.SetActive(false);

        var help = Ui.Button(buttonParent, "HelpButton", "?", Ui.TopRight, buttonPosition, new Vector2(104, 104), hs.ShowHelp, 60, secondary: true);
        help.Shortcut = Key.H;
        return hs;
    }
}
