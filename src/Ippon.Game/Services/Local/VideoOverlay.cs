/*
 * Plays the desktop game's rewarded clip and draws the animated figure in it. LocalVideoService
 * creates the overlay with Create and starts a clip with Play; Tick then advances the time,
 * refreshes the texts and ends the clip as completed or skipped. Either ending goes through Stop,
 * which closes the screen, and then to the service's Finished, which tells the listener. Tick also
 * drives the service's Update, with or without a clip on screen. SenseiClip keeps its own time and
 * blends between fixed joint poses each time it is drawn.
 */
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The full-screen rewarded video: the sensei demonstrating techniques in the dojo with a tip of the
/// dojo below, a countdown to the reward, a progress bar and, after a few seconds, a skip button.
/// While it plays the scene under it stands still (a modal screen). It also delivers the video
/// service's callbacks each frame.
/// </summary>
public sealed class VideoOverlay : Component
{
    public const string ObjectName = "RewardedVideoOverlay";

    static readonly string[] Tips =
    {
        "Sensei's tip: a blocked technique scores nothing. Block high attacks early.",
        "Sensei's tip: your Dojo Level opens the harder competitions on the world map.",
        "Sensei's tip: kicks score more than punches, but leave you open for longer.",
        "Sensei's tip: three points win a round. Keep your distance after each score.",
        "Sensei's tip: dojo training goes on while you are away.",
        "Sensei's tip: every new belt opens new countries to compete in.",
    };

    public SceneObject content;
    public TextLabel title, countdown, tip;
    public FillImage progress;
    public Button skip;
    public SenseiClip clip;

    LocalVideoService _service;
    float _t, _length, _skipAfter;
    /// <summary>
    /// No second or tip has the value -1, so the first UpdateTexts after Play writes both labels.
    /// </summary>
    int _shownSeconds = -1, _tipIndex = -1;
    bool _playing;

    public bool Playing => _playing;
    public float Elapsed => _t;

    /// <summary>
    /// Builds the overlay in the given scene and returns it idle. The root is off while the tree is
    /// built and the fields are set, then on again, while the content stays off until Play. An idle
    /// overlay therefore shows nothing but can still tick, which the service needs for its
    /// callbacks.
    /// </summary>
    public static VideoOverlay Create(Scene scene, LocalVideoService service)
    {
        var root = scene.CreateObject(ObjectName);
        root.SetActive(false);
        var uiCanvas = root.AddComponent<UiCanvas>();
        uiCanvas.SortOrder = 500; uiCanvas.FillWindow = true;
        var o = root.AddComponent<VideoOverlay>();
        o._service = service;

        var content = root.AddChild("VideoContent");
        Ui.Fill(content);
        o.content = content;
        var dim = Ui.Dimmer(content, "Dim", 0.94f);
        dim.RaycastTarget = true;
        o.title = Ui.Label(content, "VideoTitle", "", Ui.Top, new Vector2(0, 40), new Vector2(1400, 70), 46, Palette.Gold, face: FontFace.Bold);

        var frame = Ui.Panel(content, "VideoFrame", Ui.Center, new Vector2(0, -10), new Vector2(1300, 731), new Color(0, 0, 0, 1), 12);
        frame.OutlineColor = Palette.PanelEdge;
        var clipObj = frame.Object.AddChild("Clip");
        Ui.Fill(clipObj, 6);
        o.clip = clipObj.AddComponent<SenseiClip>();
        var tipBack = Ui.Panel(frame.Object, "TipBar", Ui.Bottom, new Vector2(0, -18), new Vector2(1220, 84), new Color(0, 0, 0, 0.62f), 14);
        tipBack.OutlineThickness = 0;
        o.tip = Ui.Label(tipBack.Object, "Tip", "", Ui.Center, Vector2.Zero, new Vector2(1180, 76), 34, Palette.Paper);
        var badge = Ui.Panel(frame.Object, "CountdownBadge", Ui.TopRight, new Vector2(-20, 20), new Vector2(300, 66), new Color(0, 0, 0, 0.6f), 33);
        badge.OutlineThickness = 0;
        o.countdown = Ui.Label(badge.Object, "Countdown", "", Ui.Center, Vector2.Zero, new Vector2(280, 60), 34, Color.White, face: FontFace.Bold);

        var bar = Ui.Node(content, "VideoProgress", Ui.Center, new Vector2(0, 376), new Vector2(1300, 14));
        o.progress = bar.AddComponent<FillImage>();
        o.progress.Color = Palette.Gold;
        o.progress.CornerRadius = 7;
        o.progress.FillAmount = 0;

        o.skip = Ui.Button(content, "Button_SkipVideo", "Skip  >>", Ui.BottomRight, new Vector2(-60, -40), new Vector2(280, 84), o.Skip, 38, secondary: true);
        o.skip.Object.SetActive(false);
        content.SetActive(false);
        root.SetActive(true);
        return o;
    }

