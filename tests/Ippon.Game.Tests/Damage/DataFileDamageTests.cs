using System.Text.Json.Nodes;
using Ippon.Engine;

namespace Ippon.Game.Tests.Damage;

/// <summary>
/// A shipped data file damaged in the installed content folder: the game's check stops with one
/// message naming the file, and the menu and a bout built on the damaged files still never fail.
/// </summary>
public sealed class DataFileDamageTests : IDisposable
{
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

    public void Dispose() { try { Directory.Delete(_root, true); } catch (IOException) { } }

    static string Edit(string text, Action<JsonObject> change)
    {
        var root = JsonNode.Parse(text)!.AsObject();
        change(root);
        return root.ToJsonString();
    }

    static JsonObject First(JsonObject r, string list) => r[list]![0]!.AsObject();

    // file, damage (null: the file is removed), words the message holds besides the file's name
    static readonly Dictionary<string, (string file, Func<string, string> damage, string[] words)> Cases = new()
    {
        ["levels missing"] = ("levels", null, new[] { "missing" }),
        ["techniques missing"] = ("techniques", null, new[] { "missing" }),
        ["belts missing"] = ("belts", null, new[] { "missing" }),
        ["levels empty"] = ("levels", _ => "", new[] { "not valid JSON" }),
        ["techniques empty"] = ("techniques", _ => "", new[] { "not valid JSON" }),
        ["belts empty"] = ("belts", _ => "", new[] { "not valid JSON" }),
        ["levels not json"] = ("levels", t => t[..(t.Length / 2)], new[] { "not valid JSON" }),
        ["techniques not json"] = ("techniques", _ => "<moves/>", new[] { "not valid JSON" }),
        ["belts not json"] = ("belts", _ => "\0\u0001garbage", new[] { "not valid JSON" }),
        ["levels list of the wrong type"] = ("levels", t => Edit(t, r => r["levels"] = "Athens"), new[] { "\"levels\"", "list" }),
        ["level member of the wrong type"] = ("levels", t => Edit(t, r => First(r, "levels")["difficulty"] = 3), new[] { "entry 0", "\"difficulty\"", "list" }),
        ["technique member of the wrong type"] = ("techniques", t => Edit(t, r => First(r, "moves")["cost"] = "cheap"), new[] { "entry 0", "\"cost\"", "whole number" }),
        ["belt member of the wrong type"] = ("belts", t => Edit(t, r => First(r, "belts")["name"] = 7), new[] { "entry 0", "\"name\"", "text" }),
        ["no competitions"] = ("levels", t => Edit(t, r => r["levels"] = new JsonArray()), new[] { "\"levels\"", "empty list" }),
        ["no techniques"] = ("techniques", t => Edit(t, r => r["moves"] = new JsonArray()), new[] { "\"moves\"", "empty list" }),
        ["no gradings"] = ("belts", t => Edit(t, r => r["belts"] = new JsonArray()), new[] { "\"belts\"", "empty list" }),
        ["a background that names nothing"] = ("levels", t => Edit(t, r => First(r, "levels")["backgrounds"] = new JsonArray("Backgrounds/Stage9")), new[] { "entry 0", "\"Backgrounds/Stage9\"", "names no sprite" }),
        ["a music that names nothing"] = ("levels", t => Edit(t, r => First(r, "levels")["music"] = new JsonArray("Music/Atlantis")), new[] { "entry 0", "\"Music/Atlantis\"", "names no sound clip" }),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_damaged_data_file_gives_one_message_naming_it_and_the_game_never_fails(string name)
    {
        var (file, damage, words) = Cases[name];
        var path = Path.Combine(_root, "Data", file + ".json");
        if (damage == null) File.Delete(path);
        else File.WriteAllText(path, damage(File.ReadAllText(path)));

        var h = new HeadlessGame(seed: 1, contentRoot: _root);
        IpponGame.Configure(h.Game);
        var e = Assert.Throws<GameDataException>(() => GameData.Load(h.Game));
        Assert.StartsWith(file + ".json", e.Message);
        foreach (var w in words) Assert.Contains(w, e.Message);
        Assert.DoesNotContain('\n', e.Message);

        // Whatever the host does with the message, the scenes built on the damaged files do not fail.
        LoadSave.SaveCharacter(h.Game, JourneyCharacter(), 1);
        foreach (var scene in new[] { MenuScene.Name, BoutScene.Name })
        {
            h.Log.Clear();
            h.Game.Scenes.LoadNow(scene);
            h.RunSeconds(3);
            if (scene == MenuScene.Name) Assert.True(h.Log.Warnings.Count(w => w.StartsWith(file + ".json")) <= 1, "the menu repeats the warning");
        }
        Assert.Equal(0, h.Game.FailureCount);
        Assert.Equal(JourneyCharacter().gold, LoadSave.LoadCharacter(h.Game, 1).gold);
    }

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
