/*
 * Builds the tabbed settings screen and the overlay layers that carry it in a scene. A button on a
 * page calls a small handler, which writes to the settings service, the character record or the
 * prefs, and then Refresh reads everything back into the captions, so the display follows the
 * stored values. The volume sliders differ: they apply at once but are saved only when the screen
 * closes. Remapping is a small state machine: BeginRemap notes the waiting action, and Tick looks
 * for the next press until one is bound or the wait is dropped. CommonOverlay.Build puts the
 * no-save notice on a lower canvas and the frame counter and this screen on a higher one;
 * NoSaveNotice then polls each frame.
 */
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The settings screen, opened from the menu's settings bar and from the pause menu: volumes, window,
/// frame counter, control scheme, remapping of every control, and the reset of all progress. It is
/// a modal screen: while it is open the scene under it stands still.
/// </summary>
public sealed class SettingsScreen : ModalScreen
{
    /// <summary>
    /// The index ties a title to its page and its tab button; Build fills the pages by the same
    /// numbers, so a reordered title needs its Build call moved too.
    /// </summary>
    static readonly string[] Tabs = { "Sound", "Display", "Controls", "Progress" };
    /// <summary>
    /// Action is the name the input bindings know and the key of _keyLabels and _padLabels; Label
    /// is only display text.
    /// </summary>
    static readonly (string Action, string Label)[] Remappable =
    {
        ("left", "Move left"), ("right", "Move right"), ("up", "Up / jump"), ("down", "Down / crouch"),
        ("action", "Action"), ("submit", "Confirm"), ("cancel", "Back"), ("pause", "Pause"),
    };

    readonly SceneObject[] _pages = new SceneObject[Tabs.Length];
    readonly Button[] _tabButtons = new Button[Tabs.Length];
    /// <summary>
    /// Index 0 is master, 1 music and 2 effects, in BuildSound, Refresh and OnVolume alike.
    /// </summary>
    readonly Slider[] _sliders = new Slider[3];
    readonly TextLabel[] _sliderValues = new TextLabel[3];
    TextLabel _fullscreenCaption, _fpsCaption, _schemeLabel, _remapHint;
    readonly Dictionary<string, TextLabel> _keyLabels = new();
    readonly Dictionary<string, TextLabel> _padLabels = new();
    SceneObject _confirm;
    /// <summary>
    /// The action whose new key or button is awaited; null when no remap is running.
    /// </summary>
    string _waitingAction;
    /// <summary>
    /// Whether the wait is for a gamepad button rather than a key; it has meaning only while
    /// _waitingAction is set.
    /// </summary>
    bool _waitingPad;
    /// <summary>
    /// A volume has changed since the last save; BeforeClose writes it out and clears this.
    /// </summary>
    bool _dirty;

    /// <summary>Raised after the screen closes (the pause menu shows itself again).</summary>
    public event Action Closed;
    /// <summary>Builds the (closed) settings screen under a UI canvas.</summary>
    public static SettingsScreen Build(SceneObject canvas)
    {
        var (screen, panel) = Frame<SettingsScreen>(canvas, "SettingsScreen", "SettingsPanel", new Vector2(1320, 880), "Settings");
        // opaque: the screen beneath must not show through the text
        panel.GetComponent<Panel>().Color = Palette.PanelBack.WithAlpha(0.98f);
        var root = screen.root;
        for (int i = 0; i < Tabs.Length; i++)
        {
            // A copy for each pass: the lambda would otherwise share the loop variable, and every
            // tab button would call ShowTab(4) after the loop.
            int tab = i;
            screen._tabButtons[i] = Ui.Button(panel, "Tab_" + Tabs[i], Tabs[i], Ui.Top, new Vector2(-465 + i * 310, 140), new Vector2(290, 74), () => screen.ShowTab(tab), 34, secondary: true);
            var page = panel.AddChild("Page_" + Tabs[i]);
            Ui.Place(page, Ui.Top, new Vector2(0, 240), new Vector2(1200, 520), Ui.Top);
            screen._pages[i] = page;
        }
        screen.BuildSound(screen._pages[0]);
        screen.BuildDisplay(screen._pages[1]);
        screen.BuildControls(screen._pages[2]);
        screen.BuildProgress(screen._pages[3]);
        // Kept in a field because UpdateCloseKeys takes the button's shortcuts away during a
        // remap.
        screen._close = CloseButton(panel, "Button_CloseSettings", screen.Close);
        screen._confirm = BuildConfirm(root, screen);
        root.SetActive(false);
        return screen;
    }

