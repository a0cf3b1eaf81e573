/*
 * Shows the replays that ReplayService finds on disk, seven to a page, and passes the player's
 * choices on to that service. Build makes a fixed set of rows once; Refresh reads the folder again
 * and lays the entries from _first onwards over those rows, hiding the ones left over. The row
 * buttons know only their place on the page, so each action adds _first to find its entry. Keeping
 * and deleting change files and must be followed by Refresh, or the rows would no longer match
 * what is stored.
 */
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>The menu's replay screen: the recorded bouts and drills, newest first, to watch, keep or delete.</summary>
public sealed class ReplayList : ModalScreen
{
    const int RowsPerPage = 7;
    readonly List<(SceneObject Row, TextLabel Title, TextLabel Info, Button Watch, Button Keep, Button Delete)> _rows = new();
    TextLabel _empty, _page;
    SceneObject _prev, _next;
    List<ReplayEntry> _entries = new();
    /// <summary>
    /// Index in _entries of the first row shown. It moves in steps of RowsPerPage, which the page
    /// number in Refresh relies on.
    /// </summary>
    int _first;

    public static ReplayList Build(SceneObject canvas)
    {
        var (list, panel) = Frame<ReplayList>(canvas, "ReplayList", "ReplayPanel", new Vector2(1560, 940), "Replays");
        // opaque: the screen beneath must not show through the text
        panel.GetComponent<Panel>().Color = Palette.PanelBack.WithAlpha(0.98f);
        Ui.Label(panel, "Hint", "The last 20 bouts and gradings are kept, and every replay you mark to keep.", Ui.Top, new Vector2(0, 100), new Vector2(1400, 40), 28, Palette.Muted);
        for (int i = 0; i < RowsPerPage; i++)
        {
            var row = Ui.Node(panel, "Row_" + i, Ui.Top, new Vector2(0, 160 + i * 92), new Vector2(1460, 84), Ui.Top);
            var back = row.AddComponent<Panel>();
            back.Color = new Color(1, 1, 1, 0.06f); back.CornerRadius = 12;
            var title = Ui.Label(row, "Title", "", Ui.Left, new Vector2(24, -14), new Vector2(760, 44), 32, Palette.Paper, TextAlign.Left, FontFace.Bold);
            var info = Ui.Label(row, "Info", "", Ui.Left, new Vector2(24, 20), new Vector2(760, 36), 24, Palette.Muted, TextAlign.Left);
            // The button handlers need a copy of their own: they would all share the loop variable
            // i and see its final value.
            int index = i;
            var watch = Ui.Button(row, "Watch", "Watch", Ui.Right, new Vector2(-420, 0), new Vector2(200, 64), () => list.Watch(index), 30);
            var keep = Ui.Button(row, "Keep", "Keep", Ui.Right, new Vector2(-200, 0), new Vector2(200, 64), () => list.ToggleKeep(index), 30, secondary: true);
            var del = Ui.Button(row, "Delete", "Delete", Ui.Right, new Vector2(-10, 0), new Vector2(170, 64), () => list.Delete(index), 30, secondary: true);
            list._rows.Add((row, title, info, watch, keep, del));
        }
        list._empty = Ui.Label(panel, "Empty", "No replays yet. Every bout and grading you play is recorded here.", Ui.Center, Vector2.Zero, new Vector2(1300, 60), 34, Palette.Muted);
        list._prev = Ui.Button(panel, "Button_PrevPage", "←", Ui.BottomLeft, new Vector2(60, -30), new Vector2(110, 80), () => list.Turn(-1), 48, secondary: true).Object;
        list._next = Ui.Button(panel, "Button_NextPage", "→", Ui.BottomRight, new Vector2(-60, -30), new Vector2(110, 80), () => list.Turn(1), 48, secondary: true).Object;
        list._page = Ui.Label(panel, "Page", "", Ui.Bottom, new Vector2(-300, -40), new Vector2(300, 60), 28, Palette.Muted);
        CloseButton(panel, "Button_CloseReplays", list.Close).ShortcutAction = "cancel"; // Backspace and the gamepad's East too
        list.root.SetActive(false);
        return list;
    }

    ReplayService Service => ReplayService.Of(Game);

    protected override void BeforeOpen()
    {
        // Opening starts at the newest replays again, whatever page was left.
        _first = 0;
        Refresh();
    }

    void Turn(int d)
    {
        int next = _first + d * RowsPerPage;
        // Refuses a step off either end. With 15 entries _first can be 0, 7 or 14; a further step
        // to 21 changes nothing.
        if (next < 0 || next >= Math.Max(1, _entries.Count)) return;
        _first = next;
        Refresh();
    }

    public void Refresh()
    {
        _entries = Service.List();
        _empty.Object.SetActive(_entries.Count == 0);
        for (int i = 0; i < _rows.Count; i++)
        {
            var (row, title, info, watch, keep, _) = _rows[i];
            int e = _first + i;
            // Rows beyond the last entry are hidden, and the next line skips them before _entries
            // is read out of range.
            row.SetActive(e < _entries.Count);
            if (e >= _entries.Count) continue;
            var entry = _entries[e];
            var h = entry.Header;
            title.Text = (entry.Kept ? "★ " : "") + (string.IsNullOrEmpty(h.title) ? h.scene : CompetitionInfo.Title(null, h.title));   // older recordings hold the level's id
            // The length is in seconds at 300 frames each, so 3600 frames read "12 s". The version
            // is named only when it differs from the running one.
            info.Text = $"{h.recordedAt} · {h.frames / 300f:0} s" + (string.IsNullOrEmpty(h.result) ? "" : " · " + h.result) + (h.gameVersion != IpponGame.Version ? " · recorded by " + (string.IsNullOrEmpty(h.gameVersion) ? "an unknown version" : "Ippon " + h.gameVersion) : "");
            // Play refuses a replay of another version, so its button is disabled here; keeping
            // and deleting still work.
            watch.Interactable = h.gameVersion == IpponGame.Version;
            Ui.Caption(keep).Text = entry.Kept ? "Unkeep" : "Keep";
        }
        // Rounds up: 15 entries give (15 + 6) / 7 = 3 pages and 7 give 1. An empty list still
        // counts as one page.
        int pages = Math.Max(1, (_entries.Count + RowsPerPage - 1) / RowsPerPage);
        _page.Text = $"{_first / RowsPerPage + 1} / {pages}";
        // one page needs no page turning
        _page.Object.SetActive(pages > 1);
        _prev.SetActive(pages > 1);
        _next.SetActive(pages > 1);
    }

    void Watch(int i)
    {
        int e = _first + i;
        if (e >= _entries.Count) return;
        Close();
        // Play returns false, with only a line in the log, when the file cannot be played. The
        // list was closed for the scene change, so it has to be opened again.
        if (!Service.Play(_entries[e].Path)) { Open(); }
    }

    void ToggleKeep(int i)
    {
        int e = _first + i;
        if (e >= _entries.Count) return;
        // Taking the mark away makes the service prune at once, so an old replay can be deleted by
        // this very click. Refresh then shows the list without it.
        Service.SetKept(_entries[e].Path, !_entries[e].Kept);
        Refresh();
    }

    void Delete(int i)
    {
        int e = _first + i;
        if (e >= _entries.Count) return;
        // A failed deletion is only logged. Because Refresh reads the folder again, a replay that
        // is still there stays in the list.
        Service.Delete(_entries[e].Path);
        Refresh();
    }
}
