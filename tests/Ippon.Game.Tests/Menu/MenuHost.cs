using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Menu;

/// <summary>A fresh headless game with the real scene table, started in the main menu.</summary>
sealed class MenuHost
{
    public HeadlessGame H { get; } = new();
    public GameContext Game => H.Game;

    /// <param name="record">The character stored in slot 1 before the menu starts (none: a fresh installation).</param>
    /// <param name="beforeConfigure">Runs before the game reads its settings (a data folder, a settings file).</param>
    public MenuHost(CharacterData record = null, Action<GameContext> setUp = null, string scene = MenuScene.Name, Action<GameContext> beforeConfigure = null)
    {
        beforeConfigure?.Invoke(Game);
        IpponGame.Configure(Game);
        Game.ThrowOnComponentFailure = true;
        if (record != null) LoadSave.SaveCharacter(Game, record, 1);
        setUp?.Invoke(Game);
        H.Log.Clear();
        Game.Scenes.LoadNow(scene);
        H.Step();
    }

    /// <summary>A stored character (xp 1) changed by <paramref name="change"/>.</summary>
    public static CharacterData Character(Action<CharacterData> change = null)
    {
        var c = CharacterData.CreateDefault();
        change?.Invoke(c);
        return c;
    }

    /// <summary>A stored character at a belt level, wearing that belt, then changed by <paramref name="change"/>.</summary>
    public static CharacterData AtBelt(int level, Action<CharacterData> change = null) => Character(c =>
    {
        c.char_level = level;
        c.belt = BeltInfo.Names[level];
        change?.Invoke(c);
    });

    /// <summary>A data file as the game ships it ("levels", "belts", "techniques").</summary>
    public static T Shipped<T>(string name) =>
        Json.FromJson(File.ReadAllText(Path.Combine(GameContent.DefaultRoot, "Data", name + ".json")),
            (System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>)GameDataJsonContext.Default.GetTypeInfo(typeof(T)));

    /// <summary>Every belt level, white (0) to black (7).</summary>
    public static TheoryData<int> BeltLevels => new(Enumerable.Range(0, BeltInfo.Names.Length));

    /// <summary>Every belt level a grading starts from: all but black.</summary>
    public static TheoryData<int> GradingLevels => new(Enumerable.Range(0, BeltInfo.Names.Length - 1));

    public MainManager MM => H.Find<MainManager>(true);
    public CharacterData Record => LoadSave.LoadCharacter(Game, 1);
    public SceneObject Obj(string name) => H.Object(name) ?? throw new InvalidOperationException($"No object \"{name}\" in {H.Scene.Name}.");
    public Button Button(string name) => Obj(name).GetComponent<Button>();
    public string Caption(string button) => Ui.Caption(Button(button)).Text;
    public bool Shown(string name) => Obj(name).ActiveInHierarchy;

    /// <summary>Clicks a button with the pointer, as a player does; the button must be visible.</summary>
    public void Click(string name)
    {
        var b = Button(name);
        if (!b.IsActiveAndEnabled) throw new InvalidOperationException($"\"{name}\" is not on screen.");
        H.Click(b);
    }

    public MemoryGameServices Services => (MemoryGameServices)Game.GameServices;

    /// <summary>Runs until the scene changes or a load of <paramref name="scene"/> is refused as not registered.</summary>
    public bool ArrivesIn(string scene, int frames = 60)
    {
        string refused = $"Scene '{scene}' couldn't be loaded";
        H.RunUntil(() => H.Scene.Name == scene || H.Log.Warnings.Any(w => w.StartsWith(refused)), frames);
        return H.Scene.Name == scene || (!Game.Scenes.IsRegistered(scene) && H.Log.Warnings.Any(w => w.StartsWith(refused)));
    }
}