    void BuildSound(SceneObject page)
    {
        string[] names = { "Master volume", "Music", "Effects" };
        for (int i = 0; i < 3; i++)
        {
            // Copied for the lambda, as the shared loop variable would be 3 by the time a slider
            // moves.
            int which = i;
            float y = 40 + i * 150;
            Ui.Label(page, "Label_" + names[i], names[i], Ui.TopLeft, new Vector2(40, y), new Vector2(360, 80), 40, align: TextAlign.Left);
            var o = Ui.Node(page, "Slider_" + i, Ui.TopLeft, new Vector2(420, y), new Vector2(560, 80));
            var s = o.AddComponent<Slider>();
            _sliders[i] = s;
            _sliderValues[i] = Ui.Label(page, "Value_" + i, "100%", Ui.TopLeft, new Vector2(1010, y), new Vector2(160, 80), 40, Palette.Gold);
            s.ValueChanged += v => OnVolume(which, v);
        }
        _noSound = Ui.Label(page, "Label_NoSound", SoundDevice.MissingText + ": the game runs silent. The volumes are kept for when one is there.",
            Ui.Top, new Vector2(0, 460), new Vector2(1100, 50), 28, Palette.Accent);
    }

    /// <summary>
    /// Built on the sound page in any case; Refresh shows it only when SoundDevice.Missing holds.
    /// </summary>
    TextLabel _noSound;

    void BuildDisplay(SceneObject page)
    {
        // The "Off" here and in the frame counter's caption is only a starting text; Refresh
        // writes the real state when the screen opens.
        var fs = Ui.Button(page, "Button_Fullscreen", "Fullscreen: Off", Ui.Top, new Vector2(0, 0), new Vector2(620, 80), ToggleFullscreen, 38);
        _fullscreenCaption = Ui.Caption(fs);
        Ui.Label(page, "Label_Window", "Window size", Ui.Top, new Vector2(0, 92), new Vector2(600, 50), 34, Palette.Muted);
        var sizes = GameSettings.WindowSizes;
        // Buttons stand 300 apart from -450, so four sizes fill the row evenly: -450, -150, 150
        // and 450.
        for (int i = 0; i < sizes.Length; i++)
        {
            var (w, h) = sizes[i];
            Ui.Button(page, $"Button_Window_{w}x{h}", $"{w} × {h}", Ui.Top, new Vector2(-450 + i * 300, 146), new Vector2(280, 72), () => SetWindow(w, h), 34, secondary: true);
        }
        var fps = Ui.Button(page, "Button_Fps", "Frame counter: Off", Ui.Top, new Vector2(0, 238), new Vector2(620, 80), ToggleFps, 38);
        _fpsCaption = Ui.Caption(fps);
        Ui.Label(page, "Hint_Fps", "F3 shows and hides the frame counter at any time; F11 switches fullscreen.", Ui.Top, new Vector2(0, 324), new Vector2(1100, 44), 28, Palette.Muted);
        // The assist: bouts and gradings slowed for players who need more time to react.
        Ui.Label(page, "Label_GameSpeed", "Game speed (bouts and gradings)", Ui.TopLeft, new Vector2(40, 390), new Vector2(520, 60), 32, align: TextAlign.Left);
        // _speedButtons runs parallel to Steps, and Refresh relies on that to mark the chosen one.
        // The fourth button starts at 580 + 3 * 150 = 1030 and ends at 1166, just inside the
        // page's width of 1200.
        var steps = GameSpeedAssist.Steps;
        for (int i = 0; i < steps.Length; i++)
        {
            int pct = steps[i];
            _speedButtons[i] = Ui.Button(page, "Button_GameSpeed_" + pct, GameSpeedAssist.Text(pct), Ui.TopLeft, new Vector2(580 + i * 150, 390), new Vector2(136, 60), () => SetGameSpeed(pct), 30, secondary: true);
        }
        Ui.Label(page, "Hint_GameSpeed", "Everything runs slower, the clock too; replays keep the speed they were played at.", Ui.Top, new Vector2(0, 462), new Vector2(1100, 44), 26, Palette.Muted);
    }

