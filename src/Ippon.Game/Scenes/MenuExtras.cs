using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// What the main menu gets beyond its own panels: the way onto the practice mat, the welcome dialog
/// that takes Enter at once, and music switches that say so when the machine has no sound device.
/// </summary>
public static class MenuExtras
{
    public const string PracticeButton = "Button_Practice";

    public static void Build(SceneObject canvas, MainManager mm)
    {
        // Bottom right, above the corner the frame counter takes, with the hub's other buttons (under
        // every panel the hub opens).
        var hub = canvas.FindDescendant("Button_Replays")?.Parent ?? canvas;
        var practice = Ui.Button(hub, PracticeButton, "Practice", Ui.BottomRight, new Vector2(-40, -60), new Vector2(300, 76), null, 38, secondary: true);
        practice.AddListener(() => mm.ShowLoadingScreen(PracticeScene.Name));

        var go = canvas.FindDescendant("Button_WelcomeGo")?.GetComponent<Button>();
        if (go != null && mm.panel_welcome != null)
        {
            go.Shortcut = Key.Enter;
            go.ShortcutAction = "submit";
            var focus = mm.panel_welcome.AddComponent<FocusWhenShown>();
            focus.target = go;
        }

        var silent = canvas.AddComponent<NoSoundLabels>();
        silent.switches = new[] { mm.musicButton, canvas.FindDescendant("Button_MusicSettings") };
    }
}

/// <summary>Puts the keyboard and gamepad focus on a button as soon as its panel shows.</summary>
public sealed class FocusWhenShown : Component
{
    public Button target;

    protected override void OnShown() => Focus();
    protected override void Begin() => Focus();

    void Focus()
    {
        if (target != null && Object.ActiveInHierarchy) Game.Ui.SetFocus(target);
    }
}

/// <summary>Music switches read "No sound device" (and do nothing) on a machine without one.</summary>
public sealed class NoSoundLabels : Component
{
    public SceneObject[] switches = Array.Empty<SceneObject>();

    protected override void LateTick()
    {
        if (!SoundDevice.Missing(Game)) return;
        foreach (var s in switches)
        {
            var b = s?.GetComponent<Button>();
            if (b == null) continue;
            var caption = Ui.Caption(b);
            if (caption != null && caption.Text != SoundDevice.MissingText) caption.Text = SoundDevice.MissingText;
            if (b.Interactable) b.Interactable = false;
            var note = s.FindChild("MusicNote");
            if (note != null && note.ActiveSelf) note.SetActive(false);
        }
    }
}
