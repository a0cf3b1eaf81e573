using Ippon.Engine;

namespace Ippon.Game.Tests.Dojo;

/// <summary>The real "Dojo" scene on the headless host, with a settable wall clock and a stored character.</summary>
sealed class DojoTestGame
{
    public static readonly DateTime Start = new(2026, 3, 14, 10, 0, 0);

    public HeadlessGame H { get; } = new();
    public ManualClock Clock { get; } = new(Start);

    public DojoTestGame(Action<CharacterData> character = null, bool dev = false)
    {
        H.Game.Clock = Clock;
        H.Game.ThrowOnComponentFailure = true;
        if (dev) H.Game.Options["dev"] = "1";
        IpponGame.Configure(H.Game);
        var data = CharacterData.CreateDefault();
        character?.Invoke(data);
        LoadSave.SaveCharacter(H.Game, data, 1);
        Enter();
    }

    /// <summary>Enters the dojo (again) and runs its first frame.</summary>
    public void Enter()
    {
        H.Game.Scenes.LoadNow(DojoScene.Name);
        H.Step();
    }

    public DojoManager Dm => H.Find<DojoManager>();
    public Button WeaponButton => H.Object(Countdown_Timer.WeaponButtonName).GetComponent<Button>();
    public Button MartialButton => H.Object(Countdown_Timer.MartialButtonName).GetComponent<Button>();
    public Button BackButton => H.Object("ToMain").GetComponent<Button>();
    public Countdown_Timer WeaponTimer => Dm.timerControllerWeapon.GetComponent<Countdown_Timer>();
    public Countdown_Timer MartialTimer => Dm.timerControllerMartial.GetComponent<Countdown_Timer>();
    public CharacterData Record => LoadSave.LoadCharacter(H.Game, 1);
    public int StoredMartialSecondsLeft => H.Game.Prefs.GetInt(LoadSave.Key(DojoManager.MartialTimeLeftKey, 1), -1);

    public void Click(Button b) => H.Click(b);

    /// <summary>Leaves through the back button: the leave is stored before the menu replaces the dojo.</summary>
    public void Leave() => H.Click(BackButton);

    /// <summary>Puts a running countdown at an exact number of seconds left.</summary>
    public static void SetLeft(Countdown_Timer t, float seconds) => t.reduceTimer(t.getTimeLeft() - seconds);

    public int WarningsAbout(string text) => H.Log.Warnings.Count(w => w.Contains(text));
}
