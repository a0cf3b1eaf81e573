using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// Base of the game's full-screen modal screens (settings, replays, career): a dimmed backdrop, a
/// titled panel, and while open the scene beneath stands still.
/// </summary>
public abstract class ModalScreen : Component
{
    public SceneObject root;
    public bool IsOpen => root != null && root.ActiveSelf;

    /// <summary>Builds the closed screen's frame under a UI parent and returns its panel.</summary>
    protected static (T Screen, SceneObject Panel) Frame<T>(SceneObject parent, string name, string panelName, Vector2 size, string title)
        where T : ModalScreen, new()
    {
        var root = parent.AddChild(name);
        Ui.Fill(root);
        var screen = root.AddComponent<T>();
        screen.root = root;
        Ui.Dimmer(root, "Dim", 0.7f);
        var panel = Ui.Panel(root, panelName, Ui.Center, Vector2.Zero, size).Object;
        Ui.Label(panel, "Title", title, Ui.Top, new Vector2(0, 20), new Vector2(800, 90), 62, Palette.Gold, face: FontFace.Bold);
        return (screen, panel);
    }

    /// <summary>A close button at the bottom of the panel; Esc presses it.</summary>
    protected static Button CloseButton(SceneObject panel, string name, Action close)
    {
        var b = Ui.Button(panel, name, "Close", Ui.Bottom, new Vector2(0, -28), new Vector2(320, 84), close, 38);
        b.Shortcut = Key.Escape;
        return b;
    }

    public void Open()
    {
        if (root == null) return;
        BeforeOpen();
        root.SetActive(true);
        Scene.PushModal(root);
        AfterOpen();
    }

    public void Close()
    {
        if (!IsOpen) return;
        BeforeClose();
        Scene.PopModal(root);
        root.SetActive(false);
        AfterClose();
    }

    protected virtual void BeforeOpen() { }
    protected virtual void AfterOpen() { }
    protected virtual void BeforeClose() { }
    protected virtual void AfterClose() { }
}
