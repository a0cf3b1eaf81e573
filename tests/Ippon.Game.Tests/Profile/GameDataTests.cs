/*
 * Feeds competition, technique and belt tables to GameData.Parse and checks whether it accepts
 * them, mends them with a warning or refuses them with an exception. Faults holds the named damage
 * cases; the theory receives only the names, looks the case up and swaps its text in for one of
 * three otherwise valid files. Mutate makes most of those edits on a freshly parsed tree, so the
 * shared base texts stay as they are. Further tests read the shipped tables, or call GameData.Load
 * in a headless game to check that the result is shared and that mended values reach readers of
 * the content.
 */
using System.Text.Json.Nodes;
using Ippon.Engine;

namespace Ippon.Game.Tests.Profile;

public class GameDataTests
{
    /// <summary>
    /// One entry, not a whole file. Several cases edit it with string Replace, which does nothing
    /// when the text is not found, so the spacing and the comma after the goal matter. "Greece"
    /// also stands inside the music path, and replacing it changes both places.
    /// </summary>
    const string Level = """
        {"levelName":"Athens_Open","levelCountry":"Greece","tournament":"T","goal":"G","points":0,"difficulty":[0,2],
         "rounds":3,"ai_level":1,"backgrounds":["Backgrounds/Stage1"],"music":["Music/Greece"],"icons":[]}
        """;
    /// <summary>
    /// Static fields are set in the order they are written, so the three base texts stand ahead of
    /// the fault table. The table itself stores functions, and a damaged text is built only when
    /// its case runs.
    /// </summary>
    static readonly string Levels = "{\"levels\":[" + Level + "]}";
    static readonly string Moves = "{\"moves\":[{\"name\":\"Zuki\",\"cost\":0,\"extra\":0,\"points\":10}]}";
    /// <summary>
    /// The case of a member given twice looks for the exact text "cost":250 here. It has to work on
    /// the string, because a JsonObject cannot hold the same name twice.
    /// </summary>
    static readonly string Belts = "{\"belts\":[{\"name\":\"White to Yellow\",\"cost\":250,\"shuriken\":4}]}";

    /// <summary>
    /// Exactly the two paths the base entry names; a case that writes another path makes it
    /// unknown.
    /// </summary>
    static readonly HashSet<string> Known = new() { "Backgrounds/Stage1", "Music/Greece" };
    /// <summary>
    /// The type is ignored, so these tests tell a known path from an unknown one, not a sprite from
    /// a sound clip.
    /// </summary>
    static bool Exists(string path, Type _) => Known.Contains(path);