    readonly Button[] _speedButtons = new Button[GameSpeedAssist.Steps.Length];

    /// <summary>
    /// Stores the step and nothing more: GameSpeedAssist reads the setting on its own ticks, so a
    /// running bout needs no call from here.
    /// </summary>
    void SetGameSpeed(int percent)
    {
        Settings.Change(s => s.GameSpeedPercent = GameSpeedAssist.Nearest(percent));
        Refresh();
    }

    void BuildControls(SceneObject page)
    {
        _schemeLabel = Ui.Label(page, "Label_Scheme", "Control scheme", Ui.TopLeft, new Vector2(40, 0), new Vector2(460, 60), 34, align: TextAlign.Left);
        Ui.Button(page, "Button_Scheme_Easy", "Easy", Ui.TopLeft, new Vector2(520, 0), new Vector2(200, 62), () => SetScheme(1), 32, secondary: true);
        Ui.Button(page, "Button_Scheme_Hard", "Hard", Ui.TopLeft, new Vector2(740, 0), new Vector2(200, 62), () => SetScheme(2), 32, secondary: true);
        // Rows are 48 high: the eighth starts at 76 + 7 * 48 = 412 and ends at 460, right above
        // the hint at 470. Another action would overlap the hint and the reset button.
        for (int i = 0; i < Remappable.Length; i++)
        {
            var (action, label) = Remappable[i];
            float y = 76 + i * 48;
            Ui.Label(page, "Action_" + action, label, Ui.TopLeft, new Vector2(40, y), new Vector2(300, 48), 30, align: TextAlign.Left);
            _keyLabels[action] = Ui.Label(page, "Keys_" + action, "", Ui.TopLeft, new Vector2(340, y), new Vector2(330, 48), 28, Palette.Gold, TextAlign.Left);
            Ui.Button(page, "Remap_Key_" + action, "Key", Ui.TopLeft, new Vector2(680, y + 2), new Vector2(130, 44), () => BeginRemap(action, false), 26, secondary: true);
            _padLabels[action] = Ui.Label(page, "Pad_" + action, "", Ui.TopLeft, new Vector2(830, y), new Vector2(200, 48), 28, Palette.Gold, TextAlign.Left);
            Ui.Button(page, "Remap_Pad_" + action, "Pad", Ui.TopLeft, new Vector2(1040, y + 2), new Vector2(130, 44), () => BeginRemap(action, true), 26, secondary: true);
        }
        _remapHint = Ui.Label(page, "Hint_Remap", "", Ui.TopLeft, new Vector2(40, 470), new Vector2(760, 44), 28, Palette.Muted, TextAlign.Left);
        Ui.Button(page, "Button_ResetControls", "Reset to defaults", Ui.TopLeft, new Vector2(820, 466), new Vector2(350, 52), ResetControls, 28);
    }

    void BuildProgress(SceneObject page)
    {
        Ui.Label(page, "Label_Progress", "Your karateka's belt, points, gold, techniques and dojo levels are saved as you play.", Ui.Top, new Vector2(0, 40), new Vector2(1100, 120), 34).Wrap = true;
        // The lambda reads _confirm when pressed, not now: Build assigns that field only after
        // this method has run.
        Ui.Button(page, "Button_ResetProgress", "Reset all progress…", Ui.Top, new Vector2(0, 220), new Vector2(560, 90), () => _confirm.SetActive(true), 38);
    }

