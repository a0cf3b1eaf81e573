using System.Numerics;

namespace Ippon.Engine;

/// <summary>
/// A game on the headless host, driven as a player would: frames on the fixed step, the on-screen
/// joystick held, buttons pressed and released through the pointer, keys held.
/// </summary>
public sealed class HeadlessGame
{
    public GameContext Game { get; }
    public CaptureLogSink Log { get; } = new();
    public CountingCanvas Canvas { get; } = new();
    readonly SceneRenderer _renderer = new();
    OnScreenJoystick _heldStick;
    Vector2 _heldAxes;

    public HeadlessGame(int seed = 1, string contentRoot = null)
    {
        Game = new GameContext(seed, contentRoot);
        Game.Log.AddSink(Log);
    }

    public Scene Scene => Game.ActiveScene;
    public bool Draw { get; set; }

    /// <summary>Runs one frame; the joystick held by <see cref="Hold"/> keeps its axes.</summary>
    public void Step()
    {
        if (_heldStick != null && _heldStick.IsActiveAndEnabled) _heldStick.SetAxes(_heldAxes);
        Game.Frame();
        if (_heldStick != null && _heldStick.IsActiveAndEnabled) _heldStick.SetAxes(_heldAxes);
        if (Draw) _renderer.Draw(Game, Canvas);
    }

    public void RunFrames(int n) { for (int i = 0; i < n; i++) Step(); }
    public void RunSeconds(float seconds) => RunFrames((int)Math.Round(seconds * GameTime.StepsPerSecond));

    /// <summary>Runs until the condition holds; false if it did not within the limit of frames.</summary>
    public bool RunUntil(Func<bool> condition, int limitFrames = 30000)
    {
        for (int i = 0; i < limitFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Holds the joystick at these axes (as a drag of the handle) until released.</summary>
    public void Hold(OnScreenJoystick stick, float horizontal, float vertical)
    {
        _heldStick = stick; _heldAxes = new Vector2(horizontal, vertical);
        stick.SetAxes(_heldAxes);
    }

    public void ReleaseStick()
    {
        _heldStick?.ResetAxes();
        _heldStick = null; _heldAxes = Vector2.Zero;
    }

    /// <summary>Presses the pointer on the button's centre (the press takes effect in the next frame).</summary>
    public void Press(Widget w)
    {
        var p = Game.Ui.ScreenCenterOf(w);
        Game.Input.SetPointer(p, true);
    }

    /// <summary>Releases the pointer (a click if it is still over the pressed button).</summary>
    public void Release() => Game.Input.SetPointer(Game.Input.PointerPosition, false);

    /// <summary>Press and release on the button over two frames: a click as a player makes it.</summary>
    public void Click(Widget w)
    {
        Press(w); Step();
        Release(); Step();
    }

    public void HoldKey(Key k) => Game.Input.SetKey(k, true);
    public void ReleaseKey(Key k) => Game.Input.SetKey(k, false);
    public void TapKey(Key k) { HoldKey(k); Step(); ReleaseKey(k); Step(); }

    public T Find<T>(bool includeInactive = false) where T : class => Scene.FindComponent<T>(includeInactive);
    public SceneObject Object(string name, bool includeInactive = true) => Scene.FindObject(name, includeInactive);
}
