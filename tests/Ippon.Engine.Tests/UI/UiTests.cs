/*
 * Drives the widgets through simulated input on the headless host: clicks, holds, keyboard focus,
 * the on-screen joystick, the slider and drawing. Each test builds its scene in a callback, keeps
 * the widgets it needs in captured locals, sends keys or pointer input and then checks state or a
 * list of recorded events. Input takes effect when a frame runs, so a key or pointer set directly
 * needs a step before its result can be read. The event lists are not cleared within a test, so
 * later assertions repeat the earlier entries.
 */
using System.Numerics;

namespace Ippon.Engine.Tests;

public class UiTests
{
    static SceneObject Canvas(Scene s)
    {
        var c = s.CreateObject("Canvas");
        c.AddComponent<UiCanvas>();
        return c;
    }

    /// <summary>
    /// A click adds the button's name to the shared list, so one list shows which buttons were
    /// clicked and in what order. Positions count y downwards: -300 lies above 300.
    /// </summary>
    static Button MakeButton(Scene s, SceneObject parent, string name, Vector2 position, List<string> clicks)
    {
        var o = s.CreateObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.Position = position;
        r.Size = new Vector2(300, 120);
        var b = o.AddComponent<Button>();
        b.AddListener(() => clicks.Add(name));
        return b;
    }

    [Fact]
    public void A_button_held_for_the_next_input_is_pressed_there_once_and_the_last_word_counts()
    {
        var heard = new List<string>();
        Button button = null;
        Hooks pilot = null;
        bool ticked = false;
        var h = new HeadlessGame();
        h.Game.Scenes.Register("Bout", s =>
        {
            // Clicks are of no interest here, so they go to a list that is thrown away; only the
            // press and release events are recorded.
            button = MakeButton(s, Canvas(s), "Technique", Vector2.Zero, new List<string>());
            button.PressedDown += () => heard.Add($"down in frame {h.Game.Time.FrameCount}, {(ticked ? "after" : "before")} the tick");
            button.ReleasedUp += () => heard.Add($"up in frame {h.Game.Time.FrameCount}");
            pilot = s.CreateObject("Pilot").AddComponent<Hooks>();
        });
        h.Game.Scenes.LoadNow("Bout");
        // Together with the resets before the steps, this flag tells an event whether the pilot
        // has already ticked in the current frame.
        pilot.OnTickDo = _ => ticked = true;
        h.Step();
        // The later frame numbers count from here. The hold is requested late in frame + 1 and
        // heard in frame + 2, two more steps pass without an event, and the release is heard in
        // frame + 5.
        long frame = h.Game.Time.FrameCount;

        // decided late in a frame: nothing happens until the next frame's input, before anything ticks
        pilot.OnLateDo = p => { button.HoldAtNextInput(true); p.OnLateDo = null; };
        // The late callback removes itself after its first run; otherwise it would ask for a new
        // hold in each later frame and undo the release tested at the end.
        ticked = false;
        h.Step();
        Assert.Empty(heard);
        Assert.False(button.IsPressed);
        ticked = false;
        h.Step();
        Assert.Equal(new[] { $"down in frame {frame + 2}, before the tick" }, heard);
        Assert.True(button.IsPressed);

        // a release and a press asked for in one frame: the last one counts, and a press of a held button is no new press
        button.HoldAtNextInput(false); button.HoldAtNextInput(true);
        // Had the release counted, an "up" and perhaps a second "down" would be in the list after
        // these two frames.
        h.Step(); h.Step();
        Assert.Single(heard);
        button.HoldAtNextInput(false);
        h.Step();
        Assert.Equal($"up in frame {frame + 5}", heard[^1]);
    }