    /// <summary>
    /// The question is a child of the settings root and is shown by activation alone, without a
    /// modal push of its own, so "Keep" only has to hide it.
    /// </summary>
    static SceneObject BuildConfirm(SceneObject root, SettingsScreen screen)
    {
        var c = root.AddChild("ConfirmReset");
        Ui.Fill(c);
        Ui.Dimmer(c, "Dim", 0.6f);
        var p = Ui.Panel(c, "ConfirmPanel", Ui.Center, Vector2.Zero, new Vector2(900, 420)).Object;
        var l = Ui.Label(p, "Question", "Erase your karateka and start again as a white belt? This cannot be undone.", Ui.Top, new Vector2(0, 50), new Vector2(800, 180), 38);
        l.Wrap = true;
        Ui.Button(p, "Button_ConfirmReset", "Erase", Ui.Bottom, new Vector2(-200, -50), new Vector2(300, 90), screen.ResetProgress, 38);
        Ui.Button(p, "Button_CancelReset", "Keep", Ui.Bottom, new Vector2(200, -50), new Vector2(300, 90), () => c.SetActive(false), 38, secondary: true);
        c.SetActive(false);
        return c;
    }

    SettingsService Settings => SettingsService.Of(Game);

    /// <summary>
    /// Closing the screen hides the root but leaves the question's own active flag as it was;
    /// without this, a question left open would reappear with the next opening.
    /// </summary>
    protected override void BeforeOpen() => _confirm.SetActive(false);
    protected override void AfterOpen() { Refresh(); ShowTab(0); }

    /// <summary>
    /// Drops a pending remap, so it cannot catch a key after reopening, and saves the volume
    /// changes of the whole visit in one write.
    /// </summary>
    protected override void BeforeClose()
    {
        _waitingAction = null;
        if (_dirty) { Settings.Save(); _dirty = false; }
    }

    /// <summary>
    /// Raised after the modal is popped and the root hidden, so a subscriber can show its own
    /// screen in its place.
    /// </summary>
    protected override void AfterClose() => Closed?.Invoke();

    /// <summary>
    /// Shows one page and hides the others; an index outside the tabs would hide them all. Changing
    /// tabs also gives up a pending remap, whose hint would no longer be visible.
    /// </summary>
    public void ShowTab(int tab)
    {
        for (int i = 0; i < _pages.Length; i++)
        {
            _pages[i].SetActive(i == tab);
            _tabButtons[i].Normal = i == tab ? Palette.Accent : Palette.Secondary;
        }
        _waitingAction = null;
        Refresh();
    }

    /// <summary>
    /// Rewrites the captions and marks from their sources: the settings, the character record for
    /// the control scheme, and the live bindings for the keys. Handlers call it after a change
    /// instead of editing single labels.
    /// </summary>
    void Refresh()
    {
        var s = Settings.Current;
        float[] vols = { s.MasterVolume, s.MusicVolume, s.EffectsVolume };
        for (int i = 0; i < 3; i++)
        {
            // Guards against the ValueChanged that setting Value may raise: OnVolume would take it
            // for the player's hand and mark the settings as changed.
            _refreshing = true;
            _sliders[i].Value = vols[i];
            _refreshing = false;
            // Rounded before the cast, which alone would cut off the fraction. Math.Round takes
            // halves to the even number, so 0.125 reads "12%".
            _sliderValues[i].Text = (int)Math.Round(vols[i] * 100) + "%";
        }
        _fullscreenCaption.Text = "Fullscreen: " + (s.Fullscreen ? "On" : "Off");
        _fpsCaption.Text = "Frame counter: " + (s.ShowFps ? "On" : "Off");
        _noSound.Object.SetActive(SoundDevice.Missing(Game));
        // Needs an exact match, so a stored value that is not one of the steps marks no button
        // here, while GameSpeedAssist.Factor still rounds it to the nearest step.
        for (int i = 0; i < _speedButtons.Length; i++)
            _speedButtons[i].Normal = GameSpeedAssist.Steps[i] == s.GameSpeedPercent ? Palette.Accent : Palette.Secondary;
        var rec = LoadSave.LoadCharacter(Game, 1);
        // Any value other than 1 or 2 counts as not chosen yet.
        _schemeLabel.Text = "Control scheme: " + (rec.controler == 2 ? "Hard" : rec.controler == 1 ? "Easy" : "not chosen");
        var b = Game.Ui.Bindings;
        foreach (var (action, _) in Remappable)
        {
            _keyLabels[action].Text = string.Join(", ", b.KeysOf(action).Select(KeyName));
            _padLabels[action].Text = string.Join(", ", b.PadOf(action).Select(p => p.ToString()));
        }
        _remapHint.Text = _waitingAction == null ? "Choose Key or Pad, then press the new key or button." : (_waitingPad ? "Press a gamepad button…" : "Press a key…");
    }

