using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The frame counter. Game frames are fixed steps, so it shows the rate of drawn frames as the host
/// measures it (on the headless host, one over the frame's real time). It refreshes on real time,
/// also while the game's time scale is 0.
/// </summary>
public sealed class FPS : Component
{
    public TextLabel _fpsText;
    public float _hudRefreshRate = 1f;
    public float _timer;

    protected override void Tick() => Refresh();

    internal void Refresh()
    {
        if (_fpsText == null) return;
        if (Time.UnscaledTime > _timer)
        {
            float rate = Game.Screen.DrawRate > 0 ? Game.Screen.DrawRate : 1f / Math.Max(1e-6f, Time.UnscaledDeltaTime);
            _fpsText.Text = "FPS: " + (int)rate;
            _timer = Time.UnscaledTime + _hudRefreshRate;
        }
    }
}

/// <summary>F3 shows and hides the frame counter; the choice is kept in the settings.</summary>
public sealed class FpsToggle : Component
{
    public SceneObject counter;

    protected override void Begin()
    {
        counter?.SetActive(SettingsService.Of(Game).Current.ShowFps);
    }

    protected override void Tick()
    {
        if (Game.Input.WasPressed(Key.F3) && counter != null) Toggle();
    }

    // Apart from Tick: the settings change captures a local, and a capture there would be made every frame.
    void Toggle()
    {
        bool show = !counter.ActiveSelf;
        counter.SetActive(show);
        SettingsService.Of(Game).Change(s => s.ShowFps = show);
    }
}
