using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The countdown of one dojo training. It runs only while its training panel is shown; at zero it
/// hides the panel and tells the dojo which level rises (the name of its start button says which:
/// "Train_Weaponskill" or "Train_Martialskill"). Counts scaled frame time, so it stands still while
/// the game's time scale is 0.
/// </summary>
public class Countdown_Timer : Component
{
    public const string WeaponButtonName = "Train_Weaponskill";
    public const string MartialButtonName = "Train_Martialskill";

    /// <summary>Seconds left, shown as minutes and seconds.</summary>
    public TextLabel uiText;
    /// <summary>The start button of this training.</summary>
    public Button activator;
    /// <summary>Seconds left.</summary>
    public float timer;
    public bool canCount = true;
    /// <summary>The completion has been handled.</summary>
    public bool doOnce;
    /// <summary>The countdown runs only while this object is active.</summary>
    public SceneObject trainPanel;
    public DojoManager dm;
    /// <summary>Optional: fill amount = seconds left / 1000.</summary>
    public FillImage timerBar;
    /// <summary>The duration last set.</summary>
    public float timerStart;

    int _shownSeconds = int.MinValue;
    double _exact;

    protected override void Begin()
    {
        Log.Line("Timer start: " + timer);
        timerStart = timer;
    }

    protected override void Tick()
    {
        if (trainPanel == null || !trainPanel.ActiveInHierarchy) return;

        if (timer >= 0 && canCount)
        {
            // Counted in double: a float losing 1/300 s a frame from about 1000 would run several
            // seconds fast over one training. Anyone may set timer; the exact count follows it.
            if ((float)_exact != timer) _exact = timer;
            _exact -= Time.DeltaTime;
            timer = (float)_exact;
            ShowTime(timer);
            if (timerBar != null) timerBar.FillAmount = timer / 1000f;
        }
        else if (timer <= 0 && !doOnce)
        {
            canCount = false;
            doOnce = true;
            if (uiText != null) uiText.Text = FormatTime(0);
            _shownSeconds = 0;
            timer = 0;
            if (timerBar != null) timerBar.FillAmount = 0;
            trainPanel.SetActive(false);
            Log.Line("Timer Controller level up");
            var name = activator?.Object?.Name;
            if (dm == null) return;
            if (name == WeaponButtonName) dm.levelWeaponSkill();
            if (name == MartialButtonName) dm.levelMartialSkill();
        }
    }

    public void setTimer(float t)
    {
        timer = t;
        timerStart = t;
        canCount = true;
        doOnce = false;
        ShowTime(t);
        if (timerBar != null) timerBar.FillAmount = t / 1000f;
        Log.Line("Timer set: " + t);
    }

    public float getTimeLeft() => timer;

    public void reduceTimer(float val) => timer -= val;

    /// <summary>Whole seconds left, rounded up, so the display reaches 00:00 only at the end.</summary>
    public int SecondsShown => _shownSeconds;

    // The label text changes once a second; rewrite it only then.
    void ShowTime(float seconds)
    {
        int whole = (int)MathF.Ceiling(Math.Max(0, seconds));
        if (whole == _shownSeconds) return;
        _shownSeconds = whole;
        if (uiText != null) uiText.Text = FormatTime(whole);
    }

    /// <summary>Minutes and seconds: 1001 s reads "16:41", 59 s reads "00:59".</summary>
    public static string FormatTime(int seconds)
    {
        if (seconds < 0) seconds = 0;
        int m = seconds / 60, s = seconds % 60;
        return (m < 10 ? "0" : "") + m + ":" + (s < 10 ? "0" : "") + s;
    }
}
