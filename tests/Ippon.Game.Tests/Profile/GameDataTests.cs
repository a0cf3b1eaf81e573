using System.Text.Json.Nodes;
using Ippon.Engine;

namespace Ippon.Game.Tests.Profile;

public class GameDataTests
{
    const string Level = """
        {"levelName":"Athens_Open","levelCountry":"Greece","tournament":"T","goal":"G","points":0,"difficulty":[0,2],
         "rounds":3,"ai_level":1,"backgrounds":["Backgrounds/Stage1"],"music":["Music/Greece"],"icons":[]}
        """;
    static readonly string Levels = "{\"levels\":[" + Level + "]}";
    static readonly string Moves = "{\"moves\":[{\"name\":\"Zuki\",\"cost\":0,\"extra\":0,\"points\":10}]}";
    static readonly string Belts = "{\"belts\":[{\"name\":\"White to Yellow\",\"cost\":250,\"shuriken\":4}]}";

    static readonly HashSet<string> Known = new() { "Backgrounds/Stage1", "Music/Greece" };
    static bool Exists(string path, Type _) => Known.Contains(path);

    static string Mutate(string text, Action<JsonObject> change)
    {
        var root = JsonNode.Parse(text)!.AsObject();
        change(root);
        return root.ToJsonString();
    }

    static JsonObject FirstLevel(JsonObject r) => r["levels"]![0]!.AsObject();
    static JsonArray Repeat(string entry, int n) => new(Enumerable.Range(0, n).Select(_ => JsonNode.Parse(entry)).ToArray());

    static readonly Dictionary<string, (string file, Func<string> text, string[] fragments)> Faults = new()
    {
        ["not json"] = ("levels", () => "{\"levels\": [", new[] { "levels.json", "not valid JSON" }),
        ["no list"] = ("moves", () => "{\"techniques\": []}", new[] { "techniques.json", "\"moves\"", "missing" }),
        ["missing member"] = ("levels", () => Mutate(Levels, r => FirstLevel(r).Remove("ai_level")), new[] { "levels.json", "entry 0", "Athens_Open", "\"ai_level\"", "missing" }),
        ["mistyped member"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["rounds"] = "three"), new[] { "entry 0", "\"rounds\"", "whole number" }),
        ["text where a list belongs"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["music"] = "Music/Greece"), new[] { "\"music\"", "list" }),
        ["one difficulty"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["difficulty"] = new JsonArray(1)), new[] { "Athens_Open", "\"difficulty\"", "two" }),
        ["inverted difficulty"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["difficulty"] = new JsonArray(3, 1)), new[] { "Athens_Open", "\"difficulty\" [3, 1]", "lowest belt level above its highest" }),
        ["no backgrounds"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["backgrounds"] = new JsonArray()), new[] { "\"backgrounds\" is empty" }),
        ["no music"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["music"] = new JsonArray()), new[] { "\"music\" is empty" }),
        ["opponent level 5"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["ai_level"] = 5), new[] { "\"ai_level\" is 5", "0 to 4" }),
        ["opponent level -1"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["ai_level"] = -1), new[] { "\"ai_level\" is -1" }),
        ["unknown background"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["backgrounds"] = new JsonArray("Backgrounds/Moon")), new[] { "\"Backgrounds/Moon\"", "names no sprite" }),
        ["unknown music"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["music"] = new JsonArray("Music/Mars")), new[] { "\"Music/Mars\"", "names no sound clip" }),
        ["unknown country"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["levelCountry"] = "Atlantis"), new[] { "\"Atlantis\"", "ten countries" }),
        ["second entry named"] = ("levels", () => Mutate(Levels, r => r["levels"]!.AsArray().Add(JsonNode.Parse(Level.Replace("Athens_Open", "Sparta_Cup").Replace("\"goal\":\"G\",", "")))), new[] { "entry 1", "Sparta_Cup", "\"goal\"" }),
        ["eleven techniques"] = ("moves", () => Mutate(Moves, r => r["moves"] = Repeat("{\"name\":\"x\",\"cost\":0,\"extra\":0,\"points\":1}", 11)), new[] { "techniques.json", "11 techniques", "at most 10" }),
        ["negative price"] = ("moves", () => Mutate(Moves, r => r["moves"]![0]!["cost"] = -5), new[] { "techniques.json", "Zuki", "negative" }),
        ["fractional points"] = ("moves", () => Mutate(Moves, r => r["moves"]![0]!["points"] = 2.5), new[] { "\"points\"", "whole number" }),
        ["eight belts"] = ("belts", () => Mutate(Belts, r => r["belts"] = Repeat("{\"name\":\"x\",\"cost\":1,\"shuriken\":1}", 8)), new[] { "belts.json", "8 gradings", "at most 7" }),
        ["negative belt price"] = ("belts", () => Mutate(Belts, r => r["belts"]![0]!["cost"] = -250), new[] { "belts.json", "White to Yellow", "negative" }),
        ["negative belt gold"] = ("belts", () => Mutate(Belts, r => r["belts"]![0]!["shuriken"] = -1), new[] { "belts.json", "entry 0", "negative" }),
        ["belt without gold price"] = ("belts", () => Mutate(Belts, r => r["belts"]![0]!.AsObject().Remove("shuriken")), new[] { "belts.json", "entry 0", "\"shuriken\"", "missing" }),
    };

    public static TheoryData<string> FaultNames => new(Faults.Keys);

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void A_damaged_data_file_stops_with_one_message_naming_file_entry_and_problem(string fault)
    {
        var (file, text, fragments) = Faults[fault];
        var e = Assert.Throws<GameDataException>(() => GameData.Parse(
            file == "levels" ? text() : Levels, file == "moves" ? text() : Moves, file == "belts" ? text() : Belts, Exists));
        foreach (var f in fragments) Assert.Contains(f, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Valid_files_parse_and_short_tables_leave_zeros()
    {
        var d = GameData.Parse(Levels, Moves, Belts, Exists);
        Assert.Equal("Greece", d.FindLevel("Athens_Open")!.levelCountry);
        Assert.Null(d.FindLevel("athens_open"));
        Assert.Equal(new[] { 10, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, GameData.PointsTable(d.Moves));
    }

    [Fact]
    public void The_shipped_competitions_cover_every_country_and_every_belt_level()
    {
        var d = GameData.Parse(ReadShipped("levels"), ReadShipped("techniques"), ReadShipped("belts"), exists: null);
        var levels = d.Levels.levels;
        Assert.Equal(GameData.Countries.OrderBy(c => c), levels.Select(l => l.levelCountry).Distinct().OrderBy(c => c));
        Assert.Equal(levels.Length, levels.Select(l => l.levelName).Distinct().Count());
        for (int belt = 0; belt <= 7; belt++)
        {
            var open = levels.Where(l => l.difficulty[0] <= belt && belt <= l.difficulty[1]).Select(l => l.levelCountry).Distinct().Count();
            Assert.True(open >= 3, $"belt level {belt} has only {open} countries open");
        }
        Assert.All(levels, l => Assert.Contains(l.rounds, new[] { 3, 6 }));
        Assert.Equal(10, d.Moves.moves.Length);
        Assert.Equal(7, d.Belts.belts.Length);
    }

    [Fact]
    public void Loading_in_a_running_game_checks_once_and_shares_the_result()
    {
        var h = new HeadlessGame();
        IpponGame.Configure(h.Game);
        var first = GameData.Load(h.Game);
        Assert.Same(first, GameData.Load(h.Game));
    }

    static string ReadShipped(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Data", name + ".json"));
}