    /// <summary>
    /// The digit keys' enum names start with a D, so they are mapped by hand to show "1" rather
    /// than "D1"; other keys show their enum name.
    /// </summary>
    static string KeyName(Key k) => k switch { Key.D0 => "0", Key.D1 => "1", Key.D2 => "2", Key.D3 => "3", Key.D4 => "4", Key.D5 => "5", Key.D6 => "6", Key.D7 => "7", Key.D8 => "8", Key.D9 => "9", _ => k.ToString() };

    /// <summary>
    /// True only while Refresh moves a slider.
    /// </summary>
    bool _refreshing;

    /// <summary>
    /// Runs for each slider movement, so it changes the current settings and applies them at once
    /// but leaves saving to BeforeClose through _dirty. It updates just its own percentage instead
    /// of calling Refresh.
    /// </summary>
    void OnVolume(int which, float v)
    {
        if (_refreshing) return;
        var s = Settings.Current;
        if (which == 0) s.MasterVolume = v; else if (which == 1) s.MusicVolume = v; else s.EffectsVolume = v;
        Settings.Apply();
        _dirty = true;
        _sliderValues[which].Text = (int)Math.Round(v * 100) + "%";
    }

    void ToggleFullscreen()
    {
        Settings.Change(s => s.Fullscreen = !s.Fullscreen);
        Refresh();
    }

    /// <summary>
    /// Choosing a size also leaves fullscreen. The choice is stored first, then requested from the
    /// screen.
    /// </summary>
    void SetWindow(int w, int h)
    {
        Settings.Change(s => { s.WindowWidth = w; s.WindowHeight = h; s.Fullscreen = false; });
        Game.Screen.FullscreenRequest = false;
        Game.Screen.WindowSizeRequest = (w, h);
        Refresh();
    }

    void ToggleFps()
    {
        Settings.Change(s => s.ShowFps = !s.ShowFps);
        // The counter is inactive while switched off, hence the search with true.
        var counter = FindObject(CommonOverlay.FpsName, true);
        // Takes the state from the setting just flipped, not from the object, so the two agree
        // even if they differed before.
        counter?.SetActive(Settings.Current.ShowFps);
        Refresh();
    }

    /// <summary>
    /// Takes 1 for Easy and 2 for Hard. The scheme belongs to the character record, not to the
    /// settings, so it is loaded, changed and saved there.
    /// </summary>
    void SetScheme(int scheme)
    {
        var rec = LoadSave.LoadCharacter(Game, 1);
        rec.controler = scheme;
        LoadSave.SaveCharacter(Game, rec, 1);
        // A bout in progress switches its on-screen controls at once.
        FindComponent<GameManager>()?.ControlerSetup();
        Refresh();
    }

    /// <summary>
    /// The frame in which the wait began; -1 matches no frame.
    /// </summary>
    long _waitingSince = -1;

    /// <summary>
    /// Starts the wait that TickWaiting ends. Calling it during another wait simply replaces that
    /// one, since there is a single set of waiting fields.
    /// </summary>
    void BeginRemap(string action, bool pad)
    {
        _waitingAction = action; _waitingPad = pad;
        // Enter or South, which chose the control, is not its new key.
        _waitingSince = Time.FrameCount;
        Refresh();
    }

