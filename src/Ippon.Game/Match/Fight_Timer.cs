using System.Globalization;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The round's countdown. It runs while the bout is not paused, shows the whole seconds left, has the
/// announcer warn below 10 seconds and reports the end of time once per setting to the match controller.
/// </summary>
public class Fight_Timer : Component
{
    public RichTextLabel uiText;
    public float timer;
    public bool canCount = true;
    public bool doOnce;
    public bool soundOnce;

    GameManager _gm;
    int _shownSeconds = int.MinValue;
    string[] _secondTexts;

    // The texts of the seconds a round shows, made once: a new second builds no text.
    const int MadeSeconds = 600;
    static readonly string[] SecondTexts = MakeSecondTexts();

    static string[] MakeSecondTexts()
    {
        var texts = new string[MadeSeconds];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    protected override void Begin() => _secondTexts = SecondTexts;

    public void setTimer(float t)
    {
        timer = t;
        canCount = true;
        doOnce = false;
        soundOnce = false;
        Log.Line("Timer set: " + t.ToString(CultureInfo.InvariantCulture));
    }

    public float getTimeLeft() => timer;

    public void reduceTimer(float val) => timer -= val;

    protected override void Tick()
    {
        if (_gm == null || !_gm.IsActiveAndEnabled) _gm = FindComponent<GameManager>();
        if (_gm == null) return;
        float before = timer;
        if (_gm.gameState != GameManager.GameState.PAUSE && timer >= 0 && canCount)
        {
            timer -= Time.DeltaTime;
            Show((int)Math.Round(timer, MidpointRounding.AwayFromZero));
            if (timer < 10 && !soundOnce)
            {
                soundOnce = true;
                _gm.TimeWarning();
            }
        }
        else if (before <= 0 && !doOnce)
        {
            canCount = false;
            doOnce = true;
            soundOnce = false;
            _shownSeconds = int.MinValue;
            if (uiText != null) uiText.Text = "0.00";
            timer = 0;
            _gm.TimeOut();
        }
    }

    // The label changes only when the whole second does: no text is built on the other frames.
    void Show(int seconds)
    {
        if (uiText == null) return;
        if (seconds == _shownSeconds && uiText.Text.Length > 0) return;
        _shownSeconds = seconds;
        var texts = _secondTexts ?? SecondTexts;
        uiText.Text = (uint)seconds < (uint)texts.Length ? texts[seconds] : seconds.ToString(CultureInfo.InvariantCulture);
    }
}