    /// <summary>
    /// Parses the text anew on each call, lets the change edit that tree and returns it as new
    /// JSON. The text passed in is never altered, so cases cannot affect one another.
    /// </summary>
    static string Mutate(string text, Action<JsonObject> change)
    {
        var root = JsonNode.Parse(text)!.AsObject();
        change(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// Returns the live node inside the tree, not a copy, so edits made through it end up in what
    /// Mutate writes out.
    /// </summary>
    static JsonObject FirstLevel(JsonObject r) => r["levels"]![0]!.AsObject();
    /// <summary>
    /// The entry is parsed again for each repetition because a JsonNode can have only one parent;
    /// adding one parsed node twice would throw.
    /// </summary>
    static JsonArray Repeat(string entry, int n) => new(Enumerable.Range(0, n).Select(_ => JsonNode.Parse(entry)).ToArray());

    // file, damaged text, whether the game refuses to start (else it mends the file with one warning), words of that one line
    static readonly Dictionary<string, (string file, Func<string> text, bool refused, string[] fragments)> Faults = new()
    {
        ["not json"] = ("levels", () => "{\"levels\": [", true, new[] { "levels.json", "not valid JSON" }),
        ["a member given twice"] = ("belts", () => Belts.Replace("\"cost\":250", "\"cost\":250,\"cost\":0"), true, new[] { "belts.json", "\"cost\" is given twice" }),
        ["a list given twice"] = ("moves", () => Moves.Replace("{\"moves\":", "{\"moves\":[],\"moves\":"), true, new[] { "techniques.json", "\"moves\" is given twice" }),
        ["no list"] = ("moves", () => "{\"techniques\": []}", true, new[] { "techniques.json", "\"moves\"", "missing" }),
        ["missing member"] = ("levels", () => Mutate(Levels, r => FirstLevel(r).Remove("ai_level")), true, new[] { "levels.json", "entry 0", "Athens_Open", "\"ai_level\"", "missing" }),
        ["mistyped member"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["rounds"] = "three"), true, new[] { "entry 0", "\"rounds\"", "whole number" }),
        ["text where a list belongs"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["music"] = "Music/Greece"), true, new[] { "\"music\"", "list" }),
        ["one difficulty"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["difficulty"] = new JsonArray(1)), true, new[] { "Athens_Open", "\"difficulty\"", "two" }),
        ["no backgrounds"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["backgrounds"] = new JsonArray()), true, new[] { "\"backgrounds\" is empty" }),
        ["unknown country"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["levelCountry"] = "Atlantis"), true, new[] { "\"Atlantis\"", "ten countries" }),
        ["fractional points"] = ("moves", () => Mutate(Moves, r => r["moves"]![0]!["points"] = 2.5), true, new[] { "\"points\"", "whole number" }),
        ["belt without gold price"] = ("belts", () => Mutate(Belts, r => r["belts"]![0]!.AsObject().Remove("shuriken")), true, new[] { "belts.json", "entry 0", "\"shuriken\"", "missing" }),
        ["no rounds"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["rounds"] = 0), false, new[] { "Athens_Open", "\"rounds\" is 0", "1 to 10", "1 is used" }),
        ["endless rounds"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["rounds"] = int.MaxValue), false, new[] { "\"rounds\" is 2147483647", "10 is used" }),
        ["opponent level 5"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["ai_level"] = 5), false, new[] { "\"ai_level\" is 5", "0 to 4", "4 is used" }),
        ["opponent level -1"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["ai_level"] = -1), false, new[] { "\"ai_level\" is -1", "0 is used" }),
        ["belt range upside down"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["difficulty"] = new JsonArray(5, 1)), false, new[] { "\"difficulty\" [5, 1]", "swapped" }),
        ["unknown background"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["backgrounds"] = new JsonArray("Backgrounds/Moon")), false, new[] { "\"Backgrounds/Moon\"", "names no sprite", "placeholder" }),
        ["unknown music"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["music"] = new JsonArray("Music/Mars")), false, new[] { "\"Music/Mars\"", "names no sound clip" }),
        ["a name used twice"] = ("levels", () => Mutate(Levels, r => r["levels"]!.AsArray().Add(JsonNode.Parse(Level))), false, new[] { "entry 1", "already used by entry 0", "left out" }),
        ["a competition without a goal"] = ("levels", () => Mutate(Levels, r => r["levels"]!.AsArray().Add(JsonNode.Parse(Level.Replace("Athens_Open", "Sparta_Cup").Replace("\"goal\":\"G\",", "")))), false, new[] { "entry 1", "Sparta_Cup", "\"goal\"", "empty" }),
        ["a second competition that cannot be offered"] = ("levels", () => Mutate(Levels, r => r["levels"]!.AsArray().Add(JsonNode.Parse(Level.Replace("Athens_Open", "Sparta_Cup").Replace("Greece", "Atlantis")))), false, new[] { "entry 1", "Sparta_Cup", "\"Atlantis\"", "left out" }),
        ["a huge tournament name"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["tournament"] = new string('T', 1_000_000)), false, new[] { "\"tournament\" is 1000000 characters", "first 200" }),
        ["eleven techniques"] = ("moves", () => Mutate(Moves, r => r["moves"] = Repeat("{\"name\":\"x\",\"cost\":0,\"extra\":0,\"points\":1}", 11)), false, new[] { "techniques.json", "11 techniques", "at most 10", "left out" }),
        ["negative price"] = ("moves", () => Mutate(Moves, r => r["moves"]![0]!["cost"] = -5), false, new[] { "techniques.json", "Zuki", "\"cost\" is -5", "cannot be negative", "0 is used" }),
        ["negative gold price"] = ("moves", () => Mutate(Moves, r => r["moves"]![0]!["extra"] = -3), false, new[] { "techniques.json", "Zuki", "\"extra\" is -3", "0 is used" }),
        ["negative bout points"] = ("moves", () => Mutate(Moves, r => r["moves"]![0]!["points"] = -1), false, new[] { "techniques.json", "Zuki", "\"points\" is -1", "0 is used" }),
        ["a price far below 32 bits"] = ("moves", () => Mutate(Moves, r => r["moves"]![0]!["cost"] = -1e10), false, new[] { "Zuki", "\"cost\" is -2147483648", "0 is used" }),
        ["rounds beyond 32 bits"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["rounds"] = 10_000_000_000L), false, new[] { "Athens_Open", "\"rounds\" is 2147483647", "10 is used" }),
        ["a difficulty that is not a number"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["difficulty"] = new JsonArray(0, "two")), true, new[] { "Athens_Open", "\"difficulty\" entry 1", "whole number" }),
        ["a huge name of a second competition"] = ("levels", () => Mutate(Levels, r => r["levels"]!.AsArray().Add(JsonNode.Parse(Level.Replace("Athens_Open", new string('N', 1_000_000))))), false, new[] { "entry 1", "\"levelName\" is 1000000 characters", "left out" }),
        ["eight belts"] = ("belts", () => Mutate(Belts, r => r["belts"] = Repeat("{\"name\":\"x\",\"cost\":1,\"shuriken\":1}", 8)), false, new[] { "belts.json", "8 gradings", "at most 7" }),
        ["no music"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["music"] = new JsonArray()), true, new[] { "\"music\" is empty" }),
        ["negative belt price"] = ("belts", () => Mutate(Belts, r => r["belts"]![0]!["cost"] = -250), false, new[] { "belts.json", "White to Yellow", "\"cost\" is -250", "0 is used" }),
        ["a technique without a name"] = ("moves", () => Mutate(Moves, r => r["moves"]![0]!.AsObject().Remove("name")), true, new[] { "techniques.json", "entry 0", "\"name\"", "missing" }),
        ["a grading without a name"] = ("belts", () => Mutate(Belts, r => r["belts"]![0]!.AsObject().Remove("name")), true, new[] { "belts.json", "entry 0", "\"name\"", "missing" }),
        ["a list that is null"] = ("moves", () => "{\"moves\": null}", true, new[] { "techniques.json", "\"moves\"" }),
        ["a member that is null"] = ("levels", () => Mutate(Levels, r => FirstLevel(r)["rounds"] = null), true, new[] { "levels.json", "entry 0", "\"rounds\"" }),
        ["negative belt gold"] = ("belts", () => Mutate(Belts, r => r["belts"]![0]!["shuriken"] = -1), false, new[] { "belts.json", "entry 0", "\"shuriken\" is -1" }),
    };

    /// <summary>
    /// Passes on only the names: a plain string labels the case in the test results, while the
    /// function that builds the text stays in the table.
    /// </summary>
    public static TheoryData<string> FaultNames => new(Faults.Keys);

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void A_changed_data_file_is_refused_or_mended_with_one_line_naming_file_entry_and_problem(string fault)
    {
        var (file, text, refused, fragments) = Faults[fault];
        // Only the file named by the case gets the damaged text. The other two stay valid, so
        // whatever is reported comes from that one fault.
        string L() => file == "levels" ? text() : Levels;
        string M() => file == "moves" ? text() : Moves;
        string B() => file == "belts" ? text() : Belts;
        IReadOnlyList<string> lines;
        // A refusal may list several problems, so their number is not checked here; the search
        // below still wants exactly one that fits.
        if (refused) lines = Assert.Throws<GameDataException>(() => GameData.Parse(L(), M(), B(), Exists)).Problems;
        else
        {
            var d = GameData.Parse(L(), M(), B(), Exists);
            lines = d.Warnings;
            // One line even where a text breaks two rules: the appended Atlantis entry also ends
            // up with an unknown music path, but it is left out with a single warning.
            Assert.Single(lines);
            // Cases that add a second competition append it, so entry 0 is always the base entry,
            // changed or not. It must be within limits after mending: rounds 0 becomes 1,
            // 2147483647 becomes 10, and difficulty [5, 1] passes below once swapped.
            var level = d.Levels.levels[0];
            Assert.InRange(level.rounds, GameData.MinRounds, GameData.MaxRounds);
            Assert.InRange(level.ai_level, 0, GameData.MaxAiLevel);
            Assert.True(level.difficulty[0] <= level.difficulty[1]);
            Assert.All(d.Moves.moves, m => Assert.True(m.cost >= 0 && m.extra >= 0 && m.points >= 0));
            // Holds for the repeated name because the second entry is dropped: one level and one
            // distinct name remain.
            Assert.Equal(d.Levels.levels.Length, d.Levels.levels.Select(l => l.levelName).Distinct().Count());
        }
        // The fragments must all stand in the same line, and in only one line; words spread over
        // two messages do not count.
        var line = Assert.Single(lines, l => fragments.All(l.Contains));
        Assert.DoesNotContain('\n', line);
        // The limit bites in the cases with a text of 1000000 characters, where the message has to
        // shorten what it quotes.
        Assert.InRange(line.Length, 1, 600);   // a line to read, however long the text it names
    }

    [Fact]
    public void A_competition_without_icons_is_complete_and_says_nothing()
    {
        var d = GameData.Parse(Mutate(Levels, r => FirstLevel(r).Remove("icons")), Moves, Belts, Exists);
        Assert.Empty(d.Warnings);
        // Assert.Empty fails on null, so the absent list has to arrive as an empty array that
        // callers can loop over.
        Assert.Empty(d.Levels.levels[0].icons);
    }

    [Fact]
    public void Full_tables_and_the_highest_allowed_values_are_taken_as_they_are()
    {
        // These are the upper edges themselves. The fault table holds the values just past some of
        // them, such as level 5, eleven techniques and eight belts, so together they pin the
        // limits from both sides.
        var levels = Mutate(Levels, r => { FirstLevel(r)["ai_level"] = 4; FirstLevel(r)["rounds"] = 10; FirstLevel(r)["tournament"] = new string('T', GameData.MaxText); });
        // All ten share the name "x" and still give no warning: names must differ between
        // competitions, not between techniques. The same goes for the seven belts below.
        var moves = Mutate(Moves, r => r["moves"] = Repeat("{\"name\":\"x\",\"cost\":0,\"extra\":0,\"points\":1}", 10));
        var belts = Mutate(Belts, r => r["belts"] = Repeat("{\"name\":\"x\",\"cost\":1,\"shuriken\":1}", 7));
        var d = GameData.Parse(levels, moves, belts, Exists);
        Assert.Empty(d.Warnings);
        Assert.Equal((4, 10), (d.Levels.levels[0].ai_level, d.Levels.levels[0].rounds));
        Assert.Equal((10, 7), (d.Moves.moves.Length, d.Belts.belts.Length));
        // A text of exactly the longest length is kept whole; cutting begins one character later.
        Assert.Equal(GameData.MaxText, d.Levels.levels[0].tournament.Length);
    }

    [Fact]
    public void Valid_files_parse_and_short_tables_leave_zeros()
    {
        var d = GameData.Parse(Levels, Moves, Belts, Exists);
        Assert.Equal("Greece", d.FindLevel("Athens_Open")!.levelCountry);
        // The lookup is case-sensitive and answers an unknown name with null instead of throwing.
        Assert.Null(d.FindLevel("athens_open"));
        // The table has ten places however few techniques the file lists: Zuki's 10 lands at index
        // 0 and the other nine stay 0.
        Assert.Equal(new[] { 10, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, GameData.PointsTable(d.Moves));
    }

    [Fact]
    public void The_shipped_competitions_cover_every_country_and_every_belt_level()
    {
        // No asset lookup is passed, so this test does not show whether the pictures and music
        // named by the shipped files exist.
        var d = GameData.Parse(ReadShipped("levels"), ReadShipped("techniques"), ReadShipped("belts"), exists: null);
        var levels = d.Levels.levels;
        // Sorting both sides and dropping repeats compares them as sets: a country without a
        // competition fails, and so does one outside the list.
        Assert.Equal(GameData.Countries.OrderBy(c => c), levels.Select(l => l.levelCountry).Distinct().OrderBy(c => c));
        Assert.Equal(levels.Length, levels.Select(l => l.levelName).Distinct().Count());
        // Seven gradings give eight belt levels, 0 to 7, so the loop includes both ends.
        for (int belt = 0; belt <= 7; belt++)
        {
            // Counts countries, not competitions, so two in one country count once. Both ends of
            // the range belong to it: difficulty [0, 2] is open at belt levels 0, 1 and 2.
            var open = levels.Where(l => l.difficulty[0] <= belt && belt <= l.difficulty[1]).Select(l => l.levelCountry).Distinct().Count();
            Assert.True(open >= 3, $"belt level {belt} has only {open} countries open");
        }
        // Narrower than the 1 to 10 that parsing accepts, so a shipped competition of 4 rounds
        // would parse but fail here.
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
        // The same object comes back, not an equal one, so a change made through one reference is
        // seen by every holder.
        Assert.Same(first, GameData.Load(h.Game));
    }

    /// <summary>
    /// Reads the copy beside the test assembly straight from disk, without the game's content
    /// loader, so the text is the file's own and not a mended one.
    /// </summary>
    static string ReadShipped(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Data", name + ".json"));

    [Theory]
    // the file changed, the path it is read by, what was mended, and how the mended entry reads to a scene
    [InlineData("techniques", GameData.MovesPath, "moves", "cost", -5, 0)]
    [InlineData("belts", GameData.BeltsPath, "belts", "shuriken", -1, 0)]
    [InlineData("levels", GameData.LevelsPath, "levels", "rounds", 0, 1)]
    public void A_mended_data_file_is_what_every_scene_reads(string file, string path, string list, string member, int written, int read)
    {
        var root = Path.Combine(Path.GetTempPath(), "ippon-mended-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The whole content tree is copied because the game is started on this root instead of
            // the default one; the damage then touches only the copy.
            foreach (var f in Directory.GetFiles(GameContent.DefaultRoot, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(root, Path.GetRelativePath(GameContent.DefaultRoot, f));
                // File.Copy does not create folders, so the target's folder must exist first.
                // Creating one that is already there does nothing.
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
            var json = Path.Combine(root, "Data", file + ".json");
            // The damage must be on disk before the game below loads its data.
            File.WriteAllText(json, Mutate(File.ReadAllText(json), r => r[list]![0]![member] = written));
            var h = new HeadlessGame(contentRoot: root);
            IpponGame.Configure(h.Game);
            // Called for its effect, and the result is dropped: this is the step that checks the
            // tables and makes the mended text available.
            GameData.Load(h.Game);

            // Asks the content loader, not GameData, as a scene would. The file on disk still
            // holds the bad number, so reading the mended one shows that Load replaced the text
            // the loader hands out.
            var text = h.Game.Content.Load<TextAsset>(path).Text;
            // For the competitions, rounds was written as 0 and must read 1; a technique's cost of
            // -5 must read 0.
            Assert.Equal(read, (int)JsonNode.Parse(text)![list]![0]![member]!);
        }
        finally { try { Directory.Delete(root, true); } catch { } }
    }
}