    void ResetControls()
    {
        Settings.ResetControls();
        _waitingAction = null;
        Refresh();
    }

    /// <summary>
    /// Flushes right after deleting, so the erasure does not depend on a later write. Close comes
    /// before the scene change because it saves pending volumes, pops the modal and raises Closed
    /// while this scene is still the current one.
    /// </summary>
    void ResetProgress()
    {
        Game.Prefs.DeleteAll();
        Game.Prefs.Flush();
        Log.Line("All progress was reset from the settings.");
        Close();
        Game.Scenes.Load("Main_Menu");
    }

    Button _close;

    /// <summary>
    /// Esc, Backspace and the gamepad's East close the screen, except while a control waits for its new
    /// key or button: then they are the new key (Esc alone gives the wait up).
    /// </summary>
    void UpdateCloseKeys()
    {
        // Nothing to switch until Build has created the close button.
        if (_close == null) return;
        bool waiting = _waitingAction != null;
        _close.Shortcut = waiting ? Key.None : Key.Escape;
        _close.ShortcutAction = waiting ? null : "cancel";
    }

    protected override void Tick()
    {
        // Called on both sides of the wait: first so that a wait begun since the last tick takes
        // the close keys away, then so that a wait that has just ended gives them back. The
        // finally covers the early returns and an exception too.
        UpdateCloseKeys();
        try { TickWaiting(); }
        finally { UpdateCloseKeys(); }
    }

    void TickWaiting()
    {
        // Skips the frame in which the wait began, when the press that chose the control still
        // counts as pressed.
        if (_waitingAction == null || Time.FrameCount == _waitingSince) return;
        var input = Game.Input;
        if (!_waitingPad)
        {
            // Scans in enum order and stops at the first match, so of two keys pressed in the same
            // frame the lower one is bound.
            for (var k = Key.Left; k < Key.Count; k++)
            {
                // F3 and F11 keep their fixed jobs, the frame counter and fullscreen, and cannot
                // be bound; pressing them leaves the wait running.
                if (!input.WasPressed(k) || k == Key.F3 || k == Key.F11) continue;
                // Esc gives the wait up, except for "cancel" and "pause", which may have it as
                // their key.
                if (k == Key.Escape && _waitingAction != "cancel" && _waitingAction != "pause") { _waitingAction = null; Refresh(); return; }
                var action = _waitingAction;
                // With A and Left bound, pressing D gives D, A and drops Left. Pressing Left gives
                // Left, A: the filter removes the old entry, so a key is not listed twice.
                var b = Game.Ui.Bindings;
                // The new key takes the first place; a second key bound before stays as the alternative.
                var keys = new[] { k }.Concat(b.KeysOf(action).Where(x => x != k)).Take(2).ToArray();
                // The live bindings change first, because StoreBindings then takes them from the
                // same object into the settings.
                b.SetKeys(action, keys);
                Settings.Change(s => s.StoreBindings(b));
                _waitingAction = null;
                Refresh();
                return;
            }
        }
        else
        {
            for (var p = PadButton.South; p < PadButton.Count; p++)
            {
                if (!input.WasPressed(p)) continue;
                var action = _waitingAction;
                var b = Game.Ui.Bindings;
                // Only the one pressed button is passed on; the pad branch has no list that keeps
                // an earlier button as an alternative.
                b.SetPad(action, p);
                Settings.Change(s => s.StoreBindings(b));
                _waitingAction = null;
                Refresh();
                return;
            }
        }
    }
}

/// <summary>
/// What every scene carries on top: the no-save notice (a notice, under the overlays), the frame
/// counter (F3) and the settings screen.
/// </summary>
public static class CommonOverlay
{
    /// <summary>
    /// Also the name by which SettingsScreen.ToggleFps finds the counter, so both must use this
    /// constant.
    /// </summary>
    public const string FpsName = "FPS_Counter";
    public const string NoSaveName = "NoSaveNotice";
    public const string NoSaveText = "Progress will not be saved";
    /// <summary>Canvas orders of the layers above a scene's own canvas (order 0).</summary>
    public const int NoticeOrder = 80, ReplayOrder = 90, OverlayOrder = 100;

