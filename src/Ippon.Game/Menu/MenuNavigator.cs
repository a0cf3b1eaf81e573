using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// Keyboard and gamepad navigation of the menu's panels. The last open panel of <see cref="panels"/>
/// is the one in front: only its buttons take the focus, and Esc (or the gamepad's east button) runs
/// its back action. With no panel open the hub's buttons take the focus. It looks after the buttons
/// under its own object (the menu's canvas).
/// </summary>
public class MenuNavigator : Component
{
    public readonly List<SceneObject> panels = new();
    public readonly List<Action> backActions = new();
    /// <summary>What Esc does on the hub itself (no panel open).</summary>
    public Action hubBack;
    /// <summary>Cleared whenever the panel in front changes (the shops' purchase messages).</summary>
    public TextLabel message;

    readonly List<Button> _buttons = new();
    SceneObject _front;
    bool _started, _hadFocus;
    Button _opener;

    public void Add(SceneObject panel, Action back)
    {
        panels.Add(panel);
        backActions.Add(back);
    }

    /// <summary>The open panel in front, or null on the hub.</summary>
    public SceneObject Front
    {
        get
        {
            for (int i = panels.Count - 1; i >= 0; i--)
                if (panels[i] != null && panels[i].ActiveInHierarchy) return panels[i];
            return null;
        }
    }

    protected override void Begin()
    {
        _buttons.Clear();
        _buttons.AddRange(Object.GetComponentsInChildren<Button>(true));
        Refresh(Front);
        _started = true;
    }

    protected override void Tick()
    {
        var front = Front;
        if (front != _front || !_started) Refresh(front);
        // A keyboard or gamepad player whose focused button went away (a purchase step) keeps a focus.
        var focused = Game.Ui.Focused;
        if (_hadFocus && (focused == null || !focused.IsActiveAndEnabled)) Game.Ui.SetFocus(FirstInScope());
        _hadFocus = Game.Ui.Focused != null;
        if (!Game.Ui.Bindings.WasPressed(Game.Input, "cancel")) return;
        if (front == null) { hubBack?.Invoke(); Refresh(Front); return; }
        int i = panels.IndexOf(front);
        if (i >= 0 && backActions[i] != null) backActions[i]();
        Refresh(Front);
    }

    void Refresh(SceneObject front)
    {
        bool changed = front != _front;
        _front = front;
        Button first = null;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            bool inScope = front == null ? !UnderAnyPanel(b.Object) : Scene.IsUnder(b.Object, front);
            b.Focusable = inScope;
            if (inScope && first == null && b.IsActiveAndEnabled && b.Interactable) first = b;
        }
        if (!changed) return;
        if (message != null) message.Text = "";
        // A keyboard or gamepad player keeps a focus: it moves into the panel that came to the front,
        // and back to the button that opened it when the player returns to the hub.
        var focused = Game.Ui.Focused as Button;
        if (front != null && focused != null && focused.Focusable == false && !UnderAnyPanel(focused.Object)) _opener = focused;
        if (focused != null && focused.Focusable && focused.IsActiveAndEnabled) return;
        if (focused == null && !_hadFocus) return;
        if (front == null && _opener != null && _opener.IsActiveAndEnabled) { Game.Ui.SetFocus(_opener); _opener = null; }
        else Game.Ui.SetFocus(first);
    }

    Button FirstInScope()
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (b.Focusable && b.IsActiveAndEnabled && b.Interactable) return b;
        }
        return null;
    }

    bool UnderAnyPanel(SceneObject o)
    {
        for (int i = 0; i < panels.Count; i++)
            if (panels[i] != null && Scene.IsUnder(o, panels[i])) return true;
        return false;
    }
}
