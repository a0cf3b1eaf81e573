using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The menu's notice about the player's files: a restored backup, a fresh start after damage, a save
/// that failed or cannot be made. It opens by itself when the menu has something to tell, once per
/// notice, and the player closes it.
/// </summary>
public sealed class NoticeScreen : ModalScreen
{
    public const int LinesShown = 5;
    readonly List<TextLabel> _lines = new();
    PlayerNotices _notices;

    /// <summary>Builds the closed screen and the watcher that opens it when a notice is waiting.</summary>
    public static NoticeScreen Build(SceneObject canvas)
    {
        var (screen, panel) = Frame<NoticeScreen>(canvas, "NoticeScreen", "NoticePanel", new Vector2(1400, 720), "About your saved game");
        panel.GetComponent<Panel>().Color = Palette.PanelBack.WithAlpha(0.98f);
        for (int i = 0; i < LinesShown; i++)
        {
            var l = Ui.Label(panel, "Notice_" + i, "", Ui.Top, new Vector2(0, 130 + i * 100), new Vector2(1260, 92), 32, Palette.Paper);
            l.Wrap = true;
            screen._lines.Add(l);
        }
        var ok = CloseButton(panel, "Button_CloseNotice", screen.Close);
        ok.ShortcutAction = "cancel";
        Ui.Caption(ok).Text = "OK";
        screen.root.SetActive(false);
        canvas.AddComponent<NoticeWatcher>().Screen = screen;
        return screen;
    }

    /// <summary>The texts shown now.</summary>
    public IEnumerable<string> ShownLines => _lines.Where(l => l.Object.ActiveSelf).Select(l => l.Text);

    /// <summary>Opens with the waiting notices; false when there are none.</summary>
    public bool ShowPending()
    {
        _notices = PlayerNotices.Of(Game);
        var pending = _notices.Pending;
        if (pending.Count == 0 || IsOpen) return false;
        for (int i = 0; i < _lines.Count; i++)
        {
            bool shown = i < pending.Count;
            _lines[i].Object.SetActive(shown);
            if (!shown) continue;
            _lines[i].Text = i == _lines.Count - 1 && pending.Count > _lines.Count
                ? $"And {pending.Count - i} more: see ippon.log in the data folder."
                : pending[i];
        }
        Open();
        return true;
    }

    protected override void AfterClose() => _notices?.Dismiss();

    sealed class NoticeWatcher : Component
    {
        public NoticeScreen Screen;

        // Another screen above the menu (the control choice, a modal) holds this still: the notice waits for it.
        protected override void Tick()
        {
            if (Screen != null && !Screen.IsOpen && PlayerNotices.Of(Game).Pending.Count > 0) Screen.ShowPending();
        }
    }
}