    /// <summary>Starts a clip: the scene under the overlay stands still until it ends.</summary>
    public void Play(string placement, float seconds, float skipAfter)
    {
        _t = 0;
        // The minimum keeps UpdateTexts from dividing by zero: a request for 0 seconds gives a
        // clip of 0.1.
        _length = Math.Max(0.1f, seconds);
        // A negative wait counts as 0, which brings up the skip button at once. A wait as long as
        // the clip or longer means the clip completes before it can be skipped.
        _skipAfter = Math.Max(0, skipAfter);
        _playing = true;
        _shownSeconds = -1;
        _tipIndex = -1;
        title.Text = "Rewarded video: " + RewardText(placement);
        progress.FillAmount = 0;
        skip.Object.SetActive(false);
        content.SetActive(true);
        clip.Restart();
        // Stop takes this modal off again, once for each Play. The service refuses a second Show
        // while a clip is on, so pushes do not pile up.
        Scene.PushModal(Object);
        UpdateTexts();
    }

    /// <summary>
    /// Reached from the button and from the cancel control; before the wait is over, or with no
    /// clip playing, it does nothing.
    /// </summary>
    public void Skip()
    {
        if (!_playing || _t < _skipAfter) return;
        End(VideoCompletionState.Skipped);
    }

    void End(VideoCompletionState state)
    {
        // The clip must be closed before the result goes out. The listener may start another video
        // from its callback, and a Stop after that would close the new clip.
        Stop();
        _service?.Finished(state);
    }

    /// <summary>Closes the clip without a result (the service reports it).</summary>
    public void Stop()
    {
        // Makes a repeated call harmless: the modal is popped only for a clip that was playing.
        if (!_playing) return;
        _playing = false;
        // If the object went with its scene there is nothing left to hide or pop, but the clip
        // already counts as stopped.
        if (Object == null || Object.IsDestroyed) return;
        content.SetActive(false);
        Scene.PopModal(Object);
    }

    protected override void Tick()
    {
        if (_playing)
        {
            _t += Time.UnscaledDeltaTime;
            // Completion is tested before the cancel control, so a press in the final frame still
            // earns a completed result.
            if (_t >= _length) End(VideoCompletionState.Completed);
            else
            {
                UpdateTexts();
                // The back control skips, once skipping is allowed.
                if (_t >= _skipAfter && Game.Ui.Bindings.WasPressed(Game.Input, "cancel")) Skip();
            }
        }
        // Runs on idle frames too, because the service's ready and load callbacks are delivered
        // only from here.
        _service?.Update();
    }

    void UpdateTexts()
    {
        progress.FillAmount = _t / _length;
        // Rounds up, so a 12-second clip at 0.3 s shows 12 and at 11.5 s shows 1. Zero is not
        // shown, as Tick ends the clip first.
        int left = (int)MathF.Ceiling(_length - _t);
        if (left != _shownSeconds)
        {
            _shownSeconds = left;
            countdown.Text = "Reward in " + left + " s";
        }
        // Each tip stays for 4 seconds; a 12-second clip steps through 0, 1 and 2.
        int tipNow = (int)(_t / 4f) % Tips.Length;
        if (tipNow != _tipIndex)
        {
            _tipIndex = tipNow;
            // The show count shifts the starting tip from video to video. It is raised before
            // Play, so the first video shows entries 1, 2 and 3 and the second 2, 3 and 4.
            tip.Text = Tips[(tipNow + _service?.ShowCount ?? 0) % Tips.Length];
        }
        // The active check lets this run once per clip, so focus is not seized again in later
        // frames.
        if (!skip.Object.ActiveSelf && _t >= _skipAfter)
        {
            skip.Object.SetActive(true);
            Game.Ui.SetFocus(skip);   // Enter or the gamepad's south button skips from here
        }
    }

    /// <summary>What a placement's video earns, in the player's words.</summary>
    public static string RewardText(string placement)
    {
        // The specific placements are tested first; one that matches none of them is described as
        // double rewards.
        if (placement == AdsSettings.DailyLoot) return "your daily loot";
        if (AdsSettings.MoveSlot(placement) >= 0) return "a free technique";
        if (placement == AdsSettings.ContinueVideo || placement == AdsSettings.ContinueVideoShort) return "a second chance in this bout";
        return "double rewards";
    }
}

