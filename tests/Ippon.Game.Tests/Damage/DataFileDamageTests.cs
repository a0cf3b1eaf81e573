/*
 * Copies the shipped content into a temporary folder, damages one file under Data and starts a
 * headless game on the copy. The table Cases says how to damage the file, whether GameData.Load
 * must refuse it or mend it, and which words the message needs. After that check the menu and the
 * bout are run on the same damaged folder. A separate test goes through the startup error screen,
 * whose button switches the game to the shipped data. The damage must be done before the game is
 * created and loads its data.
 */
using System.Text.Json.Nodes;
using Ippon.Engine;

namespace Ippon.Game.Tests.Damage;

/// <summary>
/// A shipped data file damaged in the installed content folder: the game's check stops with one
/// message naming the file, and the menu and a bout built on the damaged files still never fail.
/// </summary>
public sealed class DataFileDamageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one damages a folder of its own and
    /// the shipped content stays untouched.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "ippon-data-damage-" + Guid.NewGuid().ToString("N"));

    public DataFileDamageTests()
    {
        foreach (var f in Directory.GetFiles(GameContent.DefaultRoot, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(_root, Path.GetRelativePath(GameContent.DefaultRoot, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
    }

    /// <summary>
    /// A file still held open makes the delete throw IOException; the leftover folder must not turn
    /// a passing test into a failure.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_root, true); } catch (IOException) { } }

    /// <summary>
    /// Parses, changes and writes back the text, so the result is still valid JSON and only the
    /// changed member can cause the complaint.
    /// </summary>
    static string Edit(string text, Action<JsonObject> change)
    {
        var root = JsonNode.Parse(text)!.AsObject();
        change(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// Returns the live node inside the tree, not a copy, so assigning to a member changes the
    /// document that Edit writes out. The list must exist and have an entry.
    /// </summary>
    static JsonObject First(JsonObject r, string list) => r[list]![0]!.AsObject();

    // file, damage (null: the file is removed), whether the start is refused (else mended with one warning), words of that line besides the file's name
    static readonly Dictionary<string, (string file, Func<string, string> damage, bool refused, string[] words)> Cases = new()
    {
        ["levels missing"] = ("levels", null, true, new[] { "missing" }),
        ["techniques missing"] = ("techniques", null, true, new[] { "missing" }),
        ["belts missing"] = ("belts", null, true, new[] { "missing" }),
        ["levels empty"] = ("levels", _ => "", true, new[] { "not valid JSON" }),
        ["techniques empty"] = ("techniques", _ => "", true, new[] { "not valid JSON" }),
        ["belts empty"] = ("belts", _ => "", true, new[] { "not valid JSON" }),
        ["levels not json"] = ("levels", t => t[..(t.Length / 2)], true, new[] { "not valid JSON" }),
        ["techniques not json"] = ("techniques", _ => "<moves/>", true, new[] { "not valid JSON" }),
        ["belts not json"] = ("belts", _ => "\0\u0001garbage", true, new[] { "not valid JSON" }),
        ["levels far too large"] = ("levels", null, true, new[] { "far larger than any real one" }),
        ["a member given twice in levels"] = ("levels", t => t.Replace("\"ai_level\"", "\"ai_level\": 1, \"ai_level\""), true, new[] { "\"ai_level\" is given twice" }),
        ["a member given twice in techniques"] = ("techniques", t => t.Replace("\"cost\"", "\"cost\": 0, \"cost\""), true, new[] { "\"cost\" is given twice" }),
        ["a member given twice in belts"] = ("belts", t => t.Replace("\"shuriken\"", "\"shuriken\": 0, \"shuriken\""), true, new[] { "\"shuriken\" is given twice" }),
        ["levels list of the wrong type"] = ("levels", t => Edit(t, r => r["levels"] = "Athens"), true, new[] { "\"levels\"", "list" }),
        ["technique member of the wrong type"] = ("techniques", t => Edit(t, r => First(r, "moves")["cost"] = "cheap"), true, new[] { "entry 0", "\"cost\"", "whole number" }),
        ["belt member of the wrong type"] = ("belts", t => Edit(t, r => First(r, "belts")["name"] = 7), true, new[] { "entry 0", "\"name\"", "text" }),
        ["no competitions"] = ("levels", t => Edit(t, r => r["levels"] = new JsonArray()), true, new[] { "\"levels\"", "empty list" }),
        ["no techniques"] = ("techniques", t => Edit(t, r => r["moves"] = new JsonArray()), true, new[] { "\"moves\"", "empty list" }),
        ["no gradings"] = ("belts", t => Edit(t, r => r["belts"] = new JsonArray()), true, new[] { "\"belts\"", "empty list" }),
        ["level member of the wrong type"] = ("levels", t => Edit(t, r => First(r, "levels")["difficulty"] = 3), false, new[] { "entry 0", "\"difficulty\"", "list", "left out" }),
        ["a bout that never ends"] = ("levels", t => Edit(t, r => First(r, "levels")["rounds"] = 0), false, new[] { "entry 0", "\"rounds\" is 0", "1 is used" }),
        ["a background that names nothing"] = ("levels", t => Edit(t, r => First(r, "levels")["backgrounds"] = new JsonArray("Backgrounds/Stage9")), false, new[] { "entry 0", "\"Backgrounds/Stage9\"", "names no sprite" }),
        ["a music that names nothing"] = ("levels", t => Edit(t, r => First(r, "levels")["music"] = new JsonArray("Music/Atlantis")), false, new[] { "entry 0", "\"Music/Atlantis\"", "names no sound clip" }),
    };

    /// <summary>
    /// Only the names go to the theory, which looks the rest up in Cases; the damage functions stay
    /// out of the test data.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_changed_data_file_is_refused_or_mended_with_one_line_naming_it_and_the_game_never_fails(string name)
    {
        var (file, damage, refused, words) = Cases[name];
        var path = Path.Combine(_root, "Data", file + ".json");
        // This case must be tested first: its damage is null too, so the next branch would delete
        // the file instead. SetLength makes it 1 GiB (2 to the power 30 bytes) without writing any
        // content.
        if (name.Contains("far too large")) { using var fs = new FileStream(path, FileMode.Create); fs.SetLength(1L << 30); }
        else if (damage == null) File.Delete(path);
        else File.WriteAllText(path, damage(File.ReadAllText(path)));

        var h = new HeadlessGame(seed: 1, contentRoot: _root);
        IpponGame.Configure(h.Game);
        string line;
        if (refused)
        {
            var e = Assert.Throws<GameDataException>(() => GameData.Load(h.Game));
            // Exactly one problem may both start with the file's name and contain all the words; a
            // second matching line fails as surely as none.
            line = Assert.Single(e.Problems, p => p.StartsWith(file + ".json") && words.All(p.Contains));
            // the copies built into the game would do: the error screen offers them
            Assert.True(e.ShippedDataWorks);
            // A second load must throw the very same exception object, so the refusal is
            // remembered and not worked out again.
            Assert.Same(e, Assert.Throws<GameDataException>(() => GameData.Load(h.Game)));
        }
        else
        {
            GameData.Load(h.Game);
            // A mended file loads without an exception, and the only trace is this warning in the
            // log.
            line = Assert.Single(h.Log.Warnings, w => w.StartsWith(file + ".json") && words.All(w.Contains));
        }
        Assert.DoesNotContain('\n', line);

        // Whatever the host does with the message, the scenes built on the damaged files do not fail.
        LoadSave.SaveCharacter(h.Game, JourneyCharacter(), 1);
        foreach (var scene in new[] { MenuScene.Name, BoutScene.Name })
        {
            // Counted before the scene loads, because the log may already hold the warning from
            // GameData.Load; the check below allows the menu at most one more.
            int warned = h.Log.Warnings.Count(w => w.StartsWith(file + ".json"));
            h.Game.Scenes.LoadNow(scene);
            h.RunSeconds(3);
            if (scene == MenuScene.Name) Assert.True(h.Log.Warnings.Count(w => w.StartsWith(file + ".json")) - warned <= 1, "the menu repeats the warning");
        }
        Assert.Equal(0, h.Game.FailureCount);
        // Running the scenes on damaged data must not cost the player anything: the gold of 7
        // saved above is still in slot 1.
        Assert.Equal(JourneyCharacter().gold, LoadSave.LoadCharacter(h.Game, 1).gold);
        if (!refused) Assert.Equal(line, Assert.Single(h.Log.Warnings));   // said once, at loading: the scenes that meet it say nothing more
    }

    [Fact]
    public void The_error_screen_starts_the_game_on_the_shipped_data_and_every_scene_reads_it()
    {
        // Follows a refused start to its end: load fails, the error scene shows the problem, the
        // button is clicked and a bout runs. The save is written before that, so the bout has a
        // character to start with.
        var path = Path.Combine(_root, "Data", "levels.json");
        File.WriteAllText(path, "{ broken");
        var h = new HeadlessGame(seed: 1, contentRoot: _root);
        IpponGame.Configure(h.Game);
        var failure = Assert.Throws<GameDataException>(() => GameData.Load(h.Game));
        LoadSave.SaveCharacter(h.Game, JourneyCharacter(), 1);
        // The callback runs on the click. UseShipped comes before the scene load so that the bout
        // is built on the shipped data and not on the broken file.
        StartupErrorScene.Register(h.Game, failure, () => { GameData.UseShipped(h.Game); h.Game.Scenes.Load(BoutScene.Name); });
        h.Game.Scenes.LoadNow(StartupErrorScene.Name);
        h.Step();
        Assert.Contains("levels.json", h.Object("Problem_0").GetComponent<TextLabel>().Text);

        h.Click(h.Object("Button_StartShipped").GetComponent<Button>());
        // The scene change need not be finished when Click returns, so the game is stepped until
        // the bout is there, for at most five seconds of game time.
        Assert.True(h.RunUntil(() => h.Scene.Name == BoutScene.Name, 5 * GameTime.StepsPerSecond));
        // The same call threw above; after UseShipped it returns data. The next check makes sure
        // that scenes reading the levels path through Content get the same text as GameData.
        var data = GameData.Load(h.Game);
        Assert.Equal(data.LevelsText, h.Game.Content.Load<TextAsset>(GameData.LevelsPath).Text);
        h.RunSeconds(3);
        Assert.Equal(0, h.Game.FailureCount);
        Assert.Equal("Athens_Open", h.Find<GameManager>().currentLevelName);
        Assert.Empty(h.Log.Warnings);
        Assert.Equal("{ broken", File.ReadAllText(path));   // the player's file is left as it is
    }

    /// <summary>
    /// Builds a new record on each call, so a test may compare against a fresh one after saving.
    /// The gold of 7 and the level Athens_Open are the values the tests look for afterwards.
    /// </summary>
    static CharacterData JourneyCharacter()
    {
        var c = CharacterData.CreateDefault();
        c.gold = 7;
        c.points = 120;
        c.controler = 1;
        c.current_level = "Athens_Open";
        return c;
    }
}
