using System.Numerics;
using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Screens;

public enum Device { Keyboard, Gamepad }

/// <summary>
/// A real scene on the headless host in a window of a chosen size, driven with the keyboard or the
/// gamepad only: the focus moves with Tab (keyboard) or the d-pad towards the wanted button, as a
/// player looking at the screen would move it.
/// </summary>
sealed class ScreenDriver
{
    public HeadlessGame H { get; } = new();
    public GameContext Game => H.Game;
    public Device Device { get; }

    public ScreenDriver(string scene, Device device = Device.Keyboard, Action<CharacterData> character = null, int width = 1280, int height = 720)
    {
        Device = device;
        Game.ThrowOnComponentFailure = true;
        Game.Screen.Width = width; Game.Screen.Height = height;
        IpponGame.Configure(Game);
        var c = CharacterData.CreateDefault();
        c.controler = 1;
        c.current_level = "Athens_Open";
        character?.Invoke(c);
        LoadSave.SaveCharacter(Game, c, 1);
        Game.Scenes.LoadNow(scene);
        H.Step();
    }

    public SceneObject Obj(string name) => H.Object(name) ?? throw new InvalidOperationException($"No object \"{name}\" in {H.Scene.Name}.");
    public bool Shown(string name) => H.Object(name)?.ActiveInHierarchy ?? false;
    public string Focused => (Game.Ui.Focused as Component)?.Object.Name;

    public void TapPad(PadButton b) { Game.Input.SetPad(b, true); H.Step(); Game.Input.SetPad(b, false); H.Step(); }

    /// <summary>Enter or the gamepad's South.</summary>
    public void Submit() { if (Device == Device.Keyboard) H.TapKey(Key.Enter); else TapPad(PadButton.South); }

    /// <summary>Esc or the gamepad's East.</summary>
    public void Cancel() { if (Device == Device.Keyboard) H.TapKey(Key.Escape); else TapPad(PadButton.East); }

    /// <summary>P or the gamepad's Start.</summary>
    public void PauseKey() { if (Device == Device.Keyboard) H.TapKey(Key.P); else TapPad(PadButton.Start); }

    /// <summary>Moves the focus onto the button named so; fails if the devices cannot get there.</summary>
    public void Reach(string name)
    {
        var target = Obj(name).GetComponent<Button>();
        Assert.True(target.IsActiveAndEnabled, $"\"{name}\" is not on screen");
        for (int i = 0; i < 60 && Game.Ui.Focused != target; i++)
        {
            if (Device == Device.Keyboard) { H.TapKey(Key.Tab); continue; }
            var from = Game.Ui.Focused;
            if (from == null) { TapPad(PadButton.DpadDown); continue; }
            var d = target.Rect.Center - from.Rect.Center;
            bool horizontal = MathF.Abs(d.X) > MathF.Abs(d.Y);
            // the direction the target lies most in; if that brings the focus no nearer, the other one
            TapPad(horizontal ? (d.X > 0 ? PadButton.DpadRight : PadButton.DpadLeft) : (d.Y > 0 ? PadButton.DpadDown : PadButton.DpadUp));
            var now = Game.Ui.Focused;
            if (now != target && (now == null || Vector2.Distance(now.Rect.Center, target.Rect.Center) >= d.Length()))
            {
                if (now != from && now != null) TapPad(horizontal ? (d.X > 0 ? PadButton.DpadLeft : PadButton.DpadRight) : (d.Y > 0 ? PadButton.DpadUp : PadButton.DpadDown));
                TapPad(!horizontal ? (d.X > 0 ? PadButton.DpadRight : PadButton.DpadLeft) : (d.Y > 0 ? PadButton.DpadDown : PadButton.DpadUp));
            }
        }
        Assert.True(Game.Ui.Focused == target, $"the {Device} cannot reach \"{name}\" in {H.Scene.Name} (focus on \"{Focused}\")");
    }

    public void Press(string name) { Reach(name); Submit(); }

    /// <summary>A widget's rectangle in window pixels.</summary>
    public (Vector2 Min, Vector2 Max) ScreenRect(Widget w)
    {
        var reference = w.Object.GetComponentInParent<UiCanvas>().ReferenceSize;
        return (Game.Ui.ToScreen(w.Rect.Min, reference), Game.Ui.ToScreen(new Vector2(w.Rect.XMax, w.Rect.YMax), reference));
    }
}