/// <summary>The video itself: the sensei in the dojo, demonstrating a punch and a kick in turn.</summary>
public sealed class SenseiClip : Widget
{
    // Joints, in a 400 × 400 box with y down: head, neck, hip, front shoulder/elbow/hand,
    // back shoulder/elbow/hand, front knee/foot, back knee/foot.
    static readonly Vector2[] Guard =
    {
        new(200, 95), new(200, 125), new(195, 230), new(205, 135), new(240, 175), new(265, 140),
        new(195, 135), new(170, 180), new(200, 200), new(235, 300), new(255, 380), new(165, 305), new(140, 380),
    };
    /// <summary>
    /// Keeps Guard's joint order, since poses are blended index by index. The front hand, index 5,
    /// goes from x 265 to 332.
    /// </summary>
    static readonly Vector2[] Punch =
    {
        new(215, 100), new(212, 130), new(200, 235), new(218, 140), new(275, 142), new(332, 140),
        new(205, 140), new(175, 185), new(195, 212), new(262, 305), new(292, 380), new(160, 310), new(118, 380),
    };
    /// <summary>
    /// The front foot, index 10, rises from y 380 to 168, while the back foot stays at 380 to carry
    /// the figure.
    /// </summary>
    static readonly Vector2[] Kick =
    {
        new(180, 100), new(185, 130), new(195, 235), new(195, 140), new(225, 175), new(250, 150),
        new(185, 140), new(160, 180), new(185, 205), new(262, 198), new(336, 168), new(185, 305), new(180, 380),
    };

    static readonly Color Wall = new(0.55f, 0.38f, 0.22f), WallDark = new(0.32f, 0.2f, 0.11f);
    static readonly Color Floor = new(0.7f, 0.5f, 0.3f), FloorDark = new(0.5f, 0.34f, 0.18f);
    static readonly Color Paper = new(0.95f, 0.91f, 0.8f), Ink = new(0.12f, 0.1f, 0.1f);
    static readonly Color Gi = new(0.97f, 0.97f, 0.95f), GiBack = new(0.82f, 0.82f, 0.8f), Outline = new(0.2f, 0.17f, 0.15f);
    static readonly Color Skin = new(0.9f, 0.72f, 0.56f), Belt = new(0.06f, 0.06f, 0.06f), Hair = new(0.75f, 0.75f, 0.78f);

    /// <summary>
    /// Refilled by PoseAt at each draw; P reads it, so PoseAt must run before any limb is drawn.
    /// </summary>
    readonly Vector2[] _pose = new Vector2[13];
    float _t;

    public SenseiClip() { RaycastTarget = false; }

    public void Restart() => _t = 0;

    protected override void Tick() => _t += Time.UnscaledDeltaTime;

    /// <summary>The pose at a time: guard, punch, guard, kick, in a cycle of 2.4 seconds.</summary>
    void PoseAt(float t)
    {
        float c = t % 2.4f;
        Vector2[] to = c < 1.2f ? Punch : Kick;
        float u = c % 1.2f;
        // Weight of the technique against the guard: 0.25 s out, 0.3 s held, 0.3 s back, then
        // guard until 1.2 s. At t = 1.5, c picks Kick and u is 0.3, so the kick is at full reach.
        // The weight is 0 at both ends, so changing technique causes no jump.
        float w = u < 0.25f ? MathUtil.SmoothStep(u / 0.25f) : u < 0.55f ? 1f : u < 0.85f ? 1f - MathUtil.SmoothStep((u - 0.55f) / 0.3f) : 0f;
        for (int i = 0; i < _pose.Length; i++) _pose[i] = Vector2.Lerp(Guard[i], to[i], w);
    }

