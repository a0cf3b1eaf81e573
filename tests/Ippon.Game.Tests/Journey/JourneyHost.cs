using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Journey;

/// <summary>
/// A whole game on the headless host, set up as the desktop sets it up (real scene table, a data
/// folder of its own, a wall clock the test moves) and played only through what a player touches:
/// pointer clicks on visible buttons and keys. Bouts and drills are played by the game's demo pilot.
/// </summary>
sealed class JourneyHost : IDisposable
{
    public static readonly DateTime Start = new(2026, 5, 2, 18, 30, 0);

    public HeadlessGame H { get; }
    public GameContext Game => H.Game;
    public ManualClock Clock { get; } = new(Start);
    public string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "ippon-journey-" + Guid.NewGuid().ToString("N"));

    public JourneyHost(int seed, CharacterData record = null, bool autoplay = true)
    {
        H = new HeadlessGame(seed);
        Directory.CreateDirectory(DataFolder);
        Game.DataFolder = DataFolder;
        Game.Clock = Clock;
        Game.ThrowOnComponentFailure = true;
        if (autoplay) Game.Options["autoplay"] = "1";
        IpponGame.Configure(Game);
        Game.Content.Strict = true;              // every picture and sound a scene names must exist
        if (record != null) LoadSave.SaveCharacter(Game, record, 1);
    }

    public void Dispose()
    {
        try { Directory.Delete(DataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Keeps the store in prefs.json in the data folder, as the desktop does.</summary>
    public void UseFileStore() => Game.Prefs = new FilePreferenceStore(DataFolder, Game.Log, Clock);

    /// <summary>The game started again on the same data folder (after a quit).</summary>
    public HeadlessGame NextStart(int seed)
    {
        var next = new HeadlessGame(seed);
        next.Game.DataFolder = DataFolder;
        next.Game.Clock = Clock;
        next.Game.Prefs = new FilePreferenceStore(DataFolder, next.Game.Log, Clock);
        IpponGame.Configure(next.Game);
        return next;
    }

    public string Scene => H.Scene.Name;
    public CharacterData Record => LoadSave.LoadCharacter(Game, 1);
    public MainManager MM => H.Find<MainManager>(true);
    public GameManager Gm => H.Find<GameManager>(true);
    public bool Shown(string name) => H.Object(name)?.ActiveInHierarchy ?? false;
    public string Text(string name) => H.Object(name).GetComponent<TextLabel>().Text;

    /// <summary>Loads a scene as the desktop host does at start-up, and runs its first frame.</summary>
    public void Launch(string scene)
    {
        Game.Scenes.LoadNow(scene);
        H.Step();
    }

    /// <summary>Clicks a button with the pointer; it must be on screen and usable, as for a player.</summary>
    public void Click(string name, SceneObject under = null)
    {
        var o = (under != null ? under.FindDescendant(name) : H.Object(name)) ?? throw new InvalidOperationException($"No \"{name}\" in {Scene}.");
        var b = o.GetComponent<Button>() ?? throw new InvalidOperationException($"\"{name}\" is not a button.");
        if (!b.IsActiveAndEnabled) throw new InvalidOperationException($"\"{name}\" is not on screen in {Scene}.");
        if (!b.Interactable) throw new InvalidOperationException($"\"{name}\" cannot be pressed in {Scene}.");
        H.Click(b);
    }

    /// <summary>From the hub: the world map, the first country on offer, its start button, into the bout.</summary>
    public void StartFirstOpenCompetition()
    {
        Click("Button_World");
        var country = MenuScene.Countries.Select(c => c.Country).FirstOrDefault(c => MM.CountryButton(c).ActiveInHierarchy)
            ?? throw new InvalidOperationException("The world map offers no competition.");
        Click("Country_" + country);
        Click("Button_StartComp");
        ArriveIn(BoutScene.Name);
    }

    /// <summary>Lets the demo pilot play the running bout or drill to its end; the pilot must win it.</summary>
    public GameManager PilotWins(float seconds = 240)
    {
        var gm = Gm;
        RunUntil(() => gm.winFinishLevel.ActiveInHierarchy || gm.finishLevel.ActiveInHierarchy, seconds, "it never ended");
        Assert.True(gm.winFinishLevel.ActiveInHierarchy, $"the pilot lost {gm.currentLevelName} {gm.pointsPlayerOverall} : {gm.pointsAIOverall}");
        return gm;
    }

    /// <summary>Runs until <paramref name="scene"/> is the running scene (and has run a frame).</summary>
    public void ArriveIn(string scene, float seconds = 15)
    {
        bool ok = H.RunUntil(() => Scene == scene, (int)(seconds * GameTime.StepsPerSecond));
        Assert.True(ok, $"stuck in {Scene} on the way to {scene}; last lines: {string.Join(" | ", H.Log.Lines.TakeLast(5))}");
        H.Step();
    }

    public void RunUntil(Func<bool> condition, float seconds, string what)
        => Assert.True(H.RunUntil(condition, (int)(seconds * GameTime.StepsPerSecond)), $"{what} (in {Scene}); last lines: {string.Join(" | ", H.Log.Lines.TakeLast(5))}");

    public string[] Replays() => Directory.Exists(Path.Combine(DataFolder, "replays"))
        ? Directory.GetFiles(Path.Combine(DataFolder, "replays"), "*" + ReplayService.Extension).Select(Path.GetFileName).ToArray()
        : Array.Empty<string>();

    /// <summary>A stored character (a fresh white belt) changed by <paramref name="change"/>.</summary>
    public static CharacterData Character(Action<CharacterData> change = null)
    {
        var c = CharacterData.CreateDefault();
        change?.Invoke(c);
        return c;
    }
}