    /// <summary>
    /// Builds the notice and the overlay on separate canvases, so a layer of an order between 80
    /// and 100, such as ReplayOrder, can lie between them.
    /// </summary>
    public static void Build(Scene scene)
    {
        BuildNoSaveNotice(scene);
        var canvas = Ui.Canvas(scene, "OverlayCanvas", OverlayOrder);
        // The bottom right corner: under the action button in a bout, empty in the other screens.
        var fpsObj = Ui.Node(canvas, FpsName, Ui.BottomRight, new Vector2(-14, -8), new Vector2(170, 40));
        var panel = fpsObj.AddComponent<Panel>();
        panel.Color = new Color(0, 0, 0, 0.5f); panel.CornerRadius = 10;
        // Display only: it must not take presses meant for controls around or under it.
        panel.RaycastTarget = false;
        var label = fpsObj.AddComponent<TextLabel>();
        label.FontSize = 24; label.Color = Palette.Gold; label.Text = "FPS: -";
        var fps = fpsObj.AddComponent<FPS>();
        fps._fpsText = label;
        // Sits on the canvas rather than on the counter, so it stays active while the counter is
        // hidden and can bring it back.
        var toggle = canvas.AddComponent<FpsToggle>();
        toggle.counter = fpsObj;
        fpsObj.SetActive(false);
        SettingsScreen.Build(canvas);
    }

    /// <summary>
    /// The notice above the bottom edge's middle (between a bout's joystick and its buttons, over the
    /// line of moves) while the saved game lives only in memory; above the replay bar while one plays.
    /// </summary>
    static void BuildNoSaveNotice(Scene scene)
    {
        var canvas = Ui.Canvas(scene, "NoticeCanvas", NoticeOrder);
        // The -54 is also the resting height in NoSaveNotice.Refresh; change both together, or the
        // box will come back from a replay to another place.
        var box = Ui.Panel(canvas, NoSaveName, Ui.Bottom, new Vector2(0, -54), new Vector2(400, 44), new Color(0.1f, 0.05f, 0.05f, 0.8f), 12);
        box.OutlineColor = new Color(0.95f, 0.4f, 0.3f, 0.9f);
        box.OutlineThickness = 2;
        box.RaycastTarget = false;
        Ui.Label(box.Object, "Text", NoSaveText, Ui.Center, Vector2.Zero, new Vector2(390, 40), 26, new Color(1f, 0.9f, 0.85f), TextAlign.Center, FontFace.Bold);
        // On the canvas, not on the box, because it switches the box off and must keep running to
        // switch it on again.
        var n = canvas.AddComponent<NoSaveNotice>();
        n.box = box.Object;
    }

    /// <summary>The scene's settings screen (every scene has one).</summary>
    public static SettingsScreen Settings(Scene scene) => scene.FindComponent<SettingsScreen>(true);
}

/// <summary>Shows the no-save notice while progress cannot be saved; lifts it over the replay bar during a replay.</summary>
public sealed class NoSaveNotice : Component
{
    public SceneObject box;
    /// <summary>
    /// Whether the box stands at its replay height; false matches the position it is built at.
    /// </summary>
    bool _lifted;

    protected override void Begin() => Refresh();
    /// <summary>
    /// Polled each frame, as both the state of the prefs and a replay's start or end are read
    /// rather than announced.
    /// </summary>
    protected override void LateTick() => Refresh();

    void Refresh()
    {
        if (box == null) return;
        bool show = !Game.Prefs.IsPersistent;
        // Visibility and position are written only when they change, so the poll costs little in a
        // steady state.
        if (box.ActiveSelf != show) box.SetActive(show);
        bool lift = ReplayService.Of(Game).IsPlaying;
        if (lift == _lifted) return;
        _lifted = lift;
        var r = box.GetComponent<UiRect>();
        // During a replay the box moves from -54 to -140, 86 units further from the bottom edge.
        if (r != null) r.Position = new Vector2(0, lift ? -140 : -54);
    }
}