    /// <summary>
    /// Paints from back to front, so the order of the calls decides what covers what.
    /// </summary>
    public override void DrawUi(ICanvas c, Rect r)
    {
        // The dojo: wall, shomen scroll, paper windows, wooden floor.
        float floorY = r.Y + r.Height * 0.78f;
        c.FillRectGradient(new Rect(r.X, r.Y, r.Width, floorY - r.Y), WallDark, Wall);
        for (int i = 0; i < 4; i++)
        {
            var win = new Rect(r.X + r.Width * (0.06f + i * 0.24f), r.Y + r.Height * 0.12f, r.Width * 0.16f, r.Height * 0.3f);
            // Only the outer two windows are drawn; the middle ones, at 30–46% and 54–70% of the
            // width, would run into the scroll at 44–56%.
            if (i == 1 || i == 2) continue;
            c.FillRect(win, Paper.WithAlpha(0.85f));
            c.StrokeRect(win, 6, WallDark);
            c.Line(new Vector2(win.Center.X, win.Y), new Vector2(win.Center.X, win.YMax), 4, WallDark);
            c.Line(new Vector2(win.X, win.Center.Y), new Vector2(win.XMax, win.Center.Y), 4, WallDark);
        }
        var scroll = new Rect(r.Center.X - r.Width * 0.06f, r.Y + r.Height * 0.08f, r.Width * 0.12f, r.Height * 0.42f);
        c.FillRect(scroll, Paper);
        c.FillRect(new Rect(scroll.X - 8, scroll.Y - 8, scroll.Width + 16, 12), WallDark);
        c.FillRect(new Rect(scroll.X - 8, scroll.YMax - 4, scroll.Width + 16, 12), WallDark);
        c.FillCircle(new Vector2(scroll.Center.X, scroll.Y + scroll.Height * 0.3f), scroll.Width * 0.28f, Palette.Accent);
        c.Line(new Vector2(scroll.Center.X, scroll.Y + scroll.Height * 0.55f), new Vector2(scroll.Center.X, scroll.Y + scroll.Height * 0.9f), 10, Ink);
        c.FillRectGradient(new Rect(r.X, floorY, r.Width, r.YMax - floorY), Floor, FloorDark);
        // Floorboard seams fan out towards the viewer: the first starts at 20% of the width by the
        // wall and ends at about 9% at the bottom edge.
        for (int i = 1; i < 8; i++)
            c.Line(new Vector2(r.X + r.Width * (0.5f + (i / 8f - 0.5f) * 0.8f), floorY), new Vector2(r.X + r.Width * (0.5f + (i / 8f - 0.5f) * 1.1f), r.YMax), 2, FloorDark);

        // The sensei, standing on the floor line.
        PoseAt(_t);
        float k = r.Height * 0.82f / 400f;
        // Places the pose box so that a foot at y 380 lands 6 units below the floor line, whatever
        // the scale.
        var o = new Vector2(r.Center.X - 220 * k, floorY - 380 * k + 6);
        c.FillEllipse(new Vector2(o.X + 200 * k, floorY + 4), 120 * k, 14 * k, new Color(0, 0, 0, 0.25f));
        // The far arm and leg come first, in the darker cloth, so that the torso and near limbs
        // cover them.
        Limb(c, o, k, 6, 7, 11, GiBack); Limb(c, o, k, 7, 8, 10, GiBack);
        Limb(c, o, k, 2, 11, 14, GiBack); Limb(c, o, k, 11, 12, 12, GiBack);
        c.FillCircle(P(o, k, 8), 10 * k, Skin);
        Limb(c, o, k, 1, 2, 24, Gi);
        Seg(c, o, k, 2, 2, 9, Belt);
        Limb(c, o, k, 2, 9, 14, Gi); Limb(c, o, k, 9, 10, 12, Gi);
        Limb(c, o, k, 3, 4, 11, Gi); Limb(c, o, k, 4, 5, 10, Gi);
        c.FillCircle(P(o, k, 5), 11 * k, Skin);
        // The larger disc below the skin leaves a rim of 2 pose units as the head's outline.
        c.FillCircle(P(o, k, 0), 27 * k, Outline);
        c.FillCircle(P(o, k, 0), 25 * k, Skin);
        c.FillEllipse(P(o, k, 0) + new Vector2(-6 * k, -14 * k), 22 * k, 12 * k, Hair);
    }

    Vector2 P(Vector2 o, float k, int i) => o + _pose[i] * k;

    /// <summary>
    /// Draws a capsule between two joints over one 3 units wider, which leaves an outline of 1.5
    /// units on each side.
    /// </summary>
    void Limb(ICanvas c, Vector2 o, float k, int a, int b, float w, Color col)
    {
        c.Capsule(P(o, k, a), P(o, k, b), (w + 3) * k, Outline);
        c.Capsule(P(o, k, a), P(o, k, b), w * k, col);
    }

    /// <summary>
    /// Draws a level band 40 units long, 6 above joint a. It does not tilt with the body, so the
    /// belt stays horizontal in each pose.
    /// </summary>
    void Seg(ICanvas c, Vector2 o, float k, int a, int b, float w, Color col)
    {
        var p = P(o, k, a);
        c.Capsule(p + new Vector2(-20 * k, -6 * k), p + new Vector2(20 * k, -6 * k), w * k, col);
    }
}