    /// <summary>
    /// The window shapes cover an exact fit, bars above and below, and bars at the sides, so
    /// pointer positions must be converted correctly for the buttons to be hit.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    [InlineData(2560, 1080)]
    public void A_click_reaches_an_interactable_button_and_not_a_disabled_or_covered_one(int width, int height)
    {
        var clicks = new List<string>();
        Button play = null, locked = null, covered = null;
        var h = new HeadlessGame();
        h.Game.Screen.Width = width; h.Game.Screen.Height = height;
        h.Game.Scenes.Register("Menu", s =>
        {
            var canvas = Canvas(s);
            play = MakeButton(s, canvas, "Play", new Vector2(0, -300), clicks);
            locked = MakeButton(s, canvas, "Locked", new Vector2(0, 0), clicks);
            locked.Interactable = false;
            covered = MakeButton(s, canvas, "Covered", new Vector2(0, 300), clicks);
            // A dialog panel drawn above the last button.
            var dialog = s.CreateObject("Dialog", canvas);
            // Same position as the Covered button but 600×300 against 300×120, so no part of the
            // button is left free to click.
            dialog.AddComponent<UiRect>().Position = new Vector2(0, 300);
            dialog.GetComponent<UiRect>().Size = new Vector2(600, 300);
            dialog.AddComponent<Panel>();
        });
        h.Game.Scenes.LoadNow("Menu");

        h.Click(play);
        h.Click(locked);
        h.Click(covered);
        Assert.Equal(new[] { "Play" }, clicks);

        // Pressing on a button and letting go elsewhere is no click.
        h.Press(play); h.Step();
        Assert.True(play.IsPressed);
        // Moves the pointer near the window's corner and lets go in the same input. The list must
        // still hold just the first click.
        h.Game.Input.SetPointer(new Vector2(1, 1), false); h.Step();
        Assert.Single(clicks);

        // With the dialog gone the same button takes the click, which shows that the cover alone
        // had blocked it.
        h.Object("Dialog").SetActive(false);
        h.Click(covered);
        Assert.Equal(new[] { "Play", "Covered" }, clicks);

        // While a modal screen is open only its own widgets take the pointer.
        var modal = h.Scene.CreateObject("Modal", h.Object("Canvas"));
        // Ok is a child of the modal object and stands 600 to the side, clear of the other
        // buttons, so what decides is the modal and not an overlap.
        var ok = MakeButton(h.Scene, modal, "Ok", new Vector2(600, 0), clicks);
        h.Scene.PushModal(modal);
        h.Click(play);
        h.Click(ok);
        // Play is clicked once during the modal and once after it. Only the second click may
        // appear, after Ok in the list.
        h.Scene.PopModal(modal);
        h.Click(play);
        Assert.Equal(new[] { "Play", "Covered", "Ok", "Play" }, clicks);
    }

    [Fact]
    public void Arrow_keys_and_wasd_drive_the_on_screen_joystick_and_letting_go_centres_it()
    {
        OnScreenJoystick stick = null;
        var h = Kit.Start(s =>
        {
            var o = s.CreateObject("Stick", Canvas(s));
            o.AddComponent<UiRect>().Size = new Vector2(300, 300);
            stick = o.AddComponent<OnScreenJoystick>();
        });
        // Opposite keys cancel out, and a diagonal is scaled to length 1, so D with W gives about
        // 0.7071 on both axes rather than 1 and 1. Up is positive here, unlike in widget
        // positions.
        var table = new (Key[] Keys, Vector2 Axes)[]
        {
            (new[] { Key.Right }, new(1, 0)), (new[] { Key.A }, new(-1, 0)), (new[] { Key.W }, new(0, 1)),
            (new[] { Key.Down }, new(0, -1)), (new[] { Key.Left, Key.Right }, Vector2.Zero),
            (new[] { Key.D, Key.W }, Vector2.Normalize(new(1, 1))),
        };
        foreach (var (keys, axes) in table)
        {
            foreach (var k in keys) h.HoldKey(k);
            h.Step();
            Assert.Equal(axes.X, stick.Horizontal, 4);
            Assert.Equal(axes.Y, stick.Vertical, 4);
            // Releasing the keys and stepping brings the stick back to the centre, so no row
            // inherits the direction of the one before.
            foreach (var k in keys) h.ReleaseKey(k);
            h.Step();
            Assert.Equal(Vector2.Zero, stick.Direction);
        }

        // A drag with the pointer works too, clamped to the rim.
        h.Hold(stick, 0.5f, -2f);
        h.RunFrames(3);
        Assert.True(stick.Direction.Length() <= 1.0001f);
        Assert.True(stick.Vertical < 0 && stick.Horizontal > 0);
        h.ReleaseStick();
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void Without_a_joystick_the_keys_move_the_focus_and_submit_clicks_the_focused_button()
    {
        var clicks = new List<string>();
        Button top = null, middle = null, bottom = null;
        var h = Kit.Start(s =>
        {
            var canvas = Canvas(s);
            top = MakeButton(s, canvas, "Top", new Vector2(0, -300), clicks);
            middle = MakeButton(s, canvas, "Middle", new Vector2(0, 0), clicks);
            bottom = MakeButton(s, canvas, "Bottom", new Vector2(0, 300), clicks);
        });
        // With nothing focused yet, the first press only picks the top button; it does not move on
        // to the second.
        h.TapKey(Key.Down);
        Assert.Same(top, h.Game.Ui.Focused);
        h.TapKey(Key.Down);
        h.TapKey(Key.S);
        Assert.Same(bottom, h.Game.Ui.Focused);
        // The arrow keys stop at the last button instead of going round to the first.
        h.TapKey(Key.Down);
        Assert.Same(bottom, h.Game.Ui.Focused);
        h.TapKey(Key.Up);
        Assert.True(middle.HasFocus);
        h.TapKey(Key.Enter);
        Assert.Equal(new[] { "Middle" }, clicks);

        // A button that turns disabled loses the focus, and submit clicks nothing.
        middle.Interactable = false;
        h.TapKey(Key.Enter);
        Assert.Null(h.Game.Ui.Focused);
        // The focus was dropped, so Tab starts again at the top button, and the Enter that follows
        // clicks Top.
        h.TapKey(Key.Tab);
        h.TapKey(Key.Enter);
        Assert.Equal(new[] { "Middle", "Top" }, clicks);
    }

    /// <summary>
    /// Each row uses one device. Key rows carry PadButton.Count merely to fill the parameter, since
    /// Set looks at the pad only when the key is None.
    /// </summary>
    [Theory]
    [InlineData(Key.Space, PadButton.Count)]
    [InlineData(Key.J, PadButton.Count)]
    [InlineData(Key.None, PadButton.South)]
    public void The_action_keys_and_the_south_pad_button_hold_the_action_button_as_a_finger_would(Key key, PadButton pad)
    {
        var events = new List<string>();
        Button action = null;
        var h = Kit.Start(s =>
        {
            var canvas = Canvas(s);
            var stick = s.CreateObject("Stick", canvas);
            stick.AddComponent<UiRect>().Position = new Vector2(-600, 300);
            stick.AddComponent<OnScreenJoystick>();
            // The button's click listener writes to the same list as the press events. The
            // expected "down", "up" therefore also shows that holding and releasing this way adds
            // no "Action" click.
            action = MakeButton(s, canvas, "Action", new Vector2(600, 300), events);
            action.HoldAction = "action";
            action.PressedDown += () => events.Add("down");
            action.ReleasedUp += () => events.Add("up");
        });
        void Set(bool held) { if (key != Key.None) h.Game.Input.SetKey(key, held); else h.Game.Input.SetPad(pad, held); }
        Set(true);
        // Ten frames of holding must yield a single "down": the press is reported when it starts,
        // not in each frame.
        h.RunFrames(10);
        Assert.True(action.IsPressed);
        Set(false);
        h.Step();
        Assert.False(action.IsPressed);
        Assert.Equal(new[] { "down", "up" }, events);
    }

    [Fact]
    public void Every_widget_and_sprite_draws_headless_in_any_state_without_a_fault()
    {
        var h = Kit.Start(s =>
        {
            s.CreateObject("Main Camera").AddComponent<Camera>();
            var tex = new Texture("dots", 4, 4).Fill((x, y) => new Color(x / 4f, y / 4f, 1));
            var painter = Sprite.FromPainter("disc", new Vector2(2, 2), (c, tint) => c.FillCircle(Vector2.Zero, 1, tint));
            s.CreateObject("Floor").AddComponent<SpriteRenderer>().Sprite = Sprite.FromTexture(tex);
            var p = s.CreateObject("Painted");
            p.AddComponent<SpriteRenderer>().Sprite = painter;
            p.GetComponent<SpriteRenderer>().DrawSize = new Vector2(4, 1);
            p.Rotate(180, 30);
            s.CreateObject("Floating").AddComponent<TextLabel>().Text = "world text";

            var canvas = Canvas(s);
            // Gives each widget its own 400×80 rectangle under the canvas. They may overlap, as
            // this test draws them and never points at them.
            SceneObject W(string n) { var o = s.CreateObject(n, canvas); o.AddComponent<UiRect>().Size = new Vector2(400, 80); return o; }
            W("Panel").AddComponent<Panel>().BottomColor = Color.Black;
            var label = W("Label").AddComponent<TextLabel>();
            label.Text = "a long line of words that must wrap inside the box\nand a second line";
            label.Wrap = true;
            W("Rich").AddComponent<RichTextLabel>().Text = "<b>Ippon!</b> <color=#FF3300>red</color> <unknown>";
            W("Raw").AddComponent<RawImage>().Texture = tex;
            W("Blank").AddComponent<RawImage>();
            W("Image").AddComponent<Image>().Sprite = painter;
            W("NoSprite").AddComponent<Image>();
            var fill = W("Fill").AddComponent<FillImage>();
            // Some widgets get broken or out-of-range values on purpose: NaN here and for the
            // stick, 2 for the slider. The assertions at the end expect 0, a centred stick and 1.
            fill.FillAmount = float.NaN;
            var radial = W("Radial").AddComponent<FillImage>();
            radial.Method = FillMethod.Radial; radial.FillAmount = 0.4f;
            var b = W("Button").AddComponent<Button>();
            b.Icon = painter; b.Interactable = false;
            W("Stick").AddComponent<OnScreenJoystick>().SetAxes(new Vector2(float.NaN, 1));
            W("Slider").AddComponent<Slider>().Value = 2;
        });
        // Drawing and text recording are switched on before the frames run, because the checks
        // below read what those frames left on the canvas.
        h.Draw = true;
        h.Canvas.RecordTexts = true;
        h.RunFrames(3);
        Assert.Equal(0, h.Game.FailureCount);
        // Guards against an empty pass: with nothing drawn there would be no faults either.
        Assert.True(h.Canvas.Calls > 40);
        Assert.All(h.Canvas.Texts.Where(t => t.Contains("Ippon!")), t => Assert.StartsWith("Ippon! red", t));
        // Markup must not reach the canvas as text, and that includes the tag the label does not
        // know.
        Assert.DoesNotContain(h.Canvas.Texts, t => t.Contains('<'));
        Assert.Contains("world text", h.Canvas.Texts);
        // Of the two fill images this finds the one that was given NaN; the radial one holds 0.4.
        Assert.Equal(0, h.Find<FillImage>().FillAmount);
        Assert.Equal(1, h.Find<Slider>().Value);
        Assert.Equal(Vector2.Zero, h.Find<OnScreenJoystick>().Direction); // a broken reading centres the stick
    }

    [Fact]
    public void A_slider_takes_the_focus_like_a_button_and_the_side_keys_move_its_value()
    {
        var clicks = new List<string>();
        Slider music = null;
        var h = Kit.Start(s =>
        {
            var canvas = Canvas(s);
            MakeButton(s, canvas, "Back", new Vector2(0, -300), clicks);
            var o = s.CreateObject("Music", canvas);
            o.AddComponent<UiRect>().Size = new Vector2(560, 80);
            music = o.AddComponent<Slider>();
            music.Value = 0.5f;
        });
        h.TapKey(Key.Down);
        // The first press focuses Back, the second moves down to the slider.
        h.TapKey(Key.Down);
        Assert.Same(music, h.Game.Ui.Focused);
        Assert.True(music.HasFocus);
        h.TapKey(Key.Right);
        h.TapKey(Key.D);
        // Each side key moves the value by 0.05: two steps right take 0.5 to 0.6, and one step
        // left then gives 0.55. Arrow and letter keys count alike.
        Assert.Equal(0.6f, music.Value, 4);
        h.TapKey(Key.Left);
        Assert.Equal(0.55f, music.Value, 4);
        // From the last widget Tab goes round to the first, where Down would stay, so Enter clicks
        // Back and the slider has lost the focus.
        h.TapKey(Key.Tab);
        h.TapKey(Key.Enter);
        Assert.Equal(new[] { "Back" }, clicks);
        Assert.False(music.HasFocus);
    }
}
